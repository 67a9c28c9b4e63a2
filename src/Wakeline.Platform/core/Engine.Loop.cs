namespace Wakeline.Platform;

public sealed partial class Engine
{
    /// <summary>Called by the host between the late update and the GUI overlay to draw the frame.</summary>
    public Action? RenderHook { get; set; }

    /// <summary>The immediate-mode overlay that <see cref="Behaviour.OnGUI"/> writes into this frame.</summary>
    public GuiOverlay Gui { get; } = new();

    /// <summary>
    /// One frame: main-thread queue and input → fixed steps (fixed update, physics step, contact
    /// callbacks) → update → routines and delayed calls → late update → render → GUI overlay →
    /// deferred destroys and scene loads. <paramref name="realDelta"/> is the real time since the
    /// previous frame in seconds.
    /// </summary>
    public void RunFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        Time.FrameCount++;
        Time.RealTimeD += realDelta;
        Time.UnscaledDeltaTime = Math.Min(realDelta, EngineTime.MaxFrameTime);
        Time.DeltaTime = Time.UnscaledDeltaTime * Time.TimeScale;
        Time.GameTimeD += Time.DeltaTime;

        while (_mainThreadQueue.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { Log.Error($"Main-thread callback threw: {e}"); }
        }
        Web.Poll();
        Native.DeliverMessages();
        Input.BeginFrame();
        UI.ProcessInput();

        RefreshSnapshot();
        RunStarts();

        _fixedAccumulator += Time.DeltaTime;
        int steps = 0;
        float frameDelta = Time.DeltaTime;
        while (_fixedAccumulator >= EngineTime.FixedStep - 1e-7)
        {
            if (steps == Options.MaxFixedStepsPerFrame) { _fixedAccumulator = 0; break; }
            _fixedAccumulator -= EngineTime.FixedStep;
            steps++;
            Time.FixedStepCount++;
            Time.InFixedStep = true;
            Time.DeltaTime = EngineTime.FixedStep;
            ForEachBehaviour(_fixedUpdates, static b => b.FixedUpdate());
            Physics.Step(EngineTime.FixedStep);
            Physics.DispatchContacts();
            Time.InFixedStep = false;
            Time.DeltaTime = frameDelta;
            RefreshSnapshot();
            RunStarts();
        }

        ForEachBehaviour(_updates, static b => b.Update());
        Routines.Tick();
        RefreshSnapshot();
        RunStarts();
        // Transforms moved by hand reach the bodies at the start of the next physics step, the
        // only place that reads them; pushing them here as well would walk every collider twice.
        ForEachBehaviour(_lateUpdates, static b => b.LateUpdate());

        UI.Update(Time.UnscaledDeltaTime);
        RenderHook?.Invoke();

        Gui.Clear();
        ForEachBehaviour(_guis, static b => b.OnGUI(b.Engine.Gui));

        if (_toDestroy.Count > 0)
        {
            var list = _toDestroy.ToArray();
            _toDestroy.Clear();
            foreach (var o in list) DestroyTree(o);
        }
        Scenes.ApplyPending();
    }

    /// <summary>Reports the application paused or resumed, as focus loss or an ad covering the game does.</summary>
    public void SetApplicationPaused(bool paused) => SetApplicationPaused(paused, "application");

    /// <summary>
    /// Pauses or resumes for one cause (window focus, a full-window ad, ...). The application stays
    /// paused while any cause holds, so a closing ad does not report a resume to a window that is
    /// still in the background; behaviours hear only the changes of the whole.
    /// </summary>
    public void SetApplicationPaused(bool paused, string cause)
    {
        if (!(paused ? _pauseCauses.Add(cause) : _pauseCauses.Remove(cause))) return;
        bool now = _pauseCauses.Count > 0;
        if (_paused == now) return;
        _paused = now;
        foreach (var b in _behaviours.ToArray())
            if (!b.IsDestroyed && b.Awoken) SafeCall(b, x => x.OnApplicationPause(now));
    }

    private void RefreshSnapshot()
    {
        if (!_snapshotDirty) return;
        _snapshotDirty = false;
        _fixedUpdates.Clear();
        _updates.Clear();
        _lateUpdates.Clear();
        _guis.Clear();
        foreach (var b in _behaviours)
        {
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            // Only behaviours that override a callback are called for it: most of a race scene's
            // objects have none of the per-frame ones, and each call asks their whole parent chain
            // whether they are still active.
            var own = BehaviourCallbacks.Of(b.GetType());
            if ((own & FrameCallbacks.FixedUpdate) != 0) _fixedUpdates.Add(b);
            if ((own & FrameCallbacks.Update) != 0) _updates.Add(b);
            if ((own & FrameCallbacks.LateUpdate) != 0) _lateUpdates.Add(b);
            if ((own & FrameCallbacks.OnGUI) != 0) _guis.Add(b);
        }
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        bool started = false;
        // Index loop: a Start may awaken more behaviours, which join the end of the list.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            if (b.Started || b.IsDestroyed || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            started = true;
            SafeCall(b, static x => x.Start());
        }
        _pendingStart.RemoveAll(static b => b.Started || b.IsDestroyed);
        if (started) { _snapshotDirty = true; RefreshSnapshot(); }
    }

    private void ForEachBehaviour(List<Behaviour> list, Action<Behaviour> call)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.Started && b.IsActiveAndEnabled)
            {
                try { call(b); }
                catch (Exception e) { Log.Error($"{b.GetType().Name} on {b.SceneObject.Name} threw: {e}"); }
            }
        }
    }

    /// <summary>Delivers a physics contact callback to every active behaviour of an object: a
    /// trigger's <paramref name="other"/> collider, or a solid contact's <paramref name="collision"/>.</summary>
    internal void DispatchToObject(SceneObject obj, ContactEventKind kind, Collider other, Collision? collision)
    {
        // A callback may add or remove components of the object: walk a copy, from the pool so
        // that contacts allocate nothing.
        var components = obj.Components;
        int n = components.Count;
        var copy = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        try
        {
            for (int i = 0; i < n; i++) copy[i] = components[i];
            for (int i = 0; i < n; i++)
            {
                // Contact callbacks reach disabled behaviours too, as scripts that turn off their update still react.
                if (copy[i] is not Behaviour b || !b.Awoken || b.IsDestroyed || !obj.ActiveInHierarchy) continue;
                try
                {
                    switch (kind)
                    {
                        case ContactEventKind.TriggerEnter: b.OnTriggerEnter(other); break;
                        case ContactEventKind.TriggerExit: b.OnTriggerExit(other); break;
                        case ContactEventKind.CollisionEnter: b.OnCollisionEnter(collision!); break;
                        default: b.OnCollisionExit(collision!); break;
                    }
                }
                catch (Exception e) { Log.Error($"{b.GetType().Name} on {obj.Name} threw: {e}"); }
            }
        }
        finally
        {
            Array.Clear(copy, 0, n);
            System.Buffers.ArrayPool<Component>.Shared.Return(copy);
        }
    }
}

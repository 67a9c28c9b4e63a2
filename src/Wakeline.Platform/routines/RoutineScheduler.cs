/*
 * Steps coroutine-style routines and timed callbacks from one Tick. Start runs a body at once up
 * to its first pause, and later Ticks resume it through Advance when IsStillWaiting says its wait
 * is over. Stopping and cancelling only set flags, so they can be called from inside a running
 * routine or callback; Tick sweeps flagged entries out of both lists at its end. Within a Tick,
 * routines go before delayed calls.
 */
using System.Collections;

namespace Wakeline.Platform;

/// <summary>Runs the routines and delayed calls of all behaviours once per frame, after update.
/// Game-time waits compare against game time, so a time scale of 0 holds them; real-time waits
/// compare against the real clock.</summary>
public sealed class RoutineScheduler
{
    private readonly Engine _engine;
    private readonly List<Routine> _routines = new();
    private readonly List<DelayedCall> _calls = new();
    /// <summary>
    /// Buffer reused between Ticks; it only grows, so a steady routine count allocates nothing.
    /// </summary>
    private Routine[] _snapshot = Array.Empty<Routine>();

    internal RoutineScheduler(Engine engine) => _engine = engine;

    /// <summary>
    /// Includes routines that finished or were stopped since the last sweep.
    /// </summary>
    public int RunningCount => _routines.Count;

    internal Routine Start(Behaviour owner, string name, IEnumerator body)
    {
        var r = new Routine(owner, name, body);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            // The caller still gets a Routine, already done, so another routine that yields on it
            // is not held up.
            _engine.Log.Warning($"Routine '{name}' not started: {owner.SceneObject.Name} is inactive.");
            r.IsDone = true;
            return r;
        }
        _routines.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Behaviour owner, string name)
    {
        foreach (var r in _routines)
            if (r.Owner == owner && r.Name == name) r.IsDone = true;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.IsDone = true;
    }

    internal bool IsRunning(Behaviour owner, string name)
    {
        foreach (var r in _routines)
            if (!r.IsDone && r.Owner == owner && r.Name == name) return true;
        return false;
    }

    /// <summary>
    /// A negative delay counts as 0. A negative rate means a single call; zero or more means
    /// repeating.
    /// </summary>
    internal void Invoke(Behaviour owner, string name, Action action, float delay, float rate) =>
        _calls.Add(new DelayedCall(owner, name, action, _engine.Time.GameTimeD + Math.Max(0f, delay), rate));

    internal void CancelInvoke(Behaviour owner, string? name)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && (name == null || c.Name == name)) c.Cancelled = true;
    }

    internal bool IsInvoking(Behaviour owner, string name)
    {
        foreach (var c in _calls)
            if (!c.Cancelled && c.Owner == owner && c.Name == name) return true;
        return false;
    }

    /// <summary>Ends routines of a behaviour whose object went inactive or was destroyed.</summary>
    internal void OnOwnerDeactivated(Behaviour owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.IsDone = true;
        // An owner that is merely inactive keeps its delayed calls, whereas its routines end
        // either way.
        if (owner.IsDestroyed) CancelInvoke(owner, null);
    }

    internal void Tick()
    {
        int n = _routines.Count;
        if (_snapshot.Length < n) _snapshot = new Routine[Math.Max(n, _snapshot.Length * 2)];
        // Advancing a routine may start others, which append to _routines, so the loop walks a
        // copy. Newcomers already ran their first stretch in Start.
        _routines.CopyTo(_snapshot);
        for (int i = 0; i < n; i++)
        {
            var r = _snapshot[i];
            // Drops the reference so the reused buffer does not keep finished routines alive.
            _snapshot[i] = null!;
            if (r.IsDone) continue;
            if (!r.Owner.SceneObject.ActiveInHierarchy) { r.IsDone = true; continue; }
            // A routine started or resumed earlier this frame continues next frame at the soonest.
            if (r.AdvancedOnFrame == _engine.Time.FrameCount || IsStillWaiting(r)) continue;
            Advance(r);
        }
        _routines.RemoveAll(static r => r.IsDone);

        if (_calls.Count > 0) TickCalls();
    }

    private void TickCalls()
    {
        double now = _engine.Time.GameTimeD;
        // Calls added by an action land past n and are first looked at in the next Tick.
        int n = _calls.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _calls[i];
            if (c.Cancelled || c.Owner.IsDestroyed) { c.Cancelled = true; continue; }
            if (now < c.Due) continue;
            // Settled before the action runs, so a throwing action still repeats or ends as
            // planned. The next due time builds on the old one, not on now, so lateness does not
            // add up: due 1.0 at rate 0.5, fired at 1.2, is next due at 1.5. After a long frame,
            // missed repeats catch up one per Tick.
            if (c.Rate >= 0f) c.Due += Math.Max(c.Rate, 1e-3f); else c.Cancelled = true;
            try { c.Action(); }
            catch (Exception e) { _engine.Log.Error($"Delayed call '{c.Name}' on {c.Owner.SceneObject.Name} failed: {e}"); }
        }
        _calls.RemoveAll(static c => c.Cancelled);
    }

    private bool IsStillWaiting(Routine r) => r.Waiting switch
    {
        null => false,
        GameDeadline g => _engine.Time.GameTimeD < g.At,
        RealDeadline d => _engine.Time.RealTimeD < d.At,
        FixedStepMark f => _engine.Time.FixedStepCount == f.Count,
        IYieldInstruction y => y.KeepWaiting,
        _ => false,
    };

    private void Advance(Routine r)
    {
        r.Waiting = null;
        r.AdvancedOnFrame = _engine.Time.FrameCount;
        try
        {
            while (r.Stack.Count > 0 && !r.IsDone)
            {
                var top = r.Stack.Peek();
                // When a nested enumerator ends, its parent resumes in this same pass, without
                // losing a frame.
                if (!top.MoveNext())
                {
                    r.Stack.Pop();
                    continue;
                }
                switch (top.Current)
                {
                    case IEnumerator nested:
                        r.Stack.Push(nested);
                        continue;
                    case WaitSeconds w:
                        // Fixed at the yield: 0.5 s asked at game time 10 resumes in the first
                        // Tick at 10.5 or later.
                        r.Waiting = new GameDeadline(_engine.Time.GameTimeD + w.Seconds);
                        return;
                    case WaitRealSeconds w:
                        r.Waiting = new RealDeadline(_engine.Time.RealTimeD + w.Seconds);
                        return;
                    case WaitFixedStep:
                        r.Waiting = new FixedStepMark(_engine.Time.FixedStepCount);
                        return;
                    case IYieldInstruction y:
                        r.Waiting = y;
                        return;
                    default:
                        return; // next frame
                }
            }
            // Reached when the outermost body has ended or the routine was stopped from within.
            r.IsDone = true;
        }
        catch (Exception e)
        {
            r.IsDone = true;
            _engine.Log.Error($"Routine '{r.Name}' on {r.Owner.SceneObject.Name} failed: {e}");
        }
    }

    internal void Clear(Func<Behaviour, bool> which)
    {
        foreach (var r in _routines) if (which(r.Owner)) r.IsDone = true;
        foreach (var c in _calls) if (which(c.Owner)) c.Cancelled = true;
    }

    private sealed record GameDeadline(double At);
    private sealed record RealDeadline(double At);
    private sealed record FixedStepMark(long Count);

    private sealed class DelayedCall(Behaviour owner, string name, Action action, double due, float rate)
    {
        public Behaviour Owner { get; } = owner;
        public string Name { get; } = name;
        public Action Action { get; } = action;
        public double Due = due;
        public float Rate { get; } = rate;
        public bool Cancelled;
    }
}

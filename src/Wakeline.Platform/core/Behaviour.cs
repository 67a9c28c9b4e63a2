using System.Collections;

namespace Wakeline.Platform;

/// <summary>
/// A component with lifecycle callbacks. Order within one frame:
/// input → <see cref="FixedUpdate"/> (0..n fixed steps, each followed by the physics step and its
/// trigger and collision callbacks) → <see cref="Update"/> → routines and delayed calls →
/// <see cref="LateUpdate"/> → render → <see cref="OnGUI"/>.
/// <see cref="Awake"/> runs when the object is first active (after the scene builder has set fields),
/// <see cref="OnEnable"/> each time it becomes active and enabled, <see cref="Start"/> once before
/// the first fixed step or update that it takes part in.
/// Everything is called on the main thread.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledRaised;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Engine.OnBehaviourActivityChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnGUI(GuiOverlay gui) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    // ---- resumable routines (game time unless the routine waits in real time) ----

    /// <summary>Starts a routine under a name; it runs at once up to its first yield.
    /// Routines end when the owning object becomes inactive or is destroyed.</summary>
    public Routine StartRoutine(string name, IEnumerator body) => Engine.Routines.Start(this, name, body);

    public Routine StartRoutine(IEnumerator body) => Engine.Routines.Start(this, "", body);

    /// <summary>Stops every running instance of the named routine on this behaviour.</summary>
    public void StopRoutine(string name) => Engine.Routines.Stop(this, name);

    public void StopRoutine(Routine routine) => routine.Stop();

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    public bool IsRoutineRunning(string name) => Engine.Routines.IsRunning(this, name);

    // ---- delayed calls by name (game time) ----

    public void Invoke(string name, Action action, float delay) => Engine.Routines.Invoke(this, name, action, delay, -1f);

    public void InvokeRepeating(string name, Action action, float delay, float rate) =>
        Engine.Routines.Invoke(this, name, action, delay, rate);

    public void CancelInvoke(string name) => Engine.Routines.CancelInvoke(this, name);

    public void CancelInvoke() => Engine.Routines.CancelInvoke(this, null);

    public bool IsInvoking(string name) => Engine.Routines.IsInvoking(this, name);
}

namespace Wakeline.Platform;

/// <summary>Something attached to a scene object. Data components (renderers, colliders, cameras)
/// derive from this; components with callbacks derive from <see cref="Behaviour"/>.</summary>
public abstract class Component
{
    private SceneObject? _owner;

    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => SceneObject.Transform;
    public Engine Engine => SceneObject.Engine;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;
    public bool IsDestroyed { get; internal set; }

    /// <summary>Frame, game and real time of the engine.</summary>
    public EngineTime Time => Engine.Time;
    public InputState Input => Engine.Input;
    public SettingsStore Prefs => Engine.Prefs;
    public EngineLog Log => Engine.Log;

    internal void Attach(SceneObject owner) => _owner = owner;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>Called when a data component's object becomes active or inactive in the hierarchy.</summary>
    protected internal virtual void OnActivityChanged(bool active) { }

    /// <summary>Called once when the component is added (after its initialiser) for data components.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called when the component or its object is destroyed.</summary>
    protected internal virtual void OnDetached() { }
}

/*
 * Holds one object of the scene tree: its components, its own active flag and the activity it
 * inherits through its Transform's parents. Flag changes and re-parenting both clear the cached
 * activity of the subtree first, then walk it again and tell components whose effective state
 * differs from the one last reported. Lookups search here, down the children or up the parents,
 * passing over destroyed components.
 */
namespace Wakeline.Platform;

/// <summary>A named, tagged object of a scene with a transform, children and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Activity last reported to the components; RefreshActivation compares against it, so a
    /// repeated refresh raises nothing twice.
    /// </summary>
    private bool _lastActiveInHierarchy;
    // The chain's own activity (every ancestor's active flag), cached until SetActive or a
    // change of parent somewhere above clears it: 0 unknown, 1 active, 2 inactive.
    private byte _chainActive;

    internal SceneObject(Engine engine, string name, Scene scene)
    {
        Engine = engine;
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // Tested outside the cache, so marking the object destroyed takes effect without
            // clearing _chainActive.
            if (IsDestroyed) return false;
            return ChainActive;
        }
    }

    private bool ChainActive
    {
        get
        {
            if (_chainActive == 0)
            {
                var parent = Transform.Parent;
                // An object that is off itself caches 2 without asking its parent. Otherwise the
                // question climbs and fills caches on the way: with a root off and two objects on
                // below it, one read at the lowest stores 2 in all three.
                bool active = _activeSelf && (parent == null || parent.SceneObject.ChainActive);
                _chainActive = active ? (byte)1 : (byte)2;
            }
            return _chainActive == 1;
        }
    }

    /// <summary>Forgets the cached activity of this subtree before anything can observe it.</summary>
    private void ForgetChainActive()
    {
        _chainActive = 0;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.ForgetChainActive();
    }

    /// <summary>
    /// Switching on under an inactive parent changes the flag, but effective activity stays false
    /// and no component is told.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        // Must precede the refresh, which would otherwise read the stale cached value and miss the
        // change.
        ForgetChainActive();
        RefreshActivation();
    }

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>(Action<T>? init = null) where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        _components.Add(c);
        // Runs once the component is attached and listed but before the engine hears of it, so
        // values set here are in place for OnComponentAdded.
        init?.Invoke(c);
        Engine.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>
    /// Lazy over the live list: adding or removing a component between steps makes the next step
    /// throw.
    /// </summary>
    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) yield return t;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Starts at this object itself and, unlike the search through children, ignores activity.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Delivers a text message to every behaviour of this object that has a public
    /// instance method of that name taking one string (or no argument).</summary>
    public bool SendMessage(string method, string? arg)
    {
        bool delivered = false;
        foreach (var c in _components.ToArray())
        {
            if (c.IsDestroyed) continue;
            var type = c.GetType();
            // The string overload wins; a component having both forms is called once.
            var m = type.GetMethod(method, new[] { typeof(string) });
            if (m != null) { m.Invoke(c, new object?[] { arg }); delivered = true; continue; }
            m = type.GetMethod(method, Type.EmptyTypes);
            if (m != null) { m.Invoke(c, null); delivered = true; }
        }
        return delivered;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void OnParentChanged()
    {
        ForgetChainActive();
        RefreshActivation();
    }

    /// <summary>Raises enable or disable on this subtree when its effective activity changed.</summary>
    internal void RefreshActivation()
    {
        bool now = ActiveInHierarchy;
        if (now != _lastActiveInHierarchy)
        {
            // Stored before the callbacks, so one that calls SetActive again is compared with the
            // new state.
            _lastActiveInHierarchy = now;
            // Iterates a copy because callbacks may add or remove components.
            foreach (var c in _components.ToArray())
                if (c is Behaviour b) Engine.OnBehaviourActivityChanged(b);
                else c.OnActivityChanged(now);
        }
        foreach (var child in Transform.Children.ToArray())
            child.SceneObject.RefreshActivation();
    }

    internal bool LastActiveInHierarchy => _lastActiveInHierarchy;
    /// <summary>
    /// Records the starting state without raising anything, so later refreshes report changes from
    /// here.
    /// </summary>
    internal void InitActivity() => _lastActiveInHierarchy = ActiveInHierarchy;

    public override string ToString() => Name;
}

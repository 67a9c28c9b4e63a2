namespace Wakeline.Platform;

/// <summary>
/// The engine: scene objects and their components, the frame loop, clocks, input, physics,
/// routines, settings, log and device services. One instance per process in the game; tests
/// make as many as they like. Not thread-safe: everything happens on the thread that calls
/// <see cref="RunFrame"/>; background work hands results back through <see cref="Post"/>.
/// <para>A host (the desktop program, a test, a benchmark) needs only public members: it steps
/// frames with <see cref="RunFrame"/>, draws from <see cref="RenderHook"/> by walking
/// <see cref="DataComponents"/>, <see cref="Behaviours"/> and <see cref="Canvases"/> with an
/// index, tells the window's state through <see cref="DeviceServices.ReportWindowSize"/>,
/// <see cref="DeviceServices.ReportFocus"/> and <see cref="SetApplicationPaused(bool, string)"/>,
/// feeds <see cref="Input"/>, and, if it plays sound, ends one-shot sources with
/// <see cref="AudioSource.FinishIfElapsed"/>.</para>
/// </summary>
public sealed partial class Engine : IDisposable
{
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Component> _dataComponents = new();
    private readonly List<SceneObject> _toDestroy = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> _mainThreadQueue = new();
    // Behaviours that are started, active and enabled: the only ones the per-frame phases visit.
    // The started, active behaviours of this frame that override each per-frame callback.
    private readonly List<Behaviour> _fixedUpdates = new(), _updates = new(), _lateUpdates = new(), _guis = new();
    private readonly List<Behaviour> _pendingStart = new();
    private bool _snapshotDirty = true;
    private bool _building;
    private readonly List<Component> _builtDuringLoad = new();
    private double _fixedAccumulator;
    // Kept apart so the UI does not scan every component each frame.
    private readonly List<UICanvas> _canvases = new();
    internal readonly List<UIPanel> Panels = new();
    private bool _paused;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Log = new EngineLog(Options.DataDir, Options.LogToConsole);
        Time = new EngineTime();
        Input = new InputState();
        Random = new SeededRandom(Options.Seed);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        // Loading SQLite is most of the constructor's time; it overlaps the rest of the engine, the
        // configuration and the game data, none of which reads a setting.
        Prefs = SettingsStore.OpenInBackground(Options.DataDir, Log);
        Physics = new PhysicsWorld(this);
        UI = new UISystem(this);
        Device = new DeviceServices(this);
        Native = new NativeBridge(this);
        Web = new WebClient(this);
        Audio = new AudioMixer();
        Config = new Configuration(Log);
        Services = new ServiceRegistry(this);
    }

    public EngineOptions Options { get; }
    public EngineLog Log { get; }
    public EngineTime Time { get; }
    public InputState Input { get; }
    public SeededRandom Random { get; }
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }
    public SettingsStore Prefs { get; }
    public PhysicsWorld Physics { get; }
    public UISystem UI { get; }
    public DeviceServices Device { get; }
    public NativeBridge Native { get; }
    public WebClient Web { get; }
    public AudioMixer Audio { get; }
    /// <summary>Configured values (assets/config, --config, environment); the host fills it before loading a scene.</summary>
    public Configuration Config { get; }
    public ServiceRegistry Services { get; }
    public bool QuitRequested { get; private set; }
    private readonly HashSet<string> _pauseCauses = new();
    public bool IsPaused => _paused;

    /// <summary>Sections that subsystems add to the state snapshot ("race", "ads", "analytics"...);
    /// each returns a JSON-serialisable value or null. Main thread.</summary>
    public Dictionary<string, Func<object?>> StateSections { get; } = new(StringComparer.Ordinal);

    /// <summary>Components that are not behaviours (renderers, cameras, colliders...), for the renderer.</summary>
    public IReadOnlyList<Component> DataComponents => _dataComponents;

    /// <summary>Every behaviour of the loaded scenes, for hosts that walk them each frame without allocating.</summary>
    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    /// <summary>Every UI canvas of the loaded scenes in the order they were added, shown or not, for
    /// the host's UI drawing (which sorts them by <see cref="UICanvas.SortOrder"/>); walk it with an
    /// index. <see cref="UISystem.CanvasesInOrder"/> gives the shown ones sorted.</summary>
    public IReadOnlyList<UICanvas> Canvases => _canvases;

    // ---------------- objects ----------------

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var scene = parent?.SceneObject.Scene ?? Scenes.Active;
        var go = new SceneObject(this, name, scene);
        scene.Objects.Add(go);
        if (parent != null) go.Transform.SetParent(parent, keepWorld: false);
        go.InitActivity();
        return go;
    }

    public SceneObject CreateObject(string name, System.Numerics.Vector3 position, Transform? parent = null)
    {
        var go = CreateObject(name, parent);
        go.Transform.LocalPosition = position;
        return go;
    }

    /// <summary>Destroys an object, its children and components at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (!obj.IsDestroyed && !_toDestroy.Contains(obj)) _toDestroy.Add(obj);
    }

    public void DestroyImmediate(SceneObject obj) => DestroyTree(obj);

    /// <summary>Marks a root object to survive scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj;
        while (root.Transform.Parent != null) root = root.Transform.Parent.SceneObject;
        MoveToScene(root, Scenes.Persistent);
    }

    private static void MoveToScene(SceneObject obj, Scene scene)
    {
        obj.Scene.Objects.Remove(obj);
        obj.Scene = scene;
        scene.Objects.Add(obj);
        foreach (var c in obj.Transform.Children) MoveToScene(c.SceneObject, scene);
    }

    /// <summary>The first active object of that name, in the active and persistent scenes.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var scene in new[] { Scenes.Active, Scenes.Persistent })
            foreach (var o in scene.Objects)
                if (o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>Like <see cref="Find"/> but also finds inactive objects.</summary>
    public SceneObject? FindIncludingInactive(string name)
    {
        foreach (var scene in new[] { Scenes.Active, Scenes.Persistent })
            foreach (var o in scene.Objects)
                if (o.Name == name && !o.IsDestroyed) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var scene in new[] { Scenes.Active, Scenes.Persistent })
            foreach (var o in scene.Objects)
                if (o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    public IEnumerable<SceneObject> FindAllWithTag(string tag)
    {
        foreach (var scene in new[] { Scenes.Active, Scenes.Persistent })
            foreach (var o in scene.Objects.ToArray())
                if (o.Tag == tag && o.ActiveInHierarchy) yield return o;
    }

    /// <summary>The first component of the type on an active object.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var b in _behaviours)
            if (b is T t && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy) return t;
        foreach (var c in _dataComponents)
            if (c is T t && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy) return t;
        return null;
    }

    public IEnumerable<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var b in _behaviours.ToArray())
            if (b is T t && !b.IsDestroyed && (includeInactive || b.SceneObject.ActiveInHierarchy)) yield return t;
        foreach (var c in _dataComponents.ToArray())
            if (c is T t && !c.IsDestroyed && (includeInactive || c.SceneObject.ActiveInHierarchy)) yield return t;
    }

    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var o in Scenes.Active.Objects) yield return o;
        foreach (var o in Scenes.Persistent.Objects) yield return o;
    }

    /// <summary>Runs an action on the main thread at the start of the next frame. Thread-safe.</summary>
    public void Post(Action action) => _mainThreadQueue.Enqueue(action);

    public void Quit() => QuitRequested = true;

    // ---------------- lifecycle plumbing ----------------

    internal void OnComponentAdded(Component c)
    {
        if (c is UICanvas canvas) _canvases.Add(canvas);
        if (c is UIPanel panel) Panels.Add(panel);
        if (c is Behaviour b)
        {
            _behaviours.Add(b);
            _snapshotDirty = true;
            if (_building) { _builtDuringLoad.Add(b); return; }
            if (b.SceneObject.ActiveInHierarchy) Awaken(b);
        }
        else
        {
            _dataComponents.Add(c);
            SafeCall(c, static x => x.OnAttached());
        }
    }

    internal void OnBehaviourActivityChanged(Behaviour b)
    {
        _snapshotDirty = true;
        if (b.IsDestroyed || (_building && !b.Awoken)) return;
        bool active = b.SceneObject.ActiveInHierarchy;
        if (active && !b.Awoken) { Awaken(b); return; }
        bool shouldBeEnabled = active && b.enabled;
        if (shouldBeEnabled && !b.EnabledRaised)
        {
            b.EnabledRaised = true;
            SafeCall(b, static x => x.OnEnable());
        }
        else if (!shouldBeEnabled && b.EnabledRaised)
        {
            b.EnabledRaised = false;
            SafeCall(b, static x => x.OnDisable());
        }
        if (!active) Routines.OnOwnerDeactivated(b);
    }

    private void Awaken(Behaviour b)
    {
        b.Awoken = true;
        _pendingStart.Add(b);
        _snapshotDirty = true;
        SafeCall(b, static x => x.Awake());
        if (!b.IsDestroyed && b.enabled && b.SceneObject.ActiveInHierarchy && !b.EnabledRaised)
        {
            b.EnabledRaised = true;
            SafeCall(b, static x => x.OnEnable());
        }
    }

    internal void BuildScene(ISceneBuilder builder)
    {
        _building = true;
        try { builder.Build(this); }
        catch (Exception e) { Log.Error($"Building scene '{builder.Name}' failed: {e}"); }
        finally { _building = false; }
        // Awake after the whole scene exists, as an authored scene would have it.
        var built = _builtDuringLoad.ToArray();
        _builtDuringLoad.Clear();
        foreach (var o in AllObjects().ToArray()) o.InitActivity();
        foreach (var c in built)
            if (c is Behaviour b && !b.IsDestroyed && !b.Awoken && b.SceneObject.ActiveInHierarchy) Awaken(b);
    }

    internal void UnloadScene(Scene scene)
    {
        foreach (var o in scene.Objects.ToArray())
            if (o.Transform.Parent == null) DestroyTree(o);
        scene.Objects.Clear();
    }

    private void DestroyTree(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        foreach (var child in obj.Transform.Children.ToArray()) DestroyTree(child.SceneObject);
        foreach (var c in obj.Components.ToArray()) TearDown(c);
        obj.IsDestroyed = true;
        obj.Scene.Objects.Remove(obj);
        if (obj.Transform.Parent != null) obj.Transform.SetParent(null, keepWorld: false);
    }

    /// <summary>Removes one component now.</summary>
    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        TearDown(c);
        c.SceneObject.RemoveComponent(c);
    }

    /// <summary>The teardown of one component, shared by the object and the single-component paths:
    /// a behaviour hears disable (if it was enabled) then destroy (if it had awoken), and its
    /// routines stop; a data component hears detach. The component stays on its object.</summary>
    private void TearDown(Component c)
    {
        if (c is UICanvas canvas) _canvases.Remove(canvas);
        if (c is UIPanel panel) Panels.Remove(panel);
        if (c is Behaviour b)
        {
            if (b.EnabledRaised) { b.EnabledRaised = false; SafeCall(b, static x => x.OnDisable()); }
            if (b.Awoken) SafeCall(b, static x => x.OnDestroy());
            b.IsDestroyed = true;
            Routines.OnOwnerDeactivated(b);
            _behaviours.Remove(b);
            _snapshotDirty = true;
        }
        else
        {
            c.IsDestroyed = true;
            SafeCall(c, static x => x.OnDetached());
            _dataComponents.Remove(c);
        }
    }

    internal void SafeCall<T>(T target, Action<T> call) where T : Component
    {
        try { call(target); }
        catch (Exception e) { Log.Error($"{target.GetType().Name} on {target.SceneObject.Name} threw: {e}"); }
    }

    public void Dispose()
    {
        foreach (var b in _behaviours.ToArray())
            if (b.Awoken && !b.IsDestroyed) SafeCall(b, static x => x.OnApplicationQuit());
        Web.Dispose();
        Prefs.Dispose();
        Log.Dispose();
    }
}

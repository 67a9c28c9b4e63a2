namespace Wakeline.Platform;

/// <summary>Scenes by build index. A load replaces the current scene at the end of the frame in
/// which it was asked for; objects marked to survive a load move to the persistent scene.</summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<int, ISceneBuilder> _builders = new();
    private int? _pending;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        Persistent = new Scene(-1, "Persistent");
        Active = new Scene(-2, "Empty");
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; }
    public int LoadCount { get; private set; }
    public event Action<Scene>? Loaded;

    public void Register(int buildIndex, ISceneBuilder builder) => _builders[buildIndex] = builder;

    public bool HasScene(int buildIndex) => _builders.ContainsKey(buildIndex);

    /// <summary>Asks for a scene; it is built at the end of the current frame.</summary>
    public void Load(int buildIndex)
    {
        if (!_builders.ContainsKey(buildIndex))
        {
            _engine.Log.Error($"No scene with build index {buildIndex}.");
            return;
        }
        _pending = buildIndex;
    }

    /// <summary>Builds a scene now; for start-up and tests.</summary>
    public void LoadNow(int buildIndex)
    {
        _pending = null;
        if (!_builders.TryGetValue(buildIndex, out var builder))
        {
            _engine.Log.Error($"No scene with build index {buildIndex}.");
            return;
        }
        _engine.UnloadScene(Active);
        Active = new Scene(buildIndex, builder.Name);
        LoadCount++;
        _engine.Log.Info($"Loading scene {buildIndex} ({builder.Name}).");
        _engine.BuildScene(builder);
        Loaded?.Invoke(Active);
    }

    internal void ApplyPending()
    {
        if (_pending is int index) LoadNow(index);
    }
}

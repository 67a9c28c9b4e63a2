namespace Wakeline.Platform;

/// <summary>A loaded scene: its build index, name and root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> Objects = new();

    internal Scene(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        Name = name;
    }

    public int BuildIndex { get; }
    public string Name { get; }
    public IReadOnlyList<SceneObject> AllObjects => Objects;
}

/// <summary>Builds the content of one scene in code, the way an editor would author it.</summary>
public interface ISceneBuilder
{
    string Name { get; }
    void Build(Engine engine);
}

using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>Entry of the game for a host: registers the scenes by build index.</summary>
public static class WakelineGame
{
    public const int MenuScene = 0;
    public const int RaceScene = 1;

    /// <summary>Registers the game's scenes on a fresh engine. <paramref name="assetsDir"/> holds levels and jet skis.</summary>
    public static void Setup(Engine engine, string assetsDir)
    {
        engine.Scenes.Register(MenuScene, new PlaceholderScene("Menu"));
        engine.Scenes.Register(RaceScene, new PlaceholderScene("Race"));
    }

    private sealed class PlaceholderScene(string name) : ISceneBuilder
    {
        public string Name => name;
        public void Build(Engine engine) { }
    }
}

using Wakeline.Platform;
using Wakeline.Sdks;

namespace Wakeline.Game;

/// <summary>Entry of the game for a host: loads the game data and registers the scenes by build index.</summary>
public static class WakelineGame
{
    public const int MenuScene = 0;
    public const int RaceScene = 1;

    /// <summary>Registers the game's scenes on a fresh engine and binds its services (ads,
    /// analytics). Call after the configuration is loaded and after the host has put the SDK layer in
    /// place (on the desktop and in tests the stand-ins: <see cref="SdkStandIns.Install"/>); the game
    /// only uses the SDKs, it does not choose them. <paramref name="assetsDir"/> holds levels and jet skis.</summary>
    public static GameData Setup(Engine engine, string assetsDir)
    {
        var data = GameData.Load(assetsDir, engine.Log);
        engine.Services.Set(data);
        DesktopSettings.ApplyAudio(engine);
        DesktopSettings.ApplyGraphics(engine);
        // Music steps back while a full-window ad has the screen.
        var overlays = SdkRuntime.Of(engine).Overlays;
        engine.Audio.DuckMusicWhile = () => overlays.Fullscreen is { IsClosed: false, IsDestroyed: false };
        GameServices.Install(engine);
        engine.Scenes.Register(MenuScene, new MenuSceneBuilder(data));
        engine.Scenes.Register(RaceScene, new RaceSceneBuilder(data));
        return data;
    }
}

using Wakeline.Platform;
using Wakeline.Sdks;

namespace Wakeline.Game.Tests.Frontend.Menu;

/// <summary>Menu tests share the process-wide <see cref="MainMenuController.isLS"/>, so they run one at a time.</summary>
[CollectionDefinition("Menu", DisableParallelization = true)]
public sealed class MenuCollection { }

/// <summary>The menu scene on a virtual clock with the real assets and recording fakes for ads and analytics.</summary>
internal sealed class MenuFixture : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly Engine Engine;
    public readonly FakeServices Fakes = new();

    /// <param name="prefs">Stored values before the menu scene starts.</param>
    /// <param name="answered">Store a consent answer first, so the splash runs without the dialog.</param>
    /// <param name="dataDir">where settings and logs go; none (in memory) when null.</param>
    public MenuFixture(Action<SettingsStore>? prefs = null, bool answered = false, Action<Engine>? setup = null, string? dataDir = null)
    {
        MainMenuController.isLS = false;
        Engine = VirtualClock.NewEngine(dataDir);
        SdkStandIns.Install(Engine);
        WakelineGame.Setup(Engine, AssetPaths.Find());
        Fakes.Register(Engine);
        if (answered)
        {
            Engine.Prefs.SetInt(ProgressKeys.ShowConsent, 1);
            Engine.Prefs.SetInt(ProgressKeys.SetConsent, 1);
        }
        prefs?.Invoke(Engine.Prefs);
        setup?.Invoke(Engine);
        Engine.Scenes.LoadNow(WakelineGame.MenuScene);
        Engine.RunFrame(Dt);
    }

    public SettingsStore Prefs => Engine.Prefs;
    public MainMenuController Menu => Engine.FindObjectsOfType<MainMenuController>(includeInactive: true).Single();
    public int Scene => Engine.Scenes.Active.BuildIndex;

    public void Step(float seconds) => Engine.StepSeconds(seconds, Dt);

    public void Click(string name) => Assert.True(Engine.UI.ClickByName(name), $"no active control {name}");

    public bool Active(string name) => Engine.Find(name) != null;

    /// <summary>From a fresh splash (consent answered) to the main menu with its items in.</summary>
    public MenuFixture ToMainMenu()
    {
        Step(loading.SplashSeconds + loading.FadeSeconds + 1f);
        Assert.Equal("main", Menu.ShownPanel);
        return this;
    }

    public MenuFixture ToGarage(int level = 1)
    {
        ToMainMenu();
        Click("PlayButton");
        Step(1.1f);
        Click($"Level{level}Button");
        Step(1.1f);
        Assert.Equal("garage", Menu.ShownPanel);
        return this;
    }

    public void Dispose()
    {
        Engine.Dispose();
        MainMenuController.isLS = false;
    }
}

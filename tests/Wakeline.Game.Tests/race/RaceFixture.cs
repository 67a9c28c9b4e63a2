using Wakeline.Game;
using Wakeline.Platform;
using Wakeline.Sdks;

namespace Wakeline.Game.Tests.Race;

/// <summary>A race scene on a virtual clock with the real assets.</summary>
internal sealed class RaceFixture : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly Engine Engine;

    public RaceFixture(int level = 1, int jetSki = 1, Action<SettingsStore>? prefs = null, int seed = 1, bool autopilot = false, double? skill = null)
    {
        Engine = VirtualClock.NewEngine(seed: seed);
        SdkStandIns.Install(Engine);
        WakelineGame.Setup(Engine, AssetPaths.Find());
        if (autopilot) Engine.Config.Set(ConfigKeys.Autopilot, true);
        if (skill is double s) Engine.Config.Set(ConfigKeys.AutopilotSkill, System.Text.Json.Nodes.JsonValue.Create(s));
        Engine.Prefs.SetInt(ProgressKeys.LevelNo, level);
        Engine.Prefs.SetInt(ProgressKeys.SelectedBoat, jetSki);
        prefs?.Invoke(Engine.Prefs);
        Engine.Scenes.LoadNow(WakelineGame.RaceScene);
        Engine.RunFrame(Dt);
    }

    public GameController Gc => Engine.Services.Get<GameController>()!;
    public JetSkiController Boat => Gc.Boat!;
    public LevelManager Level => Gc.CurrentLevel;
    public UIController Ui => Gc.uic;

    public void Step(float seconds) => Engine.StepSeconds(seconds, Dt);

    public void Click(string name) => Assert.True(Engine.UI.ClickByName(name), $"no control {name}");

    /// <summary>Presses and releases the pointer at the centre of the named control, as a player would.</summary>
    public void Tap(string name)
    {
        var button = Engine.UI.FindButton(name);
        Assert.True(button != null, $"no control {name}");
        var (rect, _) = Engine.UI.Layout(button!.GetComponent<UIRect>()!);
        var centre = new System.Numerics.Vector2(rect.X + rect.Z / 2, rect.Y + rect.W / 2);
        Engine.Input.SetPointer(centre, true);
        Engine.RunFrame(Dt);
        Engine.Input.SetPointer(centre, false);
        Engine.RunFrame(Dt);
    }

    /// <summary>One press and release of a key, a frame each.</summary>
    public void PressKey(Key key)
    {
        Engine.Input.SetKey(key, true);
        Engine.RunFrame(Dt);
        Engine.Input.SetKey(key, false);
        Engine.RunFrame(Dt);
    }

    /// <summary>Presses start and waits out the 4 s count-down.</summary>
    public void StartRace()
    {
        // Levels with cut scenes open the brief only when the last one ends.
        for (int i = 0; i < 60 * 20 && Engine.UI.FindButton("StartButton") == null; i++) Engine.RunFrame(Dt);
        Click("StartButton");
        Step(4.1f);
    }

    public void Dispose() => Engine.Dispose();
}

/*
 * Plays the race scene through its buttons and keys on a virtual clock and checks pausing,
 * restarting, the result panel, the cameras, the way back to the menu and repeated presses of
 * START. Tests build their scene with Make, which returns the fixture together with a log standing
 * in for the ad service. The test owns that fixture and holds it in a using variable, so the
 * engine is disposed even when an assert fails. Time moves only when a test steps it, so the waits
 * are exact to a frame.
 */
using Wakeline.Game;
using Wakeline.Platform;

namespace Wakeline.Game.Tests.Race;

public class RaceScreenTests
{
    /// <summary>
    /// Writes ad requests as strings into one list in call order, so a test can check counts and
    /// sequence together.
    /// </summary>
    private sealed class AdsLog : IGameAds
    {
        public readonly List<string> Calls = new();
        public void ShowInterstitial(int sceneIndex) => Calls.Add("interstitial " + sceneIndex);
        public void ShowAdmobBanner() => Calls.Add("small");
        public void ShowAdmobBannerLarge() => Calls.Add("large");
        public void HidebannerSmall() => Calls.Add("hide small");
        public void hidebannerLarge() => Calls.Add("hide large");
    }

    /// <summary>
    /// The log replaces the ad service after the fixture has loaded the scene and run a frame, so
    /// requests made during loading are not in it.
    /// </summary>
    private static (RaceFixture f, AdsLog ads) Make(int level = 1)
    {
        var ads = new AdsLog();
        var f = new RaceFixture(level, prefs: _ => { });
        f.Engine.Services.Set<IGameAds>(ads);
        return (f, ads);
    }

    [Fact]
    public void Pause_stops_the_count_down_and_asks_for_the_pause_interstitial_every_time()
    {
        var (f, ads) = Make();
        using var _ = f;
        f.Click("StartButton");
        f.Step(1.5f);
        f.Click("PauseButton");
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        Assert.True(f.Ui.PausePanel.IsOpen);
        Assert.False(f.Ui.InGame.ActiveSelf);
        // 8 s is longer than the whole 4 s count-down, so a count-down that ignored the pause
        // would be over by now.
        f.Step(8f);
        Assert.Equal(RacePhase.Countdown, f.Gc.Phase);
        f.Step(0.5f);
        f.Click("ResumeButton");
        f.Step(0.3f);
        f.Click("PauseButton");
        f.Step(0.3f);
        f.Click("ResumeButton");
        Assert.Equal(2, ads.Calls.Count(c => c == "interstitial 3"));
        // The first five calls hold one pause interstitial; the second one, counted above, comes
        // after them.
        Assert.Equal(new[] { "interstitial 3", "large", "hide small", "hide large", "small" }, ads.Calls.Take(5));
        // Running time adds up to 1.5 s before the first pause, 0.3 s between the pauses and 3 s
        // here: 4.8 s, past the count-down.
        f.Step(3f);
        Assert.Equal(RacePhase.Racing, f.Gc.Phase);
    }

    [Fact]
    public void Pause_freezes_the_time_limit_and_the_rivals()
    {
        var (f, _) = Make(level: 2);
        using var __ = f;
        f.StartRace();
        f.Step(2f);
        int elapsed = f.Level.ElapsedSeconds;
        f.Click("PauseButton");
        // Read right after the click with no frame between, and compared exactly: a rival that
        // drifts at all while paused fails the test.
        var rival = f.Level.Opponents[0].Transform.Position;
        f.Step(5f);
        Assert.Equal(elapsed, f.Level.ElapsedSeconds);
        Assert.Equal(rival, f.Level.Opponents[0].Transform.Position);
    }

    [Fact]
    public void Restart_from_pause_reloads_the_race_after_one_real_second()
    {
        var (f, ads) = Make();
        using var _ = f;
        f.StartRace();
        f.Click("PauseButton");
        f.Click("RestartButton");
        // Counted after the click, so the two steps bracket the delay: no load at 0.9 s, one at
        // 1.1 s.
        int loads = f.Engine.Scenes.LoadCount;
        f.Step(0.9f);
        Assert.Equal(loads, f.Engine.Scenes.LoadCount);
        f.Step(0.2f);
        Assert.Equal(loads + 1, f.Engine.Scenes.LoadCount);
        Assert.Equal(1, f.Engine.Scenes.Active.BuildIndex);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.Contains("hide small", ads.Calls);
    }

    [Fact]
    public void Result_panels_ask_for_their_interstitials_after_the_panel_opens()
    {
        var (f, ads) = Make();
        using var _ = f;
        f.StartRace();
        f.Gc.LevelFailed(LevelManager.TimeOutReason);
        f.Step(2.9f);
        Assert.True(f.Ui.LevelFailed.IsOpen);
        Assert.Equal(LevelManager.TimeOutReason, f.Ui.levelFailedText.Text);
        Assert.DoesNotContain("interstitial 5", ads.Calls);
        f.Step(0.2f);
        Assert.Contains("interstitial 5", ads.Calls);
    }

    [Fact]
    public void C_switches_between_the_chase_and_the_side_camera()
    {
        var (f, _) = Make();
        using var __ = f;
        f.StartRace();
        var side = f.Gc.SideCam!.mTransCam.SceneObject.GetComponent<Camera>()!;
        // The key stays down for several frames, yet the camera may switch only once.
        f.Engine.Input.SetKey(Key.C, true);
        f.Step(0.1f);
        Assert.True(side.Enabled);
        Assert.True(side.Depth > f.Gc.PlayerCamComponent.Depth);
        // No frame runs between release and press, so the input has to register the new press
        // without a frame that sees the key up.
        f.Engine.Input.SetKey(Key.C, false);
        f.Engine.Input.SetKey(Key.C, true);
        f.Step(0.1f);
        Assert.False(side.Enabled);
    }

    [Fact]
    public void Main_menu_sets_the_level_map_flag_and_loads_the_menu_after_two_real_seconds()
    {
        var (f, _) = Make();
        using var __ = f;
        // The flag is static and may carry over from another test; clearing it proves the button
        // set it.
        MainMenuController.isLS = false;
        f.StartRace();
        f.Click("PauseButton");
        f.Click("MainMenuButton");
        Assert.True(MainMenuController.isLS);
        f.Step(2.1f);
        Assert.Equal(0, f.Engine.Scenes.Active.BuildIndex);
    }

    [Fact]
    public void A_second_press_of_start_does_nothing()
    {
        var (f, _) = Make();
        using var __ = f;
        f.Step(1f); // the brief fully open
        f.Tap("StartButton");
        // Tap fails if the button cannot be found, so START must still be findable two frames
        // after the first tap.
        f.Tap("StartButton");
        f.Step(0.5f);
        Assert.False(f.Ui.BriefPanel.IsOpen);
        f.Step(3.6f);
        Assert.Equal(RacePhase.Racing, f.Gc.Phase);
        Assert.False(f.Ui.BriefPanel.IsOpen);
    }

    [Fact]
    public void Enter_while_the_count_down_runs_does_nothing()
    {
        var (f, _) = Make();
        using var __ = f;
        f.Step(1f);
        f.PressKey(Key.Enter); // places the focus on START
        f.PressKey(Key.Enter); // presses it
        Assert.Equal(RacePhase.Countdown, f.Gc.Phase);
        // The phase check above shows the count-down has begun, so this third Enter is the press
        // under test.
        f.PressKey(Key.Enter);
        f.Step(0.5f);
        Assert.False(f.Ui.BriefPanel.IsOpen);
        f.Step(4f);
        Assert.Equal(RacePhase.Racing, f.Gc.Phase);
        Assert.False(f.Ui.BriefPanel.IsOpen);
    }
}

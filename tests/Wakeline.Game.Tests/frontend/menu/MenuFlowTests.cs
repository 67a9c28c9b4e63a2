/*
 * Walks the menu scene from splash to race and back on the virtual clock, checking panels,
 * cameras, stored progress and recorded service calls on the way. Each test gets its own
 * MenuFixture, whose constructor loads the scene and runs the first frame, so assertions right
 * after it see the finished start. Transitions between panels take about a second of game time,
 * which is why a click is usually followed by a step of 1.1 s. Where timing itself is under test,
 * two steps bracket the expected moment.
 */
using Wakeline.Platform;

namespace Wakeline.Game.Tests.Frontend.Menu;

[Collection("Menu")]
public sealed class MenuFlowTests
{
    [Fact]
    public void First_start_waits_for_consent_then_splash_menu_level_and_race_launch()
    {
        using var f = new MenuFixture();
        Assert.True(f.Active("ConsentDialog"));
        Assert.Equal(0f, f.Engine.Time.TimeScale);

        // Ten seconds exceed the whole splash, so its still being there proves that the stopped
        // clock holds it.
        f.Step(10f);
        Assert.True(f.Active("SplashContent"));
        Assert.False(f.Active("Mainmenu"));

        f.Click("ConsentYes");
        Assert.Equal(1, f.Prefs.GetInt(ProgressKeys.ShowConsent));
        Assert.Equal(1, f.Prefs.GetInt(ProgressKeys.SetConsent));
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        // The splash and fade end between 5.9 s and 6.1 s after the answer; the time spent waiting
        // for consent does not count.
        f.Step(5.9f);
        Assert.False(f.Active("Mainmenu"));
        f.Step(0.2f);
        Assert.True(f.Active("Mainmenu"));
        Assert.False(f.Active("Loading"));

        var menu = f.Menu;
        Assert.Equal("0", menu.earnedMM.Text);
        Assert.Equal("0", menu.earnedCoinsText.Text);
        // allLevels starts at 0 for level 1, so indexes 1 to 14 are levels 2 to 15. Distinct
        // leaves a single false only if all of them are locked.
        Assert.Equal(new[] { false }, Enumerable.Range(1, 14).Select(i => menu.allLevels[i].GetComponent<UIButton>()!.Interactable).Distinct());
        Assert.True(menu.allLevels[0].GetComponent<UIButton>()!.Interactable);
        Assert.Equal(0, f.Prefs.GetInt(ProgressKeys.JetSki(1), 1));

        // The menu items come in one after another, so PLAY needs this time before it is clicked.
        f.Step(1f);
        f.Click("PlayButton");
        f.Step(1.1f);
        Assert.Equal("levels", menu.ShownPanel);
        f.Click("Level1Button");
        f.Step(1.1f);
        Assert.Equal("garage", menu.ShownPanel);
        Assert.True(menu.MMCam.Enabled);

        f.Click("GoButton");
        // The race loads 5 s after GO: still the menu at 4.95 s, the race at 5.05 s.
        f.Step(4.95f);
        Assert.Equal(WakelineGame.MenuScene, f.Scene);
        f.Step(0.1f);
        Assert.Equal(WakelineGame.RaceScene, f.Scene);
        Assert.Equal(1, f.Prefs.GetInt(ProgressKeys.LevelNo));
        Assert.Equal(1, f.Prefs.GetInt(ProgressKeys.SelectedBoat));

        var wanted = new[] { "MainMenu Splash", "Play Clicked", "1 Selected", "Level Started : 1" };
        // Other custom events are filtered out; the wanted ones must appear once each and in this
        // order.
        Assert.Equal(wanted, f.Fakes.Custom.Where(wanted.Contains));
        Assert.Equal(new[] { "MenuSceneCreated", "AllAdsInit(True)", "InitializeFacade(True)", "ShowInterstitial(0)", "ShowInterstitial(2)" }, f.Fakes.Ads);
    }

    [Fact]
    public void Main_menu_action_of_the_race_lands_on_the_level_map_without_splash_or_staggered_entry()
    {
        using var f = new MenuFixture(answered: true);
        f.ToGarage();
        f.Click("GoButton");
        f.Step(5.1f);
        Assert.Equal(WakelineGame.RaceScene, f.Scene);

        // The race's controller is fetched from the services and called directly, in place of a
        // click in the race scene.
        f.Engine.Services.Get<GameController>()!.uic.GoToMM();
        Assert.True(MainMenuController.isLS);
        f.Step(2.1f);
        Assert.Equal(WakelineGame.MenuScene, f.Scene);
        // The menu start clears the flag again, so a later start would show the splash.
        Assert.False(MainMenuController.isLS);
        Assert.True(f.Active("Mainmenu"));
        Assert.False(f.Active("SplashContent"));
        Assert.False(f.Active("Disclaimer"));
        Assert.Equal("levels", f.Menu.ShownPanel);

        f.Step(3f);
        // The main menu's items must stay hidden even after 3 s, since their entry belongs to the
        // main panel and runs only after Back.
        Assert.All(f.Menu.MMItems, item => Assert.False(item.ActiveSelf));
        // The consent was passed again at this start of the menu scene.
        Assert.Equal(2, f.Fakes.Ads.Count(a => a == "AllAdsInit(True)"));

        f.Click("BackButton");
        f.Step(2f);
        Assert.Equal("main", f.Menu.ShownPanel);
        Assert.All(f.Menu.MMItems, item => Assert.True(item.GetComponent<UIPanel>()!.IsOpen));
    }

    /// <summary>
    /// MMCam is the garage's view: it is enabled on entering and must be off on the level map and
    /// still off on the main menu, where the backdrop's camera shows.
    /// </summary>
    [Fact]
    public void Leaving_the_garage_puts_its_view_away_so_the_main_menu_shows_the_open_sea()
    {
        using var f = new MenuFixture(answered: true);
        f.ToGarage();
        Assert.True(f.Menu.MMCam.Enabled);
        f.Click("BackButton");
        f.Step(1.1f);
        Assert.Equal("levels", f.Menu.ShownPanel);
        Assert.False(f.Menu.MMCam.Enabled);
        f.Click("BackButton");
        f.Step(2f);
        Assert.Equal("main", f.Menu.ShownPanel);
        Assert.False(f.Menu.MMCam.Enabled);
        Assert.True(f.Engine.Behaviours.OfType<MenuBackdrop>().Single().camera.Enabled);
    }

    [Fact]
    public void Menu_start_reads_progress_and_opens_the_unlocked_levels_only()
    {
        using var f = new MenuFixture(p =>
        {
            p.SetInt(ProgressKeys.LevelsUnlocked, 4);
            p.SetInt(ProgressKeys.EarnedCoins, 2750);
            // The starter jet ski is stored as locked on purpose, to see the menu start set it to
            // 0.
            p.SetInt(ProgressKeys.JetSki(1), 1);
        }, answered: true);
        f.ToMainMenu();
        var menu = f.Menu;
        Assert.Equal("2750", menu.earnedMM.Text);
        Assert.Equal("2750", menu.earnedCoinsText.Text);
        Assert.Equal(0, f.Prefs.GetInt(ProgressKeys.JetSki(1), 1));
        for (int i = 0; i < 15; i++)
        {
            // With 4 levels unlocked, indexes 0 to 3 are open; a button's lock child must always
            // show the opposite of its interactable state.
            bool open = i < 4;
            Assert.Equal(open, menu.allLevels[i].GetComponent<UIButton>()!.Interactable);
            Assert.Equal(!open, menu.allLevels[i].Transform.Find(LevelButtonLook.LockChild)!.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void Choosing_a_level_stores_it_and_sends_its_event_before_the_transition()
    {
        using var f = new MenuFixture(p => p.SetInt(ProgressKeys.LevelsUnlocked, 15), answered: true);
        f.ToMainMenu();
        f.Click("PlayButton");
        f.Step(1.1f);
        f.Click("Level4Button");
        // No time has passed since the click, so the level and its event must be written at once,
        // while the panel changes only later.
        Assert.Equal(4, f.Prefs.GetInt(ProgressKeys.LevelNo));
        Assert.Equal("4 Selected", f.Fakes.Custom[^1]);
        Assert.Equal("levels", f.Menu.ShownPanel);
        f.Click("Level5Button"); // a second press during the fade runs its own transition alongside
        f.Step(1.1f);
        // The later press wins: level 5 is stored, and the two overlapping transitions still end
        // in the garage.
        Assert.Equal(5, f.Prefs.GetInt(ProgressKeys.LevelNo));
        Assert.Equal("garage", f.Menu.ShownPanel);
    }

    [Fact]
    public void Hints_turn_in_real_time_while_the_consent_dialog_holds_the_splash()
    {
        using var f = new MenuFixture();
        var hint = f.Engine.Find("SplashHint")!.GetComponent<UIText>()!;
        Assert.Equal("", hint.Text);
        // A hint appears every 3 s, so 3.1 s shows the first and 6.1 s in total the second. Game
        // time stands at 0 here, so the turning cannot depend on it.
        f.Step(3.1f);
        Assert.Equal(MenuSceneBuilder.Hints[0], hint.Text);
        f.Step(3f);
        Assert.Equal(MenuSceneBuilder.Hints[1], hint.Text);
        Assert.True(f.Active("SplashContent"));
        Assert.Equal(0f, f.Engine.Time.TimeScale);
    }

    [Fact]
    public void Splash_keeps_the_window_size_and_the_players_display_mode()
    {
        // The block disposes the first fixture before the second is built, so two engines never
        // live side by side.
        using (var windowed = new MenuFixture(answered: true))
        {
            Assert.Equal((1024, 576, false), (windowed.Engine.Device.ScreenWidth, windowed.Engine.Device.ScreenHeight, windowed.Engine.Device.FullScreen));
            Assert.Equal(120, windowed.Engine.Device.TargetFrameRate);
        }
        using var full = new MenuFixture(p => p.SetInt(DesktopSettings.FullScreen, 1), answered: true);
        Assert.True(full.Engine.Device.FullScreen);
    }

    [Fact]
    public void Scene_start_sends_the_fixed_analytics_set_for_build_index_0()
    {
        // The comparison is exact in content and order, so any event added to the scene start has
        // to be added here.
        using var f = new MenuFixture(answered: true);
        Assert.Equal(new[]
        {
            "LevelProgression Started=Level0", "LevelProgression Completed=Level0", "LevelProgression Failed=Level0",
            "LevelDesignEvents Level0=: PauseClicked", "LevelDesignEvents Level0=: NextClicked",
            "MainMenuDesignEvents Level0=: PlayClicked", "MainMenuDesignEvents Level0=: MoreAppsClicked", "MainMenuDesignEvents Level0=: RateUsClicked",
            "collection=True",
        }, f.Fakes.Firebase);
    }

    [Fact]
    public void Fps_overlay_follows_the_configuration_and_F3()
    {
        // The setting is merged before the scene loads, so the overlay is on from the start and F3
        // then turns it off.
        using var f = new MenuFixture(answered: true, setup: e => e.Config.MergeJson("{\"game\": {\"fpsOverlay\": true}}"));
        f.Step(1f);
        var label = Assert.Single(f.Engine.Gui.Items, i => i.Text.StartsWith("FPS:"));
        // 12 frames over a float-summed 0.2 s truncate to 59 or 60.
        Assert.InRange(int.Parse(label.Text["FPS:".Length..]), 59, 60);
        Assert.Equal(57, label.FontSize);
        // The label's offset is the window height less the font size: 576 - 57 = 519.
        Assert.Equal(576 - 57, label.Position.Y);

        f.Engine.Input.SetKey(Key.F3, true);
        f.Step(0.1f);
        Assert.DoesNotContain(f.Engine.Gui.Items, i => i.Text.StartsWith("FPS:"));
    }

    [Fact]
    public void Keyboard_alone_reaches_the_garage_and_the_settings_panel_keeps_the_focus()
    {
        using var f = new MenuFixture(answered: true);
        f.ToMainMenu();
        // Press and release get one frame each, so a repeated key counts as a new press. Within
        // this test the local function takes the name Key, so the values are written as
        // Platform.Key.
        void Key(Key k) { f.Engine.Input.SetKey(k, true); f.Step(1 / 60f); f.Engine.Input.SetKey(k, false); f.Step(1 / 60f); }

        Key(Platform.Key.Down);                       // places the focus on PLAY
        Assert.Equal("PlayButton", f.Engine.UI.Focused?.SceneObject.Name);
        Key(Platform.Key.Down);
        Assert.Equal("SettingsButton", f.Engine.UI.Focused?.SceneObject.Name);
        Key(Platform.Key.Enter);
        f.Step(0.5f);
        Key(Platform.Key.Tab);
        // Focus must land on a child of the open panel, not on a main menu button behind it.
        Assert.Equal("SettingsPanel", f.Engine.UI.Focused?.SceneObject.Transform.Parent?.SceneObject.Name);
        f.Click("BackButton");
        f.Step(0.5f);

        Key(Platform.Key.Up);
        Assert.Equal("PlayButton", f.Engine.UI.Focused?.SceneObject.Name);
        Key(Platform.Key.GamepadA);
        f.Step(1.1f);
        Assert.Equal("levels", f.Menu.ShownPanel);
        Key(Platform.Key.Tab);                        // Level1Button comes first in the focus order
        Key(Platform.Key.Enter);
        f.Step(1.1f);
        Assert.Equal("garage", f.Menu.ShownPanel);
    }
}

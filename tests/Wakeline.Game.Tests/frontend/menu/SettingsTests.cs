/*
 * Drives the settings panel by clicking named buttons, then compares three places that must agree:
 * the stored preferences, the engine's device and audio state, and the text on the panel. The menu
 * tests build a MenuFixture and pass the splash with ToMainMenu before they click. The race tests
 * go the other way: they store preferences before a RaceFixture is built and check that the race
 * obeys them.
 */
using Wakeline.Platform;

namespace Wakeline.Game.Tests.Frontend.Menu;

/// <summary>
/// Classes that name the same collection run one after another in xUnit, which matters because menu
/// state such as MainMenuController.isLS is static.
/// </summary>
[Collection("Menu")]
public sealed class SettingsTests
{
    [Fact]
    public void Settings_panel_stores_desktop_settings_under_their_own_keys_and_applies_them()
    {
        using var f = new MenuFixture(answered: true);
        f.ToMainMenu();
        f.Click("SettingsButton");
        f.Step(0.5f);
        Assert.True(f.Menu.SettingsPanel.IsOpen);

        f.Click("MusicUpButton");
        f.Click("MusicUpButton");
        f.Click("EffectsDownButton");
        f.Click("FullScreenButton");
        f.Click("CameraShakeButton");
        f.Click("BlurButton");
        f.Click("NosModeButton");
        Assert.Equal(80, f.Prefs.GetInt(DesktopSettings.MusicVolume));
        Assert.Equal(90, f.Prefs.GetInt(DesktopSettings.EffectsVolume));
        // Preferences hold volumes as whole percentages and the audio engine holds fractions, so
        // 80 stored must arrive as 0.8 and 90 as 0.9.
        Assert.Equal(0.8f, f.Engine.Audio.MusicVolume, 3);
        Assert.Equal(0.9f, f.Engine.Audio.EffectsVolume, 3);
        Assert.True(f.Engine.Device.FullScreen);
        // Each switch was clicked once, so these values also pin the defaults: full screen off,
        // shake on, blur on, NOS not toggled.
        Assert.Equal((1, 0, 0, 1), (f.Prefs.GetInt(DesktopSettings.FullScreen), f.Prefs.GetInt(DesktopSettings.CameraShake),
            f.Prefs.GetInt(DesktopSettings.Blur), f.Prefs.GetInt(DesktopSettings.NosToggle)));
        Assert.Equal("TOGGLE", f.Menu.settingsView!.NosMode.Text);

        f.Click("BackButton");
        f.Step(0.5f);
        Assert.False(f.Active("SettingsPanel"));
    }

    [Fact]
    public void The_graphics_button_switches_low_and_high_both_ways_and_names_the_quality_in_force()
    {
        using var f = new MenuFixture(answered: true);
        f.ToMainMenu();
        f.Click("SettingsButton");
        f.Step(0.5f);
        var label = f.Engine.Find("LowQButton")!.GetComponentInChildren<UIText>()!;
        Assert.Equal(("GRAPHICS: HIGH", 1), (label.Text, f.Engine.Device.QualityLevel));
        // Starts with low because the game opened on high; the third click proves that the button
        // still works after a full round trip.
        foreach (var (graphics, text) in new[] { (0, "GRAPHICS: LOW"), (1, "GRAPHICS: HIGH"), (0, "GRAPHICS: LOW") })
        {
            f.Click("LowQButton");
            // The fallback of -1 tells a missing key from a stored 0, which means low.
            Assert.Equal(graphics, f.Prefs.GetInt(ProgressKeys.Graphics, -1));
            Assert.Equal(graphics, f.Engine.Device.QualityLevel);
            Assert.Equal(text, label.Text);
            Assert.True(f.Menu.lowQ.Interactable);
        }
        Assert.False(f.Engine.QuitRequested);
    }

    [Fact]
    public void F11_and_the_full_screen_switch_are_one_state_that_the_panel_shows()
    {
        using var f = new MenuFixture(answered: true);
        f.ToMainMenu();
        f.Click("SettingsButton");
        f.Step(0.5f);
        // The label is fetched once and kept, so a toggle made outside the panel has to update the
        // text already on screen, without the panel being reopened.
        var shown = f.Menu.settingsView!.FullScreen;
        f.Click("FullScreenButton");
        Assert.Equal(("ON", 1, true), (shown.Text, f.Prefs.GetInt(DesktopSettings.FullScreen), f.Engine.Device.FullScreen));
        DesktopSettings.ToggleFullScreen(f.Engine); // what F11 does
        Assert.Equal(("OFF", 0, false), (shown.Text, f.Prefs.GetInt(DesktopSettings.FullScreen), f.Engine.Device.FullScreen));
        f.Click("FullScreenButton");
        Assert.Equal(("ON", 1, true), (shown.Text, f.Prefs.GetInt(DesktopSettings.FullScreen), f.Engine.Device.FullScreen));
    }

    [Fact]
    public void A_return_to_the_menu_keeps_the_window_size_the_player_gave_it()
    {
        using var race = new RaceFixture();
        race.Engine.Device.ReportWindowSize(1280, 800);
        // Set before the load so that the flag is in place when the menu scene starts.
        MainMenuController.isLS = true;
        race.Engine.Scenes.LoadNow(WakelineGame.MenuScene);
        race.Step(0.5f);
        Assert.Equal((1280, 800, false), (race.Engine.Device.ScreenWidth, race.Engine.Device.ScreenHeight, race.Engine.Device.FullScreen));
    }

    [Fact]
    public void Volumes_stay_within_0_to_100()
    {
        // The stored 250 is out of range on purpose: audio must already cap it at 1 before the
        // panel opens, and one more click up must store 100 rather than a larger number.
        using var f = new MenuFixture(p => p.SetInt(DesktopSettings.MusicVolume, 250), answered: true);
        Assert.Equal(1f, f.Engine.Audio.MusicVolume);
        f.ToMainMenu();
        f.Click("SettingsButton");
        f.Step(0.5f);
        f.Click("MusicUpButton");
        Assert.Equal(100, f.Prefs.GetInt(DesktopSettings.MusicVolume));
        // Twelve clicks down are enough to reach the floor, where the stored value must stop at 0
        // and not turn negative.
        for (int i = 0; i < 12; i++) f.Click("EffectsDownButton");
        Assert.Equal(0, f.Prefs.GetInt(DesktopSettings.EffectsVolume));
    }

    [Fact]
    public void Web_pages_come_from_the_configuration_and_quit_ends_the_application()
    {
        // Only two of the three addresses are configured, so the privacy button has to fall back
        // to GameLinks.DefaultPrivacy. The list checked below is in click order.
        using var f = new MenuFixture(answered: true, setup: e => e.Config.MergeJson(
            "{\"game\": {\"moreUrl\": \"https://games.test/more\", \"rateUrl\": \"https://games.test/rate\"}}"));
        f.ToMainMenu();
        f.Click("MoreButton");
        f.Click("RateButton");
        f.Click("SettingsButton");
        f.Step(0.5f);
        f.Click("PrivacyButton");
        Assert.Equal(new[] { "https://games.test/more", "https://games.test/rate", GameLinks.DefaultPrivacy }, f.Engine.Device.OpenedUrls);
        Assert.False(f.Engine.QuitRequested);
        f.Click("QuitButton");
        Assert.True(f.Engine.QuitRequested);
    }

    [Theory]
    // NOS toggle setting, presses (d = down, u = up) of the NOS button, NOS wanted at the end
    [InlineData(false, "d", true)]
    [InlineData(false, "d u", false)]
    [InlineData(true, "d u", true)]
    [InlineData(true, "d u d u", false)]
    public void Race_reads_the_NOS_mode(bool toggle, string presses, bool nosOn)
    {
        using var race = new RaceFixture(prefs: p => p.SetInt(DesktopSettings.NosToggle, toggle ? 1 : 0));
        race.StartRace();
        // No time is stepped between presses, so each must take effect at once. When holding, "d
        // u" ends with NOS off; when toggling, the release is ignored, so "d u" leaves it on and
        // the second "d" turns it off.
        foreach (var p in presses.Split(' '))
            Assert.True(race.Engine.UI.PressByName("NOSButton", p == "d"));
        Assert.Equal(nosOn, race.Boat.isNOSActive);
    }

    [Fact]
    public void Race_leaves_shake_and_blur_off_when_the_player_turned_them_off()
    {
        using var race = new RaceFixture(prefs: p =>
        {
            p.SetInt(DesktopSettings.CameraShake, 0);
            p.SetInt(DesktopSettings.Blur, 0);
        });
        race.StartRace();
        Assert.False(race.Gc.motionBlur!.Enabled);
        Assert.False(race.Gc.radialBlur!.Enabled);
        // NOS is pressed and kept down so that the shake component is checked during a boost and
        // not only at the start.
        Assert.True(race.Engine.UI.PressByName("NOSButton", true));
        race.Step(0.3f);
        Assert.False(race.Gc.PlayerCamComponent.GetComponent<CameraShake>()!.Enabled);
    }

    [Theory]
    // blur setting, graphics, drops after a splash
    [InlineData(1, 1, true)]
    [InlineData(0, 1, false)]
    [InlineData(1, 0, false)]
    public void Lens_drops_follow_the_blur_setting_and_the_graphics_quality(int blur, int graphics, bool drops)
    {
        using var race = new RaceFixture(prefs: p =>
        {
            p.SetInt(DesktopSettings.Blur, blur);
            p.SetInt(ProgressKeys.Graphics, graphics);
        });
        race.StartRace();
        var lens = race.Boat.lensDrops!;
        // The count is read with no frame in between, so the splash itself must add the drops or
        // refuse them. Drops need both settings at 1.
        lens.Splash(1f);
        Assert.Equal(drops, lens.Count > 0);
    }
}

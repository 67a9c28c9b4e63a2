/*
 * Sends whole key presses to the menu and to a race and checks where they lead. The menu test
 * opens a screen by clicks, presses Escape and joins the names of everything still shown into one
 * string, so a panel left open by mistake fails it as surely as a wrong screen. The race test
 * checks that keys place no focus while driving but do so once the pause panel is open. The class
 * shares the "Menu" collection, whose tests xUnit does not run in parallel with each other.
 */
using Wakeline.Platform;

namespace Wakeline.Game.Tests.Screens;

/// <summary>Escape goes back one step on every menu screen; in a race the driving keys place no focus,
/// while the pause panel is worked with the keys.</summary>
[Collection("Menu")]
public sealed class KeysTests
{
    /// <summary>
    /// Press and release get a frame each, so the next call counts as a new press. Inside this
    /// class the method's name hides the enum in expressions, which is why callers write
    /// Platform.Key.
    /// </summary>
    private static void Key(Engine e, Key key)
    {
        e.Input.SetKey(key, true);
        e.RunFrame(MenuFixture.Dt);
        e.Input.SetKey(key, false);
        e.RunFrame(MenuFixture.Dt);
    }

    [Theory]
    // where Escape is pressed; what is shown afterwards (the menu's screen, then the panels and messages open)
    [InlineData("main menu", "main")]
    [InlineData("settings", "main")]
    [InlineData("store", "main")]
    [InlineData("store's confirmation", "main store")]
    [InlineData("level map", "main")]
    [InlineData("garage", "levels")]
    [InlineData("buy confirmation", "garage")]
    [InlineData("not enough coins", "garage")]
    [InlineData("consent dialog over the settings", "main settings")]
    public void Escape_goes_back_one_step(string screen, string expected)
    {
        // The coins decide what the same clicks open: 5000 lead to the buy confirmation, 0 to the
        // message about too few coins.
        using var m = new MenuFixture(p => p.SetInt(ProgressKeys.EarnedCoins, screen == "buy confirmation" ? 5000 : 0), answered: true);
        m.ToMainMenu();
        // "main menu" has no case: Escape is pressed there directly and must leave the main screen
        // up.
        switch (screen)
        {
            case "settings": m.Click("SettingsButton"); break;
            case "store": m.Click("StoreButton"); break;
            case "store's confirmation": m.Click("StoreButton"); m.Click("WatchVideoButton"); break;
            case "level map": m.Click("PlayButton"); break;
            case "garage": m.ToGarage(); break;
            case "buy confirmation": m.ToGarage(); m.Click("NextBoatButton"); m.Click("BuyButton2"); break;
            case "not enough coins": m.ToGarage(); m.Click("NextBoatButton"); m.Click("BuyButton2"); break;
            case "consent dialog over the settings": m.Click("SettingsButton"); m.Step(0.5f); m.Click("PrivacyChoicesButton"); break;
        }
        // Panels get 1.6 s to settle before the key and again after it, so the list below does not
        // catch one halfway.
        m.Step(1.6f);
        Key(m.Engine, Platform.Key.Escape);
        m.Step(1.6f);

        // The order of these checks fixes the order of words in the expected string.
        var shown = new List<string> { m.Menu.ShownPanel };
        if (m.Menu.SettingsPanel.IsOpen && m.Menu.SettingsPanel.SceneObject.ActiveSelf) shown.Add("settings");
        if (m.Menu.StorePanel is { IsOpen: true } s && s.SceneObject.ActiveSelf) shown.Add("store");
        if (m.Engine.Find("RewardVideoPopup") != null) shown.Add("confirmation");
        if (m.Engine.Find("BuyConfirm") != null) shown.Add("buy confirmation");
        if (m.Menu.NotEnoughCoins.ActiveSelf) shown.Add("not enough coins");
        if (m.Engine.Find("ConsentDialog") != null) shown.Add("consent");
        Assert.Equal(expected, string.Join(" ", shown));
        // Nothing was bought on the way back.
        Assert.Equal(1, m.Prefs.GetInt(ProgressKeys.JetSki(2), 1));
        // Leaving the dialog with Escape must not count as an answer, so the consent flag stays 0.
        if (screen == "consent dialog over the settings") Assert.Equal(0, m.Prefs.GetInt(ProgressKeys.SetConsent, 0));
    }

    [Fact]
    public void Race_keys_place_no_focus_and_the_pause_panel_is_worked_with_the_keys()
    {
        using var r = new RaceFixture(level: 4, jetSki: 1);
        r.StartRace();
        foreach (var k in new[] { Platform.Key.W, Platform.Key.S, Platform.Key.A, Platform.Key.D, Platform.Key.Tab, Platform.Key.Enter })
            Key(r.Engine, k);
        Assert.Null(r.Engine.UI.Focused);
        Assert.False(r.Ui.IsPaused);
        Assert.Equal(RacePhase.Racing, r.Gc.Phase);

        Key(r.Engine, Platform.Key.Escape);
        Assert.True(r.Ui.IsPaused);
        Key(r.Engine, Platform.Key.S);                  // places the focus on the panel's first button
        Assert.Equal("ResumeButton", r.Engine.UI.Focused?.SceneObject.Name);
        Key(r.Engine, Platform.Key.S);
        Assert.Equal("RestartButton", r.Engine.UI.Focused?.SceneObject.Name);
        // W moves the focus back from Restart to Resume, so Enter resumes the race; a focus that
        // had not moved would restart it.
        Key(r.Engine, Platform.Key.W);
        Key(r.Engine, Platform.Key.Enter);
        Assert.False(r.Ui.IsPaused);
        Assert.Equal(1f, r.Engine.Time.TimeScale);
    }
}

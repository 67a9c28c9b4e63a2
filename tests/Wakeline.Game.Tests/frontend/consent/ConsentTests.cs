/*
 * Answers the consent dialog of the menu scene and checks what is stored, what reaches the ads and
 * Firebase fakes, and whether the game clock runs, at once and at the next scene start. The
 * fixture has already loaded the scene and run one frame when a test body begins, so the recording
 * lists hold that start's calls until they are cleared. The last test builds its engine by hand,
 * without the recording fakes. All of them sit in the "Menu" collection because the menu reads a
 * static flag.
 */
using Wakeline.Platform;
using Wakeline.Sdks;

namespace Wakeline.Game.Tests.Frontend.Consent;

[Collection("Menu")]
public sealed class ConsentTests
{
    /// <summary>
    /// The policy row differs from the others: the dialog stays and time stands still, yet 1 and 0
    /// are stored, so the next start skips the dialog and passes False to the ads.
    /// </summary>
    [Theory]
    // control,               showConsent, setConsent, dialog stays, time scale, ads calls of the answer,             Firebase event,                             dialog at the next start
    [InlineData("ConsentYes", 1, 1, false, 1f, "AllAdsInit(True) InitializeFacade(True)", "UserConsent YesClicked=ConsentScript", false)]
    [InlineData("ConsentNo", 1, 0, false, 1f, "AllAdsInit(False) InitializeFacade(False)", "UserConsent NoClicked=ConsentScript", false)]
    [InlineData("ConsentDecline", 0, 0, false, 1f, "AllAdsInit(False) InitializeFacade(False)", null, true)]
    [InlineData("PrivacyPolicyButton", 1, 0, true, 0f, "", null, false)]
    public void Answers(string control, int show, int set, bool dialogStays, float timeScale, string adsCalls, string? firebase, bool askedAgain)
    {
        using var f = new MenuFixture();
        f.Fakes.Ads.Clear();
        f.Fakes.Firebase.Clear();

        f.Click(control);
        Assert.Equal(show, f.Prefs.GetInt(ProgressKeys.ShowConsent));
        Assert.Equal(set, f.Prefs.GetInt(ProgressKeys.SetConsent));
        Assert.Equal(dialogStays, f.Active("ConsentDialog"));
        Assert.Equal(timeScale, f.Engine.Time.TimeScale);
        Assert.Equal(adsCalls, string.Join(" ", f.Fakes.Ads));
        Assert.Equal(firebase == null ? Array.Empty<string>() : new[] { firebase }, f.Fakes.Firebase);
        if (control == "PrivacyPolicyButton")
            Assert.Equal(new[] { GameLinks.DefaultPrivacy }, f.Engine.Device.OpenedUrls);

        // The next start of the menu scene: the dialog again only after Decline; otherwise the stored answer goes to the ads.
        f.Fakes.Ads.Clear();
        // The same engine is kept, so the stored answer survives the reload; the frame after it
        // lets the new scene start.
        f.Engine.Scenes.LoadNow(WakelineGame.MenuScene);
        f.Engine.RunFrame(MenuFixture.Dt);
        Assert.Equal(askedAgain, f.Active("ConsentDialog"));
        Assert.Equal(askedAgain ? 0f : 1f, f.Engine.Time.TimeScale);
        string consent = set == 1 ? "True" : "False";
        Assert.Equal(askedAgain ? "MenuSceneCreated" : $"MenuSceneCreated AllAdsInit({consent}) InitializeFacade({consent})", string.Join(" ", f.Fakes.Ads));
    }

    [Fact]
    public void Coming_from_other_scene_skips_the_ads_start_once_and_is_cleared()
    {
        using var f = new MenuFixture(p => p.SetInt(ProgressKeys.ComingFromOtherScene, 1), answered: true);
        Assert.Equal(new[] { "MenuSceneCreated" }, f.Fakes.Ads);
        Assert.False(f.Active("ConsentDialog"));
        // The default of 1 makes a missing key fail, so the flag must really be stored as 0.
        Assert.Equal(0, f.Prefs.GetInt(ProgressKeys.ComingFromOtherScene, 1));
        Assert.Equal(1f, f.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_menu_runs_without_any_ad_or_analytics_service()
    {
        // No fixture resets this flag here; left true, it would open the level map without the
        // splash.
        MainMenuController.isLS = false;
        using var e = new Engine(new EngineOptions { DataDir = null, LogToConsole = false });
        SdkStandIns.Install(e);
        WakelineGame.Setup(e, AssetPaths.Find());
        e.Scenes.LoadNow(WakelineGame.MenuScene);
        e.RunFrame(MenuFixture.Dt);
        Assert.True(e.UI.ClickByName("ConsentYes"));
        // 480 frames make 8 s, enough for the splash of about 6 s and the entry of the menu
        // buttons.
        for (int i = 0; i < 60 * 8; i++) e.RunFrame(MenuFixture.Dt);
        Assert.True(e.UI.ClickByName("PlayButton"));
        Assert.DoesNotContain(e.Log.Recent(), l => l.Contains("threw") || l.Contains("failed"));
    }
}

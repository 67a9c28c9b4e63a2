/*
 * Plays ads from request to close and checks what they leave behind: the counters that reach the
 * server after a waterfall, and the level that a watched video unlocks. Networks are told not to
 * fill through the SDK profile, set in the fixture's setup hook before the menu scene loads. The
 * store tests share ToMainMenu and Click to reach the panel. The test without a video uses an
 * unreachable server address, so it also runs without a fetched configuration.
 */
using Wakeline.Mediation;
using Wakeline.MediationServer.Hosting;
using Wakeline.Sdks;
using Wakeline.Sdks.Analytics;

namespace Wakeline.Game.Tests.Frontend.Ads;

/// <summary>Real adapters on the SDK stand-ins, mediated by the reference server's configuration:
/// the priority waterfall with its statistics, and the store panel's rewarded videos.</summary>
[Collection("Menu")]
public sealed class WaterfallAndRewardTests : IAsyncLifetime
{
    private const string Package = "com.wakeline.jetski";
    private RunningMediationServer _server = null!;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test gets a server of its
    /// own and the exact counts below are not mixed with another test's.
    /// </summary>
    public async Task InitializeAsync()
    {
        _server = await MediationServerHost.StartInProcessAsync();
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task A_priority_waterfall_whose_first_network_does_not_fill_shows_the_second()
    {
        using var fx = new GameAdsFixture(_server.BaseUrl,
            setup: e => SdkRuntime.Of(e).Profile.Set("admob.interstitial", "{\"fill\": false}"));
        fx.WaitReady();
        Assert.IsType<PriorityMediationManager>(fx.Ads.mediationManager);
        fx.Step(1f);                                          // every interstitial has answered its first load
        // AdMob, code 0, comes first and is set not to fill, so the showing has to fall through to
        // Audience Network, code 33.
        Assert.Equal(new[] { 0, 33 }, fx.Interstitials(1));

        fx.Ads.ShowInterstitial(1);
        fx.Step(0.1f);
        var overlay = SdkRuntime.Of(fx.Engine).Overlays.Fullscreen!;
        Assert.Equal("Audience Network", overlay.Request.Network);
        fx.WaitUploads();                                     // the covering ad paused the game
        overlay.Close();
        fx.Step(0.1f);
        // The second pause sends what the first upload did not carry. The first must have ended by
        // then, and this one must end before the server's totals are read.
        fx.Engine.SetApplicationPaused(true);
        fx.WaitUploads();

        var stats = (await _server.GetEventStatsAsync(Package)).Where(s => s.Place == (int)PlaceholderName.SelectionScene)
            .OrderBy(s => s.Network).ThenBy(s => s.FailOver)
            .Select(s => $"{s.Network} FO{s.FailOver} req {s.Requests} imp {s.Impressions}");
        // Each network made one ordinary request, filed under FO0. The impression of 33 is filed
        // under FO1 because it took over from the network ahead of it, so that network has two
        // rows.
        Assert.Equal(new[] { "0 FO0 req 1 imp 0", "33 FO0 req 1 imp 0", "33 FO1 req 0 imp 1" }, stats);
        // The local counter is back at zero because an upload subtracts what it sent.
        Assert.Equal(0, fx.Prefs.GetInt("Imp_AdNetworkType_33_SceneType_2_SS_1_FO_1"));
    }

    /// <summary>
    /// The two sources take different routes to the same reward: Unity Ads asks through a popup
    /// first, while the AdMob button starts its video directly.
    /// </summary>
    [Theory]
    [InlineData("unity")]
    [InlineData("admob")]
    public void A_rewarded_video_watched_in_the_store_opens_the_next_level(string source)
    {
        using var fx = new GameAdsFixture(_server.BaseUrl, setup: e => e.Prefs.SetInt(ProgressKeys.LevelsUnlocked, 3));
        fx.WaitReady();
        ToMainMenu(fx);
        Click(fx, "StoreButton");
        fx.Step(0.6f);
        if (source == "unity")
        {
            Click(fx, "WatchVideoButton");
            fx.Step(0.1f);
            Click(fx, "PopupWatchButton");
            // No frame runs between the click and this check, so the popup has to close within the
            // click itself.
            Assert.False(fx.Engine.FindIncludingInactive("RewardVideoPopup")!.ActiveSelf);
        }
        else Click(fx, "AdMobVideoButton");
        fx.Step(0.1f);
        var overlay = SdkRuntime.Of(fx.Engine).Overlays.Fullscreen!;
        Assert.Equal(source == "unity" ? "Unity Ads" : "AdMob", overlay.Request.Network);
        fx.Step(5.5f);                                        // the video runs its countdown
        overlay.Close();
        fx.Step(0.2f);

        // The stored progress goes from 3 to 4, and the running menu must hold the new value too,
        // without a reload of the scene.
        Assert.Equal(4, fx.Prefs.GetInt(ProgressKeys.LevelsUnlocked));
        var menu = fx.Engine.FindObjectsOfType<MainMenuController>(includeInactive: true).Single();
        Assert.Equal(4, menu.LevelsUnlocked);
        Assert.Contains(AnalyticsLog.Of(fx.Engine).Events, ev => ev.Service == "engine" && ev.Name == "RewardedVideo_Success Level 4");
    }

    [Fact]
    public void Without_a_video_the_store_says_so_for_a_second_and_pays_nothing()
    {
        // With no fill for the Unity rewarded video, the popup's watch button has nothing to show.
        using var fx = new GameAdsFixture("http://127.0.0.1:1/admin",
            setup: e => SdkRuntime.Of(e).Profile.Set("unityads.rewarded", "{\"fill\": false}"));
        ToMainMenu(fx);
        Click(fx, "StoreButton");
        fx.Step(0.6f);
        Click(fx, "WatchVideoButton");
        fx.Step(0.1f);
        Click(fx, "PopupWatchButton");
        var message = fx.Engine.FindIncludingInactive("VideoNotAvailable")!;
        Assert.True(message.ActiveSelf);
        // The message stays for one second, so 1.1 s steps just past its end.
        fx.Step(1.1f);
        Assert.False(message.ActiveSelf);
        Assert.Null(SdkRuntime.Of(fx.Engine).Overlays.Fullscreen is { IsClosed: false } ? "shown" : null);
        // The default of 1 covers a key that was never written, so the check holds for untouched
        // progress as well as for a stored 1.
        Assert.Equal(1, fx.Prefs.GetInt(ProgressKeys.LevelsUnlocked, 1));
    }

    /// <summary>Past the splash to the main menu, closing the interstitial the menu asks for at its start.</summary>
    private static void ToMainMenu(GameAdsFixture fx)
    {
        fx.Step(loading.SplashSeconds + loading.FadeSeconds + 1f);
        // Closing is conditional because the menu's ad may not have opened. An ad left open would
        // be taken for the one a test asks for later.
        if (SdkRuntime.Of(fx.Engine).Overlays.Fullscreen is { IsClosed: false } menuAd) menuAd.Close();
        fx.Step(0.2f);
    }

    /// <summary>
    /// A missing or inactive control fails here under its own name, and not later as a puzzling
    /// missing ad.
    /// </summary>
    private static void Click(GameAdsFixture fx, string name) => Assert.True(fx.Engine.UI.ClickByName(name), "no active control " + name);
}

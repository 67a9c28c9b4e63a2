/*
 * Drives the sample ad screen through its buttons and judges the outcome by the overlay, the log,
 * the stored progress and the analytics events. The tests that need the screen get it from Open,
 * which starts the game with the setting on and walks to it. The mail test needs no engine and
 * only compares a finished link.
 */
using Wakeline.Sdks;
using Wakeline.Sdks.Analytics;

namespace Wakeline.Game.Tests.Frontend.Ads;

/// <summary>The developer's sample ad screens (game.sampleAds), without a mediation server.</summary>
[Collection("Menu")]
public sealed class SampleAdsTests
{
    /// <summary>
    /// Returns with the sample screen open; the caller must dispose the fixture. The caller's setup
    /// runs before the menu scene loads, so the configuration and progress it sets are in place
    /// when the menu is built.
    /// </summary>
    private static GameAdsFixture Open(Action<Wakeline.Platform.Engine>? setup = null)
    {
        var fx = new GameAdsFixture("http://127.0.0.1:1/admin", setup: e =>
        {
            e.Config.Set(ConfigKeys.SampleAds, true);
            setup?.Invoke(e);
        });
        fx.WaitReady();
        fx.Step(loading.SplashSeconds + loading.FadeSeconds + 1f);
        // The menu may have opened an interstitial of its own by now. Left open, it would be the
        // overlay that the tests go on to inspect.
        if (SdkRuntime.Of(fx.Engine).Overlays.Fullscreen is { IsClosed: false } menuAd) menuAd.Close();
        fx.Step(0.2f);
        Assert.True(fx.Engine.UI.ClickByName("SampleAdsButton"));
        fx.Step(0.1f);
        return fx;
    }

    [Fact]
    public void The_main_menu_button_asks_for_nothing_and_the_gameplay_button_shows_an_ad()
    {
        using var fx = Open();
        Assert.True(fx.Engine.UI.ClickByName("SampleMainMenuAd"));
        fx.Step(0.2f);
        Assert.True(fx.Logged("Interestitial Cannot be Shown on MainMenu."));
        // The pattern turns a closed overlay into null, so only an ad that is still open fails the
        // check.
        Assert.Null(SdkRuntime.Of(fx.Engine).Overlays.Fullscreen is { IsClosed: false } v ? v : null);

        Assert.True(fx.Engine.UI.ClickByName("SampleGamePlayAd"));
        fx.Step(0.2f);
        Assert.NotNull(SdkRuntime.Of(fx.Engine).Overlays.Fullscreen);
    }

    /// <summary>
    /// The id "x" counts as no id: the panel is switched off again, its advertiser text stays empty
    /// and the log reports a null id.
    /// </summary>
    [Theory]
    [InlineData("wkl-dev-fan-native", true, "Wakeline Test Advertiser")]
    [InlineData("x", false, "")]
    public void The_native_panel_loads_with_a_placement_and_closes_without(string placement, bool stays, string advertiser)
    {
        using var fx = Open(e => e.Config.Set("ads.ids.gp.FacebookNativeId", placement));
        Assert.True(fx.Engine.UI.ClickByName("SampleNativeAd"));
        fx.Step(1f);

        // The panel is inactive in the second case, so a search of active objects alone would miss
        // it.
        var panel = fx.Engine.FindIncludingInactive("FacebookNativePanel")!;
        Assert.Equal(stays, panel.ActiveSelf);
        Assert.Equal(advertiser, panel.GetComponent<NativeAdTest>()!.advertiserName!.Text);
        if (!stays) Assert.True(fx.Logged("Facebook Native:: ID is Null for FacebookNative, Cannot Show Any Ad."));
        else
        {
            Assert.Equal("Sponsored Ad", panel.GetComponent<NativeAdTest>()!.sponsored!.Text);
            Assert.True(fx.Engine.UI.ClickByName("NativeCloseButton"));
            // Closing also clears the loaded texts, so the old advertiser does not linger in the
            // panel.
            Assert.Equal("", panel.GetComponent<NativeAdTest>()!.advertiserName!.Text);
        }
    }

    [Fact]
    public void The_sample_screens_rewarded_video_grants_nothing()
    {
        // Starting from a stored 3 makes a wrongly granted level visible as a 4.
        using var fx = Open(e => e.Prefs.SetInt(ProgressKeys.LevelsUnlocked, 3));
        Assert.True(fx.RunUntil(() => fx.Ads.IsRewardedVideoAvailable(AdSceneIndex.RewardedVideo)), "no rewarded video loaded");
        Assert.True(fx.Engine.UI.ClickByName("SampleRewardedVideo"));
        fx.Step(0.1f);
        var overlay = SdkRuntime.Of(fx.Engine).Overlays.Fullscreen!;
        Assert.False(overlay.IsClosed);
        fx.Step(5.5f);                                        // past the video's countdown
        // The video is closed only after its countdown, so the test shows that even a fully
        // watched one pays nothing here.
        overlay.Close();
        fx.Step(0.2f);

        Assert.True(fx.Logged("Rewarded Video Ad Shown...User shall be reawarded Here."));
        Assert.Equal(3, fx.Prefs.GetInt(ProgressKeys.LevelsUnlocked));
        Assert.DoesNotContain(AnalyticsLog.Of(fx.Engine).Events, ev => ev.Name.StartsWith("RewardedVideo_Success", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both forms of the support setting must give the same link, so a mailto prefix that is
    /// already there is not doubled. In the subject and body a space becomes %20 and a colon %3A.
    /// </summary>
    [Theory]
    [InlineData("support@wakeline.invalid")]
    [InlineData("mailto:support@wakeline.invalid")]
    public void The_feedback_mail_escapes_its_subject_and_body(string support)
    {
        Assert.Equal("mailto:support@wakeline.invalid?subject=Issues%20With%3A%20Wakeline%20Platform%3A%20Android&body=Please%20Type%20Your%20Feedback%20Below",
            VonariOrvUtills.FeedbackMailto(support, "Wakeline", "Android"));
    }
}

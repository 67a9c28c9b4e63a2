/*
 * Runs the simulated AdMob interstitial, rewarded video, banner and native ad loader inside
 * SdkTestHost and compares the events they raise with expected sequences. A JSON profile given to
 * the host decides whether a load is filled, fails, is clicked or throws. Handlers made by Rec
 * append event names to h.Events in the order they arrive, so a missing, extra or misplaced event
 * fails the comparison. A load is answered after half a second of real time, which is why the
 * tests step 0.6 s before they show an ad and run a few frames for what follows.
 */
using System.Numerics;
using Wakeline.Platform;
using Wakeline.Sdks.AdMob;

namespace Wakeline.Sdks.Tests.AdMob;

public class AdMobTests
{
    private static AdMobAdRequest Request() => new AdMobAdRequest { TagForChildDirectedTreatment = false }.AddExtra("npa", "1");

    /// <summary>
    /// Attaches the handlers before the caller loads, so that no event is missed. An event with a
    /// value is recorded with it, as in "failed(No fill)", and the expected arrays depend on these
    /// exact names.
    /// </summary>
    private static AdMobInterstitial Interstitial(SdkTestHost h, string unit = "unit-1")
    {
        var ad = new AdMobInterstitial(h.Engine, unit);
        ad.Loaded += h.Rec("loaded");
        ad.FailedToLoad += h.Rec<string>("failed");
        ad.Opening += h.Rec("opening");
        ad.Closing += h.Rec("closing");
        ad.Closed += h.Rec("closed");
        ad.LeavingApplication += h.Rec("leaving");
        return ad;
    }

    /// <summary>
    /// Each row gives a profile, whether LoadAd is called, and the events in order. A rule under
    /// "admob" reaches the interstitial just as one under "admob.interstitial" does. With showFails
    /// the ad loads, but Show raises no event and does not pause the game; without a load, Show
    /// does nothing either.
    /// </summary>
    public static TheoryData<string, bool, string[]> InterstitialCases => new()
    {
        { """{}""", true, new[] { "loaded", "app paused", "opening", "app resumed", "closing", "closed" } },
        { """{"rules":{"admob":{"fill":false}}}""", true, new[] { "failed(No fill)" } },
        { """{"rules":{"admob.interstitial":{"fill":false,"failureMessage":"Network Error"}}}""", true, new[] { "failed(Network Error)" } },
        { """{"rules":{"admob.interstitial":{"click":true,"clickAfter":0.2}}}""", true,
            new[] { "loaded", "app paused", "opening", "leaving", "app resumed", "closing", "closed" } },
        { """{"rules":{"admob.interstitial":{"showFails":true}}}""", true, new[] { "loaded" } },
        { """{}""", false, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(InterstitialCases))]
    public void Interstitial_event_sequence_per_outcome(string profile, bool load, string[] expected)
    {
        using var h = new SdkTestHost(profile);
        // Writes the pauses into the same list as the ad events, so their order against "opening"
        // and "closing" is checked too.
        h.Engine.CreateObject("pause").AddComponent<PauseRecorder>(p => p.Into = h.Events);
        var ad = Interstitial(h);
        if (load) ad.LoadAd(Request());
        h.Step(0.4);
        Assert.DoesNotContain("loaded", h.Events); // 0.5 s of real time has not passed yet
        h.Step(0.3);
        // Also called in the rows where the load failed or was never asked for, and must add no
        // event there.
        ad.Show();
        // Long enough for the simulated click, which is due 0.2 s after the ad opens.
        h.Step(0.5);
        // Rows in which no ad came up have no overlay to close.
        if (h.Overlay != null) h.CloseOverlay();
        h.Frames(2);
        Assert.Equal(expected, h.Events);
        Assert.Null(h.Overlay);
        Assert.False(h.Engine.IsPaused);
    }

    [Fact]
    public void Interstitial_overlay_names_network_and_format_and_sits_above_the_game()
    {
        using var h = new SdkTestHost();
        var ad = Interstitial(h);
        ad.LoadAd(Request());
        h.Step(0.6);
        Assert.True(ad.IsLoaded());
        ad.Show();
        Assert.Null(h.Overlay); // the overlay comes up on the next frame, not inside Show
        h.Frames(1);
        var root = h.Engine.Find(FullscreenAdView.ObjectName)!;
        Assert.Contains(root.GetComponentsInChildrenText(), t => t == "AdMob");
        Assert.Contains(root.GetComponentsInChildrenText(), t => t == "Interstitial");
        Assert.Same(h.Engine.Scenes.Persistent, root.Scene);
        // The sort order belongs to the canvas one level above the overlay's root object.
        Assert.Equal(AdOverlays.FullscreenSortOrder, root.Transform.Parent!.SceneObject.GetComponent<UICanvas>()!.SortOrder);
        Assert.NotNull(h.Engine.UI.FindButton(FullscreenAdView.CloseName));
        Assert.False(ad.IsLoaded()); // a shown ad is used up
    }

    [Fact]
    public void Destroyed_or_replaced_loads_deliver_nothing_afterwards()
    {
        using var h = new SdkTestHost();
        var first = Interstitial(h);
        first.LoadAd(Request());
        h.Step(0.2);
        // The load is still pending at 0.2 s. The handlers stay attached, so the empty event list
        // at the end proves that nothing was delivered late.
        first.Destroy();
        first.Show();
        var second = new AdMobInterstitial(h.Engine, "unit-2");
        int loaded = 0;
        second.Loaded += () => loaded++;
        second.LoadAd(Request());
        h.Step(0.2);
        second.LoadAd(Request()); // replaces the pending load
        // Long enough for both loads of the second ad to be answered, so a count of one shows that
        // the replaced load was dropped.
        h.Step(1.0);
        Assert.Empty(h.Events);
        Assert.Equal(1, loaded);
    }

    [Fact]
    public void Destroying_a_showing_interstitial_takes_the_overlay_away_silently()
    {
        using var h = new SdkTestHost();
        var ad = Interstitial(h);
        ad.LoadAd(Request());
        h.Step(0.6);
        ad.Show();
        h.Frames(1);
        ad.Destroy();
        h.Frames(2);
        Assert.Null(h.Engine.Find(FullscreenAdView.ObjectName));
        Assert.False(h.Engine.IsPaused);
        // "closing" and "closed" are recorded too, so their absence shows that Destroy does not
        // take the normal closing path.
        Assert.Equal(new[] { "loaded", "opening" }, h.Events);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("unit", true)]
    public void Bad_input_fails_through_the_failure_event(string unit, bool nullRequest)
    {
        using var h = new SdkTestHost();
        var ad = Interstitial(h, unit);
        ad.LoadAd(nullRequest ? null! : Request());
        // The failure is not raised inside LoadAd but in a later frame, so a caller can attach its
        // handler after the call and still hear of it.
        Assert.Empty(h.Events);
        h.Frames(2);
        Assert.Equal(new[] { "failed(Invalid request)" }, h.Events);
    }

    [Fact]
    public void Rewarded_video_counts_down_in_real_time_and_rewards_before_closing()
    {
        using var h = new SdkTestHost();
        var rv = AdMobRewardedVideoAd.GetInstance(h.Engine);
        Assert.Same(rv, AdMobSdk.Of(h.Engine).RewardedVideo);
        rv.Loaded += h.Rec("loaded");
        rv.Opening += h.Rec("opening");
        rv.Started += h.Rec("started");
        rv.Rewarded += r => h.Events.Add("rewarded");
        rv.Closed += h.Rec("closed");
        rv.LoadAd(Request(), "rv-unit");
        h.Step(0.6);
        h.Engine.Time.TimeScale = 0f; // the game stands still behind the ad
        rv.Show();
        // The two steps bracket the countdown: no reward after 4.5 s, but one by 5.1 s. With
        // TimeScale at 0, game time could not have brought it there.
        h.Step(4.5);
        Assert.DoesNotContain("rewarded", h.Events);
        h.Step(0.6);
        Assert.Contains("rewarded", h.Events);
        h.CloseOverlay();
        h.Frames(1);
        Assert.Equal(new[] { "loaded", "opening", "started", "rewarded", "closed" }, h.Events);
    }

    [Fact]
    public void Rewarded_video_closed_early_grants_nothing_and_show_without_load_is_silent()
    {
        using var h = new SdkTestHost();
        var rv = AdMobSdk.Of(h.Engine).RewardedVideo;
        rv.Rewarded += r => h.Events.Add("rewarded");
        rv.Closed += h.Rec("closed");
        rv.Opening += h.Rec("opening");
        rv.Show();
        h.Frames(3);
        Assert.Empty(h.Events);
        rv.LoadAd(Request(), "rv-unit");
        h.Step(0.6);
        rv.Show();
        h.Step(1.0);
        h.CloseOverlay();
        // Runs past the countdown, so a reward still pending after the early close would turn up
        // in the list.
        h.Step(6);
        // "loaded" is missing because this test attaches no handler for it, not because the load
        // failed.
        Assert.Equal(new[] { "opening", "closed" }, h.Events);
    }

    [Fact]
    public void Autoclose_closes_full_window_ads_by_themselves()
    {
        // Six seconds lies beyond the rewarded video's countdown, so the reward arrives before the
        // ad closes itself. A value below the countdown would close it unrewarded.
        using var h = new SdkTestHost("""{"autoCloseSeconds": 6}""");
        var rv = AdMobSdk.Of(h.Engine).RewardedVideo;
        rv.Rewarded += r => h.Events.Add("rewarded");
        rv.Closed += h.Rec("closed");
        rv.LoadAd(Request(), "rv-unit");
        h.Step(0.6);
        rv.Show();
        h.Step(6.5);
        Assert.Equal(new[] { "rewarded", "closed" }, h.Events);
        Assert.Null(h.Overlay);
    }

    [Fact]
    public void Failing_start_is_simulated_by_the_profile()
    {
        using var h = new SdkTestHost("""{"rules":{"admob.start":{"startThrows":true}}}""");
        var sdk = AdMobSdk.Of(h.Engine);
        Assert.Throws<InvalidOperationException>(() => sdk.Initialize("app"));
        Assert.False(sdk.IsInitialized);
        // The profile belongs to a host, so the start that succeeds needs a second one. An empty
        // app id is accepted there.
        using var ok = new SdkTestHost();
        AdMobSdk.Of(ok.Engine).Initialize("");
        Assert.True(AdMobSdk.Of(ok.Engine).IsInitialized);
    }

    /// <summary>
    /// The edges follow from the window size: BottomRight gives 1024 - 300 = 724 and 576 - 250 =
    /// 326, and Center gives (1024 - 728) / 2 = 148 and (576 - 90) / 2 = 243. The smart banner
    /// takes the full width and is 50 high.
    /// </summary>
    public static TheoryData<string, AdMobAdPosition, float, float, float, float> BannerCases => new()
    {
        // size, position → expected window rectangle (x, y, w, h) on a 1024 × 576 window
        { "SmartBanner", AdMobAdPosition.Bottom, 0, 526, 1024, 50 },
        { "MediumRectangle", AdMobAdPosition.BottomRight, 724, 326, 300, 250 },
        { "Banner", AdMobAdPosition.Top, 352, 0, 320, 50 },
        { "Leaderboard", AdMobAdPosition.Center, 148, 243, 728, 90 },
    };

    [Theory]
    [MemberData(nameof(BannerCases))]
    public void Banner_is_drawn_at_its_size_and_position(string size, AdMobAdPosition pos, float x, float y, float w, float hgt)
    {
        using var h = new SdkTestHost();
        // Names without an arm of their own become Banner, so a new size in BannerCases needs an
        // arm here too.
        var sz = size switch
        {
            "SmartBanner" => AdMobAdSize.SmartBanner,
            "MediumRectangle" => AdMobAdSize.MediumRectangle,
            "Leaderboard" => AdMobAdSize.Leaderboard,
            _ => AdMobAdSize.Banner,
        };
        var banner = new AdMobBannerView(h.Engine, "b", sz, pos);
        banner.LoadAd(new AdMobAdRequest());
        h.Step(0.6);
        Assert.True(banner.IsVisible);
        var (rect, _) = h.Engine.UI.Layout(banner.View!.GetComponent<UIRect>()!);
        Assert.Equal(new Vector4(x, y, w, hgt), rect);
    }

    [Fact]
    public void Banner_hidden_in_its_loaded_handler_stays_hidden_until_shown_and_click_reports_leaving()
    {
        using var h = new SdkTestHost();
        var banner = new AdMobBannerView(h.Engine, "b", AdMobAdSize.SmartBanner, AdMobAdPosition.Bottom);
        // Hiding inside the handler has to win over both the Show made before the load and the
        // banner's own appearance on loading.
        banner.Loaded += () => { h.Events.Add("loaded"); banner.Hide(); };
        banner.Opening += h.Rec("opening");
        banner.LeavingApplication += h.Rec("leaving");
        banner.Closed += h.Rec("closed");
        banner.Show();
        banner.LoadAd(new AdMobAdRequest());
        h.Step(0.6);
        Assert.False(banner.IsVisible);
        // The ad is already loaded, so it becomes visible at once, with no frame in between.
        banner.Show();
        Assert.True(banner.IsVisible);
        Assert.True(h.Engine.UI.ClickByName(banner.View!.SceneObject.Name));
        h.Frames(2);
        Assert.Equal(new[] { "loaded", "opening", "leaving", "closed" }, h.Events);
        banner.Destroy();
        Assert.Empty(h.Runtime.Overlays.Banners);
    }

    [Fact]
    public void Banner_destroyed_before_load_never_appears()
    {
        using var h = new SdkTestHost();
        // The cast value 9 is not kept: Position reads back as Top.
        var banner = new AdMobBannerView(h.Engine, "b", AdMobAdSize.Banner, (AdMobAdPosition)9);
        Assert.Equal(AdMobAdPosition.Top, banner.Position);
        banner.Loaded += h.Rec("loaded");
        banner.LoadAd(new AdMobAdRequest());
        // Destroyed while the load is pending; the second that follows is enough for a late answer
        // to show up.
        banner.Destroy();
        h.Step(1);
        Assert.Empty(h.Events);
        Assert.Empty(h.Runtime.Overlays.Banners);
    }

    [Fact]
    public void Ad_loader_delivers_custom_template_ads_with_image_textures()
    {
        using var h = new SdkTestHost();
        AdMobCustomTemplateAd? got = null;
        var loader = new AdMobAdLoader(h.Engine, "native-unit", "10085730");
        loader.CustomTemplateAdLoaded += a => got = a;
        loader.LoadAd(new AdMobAdRequest());
        h.Step(0.6);
        Assert.NotNull(got);
        Assert.Equal("10085730", got!.TemplateId);
        Assert.NotNull(got.GetTexture2D("Image1"));
        // The two image names must give different textures, while an unknown name gives null and
        // does not throw.
        Assert.NotEqual(got.GetTexture2D("Image1"), got.GetTexture2D("Image2"));
        Assert.Null(got.GetTexture2D("Nope"));

        // A second host carries the failing profile, and the rule's failureMessage must reach the
        // handler unchanged.
        using var h2 = new SdkTestHost("""{"rules":{"admob.native":{"fill":false,"failureMessage":"No ad config."}}}""");
        var failing = new AdMobAdLoader(h2.Engine, "native-unit", "10085730");
        failing.FailedToLoad += h2.Rec<string>("failed");
        failing.LoadAd(new AdMobAdRequest());
        h2.Step(0.6);
        Assert.Equal(new[] { "failed(No ad config.)" }, h2.Events);
    }
}

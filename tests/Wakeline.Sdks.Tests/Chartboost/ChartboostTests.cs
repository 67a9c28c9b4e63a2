using Wakeline.Sdks.Chartboost;

namespace Wakeline.Sdks.Tests.Chartboost;

public class ChartboostTests
{
    /// <summary>
    /// Handlers are attached before CreateWithAppId so that the init event is caught. The step at
    /// the end lets that answer arrive, so each caller begins with init(True) already in Events.
    /// </summary>
    private static ChartboostSdk Started(SdkTestHost h)
    {
        var cb = ChartboostSdk.Of(h.Engine);
        cb.DidInitialize += h.Rec<bool>("init");
        cb.DidCacheInterstitial += h.Rec<string>("cached");
        cb.DidFailToLoadInterstitial += (l, e) => h.Events.Add($"failed({e})");
        cb.DidDisplayInterstitial += h.Rec<string>("displayed");
        cb.DidClickInterstitial += h.Rec<string>("clicked");
        cb.DidCloseInterstitial += h.Rec<string>("closed");
        cb.DidDismissInterstitial += h.Rec<string>("dismissed");
        cb.DidCacheRewardedVideo += h.Rec<string>("rv-cached");
        cb.DidDisplayRewardedVideo += h.Rec<string>("rv-displayed");
        cb.DidCompleteRewardedVideo += (l, r) => h.Events.Add($"rv-completed({r})");
        cb.DidCloseRewardedVideo += h.Rec<string>("rv-closed");
        cb.DidDismissRewardedVideo += h.Rec<string>("rv-dismissed");
        cb.DidFailToLoadRewardedVideo += (l, e) => h.Events.Add($"rv-failed({e})");
        cb.CreateWithAppId("app", "sig");
        // With automatic caching off, cached events come from the explicit cache calls in the
        // tests, which keeps the expected lists exact.
        cb.SetAutoCacheAds(false);
        h.Step(0.6);
        return cb;
    }

    /// <summary>
    /// Each row holds a profile, how the ad ends and the expected events. A click dismisses the ad
    /// without a closed event, so that row needs no close. Without fill there are two failures: the
    /// cache request reports the profile's message, then the show reports that nothing is cached.
    /// </summary>
    public static TheoryData<string, string, string[]> Cases => new()
    {
        { "{}", "close", new[] { "init(True)", "cached(Default)", "displayed(Default)", "closed(Default)", "dismissed(Default)" } },
        { """{"rules":{"chartboost.interstitial":{"click":true,"clickAfter":0.1}}}""", "none",
            new[] { "init(True)", "cached(Default)", "displayed(Default)", "clicked(Default)", "dismissed(Default)" } },
        { """{"rules":{"chartboost.interstitial":{"fill":false,"failureMessage":"No ad found"}}}""", "none", new[] { "init(True)", "failed(No ad found)", "failed(No ad cached)" } },
        { """{"rules":{"chartboost.interstitial":{"showFails":true}}}""", "none", new[] { "init(True)", "cached(Default)", "failed(Internal error)" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Interstitial_event_sequence_per_outcome(string profile, string end, string[] expected)
    {
        using var h = new SdkTestHost(profile);
        var cb = Started(h);
        cb.CacheInterstitial(ChartboostSdk.DefaultLocation);
        h.Step(0.6);
        cb.ShowInterstitial(ChartboostSdk.DefaultLocation);
        // Half a second is longer than the clickAfter of 0.1, so a click set by the profile has
        // happened before the overlay is closed.
        h.Step(0.5);
        if (end == "close") h.CloseOverlay();
        h.Frames(1);
        Assert.Equal(expected, h.Events);
    }

    [Fact]
    public void Rewarded_video_watched_completes_before_closing()
    {
        using var h = new SdkTestHost();
        var cb = Started(h);
        Assert.True(cb.IsInitialized());
        cb.CacheRewardedVideo(ChartboostSdk.DefaultLocation);
        h.Step(0.6);
        Assert.True(cb.HasRewardedVideo(ChartboostSdk.DefaultLocation));
        cb.ShowRewardedVideo(ChartboostSdk.DefaultLocation);
        // Watching for 5.2 seconds is long enough to earn the reward, so completion is recorded
        // before the overlay is closed.
        h.Step(5.2);
        h.CloseOverlay();
        Assert.Equal(new[] { "init(True)", "rv-cached(Default)", "rv-displayed(Default)", "rv-completed(1)", "rv-closed(Default)", "rv-dismissed(Default)" }, h.Events);
        // Showing used up the cached video, and with automatic caching off no other takes its
        // place.
        Assert.False(cb.HasRewardedVideo(ChartboostSdk.DefaultLocation));
    }

    [Fact]
    public void Caching_before_the_start_fails_and_a_failing_start_throws()
    {
        using var h = new SdkTestHost();
        var cb = ChartboostSdk.Of(h.Engine);
        // This is the one handler attached here, so the rewarded show below leaves no trace in
        // Events whatever it raises.
        cb.DidFailToLoadInterstitial += (l, e) => h.Events.Add($"failed({e})");
        cb.CacheInterstitial("");
        cb.ShowRewardedVideo("");
        h.Frames(2);
        Assert.Equal(new[] { "failed(Session not started)" }, h.Events);

        using var bad = new SdkTestHost("""{"rules":{"chartboost.start":{"startThrows":true}}}""");
        Assert.Throws<InvalidOperationException>(() => ChartboostSdk.Of(bad.Engine).CreateWithAppId("a", "b"));
        using var noIds = new SdkTestHost();
        var c2 = ChartboostSdk.Of(noIds.Engine);
        c2.DidInitialize += noIds.Rec<bool>("init");
        // Empty ids are refused through the init event with False, unlike the profile's failing
        // start, which throws from the call itself.
        c2.CreateWithAppId("", "");
        noIds.Step(0.6);
        Assert.Equal(new[] { "init(False)" }, noIds.Events);
    }
}

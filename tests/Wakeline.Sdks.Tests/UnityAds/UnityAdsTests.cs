using Wakeline.Sdks.UnityAds;

namespace Wakeline.Sdks.Tests.UnityAds;

public class UnityAdsTests
{
    /// <summary>
    /// Columns are profile, placement, seconds watched before closing, and expected result. Closing
    /// after 5.2 s counts as finished and after 1.0 s as skipped, for both placements; the failing
    /// rows need no watch time.
    /// </summary>
    public static TheoryData<string, string, double, UnityAdsShowResult> Cases => new()
    {
        { "{}", UnityAdsSdk.RewardedPlacement, 5.2, UnityAdsShowResult.Finished },
        { "{}", UnityAdsSdk.RewardedPlacement, 1.0, UnityAdsShowResult.Skipped },
        { "{}", UnityAdsSdk.DefaultPlacement, 1.0, UnityAdsShowResult.Skipped },
        { "{}", UnityAdsSdk.DefaultPlacement, 5.2, UnityAdsShowResult.Finished },
        { """{"rules":{"unityads.rewarded":{"showFails":true}}}""", UnityAdsSdk.RewardedPlacement, 0, UnityAdsShowResult.Failed },
        { """{"rules":{"unityads":{"fill":false}}}""", UnityAdsSdk.RewardedPlacement, 0, UnityAdsShowResult.Failed },
        { "{}", "no-such-placement", 0, UnityAdsShowResult.Failed },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Show_reports_one_result(string profile, string placement, double watch, UnityAdsShowResult expected)
    {
        using var h = new SdkTestHost(profile);
        var ua = UnityAdsSdk.Of(h.Engine);
        Assert.True(ua.IsSupported());
        ua.Initialize("game");
        Assert.True(ua.IsInitialized());
        // Outlasts the default load latency of half a second.
        h.Step(0.6);
        var results = new List<UnityAdsShowResult>();
        ua.Show(placement, new UnityAdsShowOptions { ResultCallback = results.Add });
        Assert.Empty(results);
        // Rows with a watch time of 0 still get 0.1 s, or 6 frames, before the overlay is looked
        // for.
        h.Step(Math.Max(watch, 0.1));
        if (h.Overlay != null) h.CloseOverlay();
        h.Frames(2);
        // Comparing the whole list also catches a second callback for the same show.
        Assert.Equal(new[] { expected }, results);
        Assert.False(h.Engine.IsPaused);
    }

    [Fact]
    public void Shown_placement_is_ready_again_after_it_reloads()
    {
        using var h = new SdkTestHost();
        var ua = UnityAdsSdk.Of(h.Engine);
        Assert.False(ua.IsReady(UnityAdsSdk.RewardedPlacement));
        ua.Initialize("game");
        h.Step(0.6);
        Assert.True(ua.IsReady());
        ua.Show();
        h.Step(0.2);
        h.CloseOverlay();
        // Showing uses up the loaded ad; readiness returns only when another load has finished
        // within the next 0.6 s.
        Assert.False(ua.IsReady());
        h.Step(0.6);
        Assert.True(ua.IsReady());
    }

    [Fact]
    public void Unsupported_device_initializes_nothing_and_fails_every_show()
    {
        using var h = new SdkTestHost("""{"rules":{"unityads.start":{"supported":false}}}""");
        var ua = UnityAdsSdk.Of(h.Engine);
        ua.Initialize("game");
        h.Step(1);
        Assert.False(ua.IsSupported());
        Assert.False(ua.IsInitialized());
        Assert.False(ua.IsReady(UnityAdsSdk.RewardedPlacement));
        UnityAdsShowResult? got = null;
        // Even a null placement on an unsupported device must report Failed through the callback,
        // not throw.
        ua.Show(null!, new UnityAdsShowOptions { ResultCallback = r => got = r });
        h.Frames(2);
        Assert.Equal(UnityAdsShowResult.Failed, got);
    }
}

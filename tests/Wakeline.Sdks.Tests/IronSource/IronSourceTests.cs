using Wakeline.Sdks.IronSource;

namespace Wakeline.Sdks.Tests.IronSource;

public class IronSourceTests
{
    /// <summary>
    /// Handlers go on before Init so that the first availability event is caught. Nothing has been
    /// answered when this returns: callers must step the host before they expect a loaded ad.
    /// </summary>
    private static IronSourceSdk Started(SdkTestHost h)
    {
        var s = IronSourceSdk.Of(h.Engine);
        s.InterstitialAdReady += h.Rec("ready");
        s.InterstitialAdLoadFailed += h.Rec<string>("load failed");
        s.InterstitialAdShowSucceeded += h.Rec("show succeeded");
        s.InterstitialAdShowFailed += h.Rec<string>("show failed");
        s.InterstitialAdClicked += h.Rec("clicked");
        s.InterstitialAdClosed += h.Rec("closed");
        s.RewardedVideoAvailabilityChanged += h.Rec<bool>("available");
        s.RewardedVideoAdOpened += h.Rec("rv opened");
        s.RewardedVideoAdStarted += h.Rec("rv started");
        s.RewardedVideoAdEnded += h.Rec("rv ended");
        s.RewardedVideoAdRewarded += p => h.Events.Add("rv rewarded");
        s.RewardedVideoAdClosed += h.Rec("rv closed");
        s.RewardedVideoAdShowFailed += h.Rec<string>("rv show failed");
        s.ReportAppStarted();
        s.SetClientSideCallbacks(true);
        s.ValidateIntegration();
        s.Init("key");
        s.SetConsent(true);
        return s;
    }

    /// <summary>
    /// A show with nothing loaded and a show that the profile makes fail end in the same message,
    /// so the rows differ in their first event: load failed or ready.
    /// </summary>
    public static TheoryData<string, string[]> InterstitialCases => new()
    {
        { "{}", new[] { "ready", "show succeeded", "closed" } },
        { """{"rules":{"ironsource.interstitial":{"click":true,"clickAfter":0.1}}}""", new[] { "ready", "show succeeded", "clicked", "closed" } },
        { """{"rules":{"ironsource.interstitial":{"fill":false,"failureMessage":"No Fill"}}}""", new[] { "load failed(No Fill)", $"show failed({IronSourceSdk.NoAdsToShow})" } },
        { """{"rules":{"ironsource.interstitial":{"showFails":true}}}""", new[] { "ready", $"show failed({IronSourceSdk.NoAdsToShow})" } },
    };

    [Theory]
    [MemberData(nameof(InterstitialCases))]
    public void Interstitial_event_sequence_per_outcome(string profile, string[] expected)
    {
        using var h = new SdkTestHost(profile);
        var s = Started(h);
        s.LoadInterstitial();
        h.Step(0.6);
        h.Events.RemoveAll(e => e.StartsWith("available"));
        s.ShowInterstitial();
        h.Step(0.5);
        if (h.Overlay != null) h.CloseOverlay();
        h.Frames(1);
        // Rewarded video keeps loading in the background and its availability events may fall
        // between the interstitial ones, so they are left out of the comparison.
        Assert.Equal(expected, h.Events.Where(e => !e.StartsWith("available")));
    }

    /// <summary>
    /// Both rows show the video and close it, but 5.2 seconds reaches the end and the reward while
    /// 1.0 does not. Availability drops to False once the video has started and returns to True
    /// after the close, when the next one has loaded.
    /// </summary>
    [Theory]
    [InlineData(5.2, new[] { "available(True)", "rv opened", "rv started", "available(False)", "rv ended", "rv rewarded", "rv closed", "available(True)" })]
    [InlineData(1.0, new[] { "available(True)", "rv opened", "rv started", "available(False)", "rv closed", "available(True)" })]
    public void Rewarded_video_loads_by_itself_and_reports_availability(double watch, string[] expected)
    {
        using var h = new SdkTestHost();
        var s = Started(h);
        h.Step(0.6);
        Assert.True(s.IsRewardedVideoAvailable());
        s.ShowRewardedVideo();
        // The query turns false directly after the show call, before any time has passed.
        Assert.False(s.IsRewardedVideoAvailable());
        h.Step(watch);
        h.CloseOverlay();
        // Gives the automatic reload enough time to finish, which produces the last
        // available(True).
        h.Step(0.7);
        Assert.Equal(expected, h.Events);
    }

    [Fact]
    public void Without_fill_availability_is_false_once_and_shows_fail_by_event()
    {
        using var h = new SdkTestHost("""{"rules":{"ironsource.rewarded":{"fill":false}}}""");
        var s = Started(h);
        h.Step(25); // two retries, still no fill: reported once
        // The failure comes by event and not as an exception, so a few frames must run before it
        // is checked.
        s.ShowRewardedVideo();
        h.Frames(2);
        Assert.Equal(new[] { "available(False)", $"rv show failed({IronSourceSdk.NoAdsToShow})" }, h.Events);
    }

    [Fact]
    public void Calls_before_init_fail_by_event_and_a_failing_init_throws()
    {
        using var h = new SdkTestHost();
        // Takes the SDK directly because the Started helper would already have called Init.
        var s = IronSourceSdk.Of(h.Engine);
        s.InterstitialAdLoadFailed += h.Rec<string>("load failed");
        s.LoadInterstitial();
        // An empty key neither throws nor initializes. The load failure in Events belongs to the
        // call made before it.
        s.Init("");
        h.Frames(2);
        Assert.False(s.IsInitialized);
        Assert.Equal(new[] { "load failed(Init not called)" }, h.Events);
        using var bad = new SdkTestHost("""{"rules":{"ironsource.start":{"startThrows":true}}}""");
        Assert.Throws<InvalidOperationException>(() => IronSourceSdk.Of(bad.Engine).Init("key"));
    }
}

using Wakeline.Sdks.Heyzap;

namespace Wakeline.Sdks.Tests.Heyzap;

public class HeyzapTests
{
    /// <summary>
    /// A video adds the two audio states between show and hide. With no fill, the fetch gives
    /// fetch_failed and the show that follows gives failed.
    /// </summary>
    public static TheoryData<string, bool, string[]> Cases => new()
    {
        { "{}", false, new[] { "available", "show", "hide" } },
        { "{}", true, new[] { "available", "show", "audio_starting", "audio_finished", "hide" } },
        { """{"rules":{"heyzap":{"click":true,"clickAfter":0.1}}}""", false, new[] { "available", "show", "click", "hide" } },
        { """{"rules":{"heyzap.interstitial":{"fill":false}}}""", false, new[] { "fetch_failed", "failed" } },
        { """{"rules":{"heyzap.video":{"showFails":true}}}""", true, new[] { "available", "failed" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Display_listener_hears_states_in_order(string profile, bool video, string[] expected)
    {
        using var h = new SdkTestHost(profile);
        var sdk = HeyzapSdk.Of(h.Engine);
        sdk.SetGdprConsent(false);
        sdk.Start("pub", HeyzapSdk.DisableAutomaticFetch);
        sdk.HideDebugLogs();
        var ad = video ? sdk.Video : sdk.Interstitial;
        // Fetch and Show are called without a tag, so each state must carry the default one.
        ad.SetDisplayListener((state, tag) => { Assert.Equal(HeyzapAd.DefaultTag, tag); h.Events.Add(state); });
        ad.Fetch();
        h.Step(0.6);
        ad.Show();
        h.Step(0.5);
        // A failed fetch or show leaves no overlay to close.
        if (h.Overlay != null) h.CloseOverlay();
        h.Frames(1);
        Assert.Equal(expected, h.Events);
    }

    [Fact]
    public void Restarting_is_allowed_fetching_before_start_fails_and_a_failing_start_throws()
    {
        using var h = new SdkTestHost();
        var sdk = HeyzapSdk.Of(h.Engine);
        sdk.Interstitial.SetDisplayListener((s, _) => h.Events.Add(s));
        sdk.Interstitial.Fetch();
        h.Frames(2);
        sdk.Start("pub", HeyzapSdk.DisableAutomaticFetch);
        sdk.Start("pub", HeyzapSdk.DisableAutomaticFetch);
        // The second start is counted and not refused, and neither start adds an event to the
        // earlier fetch_failed.
        Assert.Equal(2, sdk.StartCount);
        Assert.Equal(new[] { "fetch_failed" }, h.Events);

        using var bad = new SdkTestHost("""{"rules":{"heyzap.start":{"startThrows":true}}}""");
        Assert.Throws<InvalidOperationException>(() => HeyzapSdk.Of(bad.Engine).Start("pub", 1));
        Assert.False(HeyzapSdk.Of(bad.Engine).IsStarted);
    }
}

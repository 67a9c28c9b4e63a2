using Wakeline.Platform;
using Wakeline.Sdks.AndroidSupport;
using Wakeline.Sdks.Lumio;

namespace Wakeline.Sdks.Tests.Lumio;

public class LumioPluginTests
{
    /// <summary>
    /// The recorder must sit on the object whose name is passed to init, or the messages would not
    /// reach it. The host is handed back undisposed, so each caller takes it over with its own
    /// using.
    /// </summary>
    private static (SdkTestHost h, INativeObject plugin, MessageRecorder rec) Start(string? profile = null, string appKey = "house-key")
    {
        var h = new SdkTestHost(profile);
        SdkStandIns.Install(h.Engine);
        var rec = h.Engine.CreateObject("VonariAds").AddComponent<MessageRecorder>();
        var activity = h.Engine.Native.CallStatic(AndroidPlayerClass.ClassName, "currentActivity");
        Assert.NotNull(activity);
        var plugin = (INativeObject)h.Engine.Native.CallStatic(LumioPlugin.ClassName, "instance")!;
        plugin.Call("init", appKey, activity, "VonariAds", true);
        return (h, plugin, rec);
    }

    [Fact]
    public void Init_answers_by_message_then_interstitials_cache_and_show_with_the_placeholder_as_location()
    {
        var (h, plugin, rec) = Start();
        using var _ = h;
        Assert.Equal(false, plugin.Call("isInterstitialLoaded", 6));
        // Long enough for the init answer and then for an interstitial that the plugin caches
        // without being asked. Its message has an empty argument, since no placeholder was given.
        h.Step(1.2);
        Assert.Equal(true, plugin.Call("isInterstitialLoaded", 6));
        Assert.Equal(true, plugin.Call("showInterstitial", 6));
        h.Step(0.3);
        h.CloseOverlay();
        h.Frames(2);
        Assert.Equal(new[] { "didInitializeEvent(True)", "didCacheInterstitial()", "didDisplayInterstitialEvent(6)", "didCloseInterstitialEvent(6)" }, rec.Got);
    }

    [Theory]
    [InlineData(5.3, new[] { "didSucceedToLoadRewardedVideoEvent(4)", "didDisplayRewardedVideoEvent(4)", "didCompleteRewardedVideoEvent({\"reward\":1})", "didCloseRewardedVideoEvent(4)" })]
    [InlineData(1.0, new[] { "didSucceedToLoadRewardedVideoEvent(4)", "didDisplayRewardedVideoEvent(4)", "didCloseRewardedVideoEvent(4)" })]
    public void Rewarded_video_messages_per_outcome(double watch, string[] expected)
    {
        // Without interstitial fill, no interstitial is cached beside the video. The failure
        // messages this causes are filtered out of the final comparison.
        var (h, plugin, rec) = Start("""{"rules":{"lumio.interstitial":{"fill":false}}}""");
        using var _ = h;
        h.Step(0.6);
        // Drops the init answer, so the expected lists begin with the rewarded load.
        rec.Got.Clear();
        plugin.Call("requestRewardedVideo", 4);
        h.Step(0.6);
        Assert.Equal(true, plugin.Call("isRewardedVideoAvailable", 4));
        Assert.Equal(true, plugin.Call("showRewardedVideo", 4));
        h.Step(watch);
        h.CloseOverlay();
        h.Frames(2);
        Assert.Equal(expected, rec.Got.Where(m => !m.StartsWith("didFailToLoadInterstitial")));
    }

    [Fact]
    public void Refused_init_and_bad_calls_answer_false_or_an_error_message_without_throwing()
    {
        var (h, plugin, rec) = Start(appKey: "");
        using var _ = h;
        Assert.Null(plugin.Call("noSuchMethod"));
        // An argument of the wrong type is answered with false and an error message. That message
        // comes first in the list because the call precedes the refused init's answer.
        Assert.Equal(false, plugin.Call("showInterstitial", "not a number"));
        h.Step(0.6);
        Assert.Equal(false, plugin.Call("showRewardedVideo", 1));
        plugin.Call("requestRewardedVideo", 1);
        // Adds no message of its own: the four expected entries come from the two shows, the init
        // and the rewarded request.
        plugin.Call("dumpSDKData");
        h.Frames(3);
        Assert.Equal(new[] { "onLumioErrorEvent(No interstitial loaded)", "didInitializeEvent(False)",
            "onLumioErrorEvent(No rewarded video loaded)", "didFailToLoadRewardedVideoEvent(1)" }, rec.Got);

        using var bad = new SdkTestHost("""{"rules":{"lumio.start":{"startThrows":true}}}""");
        SdkStandIns.Install(bad.Engine);
        var p = (INativeObject)bad.Engine.Native.CallStatic(LumioPlugin.ClassName, "instance")!;
        // A failing start is the exception to the message rule: the error passes through the
        // native call to the caller.
        Assert.Throws<InvalidOperationException>(() => p.Call("init", "k", null, "VonariAds", true));
    }
}

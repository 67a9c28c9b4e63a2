using System.Collections;
using Wakeline.Sdks.IronSource;

namespace Wakeline.Mediation.Adapters;

/// <summary>
/// ironSource rewarded videos. The SDK loads them by itself; each request waits (one at a time,
/// up to 5 s of game time each) for a video to be available and reports one load result.
/// The SDK's availability changes are reported as they come, too.
/// </summary>
public sealed class VASupersonicRewardedVideo : AdNetwork
{
    public const string ClassName = "VASupersonicRewardedVideo";
    public const string WaitRoutine = "waitForRewardedVideo";

    /// <summary>Not used.</summary>
    public int userCredits;
    public Queue<PlaceholderName> pendingRequestQueue = new();
    public float thresholdTime = VAConstants.LOAD_THRESHOLD;

    private IronSourceSdk? _sdk;

    public override IEnumerator initialize(string gameObjectName, string uniqueDeviceID, bool userConsent)
    {
        myProfiler = new CodeProfiler();
        myProfiler.Start(ClassName, "initialize", "");
        try
        {
            var engine = AdapterSdk.EngineOf(this) ?? throw new InvalidOperationException("no facade");
            var manager = VASupersonicManager.Of(engine);
            // The SDK wants the answer before its start.
            manager.setUserConsent(userConsent);
            manager.startSupersonic(AdapterSdk.Id(this, VAConstants.ADAPP_ID));
            var sdk = manager.Sdk;
            if (_sdk == null)
            {
                sdk.RewardedVideoAdOpened += ReportShowSuccess;
                sdk.RewardedVideoAdClosed += ReportClosed;
                sdk.RewardedVideoAvailabilityChanged += available => { if (available) ReportLoadSuccess(); else ReportLoadFailed(); };
                sdk.RewardedVideoAdStarted += () => { };
                sdk.RewardedVideoAdEnded += () => { };
                sdk.RewardedVideoAdRewarded += p => ReportRewardEarned(p.RewardName, p.RewardAmount);
                sdk.RewardedVideoAdShowFailed += _ => { };
                _sdk = sdk;
            }
            isInitialized = true;
        }
        catch (Exception e)
        {
            AdapterSdk.Log(VALogManager.LogType.ERROR, ClassName, "initialize", "ironSource Exception: " + e.Message, e.StackTrace ?? "");
        }
        myProfiler.Stop(ClassName, "initialize", "");
        yield return "success";
    }

    public override void setUserConsent(bool userConsent)
    {
        if (AdapterSdk.EngineOf(this) is { } engine) VASupersonicManager.Of(engine).setUserConsent(userConsent);
    }

    private bool VideoAvailable() => _sdk?.IsRewardedVideoAvailable() ?? false;

    public override void requestAd(PlaceholderName placeholder)
    {
        var host = AdapterSdk.HostOf(this);
        if (host == null) return;
        bool idle = pendingRequestQueue.Count == 0;
        pendingRequestQueue.Enqueue(placeholder);
        if (idle) host.StartRoutine(WaitRoutine, WaitForVideo(host));
    }

    private IEnumerator WaitForVideo(Wakeline.Platform.Behaviour host)
    {
        while (!VideoAvailable() && thresholdTime > 0)
        {
            thresholdTime -= host.Time.DeltaTime;
            yield return null;
        }
        if (VideoAvailable()) ReportLoadSuccess(); else ReportLoadFailed();
        thresholdTime = VAConstants.LOAD_THRESHOLD;
        if (pendingRequestQueue.Count > 0) pendingRequestQueue.Dequeue();
        if (pendingRequestQueue.Count > 0) host.StartRoutine(WaitRoutine, WaitForVideo(host));
    }

    public override bool showAd()
    {
        if (_sdk == null || !VideoAvailable()) return false;
        myProfiler?.Start(ClassName, "showAd", "");
        _sdk.ShowRewardedVideo();
        return true;
    }

    public override bool isAdAvailable(PlaceholderName placeholder) => VideoAvailable();
}

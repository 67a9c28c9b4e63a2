using System.Collections;
using Wakeline.Sdks.UnityAds;

namespace Wakeline.Mediation.Adapters;

/// <summary>
/// Unity Ads rewarded videos on the "rewardedVideo" placement. Each request waits (one at a
/// time, up to 5 s of game time each) for the placement to be ready and reports one load result.
/// A finished video pays the reward; no close is reported.
/// </summary>
public sealed class VAUnityAdsRewardedVideo : AdNetwork
{
    public const string ClassName = "VAUnityAdsRewardedVideo";
    public const string WaitRoutine = "waitForRewardedVideo";

    public string placementId = UnityAdsSdk.RewardedPlacement;
    public Queue<PlaceholderName> pendingRequestQueue = new();
    public float thresholdTime = VAConstants.LOAD_THRESHOLD;

    private UnityAdsSdk? _sdk;

    public override IEnumerator initialize(string gameObjectName, string uniqueDeviceID, bool userConsent)
    {
        myProfiler = new CodeProfiler();
        myProfiler.Start(ClassName, "initialize", "");
        _sdk = UnityAdsStart.Start(this, ClassName);
        myProfiler.Stop(ClassName, "initialize", "");
        yield return "success";
    }

    private bool VideoAvailable() => _sdk != null && _sdk.IsSupported() && _sdk.IsReady(placementId);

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
        if (!VideoAvailable()) return false;
        myProfiler?.Start(ClassName, "showAd", "");
        _sdk!.Show(placementId, new UnityAdsShowOptions { ResultCallback = OnResult });
        return true;
    }

    private void OnResult(UnityAdsShowResult result)
    {
        switch (result)
        {
            case UnityAdsShowResult.Finished:
                ReportShowSuccess();
                ReportRewardEarned();
                break;
            case UnityAdsShowResult.Skipped: ReportShowSuccess(); break;
            default: ReportShowFailed(result.ToString()); break;
        }
    }

    public override bool isAdAvailable(PlaceholderName placeholder) => VideoAvailable();
}

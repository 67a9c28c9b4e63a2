using Wakeline.Sdks.UnityAds;

namespace Wakeline.Mediation.Adapters;

/// <summary>
/// Unity Ads rewarded videos on the "rewardedVideo" placement. Each request waits for the
/// placement to be ready and reports one load result. A finished video pays the reward; no close
/// is reported.
/// </summary>
public sealed class VAUnityAdsRewardedVideo : WaitingRewardedAdapter<UnityAdsSdk>
{
    public string placementId = UnityAdsSdk.RewardedPlacement;

    public VAUnityAdsRewardedVideo() : base(nameof(VAUnityAdsRewardedVideo), StartTiming.Timed, UnityAdsStart.Failure) { }

    protected override UnityAdsSdk Start(string gameObjectName, string uniqueDeviceID, bool userConsent) =>
        UnityAdsStart.Start(RequireEngine(), AppId);

    protected override bool VideoAvailable() => Sdk != null && Sdk.IsSupported() && Sdk.IsReady(placementId);

    public override bool showAd() => ShowIf(VideoAvailable(), () => Sdk!.Show(placementId, new UnityAdsShowOptions { ResultCallback = OnResult }));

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
}

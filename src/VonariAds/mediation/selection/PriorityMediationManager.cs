namespace Wakeline.Mediation;

/// <summary>
/// Walks a scene's list from the top and takes the first network that shows; the last entry is
/// the fail-over attempt. Rewarded loads start at the top and fall down the list on failure.
/// </summary>
public sealed class PriorityMediationManager : MediationManager
{
    public PriorityMediationManager(VonariAds host, string gameObjectName, string? uniqueDeviceID, VAScene[]? scenesArray,
        bool isHideAds, bool isCOPPA, bool userConsent)
        : base(host, gameObjectName, uniqueDeviceID, scenesArray, isHideAds, isCOPPA, userConsent) { }

    public override void showInterstitial(int index)
    {
        if (isHideAds || !TryList(index, AdFormat.INTERSTITIAL, out var scene, out var list)) return;
        LogCalledForScene("showInterstitial", scene);
        scene.IsSessionStart = true;
        PriorityWalk(list, index, "showInterstitialWithPriority");
    }

    public override void showRewardedVideo(int index)
    {
        if (!TryList(index, AdFormat.REWARDED, out var scene, out var list)) return;
        LogCalledForScene("showRewardedVideo", scene);
        scene.IsSessionStart = true;
        PriorityWalk(list, index, "showRewardedVideoWithPriority");
    }

    public override bool isInterstitialAvailable(int index) => AnyAvailable(index, AdFormat.INTERSTITIAL);

    public override bool isRewardedVideoAvailable(int index) => AnyAvailable(index, AdFormat.REWARDED);

    // Every network up to the first EMPTY is asked; there is no early exit.
    private bool AnyAvailable(int index, AdFormat format)
    {
        if (!TryList(index, format, out var scene, out var list)) return false;
        bool any = false;
        for (int i = 0; i < list.Length; i++)
        {
            var name = list[i];
            if (name == AdNetworkName.EMPTY) break;
            if (Available(name, scene.placeholderName)) any = true;
        }
        return any;
    }

    public override void loadRewardedVideo(int index) => LoadFirstRewarded(index);

    public override void onAdLoadFailed(AdNetworkName networkName) => RewardedLoadWaterfall(networkName);
}

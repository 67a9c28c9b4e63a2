namespace Wakeline.Mediation;

/// <summary>
/// Lets the bidding service reorder a scene's list before use and otherwise walks it like the
/// priority strategy. Every interstitial show asks for a fresh order for the next one; a rewarded
/// load waits for the bidding answer (or its failure) and then loads from the top.
/// </summary>
public sealed class RTBMediationManager : MediationManager
{
    public RTBMediationManager(VonariAds host, string gameObjectName, string? uniqueDeviceID, VAScene[]? scenesArray,
        bool isHideAds, bool isCOPPA, bool userConsent)
        : base(host, gameObjectName, uniqueDeviceID, scenesArray, isHideAds, isCOPPA, userConsent)
    {
        isRTB = true;
    }

    public override void showInterstitial(int index)
    {
        if (isHideAds || !TryList(index, AdFormat.INTERSTITIAL, out var scene, out _)) return;
        scene.IsSessionStart = true;
        showAdForRTB(AdFormat.INTERSTITIAL, index);
        rtbManager.fetchAdNetworkFromAPI(index, AdFormat.INTERSTITIAL);
    }

    // Not a scene-session start, and no bidding request follows.
    public override void showRewardedVideo(int index)
    {
        if (!TryList(index, AdFormat.REWARDED, out _, out var list)) return;
        PriorityWalk(list, index, "showRewardedVideo");
    }

    public override void loadRewardedVideo(int index)
    {
        if (!TryList(index, AdFormat.REWARDED, out _, out _)) return;
        rtbManager.fetchAdNetworkFromAPI(index, AdFormat.REWARDED);
    }

    public override bool isInterstitialAvailable(int index) => AvailableAtPointer(index, AdFormat.INTERSTITIAL);

    public override bool isRewardedVideoAvailable(int index) => AvailableAtPointer(index, AdFormat.REWARDED);

    private bool AvailableAtPointer(int index, AdFormat format)
    {
        if (!TryList(index, format, out var scene, out var list)) return false;
        return AvailableAtPointerOrFailOver(list, scene.placeholderName);
    }

    public override void onAdLoadFailed(AdNetworkName networkName) => RewardedLoadWaterfall(networkName);
}

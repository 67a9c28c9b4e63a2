namespace Wakeline.Mediation;

// Adapter callbacks forwarded by the facade, and the bidding results.
public abstract partial class MediationManager
{
    public void onAdLoadSuccess(AdNetworkName type)
    {
        if (getAdNetworkFromHashTable(type) is not { } adapter) return;
        adapter.loadedForPlaceholderIndex = -1;
        adapter.myProfiler?.Stop(className, "onAdLoadSuccess", type.ToString());
    }

    public void onAdShowSuccess(AdNetworkName name, AdFormat format)
    {
        if (getAdNetworkFromHashTable(name) is not { } adapter) return;
        // A report after the ad was closed or failed has no scene to count it for.
        if (SceneAt(adapter.shownForSceneIndex) is { } scene)
        {
            scene.IsSessionStart = true;
            saveAdNetworkImpression(adapter, true);
            scene.IsSessionStart = false;
        }
        adapter.myProfiler?.Stop(className, "onAdShowSuccess", name.ToString());
    }

    public void onAdClick(AdNetworkName type, AdFormat format)
    {
        if (getAdNetworkFromHashTable(type) is not { } adapter) return;
        if (SceneAt(adapter.shownForSceneIndex) is { } scene)
        {
            scene.IsSessionStart = true;
            saveAdNetworkClick(adapter, true);
            scene.IsSessionStart = false;
        }
        if (format == AdFormat.BANNER) return;
        ClearShown(adapter);
    }

    public void onAdClosed(AdNetworkName type, AdFormat format)
    {
        if (getAdNetworkFromHashTable(type) is not { } adapter) return;
        adapter.shownForPlaceholder = PlaceholderName.None;
        adapter.shownForSceneIndex = -1;
        if (format == AdFormat.BANNER) return;
        adapter.isFailOver = false;
        // Interstitials load their next ad the moment they close; rewarded ones when the game asks.
        if (adapter.format != AdFormat.REWARDED) adapter.requestAd(PlaceholderName.None);
    }

    public void onAdShowFailed(AdNetworkName networkName, AdFormat format)
    {
        if (getAdNetworkFromHashTable(networkName) is not { } adapter) return;
        // The fail-over attempt failing means the whole waterfall failed: report at once.
        if (adapter.isFailOver) StartStatsUpload();
        if (format != AdFormat.BANNER) ClearShown(adapter);
        adapter.myProfiler?.Stop(className, "onAdShowFailed", networkName.ToString());
    }

    public void onAdNetworkInitialized(AdNetworkName networkName, bool status, bool requestAd)
    {
        if (getAdNetworkFromHashTable(networkName) is not { } adapter) return;
        adapter.isInitialized = status;
        adapter.myProfiler?.Stop(className, "onAdNetworkInitialized", networkName.ToString());
        if (requestAd) adapter.requestAd(PlaceholderName.None);
    }

    public void changeAdNetworkLoadState(AdNetworkName name, RequestState state)
    {
        if (getAdNetworkFromHashTable(name) is { } adapter) adapter.isAdLoaded = state;
    }

    private static void ClearShown(AdNetwork adapter)
    {
        adapter.shownForPlaceholder = PlaceholderName.None;
        adapter.shownForSceneIndex = -1;
        adapter.isFailOver = false;
    }

    // ---- bidding results ----

    /// <summary>The bidding chose a new order: the scene's list of that format is replaced by a
    /// copy; a rewarded answer starts a load from its top.</summary>
    public void onGetRTBSuccess(AdFormat adType, int index, VAScene? scene_new)
    {
        if (scene_new == null || SceneAt(index) is not { } scene) return;
        if (adType == AdFormat.REWARDED)
        {
            if (scene_new.rewardedVideoDetails?.networkList is not { } list || scene.rewardedVideoDetails == null) return;
            scene.rewardedVideoDetails.networkList = (AdNetworkNameRewardedVideo[])list.Clone();
            loadRewardAdForRTB(index);
        }
        else if (adType == AdFormat.INTERSTITIAL)
        {
            if (scene_new.interstitialAndVideoDetails?.networkList is not { } list || scene.interstitialAndVideoDetails == null) return;
            scene.interstitialAndVideoDetails.networkList = (AdNetworkNameInterstitial[])list.Clone();
        }
    }

    public void onGetRTBFail(AdFormat adType, int index)
    {
        if (adType == AdFormat.REWARDED) loadRewardAdForRTB(index);
    }
}

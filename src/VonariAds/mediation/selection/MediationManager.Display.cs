/*
 * Shows and hides banners and native ads by looking up the scene's details and passing the call to
 * the matching adapter. currentVisibleBanner records the one banner network on screen; showBanner
 * and hideBanner keep it in step with the adapters. Showing an ad also marks its adapter with the
 * scene, which the show and click callbacks read to find the scene to count for. The native
 * methods share NativeAdapter for their lookup.
 */
using Wakeline.Platform;

namespace Wakeline.Mediation;

// Banners and native ads: routed by the scene's banner or native details to their adapter.
public abstract partial class MediationManager
{
    public void showBanner(int sceneIndex)
    {
        if (isHideAds || SceneAt(sceneIndex) is not { bannerDetails: { enabled: true } details } scene) return;
        var type = (AdNetworkName)(int)details.adType;
        var adapter = getAdNetworkFromHashTable(type);
        // Returns before the visible banner is touched, so a scene whose network has no adapter
        // leaves the old banner up.
        if (adapter == null) return;
        if (currentVisibleBanner != AdNetworkNameBanner.NONE)
        {
            if (currentVisibleBanner == details.adType)
            {
                // Same network: the visible banner now counts for this scene, size and place unchanged.
                MarkShown(adapter, scene, sceneIndex);
                return;
            }
            // Another network's banner is taken down first, so two never overlap.
            getAdNetworkFromHashTable((AdNetworkName)(int)currentVisibleBanner)?.hideBanner();
        }
        adapter.requestBanner(details.size, details.position);
        adapter.showBanner();
        MarkShown(adapter, scene, sceneIndex);
        currentVisibleBanner = details.adType;
    }

    /// <summary>
    /// Works while isHideAds is set too, so a banner already on screen can still be removed.
    /// </summary>
    public void hideBanner()
    {
        if (currentVisibleBanner != AdNetworkNameBanner.NONE)
        {
            if (getAdNetworkFromHashTable((AdNetworkName)(int)currentVisibleBanner) is { } adapter)
            {
                adapter.hideBanner();
                adapter.shownForPlaceholder = PlaceholderName.None;
                adapter.shownForSceneIndex = -1;
            }
            else Log(VALogManager.LogType.DEV, "hideBanner", "unable to hide Banner", "");
        }
        // Reset even when the adapter was not found, so the next showBanner starts afresh.
        currentVisibleBanner = AdNetworkNameBanner.NONE;
    }

    private static void MarkShown(AdNetwork adapter, VAScene scene, int sceneIndex)
    {
        adapter.shownForPlaceholder = scene.placeholderName;
        adapter.shownForSceneIndex = sceneIndex;
    }

    /// <summary>The native adapter of an enabled scene, null otherwise; <paramref name="known"/>
    /// tells whether the scene has native ads at all.</summary>
    private AdNetwork? NativeAdapter(int sceneIndex, out bool known, out VAScene? scene)
    {
        scene = SceneAt(sceneIndex);
        // Kept apart from the null result so callers can stay silent for a scene without native
        // ads, yet log when one is enabled but its adapter is missing.
        known = scene?.nativeDetails is { enabled: true };
        return known ? getAdNetworkFromHashTable((AdNetworkName)(int)scene!.nativeDetails!.adType) : null;
    }

    public void ConfigureFacebookNativeAd(int sceneIndex, SceneObject hostObject, UIText advertiserName,
        UIText socialContext, UIText body, UIText sponsored, UIText status, SceneObject mediaView,
        SceneObject iconImage, UIButton callToActionButton)
    {
        var adapter = NativeAdapter(sceneIndex, out bool known, out _);
        if (!known) return;
        if (adapter == null) { Log(VALogManager.LogType.DEV, "configureFacebookNativeAd", "Native Ad NULL", ""); return; }
        adapter.configureNativeAd(sceneIndex, hostObject, advertiserName, socialContext, body, sponsored, status,
            mediaView, iconImage, callToActionButton);
    }

    public void configureAdmobNativeAd(int sceneIndex, SceneObject hostObject, string img1, string img2)
    {
        if (isHideAds) return;
        var adapter = NativeAdapter(sceneIndex, out bool known, out _);
        if (!known) return;
        if (adapter == null) { Log(VALogManager.LogType.DEV, "configureAdmobNativeAd", "Native Ad NULL", ""); return; }
        adapter.configureNativeAd(hostObject, img1, img2);
    }

    public void onGUIForNativeAd(int sceneIndex)
    {
        if (isHideAds) return;
        // A missing adapter is passed over without a log line.
        NativeAdapter(sceneIndex, out _, out _)?.onGUIForNativeAd();
    }

    /// <summary>
    /// Not held back by isHideAds, so an ad configured earlier can still be torn down.
    /// </summary>
    public void onDestroyForNativeAd(int sceneIndex)
    {
        var adapter = NativeAdapter(sceneIndex, out bool known, out _);
        if (!known) return;
        if (adapter == null) { Log(VALogManager.LogType.INFO, "onDestroyForNativeAd", LogMessages.NATIVE_NOT_CONFIGURED, ""); return; }
        adapter.onDestroyForNativeAd();
    }

    public void showNativeAd(int index)
    {
        if (isHideAds) return;
        var adapter = NativeAdapter(index, out _, out var scene);
        if (adapter == null) return;
        // A non-null adapter implies a scene, hence the "!". Marking comes before showAd so that a
        // report arriving during the call already finds its scene.
        MarkShown(adapter, scene!, index);
        adapter.showAd();
    }
}

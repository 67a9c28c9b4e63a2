using System.Collections;
using Wakeline.Platform;

namespace Wakeline.Mediation;

/// <summary>
/// Base of every ad network adapter. The engine calls the virtual operations (all harmless no-ops
/// here, so any may be called on any adapter); the adapter reports through <see cref="listener"/>
/// with the <c>Report…</c> helpers, on the main thread, and never lets an SDK failure escape.
/// <see cref="initialize"/> is run as a routine on the facade's component and ends after its
/// single yield.
/// </summary>
public abstract class AdNetwork
{
    private AdNetworkName _networkName;

    /// <summary>Which network this adapter serves; set by the factory.</summary>
    public AdNetworkName networkName
    {
        get => _networkName;
        set => _networkName = value;
    }

    public AdFormat format = AdFormat.INTERSTITIAL;
    /// <summary>Ids under the keys of <see cref="VAConstants"/> ("appKey", "appID", "adUnitID", "extraID_1").</summary>
    public Dictionary<string, string> adIDs = new(StringComparer.Ordinal);
    public bool isInitialized;
    public bool hasClickCallback;
    public bool hasRequestCallback;
    public bool hasInitializeCallback;
    public RequestState isAdLoaded = RequestState.Idle;
    /// <summary>Scene index for which a rewarded load was started, -1 for none.</summary>
    public int loadedForPlaceholderIndex = -1;
    public PlaceholderName shownForPlaceholder = PlaceholderName.None;
    /// <summary>Scene index of the ad being shown, -1 when none.</summary>
    public int shownForSceneIndex = -1;
    public bool isFailOver;
    public CodeProfiler? myProfiler;
    /// <summary>Why the last load or show failed, as the SDK or the engine said; read by the
    /// facade's events with data and cleared once reported.</summary>
    public string failureReason = "";
    /// <summary>What the last watched video granted, when the SDK says; cleared once reported.</summary>
    public VAReward grantedReward = VAReward.None;

    /// <summary>Receiver of the callback protocol (the facade); set by whoever creates the adapter.</summary>
    public IAdNetworkListener? listener;

    // ---- operations, in slot order ----

    public virtual IEnumerator initialize(string gameObjectName, string uniqueDeviceID, bool userConsent)
    {
        yield return "";
    }

    public virtual bool showAd() => true;

    public virtual bool isAdAvailable(PlaceholderName placeholder) => false;

    public virtual void loadAdForScene(PlaceholderName placeholder) { }

    public virtual void requestAd(PlaceholderName placeholder) { }

    public virtual void setUserConsent(bool userConsent) { }

    public virtual void requestBanner(BannerSize adSize, BannerPosition adPosition) { }

    public virtual void showBanner() { }

    public virtual void hideBanner() { }

    /// <summary>Facebook-style native ad: the game hands in its widgets.</summary>
    public virtual void configureNativeAd(int sceneIndex, SceneObject hostObject, UIText advertiserName,
        UIText socialContext, UIText body, UIText sponsored, UIText status, SceneObject mediaView,
        SceneObject iconImage, UIButton callToActionButton)
    { }

    /// <summary>Custom-template native ad: a host object and two image references.</summary>
    public virtual void configureNativeAd(SceneObject hostObject, string image1, string image2) { }

    public virtual void onGUIForNativeAd() { }

    public virtual void onDestroyForNativeAd() { }

    // ---- callback protocol: the adapter's own change, then the call ----

    protected void ReportLoadSuccess()
    {
        isAdLoaded = RequestState.Completed;
        listener?.onAdLoadSuccess(networkName, format);
    }

    protected void ReportLoadFailed(string reason = "")
    {
        isAdLoaded = RequestState.Failed;
        failureReason = reason ?? "";
        listener?.onAdLoadFailed(networkName, format);
    }

    protected void ReportShowSuccess() => listener?.onAdShowSuccess(networkName, format);

    protected void ReportShowFailed(string reason = "")
    {
        failureReason = reason ?? "";
        listener?.onAdShowFailed(networkName, format);
    }

    protected void ReportClick() => listener?.onAdClick(networkName, format);

    protected void ReportClosed() => listener?.onAdClosed(networkName, format);

    protected void ReportRewardEarned(string kind = "", double amount = 0)
    {
        grantedReward = new VAReward(kind ?? "", double.IsFinite(amount) ? amount : 0);
        listener?.onRewardedVideoAdCompleted(networkName);
    }

    protected void ReportNetworkInitialized(bool status, bool requestAd) =>
        listener?.onAdNetworkInitialized(networkName, status, requestAd);
}

/*
 * Passes the game's ad requests on to the mediation manager currently in force and hands back a
 * few settings. Show, load and native calls go through Guard first, while the availability queries
 * test readiness themselves and log nothing when it is missing. onPostFetchMediation builds the
 * manager and then sets _ready, so requests reach a strategy only after that. An exception from
 * the manager is caught in the forwarding method and given to Fault, so the game's call still
 * returns. A banner request that comes too early is kept for later instead of being refused.
 */
using Wakeline.Platform;

namespace Wakeline.Mediation;

// What the game calls, by scene index (the 0-based position in the scene table).
public sealed partial class VonariAds
{
    /// <summary>Refuses with a log line when offline or not ready; true when the manager may go on.
    /// A refused show (<paramref name="showFormat"/>) is also reported as failed to show.</summary>
    private bool Guard(string method, bool checkInternet = true, int sceneIndex = -1, AdFormat? showFormat = null)
    {
        string refusal;
        // The connection is tested before readiness, so a call made offline before start-up has
        // finished logs NO_INTERNET, not VONARIADS_NOT_INITIALIZED.
        if (checkInternet && !Engine.Device.InternetReachable) refusal = LogMessages.NO_INTERNET;
        else if (_ready && mediationManager != null) return true;
        else refusal = LogMessages.VONARIADS_NOT_INITIALIZED;
        LogLine(VALogManager.LogType.INFO, method, refusal, "");
        // Only callers that pass showFormat get this report; a refused load or native ad call
        // leaves just the log line.
        if (showFormat is AdFormat f) RaiseRefused(sceneIndex, f, refusal);
        return false;
    }

    public void ShowInterstitial(int index)
    {
        try
        {
            // The order matters: the cap is consulted only once Guard has passed, and a capped
            // request does not reach the manager.
            if (Guard("ShowInterstitial", sceneIndex: index, showFormat: AdFormat.INTERSTITIAL) && !CappedInterstitial(index))
                mediationManager!.showInterstitial(index);
        }
        catch (Exception e) { Fault("ShowInterstitial", e); }
    }

    public void ShowRewardedVideo(int index)
    {
        try { if (Guard("ShowRewardedVideo", sceneIndex: index, showFormat: AdFormat.REWARDED)) mediationManager!.showRewardedVideo(index); }
        catch (Exception e) { Fault("ShowRewardedVideo", e); }
    }

    public void LoadRewarded(int index)
    {
        // Without the connection test an offline load still reaches a ready manager; only missing
        // readiness refuses it.
        try { if (Guard("LoadRewarded", checkInternet: false)) mediationManager!.loadRewardedVideo(index); }
        catch (Exception e) { Fault("LoadRewarded", e); }
    }

    public bool IsInterstitialAvailable(int index)
    {
        // True does not promise a show, since ShowInterstitial also tests the connection and the
        // cap.
        try { return _ready && mediationManager != null && mediationManager.isInterstitialAvailable(index); }
        catch (Exception e) { Fault("IsInterstitialAvailable", e); return false; }
    }

    public bool IsRewardedVideoAvailable(int index)
    {
        try { return _ready && mediationManager != null && mediationManager.isRewardedVideoAvailable(index); }
        catch (Exception e) { Fault("IsRewardedVideoAvailable", e); return false; }
    }

    /// <summary>Before the system is ready the request is remembered (the latest wins) and shown
    /// when it becomes ready.</summary>
    public void ShowBanner(int sceneIndex)
    {
        try
        {
            myProfiler?.Start(ClassName, "ShowBanner", "");
            if (_ready && mediationManager != null)
            {
                mediationManager.showBanner(sceneIndex);
                myProfiler?.Stop(ClassName, "ShowBanner", "");
            }
            else
            {
                // onPostFetchMediation reads this pair once _ready is set and calls ShowBanner
                // again. Requests for scene 2 and then scene 5 before that leave 5 pending, so 5
                // is shown.
                isShowBannerPending = true;
                pendingBannerSceneIndex = sceneIndex;
            }
        }
        catch (Exception e) { Fault("ShowBanner", e); }
    }

    public void HideBanner()
    {
        try { if (_ready) mediationManager?.hideBanner(); }
        catch (Exception e) { Fault("HideBanner", e); }
    }

    /// <summary>Hide-ads mode from the next start on; this run is not affected.</summary>
    public void hideAllAds()
    {
        LogLine(VALogManager.LogType.INFO, "hideAllAds", LogMessages.HIDE_ADS_ENABLED, "");
        // onPostFetchMediation reads this stored 1 and sets isHideAds before CreateStrategy hands
        // it to the new manager.
        Prefs.SetInt(Server.ServerConfig.KeyHideAllAds, 1);
    }

    public void LoadNativeAd(int sceneIndex) { }

    public void ConfigureFacebookNativeAd(int sceneIndex, SceneObject hostObject, UIText advertiserName,
        UIText socialContext, UIText body, UIText sponsored, UIText status, SceneObject mediaView,
        SceneObject iconImage, UIButton callToActionButton)
    {
        try
        {
            if (Guard("ConfigureFacebookNativeAd"))
                mediationManager!.ConfigureFacebookNativeAd(sceneIndex, hostObject, advertiserName, socialContext, body,
                    sponsored, status, mediaView, iconImage, callToActionButton);
        }
        catch (Exception e) { Fault("ConfigureFacebookNativeAd", e); }
    }

    public void ConfigureAdmobNativeAd(int sceneIndex, SceneObject hostObject, string img1, string img2)
    {
        try { if (Guard("ConfigureAdmobNativeAd")) mediationManager!.configureAdmobNativeAd(sceneIndex, hostObject, img1, img2); }
        catch (Exception e) { Fault("ConfigureAdmobNativeAd", e); }
    }

    public void onGUIForNativeAd(int sceneIndex)
    {
        try { if (Guard("onGUIForNativeAd")) mediationManager!.onGUIForNativeAd(sceneIndex); }
        catch (Exception e) { Fault("onGUIForNativeAd", e); }
    }

    public void onDestroyForNativeAd(int sceneIndex)
    {
        try { if (Guard("onDestroyForNativeAd")) mediationManager!.onDestroyForNativeAd(sceneIndex); }
        catch (Exception e) { Fault("onDestroyForNativeAd", e); }
    }

    public void ShowNativeAd(int sceneIndex)
    {
        try { if (Guard("ShowNativeAd")) mediationManager!.showNativeAd(sceneIndex); }
        catch (Exception e) { Fault("ShowNativeAd", e); }
    }

    /// <summary>The Google Play addresses, whatever the store.</summary>
    public string MoreFunURL() => gpMoreAppsURL;
    public string RateUsURL() => gpRateUsURL;
    public string SupportEmail() => supportEmail;

    public void EnableLog(bool value)
    {
        // Both places are set because initialize passes ShowLog to the log manager; a switch made
        // only there before start-up would be overwritten.
        ShowLog = value;
        VALogManager.Instance.EnableLog(value);
    }

    public bool getUserConsent() => userConsent;
    /// <summary>
    /// Empty until OnDeviceId has stored the identifier.
    /// </summary>
    public string getDeviceUniqueIdentifier() => uniqueDeviceID ?? "";
    public bool IsRTB() => isRTB;
    public bool isHideAd() => isHideAds;
    public VonariAdsShowAdMechanism getShowAdMechanism() => showAdMechanism;
    /// <summary>
    /// Null until the configuration fetch has ended. OnLaterConfiguration puts a new manager in
    /// place, so ask again rather than keep the reference.
    /// </summary>
    public MediationManager? getMediationManager() => mediationManager;
    public string getGameObjectName() => gameObjectName;

    /// <summary>
    /// Null as long as there is no manager to look the network up in.
    /// </summary>
    public AdNetwork? getFromAdNetworkList(AdNetworkName type) => mediationManager?.getAdNetworkFromHashTable(type);
}

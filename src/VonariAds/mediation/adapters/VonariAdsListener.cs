/*
 * Translates messages from the native ad plug-ins into calls on the VonariAds facade and its
 * mediation manager. The engine finds the handlers by method name, so renaming one silently cuts
 * off its message. Load results write the network's state on the manager and then call the facade;
 * show, click, close and reward messages go to the facade alone. The class keeps no state of its
 * own, and when the facade is missing the messages are dropped.
 */
using Wakeline.Platform;

namespace Wakeline.Mediation.Adapters;

/// <summary>
/// Receives the native plug-ins' messages, which the engine delivers by method name to the scene
/// object "VonariAds", and turns them into the facade's callbacks and direct load-state updates
/// on the mediation manager. Also carries the handlers of plug-in based networks whose adapters
/// this build may lack; their callbacks then find no adapter and change nothing. Main thread.
/// </summary>
public sealed class VonariAdsListener : Behaviour
{
    /// <summary>
    /// Looked up on each use from the same scene object, so nothing is cached. Null when that
    /// object carries no VonariAds component, which is why the handlers check for it.
    /// </summary>
    private VonariAds? Facade => GetComponent<VonariAds>();

    /// <summary>
    /// Does nothing while the facade or its mediation manager is absent.
    /// </summary>
    private void SetLoadState(AdNetworkName name, RequestState state) =>
        Facade?.mediationManager?.changeAdNetworkLoadState(name, state);

    // ---- house network ----

    public void didInitializeEvent(string data)
    {
        // The plug-in sends the status as text. Surrounding blanks and letter case do not matter,
        // so " true " counts as success; null, an empty string or other text counts as failure.
        bool status = string.Equals(data?.Trim(), "True", StringComparison.OrdinalIgnoreCase);
        var manager = Facade?.mediationManager;
        if (manager == null) return;
        // One plug-in serves both house adapters, so its single message settles the initialization
        // of both networks.
        manager.onAdNetworkInitialized(AdNetworkName.VONARIADS, status, false);
        manager.onAdNetworkInitialized(AdNetworkName.VONARIADSREWARDEDVIDEO, status, false);
    }

    public void didDisplayInterstitialEvent(string location) => Facade?.onAdShowSuccess(AdNetworkName.VONARIADS, AdFormat.INTERSTITIAL);
    public void didCloseInterstitialEvent(string location) => Facade?.onAdClosed(AdNetworkName.VONARIADS, AdFormat.INTERSTITIAL);
    public void didClickInterstitialEvent(string location) => Facade?.onAdClick(AdNetworkName.VONARIADS, AdFormat.INTERSTITIAL);
    /// <summary>
    /// Load results for house interstitials are not passed on; the plug-in is asked for
    /// availability directly.
    /// </summary>
    public void didCacheInterstitial(string location) { }
    public void didFailToLoadInterstitialEvent(string location) { }

    /// <summary>
    /// The location is ignored because the load state is kept per network, not per place.
    /// </summary>
    public void didSucceedToLoadRewardedVideoEvent(string location) => Loaded(AdNetworkName.VONARIADSREWARDEDVIDEO, AdFormat.REWARDED);

    public void didFailToLoadRewardedVideoEvent(string location) => NotLoaded(AdNetworkName.VONARIADSREWARDEDVIDEO, AdFormat.REWARDED);

    public void didDisplayRewardedVideoEvent(string location) => Facade?.onAdShowSuccess(AdNetworkName.VONARIADSREWARDEDVIDEO, AdFormat.REWARDED);

    /// <summary>The argument carries {"reward": n}; the amount is the game's business.</summary>
    public void didCompleteRewardedVideoEvent(string dataString) => Facade?.onRewardedVideoAdCompleted(AdNetworkName.VONARIADSREWARDEDVIDEO);

    // A close counts as earning the reward too, so a video closed without the completion message still pays.
    public void didCloseRewardedVideoEvent(string location)
    {
        Facade?.onRewardedVideoAdCompleted(AdNetworkName.VONARIADSREWARDEDVIDEO);
        Facade?.onAdClosed(AdNetworkName.VONARIADSREWARDEDVIDEO, AdFormat.REWARDED);
    }

    public void didClickRewardedVideoEvent(string location) { }
    public void onLumioErrorEvent(string error) { }

    // ---- AppLovin ----

    public void onAppLovinEventReceived(string ev)
    {
        // The event is recognised by a fragment anywhere in its text, and the first matching
        // branch wins. For example, "LOADREWARDEDFAILED" does not contain "LOADEDREWARDED", so a
        // failure passes that test and reaches its own branch. Check a new fragment against the
        // existing ones for such overlaps. Text that matches nothing is ignored.
        var f = Facade;
        if (f == null || ev == null) return;
        if (ev.Contains("DISPLAYEDINTER")) f.onAdShowSuccess(AdNetworkName.APPLOVININTERSTITIAL, AdFormat.INTERSTITIAL);
        else if (ev.Contains("HIDDENINTER")) f.onAdClosed(AdNetworkName.APPLOVININTERSTITIAL, AdFormat.INTERSTITIAL);
        else if (ev.Contains("LOADEDINTER"))
        {
            SetLoadState(AdNetworkName.APPLOVININTERSTITIAL, RequestState.Completed);
            f.onAdLoadSuccess(AdNetworkName.APPLOVININTERSTITIAL, AdFormat.INTERSTITIAL);
        }
        else if (ev.Contains("LOADINTERFAILED"))
        {
            SetLoadState(AdNetworkName.APPLOVININTERSTITIAL, RequestState.Failed);
            f.onAdLoadFailed(AdNetworkName.APPLOVININTERSTITIAL, AdFormat.INTERSTITIAL);
        }
        else if (ev.Contains("REWARDAPPROVEDINFO")) { }
        else if (ev.Contains("LOADEDREWARDED"))
        {
            SetLoadState(AdNetworkName.APPLOVINREWARDEDVIDEO, RequestState.Completed);
            f.onAdLoadSuccess(AdNetworkName.APPLOVINREWARDEDVIDEO, AdFormat.REWARDED);
        }
        else if (ev.Contains("DISPLAYEDREWARDED")) f.onAdShowSuccess(AdNetworkName.APPLOVINREWARDEDVIDEO, AdFormat.REWARDED);
        else if (ev.Contains("LOADREWARDEDFAILED"))
        {
            SetLoadState(AdNetworkName.APPLOVINREWARDEDVIDEO, RequestState.Failed);
            f.onAdLoadFailed(AdNetworkName.APPLOVINREWARDEDVIDEO, AdFormat.REWARDED);
        }
        else if (ev.Contains("HIDDENREWARDED")) f.onRewardedVideoAdCompleted(AdNetworkName.APPLOVINREWARDEDVIDEO);
    }

    // ---- StartApp ----

    public void didLoadAd()
    {
        // StartApp's messages carry no ad type, so this whole group is booked on the one StartApp
        // network, STARTAPPINTERSTITIAL.
        SetLoadState(AdNetworkName.STARTAPPINTERSTITIAL, RequestState.Completed);
        Facade?.onAdLoadSuccess(AdNetworkName.STARTAPPINTERSTITIAL, AdFormat.INTERSTITIAL);
    }

    public void failedLoadAd(string error)
    {
        SetLoadState(AdNetworkName.STARTAPPINTERSTITIAL, RequestState.Failed);
        Facade?.onAdLoadFailed(AdNetworkName.STARTAPPINTERSTITIAL, AdFormat.INTERSTITIAL);
    }

    public void didShowAd() => Facade?.onAdShowSuccess(AdNetworkName.STARTAPPINTERSTITIAL, AdFormat.INTERSTITIAL);
    public void didCloseAd() => Facade?.onAdClosed(AdNetworkName.STARTAPPINTERSTITIAL, AdFormat.INTERSTITIAL);
    public void didClickAd() => Facade?.onAdClick(AdNetworkName.STARTAPPINTERSTITIAL, AdFormat.INTERSTITIAL);
    public void didCompleteVideo() => Facade?.onRewardedVideoAdCompleted(AdNetworkName.STARTAPPINTERSTITIAL);

    // ---- RevMob ----

    public void AdDidReceive(string type)
    {
        // Only fullscreen ads report their load here. Videos and rewarded videos have load
        // messages of their own, VideoLoaded and RewardedVideoLoaded, so other types are ignored.
        if (type != "Fullscreen") return;
        SetLoadState(AdNetworkName.REVMOBFULLSCREEN, RequestState.Completed);
        Facade?.onAdLoadSuccess(AdNetworkName.REVMOBFULLSCREEN, AdFormat.INTERSTITIAL);
    }

    public void AdDidFail(string type)
    {
        // The same filter as in AdDidReceive: failed video loads arrive through
        // VideoNotCompletelyLoaded and RewardedVideoNotCompletelyLoaded.
        if (type != "Fullscreen") return;
        SetLoadState(AdNetworkName.REVMOBFULLSCREEN, RequestState.Failed);
        Facade?.onAdLoadFailed(AdNetworkName.REVMOBFULLSCREEN, AdFormat.INTERSTITIAL);
    }

    public void AdDisplayed(string type)
    {
        // The pattern fails on null, so a type unknown to RevmobKind raises no callback.
        if (RevmobKind(type) is var (name, format)) Facade?.onAdShowSuccess(name, format);
    }

    public void UserClosedTheAd(string type)
    {
        if (RevmobKind(type) is var (name, format)) Facade?.onAdClosed(name, format);
    }

    public void UserClickedInTheAd(string type)
    {
        // Narrower than RevmobKind, which also knows "RewardedVideo": a click on a rewarded video
        // ends here without a callback.
        if (type != "Fullscreen" && type != "Video") return;
        if (RevmobKind(type) is var (name, format)) Facade?.onAdClick(name, format);
    }

    /// <summary>
    /// Maps RevMob's type text to the network and format it is reported under. The match is exact
    /// and case-sensitive, so "fullscreen" gives null, as does a null type.
    /// </summary>
    private static (AdNetworkName, AdFormat)? RevmobKind(string type) => type switch
    {
        "Fullscreen" => (AdNetworkName.REVMOBFULLSCREEN, AdFormat.INTERSTITIAL),
        "Video" => (AdNetworkName.REVMOBVIDEO, AdFormat.VIDEO),
        "RewardedVideo" => (AdNetworkName.REVMOBREWARDEDVIDEO, AdFormat.REWARDED),
        _ => null,
    };

    public void VideoLoaded() => Loaded(AdNetworkName.REVMOBVIDEO, AdFormat.VIDEO);

    public void VideoNotCompletelyLoaded() => NotLoaded(AdNetworkName.REVMOBVIDEO, AdFormat.VIDEO);

    public void VideoStarted() => Facade?.onAdShowSuccess(AdNetworkName.REVMOBVIDEO, AdFormat.VIDEO);

    public void RewardedVideoLoaded() => Loaded(AdNetworkName.REVMOBREWARDEDVIDEO, AdFormat.REWARDED);

    public void RewardedVideoNotCompletelyLoaded() => NotLoaded(AdNetworkName.REVMOBREWARDEDVIDEO, AdFormat.REWARDED);

    /// <summary>A load result: the adapter's state first, then the facade's callback.</summary>
    private void Loaded(AdNetworkName network, AdFormat format)
    {
        SetLoadState(network, RequestState.Completed);
        Facade?.onAdLoadSuccess(network, format);
    }

    /// <summary>
    /// The failing counterpart of Loaded, in the same order, so a callback that reads the load
    /// state finds Failed rather than an older value.
    /// </summary>
    private void NotLoaded(AdNetworkName network, AdFormat format)
    {
        SetLoadState(network, RequestState.Failed);
        Facade?.onAdLoadFailed(network, format);
    }

    /// <summary>
    /// This one message yields the whole sequence of show, reward and close, in that order.
    /// RewardedVideoStarted and RewardedVideoFinished raise no callbacks themselves.
    /// </summary>
    public void RewardedVideoCompleted()
    {
        var f = Facade;
        if (f == null) return;
        f.onAdShowSuccess(AdNetworkName.REVMOBREWARDEDVIDEO, AdFormat.REWARDED);
        f.onRewardedVideoAdCompleted(AdNetworkName.REVMOBREWARDEDVIDEO);
        f.onAdClosed(AdNetworkName.REVMOBREWARDEDVIDEO, AdFormat.REWARDED);
    }

    /// <summary>
    /// The handlers from here on accept their messages without changing a load state or calling the
    /// facade.
    /// </summary>
    public void adNotDisplayed() { }
    public void SessionIsStarted() { }
    public void SessionNotStarted(string message) { }
    public void VideoFinished() { }
    public void RewardedVideoStarted() { }
    public void RewardedVideoFinished() { }
    public void RewardedPreRollDisplayed() { }
    public void InstallDidReceive(string message) { }
    public void InstallDidFail(string message) { }
    public void EulaIsShown() { }
    public void EulaAccepted() { }
    public void EulaRejected() { }
}

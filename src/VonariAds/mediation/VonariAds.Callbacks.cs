/*
 * Turns an adapter's report into a fixed sequence: find the scene it belongs to, let
 * mediationManager update its state, raise the argument-less or network-only event where the
 * format has one, then raise the event with data through RaiseData. The scene comes first because
 * the manager may clear the index that SceneOfEvent reads from the adapter. A show also stores
 * that index in _lastSceneOf, which later clicks, closes and rewards fall back on. Each body has
 * its own catch that hands exceptions to Fault, so they do not travel back into the adapter, but
 * the steps after the throwing one are skipped.
 */
namespace Wakeline.Mediation;

// The adapters' callback protocol: each call is logged between "Start" and "End" lines under its
// own name, forwarded to the manager and turned into game events.
public sealed partial class VonariAds : IAdNetworkListener
{
    public void onAdLoadSuccess(AdNetworkName type, AdFormat format)
    {
        const string m = "onAdLoadSuccess";
        Begin(m);
        try
        {
            LogLine(VALogManager.LogType.INFO, m, "Ad loaded", type.ToString());
            // Rewarded, banner and native loads can carry a scene; an interstitial or video load
            // gets -1, which PlaceAt turns into PlaceholderName.None.
            int scene = SceneOfEvent(type, load: true);
            // Banner loads bypass the manager and reach the game only as the data event below.
            if (format != AdFormat.BANNER)
            {
                mediationManager?.onAdLoadSuccess(type);
                if (format == AdFormat.NATIVE) Raise(onNativeAdLoadedEvent, type);
            }
            RaiseData(VAAdEventKind.Loaded, scene, type, format);
        }
        catch (Exception e) { Fault(m, e); }
        End(m);
    }

    public void onAdLoadFailed(AdNetworkName type, AdFormat format)
    {
        const string m = "onAdLoadFailed";
        Begin(m);
        try
        {
            LogLine(VALogManager.LogType.INFO, m, "Ad failed to Load ", type.ToString());
            int scene = SceneOfEvent(type, load: true);
            // Reading the reason also empties it on the adapter, so a later failure cannot report
            // this one's text; "no fill" stands in when the adapter left none.
            string reason = TakeReason(type, "no fill");
            if (format != AdFormat.BANNER)
            {
                mediationManager?.onAdLoadFailed(type);
                if (format == AdFormat.NATIVE) Raise(onNativeAdFailedToLoadEvent, type);
            }
            RaiseData(VAAdEventKind.FailedToLoad, scene, type, format, reason: reason);
        }
        catch (Exception e) { Fault(m, e); }
        End(m);
    }

    public void onAdShowSuccess(AdNetworkName networkName, AdFormat format)
    {
        const string m = "onAdShowSuccess";
        Begin(m);
        try
        {
            LogLine(VALogManager.LogType.INFO, m, "Ad shown", networkName.ToString());
            RecordShow(networkName, format);
            // Also remembers the scene for this network, so it must run for each show, even when
            // nobody listens.
            int scene = SceneOfEvent(networkName, load: false);
            mediationManager?.onAdShowSuccess(networkName, format);
            switch (format)
            {
                case AdFormat.REWARDED: Raise(onRewardedVideoAdShownEvent); break;
                case AdFormat.VIDEO: Raise(onVideoAdShownEvent); break;
                case AdFormat.INTERSTITIAL: Raise(onInterstitialAdShownEvent); break;
            }
            // Interstitials and videos both count towards the place's caps, on the game-time clock
            // that CappedInterstitial checks against. Counting before RaiseData lets a handler of
            // the data event that asks for another show meet the updated caps.
            if (format is AdFormat.INTERSTITIAL or AdFormat.VIDEO) frequencyCaps.Shown(PlaceAt(scene), Engine.Time.GameTimeD);
            // The value is null, not zero, when no estimate is configured for this place and
            // network.
            RaiseData(VAAdEventKind.Shown, scene, networkName, format, value: ImpressionValue(scene, networkName));
        }
        catch (Exception e) { Fault(m, e); }
        End(m);
    }

    /// <summary>The reward is the game's to give; the manager keeps no account of it.</summary>
    public void onRewardedVideoAdCompleted(AdNetworkName type)
    {
        const string m = "onRewardedVideoAdCompleted";
        Begin(m);
        try
        {
            LogLine(VALogManager.LogType.INFO, m, "Ad shown ", type.ToString());
            Raise(onRewardedVideoAdCompletedEvent);
            int scene = SceneOfEvent(type, load: false);
            // TakeReward empties the adapter's reward and fills gaps from rewardsByPlace: a
            // network amount of 5 without a kind, at a place configured for 10 coins, is raised as
            // 5 coins.
            RaiseData(VAAdEventKind.RewardGranted, scene, type, AdFormat.REWARDED, TakeReward(type, PlaceAt(scene)));
        }
        catch (Exception e) { Fault(m, e); }
        End(m);
    }

    public void onAdClick(AdNetworkName type, AdFormat format)
    {
        const string m = "onAdClick";
        Begin(m);
        try
        {
            LogLine(VALogManager.LogType.INFO, m, "Ad clicked ", type.ToString());
            // If a show at scene 2 is clicked and the adapter's index is then cleared to -1, the
            // close that follows still resolves to 2 through _lastSceneOf.
            int scene = SceneOfEvent(type, load: false);
            mediationManager?.onAdClick(type, format);
            switch (format)
            {
                case AdFormat.REWARDED: Raise(onRewardedVideoAdClickEvent); break;
                case AdFormat.VIDEO: Raise(onVideoAdClickedEvent); break;
                case AdFormat.INTERSTITIAL: Raise(onInterstitialAdClickedEvent); break;
            }
            RaiseData(VAAdEventKind.Clicked, scene, type, format);
        }
        catch (Exception e) { Fault(m, e); }
        End(m);
    }

    public void onAdClosed(AdNetworkName type, AdFormat format)
    {
        const string m = "onAdClosed";
        Begin(m);
        try
        {
            LogLine(VALogManager.LogType.INFO, m, "Ad closed " + type, "");
            int scene = SceneOfEvent(type, load: false);
            mediationManager?.onAdClosed(type, format);
            // Closing has no argument-less event here; the game learns of it from the data event.
            RaiseData(VAAdEventKind.Closed, scene, type, format);
        }
        catch (Exception e) { Fault(m, e); }
        End(m);
    }

    public void onAdShowFailed(AdNetworkName networkName, AdFormat format)
    {
        const string m = "onAdShowFailed";
        Begin(m);
        try
        {
            LogLine(VALogManager.LogType.INFO, m, "Ad failed to show " + networkName, "");
            int scene = SceneOfEvent(networkName, load: false);
            // Taken before the manager hears of the failure, so nothing it does with the adapter
            // can change the reported reason.
            string reason = TakeReason(networkName, "the network did not show");
            mediationManager?.onAdShowFailed(networkName, format);
            RaiseData(VAAdEventKind.FailedToShow, scene, networkName, format, reason: reason);
        }
        catch (Exception e) { Fault(m, e); }
        End(m);
    }

    public void onAdNetworkInitialized(AdNetworkName networkName, bool status, bool requestAd)
    {
        // Only the manager needs this report: no game event is raised and no start or end line is
        // logged.
        try { mediationManager?.onAdNetworkInitialized(networkName, status, requestAd); }
        catch (Exception e) { Fault("onAdNetworkInitialized", e); }
    }

    private static void Begin(string method) => LogLine(VALogManager.LogType.INFO, method, LogMessages.METHOD_START, "");
    /// <summary>
    /// Called after the catch, so a callback whose body threw still gets its closing line.
    /// </summary>
    private static void End(string method) => LogLine(VALogManager.LogType.INFO, method, LogMessages.METHOD_END, "");
}

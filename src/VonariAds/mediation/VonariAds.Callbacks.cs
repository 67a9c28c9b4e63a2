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
            if (format != AdFormat.BANNER)
            {
                mediationManager?.onAdLoadSuccess(type);
                if (format == AdFormat.NATIVE) Raise(onNativeAdLoadedEvent, type);
            }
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
            if (format != AdFormat.BANNER)
            {
                mediationManager?.onAdLoadFailed(type);
                if (format == AdFormat.NATIVE) Raise(onNativeAdFailedToLoadEvent, type);
            }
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
            mediationManager?.onAdShowSuccess(networkName, format);
            switch (format)
            {
                case AdFormat.REWARDED: Raise(onRewardedVideoAdShownEvent); break;
                case AdFormat.VIDEO: Raise(onVideoAdShownEvent); break;
                case AdFormat.INTERSTITIAL: Raise(onInterstitialAdShownEvent); break;
            }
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
            mediationManager?.onAdClick(type, format);
            switch (format)
            {
                case AdFormat.REWARDED: Raise(onRewardedVideoAdClickEvent); break;
                case AdFormat.VIDEO: Raise(onVideoAdClickedEvent); break;
                case AdFormat.INTERSTITIAL: Raise(onInterstitialAdClickedEvent); break;
            }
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
            mediationManager?.onAdClosed(type, format);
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
            mediationManager?.onAdShowFailed(networkName, format);
        }
        catch (Exception e) { Fault(m, e); }
        End(m);
    }

    public void onAdNetworkInitialized(AdNetworkName networkName, bool status, bool requestAd)
    {
        try { mediationManager?.onAdNetworkInitialized(networkName, status, requestAd); }
        catch (Exception e) { Fault("onAdNetworkInitialized", e); }
    }

    private static void Begin(string method) => LogLine(VALogManager.LogType.INFO, method, LogMessages.METHOD_START, "");
    private static void End(string method) => LogLine(VALogManager.LogType.INFO, method, LogMessages.METHOD_END, "");
}

namespace Wakeline.Mediation;

// The game's events. Subscribing and unsubscribing (+= / -=) are safe from any thread; they are
// raised on the main thread. A handler that throws is logged and does not stop the others' bookkeeping.
public sealed partial class VonariAds
{
    public static event Action? onInterstitialAdShownEvent;
    public static event Action? onInterstitialAdClickedEvent;
    public static event Action? onVideoAdShownEvent;
    public static event Action? onVideoAdClickedEvent;
    public static event Action? onRewardedVideoAdShownEvent;
    public static event Action? onRewardedVideoAdCompletedEvent;
    public static event Action? onRewardedVideoAdClickEvent;
    /// <summary>Never raised in this system.</summary>
    public static event Action? onPopupAdShownEvent;
    public static event Action<AdNetworkName>? onNativeAdLoadedEvent;
    public static event Action<AdNetworkName>? onNativeAdFailedToLoadEvent;
    public static event Action? onVonariAdsInitializationSuccess;

    /// <summary>True while nobody listens to <see cref="onVonariAdsInitializationSuccess"/>, so a
    /// caller can subscribe its handler once.</summary>
    public static bool isonVonariAdsInitializationSuccessNull() => onVonariAdsInitializationSuccess == null;

    /// <summary>Only so the compiler sees the popup event used; nothing raises it.</summary>
    internal static bool HasPopupSubscribers => onPopupAdShownEvent != null;

    private void Raise(Action? handlers)
    {
        if (handlers == null) return;
        try { handlers(); }
        catch (Exception e) { Fault("event", e); }
    }

    private void Raise(Action<AdNetworkName>? handlers, AdNetworkName network)
    {
        if (handlers == null) return;
        try { handlers(network); }
        catch (Exception e) { Fault("event", e); }
    }
}

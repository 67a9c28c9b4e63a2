namespace Wakeline.Mediation;

/// <summary>
/// The callback protocol by which adapters report back; the ad facade implements it, logs each
/// call, forwards it to the mediation manager and raises the game events. Every call is made on
/// the main thread. Adapters call it through the <c>Report…</c> helpers of <see cref="AdNetwork"/>,
/// which make the adapter's own state change first.
/// </summary>
public interface IAdNetworkListener
{
    void onAdLoadSuccess(AdNetworkName type, AdFormat format);
    void onAdLoadFailed(AdNetworkName type, AdFormat format);
    void onAdShowSuccess(AdNetworkName networkName, AdFormat format);
    void onAdShowFailed(AdNetworkName networkName, AdFormat format);
    void onAdClick(AdNetworkName type, AdFormat format);
    void onAdClosed(AdNetworkName type, AdFormat format);
    void onRewardedVideoAdCompleted(AdNetworkName type);
    /// <summary>The listener sets the adapter's <see cref="AdNetwork.isInitialized"/> to <paramref name="status"/>.</summary>
    void onAdNetworkInitialized(AdNetworkName networkName, bool status, bool requestAd);
}

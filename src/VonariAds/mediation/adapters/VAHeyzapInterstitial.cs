/*
 * Points the shared Heyzap adapter logic at the interstitial unit, with fetch, show and
 * availability going through the manager.
 */
using Wakeline.Sdks.Heyzap;

namespace Wakeline.Mediation.Adapters;

/// <summary>Heyzap interstitials; everything comes back through the SDK's display listener.</summary>
public sealed class VAHeyzapInterstitial : HeyzapAdapter
{
    public VAHeyzapInterstitial() : base(nameof(VAHeyzapInterstitial)) { }

    protected override HeyzapAd AdOf(HeyzapSdk sdk) => sdk.Interstitial;
    protected override void Fetch(VAHeyzapAdManager manager) => manager.fetchInterstitial();
    /// <summary>
    /// False means the manager found no interstitial available and showed nothing.
    /// </summary>
    protected override bool Show(VAHeyzapAdManager manager) => manager.showInterstitial();
    protected override bool IsAvailable(VAHeyzapAdManager manager) => manager.IsInterstitialAvailable();
}

/*
 * Supplies the shared fullscreen ad with the interstitial's profile format, label and kind;
 * loading, showing and event delivery all run in the base class.
 */
using Wakeline.Platform;

namespace Wakeline.Sdks.Facebook;

/// <summary>An Audience Network interstitial for one placement id.</summary>
public sealed class FacebookInterstitialAd : FacebookFullscreenAd
{
    public FacebookInterstitialAd(Engine engine, string placementId) : base(engine, placementId, "interstitial") { }

    private protected override string FormatLabel => "Interstitial";
    private protected override FullscreenKind Kind => FullscreenKind.Interstitial;
}

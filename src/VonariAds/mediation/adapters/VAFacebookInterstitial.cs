/*
 * Keeps the current ad object and leaves loading, event wiring and showing to the base class;
 * availability comes from isAdLoaded, not from the ad itself.
 */
using Wakeline.Sdks.Facebook;

namespace Wakeline.Mediation.Adapters;

/// <summary>Audience Network interstitials: a new ad object for every load.</summary>
public sealed class VAFacebookInterstitial : FacebookAdapter
{
    public FacebookInterstitialAd? interstitialAd;

    public VAFacebookInterstitial() : base(nameof(VAFacebookInterstitial), StartTiming.Timed) { }

    /// <summary>
    /// Without an engine LoadFullscreen returns the held ad, so this assignment never loses it.
    /// </summary>
    public override void requestAd(PlaceholderName placeholder) =>
        interstitialAd = LoadFullscreen(interstitialAd, static (engine, id) => new FacebookInterstitialAd(engine, id));

    public override bool showAd() => ShowFullscreen(interstitialAd);

    public override bool isAdAvailable(PlaceholderName placeholder) => isAdLoaded == RequestState.Completed;
}

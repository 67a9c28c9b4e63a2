namespace Wakeline.Mediation.Adapters;

/// <summary>
/// House network interstitials. The plug-in loads them by itself and keeps them per place, so
/// the adapter reports no load results; readiness follows the plug-in's "didInitializeEvent".
/// </summary>
public sealed class VAInterstitial : HouseAdapter
{
    public VAInterstitial() : base(nameof(VAInterstitial)) { }

    public override void loadAdForScene(PlaceholderName placeholder)
    {
        if (Engine is { } engine) VAWrapper.loadInterstitialForScene(engine, (int)placeholder);
    }

    public override bool showAd() => Engine is { } engine && VAWrapper.showInterstitial(engine, (int)shownForPlaceholder);

    public override bool isAdAvailable(PlaceholderName placeholder) =>
        Engine is { } engine && VAWrapper.hasInterstitialForScene(engine, (int)placeholder);
}

using System.Collections;

namespace Wakeline.Mediation.Adapters;

/// <summary>
/// House network interstitials. The plug-in loads them by itself and keeps them per place, so
/// the adapter reports no load results; readiness follows the plug-in's "didInitializeEvent".
/// </summary>
public sealed class VAInterstitial : AdNetwork
{
    public const string ClassName = "VAInterstitial";

    public override IEnumerator initialize(string gameObjectName, string uniqueDeviceID, bool userConsent)
    {
        myProfiler = new CodeProfiler();
        myProfiler.Start(ClassName, "initialize", "");
        if (!HouseBridge.Start(this, gameObjectName, uniqueDeviceID, userConsent)) yield break;
        yield return "success";
    }

    public override void loadAdForScene(PlaceholderName placeholder)
    {
        if (VAWrapper.EngineOf(this) is { } engine) VAWrapper.loadInterstitialForScene(engine, (int)placeholder);
    }

    public override bool showAd() =>
        VAWrapper.EngineOf(this) is { } engine && VAWrapper.showInterstitial(engine, (int)shownForPlaceholder);

    public override bool isAdAvailable(PlaceholderName placeholder) =>
        VAWrapper.EngineOf(this) is { } engine && VAWrapper.hasInterstitialForScene(engine, (int)placeholder);

    public override void setUserConsent(bool userConsent) { }
}

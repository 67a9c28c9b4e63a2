/*
 * Connects ironSource interstitials to the mediation reports. Start goes through the shared
 * VASupersonicManager and subscribes to the SDK's events, requestAd begins a load, and those
 * events then drive the load, show, click and close reports.
 */
using Wakeline.Sdks.IronSource;

namespace Wakeline.Mediation.Adapters;

/// <summary>ironSource interstitials, loaded on request.</summary>
public sealed class VASupersonicInterstitial : SdkAdapter<IronSourceSdk>
{
    public VASupersonicInterstitial() : base(nameof(VASupersonicInterstitial), StartTiming.Timed, VASupersonicManager.StartFailure) { }

    protected override IronSourceSdk Start(string gameObjectName, string uniqueDeviceID, bool userConsent)
    {
        var sdk = VASupersonicManager.Of(RequireEngine()).StartFor(AppId, userConsent);
        // A non-null Sdk means an earlier start already subscribed. Subscribing again would make
        // each event report twice.
        if (Sdk != null) return sdk;
        sdk.InterstitialAdReady += ReportLoadSuccess;
        sdk.InterstitialAdLoadFailed += m => ReportLoadFailed(m);
        sdk.InterstitialAdShowSucceeded += ReportShowSuccess;
        sdk.InterstitialAdShowFailed += _ => { };
        sdk.InterstitialAdClicked += ReportClick;
        sdk.InterstitialAdClosed += ReportClosed;
        return sdk;
    }

    public override void setUserConsent(bool userConsent)
    {
        // Goes through the engine's manager rather than Sdk, so it does not depend on this adapter
        // having started.
        if (Engine is { } engine) VASupersonicManager.Of(engine).setUserConsent(userConsent);
    }

    public override void requestAd(PlaceholderName placeholder)
    {
        if (Sdk == null) return;
        Time("requestAd");
        Sdk.LoadInterstitial();
        isAdLoaded = RequestState.Requested;
    }

    /// <summary>
    /// The placeholder is ignored by isAdAvailable, so None serves as well as a real one.
    /// </summary>
    public override bool showAd() => ShowIf(isAdAvailable(PlaceholderName.None), () => Sdk!.ShowInterstitial());

    public override bool isAdAvailable(PlaceholderName placeholder) => Sdk?.IsInterstitialReady() ?? false;
}

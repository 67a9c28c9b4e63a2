using System.Collections;
using Wakeline.Sdks.IronSource;

namespace Wakeline.Mediation.Adapters;

/// <summary>ironSource interstitials, loaded on request.</summary>
public sealed class VASupersonicInterstitial : AdNetwork
{
    public const string ClassName = "VASupersonicInterstitial";

    private IronSourceSdk? _sdk;

    public override IEnumerator initialize(string gameObjectName, string uniqueDeviceID, bool userConsent)
    {
        myProfiler = new CodeProfiler();
        myProfiler.Start(ClassName, "initialize", "");
        try
        {
            var engine = AdapterSdk.EngineOf(this) ?? throw new InvalidOperationException("no facade");
            var manager = VASupersonicManager.Of(engine);
            // The SDK wants the answer before its start.
            manager.setUserConsent(userConsent);
            manager.startSupersonic(AdapterSdk.Id(this, VAConstants.ADAPP_ID));
            var sdk = manager.Sdk;
            if (_sdk == null)
            {
                sdk.InterstitialAdReady += ReportLoadSuccess;
                sdk.InterstitialAdLoadFailed += m => ReportLoadFailed(m);
                sdk.InterstitialAdShowSucceeded += ReportShowSuccess;
                sdk.InterstitialAdShowFailed += _ => { };
                sdk.InterstitialAdClicked += ReportClick;
                sdk.InterstitialAdClosed += ReportClosed;
                _sdk = sdk;
            }
            isInitialized = true;
        }
        catch (Exception e)
        {
            AdapterSdk.Log(VALogManager.LogType.ERROR, ClassName, "initialize", "ironSource Exception: " + e.Message, e.StackTrace ?? "");
        }
        myProfiler.Stop(ClassName, "initialize", "");
        yield return "success";
    }

    public override void setUserConsent(bool userConsent)
    {
        if (AdapterSdk.EngineOf(this) is { } engine) VASupersonicManager.Of(engine).setUserConsent(userConsent);
    }

    public override void requestAd(PlaceholderName placeholder)
    {
        if (_sdk == null) return;
        myProfiler?.Start(ClassName, "requestAd", "");
        _sdk.LoadInterstitial();
        isAdLoaded = RequestState.Requested;
    }

    public override bool showAd()
    {
        if (_sdk == null || !_sdk.IsInterstitialReady()) return false;
        myProfiler?.Start(ClassName, "showAd", "");
        _sdk.ShowInterstitial();
        return true;
    }

    public override bool isAdAvailable(PlaceholderName placeholder) => _sdk?.IsInterstitialReady() ?? false;
}

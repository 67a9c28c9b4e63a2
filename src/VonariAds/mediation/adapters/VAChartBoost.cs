using System.Collections;
using Wakeline.Sdks.Chartboost;

namespace Wakeline.Mediation.Adapters;

/// <summary>
/// Chartboost interstitials at the default location. Ready once the SDK reports its start; a
/// shown ad counts its impression with the click, or at the dismissal when there was none.
/// </summary>
public sealed class VAChartBoost : AdNetwork
{
    public const string ClassName = "VAChartBoost";

    public bool adClicked;

    private ChartboostSdk? _sdk;

    public override IEnumerator initialize(string gameObjectName, string uniqueDeviceID, bool userConsent)
    {
        myProfiler = new CodeProfiler();
        myProfiler.Start(ClassName, "initialize", "");
        try
        {
            var engine = AdapterSdk.EngineOf(this) ?? throw new InvalidOperationException("no facade");
            var sdk = ChartboostSdk.Of(engine);
            if (_sdk == null)
            {
                sdk.DidInitialize += OnInitialized;
                sdk.DidFailToLoadInterstitial += (_, m) => ReportLoadFailed(m);
                sdk.DidDismissInterstitial += OnDismissed;
                sdk.DidCloseInterstitial += _ => { };
                sdk.DidClickInterstitial += OnClicked;
                sdk.DidCacheInterstitial += _ => ReportLoadSuccess();
                sdk.DidDisplayInterstitial += _ => { };
                _sdk = sdk;
            }
            if (!sdk.IsInitialized())
            {
                sdk.CreateWithAppId(AdapterSdk.Id(this, VAConstants.ADAPP_ID), AdapterSdk.Id(this, VAConstants.ADUNIT_ID));
                sdk.SetAutoCacheAds(false);
            }
            setUserConsent(userConsent);
        }
        catch (Exception e)
        {
            AdapterSdk.Log(VALogManager.LogType.ERROR, ClassName, "initialize", "Chartboost Exception: " + e.Message, e.StackTrace ?? "");
        }
        yield return "success";
    }

    private void OnInitialized(bool status)
    {
        _sdk?.SetAutoCacheAds(false);
        isInitialized = status;
        myProfiler?.Stop(ClassName, "initialize", "");
        if (status) requestAd(PlaceholderName.None);
    }

    private void OnClicked(string location)
    {
        adClicked = true;
        ReportShowSuccess();
        ReportClick();
    }

    private void OnDismissed(string location)
    {
        if (!adClicked) ReportShowSuccess();
        adClicked = false;
        ReportClosed();
    }

    public override void setUserConsent(bool userConsent) => _sdk?.RestrictDataCollection(!userConsent);

    public override void requestAd(PlaceholderName placeholder)
    {
        if (_sdk == null) return;
        myProfiler?.Start(ClassName, "requestAd", "");
        _sdk.CacheInterstitial(ChartboostSdk.DefaultLocation);
        isAdLoaded = RequestState.Requested;
    }

    public override bool showAd()
    {
        if (_sdk == null || !_sdk.HasInterstitial(ChartboostSdk.DefaultLocation)) return false;
        myProfiler?.Start(ClassName, "showAd", "");
        _sdk.ShowInterstitial(ChartboostSdk.DefaultLocation);
        return true;
    }

    public override bool isAdAvailable(PlaceholderName placeholder) =>
        _sdk != null && _sdk.HasInterstitial(ChartboostSdk.DefaultLocation);
}

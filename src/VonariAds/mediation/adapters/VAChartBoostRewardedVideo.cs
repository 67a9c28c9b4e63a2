using System.Collections;
using Wakeline.Sdks.Chartboost;

namespace Wakeline.Mediation.Adapters;

/// <summary>Chartboost rewarded videos at the default location; ready once the SDK reports its start.</summary>
public sealed class VAChartBoostRewardedVideo : AdNetwork
{
    public const string ClassName = "VAChartBoostRewardedVideo";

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
                sdk.DidDisplayRewardedVideo += _ => ReportShowSuccess();
                sdk.DidClickRewardedVideo += _ => ReportClick();
                sdk.DidCacheRewardedVideo += _ => ReportLoadSuccess();
                sdk.DidFailToLoadRewardedVideo += (_, m) => ReportLoadFailed(m);
                sdk.DidCloseRewardedVideo += _ => { };
                sdk.DidDismissRewardedVideo += _ => ReportClosed();
                sdk.DidCompleteRewardedVideo += (_, amount) => ReportRewardEarned("", amount);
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
    }

    public override void setUserConsent(bool userConsent) => _sdk?.RestrictDataCollection(!userConsent);

    public override void requestAd(PlaceholderName placeholder)
    {
        if (_sdk == null) return;
        if (myProfiler != null && !myProfiler.IsRunning()) myProfiler.Start(ClassName, "requestAd", "");
        _sdk.CacheRewardedVideo(ChartboostSdk.DefaultLocation);
        isAdLoaded = RequestState.Requested;
    }

    public override bool showAd()
    {
        if (_sdk == null || !_sdk.HasRewardedVideo(ChartboostSdk.DefaultLocation)) return false;
        myProfiler?.Start(ClassName, "showAd", "");
        _sdk.ShowRewardedVideo(ChartboostSdk.DefaultLocation);
        return true;
    }

    public override bool isAdAvailable(PlaceholderName placeholder) =>
        _sdk != null && _sdk.HasRewardedVideo(ChartboostSdk.DefaultLocation);
}

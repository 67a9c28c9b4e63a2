using System.Collections;
using Wakeline.Sdks.Facebook;

namespace Wakeline.Mediation.Adapters;

/// <summary>Audience Network interstitials: a new ad object for every load; the SDK needs no start.</summary>
public sealed class VAFacebookInterstitial : AdNetwork
{
    public const string ClassName = "VAFacebookInterstitial";

    public FacebookInterstitialAd? interstitialAd;

    public override IEnumerator initialize(string gameObjectName, string uniqueDeviceID, bool userConsent)
    {
        myProfiler = new CodeProfiler();
        myProfiler.Start(ClassName, "initialize", "");
        isInitialized = true;
        myProfiler.Stop(ClassName, "initialize", "");
        yield return "success";
    }

    public override void requestAd(PlaceholderName placeholder)
    {
        var engine = AdapterSdk.EngineOf(this);
        if (engine == null) return;
        myProfiler?.Start(ClassName, "requestAd", "");
        interstitialAd?.Dispose();
        var ad = new FacebookInterstitialAd(engine, AdapterSdk.Id(this, VAConstants.ADUNIT_ID));
        interstitialAd = ad;
        if (AdapterSdk.ReceiverOf(this) is { } receiver) ad.Register(receiver);
        ad.DidLoad += ReportLoadSuccess;
        ad.DidFailWithError += m => ReportLoadFailed(m);
        ad.WillLogImpression += ReportShowSuccess;
        ad.DidClick += ReportClick;
        ad.DidClose += ReportClosed;
        ad.LoadAd();
        isAdLoaded = RequestState.Requested;
    }

    public override bool showAd()
    {
        myProfiler?.Start(ClassName, "showAd", "");
        return interstitialAd?.Show() ?? false;
    }

    public override bool isAdAvailable(PlaceholderName placeholder) => isAdLoaded == RequestState.Completed;
}

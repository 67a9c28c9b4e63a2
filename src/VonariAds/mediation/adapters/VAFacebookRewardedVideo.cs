using System.Collections;
using Wakeline.Sdks.Facebook;

namespace Wakeline.Mediation.Adapters;

/// <summary>Audience Network rewarded videos: as the interstitial, plus the video-complete reward.</summary>
public sealed class VAFacebookRewardedVideo : AdNetwork
{
    public const string ClassName = "VAFacebookRewardedVideo";

    public FacebookRewardedVideoAd? rewardedVideoAd;

    public override IEnumerator initialize(string gameObjectName, string uniqueDeviceID, bool userConsent)
    {
        myProfiler = new CodeProfiler();
        isInitialized = true;
        yield return "success";
    }

    public override void requestAd(PlaceholderName placeholder)
    {
        var engine = AdapterSdk.EngineOf(this);
        if (engine == null) return;
        myProfiler?.Start(ClassName, "requestAd", "");
        rewardedVideoAd?.Dispose();
        var ad = new FacebookRewardedVideoAd(engine, AdapterSdk.Id(this, VAConstants.ADUNIT_ID));
        rewardedVideoAd = ad;
        if (AdapterSdk.ReceiverOf(this) is { } receiver) ad.Register(receiver);
        ad.DidLoad += ReportLoadSuccess;
        ad.DidFailWithError += m => ReportLoadFailed(m);
        ad.WillLogImpression += ReportShowSuccess;
        ad.DidClick += ReportClick;
        ad.DidClose += ReportClosed;
        ad.RewardedVideoAdComplete += () => ReportRewardEarned();
        ad.LoadAd();
        isAdLoaded = RequestState.Requested;
    }

    public override bool showAd()
    {
        myProfiler?.Start(ClassName, "showAd", "");
        return rewardedVideoAd?.Show() ?? false;
    }

    public override bool isAdAvailable(PlaceholderName placeholder) => isAdLoaded == RequestState.Completed;
}

using Wakeline.Sdks.Chartboost;

namespace Wakeline.Mediation.Adapters;

/// <summary>Chartboost rewarded videos at the default location; ready once the SDK reports its start.</summary>
public sealed class VAChartBoostRewardedVideo : ChartboostAdapter
{
    public VAChartBoostRewardedVideo() : base(nameof(VAChartBoostRewardedVideo)) { }

    protected override void Attach(ChartboostSdk sdk)
    {
        sdk.DidDisplayRewardedVideo += _ => ReportShowSuccess();
        sdk.DidClickRewardedVideo += _ => ReportClick();
        sdk.DidCacheRewardedVideo += _ => ReportLoadSuccess();
        sdk.DidFailToLoadRewardedVideo += (_, m) => ReportLoadFailed(m);
        sdk.DidCloseRewardedVideo += _ => { };
        sdk.DidDismissRewardedVideo += _ => ReportClosed();
        sdk.DidCompleteRewardedVideo += (_, amount) => ReportRewardEarned("", amount);
    }

    /// <summary>A load asked again while one runs keeps its first start time.</summary>
    protected override void TimeRequest() => TimeUnlessRunning("requestAd");

    protected override void Cache(ChartboostSdk sdk) => sdk.CacheRewardedVideo(ChartboostSdk.DefaultLocation);
    protected override bool Has(ChartboostSdk sdk) => sdk.HasRewardedVideo(ChartboostSdk.DefaultLocation);
    protected override void Show(ChartboostSdk sdk) => sdk.ShowRewardedVideo(ChartboostSdk.DefaultLocation);
}

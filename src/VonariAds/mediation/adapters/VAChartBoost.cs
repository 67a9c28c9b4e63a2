using Wakeline.Sdks.Chartboost;

namespace Wakeline.Mediation.Adapters;

/// <summary>
/// Chartboost interstitials at the default location. Ready once the SDK reports its start; a
/// shown ad counts its impression with the click, or at the dismissal when there was none.
/// </summary>
public sealed class VAChartBoost : ChartboostAdapter
{
    public bool adClicked;

    public VAChartBoost() : base(nameof(VAChartBoost)) { }

    protected override void Attach(ChartboostSdk sdk)
    {
        sdk.DidFailToLoadInterstitial += (_, m) => ReportLoadFailed(m);
        sdk.DidDismissInterstitial += OnDismissed;
        sdk.DidCloseInterstitial += _ => { };
        sdk.DidClickInterstitial += OnClicked;
        sdk.DidCacheInterstitial += _ => ReportLoadSuccess();
        sdk.DidDisplayInterstitial += _ => { };
    }

    protected override void OnReady() => requestAd(PlaceholderName.None);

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

    protected override void Cache(ChartboostSdk sdk) => sdk.CacheInterstitial(ChartboostSdk.DefaultLocation);
    protected override bool Has(ChartboostSdk sdk) => sdk.HasInterstitial(ChartboostSdk.DefaultLocation);
    protected override void Show(ChartboostSdk sdk) => sdk.ShowInterstitial(ChartboostSdk.DefaultLocation);
}

using Wakeline.Sdks.AdMob;

namespace Wakeline.Mediation.Adapters;

/// <summary>AdMob banners. Never calls the facade back, so banners count no statistics; load
/// results go to the engine's log.</summary>
public sealed class VAAdmobBannerAd : AdmobAdapter
{
    public AdMobBannerView? bannerView;

    public VAAdmobBannerAd() : base(nameof(VAAdmobBannerAd), StartTiming.None, WithoutTrace) { }

    /// <summary>The manager shows banners without asking.</summary>
    protected override bool ReadyWhenStarted => false;

    public static AdMobAdSize SizeFor(BannerSize size) => size switch
    {
        BannerSize.MediumRectangle => AdMobAdSize.MediumRectangle,
        BannerSize.IABBanner => AdMobAdSize.IABBanner,
        BannerSize.Leaderboard => AdMobAdSize.Leaderboard,
        BannerSize.SmartBanner => AdMobAdSize.SmartBanner,
        _ => AdMobAdSize.Banner,
    };

    public static AdMobAdPosition PositionFor(BannerPosition position) =>
        (int)position is >= (int)AdMobAdPosition.Top and <= (int)AdMobAdPosition.Center
            ? (AdMobAdPosition)(int)position
            : AdMobAdPosition.Top;

    public override void requestBanner(BannerSize adSize, BannerPosition adPosition)
    {
        var engine = Engine;
        if (engine == null) return;
        // The previous view would stay on the overlay, hidden, for the rest of the run.
        bannerView?.Destroy();
        var view = new AdMobBannerView(engine, AdUnitId, SizeFor(adSize), PositionFor(adPosition));
        bannerView = view;
        view.Loaded += () => engine.Log.Info("Banner: Banner Loaded");
        view.FailedToLoad += message => engine.Log.Info("Banner: Failed to Load with Error " + message);
        view.Opening += () => { };
        view.Closed += () => { };
        view.LeavingApplication += () => { };
        view.LoadAd(VAAdmob.Of(engine).createAdRequest());
    }

    public override void showBanner() => bannerView?.Show();

    public override void hideBanner() => bannerView?.Hide();
}

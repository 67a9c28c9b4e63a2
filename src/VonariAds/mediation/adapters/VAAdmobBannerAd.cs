using System.Collections;
using Wakeline.Sdks.AdMob;

namespace Wakeline.Mediation.Adapters;

/// <summary>AdMob banners. Never calls the facade back, so banners count no statistics; load
/// results go to the engine's log.</summary>
public sealed class VAAdmobBannerAd : AdNetwork
{
    public const string ClassName = "VAAdmobBannerAd";

    public AdMobBannerView? bannerView;

    public override IEnumerator initialize(string gameObjectName, string uniqueDeviceID, bool userConsent)
    {
        try
        {
            var engine = AdapterSdk.EngineOf(this) ?? throw new InvalidOperationException("no facade");
            var admob = VAAdmob.Of(engine);
            admob.initialize(AdapterSdk.Id(this, VAConstants.ADAPP_ID));
            admob.userConsent = userConsent;
        }
        catch (Exception e)
        {
            AdapterSdk.Log(VALogManager.LogType.DEV, ClassName, "initialize", "Admob Exception: " + e.Message, "");
        }
        yield return "success";
    }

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
        var engine = AdapterSdk.EngineOf(this);
        if (engine == null) return;
        // The previous view would stay on the overlay, hidden, for the rest of the run.
        bannerView?.Destroy();
        var view = new AdMobBannerView(engine, AdapterSdk.Id(this, VAConstants.ADUNIT_ID), SizeFor(adSize), PositionFor(adPosition));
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

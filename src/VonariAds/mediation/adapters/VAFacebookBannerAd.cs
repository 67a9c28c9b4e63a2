/*
 * Each requestBanner replaces the held view with a new one, which appears from its own DidLoad
 * handler rather than through showBanner. hideBanner throws the view away, so bringing a banner
 * back takes a new requestBanner. Without a facade a request leaves the current view and settings
 * untouched.
 */
using Wakeline.Platform;
using Wakeline.Sdks.Facebook;

namespace Wakeline.Mediation.Adapters;

/// <summary>Audience Network banners: the view shows itself once loaded and is disposed when
/// hidden. Never calls the facade back.</summary>
public sealed class VAFacebookBannerAd : FacebookAdapter
{
    public bool userConsent = true;
    public FacebookAdView? adView;
    public FacebookAdSize adSize = FacebookAdSize.BannerHeight50;
    public FacebookAdPosition adPosition = FacebookAdPosition.Bottom;

    public VAFacebookBannerAd() : base(nameof(VAFacebookBannerAd), StartTiming.None) { }

    /// <summary>The manager shows banners without asking.</summary>
    protected override bool ReadyWhenStarted => false;

    protected override Engine? Start(string gameObjectName, string uniqueDeviceID, bool userConsent)
    {
        setUserConsent(userConsent);
        return Engine;
    }

    public override void setUserConsent(bool userConsent) { }

    /// <summary>
    /// Sizes without a case of their own fall back to the 50-high banner; Leaderboard, for one,
    /// gives BannerHeight50.
    /// </summary>
    public static FacebookAdSize SizeFor(BannerSize size) => size switch
    {
        BannerSize.MediumRectangle => FacebookAdSize.RectangleHeight250,
        BannerSize.IABBanner => FacebookAdSize.BannerHeight90,
        _ => FacebookAdSize.BannerHeight50,
    };

    /// <summary>
    /// Every position other than Top ends up at the bottom.
    /// </summary>
    public static FacebookAdPosition PositionFor(BannerPosition position) =>
        position == BannerPosition.Top ? FacebookAdPosition.Top : FacebookAdPosition.Bottom;

    public override void requestBanner(BannerSize size, BannerPosition position)
    {
        var engine = Engine;
        if (engine == null) return;
        adSize = SizeFor(size);
        adPosition = PositionFor(position);
        adView?.Dispose();
        var view = new FacebookAdView(engine, AdUnitId, adSize);
        adView = view;
        if (Receiver is { } receiver) view.Register(receiver);
        // The handler shows the very view that loaded, since it captures the local variable, but
        // reads adPosition from the field at that moment.
        view.DidLoad += () => view.Show(adPosition);
        view.DidFail += _ => { };
        view.WillLogImpression += () => { };
        view.DidClick += () => { };
        view.LoadAd();
    }

    /// <summary>
    /// Empty because the DidLoad handler does the showing.
    /// </summary>
    public override void showBanner() { }

    public override void hideBanner()
    {
        adView?.Dispose();
        // Cleared so that a second hide, or the next request, does not dispose the same view
        // again.
        adView = null;
    }
}

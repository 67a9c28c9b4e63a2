using Wakeline.Platform;

namespace Wakeline.Sdks.AdMob;

/// <summary>
/// A banner view for one ad unit with a size and a position. After a load: <see cref="Loaded"/>
/// (the banner then shows unless hidden) or <see cref="FailedToLoad"/>. A click (the player's on
/// the banner, or the profile's) raises <see cref="Opening"/>, <see cref="LeavingApplication"/>,
/// then <see cref="Closed"/> when the player is back. A destroyed view raises nothing more.
/// </summary>
public sealed class AdMobBannerView
{
    private readonly AdMobSdk _sdk;
    private SdkTicket? _load;
    private BannerAdView? _view;
    private bool _hidden;
    private bool _destroyed;

    public AdMobBannerView(Engine engine, string adUnitId, AdMobAdSize size, AdMobAdPosition position)
    {
        _sdk = AdMobSdk.Of(engine);
        AdUnitId = adUnitId ?? "";
        Size = size ?? AdMobAdSize.Banner;
        Position = Enum.IsDefined(position) ? position : AdMobAdPosition.Top;
    }

    public string AdUnitId { get; }
    public AdMobAdSize Size { get; }
    public AdMobAdPosition Position { get; }
    public AdMobAdRequest? LastRequest { get; private set; }
    public bool IsLoaded { get; private set; }
    /// <summary>Whether the banner is drawn now.</summary>
    public bool IsVisible => _view != null && _view.IsVisible;
    /// <summary>The drawn banner, once loaded.</summary>
    public BannerAdView? View => _view;

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;
    public event Action? LeavingApplication;

    public void LoadAd(AdMobAdRequest request)
    {
        if (_destroyed) return;
        LastRequest = request;
        var rt = _sdk.Runtime;
        var t = SdkTicket.Renew(ref _load);
        if (string.IsNullOrEmpty(AdUnitId) || request == null)
        {
            rt.Soon(t, () => rt.Raise(AdMobSdk.DisplayName, "banner failed to load", () => FailedToLoad?.Invoke(AdMobSdk.InvalidRequest)));
            return;
        }
        var rule = rt.Rule(AdMobSdk.ProfileKey, "banner");
        bool fill = rt.Chance(rule.Fill);
        rt.After(rule.Latency, t, () =>
        {
            if (!fill) { rt.Raise(AdMobSdk.DisplayName, "banner failed to load", () => FailedToLoad?.Invoke(rule.FailureMessage)); return; }
            IsLoaded = true;
            if (_view == null)
            {
                _view = rt.Overlays.CreateBanner(AdMobSdk.DisplayName, Size.Name, Size.ReferenceSize, (BannerAnchor)(int)Position, Size.IsFullWidth);
                _view.Clicked += OnClicked;
            }
            if (_hidden) _view.Hide(); else _view.Show();
            rt.Raise(AdMobSdk.DisplayName, "banner loaded", Loaded);
            if (rt.Chance(rule.Click)) rt.After(rule.ClickAfter, t, () => { if (IsVisible) OnClicked(); });
        });
    }

    public void Show()
    {
        _hidden = false;
        if (!_destroyed) _view?.Show();
    }

    public void Hide()
    {
        _hidden = true;
        if (!_destroyed) _view?.Hide();
    }

    public void Destroy()
    {
        _destroyed = true;
        _load?.Cancel();
        _view?.Remove();
        _view = null;
        IsLoaded = false;
    }

    private void OnClicked()
    {
        if (_destroyed) return;
        var rt = _sdk.Runtime;
        rt.Raise(AdMobSdk.DisplayName, "banner opening", Opening);
        rt.Raise(AdMobSdk.DisplayName, "banner leaving application", LeavingApplication);
        rt.Soon(_load, () => rt.Raise(AdMobSdk.DisplayName, "banner closed", Closed));
    }
}

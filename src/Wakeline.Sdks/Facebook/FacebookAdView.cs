/*
 * Simulates a banner ad in two steps. LoadAd draws its outcome from the profile's "banner" rule
 * and reports it after the rule's latency; Show then puts a banner on the runtime's overlays,
 * queues the impression and may schedule a simulated click. Show needs one successful load first
 * and can then be repeated, each time replacing the previous banner. Pending load results,
 * impressions and simulated clicks are scheduled under the load ticket, and every event goes
 * through Deliver, which drops it after disposal or once the registered receiver is destroyed.
 */
using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Sdks.Facebook;

/// <summary>
/// An Audience Network banner view for a placement id and a size code. After a load:
/// <see cref="DidLoad"/> or <see cref="DidFail"/>; once shown it raises <see cref="WillLogImpression"/>
/// (next frame, once per load) and <see cref="DidClick"/> on a click. Disposing removes it.
/// </summary>
public sealed class FacebookAdView
{
    private readonly SdkRuntime _rt;
    private SdkTicket? _load;
    private SceneObject? _receiver;
    private BannerAdView? _view;
    private bool _loaded, _impressed, _disposed;

    public FacebookAdView(Engine engine, string placementId, FacebookAdSize size)
    {
        _rt = FacebookSdk.Runtime(engine);
        PlacementId = placementId ?? "";
        // An undefined code, such as 7, becomes the 50-high banner, so Show only meets defined
        // sizes.
        Size = Enum.IsDefined(size) ? size : FacebookAdSize.BannerHeight50;
    }

    public string PlacementId { get; }
    public FacebookAdSize Size { get; }
    public bool IsVisible => _view != null && _view.IsVisible;
    public BannerAdView? View => _view;

    public event Action? DidLoad;
    public event Action<string>? DidFail;
    public event Action? WillLogImpression;
    public event Action? DidClick;

    public void Register(SceneObject receiver) => _receiver = receiver;

    public void LoadAd()
    {
        if (_disposed) return;
        var t = SdkTicket.Renew(ref _load);
        if (string.IsNullOrEmpty(PlacementId))
        {
            _rt.Soon(t, () => Deliver("banner did fail", () => DidFail?.Invoke(FacebookSdk.InvalidPlacement)));
            return;
        }
        var rule = _rt.Rule(FacebookSdk.ProfileKey, "banner");
        // Drawn at the call; the delayed callback only reports the result.
        bool fill = _rt.Chance(rule.Fill);
        _rt.After(rule.Latency, t, () =>
        {
            if (!fill) { Deliver("banner did fail", () => DidFail?.Invoke(rule.FailureMessage)); return; }
            // Both flags are set before the event, so a DidLoad handler can call Show at once and
            // this load gets its own impression.
            _loaded = true;
            _impressed = false;
            Deliver("banner did load", DidLoad);
        });
    }

    /// <summary>Shows the loaded banner at a position code; false before a load.</summary>
    public bool Show(FacebookAdPosition position)
    {
        if (_disposed || !_loaded) return false;
        // Every code except Top, Custom included, lands at the bottom.
        var anchor = position == FacebookAdPosition.Top ? BannerAnchor.Top : BannerAnchor.Bottom;
        bool rect = Size == FacebookAdSize.RectangleHeight250;
        var size = Size switch
        {
            FacebookAdSize.BannerHeight90 => new Vector2(1024, 90),
            FacebookAdSize.RectangleHeight250 => new Vector2(300, 250),
            _ => new Vector2(1024, 50),
        };
        _view?.Remove();
        _view = _rt.Overlays.CreateBanner(FacebookSdk.DisplayName, Size.ToString(), size, anchor, fullWidth: !rect);
        _view.Clicked += () => Deliver("banner did click", DidClick);
        var t = _load;
        if (!_impressed)
        {
            _impressed = true;
            _rt.Soon(t, () => Deliver("banner will log impression", WillLogImpression));
        }
        var rule = _rt.Rule(FacebookSdk.ProfileKey, "banner");
        // Drawn anew for each show. Visibility is tested when the delay ends, so a banner gone by
        // then raises no simulated click.
        if (_rt.Chance(rule.Click)) _rt.After(rule.ClickAfter, t, () => { if (IsVisible) Deliver("banner did click", DidClick); });
        return true;
    }

    public void Dispose()
    {
        // Set first, so anything raised during the cleanup below is already dropped by Deliver.
        _disposed = true;
        _load?.Cancel();
        _view?.Remove();
        _view = null;
    }

    private void Deliver(string evt, Action? handler)
    {
        if (_disposed || FacebookSdk.ReceiverGone(_receiver)) return;
        _rt.Raise(FacebookSdk.DisplayName, evt, handler);
    }
}

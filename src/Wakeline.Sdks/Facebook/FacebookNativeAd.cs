using Wakeline.Platform;

namespace Wakeline.Sdks.Facebook;

/// <summary>
/// An Audience Network native ad for a placement id. After <see cref="LoadAd"/>:
/// <see cref="DidLoad"/> (its texts are then set) followed by <see cref="MediaDownloaded"/>, or
/// <see cref="DidFailWithError"/>. Objects registered for interaction become its clickable parts:
/// a click on any of their buttons raises <see cref="DidClick"/>; the first registration while the
/// host is active raises <see cref="WillLogImpression"/>. Disposed, it raises nothing more.
/// </summary>
public sealed class FacebookNativeAd
{
    private readonly SdkRuntime _rt;
    private readonly List<(UIButton button, Action handler)> _hooks = new();
    private SdkTicket? _load;
    private SceneObject? _host;
    private bool _loaded, _impressed, _disposed;

    public FacebookNativeAd(Engine engine, string placementId)
    {
        _rt = FacebookSdk.Runtime(engine);
        PlacementId = placementId ?? "";
    }

    public string PlacementId { get; }
    public bool IsLoaded => _loaded && !_disposed;
    public bool IsDisposed => _disposed;
    public string? AdvertiserName { get; private set; }
    public string? SocialContext { get; private set; }
    public string? Body { get; private set; }
    /// <summary>The sponsored label ("Sponsored").</summary>
    public string? Sponsored { get; private set; }
    public string? CallToAction { get; private set; }
    public IReadOnlyList<SceneObject> InteractionObjects => _hooks.Select(h => h.button.SceneObject).ToArray();

    public event Action? DidLoad;
    public event Action<string>? DidFailWithError;
    public event Action? WillLogImpression;
    public event Action? DidClick;
    public event Action? MediaDownloaded;

    /// <summary>The host scene object of the ad (its panel); events stop when it is destroyed.</summary>
    public void RegisterGameObject(SceneObject host) => _host = host;

    public void LoadAd()
    {
        if (_disposed) { _rt.Engine.Log.Warning($"{FacebookSdk.DisplayName}: LoadAd on a disposed native ad ignored."); return; }
        var t = SdkTicket.Renew(ref _load);
        if (string.IsNullOrEmpty(PlacementId))
        {
            _rt.Soon(t, () => Deliver("native did fail", () => DidFailWithError?.Invoke(FacebookSdk.InvalidPlacement)));
            return;
        }
        var rule = _rt.Rule(FacebookSdk.ProfileKey, "native");
        bool fill = _rt.Chance(rule.Fill);
        _rt.After(rule.Latency, t, () =>
        {
            if (!fill) { Deliver("native did fail", () => DidFailWithError?.Invoke(rule.FailureMessage)); return; }
            _loaded = true;
            AdvertiserName = "Wakeline Test Advertiser";
            SocialContext = "Played by 12,000 people";
            Body = "This is a test ad. Nothing is installed or bought.";
            Sponsored = "Sponsored";
            CallToAction = "Install Now";
            _rt.Soon(t, () => Deliver("native media downloaded", MediaDownloaded));
            Deliver("native did load", DidLoad);
        });
    }

    /// <summary>Makes the objects the ad's clickable parts; images on them show the ad's media.</summary>
    public void RegisterGameObjectsForInteraction(params SceneObject?[] parts)
    {
        if (_disposed || !_loaded) { _rt.Engine.Log.Warning($"{FacebookSdk.DisplayName}: register for interaction before the ad loaded ignored."); return; }
        foreach (var part in parts)
        {
            if (part == null || part.IsDestroyed) continue;
            var img = part.GetComponent<UIImage>();
            if (img != null && img.Sprite == null) img.Color = ColorRgba.FromHex(0x3B82F6);
            var button = part.GetComponent<UIButton>();
            if (button == null || _hooks.Any(h => h.button == button)) continue;
            Action handler = () => Deliver("native did click", DidClick);
            button.Clicked += handler;
            _hooks.Add((button, handler));
        }
        if (!_impressed && (_host == null || _host.ActiveInHierarchy))
        {
            _impressed = true;
            _rt.Soon(_load, () => Deliver("native will log impression", WillLogImpression));
        }
        var rule = _rt.Rule(FacebookSdk.ProfileKey, "native");
        if (_hooks.Count > 0 && _rt.Chance(rule.Click)) _rt.After(rule.ClickAfter, _load, () => Deliver("native did click", DidClick));
    }

    public void Dispose()
    {
        _disposed = true;
        _load?.Cancel();
        foreach (var (button, handler) in _hooks) button.Clicked -= handler;
        _hooks.Clear();
        AdvertiserName = SocialContext = Body = Sponsored = CallToAction = null;
    }

    private void Deliver(string evt, Action? handler)
    {
        if (_disposed || FacebookSdk.ReceiverGone(_host)) return;
        _rt.Raise(FacebookSdk.DisplayName, evt, handler);
    }
}

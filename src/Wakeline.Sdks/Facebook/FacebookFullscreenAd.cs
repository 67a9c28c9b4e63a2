using Wakeline.Platform;

namespace Wakeline.Sdks.Facebook;

/// <summary>
/// What the Audience Network interstitial and rewarded video share. After <see cref="LoadAd"/>:
/// <see cref="DidLoad"/> or <see cref="DidFailWithError"/>. <see cref="Show"/> answers at once
/// whether it shows; a shown ad raises <see cref="WillLogImpression"/>, <see cref="DidClick"/> on a
/// click, and <see cref="DidClose"/>. A disposed ad, or one whose registered receiver is gone,
/// raises nothing more.
/// </summary>
public abstract class FacebookFullscreenAd
{
    private readonly SimulatedAd _ad;
    private SceneObject? _receiver;
    private bool _disposed;

    private protected FacebookFullscreenAd(Engine engine, string placementId, string format)
    {
        Runtime = FacebookSdk.Runtime(engine);
        PlacementId = placementId ?? "";
        _ad = new SimulatedAd(Runtime, FacebookSdk.ProfileKey, format);
    }

    private protected SdkRuntime Runtime { get; }
    private protected abstract string FormatLabel { get; }
    private protected abstract FullscreenKind Kind { get; }

    public string PlacementId { get; }
    public AdState State => _ad.State;
    public bool IsDisposed => _disposed;

    public event Action? DidLoad;
    public event Action<string>? DidFailWithError;
    public event Action? WillLogImpression;
    public event Action? DidClick;
    public event Action? DidClose;

    /// <summary>The scene object through which the SDK calls back.</summary>
    public void Register(SceneObject receiver) => _receiver = receiver;

    public void LoadAd()
    {
        if (_disposed) { Runtime.Engine.Log.Warning($"{FacebookSdk.DisplayName}: LoadAd on a disposed ad ignored."); return; }
        Action<string> failed = m => Deliver("did fail", () => DidFailWithError?.Invoke(m));
        if (string.IsNullOrEmpty(PlacementId)) { _ad.Reject(FacebookSdk.InvalidPlacement, failed); return; }
        _ad.Load(() => Deliver("did load", DidLoad), failed);
    }

    public bool IsValid() => !_disposed && _ad.IsLoaded;

    /// <summary>Shows the loaded ad; false when nothing is loaded, the ad was disposed or the show fails.</summary>
    public bool Show()
    {
        if (_disposed) return false;
        var start = _ad.Show(FacebookSdk.DisplayName, FormatLabel, Kind, new FullscreenCallbacks
        {
            Opened = () => Deliver("will log impression", WillLogImpression),
            Clicked = () => Deliver("did click", DidClick),
            Completed = () => Deliver("video complete", OnVideoComplete),
            Closed = _ => Deliver("did close", DidClose),
        });
        return start == ShowStart.Started;
    }

    public void Dispose()
    {
        _disposed = true;
        _ad.Cancel();
    }

    private protected virtual void OnVideoComplete() { }

    private protected void Deliver(string evt, Action? handler)
    {
        if (_disposed || FacebookSdk.ReceiverGone(_receiver)) return;
        Runtime.Raise(FacebookSdk.DisplayName, evt, handler);
    }
}

using Wakeline.Platform;

namespace Wakeline.Sdks.AdMob;

/// <summary>
/// An interstitial for one ad unit. Events in order: <see cref="Loaded"/> or
/// <see cref="FailedToLoad"/> (message) after a load; after a show <see cref="Opening"/>, then
/// <see cref="LeavingApplication"/> only when the ad is clicked, then <see cref="Closing"/> and
/// <see cref="Closed"/>. A show that fails or finds nothing loaded raises nothing (a log line).
/// A destroyed interstitial raises nothing more.
/// </summary>
public sealed class AdMobInterstitial
{
    private readonly AdMobSdk _sdk;
    private readonly SimulatedAd _ad;
    private bool _destroyed;

    public AdMobInterstitial(Engine engine, string adUnitId)
    {
        _sdk = AdMobSdk.Of(engine);
        AdUnitId = adUnitId ?? "";
        _ad = new SimulatedAd(_sdk.Runtime, AdMobSdk.ProfileKey, "interstitial");
    }

    public string AdUnitId { get; }
    public AdMobAdRequest? LastRequest { get; private set; }
    public AdState State => _ad.State;

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closing;
    public event Action? Closed;
    public event Action? LeavingApplication;

    public void LoadAd(AdMobAdRequest request)
    {
        if (_destroyed) { _sdk.Runtime.Engine.Log.Warning("AdMob: LoadAd on a destroyed interstitial ignored."); return; }
        LastRequest = request;
        var rt = _sdk.Runtime;
        Action<string> failed = msg => rt.Raise(AdMobSdk.DisplayName, "failed to load", () => FailedToLoad?.Invoke(msg));
        if (string.IsNullOrEmpty(AdUnitId) || request == null) { _ad.Reject(AdMobSdk.InvalidRequest, failed); return; }
        _ad.Load(() => rt.Raise(AdMobSdk.DisplayName, "loaded", Loaded), failed);
    }

    public bool IsLoaded() => !_destroyed && _ad.IsLoaded;

    public void Show()
    {
        var rt = _sdk.Runtime;
        if (_destroyed) return;
        var start = _ad.Show(AdMobSdk.DisplayName, "Interstitial", FullscreenKind.Interstitial, new FullscreenCallbacks
        {
            Opened = () => rt.Raise(AdMobSdk.DisplayName, "opening", Opening),
            Clicked = () => rt.Raise(AdMobSdk.DisplayName, "leaving application", LeavingApplication),
            Closed = _ =>
            {
                rt.Raise(AdMobSdk.DisplayName, "closing", Closing);
                rt.Raise(AdMobSdk.DisplayName, "closed", Closed);
            },
        });
        if (start == ShowStart.NotLoaded) rt.Engine.Log.Warning("AdMob: interstitial is not ready to be shown.");
        else if (start == ShowStart.Failed) rt.Engine.Log.Warning("AdMob: interstitial failed to show.");
    }

    public void Destroy()
    {
        _destroyed = true;
        _ad.Cancel();
    }
}

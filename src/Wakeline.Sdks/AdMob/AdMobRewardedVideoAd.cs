using Wakeline.Platform;

namespace Wakeline.Sdks.AdMob;

/// <summary>
/// The one rewarded-video object of the process (<see cref="AdMobSdk.RewardedVideo"/>). Events in
/// order: <see cref="Loaded"/> or <see cref="FailedToLoad"/> after a load; after a show
/// <see cref="Opening"/>, <see cref="Started"/>, <see cref="LeavingApplication"/> only on a click,
/// <see cref="Rewarded"/> when the video has run its countdown, then <see cref="Closed"/>; closed
/// early it is not rewarded. A new load forgets an unfinished one. A show without a loaded video
/// raises nothing.
/// </summary>
public sealed class AdMobRewardedVideoAd
{
    private readonly AdMobSdk _sdk;
    private readonly SimulatedAd _ad;

    internal AdMobRewardedVideoAd(AdMobSdk sdk)
    {
        _sdk = sdk;
        _ad = new SimulatedAd(sdk.Runtime, AdMobSdk.ProfileKey, "rewarded");
    }

    /// <summary>The process-wide object of the engine's AdMob stand-in.</summary>
    public static AdMobRewardedVideoAd GetInstance(Engine engine) => AdMobSdk.Of(engine).RewardedVideo;

    public string AdUnitId { get; private set; } = "";
    public AdMobAdRequest? LastRequest { get; private set; }
    public AdState State => _ad.State;

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Started;
    public event Action? Closed;
    public event Action<AdMobReward>? Rewarded;
    public event Action? LeavingApplication;

    public void LoadAd(AdMobAdRequest request, string adUnitId)
    {
        var rt = _sdk.Runtime;
        if (_ad.State == AdState.Showing) { rt.Engine.Log.Warning("AdMob: rewarded video is showing; load ignored."); return; }
        LastRequest = request;
        AdUnitId = adUnitId ?? "";
        Action<string> failed = msg => rt.Raise(AdMobSdk.DisplayName, "failed to load", () => FailedToLoad?.Invoke(msg));
        if (string.IsNullOrEmpty(AdUnitId) || request == null) { _ad.Reject(AdMobSdk.InvalidRequest, failed); return; }
        _ad.Load(() => rt.Raise(AdMobSdk.DisplayName, "loaded", Loaded), failed);
    }

    public bool IsLoaded() => _ad.IsLoaded;

    public void Show()
    {
        var rt = _sdk.Runtime;
        var start = _ad.Show(AdMobSdk.DisplayName, "Rewarded video", FullscreenKind.RewardedVideo, new FullscreenCallbacks
        {
            Opened = () =>
            {
                rt.Raise(AdMobSdk.DisplayName, "opening", Opening);
                rt.Raise(AdMobSdk.DisplayName, "started", Started);
            },
            Clicked = () => rt.Raise(AdMobSdk.DisplayName, "leaving application", LeavingApplication),
            Completed = () => rt.Raise(AdMobSdk.DisplayName, "rewarded", () => Rewarded?.Invoke(new AdMobReward("coins", 1))),
            Closed = _ => rt.Raise(AdMobSdk.DisplayName, "closed", Closed),
        });
        if (start == ShowStart.NotLoaded) rt.Engine.Log.Warning("AdMob: rewarded video is not ready to be shown.");
        else if (start == ShowStart.Failed) rt.Engine.Log.Warning("AdMob: rewarded video failed to show.");
    }

    /// <summary>Forgets a pending load (tests; a real app keeps the object for the whole run).</summary>
    internal void Reset() => _ad.Cancel();
}

namespace Wakeline.Sdks.Heyzap;

/// <summary>
/// Interstitials or videos of the Heyzap stand-in (<see cref="HeyzapSdk.Interstitial"/>,
/// <see cref="HeyzapSdk.Video"/>). Everything it has to say goes to the display listener as a
/// state text and a tag: "available" / "fetch_failed" after a fetch; "show", "click" on a click,
/// then "hide" after a show (videos add "audio_starting" and "audio_finished"); "failed" when a
/// show finds nothing or fails.
/// </summary>
public sealed class HeyzapAd
{
    public const string DefaultTag = "default";

    private readonly HeyzapSdk _sdk;
    private readonly SimulatedAd _ad;
    private readonly bool _video;
    private Action<string, string>? _listener;

    internal HeyzapAd(HeyzapSdk sdk, bool video)
    {
        _sdk = sdk;
        _video = video;
        _ad = new SimulatedAd(sdk.Runtime, HeyzapSdk.ProfileKey, video ? "video" : "interstitial");
    }

    public AdState State => _ad.State;

    public void SetDisplayListener(Action<string, string>? listener) => _listener = listener;

    public void Fetch()
    {
        if (_ad.State is AdState.Loading or AdState.Loaded or AdState.Showing) return;
        if (!_sdk.IsStarted) { _ad.Reject("not started", _ => Tell("fetch_failed")); return; }
        _ad.Load(() => Tell("available"), _ => Tell("fetch_failed"));
    }

    public bool IsAvailable() => _ad.IsLoaded;

    public void Show()
    {
        var start = _ad.Show(HeyzapSdk.DisplayName, _video ? "Video" : "Interstitial",
            _video ? FullscreenKind.Video : FullscreenKind.Interstitial, new FullscreenCallbacks
            {
                Opened = () => { Tell("show"); if (_video) Tell("audio_starting"); },
                Failed = _ => Tell("failed"),
                Clicked = () => Tell("click"),
                Closed = _ =>
                {
                    if (_video) Tell("audio_finished");
                    Tell("hide");
                    if (_sdk.AutomaticFetching) Fetch();
                },
            });
        if (start != ShowStart.Started) _sdk.Runtime.Soon(null, () => Tell("failed"));
    }

    internal void Reset() => _ad.Cancel();

    private void Tell(string state) =>
        _sdk.Runtime.Raise(HeyzapSdk.DisplayName, state, () => _listener?.Invoke(state, DefaultTag));
}

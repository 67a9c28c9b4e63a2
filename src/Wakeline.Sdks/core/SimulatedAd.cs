using Wakeline.Platform;

namespace Wakeline.Sdks;

/// <summary>
/// The load and show life of one full-window ad object by the profile: a load answers after the
/// rule's real-time latency with a fill or the rule's failure text; a show puts up the overlay
/// next frame. Replacing a load or <see cref="Cancel"/> drops every answer still on its way.
/// Main thread.
/// </summary>
internal sealed class SimulatedAd
{
    private readonly SdkRuntime _rt;
    private readonly string _sdk;
    private readonly string _format;
    private SdkTicket? _load;
    private SdkTicket? _show;
    private FullscreenAdView? _view;

    public SimulatedAd(SdkRuntime rt, string sdk, string format)
    {
        _rt = rt;
        _sdk = sdk;
        _format = format;
    }

    public AdState State { get; private set; }
    public bool IsLoaded => State == AdState.Loaded;
    public SdkRule Rule => _rt.Rule(_sdk, _format);

    /// <summary>Starts a load; any earlier one is forgotten. Exactly one of the two answers comes, later.</summary>
    public void Load(Action loaded, Action<string> failed)
    {
        var t = SdkTicket.Renew(ref _load);
        var rule = Rule;
        bool fill = _rt.Chance(rule.Fill);
        State = AdState.Loading;
        _rt.After(rule.Latency, t, () =>
        {
            State = fill ? AdState.Loaded : AdState.Failed;
            if (fill) loaded(); else failed(rule.FailureMessage);
        });
    }

    /// <summary>A load refused for bad input: the failure comes next frame, like any other answer.</summary>
    public void Reject(string message, Action<string> failed)
    {
        var t = SdkTicket.Renew(ref _load);
        State = AdState.Loading;
        _rt.Soon(t, () => { State = AdState.Failed; failed(message); });
    }

    /// <summary>Fills at once (SDKs that learn of a fill some other way).</summary>
    public void MarkLoaded() => State = AdState.Loaded;

    public ShowStart Show(string network, string formatLabel, FullscreenKind kind, FullscreenCallbacks cb, bool clickDismisses = false)
    {
        if (State != AdState.Loaded) return ShowStart.NotLoaded;
        var rule = Rule;
        if (_rt.Chance(rule.ShowFails) || _rt.Overlays.Fullscreen != null)
        {
            State = AdState.Idle; // a failed show uses the ad up, as on a device
            return ShowStart.Failed;
        }
        State = AdState.Showing;
        bool click = _rt.Chance(rule.Click);
        var t = SdkTicket.Renew(ref _show);
        _rt.Soon(t, () =>
        {
            var request = new FullscreenAdRequest
            {
                Network = network,
                FormatLabel = formatLabel,
                Kind = kind,
                ClickAt = click ? rule.ClickAfter : null,
                ClickDismisses = clickDismisses,
                Clicked = cb.Clicked,
                Completed = cb.Completed,
                Closed = end => { State = AdState.Idle; _view = null; cb.Closed?.Invoke(end); },
            };
            _view = _rt.Overlays.ShowFullscreen(request);
            if (_view == null)
            {
                State = AdState.Idle;
                _rt.Raise(_sdk, "show failed", () => cb.Failed?.Invoke("Another ad is already showing"));
                return;
            }
            _rt.Raise(_sdk, "opened", cb.Opened);
        });
        return ShowStart.Started;
    }

    /// <summary>Forgets the ad: pending answers are dropped and a showing overlay goes away silently.</summary>
    public void Cancel()
    {
        _load?.Cancel();
        _show?.Cancel();
        _view?.Abort();
        _view = null;
        State = AdState.Idle;
    }
}

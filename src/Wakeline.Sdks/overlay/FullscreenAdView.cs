using Wakeline.Platform;

namespace Wakeline.Sdks;

/// <summary>
/// A shown interstitial or video: a full-window overlay naming the network and format, with the
/// close control "AdClose" and the call to action "AdCallToAction". Its clock is real time, so it
/// counts down while the game stands at time scale 0. Main thread.
/// </summary>
public sealed class FullscreenAdView : Behaviour
{
    public const string ObjectName = "AdFullscreen";
    public const string CloseName = "AdClose";
    public const string CallToActionName = "AdCallToAction";

    private FullscreenAdRequest _request = null!;
    private AdOverlays _owner = null!;
    private double _openedAt;
    private double _countdown;
    private double _autoClose;
    private bool _clickDone;
    private UIText? _countdownText;
    private UIImage? _progress;

    public FullscreenAdRequest Request => _request;
    public bool IsCompleted { get; private set; }
    public bool IsClosed { get; private set; }
    public bool WasClicked { get; private set; }
    /// <summary>Real seconds since the ad appeared.</summary>
    public double Elapsed => Engine.Time.RealTimeD - _openedAt;

    internal void Setup(AdOverlays owner, FullscreenAdRequest request, double countdown, double autoClose, UIText? countdownText, UIImage? progress)
    {
        _owner = owner;
        _request = request;
        _countdown = request.Kind == FullscreenKind.Interstitial ? 0 : countdown;
        _autoClose = autoClose;
        _countdownText = countdownText;
        _progress = progress;
        _openedAt = owner.Engine.Time.RealTimeD;
        Refresh();
    }

    protected override void Update()
    {
        if (IsClosed) return;
        double t = Elapsed;
        if (!_clickDone && _request.ClickAt is double at && t >= at) { _clickDone = true; Click(); if (IsClosed) return; }
        if (!IsCompleted && _request.Kind != FullscreenKind.Interstitial && t >= _countdown)
        {
            IsCompleted = true;
            _owner.Runtime.Raise(_request.Network, "completed", _request.Completed);
        }
        Refresh();
        if (_autoClose > 0 && t >= _autoClose) Close();
    }

    /// <summary>The player (or the profile) clicks the ad.</summary>
    public void Click()
    {
        if (IsClosed) return;
        WasClicked = true;
        _owner.Runtime.Raise(_request.Network, "clicked", _request.Clicked);
        if (_request.ClickDismisses) End(byClick: true);
    }

    /// <summary>The close control: ends the ad; a video closed before its countdown counts as skipped.</summary>
    public void Close() => End(byClick: false);

    /// <summary>Takes the ad away without any callback (its SDK object was destroyed).</summary>
    internal void Abort()
    {
        if (IsClosed) return;
        IsClosed = true;
        _owner.OnFullscreenEnded(this);
    }

    private void End(bool byClick)
    {
        if (IsClosed) return;
        IsClosed = true;
        _owner.OnFullscreenEnded(this);
        _owner.Runtime.Raise(_request.Network, "closed", () => _request.Closed?.Invoke(new FullscreenEnd(IsCompleted, byClick)));
    }

    private void Refresh()
    {
        if (_request.Kind == FullscreenKind.Interstitial) return;
        double left = Math.Max(0, _countdown - Elapsed);
        if (_countdownText != null)
        {
            int s = (int)Math.Ceiling(left);
            _countdownText.Text = _request.Kind == FullscreenKind.RewardedVideo
                ? (left > 0 ? $"Reward in {s} s" : "Reward granted")
                : (left > 0 ? $"Video ends in {s} s" : "Video complete");
        }
        if (_progress != null) _progress.FillAmount = _countdown <= 0 ? 1f : (float)Math.Min(1, Elapsed / _countdown);
    }
}

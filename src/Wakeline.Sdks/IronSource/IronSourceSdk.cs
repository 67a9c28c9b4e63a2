using Wakeline.Platform;

namespace Wakeline.Sdks.IronSource;

/// <summary>
/// The ironSource stand-in of one engine. Interstitials load on request: ready or load failed;
/// shown: show succeeded, clicked on a click, closed; a show without a ready ad: show failed.
/// Rewarded videos load by themselves once the SDK is initialized and report it through
/// <see cref="RewardedVideoAvailabilityChanged"/> (false at each show, true again when the next
/// one has loaded; a failed load retries after <see cref="RetrySeconds"/>). Shown: opened,
/// started, ended and rewarded once the video has run, closed; closed early: opened, started,
/// closed. Profile key "ironsource" with formats interstitial, rewarded, start.
/// </summary>
public sealed class IronSourceSdk
{
    public const string ProfileKey = "ironsource";
    public const string DisplayName = "ironSource";
    public const double RetrySeconds = 10.0;
    public const string NoAdsToShow = "No ads to show";

    private readonly SdkRuntime _rt;
    private readonly SimulatedAd _interstitial;
    private readonly SimulatedAd _rewarded;
    private bool? _available;

    private IronSourceSdk(Engine engine)
    {
        _rt = SdkRuntime.Of(engine);
        _interstitial = new SimulatedAd(_rt, ProfileKey, "interstitial");
        _rewarded = new SimulatedAd(_rt, ProfileKey, "rewarded");
    }

    public static IronSourceSdk Of(Engine engine) => engine.Services.GetOrAdd(static e => new IronSourceSdk(e));

    public bool IsInitialized { get; private set; }
    public string AppKey { get; private set; } = "";
    public bool AppStartedReported { get; private set; }
    public bool ClientSideCallbacks { get; private set; }
    public bool IntegrationValidated { get; private set; }
    public bool? Consent { get; private set; }

    public event Action? InterstitialAdReady;
    public event Action<string>? InterstitialAdLoadFailed;
    public event Action? InterstitialAdShowSucceeded;
    public event Action<string>? InterstitialAdShowFailed;
    public event Action? InterstitialAdClicked;
    public event Action? InterstitialAdClosed;
    public event Action? RewardedVideoAdOpened;
    public event Action? RewardedVideoAdClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoAdStarted;
    public event Action? RewardedVideoAdEnded;
    public event Action<IronSourcePlacement>? RewardedVideoAdRewarded;
    public event Action<string>? RewardedVideoAdShowFailed;

    public void ReportAppStarted() => AppStartedReported = true;
    public void SetClientSideCallbacks(bool on) => ClientSideCallbacks = on;
    public void ValidateIntegration() { IntegrationValidated = true; _rt.Trace(DisplayName, "integration validated (test mode)"); }
    public void SetConsent(bool consent) => Consent = consent;

    /// <summary>Initializes the SDK; rewarded videos start loading. Throws only when the profile simulates a failing start.</summary>
    public void Init(string appKey)
    {
        _rt.ThrowIfStartFails(ProfileKey, DisplayName);
        if (IsInitialized) { _rt.Trace(DisplayName, "init called again; ignored"); return; }
        if (string.IsNullOrEmpty(appKey)) { _rt.Engine.Log.Warning("ironSource: init without an application key; no ads will load."); return; }
        AppKey = appKey;
        IsInitialized = true;
        LoadRewarded();
    }

    public void LoadInterstitial()
    {
        Action<string> failed = m => _rt.Raise(DisplayName, "interstitial load failed", () => InterstitialAdLoadFailed?.Invoke(m));
        if (!IsInitialized) { _interstitial.Reject("Init not called", failed); return; }
        if (_interstitial.State is AdState.Loading or AdState.Loaded or AdState.Showing) return;
        _interstitial.Load(() => _rt.Raise(DisplayName, "interstitial ready", InterstitialAdReady), failed);
    }

    public bool IsInterstitialReady() => _interstitial.IsLoaded;

    public void ShowInterstitial()
    {
        var start = _interstitial.Show(DisplayName, "Interstitial", FullscreenKind.Interstitial, new FullscreenCallbacks
        {
            Opened = () => _rt.Raise(DisplayName, "interstitial show succeeded", InterstitialAdShowSucceeded),
            Failed = m => _rt.Raise(DisplayName, "interstitial show failed", () => InterstitialAdShowFailed?.Invoke(m)),
            Clicked = () => _rt.Raise(DisplayName, "interstitial clicked", InterstitialAdClicked),
            Closed = _ => _rt.Raise(DisplayName, "interstitial closed", InterstitialAdClosed),
        });
        if (start != ShowStart.Started)
            _rt.Soon(null, () => _rt.Raise(DisplayName, "interstitial show failed", () => InterstitialAdShowFailed?.Invoke(NoAdsToShow)));
    }

    public bool IsRewardedVideoAvailable() => _available == true && _rewarded.IsLoaded;

    public void ShowRewardedVideo()
    {
        var start = IsRewardedVideoAvailable()
            ? _rewarded.Show(DisplayName, "Rewarded video", FullscreenKind.RewardedVideo, new FullscreenCallbacks
            {
                Opened = () =>
                {
                    _rt.Raise(DisplayName, "rewarded video opened", RewardedVideoAdOpened);
                    _rt.Raise(DisplayName, "rewarded video started", RewardedVideoAdStarted);
                },
                Failed = m => _rt.Raise(DisplayName, "rewarded video show failed", () => RewardedVideoAdShowFailed?.Invoke(m)),
                Completed = () =>
                {
                    _rt.Raise(DisplayName, "rewarded video ended", RewardedVideoAdEnded);
                    _rt.Raise(DisplayName, "rewarded video rewarded",
                        () => RewardedVideoAdRewarded?.Invoke(new IronSourcePlacement("DefaultRewardedVideo", "Virtual Item", 1)));
                },
                Closed = _ =>
                {
                    _rt.Raise(DisplayName, "rewarded video closed", RewardedVideoAdClosed);
                    LoadRewarded();
                },
            })
            : ShowStart.NotLoaded;
        if (start == ShowStart.Started)
        {
            SetAvailable(false);
            return;
        }
        if (start == ShowStart.Failed) { SetAvailable(false); LoadRewarded(); }
        _rt.Soon(null, () => _rt.Raise(DisplayName, "rewarded video show failed", () => RewardedVideoAdShowFailed?.Invoke(NoAdsToShow)));
    }

    private void LoadRewarded()
    {
        _rewarded.Load(() => SetAvailable(true), _ =>
        {
            SetAvailable(false);
            _rt.After(RetrySeconds, null, () => { if (_rewarded.State == AdState.Failed) LoadRewarded(); });
        });
    }

    // Reported only on a change (the first answer after init always is one), and never inside the caller's call.
    private void SetAvailable(bool value)
    {
        if (_available == value) return;
        _available = value;
        _rt.Soon(null, () => _rt.Raise(DisplayName, "rewarded video availability changed", () => RewardedVideoAvailabilityChanged?.Invoke(value)));
    }
}

using Wakeline.Platform;

namespace Wakeline.Sdks.UnityAds;

/// <summary>
/// The Unity Ads stand-in of one engine. Once initialized with a game id, its placements
/// ("video", the default, and "rewardedVideo") load by themselves and become ready; a placement
/// that did not fill tries again after <see cref="RetrySeconds"/>, and a shown one reloads. A show
/// reports one result to its callback: Finished when the video ran its countdown, Skipped when
/// closed before, Failed when nothing was ready, the show failed or ads are not supported.
/// Profile key "unityads": "start" (supported, startThrows), "video" (default placement), "rewarded".
/// </summary>
public sealed class UnityAdsSdk
{
    public const string ProfileKey = "unityads";
    public const string DisplayName = "Unity Ads";
    public const string DefaultPlacement = "video";
    public const string RewardedPlacement = "rewardedVideo";
    public const double RetrySeconds = 10.0;

    private readonly SdkRuntime _rt;
    private readonly Dictionary<string, SimulatedAd> _placements = new(StringComparer.Ordinal);

    private UnityAdsSdk(Engine engine) => _rt = SdkRuntime.Of(engine);

    public static UnityAdsSdk Of(Engine engine) => engine.Services.GetOrAdd(static e => new UnityAdsSdk(e));

    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }

    public bool IsSupported() => _rt.Rule(ProfileKey, "start").Supported;

    public bool IsInitialized() => GameId.Length > 0;

    /// <summary>Initializes the SDK; placements start loading. Throws only when the profile simulates a failing start.</summary>
    public void Initialize(string gameId, bool testMode = true)
    {
        _rt.ThrowIfStartFails(ProfileKey, DisplayName);
        if (!IsSupported()) { _rt.Engine.Log.Warning("Unity Ads: not supported on this device; not initialized."); return; }
        if (string.IsNullOrEmpty(gameId)) { _rt.Engine.Log.Warning("Unity Ads: initialize without a game id ignored."); return; }
        if (IsInitialized()) return;
        GameId = gameId;
        TestMode = testMode;
        Load(DefaultPlacement);
        Load(RewardedPlacement);
    }

    public bool IsReady() => IsReady(DefaultPlacement);

    public bool IsReady(string placementId) =>
        IsSupported() && placementId != null && _placements.TryGetValue(placementId, out var ad) && ad.IsLoaded;

    public void Show() => Show(DefaultPlacement, null);
    public void Show(UnityAdsShowOptions? options) => Show(DefaultPlacement, options);
    public void Show(string placementId) => Show(placementId, null);

    public void Show(string placementId, UnityAdsShowOptions? options)
    {
        var callback = options?.ResultCallback;
        void Report(UnityAdsShowResult r) => _rt.Raise(DisplayName, "show result " + r, () => callback?.Invoke(r));
        if (!IsReady(placementId))
        {
            _rt.Engine.Log.Warning($"Unity Ads: placement '{placementId}' is not ready.");
            _rt.Soon(null, () => Report(UnityAdsShowResult.Failed));
            return;
        }
        var ad = _placements[placementId];
        bool rewarded = placementId == RewardedPlacement;
        var start = ad.Show(DisplayName, rewarded ? "Rewarded video" : "Video",
            rewarded ? FullscreenKind.RewardedVideo : FullscreenKind.Video, new FullscreenCallbacks
            {
                Failed = _ => { Report(UnityAdsShowResult.Failed); Load(placementId); },
                Closed = end =>
                {
                    Report(end.Completed ? UnityAdsShowResult.Finished : UnityAdsShowResult.Skipped);
                    Load(placementId);
                },
            });
        if (start != ShowStart.Started)
        {
            _rt.Soon(null, () => Report(UnityAdsShowResult.Failed));
            Load(placementId);
        }
    }

    private void Load(string placementId)
    {
        if (!_placements.TryGetValue(placementId, out var ad))
            _placements[placementId] = ad = new SimulatedAd(_rt, ProfileKey, placementId == RewardedPlacement ? "rewarded" : "video");
        ad.Load(() => _rt.Trace(DisplayName, $"placement '{placementId}' ready"), _ =>
            _rt.After(RetrySeconds, null, () => { if (ad.State == AdState.Failed) Load(placementId); }));
    }
}

/*
 * Simulates Chartboost's start, caching and showing of ads on top of SdkRuntime and one
 * SimulatedAd per location and format. CreateWithAppId settles the outcome at once but sets the
 * initialized flag only after the profile's latency, and until then Cache turns requests down. A
 * cached ad is shown from the same slot, and when it closes the slot is cached again if
 * auto-caching is on. Interstitials and rewarded videos share the private Cache, Show and Failed
 * methods, where a flag picks the map and the events.
 */
using Wakeline.Platform;

namespace Wakeline.Sdks.Chartboost;

/// <summary>
/// The Chartboost stand-in of one engine: created with an application id and signature, it
/// reports <see cref="DidInitialize"/> later. Interstitials and rewarded videos are cached and
/// shown per location ("Default"). Shown without a click: displayed, closed, dismissed; a click
/// takes the player away: displayed, clicked, dismissed. A rewarded video that ran its countdown
/// raises <see cref="DidCompleteRewardedVideo"/> before closing. Failures, a show without a cached
/// ad included, come as the failed-to-load events. Profile key "chartboost".
/// </summary>
public sealed class ChartboostSdk
{
    public const string ProfileKey = "chartboost";
    public const string DisplayName = "Chartboost";
    public const string DefaultLocation = "Default";
    public const int RewardAmount = 1;

    private readonly SdkRuntime _rt;
    /// <summary>
    /// Keys pass through Loc first, so null, "" and "Default" share one slot. Two maps let the same
    /// location hold an interstitial and a rewarded video side by side.
    /// </summary>
    private readonly Dictionary<string, SimulatedAd> _interstitials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SimulatedAd> _rewarded = new(StringComparer.Ordinal);
    private SdkTicket? _start;
    private bool _initialized;

    private ChartboostSdk(Engine engine) => _rt = SdkRuntime.Of(engine);

    public static ChartboostSdk Of(Engine engine) => engine.Services.GetOrAdd(static e => new ChartboostSdk(e));

    public bool AutoCacheAds { get; private set; } = true;
    public bool DataCollectionRestricted { get; private set; }
    public string AppId { get; private set; } = "";

    public event Action<bool>? DidInitialize;
    public event Action<string>? DidCacheInterstitial;
    public event Action<string, string>? DidFailToLoadInterstitial;
    public event Action<string>? DidDisplayInterstitial;
    public event Action<string>? DidClickInterstitial;
    public event Action<string>? DidCloseInterstitial;
    public event Action<string>? DidDismissInterstitial;
    public event Action<string>? DidCacheRewardedVideo;
    public event Action<string, string>? DidFailToLoadRewardedVideo;
    public event Action<string>? DidDisplayRewardedVideo;
    public event Action<string>? DidClickRewardedVideo;
    public event Action<string>? DidCloseRewardedVideo;
    public event Action<string>? DidDismissRewardedVideo;
    public event Action<string, int>? DidCompleteRewardedVideo;

    public bool IsInitialized() => _initialized;

    /// <summary>Starts the SDK; <see cref="DidInitialize"/> follows. Throws only when the profile simulates a failing start.</summary>
    public void CreateWithAppId(string appId, string appSignature)
    {
        // Runs before any assignment, so a simulated throw leaves AppId and the initialized flag
        // as they were.
        _rt.ThrowIfStartFails(ProfileKey, DisplayName);
        AppId = appId ?? "";
        var rule = _rt.Rule(ProfileKey, "start");
        // The profile's fill is consulted only when both texts are present. The result is fixed
        // here and captured by the callback below, which merely delivers it.
        bool ok = !string.IsNullOrEmpty(appId) && !string.IsNullOrEmpty(appSignature) && _rt.Chance(rule.Fill);
        if (string.IsNullOrEmpty(appId) || string.IsNullOrEmpty(appSignature))
            _rt.Engine.Log.Warning("Chartboost: application id or signature missing; the start will fail.");
        var t = SdkTicket.Renew(ref _start);
        _rt.After(rule.Latency, t, () =>
        {
            // Set before the event, so a DidInitialize handler can cache straight away. A later
            // start that fails turns the flag back to false.
            _initialized = ok;
            _rt.Raise(DisplayName, "did initialize", () => DidInitialize?.Invoke(ok));
        });
    }

    public void SetAutoCacheAds(bool on) => AutoCacheAds = on;
    public void RestrictDataCollection(bool on) => DataCollectionRestricted = on;

    public void CacheInterstitial(string location) => Cache(Slot(_interstitials, location, "interstitial"), location, false);
    /// <summary>
    /// Looks up with Find, so asking never creates a slot; an unknown location yields null, which
    /// compares as false.
    /// </summary>
    public bool HasInterstitial(string location) => Find(_interstitials, location)?.IsLoaded == true;
    public void ShowInterstitial(string location) => Show(location, false);

    public void CacheRewardedVideo(string location) => Cache(Slot(_rewarded, location, "rewarded"), location, true);
    public bool HasRewardedVideo(string location) => Find(_rewarded, location)?.IsLoaded == true;
    public void ShowRewardedVideo(string location) => Show(location, true);

    private void Cache(SimulatedAd ad, string location, bool rewarded)
    {
        // Normalised again because callers pass the raw text: CacheInterstitial(null) must report
        // "Default" in its events, matching the slot's key.
        location = Loc(location);
        // A repeated request is dropped without any event, so a caller that asks for an already
        // loaded ad must check HasInterstitial or HasRewardedVideo instead of waiting for the
        // cache event.
        if (ad.State is AdState.Loaded or AdState.Loading or AdState.Showing) return;
        Action<string> failed = m => Failed(location, rewarded, m);
        if (!_initialized) { ad.Reject("Session not started", failed); return; }
        ad.Load(() => _rt.Raise(DisplayName, "did cache", () =>
        {
            if (rewarded) DidCacheRewardedVideo?.Invoke(location); else DidCacheInterstitial?.Invoke(location);
        }), failed);
    }

    private void Show(string location, bool rewarded)
    {
        location = Loc(location);
        // Uses Slot rather than Find, so a location that was never cached still has an ad object
        // to ask, and its answer feeds the failure path below.
        var ad = Slot(rewarded ? _rewarded : _interstitials, location, rewarded ? "rewarded" : "interstitial");
        var start = ad.Show(DisplayName, rewarded ? "Rewarded video" : "Interstitial",
            rewarded ? FullscreenKind.RewardedVideo : FullscreenKind.Interstitial, new FullscreenCallbacks
            {
                Opened = () => Raise("did display", rewarded, DidDisplayRewardedVideo, DidDisplayInterstitial, location),
                Failed = m => Failed(location, rewarded, m),
                Clicked = () => Raise("did click", rewarded, DidClickRewardedVideo, DidClickInterstitial, location),
                Completed = () => _rt.Raise(DisplayName, "did complete", () => DidCompleteRewardedVideo?.Invoke(location, RewardAmount)),
                Closed = end =>
                {
                    if (!end.ByClick) Raise("did close", rewarded, DidCloseRewardedVideo, DidCloseInterstitial, location);
                    Raise("did dismiss", rewarded, DidDismissRewardedVideo, DidDismissInterstitial, location);
                    // Comes last so that the dismiss event is raised before a new load begins. The
                    // switch is read at closing time, so turning it off while the ad is up
                    // prevents the reload. It also relies on the ad having left the Showing state
                    // by now, since Cache returns early otherwise.
                    if (AutoCacheAds) Cache(ad, location, rewarded);
                },
            }, clickDismisses: true);
        if (start == ShowStart.Started) return;
        var reason = start == ShowStart.NotLoaded ? "No ad cached" : "Internal error";
        // Deferred so the failure does not arrive inside the caller's own Show call. No ticket is
        // passed, so a later start or cache request has no handle to cancel it.
        _rt.Soon(null, () => Failed(location, rewarded, reason));
    }

    /// <summary>
    /// Load and show failures both end here, so a listener can tell them apart only by the message,
    /// for example "No ad cached" after a show.
    /// </summary>
    private void Failed(string location, bool rewarded, string message) => _rt.Raise(DisplayName, "did fail to load", () =>
    {
        if (rewarded) DidFailToLoadRewardedVideo?.Invoke(location, message); else DidFailToLoadInterstitial?.Invoke(location, message);
    });

    /// <summary>
    /// Both delegates are read when this is called, not when the event runs, so the handlers are
    /// those subscribed at that moment; Failed reads its events inside the lambda instead.
    /// </summary>
    private void Raise(string evt, bool rewarded, Action<string>? rv, Action<string>? inter, string location) =>
        _rt.Raise(DisplayName, evt, () => (rewarded ? rv : inter)?.Invoke(location));

    private static string Loc(string? location) => string.IsNullOrEmpty(location) ? DefaultLocation : location;

    private static SimulatedAd? Find(Dictionary<string, SimulatedAd> map, string? location) =>
        map.TryGetValue(Loc(location), out var ad) ? ad : null;

    /// <summary>
    /// Creates the ad on first use and keeps it, so its state carries over from caching to showing.
    /// The format counts only at creation and must therefore match the map passed in.
    /// </summary>
    private SimulatedAd Slot(Dictionary<string, SimulatedAd> map, string? location, string format)
    {
        var key = Loc(location);
        if (!map.TryGetValue(key, out var ad)) map[key] = ad = new SimulatedAd(_rt, ProfileKey, format);
        return ad;
    }
}

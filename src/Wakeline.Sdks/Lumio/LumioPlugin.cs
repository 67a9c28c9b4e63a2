/*
 * Answers native calls made by method name for a simulated ad network, and reports back through
 * messages to one named scene object. Register ties the class name to the engine's plug-in, and
 * Call dispatches each name to a private method. Init has to come first: until its delayed answer
 * sets IsInitialized, shows return false and load requests start nothing. Interstitials refill
 * through CacheInterstitial after init, after a close and after a failure, whereas rewarded videos
 * load only on request. Outgoing messages all pass through Send, which uses the target stored by
 * Init.
 */
using Wakeline.Platform;

namespace Wakeline.Sdks.Lumio;

/// <summary>
/// The house network's native plug-in, "com.vonariads.sdk.LumioUnityPlugin": the static
/// "instance" returns the one plug-in object, whose "init"(appKey, activity, objectName, consent)
/// answers with the message "didInitializeEvent" ("True"/"False") to the named scene object.
/// It then caches one interstitial for every placeholder by itself (again after each show and,
/// after a failure, every <see cref="RetrySeconds"/>); rewarded videos load on "requestRewardedVideo".
/// Shows answer true or false at once; the rest comes as messages (next frame or later):
/// interstitial: didDisplayInterstitialEvent, didClickInterstitialEvent on a click,
/// didCloseInterstitialEvent; rewarded: didDisplayRewardedVideoEvent, didClickRewardedVideoEvent,
/// didCompleteRewardedVideoEvent({"reward":1}) once watched, didCloseRewardedVideoEvent. The
/// location argument is the placeholder number. Profile key "lumio".
/// </summary>
public sealed class LumioPlugin : INativeObject
{
    public const string ClassName = "com.vonariads.sdk.LumioUnityPlugin";
    public const string ProfileKey = "lumio";
    public const string DisplayName = "VonariAds";
    public const double RetrySeconds = 10.0;

    private readonly SdkRuntime _rt;
    private readonly SimulatedAd _interstitial;
    private readonly SimulatedAd _rewarded;
    private SdkTicket? _start;

    private LumioPlugin(Engine engine)
    {
        _rt = SdkRuntime.Of(engine);
        _interstitial = new SimulatedAd(_rt, ProfileKey, "interstitial");
        _rewarded = new SimulatedAd(_rt, ProfileKey, "rewarded");
    }

    /// <summary>
    /// The plug-in is looked up only when "instance" is called, so registering does not create it.
    /// Any other static method is logged and yields null.
    /// </summary>
    internal static void Register(Engine engine) =>
        engine.Native.Register(ClassName, null, (method, args) => method == "instance" ? Of(engine) : Unknown(engine, method));

    public static LumioPlugin Of(Engine engine) => engine.Services.GetOrAdd(static e => new LumioPlugin(e));

    public bool IsInitialized { get; private set; }
    public string AppKey { get; private set; } = "";
    public string TargetObject { get; private set; } = "";
    public bool UserConsent { get; private set; }
    public int InitCount { get; private set; }

    public object? Call(string method, params object?[] args)
    {
        switch (method)
        {
            // Argument 1, the activity, is skipped: the texts come from positions 0 and 2 and the
            // consent from 3.
            case "init": Init(NativeArgs.Text(args, 0), NativeArgs.Text(args, 2), NativeArgs.Bool(args, 3)); return null;
            case "showInterstitial": return ShowInterstitial(NativeArgs.Int(args, 0));
            case "isInterstitialLoaded": return IsInitialized && _interstitial.IsLoaded;
            // The arguments are not read, since one interstitial serves every placeholder.
            case "loadInterstitialForScene": CacheInterstitial(); return null;
            case "showRewardedVideo": return ShowRewarded(NativeArgs.Int(args, 0));
            case "isRewardedVideoAvailable": return IsInitialized && _rewarded.IsLoaded;
            case "requestRewardedVideo": RequestRewarded(NativeArgs.Int(args, 0)); return null;
            case "dumpSDKData":
                _rt.Engine.Log.Info($"[{DisplayName}] appKey={AppKey} target={TargetObject} initialized={IsInitialized} " +
                    $"interstitial={_interstitial.State} rewarded={_rewarded.State}");
                return null;
            default: return Unknown(_rt.Engine, method);
        }
    }

    private void Init(string appKey, string target, bool consent)
    {
        // Counted before the simulated failure can throw, so failed starts are included.
        InitCount++;
        _rt.ThrowIfStartFails(ProfileKey, "House network plug-in");
        AppKey = appKey;
        TargetObject = target;
        UserConsent = consent;
        // Only a warning: the start goes on and ads still load, but Send drops every message while
        // the target is empty.
        if (string.IsNullOrEmpty(target)) { _rt.Engine.Log.Warning($"{ClassName}: init without a callback object; nobody will hear from it."); }
        var rule = _rt.Rule(ProfileKey, "start");
        // An empty key fails without a draw; otherwise the start rule's fill decides. The result
        // is fixed here and announced after the latency.
        bool ok = appKey.Length > 0 && _rt.Chance(rule.Fill);
        var t = SdkTicket.Renew(ref _start);
        _rt.After(rule.Latency, t, () =>
        {
            // Must precede CacheInterstitial, which returns at once while this is false. A
            // repeated init that ends in failure sets it back to false, which turns shows and
            // loads off again.
            IsInitialized = ok;
            Send("didInitializeEvent", ok ? "True" : "False");
            if (ok) CacheInterstitial();
        });
    }

    private void CacheInterstitial()
    {
        // An ad that is loading, loaded or showing is left alone, so init, close, retry and scene
        // requests can all call this without starting a second load.
        if (!IsInitialized || _interstitial.State is AdState.Loading or AdState.Loaded or AdState.Showing) return;
        _interstitial.Load(() => Send("didCacheInterstitial", ""), _ =>
        {
            Send("didFailToLoadInterstitialEvent", "");
            // The state is tested again after the 10 seconds, so the retry is dropped if another
            // call has started a load meanwhile. A retry that fails schedules the next one, which
            // keeps the cycle going until a load succeeds.
            _rt.After(RetrySeconds, null, () => { if (_interstitial.State == AdState.Failed) CacheInterstitial(); });
        });
    }

    private bool ShowInterstitial(int placeholder)
    {
        string loc = placeholder.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Before init the ad is not asked at all and the show counts as not loaded. On closing,
        // the close message is sent before the next interstitial is cached.
        var start = IsInitialized ? _interstitial.Show(DisplayName, "Interstitial", FullscreenKind.Interstitial, new FullscreenCallbacks
        {
            Opened = () => Send("didDisplayInterstitialEvent", loc),
            Failed = m => Send("onLumioErrorEvent", m),
            Clicked = () => Send("didClickInterstitialEvent", loc),
            Closed = _ => { Send("didCloseInterstitialEvent", loc); CacheInterstitial(); },
        }) : ShowStart.NotLoaded;
        if (start == ShowStart.Started) return true;
        // The caller gets false at once; the reason follows as a message, deferred so that it does
        // not arrive inside the call.
        _rt.Soon(null, () => Send("onLumioErrorEvent", start == ShowStart.NotLoaded ? "No interstitial loaded" : "Interstitial failed to show"));
        // Only a failed show asks for a new interstitial here; with nothing loaded, this method
        // starts no load.
        if (start == ShowStart.Failed) CacheInterstitial();
        return false;
    }

    private void RequestRewarded(int placeholder)
    {
        string loc = placeholder.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Answered with a failure for the same placeholder, so a request made too early still gets
        // a reply.
        if (!IsInitialized) { _rt.Soon(null, () => Send("didFailToLoadRewardedVideoEvent", loc)); return; }
        // Only a showing ad stops the request, and does so without a message. Unlike in
        // CacheInterstitial, a request made while a video is loading or loaded still reaches Load.
        if (_rewarded.State == AdState.Showing) return;
        _rewarded.Load(() => Send("didSucceedToLoadRewardedVideoEvent", loc), _ => Send("didFailToLoadRewardedVideoEvent", loc));
    }

    private bool ShowRewarded(int placeholder)
    {
        string loc = placeholder.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Completion carries the reward JSON instead of the placeholder number. Closing loads
        // nothing, so the game has to send "requestRewardedVideo" again before the next show.
        var start = IsInitialized ? _rewarded.Show(DisplayName, "Rewarded video", FullscreenKind.RewardedVideo, new FullscreenCallbacks
        {
            Opened = () => Send("didDisplayRewardedVideoEvent", loc),
            Failed = m => Send("onLumioErrorEvent", m),
            Clicked = () => Send("didClickRewardedVideoEvent", loc),
            Completed = () => Send("didCompleteRewardedVideoEvent", "{\"reward\":1}"),
            Closed = _ => Send("didCloseRewardedVideoEvent", loc),
        }) : ShowStart.NotLoaded;
        if (start == ShowStart.Started) return true;
        _rt.Soon(null, () => Send("onLumioErrorEvent", start == ShowStart.NotLoaded ? "No rewarded video loaded" : "Rewarded video failed to show"));
        return false;
    }

    private void Send(string method, string arg)
    {
        // The target is empty until Init stores one, and stays so after an init without a callback
        // object; messages are then dropped without a log entry.
        if (TargetObject.Length == 0) return;
        _rt.Engine.Native.SendMessage(TargetObject, method, arg);
    }

    /// <summary>
    /// Shared by the static and the instance side: a misspelt method name gives a warning and null,
    /// not an exception.
    /// </summary>
    internal static object? Unknown(Engine engine, string method)
    {
        engine.Log.Warning($"{ClassName}: no method {method}.");
        return null;
    }
}

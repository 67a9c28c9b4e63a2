using System.Collections;
using Wakeline.Mediation.Adapters;
using Wakeline.Mediation.Server;
using Wakeline.Platform;

namespace Wakeline.Mediation;

/// <summary>
/// The one entry point of the ad system, on the scene object "VonariAds" that survives scene
/// loads. The game starts it with <see cref="initialize"/> and asks for ads by scene index; until
/// the configuration has been fetched and the strategy built every show request is refused with a
/// log line. Afterwards it receives every adapter callback, logs it, forwards it to the mediation
/// manager and raises the static game events. Nothing here throws into the game.
/// Game calls: VonariAds.Game.cs; adapter callbacks: VonariAds.Callbacks.cs; events:
/// VonariAds.Events.cs; server link: VonariAds.Host.cs. Main thread only.
/// </summary>
public sealed partial class VonariAds : Behaviour
{
    public const string gameObjectName = "VonariAds";
    public const string ClassName = "VonariAds";
    public const string DeviceIdPluginClass = "com.vonariads.sdk.deviceid.AdvertisingIDUnityWrapper";
    private const string WriteStorage = "android.permission.WRITE_EXTERNAL_STORAGE";
    private const string ReadStorage = "android.permission.READ_EXTERNAL_STORAGE";

    private static VonariAds? _instance;

    public MediationManager? mediationManager;
    public bool isRTB;
    public bool userConsent = true;
    public VonariAdsShowAdMechanism showAdMechanism = VonariAdsShowAdMechanism.RoundRobin;
    public bool isCOPPA;
    public string? uniqueDeviceID;
    public bool initCalled;
    public bool isShowBannerPending;
    public int pendingBannerSceneIndex;
    public string userSignature = "";
    public string productName = "";
    public Platform platform = Platform.Google;
    public string bundleIdentifier = "";
    public string bundleVersion = "";
    public string gpMoreAppsURL = "";
    public string gpRateUsURL = "https://play.google.com/store/apps/details?id=";
    public string asMoreAppsURL = "";
    public string asRateUsURL = "";
    public string amMoreAppsURL = "";
    public string amRateUsURL = "https://www.amazon.com/gp/mas/dl/android?p=";
    public string supportEmail = "";
    public bool isHideAds;
    public bool ShowLog = true;
    public bool ChildDirected;
    public VAScene[] scenesArray = Array.Empty<VAScene>();
    public VAInspectorAdNetworkIDs adIDList = new();
    public CodeProfiler? myProfiler;
    /// <summary>The adapter classes the factory may create; tests give their own.</summary>
    public AdNetworkRegistry adapterRegistry = AdNetworkRegistry.Default;
    /// <summary>Sends a bidding request; null uses the server link. Tests script the answers here.</summary>
    public Action<RTBManager, AdFormat, int, PlaceholderName>? rtbRequestSender;

    private bool _ready;
    private bool _waitingForDeviceId;
    private bool _duplicate;
    private readonly List<ShownAd> _shows = new();

    /// <summary>The latest facade created (one per engine; the game has one engine).</summary>
    public static VonariAds? Instance => _instance is { IsDestroyed: false } i ? i : null;

    /// <summary>The ad system of the latest facade is ready: show requests reach the strategy.</summary>
    public static bool isInitialized => Instance?._ready ?? false;

    /// <summary>This facade is ready.</summary>
    public bool IsReady => _ready;

    /// <summary>The facade of an engine; registers the first one found in its scenes when none is yet.</summary>
    public static VonariAds? For(Engine engine)
    {
        if (engine.Services.Get<VonariAds>() is { IsDestroyed: false } known) return known;
        var found = engine.FindObjectsOfType<VonariAds>(includeInactive: true).FirstOrDefault(f => !f._duplicate);
        found?.Register();
        return found;
    }

    /// <summary>Creates the scene object "VonariAds" with its facade; <paramref name="configure"/>
    /// sets the editor values before the facade wakes.</summary>
    public static VonariAds Create(Engine engine, Action<VonariAds>? configure = null) =>
        engine.CreateObject(gameObjectName).AddComponent(configure);

    protected override void Awake()
    {
        if (Engine.Services.Get<VonariAds>() is { IsDestroyed: false } existing && existing != this)
        {
            _duplicate = true;
            Engine.Destroy(SceneObject);
            return;
        }
        Register();
        if (GetComponent<VonariAdsListener>() == null) SceneObject.AddComponent<VonariAdsListener>();
        if (GetComponent<VAAdInspector>() == null) SceneObject.AddComponent<VAAdInspector>();
    }

    private void Register()
    {
        if (Engine.Services.Get<VonariAds>() == this) return;
        Engine.Services.Set(this);
        _instance = this;
        myProfiler ??= new CodeProfiler();
        VALogManager.Instance.AttachEngineLog(Engine.Log);
        Engine.DontDestroyOnLoad(SceneObject);
        Engine.StateSections["ads"] = StateSnapshot;
    }

    protected override void OnDestroy()
    {
        if (_duplicate) return;
        if (Engine.Services.Get<VonariAds>() == this)
        {
            Engine.Services.Remove<VonariAds>();
            Engine.StateSections.Remove("ads");
        }
        if (_instance == this) _instance = null;
    }

    // ---- start-up ----

    /// <summary>Starts the ad system once per run with the user's consent to personalised ads;
    /// later calls only log. Without internet the system stays off for the run.</summary>
    public void initialize(bool userConsent)
    {
        try
        {
            myProfiler?.Start(ClassName, "initialize", "");
            if (initCalled)
            {
                LogLine(VALogManager.LogType.INFO, "initialize", "initialize already called", "");
                return;
            }
            initCalled = true;
            this.userConsent = userConsent;
            VALogManager.Instance.EnableLog(ShowLog);
            RequestStoragePermissions();
            if (!Engine.Device.InternetReachable)
            {
                LogLine(VALogManager.LogType.INFO, "initialize", LogMessages.NO_INTERNET, "");
                return;
            }
            _waitingForDeviceId = true;
            RequestDeviceId();
        }
        catch (Exception e) { Fault("initialize", e); }
    }

    /// <summary>
    /// A changed consent answer (the game's privacy choices). Before the networks start it only
    /// replaces the value they will start with; afterwards every network that takes a change at
    /// run time gets it now (Chartboost, ironSource, Heyzap, and AdMob from its next request) and
    /// the others start with it next run, from the stored answer.
    /// </summary>
    public void setUserConsent(bool consent)
    {
        try
        {
            if (consent == userConsent) return;
            userConsent = consent;
            LogLine(VALogManager.LogType.INFO, "setUserConsent", "User consent changed", consent ? "True" : "False");
            var manager = mediationManager;
            if (manager == null) return;
            manager.userConsent = consent;
            foreach (var adapter in manager.adNetworksObjHashTable.Values.ToArray()) adapter.setUserConsent(consent);
            // Shared by the adapters, which set these only when they start.
            VAAdmob.Of(Engine).setUserConsent(consent);
            if (manager.adNetworksObjHashTable.Keys.Any(k => k is AdNetworkName.HEYZAPINTERSTITIAL or AdNetworkName.HEYZAPVIDEO))
                VAHeyzapAdManager.Of(Engine).setUserConsent(consent);
        }
        catch (Exception e) { Fault("setUserConsent", e); }
    }

    private void RequestStoragePermissions()
    {
        var device = Engine.Device;
        if (device.HasPermission(WriteStorage)) return;
        device.RequestPermission(WriteStorage);
        device.RequestPermission(ReadStorage);
        Log.Info(device.HasPermission(WriteStorage) ? "permissions granted" : "permissions denied");
    }

    private void RequestDeviceId()
    {
        bool accepted = false;
        try
        {
            var native = Engine.Native;
            if (native.IsRegistered(DeviceIdPluginClass) &&
                native.CallStatic(DeviceIdPluginClass, "getInstance") is INativeObject plugin)
                accepted = plugin.Call("generateAdvertisingId", AndroidPlayer.CurrentActivity(Engine), gameObjectName) is true;
        }
        catch (Exception e) { Log.Warning($"Device-id plug-in failed: {e.Message}"); }
        // A refusing plug-in will never answer: fall back to the engine's own identifier now.
        if (!accepted) didFailedToGenerateAdvertisingID(Engine.Device.DeviceUniqueIdentifier);
    }

    /// <summary>Message of the device-id plug-in.</summary>
    public void didGeneratedAdvertisingID(string deviceID) => OnDeviceId("didGeneratedAdvertisingID", deviceID);

    /// <summary>Message of the device-id plug-in; the argument is the identifier to use instead.</summary>
    public void didFailedToGenerateAdvertisingID(string deviceID) => OnDeviceId("didFailedToGenerateAdvertisingID", deviceID);

    private void OnDeviceId(string method, string deviceID)
    {
        // Only the first answer to our own request counts: a second one would fetch and build twice.
        if (!_waitingForDeviceId) return;
        _waitingForDeviceId = false;
        try
        {
            myProfiler?.Stop(ClassName, method, "");
            uniqueDeviceID = deviceID ?? "";
            myProfiler?.Start(ClassName, method, "");
            StartRoutine("fetchMediationFromServer", ServerConfig.Instance.fetchMediationFromServer(this, NewFetchTicket()));
        }
        catch (Exception e) { Fault(method, e); }
    }

    /// <summary>The configuration fetch has ended (successful or not): build the strategy it
    /// chose, start every adapter and become ready.</summary>
    public void onPostFetchMediation()
    {
        if (mediationManager != null) return;
        try
        {
            myProfiler?.Stop(ClassName, "onPostFetchMediation", "");
            // A stored hide-all-ads holds also when no server answer came to apply it.
            if (Prefs.GetInt(ServerConfig.KeyHideAllAds, 0) == 1) isHideAds = true;
            mediationManager = CreateStrategy();
            if (!mediationManager.initialize()) return;
            _ready = true;
            Raise(onVonariAdsInitializationSuccess);
            mediationManager.loadAllInterstitials();
            if (isShowBannerPending) ShowBanner(pendingBannerSceneIndex);
            if (!ConfigurationFromServer) ScheduleFetchRetry();
        }
        catch (Exception e) { Fault("onPostFetchMediation", e); }
    }

    /// <summary>The strategy the configuration in force chose.</summary>
    private MediationManager CreateStrategy()
    {
        string id = uniqueDeviceID ?? "";
        return isRTB ? new RTBMediationManager(this, gameObjectName, id, scenesArray, isHideAds, isCOPPA, userConsent)
            : showAdMechanism == VonariAdsShowAdMechanism.RoundRobin
                ? new RRMediationManager(this, gameObjectName, id, scenesArray, isHideAds, isCOPPA, userConsent)
                : new PriorityMediationManager(this, gameObjectName, id, scenesArray, isHideAds, isCOPPA, userConsent);
    }

    protected override void OnApplicationPause(bool pauseState)
    {
        if (pauseState && _ready) StartStatsUpload();
    }

    /// <summary>Sends the pending ad statistics (the server link's function 2) as a routine here.</summary>
    public void StartStatsUpload()
    {
        try { StartRoutine("sendMediationStats", ServerConfig.Instance.sendMediationStats(this, 2)); }
        catch (Exception e) { Fault("sendMediationStats", e); }
    }

    // ---- logging ----

    private static void LogLine(VALogManager.LogType type, string method, string message, string value) =>
        VALogManager.Instance.Log(type, ClassName, method, message, value);

    /// <summary>Something below threw: written to the engine log whatever the mediation log's switch.</summary>
    private void Fault(string method, Exception e)
    {
        Log.Error(VALogManager.FormatLine(ClassName, method, "failed", e.GetType().Name + ": " + e.Message));
        VALogManager.Instance.Fault(ClassName, method, e);
    }

    // ---- state snapshot ----

    private readonly record struct ShownAd(string network, string format, int scene);

    private Dictionary<string, object?> StateSnapshot() => new()
    {
        ["initialized"] = _ready,
        ["strategy"] = mediationManager?.GetType().Name,
        ["inspector"] = GetComponent<VAAdInspector>()?.IsOpen ?? false,
        ["configurationFromServer"] = ConfigurationFromServer,
        ["fetchRetries"] = _retries,
        ["shows"] = _shows.Select(s => new Dictionary<string, object> { ["network"] = s.network, ["format"] = s.format, ["scene"] = s.scene }).ToArray(),
    };

    private void RecordShow(AdNetworkName network, AdFormat format)
    {
        int scene = mediationManager?.getAdNetworkFromHashTable(network)?.shownForSceneIndex ?? -1;
        if (_shows.Count == 64) _shows.RemoveAt(0);
        _shows.Add(new ShownAd(network.ToString(), format.ToString(), scene));
    }
}

using System.Collections;
using Wakeline.Mediation.Server;
using Wakeline.Platform;

namespace Wakeline.Mediation;

/// <summary>
/// Core of the ad engine: the table of live adapters (one per network, shared by all scenes),
/// built from the scene table and started at once; one show attempt on one network for one scene
/// (<see cref="showAd"/>) with the request, impression and click statistics; banners, native ads
/// and the adapter callbacks the facade forwards. Which network serves a request is decided by
/// the three subclasses. Banners and native ads: MediationManager.Display.cs; callbacks and
/// bidding results: MediationManager.Callbacks.cs. Main thread only.
/// </summary>
public abstract partial class MediationManager
{
    public string listenerObjectName = "";
    public string? uniqueDeviceID;
    /// <summary>The facade's own array, not a copy.</summary>
    public VAScene[] scenesArray;
    public Dictionary<AdNetworkName, AdNetwork> adNetworksObjHashTable = new();
    public AdNetworkFactory adNetworkFactory;
    public bool isHideAds;
    public bool isCOPPA;
    public bool isRTB;
    public bool userConsent = true;
    public AdNetworkNameBanner currentVisibleBanner = AdNetworkNameBanner.NONE;

    /// <summary>The facade: routines run on it, show failures are reported through it.</summary>
    protected readonly VonariAds host;
    /// <summary>This strategy's run-time class name, which its log lines carry.</summary>
    protected readonly string className;
    private readonly RTBManager _rtb;

    protected MediationManager(VonariAds host, string gameObjectName, string? uniqueDeviceID, VAScene[]? scenesArray,
        bool isHideAds, bool isCOPPA, bool userConsent)
    {
        this.host = host;
        className = GetType().Name;
        adNetworkFactory = new AdNetworkFactory(host);
        _rtb = new RTBManager(host);
        listenerObjectName = gameObjectName;
        this.uniqueDeviceID = uniqueDeviceID;
        this.scenesArray = scenesArray ?? Array.Empty<VAScene>();
        this.isHideAds = isHideAds;
        this.isCOPPA = isCOPPA;
        this.userConsent = userConsent;
    }

    /// <summary>The bidding state of this manager's scenes.</summary>
    public RTBManager rtbManager => _rtb;

    // ---- the six strategy operations ----

    public virtual bool isInterstitialAvailable(int index) => false;
    public virtual bool isRewardedVideoAvailable(int index) => false;
    public virtual void showInterstitial(int index) { }
    public virtual void onAdLoadFailed(AdNetworkName networkName) { }
    public virtual void showRewardedVideo(int index) { }
    public virtual void loadRewardedVideo(int index) { }

    // ---- start-up ----

    public bool initialize()
    {
        host.myProfiler?.Start(className, "initialize", "");
        adNetworkFactory.setupAdNetworkIDs();
        if (isRTB)
        {
            createAdNetworkHashTableForRTB();
            inititalizeAdNetworks();
            _rtb.initialize(scenesArray);
            loadInterstitialsForAllScenes();
        }
        else
        {
            createAdNetworkHashTable();
            inititalizeAdNetworks();
        }
        host.myProfiler?.Stop(className, "initialize", "");
        return true;
    }

    public void createAdNetworkHashTable()
    {
        foreach (var scene in scenesArray)
        {
            if (scene == null) continue;
            AddBannerAndNative(scene);
            if (scene.interstitialAndVideoDetails?.networkList is { } il)
                foreach (var n in il) AddAdapter((AdNetworkName)(int)n);
            if (scene.rewardedVideoDetails?.networkList is { } rl)
                foreach (var n in rl) AddAdapter((AdNetworkName)(int)n);
            if (scene.interstitialAndVideoDetails != null) AddAdapter((AdNetworkName)(int)scene.interstitialAndVideoDetails.failOver);
            if (scene.rewardedVideoDetails != null) AddAdapter((AdNetworkName)(int)scene.rewardedVideoDetails.failOver);
        }
    }

    /// <summary>Every integrated adapter exists, whatever network the bidding picks later.</summary>
    public void createAdNetworkHashTableForRTB()
    {
        foreach (var scene in scenesArray)
            if (scene != null) AddBannerAndNative(scene);
        foreach (var name in Enum.GetValues<AdNetworkName>()) AddAdapter(name);
    }

    private void AddBannerAndNative(VAScene scene)
    {
        if (scene.bannerDetails is { enabled: true } b)
        {
            var type = (AdNetworkName)(int)b.adType;
            if (!adNetworksObjHashTable.ContainsKey(type) && adNetworkFactory.getBannerInstance(type) is { } banner)
                adNetworksObjHashTable[type] = banner;
        }
        if (scene.nativeDetails is { enabled: true } nd)
        {
            var type = (AdNetworkName)(int)nd.adType;
            if (!adNetworksObjHashTable.ContainsKey(type) && adNetworkFactory.getNativeAdInstance(type) is { } native)
                adNetworksObjHashTable[type] = native;
        }
    }

    private void AddAdapter(AdNetworkName name)
    {
        if (!adNetworksObjHashTable.ContainsKey(name) && adNetworkFactory.getAdNetworkInstance(name) is { } adapter)
            adNetworksObjHashTable[name] = adapter;
    }

    public void inititalizeAdNetworks()
    {
        foreach (var adapter in adNetworksObjHashTable.Values.ToArray())
        {
            if (isHideAds && adapter.format != AdFormat.REWARDED) continue;
            StartAdapter(adapter);
        }
        StartHouseOutsideTable();
    }

    // The house plug-in always runs, even when no scene names the house network.
    private void StartHouseOutsideTable()
    {
        if (_houseStarted) return;
        if (!adNetworksObjHashTable.ContainsKey(AdNetworkName.VONARIADS) &&
            !adNetworksObjHashTable.ContainsKey(AdNetworkName.VONARIADSREWARDEDVIDEO) &&
            adNetworkFactory.getAdNetworkInstance(AdNetworkName.VONARIADS) is { } house)
        {
            _houseStarted = true;
            StartAdapter(house);
        }
    }

    private bool _houseStarted;

    private void StartAdapter(AdNetwork adapter)
    {
        Log(VALogManager.LogType.DEV, "inititalizeAdNetworks", "Initializing ad " + adapter.networkName, "");
        // Starting runs the routine up to its first yield, so a synchronous SDK is ready on return.
        host.StartRoutine("initialize", adapter.initialize(listenerObjectName, uniqueDeviceID ?? "", userConsent));
    }

    public void loadAllInterstitials()
    {
        host.myProfiler?.Start(className, "loadAllInterstitials", "");
        if (!isHideAds)
            foreach (var adapter in adNetworksObjHashTable.Values.ToArray())
            {
                if (adapter.format != AdFormat.INTERSTITIAL || adapter.hasInitializeCallback) continue;
                Log(VALogManager.LogType.DEV, "loadAllInterstitials", "Requesting ad " + adapter.networkName, "");
                adapter.requestAd(PlaceholderName.None);
            }
        host.myProfiler?.Stop(className, "loadAllInterstitials", "");
    }

    public void loadInterstitialsForAllScenes()
    {
        for (int i = 0; i < scenesArray.Length; i++) _rtb.fetchAdNetworkFromAPI(i, AdFormat.INTERSTITIAL);
    }

    // ---- one show attempt ----

    /// <summary>One show attempt of one network for one scene; false when it did not show (the
    /// failure has then been reported through the facade).</summary>
    public bool showAd(AdNetworkName networkName, int sceneIndex)
    {
        var adapter = getAdNetworkFromHashTable(networkName);
        var scene = SceneAt(sceneIndex);
        if (adapter == null || scene == null) return false;
        Log(VALogManager.LogType.INFO, "showAd", LogMessages.METHOD_START, "");
        adapter.shownForPlaceholder = scene.placeholderName;
        adapter.shownForSceneIndex = sceneIndex;
        adapter.failureReason = "";
        bool shown = false;
        string why = "network not started";
        if (adapter.isInitialized)
        {
            RecordRequest(adapter, scene);
            why = "the network refused to show";
            if (adapter.hasRequestCallback)
            {
                if (adapter.isAdLoaded == RequestState.Completed)
                {
                    shown = adapter.showAd();
                    adapter.isAdLoaded = RequestState.Idle;
                }
                else
                {
                    why = adapter.isAdLoaded == RequestState.Requested ? "still loading" : "no ad loaded";
                    if (adapter.isAdLoaded != RequestState.Requested && adapter.format != AdFormat.REWARDED)
                        adapter.requestAd(PlaceholderName.None);
                }
            }
            else shown = adapter.showAd();
        }
        if (!shown)
        {
            if (adapter.failureReason.Length == 0) adapter.failureReason = why;
            host.onAdShowFailed(adapter.networkName, adapter.format);
        }
        Log(VALogManager.LogType.INFO, "showAd", LogMessages.METHOD_END, "");
        return shown;
    }

    private void RecordRequest(AdNetwork adapter, VAScene scene)
    {
        // Under the priority mechanism requests never count as fail-over requests.
        bool hideFailOver = adapter.isFailOver && host.getShowAdMechanism() == VonariAdsShowAdMechanism.Priority;
        if (hideFailOver) adapter.isFailOver = false;
        saveAdNetworkRequest(adapter, scene.IsSessionStart);
        if (hideFailOver) adapter.isFailOver = true;
        scene.IsSessionStart = false;
    }

    /// <summary>The priority loop over the interstitial list, whatever the format asked.</summary>
    public void showAdForRTB(AdFormat adType, int index)
    {
        if (SceneAt(index) is { } scene) PriorityWalk(new WaterfallView(scene.interstitialAndVideoDetails), index, "showAdForRTB");
    }

    public void loadRewardAdForRTB(int index) => LoadFirstRewarded(index);

    public AdNetwork? getAdNetworkFromHashTable(AdNetworkName type) =>
        adNetworksObjHashTable.TryGetValue(type, out var a) ? a : null;

    public PlaceholderName getSceneIDFromScene(int sceneIndex) => SceneAt(sceneIndex)?.placeholderName ?? PlaceholderName.None;

    // ---- statistics ----

    protected virtual void saveAdNetworkRequest(AdNetwork adapter, bool isSceneSession) =>
        VAAdnetworkUtils.saveAdNetworkRequest(host.Prefs, adapter, isSceneSession);

    protected virtual void saveAdNetworkImpression(AdNetwork adapter, bool isSceneSession) =>
        VAAdnetworkUtils.saveAdNetworkImpression(host.Prefs, adapter, isSceneSession);

    protected virtual void saveAdNetworkClick(AdNetwork adapter, bool isSceneSession) =>
        VAAdnetworkUtils.saveAdNetworkClick(host.Prefs, adapter, isSceneSession);

    // ---- helpers shared by the strategies ----

    /// <summary>The scene at a scene index, or null outside the table.</summary>
    protected VAScene? SceneAt(int index) =>
        index >= 0 && index < scenesArray.Length ? scenesArray[index] : null;

    /// <summary>The scene and its list of the format when both exist and the list is not empty.</summary>
    private protected bool TryList(int index, AdFormat format, out VAScene scene, out WaterfallView list)
    {
        scene = SceneAt(index)!;
        list = default;
        if (scene == null) return false;
        list = WaterfallView.For(scene, format);
        return !list.IsEmpty;
    }

    /// <summary>Top-down walk: the first network that shows wins; the last one is marked fail-over.</summary>
    private protected void PriorityWalk(WaterfallView list, int index, string skipMethod)
    {
        int n = list.Length;
        for (int i = 0; i < n; i++)
        {
            if (list.DropsFirstRequest())
            {
                Log(VALogManager.LogType.DEV, skipMethod, "skipping Ad due to skip first is true and is first Ad", "");
                return;
            }
            var name = list[i];
            if (name == AdNetworkName.EMPTY) continue;
            var adapter = getAdNetworkFromHashTable(name);
            if (adapter == null) continue;
            if (i == n - 1) adapter.isFailOver = true;
            if (showAd(name, index)) return;
        }
    }

    /// <summary>Whether the adapter of a network has an ad for the place; false without adapter.</summary>
    protected bool Available(AdNetworkName name, PlaceholderName placeholder) =>
        name != AdNetworkName.EMPTY && getAdNetworkFromHashTable(name) is { } a && a.isAdAvailable(placeholder);

    /// <summary>The network at the pointer, then the fail-over.</summary>
    private protected bool AvailableAtPointerOrFailOver(WaterfallView list, PlaceholderName placeholder) =>
        Available(list[list.Position], placeholder) || Available(list.failOver, placeholder);

    /// <summary>Starts a rewarded load from the top of the scene's list.</summary>
    protected void LoadFirstRewarded(int index)
    {
        if (!TryList(index, AdFormat.REWARDED, out var scene, out var list)) return;
        list.Count = 0;
        RequestRewarded(list[0], index, scene);
    }

    /// <summary>Asks a rewarded network to load for a scene unless it is loading or loaded already.</summary>
    protected void RequestRewarded(AdNetworkName name, int index, VAScene scene)
    {
        if (name == AdNetworkName.EMPTY || getAdNetworkFromHashTable(name) is not { } adapter) return;
        adapter.loadedForPlaceholderIndex = index;
        if (adapter.isInitialized && !IsLoadingOrLoaded(adapter)) adapter.requestAd(scene.placeholderName);
    }

    protected static bool IsLoadingOrLoaded(AdNetwork a) =>
        a.isAdLoaded == RequestState.Requested || a.isAdLoaded == RequestState.Completed;

    /// <summary>The rewarded load waterfall of the priority and bidding strategies: after a failed
    /// rewarded load, the next network of the scene's list loads, until the list wraps around.</summary>
    protected void RewardedLoadWaterfall(AdNetworkName networkName)
    {
        var failing = getAdNetworkFromHashTable(networkName);
        if (failing == null) return;
        failing.myProfiler?.Stop(className, "onAdLoadFailed", networkName.ToString());
        if (failing.format != AdFormat.REWARDED || failing.loadedForPlaceholderIndex == -1) return;
        int index = failing.loadedForPlaceholderIndex;
        if (!TryList(index, AdFormat.REWARDED, out var scene, out var list)) return;
        list.Count = (list.Position + 1) % list.Length;
        var next = list[list.Count];
        if (next == AdNetworkName.EMPTY || getAdNetworkFromHashTable(next) is not { } adapter) return;
        if (list.Count == 0)
        {
            adapter.loadedForPlaceholderIndex = -1;
            return;
        }
        if (IsLoadingOrLoaded(adapter)) return;
        adapter.loadedForPlaceholderIndex = index;
        adapter.requestAd(scene.placeholderName);
    }

    protected void Log(VALogManager.LogType type, string method, string message, string value) =>
        VALogManager.Instance.Log(type, className, method, message, value);

    /// <summary>"called for scene OnSuccess": the line the show operations begin with.</summary>
    protected void LogCalledForScene(string method, VAScene scene)
    {
        if (VALogManager.Instance.IsLogEnabled())
            Log(VALogManager.LogType.DEV, method, "called for scene " + scene.placeholderName, "");
    }

    /// <summary>Starts the statistics upload on the facade.</summary>
    protected void StartStatsUpload() => host.StartStatsUpload();
}

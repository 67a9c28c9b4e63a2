using VonariAds.Tests;
using Wakeline.Mediation;
using Wakeline.Mediation.Server;
using Wakeline.Platform;
using Facade = Wakeline.Mediation.VonariAds;

namespace VonariAds.Tests.Mediation;

/// <summary>
/// An engine with the facade on its "VonariAds" object, a scene table, and scripted adapters
/// registered under the class names of the SDK adapters. <see cref="Start"/> runs the start-up;
/// without a transport in the scene the configuration fetch fails at once and the table given
/// here stands, as the editor values do.
/// </summary>
public sealed class MediationRig : IDisposable
{
    public const string InterstitialA = "VAAdmobInterstitial";

    public readonly Engine Engine = VirtualClock.NewEngine();
    internal readonly LogCapture Log;
    public readonly List<string> Trace = new();
    public readonly AdNetworkRegistry Registry = new();
    public readonly List<(AdFormat Format, int Scene, PlaceholderName Placeholder)> BidRequests = new();
    public Facade Ads = null!;
    private readonly Dictionary<AdNetworkName, NetScript> _scripts = new();

    /// <summary>How the scripted bidding service answers; null fails every request.</summary>
    public Func<AdFormat, int, VAScene?>? Bidding;
    /// <summary>Bidding answers wait for <see cref="AnswerBids"/> instead of arriving at once.</summary>
    public bool HoldBids;
    private readonly List<Action> _heldBids = new();

    private static readonly string[] ScriptedClasses =
    {
        "VAAdmobInterstitial", "VAFacebookInterstitial", "VAChartBoost", "VAUnityAds", "VAHeyzapInterstitial",
        "VAAdmobRewardedVideo", "VAFacebookRewardedVideo", "VAUnityAdsRewardedVideo", "VAChartBoostRewardedVideo",
        "VAAdmobBannerAd", "VAFacebookBannerAd", "VAAdmobNative", "VAFacebookNative",
    };

    public MediationRig()
    {
        Log = new LogCapture(Engine.Log);
        foreach (var cls in ScriptedClasses) Registry.Register(cls, () => new ScriptedAdapter(this));
    }

    public NetScript ScriptFor(AdNetworkName name)
    {
        if (!_scripts.TryGetValue(name, out var s)) _scripts[name] = s = new NetScript();
        return s;
    }

    public MediationRig Net(AdNetworkName name, Action<NetScript> script)
    {
        script(ScriptFor(name));
        return this;
    }

    /// <summary>Creates the facade with the table and runs its start-up and one frame.</summary>
    public MediationRig Start(VAScene[] scenes, VonariAdsShowAdMechanism mechanism = VonariAdsShowAdMechanism.RoundRobin,
        bool rtb = false, bool hideAds = false, bool initialize = true)
    {
        Ads = Facade.Create(Engine, f =>
        {
            f.scenesArray = scenes;
            f.adapterRegistry = Registry;
            f.showAdMechanism = mechanism;
            f.isRTB = rtb;
            f.isHideAds = hideAds;
            f.rtbRequestSender = SendBid;
        });
        if (initialize)
        {
            Ads.initialize(true);
            Step();
        }
        return this;
    }

    private void SendBid(RTBManager listener, AdFormat format, int scene, PlaceholderName placeholder)
    {
        BidRequests.Add((format, scene, placeholder));
        void Answer()
        {
            var answer = Bidding?.Invoke(format, scene);
            if (answer == null) listener.onRequestFailed(format, scene);
            else listener.onRequestSucceedWithScene(format, scene, answer);
        }
        if (HoldBids) _heldBids.Add(Answer);
        else Answer();
    }

    public void AnswerBids()
    {
        var held = _heldBids.ToArray();
        _heldBids.Clear();
        foreach (var a in held) a();
    }

    public MediationManager Manager => Ads.mediationManager!;

    public ScriptedAdapter Adapter(AdNetworkName name) => (ScriptedAdapter)Manager.getAdNetworkFromHashTable(name)!;

    /// <summary>An SDK event, delivered on the next frame.</summary>
    public void Later(Action a) => Engine.Post(a);

    public void Step(int frames = 2) => Engine.Step(frames);

    /// <summary>The trace of one action, after the frames that deliver its events.</summary>
    public string Run(Action action)
    {
        Trace.Clear();
        action();
        Step();
        return string.Join(" ", Trace);
    }

    public int Counter(string tag, AdNetworkName net, PlaceholderName place, bool sceneSession, bool failOver) =>
        Engine.Prefs.GetInt(VAAdnetworkUtils.CounterKey(tag, (int)net, (int)place, sceneSession, failOver));

    public void Dispose()
    {
        Log.Dispose();
        Engine.Dispose();
    }

    // ---- scene tables ----

    public static VAScene Scene(PlaceholderName place,
        AdNetworkNameInterstitial[]? interstitials = null, AdNetworkNameInterstitial interstitialFailOver = AdNetworkNameInterstitial.EMPTY,
        AdNetworkNameRewardedVideo[]? rewarded = null, AdNetworkNameRewardedVideo rewardedFailOver = AdNetworkNameRewardedVideo.EMPTY,
        bool skipFirst = false) => new()
        {
            placeholderName = place,
            interstitialAndVideoDetails = new VAInterstitialMediationDetails
            {
                networkList = interstitials ?? Array.Empty<AdNetworkNameInterstitial>(),
                failOver = interstitialFailOver,
                skipFirst = skipFirst,
            },
            rewardedVideoDetails = new VARewardedVideoMediationDetails
            {
                networkList = rewarded ?? Array.Empty<AdNetworkNameRewardedVideo>(),
                failOver = rewardedFailOver,
                skipFirst = skipFirst,
            },
            nativeDetails = new VANativeMediationDetails(),
            bannerDetails = new VABannerMediationDetails(),
        };
}

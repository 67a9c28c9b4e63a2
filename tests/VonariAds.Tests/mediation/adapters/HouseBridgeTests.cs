/*
 * Checks the two house adapters, interstitial and rewarded video, against a fake native plug-in.
 * Calls go out through the facade and are read back from the fake with Called; answers come in as
 * named messages sent to the facade's object, which the adapters turn into state changes, counters
 * and events. Most tests begin with Start, which registers the plug-in, sets the key and
 * initializes, in that order. The remaining ones build the rig themselves to leave the plug-in or
 * the house network out.
 */
using Wakeline.Mediation;
using Wakeline.Mediation.Adapters;
using static VonariAds.Tests.Mediation.MediationRig;
using Facade = Wakeline.Mediation.VonariAds;
using I = Wakeline.Mediation.AdNetworkNameInterstitial;
using R = Wakeline.Mediation.AdNetworkNameRewardedVideo;

namespace VonariAds.Tests.Mediation.Adapters;

/// <summary>The house adapters over a scripted stand-in of the house plug-in, whose messages
/// reach the "VonariAds" object through the engine's native bridge.</summary>
public class HouseBridgeTests
{
    /// <summary>
    /// Scene 1 is the one that names the house networks, which is why the tests pass index 1. With
    /// initializedAnswer false the plug-in is started but has not yet reported back, so a test can
    /// send that report itself.
    /// </summary>
    private static (MediationRig Rig, FakeNative Plugin) Start(bool initializedAnswer = true)
    {
        var rig = new MediationRig();
        var plugin = new FakeNative
        {
            Answers = { ["showInterstitial"] = true, ["isInterstitialLoaded"] = true, ["showRewardedVideo"] = true, ["isRewardedVideoAvailable"] = false },
        }.RegisterAs(rig.Engine, VAWrapper.PluginClass, "instance");
        // Automatic initialization is turned off because the key below has to be in place before
        // initialize hands it to the plug-in.
        rig.Start(new[]
        {
            Scene(PlaceholderName.MainMenu),
            Scene(PlaceholderName.OnPause, new[] { I.VONARIADS }, rewarded: new[] { R.VONARIADSREWARDEDVIDEO }),
        }, VonariAdsShowAdMechanism.Priority, initialize: false);
        rig.Ads.adIDList.gpVonariadsAppKey = "house-key";
        rig.Ads.initialize(false);
        rig.Step();
        if (initializedAnswer) Send(rig, "didInitializeEvent", "True");
        return (rig, plugin);
    }

    /// <summary>
    /// Delivers a message as the plug-in would, then steps the rig so that callers can assert on
    /// its effects straight away.
    /// </summary>
    private static void Send(MediationRig rig, string method, string arg)
    {
        rig.Engine.Native.SendMessage(Facade.gameObjectName, method, arg);
        rig.Step(1);
    }

    /// <summary>
    /// One start serves both adapters, and neither is usable until the plug-in reports "True". A
    /// "False" leaves them waiting and does not prevent a later "True" from starting them. Starting
    /// alone requests no ad.
    /// </summary>
    [Fact]
    public void The_plug_in_is_started_once_without_the_device_id_and_both_adapters_wait_for_its_start_report()
    {
        var (rig, plugin) = Start(initializedAnswer: false);
        using var _ = rig;
        // The null after the key is where the device id would go.
        Assert.Equal("house-key,null,VonariAds,False", Assert.Single(plugin.Called("init")));
        var inter = rig.Manager.getAdNetworkFromHashTable(AdNetworkName.VONARIADS)!;
        var rewarded = rig.Manager.getAdNetworkFromHashTable(AdNetworkName.VONARIADSREWARDEDVIDEO)!;
        Assert.False(inter.isInitialized || rewarded.isInitialized);

        // Until then a show counts as failed and never reaches the plug-in.
        rig.Ads.ShowInterstitial(1);
        Assert.Empty(plugin.Called("showInterstitial"));

        Send(rig, "didInitializeEvent", "False");
        Assert.False(inter.isInitialized || rewarded.isInitialized);
        Send(rig, "didInitializeEvent", "True");
        Assert.True(inter.isInitialized && rewarded.isInitialized);
        Assert.Empty(plugin.Called("requestRewardedVideo"));
        Assert.Empty(plugin.Called("loadInterstitialForScene"));
    }

    [Fact]
    public void The_plug_in_receives_placeholders_and_its_interstitial_messages_become_callbacks()
    {
        var (rig, plugin) = Start();
        using var _ = rig;
        Assert.True(rig.Ads.IsInterstitialAvailable(1));
        // The plug-in is given the placeholder's number, 6 for OnPause, and not the scene index 1
        // that the caller passed.
        Assert.Equal("6", Assert.Single(plugin.Called("isInterstitialLoaded")));
        rig.Ads.ShowInterstitial(1);
        Assert.Equal("6", Assert.Single(plugin.Called("showInterstitial")));
        Assert.Equal(1, rig.Counter("Req", AdNetworkName.VONARIADS, PlaceholderName.OnPause, true, false));

        Send(rig, "didDisplayInterstitialEvent", "6");
        Send(rig, "didClickInterstitialEvent", "6");
        Assert.Equal(1, rig.Counter("Imp", AdNetworkName.VONARIADS, PlaceholderName.OnPause, true, true));
        Assert.Equal(1, rig.Counter("Clk", AdNetworkName.VONARIADS, PlaceholderName.OnPause, true, true));

        // A refused show is a failed show; failed interstitial loads and plug-in errors are ignored.
        plugin.Answers["showInterstitial"] = false;
        rig.Ads.ShowInterstitial(1);
        Assert.True(rig.Log.Any("Ad failed to show VONARIADS"));
        Send(rig, "didFailToLoadInterstitialEvent", "6");
        Send(rig, "onLumioErrorEvent", "boom");
        Send(rig, "didCloseInterstitialEvent", "6");
        // The close must clear the placeholder remembered for the show, even after a refused show
        // and the two ignored messages.
        Assert.Equal(PlaceholderName.None, rig.Manager.getAdNetworkFromHashTable(AdNetworkName.VONARIADS)!.shownForPlaceholder);
    }

    /// <summary>
    /// Load messages drive the state from Requested to Failed, and a success arriving afterwards
    /// still moves it to Completed.
    /// </summary>
    [Fact]
    public void Rewarded_messages_set_the_load_state_and_a_close_reports_the_reward_even_after_completion()
    {
        var (rig, plugin) = Start();
        using var _ = rig;
        var rewarded = rig.Manager.getAdNetworkFromHashTable(AdNetworkName.VONARIADSREWARDEDVIDEO)!;
        rig.Ads.LoadRewarded(1);
        Assert.Equal("6", Assert.Single(plugin.Called("requestRewardedVideo")));
        Assert.Equal(RequestState.Requested, rewarded.isAdLoaded);
        Send(rig, "didFailToLoadRewardedVideoEvent", "6");
        Assert.Equal(RequestState.Failed, rewarded.isAdLoaded);
        Send(rig, "didSucceedToLoadRewardedVideoEvent", "6");
        Assert.Equal(RequestState.Completed, rewarded.isAdLoaded);
        Assert.Equal(-1, rewarded.loadedForPlaceholderIndex);

        int rewards = 0;
        Action onReward = () => rewards++;
        Facade.onRewardedVideoAdCompletedEvent += onReward;
        try
        {
            // The fake answers isRewardedVideoAvailable with false, yet the show is passed on once
            // the load state is Completed.
            rig.Ads.ShowRewardedVideo(1);
            Assert.Equal("6", Assert.Single(plugin.Called("showRewardedVideo")));
            Send(rig, "didDisplayRewardedVideoEvent", "6");
            Send(rig, "didCompleteRewardedVideoEvent", "{\"reward\": 5}");
            Send(rig, "didCloseRewardedVideoEvent", "6");
            // Completion and close each raise the reward event, which makes 2; the repeated close
            // raises it again and makes 3. A handler must not assume one event per video.
            Assert.Equal(2, rewards);
            Send(rig, "didCloseRewardedVideoEvent", "6");
            Assert.Equal(3, rewards);
        }
        finally { Facade.onRewardedVideoAdCompletedEvent -= onReward; }
        // The reward event was raised three times, but the single display message counts as one
        // impression.
        Assert.Equal(1, rig.Counter("Imp", AdNetworkName.VONARIADSREWARDEDVIDEO, PlaceholderName.OnPause, true, true));
    }

    /// <summary>
    /// No fake is registered here. Even a "True" start report must not make the adapters available,
    /// and the missing plug-in shows up only as a log line.
    /// </summary>
    [Fact]
    public void Without_the_plug_in_the_house_adapters_stay_unusable_and_nothing_throws()
    {
        using var rig = new MediationRig();
        rig.Start(new[] { Scene(PlaceholderName.OnPause, new[] { I.VONARIADS }, rewarded: new[] { R.VONARIADSREWARDEDVIDEO }) });
        Assert.False(VAWrapper.sdkInitialized(rig.Engine));
        Assert.False(rig.Ads.IsInterstitialAvailable(0));
        rig.Ads.ShowInterstitial(0);
        rig.Ads.LoadRewarded(0);
        Send(rig, "didInitializeEvent", "True");
        Assert.False(rig.Ads.IsRewardedVideoAvailable(0));
        Assert.True(rig.Log.Any("House plug-in not started"));
    }

    /// <summary>
    /// Starting the plug-in and creating adapters are separate steps: init runs once even with ads
    /// hidden, while the adapter table gets no house entry because no scene asks for one.
    /// </summary>
    [Fact]
    public void The_house_plug_in_is_started_even_when_no_scene_names_the_house_network()
    {
        using var rig = new MediationRig();
        var plugin = new FakeNative().RegisterAs(rig.Engine, VAWrapper.PluginClass, "instance");
        rig.Start(new[] { Scene(PlaceholderName.OnPause, new[] { I.ADMOBINTERSTITIAL }) }, hideAds: true);
        Assert.Single(plugin.Called("init"));
        Assert.Null(rig.Manager.getAdNetworkFromHashTable(AdNetworkName.VONARIADS));
    }
}

/*
 * Checks the facade's start-up, choice of strategy, refusals and game events from the outside.
 * Each test builds its own MediationRig, prepares the device, plug-in, preferences or scripted
 * networks, and then calls Start, which creates the facade, initializes it and steps two frames.
 * The scene has no transport, so the configuration fetch fails at once and the table given to
 * Start stands. The facade's events are static, so a test that subscribes must unsubscribe in a
 * finally block, or its handlers would still fire in later tests.
 */
using Wakeline.Mediation;
using static VonariAds.Tests.Mediation.MediationRig;
using Facade = Wakeline.Mediation.VonariAds;
using I = Wakeline.Mediation.AdNetworkNameInterstitial;

namespace VonariAds.Tests.Mediation;

public class FacadeTests
{
    /// <summary>
    /// Only scene 0 lists a network, so an interstitial asked for there can go to ADMOBINTERSTITIAL
    /// alone. Each call builds new scenes, so a test may change them freely.
    /// </summary>
    private static VAScene[] Table() => new[]
    {
        Scene(PlaceholderName.MainMenu, new[] { I.ADMOBINTERSTITIAL }),
        Scene(PlaceholderName.OnPause),
        Scene(PlaceholderName.OnSuccess),
    };

    [Fact]
    public void Show_requests_before_the_configuration_has_arrived_are_refused_with_a_log_line()
    {
        using var rig = new MediationRig();
        // Must be registered before Start, because initialize asks the plug-in for the id.
        // Answering true holds start-up open until a message arrives; with no plug-in the facade
        // would use the engine's identifier and be ready at once.
        var plugin = new FakeNative { Answers = { ["generateAdvertisingId"] = true } }
            .RegisterAs(rig.Engine, Facade.DeviceIdPluginClass, "getInstance");
        rig.Start(Table());
        // The plug-in accepted, so the facade waits for its answer.
        Assert.Equal("null,VonariAds", Assert.Single(plugin.Called("generateAdvertisingId")));
        Assert.False(rig.Ads.IsReady);

        rig.Ads.ShowInterstitial(0);
        rig.Ads.ShowRewardedVideo(0);
        Assert.True(rig.Log.Any("VALogManager - VonariAds(ShowInterstitial): VonariAds not initialized , "));
        Assert.True(rig.Log.Any("VALogManager - VonariAds(ShowRewardedVideo): VonariAds not initialized , "));
        // Unlike the show calls, the availability queries must answer false without logging, so
        // the line count has to stay the same.
        int lines = rig.Log.Lines.Count;
        Assert.False(rig.Ads.IsRewardedVideoAvailable(0));
        Assert.False(rig.Ads.IsInterstitialAvailable(0));
        Assert.Equal(lines, rig.Log.Lines.Count);

        // The facade is still not initialized, yet the expected message is about connectivity:
        // that check comes before the readiness check.
        rig.Engine.Device.InternetReachable = false;
        rig.Ads.ShowInterstitial(0);
        Assert.EndsWith("VonariAds(ShowInterstitial): Internet connectivity not found , ", rig.Log.Lines[^1].Text);

        rig.Engine.Device.InternetReachable = true;
        // Delivers the id as the plug-in would, by object and method name; the frames that follow
        // let the fetch fail and the manager be created.
        rig.Engine.Native.SendMessage("VonariAds", "didGeneratedAdvertisingID", "ad-id-1");
        rig.Step();
        Assert.True(rig.Ads.IsReady);
        Assert.Equal("ad-id-1", rig.Ads.getDeviceUniqueIdentifier());
        // A second answer of the plug-in does not start the system again.
        var manager = rig.Ads.mediationManager;
        // Carries a different id, so if this late answer were handled, either the id or the
        // manager would change.
        rig.Engine.Native.SendMessage("VonariAds", "didFailedToGenerateAdvertisingID", "other");
        rig.Step();
        Assert.Same(manager, rig.Ads.mediationManager);
        Assert.Equal("ad-id-1", rig.Ads.getDeviceUniqueIdentifier());
    }

    [Fact]
    public void A_stored_hide_all_ads_holds_without_any_server_answer()
    {
        using var rig = new MediationRig();
        // Stored before Start, because the flag takes effect at start-up.
        rig.Engine.Prefs.SetInt(Wakeline.Mediation.Server.ServerConfig.KeyHideAllAds, 1);
        rig.Start(Table()); // no transport in the scene: the fetch fails and the editor values stand
        Assert.True(rig.Ads.IsReady);
        Assert.True(rig.Ads.isHideAd());
        Assert.True(rig.Manager.isHideAds);
        rig.Ads.ShowInterstitial(0);
        rig.Step();
        // With ads hidden the adapter may not have been created at all, so a missing one counts as
        // 0 shows; rig.Adapter would lead to a null reference here.
        Assert.Equal(0, (rig.Manager.getAdNetworkFromHashTable(AdNetworkName.ADMOBINTERSTITIAL) as ScriptedAdapter)?.Shows ?? 0);
    }

    [Fact]
    public void Initialize_runs_once_whatever_the_consent_of_later_calls()
    {
        using var rig = new MediationRig();
        rig.Engine.Device.DeviceUniqueIdentifier = "engine-id";
        int raised = 0;
        Action handler = () => raised++;
        // The event is static, so this also fails if an earlier test left a handler behind.
        Assert.True(Facade.isonVonariAdsInitializationSuccessNull());
        // Subscribed before Start, because the event is raised during start-up.
        Facade.onVonariAdsInitializationSuccess += handler;
        try
        {
            Assert.False(Facade.isonVonariAdsInitializationSuccessNull());
            rig.Start(Table());
            var manager = rig.Ads.mediationManager;
            // Start passed true, so consent that still reads true below shows the second call was
            // dropped whole, not just its start-up.
            rig.Ads.initialize(false);
            Assert.True(rig.Log.Any("VonariAds(initialize): initialize already called , "));
            Assert.True(rig.Ads.getUserConsent());
            Assert.Same(manager, rig.Ads.mediationManager);
            Assert.Equal(1, raised);
            Assert.True(Facade.isInitialized);
            // No device-id plug-in: the engine's own identifier stands in.
            Assert.Equal("engine-id", rig.Ads.getDeviceUniqueIdentifier());
            Assert.IsType<RRMediationManager>(manager);
        }
        finally { Facade.onVonariAdsInitializationSuccess -= handler; }
        Assert.True(Facade.isonVonariAdsInitializationSuccessNull());
    }

    /// <summary>
    /// The first two rows choose by mechanism. The third keeps RoundRobin but turns bidding on and
    /// expects the RTB manager, so bidding outranks the mechanism.
    /// </summary>
    [Theory]
    [InlineData(false, VonariAdsShowAdMechanism.RoundRobin, typeof(RRMediationManager))]
    [InlineData(false, VonariAdsShowAdMechanism.Priority, typeof(PriorityMediationManager))]
    [InlineData(true, VonariAdsShowAdMechanism.RoundRobin, typeof(RTBMediationManager))]
    public void The_configuration_chooses_the_strategy(bool rtb, VonariAdsShowAdMechanism mechanism, Type strategy)
    {
        using var rig = new MediationRig();
        rig.Start(Table(), mechanism, rtb);
        Assert.IsType(strategy, rig.Ads.mediationManager);
        Assert.Equal(rtb, rig.Manager.isRTB);
        Assert.Same(rig.Ads.scenesArray, rig.Manager.scenesArray);
    }

    [Fact]
    public void Offline_start_leaves_the_system_off_for_the_run()
    {
        using var rig = new MediationRig();
        // Offline has to be set before Start: initialize marks itself as called even though it
        // then gives up.
        rig.Engine.Device.InternetReachable = false;
        rig.Start(Table());
        Assert.True(rig.Ads.initCalled);
        Assert.Null(rig.Ads.mediationManager);
        Assert.True(rig.Log.Any("VonariAds(initialize): Internet connectivity not found , "));
        // Coming back online does not help, since the second initialize is refused as already
        // called and no manager is ever made.
        rig.Engine.Device.InternetReachable = true;
        rig.Ads.initialize(true);
        Assert.False(rig.Ads.IsReady);
        Assert.True(rig.Log.Any("initialize already called"));
    }

    [Fact]
    public void Banner_asked_before_start_up_is_shown_once_for_the_latest_scene()
    {
        using var rig = new MediationRig();
        var table = Table();
        foreach (var s in table) s.bannerDetails = new VABannerMediationDetails { enabled = true, adType = AdNetworkNameBanner.ADMOBBANNER };
        // Scene 1 alone uses the Facebook banner, so the network that gets shown tells which of
        // the two requests was kept.
        table[1].bannerDetails!.adType = AdNetworkNameBanner.FACEBOOKBANNER;
        // Creates the facade without initializing it, so the banner calls below arrive too early
        // and have to be remembered.
        rig.Start(table, initialize: false);
        rig.Ads.ShowBanner(1);
        rig.Ads.ShowBanner(2);
        rig.Ads.HideBanner(); // does not cancel the pending banner
        // No frame is stepped after this, so the pending banner must be shown within the call
        // itself: request 2 replaced request 1, giving one AdMob show for scene 2 and no Facebook
        // show.
        rig.Ads.initialize(true);
        Assert.Equal(1, rig.Adapter(AdNetworkName.ADMOBBANNER).BannerShows);
        Assert.Equal(0, rig.Adapter(AdNetworkName.FACEBOOKBANNER).BannerShows);
        Assert.Equal(2, rig.Adapter(AdNetworkName.ADMOBBANNER).shownForSceneIndex);
    }

    [Fact]
    public void The_facade_survives_scene_loads_and_a_second_copy_destroys_itself()
    {
        using var rig = new MediationRig();
        rig.Start(Table());
        Assert.Same(rig.Engine.Scenes.Persistent, rig.Ads.SceneObject.Scene);
        Assert.NotNull(rig.Ads.GetComponent<Wakeline.Mediation.Adapters.VonariAdsListener>());
        var copy = Facade.Create(rig.Engine);
        // One frame is enough for the copy to notice the existing facade and destroy itself; the
        // first one must stay the instance.
        rig.Step(1);
        Assert.True(copy.IsDestroyed);
        Assert.Same(rig.Ads, Facade.Instance);
        Assert.Same(rig.Ads, Facade.For(rig.Engine));
    }

    [Fact]
    public void Adapter_callbacks_are_logged_and_raise_the_game_events_by_format()
    {
        using var rig = new MediationRig();
        // Otherwise the accepted show would queue its own shown and closed events for a later
        // frame; here the test raises the events by hand.
        rig.Net(AdNetworkName.ADMOBINTERSTITIAL, s => s.AutoClose = false);
        rig.Start(Table());
        var events = new List<string>();
        Action shown = () => events.Add("shown"), clicked = () => events.Add("clicked"), reward = () => events.Add("reward"), bad = () => throw new InvalidOperationException("handler");
        Facade.onInterstitialAdShownEvent += shown;
        Facade.onInterstitialAdClickedEvent += clicked;
        Facade.onRewardedVideoAdCompletedEvent += reward;
        Facade.onVideoAdShownEvent += bad;
        try
        {
            rig.Ads.ShowInterstitial(0);
            var a = rig.Adapter(AdNetworkName.ADMOBINTERSTITIAL);
            a.Shown();
            a.Click();
            // Called on the facade directly, because the table has no rewarded or video network
            // whose adapter could report these.
            rig.Ads.onRewardedVideoAdCompleted(AdNetworkName.VONARIADSREWARDEDVIDEO);
            rig.Ads.onAdShowSuccess(AdNetworkName.REVMOBVIDEO, AdFormat.VIDEO); // a throwing handler stays inside
        }
        finally
        {
            Facade.onInterstitialAdShownEvent -= shown;
            Facade.onInterstitialAdClickedEvent -= clicked;
            Facade.onRewardedVideoAdCompletedEvent -= reward;
            Facade.onVideoAdShownEvent -= bad;
        }
        Assert.Equal(new[] { "shown", "clicked", "reward" }, events);
        // Only the first three lines belong to the interstitial; the later REVMOBVIDEO call logs
        // through the same method.
        var texts = rig.Log.Lines.Select(l => l.Text).Where(t => t.Contains("VonariAds(onAdShowSuccess)")).Take(3).ToArray();
        // Each line is cut to start at "VALogManager", so whatever the log puts in front of it
        // does not matter.
        Assert.Equal(new[]
        {
            "VALogManager - VonariAds(onAdShowSuccess): Start , ",
            "VALogManager - VonariAds(onAdShowSuccess): Ad shown , ADMOBINTERSTITIAL",
            "VALogManager - VonariAds(onAdShowSuccess): End , ",
        }, texts.Select(t => t[t.IndexOf("VALogManager", StringComparison.Ordinal)..]));
        // The exception's message must reach the log, which shows the throwing handler was caught
        // and reported, not silently dropped.
        Assert.True(rig.Log.Any("handler"));
    }

    [Fact]
    public void Pausing_a_ready_app_uploads_the_statistics_and_hide_all_ads_waits_for_the_next_start()
    {
        using var rig = new MediationRig();
        rig.Start(Table());
        rig.Ads.ShowInterstitial(0);
        // No frame is stepped before the check, so the upload has to begin inside the pause call.
        rig.Engine.SetApplicationPaused(true);
        Assert.True(rig.Log.Any("From SendNetworkStats"));

        rig.Ads.hideAllAds();
        // The call only stores the flag: isHideAd stays false for this run, and the stored 1 is
        // what a later start-up reads.
        Assert.Equal(1, rig.Engine.Prefs.GetInt("vonariads_hide_all_ads"));
        Assert.False(rig.Ads.isHideAd());
        Assert.True(rig.Log.Any("VonariAds(hideAllAds): Hide Ads enabled , "));
    }
}

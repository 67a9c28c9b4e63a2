/*
 * Drives the mediation manager through MediationRig and checks which adapter receives which call:
 * loads, shows, banner switches and native calls, and which impressions and clicks are counted. A
 * test builds a scene table, may shape an adapter with Net before Start, acts through the facade
 * and reads the adapter's counters. Some tests also play the network's part, calling Shown, Click
 * or Closed on the adapter or a callback on the facade. What links the steps is the adapter's
 * shownForSceneIndex: a report counts for the scene held there, and -1 means there is none.
 */
using Wakeline.Mediation;
using static VonariAds.Tests.Mediation.MediationRig;
using I = Wakeline.Mediation.AdNetworkNameInterstitial;
using R = Wakeline.Mediation.AdNetworkNameRewardedVideo;

namespace VonariAds.Tests.Mediation.Selection;

public class ManagerTests
{
    private const I A = I.ADMOBINTERSTITIAL, B = I.FACEBOOKINTERSTITIAL;
    private const VonariAdsShowAdMechanism Priority = VonariAdsShowAdMechanism.Priority;

    /// <summary>
    /// Changes the scene it is given and returns that same object, so it can be nested with
    /// WithNative inside a table.
    /// </summary>
    private static VAScene WithBanner(VAScene s, AdNetworkNameBanner banner, BannerSize size = BannerSize.SmartBanner)
    {
        s.bannerDetails = new VABannerMediationDetails { enabled = true, adType = banner, size = size };
        return s;
    }

    private static VAScene WithNative(VAScene s, AdNetworkNameNative native)
    {
        s.nativeDetails = new VANativeMediationDetails { enabled = true, adType = native };
        return s;
    }

    [Fact]
    public void A_network_named_in_several_scenes_and_as_fail_over_gets_one_adapter_and_interstitials_preload()
    {
        using var rig = new MediationRig();
        rig.Start(new[]
        {
            Scene(PlaceholderName.MainMenu, new[] { A, B }, A, rewarded: new[] { R.ADMOBREWARDEDVIDEO }),
            Scene(PlaceholderName.OnSuccess, new[] { B, I.LEADBOLTINTERSTITIAL }, A, rewarded: new[] { R.ADMOBREWARDEDVIDEO }),
        });
        // Sorted by number because a hash table promises no order. LEADBOLTINTERSTITIAL is named
        // in the second scene but is absent here: a network for which no adapter can be made is
        // left out, and the start goes on.
        Assert.Equal(new[] { AdNetworkName.ADMOBINTERSTITIAL, AdNetworkName.ADMOBREWARDEDVIDEO, AdNetworkName.FACEBOOKINTERSTITIAL },
            rig.Manager.adNetworksObjHashTable.Keys.OrderBy(k => (int)k));
        // Three mentions of the network, two as fail-over, still lead to a single preload.
        Assert.Equal(1, rig.Adapter(AdNetworkName.ADMOBINTERSTITIAL).Requests);
        Assert.Equal(0, rig.Adapter(AdNetworkName.ADMOBREWARDEDVIDEO).Requests); // rewarded loads wait for the game
        Assert.Equal(RequestState.Completed, rig.Adapter(AdNetworkName.FACEBOOKINTERSTITIAL).isAdLoaded);
    }

    [Fact]
    public void Impression_and_click_are_recorded_for_the_shown_place_and_a_closed_interstitial_loads_again()
    {
        using var rig = new MediationRig();
        // Keeps the ad open after the show, so the test can send Shown, Click and Closed itself in
        // the order it needs. It is set before Start, ahead of the adapter's use.
        rig.Net(AdNetworkName.ADMOBINTERSTITIAL, s => s.AutoClose = false);
        rig.Start(new[] { Scene(PlaceholderName.MainMenu), Scene(PlaceholderName.OnPause, new[] { A }) });
        var a = rig.Adapter(AdNetworkName.ADMOBINTERSTITIAL);
        rig.Ads.ShowInterstitial(1);
        // Showing uses up the loaded ad at once, before the network reports anything, and the
        // request is counted at this point too.
        Assert.Equal(RequestState.Idle, a.isAdLoaded);
        Assert.Equal(1, rig.Counter("Req", AdNetworkName.ADMOBINTERSTITIAL, PlaceholderName.OnPause, true, false));

        a.Shown();
        Assert.Equal(1, rig.Counter("Imp", AdNetworkName.ADMOBINTERSTITIAL, PlaceholderName.OnPause, true, false));
        // A baseline taken before the close, so the later check measures only the reload.
        int requests = a.Requests;
        a.Click();
        Assert.Equal(1, rig.Counter("Clk", AdNetworkName.ADMOBINTERSTITIAL, PlaceholderName.OnPause, true, false));
        // For an interstitial the click ends the link to the scene, unlike a banner, which keeps
        // it.
        Assert.Equal(-1, a.shownForSceneIndex);

        // A report after the ad has left has no place to count for.
        a.Shown();
        Assert.Equal(1, rig.Counter("Imp", AdNetworkName.ADMOBINTERSTITIAL, PlaceholderName.OnPause, true, false));
        a.Closed();
        // Closing starts the next load immediately. That load belongs to no scene yet, hence the
        // None placeholder.
        Assert.Equal(requests + 1, a.Requests);
        Assert.Equal(PlaceholderName.None, a.LastRequestPlaceholder);
    }

    [Fact]
    public void A_closed_rewarded_video_is_not_reloaded_until_the_game_asks()
    {
        using var rig = new MediationRig();
        rig.Net(AdNetworkName.ADMOBREWARDEDVIDEO, s => s.AutoClose = false);
        rig.Start(new[] { Scene(PlaceholderName.OnSuccess, rewarded: new[] { R.ADMOBREWARDEDVIDEO }) }, Priority);
        rig.Ads.LoadRewarded(0);
        // The load answers during frames; without this step the show would meet an ad that is
        // still loading.
        rig.Step();
        var r = rig.Adapter(AdNetworkName.ADMOBREWARDEDVIDEO);
        rig.Ads.ShowRewardedVideo(0);
        Assert.Equal(1, r.Shows);
        r.Closed();
        // The single request is the one from LoadRewarded: start-up preloaded nothing and the
        // close added nothing.
        Assert.Equal(1, r.Requests);
    }

    [Fact]
    public void Showing_on_a_loading_interstitial_neither_loads_again_nor_shows_and_reports_a_failed_show()
    {
        using var rig = new MediationRig();
        // Initialization is left out here so that the test can call it without the rig running
        // frames afterwards.
        rig.Start(new[] { Scene(PlaceholderName.OnSuccess, new[] { A }) }, Priority, initialize: false);
        rig.Ads.initialize(true); // no frame yet: the preload is still in flight
        var a = rig.Adapter(AdNetworkName.ADMOBINTERSTITIAL);
        Assert.Equal(RequestState.Requested, a.isAdLoaded);
        rig.Ads.ShowInterstitial(0);
        // The one request is the preload. The show neither adds a second nor reaches the adapter,
        // and the scene link checked below is back at -1.
        Assert.Equal((1, 0), (a.Requests, a.Shows));
        Assert.True(rig.Log.Any("Ad failed to show ADMOBINTERSTITIAL"));
        Assert.Equal(-1, a.shownForSceneIndex);
    }

    [Fact]
    public void An_uninitialized_adapter_fails_its_show_without_recording_a_request()
    {
        using var rig = new MediationRig();
        // The adapter does not become initialized during Start; it stays unusable until the report
        // sent further down.
        rig.Net(AdNetworkName.CHARTBOOST, s => s.StartsSync = false);
        rig.Start(new[] { Scene(PlaceholderName.OnSuccess, new[] { I.CHARTBOOST }) }, Priority);
        rig.Ads.ShowInterstitial(0);
        // Both values of the last flag are checked, so a request recorded under either one would
        // fail the test.
        Assert.Equal(0, rig.Counter("Req", AdNetworkName.CHARTBOOST, PlaceholderName.OnSuccess, true, true));
        Assert.Equal(0, rig.Counter("Req", AdNetworkName.CHARTBOOST, PlaceholderName.OnSuccess, true, false));

        // Its start report makes it usable and may ask for a load at once; reports for unknown networks are ignored.
        rig.Ads.onAdNetworkInitialized(AdNetworkName.CHARTBOOST, true, true);
        // This network has no adapter in the table, so the call only has to pass without an
        // exception.
        rig.Ads.onAdNetworkInitialized(AdNetworkName.TAPJOYADS, true, true);
        Assert.True(rig.Adapter(AdNetworkName.CHARTBOOST).isInitialized);
        Assert.Equal(1, rig.Adapter(AdNetworkName.CHARTBOOST).Requests);
    }

    [Fact]
    public void Hide_ads_mode_starts_only_rewarded_adapters_and_refuses_interstitials_banners_and_most_native_calls()
    {
        using var rig = new MediationRig();
        var scene = WithNative(WithBanner(Scene(PlaceholderName.OnSuccess, new[] { A }, rewarded: new[] { R.ADMOBREWARDEDVIDEO }),
            AdNetworkNameBanner.ADMOBBANNER), AdNetworkNameNative.ADMOBNATIVEAD);
        rig.Start(new[] { scene }, Priority, hideAds: true);
        // In this mode the interstitial adapter exists but is never started, while the rewarded
        // one is.
        Assert.False(rig.Adapter(AdNetworkName.ADMOBINTERSTITIAL).isInitialized);
        Assert.True(rig.Adapter(AdNetworkName.ADMOBREWARDEDVIDEO).isInitialized);
        // Run returns the adapter calls made inside the action, in the form seen in the last
        // check, "ADMOBREWARDEDVIDEO.load". The counters that follow confirm the refusal adapter
        // by adapter.
        Assert.Equal("", rig.Run(() =>
        {
            rig.Ads.ShowInterstitial(0);
            rig.Ads.ShowBanner(0);
            rig.Ads.ShowNativeAd(0);
        }));
        Assert.Equal(0, rig.Adapter(AdNetworkName.ADMOBINTERSTITIAL).Requests);
        Assert.Equal(0, rig.Adapter(AdNetworkName.ADMOBBANNER).BannerShows);
        Assert.Equal(0, rig.Adapter(AdNetworkName.ADMOBNATIVEAD).Shows);
        Assert.Equal(AdNetworkNameBanner.NONE, rig.Manager.currentVisibleBanner);
        // Rewarded videos still load.
        Assert.Equal("ADMOBREWARDEDVIDEO.load", rig.Run(() => rig.Ads.LoadRewarded(0)));
    }

    [Fact]
    public void Banners_follow_the_scene_and_switch_networks_only_when_the_scene_asks_for_another()
    {
        using var rig = new MediationRig();
        rig.Start(new[]
        {
            WithBanner(Scene(PlaceholderName.MainMenu), AdNetworkNameBanner.ADMOBBANNER, BannerSize.Banner),
            WithBanner(Scene(PlaceholderName.OnPause), AdNetworkNameBanner.ADMOBBANNER, BannerSize.MediumRectangle),
            WithBanner(Scene(PlaceholderName.OnSuccess), AdNetworkNameBanner.FACEBOOKBANNER),
        });
        var admob = rig.Adapter(AdNetworkName.ADMOBBANNER);
        var facebook = rig.Adapter(AdNetworkName.FACEBOOKBANNER);
        Assert.Equal(AdFormat.BANNER, admob.format);

        rig.Ads.ShowBanner(0);
        rig.Ads.ShowBanner(1); // same network: no new banner, it now counts for scene 1
        // Scene 1 asks for MediumRectangle, but the banner on screen keeps the Banner size,
        // because a size alone does not cause a new banner.
        Assert.Equal((1, 1, BannerSize.Banner), (admob.Requests, admob.BannerShows, admob.BannerSize!.Value));
        // Only the attribution moves, so later reports count for OnPause, as the click below
        // shows.
        Assert.Equal((PlaceholderName.OnPause, 1), (admob.shownForPlaceholder, admob.shownForSceneIndex));

        // A banner click is counted and the banner keeps its place.
        admob.Click();
        Assert.Equal(1, rig.Counter("Clk", AdNetworkName.ADMOBBANNER, PlaceholderName.OnPause, true, false));
        Assert.Equal(1, admob.shownForSceneIndex);

        rig.Ads.ShowBanner(2);
        // Another network hides the old banner and shows the new one, so two banners are not left
        // up together.
        Assert.Equal((1, 1), (admob.BannerHides, facebook.BannerShows));
        Assert.Equal(AdNetworkNameBanner.FACEBOOKBANNER, rig.Manager.currentVisibleBanner);

        rig.Ads.HideBanner();
        // With no banner visible this second call does nothing: the adapter's hide count stays at
        // 1.
        rig.Ads.HideBanner();
        Assert.Equal((1, -1), (facebook.BannerHides, facebook.shownForSceneIndex));
        Assert.Equal(AdNetworkNameBanner.NONE, rig.Manager.currentVisibleBanner);
    }

    [Fact]
    public void Banner_and_native_load_reports_do_not_reach_the_waterfall_but_native_ones_raise_the_game_events()
    {
        using var rig = new MediationRig();
        rig.Start(new[] { WithNative(Scene(PlaceholderName.OnSuccess), AdNetworkNameNative.FACEBOOKNATIVE) });
        var seen = new List<string>();
        // Held in variables because the events are static and the same delegates must be removed
        // in the finally block; otherwise they would go on hearing other tests.
        Action<AdNetworkName> loaded = n => seen.Add("loaded " + n), failed = n => seen.Add("failed " + n);
        Wakeline.Mediation.VonariAds.onNativeAdLoadedEvent += loaded;
        Wakeline.Mediation.VonariAds.onNativeAdFailedToLoadEvent += failed;
        try
        {
            // The reports go straight to the facade, as an adapter would send them, so no real
            // load is needed.
            rig.Ads.onAdLoadSuccess(AdNetworkName.FACEBOOKNATIVE, AdFormat.NATIVE);
            rig.Ads.onAdLoadFailed(AdNetworkName.FACEBOOKNATIVE, AdFormat.NATIVE);
            rig.Ads.onAdLoadSuccess(AdNetworkName.ADMOBBANNER, AdFormat.BANNER);
        }
        finally
        {
            Wakeline.Mediation.VonariAds.onNativeAdLoadedEvent -= loaded;
            Wakeline.Mediation.VonariAds.onNativeAdFailedToLoadEvent -= failed;
        }
        Assert.Equal(new[] { "loaded FACEBOOKNATIVE", "failed FACEBOOKNATIVE" }, seen);
        // The banner report adds nothing to the list but is still logged, even though no scene in
        // this table names ADMOBBANNER.
        Assert.True(rig.Log.Any("VALogManager - VonariAds(onAdLoadSuccess): Ad loaded , ADMOBBANNER"));
    }

    [Fact]
    public void Native_ads_reach_the_scene_adapter_and_a_scene_without_one_logs()
    {
        using var rig = new MediationRig();
        rig.Start(new[]
        {
            WithNative(Scene(PlaceholderName.OnSuccess), AdNetworkNameNative.ADMOBNATIVEAD),
            WithNative(Scene(PlaceholderName.OnPause), AdNetworkNameNative.FACEBOOKNATIVE),
        });
        var native = rig.Adapter(AdNetworkName.ADMOBNATIVEAD);
        rig.Ads.ShowNativeAd(0);
        Assert.Equal((1, PlaceholderName.OnSuccess), (native.Shows, native.shownForPlaceholder));

        // Leaves scene 1 with native details that name a network but no adapter behind it. The
        // call must then log and return, not throw.
        rig.Manager.adNetworksObjHashTable.Remove(AdNetworkName.FACEBOOKNATIVE);
        rig.Ads.onDestroyForNativeAd(1);
        // The class label inside the message is part of the matched text, so changing it in the
        // log call breaks this check.
        Assert.True(rig.Log.Any("RRMediationManager(onDestroyForNativeAd): Native Ad not configured"));
    }
}

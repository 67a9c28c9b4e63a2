/*
 * Drives ad-network adapters through simulated SDK events and checks the callbacks, load states
 * and SDK-side settings that result. A test typically builds an AdapterRig, optionally scripting
 * an SDK rule as JSON, then creates adapters with Make and moves game time with Step. SDK answers
 * arrive as time passes, so requests and shows are followed by a Step before their effects are
 * asserted. Callbacks land in the rig's Recorder, whose Of method turns one network's calls into a
 * string such as "loaded:INTERSTITIAL shown:INTERSTITIAL", so a single comparison checks content,
 * order and the absence of extra calls.
 */
using Wakeline.Mediation;
using Wakeline.Mediation.Adapters;
using Wakeline.Sdks.AdMob;

namespace VonariAds.Tests.Mediation.Adapters;

/// <summary>The adapters over the event sequences of their SDK stand-ins.</summary>
public class AdapterTests
{
    /// <summary>
    /// Consent alone picks the extra: color_bg=9B30FF with it, npa=1 without it. The four rows
    /// cross it with the child-directed flag to show that neither setting influences the other.
    /// </summary>
    [Theory]
    [InlineData(true, false, "color_bg=9B30FF")]
    [InlineData(false, false, "npa=1")]
    [InlineData(true, true, "color_bg=9B30FF")]
    [InlineData(false, true, "npa=1")]
    public void AdMob_requests_carry_one_consent_extra_and_the_child_directed_flag(bool consent, bool childDirected, string extras)
    {
        // ChildDirected is set on the facade before the adapter is made and the ad requested, so
        // the request can pick it up.
        using var rig = new AdapterRig();
        rig.Facade.ChildDirected = childDirected;
        var adapter = rig.Make<VAAdmobInterstitial>(AdNetworkName.ADMOBINTERSTITIAL, consent);
        adapter.requestAd(PlaceholderName.None);

        var request = adapter.interstitial!.LastRequest!;
        // Joining with a comma also proves there is exactly one extra, because a second would
        // lengthen the string.
        Assert.Equal(extras, string.Join(",", request.Extras.Select(kv => kv.Key + "=" + kv.Value)));
        Assert.Equal(childDirected, request.TagForChildDirectedTreatment);
        Assert.Equal("test-AdmobInterstitialAdUnitID", adapter.interstitial.AdUnitId);
        Assert.Equal(1, AdMobSdk.Of(rig.Engine).StartCount);
    }

    /// <summary>
    /// A message that contains "Network Error" leaves the adapter in Requested with no callback,
    /// while "No fill" moves it to Failed and is reported. The second row puts other words in front
    /// of the phrase, so a test for equality or for a prefix would not pass.
    /// </summary>
    [Theory]
    [InlineData("Network Error", RequestState.Requested, "")]
    [InlineData("Sorry! There was a Network Error", RequestState.Requested, "")]
    [InlineData("No fill", RequestState.Failed, "loadFailed:INTERSTITIAL")]
    public void AdMob_load_failures_naming_a_network_error_are_not_reported(string message, RequestState state, string calls)
    {
        using var rig = new AdapterRig(p => p.Set("admob", $"{{\"fill\": false, \"failureMessage\": \"{message}\"}}"));
        var interstitial = rig.Make<VAAdmobInterstitial>(AdNetworkName.ADMOBINTERSTITIAL);
        var rewarded = rig.Make<VAAdmobRewardedVideo>(AdNetworkName.ADMOBREWARDEDVIDEO);
        interstitial.requestAd(PlaceholderName.None);
        rewarded.requestAd(PlaceholderName.OnSuccess);
        rig.Step(1f);

        // Both adapters are compared at once, so the interstitial and the rewarded video must
        // treat the message alike.
        Assert.Equal((state, state), (interstitial.isAdLoaded, rewarded.isAdLoaded));
        Assert.Equal(calls, rig.Recorder.Of(AdNetworkName.ADMOBINTERSTITIAL));
    }

    [Fact]
    public void AdMob_interstitial_and_rewarded_video_report_their_shows()
    {
        using var rig = new AdapterRig();
        var interstitial = rig.Make<VAAdmobInterstitial>(AdNetworkName.ADMOBINTERSTITIAL);
        var rewarded = rig.Make<VAAdmobRewardedVideo>(AdNetworkName.ADMOBREWARDEDVIDEO);
        // A show before any request must be refused by its return value; the exact call string at
        // the end proves that it records no showFailed either.
        Assert.False(rewarded.showAd());
        interstitial.requestAd(PlaceholderName.None);
        rewarded.requestAd(PlaceholderName.OnSuccess);
        rig.Step(1f);
        Assert.True(interstitial.isAdAvailable(PlaceholderName.None) && rewarded.isAdAvailable(PlaceholderName.OnSuccess));

        Assert.True(interstitial.showAd());
        rig.Step(0.1f);
        rig.CloseAd();
        Assert.True(rewarded.showAd());
        // The video is left running for 5.5 seconds before it is closed, and the reward is
        // expected ahead of the close. The interstitial above needs only 0.1 seconds because it
        // has nothing to complete.
        rig.Step(5.5f);
        rig.CloseAd();

        Assert.Equal("loaded:INTERSTITIAL shown:INTERSTITIAL closed:INTERSTITIAL", rig.Recorder.Of(AdNetworkName.ADMOBINTERSTITIAL));
        Assert.Equal("loaded:REWARDED shown:REWARDED reward:REWARDED closed:REWARDED", rig.Recorder.Of(AdNetworkName.ADMOBREWARDEDVIDEO));
    }

    /// <summary>
    /// A click must add one callback between shown and closed and must not produce a second shown.
    /// </summary>
    [Theory]
    [InlineData(true, "loaded:INTERSTITIAL shown:INTERSTITIAL click:INTERSTITIAL closed:INTERSTITIAL")]
    [InlineData(false, "loaded:INTERSTITIAL shown:INTERSTITIAL closed:INTERSTITIAL")]
    public void Chartboost_interstitial_counts_one_impression_clicked_or_not(bool click, string calls)
    {
        // The scripted click comes 0.2 seconds into the show, well inside the 0.5 second step that
        // follows it.
        using var rig = new AdapterRig(p => p.Set("chartboost.interstitial", $"{{\"click\": {(click ? "true" : "false")}, \"clickAfter\": 0.2}}"));
        var adapter = rig.Make<VAChartBoost>(AdNetworkName.CHARTBOOST);
        Assert.False(adapter.isInitialized);          // until the SDK reports its start
        rig.Step(1.5f);                               // started, then cached at once
        Assert.True(adapter.isInitialized);
        Assert.True(adapter.showAd());
        rig.Step(0.5f);
        // Only the unclicked run is closed by hand. The clicked run expects closed as well, so
        // there the click itself has to end the ad.
        if (!click) rig.CloseAd();

        Assert.Equal(calls, rig.Recorder.Of(AdNetworkName.CHARTBOOST));
        // The click flag must be down again after the close in both runs, so one show's click
        // cannot carry over to the next.
        Assert.False(adapter.adClicked);
        // Made without a consent argument, the adapter leaves data collection unrestricted; the
        // rewarded test below passes consent: false and expects the opposite.
        Assert.True(rig.Sdk.Engine.Services.Get<Wakeline.Sdks.Chartboost.ChartboostSdk>()!.DataCollectionRestricted == false);
    }

    [Fact]
    public void Chartboost_rewarded_video_displayed_completed_and_dismissed()
    {
        using var rig = new AdapterRig();
        var adapter = rig.Make<VAChartBoostRewardedVideo>(AdNetworkName.CHARTBOOSTREWARDEDVIDEO, consent: false);
        // Time passes before the request so that the SDK can report its start first.
        rig.Step(1f);
        adapter.requestAd(PlaceholderName.OnSuccess);
        rig.Step(1f);
        Assert.True(adapter.showAd());
        rig.Step(5.5f);
        rig.CloseAd();

        Assert.Equal("loaded:REWARDED shown:REWARDED reward:REWARDED closed:REWARDED", rig.Recorder.Of(AdNetworkName.CHARTBOOSTREWARDEDVIDEO));
        Assert.True(Wakeline.Sdks.Chartboost.ChartboostSdk.Of(rig.Engine).DataCollectionRestricted);
    }

    /// <summary>
    /// The two adapters report the same SDK result differently. A skipped video closes the
    /// interstitial but gives the rewarded adapter nothing after shown; a finished one adds the
    /// reward, still without a closed callback. No row expects loaded, since the test shows what
    /// the placement loaded without requesting an ad.
    /// </summary>
    [Theory]
    [InlineData("skip", "shown:VIDEO closed:VIDEO", "shown:REWARDED")]
    [InlineData("finish", "shown:VIDEO closed:VIDEO", "shown:REWARDED reward:REWARDED")]
    [InlineData("fail", "showFailed:VIDEO", "showFailed:REWARDED")]
    public void Unity_Ads_results(string how, string interstitialCalls, string rewardedCalls)
    {
        using var rig = new AdapterRig(p => { if (how == "fail") p.Set("unityads", "{\"showFails\": true}"); });
        var video = rig.Make<VAUnityAds>(AdNetworkName.UNITYADS);
        var rewarded = rig.Make<VAUnityAdsRewardedVideo>(AdNetworkName.UNITYADSREWARDEDVIDEO);
        rig.Step(1f);

        foreach (var adapter in new AdNetwork[] { video, rewarded })
        {
            // True is expected even in the "fail" run: the show is accepted first and its failure
            // follows as a showFailed callback.
            Assert.True(adapter.showAd());
            // Watch time separates the cases: 5.5 seconds lets the video finish, whereas closing
            // after 0.2 seconds counts as a skip. A failed show has nothing on screen to close.
            rig.Step(how == "finish" ? 5.5f : 0.2f);
            if (how != "fail") rig.CloseAd();
            rig.Step(1f);                             // the placement reloads
        }

        Assert.Equal(interstitialCalls, rig.Recorder.Of(AdNetworkName.UNITYADS));
        Assert.Equal(rewardedCalls, rig.Recorder.Of(AdNetworkName.UNITYADSREWARDEDVIDEO));
    }

    /// <summary>
    /// Being initialized does not imply being able to show: on an unsupported platform the adapter
    /// still counts as started, but availability and show both answer false.
    /// </summary>
    [Fact]
    public void Unity_Ads_where_ads_are_not_supported_start_but_never_show()
    {
        using var rig = new AdapterRig(p => p.Set("unityads.start", "{\"supported\": false}"));
        var video = rig.Make<VAUnityAds>(AdNetworkName.UNITYADS);
        rig.Step(1f);
        Assert.True(video.isInitialized);
        Assert.False(video.isAdAvailable(PlaceholderName.None));
        Assert.False(video.showAd());
    }

    /// <summary>
    /// Requests that find no video wait in a queue, and each gets its own 5 seconds only after the
    /// one before it has failed. Three requests made together therefore fail at about 5, 10 and 15
    /// seconds rather than all at 5.
    /// </summary>
    [Theory]
    [InlineData(AdNetworkName.SUPERSONICREWARDEDVIDEO, "ironsource.rewarded")]
    [InlineData(AdNetworkName.UNITYADSREWARDEDVIDEO, "unityads.rewarded")]
    public void Three_waiting_requests_in_one_frame_fail_one_after_another(AdNetworkName network, string rule)
    {
        using var rig = new AdapterRig(p => p.Set(rule, "{\"fill\": false}"));
        var adapter = rig.Make<AdNetwork>(network);
        rig.Step(1f);
        double start = rig.Engine.Time.GameTimeD;
        // Calls recorded during the start are skipped later by this count, so only what follows
        // the three requests is measured.
        int before = rig.Recorder.Calls.Count;
        for (int i = 0; i < 3; i++) adapter.requestAd(PlaceholderName.OnSuccess);
        // 16 seconds covers the third timeout at 15 with a second to spare.
        rig.Step(16f);

        var failures = rig.Recorder.Calls.Skip(before).Where(c => c.Call == "loadFailed").Select(c => c.Time - start).ToArray();
        Assert.Equal(3, failures.Length);
        // For i = 2 the allowed range is 14.9 to 15.1 seconds after the requests, which leaves 0.1
        // either way for frame steps.
        for (int i = 0; i < 3; i++) Assert.InRange(failures[i], 5.0 * (i + 1) - 0.1, 5.0 * (i + 1) + 0.1);
        Assert.Equal(RequestState.Failed, adapter.isAdLoaded);
    }

    [Fact]
    public void A_waiting_request_succeeds_as_soon_as_a_video_is_there()
    {
        using var rig = new AdapterRig();
        var adapter = rig.Make<VAUnityAdsRewardedVideo>(AdNetworkName.UNITYADSREWARDEDVIDEO);
        adapter.requestAd(PlaceholderName.OnSuccess);   // the placement is still loading
        rig.Step(1f);
        Assert.Equal("loaded:REWARDED", rig.Recorder.Of(AdNetworkName.UNITYADSREWARDEDVIDEO));
        // Single also fails if a second callback was recorded. The bounds are raw game time, not
        // time since the request, and lie far below the 5 second wait, so the success cannot come
        // from the timeout.
        Assert.InRange(rig.Recorder.Calls.Single().Time, 0.4, 0.7);
        // The answered request must leave the queue, or it could still time out later and report a
        // failure after its success.
        Assert.Empty(adapter.pendingRequestQueue);
    }

    /// <summary>
    /// Each state string maps to one callback, and the interstitial and video adapters differ only
    /// in the format they report. "audio_starting" stands for the states that must pass without a
    /// callback.
    /// </summary>
    [Theory]
    [InlineData("show", "shown")]
    [InlineData("failed", "showFailed")]
    [InlineData("hide", "closed")]
    [InlineData("click", "click")]
    [InlineData("available", "loaded")]
    [InlineData("fetch_failed", "loadFailed")]
    [InlineData("audio_starting", "")]
    public void Heyzap_display_states(string state, string call)
    {
        using var rig = new AdapterRig();
        var interstitial = rig.Make<VAHeyzapInterstitial>(AdNetworkName.HEYZAPINTERSTITIAL);
        var video = rig.Make<VAHeyzapVideo>(AdNetworkName.HEYZAPVIDEO);
        // Drops whatever making the adapters recorded, so only the states fed in by hand are
        // compared.
        rig.Recorder.Calls.Clear();
        interstitial.OnDisplayState(state);
        video.OnDisplayState(state);

        Assert.Equal(call.Length == 0 ? "" : call + ":INTERSTITIAL", rig.Recorder.Of(AdNetworkName.HEYZAPINTERSTITIAL));
        Assert.Equal(call.Length == 0 ? "" : call + ":VIDEO", rig.Recorder.Of(AdNetworkName.HEYZAPVIDEO));
    }

    /// <summary>
    /// The order matters to listeners: during the loaded callback the adapter still reads
    /// Requested, and it becomes Completed only afterwards. Code that runs inside the callback must
    /// not rely on the state being Completed.
    /// </summary>
    [Fact]
    public void Heyzap_reports_a_fill_before_it_counts_as_loaded()
    {
        using var rig = new AdapterRig();
        var interstitial = rig.Make<VAHeyzapInterstitial>(AdNetworkName.HEYZAPINTERSTITIAL);
        rig.Step(1f);                                 // its start fetched at once

        var loaded = Assert.Single(rig.Recorder.Calls);
        // Before is the state the recorder read on entry, ahead of forwarding the call to the
        // facade.
        Assert.Equal(("loaded", RequestState.Requested), (loaded.Call, loaded.Before));
        Assert.Equal(RequestState.Completed, interstitial.isAdLoaded);
        Assert.True(interstitial.showAd());
        rig.Step(0.2f);
        rig.CloseAd();
        Assert.Equal("loaded:INTERSTITIAL shown:INTERSTITIAL closed:INTERSTITIAL", rig.Recorder.Of(AdNetworkName.HEYZAPINTERSTITIAL));
    }

    /// <summary>
    /// Sizes and positions are translated to AdMob's own. The second row casts the numbers 7 and 9
    /// and expects Banner and Top, the same result as the first row.
    /// </summary>
    [Theory]
    [InlineData(BannerSize.Banner, BannerPosition.Top, "Banner", AdMobAdPosition.Top)]
    [InlineData((BannerSize)7, (BannerPosition)9, "Banner", AdMobAdPosition.Top)]
    [InlineData(BannerSize.SmartBanner, BannerPosition.BottomRight, "SmartBanner", AdMobAdPosition.BottomRight)]
    [InlineData(BannerSize.Leaderboard, BannerPosition.Center, "Leaderboard", AdMobAdPosition.Center)]
    [InlineData(BannerSize.IABBanner, BannerPosition.Bottom, "IABBanner", AdMobAdPosition.Bottom)]
    public void AdMob_banner_size_and_position_codes(BannerSize size, BannerPosition position, string admobSize, AdMobAdPosition admobPosition)
    {
        using var rig = new AdapterRig();
        var banner = rig.Make<VAAdmobBannerAd>(AdNetworkName.ADMOBBANNER);
        banner.requestBanner(size, position);
        banner.showBanner();
        rig.Step(1f);

        Assert.Equal((admobSize, admobPosition), (banner.bannerView!.Size.Name, banner.bannerView.Position));
        Assert.True(banner.bannerView.IsVisible);
        // A banner adapter does not signal readiness through isInitialized; it stays false while
        // the banner is already visible.
        Assert.False(banner.isInitialized);
        banner.hideBanner();
        // Hiding keeps the view and only makes it invisible, unlike the Audience Network banner
        // below, which lets go of its view.
        Assert.False(banner.bannerView.IsVisible);
        // Requesting, showing and hiding an AdMob banner must not reach the listener at all.
        Assert.Empty(rig.Recorder.Calls);
    }

    /// <summary>
    /// Audience Network gets just Top or Bottom here: Top stays Top, while Center and even TopLeft
    /// become Bottom. Sizes collapse too, with Leaderboard and SmartBanner both ending as the
    /// 50-high banner and IABBanner as the 90-high one.
    /// </summary>
    [Theory]
    [InlineData(BannerSize.Banner, BannerPosition.Top, Wakeline.Sdks.Facebook.FacebookAdSize.BannerHeight50, Wakeline.Sdks.Facebook.FacebookAdPosition.Top)]
    [InlineData(BannerSize.MediumRectangle, BannerPosition.BottomRight, Wakeline.Sdks.Facebook.FacebookAdSize.RectangleHeight250, Wakeline.Sdks.Facebook.FacebookAdPosition.Bottom)]
    [InlineData(BannerSize.IABBanner, BannerPosition.Center, Wakeline.Sdks.Facebook.FacebookAdSize.BannerHeight90, Wakeline.Sdks.Facebook.FacebookAdPosition.Bottom)]
    [InlineData(BannerSize.Leaderboard, BannerPosition.TopLeft, Wakeline.Sdks.Facebook.FacebookAdSize.BannerHeight50, Wakeline.Sdks.Facebook.FacebookAdPosition.Bottom)]
    [InlineData(BannerSize.SmartBanner, BannerPosition.Bottom, Wakeline.Sdks.Facebook.FacebookAdSize.BannerHeight50, Wakeline.Sdks.Facebook.FacebookAdPosition.Bottom)]
    public void Audience_Network_banner_size_and_position_codes(BannerSize size, BannerPosition position,
        Wakeline.Sdks.Facebook.FacebookAdSize code, Wakeline.Sdks.Facebook.FacebookAdPosition at)
    {
        using var rig = new AdapterRig();
        var banner = rig.Make<VAFacebookBannerAd>(AdNetworkName.FACEBOOKBANNER);
        banner.requestBanner(size, position);
        rig.Step(1f);

        Assert.Equal((code, at), (banner.adSize, banner.adPosition));
        Assert.True(banner.adView!.IsVisible);         // shows itself once loaded
        // Held separately because hideBanner clears adView, and the view's visibility still has to
        // be checked after that.
        var view = banner.adView;
        banner.hideBanner();
        Assert.False(view.IsVisible);
        Assert.Null(banner.adView);
    }

    /// <summary>
    /// Loaded images are copied to the two named objects by the first interface pass after the
    /// load. That pass uses the ad up: later passes leave the textures alone and the ad no longer
    /// counts as available.
    /// </summary>
    [Fact]
    public void AdMob_native_images_are_applied_by_one_interface_pass()
    {
        using var rig = new AdapterRig();
        var native = rig.Make<VAAdmobNative>(AdNetworkName.ADMOBNATIVEAD);
        var host = rig.Engine.CreateObject("NativeHost");
        var image1 = rig.Engine.CreateObject("NativeImage1").AddComponent<Wakeline.Platform.MeshRenderer>();
        var image2 = rig.Engine.CreateObject("NativeImage2").AddComponent<Wakeline.Platform.MeshRenderer>();
        native.configureNativeAd(host, "NativeImage1", "NativeImage2");
        native.onGUIForNativeAd();                    // nothing loaded yet
        Assert.Null(image1.Material.Texture);

        // The show is accepted with nothing loaded; the ad is ready after the following step, and
        // only loaded is reported, never shown.
        Assert.True(native.showAd());
        rig.Step(1f);
        Assert.True(native.isAdAvailable(PlaceholderName.None));
        native.onGUIForNativeAd();
        Assert.Equal(("admob-native-image1", "admob-native-image2"), (image1.Material.Texture, image2.Material.Texture));
        // Overwriting the texture makes a second copy visible: if the next pass applied the ad
        // again, "other" would be replaced.
        image1.Material.Texture = "other";
        native.onGUIForNativeAd();

        Assert.Equal("other", image1.Material.Texture);
        Assert.False(native.isAdAvailable(PlaceholderName.None));
        Assert.Equal("loaded:NATIVE", rig.Recorder.Of(AdNetworkName.ADMOBNATIVEAD));
    }

    [Fact]
    public void Audience_Network_native_fills_the_widgets_it_was_given()
    {
        using var rig = new AdapterRig();
        var native = rig.Make<VAFacebookNative>(AdNetworkName.FACEBOOKNATIVE);
        var e = rig.Engine;
        var host = e.CreateObject("NativePanel");
        Wakeline.Platform.UIText Label(string name) => e.CreateObject(name, host.Transform).AddComponent<Wakeline.Platform.UIText>();
        var cta = e.CreateObject("Cta", host.Transform).AddComponent<Wakeline.Platform.UIButton>();
        // The label is a child of the button and is never passed to the adapter. The "Install Now"
        // expected on it shows that the adapter reaches the caption through the button.
        var ctaLabel = e.CreateObject("CtaLabel", cta.Transform).AddComponent<Wakeline.Platform.UIText>();
        var (name, social, body, sponsored, status) = (Label("Name"), Label("Social"), Label("Body"), Label("Sponsored"), Label("Status"));
        native.configureNativeAd(0, host, name, social, body, sponsored, status, e.CreateObject("Media", host.Transform),
            e.CreateObject("Icon", host.Transform), cta);
        Assert.True(native.showAd());
        rig.Step(1f);

        Assert.Equal("loaded:NATIVE", rig.Recorder.Of(AdNetworkName.FACEBOOKNATIVE));
        Assert.Equal(("Wakeline Test Advertiser", "Sponsored", "Install Now", ""), (name.Text, sponsored.Text, ctaLabel.Text, status.Text));
        // Destroying must release the loaded ad, so the adapter keeps no reference to it.
        native.onDestroyForNativeAd();
        Assert.True(native.nativeAd == null);
    }

    /// <summary>
    /// Pairs each SDK's rule prefix with the adapter that depends on it; the test appends ".start"
    /// to form the rule. Audience Network is left out because it serves as the adapter that must
    /// still work.
    /// </summary>
    public static TheoryData<string, AdNetworkName> FailingStarts() => new()
    {
        { "admob", AdNetworkName.ADMOBINTERSTITIAL },
        { "heyzap", AdNetworkName.HEYZAPINTERSTITIAL },
        { "ironsource", AdNetworkName.SUPERSONICINTERSTITIAL },
        { "unityads", AdNetworkName.UNITYADS },
        { "chartboost", AdNetworkName.CHARTBOOST },
    };

    [Theory]
    [MemberData(nameof(FailingStarts))]
    public void A_throwing_SDK_start_leaves_only_its_adapter_unstarted(string sdk, AdNetworkName failing)
    {
        using var rig = new AdapterRig(p => p.Set(sdk + ".start", "{\"startThrows\": true}"));
        var all = new[] { AdNetworkName.ADMOBINTERSTITIAL, AdNetworkName.HEYZAPINTERSTITIAL, AdNetworkName.SUPERSONICINTERSTITIAL,
            AdNetworkName.UNITYADS, AdNetworkName.CHARTBOOST, AdNetworkName.FACEBOOKINTERSTITIAL };
        // All six adapters are made in one rig, so an exception from one SDK's start would show up
        // if it stopped the others.
        var adapters = all.Select(n => rig.Make<AdNetwork>(n)).ToArray();
        rig.Step(1.5f);

        // With "heyzap" failing, for example, HEYZAPINTERSTITIAL must be uninitialized and the
        // other five initialized.
        foreach (var a in adapters) Assert.Equal(a.networkName != failing, a.isInitialized);
        // Last is FACEBOOKINTERSTITIAL by the order of the array above. It goes through a full
        // request and show to prove that the rest of the rig still works.
        var facebook = adapters.Last();
        facebook.requestAd(PlaceholderName.None);
        rig.Step(1f);
        Assert.True(facebook.showAd());
        rig.Step(0.2f);
        Assert.Equal("Audience Network", rig.Showing!.Request.Network);
    }
}

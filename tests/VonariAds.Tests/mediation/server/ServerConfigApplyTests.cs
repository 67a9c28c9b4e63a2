/*
 * Checks how an answer from the server becomes host settings and stored preferences, and how the
 * sync and push requests are written. The configuration tests go through Apply, which prepares a
 * fixture and hands the JSON straight to HandleSyncAnswer without a server. Tests of refused
 * answers and of statistics answers call HandleSyncAnswer themselves, because they need another
 * result, another request kind or real counters. The request tests compare exact text, so key
 * order, spacing and letter case are all part of what they fix.
 */
using Wakeline.Mediation;
using Wakeline.Mediation.Server;

namespace VonariAds.Tests.Mediation.Server;

public class ServerConfigApplyTests
{
    /// <summary>
    /// With no entries there is nothing to subtract from the counters, so the configuration tests
    /// see only the effect of the answer itself.
    /// </summary>
    private static readonly VAEventStats NoStats = new(new List<VAEventStatEntry>());

    /// <summary>
    /// Applies an answer with request kind 1, the kind that changes the configuration, and requires
    /// it to be accepted. The before action runs ahead of the answer, so a test can preset the
    /// opposite of what it expects. The caller owns the returned fixture and must dispose it.
    /// </summary>
    private static AdsFixture Apply(string answerJson, Action<AdsFixture>? before = null)
    {
        var fx = new AdsFixture();
        before?.Invoke(fx);
        Assert.True(ServerConfig.Instance.HandleSyncAnswer(fx.Host, 1, answerJson, NoStats));
        return fx;
    }

    [Fact]
    public void A_full_answer_sets_every_field_and_persisted_key()
    {
        using var fx = Apply("""
            {"message":"completed","sessionToken":"tok-9","mediationMode":"test","childDirected":"1","isRtb":"1",
             "supportURL":"mailto:s@x","gpMoreAppsURL":"gm","asMoreAppsURL":"am","gpRateUsURL":"gr","asRateUsURL":"ar",
             "deviceID":"d-7","appID":"a-3","region":"EU","package":"com.other","title":"T","adsQueueType":"priority",
             "isHideAds":"0","analytics":[{"an_id":"1"}],
             "sequences":[{"seqTitleID":"4","isFirstSkip":"1","isFirstSkipRewardedVideo":"0","failOverAdID":"19",
                           "failOverAdIDRewardedVideo":"35","interstitialAndVideo":[{"adID":"33"},{"adID":"0"},{"adID":"7"}],
                           "rewardedVideo":[{"adID":"21"}],"native":{"adID":"44","enabled":"true","width":"320","height":"240","position":"6"},
                           "banner":{"adID":"28","enabled":"true","size":"2","position":"5"},"adOrder":"9"}],
             "adIDs":[{"adValueType":"18","OS":"41","adValue":"gp-admob"},{"adValueType":"18","OS":"43","adValue":"am-admob"},
                      {"adValueType":"20","OS":"43","adValue":"ignored"},{"adValueType":"20","OS":"41","adValue":"gp-vungle"},
                      {"adValueType":"12","OS":"41","adValue":"ignored"},{"adValueType":"50","OS":"41","adValue":"ignored"},
                      {"adValueType":"18","OS":"44","adValue":"ignored"},{"adValueType":"27","OS":"42","adValue":"as-fb"}]}
            """);
        var h = fx.Host;
        Assert.Equal("tok-9", fx.Prefs.GetString("sessionToken"));
        // These three are stored under prefixed keys, while the session token has a key without a
        // prefix.
        Assert.Equal(("d-7", "a-3", "EU"), (fx.Prefs.GetString("VonariAds_DeviceID"), fx.Prefs.GetString("VonariAds_AppID"), fx.Prefs.GetString("VonariAds_Region")));
        Assert.True(h.ShowLog && h.ChildDirected && h.IsRtb);
        Assert.Equal(("mailto:s@x", "gm", "am", "gr", "ar", "com.other", "T"),
            (h.supportEmail, h.gpMoreAppsURL, h.asMoreAppsURL, h.gpRateUsURL, h.asRateUsURL, h.bundleIdentifier, h.productName));
        // The answer spells this value in lower case, and the spelling matters: a capital P does
        // not switch the mechanism.
        Assert.Equal(VonariAdsShowAdMechanism.Priority, h.Mechanism);
        Assert.False(h.isHideAds);

        var s = Assert.Single(h.scenesArray);
        Assert.Equal(PlaceholderName.OnSuccess, s.placeholderName);
        // The two formats have separate skip keys, given here as 1 and 0 so that a mix-up between
        // them would show.
        Assert.True(s.interstitialAndVideoDetails!.skipFirst);
        Assert.False(s.rewardedVideoDetails!.skipFirst);
        // Order is kept, and the 0 in the middle is an ordinary entry that neither ends the list
        // nor gets dropped.
        Assert.Equal(new[] { 33, 0, 7 }, s.interstitialAndVideoDetails.networkList!.Select(x => (int)x));
        Assert.Equal(new[] { 21 }, s.rewardedVideoDetails.networkList!.Select(x => (int)x));
        Assert.Equal((19, 35), ((int)s.interstitialAndVideoDetails.failOver, (int)s.rewardedVideoDetails.failOver));
        Assert.Equal((44, true, 320, 240, 6), ((int)s.nativeDetails!.adType, s.nativeDetails.enabled, s.nativeDetails.width, s.nativeDetails.height, (int)s.nativeDetails.position));
        Assert.Equal((28, true, 2, 5), ((int)s.bannerDetails!.adType, s.bannerDetails.enabled, (int)s.bannerDetails.size, (int)s.bannerDetails.position));

        // OS picks the store prefix, 41 for gp, 42 for as and 43 for am, and adValueType picks the
        // field. Type 18 with OS 41 therefore fills gpAdmobAppID, and with OS 43 amAdmobAppID.
        Assert.Equal(("gp-admob", "am-admob", "gp-vungle", "as-fb"), (h.adIDList.gpAdmobAppID, h.adIDList.amAdmobAppID, h.adIDList.gpVungleID, h.adIDList.asFacebookInterstitialUnitId));
        // Type 20 is accepted for OS 41 and OS 43 is accepted for type 18, yet the pair of type 20
        // and OS 43 is dropped. The pair decides, not each number alone.
        Assert.Equal("", h.adIDList.amVungleID);
        // Eight entries were sent and four must land. Counting the filled fields over the whole
        // name list also catches an ignored value that ended up in some other field. A field name
        // is split into its two-letter store prefix and the rest.
        Assert.Equal(4, VAInspectorAdNetworkIDs.FieldNames().Count(n => h.adIDList.Get(n[..2], n[2..]) != ""));
    }

    [Fact]
    public void A_bare_element_gets_the_documented_defaults()
    {
        using var fx = Apply("""{"message":"completed","sequences":[{"isFirstSkip":"True"}]}""");
        // The element has a single key, so nearly all that follows is a default. Its isFirstSkip
        // is the word True, which reads as false here, whereas 1 reads as true.
        var s = Assert.Single(fx.Host.scenesArray);
        Assert.Equal(0, (int)s.placeholderName);
        Assert.False(s.interstitialAndVideoDetails!.skipFirst);
        Assert.Equal(0, (int)s.interstitialAndVideoDetails.failOver);   // absent reads 0, not -1
        Assert.Equal(0, (int)s.rewardedVideoDetails!.failOver);
        // A missing list becomes an empty one, not null, so code that walks the networks needs no
        // special case after an answer was applied.
        Assert.Empty(s.interstitialAndVideoDetails.networkList!);
        // The native and banner objects are created even when the answer has neither. They are
        // disabled, with network 27 for native and -1 for the banner, whose size is 5.
        Assert.Equal((false, 27), (s.nativeDetails!.enabled, (int)s.nativeDetails.adType));
        Assert.Equal((false, -1, 5), (s.bannerDetails!.enabled, (int)s.bannerDetails.adType, (int)s.bannerDetails.size));
    }

    /// <summary>
    /// The word false in either letter case and an empty value switch the ad off, but 0 leaves it
    /// on. This differs from keys such as isHideAds, where 0 means off.
    /// </summary>
    [Theory]
    [InlineData("0", true)]
    [InlineData("false", false)]
    [InlineData("FALSE", false)]
    [InlineData("", false)]
    public void Native_and_banner_enabled_read_as_flags(string value, bool expected)
    {
        using var fx = Apply("{\"message\":\"completed\",\"sequences\":[{\"native\":{\"enabled\":\"" + value + "\"},\"banner\":{\"enabled\":\"" + value + "\"}}]}");
        Assert.Equal((expected, expected), (fx.Host.scenesArray[0].nativeDetails!.enabled, fx.Host.scenesArray[0].bannerDetails!.enabled));
    }

    [Fact]
    public void Empty_sequences_empty_the_table_and_absent_sequences_keep_it()
    {
        // An empty array is a real instruction to clear the table. A missing key is not: the
        // fixture starts with one scene, and that one must still be there in the second case.
        using (var fx = Apply("""{"message":"completed","sequences":[]}""")) Assert.Empty(fx.Host.scenesArray);
        using (var fx = Apply("""{"message":"completed"}""")) Assert.Single(fx.Host.scenesArray);
    }

    [Theory]
    [InlineData(", \"mediationMode\":\"TEST\"", true)]
    [InlineData(", \"mediationMode\":\"live\"", false)]
    [InlineData("", false)]
    public void MediationMode_switches_the_log(string extra, bool on)
    {
        // The log switch is preset to the opposite of the expected value, so the test fails if the
        // answer leaves it alone. An answer without mediationMode turns the log off as well.
        using var fx = Apply("{\"message\":\"completed\"" + extra + "}", f => f.Host.ShowLog = !on);
        Assert.Equal(on, fx.Host.ShowLog);
        // The log manager keeps its own switch, which must follow the host's setting.
        Assert.Equal(on, VALogManager.Instance.IsLogEnabled());
    }

    /// <summary>
    /// Ads are hidden when either the stored switch or the answer is 1. With 1 stored and 0 in the
    /// answer the result is hidden; with 0 stored and 1 in the answer it is hidden too.
    /// </summary>
    [Theory]
    [InlineData(0, "0", false)]
    [InlineData(0, "1", true)]
    [InlineData(1, "0", true)]   // hidden by the player stays hidden
    [InlineData(1, null, true)]
    [InlineData(0, null, false)] // recomputed also when absent
    public void HideAds_is_recomputed_from_the_answer_and_the_stored_switch(int stored, string? answer, bool hidden)
    {
        // A null leaves the key out of the JSON altogether, which is a different case from sending
        // it with a value.
        string key = answer == null ? "" : $", \"isHideAds\":\"{answer}\"";
        // isHideAds starts as the opposite of the expected result, so a skipped recomputation
        // cannot pass unnoticed.
        using var fx = Apply("{\"message\":\"completed\"" + key + "}", f => { f.Prefs.SetInt("vonariads_hide_all_ads", stored); f.Host.isHideAds = !hidden; });
        Assert.Equal(hidden, fx.Host.isHideAds);
    }

    [Fact]
    public void Rtb_and_mechanism_only_switch_one_way()
    {
        using var fx = Apply("""{"message":"completed","isRtb":"1"}""");
        // The second answer goes to the same host, so it meets the RTB flag that the first one
        // turned on; its 0 must not turn the flag off again.
        ServerConfig.Instance.HandleSyncAnswer(fx.Host, 1, """{"message":"completed","isRtb":"0","adsQueueType":"Priority"}""", NoStats);
        Assert.True(fx.Host.IsRtb);
        // The value was sent with a capital P, which is not recognised, so the mechanism stays at
        // RoundRobin.
        Assert.Equal(VonariAdsShowAdMechanism.RoundRobin, fx.Host.Mechanism);
    }

    /// <summary>
    /// The third row is valid JSON but an array, not an object. The last two carry empty sequences,
    /// which would clear the scene table if the message were not checked first.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[\"completed\"]")]
    [InlineData("{\"sequences\":[]}")]
    [InlineData("{\"message\":\"ok\",\"sequences\":[]}")]
    public void Answers_that_are_not_completed_change_nothing(string answer)
    {
        using var fx = new AdsFixture();
        fx.Prefs.SetInt("Req_AdNetworkType_0_SceneType_1_SS_0_FO_0", 4);
        // Taken after the counter is set, so the snapshot holds the 4. An answer that is not
        // completed must not subtract it, or those requests would never be reported.
        var stats = VAAdnetworkUtils.getQueueEventStats(fx.Prefs);
        Assert.False(ServerConfig.Instance.HandleSyncAnswer(fx.Host, 1, answer, stats));
        Assert.Single(fx.Host.scenesArray);
        Assert.Equal(4, fx.Prefs.GetInt("Req_AdNetworkType_0_SceneType_1_SS_0_FO_0"));
        Assert.False(fx.Prefs.HasKey("sessionToken"));
    }

    [Fact]
    public void A_statistics_answer_subtracts_and_keeps_the_token_but_applies_no_configuration()
    {
        using var fx = new AdsFixture();
        fx.Prefs.SetInt("Imp_AdNetworkType_33_SceneType_4_SS_1_FO_0", 2);
        var stats = VAAdnetworkUtils.getQueueEventStats(fx.Prefs);
        // Kind 2 reports statistics only. The same empty sequences would clear the table under
        // kind 1, but here the one scene stays, although the answer is accepted and its token
        // stored.
        Assert.True(ServerConfig.Instance.HandleSyncAnswer(fx.Host, 2, """{"message":"completed","sessionToken":"t2","sequences":[]}""", stats));
        // The snapshot held 2 and the counter still stands at 2, so subtracting leaves 0.
        Assert.Equal(0, fx.Prefs.GetInt("Imp_AdNetworkType_33_SceneType_4_SS_1_FO_0"));
        Assert.Equal("t2", fx.Prefs.GetString("sessionToken"));
        Assert.Single(fx.Host.scenesArray);
    }

    [Fact]
    public void Sync_request_has_its_keys_in_order_and_logs_a_masked_token()
    {
        using var fx = new AdsFixture();
        fx.Prefs.SetString("sessionToken", "secret-token");
        fx.Prefs.SetString("VonariAds_Region", "EU");
        // Read while no counter is set; with such an empty snapshot the request leaves out
        // adsQueueEventStats completely instead of sending an empty list.
        var none = VAAdnetworkUtils.getQueueEventStats(fx.Prefs);
        Assert.Equal("{\"package\":\"com.wakeline.jetski\", \"store\":\"41\", \"uniqueDeviceID\":\"device-1\", \"orvdkVersion\":\"3.3.21\", " +
                     "\"sdkVersionID\":\"91\", \"sdkVersion\":\"91\", \"appID\":\"\", \"deviceID\":\"\", \"region\":\"EU\", \"sessionToken\":\"secret-token\"}",
            ServerConfig.BuildSyncRequest(fx.Host, fx.Prefs, none, maskToken: false));
        // The key's numbers become the entry's fields: network 5 is adID, scene 6 is sceneID, then
        // scene session 1 and fail-over 0. Only a click was counted, so request and impression are
        // written as 0.
        fx.Prefs.SetInt("Clk_AdNetworkType_5_SceneType_6_SS_1_FO_0", 1);
        var withStats = ServerConfig.BuildSyncRequest(fx.Host, fx.Prefs, VAAdnetworkUtils.getQueueEventStats(fx.Prefs), maskToken: false);
        Assert.EndsWith("\"sessionToken\":\"secret-token\", \"adsQueueEventStats\":[ {\"adID\":\"5\", \"sceneID\":\"6\", \"request\":\"0\", \"impression\":\"0\", \"click\":\"1\", \"scenesession\":\"1\", \"failover\":\"0\"} ]}", withStats);

        // The routine is run to its end so that whatever it logs on the way is covered by the
        // checks below, including the last one, which looks for the real token.
        fx.RunUntil(fx.Host.StartRoutine(ServerConfig.Instance.sendMediationStats(fx.Host, 2)));
        Assert.True(fx.Logs.Any("ServerConfig(sendMediationStats): strJSON = {\"package\""));
        Assert.True(fx.Logs.Any("\"sessionToken\":\"***\""));
        Assert.False(fx.Logs.Any("secret-token"));
    }

    [Fact]
    public void Push_request_writes_the_local_configuration()
    {
        using var fx = new AdsFixture();
        var h = fx.Host;
        // With the log off the mediationLog key is left out; turning it on further down adds the
        // key between isHideAds and childDirected.
        h.ShowLog = false;
        // One scene is filled in and the other left as constructed, so the expected text shows set
        // values next to defaults. The second has no network lists, and its two list keys are
        // missing from the output instead of being empty.
        h.scenesArray = new[]
        {
            new VAScene
            {
                placeholderName = PlaceholderName.OnPause,
                interstitialAndVideoDetails = new() { skipFirst = true, failOver = AdNetworkNameInterstitial.VONARIADS, networkList = new[] { AdNetworkNameInterstitial.FACEBOOKINTERSTITIAL } },
                rewardedVideoDetails = new() { failOver = (AdNetworkNameRewardedVideo)0, networkList = new[] { (AdNetworkNameRewardedVideo)0, AdNetworkNameRewardedVideo.ADMOBREWARDEDVIDEO } },
                nativeDetails = new(), bannerDetails = new() { enabled = true, adType = AdNetworkNameBanner.ADMOBBANNER },
            },
            new VAScene(),
        };
        // The numbers are unquoted here and come out as quoted strings, like the other values of
        // the request.
        var networks = Wakeline.Mediation.VAJson.Parse("""{"appAdnetwork":[{"adID":0,"isAdavailable":1}]}""");
        string push = ServerConfig.BuildPushRequest(h, networks, "https://play.google.com/store/apps/details?id=");
        // A network value of 0 in a scene is written as -1, both as fail-over and inside a list,
        // while the 0 in appAdnetwork stays 0. adOrder is the position in the list counted from 1.
        // The skip flags are written True or False with a capital, the enabled flags in lower
        // case. With no rate URL set on the host, the store prefix and the package name are joined
        // to make one.
        Assert.Equal(
            "{\"package\":\"com.wakeline.jetski\", \"title\":\"Editor title\", \"orvdkVersion\":\"3.3.21\", \"sdkVersionID\":\"91\", \"sdkVersion\":\"91\", " +
            "\"userSignature\":\"sig\", \"totalSequences\":\"2\", \"gpRateUsURL\":\"https://play.google.com/store/apps/details?id=com.wakeline.jetski\", " +
            "\"asRateUsURL\":\"\", \"isHideAds\":\"0\", \"childDirected\":\"0\", " +
            "\"analytics\":[ {\"an_id\":\"1\", \"an_value\":\"false\"}, {\"an_id\":\"2\", \"an_value\":\"false\"}, {\"an_id\":\"3\", \"an_value\":\"false\"} ], " +
            "\"store\":\"41\", \"sequences\":[ " +
            "{\"seqTitleID\":\"6\", \"isFirstSkip\":\"True\", \"failOverAdID\":\"19\", \"isFirstSkipRewardedVideo\":\"False\", \"failOverAdIDRewardedVideo\":\"-1\", " +
            "\"interstitialAndVideo\":[ {\"adID\":\"33\", \"adOrder\":\"1\"} ], \"rewardedVideo\":[ {\"adID\":\"-1\", \"adOrder\":\"1\"}, {\"adID\":\"21\", \"adOrder\":\"2\"} ], " +
            "\"native\":{\"enabled\":\"false\", \"adID\":\"27\", \"width\":\"0\", \"height\":\"0\", \"position\":\"0\"}, " +
            "\"banner\":{\"enabled\":\"true\", \"adID\":\"28\", \"size\":\"5\", \"position\":\"0\"}}, " +
            "{\"seqTitleID\":\"0\", \"isFirstSkip\":\"False\", \"failOverAdID\":\"-1\", \"isFirstSkipRewardedVideo\":\"False\", \"failOverAdIDRewardedVideo\":\"-1\", " +
            "\"native\":{\"enabled\":\"false\", \"adID\":\"27\", \"width\":\"0\", \"height\":\"0\", \"position\":\"0\"}, " +
            "\"banner\":{\"enabled\":\"false\", \"adID\":\"-1\", \"size\":\"5\", \"position\":\"0\"}} ], " +
            "\"appAdnetwork\":[ {\"adID\":\"0\", \"isAdavailable\":\"1\"} ]}",
            push);
        h.ShowLog = true;
        // A rate URL set on the host is sent as it stands, and the store prefix is then not used.
        h.gpRateUsURL = "https://custom";
        // Passing null for the networks drops the appAdnetwork section from the request.
        string logged = ServerConfig.BuildPushRequest(h, null, "https://play.google.com/store/apps/details?id=");
        Assert.Contains("\"isHideAds\":\"0\", \"mediationLog\":\"1\", \"childDirected\"", logged);
        Assert.Contains("\"gpRateUsURL\":\"https://custom\"", logged);
        Assert.DoesNotContain("appAdnetwork", logged);
    }
}

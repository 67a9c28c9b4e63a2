/*
 * These tests follow the event counters through their life in a settings store: counting under a
 * composed key, gathering into entries for the server, subtracting what was sent, and clearing. A
 * key joins the event tag, network, scene type, scene session flag and fail-over flag. Gathering
 * merges the Req, Imp and Clk counters that share the last four parts into one entry. The tests
 * often write keys directly to set up states that counting alone would not produce.
 */
using Wakeline.Mediation;
using Wakeline.Mediation.Server;
using Wakeline.Platform;

namespace VonariAds.Tests.Mediation.Server;

public class EventStatsTests
{
    private sealed class Adapter : AdNetwork { }

    /// <summary>
    /// Each call opens a separate store, so tests start without counters and two stores can be
    /// compared side by side.
    /// </summary>
    private static SettingsStore Store() => SettingsStore.Open(null, new EngineLog(null, false));

    /// <summary>
    /// Sets just what the counter key takes from an adapter: network, placeholder and fail-over
    /// state.
    /// </summary>
    private static Adapter At(AdNetworkName n, PlaceholderName p, bool failOver = false) =>
        new() { networkName = n, shownForPlaceholder = p, isFailOver = failOver };

    /// <summary>
    /// The format must stay exact, because stored counts are found again only by this text. Flags
    /// become 1 or 0, and -1 is written with its sign.
    /// </summary>
    [Theory]
    [InlineData("Req", 33, 4, true, false, "Req_AdNetworkType_33_SceneType_4_SS_1_FO_0")]
    [InlineData("Imp", -1, -1, false, true, "Imp_AdNetworkType_-1_SceneType_-1_SS_0_FO_1")]
    [InlineData("Clk", 0, 15, true, true, "Clk_AdNetworkType_0_SceneType_15_SS_1_FO_1")]
    public void Counter_keys_have_the_fixed_format(string tag, int net, int place, bool ss, bool fo, string expected) =>
        Assert.Equal(expected, VAAdnetworkUtils.CounterKey(tag, net, place, ss, fo));

    [Fact]
    public void Counting_increments_the_adapters_current_key()
    {
        using var prefs = Store();
        var a = At(AdNetworkName.FACEBOOKINTERSTITIAL, PlaceholderName.OnSuccess);
        VAAdnetworkUtils.saveAdNetworkRequest(prefs, a, true);
        VAAdnetworkUtils.saveAdNetworkRequest(prefs, a, true);
        // The key is built anew at each call from the adapter's present state, so the click goes
        // to FO_1 while the earlier requests stay under FO_0.
        a.isFailOver = true;
        VAAdnetworkUtils.saveAdNetworkClick(prefs, a, false);
        Assert.Equal(2, prefs.GetInt("Req_AdNetworkType_33_SceneType_4_SS_1_FO_0"));
        Assert.Equal(1, prefs.GetInt("Clk_AdNetworkType_33_SceneType_4_SS_0_FO_1"));
    }

    [Fact]
    public void Nothing_pending_gives_an_object_without_eventStats()
    {
        using var prefs = Store();
        // A counter that exists but is zero has nothing to report, just like a missing one.
        prefs.SetInt("Req_AdNetworkType_0_SceneType_1_SS_0_FO_0", 0);
        var stats = VAAdnetworkUtils.getQueueEventStats(prefs);
        Assert.False(stats.HasEventStats);
        Assert.Equal("{}", stats.ToJson());
    }

    [Fact]
    public void Entries_come_in_network_place_and_flag_order_as_strings()
    {
        using var prefs = Store();
        // These three requests and the impression after them share network, place and flags, so
        // they end up in one entry with request 3 and impression 1.
        for (int i = 0; i < 3; i++) VAAdnetworkUtils.saveAdNetworkRequest(prefs, At(AdNetworkName.ADMOBINTERSTITIAL, PlaceholderName.MainMenu), false);
        VAAdnetworkUtils.saveAdNetworkImpression(prefs, At(AdNetworkName.ADMOBINTERSTITIAL, PlaceholderName.MainMenu), false);
        VAAdnetworkUtils.saveAdNetworkRequest(prefs, At(AdNetworkName.ADMOBINTERSTITIAL, PlaceholderName.MainMenu), true);
        VAAdnetworkUtils.saveAdNetworkRequest(prefs, At(AdNetworkName.ADMOBINTERSTITIAL, PlaceholderName.None), false);
        VAAdnetworkUtils.saveAdNetworkRequest(prefs, At(AdNetworkName.ADMOBINTERSTITIAL, PlaceholderName.onReward, failOver: true), false);
        VAAdnetworkUtils.saveAdNetworkRequest(prefs, At(AdNetworkName.EMPTY, PlaceholderName.MainMenu), false);
        VAAdnetworkUtils.saveAdNetworkRequest(prefs, At(AdNetworkName.OGURYREWARDEDVIDEO, PlaceholderName.MainMenu), false);
        prefs.SetInt("Imp_AdNetworkType_5_SceneType_2_SS_0_FO_0", -2); // only negative: not gathered
        // Keys no enumeration value produces keep counting but are never gathered.
        prefs.SetInt("Req_AdNetworkType_0_SceneType_0_SS_0_FO_0", 5);
        prefs.SetInt("Req_AdNetworkType_00_SceneType_1_SS_0_FO_0", 5);
        prefs.SetInt("Req_AdNetworkType_1_SceneType_1_SS_0_FO_0", 5);
        // The flags take only 0 and 1, so a key with 2 belongs to no combination that is looked
        // up.
        prefs.SetInt("Req_AdNetworkType_0_SceneType_1_SS_2_FO_0", 5);
        prefs.SetInt("Req_AdNetworkType_0_SceneType_1_SS_0_FO_0x", 5);
        // This key is well formed, but its value is stored as a string. The expected click count
        // of 0 shows that it is not read as a number.
        prefs.SetString("Clk_AdNetworkType_0_SceneType_1_SS_0_FO_0", "7");

        var e = VAAdnetworkUtils.getQueueEventStats(prefs).Entries;
        // The fields are network, place, request, impression, click, scene session and fail-over.
        // The value -1 comes after the positive ones, for places (1, 15, -1) as for networks (0,
        // 55, -1).
        Assert.Equal(new VAEventStatEntry[]
        {
            new(0, 1, 3, 1, 0, 0, 0),
            new(0, 1, 1, 0, 0, 1, 0),
            new(0, 15, 1, 0, 0, 0, 1),
            new(0, -1, 1, 0, 0, 0, 0),
            new(55, 1, 1, 0, 0, 0, 0),
            new(-1, 1, 1, 0, 0, 0, 0),
        }, e);
        // Pins the exact spacing and the quoted numbers, which a comparison of parsed JSON would
        // miss.
        Assert.StartsWith("{\"eventStats\":[ {\"adID\":\"0\", \"sceneID\":\"1\", \"request\":\"3\", \"impression\":\"1\", \"click\":\"0\", \"scenesession\":\"0\", \"failover\":\"0\"}, {",
            VAAdnetworkUtils.getQueueEventStats(prefs).ToJson());
    }

    /// <summary>
    /// The positive request count makes the entry worth sending, and the click of -1 travels with
    /// it unchanged. A group with only a negative counter is left out, as the ordering test shows.
    /// </summary>
    [Fact]
    public void A_negative_counter_goes_out_as_read_beside_a_positive_one()
    {
        using var prefs = Store();
        prefs.SetInt("Req_AdNetworkType_7_SceneType_6_SS_1_FO_0", 2);
        prefs.SetInt("Clk_AdNetworkType_7_SceneType_6_SS_1_FO_0", -1);
        Assert.Equal(new VAEventStatEntry(7, 6, 2, 0, -1, 1, 0), Assert.Single(VAAdnetworkUtils.getQueueEventStats(prefs).Entries));
    }

    [Theory]
    [InlineData(3, 5, 2)]   // two counted while the exchange was in flight stay pending
    [InlineData(3, 3, 0)]
    [InlineData(3, 0, 0)]   // a counter at zero is left alone
    [InlineData(3, -1, -1)] // and so is one below zero
    [InlineData(3, 1, -2)]  // a raced second exchange may take it below zero
    public void Subtraction_takes_what_was_sent_from_counters_above_zero(int sent, int now, int after)
    {
        using var prefs = Store();
        const string key = "Req_AdNetworkType_21_SceneType_15_SS_0_FO_1";
        prefs.SetInt(key, sent);
        var stats = VAAdnetworkUtils.getQueueEventStats(prefs);
        // Changing the counter between gathering and subtracting imitates events or another
        // exchange in the meantime. With 3 sent and 5 now, 2 remain; with 1 now, the result is -2,
        // since only the current value is checked for being above zero, not the difference.
        prefs.SetInt(key, now);
        VAAdnetworkUtils.resetQueueEventStats(prefs, stats);
        Assert.Equal(after, prefs.GetInt(key));
    }

    [Fact]
    public void Clearing_sets_every_enumerated_counter_to_zero()
    {
        using var prefs = Store();
        VAAdnetworkUtils.saveAdNetworkClick(prefs, At(AdNetworkName.CHARTBOOST, PlaceholderName.OnPause), true);
        VAAdnetworkUtils.resetAllQueueEventStats(prefs);
        // Three tags times four flag combinations make 12 keys for each pair of network and place,
        // so 9600 means 800 pairs. A new value in either enumeration changes this number.
        Assert.Equal(9600, prefs.Keys.Count);
        Assert.All(prefs.Keys, k => Assert.Equal(0, prefs.GetInt(k)));
        Assert.False(VAAdnetworkUtils.getQueueEventStats(prefs).HasEventStats);
    }

    /// <summary>
    /// The full store holds every key at zero, the sparse one only the four written below. Both
    /// must give the same entries, so the result may not depend on which keys exist.
    /// </summary>
    [Fact]
    public void A_store_holding_every_counter_gathers_the_same_as_a_sparse_one()
    {
        using var sparse = Store();
        using var full = Store();
        VAAdnetworkUtils.resetAllQueueEventStats(full);
        foreach (var prefs in new[] { sparse, full })
        {
            prefs.SetInt("Req_AdNetworkType_-1_SceneType_-1_SS_1_FO_1", 4);
            prefs.SetInt("Clk_AdNetworkType_0_SceneType_3_SS_0_FO_1", 1);
            prefs.SetInt("Imp_AdNetworkType_55_SceneType_1_SS_1_FO_0", -3);
            prefs.SetInt("Req_AdNetworkType_55_SceneType_1_SS_1_FO_0", 2);
        }
        // The -1 group was written first but comes last, so the order follows the enumerations and
        // not the writes. The impression of -3 is reported because a request of 2 stands beside
        // it.
        var expected = new VAEventStatEntry[] { new(0, 3, 0, 0, 1, 0, 1), new(55, 1, 2, -3, 0, 1, 0), new(-1, -1, 4, 0, 0, 1, 1) };
        Assert.Equal(expected, VAAdnetworkUtils.getQueueEventStats(sparse).Entries);
        Assert.Equal(expected, VAAdnetworkUtils.getQueueEventStats(full).Entries);
    }
}

/*
 * These tests start a MediationRig with one or more scenes and a strategy, send requests by scene
 * index, and compare the calls the scripted networks received with an expected trace. Show
 * behaviour is table-driven through ShowCase. The facts below it cover counters, rewarded loads,
 * bidding and availability, where a trace alone is not enough. Networks are scripted before Start,
 * and a rig is used by one test run, so pointers, skip-first state and counters carry over between
 * the requests of a test but not between tests.
 */
using Wakeline.Mediation;
using static VonariAds.Tests.Mediation.MediationRig;
using I = Wakeline.Mediation.AdNetworkNameInterstitial;
using R = Wakeline.Mediation.AdNetworkNameRewardedVideo;

namespace VonariAds.Tests.Mediation.Selection;

/// <summary>Which network each request reaches under the three strategies. Networks A, B, C are
/// AdMob, Facebook and Heyzap interstitials; traces are the calls the scripted SDKs received.</summary>
public class StrategyTests
{
    /// <summary>
    /// One row of the show table. Traces holds one entry per request, so its length also decides
    /// how many times the scene is shown; an empty string means that request reached no network.
    /// </summary>
    public sealed record ShowCase(string Name, VonariAdsShowAdMechanism Mechanism, bool Rtb, I[] List, I FailOver,
        bool SkipFirst, Action<MediationRig> Setup, string[] Traces)
    {
        /// <summary>
        /// Replaces the text a record generates from its members, so that a case is identified by
        /// its name.
        /// </summary>
        public override string ToString() => Name;
    }

    private const VonariAdsShowAdMechanism Priority = VonariAdsShowAdMechanism.Priority;
    private const VonariAdsShowAdMechanism RoundRobin = VonariAdsShowAdMechanism.RoundRobin;
    private const I A = I.ADMOBINTERSTITIAL, B = I.FACEBOOKINTERSTITIAL, C = I.HEYZAPINTERSTITIAL;

    /// <summary>
    /// Builds a bid answer that carries only an interstitial order. The order of the arguments is
    /// the order the strategy must follow afterwards.
    /// </summary>
    private static VAScene BidAnswer(params I[] list) => new()
    {
        interstitialAndVideoDetails = new VAInterstitialMediationDetails { networkList = list },
    };

    /// <summary>
    /// Each trace lists network and call in the order made. Example for round robin over EMPTY, A:
    /// request one meets EMPTY at position 0 and yields "", request two shows and reloads A at
    /// position 1, request three wraps to position 0 and yields "" again, without touching
    /// fail-over C. In the hand-over case A refuses, C shows in its place, and the next request
    /// still goes to B, so the fail-over does not consume a turn.
    /// </summary>
    public static TheoryData<ShowCase> ShowCases => new()
    {
        new("priority: an unloaded network asks to load and the next one shows", Priority, false, new[] { A, B }, I.EMPTY, false,
            r => r.Net(AdNetworkName.ADMOBINTERSTITIAL, s => s.Fills = false),
            new[] { "A.load B.show B.load" }),
        new("priority: EMPTY entries and networks without adapter are skipped", Priority, false, new[] { I.EMPTY, I.LEADBOLTINTERSTITIAL, A }, I.EMPTY, false,
            _ => { }, new[] { "A.show A.load" }),
        new("priority: every network refuses, nothing more happens", Priority, false, new[] { A, B }, C, false,
            r => { r.Net(AdNetworkName.ADMOBINTERSTITIAL, s => s.ShowAccepted = false); r.Net(AdNetworkName.FACEBOOKINTERSTITIAL, s => s.ShowAccepted = false); },
            new[] { "A.show B.show" }),
        new("priority: skip-first drops exactly the first request", Priority, false, new[] { A }, I.EMPTY, true,
            _ => { }, new[] { "", "A.show A.load", "A.show A.load" }),
        new("round robin rotates one network per request", RoundRobin, false, new[] { A, B }, I.EMPTY, false,
            _ => { }, new[] { "A.show A.load", "B.show B.load", "A.show A.load" }),
        new("round robin: a refusing network hands over to the fail-over once", RoundRobin, false, new[] { A, B }, C, false,
            r => r.Net(AdNetworkName.ADMOBINTERSTITIAL, s => s.ShowAccepted = false),
            new[] { "A.show C.show C.load", "B.show B.load" }),
        new("round robin: an EMPTY entry only advances the pointer", RoundRobin, false, new[] { I.EMPTY, A }, C, false,
            _ => { }, new[] { "", "A.show A.load", "" }),
        new("round robin: skip-first drops the first request without advancing", RoundRobin, false, new[] { A, B }, I.EMPTY, true,
            _ => { }, new[] { "", "A.show A.load", "B.show B.load" }),
        new("bidding: the answered order is walked from the top", Priority, true, new[] { A, B }, I.EMPTY, false,
            r => r.Bidding = (_, _) => BidAnswer(B, A), new[] { "B.show B.load", "B.show B.load" }),
        new("bidding: a failed bid keeps the configured order", Priority, true, new[] { A, B }, I.EMPTY, false,
            r => r.Bidding = null, new[] { "A.show A.load" }),
        new("bidding: an unloaded network falls through to the next", Priority, true, new[] { A, B }, I.EMPTY, false,
            r => r.Net(AdNetworkName.ADMOBINTERSTITIAL, s => s.Fills = false), new[] { "A.load B.show B.load" }),
    };

    [Theory]
    [MemberData(nameof(ShowCases))]
    public void Interstitial_requests_reach_the_networks_the_strategy_picks(ShowCase c)
    {
        using var rig = new MediationRig();
        // Must come before Start, because with bidding on the first bids are requested during
        // Start and need their scripted answer by then.
        c.Setup(rig);
        rig.Start(new[] { Scene(PlaceholderName.OnSuccess, c.List, c.FailOver, skipFirst: c.SkipFirst) }, c.Mechanism, c.Rtb);
        // All requests of a case run in turn on the same rig, which is what makes rotation and
        // skip-first visible. ToArray forces them to run here, since Select alone is lazy.
        var traces = c.Traces.Select(_ => Short(rig.Run(() => rig.Ads.ShowInterstitial(0)))).ToArray();
        Assert.Equal(c.Traces, traces);
    }

    /// <summary>
    /// Shortens the network names in a trace to the letters used in the expectations, with an R in
    /// front for rewarded video. A network missing from this list keeps its full name, so a new one
    /// needs its own replacement.
    /// </summary>
    private static string Short(string trace) => trace
        .Replace("ADMOBINTERSTITIAL", "A").Replace("FACEBOOKINTERSTITIAL", "B").Replace("HEYZAPINTERSTITIAL", "C")
        .Replace("ADMOBREWARDEDVIDEO", "RA").Replace("FACEBOOKREWARDEDVIDEO", "RB").Replace("UNITYADSREWARDEDVIDEO", "RC");

    /// <summary>
    /// A does not fill, so the show falls to B. Two requests are then recorded, one for each
    /// network, but only B gets an impression.
    /// </summary>
    [Fact]
    public void Priority_fail_over_show_records_two_requests_and_counts_the_impression_as_fail_over()
    {
        using var rig = new MediationRig();
        rig.Net(AdNetworkName.ADMOBINTERSTITIAL, s => s.Fills = false);
        rig.Start(new[] { Scene(PlaceholderName.OnSuccess, new[] { A, B }) }, Priority);
        rig.Ads.ShowInterstitial(0);
        rig.Step();
        const PlaceholderName p = PlaceholderName.OnSuccess;
        // The first network asked is counted with the scene session flag set. The follow-up
        // request to B is counted without it, so one show opens one session.
        Assert.Equal(1, rig.Counter("Req", AdNetworkName.ADMOBINTERSTITIAL, p, sceneSession: true, failOver: false));
        // Under the priority mechanism requests never count as fail-over, impressions do.
        Assert.Equal(1, rig.Counter("Req", AdNetworkName.FACEBOOKINTERSTITIAL, p, sceneSession: false, failOver: false));
        // B's impression carries both flags although its request carried neither, so the two are
        // stored under different counter keys.
        Assert.Equal(1, rig.Counter("Imp", AdNetworkName.FACEBOOKINTERSTITIAL, p, sceneSession: true, failOver: true));
        Assert.False(rig.Adapter(AdNetworkName.FACEBOOKINTERSTITIAL).isFailOver); // cleared by the close
    }

    /// <summary>
    /// The list holds only A, and both A and the fail-over C refuse, which leaves the round robin
    /// nothing further to try.
    /// </summary>
    [Fact]
    public void Round_robin_fail_over_request_counts_as_fail_over_and_a_failed_fail_over_uploads_at_once()
    {
        using var rig = new MediationRig();
        rig.Net(AdNetworkName.ADMOBINTERSTITIAL, s => s.ShowAccepted = false)
           .Net(AdNetworkName.HEYZAPINTERSTITIAL, s => s.ShowAccepted = false);
        rig.Start(new[] { Scene(PlaceholderName.OnFailure, new[] { A }, C) }, RoundRobin);
        rig.Ads.ShowInterstitial(0);
        Assert.Equal(1, rig.Counter("Req", AdNetworkName.HEYZAPINTERSTITIAL, PlaceholderName.OnFailure, false, failOver: true));
        // The whole waterfall failed: the statistics go out at once (no transport here, so it logs).
        Assert.True(rig.Log.Any("From SendNetworkStats"));
    }

    /// <summary>
    /// None of the three networks fills, so each failed load must trigger the next one in the list,
    /// and the chain must end instead of starting over at the first.
    /// </summary>
    [Fact]
    public void Priority_rewarded_load_falls_down_the_list_and_stops_after_wrapping()
    {
        using var rig = new MediationRig();
        foreach (var n in new[] { AdNetworkName.ADMOBREWARDEDVIDEO, AdNetworkName.FACEBOOKREWARDEDVIDEO, AdNetworkName.UNITYADSREWARDEDVIDEO })
            rig.Net(n, s => s.Fills = false);
        var scene = Scene(PlaceholderName.OnSuccess, rewarded: new[] { R.ADMOBREWARDEDVIDEO, R.FACEBOOKREWARDEDVIDEO, R.UNITYADSREWARDEDVIDEO });
        // The rewarded scene sits at index 1 behind a scene without lists, so a mix-up between
        // scene index and list position would show.
        rig.Start(new[] { Scene(PlaceholderName.MainMenu), scene }, Priority);
        // Drops whatever Start traced, leaving only the calls caused by the load below.
        rig.Trace.Clear();
        rig.Ads.LoadRewarded(1);
        // Three loads are expected in six steps. The surplus gives a wrongly repeated fourth load
        // time to appear in the trace.
        rig.Step(6);
        Assert.Equal("RA.load RB.load RC.load", Short(string.Join(" ", rig.Trace)));
        Assert.Equal(PlaceholderName.OnSuccess, rig.Adapter(AdNetworkName.UNITYADSREWARDEDVIDEO).LastRequestPlaceholder);
        // The pointer went from 0 through 1 and 2 and wrapped to 0, so the next load begins at the
        // top of the list again.
        Assert.Equal(0, scene.rewardedVideoDetails!.Count);
        // After a failed load the adapter is tied to no scene, which -1 expresses.
        Assert.Equal(-1, rig.Adapter(AdNetworkName.ADMOBREWARDEDVIDEO).loadedForPlaceholderIndex);
    }

    /// <summary>
    /// When RA fails, the fail-over RC is asked rather than RB, the next in the list. Count stays
    /// at 0, so the failure does not use up a turn.
    /// </summary>
    [Fact]
    public void Round_robin_rewarded_load_failure_asks_the_fail_over_and_keeps_the_pointer()
    {
        using var rig = new MediationRig();
        rig.Net(AdNetworkName.ADMOBREWARDEDVIDEO, s => s.Fills = false);
        var scene = Scene(PlaceholderName.OnSuccess, rewarded: new[] { R.ADMOBREWARDEDVIDEO, R.FACEBOOKREWARDEDVIDEO }, rewardedFailOver: R.UNITYADSREWARDEDVIDEO);
        rig.Start(new[] { scene }, RoundRobin);
        string trace = Short(rig.Run(() => rig.Ads.LoadRewarded(0)));
        Assert.Equal("RA.load RC.load", trace);
        Assert.Equal(0, scene.rewardedVideoDetails!.Count);
    }

    /// <summary>
    /// A rewarded show without a preceding load reaches no SDK call at all, neither show nor load.
    /// Interstitials differ: under priority an unloaded one is asked to load. The failure is
    /// visible only in the log.
    /// </summary>
    [Fact]
    public void Showing_a_rewarded_video_that_is_not_loaded_fails_without_asking_to_load()
    {
        using var rig = new MediationRig();
        rig.Start(new[] { Scene(PlaceholderName.OnSuccess, rewarded: new[] { R.ADMOBREWARDEDVIDEO }) }, Priority);
        Assert.Equal("", rig.Run(() => rig.Ads.ShowRewardedVideo(0)));
        Assert.True(rig.Log.Any("Ad failed to show ADMOBREWARDEDVIDEO"));
    }

    [Fact]
    public void Bidding_asks_for_every_scene_at_start_after_each_interstitial_show_and_once_per_rewarded_load_in_flight()
    {
        // Held bids stay unanswered until AnswerBids, which keeps a request in flight long enough
        // to test a second load against it.
        using var rig = new MediationRig { HoldBids = true };
        var rewarded = new[] { R.ADMOBREWARDEDVIDEO, R.FACEBOOKREWARDEDVIDEO, R.UNITYADSREWARDEDVIDEO };
        var scenes = new[] { Scene(PlaceholderName.MainMenu, new[] { A }), Scene(PlaceholderName.OnSuccess, new[] { A, B }, rewarded: rewarded) };
        rig.Start(scenes, Priority, rtb: true);
        // Start asks once per scene, in table order and for interstitials only. The rewarded list
        // of scene 1 causes no request until a load is made.
        Assert.Equal(new[] { (AdFormat.INTERSTITIAL, 0, PlaceholderName.MainMenu), (AdFormat.INTERSTITIAL, 1, PlaceholderName.OnSuccess) }, rig.BidRequests);

        rig.BidRequests.Clear();
        rig.Ads.LoadRewarded(1);
        rig.Ads.LoadRewarded(1);
        // The second load finds a bid already in flight and must not send another.
        Assert.Single(rig.BidRequests, b => b.Format == AdFormat.REWARDED);

        // The answer replaces the list with a copy and loads its first network from position 0.
        scenes[1].rewardedVideoDetails!.Count = 2;
        var answer = new VAScene { rewardedVideoDetails = new VARewardedVideoMediationDetails { networkList = new[] { R.FACEBOOKREWARDEDVIDEO, R.ADMOBREWARDEDVIDEO } } };
        // Only the rewarded request gets an order. Null stands for a failed bid and leaves the
        // interstitial lists as configured.
        rig.Bidding = (f, _) => f == AdFormat.REWARDED ? answer : null;
        rig.Trace.Clear();
        rig.AnswerBids();
        Assert.Equal("RB.load", Short(string.Join(" ", rig.Trace)));
        Assert.Equal(answer.rewardedVideoDetails.networkList, scenes[1].rewardedVideoDetails!.networkList);
        // The scene must own its array, otherwise a later change to the answer object would also
        // change the order in use.
        Assert.NotSame(answer.rewardedVideoDetails.networkList, scenes[1].rewardedVideoDetails!.networkList);
        // Count was set to 2 before the answer came. The new list has two entries, positions 0 and
        // 1, so keeping the old pointer would point past its end.
        Assert.Equal(0, scenes[1].rewardedVideoDetails!.Count);

        // A failed bid loads from the list in force; every interstitial show asks for a new order.
        rig.HoldBids = false;
        rig.Bidding = null;
        rig.Step();
        // Cleared after the step, so that the single request found below can only come from the
        // show.
        rig.BidRequests.Clear();
        rig.Ads.ShowInterstitial(0);
        Assert.Equal((AdFormat.INTERSTITIAL, 0, PlaceholderName.MainMenu), Assert.Single(rig.BidRequests));
    }

    /// <summary>
    /// A reports nothing available and EMPTY ends the search, so C is not asked although it has an
    /// ad. Shows treat EMPTY differently and skip over it. The variable starts as true so that the
    /// false result must come from the call.
    /// </summary>
    [Fact]
    public void Priority_availability_asks_every_network_up_to_the_first_EMPTY()
    {
        using var rig = new MediationRig();
        rig.Net(AdNetworkName.HEYZAPINTERSTITIAL, s => s.Available = true);
        rig.Start(new[] { Scene(PlaceholderName.OnPause, new[] { A, I.EMPTY, C }) }, Priority);
        bool available = true;
        Assert.Equal("A.available", Short(rig.Run(() => available = rig.Ads.IsInterstitialAvailable(0))));
        Assert.False(available);
    }

    /// <summary>
    /// The first check finds EMPTY at position 0, moves the pointer to 1 and answers false without
    /// asking C. The second asks A, which has nothing, and then gets true from the fail-over C.
    /// </summary>
    [Fact]
    public void Round_robin_availability_moves_on_over_EMPTY_then_asks_the_pointer_and_the_fail_over()
    {
        using var rig = new MediationRig();
        rig.Net(AdNetworkName.HEYZAPINTERSTITIAL, s => s.Available = true);
        var scene = Scene(PlaceholderName.OnPause, new[] { I.EMPTY, A }, C);
        rig.Start(new[] { scene }, RoundRobin);
        Assert.False(rig.Ads.IsInterstitialAvailable(0));
        Assert.Equal(1, scene.interstitialAndVideoDetails!.Count);
        bool available = false;
        Assert.Equal("A.available C.available", Short(rig.Run(() => available = rig.Ads.IsInterstitialAvailable(0))));
        Assert.True(available);
    }

    /// <summary>
    /// The values 5 and -1 lie beyond either end of a one-scene table. Index 0 exists but its scene
    /// has no networks, and it is tried in the same run.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void Requests_for_a_scene_outside_the_table_or_with_an_empty_list_do_nothing(int index)
    {
        using var rig = new MediationRig();
        rig.Start(new[] { Scene(PlaceholderName.OnSuccess) }, Priority);
        // One trace covers all eight calls, so a single SDK call from any of them fails the test.
        Assert.Equal("", rig.Run(() =>
        {
            foreach (int i in new[] { index, 0 })
            {
                rig.Ads.ShowInterstitial(i);
                rig.Ads.ShowRewardedVideo(i);
                rig.Ads.LoadRewarded(i);
                Assert.False(rig.Ads.IsInterstitialAvailable(i));
            }
        }));
    }
}

/*
 * Runs whole exchanges and checks what ends up in the host, in the preferences and in the server's
 * statistics. xUnit makes a new instance of the class for each test, so InitializeAsync starts a
 * server for that test alone and DisposeAsync stops it; counts from one test cannot show up in
 * another. The tests run engine frames until the exchange ends and only then look at the results.
 * The failure theory does the same with a broken server, address or key and expects the starting
 * values to survive.
 */
using Wakeline.Mediation;
using Wakeline.Mediation.Server;
using Wakeline.MediationServer.Hosting;

namespace VonariAds.Tests.Mediation.Server;

/// <summary>The server link against the reference mediation server, in-process on a free loopback
/// port, over real HTTP.</summary>
public class ReferenceServerTests : IAsyncLifetime
{
    /// <summary>
    /// Preference key of a pending request counter. Its numbers come back from the server as
    /// network 33, place 4, scene session 1 and fail-over 0.
    /// </summary>
    private const string Pending = "Req_AdNetworkType_33_SceneType_4_SS_1_FO_0";
    private const string OperatorKeyId = "ops";
    private const string OperatorKey = "operator-test-key";
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body runs.
    /// </summary>
    private RunningMediationServer _server = null!;

    public async Task InitializeAsync()
    {
        _server = await MediationServerHost.StartInProcessAsync(o => { o.OperatorKeyId = OperatorKeyId; o.OperatorKey = OperatorKey; });
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task A_fetch_applies_the_servers_scene_table_and_sends_pending_counts()
    {
        using var fx = new AdsFixture(_server.BaseUrl);
        // Must be stored before the fetch starts, because the fetch takes the pending counts along
        // with it.
        fx.Prefs.SetInt(Pending, 3);
        fx.RunUntil(fx.Fetch());

        Assert.Equal(1, fx.Host.PostFetchCalls);
        Assert.Equal(new[] { 1, 2, 8, 6, 4 }, fx.Host.scenesArray.Take(5).Select(s => (int)s.placeholderName));
        Assert.Equal(new[] { 0, 33, 5 }, fx.Host.scenesArray[0].interstitialAndVideoDetails!.networkList!.Select(n => (int)n));
        Assert.Equal(VonariAdsShowAdMechanism.Priority, fx.Host.Mechanism);
        Assert.Equal("Wakeline", fx.Host.productName);
        Assert.Equal("EU", fx.Prefs.GetString("VonariAds_Region"));
        Assert.NotEqual("", fx.Prefs.GetString("sessionToken"));
        Assert.Equal(0, fx.Prefs.GetInt(Pending));
        var stored = Assert.Single(await _server.GetEventStatsAsync("com.wakeline.jetski"));
        Assert.Equal((33, 4, 1, 0, 3L), (stored.Network, stored.Place, stored.SceneSession, stored.FailOver, stored.Requests));
    }

    [Fact]
    public async Task A_pause_upload_subtracts_what_was_sent_and_keeps_what_came_in_between()
    {
        using var fx = new AdsFixture(_server.BaseUrl);
        // This fetch runs with no pending count, so the statistics checked at the end can come
        // only from the pause upload.
        fx.RunUntil(fx.Fetch());
        fx.Host.UploadOnPause = true;
        fx.Prefs.SetInt(Pending, 3);
        // Pausing starts the upload with the count as it is now, 3, so it has to come before the
        // counter is raised.
        fx.Engine.SetApplicationPaused(true);
        fx.Prefs.SetInt(Pending, fx.Prefs.GetInt(Pending) + 2);   // counted while the upload is in flight
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (fx.Engine.Routines.RunningCount > 0 && sw.ElapsedMilliseconds < 15000) { fx.Engine.RunFrame(0.001f); Thread.Sleep(1); }
        // 3 + 2 makes 5, less the 3 that were sent leaves 2. Clearing the counter instead of
        // subtracting would lose the two late requests.
        Assert.Equal(2, fx.Prefs.GetInt(Pending));
        Assert.Equal(3L, Assert.Single(await _server.GetEventStatsAsync("com.wakeline.jetski")).Requests);
    }

    [Fact]
    public void Bidding_and_tooling_calls_work_against_the_server()
    {
        using var fx = new AdsFixture(_server.BaseUrl);
        var results = new RTBNetworkManagerTests.Results();
        RTBNetworkManager.Instance.SendPostRequest(fx.Host, results, AdFormat.INTERSTITIAL, 0, PlaceholderName.MainMenu);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // Real time bounds the wait, and the short sleep gives the network time between frames. If
        // the time runs out, the check below fails on an empty list.
        while (results.Calls.Count == 0 && sw.ElapsedMilliseconds < 15000) { fx.Engine.RunFrame(0.001f); Thread.Sleep(1); }
        Assert.Equal("ok INTERSTITIAL 0", Assert.Single(results.Calls));
        Assert.NotEmpty(results.Scene!.interstitialAndVideoDetails!.networkList!);

        // The tooling calls take the operator's key, never the game's.
        Assert.Null(ServerConfig.Instance.checkForUpdates(fx.Host));
        // Same server and same call as above with only the key pair changed, so the null result
        // above is down to the credentials.
        using var tooling = new AdsFixture(_server.BaseUrl, key: OperatorKey, keyId: OperatorKeyId);
        Assert.NotNull(ServerConfig.Instance.checkForUpdates(tooling.Host));
        Assert.Contains("completed", ServerConfig.Instance.configureServer(tooling.Host, null));
    }

    [Theory]
    [MemberData(nameof(FetchFailures.Cases), MemberType = typeof(FetchFailures))]
    public void A_failed_fetch_leaves_the_editor_values_and_every_counter(string failure)
    {
        using var stub = FetchFailures.Stub(failure);
        string baseUrl = FetchFailures.BaseUrl(failure, _server.BaseUrl, stub);
        // Only the unauthorised case signs with a wrong key, so each of the others fails for its
        // own reason alone.
        using var fx = new AdsFixture(baseUrl, key: failure == "unauthorised" ? "wrong-key" : "Wk7q2Z");
        fx.Prefs.SetInt(Pending, 3);
        // The reference is kept so that Assert.Same also catches a table replaced by an equal
        // copy.
        var editorScenes = fx.Host.scenesArray;
        // The slow case advances 50 ms of game time per frame instead of 1 ms, so a limit counted
        // in game time is reached in a fiftieth of the frames.
        fx.RunUntil(fx.Fetch(), dt: failure == "slow" ? 0.05f : 0.001f);

        // The host's step after a fetch runs once on failure as well, so the game is not left
        // waiting.
        Assert.Equal(1, fx.Host.PostFetchCalls);
        Assert.Same(editorScenes, fx.Host.scenesArray);
        Assert.Equal("Editor title", fx.Host.productName);
        Assert.Equal(3, fx.Prefs.GetInt(Pending));
        Assert.False(fx.Prefs.HasKey("sessionToken"));
        if (failure == "garbage") Assert.True(fx.Logs.Any("Exception occured while Unzipping json..."));
        else Assert.True(fx.Logs.Any("ServerConfig(): .... USING PREFAB VALUES NOW ...."));
        if (failure == "unauthorised") Assert.True(fx.Logs.Any("From FetchMediationHTTP/1.1 401"));
    }
}

using System.Text.Json.Nodes;
using Wakeline.Mediation;
using Wakeline.Mediation.Server;
using Wakeline.MediationServer.Hosting;

namespace Wakeline.Game.Tests.Frontend.Ads;

/// <summary>The configuration fetch retried after it failed at start, over real HTTP.</summary>
[Collection("Menu")]
public sealed class FetchRetryTests : IAsyncLifetime
{
    private const string Down = "http://127.0.0.1:1/admin";
    private RunningMediationServer _server = null!;

    public async Task InitializeAsync() => _server = await MediationServerHost.StartInProcessAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private static Action<Platform.Engine> Retry(bool enabled) => e => e.Config.Set("ads.fetchRetry",
        JsonNode.Parse($$"""{ "enabled": {{(enabled ? "true" : "false")}}, "delaysSeconds": [2, 4], "thenEverySeconds": 8 }"""));

    private static NetworkLayer Layer(GameAdsFixture fx) => fx.Engine.FindObjectOfType<NetworkLayer>()!;

    /// <summary>Frames of 0.05 s that take their length of real time while a request is in flight,
    /// as a window's frames do, so the engine's 3 s wait is not over before the server answers.</summary>
    private static bool RunPaced(GameAdsFixture fx, Func<bool> done) => fx.RunUntil(() =>
    {
        if (fx.Engine.Web.InFlightCount > 0) Thread.Sleep(50);
        return done();
    }, dt: 0.05f);

    [Fact]
    public void With_the_server_down_at_start_the_answer_is_applied_at_the_next_retry_once_it_is_up()
    {
        using var fx = new GameAdsFixture(Down, setup: Retry(true));
        fx.WaitReady();
        Assert.IsType<RRMediationManager>(fx.Ads.mediationManager);   // the configured values serve at once
        var configured = fx.Ads.mediationManager!;

        // Still down at the first retry (2 s of real time later).
        Assert.True(RunPaced(fx, () => fx.Ads.FetchRetries == 1));
        fx.Step(1f, dt: 0.05f);
        Assert.False(fx.Ads.ConfigurationFromServer);
        Assert.Same(configured, fx.Ads.mediationManager);

        // The server comes up; the second retry (4 s later) gets its answer.
        var settings = Layer(fx).Settings;
        Layer(fx).Settings = new VonariAdsServerSettings
        {
            BaseUrl = _server.BaseUrl, KeyId = settings.KeyId, SigningKey = settings.SigningKey, RequestTimeout = settings.RequestTimeout,
        };
        Assert.True(RunPaced(fx, () => fx.Ads.ConfigurationFromServer), "no answer applied");
        Assert.Equal(2, fx.Ads.FetchRetries);
        Assert.IsType<PriorityMediationManager>(fx.Ads.mediationManager);
        Assert.Equal(new[] { 33, 0, 10 }, fx.Interstitials(2));
        // The running networks carry on in the new strategy; no further retry comes.
        Assert.Same(configured.getAdNetworkFromHashTable(AdNetworkName.ADMOBINTERSTITIAL),
            fx.Ads.getFromAdNetworkList(AdNetworkName.ADMOBINTERSTITIAL));
        fx.Step(20f, dt: 0.1f);
        Assert.Equal(2, fx.Ads.FetchRetries);

        // The new table serves the game: the race-launch place shows from its first network.
        fx.Ads.ShowInterstitial(AdSceneIndex.RaceLaunch);
        fx.Step(0.1f);
        Assert.NotNull(Wakeline.Sdks.SdkRuntime.Of(fx.Engine).Overlays.Fullscreen);
    }

    [Fact]
    public void Without_the_setting_a_failed_fetch_is_not_retried()
    {
        using var fx = new GameAdsFixture(Down, setup: Retry(false));
        fx.WaitReady();
        fx.Step(20f, dt: 0.1f);
        Assert.Equal(0, fx.Ads.FetchRetries);
        Assert.Single(Layer(fx).Exchanges.Latest(), x => x.Action == "syncUserDevice");
        Assert.IsType<RRMediationManager>(fx.Ads.mediationManager);
    }

    [Fact]
    public void A_late_answer_never_replaces_a_newer_one()
    {
        // Requests: 1 the fetch at start (refused), 2 an answer that comes late, 3 a quick one.
        int n = 0;
        using var stub = new StubServer(_ =>
        {
            int i = Interlocked.Increment(ref n);
            if (i == 1) return (503, new(), "");
            if (i == 2) Thread.Sleep(1500);
            string places = i == 2 ? """[ {"seqTitleID": "1"} ]""" : """[ {"seqTitleID": "1"}, {"seqTitleID": "6"} ]""";
            return (200, new(), $$"""{"message": "completed", "sessionToken": "tok-{{i}}", "adsQueueType": "priority", "sequences": {{places}} }""");
        });
        using var fx = new GameAdsFixture(stub.Origin + "/admin", setup: Retry(false));
        fx.WaitReady();

        // The game is paused, so the engine's own 3 s wait does not end the slow exchange.
        fx.Engine.Time.TimeScale = 0;
        var late = fx.Ads.StartRoutine(fx.Ads.Refetch());
        Assert.True(fx.RunUntil(() => Volatile.Read(ref n) >= 2, dt: 0.01f));
        var quick = fx.Ads.StartRoutine(fx.Ads.Refetch());
        Assert.True(fx.RunUntil(() => quick.IsDone, dt: 0.01f));
        Assert.Equal(2, fx.Ads.scenesArray.Length);
        var newest = fx.Ads.mediationManager;

        Assert.True(fx.RunUntil(() => late.IsDone, dt: 0.01f));
        // The late answer was taken (its session token counts) but its table was not applied.
        Assert.Equal("tok-2", fx.Prefs.GetString(ServerConfig.KeySessionToken));
        Assert.Equal(2, fx.Ads.scenesArray.Length);
        Assert.Same(newest, fx.Ads.mediationManager);
    }
}

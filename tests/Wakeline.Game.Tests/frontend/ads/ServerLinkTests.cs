using Wakeline.Mediation;
using Wakeline.Mediation.Server;
using Wakeline.MediationServer.Hosting;

namespace Wakeline.Game.Tests.Frontend.Ads;

/// <summary>The game with its ad facade and banner manager against the reference mediation
/// server, in-process on a free loopback port, over real HTTP.</summary>
[Collection("Menu")]
public sealed class ServerLinkTests : IAsyncLifetime
{
    // Requests of the Audience Network interstitial at level complete: a counter no game action touches here.
    private const string Pending = "Req_AdNetworkType_33_SceneType_4_SS_1_FO_0";
    private RunningMediationServer _server = null!;

    public async Task InitializeAsync()
    {
        _server = await MediationServerHost.StartInProcessAsync();
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task The_first_menu_fetches_the_servers_table_and_sends_what_was_pending()
    {
        using var fx = new GameAdsFixture(_server.BaseUrl, setup: e => e.Prefs.SetInt(Pending, 3));
        Assert.Equal(new[] { 10, 0, 12 }, fx.Interstitials(2));   // the editor's table until the answer

        fx.WaitReady();

        Assert.Equal(new[] { 33, 0, 10 }, fx.Interstitials(2));
        Assert.IsType<PriorityMediationManager>(fx.Ads.mediationManager);
        Assert.Equal("https://play.google.com/store/apps/details?id=com.wakeline.jetski", fx.Ads.gpRateUsURL);
        Assert.Equal(0, fx.Prefs.GetInt(Pending));
        var stored = Assert.Single(await _server.GetEventStatsAsync("com.wakeline.jetski"));
        Assert.Equal((33, 4, 3L), (stored.Network, stored.Place, stored.Requests));
        Assert.NotNull(AdsManager.For(fx.Engine));
    }

    [Fact]
    public async Task A_pause_uploads_and_subtracts_only_what_was_sent()
    {
        using var fx = new GameAdsFixture(_server.BaseUrl);
        fx.WaitReady();
        fx.Prefs.SetInt(Pending, 3);

        fx.Engine.SetApplicationPaused(true);
        fx.Prefs.SetInt(Pending, fx.Prefs.GetInt(Pending) + 2);   // counted while the upload is in flight
        fx.WaitUploads();

        Assert.Equal(2, fx.Prefs.GetInt(Pending));
        Assert.Equal(3L, Assert.Single(await _server.GetEventStatsAsync("com.wakeline.jetski")).Requests);
    }

    [Theory]
    [MemberData(nameof(FetchFailures.Cases), MemberType = typeof(FetchFailures))]
    public void Without_a_usable_answer_the_editor_values_stand_and_no_counter_is_lost(string failure)
    {
        using var stub = FetchFailures.Stub(failure);
        string baseUrl = FetchFailures.BaseUrl(failure, _server.BaseUrl, stub);
        using var fx = new GameAdsFixture(baseUrl, signingKey: failure == "unauthorised" ? "wrong-key" : null,
            setup: e => e.Prefs.SetInt(Pending, 3));

        Assert.True(fx.RunUntil(() => fx.Ads.IsReady, dt: failure == "slow" ? 0.05f : 0.005f));

        Assert.IsType<RRMediationManager>(fx.Ads.mediationManager);
        Assert.Equal(new[] { 10, 0, 12 }, fx.Interstitials(2));
        Assert.Equal(6, fx.Ads.scenesArray.Length);
        Assert.Equal(3, fx.Prefs.GetInt(Pending));
        Assert.False(fx.Prefs.HasKey(ServerConfig.KeySessionToken));
        Assert.True(fx.Logged(".... USING PREFAB VALUES NOW ....") || fx.Logged("Exception occured while Unzipping json..."));

        // The consent component asked for the level-complete rewarded video once the facade was ready.
        Assert.True(fx.Logged("RewardedVideo:: Call sent to load in Utills"));
        Assert.NotEqual(RequestState.Idle, fx.Ads.getFromAdNetworkList(AdNetworkName.ADMOBREWARDEDVIDEO)!.isAdLoaded);

        // The configured networks still serve the game through the stand-ins.
        fx.Step(1f);
        fx.Ads.ShowInterstitial(AdSceneIndex.RaceLaunch);
        fx.Step(0.1f);
        Assert.NotNull(Wakeline.Sdks.SdkRuntime.Of(fx.Engine).Overlays.Fullscreen);
    }
}

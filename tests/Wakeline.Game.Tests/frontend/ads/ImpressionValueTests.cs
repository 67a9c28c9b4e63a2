/*
 * Checks that the event raised for a shown ad carries the value the mediation server gives that
 * place and network, or null where it gives none. The test shows one interstitial at each of two
 * places and compares the collected events in order.
 */
using Wakeline.Mediation;
using Wakeline.MediationServer.Hosting;

namespace Wakeline.Game.Tests.Frontend.Ads;

[Collection("Menu")]
public sealed class ImpressionValueTests : IAsyncLifetime
{
    private RunningMediationServer _server = null!;

    public async Task InitializeAsync() => _server = await MediationServerHost.StartInProcessAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public void A_shown_ad_carries_the_impression_value_the_server_gives_its_place_and_network()
    {
        using var fx = new GameAdsFixture(_server.BaseUrl);
        fx.WaitReady();
        var shown = new List<VAAdEvent>();
        Action<VAAdEvent> record = shown.Add;
        // The event is static and outlives the fixture, so the finally block must detach the
        // handler even when a step throws.
        VonariAds.onAdShownEvent += record;
        try
        {
            fx.Step(1f);
            // The server's level-complete place: AdMob first, valued 0.012; the level-failed place has no values.
            fx.Ads.ShowInterstitial(AdSceneIndex.LevelComplete);
            fx.Step(0.2f);
            // The first ad is closed before the second is requested, so each place gets its own
            // showing.
            Wakeline.Sdks.SdkRuntime.Of(fx.Engine).Overlays.Fullscreen!.Close();
            fx.Step(1f);
            fx.Ads.ShowInterstitial(AdSceneIndex.LevelFailed);
            fx.Step(0.2f);
        }
        finally { VonariAds.onAdShownEvent -= record; }
        Assert.Equal(new (PlaceholderName, AdNetworkName, double?)[]
        {
            (PlaceholderName.OnSuccess, AdNetworkName.ADMOBINTERSTITIAL, 0.012),
            (PlaceholderName.OnFailure, AdNetworkName.ADMOBINTERSTITIAL, null),
        }, shown.Select(e => (e.Place, e.Network, e.ImpressionValue)));
    }
}

/*
 * Runs the tile end to end: it downloads list and icons from a mediation server started for each
 * case, rotates, takes a tap, and the counts are read back from that server. xUnit awaits
 * InitializeAsync before the test and DisposeAsync after it, so the server outlives the rig.
 */
using Wakeline.MediationServer.Hosting;
using Wakeline.MediationServer.Storage;

namespace VonariAds.Tests.Mediation.Server.CrossPromo;

/// <summary>The tile against the reference server's content and counter, in-process on a free loopback port.</summary>
public sealed class CrossPromoReferenceServerTests : IAsyncLifetime
{
    private RunningMediationServer _server = null!;

    public async Task InitializeAsync()
    {
        _server = await MediationServerHost.StartInProcessAsync();
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Theory]
    [InlineData(true, new[] { "com.wakeline.wavebreaker", "com.wakeline.harborrush", "com.wakeline.tidecross" })]
    [InlineData(false, new[] { "com.wakeline.harborrush", "com.wakeline.paperboats", "com.wakeline.reefrunner" })]
    public async Task The_studios_other_games_are_shown_and_counted(bool is3D, string[] expected)
    {
        using var rig = new CrossPromoRig(_server.CrossPromoContentUrl, _server.CrossPromoStatsUrl, is3D);
        rig.RunUntilSettled();
        Assert.Equal(expected, CrossPromoRig.PromotedPackages);
        Assert.All(CrossPromoRig.Promotions, p => Assert.Equal((64, 64), (p._sprite.Width, p._sprite.Height)));

        // The first game shows at 3 seconds and gets the tap, the second shows at 6: one click and
        // two impressions in all.
        rig.StepLive(3.1f);
        rig.Tile.onClick();
        rig.StepLive(3f);
        string first = expected[0], second = expected[1];
        // The counts travel in background requests, so they must be finished before the server is
        // asked.
        rig.RunUntil(() => rig.Engine.Web.InFlightCount == 0);

        Assert.Equal(new CrossPromoStatRecord(first, 1, 1), await _server.GetCrossPromoStatsAsync(first));
        Assert.Equal(new CrossPromoStatRecord(second, 0, 1), await _server.GetCrossPromoStatsAsync(second));
        Assert.Null(await _server.GetCrossPromoStatsAsync(CrossPromoRig.Own));
    }
}

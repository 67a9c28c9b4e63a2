/*
 * Asks for the bid-ordered network list of one place and format and checks the order, the shape of
 * the answer and the refusals. Every test starts its own server, so one can swap in its own apps
 * file without touching the others.
 */
using System.Text.Json.Nodes;
using Wakeline.MediationServer.Hosting;
using Wakeline.MediationServer.Tests.Support;
using static Wakeline.MediationServer.Tests.Support.JsonAssert;

namespace Wakeline.MediationServer.Tests.Endpoints;

public class BiddingTests
{
    /// <summary>
    /// Numbers travel as JSON strings. Format 1 asks for interstitialAndVideo and 3 for
    /// rewardedVideo; the place is matched against seqTitleID.
    /// </summary>
    private static string BidRequest(int place, int format, string package = MediationClient.Package) =>
        $"{{\"package\":\"{package}\", \"sdkVersion\":\"91\", \"region\":\"EU\", \"store\":\"41\", \"sceneID\":\"{place}\", \"adType\":\"{format}\"}}";

    [Theory]
    [InlineData(1, "interstitialAndVideo", new[] { "33", "0", "10", "19" })] // configured 0, 33, 10, 19
    [InlineData(3, "rewardedVideo", new[] { "21", "34", "26", "35" })]       // configured 21, 26, 34, 35
    public async Task Networks_of_the_requested_format_come_highest_bid_first(int format, string listKey, string[] expected)
    {
        var (server, _, options) = await TestServers.StartAsync();
        // Disposal runs in reverse order of declaration, so the client closes before the server
        // stops.
        await using var _ = server;
        using var client = new MediationClient(server, options);

        JsonObject answer = await client.PostForJsonAsync("loadAutoMediation", BidRequest(4, format));

        Assert.Equal("completed", Text(answer, "message"));
        EveryScalarIsString(answer);
        JsonNode sequence = Assert.Single(answer["sequences"]!.AsArray())!;
        Assert.Equal("4", Text(sequence, "seqTitleID"));
        Assert.Equal(expected, AdIds(sequence[listKey]));
        // The list that was not asked for must be absent, not empty.
        Assert.Null(sequence[listKey == "rewardedVideo" ? "interstitialAndVideo" : "rewardedVideo"]);
    }

    /// <summary>
    /// The ordering has to be stable. 10 leads with bid 2; 33 and 5 tie at 1.5 and stay as
    /// configured; 7 and 0 have no bid and follow, again as configured. So 7, 0, 33, 5, 10 becomes
    /// 10, 33, 5, 7, 0.
    /// </summary>
    [Fact]
    public async Task Equal_or_missing_bids_keep_the_configured_order()
    {
        string apps = TestServers.WriteAppsFile("""
            { "apps": [ { "package": "com.wakeline.jetski", "appID": "1",
                "sequences": [ { "seqTitleID": 6, "interstitialAndVideo": [ 7, 0, 33, 5, 10 ] } ],
                "bids": { "33": 1.5, "5": 1.5, "10": 2 } } ] }
            """);
        var (server, _, options) = await TestServers.StartAsync(o => o.AppsFile = apps);
        await using var _ = server;
        using var client = new MediationClient(server, options);

        JsonObject answer = await client.PostForJsonAsync("loadAutoMediation", BidRequest(6, 1));

        Assert.Equal(["10", "33", "5", "7", "0"], AdIds(answer["sequences"]![0]!["interstitialAndVideo"]));
    }

    /// <summary>
    /// A place or package the server does not know gives 404, while a format that cannot be bid on
    /// gives 400 even though place 4 exists.
    /// </summary>
    [Theory]
    [InlineData(9, 1, MediationClient.Package, HttpStatusCode.NotFound)]   // no scene for the place
    [InlineData(4, 2, MediationClient.Package, HttpStatusCode.BadRequest)] // video is not a bidding format
    [InlineData(4, 1, "com.example.other", HttpStatusCode.NotFound)]
    public async Task Requests_that_cannot_be_answered_are_refused(int place, int format, string package, HttpStatusCode expected)
    {
        var (server, _, options) = await TestServers.StartAsync();
        await using var _ = server;
        using var client = new MediationClient(server, options);

        using HttpResponseMessage response = await client.PostAsync("loadAutoMediation", BidRequest(place, format, package));

        Assert.Equal(expected, response.StatusCode);
    }
}

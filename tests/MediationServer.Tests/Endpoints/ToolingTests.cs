using System.Text.Json.Nodes;
using Wakeline.MediationServer.Hosting;
using Wakeline.MediationServer.Tests.Support;
using static Wakeline.MediationServer.Tests.Support.JsonAssert;

namespace Wakeline.MediationServer.Tests.Endpoints;

public class ToolingTests : IAsyncLifetime
{
    // As the game's configuration push writes it: skip flags as True/False, orders, a 0 rewarded code as -1.
    private const string Push = """
        {"package":"com.wakeline.jetski", "title":"Wakeline Pushed", "orvdkVersion":"3.3.21", "sdkVersionID":"91", "sdkVersion":"91",
         "userSignature":"sig", "totalSequences":"2", "gpRateUsURL":"https://play.google.com/store/apps/details?id=com.wakeline.jetski",
         "asRateUsURL":"", "isHideAds":"0", "mediationLog":"1", "childDirected":"1",
         "analytics":[ {"an_id":"1", "an_value":"false"}, {"an_id":"2", "an_value":"false"}, {"an_id":"3", "an_value":"false"} ],
         "store":"41",
         "sequences":[
           {"seqTitleID":"1", "isFirstSkip":"True", "failOverAdID":"0", "isFirstSkipRewardedVideo":"False", "failOverAdIDRewardedVideo":"-1",
            "interstitialAndVideo":[ {"adID":"10", "adOrder":"2"}, {"adID":"33", "adOrder":"1"} ],
            "rewardedVideo":[ {"adID":"26", "adOrder":"1"} ],
            "native":{"enabled":"false", "adID":"27", "width":"0", "height":"0", "position":"0"},
            "banner":{"enabled":"true", "adID":"28", "size":"5", "position":"1"}},
           {"seqTitleID":"4", "isFirstSkip":"False", "failOverAdID":"19", "isFirstSkipRewardedVideo":"False", "failOverAdIDRewardedVideo":"35",
            "native":{"enabled":"false", "adID":"27", "width":"0", "height":"0", "position":"0"},
            "banner":{"enabled":"false", "adID":"-1", "size":"5", "position":"0"}} ],
         "appAdnetwork":[ {"adID":"0", "isAdavailable":"1"}, {"adID":"33", "isAdavailable":"1"} ]}
        """;

    private RunningMediationServer _server = null!;
    private MediationClient _client = null!;

    public async Task InitializeAsync()
    {
        (RunningMediationServer server, _, MediationServerOptions options) = await TestServers.StartAsync();
        _server = server;
        _client = new MediationClient(server, options);
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _server.DisposeAsync();
    }

    [Fact]
    public async Task Pushed_configuration_is_answered_and_then_served_to_devices()
    {
        JsonObject pushAnswer = await _client.PostForJsonAsync("syncApp", Push);
        JsonObject synced = await _client.PostForJsonAsync("syncUserDevice", MediationClient.SyncRequest("device-a"));

        foreach (JsonObject answer in new[] { pushAnswer, synced })
        {
            Assert.Equal("completed", Text(answer, "message"));
            Assert.Equal("Wakeline Pushed", Text(answer, "title"));
            Assert.Equal("test", Text(answer, "mediationMode"));
            Assert.Equal("1", Text(answer, "childDirected"));
            JsonArray scenes = answer["sequences"]!.AsArray();
            Assert.Equal(["1", "4"], scenes.Select(s => Text(s, "seqTitleID")));
            Assert.Equal(["33", "10"], AdIds(scenes[0]!["interstitialAndVideo"]));
            Assert.Equal("1", Text(scenes[0], "isFirstSkip"));
            Assert.Equal("0", Text(scenes[0], "isFirstSkipRewardedVideo"));
            Assert.Equal("false", Text(scenes[0]!["native"], "enabled"));
            Assert.Empty(scenes[1]!["interstitialAndVideo"]!.AsArray());
            // Ids are not part of a push and stay as configured.
            Assert.Equal(15, answer["adIDs"]!.AsArray().Count);
        }
    }

    [Fact]
    public async Task Push_for_a_new_package_adds_the_app_with_the_next_app_id()
    {
        JsonObject answer = await _client.PostForJsonAsync("syncApp", Push.Replace("com.wakeline.jetski", "com.wakeline.tidecross"));

        Assert.Equal("com.wakeline.tidecross", Text(answer, "package"));
        Assert.Equal("2", Text(answer, "appID"));
        Assert.Equal("live", Text(await _client.PostForJsonAsync("syncApp",
            Push.Replace("com.wakeline.jetski", "com.wakeline.tidecross").Replace("\"mediationLog\":\"1\", ", "")), "mediationMode"));
    }

    [Fact]
    public async Task Push_with_a_network_in_the_wrong_list_is_refused_and_changes_nothing()
    {
        using HttpResponseMessage response = await _client.PostAsync("syncApp", Push.Replace("{\"adID\":\"10\", \"adOrder\":\"2\"}", "{\"adID\":\"26\", \"adOrder\":\"2\"}"));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        JsonObject synced = await _client.PostForJsonAsync("syncUserDevice", MediationClient.SyncRequest("device-a"));
        Assert.Equal("Wakeline", Text(synced, "title"));
    }

    [Theory]
    [InlineData("90", "1")]
    [InlineData("91", "0")]
    public async Task Update_check_answers_message_and_patch_list(string clientVersion, string updateAvailable)
    {
        JsonObject answer = await _client.PostForJsonAsync("getPluginPatch", $"{{\"sdkVersion\":\"{clientVersion}\"}}");

        Assert.Equal("completed", Text(answer, "message"));
        Assert.IsType<JsonArray>(answer["mediation_patch_adnetworks"]);
        Assert.Equal("91", Text(answer, "sdkVersion"));
        Assert.Equal(updateAvailable, Text(answer, "isUpdateAvailable"));
    }
}

/*
 * Checks what syncUserDevice hands to a device: the configuration of the app and the session token
 * that goes with the device identifier. The first test pins the layout field by field against the
 * configured app; the later ones follow the token through renewal, misuse by another device and
 * the statistics upload. Since the server is shared, a test that needs a token first fetches one
 * itself.
 */
using System.Text.Json.Nodes;
using Wakeline.MediationServer.Hosting;
using Wakeline.MediationServer.Tests.Support;
using static Wakeline.MediationServer.Tests.Support.JsonAssert;

namespace Wakeline.MediationServer.Tests.Endpoints;

/// <summary>The configuration answer. The tests share one server: none reads what another stored.</summary>
public class ConfigurationTests(MediationServerFixture server) : IClassFixture<MediationServerFixture>
{
    private readonly RunningMediationServer _server = server.Server;
    private readonly MediationClient _client = server.Client;

    [Fact]
    public async Task Configuration_answer_of_the_game_has_the_layout_the_client_applies()
    {
        // Kept as text as well as parsed, because the parsed tree no longer shows the spacing that
        // the next assertions pin.
        string text = await _client.PostForTextAsync("syncUserDevice", MediationClient.SyncRequest("device-a"));
        var answer = (JsonObject)JsonNode.Parse(text)!;

        Assert.StartsWith("{\"message\":\"completed\", \"sessionToken\":\"", text);
        Assert.Contains("\"sequences\":[ {\"seqTitleID\":\"1\", ", text);
        // Numbers and flags must also arrive as strings, which is why the values below are
        // compared as text.
        EveryScalarIsString(answer);

        Assert.Equal("com.wakeline.jetski", Text(answer, "package"));
        Assert.Equal("Wakeline", Text(answer, "title"));
        Assert.Equal("1", Text(answer, "appID"));
        Assert.Equal("EU", Text(answer, "region"));
        Assert.Equal("test", Text(answer, "mediationMode"));
        Assert.Equal("priority", Text(answer, "adsQueueType"));
        Assert.Equal("0", Text(answer, "isRtb"));
        Assert.Equal("0", Text(answer, "childDirected"));
        Assert.Equal("0", Text(answer, "isHideAds"));
        Assert.False(string.IsNullOrEmpty(Text(answer, "deviceID")));

        JsonArray scenes = answer["sequences"]!.AsArray();
        // Scenes keep the configured order and are not sorted by id. The indexes used below are
        // positions in this list: scenes[2] is place 8 and scenes[3] is place 6.
        Assert.Equal(["1", "2", "8", "6", "4", "5"], scenes.Select(s => Text(s, "seqTitleID")));

        JsonNode menu = scenes[0]!;
        // 0 is a real network code and may head a list, so it must not be treated as "none".
        Assert.Equal(["0", "33", "5"], AdIds(menu["interstitialAndVideo"]));
        // adOrder counts from 1 in list order.
        Assert.Equal(["1", "2", "3"], menu["interstitialAndVideo"]!.AsArray().Select(e => Text(e, "adOrder")));
        Assert.Equal(["21", "26"], AdIds(menu["rewardedVideo"]));
        Assert.Equal("19", Text(menu, "failOverAdID"));
        Assert.Equal("35", Text(menu, "failOverAdIDRewardedVideo"));
        Assert.Equal("0", Text(menu, "isFirstSkip"));
        // Absent objects are how the client learns that a place has no native ad or banner.
        Assert.Null(menu["native"]);
        Assert.Null(menu["banner"]);

        JsonNode gameplay = scenes[2]!;
        Assert.Equal("1", Text(gameplay, "isFirstSkip"));
        Assert.Equal("true", Text(gameplay["banner"], "enabled"));
        Assert.Equal("28", Text(gameplay["banner"], "adID"));

        JsonNode pause = scenes[3]!;
        Assert.Equal("true", Text(pause["native"], "enabled"));
        Assert.Equal("320", Text(pause["native"], "width"));

        JsonNode firstId = answer["adIDs"]!.AsArray()[0]!;
        Assert.Equal(("18", "41", "wkl-dev-admob-app"), (Text(firstId, "adValueType"), Text(firstId, "OS"), Text(firstId, "adValue")));
    }

    [Fact]
    public async Task Unknown_package_is_refused()
    {
        using HttpResponseMessage response = await _client.PostAsync("syncUserDevice",
            MediationClient.SyncRequest("device-a", package: "com.example.other"));
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    /// <summary>
    /// Walks one device through the three outcomes: no token yields a new one, the current token
    /// comes back unchanged, and an unknown token is replaced by a fresh one, never echoed.
    /// </summary>
    [Fact]
    public async Task Session_token_is_kept_while_valid_and_replaced_otherwise()
    {
        JsonObject first = await _client.PostForJsonAsync("syncUserDevice", MediationClient.SyncRequest("device-a"));
        string token = Text(first, "sessionToken");
        Assert.True(token.Length >= 40);

        JsonObject again = await _client.PostForJsonAsync("syncUserDevice", MediationClient.SyncRequest("device-a", token));
        Assert.Equal(token, Text(again, "sessionToken"));
        // The device identifier in the answer stays the same when the same device returns.
        Assert.Equal(Text(first, "deviceID"), Text(again, "deviceID"));

        JsonObject forged = await _client.PostForJsonAsync("syncUserDevice", MediationClient.SyncRequest("device-a", "forged"));
        Assert.NotEqual(token, Text(forged, "sessionToken"));
        Assert.NotEqual("forged", Text(forged, "sessionToken"));

        // Another device can neither use nor receive the first device's token.
        JsonObject other = await _client.PostForJsonAsync("syncUserDevice", MediationClient.SyncRequest("device-b", Text(forged, "sessionToken")));
        Assert.NotEqual(Text(forged, "sessionToken"), Text(other, "sessionToken"));
        // The borrowed token must not tie device-b to device-a's identity either.
        Assert.NotEqual(Text(first, "deviceID"), Text(other, "deviceID"));
    }

    [Fact]
    public async Task Statistics_upload_echoes_only_the_devices_current_token()
    {
        // Fetched here because an earlier test may have left device-a with another token. xUnit
        // runs the tests of one class one after another, so it stays current for both uploads.
        string token = Text(await _client.PostForJsonAsync("syncUserDevice", MediationClient.SyncRequest("device-a")), "sessionToken");

        JsonObject valid = await _client.PostForJsonAsync("saveNetworkStats", MediationClient.SyncRequest("device-a", token));
        JsonObject wrongDevice = await _client.PostForJsonAsync("saveNetworkStats", MediationClient.SyncRequest("device-b", token));

        Assert.Equal(token, Text(valid, "sessionToken"));
        // A token of another device costs the sender just the echo; the upload itself is still
        // acknowledged, as the next line checks.
        Assert.Null(wrongDevice["sessionToken"]);
        Assert.Equal("completed", Text(wrongDevice, "message"));
    }

    /// <summary>
    /// An empty identifier gives the server nothing to bind a token to, so token and deviceID are
    /// both absent, while the scenes are complete.
    /// </summary>
    [Fact]
    public async Task Request_without_device_identifier_still_gets_the_configuration()
    {
        JsonObject answer = await _client.PostForJsonAsync("syncUserDevice", MediationClient.SyncRequest(""));
        Assert.Equal("completed", Text(answer, "message"));
        Assert.Null(answer["sessionToken"]);
        Assert.Null(answer["deviceID"]);
        // The same six scenes that the layout test lists.
        Assert.Equal(6, answer["sequences"]!.AsArray().Count);
    }
}

/*
 * Covers the endpoints that the operator's tools call: syncApp, which pushes an app's
 * configuration, and getPluginPatch, which answers the update check. Most tests send Push or a
 * variation of it, then fetch the configuration as a device would, to see whether the push took
 * effect. The operator key and the game key are separate, and each is tried on the other's
 * endpoints. Title "Wakeline" marks the configuration the server starts with, "Wakeline Pushed"
 * one that was stored.
 */
using System.Text.Json.Nodes;
using Wakeline.MediationServer.Hosting;
using Wakeline.MediationServer.Tests.Support;
using static Wakeline.MediationServer.Tests.Support.JsonAssert;

namespace Wakeline.MediationServer.Tests.Endpoints;

/// <summary>
/// Variants are made by replacing text in Push. Replace leaves the string as it is when the text is
/// not found, so a change to the spacing or values in Push must be carried into the tests, or they
/// send the unaltered push.
/// </summary>
public class ToolingTests : FreshServerTests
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

    [Fact]
    public async Task Pushed_configuration_is_answered_and_then_served_to_devices()
    {
        JsonObject pushAnswer = await _client.PostForJsonAsync("syncApp", Push);
        JsonObject synced = await _client.PostForJsonAsync("syncUserDevice", MediationClient.SyncRequest("device-a"));

        // The answer to the push and the later answer to a device must agree, so both go through
        // the same checks.
        foreach (JsonObject answer in new[] { pushAnswer, synced })
        {
            Assert.Equal("completed", Text(answer, "message"));
            Assert.Equal("Wakeline Pushed", Text(answer, "title"));
            Assert.Equal("test", Text(answer, "mediationMode"));
            Assert.Equal("1", Text(answer, "childDirected"));
            JsonArray scenes = answer["sequences"]!.AsArray();
            Assert.Equal(["1", "4"], scenes.Select(s => Text(s, "seqTitleID")));
            // Push lists 10 with adOrder 2 before 33 with adOrder 1; the answer follows adOrder,
            // not the position.
            Assert.Equal(["33", "10"], AdIds(scenes[0]!["interstitialAndVideo"]));
            // Push writes "True" and "False", whereas devices get "1" and "0".
            Assert.Equal("1", Text(scenes[0], "isFirstSkip"));
            Assert.Equal("0", Text(scenes[0], "isFirstSkipRewardedVideo"));
            Assert.Equal("false", Text(scenes[0]!["native"], "enabled"));
            // Place 4 was pushed without this list and is answered with an empty one, not with
            // none.
            Assert.Empty(scenes[1]!["interstitialAndVideo"]!.AsArray());
            // Ids are not part of a push and stay as configured.
            Assert.Equal(15, answer["adIDs"]!.AsArray().Count);
        }
    }

    [Fact]
    public async Task Push_for_a_new_package_adds_the_app_with_the_next_app_id()
    {
        // The replacement also changes the id inside gpRateUsURL, since Replace acts on every
        // occurrence.
        JsonObject answer = await _client.PostForJsonAsync("syncApp", Push.Replace("com.wakeline.jetski", "com.wakeline.tidecross"));

        Assert.Equal("com.wakeline.tidecross", Text(answer, "package"));
        // The configured app has appID 1, so the first new one gets 2.
        Assert.Equal("2", Text(answer, "appID"));
        // With the mediationLog field cut out, the app is answered as live. This is a second push
        // for the same package, so it also replaces what the first one stored.
        Assert.Equal("live", Text(await _client.PostForJsonAsync("syncApp",
            Push.Replace("com.wakeline.jetski", "com.wakeline.tidecross").Replace("\"mediationLog\":\"1\", ", "")), "mediationMode"));
    }

    /// <summary>
    /// 26 belongs to the rewarded list, yet here it takes the place of 10 in interstitialAndVideo.
    /// The rest of the push is valid, so the unchanged title shows that it is refused as a whole.
    /// </summary>
    [Fact]
    public async Task Push_with_a_network_in_the_wrong_list_is_refused_and_changes_nothing()
    {
        using HttpResponseMessage response = await _client.PostAsync("syncApp", Push.Replace("{\"adID\":\"10\", \"adOrder\":\"2\"}", "{\"adID\":\"26\", \"adOrder\":\"2\"}"));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        JsonObject synced = await _client.PostForJsonAsync("syncUserDevice", MediationClient.SyncRequest("device-a"));
        Assert.Equal("Wakeline", Text(synced, "title"));
    }

    /// <summary>
    /// The server's version is 91: a client at 90 is offered an update, one at 91 is not.
    /// </summary>
    [Theory]
    [InlineData("90", "1")]
    [InlineData("91", "0")]
    public async Task Update_check_answers_message_and_patch_list(string clientVersion, string updateAvailable)
    {
        JsonObject answer = await _client.PostForJsonAsync("getPluginPatch", $"{{\"sdkVersion\":\"{clientVersion}\"}}");

        Assert.Equal("completed", Text(answer, "message"));
        // The list must be present as an array in both cases, also when there is no update.
        Assert.IsType<JsonArray>(answer["mediation_patch_adnetworks"]);
        Assert.Equal("91", Text(answer, "sdkVersion"));
        Assert.Equal(updateAvailable, Text(answer, "isUpdateAvailable"));
    }

    [Theory]
    [InlineData("syncApp")]
    [InlineData("getPluginPatch")]
    public async Task Operator_endpoints_refuse_the_game_key_that_ships_in_the_game(string action)
    {
        // The game's own configuration file carries the game key: anyone can sign with it.
        _client.OperatorKey = _options.SigningKey;
        // Key and key id are swapped together, so the signature is valid in itself and the refusal
        // is 403 for the wrong role, not 401.
        _client.OperatorKeyId = _options.KeyId;
        using HttpResponseMessage response = await _client.PostAsync(action,
            action == "syncApp" ? Push.Replace("\"isHideAds\":\"0\"", "\"isHideAds\":\"1\"") : "{\"sdkVersion\":\"90\"}");

        Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
        JsonObject synced = await _client.PostForJsonAsync("syncUserDevice", MediationClient.SyncRequest("device-a"));
        // The push tried to set this to 1. The device request is signed with the game key, which
        // the swap above leaves alone.
        Assert.Equal("0", Text(synced, "isHideAds"));
        Assert.NotEmpty(synced["sequences"]!.AsArray());
    }

    /// <summary>
    /// The first half turns the roles round and signs a game request with the operator key. The
    /// second starts a server without an operator key, where the game key must not step into its
    /// place.
    /// </summary>
    [Fact]
    public async Task Game_endpoints_refuse_the_operator_key_and_a_server_without_one_refuses_every_push()
    {
        _client.Key = _options.OperatorKey;
        _client.KeyId = _options.OperatorKeyId;
        using (HttpResponseMessage response = await _client.PostAsync("saveNetworkStats", MediationClient.SyncRequest("device-a")))
            Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);

        var (closed, _, options) = await TestServers.StartAsync(o => { o.OperatorKey = ""; o.OperatorKeyId = ""; });
        await using (closed)
        {
            using var client = new MediationClient(closed, options) { OperatorKey = options.SigningKey, OperatorKeyId = options.KeyId };
            using HttpResponseMessage push = await client.PostAsync("syncApp", Push);
            Assert.Equal(HttpStatusCode.Forbidden, push.StatusCode);
        }
    }

    public static TheoryData<string, string> BadPushes => new()
    {
        { "path in the package id", Push.Replace("com.wakeline.jetski", "../../etc/passwd") },
        { "NUL in the package id", Push.Replace("com.wakeline.jetski", "com.wakeline\\u0000x") },
        { "SQL in the package id", Push.Replace("com.wakeline.jetski", "x'); DROP TABLE devices; --") },
        { "title of 50 KB", Push.Replace("Wakeline Pushed", new string('t', 50 * 1024)) },
        { "network list of 65 entries", Push.Replace("{\"adID\":\"26\", \"adOrder\":\"1\"}",
            string.Join(", ", Enumerable.Repeat("{\"adID\":\"26\", \"adOrder\":\"1\"}", 65))) },
    };

    [Theory]
    [MemberData(nameof(BadPushes))]
    public async Task A_push_beyond_the_package_id_syntax_or_the_size_bounds_is_refused_and_stores_nothing(string @case, string push)
    {
        using HttpResponseMessage response = await _client.PostAsync("syncApp", push);

        // Assert.True is used for its message, which names the failing case instead of printing a
        // push of up to 50 KB.
        Assert.True(response.StatusCode == HttpStatusCode.BadRequest, @case);
        JsonObject synced = await _client.PostForJsonAsync("syncUserDevice", MediationClient.SyncRequest("device-a"));
        Assert.Equal("Wakeline", Text(synced, "title"));
        // The title check sees just the configured app; the count also catches an entry stored
        // under one of the altered package ids.
        Assert.Equal(0, _server.PushedAppCount);
    }

    [Fact]
    public async Task Pushes_are_kept_in_the_database_across_a_restart_and_bounded_in_number()
    {
        string db = Path.Combine(Path.GetTempPath(), "mediation-tests-" + Guid.NewGuid().ToString("N"), "push.db");
        try
        {
            // With room for two pushed apps, jetski and second fill it and third is refused with
            // 507. Jetski counts although it is also in the starting configuration.
            var (server, _, options) = await TestServers.StartAsync(o => { o.DatabaseFile = db; o.MaxPushedApps = 2; });
            await using (server)
            {
                using var client = new MediationClient(server, options);
                await client.PostForJsonAsync("syncApp", Push);
                await client.PostForJsonAsync("syncApp", Push.Replace("com.wakeline.jetski", "com.wakeline.second"));
                using HttpResponseMessage third = await client.PostAsync("syncApp", Push.Replace("com.wakeline.jetski", "com.wakeline.third"));
                Assert.Equal(HttpStatusCode.InsufficientStorage, third.StatusCode);
                // A new push of an app already stored takes no further room.
                await client.PostForJsonAsync("syncApp", Push.Replace("Wakeline Pushed", "Wakeline Again"));
            }

            // The limit is left at its default here, because this start is about reading back what
            // the file holds.
            var (again, _, againOptions) = await TestServers.StartAsync(o => o.DatabaseFile = db);
            await using (again)
            {
                using var client = new MediationClient(again, againOptions);
                Assert.Equal(2, again.PushedAppCount);
                // The stored push wins over the starting configuration after a restart, and the
                // later of the two jetski pushes is the one kept.
                Assert.Equal("Wakeline Again", Text(await client.PostForJsonAsync("syncUserDevice", MediationClient.SyncRequest("d")), "title"));
            }
        }
        finally
        {
            // Both servers have released the database file by now, as their blocks have ended.
            Directory.Delete(Path.GetDirectoryName(db)!, recursive: true);
        }
    }
}

/*
 * Checks how the server starts, stops and logs: the shipped defaults, loopback binding, refusal to
 * start on bad settings, and the request log. Tests start a server through TestServers.StartAsync,
 * whose callback changes the options before the start, so a bad value shows up as an exception
 * from that call. A successful start returns the server and the options that a client needs for
 * signing.
 */
using System.Text.Json.Nodes;
using Wakeline.MediationServer.Hosting;
using Wakeline.MediationServer.Tests.Support;

namespace Wakeline.MediationServer.Tests.Hosting;

public class HostingTests
{
    [Fact]
    public void Shipped_settings_are_the_development_defaults_the_game_uses()
    {
        MediationServerOptions options = MediationServerOptions.LoadDefaults();

        Assert.Equal(5080, options.Port);
        // The second argument makes a failure print the missing path.
        Assert.True(File.Exists(options.AppsFile), options.AppsFile);
        Assert.True(Directory.Exists(options.ContentFolder), options.ContentFolder);
        // The transport tests build their dates and bodies around these three limits, so a change
        // here needs new numbers there.
        Assert.Equal(TimeSpan.FromMinutes(15), options.MaxClockSkew);
        Assert.Equal(1024 * 1024, options.MaxRequestBodyBytes);
        Assert.Equal(4 * 1024 * 1024, options.MaxDecompressedBytes);

        // Read from the file itself: the environment may override the loaded values.
        var file = JsonNode.Parse(File.ReadAllText(Path.Combine(MediationServerOptions.DefaultFolder, MediationServerOptions.SettingsFileName)),
            documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        Assert.Equal("Wk7q2Z", file["MediationServer"]!["SigningKey"]!.GetValue<string>());
        Assert.Equal("wkl", file["MediationServer"]!["KeyId"]!.GetValue<string>());
        // The game key ships in the game; the operator key is never part of the shipped settings.
        Assert.Equal("", file["MediationServer"]!["OperatorKey"]!.GetValue<string>());
        Assert.Equal(System.Net.IPAddress.Loopback, options.BindAddress);
    }

    [Fact]
    public async Task Server_binds_loopback_on_a_free_port_and_stops_on_dispose()
    {
        var (server, _, _) = await TestServers.StartAsync();
        string origin = server.Origin;
        Assert.StartsWith("http://127.0.0.1:", origin);
        // Port 0 is the usual request for any free port, so the property must give the one
        // actually bound.
        Assert.NotEqual(0, server.Port);
        Assert.Equal(origin + "/admin", server.BaseUrl);

        using var http = new HttpClient();
        Assert.Equal("ok", await http.GetStringAsync(origin + "/health"));
        await server.DisposeAsync();
        // The same call succeeded a moment ago with the same client, so the failure comes from the
        // disposal.
        await Assert.ThrowsAsync<HttpRequestException>(() => http.GetStringAsync(origin + "/health"));
    }

    /// <summary>
    /// Each file breaks one rule, and the second value is the part of the message that identifies
    /// it: a zero sequence id, a zero in a list, a repeated package, a bad bids key, and truncated
    /// JSON.
    /// </summary>
    [Theory]
    [InlineData("{ \"apps\": [ { \"package\": \"a\", \"sequences\": [ { \"seqTitleID\": 0 } ] } ] }", "seqTitleID 0")]
    [InlineData("{ \"apps\": [ { \"package\": \"a\", \"sequences\": [ { \"seqTitleID\": 1, \"rewardedVideo\": [ 0 ] } ] } ] }", "rewardedVideo holds 0")]
    [InlineData("{ \"apps\": [ { \"package\": \"a\" }, { \"package\": \"a\" } ] }", "more than once")]
    [InlineData("{ \"apps\": [ { \"package\": \"a\", \"bids\": { \"x\": 1 } } ] }", "bids key")]
    [InlineData("{ \"apps\": [ ", "not valid")]
    public async Task A_bad_apps_file_stops_the_start_with_a_message_naming_the_fault(string json, string expected)
    {
        string apps = TestServers.WriteAppsFile(json);
        var e = await Assert.ThrowsAsync<InvalidDataException>(() => TestServers.StartAsync(o => o.AppsFile = apps));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public async Task Start_without_a_signing_key_fails()
    {
        await Assert.ThrowsAsync<InvalidOperationException>(() => TestServers.StartAsync(o => o.SigningKey = ""));
    }

    [Fact]
    public async Task Request_log_has_one_json_line_per_accepted_request_without_session_tokens()
    {
        string log = Path.Combine(Path.GetTempPath(), "mediation-tests-" + Guid.NewGuid().ToString("N") + ".jsonl");
        try
        {
            var (server, _, options) = await TestServers.StartAsync(o => o.RequestLogFile = log);
            await using (server)
            {
                using var client = new MediationClient(server, options);
                // The token is sent back in the next request, so it would reach the log if
                // requests were written unchanged.
                string token = JsonAssert.Text(await client.PostForJsonAsync("syncUserDevice", MediationClient.SyncRequest("device-a")), "sessionToken");
                await client.PostForJsonAsync("saveNetworkStats", MediationClient.SyncRequest("device-a", token));
                // From here the client signs with a wrong key, so the next upload is refused and
                // must leave no log line.
                client.Key = "wrong";
                using HttpResponseMessage refused = await client.PostAsync("saveNetworkStats", MediationClient.SyncRequest("device-a", token));
                using var http = new HttpClient();
                await http.GetStringAsync(server.CrossPromoStatsUrl + "?package_id=com.a&click=1&impression=0");

                string[] lines = File.ReadAllLines(log);
                // Four requests were sent: two signed posts and the cross promo GET are logged,
                // the refused one is not.
                Assert.Equal(3, lines.Length);
                Assert.DoesNotContain(token, File.ReadAllText(log));
                // Lines follow request order, so index 1 is the upload and index 2 the GET.
                JsonNode second = JsonNode.Parse(lines[1])!;
                Assert.Equal("saveNetworkStats", second["endpoint"]!.GetValue<string>());
                Assert.Equal(200, second["status"]!.GetValue<int>());
                Assert.Equal("device-a", second["request"]!["uniqueDeviceID"]!.GetValue<string>());
                Assert.Equal("set_ads_stats", JsonNode.Parse(lines[2])!["endpoint"]!.GetValue<string>());
            }
        }
        finally
        {
            // Does nothing when the server failed before creating the file.
            File.Delete(log);
        }
    }
}

/*
 * Uploads statistics through the client and reads the stored totals back from the server object.
 * Entries with equal network, place and flags add up in one record, whichever of the two endpoints
 * carried them. The tests compare whole result lists, so they depend on starting with no stored
 * statistics.
 */
using Wakeline.MediationServer.Hosting;
using Wakeline.MediationServer.Storage;
using Wakeline.MediationServer.Tests.Support;
using static Wakeline.MediationServer.Tests.Support.MediationClient;

namespace Wakeline.MediationServer.Tests.Endpoints;

public class StatisticsTests : FreshServerTests
{
    [Fact]
    public async Task Uploads_are_stored_per_network_place_and_flags_and_acknowledged()
    {
        // Three entries share network 0 and place 1 here, but the one without sceneSession: 0 gets
        // the default flag 1 and so a record of its own.
        string first = $"[ {StatsEntry(0, 1, 3, 1, 0, sceneSession: 0)}, {StatsEntry(0, 1, 2, 2, 1)}, {StatsEntry(33, 4, 1, 1, 1, failOver: 1)} ]";
        string second = $"[ {StatsEntry(0, 1, 2, 0, 0, sceneSession: 0)}, {StatsEntry(-1, -1, 1, 0, 0)} ]";

        var ack = await _client.PostForJsonAsync("saveNetworkStats", SyncRequest("device-a", stats: first));
        Assert.Equal("completed", JsonAssert.Text(ack, "message"));
        // The start-up synchronisation carries pending statistics too.
        await _client.PostForJsonAsync("syncUserDevice", SyncRequest("device-a", stats: second));

        // Network 0, place 1, flag 0 got 3 requests from the first upload and 2 from the second,
        // hence 5. The comparison is ordered: records come by network, then place, then flag, with
        // -1 first.
        Assert.Equal(
        [
            new EventStatRecord(Package, -1, -1, 1, 0, 1, 0, 0),
            new EventStatRecord(Package, 0, 1, 0, 0, 5, 1, 0),
            new EventStatRecord(Package, 0, 1, 1, 0, 2, 2, 1),
            new EventStatRecord(Package, 33, 4, 1, 1, 1, 1, 1),
        ], await _server.GetEventStatsAsync(Package));
    }

    [Fact]
    public async Task Unreadable_entries_are_left_out_and_negative_counts_count_nothing()
    {
        // Five entries are unreadable: network 1, place 0, flag 2, the code "x" and a bare string.
        // The sixth is readable; its -2 and -1 count as 0 and its 4 is kept.
        string stats = "[ "
            + string.Join(", ",
                StatsEntry(1, 1, 1, 0, 0),                      // 1 is no network code
                StatsEntry(0, 0, 1, 0, 0),                      // there is no place 0
                StatsEntry(0, 1, 1, 0, 0, sceneSession: 2),
                "{\"adID\":\"x\", \"sceneID\":\"1\", \"request\":\"1\"}",
                "\"not an object\"",
                StatsEntry(5, 6, -2, 4, -1))
            + " ]";

        var ack = await _client.PostForJsonAsync("saveNetworkStats", SyncRequest("device-a", stats: stats));

        Assert.Equal("completed", JsonAssert.Text(ack, "message"));
        Assert.Equal([new EventStatRecord(Package, 5, 6, 1, 0, 0, 4, 0)], await _server.GetEventStatsAsync(Package));
        // One bad entry does not fail the upload, so the log line is where the loss shows.
        Assert.Contains(_log.Lines, l => l.Contains("left out 5 unreadable statistics entries", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Statistics_of_an_unknown_package_are_not_acknowledged()
    {
        using HttpResponseMessage response = await _client.PostAsync("saveNetworkStats",
            SyncRequest("device-a", stats: $"[ {StatsEntry(0, 1, 1, 0, 0)} ]", package: "com.example.other"));

        // The error status keeps the client from taking the counts as delivered.
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Empty(await _server.GetEventStatsAsync("com.example.other"));
    }

    [Fact]
    public async Task Upload_without_statistics_is_acknowledged_and_stores_nothing()
    {
        var ack = await _client.PostForJsonAsync("saveNetworkStats", SyncRequest("device-a"));
        Assert.Equal("completed", JsonAssert.Text(ack, "message"));
        Assert.Empty(await _server.GetEventStatsAsync(Package));
    }

    [Fact]
    public async Task Statistics_survive_a_restart_with_a_database_file()
    {
        // The test does not create this folder, so starting the server has to. The GUID keeps
        // parallel runs apart.
        string db = Path.Combine(Path.GetTempPath(), "mediation-tests-" + Guid.NewGuid().ToString("N"), "stats.db");
        try
        {
            var (server, _, options) = await TestServers.StartAsync(o => o.DatabaseFile = db);
            // The first server must be fully stopped before the second opens the same file; the 3
            // requests can then come from the file alone.
            await using (server)
            {
                using var client = new MediationClient(server, options);
                await client.PostForJsonAsync("saveNetworkStats", SyncRequest("d", stats: $"[ {StatsEntry(0, 1, 3, 0, 0)} ]"));
            }

            var (again, _, _) = await TestServers.StartAsync(o => o.DatabaseFile = db);
            await using (again)
                Assert.Equal(3, Assert.Single(await again.GetEventStatsAsync(Package)).Requests);
        }
        finally
        {
            // Runs after both servers are disposed, since an open database file would block the
            // deletion on Windows.
            Directory.Delete(Path.GetDirectoryName(db)!, recursive: true);
        }
    }
}

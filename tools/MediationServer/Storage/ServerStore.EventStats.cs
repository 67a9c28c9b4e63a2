using System.Data.Common;

namespace Wakeline.MediationServer.Storage;

internal abstract partial class ServerStore
{
    /// <summary>
    /// Adds a batch to the totals with one prepared statement. The reader has merged repeated
    /// keys and sorted the batch, so concurrent PostgreSQL transactions lock rows in one order.
    /// </summary>
    private static async Task AddEventStatsAsync(DbConnection connection, DbTransaction transaction, string package, IReadOnlyList<EventStatEntry> entries)
    {
        if (entries.Count == 0)
            return;
        await using DbCommand add = Command(connection, transaction, """
            INSERT INTO event_stats (package, network, place, scene_session, failover, requests, impressions, clicks)
            VALUES (@package, @network, @place, @ss, @fo, @req, @imp, @clk)
            ON CONFLICT (package, network, place, scene_session, failover) DO UPDATE SET
                requests = event_stats.requests + excluded.requests,
                impressions = event_stats.impressions + excluded.impressions,
                clicks = event_stats.clicks + excluded.clicks;
            """, ("@package", package));
        DbParameter network = AddParameter(add, "@network", 0);
        DbParameter place = AddParameter(add, "@place", 0);
        DbParameter sceneSession = AddParameter(add, "@ss", 0);
        DbParameter failOver = AddParameter(add, "@fo", 0);
        DbParameter requests = AddParameter(add, "@req", 0L);
        DbParameter impressions = AddParameter(add, "@imp", 0L);
        DbParameter clicks = AddParameter(add, "@clk", 0L);
        await add.PrepareAsync();
        foreach (EventStatEntry e in entries)
        {
            network.Value = e.Network;
            place.Value = e.Place;
            sceneSession.Value = e.SceneSession;
            failOver.Value = e.FailOver;
            requests.Value = e.Requests;
            impressions.Value = e.Impressions;
            clicks.Value = e.Clicks;
            await add.ExecuteNonQueryAsync();
        }
    }

    public Task<IReadOnlyList<EventStatRecord>> GetEventStatsAsync(string package) => ReadAsync(async connection =>
    {
        await using DbCommand query = Command(connection, null, """
            SELECT network, place, scene_session, failover, requests, impressions, clicks FROM event_stats
            WHERE package = @package ORDER BY network, place, scene_session, failover;
            """, ("@package", package));
        await using DbDataReader reader = await query.ExecuteReaderAsync();
        var rows = new List<EventStatRecord>();
        while (await reader.ReadAsync())
        {
            rows.Add(new EventStatRecord(package, reader.GetInt32(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3),
                reader.GetInt64(4), reader.GetInt64(5), reader.GetInt64(6)));
        }
        return (IReadOnlyList<EventStatRecord>)rows;
    });
}

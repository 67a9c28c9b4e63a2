using Microsoft.Data.Sqlite;

namespace Wakeline.MediationServer.Storage;

internal sealed partial class ServerStore
{
    /// <summary>Adds a batch to the totals in one transaction: either every row counts or none does.</summary>
    public Task<int> AddEventStatsAsync(string package, IReadOnlyList<EventStatEntry> entries) => SerialisedAsync(async connection =>
    {
        await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync();
        foreach (EventStatEntry e in entries)
        {
            await using SqliteCommand add = Command(connection, """
                INSERT INTO event_stats (package, network, place, scene_session, failover, requests, impressions, clicks)
                VALUES ($package, $network, $place, $ss, $fo, $req, $imp, $clk)
                ON CONFLICT (package, network, place, scene_session, failover) DO UPDATE SET
                    requests = requests + excluded.requests,
                    impressions = impressions + excluded.impressions,
                    clicks = clicks + excluded.clicks;
                """,
                ("$package", package), ("$network", e.Network), ("$place", e.Place), ("$ss", e.SceneSession),
                ("$fo", e.FailOver), ("$req", e.Requests), ("$imp", e.Impressions), ("$clk", e.Clicks));
            add.Transaction = transaction;
            await add.ExecuteNonQueryAsync();
        }
        await transaction.CommitAsync();
        return entries.Count;
    });

    public Task<IReadOnlyList<EventStatRecord>> GetEventStatsAsync(string package) => SerialisedAsync(async connection =>
    {
        await using SqliteCommand query = Command(connection, """
            SELECT network, place, scene_session, failover, requests, impressions, clicks FROM event_stats
            WHERE package = $package ORDER BY network, place, scene_session, failover;
            """, ("$package", package));
        await using SqliteDataReader reader = await query.ExecuteReaderAsync();
        var rows = new List<EventStatRecord>();
        while (await reader.ReadAsync())
        {
            rows.Add(new EventStatRecord(package, reader.GetInt32(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3),
                reader.GetInt64(4), reader.GetInt64(5), reader.GetInt64(6)));
        }
        return (IReadOnlyList<EventStatRecord>)rows;
    });
}

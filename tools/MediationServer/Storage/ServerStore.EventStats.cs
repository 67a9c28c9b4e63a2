using System.Data.Common;

namespace Wakeline.MediationServer.Storage;

internal abstract partial class ServerStore
{
    private const string AddEventStatSql = """
        INSERT INTO event_stats (package, network, place, scene_session, failover, requests, impressions, clicks)
        VALUES (@package, @network, @place, @ss, @fo, @req, @imp, @clk)
        ON CONFLICT (package, network, place, scene_session, failover) DO UPDATE SET
            requests = event_stats.requests + excluded.requests,
            impressions = event_stats.impressions + excluded.impressions,
            clicks = event_stats.clicks + excluded.clicks;
        """;

    /// <summary>
    /// Adds an upload's rows to the totals within the unit of work. The reader has merged repeated
    /// keys and sorted the rows, so concurrent PostgreSQL transactions lock rows in one order.
    /// </summary>
    protected virtual Task AddEventStatsAsync(StoreSession session, string package, IReadOnlyList<EventStatEntry> entries) =>
        WriteEventStatsAsync(session, package, entries);

    /// <summary>One prepared upsert, re-bound per row.</summary>
    protected static async Task WriteEventStatsAsync(StoreSession session, string package, IEnumerable<EventStatEntry> entries)
    {
        foreach (EventStatEntry e in entries)
        {
            DbCommand add = session.Command(AddEventStatSql,
                ("@package", package), ("@network", e.Network), ("@place", e.Place), ("@ss", e.SceneSession), ("@fo", e.FailOver),
                ("@req", e.Requests), ("@imp", e.Impressions), ("@clk", e.Clicks));
            await add.ExecuteNonQueryAsync();
        }
    }

    /// <summary>The app's totals: network, place, both flags, then the three counts, in that order.</summary>
    protected virtual string EventStatsQuery => """
        SELECT network, place, scene_session, failover, requests, impressions, clicks FROM event_stats
        WHERE package = @package ORDER BY network, place, scene_session, failover;
        """;

    public Task<IReadOnlyList<EventStatRecord>> GetEventStatsAsync(string package) => ReadAsync(async session =>
    {
        DbCommand query = session.Command(EventStatsQuery, ("@package", package));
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

using Microsoft.Data.Sqlite;

namespace Wakeline.MediationServer.Storage;

internal sealed partial class ServerStore
{
    public Task<bool> AddCrossPromoStatAsync(string package, int clicks, int impressions) => SerialisedAsync(async connection =>
    {
        await using SqliteCommand add = Command(connection, """
            INSERT INTO cross_promo_stats (package, clicks, impressions) VALUES ($package, $clicks, $impressions)
            ON CONFLICT (package) DO UPDATE SET
                clicks = clicks + excluded.clicks,
                impressions = impressions + excluded.impressions;
            """, ("$package", package), ("$clicks", clicks), ("$impressions", impressions));
        await add.ExecuteNonQueryAsync();
        return true;
    });

    public Task<CrossPromoStatRecord?> GetCrossPromoStatAsync(string package) => SerialisedAsync(async connection =>
    {
        await using SqliteCommand query = Command(connection,
            "SELECT clicks, impressions FROM cross_promo_stats WHERE package = $package;", ("$package", package));
        await using SqliteDataReader reader = await query.ExecuteReaderAsync();
        return await reader.ReadAsync() ? new CrossPromoStatRecord(package, reader.GetInt64(0), reader.GetInt64(1)) : null;
    });
}

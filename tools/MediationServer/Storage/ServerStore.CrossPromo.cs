/*
 * Keeps running click and impression totals per promoted package, added to by an upsert inside a
 * transaction and read back through ReadAsync.
 */
using System.Data.Common;

namespace Wakeline.MediationServer.Storage;

internal abstract partial class ServerStore
{
    public Task<bool> AddCrossPromoStatAsync(string package, int clicks, int impressions) => InTransactionAsync(async session =>
    {
        // The first call for a package inserts its counts and later ones add to them: with 10
        // clicks stored, passing 3 gives 13. The same call made twice counts twice.
        DbCommand add = session.Command("""
            INSERT INTO cross_promo_stats (package, clicks, impressions) VALUES (@package, @clicks, @impressions)
            ON CONFLICT (package) DO UPDATE SET
                clicks = cross_promo_stats.clicks + excluded.clicks,
                impressions = cross_promo_stats.impressions + excluded.impressions;
            """, ("@package", package), ("@clicks", (long)clicks), ("@impressions", (long)impressions));
        await add.ExecuteNonQueryAsync();
        return true;
    });

    public Task<CrossPromoStatRecord?> GetCrossPromoStatAsync(string package) => ReadAsync(async session =>
    {
        DbCommand query = session.Command("SELECT clicks, impressions FROM cross_promo_stats WHERE package = @package;", ("@package", package));
        await using DbDataReader reader = await query.ExecuteReaderAsync();
        // No row gives null, which callers can tell from a stored row of zeros.
        return await reader.ReadAsync() ? new CrossPromoStatRecord(package, reader.GetInt64(0), reader.GetInt64(1)) : null;
    });
}

/*
 * Stores the configuration pushed for an app and reads it back, for one app or for all of them. A
 * push is one unit of work that first claims the request's digest, then reads the current
 * revision, checks the app limit for a newcomer and finally upserts the row. Stored revisions
 * start at 1, which leaves 0 free to mean that nothing is stored.
 */
using System.Data.Common;

namespace Wakeline.MediationServer.Storage;

// Pushed configurations: one row per app, the latest push, so their number is bounded by the
// number of apps, which the caller bounds in turn.
internal abstract partial class ServerStore
{
    public Task<(PushOutcome Outcome, long Revision)> SavePushAsync(string package, string configJson, RequestDigest? digest, int maxPushedApps) =>
        InTransactionAsync(async session =>
        {
            // Comes first so that a replay leaves the stored push and its revision alone. A null
            // digest passes as new.
            if (!await RememberAsync(session, digest))
                return (PushOutcome.Duplicate, 0L);

            long revision;
            DbCommand current = session.Command("SELECT revision FROM pushed_apps WHERE package = @package;", ("@package", package));
            revision = await current.ExecuteScalarAsync() is { } r and not DBNull ? Convert.ToInt64(r, System.Globalization.CultureInfo.InvariantCulture) : 0;

            // Only a package without a row is held to the limit: with maxPushedApps at 3 and 3
            // rows stored, a fourth package gets TooManyApps, while a stored one can still replace
            // its configuration.
            if (revision == 0)
            {
                DbCommand count = session.Command("SELECT COUNT(*) FROM pushed_apps;");
                if (Convert.ToInt64(await count.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture) >= maxPushedApps)
                    return (PushOutcome.TooManyApps, 0L);
            }

            // The increment happens in the statement itself: a row at revision 4 goes to 5, and
            // its previous JSON is overwritten.
            DbCommand save = session.Command("""
                INSERT INTO pushed_apps (package, revision, config_json, pushed_utc) VALUES (@package, 1, @json, @now)
                ON CONFLICT (package) DO UPDATE SET
                    revision = pushed_apps.revision + 1, config_json = excluded.config_json, pushed_utc = excluded.pushed_utc;
                """, ("@package", package), ("@json", configJson), ("@now", UtcNow()));
            await save.ExecuteNonQueryAsync();
            return (PushOutcome.Stored, revision + 1);
        });

    /// <summary>The revision of the app's stored push; 0 when none was stored.</summary>
    public Task<long> GetPushRevisionAsync(string package) => ReadAsync(async session =>
    {
        DbCommand query = session.Command("SELECT revision FROM pushed_apps WHERE package = @package;", ("@package", package));
        return await query.ExecuteScalarAsync() is { } r and not DBNull ? Convert.ToInt64(r, System.Globalization.CultureInfo.InvariantCulture) : 0L;
    });

    public Task<PushedApp?> GetPushedAppAsync(string package) => ReadAsync(async session =>
    {
        DbCommand query = session.Command("SELECT revision, config_json FROM pushed_apps WHERE package = @package;", ("@package", package));
        await using DbDataReader reader = await query.ExecuteReaderAsync();
        // Null when the app has no stored push.
        return await reader.ReadAsync() ? new PushedApp(package, reader.GetInt64(0), reader.GetString(1)) : null;
    });

    public Task<IReadOnlyList<PushedApp>> GetPushedAppsAsync() => ReadAsync(async session =>
    {
        DbCommand query = session.Command("SELECT package, revision, config_json FROM pushed_apps ORDER BY package;");
        await using DbDataReader reader = await query.ExecuteReaderAsync();
        var apps = new List<PushedApp>();
        while (await reader.ReadAsync())
            apps.Add(new PushedApp(reader.GetString(0), reader.GetInt64(1), reader.GetString(2)));
        // With no pushes stored this is an empty list, not null.
        return (IReadOnlyList<PushedApp>)apps;
    });
}

using System.Data.Common;

namespace Wakeline.MediationServer.Storage;

// The schema version lives in the database itself; a start brings an older database up to date
// in one transaction and refuses a newer one, which a newer server wrote.
internal abstract partial class ServerStore
{
    private async Task MigrateAsync()
    {
        using IDisposable? gate = await EnterAsync();
        await using var session = new StoreSession(await OpenConnectionAsync(), prepare: false);
        session.Transaction = await session.Connection.BeginTransactionAsync();
        await LockForMigrationAsync(session);

        DbCommand create = session.Command("""
            CREATE TABLE IF NOT EXISTS schema_version (
                version INTEGER PRIMARY KEY,
                description TEXT NOT NULL,
                applied_utc TEXT NOT NULL);
            """);
        await create.ExecuteNonQueryAsync();

        DbCommand read = session.Command("SELECT MAX(version) FROM schema_version;");
        int current = await read.ExecuteScalarAsync() is { } v and not DBNull ? Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture) : 0;

        if (current > SchemaVersion)
            throw new StoreUnavailableException(
                $"the {Kind} database {Location} has schema version {current}, newer than this server's {SchemaVersion}");

        foreach (StoreMigration migration in Migrations.Where(m => m.Version > current))
        {
            await session.Command(migration.Sql).ExecuteNonQueryAsync();
            DbCommand record = session.Command(
                "INSERT INTO schema_version (version, description, applied_utc) VALUES (@version, @description, @now);",
                ("@version", migration.Version), ("@description", migration.Description), ("@now", UtcNow()));
            await record.ExecuteNonQueryAsync();
        }
        await session.Transaction.CommitAsync();
    }

    /// <summary>The version recorded in the database (for tests and the readiness answer).</summary>
    public Task<int> ReadSchemaVersionAsync() => ReadAsync(async session =>
    {
        DbCommand read = session.Command("SELECT MAX(version) FROM schema_version;");
        return Convert.ToInt32(await read.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    });
}

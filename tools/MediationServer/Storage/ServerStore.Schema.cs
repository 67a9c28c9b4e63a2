using System.Data.Common;

namespace Wakeline.MediationServer.Storage;

// The schema version lives in the database itself; a start brings an older database up to date
// in one transaction and refuses a newer one, which a newer server wrote.
internal abstract partial class ServerStore
{
    private async Task MigrateAsync()
    {
        using IDisposable? gate = await EnterAsync();
        await using DbConnection connection = await OpenConnectionAsync();
        await using DbTransaction transaction = await connection.BeginTransactionAsync();
        await LockForMigrationAsync(connection, transaction);

        await using (DbCommand create = Command(connection, transaction, """
            CREATE TABLE IF NOT EXISTS schema_version (
                version INTEGER PRIMARY KEY,
                description TEXT NOT NULL,
                applied_utc TEXT NOT NULL);
            """))
            await create.ExecuteNonQueryAsync();

        int current;
        await using (DbCommand read = Command(connection, transaction, "SELECT MAX(version) FROM schema_version;"))
            current = await read.ExecuteScalarAsync() is { } v and not DBNull ? Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture) : 0;

        if (current > SchemaVersion)
            throw new StoreUnavailableException(
                $"the {Kind} database {Location} has schema version {current}, newer than this server's {SchemaVersion}");

        foreach (StoreMigration migration in Migrations.Where(m => m.Version > current))
        {
            await using (DbCommand apply = Command(connection, transaction, migration.Sql))
                await apply.ExecuteNonQueryAsync();
            await using DbCommand record = Command(connection, transaction,
                "INSERT INTO schema_version (version, description, applied_utc) VALUES (@version, @description, @now);",
                ("@version", migration.Version), ("@description", migration.Description), ("@now", UtcNow()));
            await record.ExecuteNonQueryAsync();
        }
        await transaction.CommitAsync();
    }

    /// <summary>The version recorded in the database (for tests and the readiness answer).</summary>
    public Task<int> ReadSchemaVersionAsync() => ReadAsync(async connection =>
    {
        await using DbCommand read = Command(connection, null, "SELECT MAX(version) FROM schema_version;");
        return Convert.ToInt32(await read.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    });
}

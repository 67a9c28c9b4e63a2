using Microsoft.Data.Sqlite;

namespace Wakeline.MediationServer.Storage;

/// <summary>
/// The server's SQLite database: devices, session tokens, ad event statistics and cross-promotion
/// counts. Every statement is parameterised. Access is serialised: the load is a developer's
/// game and a few tests, and one writer at a time keeps an in-memory database free of locking errors.
/// </summary>
internal sealed partial class ServerStore : IAsyncDisposable
{
    private readonly string _connectionString;
    private readonly SqliteConnection? _memoryKeeper;
    private readonly SemaphoreSlim _gate = new(1, 1);

    private ServerStore(string connectionString, SqliteConnection? memoryKeeper)
    {
        _connectionString = connectionString;
        _memoryKeeper = memoryKeeper;
    }

    /// <summary>Opens (and creates) the database file, or a private in-memory database when <paramref name="path"/> is null.</summary>
    public static async Task<ServerStore> OpenAsync(string? path)
    {
        SqliteConnection? keeper = null;
        string connectionString;
        if (path is null)
        {
            connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = "mediation-" + Guid.NewGuid().ToString("N"),
                Mode = SqliteOpenMode.Memory,
                Cache = SqliteCacheMode.Shared,
            }.ToString();
            // A shared in-memory database lives only while a connection to it is open.
            keeper = new SqliteConnection(connectionString);
            await keeper.OpenAsync();
        }
        else
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            connectionString = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate }.ToString();
        }

        var store = new ServerStore(connectionString, keeper);
        await store.CreateSchemaAsync(path is not null);
        return store;
    }

    private async Task CreateSchemaAsync(bool useWal)
    {
        await using SqliteConnection connection = await OpenConnectionAsync();
        await using SqliteCommand command = connection.CreateCommand();
        command.CommandText = (useWal ? "PRAGMA journal_mode=WAL;" : "") + """
            CREATE TABLE IF NOT EXISTS devices (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                package TEXT NOT NULL,
                unique_device_id TEXT NOT NULL,
                first_seen_utc TEXT NOT NULL,
                last_seen_utc TEXT NOT NULL,
                UNIQUE (package, unique_device_id));
            CREATE TABLE IF NOT EXISTS sessions (
                device_id INTEGER PRIMARY KEY REFERENCES devices (id),
                token_hash TEXT NOT NULL,
                issued_utc TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS event_stats (
                package TEXT NOT NULL,
                network INTEGER NOT NULL,
                place INTEGER NOT NULL,
                scene_session INTEGER NOT NULL,
                failover INTEGER NOT NULL,
                requests INTEGER NOT NULL,
                impressions INTEGER NOT NULL,
                clicks INTEGER NOT NULL,
                PRIMARY KEY (package, network, place, scene_session, failover));
            CREATE TABLE IF NOT EXISTS cross_promo_stats (
                package TEXT PRIMARY KEY,
                clicks INTEGER NOT NULL,
                impressions INTEGER NOT NULL);
            """;
        await command.ExecuteNonQueryAsync();
    }

    private async Task<SqliteConnection> OpenConnectionAsync()
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync();
        return connection;
    }

    private async Task<T> SerialisedAsync<T>(Func<SqliteConnection, Task<T>> work)
    {
        await _gate.WaitAsync();
        try
        {
            await using SqliteConnection connection = await OpenConnectionAsync();
            return await work(connection);
        }
        finally
        {
            _gate.Release();
        }
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        foreach ((string name, object? value) in parameters)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    private static string UtcNow() => DateTimeOffset.UtcNow.ToString("O");

    public async ValueTask DisposeAsync()
    {
        if (_memoryKeeper is not null)
            await _memoryKeeper.DisposeAsync();
        // Pooled connections would keep the file open after the server stops.
        SqliteConnection.ClearAllPools();
        _gate.Dispose();
    }
}

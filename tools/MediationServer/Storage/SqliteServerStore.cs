using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Wakeline.MediationServer.Storage;

/// <summary>
/// SQLite, for one server instance: a file in WAL mode, or a private in-memory database. Units of
/// work are serialised in-process (SQLite has one writer at a time, and a shared in-memory
/// database reports locks instead of waiting); each is short, since it is one transaction of
/// prepared statements.
/// </summary>
internal sealed class SqliteServerStore : ServerStore
{
    private readonly string _connectionString;
    private readonly string? _path;
    private readonly SemaphoreSlim _gate = new(1, 1);
    private SqliteConnection? _memoryKeeper;

    private SqliteServerStore(string connectionString, string? path)
    {
        _connectionString = connectionString;
        _path = path;
    }

    public override string Kind => "SQLite";

    public override string Location => _path ?? "(in memory)";

    /// <summary>A file database, or a private in-memory one when <paramref name="path"/> is null.</summary>
    public static SqliteServerStore Create(string? path)
    {
        if (path is null)
        {
            string memory = new SqliteConnectionStringBuilder
            {
                DataSource = "mediation-" + Guid.NewGuid().ToString("N"),
                Mode = SqliteOpenMode.Memory,
                Cache = SqliteCacheMode.Shared,
            }.ToString();
            return new SqliteServerStore(memory, null);
        }
        string full = Path.GetFullPath(path);
        return new SqliteServerStore(new SqliteConnectionStringBuilder { DataSource = full, Mode = SqliteOpenMode.ReadWriteCreate }.ToString(), full);
    }

    protected override async Task PrepareAsync()
    {
        if (_path is null)
        {
            // A shared in-memory database lives only while a connection to it is open.
            _memoryKeeper = new SqliteConnection(_connectionString);
            await _memoryKeeper.OpenAsync();
            return;
        }
        string? folder = Path.GetDirectoryName(_path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        await using var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync();
        await using SqliteCommand wal = connection.CreateCommand();
        // WAL: readers do not wait for the writer; with the default full synchronisation a
        // committed upload is on disk before it is acknowledged.
        wal.CommandText = "PRAGMA journal_mode=WAL;";
        await wal.ExecuteNonQueryAsync();
    }

    protected override async Task<DbConnection> OpenConnectionAsync()
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync();
        return connection;
    }

    protected override async ValueTask<IDisposable?> EnterAsync()
    {
        await _gate.WaitAsync();
        return new Release(_gate);
    }

    protected override IReadOnlyList<StoreMigration> Migrations { get; } =
    [
        // IF NOT EXISTS: databases written before the schema had a version already hold these tables.
        new(1, "devices, sessions, event statistics, cross-promotion counts", """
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
            """),
        new(2, "pushed configurations, digests of recent requests", """
            CREATE TABLE pushed_apps (
                package TEXT PRIMARY KEY,
                revision INTEGER NOT NULL,
                config_json TEXT NOT NULL,
                pushed_utc TEXT NOT NULL);
            CREATE TABLE seen_requests (
                digest BLOB PRIMARY KEY,
                expires_unix INTEGER NOT NULL);
            CREATE INDEX seen_requests_expiry ON seen_requests (expires_unix);
            """),
    ];

    public override async ValueTask DisposeAsync()
    {
        if (_memoryKeeper is not null)
            await _memoryKeeper.DisposeAsync();
        // Pooled connections would keep the file open after the server stops.
        using var pooled = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(pooled);
        _gate.Dispose();
    }

    private sealed class Release(SemaphoreSlim gate) : IDisposable
    {
        public void Dispose() => gate.Release();
    }
}

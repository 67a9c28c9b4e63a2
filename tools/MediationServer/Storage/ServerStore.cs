using System.Data.Common;

namespace Wakeline.MediationServer.Storage;

/// <summary>
/// The server's database: devices, session tokens, ad event statistics, cross-promotion counts,
/// pushed configurations and the digests of recent requests. Two stores share this code: SQLite
/// (one server instance; <see cref="SqliteServerStore"/>) and PostgreSQL (several instances on one
/// database; <see cref="PostgresServerStore"/>). Every statement is parameterised; everything one
/// request changes is written in one transaction, so a request is either stored whole or not at all,
/// and it is acknowledged only after the commit.
/// </summary>
internal abstract partial class ServerStore : IAsyncDisposable
{
    /// <summary>"SQLite" or "PostgreSQL", for log lines and the readiness answer.</summary>
    public abstract string Kind { get; }

    /// <summary>Where the data lives, without any credential: a file path or host and database.</summary>
    public abstract string Location { get; }

    /// <summary>The schema versions in order; each is applied once, in its own transaction.</summary>
    protected abstract IReadOnlyList<StoreMigration> Migrations { get; }

    /// <summary>The newest schema version this server writes.</summary>
    public int SchemaVersion => Migrations[^1].Version;

    /// <summary>Opens the store named by the settings: a PostgreSQL connection string wins over the SQLite file.</summary>
    public static async Task<ServerStore> OpenAsync(string? postgresConnectionString, string? sqliteFile, bool sqliteFlushEachCommit = false,
        SqliteLogLimits? sqliteLog = null)
    {
        ServerStore store = string.IsNullOrWhiteSpace(postgresConnectionString)
            ? SqliteServerStore.Create(sqliteFile, sqliteFlushEachCommit, sqliteLog)
            : PostgresServerStore.Create(postgresConnectionString);
        try
        {
            await store.PrepareAsync();
            await store.MigrateAsync();
            await store.OnOpenedAsync();
            return store;
        }
        catch (Exception e) when (IsStoreFault(e))
        {
            await store.DisposeAsync();
            throw new StoreUnavailableException($"cannot open the {store.Kind} database {store.Location}: {Describe(e)}", e);
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    /// <summary>Whether an exception comes from the database or the file system under it (not a bug of ours).</summary>
    public static bool IsStoreFault(Exception e) =>
        e is DbException or IOException or UnauthorizedAccessException or TimeoutException or StoreUnavailableException
        || e.InnerException is DbException or IOException or System.Net.Sockets.SocketException;

    /// <summary>One line for a log: the message of the database's own exception, without a stack trace.</summary>
    public static string Describe(Exception e) =>
        e.Message.ReplaceLineEndings(" ").Trim();

    /// <summary>Set-up before the migrations (SQLite: folder and journal mode).</summary>
    protected virtual Task PrepareAsync() => Task.CompletedTask;

    /// <summary>After the migrations: the store is ready for requests.</summary>
    protected virtual Task OnOpenedAsync() => Task.CompletedTask;

    /// <summary>Opens a connection; callers dispose it.</summary>
    protected abstract Task<DbConnection> OpenConnectionAsync();

    /// <summary>Held around every read; SQLite serialises them with its writer, PostgreSQL lets them run side by side.</summary>
    protected abstract ValueTask<IDisposable?> EnterAsync();

    /// <summary>Keeps a second server instance from migrating at the same time (inside the migration transaction).</summary>
    protected virtual Task LockForMigrationAsync(StoreSession session) => Task.CompletedTask;

    /// <summary>
    /// Runs <paramref name="work"/> in one transaction and returns its result once the
    /// transaction is committed; a failure rolls back everything it wrote.
    /// </summary>
    protected virtual async Task<T> InTransactionAsync<T>(Func<StoreSession, Task<T>> work)
    {
        await using var session = new StoreSession(await OpenConnectionAsync(), prepare: true);
        session.Transaction = await session.Connection.BeginTransactionAsync();
        T result = await work(session);
        await session.Transaction.CommitAsync();
        return result;
    }

    /// <summary>Runs read-only <paramref name="work"/> on its own connection.</summary>
    protected async Task<T> ReadAsync<T>(Func<StoreSession, Task<T>> work)
    {
        using IDisposable? gate = await EnterAsync();
        await using var session = new StoreSession(await OpenConnectionAsync(), prepare: false);
        return await work(session);
    }

    /// <summary>Whether the database answers; for the readiness check.</summary>
    public Task PingAsync() => ReadAsync(async session =>
    {
        await session.Command("SELECT 1;").ExecuteScalarAsync();
        return true;
    });

    protected static string UtcNow() => DateTimeOffset.UtcNow.ToString("O");

    public abstract ValueTask DisposeAsync();
}

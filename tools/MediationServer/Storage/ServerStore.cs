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
    public static async Task<ServerStore> OpenAsync(string? postgresConnectionString, string? sqliteFile)
    {
        ServerStore store = string.IsNullOrWhiteSpace(postgresConnectionString)
            ? SqliteServerStore.Create(sqliteFile)
            : PostgresServerStore.Create(postgresConnectionString);
        try
        {
            await store.PrepareAsync();
            await store.MigrateAsync();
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

    /// <summary>Opens a connection; callers dispose it.</summary>
    protected abstract Task<DbConnection> OpenConnectionAsync();

    /// <summary>Held around every unit of work; SQLite serialises them, PostgreSQL lets them run side by side.</summary>
    protected abstract ValueTask<IDisposable?> EnterAsync();

    /// <summary>Keeps a second server instance from migrating at the same time (inside the migration transaction).</summary>
    protected virtual Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction) => Task.CompletedTask;

    /// <summary>Runs <paramref name="work"/> in one transaction and commits it.</summary>
    protected async Task<T> InTransactionAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work)
    {
        using IDisposable? gate = await EnterAsync();
        await using DbConnection connection = await OpenConnectionAsync();
        await using DbTransaction transaction = await connection.BeginTransactionAsync();
        T result = await work(connection, transaction);
        await transaction.CommitAsync();
        return result;
    }

    /// <summary>Runs read-only <paramref name="work"/> on its own connection.</summary>
    protected async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work)
    {
        using IDisposable? gate = await EnterAsync();
        await using DbConnection connection = await OpenConnectionAsync();
        return await work(connection);
    }

    /// <summary>Whether the database answers; for the readiness check.</summary>
    public Task PingAsync() => ReadAsync(async connection =>
    {
        await using DbCommand ping = Command(connection, null, "SELECT 1;");
        await ping.ExecuteScalarAsync();
        return true;
    });

    protected static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        DbCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach ((string name, object? value) in parameters)
            AddParameter(command, name, value);
        return command;
    }

    protected static DbParameter AddParameter(DbCommand command, string name, object? value)
    {
        DbParameter parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value ?? DBNull.Value;
        command.Parameters.Add(parameter);
        return parameter;
    }

    protected static string UtcNow() => DateTimeOffset.UtcNow.ToString("O");

    public abstract ValueTask DisposeAsync();
}

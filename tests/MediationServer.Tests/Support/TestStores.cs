/*
 * Gives a store test a database of its own, so tests do not see each other's data. CreateAsync is
 * the only way to get an instance: it makes a temporary folder for SQLite, or creates a uniquely
 * named database over the admin connection for PostgreSQL. Apply passes the location to the server
 * options, ExecuteAsync reaches the same database with raw SQL, and DisposeAsync removes what
 * CreateAsync made. One of SqliteFile and PostgresConnectionString is set and the other is null,
 * which is how the server and ExecuteAsync tell the stores apart.
 */
using Npgsql;
using Wakeline.MediationServer.Hosting;

namespace Wakeline.MediationServer.Tests.Support;

/// <summary>
/// A fresh database of either store for one test: a SQLite file in a temporary folder, or a new
/// database on the PostgreSQL server that MEDIATION_TEST_POSTGRES names (test.sh starts one).
/// Without that server, PostgreSQL cases are skipped with a line saying why.
/// </summary>
public sealed class TestStore : IAsyncDisposable
{
    public const string Variable = "MEDIATION_TEST_POSTGRES";
    public const string Sqlite = "SQLite";
    public const string Postgres = "PostgreSQL";

    /// <summary>
    /// Set for SQLite only; the next two are set for PostgreSQL only. DisposeAsync decides what to
    /// remove by which of them is not null.
    /// </summary>
    private readonly string? _folder;
    private readonly string? _adminConnection;
    private readonly string? _database;

    private TestStore(string kind, string? folder, string? adminConnection, string? database, string? connectionString)
    {
        Kind = kind;
        _folder = folder;
        _adminConnection = adminConnection;
        _database = database;
        PostgresConnectionString = connectionString;
        SqliteFile = folder is null ? null : Path.Combine(folder, "store.db");
    }

    public static TheoryData<string> Kinds => new() { Sqlite, Postgres };

    public string Kind { get; }

    public string? SqliteFile { get; }

    public string? PostgresConnectionString { get; }

    public static async Task<TestStore> CreateAsync(string kind)
    {
        if (kind == Sqlite)
        {
            string folder = Path.Combine(Path.GetTempPath(), "mediation-store-" + Guid.NewGuid().ToString("N"));
            // Only the folder is made here; store.db does not exist until something opens it.
            Directory.CreateDirectory(folder);
            return new TestStore(kind, folder, null, null, null);
        }

        string? admin = Environment.GetEnvironmentVariable(Variable);
        // Skip.If throws when the variable is unset or empty, so the code below can rely on an
        // admin connection string.
        Skip.If(string.IsNullOrEmpty(admin),
            $"PostgreSQL store test skipped: {Variable} is not set (./test.sh sets it when it can start a PostgreSQL server).");
        // Letters, digits and underscores only, so the name can stand unquoted in CREATE and DROP
        // DATABASE, which take no parameter for it. At 15 + 32 = 47 characters it stays under
        // PostgreSQL's 63-byte limit for identifiers.
        string database = "mediation_test_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {database};", connection);
            await create.ExecuteNonQueryAsync();
        }
        // Keeps the admin string's server and login and changes only the database.
        string connectionString = new NpgsqlConnectionStringBuilder(admin) { Database = database }.ToString();
        return new TestStore(kind, null, admin, database, connectionString);
    }

    public void Apply(MediationServerOptions options)
    {
        options.DatabaseFile = SqliteFile;
        options.PostgresConnectionString = PostgresConnectionString;
    }

    /// <summary>Runs SQL on the test database directly (to set up an old schema, or take the database away).</summary>
    public async Task ExecuteAsync(string sql)
    {
        if (SqliteFile is not null)
        {
            await using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + SqliteFile);
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = sql;
            await command.ExecuteNonQueryAsync();
            return;
        }
        // PostgreSQL refuses to disallow connections to the database a session is in, and
        // terminating that database's backends could end the session running the statement. SQL
        // containing either marker therefore runs on the admin connection.
        await using var pg = new NpgsqlConnection(sql.Contains("ALLOW_CONNECTIONS", StringComparison.Ordinal) || sql.Contains("pg_terminate_backend", StringComparison.Ordinal)
            ? _adminConnection : PostgresConnectionString);
        await pg.OpenAsync();
        // The database name is random, so SQL that needs it writes $DATABASE and gets the real
        // name here.
        await using var pgCommand = new NpgsqlCommand(sql.Replace("$DATABASE", _database, StringComparison.Ordinal), pg);
        await pgCommand.ExecuteNonQueryAsync();
    }

    public async ValueTask DisposeAsync()
    {
        if (_folder is not null && Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
        if (_database is not null)
        {
            // Closes idle pooled connections first; FORCE then ends any still open. The drop runs
            // on the admin connection because a session cannot drop its own database.
            NpgsqlConnection.ClearAllPools();
            await using var connection = new NpgsqlConnection(_adminConnection);
            await connection.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {_database} WITH (FORCE);", connection);
            await drop.ExecuteNonQueryAsync();
        }
    }
}

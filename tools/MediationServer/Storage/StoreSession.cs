using System.Data.Common;

namespace Wakeline.MediationServer.Storage;

/// <summary>
/// One connection (and transaction, while one is open) with its statements. A statement is
/// created and prepared once per session and then only re-bound: the SQLite writer keeps its
/// session, and so its prepared statements, for the life of the server.
/// </summary>
internal sealed class StoreSession : IAsyncDisposable
{
    private readonly Dictionary<string, DbCommand> _statements = new(StringComparer.Ordinal);
    private readonly bool _prepare;

    public StoreSession(DbConnection connection, bool prepare)
    {
        Connection = connection;
        _prepare = prepare;
    }

    public DbConnection Connection { get; }

    public DbTransaction? Transaction { get; set; }

    /// <summary>The statement for <paramref name="sql"/>, bound to the given values; owned by the session (do not dispose).</summary>
    public DbCommand Command(string sql, params (string Name, object? Value)[] parameters)
    {
        if (_statements.TryGetValue(sql, out DbCommand? command))
        {
            command.Transaction = Transaction;
            foreach ((string name, object? value) in parameters)
                command.Parameters[name].Value = value ?? DBNull.Value;
            return command;
        }

        command = Connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = Transaction;
        foreach ((string name, object? value) in parameters)
        {
            DbParameter parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        if (_prepare)
            command.Prepare();
        _statements[sql] = command;
        return command;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (DbCommand command in _statements.Values)
            await command.DisposeAsync();
        _statements.Clear();
        if (Transaction is not null)
            await Transaction.DisposeAsync();
        await Connection.DisposeAsync();
    }
}

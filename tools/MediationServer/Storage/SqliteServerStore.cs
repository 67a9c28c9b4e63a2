using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Wakeline.MediationServer.Storage;

/// <summary>
/// SQLite, for one server instance: a file in WAL mode, or a private in-memory database. SQLite
/// has one writer at a time, so units of work go to one writer task that commits whatever has
/// queued up in one transaction (group commit: one disk flush for many requests) on one
/// connection with its statements prepared once. Statistics rows of the batch are merged first,
/// so a busy game's uploads cost a few upserts per batch. Each caller learns its result only after
/// the commit. Reads wait for the writer (a shared in-memory database reports locks instead of
/// waiting).
/// </summary>
internal sealed class SqliteServerStore : ServerStore
{
    private const int MaxBatch = 256;

    // What the writer may have left to copy when it catches up, at most about this many frames.
    private const long CatchUpFrames = 256;
    private const int MaxPassesBeforeCatchUp = 4;

    // A blocking queue rather than a channel: handing an item to the writer wakes its thread
    // directly, where a channel would queue the wake-up in the (busy) thread pool.
    private readonly BlockingCollection<IBatchItem> _queue = new(new ConcurrentQueue<IBatchItem>());
    private Task? _writer;
    private Task? _checkpointer;
    private readonly CancellationTokenSource _stop = new();
    private bool _catchUpRequested;
    private StoreSession? _writerSession;
    // Set while the writer runs one item: where that item's statistics rows wait for the batch.
    private List<(string Package, IReadOnlyList<EventStatEntry> Entries)>? _itemStats;
    private readonly string _connectionString;
    private readonly string? _path;
    private readonly SemaphoreSlim _gate = new(1, 1);
    private SqliteConnection? _memoryKeeper;

    private readonly bool _flushEachCommit;
    private readonly SqliteLogLimits _log;

    private SqliteServerStore(string connectionString, string? path, bool flushEachCommit, SqliteLogLimits log)
    {
        _log = log;
        _connectionString = connectionString;
        _path = path;
        _flushEachCommit = flushEachCommit;
    }

    public override string Kind => "SQLite";

    public override string Location => _path ?? "(in memory)";

    /// <summary>
    /// A file database, or a private in-memory one when <paramref name="path"/> is null. With
    /// <paramref name="flushEachCommit"/> every commit waits for the disk (survives a power loss);
    /// without, a commit is in the WAL in the system's cache when the request is acknowledged,
    /// which survives the server being killed at any moment, and reaches the disk at the next
    /// checkpoint.
    /// </summary>
    public static SqliteServerStore Create(string? path, bool flushEachCommit = false, SqliteLogLimits? log = null)
    {
        if (path is null)
        {
            string memory = new SqliteConnectionStringBuilder
            {
                DataSource = "mediation-" + Guid.NewGuid().ToString("N"),
                Mode = SqliteOpenMode.Memory,
                Cache = SqliteCacheMode.Shared,
            }.ToString();
            return new SqliteServerStore(memory, null, false, SqliteLogLimits.Default);
        }
        string full = Path.GetFullPath(path);
        return new SqliteServerStore(new SqliteConnectionStringBuilder { DataSource = full, Mode = SqliteOpenMode.ReadWriteCreate }.ToString(), full, flushEachCommit, log ?? SqliteLogLimits.Default);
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
        // WAL: readers do not wait for the writer, and a commit is one append to the log.
        wal.CommandText = "PRAGMA journal_mode=WAL;";
        await wal.ExecuteNonQueryAsync();
    }

    protected override async Task OnOpenedAsync()
    {
        _writerSession = new StoreSession(await OpenConnectionAsync(), prepare: true);
        // Per connection, and only the writer's commits matter.
        await _writerSession.Command(_flushEachCommit ? "PRAGMA synchronous=FULL;" : "PRAGMA synchronous=NORMAL;").ExecuteNonQueryAsync();
        if (_path is not null)
        {
            // Checkpoints (copying the log into the file, with a disk flush) run on a connection of
            // their own, so the writer's commits stay appends to the log.
            await _writerSession.Command("PRAGMA wal_autocheckpoint=0;").ExecuteNonQueryAsync();
            await _writerSession.Command($"PRAGMA journal_size_limit={_log.SizeLimitBytes};").ExecuteNonQueryAsync();
            _checkpointer = Task.Run(CheckpointLoopAsync);
        }
        // Its own thread: under load, a writer that waits its turn in the thread pool's queue holds up every request.
        _writer = Task.Factory.StartNew(WriteLoop, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>
    /// Copies the log into the database file, beside the writer, and keeps the log short. The log
    /// starts again from its beginning only at a commit that finds every frame of it copied,
    /// which a checkpoint beside a busy writer never leaves behind: without more, the log grows
    /// for as long as the load lasts, by gigabytes. So once the log is long, passes follow each
    /// other until one has little left to copy (each copies what came in during the one before),
    /// and then the writer copies that rest itself between two batches (<see cref="CatchUp"/>):
    /// a pause of a few frames and one disk flush, after which its next commit restarts the log.
    /// </summary>
    private async Task CheckpointLoopAsync()
    {
        using var timer = new PeriodicTimer(_log.CheckpointInterval);
        try
        {
            await using var connection = new SqliteConnection(_connectionString);
            await connection.OpenAsync();
            await using SqliteCommand checkpoint = connection.CreateCommand();
            checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
            long copiedBefore = 0;
            while (await timer.WaitForNextTickAsync(_stop.Token))
            {
                try
                {
                    for (int pass = 0; pass < MaxPassesBeforeCatchUp; pass++)
                    {
                        (long logFrames, long copied) = await PassAsync(checkpoint);
                        // Fewer copied than before: the log has started again in the meantime.
                        long thisPass = copied >= copiedBefore ? copied - copiedBefore : copied;
                        copiedBefore = copied;
                        if (logFrames < _log.RestartFrames)
                            break;
                        if (thisPass <= CatchUpFrames || pass == MaxPassesBeforeCatchUp - 1)
                        {
                            Volatile.Write(ref _catchUpRequested, true);
                            break;
                        }
                    }
                }
                catch (SqliteException)
                {
                    // Busy or failing now: the log keeps the commits, the next tick tries again.
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException || IsStoreFault(e))
        {
        }
    }

    /// <summary>One passive checkpoint: the frames in the log, and how many of them are in the file now.</summary>
    private static async Task<(long LogFrames, long Copied)> PassAsync(SqliteCommand checkpoint)
    {
        await using DbDataReader result = await checkpoint.ExecuteReaderAsync();
        return await result.ReadAsync() ? (result.GetInt64(1), result.GetInt64(2)) : (0, 0);
    }

    /// <summary>
    /// The writer's part of a checkpoint, between batches, once the requests of the last one are
    /// answered. Readers hold the gate too, so none keeps an old snapshot that would stop the copy
    /// half-way.
    /// </summary>
    private void CatchUp()
    {
        Volatile.Write(ref _catchUpRequested, false);
        _gate.Wait();
        try
        {
            _writerSession!.Command("PRAGMA wal_checkpoint(PASSIVE);").ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // Busy or failing now: the log keeps the commits, the next checkpoint tries again.
        }
        finally
        {
            _gate.Release();
        }
    }

    protected override Task<T> InTransactionAsync<T>(Func<StoreSession, Task<T>> work)
    {
        if (_writer is null)
            return base.InTransactionAsync(work);
        var item = new BatchItem<T>(work);
        try
        {
            _queue.Add(item);
        }
        catch (InvalidOperationException)
        {
            throw new StoreUnavailableException("the SQLite store is closed");
        }
        return item.Result;
    }

    protected override Task AddEventStatsAsync(StoreSession session, string package, IReadOnlyList<EventStatEntry> entries)
    {
        if (_itemStats is null)
            return base.AddEventStatsAsync(session, package, entries);
        _itemStats.Add((package, entries));
        return Task.CompletedTask;
    }

    // SQLite's calls complete synchronously, so the loop blocks its thread rather than awaiting.
    private void WriteLoop()
    {
        var batch = new List<IBatchItem>(MaxBatch);
        while (_queue.TryTake(out IBatchItem? first, Timeout.Infinite))
        {
            batch.Clear();
            batch.Add(first);
            while (batch.Count < MaxBatch && _queue.TryTake(out IBatchItem? item))
                batch.Add(item);
            _gate.Wait();
            try
            {
                if (!TryCommitAsync(batch).GetAwaiter().GetResult())
                {
                    // One item failed the whole transaction: each runs alone, so only that one fails.
                    foreach (IBatchItem item in batch)
                        TryCommitAsync([item]).GetAwaiter().GetResult();
                }
            }
            finally
            {
                _gate.Release();
            }
            if (Volatile.Read(ref _catchUpRequested))
                CatchUp();
        }
    }

    /// <summary>Runs the items in one transaction; on success completes them all, on a failure of
    /// a single item rolls back and returns false; a lone item's failure is its own.</summary>
    private async Task<bool> TryCommitAsync(IReadOnlyList<IBatchItem> items)
    {
        StoreSession session = _writerSession!;
        var stats = new Dictionary<(string, int, int, int, int), EventStatEntry>();
        try
        {
            session.Transaction = await session.Connection.BeginTransactionAsync();
            foreach (IBatchItem item in items)
            {
                _itemStats = new();
                await item.RunAsync(session);
                foreach ((string package, IReadOnlyList<EventStatEntry> entries) in _itemStats)
                {
                    foreach (EventStatEntry e in entries)
                    {
                        var key = (package, e.Network, e.Place, e.SceneSession, e.FailOver);
                        stats[key] = stats.TryGetValue(key, out EventStatEntry? sum)
                            ? sum with { Requests = sum.Requests + e.Requests, Impressions = sum.Impressions + e.Impressions, Clicks = sum.Clicks + e.Clicks }
                            : e;
                    }
                }
            }
            _itemStats = null;
            foreach (var app in stats.GroupBy(s => s.Key.Item1))
                await WriteMergedStatsAsync(session, app.Key, app.Select(s => s.Value));
            await session.Transaction.CommitAsync();
        }
        catch (Exception e)
        {
            _itemStats = null;
            await RollBackAsync(session);
            if (items.Count > 1 && !IsStoreFault(e))
                return false;
            foreach (IBatchItem item in items)
                item.Fail(e);
            return true;
        }
        finally
        {
            if (session.Transaction is not null)
                await session.Transaction.DisposeAsync();
            session.Transaction = null;
        }
        foreach (IBatchItem item in items)
            item.Complete();
        return true;
    }

    /// <summary>
    /// The batch's rows of one app in one statement (the rows travel as one JSON array): one
    /// statement execution instead of one per row. jsonb_each hands each row over in the binary
    /// form, which ->> reads without parsing it again as text.
    /// </summary>
    private static Task<int> WriteMergedStatsAsync(StoreSession session, string package, IEnumerable<EventStatEntry> entries)
    {
        var rows = new System.Text.StringBuilder("[");
        foreach (EventStatEntry e in entries)
        {
            if (rows.Length > 1)
                rows.Append(',');
            rows.Append('[').Append(e.Network).Append(',').Append(e.Place).Append(',').Append(e.SceneSession).Append(',')
                .Append(e.FailOver).Append(',').Append(e.Requests).Append(',').Append(e.Impressions).Append(',').Append(e.Clicks).Append(']');
        }
        rows.Append(']');
        return session.Command("""
            INSERT INTO event_stats (package, network, place, scene_session, failover, requests, impressions, clicks)
            SELECT @package, value ->> 0, value ->> 1, value ->> 2, value ->> 3, value ->> 4, value ->> 5, value ->> 6
            FROM jsonb_each(@rows) WHERE true
            ON CONFLICT (package, network, place, scene_session, failover) DO UPDATE SET
                requests = event_stats.requests + excluded.requests,
                impressions = event_stats.impressions + excluded.impressions,
                clicks = event_stats.clicks + excluded.clicks;
            """, ("@package", package), ("@rows", rows.ToString())).ExecuteNonQueryAsync();
    }

    private static async Task RollBackAsync(StoreSession session)
    {
        try
        {
            if (session.Transaction is not null)
                await session.Transaction.RollbackAsync();
        }
        catch (Exception e) when (IsStoreFault(e) || e is InvalidOperationException)
        {
            // A transaction SQLite already rolled back (full disk) has nothing left to undo.
        }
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
                expires_unix INTEGER NOT NULL,
                digest BLOB NOT NULL,
                PRIMARY KEY (expires_unix, digest)) WITHOUT ROWID;
            """),
    ];

    public override async ValueTask DisposeAsync()
    {
        _queue.CompleteAdding();
        if (_writer is not null)
            await _writer;
        _stop.Cancel();
        if (_checkpointer is not null)
            await _checkpointer;
        _stop.Dispose();
        if (_writerSession is not null)
            await _writerSession.DisposeAsync();
        if (_memoryKeeper is not null)
            await _memoryKeeper.DisposeAsync();
        // Pooled connections would keep the file open after the server stops.
        using var pooled = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(pooled);
        _gate.Dispose();
        _queue.Dispose();
    }

    private sealed class Release(SemaphoreSlim gate) : IDisposable
    {
        public void Dispose() => gate.Release();
    }

    private interface IBatchItem
    {
        Task RunAsync(StoreSession session);

        void Complete();

        void Fail(Exception e);
    }

    private sealed class BatchItem<T>(Func<StoreSession, Task<T>> work) : IBatchItem
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;

        public Task<T> Result => _done.Task;

        public async Task RunAsync(StoreSession session) => _result = await work(session);

        public void Complete() => _done.TrySetResult(_result!);

        public void Fail(Exception e) => _done.TrySetException(e);
    }
}

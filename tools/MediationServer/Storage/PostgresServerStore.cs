using System.Data.Common;
using Npgsql;

namespace Wakeline.MediationServer.Storage;

/// <summary>
/// PostgreSQL, for several server instances behind one load balancer: units of work run side by
/// side. Every upload of a game adds to the same few total rows, and concurrent upserts of one
/// row queue behind each other's locks; so an upload is appended to event_stat_deltas instead
/// (no row is shared), and each instance folds the deltas into event_stats about once a second.
/// Reads add both in one statement, so the totals are exact at any moment; the unique digest of
/// each request keeps a replay from counting, also on another instance.
/// </summary>
internal sealed class PostgresServerStore : ServerStore
{
    // Any constant shared by all instances: the advisory lock that serialises their migrations.
    private const long MigrationLockKey = 0x57616B656C696E65;

    private static readonly TimeSpan FoldInterval = TimeSpan.FromSeconds(1);
    private const int FoldBatch = 20_000;

    private readonly NpgsqlDataSource _dataSource;
    private readonly string _location;
    private readonly CancellationTokenSource _stop = new();
    private Task? _folder;

    private PostgresServerStore(NpgsqlDataSource dataSource, string location)
    {
        _dataSource = dataSource;
        _location = location;
    }

    public override string Kind => "PostgreSQL";

    public override string Location => _location;

    public static PostgresServerStore Create(string connectionString)
    {
        NpgsqlConnectionStringBuilder builder;
        try
        {
            builder = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException e)
        {
            // The message names the bad keyword, never a value.
            throw new StoreUnavailableException("the PostgreSQL connection string is not valid: " + e.Message, e);
        }
        string location = $"{builder.Database ?? builder.Username ?? "postgres"} on {builder.Host}:{builder.Port}";
        return new PostgresServerStore(NpgsqlDataSource.Create(builder), location);
    }

    protected override async Task<DbConnection> OpenConnectionAsync() => await _dataSource.OpenConnectionAsync();

    protected override ValueTask<IDisposable?> EnterAsync() => ValueTask.FromResult<IDisposable?>(null);

    protected override Task LockForMigrationAsync(StoreSession session) =>
        session.Command("SELECT pg_advisory_xact_lock(@key);", ("@key", MigrationLockKey)).ExecuteNonQueryAsync();

    protected override bool CountsApart => true;

    /// <summary>
    /// One statement in its own implicit transaction: the digest, and the upload's rows appended
    /// to the deltas only when the digest is new. A second copy of the request waits on the
    /// digest's unique index and then counts nothing.
    /// </summary>
    protected override async Task<bool> CountOnceAsync(string package, IReadOnlyList<EventStatEntry> entries, RequestDigest? digest)
    {
        if (entries.Count == 0)
            return true;
        if (digest is null)
            throw new ArgumentNullException(nameof(digest), "Counted statistics need the request's digest.");
        await using var session = new StoreSession(await OpenConnectionAsync(), prepare: true);
        if (SweepDue())
            await SweepAsync(session);
        DbCommand count = session.Command("""
            WITH fresh AS (
                INSERT INTO seen_requests (digest, expires_unix) VALUES (@digest, @expires)
                ON CONFLICT (expires_unix, digest) DO NOTHING RETURNING 1),
            counted AS (
                INSERT INTO event_stat_deltas (package, network, place, scene_session, failover, requests, impressions, clicks)
                SELECT @package, n, p, s, f, r, i, c
                FROM unnest(@networks, @places, @ss, @fo, @req, @imp, @clk) AS t (n, p, s, f, r, i, c)
                WHERE EXISTS (SELECT 1 FROM fresh)
                RETURNING 1)
            SELECT (SELECT COUNT(*) FROM fresh) + 0 * (SELECT COUNT(*) FROM counted);
            """,
            ("@digest", digest.Value), ("@expires", digest.ExpiresUnixSeconds), ("@package", package),
            ("@networks", entries.Select(e => e.Network).ToArray()), ("@places", entries.Select(e => e.Place).ToArray()),
            ("@ss", entries.Select(e => e.SceneSession).ToArray()), ("@fo", entries.Select(e => e.FailOver).ToArray()),
            ("@req", entries.Select(e => e.Requests).ToArray()), ("@imp", entries.Select(e => e.Impressions).ToArray()),
            ("@clk", entries.Select(e => e.Clicks).ToArray()));
        return Convert.ToInt64(await count.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture) == 1;
    }

    protected override string EventStatsQuery => """
        SELECT network, place, scene_session, failover, SUM(requests)::bigint, SUM(impressions)::bigint, SUM(clicks)::bigint FROM (
            SELECT network, place, scene_session, failover, requests, impressions, clicks FROM event_stats WHERE package = @package
            UNION ALL
            SELECT network, place, scene_session, failover, requests, impressions, clicks FROM event_stat_deltas WHERE package = @package) AS t
        GROUP BY network, place, scene_session, failover ORDER BY network, place, scene_session, failover;
        """;

    protected override Task OnOpenedAsync()
    {
        _folder = Task.Run(FoldLoopAsync);
        return Task.CompletedTask;
    }

    private async Task FoldLoopAsync()
    {
        using var timer = new PeriodicTimer(FoldInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(_stop.Token))
            {
                try
                {
                    while (await FoldAsync() == FoldBatch && !_stop.IsCancellationRequested)
                    {
                    }
                }
                catch (Exception e) when (IsStoreFault(e))
                {
                    // The deltas stay and still count in every read; the next tick tries again.
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>
    /// Moves up to <see cref="FoldBatch"/> deltas into the totals in one statement. SKIP LOCKED
    /// lets instances fold side by side without taking the same deltas; the totals' rows are
    /// taken in sorted order. Returns how many deltas were moved.
    /// </summary>
    internal async Task<int> FoldAsync()
    {
        await using var session = new StoreSession(await OpenConnectionAsync(), prepare: false);
        DbCommand fold = session.Command("""
            WITH moved AS (
                DELETE FROM event_stat_deltas WHERE id IN (
                    SELECT id FROM event_stat_deltas ORDER BY id LIMIT @limit FOR UPDATE SKIP LOCKED)
                RETURNING package, network, place, scene_session, failover, requests, impressions, clicks),
            sums AS (
                SELECT package, network, place, scene_session, failover,
                       SUM(requests)::bigint AS r, SUM(impressions)::bigint AS i, SUM(clicks)::bigint AS c, COUNT(*) AS n
                FROM moved GROUP BY package, network, place, scene_session, failover),
            folded AS (
                INSERT INTO event_stats (package, network, place, scene_session, failover, requests, impressions, clicks)
                SELECT package, network, place, scene_session, failover, r, i, c FROM sums
                ORDER BY package, network, place, scene_session, failover
                ON CONFLICT (package, network, place, scene_session, failover) DO UPDATE SET
                    requests = event_stats.requests + excluded.requests,
                    impressions = event_stats.impressions + excluded.impressions,
                    clicks = event_stats.clicks + excluded.clicks
                RETURNING 1)
            SELECT COALESCE(SUM(n), 0) + 0 * (SELECT COUNT(*) FROM folded) FROM sums;
            """, ("@limit", FoldBatch));
        return Convert.ToInt32(await fold.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override IReadOnlyList<StoreMigration> Migrations { get; } =
    [
        new(1, "devices, sessions, event statistics, cross-promotion counts", """
            CREATE TABLE IF NOT EXISTS devices (
                id BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
                package TEXT NOT NULL,
                unique_device_id TEXT NOT NULL,
                first_seen_utc TEXT NOT NULL,
                last_seen_utc TEXT NOT NULL,
                UNIQUE (package, unique_device_id));
            CREATE TABLE IF NOT EXISTS sessions (
                device_id BIGINT PRIMARY KEY REFERENCES devices (id),
                token_hash TEXT NOT NULL,
                issued_utc TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS event_stats (
                package TEXT NOT NULL,
                network INTEGER NOT NULL,
                place INTEGER NOT NULL,
                scene_session INTEGER NOT NULL,
                failover INTEGER NOT NULL,
                requests BIGINT NOT NULL,
                impressions BIGINT NOT NULL,
                clicks BIGINT NOT NULL,
                PRIMARY KEY (package, network, place, scene_session, failover));
            CREATE TABLE IF NOT EXISTS cross_promo_stats (
                package TEXT PRIMARY KEY,
                clicks BIGINT NOT NULL,
                impressions BIGINT NOT NULL);
            """),
        new(2, "pushed configurations, digests of recent requests", """
            CREATE TABLE pushed_apps (
                package TEXT PRIMARY KEY,
                revision BIGINT NOT NULL,
                config_json TEXT NOT NULL,
                pushed_utc TEXT NOT NULL);
            CREATE TABLE seen_requests (
                expires_unix BIGINT NOT NULL,
                digest BYTEA NOT NULL,
                PRIMARY KEY (expires_unix, digest));
            CREATE TABLE event_stat_deltas (
                id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                package TEXT NOT NULL,
                network INTEGER NOT NULL,
                place INTEGER NOT NULL,
                scene_session INTEGER NOT NULL,
                failover INTEGER NOT NULL,
                requests BIGINT NOT NULL,
                impressions BIGINT NOT NULL,
                clicks BIGINT NOT NULL);
            CREATE INDEX event_stat_deltas_package ON event_stat_deltas (package);
            """),
    ];

    public override async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        if (_folder is not null)
        {
            await _folder;
            try
            {
                // What is still pending is folded now, so a stopped server leaves only totals behind.
                while (await FoldAsync() == FoldBatch)
                {
                }
            }
            catch (Exception e) when (IsStoreFault(e))
            {
                // The deltas stay; they count in every read and the next instance folds them.
            }
        }
        _stop.Dispose();
        await _dataSource.DisposeAsync();
    }
}

using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Wakeline.MediationServer.Apps;
using Wakeline.MediationServer.CrossPromo;
using Wakeline.MediationServer.Storage;

namespace Wakeline.MediationServer.Hosting;

/// <summary>A started server: its addresses, read access to what it stored, and stopping it.</summary>
public sealed class RunningMediationServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ServerStore _store;
    private readonly RequestLog? _requestLog;
    private int _disposed;

    private readonly AppCatalog _catalog;

    private readonly ServerMetrics _metrics;

    internal RunningMediationServer(WebApplication app, ServerStore store, AppCatalog catalog, RequestLog? requestLog,
        ServerMetrics metrics, string host, int port)
    {
        _metrics = metrics;
        _app = app;
        _store = store;
        _catalog = catalog;
        _requestLog = requestLog;
        Port = port;
        Origin = "http://" + host + ":" + port.ToString(CultureInfo.InvariantCulture);
    }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:PORT" (the bind address, loopback for an any-address bind), without a trailing slash.</summary>
    public string Origin { get; }

    /// <summary>The base URL the game's transport is configured with: Origin + "/admin".</summary>
    public string BaseUrl => Origin + MediationServerHost.AdminPath;

    /// <summary>The cross-promotion content base (3D), ending in a slash; the 2D base is this + "2D/".</summary>
    public string CrossPromoContentUrl => Origin + MediationServerHost.CrossPromoPath + "/";

    /// <summary>The cross-promotion counter endpoint, without query.</summary>
    public string CrossPromoStatsUrl => Origin + CrossPromoStatsEndpoint.Path;

    /// <summary>The stored ad event totals of one app.</summary>
    public Task<IReadOnlyList<EventStatRecord>> GetEventStatsAsync(string package) => _store.GetEventStatsAsync(package);

    /// <summary>The stored cross-promotion totals of one promoted package, or null when none were counted.</summary>
    public Task<CrossPromoStatRecord?> GetCrossPromoStatsAsync(string package) => _store.GetCrossPromoStatAsync(package);

    /// <summary>The meter of this instance's own instruments.</summary>
    internal System.Diagnostics.Metrics.Meter Meter => _metrics.Meter;

    /// <summary>"SQLite" or "PostgreSQL".</summary>
    public string StoreKind => _store.Kind;

    /// <summary>The schema version recorded in the database.</summary>
    public Task<int> ReadSchemaVersionAsync() => _store.ReadSchemaVersionAsync();

    /// <summary>How many apps have a pushed configuration.</summary>
    public int PushedAppCount => _catalog.PushedCount;

    /// <summary>Waits until the server stops (Ctrl+C for the console program).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => _app.WaitForShutdownAsync(cancellationToken);

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        await _app.StopAsync();
        await _app.DisposeAsync();
        _catalog.Dispose();
        _requestLog?.Dispose();
        _metrics.Dispose();
        await _store.DisposeAsync();
    }
}

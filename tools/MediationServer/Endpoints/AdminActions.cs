using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Wakeline.MediationServer.Apps;
using Wakeline.MediationServer.Hosting;
using Wakeline.MediationServer.Protocol;
using Wakeline.MediationServer.Storage;

namespace Wakeline.MediationServer.Endpoints;

/// <summary>The five admin actions; one partial file per action.</summary>
internal sealed partial class AdminActions
{
    // Generous for any real device id; keeps one client from filling the devices table with junk keys.
    private const int MaxDeviceIdLength = 256;

    private readonly AppCatalog _catalog;
    private readonly ServerStore _store;
    private readonly MediationServerOptions _options;
    private readonly ILogger _logger;
    private readonly ServerMetrics _metrics;

    public AdminActions(AppCatalog catalog, ServerStore store, MediationServerOptions options, ILogger logger, ServerMetrics metrics)
    {
        _metrics = metrics;
        _catalog = catalog;
        _store = store;
        _options = options;
        _logger = logger;
    }

    private AdminAnswer UnknownPackage(AdminRequest request)
    {
        _logger.UnknownPackage(request.Action, LogText.Escape(request.Package));
        return AdminAnswer.Refuse(StatusCodes.Status404NotFound, "unknown package");
    }

    /// <summary>
    /// A request seen before within its DATE window stores nothing and is not acknowledged: the
    /// client treats the refusal like any failed exchange, keeps its counts and sends them again
    /// in a later request (with another DATE), so nothing is lost and nothing counts twice.
    /// </summary>
    private AdminAnswer Duplicate(AdminRequest request)
    {
        _metrics.Duplicate(request.Action);
        _logger.DuplicateRequest(request.Action, LogText.Escape(request.Package));
        return AdminAnswer.Refuse(StatusCodes.Status409Conflict, "duplicate request");
    }

    private IReadOnlyList<EventStatEntry> ReadEventStats(AdminRequest request, AppConfig app)
    {
        IReadOnlyList<EventStatEntry> entries = EventStatsReader.Read(request.Json, out int skipped);
        if (skipped > 0)
            _logger.SkippedEntries(request.Action, app.Package, skipped);
        return entries;
    }

    private void CountStored(AdminRequest request, IReadOnlyList<EventStatEntry> stats)
    {
        if (stats.Count > 0)
            _metrics.Stored(request.Action, stats.Sum(s => s.Requests), stats.Sum(s => s.Impressions), stats.Sum(s => s.Clicks));
    }

    /// <summary>The device id, null when absent; a refusal text when it cannot be stored.</summary>
    private static string? UniqueDeviceId(AdminRequest request, out string? problem)
    {
        problem = null;
        string? id = WireRead.Text(request.Json, "uniqueDeviceID");
        if (string.IsNullOrEmpty(id))
            return null;
        if (id.Length > MaxDeviceIdLength)
            problem = "uniqueDeviceID too long";
        else if (id.Any(char.IsControl))
            // PostgreSQL cannot store NUL in text, and no device id holds control characters.
            problem = "uniqueDeviceID holds control characters";
        return id;
    }
}

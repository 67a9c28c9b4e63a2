using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Wakeline.MediationServer.Apps;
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
    private readonly ILogger _logger;

    public AdminActions(AppCatalog catalog, ServerStore store, ILogger logger)
    {
        _catalog = catalog;
        _store = store;
        _logger = logger;
    }

    private AdminAnswer UnknownPackage(AdminRequest request)
    {
        _logger.LogWarning("{Action} for a package that is not configured", request.Action);
        return AdminAnswer.Refuse(StatusCodes.Status404NotFound, "unknown package");
    }

    /// <summary>Stores the request's statistics; the caller acknowledges them only after this returned.</summary>
    private async Task StoreEventStatsAsync(AdminRequest request, AppConfig app)
    {
        IReadOnlyList<EventStatEntry> entries = EventStatsReader.Read(request.Json, out int skipped);
        if (skipped > 0)
            _logger.LogWarning("{Action} for {Package}: left out {Skipped} unreadable statistics entries", request.Action, app.Package, skipped);
        if (entries.Count > 0)
            await _store.AddEventStatsAsync(app.Package, entries);
    }

    private static string? UniqueDeviceId(AdminRequest request)
    {
        string? id = WireRead.Text(request.Json, "uniqueDeviceID");
        return string.IsNullOrEmpty(id) ? null : id;
    }
}

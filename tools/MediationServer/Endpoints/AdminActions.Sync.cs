using Microsoft.AspNetCore.Http;
using Wakeline.MediationServer.Answers;
using Wakeline.MediationServer.Apps;
using Wakeline.MediationServer.Protocol;
using Wakeline.MediationServer.Storage;

namespace Wakeline.MediationServer.Endpoints;

internal sealed partial class AdminActions
{
    /// <summary>
    /// "syncUserDevice": registers the device, keeps or issues its session token, stores the
    /// pending statistics (all in one transaction) and answers the app's configuration.
    /// </summary>
    public async Task<AdminAnswer> SyncUserDeviceAsync(AdminRequest request)
    {
        AppConfig? app = await _catalog.FindAsync(request.Package);
        if (app is null)
            return UnknownPackage(request);

        // Without a device identifier there is nothing to bind a session to; the configuration is still served.
        string? device = UniqueDeviceId(request, out string? problem);
        if (problem is not null)
            return AdminAnswer.Refuse(StatusCodes.Status400BadRequest, problem);

        IReadOnlyList<EventStatEntry> stats = ReadEventStats(request, app);
        SyncOutcome outcome = await _store.SyncDeviceAsync(app.Package, device, WireRead.Text(request.Json, "sessionToken"), stats, DigestIfCounting(request, stats));
        if (outcome.Duplicate)
            return Duplicate(request);
        CountStored(request, stats);
        return AdminAnswer.OkText(ConfigurationAnswer.Text(app, outcome.DeviceId, outcome.SessionToken));
    }

    private static readonly string CompletedEncoded =
        PayloadCodec.EncodeAnswer(new WireObject().Add("message", AnswerMessages.Completed).ToString());

    /// <summary>
    /// Only a request that counts something is checked for a replay: a configuration fetch
    /// without statistics changes nothing when it is taken twice, and answering it keeps the game
    /// on the server's configuration.
    /// </summary>
    private static RequestDigest? DigestIfCounting(AdminRequest request, IReadOnlyList<EventStatEntry> stats) =>
        stats.Count > 0 ? request.Digest : null;

    /// <summary>
    /// "saveNetworkStats": stores the statistics and acknowledges them with "completed" once they
    /// are committed. The session token is echoed when it is the device's current one; tokens are
    /// issued only by a synchronisation.
    /// </summary>
    public async Task<AdminAnswer> SaveNetworkStatsAsync(AdminRequest request)
    {
        AppConfig? app = await _catalog.FindAsync(request.Package);
        if (app is null)
            return UnknownPackage(request);

        IReadOnlyList<EventStatEntry> stats = ReadEventStats(request, app);
        string? token = WireRead.Text(request.Json, "sessionToken");
        string? device = UniqueDeviceId(request, out string? problem);
        StatsOutcome outcome = await _store.SaveStatsAsync(app.Package, problem is null ? device : null, token, stats, DigestIfCounting(request, stats));
        if (outcome.Duplicate)
            return Duplicate(request);
        CountStored(request, stats);

        if (!outcome.SessionValid)
            return AdminAnswer.OkEncoded(CompletedEncoded);
        return AdminAnswer.Ok(new WireObject().Add("message", AnswerMessages.Completed).Add("sessionToken", token!));
    }
}

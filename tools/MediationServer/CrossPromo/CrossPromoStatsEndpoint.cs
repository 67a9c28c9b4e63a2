/*
 * Answers one counter request: it reads three query values, refuses the request with status 400 if
 * any is unusable, and otherwise adds the counts to the store, writes an optional request log
 * entry and replies "ok". The instance holds only its injected services, so nothing is carried
 * from one request to the next.
 */
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Wakeline.MediationServer.Hosting;
using Wakeline.MediationServer.Storage;

namespace Wakeline.MediationServer.CrossPromo;

/// <summary>
/// The cross-promotion counter: GET ?package_id=...&amp;click=0|1&amp;impression=0|1. The game
/// does not read the answer.
/// </summary>
internal sealed class CrossPromoStatsEndpoint
{
    public const string Path = "/ads_mgmt/controllers/set_ads_stats.php";

    private readonly ServerStore _store;
    private readonly RequestLog? _requestLog;
    private readonly ILogger _logger;

    public CrossPromoStatsEndpoint(ServerStore store, RequestLog? requestLog, ILogger logger)
    {
        _store = store;
        _requestLog = requestLog;
        _logger = logger;
    }

    public async Task HandleAsync(HttpContext context)
    {
        IQueryCollection query = context.Request.Query;
        // A missing or repeated parameter becomes null, which PackageId.IsValid rejects, so a
        // request naming two packages is never counted for either.
        string? package = query["package_id"].Count == 1 ? query["package_id"][0] : null;
        int? clicks = ZeroOrOne(query["click"]);
        int? impressions = ZeroOrOne(query["impression"]);

        if (!PackageId.IsValid(package) || clicks is null || impressions is null)
        {
            _logger.BadCounterRequest();
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            await context.Response.WriteAsync("bad query");
            return;
        }

        // Awaited before the log entry and the reply, so if saving throws, neither a 200 entry nor
        // "ok" is written.
        await _store.AddCrossPromoStatAsync(package!, clicks.Value, impressions.Value);
        _requestLog?.Write(w =>
        {
            w.WriteString("endpoint", "set_ads_stats");
            w.WriteString("remote", context.Connection.RemoteIpAddress?.ToString());
            w.WriteNumber("status", 200);
            w.WriteString("package_id", package);
            w.WriteNumber("click", clicks.Value);
            w.WriteNumber("impression", impressions.Value);
        });
        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync("ok");
    }

    /// <summary>
    /// Exact text match: "0" and "1" give their number, while "01", "true", a missing value or a
    /// repeated one give null and so lead to the 400 answer.
    /// </summary>
    private static int? ZeroOrOne(Microsoft.Extensions.Primitives.StringValues values)
    {
        if (values.Count != 1)
            return null;
        return values[0] switch { "0" => 0, "1" => 1, _ => null };
    }
}

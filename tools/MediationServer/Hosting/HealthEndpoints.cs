using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Wakeline.MediationServer.Storage;

namespace Wakeline.MediationServer.Hosting;

/// <summary>
/// Liveness (the process answers) and readiness (the database answers too), for a load balancer
/// or an orchestrator. A readiness failure is logged when it starts and when it ends, not per probe.
/// </summary>
internal sealed class HealthEndpoints(ServerStore store, ILogger logger)
{
    public const string LivePath = "/health/live";
    public const string ReadyPath = "/health/ready";

    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(5);
    private int _failing;

    public static Task LiveAsync(HttpContext context) => Plain(context, StatusCodes.Status200OK, "ok");

    public async Task ReadyAsync(HttpContext context)
    {
        try
        {
            await store.PingAsync().WaitAsync(ProbeTimeout, context.RequestAborted);
        }
        catch (Exception e) when (ServerStore.IsStoreFault(e) || e is TimeoutException)
        {
            if (Interlocked.Exchange(ref _failing, 1) == 0)
                logger.NotReady(store.Kind, store.Location, ServerStore.Describe(e));
            await Plain(context, StatusCodes.Status503ServiceUnavailable, "database unavailable");
            return;
        }
        if (Interlocked.Exchange(ref _failing, 0) == 1)
            logger.ReadyAgain(store.Kind);
        await Plain(context, StatusCodes.Status200OK, "ready");
    }

    private static Task Plain(HttpContext context, int status, string text)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(text);
    }
}

/*
 * Turns a set of options into a listening HTTP server and returns a RunningMediationServer that
 * owns what was opened on the way. StartAsync validates the options, loads the catalog, opens the
 * store and attaches the catalog to it; Build then wires logging, routes and static files, and
 * only after that does Kestrel bind. From the opened store until the result is constructed, the
 * catch block in StartAsync releases the resources; afterwards the result's DisposeAsync does.
 * StartInProcessAsync prepares options and takes the same path.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;
using Wakeline.MediationServer.Apps;
using Wakeline.MediationServer.CrossPromo;
using Wakeline.MediationServer.Endpoints;
using Wakeline.MediationServer.Protocol;
using Wakeline.MediationServer.Storage;

namespace Wakeline.MediationServer.Hosting;

/// <summary>Starts the mediation and cross-promotion server in-process, on loopback unless its settings name another address.</summary>
public static class MediationServerHost
{
    /// <summary>
    /// Both the routes in Build and RunningMediationServer.BaseUrl are made from this, so the two
    /// move together when it changes.
    /// </summary>
    public const string AdminPath = "/admin";
    /// <summary>
    /// Has no trailing slash because StaticFileOptions.RequestPath rejects one;
    /// CrossPromoContentUrl appends it.
    /// </summary>
    public const string CrossPromoPath = "/crosspromo";

    /// <summary>The shipped settings on a free loopback port with statistics in memory and no
    /// console logging: what other projects' tests start in-process. <paramref name="configure"/>
    /// can change them first, for instance to set an operator key.</summary>
    public static Task<RunningMediationServer> StartInProcessAsync(Action<MediationServerOptions>? configure = null,
        CancellationToken cancellationToken = default)
    {
        // The defaults already include environment overrides, so the assignments below must follow
        // this call to win over them.
        var options = MediationServerOptions.LoadDefaults();
        options.Port = 0;
        options.DatabaseFile = null;
        options.LoggerProvider = Microsoft.Extensions.Logging.Abstractions.NullLoggerProvider.Instance;
        // Runs last so that the caller's changes win over the values above; StartAsync validates
        // the outcome.
        configure?.Invoke(options);
        return StartAsync(options, cancellationToken);
    }

    /// <summary>
    /// Loads the apps file, opens the database and starts listening. Returns once the port is
    /// bound; dispose the result to stop. A bad apps file, a missing key or a database that cannot
    /// be opened (<see cref="StoreUnavailableException"/>) fails here.
    /// </summary>
    public static async Task<RunningMediationServer> StartAsync(MediationServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Checked before anything is opened, so a bad setting throws with nothing to release.
        options.Validate();
        AppCatalog catalog = AppCatalog.Load(options.AppsFile);
        ServerStore store = await ServerStore.OpenAsync(options.PostgresConnectionString, options.DatabaseFile, options.SqliteFlushEachCommit);
        RequestLog? requestLog = null;
        WebApplication? app = null;
        var metrics = new ServerMetrics();
        try
        {
            // Only faults that IsStoreFault recognises are rewrapped with the database's kind and
            // location; others pass through unchanged. Either way the outer catch still does the
            // cleanup.
            try
            {
                await catalog.AttachAsync(store);
            }
            catch (Exception e) when (ServerStore.IsStoreFault(e))
            {
                throw new StoreUnavailableException($"cannot read the {store.Kind} database {store.Location}: {ServerStore.Describe(e)}", e);
            }
            // Must exist before Build, which hands it to the admin pipeline and the
            // cross-promotion endpoint. Null means no request log is kept.
            requestLog = options.RequestLogFile is null ? null : new RequestLog(options.RequestLogFile);
            app = Build(options, catalog, store, requestLog, metrics);
            // The port is bound here, so the real address can be read only after this call.
            await app.StartAsync(cancellationToken);

            string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            var uri = new Uri(address);
            app.Logger.Listening(address, AdminPath, options.AppsFile, store.Kind, store.Location, store.SchemaVersion);
            return new RunningMediationServer(app, store, catalog, requestLog, metrics, LocalHost(options.BindAddress), uri.Port);
        }
        catch
        {
            // The app goes first, because its handlers use the catalog, log, metrics and store
            // released after it. It is null when the failure came before Build returned. The bare
            // throw keeps the stack trace.
            if (app is not null)
                await app.DisposeAsync();
            catalog.Dispose();
            requestLog?.Dispose();
            metrics.Dispose();
            await store.DisposeAsync();
            throw;
        }
    }

    /// <summary>How a client on this machine reaches the server: an any-address bind is reached through loopback.</summary>
    private static string LocalHost(IPAddress bind) =>
        bind.Equals(IPAddress.Any) ? "127.0.0.1"
        : bind.Equals(IPAddress.IPv6Any) ? "[::1]"
        : bind.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? "[" + bind + "]"
        : bind.ToString();

    /// <summary>
    /// Only wires things together: nothing listens until the caller starts the returned app.
    /// </summary>
    private static WebApplication Build(MediationServerOptions options, AppCatalog catalog, ServerStore store, RequestLog? requestLog, ServerMetrics metrics)
    {
        // The empty builder reads no environment or settings of its own: ASPNETCORE_URLS and the like
        // must not move the server off the bind address its own settings name.
        WebApplicationBuilder builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = "Production",
            ApplicationName = typeof(MediationServerHost).Assembly.GetName().Name,
        });
        // The empty builder brings no server, so Kestrel is added explicitly, with the one
        // endpoint given by BindAddress and Port.
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // Bounds the body as received, 1,048,576 bytes by default; the inflated payload has
            // its own limit, MaxDecompressedBytes.
            kestrel.Limits.MaxRequestBodySize = options.MaxRequestBodyBytes;
            kestrel.Listen(options.BindAddress, options.Port);
        });
        // The Map calls below need routing services, which the empty builder does not register.
        builder.Services.AddRoutingCore();

        builder.Logging.ClearProviders();
        // A supplied provider replaces the console, and LogFormat then has no effect. Validate
        // admits only "simple" and "json", so the last branch means "simple".
        if (options.LoggerProvider is not null)
            builder.Logging.AddProvider(options.LoggerProvider);
        else if (options.LogFormat == "json")
            builder.Logging.AddJsonConsole(console => console.UseUtcTimestamp = true);
        else
            builder.Logging.AddSimpleConsole(console => console.SingleLine = true);
        ServerTelemetry.Add(builder.Services, options);
        builder.Logging.SetMinimumLevel(LogLevel.Information);
        // Matches by category prefix: framework categories starting with "Microsoft" need Warning,
        // while the "MediationServer" logger created below still writes at Information.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);

        WebApplication app = builder.Build();
        ILogger logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("MediationServer");

        // Validate has made sure that the game key and its id are not empty. The operator key
        // joins only when set; otherwise the verifier knows no key with the role that syncApp and
        // getPluginPatch ask for.
        var keys = new List<(string, string, KeyRole)> { (options.KeyId, options.SigningKey, KeyRole.Game) };
        if (options.OperatorKey.Length > 0)
            keys.Add((options.OperatorKeyId, options.OperatorKey, KeyRole.Operator));
        else
            logger.NoOperatorKey();
        var verifier = new SignatureVerifier(keys, options.Clock, options.MaxClockSkew);
        var pipeline = new AdminPipeline(verifier, options, requestLog, logger, metrics);
        var actions = new AdminActions(catalog, store, options, logger, metrics);
        // The role given to For names the key a route requires: the configuration push and the
        // update check want the operator's, the three routes called by the game want the game's.
        app.MapPost(AdminPath + "/json/syncApp", pipeline.For("syncApp", KeyRole.Operator, actions.SyncAppAsync));
        app.MapPost(AdminPath + "/analytics/syncUserDevice", pipeline.For("syncUserDevice", KeyRole.Game, actions.SyncUserDeviceAsync));
        app.MapPost(AdminPath + "/analytics/saveNetworkStats", pipeline.For("saveNetworkStats", KeyRole.Game, actions.SaveNetworkStatsAsync));
        app.MapPost(AdminPath + "/analytics/loadAutoMediation", pipeline.For("loadAutoMediation", KeyRole.Game, actions.LoadAutoMediationAsync));
        app.MapPost(AdminPath + "/analytics/getPluginPatch", pipeline.For("getPluginPatch", KeyRole.Operator, actions.GetPluginPatchAsync));

        // Mapped directly rather than through AdminPipeline, so this route has no KeyRole and the
        // endpoint receives the request log itself.
        var crossPromoStats = new CrossPromoStatsEndpoint(store, requestLog, logger);
        app.MapGet(CrossPromoStatsEndpoint.Path, crossPromoStats.HandleAsync);
        var health = new HealthEndpoints(store, logger);
        // The liveness handler is static and is given no store, so it shares nothing with the
        // readiness handler, which works on the instance holding the store. Two paths lead to the
        // same liveness handler.
        app.MapGet("/health", HealthEndpoints.LiveAsync);
        app.MapGet(HealthEndpoints.LivePath, HealthEndpoints.LiveAsync);
        app.MapGet(HealthEndpoints.ReadyPath, health.ReadyAsync);

        // Tested once at startup: a folder created later is not served until the server restarts.
        // The test also matters because PhysicalFileProvider throws for a missing folder.
        if (Directory.Exists(options.ContentFolder))
        {
            // PhysicalFileProvider demands an absolute path, hence GetFullPath. Files whose
            // extension has no known content type are answered with 404.
            app.UseStaticFiles(new StaticFileOptions
            {
                FileProvider = new PhysicalFileProvider(Path.GetFullPath(options.ContentFolder)),
                RequestPath = CrossPromoPath,
            });
        }
        else
        {
            logger.NoContentFolder(options.ContentFolder, CrossPromoPath);
        }
        return app;
    }
}

/*
 * Registers OpenTelemetry metrics with the service collection unless options.Metrics is "none", in
 * which case nothing is added; "console" selects the console exporter and any other value the OTLP
 * one.
 */
using Microsoft.Extensions.DependencyInjection;
using OpenTelemetry.Metrics;
using OpenTelemetry.Resources;

namespace Wakeline.MediationServer.Hosting;

/// <summary>Metrics through OpenTelemetry: the server's meter and ASP.NET Core's, to the console or an OTLP collector.</summary>
internal static class ServerTelemetry
{
    public static void Add(IServiceCollection services, MediationServerOptions options)
    {
        if (options.Metrics == "none")
            return;
        services.AddOpenTelemetry()
            .ConfigureResource(resource => resource.AddService("mediation-server"))
            .WithMetrics(metrics =>
            {
                metrics.AddMeter(ServerMetrics.MeterName).AddAspNetCoreInstrumentation();
                if (options.Metrics == "console")
                    metrics.AddConsoleExporter();
                else
                    metrics.AddOtlpExporter(otlp =>
                    {
                        // Without a configured endpoint the exporter keeps its own default. The
                        // Uri constructor throws on text that is no absolute URI.
                        if (options.OtlpEndpoint is { } endpoint)
                            otlp.Endpoint = new Uri(endpoint);
                    });
            });
    }
}

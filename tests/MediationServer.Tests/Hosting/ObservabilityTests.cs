/*
 * Checks the metrics and health endpoints of a running server. The metrics test attaches a
 * MeterListener, sends one upload twice and one with a wrong key, and compares totals kept per
 * instrument and tag set. The listener has to be started before the requests, since measurements
 * made earlier are not replayed.
 */
using System.Collections.Concurrent;
using System.Diagnostics.Metrics;
using Wakeline.MediationServer.Hosting;
using Wakeline.MediationServer.Tests.Support;
using static Wakeline.MediationServer.Tests.Support.MediationClient;

namespace Wakeline.MediationServer.Tests.Hosting;

/// <summary>What an operator watches: the health endpoints and the server's metrics.</summary>
public class ObservabilityTests
{
    [Fact]
    public async Task Metrics_count_requests_by_action_and_status_uploads_counts_signature_failures_and_duplicates()
    {
        var (server, _, options) = await TestServers.StartAsync();
        await using (server)
        using (var listener = new MeterListener())
        {
            // Measurements arrive on the threads that record them, so the totals need a concurrent
            // map.
            var seen = new ConcurrentDictionary<string, long>();
            listener.InstrumentPublished = (instrument, l) =>
            {
                // A listener sees the meters of the whole process; comparing the instance keeps
                // out other servers running in parallel tests.
                if (instrument.Meter == server.Meter)
                    l.EnableMeasurementEvents(instrument);
            };
            listener.SetMeasurementEventCallback<long>((instrument, value, tags, _) =>
            {
                // Tags are sorted so that their recording order does not matter, giving keys such
                // as "mediation.server.requests action=saveNetworkStats status=200".
                string key = instrument.Name + string.Concat(tags.ToArray().OrderBy(t => t.Key).Select(t => $" {t.Key}={t.Value}"));
                seen.AddOrUpdate(key, value, (_, sum) => sum + value);
            });
            // Durations vary, so measurements are counted rather than summed.
            listener.SetMeasurementEventCallback<double>((instrument, _, tags, _) =>
                seen.AddOrUpdate(instrument.Name, 1, (_, n) => n + 1));
            listener.Start();

            using var client = new MediationClient(server, options);
            // Date and body are made once, outside the loop, so both posts are identical,
            // signature included, and the second is answered 409.
            string date = DateText(DateTimeOffset.Now);
            string body = Compress(SyncRequest("d", stats: $"[ {StatsEntry(33, 4, 5, 2, 1)} ]"));
            for (int i = 0; i < 2; i++)
            {
                using HttpResponseMessage sent = await client.PostFormAsync("saveNetworkStats", new FormUrlEncodedContent([new("appJson", body)]), r =>
                {
                    r.Headers.Remove("DATE");
                    r.Headers.Remove("SIGNATURE");
                    r.Headers.TryAddWithoutValidation("DATE", date);
                    r.Headers.TryAddWithoutValidation("SIGNATURE", client.Signature("saveNetworkStats", date));
                });
            }
            client.Key = "wrong";
            // The empty block just disposes the response; the answer shows up in the metrics.
            using (await client.PostAsync("saveNetworkStats", SyncRequest("d")))
            {
            }

            Assert.Equal(1, seen.GetValueOrDefault("mediation.server.requests action=saveNetworkStats status=200"));
            Assert.Equal(1, seen.GetValueOrDefault("mediation.server.requests action=saveNetworkStats status=409"));
            Assert.Equal(1, seen.GetValueOrDefault("mediation.server.requests action=saveNetworkStats status=401"));
            // One duration per request, whatever the outcome: 200, 409 and 401.
            Assert.Equal(3, seen.GetValueOrDefault("mediation.server.request.duration"));
            Assert.Equal(1, seen.GetValueOrDefault("mediation.server.uploads action=saveNetworkStats"));
            // The entry's last three numbers, 5, 2 and 1, are stored once; counting the duplicate
            // would give 10, 4 and 2.
            Assert.Equal((5, 2, 1), (seen.GetValueOrDefault("mediation.server.counts.stored kind=request"),
                seen.GetValueOrDefault("mediation.server.counts.stored kind=impression"), seen.GetValueOrDefault("mediation.server.counts.stored kind=click")));
            Assert.Equal(1, seen.GetValueOrDefault("mediation.server.signature.failures action=saveNetworkStats reason=WrongSignature"));
            Assert.Equal(1, seen.GetValueOrDefault("mediation.server.duplicates action=saveNetworkStats"));
        }
    }

    [Theory]
    [InlineData("none")]
    [InlineData("console")]
    [InlineData("otlp")]
    public async Task Health_answers_with_every_metrics_exporter(string exporter)
    {
        var (server, _, _) = await TestServers.StartAsync(o =>
        {
            o.Metrics = exporter;
            // Nothing listens there: the exporter's failures must not reach the requests.
            o.OtlpEndpoint = exporter == "otlp" ? "http://127.0.0.1:9" : null;
        });
        await using (server)
        {
            using var http = new HttpClient();
            Assert.Equal("ok", await http.GetStringAsync(server.Origin + "/health/live"));
            // Readiness must not depend on the metrics exporter reaching its endpoint.
            Assert.Equal("ready", await http.GetStringAsync(server.Origin + "/health/ready"));
        }
    }
}

/*
 * Counts and times the server's work through instruments that all belong to one Meter per
 * instance. The constructor creates the meter first and the instruments from it; callers then pass
 * plain values, and the methods here choose the tags. Disposing the meter ends reporting for all
 * of the instruments at once.
 */
using System.Diagnostics;
using System.Diagnostics.Metrics;

namespace Wakeline.MediationServer.Hosting;

/// <summary>
/// The server's own instruments, on the meter <see cref="MeterName"/>: requests by action and
/// status with their duration, uploads and counts stored, signature failures and duplicates.
/// HTTP-level metrics come from the ASP.NET Core instrumentation beside them.
/// </summary>
internal sealed class ServerMetrics : IDisposable
{
    /// <summary>
    /// Listeners select a meter by this name, so changing it cuts them off. Several servers in one
    /// process share the name, and only the Meter object tells them apart.
    /// </summary>
    public const string MeterName = "Wakeline.MediationServer";

    private readonly Counter<long> _requests;
    private readonly Histogram<double> _duration;
    private readonly Counter<long> _uploads;
    private readonly Counter<long> _counts;
    private readonly Counter<long> _signatureFailures;
    private readonly Counter<long> _duplicates;

    public ServerMetrics()
    {
        Meter = new Meter(MeterName);
        _requests = Meter.CreateCounter<long>("mediation.server.requests", "{request}", "Admin requests by action and answer status");
        // The unit is seconds and must agree with TotalSeconds in Request: 250 ms is recorded as
        // 0.25.
        _duration = Meter.CreateHistogram<double>("mediation.server.request.duration", "s", "Time to answer an admin request");
        _uploads = Meter.CreateCounter<long>("mediation.server.uploads", "{upload}", "Requests whose statistics were stored");
        _counts = Meter.CreateCounter<long>("mediation.server.counts.stored", "{event}", "Ad events stored, by kind");
        _signatureFailures = Meter.CreateCounter<long>("mediation.server.signature.failures", "{request}", "Refused signatures by reason");
        _duplicates = Meter.CreateCounter<long>("mediation.server.duplicates", "{request}", "Byte-identical requests refused");
    }

    public Meter Meter { get; }

    /// <summary>
    /// Both instruments get the same tags, so counts and durations can be split alike. Each
    /// distinct pair of action and status forms its own series, so action should come from a small
    /// fixed set.
    /// </summary>
    public void Request(string action, int status, TimeSpan elapsed)
    {
        var tags = new TagList { { "action", action }, { "status", status } };
        _requests.Add(1, tags);
        _duration.Record(elapsed.TotalSeconds, tags);
    }

    /// <summary>
    /// One call is one upload, however many events it carries: requests 10, impressions 4 and
    /// clicks 1 add 1 to the uploads and 10, 4 and 1 to the counts under their kinds.
    /// </summary>
    public void Stored(string action, long requests, long impressions, long clicks)
    {
        _uploads.Add(1, new KeyValuePair<string, object?>("action", action));
        _counts.Add(requests, new KeyValuePair<string, object?>("kind", "request"));
        _counts.Add(impressions, new KeyValuePair<string, object?>("kind", "impression"));
        _counts.Add(clicks, new KeyValuePair<string, object?>("kind", "click"));
    }

    public void SignatureFailure(string action, string reason) =>
        _signatureFailures.Add(1, new KeyValuePair<string, object?>("action", action), new KeyValuePair<string, object?>("reason", reason));

    public void Duplicate(string action) => _duplicates.Add(1, new KeyValuePair<string, object?>("action", action));

    public void Dispose() => Meter.Dispose();
}

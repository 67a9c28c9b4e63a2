using System.Text.Json;
using Wakeline.Platform;

namespace Wakeline.Sdks.Analytics;

/// <summary>
/// Where the analytics stand-ins send their events: appended as one JSON object per line to
/// "analytics.jsonl" in the data folder (nothing is written without one) and kept for the state
/// snapshot section "analytics" (the events of this run). Main thread.
/// </summary>
public sealed class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";
    public const string StateSection = "analytics";

    private readonly Engine _engine;
    private readonly List<AnalyticsEvent> _events = new();
    private bool _writeFailed;

    private AnalyticsLog(Engine engine)
    {
        _engine = engine;
        engine.StateSections[StateSection] = () => _events.ToArray();
    }

    public static AnalyticsLog Of(Engine engine) => engine.Services.GetOrAdd(static e => new AnalyticsLog(e));

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public string? FilePath => _engine.Options.DataDir is { } d ? Path.Combine(d, FileName) : null;

    internal void Add(string service, string name, IReadOnlyDictionary<string, string>? parameters = null)
    {
        var e = new AnalyticsEvent(service, name, parameters ?? new Dictionary<string, string>(),
            Math.Round(_engine.Time.GameTimeD, 3), Math.Round(_engine.Time.RealTimeD, 3));
        _events.Add(e);
        var path = FilePath;
        if (path == null || _writeFailed) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, JsonSerializer.Serialize(e) + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _writeFailed = true; // one line, not one per event
            _engine.Log.Warning($"Analytics file {path} not writable ({ex.Message}); events stay in memory.");
        }
    }
}

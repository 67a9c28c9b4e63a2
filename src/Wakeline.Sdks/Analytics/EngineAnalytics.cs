using Wakeline.Platform;

namespace Wakeline.Sdks.Analytics;

/// <summary>The engine's own analytics: custom events by name, without parameters (service "engine").</summary>
public sealed class EngineAnalytics
{
    public const string Service = "engine";

    private readonly AnalyticsLog _log;
    private readonly Engine _engine;

    private EngineAnalytics(Engine engine) { _engine = engine; _log = AnalyticsLog.Of(engine); }

    public static EngineAnalytics Of(Engine engine) => engine.Services.GetOrAdd(static e => new EngineAnalytics(e));

    /// <summary>Sends a named event; false (and a log line) for an empty name, which is not sent.</summary>
    public bool CustomEvent(string name)
    {
        if (string.IsNullOrEmpty(name)) { _engine.Log.Warning("Analytics: custom event without a name ignored."); return false; }
        _log.Add(Service, name);
        return true;
    }
}

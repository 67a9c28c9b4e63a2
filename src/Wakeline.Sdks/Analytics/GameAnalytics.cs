/*
 * Checks GameAnalytics-style calls and writes them to the engine's shared AnalyticsLog, with
 * progression levels both joined into the event name and repeated as parameters.
 */
using Wakeline.Platform;

namespace Wakeline.Sdks.Analytics;

/// <summary>GameAnalytics: progression events (status and one to three levels, named like
/// "Start:Level:1") and design events. Service "gameanalytics".</summary>
public sealed class GameAnalytics
{
    public const string Service = "gameanalytics";

    private readonly AnalyticsLog _log;
    private readonly Engine _engine;

    private GameAnalytics(Engine engine) { _engine = engine; _log = AnalyticsLog.Of(engine); }

    public static GameAnalytics Of(Engine engine) => engine.Services.GetOrAdd(static e => new GameAnalytics(e));

    public void NewProgressionEvent(GAProgressionStatus status, string progression01, string? progression02 = null, string? progression03 = null)
    {
        if (status == GAProgressionStatus.Undefined || string.IsNullOrEmpty(progression01))
        {
            _engine.Log.Warning("GameAnalytics: progression event without a status or first level ignored.");
            return;
        }
        var parts = new List<string> { status.ToString(), progression01 };
        var p = new Dictionary<string, string>(StringComparer.Ordinal) { ["status"] = status.ToString(), ["progression01"] = progression01 };
        // Levels nest: the third is read only when the second is present. Complete with "World1",
        // null, "Stage3" is sent as "Complete:World1", and the third level is lost without a log
        // line.
        if (!string.IsNullOrEmpty(progression02))
        {
            parts.Add(progression02); p["progression02"] = progression02;
            if (!string.IsNullOrEmpty(progression03)) { parts.Add(progression03); p["progression03"] = progression03; }
        }
        _log.Add(Service, string.Join(":", parts), p);
    }

    public void NewDesignEvent(string eventName)
    {
        if (string.IsNullOrEmpty(eventName)) { _engine.Log.Warning("GameAnalytics: design event without a name ignored."); return; }
        // The type entry sets a design event apart in the log from a progression event, which
        // carries "status" and "progression01" instead.
        _log.Add(Service, eventName, new Dictionary<string, string> { ["type"] = "design" });
    }
}

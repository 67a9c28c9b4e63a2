/*
 * Turns each Firebase-style call into an entry in the engine's shared AnalyticsLog: both LogEvent
 * overloads go through Send, which applies the collection switch and the name check before
 * anything is recorded.
 */
using Wakeline.Platform;

namespace Wakeline.Sdks.Analytics;

/// <summary>Firebase Analytics: events with at most one text parameter, and the collection switch
/// (on by default; while off, events are dropped). Service "firebase".</summary>
public sealed class FirebaseAnalytics
{
    public const string Service = "firebase";

    private readonly AnalyticsLog _log;
    private readonly Engine _engine;

    private FirebaseAnalytics(Engine engine) { _engine = engine; _log = AnalyticsLog.Of(engine); }

    public static FirebaseAnalytics Of(Engine engine) => engine.Services.GetOrAdd(static e => new FirebaseAnalytics(e));

    public bool CollectionEnabled { get; private set; } = true;

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void LogEvent(string name) => Send(name, null, null);

    public void LogEvent(string name, string parameterName, string parameterValue) => Send(name, parameterName, parameterValue);

    private void Send(string name, string? parameter, string? value)
    {
        // Tested ahead of the name check, so while collection is off even an unnamed event leaves
        // no warning.
        if (!CollectionEnabled) return;
        if (string.IsNullOrEmpty(name)) { _engine.Log.Warning("Firebase: event without a name ignored."); return; }
        var p = new Dictionary<string, string>(StringComparer.Ordinal);
        // Without a parameter name the value is dropped and the event goes out with an empty map;
        // a null value is stored as empty text.
        if (!string.IsNullOrEmpty(parameter)) p[parameter] = value ?? "";
        _log.Add(Service, name, p);
    }
}

/*
 * Each public method looks up its analytics service in the engine, wraps the call in a lambda and
 * hands it to Send, which runs it and turns an exception into a warning. Game code can therefore
 * report events without checking for a service or guarding against its errors.
 */
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>Receives the game's named custom events (the engine's own analytics service).</summary>
public interface ICustomEvents
{
    void CustomEvent(string name);
}

/// <summary>Sends the game's events to whatever analytics services the host registered; sent and
/// forgotten, never awaited. A missing service is a log line, a failing one a warning.</summary>
public static class AnalyticsEvents
{
    public static void Custom(Engine engine, string name)
    {
        // Looked up on every call, so a service registered or replaced later is used from the next
        // event on.
        var sink = engine.Services.Get<ICustomEvents>();
        if (sink == null)
        {
            engine.Log.Info($"Analytics event (no service): {name}");
            return;
        }
        Send(engine, name, () => sink.CustomEvent(name));
    }

    public static void Firebase(Engine engine, string name, string? parameterName = null, string? parameterValue = null)
    {
        var fb = engine.Services.Get<IFirebaseAnalytics>();
        if (fb == null) return;
        Send(engine, name, () =>
        {
            // Without a parameter name the value is ignored; with a name but a null value, an
            // empty string is sent.
            if (parameterName == null) fb.LogEvent(name);
            else fb.LogEvent(name, parameterName, parameterValue ?? "");
        });
    }

    public static void FirebaseCollection(Engine engine, bool enabled)
    {
        var fb = engine.Services.Get<IFirebaseAnalytics>();
        if (fb != null) Send(engine, "collection", () => fb.SetAnalyticsCollectionEnabled(enabled));
    }

    public static void Progression(Engine engine, GAProgressionStatus status, string p1, string p2, string? p3 = null)
    {
        var ga = engine.Services.Get<IGameAnalyticsService>();
        // The "progression" label serves only the warning text; the service receives the status
        // and the parts unchanged.
        if (ga != null) Send(engine, "progression " + p1, () => ga.NewProgressionEvent(status, p1, p2, p3));
    }

    public static void Design(Engine engine, string eventName)
    {
        var ga = engine.Services.Get<IGameAnalyticsService>();
        if (ga != null) Send(engine, eventName, () => ga.NewDesignEvent(eventName));
    }

    private static void Send(Engine engine, string what, Action call)
    {
        // The call runs at once on the caller's thread, so a slow service holds up the game code
        // that raised the event.
        try { call(); }
        catch (Exception e) { engine.Log.Warning($"Analytics event '{what}' failed: {e.Message}"); }
    }
}

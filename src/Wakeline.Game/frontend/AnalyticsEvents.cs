using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>Receives the game's named custom events (the engine's own analytics service).</summary>
public interface ICustomEvents
{
    void CustomEvent(string name);
}

/// <summary>Sends the game's custom events to whatever analytics service the host registered;
/// sent and forgotten, never awaited.</summary>
public static class AnalyticsEvents
{
    public static void Custom(Engine engine, string name)
    {
        var sink = engine.Services.Get<ICustomEvents>();
        if (sink == null)
        {
            engine.Log.Info($"Analytics event (no service): {name}");
            return;
        }
        try { sink.CustomEvent(name); }
        catch (Exception e) { engine.Log.Warning($"Analytics event '{name}' failed: {e.Message}"); }
    }
}

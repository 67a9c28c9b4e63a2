using Wakeline.Sdks.Analytics;

namespace Wakeline.Game;

/// <summary>The game's custom events on the engine's own analytics service.</summary>
public sealed class EngineCustomEvents : ICustomEvents
{
    private readonly EngineAnalytics _service;

    public EngineCustomEvents(EngineAnalytics service) => _service = service;

    public void CustomEvent(string name) => _service.CustomEvent(name);
}

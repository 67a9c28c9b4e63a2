/*
 * Adapts the game's progression and design calls to the SDK object, translating only the status
 * type.
 */
using Sdk = Wakeline.Sdks.Analytics;

namespace Wakeline.Game;

/// <summary>The game's progression and design events on the GameAnalytics stand-in.</summary>
public sealed class GameAnalyticsService : IGameAnalyticsService
{
    private readonly Sdk.GameAnalytics _service;

    public GameAnalyticsService(Sdk.GameAnalytics service) => _service = service;

    /// <summary>
    /// The cast carries the number across, so both enums must keep equal values: Fail goes over as
    /// 3.
    /// </summary>
    public void NewProgressionEvent(GAProgressionStatus status, string progression01, string progression02, string? progression03 = null) =>
        _service.NewProgressionEvent((Sdk.GAProgressionStatus)(int)status, progression01, progression02, progression03);

    public void NewDesignEvent(string eventName) => _service.NewDesignEvent(eventName);
}

namespace Wakeline.Game;

/// <summary>The game-analytics service: progression events of up to three levels of naming
/// (world, level, number) and named design events. Calls are sent and forgotten.</summary>
public interface IGameAnalyticsService
{
    void NewProgressionEvent(GAProgressionStatus status, string progression01, string progression02, string? progression03 = null);
    void NewDesignEvent(string eventName);
}

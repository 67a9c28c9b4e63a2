namespace Wakeline.Game;

/// <summary>Status of a progression event of the game-analytics service.</summary>
public enum GAProgressionStatus
{
    Start = 1,
    Complete = 2,
    Fail = 3,
}

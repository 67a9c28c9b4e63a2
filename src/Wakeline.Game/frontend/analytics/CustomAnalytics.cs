/*
 * Fans each level or design event out to the progression, custom and Firebase channels of
 * AnalyticsEvents. The public level methods only pair a status with its matching text and pass
 * both to a private Level overload, which shapes the names for each channel. No state is kept, so
 * calls may come in any order.
 */
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>Level progression and design events sent to all three analytics services at once.</summary>
public static class CustomAnalytics
{
    public const string Started = "Started", Completed = "Completed", Failed = "Failed";

    public static void logLevelStarted(Engine e, string level, string levelNo) => Level(e, GAProgressionStatus.Start, Started, level, levelNo);
    public static void logLevelCompleted(Engine e, string level, string levelNo) => Level(e, GAProgressionStatus.Complete, Completed, level, levelNo);
    public static void logLevelFailed(Engine e, string level, string levelNo) => Level(e, GAProgressionStatus.Fail, Failed, level, levelNo);

    public static void logLevelStarted(Engine e, string world, string level, string levelNo) => Level(e, GAProgressionStatus.Start, Started, world, level, levelNo);
    public static void logLevelCompleted(Engine e, string world, string level, string levelNo) => Level(e, GAProgressionStatus.Complete, Completed, world, level, levelNo);
    public static void logLevelFailed(Engine e, string world, string level, string levelNo) => Level(e, GAProgressionStatus.Fail, Failed, world, level, levelNo);

    public static void logDesignEvent(Engine e, string eventName)
    {
        AnalyticsEvents.Design(e, eventName);
        AnalyticsEvents.Custom(e, eventName);
        AnalyticsEvents.Firebase(e, eventName);
    }

    /// <summary>
    /// For level "Level", number "3" and a start, the custom event is named "Level:3Started": no
    /// separator stands before the status.
    /// </summary>
    private static void Level(Engine e, GAProgressionStatus status, string s, string level, string levelNo)
    {
        AnalyticsEvents.Progression(e, status, level, levelNo);
        AnalyticsEvents.Custom(e, level + ":" + levelNo + s);
        // The status is the parameter name and the number its value; the level name is not sent
        // here.
        AnalyticsEvents.Firebase(e, "LevelProgression", s, levelNo);
    }

    /// <summary>
    /// World adds a leading part to the progression and custom names, while the Firebase event
    /// stays the same as without a world.
    /// </summary>
    private static void Level(Engine e, GAProgressionStatus status, string s, string world, string level, string levelNo)
    {
        AnalyticsEvents.Progression(e, status, world, level, levelNo);
        AnalyticsEvents.Custom(e, world + ":" + level + ":" + levelNo + s);
        AnalyticsEvents.Firebase(e, "LevelProgression", s, levelNo);
    }
}

/*
 * Sends a fixed batch of Firebase events named after the active scene's build index, all from
 * Awake, so creating the component is what triggers them and no player action is involved.
 */
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>Sends the fixed set of progression and design events of the active scene once, when created.</summary>
public sealed class GameAnalyCall : Behaviour
{
    protected override void Awake()
    {
        string level = "Level" + Engine.Scenes.Active.BuildIndex;
        // With build index 2 the parameter is Started = "Level2".
        AnalyticsEvents.Firebase(Engine, "LevelProgression", CustomAnalytics.Started, level);
        AnalyticsEvents.Firebase(Engine, "LevelProgression", CustomAnalytics.Completed, level);
        AnalyticsEvents.Firebase(Engine, "LevelProgression", CustomAnalytics.Failed, level);
        // Here the level text becomes the parameter name and the click text its value, the reverse
        // of the progression events.
        AnalyticsEvents.Firebase(Engine, "LevelDesignEvents", level, ": PauseClicked");
        AnalyticsEvents.Firebase(Engine, "LevelDesignEvents", level, ": NextClicked");
        AnalyticsEvents.Firebase(Engine, "MainMenuDesignEvents", level, ": PlayClicked");
        AnalyticsEvents.Firebase(Engine, "MainMenuDesignEvents", level, ": MoreAppsClicked");
        AnalyticsEvents.Firebase(Engine, "MainMenuDesignEvents", level, ": RateUsClicked");
    }
}

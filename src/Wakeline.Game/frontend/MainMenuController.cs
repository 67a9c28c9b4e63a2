namespace Wakeline.Game;

/// <summary>The main menu of the menu scene.</summary>
public sealed partial class MainMenuController
{
    /// <summary>Set by the race screen before it returns to the menu, so the menu opens on the level map.</summary>
    public static bool isLS;
}

namespace Wakeline.Game;

/// <summary>The places of the game in the ad system's scene table: the number passed to the facade.</summary>
public static class AdSceneIndex
{
    public const int MainMenu = 0;
    /// <summary>The main menu as the sample screen's wrapper names it; it shows no interstitial there.</summary>
    public const int MainMenuSample = 1;
    public const int RaceLaunch = 2;
    public const int Pause = 3;
    public const int LevelComplete = 4;
    /// <summary>Rewarded videos share the level-complete place.</summary>
    public const int RewardedVideo = 4;
    public const int LevelFailed = 5;
}

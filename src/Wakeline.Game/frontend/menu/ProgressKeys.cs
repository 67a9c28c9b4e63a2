namespace Wakeline.Game;

/// <summary>Keys of the saved progress; every value is a 32-bit integer read with a default.</summary>
public static class ProgressKeys
{
    public const string LevelsUnlocked = "LevelsUnlocked";
    public const string EarnedCoins = "EarnedCoins";
    public const string LevelNo = "LevelNo";
    public const string SelectedBoat = "SelectedBoat";
    public const string JetSkiPrefix = "JetSki";
    public const string Graphics = "Graphics";
    public const string AppRated = "AppRated";
    public const string ShowConsent = "showConsent";
    public const string SetConsent = "setConsent";
    public const string ComingFromOtherScene = "Coming_From_OtherScene";

    public static string JetSki(int number) => JetSkiPrefix + number;
}

using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>The web pages the menu opens for the player, from the "game" section of the configuration.</summary>
public static class GameLinks
{
    public const string DefaultMore = "https://wakeline.example/more";
    public const string DefaultRate = "https://wakeline.example/rate";
    public const string DefaultPrivacy = "https://wakeline.example/privacy";

    public static string More(Engine e) => e.Config.GetString(ConfigKeys.MoreUrl, DefaultMore);
    public static string Rate(Engine e) => e.Config.GetString(ConfigKeys.RateUrl, DefaultRate);
    public static string Privacy(Engine e) => e.Config.GetString(ConfigKeys.PrivacyUrl, DefaultPrivacy);
}

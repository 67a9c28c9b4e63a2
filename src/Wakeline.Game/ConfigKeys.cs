using Wakeline.Mediation;
using Wakeline.Sdks;

namespace Wakeline.Game;

/// <summary>
/// The configuration keys that cross a project boundary: the switches a host sets from its options
/// (the desktop program's command line, a test, a benchmark) and the game's own configured values
/// that tests replace. Each is a path into the configuration tree ("section.key"; the section is
/// the file of assets/config). Keys read only inside one subsystem stay with it.
/// </summary>
public static class ConfigKeys
{
    /// <summary>The built-in race bot drives the player's jet ski (--autopilot).</summary>
    public const string Autopilot = "game.autopilot";
    /// <summary>How well the bot drives, 0..1 (--autopilot-skill).</summary>
    public const string AutopilotSkill = "game.autopilotSkill";
    /// <summary>Frames-per-second overlay in the menu (--fps-overlay).</summary>
    public const string FpsOverlay = "game.fpsOverlay";
    /// <summary>The developer's sample ad screens in the menu (--sample-ads).</summary>
    public const string SampleAds = "game.sampleAds";
    public const string MoreUrl = "game.moreUrl";
    public const string RateUrl = "game.rateUrl";
    public const string PrivacyUrl = "game.privacyUrl";
    /// <summary>The ad inspector open at start (--ad-inspector); read by the mediation engine.</summary>
    public const string AdInspector = VAAdInspector.ConfigKey;
    /// <summary>Real seconds after which full-window stand-in ads close by themselves; read by the SDK stand-ins.</summary>
    public const string AdsAutoCloseSeconds = SdkProfile.AutoCloseSecondsKey;
}

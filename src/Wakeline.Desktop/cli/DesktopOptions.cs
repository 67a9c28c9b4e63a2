namespace Wakeline.Desktop;

/// <summary>What the command line asked for. Defaults are those of a plain windowed start.</summary>
public sealed record DesktopOptions
{
    public bool Headless { get; init; }
    /// <summary>Frame rate of the virtual clock when headless.</summary>
    public int Fps { get; init; } = 60;
    /// <summary>Null: the per-user data folder.</summary>
    public string? DataDir { get; init; }
    /// <summary>Null: a seed from the clock.</summary>
    public int? Seed { get; init; }
    public string? ScriptFile { get; init; }
    public double? QuitAfter { get; init; }
    public string? StateOut { get; init; }
    /// <summary>Level (from 1) of --race; null when the menu opens as usual.</summary>
    public int? RaceLevel { get; init; }
    /// <summary>Jet ski (from 1) of --race LEVEL:JETSKI.</summary>
    public int? RaceJetSki { get; init; }
    /// <summary>The built-in race bot drives the player's jet ski; read by the race scene.</summary>
    public bool Autopilot { get; init; }
    /// <summary>How well the bot drives, 0 to 1; null: the bot's best.</summary>
    public double? AutopilotSkill { get; init; }
    public string? ConfigFile { get; init; }
    /// <summary>Shown full-screen ads close by themselves after this many seconds.</summary>
    public double? AdsAutoCloseSeconds { get; init; }
    public bool FpsOverlay { get; init; }
    /// <summary>The sample ad screens for developers (a button on the main menu).</summary>
    public bool SampleAds { get; init; }
    /// <summary>Frame-rate cap of the window; 0 uncapped, null the device's target frame rate.</summary>
    public int? MaxFps { get; init; }
    /// <summary>Run this many frames, print the timing figures and quit.</summary>
    public int? BenchFrames { get; init; }
    /// <summary>With <see cref="BenchFrames"/>: count from this many seconds on the run's clock, instead of while racing.</summary>
    public double? BenchFrom { get; init; }
    public bool Msaa { get; init; }
    /// <summary>Opens the renderer's demo scene in place of the menu.</summary>
    public bool Demo { get; init; }
    /// <summary>The device reports no connectivity and web requests fail at once.</summary>
    public bool Offline { get; init; }
    /// <summary>The ad inspector overlay is open from the start (F9 toggles it).</summary>
    public bool AdInspector { get; init; }
    public bool Help { get; init; }
}

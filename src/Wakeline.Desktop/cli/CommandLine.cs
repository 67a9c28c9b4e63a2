/*
 * Turns the argument list into one immutable DesktopOptions record. Parse walks the arguments from
 * left to right; for each option it copies the record with one or two properties changed, so a
 * repeated option overrides the earlier one. The value helpers (Text, Int, Seconds, Fraction,
 * Race) check and convert the raw text, and the first bad argument ends the parse with an
 * exception. Rules that link two options are checked after the loop, when their order no longer
 * matters.
 */
using System.Globalization;

namespace Wakeline.Desktop;

/// <summary>Parses the program's options. Values follow their option as the next argument or
/// after "=" (--fps=30). Anything unknown or malformed throws <see cref="CommandLineException"/>.</summary>
public static class CommandLine
{
    /// <summary>
    /// Inclusive upper limits for --race; Race passes them to Int with a lower limit of 1. Usage
    /// spells out the same ranges by hand, so change both together.
    /// </summary>
    public const int MaxLevel = 15, MaxJetSki = 3;

    /// <summary>
    /// Plain constant text with nothing filled in from the code: the level and jet ski ranges and
    /// the default of 60 frames per second must be kept in step by hand with MaxLevel, MaxJetSki
    /// and DesktopOptions.Fps.
    /// </summary>
    public const string Usage =
        """
        Usage: Wakeline.Desktop [options]

          --headless             no window and no audio device; a virtual clock advances 1/--fps s per frame
          --fps N                frame rate of the virtual clock (default 60)
          --data-dir DIR         settings, logs and analytics go here (default: the per-user data folder)
          --seed N               seed of every random draw
          --script FILE          timed input script, one "<seconds> <command> [args]" per line
          --quit-after S         quit after S seconds (virtual seconds when headless)
          --state-out FILE       write the state snapshot at exit
          --race LEVEL[:JETSKI]  store "LevelNo" (1-15) and "SelectedBoat" (1-3), open the race directly
          --autopilot            the built-in race bot works the player's controls
          --autopilot-skill S    how well the bot drives, 0 to 1 (default 1); implies --autopilot
          --config FILE          override file for the configured values
          --ads-autoclose S      shown full-screen ads close by themselves after S seconds
          --fps-overlay          show the frame rate in a corner
          --sample-ads           add the developer's sample ad screens to the main menu
          --max-fps N            frame-rate cap of the window (0 uncapped; default the game's target)
          --bench-frames N       measure N frames (in a race: while racing), print timing and memory figures, quit
          --bench-from S         with --bench-frames: measure the frames from S seconds on instead
          --msaa                 4x multisampling
          --offline              the device reports no connectivity; web requests fail at once
          --ad-inspector         open the ad inspector overlay (F9 toggles it)
          --help                 this text

        Script commands: click NAME | press NAME | release NAME | axis Vertical|Horizontal VALUE
                         key KEY down|up | app-pause true|false | screenshot FILE.png | state FILE.json | quit
        """;

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Only the first "=" splits, so a value may itself contain "=". The name needs at
            // least one character after the dashes: "--fps=30" has eq = 5 and splits, while
            // "--=30" has eq = 2, stays whole and is refused as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            // Fetches the current option's value. The separate form moves the loop index past the
            // value, so a case must call this exactly once; a second call would swallow the next
            // argument.
            string Value()
            {
                if (inline != null) return inline;
                // A following argument that starts with "--" counts as the next option, not as a
                // value. A single dash passes, so "--seed -5" works, and a value that really
                // begins with "--" can be given after "=".
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                    throw new CommandLineException($"{name} needs a value.");
                return args[++i];
            }

            // Switches call this so that "--headless=false" is refused instead of quietly turning
            // the switch on.
            void NoValue()
            {
                if (inline != null) throw new CommandLineException($"{name} takes no value.");
            }

            switch (name)
            {
                case "--headless": NoValue(); o = o with { Headless = true }; break;
                case "--fps": o = o with { Fps = Int(name, Value(), 1, 1000) }; break;
                case "--data-dir": o = o with { DataDir = Text(name, Value()) }; break;
                case "--seed": o = o with { Seed = Int(name, Value(), int.MinValue, int.MaxValue) }; break;
                case "--script": o = o with { ScriptFile = Text(name, Value()) }; break;
                case "--quit-after": o = o with { QuitAfter = Seconds(name, Value()) }; break;
                case "--state-out": o = o with { StateOut = Text(name, Value()) }; break;
                case "--race":
                {
                    // Both properties are set together, so a later "--race 4" also clears the jet
                    // ski chosen by an earlier "--race 3:2".
                    var (level, jetSki) = Race(Value());
                    o = o with { RaceLevel = level, RaceJetSki = jetSki };
                    break;
                }
                case "--autopilot": NoValue(); o = o with { Autopilot = true }; break;
                // Turns the bot on as well, so the skill takes effect without --autopilot; giving
                // both in either order keeps the skill.
                case "--autopilot-skill": o = o with { Autopilot = true, AutopilotSkill = Fraction(name, Value()) }; break;
                case "--config": o = o with { ConfigFile = Text(name, Value()) }; break;
                case "--ads-autoclose": o = o with { AdsAutoCloseSeconds = Seconds(name, Value()) }; break;
                case "--fps-overlay": NoValue(); o = o with { FpsOverlay = true }; break;
                case "--sample-ads": NoValue(); o = o with { SampleAds = true }; break;
                case "--max-fps": o = o with { MaxFps = Int(name, Value(), 0, 10000) }; break;
                case "--bench-frames": o = o with { BenchFrames = Int(name, Value(), 1, 10_000_000) }; break;
                case "--bench-from": o = o with { BenchFrom = Seconds(name, Value()) }; break;
                case "--msaa": NoValue(); o = o with { Msaa = true }; break;
                case "--demo": NoValue(); o = o with { Demo = true }; break;
                case "--offline": NoValue(); o = o with { Offline = true }; break;
                case "--ad-inspector": NoValue(); o = o with { AdInspector = true }; break;
                // Only raises a flag; the remaining arguments are still parsed, so a bad one among
                // them throws even when help was asked for.
                case "--help" or "-h" or "-?": o = o with { Help = true }; break;
                default:
                    throw new CommandLineException(arg.StartsWith('-') ? $"Unknown option {name}." : $"Unexpected argument '{arg}'.");
            }
        }
        // Checked after the loop so that the two options may come in either order.
        if (o.BenchFrom != null && o.BenchFrames == null) throw new CommandLineException("--bench-from needs --bench-frames.");
        return o;
    }

    private static string Text(string name, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new CommandLineException($"{name} needs a non-empty value.") : value;

    /// <summary>
    /// Parses with the invariant culture, so the result does not depend on the user's locale. Text
    /// that is empty, has a fraction or overflows an int fails the parse and gets the "whole
    /// number" message; a number outside the inclusive range gets the second one.
    /// </summary>
    private static int Int(string name, string value, int min, int max)
    {
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
            throw new CommandLineException($"{name} expects a whole number, not '{value}'.");
        if (v < min || v > max)
            throw new CommandLineException($"{name} must be between {min} and {max}, not {v}.");
        return v;
    }

    private static double Seconds(string name, string value)
    {
        // The finite check is needed because NaN compares false with everything and would slip
        // past the test for negatives, as infinity would. The decimal separator is a point in
        // every locale: "1.5" parses, "1,5" does not.
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v))
            throw new CommandLineException($"{name} expects a number of seconds, not '{value}'.");
        if (v < 0) throw new CommandLineException($"{name} cannot be negative.");
        return v;
    }

    private static double Fraction(string name, string value)
    {
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v))
            throw new CommandLineException($"{name} expects a number from 0 to 1, not '{value}'.");
        // Both ends are allowed. The message quotes the text as typed, not the parsed number.
        if (v < 0 || v > 1) throw new CommandLineException($"{name} must be between 0 and 1, not {value}.");
        return v;
    }

    private static (int level, int? jetSki) Race(string value)
    {
        // "3:2" gives level 3 and jet ski 2; "3" alone gives a null jet ski, meaning none was
        // chosen. "3:" has an empty second part, which Int refuses, and "3:2:1" has too many
        // parts.
        var parts = value.Split(':');
        if (parts.Length > 2) throw new CommandLineException($"--race expects LEVEL or LEVEL:JETSKI, not '{value}'.");
        int level = Int("--race LEVEL", parts[0], 1, MaxLevel);
        int? jetSki = parts.Length == 2 ? Int("--race JETSKI", parts[1], 1, MaxJetSki) : null;
        return (level, jetSki);
    }
}

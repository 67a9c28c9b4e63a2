/*
 * Turns the text of an automation script into ScriptCommand records ready for ScriptRunner, which
 * walks them in order and relies on the sorting done here. Parse handles lines one by one and
 * hands each to ParseLine, which checks the time, the argument count and the argument values, and
 * throws FormatException on the first problem. Parse turns that exception into an entry in the
 * caller's error list. TryParseSize and TryParseKey are public, so other code can apply the same
 * rules.
 */
using System.Globalization;

namespace Wakeline.Desktop;

/// <summary>
/// Reads "&lt;seconds&gt; &lt;command&gt; [args]" lines. Blank lines and lines starting with "#" are skipped;
/// a malformed line is reported with its number and skipped, so one typo does not void a run.
/// Commands come back ordered by time, lines of the same time in file order.
/// </summary>
public static class ScriptParser
{
    public static List<ScriptCommand> Parse(string text, List<string> errors)
    {
        var result = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            // Trimming also removes the carriage return that splitting on line feeds leaves behind
            // in files with Windows line endings.
            string line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // Only FormatException is turned into a reported error, so ParseLine must signal bad
            // input with that type; any other exception would end the whole parse.
            try { result.Add(ParseLine(line, n + 1)); }
            catch (FormatException e) { errors.Add($"Script line {n + 1} skipped: {e.Message} ({line})"); }
        }
        // List.Sort is not stable; ordering by (time, line) keeps file order for equal times.
        result.Sort((a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : a.Line.CompareTo(b.Line));
        return result;
    }

    private static ScriptCommand ParseLine(string line, int lineNo)
    {
        // A null separator splits on any white space, and there is no quoting: "2.5 click Play
        // Now" yields two arguments and is rejected, so names and file names cannot contain
        // spaces.
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2) throw new FormatException("expected \"<seconds> <command> [args]\"");
        // Rejecting NaN and infinity matters for the sort in Parse, whose comparison needs times
        // with a consistent order.
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double time) || !double.IsFinite(time) || time < 0)
            throw new FormatException($"'{parts[0]}' is not a time in seconds");
        string cmd = parts[1].ToLowerInvariant();
        int argc = parts.Length - 2;

        // Call this before reading parts[2] or later: a missing argument would otherwise raise an
        // index error, which Parse does not catch.
        void Expect(int count, string form)
        {
            if (argc != count) throw new FormatException($"{cmd} expects {form}");
        }

        switch (cmd)
        {
            case "click":
            case "press":
            case "release":
                Expect(1, "a control name");
                var kind = cmd == "click" ? ScriptCommandKind.Click : cmd == "press" ? ScriptCommandKind.Press : ScriptCommandKind.Release;
                return new ScriptCommand(time, kind, parts[2], 0, lineNo);
            case "axis":
            {
                Expect(2, "Vertical|Horizontal VALUE");
                // Any letter case is accepted, but the command carries one fixed spelling, so its
                // consumer can compare exactly.
                string axis = parts[2] switch
                {
                    var a when a.Equals("Vertical", StringComparison.OrdinalIgnoreCase) => "Vertical",
                    var a when a.Equals("Horizontal", StringComparison.OrdinalIgnoreCase) => "Horizontal",
                    _ => throw new FormatException($"unknown axis '{parts[2]}'"),
                };
                if (!float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || v < -1f || v > 1f)
                    throw new FormatException($"axis value '{parts[3]}' is not a number from -1 to 1");
                return new ScriptCommand(time, ScriptCommandKind.Axis, axis, v, lineNo);
            }
            case "key":
            {
                Expect(2, "KEY down|up");
                if (!TryParseKey(parts[2], out var key)) throw new FormatException($"unknown key '{parts[2]}'");
                float down = parts[3].ToLowerInvariant() switch
                {
                    "down" => 1f,
                    "up" => 0f,
                    _ => throw new FormatException($"key state '{parts[3]}' is neither down nor up"),
                };
                // Target holds the enum's own spelling rather than the script's, and Value is 1 or
                // 0 so that Flag reads as down or up.
                return new ScriptCommand(time, ScriptCommandKind.Key, key.ToString(), down, lineNo);
            }
            case "app-pause":
                Expect(1, "true|false");
                return new ScriptCommand(time, ScriptCommandKind.AppPause, "", TrueFalse(parts[2]), lineNo);
            case "focus":
                Expect(1, "true|false");
                return new ScriptCommand(time, ScriptCommandKind.Focus, "", TrueFalse(parts[2]), lineNo);
            case "resize":
            {
                Expect(2, "WIDTH HEIGHT");
                // Joined into the form TryParseSize expects, so the same limits apply and Target
                // can be parsed again later: "800 600" is stored as "800x600".
                string size = parts[2] + "x" + parts[3];
                if (!TryParseSize(size, out _, out _))
                    throw new FormatException($"'{parts[2]} {parts[3]}' is not a window size from {MinWidth}x{MinHeight} to {MaxSide}x{MaxSide}");
                return new ScriptCommand(time, ScriptCommandKind.Resize, size, 0, lineNo);
            }
            case "tap":
            case "pointer-down":
            case "pointer-up":
            {
                Expect(2, "X Y (reference pixels of the 1024 x 576 layout)");
                // Both ends are allowed, so a point exactly on the right or bottom edge is
                // accepted; NaN fails the finite check.
                float Coord(string text, float max) =>
                    float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) && v >= 0 && v <= max
                        ? v : throw new FormatException($"'{text}' is not a coordinate from 0 to {max}");
                float x = Coord(parts[2], Platform.UICanvas.ReferenceWidth), y = Coord(parts[3], Platform.UICanvas.ReferenceHeight);
                var pointerKind = cmd == "tap" ? ScriptCommandKind.Tap : cmd == "pointer-down" ? ScriptCommandKind.PointerDown : ScriptCommandKind.PointerUp;
                return new ScriptCommand(time, pointerKind, "", 0, lineNo, x, y);
            }
            case "screenshot":
                Expect(1, "a file name");
                return new ScriptCommand(time, ScriptCommandKind.Screenshot, parts[2], 0, lineNo);
            case "state":
                Expect(1, "a file name");
                return new ScriptCommand(time, ScriptCommandKind.State, parts[2], 0, lineNo);
            case "quit":
                Expect(0, "no arguments");
                return new ScriptCommand(time, ScriptCommandKind.Quit, "", 0, lineNo);
            default:
                throw new FormatException($"unknown command '{parts[1]}'");
        }
    }

    /// <summary>
    /// Encodes the word as the number that ScriptCommand.Flag turns back into a boolean.
    /// </summary>
    private static float TrueFalse(string word) => word.ToLowerInvariant() switch
    {
        "true" => 1f,
        "false" => 0f,
        _ => throw new FormatException($"'{word}' is neither true nor false"),
    };

    /// <summary>
    /// Width and height have separate minimums but share one maximum.
    /// </summary>
    private const int MinWidth = Game.DesktopSettings.MinWindowWidth, MinHeight = Game.DesktopSettings.MinWindowHeight,
        MaxSide = Game.DesktopSettings.MaxWindowSide;

    /// <summary>A window size written "WIDTHxHEIGHT" in whole pixels within the window's limits.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var p = text.Split('x');
        // NumberStyles.None admits digits only, so signs, spaces and separators fail, and the "x"
        // must be lower case. Use the outputs only when the result is true: "800xabc" returns
        // false yet leaves width at 800.
        return p.Length == 2
            && int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinWidth and <= MaxSide && height is >= MinHeight and <= MaxSide;
    }

    /// <summary>Key names as the engine spells them, in any letter case; numbers are not keys.</summary>
    public static bool TryParseKey(string name, out Platform.Key key)
    {
        key = Platform.Key.None;
        if (name.Length == 0 || char.IsDigit(name[0]) || name[0] == '-') return false;
        // Enum.TryParse also accepts comma-separated names and combines their values; IsDefined
        // rejects a combination that matches no key. None counts as no key, even when it is
        // spelled out.
        return Enum.TryParse(name, ignoreCase: true, out key) && key != Platform.Key.None && Enum.IsDefined(key);
    }
}

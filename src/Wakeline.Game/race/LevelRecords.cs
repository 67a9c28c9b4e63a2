using System.Globalization;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>
/// The player's best race time and best medal of each level, in keys of their own beside the
/// progress keys ("BestTime_N" in milliseconds, "Medal_N" as 1 bronze, 2 silver, 3 gold). A
/// record only ever improves: a slower win or a retuned level never takes a medal away.
/// </summary>
public static class LevelRecords
{
    public const string BestTimePrefix = "BestTime_";
    public const string MedalPrefix = "Medal_";

    public static string BestTimeKey(int level) => BestTimePrefix + level;
    public static string MedalKey(int level) => MedalPrefix + level;

    /// <summary>Best winning time in seconds, or null before the first win (or a stored value that makes no sense).</summary>
    public static float? BestTime(SettingsStore prefs, int level)
    {
        int ms = prefs.GetInt(BestTimeKey(level), 0);
        return ms > 0 ? ms / 1000f : null;
    }

    public static Medal BestMedal(SettingsStore prefs, int level)
    {
        int m = prefs.GetInt(MedalKey(level), 0);
        return m is >= 1 and <= 3 ? (Medal)m : Medal.None;
    }

    /// <summary>Stores a won race; true when it is a new best time.</summary>
    public static bool RecordWin(SettingsStore prefs, int level, float raceSeconds, Medal medal)
    {
        int ms = (int)MathF.Round(Math.Clamp(raceSeconds, 0.001f, int.MaxValue / 1000f) * 1000f);
        var best = BestTime(prefs, level);
        bool newBest = best == null || ms < (int)MathF.Round(best.Value * 1000f);
        if (newBest) prefs.SetInt(BestTimeKey(level), ms);
        if (medal > BestMedal(prefs, level)) prefs.SetInt(MedalKey(level), (int)medal);
        return newBest;
    }

    /// <summary>Race time as the player reads it: minutes, seconds and tenths ("1:23.4").</summary>
    public static string Format(float seconds)
    {
        int tenths = (int)MathF.Floor(Math.Max(0f, seconds) * 10f + 1e-3f);
        // Shown ten times a second during a race: formatted without boxing, so only the text is new.
        return string.Create(CultureInfo.InvariantCulture, $"{tenths / 600}:{tenths / 10 % 60:D2}.{tenths % 10}");
    }

    public static string Ordinal(int n)
    {
        int tens = n % 100;
        string suffix = tens is >= 11 and <= 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return n + suffix;
    }
}

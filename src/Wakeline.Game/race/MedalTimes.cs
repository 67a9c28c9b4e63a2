using Wakeline.Platform;

namespace Wakeline.Game;

public enum Medal { None = 0, Bronze = 1, Silver = 2, Gold = 3 }

/// <summary>The race times (seconds, at most) that earn each medal on one level.</summary>
public sealed record MedalTimes(float Gold, float Silver, float Bronze)
{
    // Shares of the time limit used where the level file sets no time of its own: a win in the
    // last 15% of the limit earns no medal.
    public const float GoldShare = 0.55f, SilverShare = 0.7f, BronzeShare = 0.85f;

    public Medal For(float raceSeconds) =>
        raceSeconds <= Gold ? Medal.Gold : raceSeconds <= Silver ? Medal.Silver : raceSeconds <= Bronze ? Medal.Bronze : Medal.None;

    /// <summary>The level's own times, or shares of its time limit for the ones it leaves out. Times
    /// that are not positive or not in order gold, silver, bronze are logged and replaced whole,
    /// so a medal always asks for a faster race than the one below it.</summary>
    public static MedalTimes For(LevelData d, int levelNumber, EngineLog? log = null)
    {
        float limit = Math.Max(1, d.TimeToDrop);
        var defaults = new MedalTimes(limit * GoldShare, limit * SilverShare, limit * BronzeShare);
        if (d.MedalGold == null && d.MedalSilver == null && d.MedalBronze == null) return defaults;
        var t = new MedalTimes(d.MedalGold ?? defaults.Gold, d.MedalSilver ?? defaults.Silver, d.MedalBronze ?? defaults.Bronze);
        if (t.Gold > 0f && t.Gold <= t.Silver && t.Silver <= t.Bronze && float.IsFinite(t.Bronze)) return t;
        log?.Warning($"Level {levelNumber}: medal times {t.Gold}/{t.Silver}/{t.Bronze} s are not positive and rising; using shares of the {limit} s limit.");
        return defaults;
    }

    public static string Name(Medal m) => m switch { Medal.Gold => "gold", Medal.Silver => "silver", Medal.Bronze => "bronze", _ => "" };
}

using Wakeline.Platform;

namespace Wakeline.Game;

public enum Medal { None = 0, Bronze = 1, Silver = 2, Gold = 3 }

/// <summary>The race times (seconds, at most) that earn each medal on one level.</summary>
public sealed record MedalTimes(float Gold, float Silver, float Bronze)
{
    // Where the level file sets no times: gold asks for a quarter of the limit in hand (a good
    // rider's pace on most courses), bronze for a win within the limit, silver lies halfway.
    public const float GoldShare = 0.75f;

    public Medal For(float raceSeconds) =>
        raceSeconds <= Gold ? Medal.Gold : raceSeconds <= Silver ? Medal.Silver : raceSeconds <= Bronze ? Medal.Bronze : Medal.None;

    /// <summary>The level's own times; the ones it leaves out follow from its time limit (bronze:
    /// the limit, gold: <see cref="GoldShare"/> of it) and silver from the other two (halfway). Times
    /// that are not positive or not in order gold, silver, bronze are logged and replaced whole,
    /// so a medal always asks for a faster race than the one below it.</summary>
    public static MedalTimes For(LevelData d, int levelNumber, EngineLog? log = null)
    {
        float limit = Math.Max(1, d.TimeToDrop);
        var defaults = Derived(limit * GoldShare, limit);
        if (d.MedalGold == null && d.MedalSilver == null && d.MedalBronze == null) return defaults;
        float gold = d.MedalGold ?? defaults.Gold, bronze = d.MedalBronze ?? limit;
        var t = new MedalTimes(gold, d.MedalSilver ?? (gold + bronze) / 2f, bronze);
        if (t.Gold > 0f && t.Gold <= t.Silver && t.Silver <= t.Bronze && float.IsFinite(t.Bronze)) return t;
        log?.Warning($"Level {levelNumber}: medal times {t.Gold}/{t.Silver}/{t.Bronze} s are not positive and rising; using times derived from the {limit} s limit.");
        return defaults;
    }

    private static MedalTimes Derived(float gold, float bronze) => new(gold, (gold + bronze) / 2f, bronze);

    public static string Name(Medal m) => m switch { Medal.Gold => "gold", Medal.Silver => "silver", Medal.Bronze => "bronze", _ => "" };
}

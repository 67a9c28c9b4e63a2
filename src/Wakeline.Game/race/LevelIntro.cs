/*
 * Writes the level brief once, in Awake, from the level's rules and the jet ski list. Level and
 * Data must be assigned before then, as they are read unchecked, while missing text widgets are
 * skipped.
 */
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>Fills the brief panel's title, rules line and the recommendation text of its level,
/// and shows the pitch controls for jet skis that pitch in the air.</summary>
public sealed class LevelIntro : Behaviour
{
    public LevelManager Level = null!;
    public LevelData Data = null!;
    public IReadOnlyList<JetSkiData> Skis = Array.Empty<JetSkiData>();

    protected override void Awake()
    {
        var ui = Level.uic;
        if (ui.BriefTitle != null) ui.BriefTitle.Text = $"LEVEL {Level.Number}: {Data.Title}".ToUpperInvariant();
        if (ui.BriefRules != null) ui.BriefRules.Text = RulesLine(Level);
        int rec = Level.RecommendedJetSki;
        // The recommendation counts from 1, so 1 means Skis[0]; a number outside the list leaves
        // the text unchanged.
        if (ui.RecommendedText != null && rec >= 1 && rec <= Skis.Count)
            ui.RecommendedText.Text = $"Recommended: {Skis[rec - 1].Name}. Buy it in the garage!";
        var boat = Level.gc.Boat;
        // With no boat the pitch controls are hidden.
        bool pitch = boat != null && boat.isRealistic;
        foreach (var c in ui.PitchControls) c.SetActive(pitch);
    }

    public static string RulesLine(LevelManager l)
    {
        var parts = new List<string> { $"{l.TotalCheckPoint} checkpoints", $"{l.TimeToDrop} s" };
        // The player is added to the field: three rivals and a required place of 2 give "finish
        // 2nd or better of 4".
        if (l.Opponents.Length > 0) parts.Add($"finish {LevelRecords.Ordinal(l.RequiredPosition)} or better of {l.Opponents.Length + 1}");
        if (l.stuntTotal > 0) parts.Add($"{l.stuntTotal} stunt{(l.stuntTotal == 1 ? "" : "s")}");
        parts.Add($"a win pays {l.gc.WinReward} coins");
        return string.Join("  ·  ", parts);
    }

}

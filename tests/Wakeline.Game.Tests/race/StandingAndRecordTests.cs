/*
 * Brings races to a win or a loss without driving them, then checks what the player is told and
 * what is stored. TakeGates raises the hull's contact with the checkpoints, so a finish falls at
 * the race time a test has stepped to. Preferences that affect loading are seeded through the
 * fixture, before the scene loads. After a finish a test must step about two more seconds before
 * it reads the result panel.
 */
using Wakeline.Game;
using Wakeline.Platform;

namespace Wakeline.Game.Tests.Race;

/// <summary>What the race tells the player: live place and time, result panels in plain words,
/// best times and medals, the rate action and the instant restart.</summary>
public class StandingAndRecordTests
{
    /// <summary>
    /// Finds the checkpoint by its name under the level object; a number the level lacks ends in a
    /// null reference exception.
    /// </summary>
    private static Checkpoint Gate(RaceFixture f, int n) =>
        f.Level.SceneObject.Transform.Find($"CheckPoint_{n}")!.SceneObject.GetComponent<Checkpoint>()!;

    /// <summary>
    /// Enters the gates in rising order, both ends included, with no frame between them, so they
    /// share one race time. Step afterwards before reading the HUD.
    /// </summary>
    private static void TakeGates(RaceFixture f, int from, int to)
    {
        for (int n = from; n <= to; n++) Contacts.Enter(Gate(f, n), Contacts.Hull(f.Gc.currentBoat));
    }

    private static Dictionary<string, object?> RaceState(RaceFixture f) =>
        (Dictionary<string, object?>)f.Engine.StateSections["race"]()!;

    /// <summary>
    /// Level 6 asks for 2 stunts: 1 short means one is done and the text says "you did 1"; 2 short
    /// means none. In the last row both place and stunts fall short, and the panel joins the two
    /// reasons with "and".
    /// </summary>
    public static TheoryData<int, int, int, string> Losses => new()
    {
        // level, rivals through the last gate before the player, stunts short, what the panel says
        { 6, 0, 1, "You finished 1st but the level needs 2 stunts: you did 1" },
        { 4, 0, 1, "You finished 1st but the level needs 1 stunt: you did 0" },
        { 3, 2, 0, "You finished 3rd but the level needs 2nd place or better" },
        { 6, 2, 2, "You finished 3rd but the level needs 2nd place or better and 2 stunts: you did 0" },
    };

    [Theory]
    [MemberData(nameof(Losses))]
    public void A_lost_finish_says_in_plain_words_what_fell_short(int level, int ahead, int stuntsShort, string expected)
    {
        using var f = new RaceFixture(level);
        f.StartRace();
        // Rivals entered in the finishing list before the player push the player down: 2 ahead
        // makes 3rd.
        for (int i = 0; i < ahead; i++) f.Level.FinishingPosition.Add(f.Level.Opponents[i]);
        for (int i = 0; i < f.Level.stuntTotal - stuntsShort; i++) f.Level.StuntDone();
        // With the 0.1 s already raced when StartRace returns, the finish falls at about 12.6 s;
        // the assert below checks only "0:12." and leaves the tenths open.
        f.Step(12.5f);
        TakeGates(f, 1, f.Level.TotalCheckPoint);
        f.Step(2.1f);
        Assert.True(f.Ui.LevelFailed.IsOpen);
        Assert.Equal(expected, f.Ui.levelFailedText.Text);
        Assert.Equal(LevelManager.LostReason, f.Gc.FailReason); // analytics and the snapshot keep the fixed text
        Assert.StartsWith($"Place {LevelRecords.Ordinal(ahead + 1)} of {f.Level.Racers}  ·  Time 0:12.", f.Ui.failedStatsText!.Text);
        if (f.Level.stuntTotal > 0) Assert.EndsWith($"Stunts {f.Level.stuntTotal - stuntsShort} / {f.Level.stuntTotal}", f.Ui.failedStatsText.Text);
    }

    [Fact]
    public void The_HUD_shows_the_live_place_among_the_jet_skis_and_the_race_time()
    {
        using var f = new RaceFixture(level: 3);
        f.StartRace();
        f.Step(1f);
        var rival = f.Level.Opponents[0].GetComponent<JetSkiController>()!;
        var other = f.Level.Opponents[1].GetComponent<JetSkiController>()!;
        // Gates taken decide the place: against rivals with 3 and 1, the player is 3rd with 0
        // gates, 2nd with 2 and 1st with 4.
        rival.TakenCheckPoints = 3;
        other.TakenCheckPoints = 1;
        f.Step(0.1f);
        Assert.Equal("3/3", f.Ui.placeText!.Text);
        TakeGates(f, 1, 2);
        f.Step(0.1f);
        Assert.Equal("2/3", f.Ui.placeText.Text);
        Assert.Equal(2, RaceState(f)["place"]);
        TakeGates(f, 3, 4);
        f.Step(0.1f);
        Assert.Equal("1/3", f.Ui.placeText.Text);
        // 0.1 s left over from StartRace, 1 s, and three steps of 0.1 s make 1.4 s.
        Assert.Equal("0:01.4", f.Ui.raceTimeText!.Text);
    }

    /// <summary>
    /// The test sets gold to 49.5 s, silver to 63 s and bronze to 76.5 s. So 20 s earns gold, 60 s
    /// silver and 80 s nothing, in which case the line names the bronze time still to beat. Medals
    /// are stored as 3 for gold, 2 for silver and 0 for none.
    /// </summary>
    public static TheoryData<int, int, int, string, bool, int, int> Wins => new()
    {
        // stored best ms, stored medal, race seconds (limit 90 s), medal text, new best, best ms, medal stored after
        { 0, 0, 20, "GOLD MEDAL  ·  best 0:20.0", true, 20000, 3 },
        { 0, 0, 60, "SILVER MEDAL  ·  best 1:00.0", true, 60000, 2 },
        { 15000, 3, 60, "SILVER MEDAL  ·  best 0:15.0", false, 15000, 3 },  // a slower win keeps the record
        { 70000, 2, 40, "GOLD MEDAL  ·  best 0:40.0", true, 40000, 3 },
        { 0, 0, 80, "No medal  ·  bronze 1:16.5  ·  best 1:20.0", true, 80000, 0 },
    };

    [Theory]
    [MemberData(nameof(Wins))]
    public void A_win_keeps_the_best_time_and_medal_and_the_panel_shows_them(int storedMs, int storedMedal, int seconds, string medalLine,
        bool newBest, int bestMs, int medalAfter)
    {
        using var f = new RaceFixture(level: 1, prefs: p =>
        {
            // Zero in the table means no record, so the key is left out instead of being written
            // as 0.
            if (storedMs > 0) p.SetInt(LevelRecords.BestTimeKey(1), storedMs);
            if (storedMedal > 0) p.SetInt(LevelRecords.MedalKey(1), storedMedal);
        });
        // Limit and medal times are set here so that the expected texts do not depend on the
        // level's own data.
        f.Level.TimeToDrop = 90;
        f.Level.Medals = new MedalTimes(49.5f, 63f, 76.5f);
        f.StartRace();
        f.Step(seconds - 0.1f);      // the race started 0.1 s before StartRace returned
        TakeGates(f, 1, f.Level.TotalCheckPoint);
        f.Step(2.1f);

        Assert.True(f.Ui.LevelComplete.IsOpen);
        Assert.Equal($"1st of 1  ·  {LevelRecords.Format(seconds)}", f.Ui.completePlaceText!.Text);
        Assert.Equal(medalLine, f.Ui.medalText!.Text);
        Assert.Equal(newBest, f.Ui.newBestText!.SceneObject.ActiveSelf);
        Assert.Equal("New best time", f.Ui.newBestText.Text);
        // The race ends on a frame, and a frame is about 16.7 ms, so the stored time may miss the
        // round figure by up to 20 ms.
        Assert.InRange(f.Engine.Prefs.GetInt(LevelRecords.BestTimeKey(1)), bestMs - 20, bestMs + 20);
        Assert.Equal(medalAfter, f.Engine.Prefs.GetInt(LevelRecords.MedalKey(1), 0));
        var state = RaceState(f);
        // The snapshot reports the stored medal, not the one just earned: in the third row the
        // panel says silver while gold stays on record.
        Assert.Equal(medalAfter == 0 ? null : MedalTimes.Name((Medal)medalAfter), state["medal"]);
        Assert.Equal(bestMs / 1000f, (float)state["bestTime"]!, 1);
    }

    [Fact]
    public void Before_any_win_the_snapshot_has_no_best_time_or_medal()
    {
        using var f = new RaceFixture(level: 2);
        var state = RaceState(f);
        Assert.Null(state["bestTime"]);
        Assert.Null(state["medal"]);
        Assert.Equal(1, state["place"]);
    }

    /// <summary>
    /// Level 1 pays 150 while it is the newest unlocked level and 350 once level 5 is open; level
    /// 15 pays 350 even as the newest.
    /// </summary>
    public static TheoryData<int, int, string> Rewards => new()
    {
        // level, levels unlocked, what a win pays
        { 1, 1, "a win pays 150 coins" },
        { 1, 5, "a win pays 350 coins" },   // a replay
        { 15, 15, "a win pays 350 coins" },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void The_brief_says_what_a_win_pays_now(int level, int unlocked, string expected)
    {
        using var f = new RaceFixture(level, prefs: p => p.SetInt(ProgressKeys.LevelsUnlocked, unlocked));
        // The fixture seeds the preference before it loads the scene, so the brief is already
        // written for it. Only the ending is compared, since other rules come before it.
        Assert.EndsWith(expected, f.Ui.BriefRules!.Text);
    }

    [Theory]
    [InlineData("https://rate.example/wakeline", true)]
    [InlineData("", false)]
    public void The_rate_action_opens_the_configured_address_and_marks_the_game_rated(string address, bool opened)
    {
        using var f = new RaceFixture(level: 1);
        f.Engine.Config.Set(ConfigKeys.RateUrl, address);
        var lines = new List<string>();
        // Subscribed before the tap, because a refusal shows only as a log line.
        f.Engine.Log.Written += (_, text) => lines.Add(text);
        f.StartRace();
        TakeGates(f, 1, f.Level.TotalCheckPoint);
        f.Step(2.6f);
        f.Tap("RateButton");
        // A refused address must neither appear among the opened ones nor set the rated flag; an
        // opened one must do both.
        Assert.Equal(opened, f.Engine.Device.OpenedUrls.Contains(address));
        Assert.Equal(opened ? 1 : 0, f.Engine.Prefs.GetInt(ProgressKeys.AppRated, 0));
        if (!opened) Assert.Contains(lines, l => l.Contains("Refused to open ''"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void R_restarts_the_race_at_once_while_racing_and_from_a_result_panel(bool afterLoss)
    {
        using var f = new RaceFixture(level: 1);
        f.StartRace();
        if (afterLoss)
        {
            f.Gc.LevelFailed(LevelManager.TimeOutReason);
            f.Step(2.5f);
            Assert.True(f.Ui.LevelFailed.IsOpen);
        }
        int loads = f.Engine.Scenes.LoadCount;
        f.PressKey(Key.R);
        // The second press follows within a few frames, while the restart may still be pending;
        // together they must cause one load, not two.
        f.PressKey(Key.R);
        f.Step(1.1f);
        Assert.Equal(loads + 1, f.Engine.Scenes.LoadCount);
        Assert.Equal(1, f.Engine.Scenes.Active.BuildIndex);
    }
}

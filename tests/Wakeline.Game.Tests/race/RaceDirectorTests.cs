/*
 * Checks what the race controller reads from saved progress, how it counts down, and what it
 * writes and reports when a race is settled. Progress has to be put in place through the fixture's
 * prefs callback, because level, jet ski and coin balance are read when the scene starts. Most
 * settlements are triggered by calling LevelComplete or LevelFailed directly, without driving.
 */
using Wakeline.Game;
using Wakeline.Platform;

namespace Wakeline.Game.Tests.Race;

public class RaceDirectorTests
{
    [Fact]
    public void Empty_progress_races_level_1_with_jet_ski_1_and_no_coins()
    {
        // Deletes both keys, so the controller has to fall back on its defaults.
        using var f = new RaceFixture(prefs: p => { p.DeleteKey(ProgressKeys.LevelNo); p.DeleteKey(ProgressKeys.SelectedBoat); });
        Assert.Equal(1, f.Gc.LevelNo);
        Assert.Equal(1, f.Gc.selectedBoat);
        Assert.Equal(0, f.Gc.EarnedCoins);
        // Saved numbers start at 1 and the arrays at 0, so jet ski 1 is PlayerBoats[0] and level 2
        // is Levels[1].
        Assert.True(f.Gc.PlayerBoats[0].ActiveSelf);
        Assert.False(f.Gc.PlayerBoats[1].ActiveSelf);
        Assert.True(f.Level.SceneObject.ActiveSelf);
        Assert.False(f.Gc.Levels[1].SceneObject.ActiveSelf);
        Assert.Equal(RacePhase.Waiting, f.Gc.Phase);
    }

    /// <summary>
    /// Values are pulled to the nearest valid number: level 99 becomes 15 and jet ski 4 becomes 3,
    /// while zero and negatives become 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, 1)]
    [InlineData(99, 4, 15, 3)]
    [InlineData(-3, -7, 1, 1)]
    public void Hand_edited_level_or_jet_ski_out_of_range_is_clamped_with_a_log_line(int level, int ski, int expectLevel, int expectSki)
    {
        using var f = new RaceFixture(level, ski);
        Assert.Equal(expectLevel, f.Gc.LevelNo);
        Assert.Equal(expectSki, f.Gc.selectedBoat);
        Assert.True(f.Engine.Log.Contains("out of range"));
    }

    /// <summary>
    /// Winning a level at or above the unlocked count pays the level's reward and unlocks one more:
    /// level 5 with 3 unlocked gives 4, not 6. A replay of level 2 with 5 unlocked pays a flat 350,
    /// so 40 coins become 390. Level 15 has nothing after it and also pays 350.
    /// </summary>
    public static TheoryData<int, int, int, int, int> Wins => new()
    {
        // level, LevelsUnlocked before, coins before, expected LevelsUnlocked, expected coin gain (-1: level reward)
        { 1, 1, 0, 2, -1 },
        { 15, 15, 100, 15, 350 },
        { 2, 5, 40, 5, 350 },
        { 5, 3, 0, 4, -1 },
        { 14, 14, 10, 15, -1 },
    };

    [Theory]
    [MemberData(nameof(Wins))]
    public void A_win_writes_coins_and_unlocks_by_the_rules(int level, int unlocked, int coins, int expectUnlocked, int gain)
    {
        using var f = new RaceFixture(level, prefs: p =>
        {
            p.SetInt(ProgressKeys.LevelsUnlocked, unlocked);
            p.SetInt(ProgressKeys.EarnedCoins, coins);
        });
        // The sum builds on the balance read at scene start, not on a fresh read.
        f.Engine.Prefs.SetInt(ProgressKeys.EarnedCoins, 999_999);
        f.Gc.LevelComplete();
        int reward = gain < 0 ? f.Level.LevelRewardCoins : gain;
        Assert.Equal(expectUnlocked, f.Engine.Prefs.GetInt(ProgressKeys.LevelsUnlocked, 1));
        Assert.Equal(coins + reward, f.Engine.Prefs.GetInt(ProgressKeys.EarnedCoins));
        Assert.Equal(reward + " COINS", f.Ui.levelRewardText.Text);
        Assert.Equal(RacePhase.Won, f.Gc.Phase);
    }

    [Fact]
    public void The_first_settlement_wins_the_latch()
    {
        using var f = new RaceFixture();
        f.Gc.LevelComplete();
        // Read after the first win, so a second payout would show up as a higher balance.
        int coins = f.Engine.Prefs.GetInt(ProgressKeys.EarnedCoins);
        f.Gc.LevelFailed(JetSkiController.CrashReason);
        f.Gc.LevelComplete();
        Assert.Equal(coins, f.Engine.Prefs.GetInt(ProgressKeys.EarnedCoins));
        Assert.Equal(RacePhase.Won, f.Gc.Phase);
        // The result panel opens with a delay, so both panels are checked only after this wait.
        f.Step(3f);
        Assert.True(f.Ui.LevelComplete.IsOpen);
        Assert.False(f.Ui.LevelFailed.IsOpen);
    }

    [Fact]
    public void The_count_down_runs_in_game_time_and_a_stopped_clock_holds_it()
    {
        using var f = new RaceFixture();
        f.Click("StartButton");
        // The text changes once per second of game time: "1" after 2 s, "Go !" after 3 s, and
        // racing begins after 4 s. The extra 0.05 s keeps each check clear of the change.
        f.Step(2.05f);
        Assert.Equal("1", f.Ui.countDownStartText.Text);
        f.Engine.Time.TimeScale = 0f;
        f.Step(10f);
        Assert.Equal("1", f.Ui.countDownStartText.Text);
        Assert.Equal(RacePhase.Countdown, f.Gc.Phase);
        // The body stays kinematic until racing begins, which keeps physics from moving the jet
        // ski during the count-down.
        Assert.True(f.Gc.currentBoat.GetComponent<RigidBody>()!.IsKinematic);
        f.Engine.Time.TimeScale = 1f;
        f.Step(1f);
        Assert.Equal("Go !", f.Ui.countDownStartText.Text);
        f.Step(1f);
        Assert.Equal(RacePhase.Racing, f.Gc.Phase);
        Assert.False(f.Gc.currentBoat.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(f.Ui.countDownStartText.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Analytics_events_name_the_level()
    {
        var sink = new Sink();
        using var f = new RaceFixture(level: 1);
        // Must be registered before LevelFailed, which sends the event during the call.
        f.Engine.Services.Set<ICustomEvents>(sink);
        f.Gc.LevelFailed("Avoid Explosive Barrels");
        // Single throws unless exactly one event arrived, so a duplicate report fails the test
        // too.
        Assert.Equal("Level Failed : 1 => Reason : Avoid Explosive Barrels", sink.Events.Single());
    }

    /// <summary>
    /// Keeps the event names in the order they arrive.
    /// </summary>
    private sealed class Sink : ICustomEvents
    {
        public readonly List<string> Events = new();
        public void CustomEvent(string name) => Events.Add(name);
    }
}

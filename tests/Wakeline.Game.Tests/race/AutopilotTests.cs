/*
 * Runs whole races without a player and judges how they end. The full bot's races are kept in
 * FullBotRaces, because the gold test and the ladder test need the same ones and each is long to
 * simulate; races at lower skill or with another jet ski are run afresh. Race steps a fixture
 * until it is won, lost or out of time, and the tests read the phase, fail reason and level state
 * from it. The last class leaves the throttle alone to pin the moment when time runs out.
 */
using System.Collections.Concurrent;
using Wakeline.Game;
using Wakeline.Platform;
using Xunit.Abstractions;

namespace Wakeline.Game.Tests.Race;

/// <summary>The full bot's race of each level and seed, raced once and shared by the tests that
/// judge it, whichever of them runs first.</summary>
public sealed class FullBotRaces
{
    public sealed record Outcome(RacePhase Phase, Medal Medal, float Seconds, int Limit);

    /// <summary>
    /// The Lazy wrapper matters: GetOrAdd may call its factory twice when threads meet, but only
    /// one Lazy is stored, so the race itself runs once. An exception is kept too, so later callers
    /// see the same failure.
    /// </summary>
    private readonly ConcurrentDictionary<(int Level, int Seed), Lazy<Outcome>> _runs = new();

    /// <summary>
    /// The delegate counts only for the first caller of a level and seed, so all callers must pass
    /// an equivalent race.
    /// </summary>
    public Outcome Get(int level, int seed, Func<Outcome> race) =>
        _runs.GetOrAdd((level, seed), _ => new Lazy<Outcome>(race)).Value;
}

/// <summary>
/// xUnit makes a new test class instance for each case but only one FullBotRaces for the class,
/// which is what lets cases share results.
/// </summary>
public class AutopilotTests(ITestOutputHelper output, FullBotRaces races) : IClassFixture<FullBotRaces>
{
    [Theory]
    [MemberData(nameof(RaceCases.LevelsAndSeeds), MemberType = typeof(RaceCases))]
    public void The_autopilot_wins_every_level_and_reaches_its_gold_time(int level, int seed)
    {
        var run = FullBot(level, seed);
        Assert.Equal(RacePhase.Won, run.Phase);
        // Gold is set a little above the full bot's pace: a good player can reach it.
        Assert.Equal(Medal.Gold, run.Medal);
    }

    /// <summary>The ladder: the later the level, the less of its time limit the full bot leaves
    /// over (its mean time over seeds 1 to 3 against the limit, a point or more higher each level).</summary>
    [Fact]
    public void The_full_bots_share_of_the_time_limit_rises_from_each_level_to_the_next()
    {
        // Entry 0 belongs to level 1. Times of 80, 82 and 84 s against a limit of 100 give 0.82,
        // so the next level must reach at least 0.83. The limit is read from seed 1 alone.
        var shares = Enumerable.Range(1, GameData.LevelCount)
            .Select(level => Enumerable.Range(1, 3).Average(seed => FullBot(level, seed).Seconds) / FullBot(level, 1).Limit).ToArray();
        output.WriteLine($"shares of the limit, levels 1 to {shares.Length}: {string.Join(" ", shares.Select(s => $"{s:P1}"))}");
        for (int level = 2; level <= shares.Length; level++)
            Assert.True(shares[level - 1] >= shares[level - 2] + 0.01,
                $"level {level}: {shares[level - 1]:P1} of the limit after {shares[level - 2]:P1} on level {level - 1}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_bot_at_skill_0_6_loses_at_least_five_of_levels_8_to_15_on_place_or_time(int seed)
    {
        var lost = new List<int>();
        for (int level = 8; level <= GameData.LevelCount; level++)
        {
            using var f = Race(level, seed, skill: 0.6);
            // A crash is not counted: the loss must be by time, or by a finishing place worse than
            // the level requires.
            bool onTime = f.Gc.FailReason == LevelManager.TimeOutReason;
            bool onPlace = f.Gc.FailReason == LevelManager.LostReason && f.Level.currentPosition > f.Level.RequiredPosition;
            if (f.Gc.Phase == RacePhase.Lost && (onTime || onPlace)) lost.Add(level);
        }
        output.WriteLine($"seed {seed}: lost on place or time: {string.Join(", ", lost)}");
        Assert.True(lost.Count >= 5, $"lost only levels {string.Join(", ", lost)}");
    }

    /// <summary>
    /// Copies the results into a record, because the fixture and its preferences are disposed when
    /// the delegate returns.
    /// </summary>
    private FullBotRaces.Outcome FullBot(int level, int seed) => races.Get(level, seed, () =>
    {
        using var f = Race(level, seed, skill: 1.0);
        return new FullBotRaces.Outcome(f.Gc.Phase, LevelRecords.BestMedal(f.Engine.Prefs, level), f.Level.RaceSeconds, f.Level.TimeToDrop);
    });

    /// <summary>A whole race driven by the bot, until it is settled.</summary>
    private RaceFixture Race(int level, int seed, double skill)
    {
        var f = new RaceFixture(level, jetSki: 1, seed: seed, autopilot: true, skill: skill);
        // The 30 s margin lets the race settle by its own rules first, yet still ends the loop if
        // it never does; the phase then shows neither a win nor a loss. The caller must dispose
        // the returned fixture.
        float limit = f.Level.TimeToDrop + 30f;
        for (float t = 0; t < limit && f.Gc.Phase is not (RacePhase.Won or RacePhase.Lost); t += 0.5f) f.Step(0.5f);
        output.WriteLine($"level {level} seed {seed} skill {skill}: {f.Gc.Phase} '{f.Gc.FailReason}' cp {f.Level.currentCheckPoint}/{f.Level.TotalCheckPoint} stunts {f.Level.stuntCurrent}/{f.Level.stuntTotal} place {f.Level.currentPosition} time {f.Level.ElapsedSeconds}/{f.Level.TimeToDrop} health {f.Boat.currentHealth}");
        return f;
    }
}

public class RecommendedJetSkiTests(ITestOutputHelper output)
{
    public static TheoryData<int, int> StuntLevelsAndSeeds()
    {
        var data = new TheoryData<int, int>();
        for (int level = 1; level <= GameData.LevelCount; level++)
            if (StuntLevel(level))
                for (int seed = 1; seed <= 3; seed++) data.Add(level, seed);
        return data;
    }

    /// <summary>
    /// Builds a whole race just to read its stunt total, so listing the cases costs one fixture per
    /// level.
    /// </summary>
    private static bool StuntLevel(int level)
    {
        using var f = new RaceFixture(level);
        return f.Level.stuntTotal > 0;
    }

    /// <summary>The bot with the jet ski the level recommends turns every jump long enough for a
    /// stunt into one, lands it, and wins.</summary>
    [Theory]
    [MemberData(nameof(StuntLevelsAndSeeds))]
    public void The_autopilot_lands_its_stunts_and_wins_with_the_recommended_jet_ski(int level, int seed)
    {
        int ski;
        using (var probe = new RaceFixture(level)) ski = Math.Max(1, probe.Level.RecommendedJetSki);
        using var f = new RaceFixture(level, jetSki: ski, seed: seed, autopilot: true);
        float limit = f.Level.TimeToDrop + 30f;
        int longJumps = 0;
        bool air = false;
        double takeoff = 0;
        // Steps single frames, unlike the half-second steps of Race, so that takeoff and landing
        // are timed closely.
        for (float t = 0; t < limit && f.Gc.Phase is not (RacePhase.Won or RacePhase.Lost); t += RaceFixture.Dt)
        {
            f.Engine.RunFrame(RaceFixture.Dt);
            bool now = f.Boat.inAir;
            // A change from the last frame marks takeoff or landing. Up at 10.0 s and down at 12.0
            // s is 2.0 s in the air, over 1.9, so it counts as long; a jump still under way at the
            // end does not count.
            if (now && !air) takeoff = f.Engine.Time.GameTimeD;
            if (!now && air && f.Engine.Time.GameTimeD - takeoff > 1.9) longJumps++;
            air = now;
        }
        output.WriteLine($"level {level} ski {ski} seed {seed}: {f.Gc.Phase} '{f.Gc.FailReason}' stunts {f.Level.stuntCurrent}/{f.Level.stuntTotal} long jumps {longJumps} place {f.Level.currentPosition} time {f.Level.ElapsedSeconds}/{f.Level.TimeToDrop}");
        Assert.NotEqual(JetSkiController.CrashReason, f.Gc.FailReason);
        // Asks for no more stunts than the level wants or the jumps allowed: with a total of 3,
        // two long jumps require 2 stunts and five require 3.
        Assert.True(f.Level.stuntCurrent >= Math.Min(f.Level.stuntTotal, longJumps), "a long jump without its stunt");
        Assert.Equal(RacePhase.Won, f.Gc.Phase);
    }
}

public class TimeLimitTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= GameData.LevelCount; level++) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_race_without_throttle_is_lost_on_time_one_second_after_the_limit(int level)
    {
        using var f = new RaceFixture(level, jetSki: 1, seed: 1);
        f.StartRace();
        // Takes the race to have begun 0.1 s before StartRace returned, so the times below are
        // measured from the start of the race.
        double raceStart = f.Engine.Time.GameTimeD - (4.1 - 4.0);
        double? lostAt = null;
        // Runs on to 3 s past the limit even after the loss; lostAt keeps only the first frame
        // that saw it.
        while (f.Engine.Time.GameTimeD - raceStart < f.Level.TimeToDrop + 3)
        {
            f.Engine.RunFrame(RaceFixture.Dt);
            if (lostAt == null && f.Gc.Phase == RacePhase.Lost) lostAt = f.Engine.Time.GameTimeD - raceStart;
        }
        Assert.Equal(LevelManager.TimeOutReason, f.Gc.FailReason);
        // With a limit of 60 s, the loss must fall between 60.95 and 61.05 s.
        Assert.InRange(lostAt!.Value, f.Level.TimeToDrop + 1 - 0.05, f.Level.TimeToDrop + 1 + 0.05);
    }
}

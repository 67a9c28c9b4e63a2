/*
 * Measures how hard each level is by racing it many times without a window and tabulating the
 * outcomes. Run expands its arguments into level, seed and skill combinations and hands each to
 * Race, which builds its own engine and shares nothing with the other races but the two concurrent
 * dictionaries Run fills. Printing starts only after the parallel loop has returned, so the tables
 * can index those dictionaries by key. NaN stands for "did not finish" throughout.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Wakeline.Game;
using Wakeline.Platform;
using Wakeline.Sdks;

namespace Wakeline.Bench;

/// <summary>The difficulty ladder as raced: for each level and seed, the autopilot at two skills
/// (time, place, result) and the rivals' finishing times, with each level's time limit. Races run
/// in parallel, one engine each, on the 60 fps virtual clock.</summary>
public static class LadderBench
{
    /// <summary>
    /// Time is NaN if the player's race was not decided within the measured window. Rivals keeps
    /// the order of the level's opponents, with NaN for those not yet home.
    /// </summary>
    private sealed record Result(RacePhase Phase, string Reason, double Time, int Place, double[] Rivals);

    /// <summary>
    /// Arguments go by position: skills, seeds, first level, last level, "raw". So "1,0.6 3 1 2
    /// raw" runs 2 × 3 × 2 = 12 races, and a later argument needs all earlier ones. Seeds must be
    /// at least 1, since the table reads seed 1.
    /// </summary>
    public static int Run(string[] args)
    {
        var skills = args.Length > 0 ? args[0].Split(',').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray() : new[] { 1f, 0.6f };
        int seeds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        int firstLevel = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
        int lastLevel = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : GameData.LevelCount;
        var jobs = from level in Enumerable.Range(firstLevel, lastLevel - firstLevel + 1)
                   from seed in Enumerable.Range(1, seeds)
                   from skill in skills
                   select (level, seed, skill);
        var results = new ConcurrentDictionary<(int, int, float), Result>();
        var limits = new ConcurrentDictionary<int, (int Limit, int Required)>();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, job =>
        {
            var (run, limit, required) = Race(job.level, job.seed, job.skill);
            results[job] = run;
            // Races of one level overwrite each other here, which relies on limit and required
            // place depending on the level alone.
            limits[job.level] = (limit, required);
        });

        if (args.Length > 4 && args[4] == "raw")
            foreach (var ((level, seed, skill), r) in results.OrderBy(r => r.Key))
                Console.WriteLine(FormattableString.Invariant($"raw {level} {seed} {skill} {r.Phase} {r.Place} {r.Time:F2} {limits[level].Limit} {limits[level].Required} {string.Join(",", r.Rivals.Select(t => t.ToString("F2", CultureInfo.InvariantCulture)))}"));
        string Cell(Result r) => $"{(r.Phase == RacePhase.Won ? "won" : Short(r.Reason))} {r.Time,5:F1} s P{r.Place}";
        Console.WriteLine($"level limit req | {string.Join(" | ", skills.Select(s => $"skill {s:0.0#}: seed 1..{seeds} (result time place)"))} | rivals' times, seed 1 | bot share at skill {skills[0]:0.0#}");
        for (int level = firstLevel; level <= lastLevel; level++)
        {
            var (limit, required) = limits[level];
            var cols = skills.Select(s => string.Join(", ", Enumerable.Range(1, seeds).Select(seed => Cell(results[(level, seed, s)]))));
            var rivals = results[(level, 1, skills[0])].Rivals;
            // Mean time over the seeds as a share of the limit: 60, 66 and 72 s against 120 s give
            // 55%. One undecided race makes it NaN.
            double share = Enumerable.Range(1, seeds).Average(seed => results[(level, seed, skills[0])].Time) / limit;
            Console.WriteLine($"{level,5} {limit,5} {required,3} | {string.Join(" | ", cols)} | {(rivals.Length == 0 ? "none" : string.Join(" ", rivals.Select(t => double.IsNaN(t) ? "dnf" : t.ToString("F1", CultureInfo.InvariantCulture))))} | {share:P0}");
        }
        foreach (var s in skills)
        {
            // Exact float comparison works because the keys hold the very values from the skills
            // array.
            int won = results.Count(r => r.Key.Item3 == s && r.Value.Phase == RacePhase.Won);
            // The range is clipped to the levels raced: 10 to 12 counts three, while a last level
            // below 8 gives an empty range and 0. Anything but a win counts, undecided races too.
            var lostLate = Enumerable.Range(1, seeds).Select(seed => Enumerable.Range(Math.Max(8, firstLevel), Math.Max(0, lastLevel - Math.Max(8, firstLevel) + 1))
                .Count(l => results[(l, seed, s)].Phase != RacePhase.Won));
            Console.WriteLine($"skill {s:0.0#}: won {won} of {results.Count(r => r.Key.Item3 == s)}; lost of levels 8-15 per seed: {string.Join(", ", lostLate)}");
        }
        return 0;
    }

    private static string Short(string reason) =>
        reason == LevelManager.TimeOutReason ? "TIME" : reason == LevelManager.LostReason ? "LOST" : reason.Length == 0 ? "?" : "CRASH";

    private static (Result Run, int Limit, int Required) Race(int level, int seed, float skill)
    {
        const float dt = 1f / 60f;
        using var engine = new Engine(new EngineOptions { DataDir = null, LogToConsole = false, Seed = seed });
        SdkStandIns.Install(engine);
        WakelineGame.Setup(engine, AssetPaths.Find());
        engine.Config.Set(ConfigKeys.Autopilot, true);
        engine.Config.Set(ConfigKeys.AutopilotSkill, System.Text.Json.Nodes.JsonValue.Create((double)skill));
        engine.Prefs.SetInt(ProgressKeys.LevelNo, level);
        engine.Prefs.SetInt(ProgressKeys.SelectedBoat, 1);
        // Autopilot, skill, level and boat are set before the load; the controller is fetched
        // after it.
        engine.Scenes.LoadNow(WakelineGame.RaceScene);
        var gc = engine.Services.Get<GameController>()!;
        var lm = gc.CurrentLevel;
        // Waits at most 3600 frames, one virtual minute, for racing to begin.
        int frames = 0;
        while (gc.Phase != RacePhase.Racing && frames++ < 60 * 60) engine.RunFrame(dt);
        double start = engine.Time.GameTimeD;
        var rivals = lm.Opponents;
        var rivalTimes = Enumerable.Repeat(double.NaN, rivals.Length).ToArray();
        double? playerTime = null;
        // Runs up to five seconds past the limit so that late rivals still get a time.
        while (engine.Time.GameTimeD - start < lm.TimeToDrop + 5)
        {
            engine.RunFrame(dt);
            double now = engine.Time.GameTimeD - start;
            // The race's own clock: it stops at the finish gate, while a jump over the line is
            // settled only on landing.
            if (playerTime == null && gc.Phase is RacePhase.Won or RacePhase.Lost) playerTime = lm.RaceSeconds;
            // Polled once a frame, so a rival's time is accurate to about 1/60 s.
            for (int k = 0; k < rivals.Length; k++)
                if (double.IsNaN(rivalTimes[k]) && lm.FinishingPosition.Contains(rivals[k])) rivalTimes[k] = now;
            // With no rivals All is true, and the loop ends once the player's race is decided.
            if (playerTime != null && rivalTimes.All(t => !double.IsNaN(t))) break;
        }
        // Phase and place are read when the loop ends, not when the player's time was taken.
        var run = new Result(gc.Phase, gc.FailReason, playerTime ?? double.NaN, lm.currentPosition, rivalTimes);
        return (run, lm.TimeToDrop, lm.RequiredPosition);
    }
}

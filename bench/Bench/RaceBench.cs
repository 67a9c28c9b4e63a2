using System.Diagnostics;
using Wakeline.Game;
using Wakeline.Platform;

namespace Wakeline.Bench;

/// <summary>A whole race run headless by the autopilot at 60 frames per second: simulated seconds
/// per CPU second, and the cost of one frame with the rivals racing.</summary>
public static class RaceBench
{
    public static int Run(string[] args)
    {
        int level = args.Length > 0 && int.TryParse(args[0], out var l) ? l : 15;
        int rounds = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 3;
        Console.WriteLine($"race: level {level}, autopilot, jet ski 1, 60 fps virtual clock, {rounds} rounds");
        for (int round = 0; round < rounds; round++)
        {
            using var engine = new Engine(new EngineOptions { DataDir = null, LogToConsole = false, Seed = 1 + round });
            WakelineGame.Setup(engine, AssetPaths.Find());
            engine.Config.Set("game.autopilot", true);
            engine.Prefs.SetInt(ProgressKeys.LevelNo, level);
            engine.Prefs.SetInt(ProgressKeys.SelectedBoat, 1);
            var build = Stopwatch.StartNew();
            engine.Scenes.LoadNow(WakelineGame.RaceScene);
            build.Stop();
            var gc = engine.Services.Get<GameController>()!;
            var frame = new Sampler("frame");
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            var wall = Stopwatch.StartNew();
            int frames = 0;
            long raw0 = engine.Physics.RawStepTicks;
            while (gc.Phase is not (RacePhase.Won or RacePhase.Lost) && frames < 60 * 400)
            {
                long t0 = Stopwatch.GetTimestamp();
                engine.RunFrame(1f / 60f);
                frame.Add(Stopwatch.GetTimestamp() - t0);
                frames++;
            }
            wall.Stop();
            var cpuUsed = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
            double rawPerFrame = (engine.Physics.RawStepTicks - raw0) * 1e6 / Stopwatch.Frequency / Math.Max(1, frames);
            double meanFrame = wall.Elapsed.TotalMilliseconds * 1000 / Math.Max(1, frames);
            double simulated = frames / 60.0;
            Console.WriteLine($"  round {round + 1}: {gc.Phase} after {simulated:F1} s simulated; scene build {build.Elapsed.TotalMilliseconds:F1} ms; " +
                $"{simulated / cpuUsed:F0} simulated s per CPU s ({simulated / wall.Elapsed.TotalSeconds:F0} per wall s); " +
                $"frame median {frame.Percentile(50):F1} us, p99 {frame.Percentile(99):F1} us; " +
                $"raw Jitter2 step of the same bodies {rawPerFrame:F1} us per frame, frame/raw {meanFrame / Math.Max(1e-9, rawPerFrame):F2}");
        }
        return 0;
    }
}

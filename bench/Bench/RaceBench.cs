using System.Diagnostics;
using System.Runtime.InteropServices;
using Wakeline.Game;
using Wakeline.Platform;
using Wakeline.Sdks;

namespace Wakeline.Bench;

/// <summary>A whole race run headless by the autopilot at 60 frames per second: simulated seconds
/// per CPU second, and the cost of one frame with the rivals racing. Three races warm the JIT up
/// (its tiers settle only after a few) and are not counted; the CPU time is the main thread's (where the whole game runs) and, beside
/// it, the process's, which also carries the JIT's and the collector's threads.</summary>
public static class RaceBench
{
    public static int Run(string[] args)
    {
        int level = args.Length > 0 && int.TryParse(args[0], out var l) ? l : 15;
        int rounds = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 3;
        const int warmUps = 3;
        Console.WriteLine($"race: level {level}, autopilot, jet ski 1, 60 fps virtual clock, {warmUps} warm-up races and {rounds} rounds");
        var perThreadCpu = new List<double>();
        for (int round = 1 - warmUps; round <= rounds; round++)
        {
            using var engine = new Engine(new EngineOptions { DataDir = null, LogToConsole = false, Seed = 1 + Math.Max(0, round - 1) });
            SdkStandIns.Install(engine);
            WakelineGame.Setup(engine, AssetPaths.Find());
            engine.Config.Set(ConfigKeys.Autopilot, true);
            engine.Prefs.SetInt(ProgressKeys.LevelNo, level);
            engine.Prefs.SetInt(ProgressKeys.SelectedBoat, 1);
            var build = Stopwatch.StartNew();
            engine.Scenes.LoadNow(WakelineGame.RaceScene);
            build.Stop();
            var gc = engine.Services.Get<GameController>()!;
            var frame = new Sampler("frame");
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            double thread0 = ThreadCpuSeconds();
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
            double threadUsed = ThreadCpuSeconds() - thread0;
            var cpuUsed = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
            double rawPerFrame = (engine.Physics.RawStepTicks - raw0) * 1e6 / Stopwatch.Frequency / Math.Max(1, frames);
            double meanFrame = wall.Elapsed.TotalMilliseconds * 1000 / Math.Max(1, frames);
            double simulated = frames / 60.0;
            string name = round <= 0 ? "warm-up" : $"round {round}";
            if (round > 0 && threadUsed > 0) perThreadCpu.Add(simulated / threadUsed);
            Console.WriteLine($"  {name}: {gc.Phase} after {simulated:F1} s simulated; scene build {build.Elapsed.TotalMilliseconds:F1} ms; " +
                $"{(threadUsed > 0 ? $"{simulated / threadUsed:F0}" : "n/a")} simulated s per main-thread CPU s, {simulated / cpuUsed:F0} per process CPU s ({simulated / wall.Elapsed.TotalSeconds:F0} per wall s); " +
                $"frame median {frame.Percentile(50):F1} us, p99 {frame.Percentile(99):F1} us; " +
                $"raw Jitter2 step of the same bodies {rawPerFrame:F1} us per frame, frame/raw {meanFrame / Math.Max(1e-9, rawPerFrame):F2}");
        }
        if (perThreadCpu.Count > 0)
        {
            perThreadCpu.Sort();
            Console.WriteLine($"  median of the rounds: {perThreadCpu[perThreadCpu.Count / 2]:F0} simulated s per main-thread CPU s");
        }
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec t);

    /// <summary>CPU time of the calling thread; 0 where the clock is not available (then only the
    /// process figure is shown).</summary>
    private static double ThreadCpuSeconds()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            const int threadCpuClock = 3;
            return ClockGetTime(threadCpuClock, out var t) == 0 ? t.Seconds + t.Nanoseconds * 1e-9 : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }
}

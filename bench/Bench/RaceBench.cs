using System.Diagnostics;
using System.Runtime.InteropServices;
using Wakeline.Game;
using Wakeline.Platform;
using Wakeline.Sdks;

namespace Wakeline.Bench;

/// <summary>
/// A whole race run headless by the autopilot at 60 frames per second, with the shipped
/// configuration (assets/config) as the program loads it. Three races warm the JIT up (its tiers
/// settle only after a few) and are not counted. Figures are like for like: the engine's frame is
/// timed around RunFrame alone and set against the time Jitter2's own step took inside the same
/// frames (the same bodies), both per frame and per fixed step, over the frames while racing; CPU is
/// the main thread's (where the whole game runs), with the process's beside it (JIT and collector
/// threads too). Also what a frame allocates while racing and in the standing menu.
/// Usage: race [LEVEL=15] [ROUNDS=3].
/// </summary>
public static class RaceBench
{
    public static int Run(string[] args)
    {
        int level = args.Length > 0 && int.TryParse(args[0], out var l) ? l : 15;
        int rounds = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 3;
        const int warmUps = 3;
        Console.WriteLine($"race: level {level}, autopilot, jet ski 1, 60 fps virtual clock, shipped configuration, {warmUps} warm-up races and {rounds} rounds");
        var ratios = new List<double>();
        var perThreadCpu = new List<double>();
        for (int round = 1 - warmUps; round <= rounds; round++)
        {
            using var engine = new Engine(new EngineOptions { DataDir = null, LogToConsole = false, Seed = 1 + Math.Max(0, round - 1) });
            var assets = AssetPaths.Find();
            engine.Config.LoadFolder(Path.Combine(assets, "config"));
            engine.Config.Set(ConfigKeys.Autopilot, true);
            SdkStandIns.Install(engine);
            WakelineGame.Setup(engine, assets);
            engine.Prefs.SetInt(ProgressKeys.LevelNo, level);
            engine.Prefs.SetInt(ProgressKeys.SelectedBoat, 1);
            var build = Stopwatch.StartNew();
            engine.Scenes.LoadNow(WakelineGame.RaceScene);
            build.Stop();
            var gc = engine.Services.Get<GameController>()!;
            var frame = new Sampler("frame");
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            double thread0 = ThreadCpuSeconds();
            int frames = 0, racingFrames = 0;
            long frameTicks = 0, racingTicks = 0, racingRaw = 0, racingBytes = 0, racingSteps = 0;
            long raw0 = engine.Physics.RawStepTicks;
            while (gc.Phase is not (RacePhase.Won or RacePhase.Lost) && frames < 60 * 400)
            {
                bool racing = gc.Phase == RacePhase.Racing;
                long raw = engine.Physics.RawStepTicks, steps = engine.Time.FixedStepCount;
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                engine.RunFrame(1f / 60f);
                long ticks = Stopwatch.GetTimestamp() - t0;
                frame.Add(ticks);
                frameTicks += ticks;
                frames++;
                if (!racing) continue;
                racingFrames++;
                racingTicks += ticks;
                racingRaw += engine.Physics.RawStepTicks - raw;
                racingSteps += engine.Time.FixedStepCount - steps;
                racingBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            }
            double threadUsed = ThreadCpuSeconds() - thread0;
            var cpuUsed = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
            double us = 1e6 / Stopwatch.Frequency;
            double rawPerFrame = (engine.Physics.RawStepTicks - raw0) * us / Math.Max(1, frames);
            double meanFrame = frameTicks * us / Math.Max(1, frames);
            double racingFrame = racingTicks * us / Math.Max(1, racingFrames);
            double racingRawFrame = racingRaw * us / Math.Max(1, racingFrames);
            double ratio = racingFrame / Math.Max(1e-9, racingRawFrame);
            double simulated = frames / 60.0;
            string name = round <= 0 ? "warm-up" : $"round {round}";
            if (round > 0)
            {
                ratios.Add(ratio);
                if (threadUsed > 0) perThreadCpu.Add(threadUsed * 1e6 / frames);
            }
            Console.WriteLine($"  {name}: {gc.Phase} after {simulated:F1} s simulated; scene build {build.Elapsed.TotalMilliseconds:F1} ms; " +
                $"main-thread CPU {(threadUsed > 0 ? $"{threadUsed * 1e6 / frames:F1}" : "n/a")} us per frame ({simulated / Math.Max(1e-9, threadUsed):F0} simulated s per s), process CPU {cpuUsed * 1e6 / frames:F1} us per frame; " +
                $"all frames: {meanFrame:F1} us, raw step {rawPerFrame:F1} us, frame/raw {meanFrame / Math.Max(1e-9, rawPerFrame):F2}; " +
                $"while racing ({racingFrames} frames, {racingSteps / (double)Math.Max(1, racingFrames):F2} steps a frame): frame {racingFrame:F1} us (median {frame.Percentile(50):F1}, p99 {frame.Percentile(99):F1}), " +
                $"per step {racingTicks * us / Math.Max(1, racingSteps):F1} us against raw {racingRaw * us / Math.Max(1, racingSteps):F1} us, frame/raw {ratio:F2}; " +
                $"allocated {racingBytes / Math.Max(1, racingFrames)} B per racing frame");
        }
        MenuAllocations();
        if (ratios.Count > 0)
        {
            ratios.Sort();
            perThreadCpu.Sort();
            Console.WriteLine($"  median of the rounds: race frame / raw Jitter2 step while racing {ratios[ratios.Count / 2]:F2} (goal at most 1.4)" +
                (perThreadCpu.Count > 0 ? $"; main-thread CPU {perThreadCpu[perThreadCpu.Count / 2]:F1} us per frame" : ""));
        }
        return 0;
    }

    /// <summary>The main menu left standing: what a steady frame of it allocates.</summary>
    private static void MenuAllocations()
    {
        using var engine = new Engine(new EngineOptions { DataDir = null, LogToConsole = false, Seed = 1 });
        var assets = AssetPaths.Find();
        engine.Config.LoadFolder(Path.Combine(assets, "config"));
        WakelineGame.Setup(engine, assets);
        engine.Scenes.LoadNow(WakelineGame.MenuScene);
        for (int i = 0; i < 900; i++) engine.RunFrame(1f / 60f);
        const int frames = 1200;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) engine.RunFrame(1f / 60f);
        Console.WriteLine($"  menu, steady: allocated {(GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames:F1} B per frame over {frames} frames");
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

using Wakeline.Game;
using Wakeline.Platform;
using Wakeline.Sdks;

namespace Wakeline.Bench;

/// <summary>Steady-state allocation per frame, headless at 60 frames per second: the menu (consent
/// given, first ad closed) and a race driven by the autopilot. Each scene warms up for some
/// seconds first (JIT tiers, first-use caches, pools growing to size); then the main thread's
/// allocated bytes are read over the measured frames. The goal is 0 bytes in the menu and under 100 in the race.
/// Options: [race level, default 15] [measured frames, default 600].</summary>
public static class AllocBench
{
    public static int Run(string[] args)
    {
        int level = args.Length > 0 && int.TryParse(args[0], out var l) ? l : 15;
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 600;
        Console.WriteLine($"alloc: headless, 60 fps virtual clock, {frames} measured frames after warm-up");

        using (var menu = NewEngine())
        {
            menu.Scenes.LoadNow(WakelineGame.MenuScene);
            Step(menu, 60 * 8);
            menu.UI.ClickByName("AdClose");
            Step(menu, 60 * 10);
            Report("menu", Measure(menu, frames, static () => true));
        }

        using (var race = NewEngine())
        {
            race.Config.Set(ConfigKeys.Autopilot, true);
            race.Prefs.SetInt(ProgressKeys.LevelNo, level);
            race.Prefs.SetInt(ProgressKeys.SelectedBoat, 1);
            race.Scenes.LoadNow(WakelineGame.RaceScene);
            var gc = race.Services.Get<GameController>()!;
            // Past the level brief and the countdown, well into the racing, where the rivals and the player all move.
            for (int i = 0; i < 60 * 60 && gc.Phase != RacePhase.Racing; i++) race.RunFrame(1f / 60f);
            Step(race, 60 * 5);
            var figures = Measure(race, frames, () => gc.Phase == RacePhase.Racing);
            Report($"race level {level} ({gc.Phase} at the end)", figures);
        }
        return 0;
    }

    private static Engine NewEngine()
    {
        var engine = new Engine(new EngineOptions { DataDir = null, LogToConsole = false, Seed = 1 });
        SdkStandIns.Install(engine);
        WakelineGame.Setup(engine, AssetPaths.Find());
        engine.Prefs.SetInt(ProgressKeys.ShowConsent, 1);
        engine.Prefs.SetInt(ProgressKeys.SetConsent, 1);
        return engine;
    }

    private static void Step(Engine engine, int frames)
    {
        for (int i = 0; i < frames; i++) engine.RunFrame(1f / 60f);
    }

    private readonly record struct Figures(long Bytes, int Frames, int FramesAllocating, long LargestFrame);

    /// <summary>Bytes the main thread allocated over up to <paramref name="frames"/> frames, stopping
    /// early once <paramref name="goOn"/> says no; also how many frames allocated at all and the
    /// most one frame did, which tells a steady trickle from a few one-off growths.</summary>
    private static Figures Measure(Engine engine, int frames, Func<bool> goOn)
    {
        long start = GC.GetAllocatedBytesForCurrentThread(), last = start, largest = 0;
        int n = 0, allocating = 0;
        for (; n < frames && goOn(); n++)
        {
            engine.RunFrame(1f / 60f);
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (now != last) { allocating++; largest = Math.Max(largest, now - last); }
            last = now;
        }
        return new Figures(last - start, n, allocating, largest);
    }

    private static void Report(string what, Figures f) =>
        Console.WriteLine($"  {what}: {f.Bytes} bytes over {f.Frames} frames, {f.Bytes / (double)Math.Max(1, f.Frames):F1} bytes per frame; " +
            $"{f.FramesAllocating} frames allocated, the most in one frame {f.LargestFrame} bytes");
}

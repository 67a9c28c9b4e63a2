using System.Diagnostics;
using Wakeline.Platform;

namespace Wakeline.Testing;

/// <summary>
/// The engine as tests run it: no files unless a folder is given, no console output, a fixed
/// seed, and frames stepped on a virtual clock. Seconds turn into whole frames either to the
/// nearest frame (<see cref="StepSeconds"/>) or to at least that long (<see cref="StepAtLeast(Engine, float, float)"/>).
/// </summary>
public static class VirtualClock
{
    public const float Frame = 1f / 60f;

    public static Engine NewEngine(string? dataDir = null, int seed = 1) =>
        new(new EngineOptions { DataDir = dataDir, LogToConsole = false, Seed = seed });

    public static void Step(this Engine e, int frames, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) e.RunFrame(dt);
    }

    /// <summary>Steps <paramref name="seconds"/> of game time, rounded to the nearest frame.</summary>
    public static void StepSeconds(this Engine e, float seconds, float dt = Frame) => e.Step((int)MathF.Round(seconds / dt), dt);

    /// <summary>Steps at least <paramref name="seconds"/> of game time.</summary>
    public static void StepAtLeast(this Engine e, float seconds, float dt = Frame) => e.Step((int)MathF.Ceiling(seconds / dt), dt);

    /// <inheritdoc cref="StepAtLeast(Engine, float, float)"/>
    public static void StepAtLeast(this Engine e, double seconds, float dt = Frame) => e.Step((int)Math.Ceiling(seconds / dt), dt);

    /// <summary>
    /// Steps frames of <paramref name="dt"/> until <paramref name="done"/> holds, sleeping a
    /// millisecond a frame so that real background work (HTTP on loopback) can arrive. False when
    /// <paramref name="realMs"/> of real time pass first.
    /// </summary>
    public static bool RunUntil(this Engine e, Func<bool> done, float dt = Frame, int realMs = 20000)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.ElapsedMilliseconds > realMs) return false;
            e.RunFrame(dt);
            Thread.Sleep(1);
        }
        return true;
    }
}

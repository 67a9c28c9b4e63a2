using Wakeline.Platform;

namespace Wakeline.Platform.Tests;

/// <summary>An engine without files or console output, stepped on a virtual clock.</summary>
internal static class TestEngine
{
    public static Engine Create(string? dataDir = null, int seed = 1) => VirtualClock.NewEngine(dataDir, seed);

    public static void Step(this Engine e, int frames, float dt = 1f / 60f) => VirtualClock.Step(e, frames, dt);

    /// <summary>Steps until <paramref name="seconds"/> of real (virtual) time have passed.</summary>
    public static void StepSeconds(this Engine e, float seconds, float dt = 1f / 60f) => VirtualClock.StepSeconds(e, seconds, dt);
}

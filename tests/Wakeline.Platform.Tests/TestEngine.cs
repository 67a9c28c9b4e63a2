using Wakeline.Platform;

namespace Wakeline.Platform.Tests;

/// <summary>An engine without files or console output, stepped on a virtual clock.</summary>
internal static class TestEngine
{
    public static Engine Create(string? dataDir = null, int seed = 1) =>
        new(new EngineOptions { DataDir = dataDir, LogToConsole = false, Seed = seed });

    public static void Step(this Engine e, int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) e.RunFrame(dt);
    }

    /// <summary>Steps until <paramref name="seconds"/> of real (virtual) time have passed.</summary>
    public static void StepSeconds(this Engine e, float seconds, float dt = 1f / 60f) => e.Step((int)MathF.Round(seconds / dt), dt);
}

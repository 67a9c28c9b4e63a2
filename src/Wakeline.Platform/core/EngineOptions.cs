namespace Wakeline.Platform;

/// <summary>How an engine is set up: where its data lives, its random seed, and whether it runs
/// without a window (tests, benchmarks and automation).</summary>
public sealed class EngineOptions
{
    /// <summary>Folder for settings, logs and analytics; null keeps everything in memory (tests).</summary>
    public string? DataDir { get; init; }
    public int Seed { get; init; } = Environment.TickCount;
    public bool Headless { get; init; } = true;
    /// <summary>Write log lines to standard error too.</summary>
    public bool LogToConsole { get; init; } = true;
    /// <summary>Most fixed steps run in one frame; the rest of a long frame is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 5;
    public string PackageId { get; init; } = "com.wakeline.jetski";
}

namespace Wakeline.Mediation.Adapters;

/// <summary>How much of its start an adapter times with its stopwatch (method "initialize").</summary>
public enum StartTiming
{
    /// <summary>No stopwatch at all: banners, which never call back.</summary>
    None,
    /// <summary>The stopwatch is made; requests and shows time themselves.</summary>
    Created,
    /// <summary>Started at the start; the SDK's start report (or the manager) stops it.</summary>
    Started,
    /// <summary>Started and stopped around the start.</summary>
    Timed,
}

namespace Wakeline.Sdks;

/// <summary>What an SDK does at each moment of a full-window show; every member runs on the main thread.</summary>
internal sealed class FullscreenCallbacks
{
    /// <summary>The overlay is up (the SDK's opening / impression events).</summary>
    public Action? Opened { get; init; }
    /// <summary>Another overlay was already up when the show came due.</summary>
    public Action<string>? Failed { get; init; }
    public Action? Clicked { get; init; }
    public Action? Completed { get; init; }
    public Action<FullscreenEnd>? Closed { get; init; }
}

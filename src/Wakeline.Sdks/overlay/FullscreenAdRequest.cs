namespace Wakeline.Sdks;

/// <summary>What an SDK asks of a full-window overlay and how it wants to hear back. The callbacks
/// run on the main thread: <see cref="Clicked"/> on a click (the player's or the profile's),
/// <see cref="Completed"/> once when a video's countdown ends, <see cref="Closed"/> once with
/// whether the countdown had ended.</summary>
public sealed class FullscreenAdRequest
{
    public required string Network { get; init; }
    public required string FormatLabel { get; init; }
    public FullscreenKind Kind { get; init; }
    /// <summary>Real seconds after opening at which the profile clicks the ad; null = no simulated click.</summary>
    public double? ClickAt { get; init; }
    /// <summary>A click also takes the ad away (the player went to the store), without a close.</summary>
    public bool ClickDismisses { get; init; }
    public Action? Clicked { get; init; }
    public Action? Completed { get; init; }
    public Action<FullscreenEnd>? Closed { get; init; }
}

/// <summary>How a full-window ad ended.</summary>
public readonly record struct FullscreenEnd(bool Completed, bool ByClick);

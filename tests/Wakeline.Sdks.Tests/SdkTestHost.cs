/*
 * Sets up an engine and its SDK runtime for one test and gives short ways to step time, record
 * callbacks and close a fullscreen ad. The constructor puts the profile in place and runs one
 * frame before the test makes its first SDK call. Disposing the host disposes the engine.
 */
using Wakeline.Platform;

namespace Wakeline.Sdks.Tests;

/// <summary>An engine without files or console output, a profile set per test, and a recorder of
/// SDK events in the order they arrive.</summary>
internal sealed class SdkTestHost : IDisposable
{
    public const float Frame = 1f / 60f;

    public SdkTestHost(string? profileJson = null, int seed = 7)
    {
        Engine = VirtualClock.NewEngine(seed: seed);
        Runtime = SdkRuntime.Of(Engine);
        // The text is wrapped under "sdks", the key the profile is read from, so tests pass only
        // the inner object. This must come before FromConfig, which would otherwise miss the
        // rules.
        if (profileJson != null) Engine.Config.MergeJson("{\"sdks\":" + profileJson + "}");
        Runtime.Profile = SdkProfile.FromConfig(Engine.Config, Engine.Log);
        Engine.RunFrame(Frame);
    }

    public Engine Engine { get; }
    public SdkRuntime Runtime { get; }
    public List<string> Events { get; } = new();

    public Action Rec(string name) => () => Events.Add(name);
    public Action<T> Rec<T>(string name) => v => Events.Add($"{name}({v})");

    /// <summary>
    /// Rounds up to whole frames: 0.6 s becomes 36 frames.
    /// </summary>
    public void Step(double seconds) => Engine.StepAtLeast(seconds, Frame);

    public void Frames(int n) => Engine.Step(n, Frame);

    public FullscreenAdView? Overlay => Runtime.Overlays.Fullscreen;

    public void CloseOverlay()
    {
        Assert.True(Engine.UI.ClickByName(FullscreenAdView.CloseName), "no close control on screen");
    }

    public void Dispose() => Engine.Dispose();
}

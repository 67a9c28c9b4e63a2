namespace Wakeline.Sdks;

/// <summary>
/// How one SDK behaves for one format in this run: whether a load fills (a rate 0..1; 1 always,
/// 0 never), after how many real seconds its answer comes, the failure text it reports, whether a
/// show fails or the player clicks, and whether starting the SDK throws.
/// </summary>
public sealed record SdkRule
{
    public double Fill { get; init; } = 1.0;
    /// <summary>Real seconds from a load (or start) to its answer.</summary>
    public double Latency { get; init; } = 0.5;
    public string FailureMessage { get; init; } = "No fill";
    public double ShowFails { get; init; }
    public double Click { get; init; }
    /// <summary>Real seconds after the ad appears at which a simulated click happens.</summary>
    public double ClickAfter { get; init; } = 1.0;
    public bool StartThrows { get; init; }
    /// <summary>Whether the SDK supports this device (Unity Ads asks).</summary>
    public bool Supported { get; init; } = true;
    /// <summary>Status text of answers that carry one (native consent library).</summary>
    public string Status { get; init; } = "PERSONALIZED";

    public static readonly SdkRule Default = new();
}

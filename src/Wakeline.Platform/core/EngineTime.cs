namespace Wakeline.Platform;

/// <summary>Clocks of the engine. Game time advances by the real frame time × <see cref="TimeScale"/>;
/// real time always advances. Inside a fixed step, <see cref="DeltaTime"/> is the fixed step.</summary>
public sealed class EngineTime
{
    public const float FixedStep = 0.02f;

    /// <summary>Longest frame that game time accepts, so a stall does not launch bodies.</summary>
    public const float MaxFrameTime = 1f / 3f;

    private float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : 0f;
    }

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime => FixedStep;
    public double GameTimeD { get; internal set; }
    public double RealTimeD { get; internal set; }
    public float GameTime => (float)GameTimeD;
    public float RealTime => (float)RealTimeD;
    public long FrameCount { get; internal set; }
    public long FixedStepCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
}

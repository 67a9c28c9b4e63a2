namespace Wakeline.Platform;

/// <summary>Shakes the camera it sits on while enabled.</summary>
public sealed class CameraShake : Component
{
    public bool Enabled { get; set; }
    public float Strength { get; set; } = 0.08f;
}

/// <summary>Motion blur of a camera; <see cref="ExtraBlur"/> strengthens it for slow-motion shots.</summary>
public sealed class MotionBlur : Component
{
    public bool Enabled { get; set; } = true;
    public bool ExtraBlur { get; set; }
}

/// <summary>Radial blur whose strength is one value shared by every instance.</summary>
public sealed class RadialBlur : Component
{
    public static float SharedStrength { get; set; }
    public bool Enabled { get; set; } = true;
}

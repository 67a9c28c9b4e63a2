using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Desktop;

/// <summary>Drives the demo's jet ski round a circle, bobbing, so the chase camera has work to do.</summary>
public sealed class DemoCircler : Behaviour
{
    public float Radius { get; set; } = 10f;
    /// <summary>Radians per second.</summary>
    public float Speed { get; set; } = 0.5f;
    public float Angle { get; private set; }

    protected override void Update()
    {
        Angle += Speed * Time.DeltaTime;
        float t = Time.GameTime;
        var pos = new Vector3(MathF.Cos(Angle) * Radius, 0.4f + 0.12f * MathF.Sin(t * 3.1f), MathF.Sin(Angle) * Radius);
        var tangent = new Vector3(-MathF.Sin(Angle), 0, MathF.Cos(Angle));
        Transform.Position = pos;
        Transform.Rotation = Mathx.LookRotation(tangent, Vector3.UnitY) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.12f);
    }
}

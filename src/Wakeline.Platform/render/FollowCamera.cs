using System.Numerics;

namespace Wakeline.Platform;

/// <summary>Chase-camera rig: after all updates, eases toward a point behind and above its target
/// and looks at it. Game time, so a pause holds the camera.</summary>
public sealed class FollowCamera : Behaviour
{
    public Transform? Target { get; set; }
    public float Distance { get; set; } = 9f;
    public float Height { get; set; } = 3.2f;
    public float LookHeight { get; set; } = 1.2f;
    public float PositionDamping { get; set; } = 4f;
    public float RotationDamping { get; set; } = 6f;
    /// <summary>Keeps the rig above this height so it never dips under the water surface.</summary>
    public float MinHeight { get; set; } = 0.8f;

    private Vector3 _heading = Vector3.UnitZ;

    protected internal override void LateUpdate()
    {
        if (Target == null) return;
        var fwd = Target.Forward;
        fwd.Y = 0;
        if (fwd.LengthSquared() > 1e-4f)
            _heading = Vector3.Normalize(Vector3.Lerp(_heading, Vector3.Normalize(fwd), Mathx.Clamp01(Time.DeltaTime * RotationDamping)));
        var wanted = Target.Position - _heading * Distance + Vector3.UnitY * Height;
        var pos = Vector3.Lerp(Transform.Position, wanted, Mathx.Clamp01(Time.DeltaTime * PositionDamping));
        if (pos.Y < MinHeight) pos.Y = MinHeight;
        Transform.Position = pos;
        Transform.LookAt(Target.Position + Vector3.UnitY * LookHeight);
    }

    /// <summary>Jumps straight to the resting place behind the target.</summary>
    public void Snap()
    {
        if (Target == null) return;
        var fwd = Target.Forward; fwd.Y = 0;
        _heading = fwd.LengthSquared() > 1e-4f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        Transform.Position = Target.Position - _heading * Distance + Vector3.UnitY * Height;
        Transform.LookAt(Target.Position + Vector3.UnitY * LookHeight);
    }
}

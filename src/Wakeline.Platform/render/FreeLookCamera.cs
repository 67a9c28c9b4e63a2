using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Platform;

/// <summary>Cinematic rig: circles its target slowly in real time (it runs while the game is frozen).</summary>
public sealed class FreeLookCamera : Behaviour
{
    public Transform? Target { get; set; }
    public float Distance { get; set; } = 7f;
    public float Height { get; set; } = 2.2f;
    public float OrbitDegreesPerSecond { get; set; } = 25f;
    private float _angle;

    protected internal override void OnEnable()
    {
        if (Target == null) return;
        _angle = Mathx.ToEuler(Target.Rotation).Y + 60f;
        Place();
    }

    protected internal override void LateUpdate()
    {
        if (Target == null) return;
        _angle += OrbitDegreesPerSecond * Time.UnscaledDeltaTime;
        Place();
    }

    /// <summary>Turns the rig to face its target at once.</summary>
    public void FaceTarget()
    {
        if (Target != null) Transform.LookAt(Target.Position + Vector3.UnitY);
    }

    private void Place()
    {
        var dir = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0f, _angle, 0f));
        Transform.Position = Target!.Position + dir * Distance + Vector3.UnitY * Height;
        FaceTarget();
    }
}

using System.Numerics;

namespace Wakeline.Platform;

/// <summary>
/// Chase-camera rig: after all updates it sits close behind and a little above its target, turns
/// with the target's heading (eased, so turns swing the view round) and looks just over it. The
/// place behind is kept relative to the target, so the target stays the same size on screen however
/// fast it goes; only the height follows the bobbing with a lag. The camera on the same object
/// widens its field of view with the target's speed and more under <see cref="Boost"/>, and
/// <see cref="Jolt"/> shakes it briefly (a landing). Game time, so a pause holds the camera.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    public Transform? Target { get; set; }
    public float Distance { get; set; } = 5.6f;
    public float Height { get; set; } = 1.9f;
    public float LookHeight { get; set; } = 1.1f;
    /// <summary>How fast the place behind follows the target's heading, per second.</summary>
    public float RotationDamping { get; set; } = 5f;
    /// <summary>How fast the height follows the target's, per second.</summary>
    public float HeightDamping { get; set; } = 6f;
    /// <summary>Keeps the rig above this height so it never dips under the water surface.</summary>
    public float MinHeight { get; set; } = 0.8f;

    /// <summary>Field of view at rest, in degrees.</summary>
    public float BaseFieldOfView { get; set; } = 58f;
    /// <summary>Degrees added at <see cref="TopSpeed"/>.</summary>
    public float SpeedWidening { get; set; } = 14f;
    /// <summary>Degrees added while <see cref="Boost"/> is on.</summary>
    public float BoostWidening { get; set; } = 9f;
    /// <summary>Speed (units per second) at which the speed widening is full.</summary>
    public float TopSpeed { get; set; } = 45f;
    /// <summary>A boost is burning (NOS): the view opens further.</summary>
    public bool Boost { get; set; }

    private Transform? _bodyOf;
    private RigidBody? _body;
    private Camera? _lens;
    private Vector3 _heading = Vector3.UnitZ;
    private float _height;
    private bool _placed;
    private float _jolt;
    private float _joltTime;

    /// <summary>Strength of the shake running now (world units of displacement); 0 when still.</summary>
    public float JoltStrength => _jolt;

    /// <summary>The field of view the rig eases toward now.</summary>
    public float WantedFieldOfView
    {
        get
        {
            float speed = 0f;
            if (_bodyOf != Target) { _bodyOf = Target; _body = Target?.SceneObject.GetComponent<RigidBody>(); }
            var body = _body;
            if (body != null)
            {
                var v = body.Velocity;
                speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
            }
            float k = TopSpeed > 0f ? Mathx.Clamp01(speed / TopSpeed) : 0f;
            // Eased in, so cruising is calm and the last part of the speed range opens the view most.
            return BaseFieldOfView + SpeedWidening * k * k * (3f - 2f * k) + (Boost ? BoostWidening : 0f);
        }
    }

    /// <summary>Starts a short shake of about <paramref name="strength"/> units that dies away in
    /// half a second; a stronger one already running is kept.</summary>
    public void Jolt(float strength)
    {
        if (!float.IsFinite(strength) || strength <= _jolt) return;
        _jolt = Math.Min(strength, 0.6f);
        _joltTime = 0f;
    }

    protected internal override void LateUpdate()
    {
        if (Target == null) return;
        float dt = Time.DeltaTime;
        var fwd = Target.Forward;
        fwd.Y = 0;
        if (fwd.LengthSquared() > 1e-4f)
            _heading = Vector3.Normalize(Vector3.Lerp(_heading, Vector3.Normalize(fwd), Mathx.Clamp01(dt * RotationDamping)));
        var target = Target.Position;
        if (!_placed) { _height = target.Y; _placed = true; }
        _height += (target.Y - _height) * Mathx.Clamp01(dt * HeightDamping);
        var anchor = new Vector3(target.X, _height, target.Z);
        var pos = anchor - _heading * Distance + Vector3.UnitY * Height;
        if (pos.Y < MinHeight) pos.Y = MinHeight;
        Transform.Position = pos;
        Transform.LookAt(anchor + Vector3.UnitY * LookHeight);
        ApplyJolt(dt);

        var lens = _lens ??= GetComponent<Camera>();
        if (lens != null)
            lens.FieldOfView += (WantedFieldOfView - lens.FieldOfView) * Mathx.Clamp01(dt * 3f);
    }

    private void ApplyJolt(float dt)
    {
        if (_jolt <= 1e-3f) { _jolt = 0f; return; }
        _joltTime += dt;
        // Two off-beat wobbles, mostly vertical, as a hull slapping the water throws the view.
        var t = Transform;
        t.Position += t.Up * (MathF.Sin(_joltTime * 41f) * _jolt) + t.Right * (MathF.Sin(_joltTime * 29f + 1.1f) * _jolt * 0.5f);
        _jolt *= MathF.Exp(-dt * 8f);
    }

    /// <summary>Jumps straight to the resting place behind the target, with the resting field of view.</summary>
    public void Snap()
    {
        if (Target == null) return;
        var fwd = Target.Forward; fwd.Y = 0;
        _heading = fwd.LengthSquared() > 1e-4f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        _height = Target.Position.Y;
        _placed = true;
        _jolt = 0f;
        var anchor = Target.Position;
        Transform.Position = anchor - _heading * Distance + Vector3.UnitY * Height;
        Transform.LookAt(anchor + Vector3.UnitY * LookHeight);
        var lens = GetComponent<Camera>();
        if (lens != null) lens.FieldOfView = WantedFieldOfView;
    }
}

using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>
/// Rolls the visible model into the turn, by how fast the body's heading changes and how fast it
/// moves: a jet ski carving at speed banks, one turning on the spot barely does. Only the model
/// leans; the body and its colliders keep their attitude. Sits on a child of the model, so the
/// flips and crashes that turn the model itself are left alone.
/// </summary>
public sealed class JetSkiLean : Behaviour
{
    /// <summary>Degrees of roll per degree per second of turn at full speed.</summary>
    public float RollPerTurnRate = 0.2f;
    public float MaxRoll = 24f;
    /// <summary>Speed from which the full lean applies.</summary>
    public float FullLeanSpeed = 12f;
    public float Easing = 5f;
    public Transform Body = null!;

    private float _lastYaw, _roll;
    private Vector3 _lastPos;
    private bool _primed;

    public float Roll => _roll;

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        var fwd = Body.Forward;
        float yaw = MathF.Atan2(fwd.X, fwd.Z) * Mathx.Rad2Deg;
        var pos = Body.Position;
        if (!_primed || dt <= 0f)
        {
            _primed = true;
            _lastYaw = yaw;
            _lastPos = pos;
            return;
        }
        float rate = Mathx.DeltaAngle(_lastYaw, yaw) / dt;
        float speed = new Vector2(pos.X - _lastPos.X, pos.Z - _lastPos.Z).Length() / dt;
        _lastYaw = yaw;
        _lastPos = pos;
        float target = Mathx.Clamp(-rate * RollPerTurnRate * Mathx.Clamp01(speed / FullLeanSpeed), -MaxRoll, MaxRoll);
        _roll = Mathx.Lerp(_roll, target, dt * Easing);
        Transform.LocalRotation = Mathx.Euler(0f, 0f, _roll);
    }
}

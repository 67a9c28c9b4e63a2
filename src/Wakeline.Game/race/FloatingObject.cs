using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>Buoyancy: each physics step, lift at a point of the body that grows linearly with
/// depth below <see cref="floatHeight"/> above the water level, damped by the vertical speed.
/// The lift does not scale with the body's mass.</summary>
public sealed class FloatingObject : Behaviour
{
    public float waterLevel;
    public float floatHeight = 1f;
    public Vector3 buoyancyCentreOffset;
    public float bounceDamp = 0.05f;
    public RigidBody rb = null!;
    public Transform _cacheTransform = null!;
    public int height;
    public Transform? COM;

    protected override void Awake()
    {
        rb ??= GetComponent<RigidBody>()!;
        _cacheTransform ??= Transform;
    }

    protected override void FixedUpdate()
    {
        rb.CenterOfMass = new Vector3(0f, -0.3f, 0f);
        var actionPoint = _cacheTransform.Position + _cacheTransform.TransformDirection(buoyancyCentreOffset);
        float lift = 1f - (actionPoint.Y - waterLevel) / floatHeight;
        if (lift > 0f)
        {
            var up = -Engine.Physics.Gravity * (lift - rb.Velocity.Y * bounceDamp);
            rb.AddForceAtPosition(up, actionPoint, ForceMode.Force);
        }
        height = (int)(_cacheTransform.Position.Y - waterLevel);
    }

    /// <summary>The force the lift would apply now, for tests and tuning.</summary>
    public static Vector3 LiftForce(Vector3 gravity, float actionPointY, float waterLevel, float floatHeight, float verticalSpeed, float bounceDamp)
    {
        float lift = 1f - (actionPointY - waterLevel) / floatHeight;
        return lift > 0f ? -gravity * (lift - verticalSpeed * bounceDamp) : Vector3.Zero;
    }
}

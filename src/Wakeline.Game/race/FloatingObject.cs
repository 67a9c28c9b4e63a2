using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>Buoyancy: each physics step, lift at a point of the body that grows linearly with
/// depth below <see cref="floatHeight"/> above the water level, damped by the vertical speed.
/// The lift does not scale with the body's mass. On a scene with a moving sea the level follows
/// the waves under the action point.</summary>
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
    /// <summary>The sea whose waves move the level; found in the scene when not set.</summary>
    public WaterSurface? water;
    /// <summary>Speed at which a planing hull skims over the crests instead of riding them; up to it
    /// the waves' share of the level falls off linearly (0: the body always rides the waves).</summary>
    public float planingSpeed;

    protected override void Awake()
    {
        rb ??= GetComponent<RigidBody>()!;
        _cacheTransform ??= Transform;
    }

    protected override void Start() => water ??= WaterSurface.Find(Engine);

    /// <summary>Height of the water surface under (x, z) now: <see cref="waterLevel"/> moved by the waves.</summary>
    public float SurfaceAt(float x, float z)
    {
        if (water == null) return waterLevel;
        float share = 1f;
        if (planingSpeed > 0f) share = Math.Clamp(1f - rb.Velocity.Length() / planingSpeed, 0f, 1f);
        return share > 0f ? waterLevel + share * water.Waves.Height(x, z, Time.GameTimeD) : waterLevel;
    }

    protected override void FixedUpdate()
    {
        rb.CenterOfMass = new Vector3(0f, -0.3f, 0f);
        var actionPoint = _cacheTransform.Position + _cacheTransform.TransformDirection(buoyancyCentreOffset);
        float lift = 1f - (actionPoint.Y - SurfaceAt(actionPoint.X, actionPoint.Z)) / floatHeight;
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

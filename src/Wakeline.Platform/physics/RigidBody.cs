using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Wakeline.Platform;

/// <summary>
/// A body driven by the physics step, wrapping one Jitter2 body while its object is active. Colliders
/// on its object and its children are its shapes. Forces added between two steps are summed and
/// applied at the next step, then cleared. Drag is linear damping per step: v ← v / (1 + drag · dt).
/// The pose lives in the transform: setting <see cref="Position"/>, <see cref="Rotation"/> or the
/// transform by hand moves the body before the next step; after each step the body's pose is written
/// back. Main thread only.
/// </summary>
public sealed partial class RigidBody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private RigidbodyConstraints _constraints;
    private float _maxAngularVelocity = 7f;
    private Vector3 _centerOfMass;

    /// <summary>The Jitter2 body while the object is active.</summary>
    internal JBody? Body;
    /// <summary>Colliders whose shapes belong to this body, whether or not they are in the world now.</summary>
    internal readonly List<Collider> Colliders = new();
    internal bool ShapesDirty = true;

    /// <summary>Mass in kilograms; zero, negative or non-finite values are clamped to a small positive mass.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            float m = value;
            if (!float.IsFinite(m) || m < MinMass)
            {
                Engine.Physics.WarnOnce(this, $"RigidBody on {Name}: mass {value} clamped to {MinMass}");
                m = float.IsPositiveInfinity(m) ? MaxMass : MinMass;
            }
            if (m == _mass) return;
            _mass = m;
            if (Body != null) ApplyMass();
        }
    }

    /// <summary>Linear damping per second; the velocity is divided by 1 + drag · dt each step.</summary>
    public float Drag
    {
        get => _drag;
        set { if (SetDamping(ref _drag, value, "drag")) ApplyDamping(); }
    }

    /// <summary>Angular damping per second, applied like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { if (SetDamping(ref _angularDrag, value, "angular drag")) ApplyDamping(); }
    }

    /// <summary>A kinematic body moves only when its transform is set; forces and velocities do not move it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            ClearForces();
            _carried = false;
            if (Body == null) return;
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            Body.Velocity = default;
            Body.AngularVelocity = default;
            if (!value) ApplyMass();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body != null) Body.AffectedByGravity = value; }
    }

    /// <summary>Frozen motion in world axes.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            value &= RigidbodyConstraints.FreezeAll;
            if (_constraints == value) return;
            _constraints = value;
            // Jitter2 clears velocities and solver state on every change, so only on a real change.
            if (Body != null) Body.AllowedMotion = ToAllowedMotion(value);
        }
    }

    /// <summary>World velocity in units per second; zero for a kinematic body, and setting it there does nothing.</summary>
    public Vector3 Velocity
    {
        get => Body != null && !_isKinematic ? (Vector3)Body.Velocity : Vector3.Zero;
        set
        {
            if (!Finite(value)) { Engine.Physics.WarnOnce(this, $"RigidBody on {Name}: ignored non-finite velocity {value}"); return; }
            if (Body != null && !_isKinematic) Body.Velocity = value;
        }
    }

    /// <summary>World angular velocity in radians per second, clamped to <see cref="MaxAngularVelocity"/>.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null && !_isKinematic ? (Vector3)Body.AngularVelocity : Vector3.Zero;
        set
        {
            if (!Finite(value)) { Engine.Physics.WarnOnce(this, $"RigidBody on {Name}: ignored non-finite angular velocity {value}"); return; }
            if (Body == null || _isKinematic) return;
            Body.AngularVelocity = value;
            ClampAngularVelocity();
        }
    }

    /// <summary>Largest angular speed in radians per second.</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set
        {
            if (!float.IsFinite(value) && !float.IsPositiveInfinity(value)) return;
            _maxAngularVelocity = MathF.Max(0f, value);
            ClampAngularVelocity();
        }
    }

    /// <summary>Centre of mass in local axes (scaled by the object's scale): forces at a point turn the
    /// body about it, and the body rotates about it.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            if (!Finite(value)) { Engine.Physics.WarnOnce(this, $"RigidBody on {Name}: ignored non-finite centre of mass {value}"); return; }
            if (_centerOfMass == value) return;
            _centerOfMass = value;
            ShapesDirty = true;
        }
    }

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }
    public Vector3 WorldCenterOfMass => Transform.TransformPoint(_centerOfMass);

    internal const float MinMass = 1e-4f;
    private const float MaxMass = 1e9f;

    protected internal override void OnAttached() => Engine.Physics.OnBodyAdded(this);
    protected internal override void OnActivityChanged(bool active) => Engine.Physics.OnBodyStateChanged(this);
    protected internal override void OnDetached() => Engine.Physics.OnBodyRemoved(this);

    private bool SetDamping(ref float field, float value, string what)
    {
        if (!float.IsFinite(value) || value < 0f)
        {
            Engine.Physics.WarnOnce(this, $"RigidBody on {Name}: ignored {what} {value}");
            return false;
        }
        if (field == value) return false;
        field = value;
        return true;
    }

    private void ApplyDamping()
    {
        if (Body != null) Body.Damping = (DampingFactor(_drag), DampingFactor(_angularDrag));
    }

    /// <summary>Jitter2 multiplies velocity by (1 − factor) once per step; this factor gives v / (1 + drag · dt).</summary>
    internal static float DampingFactor(float drag)
    {
        float k = drag * EngineTime.FixedStep;
        return k / (1f + k);
    }

    internal static MotionAxes ToAllowedMotion(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    internal static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static bool Finite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f;
}

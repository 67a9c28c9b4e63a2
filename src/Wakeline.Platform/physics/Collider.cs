using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Wakeline.Platform;

/// <summary>A collision shape on a scene object. Colliders on an object with a rigid body (or on its
/// children) move with that body; others are static bodies of their own. Triggers report enter and
/// exit but do not push. A disabled collider, or one on an inactive object, is out of the world.
/// Changing a collider's settings rebuilds its shape before the next physics step. Main thread only.</summary>
public abstract partial class Collider : Component
{
    private static int s_nextId;

    private bool _enabled = true;
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>Stable identity of the collider for contact pairs (shape ids change on rebuilds).</summary>
    internal readonly int Id = Interlocked.Increment(ref s_nextId);

    /// <summary>The body whose shape this is, or null for a static collider.</summary>
    internal RigidBody? Owner;
    /// <summary>The Jitter2 static body of a collider without a rigid body.</summary>
    internal JBody? StaticBody;
    internal RigidBodyShape? Shape;
    /// <summary>The shape's wrapper when it sits off the body's centre of mass or turned against it.</summary>
    internal TransformedShape? Wrapper;
    /// <summary>Settings changed since the shape was built.</summary>
    internal bool Dirty = true;

    // What the shape was last built from, to notice changes made through the transform.
    internal Transform? SyncedParent;
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;
    internal Vector3 SyncedScale;
    /// <summary>The transform chain's version when the pose was last compared (static colliders).</summary>
    internal int SyncedVersion = -1;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Engine.Physics.OnColliderStateChanged(this);
        }
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; MarkDirty(); } }
    }

    /// <summary>Offset of the shape from the object's origin, in local axes (scaled by the object's scale).</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; MarkDirty(); } }
    }

    /// <summary>The rigid body this collider moves with, or null when it is static.</summary>
    public RigidBody? AttachedRigidBody => Owner;

    /// <summary>Enabled, not destroyed and on an active object.</summary>
    internal bool InWorld => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>The shape at the size given by the collider's settings and <paramref name="scale"/>
    /// (the object's world scale), centred on the origin and in the object's axes.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    protected void MarkDirty()
    {
        Dirty = true;
        if (Owner != null) Owner.ShapesDirty = true;
    }

    protected internal override void OnAttached() => Engine.Physics.OnColliderAdded(this);
    protected internal override void OnActivityChanged(bool active) => Engine.Physics.OnColliderStateChanged(this);
    protected internal override void OnDetached() => Engine.Physics.OnColliderRemoved(this);

    /// <summary>A size that Jitter2 accepts: finite and above zero.</summary>
    internal float SafeExtent(float value, string what)
    {
        if (float.IsFinite(value) && value > MinExtent) return value;
        Engine.Physics.WarnOnce(this, $"{GetType().Name} on {Name}: {what} {value} is not a usable size; using {MinExtent}");
        return MinExtent;
    }

    internal const float MinExtent = 1e-3f;

    internal static Vector3 AbsScale(Vector3 s) => new(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
}

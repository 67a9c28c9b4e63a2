using System.Numerics;

namespace Wakeline.Platform;

/// <summary>A collision shape on a scene object. Colliders on an object with a rigid body (or on its
/// children) move with that body; others are static. Triggers report enter and exit but do not push.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
    /// <summary>A disabled collider takes no part in contacts; re-enabling it reports fresh enters.</summary>
    public bool Enabled { get; set; } = true;
    /// <summary>Offset of the shape from the object's origin, in local axes.</summary>
    public Vector3 Center { get; set; }
    public RigidBody? AttachedRigidBody => SceneObject.GetComponentInParent<RigidBody>();
}

public sealed class BoxCollider : Collider
{
    /// <summary>Full edge lengths in local units (scaled by the object's scale).</summary>
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}

/// <summary>A capsule along the local y axis.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
}

/// <summary>A cylinder along the local y axis.</summary>
public sealed class CylinderCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 1f;
}

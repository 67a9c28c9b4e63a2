using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wakeline.Platform;

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in local units; scaled by the largest axis of the object's scale.</summary>
    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; MarkDirty(); } }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var a = AbsScale(scale);
        return new SphereShape(SafeExtent(_radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)), "radius"));
    }
}

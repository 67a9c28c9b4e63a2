/*
 * Turns a radius, a full height and the object's scale into a Jitter2 cylinder at each shape
 * rebuild.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wakeline.Platform;

/// <summary>A cylinder along the local y axis.</summary>
public sealed class CylinderCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 1f;

    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; MarkDirty(); } }
    }

    public float Height
    {
        get => _height;
        set { if (_height != value) { _height = value; MarkDirty(); } }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var a = AbsScale(scale);
        // The cross-section stays round, so the larger of x and z scales the radius: 0.5 at (1, 2,
        // 3) gives 1.5.
        return new CylinderShape(SafeExtent(_height * a.Y, "height"), SafeExtent(_radius * MathF.Max(a.X, a.Z), "radius"));
    }
}

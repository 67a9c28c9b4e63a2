using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wakeline.Platform;

/// <summary>A capsule along the local y axis.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; MarkDirty(); } }
    }

    /// <summary>Full height including both caps; a height below twice the radius gives a sphere.</summary>
    public float Height
    {
        get => _height;
        set { if (_height != value) { _height = value; MarkDirty(); } }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var a = AbsScale(scale);
        float r = SafeExtent(_radius * MathF.Max(a.X, a.Z), "radius");
        float h = float.IsFinite(_height) ? _height * a.Y : 0f;
        // Jitter2 measures only the straight part between the caps.
        return new CapsuleShape(r, MathF.Max(0f, h - 2f * r));
    }
}

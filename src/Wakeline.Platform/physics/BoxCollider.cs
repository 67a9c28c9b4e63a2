/*
 * Turns edge lengths and the object's scale into a Jitter2 box, worked out anew at each shape
 * rebuild.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wakeline.Platform;

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths in local units (scaled by the object's scale).</summary>
    public Vector3 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; MarkDirty(); } }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        // Mirroring drops out: size 2 at scale -3 gives 6, while a zero edge becomes MinExtent.
        var s = _size * AbsScale(scale);
        return new BoxShape(SafeExtent(s.X, "size x"), SafeExtent(s.Y, "size y"), SafeExtent(s.Z, "size z"));
    }
}

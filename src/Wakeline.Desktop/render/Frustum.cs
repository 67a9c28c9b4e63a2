/*
 * Tests a bounding sphere by projecting its centre onto the camera's axes, which must be unit
 * length and perpendicular.
 */
using System.Numerics;

namespace Wakeline.Desktop.Rendering;

/// <summary>A camera's view volume in the engine's world, for skipping objects that cannot show.</summary>
public readonly struct Frustum
{
    private readonly Vector3 _pos, _fwd, _right, _up;
    private readonly float _tanX, _tanY, _secX, _secY, _near, _far, _ortho, _aspect;

    public Frustum(Vector3 pos, Vector3 fwd, Vector3 right, Vector3 up, float fovY, float aspect, float near, float far, float orthoSize)
    {
        _pos = pos; _fwd = fwd; _right = right; _up = up; _near = near; _far = far; _ortho = orthoSize; _aspect = aspect;
        // fovY is the full vertical angle in degrees; dividing by 360 also halves it, so 60 gives
        // tan 30°, about 0.577.
        _tanY = MathF.Tan(fovY * MathF.PI / 360f);
        _tanX = _tanY * aspect;
        _secY = MathF.Sqrt(1 + _tanY * _tanY);
        _secX = MathF.Sqrt(1 + _tanX * _tanX);
    }

    public bool Sees(Vector3 centre, float radius)
    {
        var d = centre - _pos;
        float z = Vector3.Dot(d, _fwd);
        if (z < _near - radius || z > _far + radius) return false;
        float x = MathF.Abs(Vector3.Dot(d, _right)), y = MathF.Abs(Vector3.Dot(d, _up));
        // The ortho size is half the view's height; above zero it replaces the angles.
        if (_ortho > 0f) return x <= _ortho * _aspect + radius && y <= _ortho + radius;
        // The side planes lean, so the radius is scaled by 1/cos of the half angle: at 45° a
        // radius of 1 adds 1.41.
        return x <= z * _tanX + radius * _secX && y <= z * _tanY + radius * _secY;
    }
}

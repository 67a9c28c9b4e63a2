using System.Numerics;

namespace Wakeline.Platform;

/// <summary>
/// Foam where the sea meets something standing in it: a ring around a round object (radius
/// <see cref="Size"/>.X) or a band around a box (half-extents <see cref="Size"/> in the object's
/// horizontal axes, turned with its heading). The water draws the marks nearest the camera.
/// </summary>
public sealed class FoamMark : Component
{
    public bool Round { get; set; } = true;
    public Vector2 Size { get; set; } = Vector2.One;
    /// <summary>How far out from the edge the foam reaches.</summary>
    public float Width { get; set; } = 1.5f;
}

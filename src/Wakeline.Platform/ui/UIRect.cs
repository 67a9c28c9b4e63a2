using System.Numerics;

namespace Wakeline.Platform;

/// <summary>
/// Place of a UI element inside its parent, in reference pixels with y down. <see cref="Anchor"/> picks
/// a point of the parent (0..1), <see cref="Pivot"/> the point of this element placed there,
/// <see cref="Position"/> offsets it. A <see cref="Stretch"/> element fills its parent less the margins.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; } = new(100, 40);
    public bool Stretch { get; set; }
    public Vector4 Margins { get; set; }
    /// <summary>Extra scale and opacity applied by tweens to this element and its children.</summary>
    public float Scale { get; set; } = 1f;
    public float Alpha { get; set; } = 1f;
}

namespace Wakeline.Platform;

/// <summary>Draws a primitive, or a built mesh when <see cref="Mesh"/> is set, with the object's
/// world transform and its first material.</summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveKind Primitive { get; set; } = PrimitiveKind.Box;
    /// <summary>A built shape drawn instead of <see cref="Primitive"/>.</summary>
    public MeshData? Mesh { get; set; }
    public List<Material> Materials { get; } = new() { new Material(ColorRgba.White) };
    public bool Visible { get; set; } = true;
    public bool CastShadow { get; set; } = true;
    /// <summary>Drawn only by top-down (orthographic) cameras such as the mini map: map markers.</summary>
    public bool MapOnly { get; set; }

    public Material Material
    {
        get => Materials[0];
        set => Materials[0] = value;
    }
}

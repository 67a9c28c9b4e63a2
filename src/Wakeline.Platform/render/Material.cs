using System.Numerics;

namespace Wakeline.Platform;

/// <summary>Surface of a mesh: colour, an optional named texture and per-texture offsets.</summary>
public sealed class Material
{
    private readonly Dictionary<string, Vector2> _offsets = new(StringComparer.Ordinal);

    public Material(ColorRgba color, string? texture = null)
    {
        Color = color;
        Texture = texture;
    }

    public ColorRgba Color { get; set; }
    /// <summary>Name of a procedural texture the host knows ("water", "sand", "checker"...), or null.</summary>
    public string? Texture { get; set; }
    /// <summary>How often the texture repeats across the surface.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public bool Unlit { get; set; }

    public Vector2 GetTextureOffset(string name) => _offsets.TryGetValue(name, out var v) ? v : Vector2.Zero;
    public void SetTextureOffset(string name, Vector2 offset) => _offsets[name] = offset;

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset("_MainTex");
        set => SetTextureOffset("_MainTex", value);
    }
}

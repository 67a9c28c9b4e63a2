/*
 * An immutable colour value for tinting and blending: each operation returns a new colour, and
 * components are never clamped to 0..1.
 */
namespace Wakeline.Platform;

/// <summary>A colour with components 0..1.</summary>
public readonly record struct ColorRgba(float R, float G, float B, float A = 1f)
{
    public static readonly ColorRgba White = new(1, 1, 1);
    public static readonly ColorRgba Black = new(0, 0, 0);
    public static readonly ColorRgba Clear = new(0, 0, 0, 0);

    public ColorRgba WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Bits 24 to 31 of rgb are ignored, so alpha comes only from a: 0xFF8000 gives R 1, G 128/255
    /// (about 0.502), B 0.
    /// </summary>
    public static ColorRgba FromHex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    /// <summary>Component-wise product: a tint over a colour.</summary>
    public static ColorRgba operator *(ColorRgba a, ColorRgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static ColorRgba Lerp(ColorRgba a, ColorRgba b, float t)
    {
        // Without this, a t outside 0..1 would extrapolate past a or b.
        t = Mathx.Clamp01(t);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
}

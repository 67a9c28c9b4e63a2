namespace Wakeline.Desktop.Rendering;

/// <summary>
/// Pixels of the named surface textures, made in code so nothing has to ship. Every pattern tiles
/// seamlessly (integer frequencies over the tile), since materials repeat them by their texture
/// scale. Pure data: the texture cache uploads the bytes.
/// </summary>
public static class ProceduralTextures
{
    public const int Size = 128;
    /// <summary>Mip levels in every tile's pixels (128 down to 1).</summary>
    public const int Levels = 8;

    public static readonly string[] Names = { "water", "sand", "checker", "wood", "grass", "rock", "metal", "stripes", "finish", "soft", "lensdrop" };

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<byte[]?>> Made = new(StringComparer.Ordinal);

    /// <summary>RGBA8 pixels of a <see cref="Size"/>² tile with its <see cref="Levels"/> mip levels, or null for an unknown name. Made once per
    /// name and shared; any thread, so start-up can make them while the window opens.</summary>
    public static byte[]? Make(string name) => Made.GetOrAdd(name, n => new Lazy<byte[]?>(() => Generate(n))).Value;

    private static byte[]? Generate(string name)
    {
        Func<float, float, (float r, float g, float b, float a)>? f = name switch
        {
            "water" => Water,
            "sand" => Sand,
            "checker" => (u, v) => Checker(u, v, 8, (0.92f, 0.92f, 0.92f), (0.55f, 0.55f, 0.58f)),
            "finish" => (u, v) => Checker(u, v, 8, (1f, 1f, 1f), (0.08f, 0.08f, 0.08f)),
            "wood" => Wood,
            "grass" => Grass,
            "rock" => Rock,
            "metal" => Metal,
            "stripes" => (u, v) => ((int)(u * 8) & 1) == 0 ? (1f, 1f, 1f, 1f) : (0.85f, 0.15f, 0.12f, 1f),
            "soft" => Soft,
            "lensdrop" => LensDrop,
            _ => null,
        };
        if (f == null) return null;
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var (r, g, b, a) = f((x + 0.5f) / Size, (y + 0.5f) / Size);
                int i = (y * Size + x) * 4;
                px[i] = ToByte(r); px[i + 1] = ToByte(g); px[i + 2] = ToByte(b); px[i + 3] = ToByte(a);
            }
        return MipChain.Build(px, Size, Size, 4, out _);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private const float Tau = MathF.PI * 2f;

    /// <summary>Smooth tileable noise from a few integer-frequency waves.</summary>
    private static float Waves(float u, float v, int seed)
    {
        float s = 0f;
        for (int k = 1; k <= 4; k++)
        {
            int fx = (seed * 3 + k * 2) % 5 + k, fy = (seed * 7 + k) % 4 + k;
            s += MathF.Sin(Tau * (fx * u + fy * v) + seed * 1.7f + k) / k;
        }
        return s * 0.5f;
    }

    private static (float, float, float, float) Water(float u, float v)
    {
        float w = Waves(u, v, 1) + 0.6f * Waves(u * 2 % 1, v * 2 % 1, 4);
        float crest = MathF.Max(0f, w - 0.55f) * 1.6f;
        return (0.10f + 0.05f * w + crest, 0.42f + 0.06f * w + crest, 0.62f + 0.05f * w + crest, 1f);
    }

    private static (float, float, float, float) Sand(float u, float v)
    {
        float n = Hash(u, v) * 0.08f + Waves(u, v, 2) * 0.05f;
        return (0.86f + n, 0.76f + n, 0.55f + n, 1f);
    }

    private static (float, float, float, float) Checker(float u, float v, int cells, (float, float, float) a, (float, float, float) b)
    {
        bool odd = (((int)(u * cells) + (int)(v * cells)) & 1) == 1;
        var c = odd ? b : a;
        return (c.Item1, c.Item2, c.Item3, 1f);
    }

    private static (float, float, float, float) Wood(float u, float v)
    {
        float grain = MathF.Sin(Tau * (v * 6f + 0.15f * MathF.Sin(Tau * u * 2f))) * 0.5f + 0.5f;
        float plank = ((int)(u * 4) & 1) == 0 ? 0f : 0.05f;
        float seam = MathF.Abs(u * 4 - MathF.Round(u * 4)) < 0.03f ? -0.2f : 0f;
        float k = 0.9f - 0.25f * grain + plank + seam;
        return (0.62f * k, 0.42f * k, 0.24f * k, 1f);
    }

    private static (float, float, float, float) Grass(float u, float v)
    {
        float n = Hash(u, v) * 0.12f + Waves(u, v, 3) * 0.08f;
        return (0.25f + n, 0.55f + n, 0.2f + n * 0.5f, 1f);
    }

    private static (float, float, float, float) Rock(float u, float v)
    {
        float n = Waves(u, v, 5) * 0.15f + Hash(u, v) * 0.1f;
        return (0.5f + n, 0.48f + n, 0.45f + n, 1f);
    }

    private static (float, float, float, float) Metal(float u, float v)
    {
        float n = Hash(0.3f, v) * 0.08f + 0.04f * MathF.Sin(Tau * u * 3);
        return (0.72f + n, 0.74f + n, 0.78f + n, 1f);
    }

    private static (float, float, float, float) Soft(float u, float v)
    {
        float dx = u - 0.5f, dy = v - 0.5f;
        float d = MathF.Sqrt(dx * dx + dy * dy) * 2f;
        float a = Math.Clamp(1f - d, 0f, 1f);
        return (1f, 1f, 1f, a * a);
    }

    /// <summary>Top-left quarter of <see cref="LensDrop"/>: a drop seen on the lens.</summary>
    public static readonly (float X, float Y, float W, float H) LensDropDisc = (0f, 0f, 0.5f, 0.5f);
    /// <summary>Right half of <see cref="LensDrop"/>: the wet trail a running drop leaves, fading upward.</summary>
    public static readonly (float X, float Y, float W, float H) LensDropTrail = (0.5f, 0f, 0.5f, 1f);

    /// <summary>An atlas of the lens drops, so every drop and trail of a view is one batch of quads:
    /// a pale disc with a bright rim and a glint (top-left quarter), a soft vertical streak (right half).
    /// The edges of each part are clear so the smaller mip levels do not bleed one into the other.</summary>
    private static (float, float, float, float) LensDrop(float u, float v)
    {
        if (u < 0.5f && v < 0.5f)
        {
            float dx = (u - 0.25f) / 0.22f, dy = (v - 0.25f) / 0.22f;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            if (d > 1f) return (1f, 1f, 1f, 0f);
            float rim = Math.Clamp(1f - MathF.Abs(d - 0.88f) / 0.12f, 0f, 1f);
            float gx = dx + 0.35f, gy = dy + 0.4f;
            float glint = Math.Clamp((1f - MathF.Sqrt(gx * gx + gy * gy) / 0.28f) * 4f, 0f, 1f);
            float light = MathF.Max(rim, glint);
            float a = MathF.Max(0.4f, MathF.Max(rim * 0.85f, glint * 0.9f));
            return (0.78f + 0.22f * light, 0.88f + 0.12f * light, 0.98f + 0.02f * light, a);
        }
        if (u >= 0.5f)
        {
            float across = MathF.Abs(u - 0.75f) / 0.2f;
            float a = Math.Clamp(1f - across, 0f, 1f) * Math.Clamp(v, 0f, 1f) * 0.3f;
            return (0.82f, 0.9f, 1f, a);
        }
        return (1f, 1f, 1f, 0f);
    }

    private static float Hash(float u, float v)
    {
        int x = (int)(u * Size), y = (int)(v * Size);
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f - 0.5f;
    }
}

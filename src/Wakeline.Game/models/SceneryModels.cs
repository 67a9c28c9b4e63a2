using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>
/// Built meshes of the course's scenery, made once and shared by every placement. Colours are in
/// the vertices (the material stays white, or carries the placement's colour where one mesh serves
/// several, as for the buoys); tops are lighter than sides so that the sun seems to catch them.
/// </summary>
internal static class SceneryModels
{
    private static readonly Dictionary<string, MeshData> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>Palm shapes to choose from; placements pick one by number.</summary>
    public const int PalmVariants = 3;

    private static MeshData Cached(string key, Func<MeshData> build)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue(key, out var mesh)) Cache[key] = mesh = build();
            return mesh;
        }
    }

    private static readonly ColorRgba WetSand = new(0.86f, 0.76f, 0.56f);
    private static readonly ColorRgba Sand = new(1f, 0.94f, 0.74f);
    private static readonly ColorRgba Grass = new(0.42f, 0.7f, 0.32f);
    private static readonly ColorRgba DeepGrass = new(0.26f, 0.52f, 0.22f);

    /// <summary>Island profile as fractions of its radius: (radius, height), from under the water to the crown.</summary>
    private static readonly Vector2[] IslandProfile =
    {
        new(1.1f, -0.9f), new(1.0f, 0f), new(0.86f, 0.3f), new(0.72f, 0.62f), new(0.66f, 0.9f),
        new(0.45f, 1.5f), new(0.2f, 2.0f), new(0f, 2.15f),
    };

    /// <summary>Height of an island's ground at <paramref name="fraction"/> of its radius from the centre
    /// (the profile without the shore's wobble), for standing palms on it.</summary>
    public static float IslandHeight(float radius, float fraction)
    {
        float k = IslandHeightScale(radius);
        for (int i = IslandProfile.Length - 1; i > 0; i--)
        {
            var inner = IslandProfile[i];
            var outer = IslandProfile[i - 1];
            if (fraction <= outer.X && fraction >= inner.X)
                return Mathx.Lerp(inner.Y, outer.Y, (fraction - inner.X) / (outer.X - inner.X)) * k;
        }
        return fraction < 0.5f ? IslandProfile[^1].Y * k : 0f;
    }

    private static float IslandHeightScale(float radius) => 0.8f + radius * 0.04f;

    /// <summary>An island of <paramref name="radius"/> at the water line: a wet then dry beach rising
    /// to a grassy crown, its shore wobbling by a few percent so no two look alike.</summary>
    public static MeshData Island(float radius, int seed) => Cached($"island:{radius:0.0}:{seed}", () =>
    {
        var b = new MeshBuilder();
        float k = IslandHeightScale(radius);
        var profile = new Vector2[IslandProfile.Length];
        for (int i = 0; i < profile.Length; i++) profile[i] = new Vector2(IslandProfile[i].X * radius, IslandProfile[i].Y * k);
        float p1 = seed * 1.7f, p2 = seed * 0.9f;
        float crown = IslandProfile[^1].Y * k;
        b.Lathe(Vector3.Zero, profile, 24, p =>
        {
            if (p.Y < 0.12f) return WetSand;
            if (p.Y < 0.62f * k) return ColorRgba.Lerp(WetSand, Sand, p.Y / (0.62f * k));
            if (p.Y < 0.8f * k) return Sand;
            return ColorRgba.Lerp(Grass, DeepGrass, (p.Y - 0.8f * k) / (crown - 0.8f * k));
        }, seed * 0.37f, a => 1f + 0.05f * MathF.Sin(3f * a + p1) + 0.03f * MathF.Sin(5f * a + p2));
        return b.Build("Island", uvScale: 0.25f);
    });

    private static readonly ColorRgba Bark = new(0.55f, 0.38f, 0.22f);
    private static readonly ColorRgba BarkDark = new(0.4f, 0.27f, 0.15f);
    private static readonly ColorRgba Frond = new(0.2f, 0.58f, 0.22f);
    private static readonly ColorRgba FrondTip = new(0.52f, 0.74f, 0.26f);

    /// <summary>A palm about 6.5 tall standing on its origin: a ringed trunk curving off the vertical
    /// and a crown of drooping fronds.</summary>
    public static MeshData Palm(int variant) => Cached($"palm:{variant % PalmVariants}", () =>
    {
        int v = variant % PalmVariants;
        var b = new MeshBuilder();
        float lean = 0.5f + 0.35f * v, height = 5.6f + 0.5f * v;
        var trunk = new Vector3[5];
        var radii = new float[5];
        for (int i = 0; i < trunk.Length; i++)
        {
            float t = i / (float)(trunk.Length - 1);
            trunk[i] = new Vector3(lean * t * t, -0.4f + (height + 0.4f) * t, 0f);
            radii[i] = 0.3f - 0.13f * t;
        }
        b.Tube(trunk, radii, 6, p => ((int)MathF.Floor(p.Y * 1.6f) & 1) == 0 ? Bark : BarkDark, rounded: false);

        var top = trunk[^1] + new Vector3(0f, 0.1f, 0f);
        const int fronds = 5;
        for (int f = 0; f < fronds; f++)
        {
            float yaw = f * MathF.Tau / fronds + v * 0.5f;
            var dir = new Vector3(MathF.Cos(yaw), 0f, MathF.Sin(yaw));
            var side = new Vector3(-dir.Z, 0f, dir.X);
            float len = 3.1f + 0.3f * ((f + v) % 2);
            var rings = new List<Vector3[]>();
            const int stations = 4;
            for (int s = 1; s <= stations; s++)
            {
                float t = s / (float)(stations + 1);
                var c = top + dir * (len * t) + Vector3.UnitY * (0.7f * t - 1.9f * t * t);
                float w = 0.62f * MathF.Sin(MathF.PI * t);
                // A shallow V: the midrib a little above the edges, with a thin underside.
                rings.Add(new[] { c - side * w - Vector3.UnitY * 0.12f, c + Vector3.UnitY * 0.06f, c + side * w - Vector3.UnitY * 0.12f, c - Vector3.UnitY * 0.03f });
            }
            var tip = top + dir * len + Vector3.UnitY * (0.7f - 1.9f);
            b.Loft(rings, p => ColorRgba.Lerp(Frond, FrondTip, Vector3.Distance(p, top) / len), startTip: top, endTip: tip, creasePoints: LeafEdges);
        }
        return b.Build("Palm");
    });

    private static readonly int[] LeafEdges = { 0, 2 };

    /// <summary>A buoy 1.1 across floating at its origin, white, to be tinted by its material: a
    /// rounded float with a reflective band, a short mast and a lamp. The upper half is lighter.</summary>
    public static MeshData Buoy() => Cached("buoy", () =>
    {
        var b = new MeshBuilder();
        var profile = new Vector2[] { new(0f, -0.3f), new(0.42f, -0.24f), new(0.55f, 0.02f), new(0.56f, 0.3f), new(0.47f, 0.58f), new(0.22f, 0.76f), new(0f, 0.8f) };
        var body = new ColorRgba(0.82f, 0.82f, 0.82f);
        b.Lathe(Vector3.Zero, profile, 12, p =>
            p.Y > 0.14f && p.Y < 0.32f ? new ColorRgba(1f, 1f, 1f) : ColorRgba.Lerp(body, ColorRgba.White, (p.Y + 0.3f) / 1.1f));
        var mast = new ColorRgba(0.2f, 0.2f, 0.22f);
        b.Tube(new Vector3(0f, 0.7f, 0f), new Vector3(0f, 2.0f, 0f), 0.06f, 0.05f, 6, _ => mast, rounded: false);
        b.Ellipsoid(new Vector3(0f, 2.08f, 0f), new Vector3(0.11f, 0.13f, 0.11f), 6, 4, _ => new ColorRgba(1f, 0.95f, 0.7f));
        return b.Build("Buoy");
    });

    /// <summary>The float at a gate post's foot, 1 across and 1 tall (sized by its object), lighter on top:
    /// a ball a quarter the triangles of the sphere primitive, which a dozen gates repeat twice each.</summary>
    public static MeshData GateFloat() => Cached("gatefloat", () =>
    {
        var b = new MeshBuilder();
        var profile = new Vector2[] { new(0f, -0.5f), new(0.36f, -0.38f), new(0.5f, -0.05f), new(0.44f, 0.25f), new(0.26f, 0.44f), new(0f, 0.5f) };
        var low = new ColorRgba(0.72f, 0.74f, 0.78f);
        b.Lathe(Vector3.Zero, profile, 10, p => ColorRgba.Lerp(low, ColorRgba.White, p.Y + 0.5f));
        return b.Build("GateFloat");
    });

    /// <summary>A rock of diameter 1 (sized by its object's scale), lumpy, lichen-light on top.</summary>
    public static MeshData Rock(int variant) => Cached($"rock:{variant % 3}", () =>
    {
        var b = new MeshBuilder();
        float ph = variant % 3 * 2.1f;
        var profile = new Vector2[] { new(0f, -0.5f), new(0.38f, -0.42f), new(0.5f, -0.1f), new(0.46f, 0.2f), new(0.3f, 0.42f), new(0f, 0.5f) };
        var low = new ColorRgba(0.42f, 0.43f, 0.46f);
        var high = new ColorRgba(0.68f, 0.68f, 0.66f);
        b.Lathe(Vector3.Zero, profile, 9, p => ColorRgba.Lerp(low, high, p.Y + 0.5f), ph,
            a => 1f + 0.12f * MathF.Sin(2f * a + ph) + 0.08f * MathF.Sin(5f * a + ph * 3f));
        return b.Build("Rock");
    });

    /// <summary>A unit box (1 on every side, centred) with softened long edges; the top face is
    /// full colour and the sides a shade darker, so a plank catches the light along its surface.</summary>
    public static MeshData Plank() => Cached("plank", () =>
    {
        var b = new MeshBuilder();
        var front = MeshBuilder.RoundedSection(0f, 0f, 0.5f, 0.5f, 0.5f, 12, 10f);
        var back = MeshBuilder.RoundedSection(0f, 0f, -0.5f, 0.5f, 0.5f, 12, 10f);
        var side = new ColorRgba(0.72f, 0.7f, 0.68f);
        b.Loft(new[] { back, front }, p => p.Y > 0.45f ? ColorRgba.White : side);
        return b.Build("Plank", uvScale: 1f);
    });

    /// <summary>A soft round shadow 1 across, lying flat: dark in the middle, fading to nothing at the rim.
    /// Its vertex alphas carry the falloff; the material's alpha sets the overall strength.</summary>
    public static MeshData BlobShadow() => Cached("blob", () =>
    {
        var b = new MeshBuilder();
        var profile = new Vector2[] { new(0f, -0.01f), new(0.5f, 0f), new(0.34f, 0.006f), new(0f, 0.01f) };
        b.Lathe(Vector3.Zero, profile, 16, p =>
        {
            float r = new Vector2(p.X, p.Z).Length() / 0.5f;
            return new ColorRgba(1f, 1f, 1f, r > 0.95f ? 0f : r > 0.5f ? 0.8f : 1f);
        }, creaseProfilePoints: new[] { 1 });
        return b.Build("BlobShadow");
    });
}

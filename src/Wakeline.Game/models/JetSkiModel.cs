using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>Colours of one jet ski and its rider.</summary>
internal readonly record struct JetSkiLivery(ColorRgba Hull, ColorRgba Trim, ColorRgba Jersey, ColorRgba Helmet)
{
    public static JetSkiLivery From(JetSkiData d) =>
        new(SceneKit.Hex(d.HullColor), SceneKit.Hex(d.TrimColor), SceneKit.Hex(d.RiderColor), SceneKit.Hex(d.HullColor));

    /// <summary>A rival's colours from its one hull colour: a white trim line, a darker jersey.</summary>
    public static JetSkiLivery Rival(ColorRgba hull) =>
        new(hull, new ColorRgba(0.95f, 0.95f, 0.95f), ColorRgba.Lerp(hull, new ColorRgba(0.05f, 0.06f, 0.08f), 0.55f), new ColorRgba(0.96f, 0.96f, 0.96f));
}

/// <summary>
/// The jet ski with its rider as one built mesh, in the body's local frame (x right, y up, z toward
/// the bow; the keel about 0.3 under the origin, as the hull's box collider expects). The hull is a
/// loft of deep-V sections rising into a raked bow; a seat, a steering pod and handlebars sit on the
/// deck and the rider sits astride, hands on the grips. Built once per livery and detail, then shared.
/// </summary>
internal static class JetSkiModel
{
    public const float BowZ = 1.5f, SternZ = -1.25f;

    private static readonly Dictionary<(JetSkiLivery, bool), MeshData> Cache = new();
    private static readonly object Gate = new();

    /// <summary>Ring points of a hull section where the surface folds: the chines and the gunwales.</summary>
    private static readonly int[] HullCreases = { 2, 5, 9, 12 };

    private static readonly ColorRgba Seat = new(0.13f, 0.13f, 0.15f);
    private static readonly ColorRgba Mat = new(0.2f, 0.21f, 0.23f);
    private static readonly ColorRgba Metal = new(0.55f, 0.57f, 0.6f);
    private static readonly ColorRgba Black = new(0.07f, 0.07f, 0.08f);

    /// <summary>The full model, with its far-away sibling in <see cref="MeshData.LowDetail"/>.</summary>
    public static MeshData Get(JetSkiLivery livery)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue((livery, false), out var known)) return known;
            var low = Build(livery, low: true);
            var full = Build(livery, low: false, lowDetail: low);
            Cache[(livery, true)] = low;
            Cache[(livery, false)] = full;
            return full;
        }
    }

    public static MeshData Build(JetSkiLivery livery, bool low, MeshData? lowDetail = null)
    {
        var b = new MeshBuilder();
        AddHull(b, livery, low);
        RiderModel.Add(b, livery, low);
        return b.Build(low ? "JetSkiLow" : "JetSki", lowDetail: lowDetail);
    }

    private static void AddHull(MeshBuilder b, JetSkiLivery livery, bool low)
    {
        float[] stations = low
            ? new[] { SternZ, -0.7f, 0f, 0.6f, 1.0f, 1.3f }
            : new[] { SternZ, -1.0f, -0.6f, -0.2f, 0.2f, 0.5f, 0.8f, 1.05f, 1.25f, 1.38f };
        var colours = new Dictionary<Vector3, ColorRgba>();
        var rings = new List<Vector3[]>();
        foreach (var z in stations) rings.Add(HullSection(z, livery, colours));
        var tip = new Vector3(0f, 0.1f, BowZ);
        colours[tip] = livery.Hull;
        b.Loft(rings, p => colours.TryGetValue(p, out var c) ? c : livery.Hull, endTip: tip, creasePoints: HullCreases);

        int seatPts = low ? 6 : 10;
        var seat = new List<Vector3[]>();
        (float z, float w, float top)[] seatStations = low
            ? new[] { (-1.0f, 0.19f, 0.46f), (-0.4f, 0.22f, 0.52f), (0.06f, 0.17f, 0.5f) }
            : new[] { (-1.02f, 0.16f, 0.44f), (-0.9f, 0.21f, 0.5f), (-0.5f, 0.22f, 0.52f), (-0.12f, 0.21f, 0.54f), (0.06f, 0.16f, 0.5f) };
        foreach (var (z, w, top) in seatStations) seat.Add(MeshBuilder.RoundedSection(0f, (top + 0.18f) / 2f, z, w, (top - 0.18f) / 2f, seatPts, 3f));
        // A livery piping along the seat's lower edge.
        b.Loft(seat, p => p.Y < 0.27f ? livery.Trim : Seat);

        var pod = new List<Vector3[]>();
        (float z, float w, float top)[] podStations = low
            ? new[] { (0.05f, 0.22f, 0.55f), (0.8f, 0.2f, 0.4f) }
            : new[] { (0.04f, 0.2f, 0.52f), (0.25f, 0.27f, 0.65f), (0.5f, 0.28f, 0.58f), (0.82f, 0.2f, 0.4f) };
        foreach (var (z, w, top) in podStations) pod.Add(MeshBuilder.RoundedSection(0f, (top + 0.22f) / 2f, z, w, (top - 0.22f) / 2f, seatPts, 3f));
        // Dark instrument face on the pod's top behind the bars.
        b.Loft(pod, p => p.Y > 0.6f ? Black : livery.Hull);

        Func<Vector3, ColorRgba> bar = p => MathF.Abs(p.X) > 0.3f ? Black : Metal;
        if (low)
        {
            b.Tube(new Vector3(-0.42f, 0.76f, 0.3f), new Vector3(0.42f, 0.76f, 0.3f), 0.04f, 0.04f, 4, bar, rounded: false);
            return;
        }
        b.Tube(new[] { new Vector3(-0.43f, 0.77f, 0.29f), new Vector3(0f, 0.72f, 0.33f), new Vector3(0.43f, 0.77f, 0.29f) },
            new[] { 0.04f, 0.032f, 0.04f }, 6, bar);
        b.Tube(new Vector3(0f, 0.58f, 0.24f), new Vector3(0f, 0.73f, 0.32f), 0.035f, 0.03f, 6, _ => Metal, rounded: false);
        b.Tube(new Vector3(0f, -0.12f, SternZ + 0.06f), new Vector3(0f, -0.12f, SternZ - 0.09f), 0.09f, 0.08f, 8, _ => Black, rounded: false);
    }

    /// <summary>A ring across the hull at <paramref name="z"/>: keel, V bottom, chine, flared side,
    /// gunwale, deck, and back down the other side.</summary>
    private static Vector3[] HullSection(float z, JetSkiLivery livery, Dictionary<Vector3, ColorRgba> colours)
    {
        float bow = Mathx.Clamp01((z - 0.05f) / (BowZ - 0.05f));
        float stern = Mathx.Clamp01((-0.6f - z) / 0.65f);
        float w = 0.55f * MathF.Pow(MathF.Max(0f, 1f - MathF.Pow(bow, 1.7f)), 0.75f) * (1f - 0.06f * stern);
        w = MathF.Max(w, 0.05f);
        float keel = -0.3f + 0.4f * MathF.Pow(bow, 2f);
        float chine = -0.16f + 0.28f * MathF.Pow(bow, 1.8f);
        float hood = MathF.Sin(MathF.PI * Mathx.Clamp01((z - 0.15f) / 1.15f));
        float gunwale = 0.25f - 0.08f * bow + 0.04f * hood;
        float deck = 0.27f - 0.12f * bow * bow + 0.14f * hood;
        // Footwells either side of the seat: the deck drops inside a raised gunwale lip.
        float well = Mathx.Clamp01((z + 1.05f) / 0.15f) * Mathx.Clamp01((0.2f - z) / 0.15f);
        float deckSide = Mathx.Lerp(deck - 0.03f - 0.05f * hood, 0.16f, well);
        bool footwell = well > 0.5f;

        // The chine is doubled a hair apart so the two colours of the livery meet in a line, not a blur.
        var right = new (Vector2 p, ColorRgba c)[]
        {
            (new(0.5f * w, keel + 0.42f * (chine - keel)), livery.Trim),
            (new(0.93f * w, chine), livery.Trim),
            (new(0.935f * w, chine + 0.012f), livery.Hull),
            (new(w, chine + 0.45f * (gunwale - chine)), livery.Hull),
            (new(0.97f * w, gunwale), livery.Hull),
            (new(0.62f * w, deckSide), footwell ? Mat : livery.Hull),
        };
        var ring = new Vector3[2 + right.Length * 2];
        int i = 0;
        void Put(Vector2 p, ColorRgba c)
        {
            var v = new Vector3(p.X, p.Y, z);
            colours[v] = c;
            ring[i++] = v;
        }
        Put(new Vector2(0f, keel), livery.Trim);
        foreach (var (p, c) in right) Put(p, c);
        Put(new Vector2(0f, deck), livery.Hull);
        for (int k = right.Length - 1; k >= 0; k--) Put(right[k].p with { X = -right[k].p.X }, right[k].c);
        return ring;
    }
}

using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>
/// A rider astride the seat in the jet ski's local frame: leaning forward into the bars, knees up
/// at the pod's sides, feet in the footwells and both hands on the grips. Limbs are bent tubes
/// through their joints; the torso is a loft along the leaning spine; the helmet has a dark visor.
/// </summary>
internal static class RiderModel
{
    private static readonly ColorRgba Wetsuit = new(0.2f, 0.22f, 0.28f);
    private static readonly ColorRgba Visor = new(0.05f, 0.06f, 0.08f);

    private static readonly Vector3 Hip = new(0f, 0.62f, -0.52f);
    private static readonly Vector3 Neck = new(0f, 1.12f, -0.25f);
    public static readonly Vector3 HeadCentre = new(0f, 1.3f, -0.17f);

    public static void Add(MeshBuilder b, JetSkiLivery livery, bool low)
    {
        int sides = low ? 4 : 8;
        AddTorso(b, livery, low);
        var helmet = livery.Helmet;
        b.Ellipsoid(HeadCentre, new Vector3(0.14f, 0.155f, 0.16f), low ? 6 : 10, low ? 4 : 7, p =>
            p.Z > HeadCentre.Z + 0.07f && MathF.Abs(p.Y - HeadCentre.Y + 0.01f) < 0.06f ? Visor : helmet);

        foreach (float s in new[] { -1f, 1f })
        {
            // Leg: hip, knee raised beside the pod, ankle back in the footwell.
            b.Tube(new[] { new Vector3(0.12f * s, 0.62f, -0.45f), new Vector3(0.22f * s, 0.74f, -0.02f), new Vector3(0.3f * s, 0.31f, -0.19f) },
                new[] { 0.085f, 0.065f, 0.05f }, sides, _ => Wetsuit);
            // Arm: shoulder, elbow out, wrist at the grip.
            b.Tube(new[] { new Vector3(0.2f * s, 1.06f, -0.26f), new Vector3(0.3f * s, 0.9f, 0.02f), new Vector3(0.37f * s, 0.79f, 0.25f) },
                new[] { 0.07f, 0.056f, 0.045f }, sides, _ => livery.Jersey);
            if (low) continue;
            b.Tube(new Vector3(0.3f * s, 0.3f, -0.22f), new Vector3(0.31f * s, 0.27f, 0.02f), 0.055f, 0.045f, 6, _ => Wetsuit);
            b.Ellipsoid(new Vector3(0.39f * s, 0.77f, 0.29f), new Vector3(0.05f, 0.045f, 0.06f), 6, 4, _ => Wetsuit);
        }
    }

    /// <summary>The torso along the spine from hip to neck: hips, waist, chest, shoulders; the life
    /// vest in the livery's hull colour over the chest.</summary>
    private static void AddTorso(MeshBuilder b, JetSkiLivery livery, bool low)
    {
        (float t, float w, float d)[] stations = low
            ? new[] { (0f, 0.17f, 0.12f), (0.55f, 0.18f, 0.13f), (0.92f, 0.18f, 0.1f) }
            : new[] { (0f, 0.17f, 0.12f), (0.3f, 0.15f, 0.11f), (0.6f, 0.205f, 0.14f), (0.84f, 0.215f, 0.12f), (1f, 0.12f, 0.08f) };
        var spine = Neck - Hip;
        var axis = Vector3.Normalize(spine);
        var front = Vector3.Normalize(Vector3.Cross(Vector3.UnitX, axis));
        int points = low ? 6 : 10;
        var rings = new List<Vector3[]>();
        foreach (var (t, w, d) in stations)
        {
            var c = Hip + spine * t;
            var ring = new Vector3[points];
            for (int i = 0; i < points; i++)
            {
                float a = i * MathF.Tau / points;
                ring[i] = c + Vector3.UnitX * (MathF.Cos(a) * w) + front * (MathF.Sin(a) * d);
            }
            rings.Add(ring);
        }
        float len = spine.Length();
        b.Loft(rings, p =>
        {
            float t = Vector3.Dot(p - Hip, axis) / len;
            return t > 0.35f && t < 0.9f ? livery.Hull : livery.Jersey;
        }, startTip: Hip - axis * 0.07f, endTip: low ? null : Neck + axis * 0.06f);
    }
}

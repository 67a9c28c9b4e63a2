using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>
/// Assembles a <see cref="MeshData"/> from closed shells: lofts through rings of points, lathes,
/// tubes and ellipsoids. Vertices inside a shell are shared, so its normals (area-weighted face
/// normals, summed per vertex) come out smooth; the caps get their own vertices and a hard edge.
/// Each shell is wound outward whatever order its rings were given in (front faces have
/// (b − a) × (c − a) pointing out of the shell, as the primitives do).
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _pos = new();
    private readonly List<ColorRgba> _col = new();
    private readonly List<int> _idx = new();

    public int TriangleCount => _idx.Count / 3;

    private int Vertex(Vector3 p, ColorRgba c)
    {
        _pos.Add(p);
        _col.Add(c);
        return _pos.Count - 1;
    }

    /// <summary>A shell through <paramref name="rings"/> (each the same number of points, going round),
    /// closed at each end by a flat cap, or by a fan to a tip point when one is given. Rings listed in
    /// <paramref name="creaseRings"/> and ring points in <paramref name="creasePoints"/> get a vertex per
    /// side, so the shading breaks there in a crisp edge (a deck's rim, a leaf's edge).</summary>
    public void Loft(IReadOnlyList<Vector3[]> rings, Func<Vector3, ColorRgba> color, Vector3? startTip = null, Vector3? endTip = null,
        bool capStart = true, bool capEnd = true, IReadOnlyCollection<int>? creaseRings = null, IReadOnlyCollection<int>? creasePoints = null)
    {
        int k = rings[0].Length;
        foreach (var r in rings)
            if (r.Length != k) throw new ArgumentException("Every ring of a loft needs the same number of points.");
        var shellCentre = Vector3.Zero;
        foreach (var r in rings) shellCentre += Centroid(r);
        shellCentre /= rings.Count;

        var made = new Dictionary<(int, int, int, int), int>();
        // above: the copy of ring i used by what lies beyond it; outgoing: the copy of point j used by the segment j to j + 1.
        int V(int i, int j, bool above, bool outgoing)
        {
            var key = (i, j, creaseRings?.Contains(i) == true && above ? 1 : 0, creasePoints?.Contains(j) == true && outgoing ? 1 : 0);
            if (!made.TryGetValue(key, out int v)) made[key] = v = Vertex(rings[i][j], color(rings[i][j]));
            return v;
        }

        int sideStart = _idx.Count;
        float outward = 0f;
        for (int i = 0; i + 1 < rings.Count; i++)
        {
            var mid = (Centroid(rings[i]) + Centroid(rings[i + 1])) * 0.5f;
            for (int j = 0; j < k; j++)
            {
                int j1 = (j + 1) % k;
                int a = V(i, j, true, true), b = V(i, j1, true, false), c = V(i + 1, j1, false, false), d = V(i + 1, j, false, true);
                outward += Facing(a, b, c, mid) + Facing(a, c, d, mid);
                _idx.Add(a); _idx.Add(b); _idx.Add(c);
                _idx.Add(a); _idx.Add(c); _idx.Add(d);
            }
        }
        if (outward < 0f) Flip(sideStart);

        int last = rings.Count - 1;
        if (startTip is Vector3 st) Fan(j => V(0, j, false, true), j => V(0, j, false, false), k, Vertex(st, color(st)), shellCentre);
        else if (capStart) Cap(rings[0], color, shellCentre);
        if (endTip is Vector3 et) Fan(j => V(last, j, true, true), j => V(last, j, true, false), k, Vertex(et, color(et)), shellCentre);
        else if (capEnd) Cap(rings[^1], color, shellCentre);
    }

    /// <summary>A shell of revolution about the y axis through <paramref name="centre"/>: profile points
    /// (radius, height) from bottom to top; a zero radius at either end closes that end in a point.</summary>
    public void Lathe(Vector3 centre, IReadOnlyList<Vector2> profile, int segments, Func<Vector3, ColorRgba> color, float phase = 0f,
        Func<float, float>? radiusScale = null, IReadOnlyCollection<int>? creaseProfilePoints = null)
    {
        int from = profile[0].X <= 1e-5f ? 1 : 0;
        int to = profile[^1].X <= 1e-5f ? profile.Count - 2 : profile.Count - 1;
        var rings = new List<Vector3[]>();
        for (int i = from; i <= to; i++)
        {
            var ring = new Vector3[segments];
            for (int s = 0; s < segments; s++)
            {
                float a = phase + s * MathF.Tau / segments;
                float r = profile[i].X * (radiusScale?.Invoke(a) ?? 1f);
                ring[s] = centre + new Vector3(MathF.Cos(a) * r, profile[i].Y, MathF.Sin(a) * r);
            }
            rings.Add(ring);
        }
        Vector3? bottom = from == 1 ? centre + new Vector3(0, profile[0].Y, 0) : null;
        Vector3? top = to == profile.Count - 2 ? centre + new Vector3(0, profile[^1].Y, 0) : null;
        Loft(rings, color, bottom, top, creaseRings: creaseProfilePoints?.Select(p => p - from).ToArray());
    }

    /// <summary>An ellipsoid with semi-axes <paramref name="radii"/>.</summary>
    public void Ellipsoid(Vector3 centre, Vector3 radii, int segments, int rings, Func<Vector3, ColorRgba> color)
    {
        var profile = new List<Vector2>();
        for (int i = 0; i <= rings; i++)
        {
            float phi = -MathF.PI / 2 + i * MathF.PI / rings;
            profile.Add(new Vector2(MathF.Cos(phi), MathF.Sin(phi) * radii.Y));
        }
        profile[0] = profile[0] with { X = 0 };
        profile[^1] = profile[^1] with { X = 0 };
        float rx = radii.X, rz = radii.Z;
        // The lathe's circle, squashed into the ellipse: scale by the ellipse radius in each direction.
        Lathe(centre, profile, segments, color, 0f, a =>
        {
            float c = MathF.Cos(a), s = MathF.Sin(a);
            return 1f / MathF.Sqrt(c * c / (rx * rx) + s * s / (rz * rz));
        });
    }

    /// <summary>A limb or rod: a tapered tube from <paramref name="a"/> to <paramref name="b"/> through
    /// optional joints, rounded off at both ends by a short point.</summary>
    public void Tube(IReadOnlyList<Vector3> points, IReadOnlyList<float> radii, int sides, Func<Vector3, ColorRgba> color, bool rounded = true)
    {
        var rings = new List<Vector3[]>();
        for (int i = 0; i < points.Count; i++)
        {
            var axis = i == 0 ? points[1] - points[0] : i == points.Count - 1 ? points[i] - points[i - 1] : points[i + 1] - points[i - 1];
            axis = Vector3.Normalize(axis);
            var side = Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
            side = Vector3.Normalize(side);
            var up = Vector3.Cross(side, axis);
            var ring = new Vector3[sides];
            for (int s = 0; s < sides; s++)
            {
                float t = s * MathF.Tau / sides;
                ring[s] = points[i] + (side * MathF.Cos(t) + up * MathF.Sin(t)) * radii[i];
            }
            rings.Add(ring);
        }
        if (!rounded)
        {
            Loft(rings, color);
            return;
        }
        var d0 = Vector3.Normalize(points[0] - points[1]);
        var d1 = Vector3.Normalize(points[^1] - points[^2]);
        Loft(rings, color, points[0] + d0 * radii[0] * 0.7f, points[^1] + d1 * radii[^1] * 0.7f);
    }

    public void Tube(Vector3 a, Vector3 b, float ra, float rb, int sides, Func<Vector3, ColorRgba> color, bool rounded = true) =>
        Tube(new[] { a, b }, new[] { ra, rb }, sides, color, rounded);

    /// <summary>A rounded-rectangle ring in the plane z = <paramref name="z"/>, centred at (x, y), going round.</summary>
    public static Vector3[] RoundedSection(float x, float y, float z, float halfWidth, float halfHeight, int points, float exponent = 4f)
    {
        var ring = new Vector3[points];
        for (int i = 0; i < points; i++)
        {
            float t = i * MathF.Tau / points + MathF.PI / points;
            float c = MathF.Cos(t), s = MathF.Sin(t);
            // A superellipse: squarer than an ellipse, with soft corners.
            float px = MathF.Sign(c) * MathF.Pow(MathF.Abs(c), 2f / exponent);
            float py = MathF.Sign(s) * MathF.Pow(MathF.Abs(s), 2f / exponent);
            ring[i] = new Vector3(x + px * halfWidth, y + py * halfHeight, z);
        }
        return ring;
    }

    /// <summary>Appends another built mesh moved by <paramref name="transform"/> (row vectors).</summary>
    public void Append(MeshData mesh, Matrix4x4 transform, ColorRgba tint)
    {
        int first = _pos.Count;
        for (int v = 0; v < mesh.VertexCount; v++)
        {
            var p = new Vector3(mesh.Positions[v * 3], mesh.Positions[v * 3 + 1], mesh.Positions[v * 3 + 2]);
            Vertex(Vector3.Transform(p, transform), (mesh.Colors?[v] ?? ColorRgba.White) * tint);
        }
        bool mirrored = transform.GetDeterminant() < 0f;
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            _idx.Add(first + mesh.Indices[i]);
            _idx.Add(first + mesh.Indices[mirrored ? i + 2 : i + 1]);
            _idx.Add(first + mesh.Indices[mirrored ? i + 1 : i + 2]);
        }
    }

    public MeshData Build(string name, float uvScale = 0f, MeshData? lowDetail = null)
    {
        if (_pos.Count > ushort.MaxValue) throw new InvalidOperationException($"Mesh {name} has more vertices than 16-bit indices reach.");
        var normals = new Vector3[_pos.Count];
        for (int i = 0; i < _idx.Count; i += 3)
        {
            int a = _idx[i], b = _idx[i + 1], c = _idx[i + 2];
            // Unnormalised: larger faces weigh more in the shared normal.
            var n = Vector3.Cross(_pos[b] - _pos[a], _pos[c] - _pos[a]);
            normals[a] += n; normals[b] += n; normals[c] += n;
        }
        var pos = new float[_pos.Count * 3];
        var nrm = new float[_pos.Count * 3];
        var uv = uvScale > 0f ? new float[_pos.Count * 2] : null;
        for (int v = 0; v < _pos.Count; v++)
        {
            var n = normals[v].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[v]) : Vector3.UnitY;
            pos[v * 3] = _pos[v].X; pos[v * 3 + 1] = _pos[v].Y; pos[v * 3 + 2] = _pos[v].Z;
            nrm[v * 3] = n.X; nrm[v * 3 + 1] = n.Y; nrm[v * 3 + 2] = n.Z;
            if (uv != null) { uv[v * 2] = _pos[v].X * uvScale; uv[v * 2 + 1] = _pos[v].Z * uvScale; }
        }
        var idx = new ushort[_idx.Count];
        for (int i = 0; i < idx.Length; i++) idx[i] = (ushort)_idx[i];
        return new MeshData(name, pos, nrm, idx, uv, _col.ToArray()) { LowDetail = lowDetail };
    }

    private float Facing(int a, int b, int c, Vector3 inside)
    {
        var n = Vector3.Cross(_pos[b] - _pos[a], _pos[c] - _pos[a]);
        return Vector3.Dot(n, (_pos[a] + _pos[b] + _pos[c]) / 3f - inside);
    }

    private void Flip(int fromIndex)
    {
        for (int i = fromIndex; i < _idx.Count; i += 3) (_idx[i + 1], _idx[i + 2]) = (_idx[i + 2], _idx[i + 1]);
    }

    /// <summary>Triangles from a ring to one point, facing away from <paramref name="inside"/>.</summary>
    private void Fan(Func<int, int> outgoing, Func<int, int> incoming, int k, int centre, Vector3 inside)
    {
        int start = _idx.Count;
        float outward = 0f;
        for (int j = 0; j < k; j++)
        {
            int a = outgoing(j), b = incoming((j + 1) % k);
            outward += Facing(a, b, centre, inside);
            _idx.Add(a); _idx.Add(b); _idx.Add(centre);
        }
        if (outward < 0f) Flip(start);
    }

    /// <summary>A flat cap over a ring, with its own vertices so the rim stays a crisp edge.</summary>
    private void Cap(Vector3[] ring, Func<Vector3, ColorRgba> color, Vector3 inside)
    {
        int first = _pos.Count;
        foreach (var p in ring) Vertex(p, color(p));
        var c = Centroid(ring);
        Fan(j => first + j, j => first + j, ring.Length, Vertex(c, color(c)), inside);
    }

    private static Vector3 Centroid(Vector3[] ring)
    {
        var c = Vector3.Zero;
        foreach (var p in ring) c += p;
        return c / ring.Length;
    }
}

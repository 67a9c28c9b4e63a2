using System.Numerics;

namespace Wakeline.Desktop.Rendering;

/// <summary>Vertex data of the shapes that Raylib does not generate. Triangles wind counter-clockwise
/// seen from outside, as Raylib's own meshes do.</summary>
public static class Shapes
{
    public sealed record MeshData(float[] Positions, float[] Normals, float[] TexCoords, ushort[] Indices);

    /// <summary>A capsule along y: <paramref name="radius"/> wide, <paramref name="height"/> tall in all.</summary>
    public static MeshData Capsule(float radius, float height, int slices, int capRings)
    {
        float half = Math.Max(0f, height / 2f - radius);
        var pos = new List<float>(); var nrm = new List<float>(); var uv = new List<float>(); var idx = new List<ushort>();
        // Rings from the top pole to the bottom pole; the two hemispheres are pushed apart by the straight part.
        int rings = capRings * 2 + 1;
        for (int r = 0; r <= rings; r++)
        {
            float phi; float yOff;
            if (r <= capRings) { phi = MathF.PI / 2 * (1 - r / (float)capRings); yOff = half; }
            else { phi = -MathF.PI / 2 * ((r - capRings - 1) / (float)capRings); yOff = -half; }
            float y = MathF.Sin(phi), ring = MathF.Cos(phi);
            for (int s = 0; s <= slices; s++)
            {
                float th = s / (float)slices * MathF.PI * 2;
                var n = new Vector3(ring * MathF.Cos(th), y, ring * MathF.Sin(th));
                pos.Add(n.X * radius); pos.Add(n.Y * radius + yOff); pos.Add(n.Z * radius);
                nrm.Add(n.X); nrm.Add(n.Y); nrm.Add(n.Z);
                uv.Add(s / (float)slices); uv.Add(r / (float)rings);
            }
        }
        int stride = slices + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < slices; s++)
            {
                int a = r * stride + s, b = a + stride;
                // Counter-clockwise from outside: normals point away from the axis.
                Tri(idx, pos, nrm, a, a + 1, b);
                Tri(idx, pos, nrm, a + 1, b + 1, b);
            }
        return new MeshData(pos.ToArray(), nrm.ToArray(), uv.ToArray(), idx.ToArray());
    }

    /// <summary>A cylinder (or, with <paramref name="topRadius"/> 0, a cone) along y from −h/2 to +h/2 in one
    /// band of quads with flat caps: software rasterisers pay per triangle, so no rings in between.</summary>
    public static MeshData Cylinder(float radius, float topRadius, float height, int slices)
    {
        var pos = new List<float>(); var nrm = new List<float>(); var uv = new List<float>(); var idx = new List<ushort>();
        float h = height / 2f;
        float slope = (radius - topRadius) / height;
        void V(Vector3 p, Vector3 n, float u, float v)
        {
            pos.Add(p.X); pos.Add(p.Y); pos.Add(p.Z); nrm.Add(n.X); nrm.Add(n.Y); nrm.Add(n.Z); uv.Add(u); uv.Add(v);
        }
        for (int i = 0; i <= slices; i++)
        {
            float a = i / (float)slices * MathF.PI * 2;
            float cx = MathF.Cos(a), cz = MathF.Sin(a);
            var n = Vector3.Normalize(new Vector3(cx, slope, cz));
            V(new Vector3(cx * radius, -h, cz * radius), n, i / (float)slices, 1);
            V(new Vector3(cx * topRadius, h, cz * topRadius), n, i / (float)slices, 0);
        }
        for (int i = 0; i < slices; i++)
        {
            int a = i * 2;
            Tri(idx, pos, nrm, a, a + 2, a + 1);
            if (topRadius > 0) Tri(idx, pos, nrm, a + 1, a + 2, a + 3);
        }
        void Cap(float y, float r, Vector3 n)
        {
            if (r <= 0) return;
            int centre = pos.Count / 3;
            V(new Vector3(0, y, 0), n, 0.5f, 0.5f);
            for (int i = 0; i <= slices; i++)
            {
                float a = i / (float)slices * MathF.PI * 2;
                V(new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r), n, 0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a));
            }
            for (int i = 0; i < slices; i++) Tri(idx, pos, nrm, centre, centre + 1 + i, centre + 2 + i);
        }
        Cap(-h, radius, -Vector3.UnitY);
        Cap(h, topRadius, Vector3.UnitY);
        return new MeshData(pos.ToArray(), nrm.ToArray(), uv.ToArray(), idx.ToArray());
    }

    /// <summary>A ramp in the unit cube: the bottom at y = −0.5, rising from the edge z = −0.5 to the top edge at z = +0.5.</summary>
    public static MeshData Wedge()
    {
        var p0 = new Vector3(-0.5f, -0.5f, -0.5f); var p1 = new Vector3(0.5f, -0.5f, -0.5f);
        var p2 = new Vector3(0.5f, -0.5f, 0.5f); var p3 = new Vector3(-0.5f, -0.5f, 0.5f);
        var t2 = new Vector3(0.5f, 0.5f, 0.5f); var t3 = new Vector3(-0.5f, 0.5f, 0.5f);
        var faces = new List<Vector3[]>
        {
            new[] { p0, p1, p2, p3 },   // bottom
            new[] { p3, p2, t2, t3 },   // back wall at z = +0.5
            new[] { p0, t3, t2, p1 },   // slope
            new[] { p1, t2, p2 },       // side x = +0.5
            new[] { p0, p3, t3 },       // side x = −0.5
        };
        var pos = new List<float>(); var nrm = new List<float>(); var uv = new List<float>(); var idx = new List<ushort>();
        var centre = new Vector3(0, -1f / 6f, 1f / 6f);
        foreach (var f in faces)
        {
            var n = Vector3.Normalize(Vector3.Cross(f[1] - f[0], f[2] - f[0]));
            // Turn the face outward if its corners were listed the other way round.
            var mid = Vector3.Zero; foreach (var v in f) mid += v; mid /= f.Length;
            bool flip = Vector3.Dot(n, mid - centre) < 0;
            if (flip) n = -n;
            int start = pos.Count / 3;
            for (int i = 0; i < f.Length; i++)
            {
                pos.Add(f[i].X); pos.Add(f[i].Y); pos.Add(f[i].Z);
                nrm.Add(n.X); nrm.Add(n.Y); nrm.Add(n.Z);
                uv.Add(i == 1 || i == 2 ? 1f : 0f); uv.Add(i >= 2 ? 1f : 0f);
            }
            for (int i = 1; i + 1 < f.Length; i++)
            {
                if (flip) { idx.Add((ushort)start); idx.Add((ushort)(start + i + 1)); idx.Add((ushort)(start + i)); }
                else { idx.Add((ushort)start); idx.Add((ushort)(start + i)); idx.Add((ushort)(start + i + 1)); }
            }
        }
        return new MeshData(pos.ToArray(), nrm.ToArray(), uv.ToArray(), idx.ToArray());
    }

    /// <summary>Adds a triangle wound so that its face normal agrees with its vertex normals; skips degenerate ones at the poles.</summary>
    private static void Tri(List<ushort> idx, List<float> pos, List<float> nrm, int a, int b, int c)
    {
        Vector3 P(List<float> l, int i) => new(l[i * 3], l[i * 3 + 1], l[i * 3 + 2]);
        var pa = P(pos, a); var pb = P(pos, b); var pc = P(pos, c);
        var n = Vector3.Cross(pb - pa, pc - pa);
        if (n.LengthSquared() < 1e-12f) return;
        var outward = P(nrm, a) + P(nrm, b) + P(nrm, c);
        if (Vector3.Dot(n, outward) < 0) (b, c) = (c, b);
        idx.Add((ushort)a); idx.Add((ushort)b); idx.Add((ushort)c);
    }
}

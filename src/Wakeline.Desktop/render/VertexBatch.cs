using System.Numerics;
using Raylib_cs;
using Wakeline.Platform;

namespace Wakeline.Desktop.Rendering;

/// <summary>
/// One surface's triangles in one GPU mesh (unindexed; positions and normals in the mirrored world,
/// texture scale and offset applied, the material colour in the vertex colour), drawn in one call.
/// The buffers grow by doubling and are kept, so refilling allocates nothing once grown.
/// Render thread only.
/// </summary>
public sealed unsafe class VertexBatch : IDisposable
{
    private const int InitialCapacity = 1024;

    public VertexBatch(in SurfaceKey key, Texture2D texture)
    {
        Key = key;
        Texture = texture;
    }

    public SurfaceKey Key { get; }
    public Texture2D Texture { get; }
    public Mesh Mesh;
    public int Capacity { get; private set; }
    public int Count { get; private set; }
    /// <summary>Box around what the batch holds, in the mirrored world.</summary>
    public Vector3 Min { get; private set; }
    public Vector3 Max { get; private set; }
    /// <summary>Set when what the batch should hold has changed since it was built.</summary>
    internal bool Dirty;
    /// <summary>Times the batch was sent to the GPU.</summary>
    public int Uploads { get; private set; }

    public void Clear()
    {
        Count = 0;
        Min = new Vector3(float.MaxValue);
        Max = new Vector3(float.MinValue);
    }

    /// <summary>Adds a shape with its matrix (row vectors, mirror included) and its material.</summary>
    public void Append(MeshSources.Source src, in Matrix4x4 m, Wakeline.Platform.Material mat)
    {
        int n = src.VertexCount;
        if (n == 0) return;
        if (Count + n > Capacity) Grow(Count + n);
        var nm = NormalMatrix(m);
        var scale = mat.TextureScale;
        var offset = mat.MainTextureOffset;
        var c = mat.Color;
        var colour = WorldRenderer.Convert(c);
        var pos = (Vector3*)Mesh.Vertices + Count;
        var nrm = (Vector3*)Mesh.Normals + Count;
        var uv = (Vector2*)Mesh.TexCoords + Count;
        var col = (Color*)Mesh.Colors + Count;
        var sp = src.Positions; var sn = src.Normals; var st = src.TexCoords; var sc = src.Colors;
        Vector3 min = Min, max = Max;
        for (int i = 0; i < n; i++)
        {
            var p = Vector3.Transform(sp[i], m);
            pos[i] = p;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            nrm[i] = SafeNormalize(Vector3.TransformNormal(sn[i], nm));
            uv[i] = st[i] * scale + offset;
            col[i] = sc == null ? colour : WorldRenderer.Convert(c * sc[i]);
        }
        Min = min; Max = max;
        Count += n;
    }

    /// <summary>Adds a flat square (two triangles) around <paramref name="centre"/> spanning ± <paramref name="right"/>
    /// and ± <paramref name="up"/>, the whole texture on it, in one colour.</summary>
    public void AppendQuad(Vector3 centre, Vector3 right, Vector3 up, Color colour)
    {
        if (Count + 6 > Capacity) Grow(Count + 6);
        var pos = (Vector3*)Mesh.Vertices + Count;
        var nrm = (Vector3*)Mesh.Normals + Count;
        var uv = (Vector2*)Mesh.TexCoords + Count;
        var col = (Color*)Mesh.Colors + Count;
        Vector3 a = centre - right - up, b = centre + right - up, c = centre + right + up, d = centre - right + up;
        pos[0] = a; pos[1] = b; pos[2] = c; pos[3] = a; pos[4] = c; pos[5] = d;
        uv[0] = new Vector2(0, 1); uv[1] = new Vector2(1, 1); uv[2] = new Vector2(1, 0);
        uv[3] = new Vector2(0, 1); uv[4] = new Vector2(1, 0); uv[5] = new Vector2(0, 0);
        var n = Vector3.Normalize(Vector3.Cross(right, up));
        for (int i = 0; i < 6; i++) { nrm[i] = n; col[i] = colour; }
        Min = Vector3.Min(Min, Vector3.Min(a, c));
        Max = Vector3.Max(Max, Vector3.Max(a, c));
        Count += 6;
    }

    /// <summary>Sends the filled part to the GPU; returns the bytes sent.</summary>
    public int Upload()
    {
        if (Count == 0) return 0;
        Raylib.UpdateMeshBuffer(Mesh, 0, Mesh.Vertices, Count * 12, 0);
        Raylib.UpdateMeshBuffer(Mesh, 1, Mesh.TexCoords, Count * 8, 0);
        Raylib.UpdateMeshBuffer(Mesh, 2, Mesh.Normals, Count * 12, 0);
        Raylib.UpdateMeshBuffer(Mesh, 3, Mesh.Colors, Count * 4, 0);
        Uploads++;
        return Count * 36;
    }

    /// <summary>Replaces the mesh by a larger one, keeping what it holds.</summary>
    private void Grow(int needed)
    {
        int capacity = Math.Max(InitialCapacity, Capacity);
        while (capacity < needed) capacity *= 2;
        var mesh = new Mesh { VertexCount = capacity, TriangleCount = capacity / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(capacity * 12));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(capacity * 12));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(capacity * 8));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(capacity * 4));
        if (Capacity > 0)
        {
            Buffer.MemoryCopy(Mesh.Vertices, mesh.Vertices, capacity * 12L, Count * 12L);
            Buffer.MemoryCopy(Mesh.Normals, mesh.Normals, capacity * 12L, Count * 12L);
            Buffer.MemoryCopy(Mesh.TexCoords, mesh.TexCoords, capacity * 8L, Count * 8L);
            Buffer.MemoryCopy(Mesh.Colors, mesh.Colors, capacity * 4L, Count * 4L);
            Raylib.UnloadMesh(Mesh);
        }
        Raylib.UploadMesh(ref mesh, true);
        Mesh = mesh;
        Capacity = capacity;
    }

    internal static Matrix4x4 NormalMatrix(in Matrix4x4 m)
    {
        var linear = m with { M41 = 0, M42 = 0, M43 = 0 };
        return Matrix4x4.Invert(linear, out var inv) ? Matrix4x4.Transpose(inv) : linear;
    }

    internal static Vector3 SafeNormalize(Vector3 v)
    {
        float l = v.LengthSquared();
        return l > 1e-20f ? v * (1f / MathF.Sqrt(l)) : Vector3.UnitY;
    }

    public void Dispose()
    {
        if (Capacity > 0) Raylib.UnloadMesh(Mesh);
        Capacity = 0;
        Count = 0;
    }
}

/// <summary>What a batch's triangles share: texture, lighting, blending, the water's shader, map-only
/// drawing; static batches also a cell of the world, so a view can leave out cells it cannot see.</summary>
public readonly record struct SurfaceKey(string? Texture, bool Unlit, bool Translucent, bool MapOnly, int CellX = 0, int CellZ = 0)
{
    public bool Water => Texture == "water";

    public static SurfaceKey Of(MeshRenderer mr, int cellX = 0, int cellZ = 0)
    {
        var mat = mr.Material;
        return new SurfaceKey(mat.Texture, mat.Unlit, mat.Color.A < 0.999f, mr.MapOnly, cellX, cellZ);
    }
}

using System.Numerics;
using Raylib_cs;
using Wakeline.Platform;

namespace Wakeline.Desktop.Rendering;

/// <summary>
/// Gathers every visible mesh renderer into a few dynamic meshes per frame, one per surface
/// (texture, lit or unlit, opaque or translucent), with positions and normals already in the
/// mirrored world, texture scale and offset applied and the material colour in the vertex colour.
/// Software OpenGL (llvmpipe, CI's Xvfb) pays about a tenth of a millisecond per draw call whatever
/// its size, so a few dozen primitives drawn one by one cost more than the whole rest of the
/// frame; batched, a frame is a handful of draws that every camera reuses. Render thread only.
/// </summary>
public sealed unsafe class MeshBatcher : IDisposable
{
    private const int InitialCapacity = 8192;

    /// <summary>A primitive's vertices, unindexed, in the unit-cube convention (fix-up applied).</summary>
    private sealed class Source
    {
        public Vector3[] Positions = Array.Empty<Vector3>();
        public Vector3[] Normals = Array.Empty<Vector3>();
        public Vector2[] TexCoords = Array.Empty<Vector2>();
        /// <summary>Per-vertex colours of a built mesh, or null for white.</summary>
        public ColorRgba[]? Colors;
    }

    public sealed class Batch
    {
        public string? TextureName;
        public Texture2D Texture;
        public bool Unlit, Translucent, Water;
        public Mesh Mesh;
        public int Capacity, Count;
    }

    private readonly Source[] _sources = new Source[8];
    private readonly Dictionary<MeshData, Source> _built = new(ReferenceEqualityComparer.Instance);
    private readonly List<Batch> _batches = new();
    private readonly TextureCache _textures;

    public MeshBatcher(MeshLibrary meshes, TextureCache textures)
    {
        _textures = textures;
        for (int k = 0; k < _sources.Length; k++) _sources[k] = Read(meshes.Get((PrimitiveKind)k), meshes.Base((PrimitiveKind)k));
    }

    public IReadOnlyList<Batch> Batches => _batches;
    public int ObjectsLastFrame { get; private set; }
    public int VerticesLastFrame { get; private set; }

    private static Source Read(Mesh mesh, Matrix4x4 fix)
    {
        int n = mesh.TriangleCount * 3;
        bool indexed = mesh.Indices != null;
        var s = new Source { Positions = new Vector3[n], Normals = new Vector3[n], TexCoords = new Vector2[n] };
        var normalFix = NormalMatrix(fix);
        for (int i = 0; i < n; i++)
        {
            int v = indexed ? mesh.Indices[i] : i;
            s.Positions[i] = Vector3.Transform(new Vector3(mesh.Vertices[v * 3], mesh.Vertices[v * 3 + 1], mesh.Vertices[v * 3 + 2]), fix);
            var nrm = mesh.Normals != null ? new Vector3(mesh.Normals[v * 3], mesh.Normals[v * 3 + 1], mesh.Normals[v * 3 + 2]) : Vector3.UnitY;
            s.Normals[i] = SafeNormalize(Vector3.TransformNormal(nrm, normalFix));
            s.TexCoords[i] = mesh.TexCoords != null ? new Vector2(mesh.TexCoords[v * 2], mesh.TexCoords[v * 2 + 1]) : Vector2.Zero;
        }
        return s;
    }

    /// <summary>A built mesh unrolled into triangles, once per mesh.</summary>
    private Source Read(MeshData d)
    {
        if (_built.TryGetValue(d, out var known)) return known;
        int n = d.Indices.Length;
        var s = new Source { Positions = new Vector3[n], Normals = new Vector3[n], TexCoords = new Vector2[n], Colors = d.Colors == null ? null : new ColorRgba[n] };
        for (int i = 0; i < n; i++)
        {
            int v = d.Indices[i];
            s.Positions[i] = new Vector3(d.Positions[v * 3], d.Positions[v * 3 + 1], d.Positions[v * 3 + 2]);
            s.Normals[i] = SafeNormalize(new Vector3(d.Normals[v * 3], d.Normals[v * 3 + 1], d.Normals[v * 3 + 2]));
            if (d.TexCoords != null) s.TexCoords[i] = new Vector2(d.TexCoords[v * 2], d.TexCoords[v * 2 + 1]);
            if (s.Colors != null) s.Colors[i] = d.Colors![v];
        }
        _built[d] = s;
        return s;
    }

    /// <summary>Empties every batch; their buffers stay allocated for the next frame.</summary>
    public void Begin()
    {
        foreach (var b in _batches) b.Count = 0;
        ObjectsLastFrame = 0;
        VerticesLastFrame = 0;
    }

    /// <summary>Adds one renderer with its world matrix (row vectors), mirrored into Raylib's world.</summary>
    public void Add(MeshRenderer mr, in Matrix4x4 world, in Matrix4x4 mirror)
    {
        Source src;
        if (mr.Mesh is { } built) src = Read(built);
        else
        {
            var kind = mr.Primitive;
            if ((uint)kind >= (uint)_sources.Length) return;
            src = _sources[(int)kind];
        }
        var mat = mr.Material;
        var c = mat.Color;
        bool translucent = c.A < 0.999f;
        var batch = Find(mat.Texture, mat.Unlit, translucent);
        int n = src.Positions.Length;
        if (batch.Count + n > batch.Capacity) Grow(batch, batch.Count + n);

        var m = world * mirror;
        var nm = NormalMatrix(m);
        var scale = mat.TextureScale;
        var offset = mat.MainTextureOffset;
        var colour = WorldRenderer.Convert(c);
        var pos = (Vector3*)batch.Mesh.Vertices + batch.Count;
        var nrm = (Vector3*)batch.Mesh.Normals + batch.Count;
        var uv = (Vector2*)batch.Mesh.TexCoords + batch.Count;
        var col = (Color*)batch.Mesh.Colors + batch.Count;
        var sp = src.Positions; var sn = src.Normals; var st = src.TexCoords; var sc = src.Colors;
        for (int i = 0; i < n; i++)
        {
            pos[i] = Vector3.Transform(sp[i], m);
            nrm[i] = SafeNormalize(Vector3.TransformNormal(sn[i], nm));
            uv[i] = st[i] * scale + offset;
            col[i] = sc == null ? colour : WorldRenderer.Convert(c * sc[i]);
        }
        batch.Count += n;
        ObjectsLastFrame++;
        VerticesLastFrame += n;
    }

    /// <summary>Sends the filled part of every batch to the GPU.</summary>
    public void Upload()
    {
        foreach (var b in _batches)
        {
            if (b.Count == 0) continue;
            Raylib.UpdateMeshBuffer(b.Mesh, 0, b.Mesh.Vertices, b.Count * 12, 0);
            Raylib.UpdateMeshBuffer(b.Mesh, 1, b.Mesh.TexCoords, b.Count * 8, 0);
            Raylib.UpdateMeshBuffer(b.Mesh, 2, b.Mesh.Normals, b.Count * 12, 0);
            Raylib.UpdateMeshBuffer(b.Mesh, 3, b.Mesh.Colors, b.Count * 4, 0);
        }
    }

    private Batch Find(string? texture, bool unlit, bool translucent)
    {
        for (int i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if (b.Unlit == unlit && b.Translucent == translucent && string.Equals(b.TextureName, texture, StringComparison.Ordinal)) return b;
        }
        var nb = new Batch { TextureName = texture, Texture = _textures.Get(texture), Unlit = unlit, Translucent = translucent, Water = texture == "water" };
        Grow(nb, InitialCapacity);
        _batches.Add(nb);
        return nb;
    }

    /// <summary>Replaces the batch's mesh by a larger one, keeping what it holds.</summary>
    private static void Grow(Batch b, int needed)
    {
        int capacity = Math.Max(InitialCapacity, b.Capacity);
        while (capacity < needed) capacity *= 2;
        var mesh = new Mesh { VertexCount = capacity, TriangleCount = capacity / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(capacity * 12));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(capacity * 12));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(capacity * 8));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(capacity * 4));
        if (b.Capacity > 0)
        {
            Buffer.MemoryCopy(b.Mesh.Vertices, mesh.Vertices, capacity * 12L, b.Count * 12L);
            Buffer.MemoryCopy(b.Mesh.Normals, mesh.Normals, capacity * 12L, b.Count * 12L);
            Buffer.MemoryCopy(b.Mesh.TexCoords, mesh.TexCoords, capacity * 8L, b.Count * 8L);
            Buffer.MemoryCopy(b.Mesh.Colors, mesh.Colors, capacity * 4L, b.Count * 4L);
            Raylib.UnloadMesh(b.Mesh);
        }
        Raylib.UploadMesh(ref mesh, true);
        b.Mesh = mesh;
        b.Capacity = capacity;
    }

    private static Matrix4x4 NormalMatrix(in Matrix4x4 m)
    {
        var linear = m with { M41 = 0, M42 = 0, M43 = 0 };
        return Matrix4x4.Invert(linear, out var inv) ? Matrix4x4.Transpose(inv) : linear;
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float l = v.LengthSquared();
        return l > 1e-20f ? v * (1f / MathF.Sqrt(l)) : Vector3.UnitY;
    }

    public void Dispose()
    {
        foreach (var b in _batches)
            if (b.Capacity > 0) Raylib.UnloadMesh(b.Mesh);
        _batches.Clear();
    }
}

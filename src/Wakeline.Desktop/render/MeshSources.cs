using System.Numerics;
using Raylib_cs;
using Wakeline.Platform;

namespace Wakeline.Desktop.Rendering;

/// <summary>
/// The vertices every renderer is drawn from, unrolled into triangles in the object's local space:
/// one per primitive, with a coarser variant of the round ones for objects that cover few pixels,
/// and one per built mesh (its <see cref="MeshData.LowDetail"/> too), read once. Render thread only.
/// </summary>
public sealed class MeshSources
{
    private readonly Source[] _primitives = new Source[8];
    private readonly Dictionary<MeshData, Source> _built = new(ReferenceEqualityComparer.Instance);

    public MeshSources(MeshLibrary meshes)
    {
        for (int k = 0; k < _primitives.Length; k++)
        {
            var kind = (PrimitiveKind)k;
            var full = Read(meshes.Get(kind), meshes.Base(kind));
            full.Low = meshes.GetLow(kind) is { VertexCount: > 0 } low ? Read(low, meshes.Base(kind)) : null;
            _primitives[k] = full;
        }
    }

    /// <summary>What a renderer draws at full detail, or null for an unknown primitive.</summary>
    public Source? For(MeshRenderer mr)
    {
        if (mr.Mesh is { } built) return For(built);
        var kind = mr.Primitive;
        return (uint)kind < (uint)_primitives.Length ? _primitives[(int)kind] : null;
    }

    public Source For(MeshData d)
    {
        if (_built.TryGetValue(d, out var known)) return known;
        var s = Read(d);
        if (d.LowDetail is { } low && !ReferenceEquals(low, d)) s.Low = Read(low);
        _built[d] = s;
        return s;
    }

    /// <summary>A shape's vertices, unindexed, in the object's local space.</summary>
    public sealed class Source
    {
        public Vector3[] Positions = Array.Empty<Vector3>();
        public Vector3[] Normals = Array.Empty<Vector3>();
        public Vector2[] TexCoords = Array.Empty<Vector2>();
        /// <summary>Per-vertex colours of a built mesh, or null for white.</summary>
        public ColorRgba[]? Colors;
        /// <summary>Fewer triangles of the same shape, for objects far away; null when there is none.</summary>
        public Source? Low;
        public int VertexCount => Positions.Length;
    }

    private static Source Read(Mesh mesh, Matrix4x4 fix)
    {
        int n = mesh.TriangleCount * 3;
        var s = new Source { Positions = new Vector3[n], Normals = new Vector3[n], TexCoords = new Vector2[n] };
        var normalFix = VertexBatch.NormalMatrix(fix);
        unsafe
        {
            bool indexed = mesh.Indices != null;
            for (int i = 0; i < n; i++)
            {
                int v = indexed ? mesh.Indices[i] : i;
                s.Positions[i] = Vector3.Transform(new Vector3(mesh.Vertices[v * 3], mesh.Vertices[v * 3 + 1], mesh.Vertices[v * 3 + 2]), fix);
                var nrm = mesh.Normals != null ? new Vector3(mesh.Normals[v * 3], mesh.Normals[v * 3 + 1], mesh.Normals[v * 3 + 2]) : Vector3.UnitY;
                s.Normals[i] = VertexBatch.SafeNormalize(Vector3.TransformNormal(nrm, normalFix));
                s.TexCoords[i] = mesh.TexCoords != null ? new Vector2(mesh.TexCoords[v * 2], mesh.TexCoords[v * 2 + 1]) : Vector2.Zero;
            }
        }
        return s;
    }

    private static Source Read(MeshData d)
    {
        int n = d.Indices.Length;
        var s = new Source { Positions = new Vector3[n], Normals = new Vector3[n], TexCoords = new Vector2[n], Colors = d.Colors == null ? null : new ColorRgba[n] };
        for (int i = 0; i < n; i++)
        {
            int v = d.Indices[i];
            s.Positions[i] = new Vector3(d.Positions[v * 3], d.Positions[v * 3 + 1], d.Positions[v * 3 + 2]);
            s.Normals[i] = VertexBatch.SafeNormalize(new Vector3(d.Normals[v * 3], d.Normals[v * 3 + 1], d.Normals[v * 3 + 2]));
            if (d.TexCoords != null) s.TexCoords[i] = new Vector2(d.TexCoords[v * 2], d.TexCoords[v * 2 + 1]);
            if (s.Colors != null) s.Colors[i] = d.Colors![v];
        }
        return s;
    }
}

using System.Numerics;
using Raylib_cs;
using Wakeline.Platform;

namespace Wakeline.Desktop.Rendering;

/// <summary>
/// One GPU mesh per primitive, built once. Every primitive fits the unit cube centred on its
/// object (box 1³, sphere, cylinder, capsule and cone 1 wide and 1 tall, a flat torus 1 across, a
/// wedge rising toward +z) except the plane, 10 × 10 units facing up. <see cref="Base"/> carries
/// the fix-up from the shape's generated place to that convention. Render thread only.
/// </summary>
public sealed class MeshLibrary : IDisposable
{
    private readonly Mesh[] _meshes = new Mesh[8];
    private readonly Mesh[] _low = new Mesh[8];
    private readonly Matrix4x4[] _base = new Matrix4x4[8];

    public MeshLibrary()
    {
        Set(PrimitiveKind.Box, Raylib.GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity);
        // Modest tessellation: software rendering pays for every triangle, however small.
        Set(PrimitiveKind.Sphere, Raylib.GenMeshSphere(0.5f, 10, 16), Matrix4x4.Identity);
        Set(PrimitiveKind.Cylinder, Upload(Shapes.Cylinder(0.5f, 0.5f, 1f, 16)), Matrix4x4.Identity);
        Set(PrimitiveKind.Cone, Upload(Shapes.Cylinder(0.5f, 0f, 1f, 16)), Matrix4x4.Identity);
        Set(PrimitiveKind.Plane, Raylib.GenMeshPlane(10f, 10f, 1, 1), Matrix4x4.Identity);
        // Generated standing in the xy plane with outer radius (1 + r) × size / 2: laid flat and sized to 1 across.
        const float tube = 0.3f;
        Set(PrimitiveKind.Torus, Raylib.GenMeshTorus(tube, 1f / (1f + tube), 16, 8), Matrix4x4.CreateRotationX(MathF.PI / 2));
        Set(PrimitiveKind.Capsule, Upload(Shapes.Capsule(0.5f, 1f, 14, 4)), Matrix4x4.Identity);
        Set(PrimitiveKind.Wedge, Upload(Shapes.Wedge()), Matrix4x4.Identity);
        // Coarser round shapes for objects a few pixels across: a third of the triangles or fewer.
        _low[(int)PrimitiveKind.Sphere] = Raylib.GenMeshSphere(0.5f, 6, 8);
        _low[(int)PrimitiveKind.Cylinder] = Upload(Shapes.Cylinder(0.5f, 0.5f, 1f, 6));
        _low[(int)PrimitiveKind.Cone] = Upload(Shapes.Cylinder(0.5f, 0f, 1f, 6));
        _low[(int)PrimitiveKind.Torus] = Raylib.GenMeshTorus(tube, 1f / (1f + tube), 8, 4);
        _low[(int)PrimitiveKind.Capsule] = Upload(Shapes.Capsule(0.5f, 1f, 6, 2));
    }

    private void Set(PrimitiveKind kind, Mesh mesh, Matrix4x4 fix)
    {
        _meshes[(int)kind] = mesh;
        _base[(int)kind] = fix;
    }

    public Mesh Get(PrimitiveKind kind) => _meshes[(int)kind];

    /// <summary>The coarser variant of a round primitive; a mesh of no vertices for the others.</summary>
    public Mesh GetLow(PrimitiveKind kind) => _low[(int)kind];

    /// <summary>Local fix-up that puts the generated shape into the unit-cube convention (row vectors).</summary>
    public Matrix4x4 Base(PrimitiveKind kind) => _base[(int)kind];

    /// <summary>Radius of the bounding sphere of a primitive at scale 1.</summary>
    public static float BoundingRadius(PrimitiveKind kind) => kind == PrimitiveKind.Plane ? 7.08f : 0.87f;

    private static unsafe Mesh Upload(Shapes.MeshData d)
    {
        var mesh = new Mesh { VertexCount = d.Positions.Length / 3, TriangleCount = d.Indices.Length / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(d.Positions.Length * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(d.Normals.Length * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(d.TexCoords.Length * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(d.Indices.Length * sizeof(ushort)));
        d.Positions.AsSpan().CopyTo(new Span<float>(mesh.Vertices, d.Positions.Length));
        d.Normals.AsSpan().CopyTo(new Span<float>(mesh.Normals, d.Normals.Length));
        d.TexCoords.AsSpan().CopyTo(new Span<float>(mesh.TexCoords, d.TexCoords.Length));
        d.Indices.AsSpan().CopyTo(new Span<ushort>(mesh.Indices, d.Indices.Length));
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Concat(_low))
            if (m.VertexCount > 0) Raylib.UnloadMesh(m);
        Array.Clear(_meshes);
        Array.Clear(_low);
    }
}

using System.Numerics;

namespace Wakeline.Platform;

/// <summary>
/// Vertex data of a shape that is not one of the primitives (a hull, a rider, an island), built once
/// by the game and drawn by the host like a primitive: in the object's local space, triangles
/// counter-clockwise seen from outside in the engine's left-handed world. Per-vertex colours, when
/// given, are multiplied by the material colour, so one mesh serves every livery. Immutable once built.
/// </summary>
public sealed class MeshData
{
    public MeshData(string name, float[] positions, float[] normals, ushort[] indices, float[]? texCoords = null, ColorRgba[]? colors = null)
    {
        int n = positions.Length / 3;
        if (positions.Length % 3 != 0 || normals.Length != positions.Length)
            throw new ArgumentException($"Mesh {name}: positions and normals must be equal-length xyz triples.");
        if (texCoords != null && texCoords.Length != n * 2) throw new ArgumentException($"Mesh {name}: one uv pair per vertex.");
        if (colors != null && colors.Length != n) throw new ArgumentException($"Mesh {name}: one colour per vertex.");
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh {name}: indices must form triangles.");
        foreach (var i in indices)
            if (i >= n) throw new ArgumentException($"Mesh {name}: index {i} is past its {n} vertices.");
        Name = name;
        Positions = positions;
        Normals = normals;
        Indices = indices;
        TexCoords = texCoords;
        Colors = colors;
        float r2 = 0f;
        for (int v = 0; v < n; v++)
            r2 = MathF.Max(r2, new Vector3(positions[v * 3], positions[v * 3 + 1], positions[v * 3 + 2]).LengthSquared());
        BoundingRadius = MathF.Sqrt(r2);
    }

    public string Name { get; }
    public float[] Positions { get; }
    public float[] Normals { get; }
    public ushort[] Indices { get; }
    public float[]? TexCoords { get; }
    public ColorRgba[]? Colors { get; }
    /// <summary>A cheaper stand-in of the same shape and size for far away, or null.</summary>
    public MeshData? LowDetail { get; init; }
    public int VertexCount => Positions.Length / 3;
    public int TriangleCount => Indices.Length / 3;
    /// <summary>Radius around the local origin that holds every vertex.</summary>
    public float BoundingRadius { get; }
}

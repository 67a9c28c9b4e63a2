/*
 * Checks the geometry of the generated models straight from their vertex and index arrays. For
 * each named model, Make supplies the mesh; the test then welds vertices by position, counts
 * directed edges, joins triangles into shells and sums each shell's signed volume. The order
 * matters: edges and shells work on welded ids, and a volume's sign means something only once the
 * shell is known to be closed. A separate test covers mesh sharing between liveries and the jet
 * ski's overall size.
 */
using System.Numerics;
using Wakeline.Game;
using Wakeline.Platform;

namespace Wakeline.Game.Tests.Models;

public class ModelMeshTests
{
    private static readonly JetSkiLivery Red = new(new(0.9f, 0.27f, 0.17f), new(0.95f, 0.95f, 0.95f), new(0.11f, 0.3f, 0.54f), new(0.9f, 0.27f, 0.17f));

    /// <summary>
    /// Pairs each model name with the most triangles it may have. A name added here also needs an
    /// arm in Make, or its case fails with ArgumentException.
    /// </summary>
    public static TheoryData<string, int> Models() => new()
    {
        { "jetski", 1200 }, { "jetski-low", 500 }, { "island-small", 400 }, { "island-large", 400 },
        { "palm0", 250 }, { "palm1", 250 }, { "palm2", 250 }, { "buoy", 250 }, { "rock", 120 }, { "gatefloat", 100 }, { "plank", 60 }, { "blob", 64 },
    };

    private static MeshData Make(string name) => name switch
    {
        "jetski" => JetSkiModel.Get(Red),
        "jetski-low" => JetSkiModel.Get(Red).LowDetail!,
        "island-small" => SceneryModels.Island(8f, 1),
        "island-large" => SceneryModels.Island(21f, 4),
        "palm0" => SceneryModels.Palm(0),
        "palm1" => SceneryModels.Palm(1),
        "palm2" => SceneryModels.Palm(2),
        "buoy" => SceneryModels.Buoy(),
        "rock" => SceneryModels.Rock(1),
        "gatefloat" => SceneryModels.GateFloat(),
        "plank" => SceneryModels.Plank(),
        "blob" => SceneryModels.BlobShadow(),
        _ => throw new ArgumentException(name),
    };

    /// <summary>Every model is a set of closed shells wound outward, with no slivers, unit normals that
    /// agree with their faces, and within its triangle budget.</summary>
    [Theory]
    [MemberData(nameof(Models))]
    public void Models_are_closed_outward_and_within_budget(string name, int budget)
    {
        var m = Make(name);
        Assert.InRange(m.TriangleCount, 1, budget);
        Assert.NotNull(m.Colors);

        var p = new Vector3[m.VertexCount];
        for (int v = 0; v < p.Length; v++)
        {
            p[v] = new Vector3(m.Positions[v * 3], m.Positions[v * 3 + 1], m.Positions[v * 3 + 2]);
            var n = new Vector3(m.Normals[v * 3], m.Normals[v * 3 + 1], m.Normals[v * 3 + 2]);
            Assert.InRange(n.Length(), 0.99f, 1.01f);
        }
        // Weld vertices at one place: shells keep hard edges by repeating a position.
        var weld = new Dictionary<(int, int, int), int>();
        // Maps each vertex to its welded id, so vertices that differ only in normal or colour
        // count as one point.
        var id = new int[p.Length];
        for (int v = 0; v < p.Length; v++)
        {
            // Rounds to a grid of 0.0001, so x values of 0.12336 and 0.12344 both give 1234 and
            // can weld.
            var key = ((int)MathF.Round(p[v].X * 1e4f), (int)MathF.Round(p[v].Y * 1e4f), (int)MathF.Round(p[v].Z * 1e4f));
            // The right side is evaluated before the entry is added, so ids run 0, 1, 2 and so on
            // without gaps, as the parent array needs.
            if (!weld.TryGetValue(key, out id[v])) weld[key] = id[v] = weld.Count;
        }

        var edges = new Dictionary<(int, int), int>();
        var parent = Enumerable.Range(0, weld.Count).ToArray();
        // Finds the representative of a point's shell, shortening the chain on the way so that
        // later lookups stay quick.
        int Root(int x) { while (parent[x] != x) x = parent[x] = parent[parent[x]]; return x; }
        int agreeing = 0;
        for (int t = 0; t < m.TriangleCount; t++)
        {
            int ia = m.Indices[t * 3], ib = m.Indices[t * 3 + 1], ic = m.Indices[t * 3 + 2];
            // The cross product's length is twice the triangle's area, so a sliver comes out near
            // zero; its direction follows the winding.
            var face = Vector3.Cross(p[ib] - p[ia], p[ic] - p[ia]);
            Assert.True(face.Length() > 1e-7f, $"{name}: triangle {t} is degenerate");
            var vn = Normal(m, ia) + Normal(m, ib) + Normal(m, ic);
            if (Vector3.Dot(vn, face) > 0f) agreeing++;
            int a = id[ia], b = id[ib], c = id[ic];
            // Edges keep their direction: a neighbour wound the same way crosses the shared edge
            // from b to a, so the two counts must match.
            foreach (var e in new[] { (a, b), (b, c), (c, a) }) edges[e] = edges.GetValueOrDefault(e) + 1;
            // Two joins put all three corners in one shell, and triangles that share a welded
            // point end up together.
            parent[Root(a)] = Root(b);
            parent[Root(b)] = Root(c);
        }
        // Closed and consistently wound: every directed edge is matched by one running the other way.
        foreach (var ((a, b), count) in edges)
            Assert.True(edges.GetValueOrDefault((b, a)) == count, $"{name}: edge {a}-{b} is open or wound against its neighbour");
        Assert.True(agreeing >= m.TriangleCount * 0.98, $"{name}: {m.TriangleCount - agreeing} triangles face against their normals");

        // Outward: each shell encloses a positive volume with front faces' (b - a) x (c - a) pointing out.
        var volume = new Dictionary<int, float>();
        // Needs a second pass, because a shell's root is final only after every triangle has been
        // joined.
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var a = p[m.Indices[t * 3]]; var b = p[m.Indices[t * 3 + 1]]; var c = p[m.Indices[t * 3 + 2]];
            int shell = Root(id[m.Indices[t * 3]]);
            // Adds the signed volume of the tetrahedron from the origin to the triangle. Corners
            // (1,0,0), (0,1,0) and (0,0,1) give 1/6, and swapping two of them gives -1/6.
            volume[shell] = volume.GetValueOrDefault(shell) + Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }
        Assert.All(volume.Values, v => Assert.True(v > 0f, $"{name}: a shell is wound inward (volume {v})"));
    }

    private static Vector3 Normal(MeshData m, int v) => new(m.Normals[v * 3], m.Normals[v * 3 + 1], m.Normals[v * 3 + 2]);

    [Fact]
    public void The_jet_ski_fits_its_collider_and_shares_one_mesh_per_livery()
    {
        var m = JetSkiModel.Get(Red);
        // The copy equals Red but is made anew, so getting the same mesh back shows that liveries
        // are matched by value.
        Assert.Same(m, JetSkiModel.Get(Red with { }));
        Assert.NotSame(m, JetSkiModel.Get(Red with { Hull = new(0.1f, 0.6f, 0.5f) }));
        Assert.True(m.LowDetail!.TriangleCount < m.TriangleCount / 2);
        // Starts both corners at the opposite extremes, so the first vertex replaces them.
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        for (int v = 0; v < m.VertexCount; v++)
        {
            var q = new Vector3(m.Positions[v * 3], m.Positions[v * 3 + 1], m.Positions[v * 3 + 2]);
            min = Vector3.Min(min, q); max = Vector3.Max(max, q);
        }
        // The hull fills the 1.1 x 2.6 box collider (centred 0.1 up) about as the old model did; the rider's helmet tops out near 1.5.
        Assert.InRange(max.X - min.X, 0.95f, 1.2f);
        Assert.InRange(max.Z - min.Z, 2.6f, 3.0f);
        Assert.InRange(min.Y, -0.35f, -0.25f);
        Assert.InRange(max.Y, 1.35f, 1.55f);
    }
}

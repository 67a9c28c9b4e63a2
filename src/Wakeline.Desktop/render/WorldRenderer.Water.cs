using System.Numerics;
using Raylib_cs;
using Wakeline.Platform;

namespace Wakeline.Desktop.Rendering;

/// <summary>
/// The sea: a grid centred on the camera whose cells widen geometrically with distance (fine where
/// the waves are seen, a few wide cells out to the haze), in four quadrants so that those behind
/// the camera are not drawn. Low quality draws a grid of a quarter the cells and no detail normals.
/// </summary>
public sealed partial class WorldRenderer
{
    // High and low quality each have their shader; made when first needed.
    private readonly WaterShader?[] _waterShaders = new WaterShader?[2];
    private readonly Raylib_cs.Material[] _waterMaterials = new Raylib_cs.Material[2];
    private Mesh[]? _waterHigh, _waterLow;
    private Texture2D _waterDetail;
    private readonly Vector4[] _foamShapes = new Vector4[WaterShader.MaxFoam];
    private readonly Vector4[] _foamTurns = new Vector4[WaterShader.MaxFoam];
    private readonly float[] _foamDistance = new float[WaterShader.MaxFoam];
    private static readonly (int X, int Z)[] Quadrants = { (1, 1), (-1, 1), (-1, -1), (1, -1) };

    /// <summary>Triangles of the sea drawn in the last frame, over all cameras.</summary>
    public int WaterTrianglesLastFrame { get; private set; }

    /// <summary>Draws the scene's sea for a perspective camera, after the opaque meshes and before
    /// the translucent ones. False, with nothing drawn, in a scene without a <see cref="WaterSurface"/>
    /// or without the water shader.</summary>
    private bool DrawWater(Vector3 camPos, Vector3 camFwd, float fieldOfView, float aspect, float far, Vector2 fogRange)
    {
        var sea = FindWater();
        if (sea == null) return false;
        bool low = _engine.Device.LowQuality;
        int variant = low ? 1 : 0;
        if (_waterDetail.Id == 0)
        {
            _waterDetail = MakeWaterDetail();
            // Software rasterisers pay for every triangle: about 2,000 a quadrant at high quality, 450 at low.
            _waterHigh = BuildWaterGrid(32, 0.6f, 900f);
            _waterLow = BuildWaterGrid(15, 1.6f, 900f);
        }
        if (_waterShaders[variant] == null)
        {
            var made = new WaterShader(_engine.Log, low);
            _waterShaders[variant] = made;
            if (made.IsReady)
            {
                _waterMaterials[variant] = Raylib.LoadMaterialDefault();
                _waterMaterials[variant].Shader = made.Shader;
                unsafe { _waterMaterials[variant].Maps[0].Texture = _waterDetail; }
            }
        }
        var water = _waterShaders[variant]!;
        if (!water.IsReady) return false;
        var material = _waterMaterials[variant];
        var grids = low ? _waterLow! : _waterHigh!;
        double time = _engine.Time.GameTimeD;

        water.SetWaves(sea.Waves, time);
        water.SetFrame(new Vector3(camPos.X, sea.Level, camPos.Z), camPos, SunDirection, fogRange, (float)time,
            low ? 0f : 0.55f, MathF.Max(0.01f, sea.Waves.MaxAmplitude));
        water.SetColors(sea.DeepColor, sea.ShallowColor, SkyTop, SkyHorizon);
        water.SetFoam(_foamShapes, _foamTurns, GatherFoam(camPos, low ? 4 : WaterShader.MaxFoam));

        // A quadrant is seen when its quarter of headings meets the view's, widened for looking down.
        float yaw = MathF.Atan2(camFwd.X, camFwd.Z);
        float halfWidth = MathF.Atan(MathF.Tan(fieldOfView * MathF.PI / 360f) * aspect) + 0.5f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int q = 0; q < 4; q++)
        {
            float centre = MathF.Atan2(Quadrants[q].X, Quadrants[q].Z);
            float off = MathF.Abs(MathF.IEEERemainder(yaw - centre, 2f * MathF.PI));
            if (off > MathF.PI / 4f + halfWidth && camFwd.Y > -0.35f) continue;
            Raylib.DrawMesh(grids[q], material, Mirror);
            WaterTrianglesLastFrame += grids[q].TriangleCount;
            CountDraw(grids[q].TriangleCount);
        }
        DrawWakes(sea);
        Rlgl.EnableBackfaceCulling();
        return true;
    }

    private WaterSurface? FindWater()
    {
        var comps = _engine.DataComponents;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is WaterSurface w && !w.IsDestroyed && w.SceneObject.ActiveInHierarchy) return w;
        return null;
    }

    /// <summary>The foam marks nearest the camera, at most <paramref name="max"/>, into the uniform arrays.</summary>
    private int GatherFoam(Vector3 camPos, int max)
    {
        int count = 0;
        var comps = _engine.DataComponents;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not FoamMark m || m.IsDestroyed || !m.SceneObject.ActiveInHierarchy) continue;
            var p = m.Transform.Position;
            float reach = MathF.Max(m.Size.X, m.Size.Y) + m.Width;
            float d = MathF.Max(0f, new Vector2(p.X - camPos.X, p.Z - camPos.Z).Length() - reach);
            if (d > 250f) continue;
            int slot = count;
            if (count < max) count++;
            else
            {
                slot = -1;
                for (int k = 0; k < count; k++) if (_foamDistance[k] > d && (slot < 0 || _foamDistance[k] > _foamDistance[slot])) slot = k;
                if (slot < 0) continue;
            }
            var fwd = m.Transform.Forward;
            float heading = MathF.Atan2(fwd.X, fwd.Z);
            _foamDistance[slot] = d;
            _foamShapes[slot] = new Vector4(p.X, p.Z, m.Size.X, m.Size.Y);
            // Turns a world offset into the mark's own axes (x right, z forward).
            _foamTurns[slot] = new Vector4(MathF.Cos(heading), MathF.Sin(heading), MathF.Max(0.1f, m.Width), m.Round ? 1f : 0f);
        }
        return count;
    }

    /// <summary>Four quadrant meshes of <paramref name="cells"/> × <paramref name="cells"/> cells; the
    /// first cell is <paramref name="first"/> wide and the widths grow so the last edge is at <paramref name="reach"/>.</summary>
    private static Mesh[] BuildWaterGrid(int cells, float first, float reach)
    {
        float growth = 1.01f;
        // Solve first · (g^n − 1) / (g − 1) = reach for g by bisection.
        float lo = 1.0001f, hi = 2f;
        for (int i = 0; i < 60; i++)
        {
            growth = 0.5f * (lo + hi);
            float sum = first * (MathF.Pow(growth, cells) - 1f) / (growth - 1f);
            if (sum > reach) hi = growth; else lo = growth;
        }
        var edge = new float[cells + 1];
        for (int i = 1; i <= cells; i++) edge[i] = edge[i - 1] + first * MathF.Pow(growth, i - 1);
        var meshes = new Mesh[4];
        for (int q = 0; q < 4; q++) meshes[q] = GridMesh(edge, Quadrants[q].X, Quadrants[q].Z);
        return meshes;
    }

    private static unsafe Mesh GridMesh(float[] edge, int sx, int sz)
    {
        int n = edge.Length, cells = n - 1;
        var mesh = new Mesh { VertexCount = n * n, TriangleCount = cells * cells * 2 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * n * 3 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(cells * cells * 6 * sizeof(ushort)));
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int v = (j * n + i) * 3;
                mesh.Vertices[v] = sx * edge[i];
                mesh.Vertices[v + 1] = 0f;
                mesh.Vertices[v + 2] = sz * edge[j];
            }
        int k = 0;
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                ushort a = (ushort)(j * n + i), b = (ushort)(a + 1), c = (ushort)(a + n), d = (ushort)(c + 1);
                mesh.Indices[k++] = a; mesh.Indices[k++] = c; mesh.Indices[k++] = b;
                mesh.Indices[k++] = b; mesh.Indices[k++] = c; mesh.Indices[k++] = d;
            }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>A tiling detail texture: a normal of small crossing ripples in rgb (0.5 is flat) and a
    /// cell-like foam pattern in alpha, with its mip chain so it calms down in the distance.</summary>
    private static Texture2D MakeWaterDetail()
    {
        const int size = 128;
        var px = new byte[size * size * 4];
        var rng = new Random(7);
        var cells = new Vector2[24];
        for (int i = 0; i < cells.Length; i++) cells[i] = new Vector2(rng.NextSingle(), rng.NextSingle());
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size * 2f * MathF.PI, v = y / (float)size * 2f * MathF.PI;
                // Slopes of a few ripples whose periods divide the tile, so it repeats without seams.
                float dx = 0.35f * MathF.Cos(3 * u + 2 * v) * 3 + 0.25f * MathF.Cos(5 * u - 3 * v + 1f) * 5 + 0.12f * MathF.Cos(-7 * u + 9 * v + 2f) * 7;
                float dz = 0.35f * MathF.Cos(3 * u + 2 * v) * 2 - 0.25f * MathF.Cos(5 * u - 3 * v + 1f) * 3 + 0.12f * MathF.Cos(-7 * u + 9 * v + 2f) * 9;
                dx *= 0.06f; dz *= 0.06f;
                // Foam: bright along the borders between cells of a wrapped Voronoi pattern.
                var p = new Vector2(x / (float)size, y / (float)size);
                float f1 = 9f, f2 = 9f;
                foreach (var c in cells)
                {
                    var d = Vector2.Abs(p - c);
                    d = Vector2.Min(d, Vector2.One - d);
                    float l = d.Length();
                    if (l < f1) { f2 = f1; f1 = l; } else if (l < f2) f2 = l;
                }
                float foam = Math.Clamp(1f - (f2 - f1) * 9f, 0f, 1f);
                int o = (y * size + x) * 4;
                px[o] = (byte)Math.Clamp(128 + dx * 127f, 0, 255);
                px[o + 1] = 255;
                px[o + 2] = (byte)Math.Clamp(128 + dz * 127f, 0, 255);
                px[o + 3] = (byte)(foam * 255f);
            }
        var chain = MipChain.Build(px, size, size, 4, out int levels);
        var texture = TextureCache.Upload(chain, size, size, levels);
        // One mip level a pixel, not two: half the texel reads, and the detail fades out before the steps would show.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private void DisposeWater()
    {
        if (_waterHigh != null) foreach (var m in _waterHigh) Raylib.UnloadMesh(m);
        if (_waterLow != null) foreach (var m in _waterLow) Raylib.UnloadMesh(m);
        if (_waterDetail.Id != 0) Raylib.UnloadTexture(_waterDetail);
        if (_wakeTexture.Id != 0) Raylib.UnloadTexture(_wakeTexture);
        foreach (var w in _waterShaders) w?.Dispose();
    }
}

using System.Numerics;
using Raylib_cs;
using Wakeline.Desktop.Rendering;
using Wakeline.EndToEnd.Tests;
using Wakeline.Platform;

namespace Wakeline.Desktop.Tests;

/// <summary>
/// What floats and what is drawn must agree: the water's own vertex stage, run on the GPU under a
/// private X display, writes the surface height at sample points into a render target, and the
/// heights read back must match the floating code's <see cref="WaveField.Height(float, float, double)"/>.
/// </summary>
[Collection(GlCollection.Name)]
public sealed class WaveHeightProbeTests
{
    private const int Side = 8;
    private readonly GlWindow _gl;

    public WaveHeightProbeTests(GlWindow gl) => _gl = gl;

    [SkippableFact]
    public void The_shader_draws_the_wave_height_the_floating_code_rides()
    {
        var waves = WaveField.Default();
        // Times from the start to a long session, points near and far from the origin.
        var times = new[] { 0.0, 3.7, 61.25, 7200.5 };
        var heights = _gl.Run(() => ProbeHeights(waves, times));
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int t = 0; t < times.Length; t++)
        {
            var points = Points(times[t]);
            for (int k = 0; k < points.Length; k++)
            {
                var p = points[k];
                float gpu = heights[t][k];
                float cpu = waves.Height(p.X, p.Y, times[t]);
                float off = MathF.Abs(gpu - cpu) / waves.MaxAmplitude;
                Assert.True(off < 0.01f, $"t={times[t]} at ({p.X}, {p.Y}): shader {gpu}, floating code {cpu}");
                lowest = MathF.Min(lowest, gpu); highest = MathF.Max(highest, gpu);
            }
        }
        // The heights really vary across the samples: the probe did not read a constant.
        Assert.True(highest - lowest > waves.MaxAmplitude * 0.5f, $"heights {lowest}..{highest}");
    }

    /// <summary>The water's vertex stage run at every sample point, one pixel each; GL thread only.</summary>
    private static float[][] ProbeHeights(WaveField waves, double[] times)
    {
        var probe = WaterShader.LoadHeightProbe();
        Assert.NotEqual(Rlgl.GetShaderIdDefault(), probe.Id);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = probe;
        var quad = Quad(1e-3f);
        var target = Raylib.LoadRenderTexture(Side, Side);
        int wavesLoc = Raylib.GetShaderLocation(probe, "waves"), originLoc = Raylib.GetShaderLocation(probe, "gridOrigin");
        var terms = new Vector4[WaveField.MaxWaves];
        var result = new float[times.Length][];
        for (int t = 0; t < times.Length; t++)
        {
            waves.Pack(times[t], terms);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Color.Black);
            unsafe { fixed (Vector4* v = terms) Raylib.SetShaderValueV(probe, wavesLoc, v, ShaderUniformDataType.Vec4, terms.Length); }
            var points = Points(times[t]);
            for (int j = 0; j < Side; j++)
                for (int i = 0; i < Side; i++)
                {
                    var p = points[j * Side + i];
                    Raylib.SetShaderValue(probe, originLoc, new Vector3(p.X, 0f, p.Y), ShaderUniformDataType.Vec3);
                    Rlgl.SetMatrixProjection(Matrix4x4.Identity);
                    Rlgl.SetMatrixModelView(Matrix4x4.Identity);
                    Raylib.DrawMesh(quad, material, ToPixel(p, i, j, 1e-3f));
                }
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            var colors = ReadColors(image);
            Raylib.UnloadImage(image);
            result[t] = new float[Side * Side];
            for (int k = 0; k < result[t].Length; k++) result[t][k] = WaterShader.DecodeHeight(colors[k]);
        }
        Raylib.UnloadMesh(quad);
        Raylib.UnloadRenderTexture(target);
        Raylib.UnloadShader(probe);
        return result;
    }

    private static Vector2[] Points(double time)
    {
        var rng = new Random((int)time + 5);
        var pts = new Vector2[Side * Side];
        for (int k = 0; k < pts.Length; k++) pts[k] = new Vector2(rng.NextSingle() * 900f - 450f, rng.NextSingle() * 900f - 450f);
        return pts;
    }

    /// <summary>World (x, z) around the sample onto the centre of pixel (i, j), under half a pixel across.</summary>
    private static Matrix4x4 ToPixel(Vector2 p, int i, int j, float half)
    {
        float s = 2f / Side * 0.45f / half;
        float cx = (i + 0.5f) / Side * 2f - 1f, cy = (j + 0.5f) / Side * 2f - 1f;
        return new Matrix4x4(s, 0, 0, -s * p.X + cx, 0, 0, s, -s * p.Y + cy, 0, 0, 0, 0, 0, 0, 0, 1);
    }

    private static unsafe Mesh Quad(float half)
    {
        var mesh = new Mesh { VertexCount = 4, TriangleCount = 2 };
        mesh.Vertices = (float*)Raylib.MemAlloc(12 * sizeof(float));
        mesh.Indices = (ushort*)Raylib.MemAlloc(6 * sizeof(ushort));
        float[] v = { -half, 0, -half, half, 0, -half, half, 0, half, -half, 0, half };
        for (int k = 0; k < v.Length; k++) mesh.Vertices[k] = v[k];
        ushort[] idx = { 0, 1, 2, 0, 2, 3 };
        for (int k = 0; k < idx.Length; k++) mesh.Indices[k] = idx[k];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static unsafe Color[] ReadColors(Image image)
    {
        var colors = Raylib.LoadImageColors(image);
        var result = new Color[Side * Side];
        for (int k = 0; k < result.Length; k++) result[k] = colors[k];
        Raylib.UnloadImageColors(colors);
        return result;
    }
}

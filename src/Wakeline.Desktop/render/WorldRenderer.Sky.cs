using System.Numerics;
using Raylib_cs;
using Wakeline.Platform;

namespace Wakeline.Desktop.Rendering;

/// <summary>
/// The sky behind a perspective camera: one screen-filling quad whose fragments turn their view
/// ray into a gradient from the haze at the horizon (the fog's colour, so distant things melt into
/// it) to the zenith, a soft sun, and drifting clouds from a tiling texture projected on a high
/// plane, thinning into the haze. Low quality leaves the clouds out.
/// </summary>
public sealed partial class WorldRenderer
{
    private const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        out vec2 ndc;
        uniform float bottom;    // lowest row drawn, in normalised device coordinates
        void main() {
            vec2 p = vec2(vertexPosition.x, vertexPosition.y < 0.0 ? bottom : 1.0);
            ndc = p;
            gl_Position = vec4(p, 0.9999, 1.0);
        }
        """;

    private const string SkyFragment = """
        #version 330
        in vec2 ndc;
        uniform sampler2D texture0;
        uniform vec3 camFwd;
        uniform vec3 camRight;   // scaled by the half-width of the view at distance 1
        uniform vec3 camUp;      // scaled by the half-height
        uniform vec3 sunDir;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 cloudScroll; // xy: offset, z: 1 draws clouds
        out vec4 finalColor;
        void main() {
            vec3 dir = normalize(camFwd + ndc.x * camRight + ndc.y * camUp);
            float up = max(dir.y, 0.0);
            vec3 col = mix(skyHorizon, skyTop, pow(clamp(up * 1.25, 0.0, 1.0), 0.6));
            // Powers by squaring: cheaper than pow() on a software rasteriser.
            float s = max(dot(dir, sunDir), 0.0);
            float s4 = s * s; s4 *= s4;
            float s16 = s4 * s4; s16 *= s16;
            float s512 = s16 * s16; s512 *= s512; s512 *= s512; s512 *= s512; s512 *= s512;
            col += vec3(1.0, 0.93, 0.78) * (s512 * 1.2 + s16 * 0.18);
            if (cloudScroll.z > 0.5 && dir.y > 0.01) {
                vec4 c = texture(texture0, dir.xz / (dir.y + 0.08) * 0.16 + cloudScroll.xy);
                float thin = clamp(dir.y * 3.6 - 0.07, 0.0, 1.0);
                vec3 cloud = mix(vec3(0.80, 0.84, 0.90), vec3(1.0), c.r);
                col = mix(col, mix(skyHorizon, cloud, thin), c.a * (0.35 + 0.6 * thin));
            }
            finalColor = vec4(col, 1.0);
        }
        """;

    private Shader _sky;
    private bool _skyTried;
    private bool SkyShaderReady => _skyTried && _sky.Id != 0;
    private Raylib_cs.Material _skyMaterial;
    private Mesh _skyQuad;
    private Texture2D _clouds;
    private int _skyBottom, _skyFwd, _skyRight, _skyUp, _skySun, _skyTop, _skyHorizon, _skyScroll;

    /// <summary>Paints the sky over the viewport of a perspective camera, over its clear colour.
    /// Directions are in the engine's world.</summary>
    private void DrawSky(Vector3 fwd, Vector3 right, Vector3 up, float fieldOfView, float aspect)
    {
        if (!_skyTried)
        {
            _skyTried = true;
            _sky = Raylib.LoadShaderFromMemory(SkyVertex, SkyFragment);
            if (_sky.Id == 0 || _sky.Id == Rlgl.GetShaderIdDefault()) { _engine.Log.Warning("Sky shader unavailable; the sky is a plain gradient."); _sky = default; return; }
            _skyFwd = Raylib.GetShaderLocation(_sky, "camFwd"); _skyRight = Raylib.GetShaderLocation(_sky, "camRight");
            _skyUp = Raylib.GetShaderLocation(_sky, "camUp"); _skySun = Raylib.GetShaderLocation(_sky, "sunDir");
            _skyTop = Raylib.GetShaderLocation(_sky, "skyTop"); _skyHorizon = Raylib.GetShaderLocation(_sky, "skyHorizon");
            _skyScroll = Raylib.GetShaderLocation(_sky, "cloudScroll");
            _skyBottom = Raylib.GetShaderLocation(_sky, "bottom");
            _skyMaterial = Raylib.LoadMaterialDefault();
            _skyMaterial.Shader = _sky;
            _clouds = MakeClouds();
            unsafe { _skyMaterial.Maps[0].Texture = _clouds; }
            _skyQuad = ScreenQuad();
        }
        if (_sky.Id == 0) return;
        float ty = MathF.Tan(fieldOfView * MathF.PI / 360f);
        Raylib.SetShaderValue(_sky, _skyFwd, fwd, ShaderUniformDataType.Vec3);
        // World and camera are both mirrored on the way into Raylib, so the engine's right stays the screen's right.
        Raylib.SetShaderValue(_sky, _skyRight, right * (ty * aspect), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skyUp, up * ty, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skySun, SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skyTop, new Vector3(SkyTop.R, SkyTop.G, SkyTop.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skyHorizon, new Vector3(SkyHorizon.R, SkyHorizon.G, SkyHorizon.B), ShaderUniformDataType.Vec3);
        float t = (float)(_engine.Time.GameTimeD % 10000.0);
        Raylib.SetShaderValue(_sky, _skyScroll, new Vector3(t * 0.0021f % 1f, t * 0.0013f % 1f, _engine.Device.LowQuality ? 0f : 1f), ShaderUniformDataType.Vec3);
        // Below the horizon the sky is the haze the clear colour already painted: without roll the
        // horizon is one screen row, and only what lies above it is drawn, with a margin for the glow and for the sea cut off by the far clip.
        float bottom = -1f;
        if (MathF.Abs(right.Y) < 0.02f && up.Y > 0.05f) bottom = Math.Clamp(-fwd.Y / (up.Y * ty) - 0.15f, -1f, 1f);
        Raylib.SetShaderValue(_sky, _skyBottom, bottom, ShaderUniformDataType.Float);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(_skyQuad, _skyMaterial, Matrix4x4.Identity);
        CountDraw(2);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    private static unsafe Mesh ScreenQuad()
    {
        var mesh = new Mesh { VertexCount = 4, TriangleCount = 2 };
        mesh.Vertices = (float*)Raylib.MemAlloc(12 * sizeof(float));
        mesh.Indices = (ushort*)Raylib.MemAlloc(6 * sizeof(ushort));
        float[] v = { -1, -1, 0, 1, -1, 0, 1, 1, 0, -1, 1, 0 };
        for (int i = 0; i < v.Length; i++) mesh.Vertices[i] = v[i];
        ushort[] idx = { 0, 1, 2, 0, 2, 3 };
        for (int i = 0; i < idx.Length; i++) mesh.Indices[i] = idx[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Tiling cloud cover: alpha is the cover (wrapped value noise in octaves, cut to leave
    /// blue between the clouds), red their brightness toward the sun.</summary>
    private static Texture2D MakeClouds()
    {
        const int size = 256;
        var rng = new Random(11);
        var lattice = new float[32 * 32];
        for (int i = 0; i < lattice.Length; i++) lattice[i] = rng.NextSingle();
        float Noise(float x, float y, int period)
        {
            int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
            float fx = x - x0, fy = y - y0;
            fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
            float L(int i, int j) => lattice[(((j % period) + period) % period) * 32 + ((i % period) + period) % period];
            float a = L(x0, y0) + (L(x0 + 1, y0) - L(x0, y0)) * fx;
            float b = L(x0, y0 + 1) + (L(x0 + 1, y0 + 1) - L(x0, y0 + 1)) * fx;
            return a + (b - a) * fy;
        }
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size, n = 0f, amp = 0.5f;
                for (int o = 0, p = 4; o < 4; o++, p *= 2, amp *= 0.5f) n += amp * Noise(u * p, v * p, p);
                float cover = Math.Clamp((n - 0.48f) * 3.2f, 0f, 1f);
                float lit = Math.Clamp(0.55f + (n - Noise(u * 8 + 0.3f, v * 8 + 0.2f, 8) * 0.5f) * 0.9f, 0f, 1f);
                int i4 = (y * size + x) * 4;
                px[i4] = (byte)(lit * 255f); px[i4 + 1] = px[i4]; px[i4 + 2] = px[i4];
                px[i4 + 3] = (byte)(cover * 255f);
            }
        var chain = MipChain.Build(px, size, size, 4, out int levels);
        return TextureCache.Upload(chain, size, size, levels);
    }

    private void DisposeSky()
    {
        if (_sky.Id == 0) return;
        Raylib.UnloadMesh(_skyQuad);
        Raylib.UnloadTexture(_clouds);
        Raylib.UnloadShader(_sky);
    }
}

using System.Numerics;
using Raylib_cs;
using Wakeline.Platform;
using Camera = Wakeline.Platform.Camera;

namespace Wakeline.Desktop.Rendering;

/// <summary>
/// Draws what every enabled camera sees, in order of depth and inside its viewport: sky, lit
/// meshes (opaque, then translucent), particles as billboards, then the camera's effects.
/// The engine's world is left-handed (x right, y up, z forward) and Raylib's is right-handed, so
/// everything is mirrored in x on the way in; the mirror turns the winding of every triangle,
/// hence front faces are culled while the world is drawn. Nothing here allocates per frame.
/// Render thread only.
/// </summary>
public sealed partial class WorldRenderer : IDisposable
{
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.35f, 0.85f, -0.4f));
    public static readonly ColorRgba SkyTop = new(0.33f, 0.58f, 0.90f);
    public static readonly ColorRgba SkyHorizon = new(0.80f, 0.89f, 0.97f);

    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);
    /// <summary>How far a perspective camera sees at low quality.</summary>
    public const float LowQualityFarClip = 180f;
    private const int CullFront = 0, CullBack = 1;

    private readonly Engine _engine;
    private readonly MeshLibrary _meshes;
    private readonly TextureCache _textures;
    private readonly LitShader _shader;
    private Raylib_cs.Material _material;
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshBatcher> _batchers = new();
    private static readonly Comparison<Camera> ByDepth = (a, b) => a.Depth.CompareTo(b.Depth);

    public WorldRenderer(Engine engine, TextureCache textures)
    {
        _engine = engine;
        _textures = textures;
        _meshes = new MeshLibrary();
        _shader = new LitShader(engine.Log);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    /// <summary>Objects drawn in the last frame, over all cameras (for the overlay and the benchmark).</summary>
    public int DrawnLastFrame { get; private set; }
    public int CamerasLastFrame => _cameras.Count;
    public int VerticesLastFrame { get; private set; }
    /// <summary>Mesh draws (one per batch) and particle batches of the last frame, over all cameras.</summary>
    public int DrawCallsLastFrame { get; private set; }
    /// <summary>Triangles of those draws, two per particle billboard.</summary>
    public int TrianglesLastFrame { get; private set; }
    public bool ShaderLit => _shader.IsLit;

    /// <summary>Draws every camera's view into the current target of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Draw(int width, int height)
    {
        _cameras.Clear();
        var comps = _engine.DataComponents;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Camera c && c.Enabled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy) _cameras.Add(c);
        SortStable(_cameras, ByDepth);
        DrawnLastFrame = 0;
        VerticesLastFrame = 0;
        DrawCallsLastFrame = 0;
        TrianglesLastFrame = 0;
        WaterTrianglesLastFrame = 0;
        if (_cameras.Count == 0)
        {
            Raylib.ClearBackground(Convert(SkyHorizon));
            return;
        }
        for (int i = 0; i < _cameras.Count; i++) DrawCamera(_cameras[i], i, width, height);
    }

    private void DrawCamera(Camera cam, int slot, int width, int height)
    {
        int vx = (int)MathF.Round(Math.Clamp(cam.ViewportX, 0f, 1f) * width);
        int vy = (int)MathF.Round(Math.Clamp(cam.ViewportY, 0f, 1f) * height);
        int vw = (int)MathF.Round(Math.Clamp(cam.ViewportWidth, 0f, 1f) * width);
        int vh = (int)MathF.Round(Math.Clamp(cam.ViewportHeight, 0f, 1f) * height);
        vw = Math.Min(vw, width - vx); vh = Math.Min(vh, height - vy);
        if (vw <= 0 || vh <= 0) return;
        bool ortho = cam.OrthographicSize > 0f;

        // Background: the camera's clear colour, or the sky gradient.
        Raylib.BeginScissorMode(vx, vy, vw, vh);
        if (cam.ClearColor is ColorRgba clear) Raylib.ClearBackground(Convert(clear));
        else
        {
            Raylib.ClearBackground(Convert(SkyHorizon));
            if (!ortho) Raylib.DrawRectangleGradientV(vx, vy, vw, vh * 6 / 10, Convert(SkyTop), Convert(SkyHorizon));
        }
        Raylib.EndScissorMode();

        // Camera pose in the engine's world, shaken while a shake is on, then mirrored.
        var t = cam.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var shake = cam.SceneObject.GetComponent<CameraShake>();
        if (shake != null && shake.Enabled && shake.Strength > 0f)
        {
            float time = (float)_engine.Time.RealTimeD;
            pos += right * (MathF.Sin(time * 47.3f) * shake.Strength) + up * (MathF.Sin(time * 53.9f + 1.3f) * shake.Strength);
        }
        var mpos = MirrorPoint(pos);
        var camera = new Camera3D(mpos, mpos + MirrorPoint(fwd), MirrorPoint(up), cam.FieldOfView,
            ortho ? CameraProjection.Orthographic : CameraProjection.Perspective);

        float aspect = vw / (float)vh;
        bool low = _engine.Device.LowQuality;
        float near = Math.Max(0.01f, cam.NearClip), far = Math.Max(near + 1f, cam.FarClip);
        // Low quality sees less far; the fog closes in to hide the edge.
        if (low && !ortho) far = Math.Min(far, LowQualityFarClip);
        var proj = ortho
            ? Raymath.MatrixOrtho(-cam.OrthographicSize * aspect, cam.OrthographicSize * aspect, -cam.OrthographicSize, cam.OrthographicSize, near, far)
            : Raymath.MatrixPerspective(cam.FieldOfView * MathF.PI / 180f, aspect, near, far);
        var view = Raymath.MatrixLookAt(camera.Position, camera.Target, camera.Up);

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, height - vy - vh, vw, vh);
        var savedProjection = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);

        if (!ortho) DrawSky(fwd, right, up, cam.FieldOfView, aspect);
        float fogEnd = Math.Min(far, low ? LowQualityFarClip : 420f);
        _shader.SetFrame(MirrorPoint(SunDirection), mpos,
            ortho ? Vector4.Zero : new Vector4(SkyHorizon.R, SkyHorizon.G, SkyHorizon.B, 1f),
            new Vector2(fogEnd * 0.3f, fogEnd), (float)_engine.Time.RealTimeD);

        // Each camera slot keeps its own batches, so refilling one never waits for another's draws.
        while (_batchers.Count <= slot) _batchers.Add(new MeshBatcher(_meshes, _textures));
        var batcher = _batchers[slot];
        GatherMeshes(batcher, new Frustum(pos, fwd, right, up, cam.FieldOfView, aspect, near, far, ortho ? cam.OrthographicSize : 0f),
            ortho ? vh / (2f * cam.OrthographicSize) : 0f);
        DrawBatches(batcher, translucent: false);
        if (!ortho) DrawWater(pos, fwd, cam.FieldOfView, aspect, far, new Vector2(fogEnd * 0.3f, fogEnd));
        Rlgl.DisableBackfaceCulling();
        DrawBatches(batcher, translucent: true);
        DrawParticles(camera, low ? 2 : 1);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.Viewport(0, 0, width, height);

        DrawEffects(cam, vx, vy, vw, vh);
        if (cam.Framed) Raylib.DrawRectangleLinesEx(new Rectangle(vx, vy, vw, vh), 3f, new Color(255, 255, 255, 230));
    }

    /// <summary>Fills a camera's batches with what its view volume holds. An orthographic view (the
    /// mini map, <paramref name="pixelsPerUnit"/> &gt; 0) also leaves out what would be under two pixels wide.</summary>
    private void GatherMeshes(MeshBatcher batcher, in Frustum frustum, float pixelsPerUnit)
    {
        batcher.Begin();
        var comps = _engine.DataComponents;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not MeshRenderer mr || !mr.Visible || mr.IsDestroyed || mr.Materials.Count == 0 || !mr.SceneObject.ActiveInHierarchy) continue;
            if (mr.MapOnly && pixelsPerUnit <= 0f) continue;
            var world = mr.Transform.LocalToWorld;
            var kind = mr.Primitive;
            float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
            float radius = (mr.Mesh?.BoundingRadius ?? MeshLibrary.BoundingRadius(kind)) * scale;
            if (!frustum.Sees(world.Translation, radius)) continue;
            if (pixelsPerUnit > 0f && radius * pixelsPerUnit < 1f) continue;
            batcher.Add(mr, world, Mirror);
        }
        batcher.Upload();
        DrawnLastFrame += batcher.ObjectsLastFrame;
        VerticesLastFrame += batcher.VerticesLastFrame;
    }

    private void DrawBatches(MeshBatcher batcher, bool translucent)
    {
        var batches = batcher.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Count == 0 || b.Translucent != translucent) continue;
            // Low quality draws water without its ripple and glint, the costliest pixels of the frame.
            _shader.SetSurface(new Vector4(1, 1, 0, 0), b.Unlit, b.Water && !_engine.Device.LowQuality);
            unsafe
            {
                _material.Maps[0].Texture = b.Texture;
                _material.Maps[0].Color = Color.White;
            }
            var mesh = b.Mesh;
            mesh.VertexCount = b.Count;
            mesh.TriangleCount = b.Count / 3;
            Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
            DrawCallsLastFrame++;
            TrianglesLastFrame += b.Count / 3;
        }
    }

    /// <summary>Every <paramref name="every"/>th particle, a little larger when thinned out so the spray keeps its body.</summary>
    private void DrawParticles(Camera3D camera, int every)
    {
        var soft = _textures.Get("soft");
        var behaviours = _engine.Behaviours;
        bool any = false;
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is not ParticleEmitter e || e.IsDestroyed || !e.SceneObject.ActiveInHierarchy || e.ParticleCount == 0) continue;
            if (!any) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableDepthMask(); any = true; }
            var ps = e.Particles;
            float grow = every > 1 ? 1.3f : 1f;
            for (int k = 0; k < ps.Length; k += every)
            {
                ref readonly var p = ref ps[k];
                float f = p.Life > 0f ? Math.Clamp(p.Age / p.Life, 0f, 1f) : 1f;
                var c = ColorRgba.Lerp(e.StartColor, e.EndColor, f);
                float size = (e.Size + (e.EndSize - e.Size) * f) * grow;
                Raylib.DrawBillboard(camera, soft, MirrorPoint(p.Position), size, Convert(c));
                TrianglesLastFrame += 2;
            }
        }
        if (any) { Rlgl.DrawRenderBatchActive(); Rlgl.EnableDepthMask(); DrawCallsLastFrame++; }
    }

    public static Vector3 MirrorPoint(Vector3 v) => new(-v.X, v.Y, v.Z);

    public static Color Convert(ColorRgba c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    /// <summary>Insertion sort: stable, allocation-free, and the lists are short.</summary>
    internal static void SortStable<T>(List<T> list, Comparison<T> cmp)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && cmp(list[j], x) > 0) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }

    public void Dispose()
    {
        foreach (var b in _batchers) b.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
        DisposeWater();
        DisposeSky();
    }
}

using System.Numerics;
using Raylib_cs;
using Wakeline.Platform;
using Camera = Wakeline.Platform.Camera;

namespace Wakeline.Desktop.Rendering;

/// <summary>
/// Draws what every enabled camera sees, in order of depth and inside its viewport: sky, lit
/// meshes (opaque, water, translucent), particles as billboards, then the camera's effects. What
/// stands still is drawn from static batches that live on the GPU (<see cref="StaticBatcher"/>), the
/// moving objects from small batches refilled per camera (<see cref="MeshBatcher"/>).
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

    internal static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);
    /// <summary>How far a perspective camera sees at low quality.</summary>
    public const float LowQualityFarClip = 180f;
    /// <summary>A moving object whose bounding sphere is fewer pixels across than this (radius) is drawn from its coarser shape.</summary>
    public const float LowDetailPixels = 14f;
    private const int CullFront = 0, CullBack = 1;

    private readonly Engine _engine;
    private readonly MeshLibrary _meshes;
    private readonly MeshSources _sources;
    private readonly StaticBatcher _static;
    private readonly TextureCache _textures;
    private readonly LitShader _shader;
    private Raylib_cs.Material _material;
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshBatcher> _batchers = new();
    private readonly List<StaticBatcher.Entry> _moving = new();
    private static readonly Comparison<Camera> ByDepth = (a, b) => a.Depth.CompareTo(b.Depth);

    public WorldRenderer(Engine engine, TextureCache textures)
    {
        _engine = engine;
        _textures = textures;
        _meshes = new MeshLibrary();
        _sources = new MeshSources(_meshes);
        _static = new StaticBatcher(_sources, textures);
        _shader = new LitShader(engine.Log);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    /// <summary>Objects drawn in the last frame, over all cameras (for the overlay and the benchmark).</summary>
    public int DrawnLastFrame { get; private set; }
    public int CamerasLastFrame => _cameras.Count;
    /// <summary>Vertices of the moving objects transformed on the CPU in the last frame, over all cameras.</summary>
    public int VerticesLastFrame { get; private set; }
    /// <summary>Draw calls of the last frame's world pass (every camera's sky, surfaces, particles and lens drops).</summary>
    public int DrawCallsLastFrame { get; private set; }
    /// <summary>Triangles those draw calls sent.</summary>
    public int TrianglesLastFrame { get; private set; }
    /// <summary>Bytes of vertex data sent to the GPU in the last frame (static rebuilds and the moving objects).</summary>
    public int BytesUploadedLastFrame { get; private set; }
    public bool ShaderLit => _shader.IsLit;
    internal StaticBatcher Static => _static;

    /// <summary>Counts a draw call of the world pass (for code that draws outside the batches, such as the water's own renderer).</summary>
    internal void CountDraw(int triangles)
    {
        DrawCallsLastFrame++;
        TrianglesLastFrame += triangles;
    }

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
        _static.Update(comps, _moving, Mirror);
        BytesUploadedLastFrame = _static.BytesUploadedLastFrame;
        if (_cameras.Count == 0)
        {
            Raylib.ClearBackground(Convert(SkyHorizon));
            return;
        }
        for (int i = 0; i < _cameras.Count; i++) DrawCamera(_cameras[i], i, width, height);
    }

    /// <summary>One camera's view as it is being drawn: its pose in the engine's world, its viewport
    /// in window pixels (origin top left) and the matrices and fog of the pass.</summary>
    public readonly struct View
    {
        public Camera Camera { get; init; }
        public Camera3D Camera3D { get; init; }
        public Vector3 Position { get; init; }
        public Vector3 Forward { get; init; }
        public Vector3 Up { get; init; }
        public Vector3 Right { get; init; }
        public int X { get; init; }
        public int Y { get; init; }
        public int Width { get; init; }
        public int Height { get; init; }
        public bool Orthographic { get; init; }
        public bool LowQuality { get; init; }
        public float Near { get; init; }
        public float Far { get; init; }
        public Matrix4x4 ViewMatrix { get; init; }
        public Matrix4x4 Projection { get; init; }
        public Vector2 FogRange { get; init; }
        public float Time { get; init; }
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
        float fogEnd = Math.Min(far, low ? LowQualityFarClip : 420f);
        var view = new View
        {
            Camera = cam, Camera3D = camera, Position = pos, Forward = fwd, Up = up, Right = right,
            X = vx, Y = vy, Width = vw, Height = vh, Orthographic = ortho, LowQuality = low, Near = near, Far = far,
            ViewMatrix = Raymath.MatrixLookAt(camera.Position, camera.Target, camera.Up), Projection = proj,
            FogRange = new Vector2(fogEnd * 0.3f, fogEnd), Time = (float)_engine.Time.RealTimeD,
        };

        DrawPlainSky(view);

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, height - vy - vh, vw, vh);
        var savedProjection = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view.ViewMatrix);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);

        // The sky's shader paints over the plain gradient; without it the gradient stays.
        if (!ortho && cam.ClearColor == null) DrawSky(fwd, right, up, cam.FieldOfView, aspect);
        _shader.SetFrame(MirrorPoint(SunDirection), mpos,
            ortho ? Vector4.Zero : new Vector4(SkyHorizon.R, SkyHorizon.G, SkyHorizon.B, 1f), view.FogRange, view.Time);

        // Each camera slot keeps its own batches of moving objects, so refilling one never waits for another's draws.
        while (_batchers.Count <= slot) _batchers.Add(new MeshBatcher(_textures));
        var batcher = _batchers[slot];
        var frustum = new Frustum(pos, fwd, right, up, cam.FieldOfView, aspect, near, far, ortho ? cam.OrthographicSize : 0f);
        GatherMoving(batcher, frustum, view);
        DrawSurfaces(_static.Batches, frustum, ortho, Pass.Opaque);
        DrawSurfaces(batcher.Batches, frustum, ortho, Pass.Opaque);
        // A scene's sea replaces its plain water surfaces; a scene without one draws them.
        if (ortho || !DrawWater(pos, fwd, cam.FieldOfView, aspect, far, view.FogRange))
        {
            DrawSurfaces(_static.Batches, frustum, ortho, Pass.Water);
            DrawSurfaces(batcher.Batches, frustum, ortho, Pass.Water);
        }
        Rlgl.DisableBackfaceCulling();
        DrawSurfaces(_static.Batches, frustum, ortho, Pass.Translucent);
        DrawSurfaces(batcher.Batches, frustum, ortho, Pass.Translucent);
        DrawParticles(view, low ? 2 : 1);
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

    /// <summary>The camera's clear colour, or the sky gradient.</summary>
    private void DrawPlainSky(in View view)
    {
        var cam = view.Camera;
        Raylib.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
        if (cam.ClearColor is ColorRgba clear) Raylib.ClearBackground(Convert(clear));
        else
        {
            Raylib.ClearBackground(Convert(SkyHorizon));
            // The sky's own shader paints the whole view; the gradient stands in without it.
            if (!view.Orthographic && !SkyShaderReady)
            {
                Raylib.DrawRectangleGradientV(view.X, view.Y, view.Width, view.Height * 6 / 10, Convert(SkyTop), Convert(SkyHorizon));
                CountDraw(2);
            }
        }
        Raylib.EndScissorMode();
    }

    /// <summary>Fills a camera's batches with the moving objects its view volume holds, each from its coarser
    /// shape where it covers few pixels; what would be under a pixel (two on the mini map) is left out.</summary>
    private void GatherMoving(MeshBatcher batcher, in Frustum frustum, in View view)
    {
        batcher.Begin();
        var cam = view.Camera;
        // Pixels per world unit at distance 1 (perspective) or anywhere (orthographic).
        float pixels = view.Orthographic ? view.Height / (2f * cam.OrthographicSize) : view.Height / (2f * MathF.Tan(cam.FieldOfView * MathF.PI / 360f));
        for (int i = 0; i < _moving.Count; i++)
        {
            var e = _moving[i];
            var mr = e.Renderer;
            if (mr.MapOnly && !view.Orthographic) continue;
            ref readonly var world = ref e.World;
            float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
            float radius = (mr.Mesh?.BoundingRadius ?? MeshLibrary.BoundingRadius(mr.Primitive)) * scale;
            var centre = world.Translation;
            if (!frustum.Sees(centre, radius)) continue;
            float onScreen = view.Orthographic ? radius * pixels : radius * pixels / MathF.Max(0.01f, Vector3.Dot(centre - view.Position, view.Forward));
            if (onScreen < (view.Orthographic ? 1f : 0.5f)) continue;
            var src = onScreen < LowDetailPixels && e.Source.Low != null ? e.Source.Low : e.Source;
            batcher.Add(mr, src, world, Mirror);
        }
        batcher.Upload();
        DrawnLastFrame += batcher.ObjectsLastFrame;
        VerticesLastFrame += batcher.VerticesLastFrame;
        BytesUploadedLastFrame += batcher.BytesUploadedLastFrame;
    }

    private enum Pass { Opaque, Water, Translucent }

    private void DrawSurfaces(IReadOnlyList<VertexBatch> batches, in Frustum frustum, bool ortho, Pass pass)
    {
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            var key = b.Key;
            var of = key.Water ? Pass.Water : key.Translucent ? Pass.Translucent : Pass.Opaque;
            if (b.Count == 0 || of != pass || (key.MapOnly && !ortho)) continue;
            var centre = (b.Min + b.Max) * 0.5f;
            if (!frustum.Sees(MirrorPoint(centre), (b.Max - b.Min).Length() * 0.5f)) continue;
            DrawBatch(b);
        }
    }

    private void DrawBatch(VertexBatch b)
    {
        var uv = new Vector4(1, 1, 0, 0);
        Shader shader;
        if (b.Key.Water)
        {
            // Low quality draws water without its ripple and glint, the costliest pixels of the frame.
            _shader.SetWater(uv, !_engine.Device.LowQuality);
            shader = _shader.WaterShader;
        }
        else
        {
            _shader.SetSurface(uv, b.Key.Unlit);
            shader = _shader.Shader;
        }
        _material.Shader = shader;
        unsafe
        {
            _material.Maps[0].Texture = b.Texture;
            _material.Maps[0].Color = Color.White;
        }
        var mesh = b.Mesh;
        mesh.VertexCount = b.Count;
        mesh.TriangleCount = b.Count / 3;
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
        CountDraw(b.Count / 3);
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
        _static.Dispose();
        _particleBatch?.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
        DisposeWater();
        DisposeSky();
    }
}

using System.Numerics;
using Raylib_cs;
using Wakeline.Desktop.Rendering;
using Wakeline.Platform;

namespace Wakeline.Desktop.Tests;

/// <summary>The world pass drawn for real (Mesa's software renderer in a hidden window) and read back.</summary>
[Collection(GlCollection.Name)]
public sealed class WorldRendererTests
{
    private readonly GlWindow _gl;

    public WorldRendererTests(GlWindow gl) => _gl = gl;

    [SkippableFact]
    public void A_still_object_is_uploaded_once_and_its_batch_rebuilt_when_one_moves_or_is_destroyed() => _gl.Run(() =>
    {
        using var s = new RenderScene();
        var left = s.Box(new Vector3(-2.5f, 0, 0));
        var middle = s.Box(Vector3.Zero);
        var right = s.Box(new Vector3(2.5f, 0, 0));
        s.Frames(20);
        var batch = Assert.Single(s.World.Static.Batches);
        Assert.Equal((1, 1), (s.World.Static.Rebuilds, batch.Uploads));
        Assert.Equal(36, batch.Count / 3);
        Assert.Equal((0, 0), (s.World.DrawnLastFrame, s.World.BytesUploadedLastFrame));

        // Moved: it leaves the batch at once (one rebuild) and is drawn where it now is, as if it had always been there.
        right.Transform.Position = s.Origin + new Vector3(2.5f, 1.5f, 0);
        var moved = s.Frame();
        Assert.Equal((2, 1), (s.World.Static.Rebuilds, s.World.DrawnLastFrame));
        AssertSamePixels(Reference(new Vector3(-2.5f, 0, 0), Vector3.Zero, new Vector3(2.5f, 1.5f, 0)), moved);

        // Still again: after a longer wait it joins again, drawn the same.
        s.Frames(StaticBatcher.FirstWait * 4);
        Assert.Equal((3, 0), (s.World.Static.Rebuilds, s.World.DrawnLastFrame));
        int rebuilds = s.World.Static.Rebuilds;
        s.Frames(30);
        Assert.Equal(rebuilds, s.World.Static.Rebuilds);
        AssertSamePixels(moved, s.Frame());

        // Destroyed: gone from the batch in the next frame.
        s.Engine.Destroy(middle.SceneObject);
        var without = s.Frame();
        Assert.Equal(4, s.World.Static.Rebuilds);
        AssertSamePixels(Reference(new Vector3(-2.5f, 0, 0), new Vector3(2.5f, 1.5f, 0)), without);

        // Hidden: out of the batch, and back when shown again.
        left.Visible = false;
        var hidden = s.Frame();
        Assert.Equal(5, s.World.Static.Rebuilds);
        AssertSamePixels(Reference(new Vector3(2.5f, 1.5f, 0)), hidden);
        left.Visible = true;
        AssertSamePixels(without, s.Frame());
        return 0;
    });

    /// <summary>The same shape drawn from a static batch, from the moving objects' batch and as a built mesh
    /// with the primitive's own vertices covers the same pixels in the same colours.</summary>
    [SkippableFact]
    public void A_shape_draws_the_same_pixels_static_moving_and_as_a_built_mesh() => _gl.Run(() =>
    {
        var place = new Vector3(0.4f, 0.2f, 0.5f);
        (byte[] Pixels, int Moving) Draw(Action<RenderScene, MeshRenderer> setUp)
        {
            using var s = new RenderScene();
            var r = s.Box(place, PrimitiveKind.Cylinder);
            r.Transform.EulerAngles = new Vector3(10f, 35f, 0f);
            r.Transform.LocalScale = new Vector3(2f, 3f, 2f);
            setUp(s, r);
            return (s.Frame(), s.World.DrawnLastFrame);
        }
        var still = Draw((s, r) => s.Frames(10));
        Assert.Equal(0, still.Moving);
        Assert.True(Covered(still.Pixels) > 300, $"the cylinder covers {Covered(still.Pixels)} pixels");

        var moving = Draw((s, r) =>
        {
            for (int i = 1; i <= 10; i++) { r.Transform.Position = s.Origin + place + new Vector3(0, i * 0.1f, 0); s.Frame(); }
            r.Transform.Position = s.Origin + place;
        });
        Assert.Equal(1, moving.Moving);
        AssertSamePixels(still.Pixels, moving.Pixels);

        var d = Shapes.Cylinder(0.5f, 0.5f, 1f, 16);
        var mesh = new MeshData("cylinder", d.Positions, d.Normals, d.Indices, d.TexCoords);
        var built = Draw((s, r) => { r.Mesh = mesh; s.Frames(10); });
        Assert.Equal(0, built.Moving);
        AssertSamePixels(still.Pixels, built.Pixels);
        return 0;
    });

    [SkippableFact]
    public void The_counters_give_the_world_pass_draw_calls_and_triangles_and_far_shapes_are_coarser() => _gl.Run(() =>
    {
        using var s = new RenderScene();
        s.Box(new Vector3(-2.5f, 0, 0));
        s.Box(new Vector3(2.5f, 0, 0));
        s.Frames(10);
        // One batch of both boxes over the clear colour.
        Assert.Equal((1, 24), (s.World.DrawCallsLastFrame, s.World.TrianglesLastFrame));

        var ball = s.Box(new Vector3(0, 0, 4f), PrimitiveKind.Sphere);
        ball.Transform.LocalScale = new Vector3(3f);
        int VerticesAt(float z)
        {
            for (int i = 0; i < 3; i++) { ball.Transform.Position = s.Origin + new Vector3(0, 0, z + i * 0.01f); s.Frame(); }
            Assert.Equal(1, s.World.DrawnLastFrame);
            return s.World.VerticesLastFrame;
        }
        int near = VerticesAt(4f), far = VerticesAt(120f);
        Assert.InRange(far, 1, near / 3);
        Assert.Equal(2, s.World.DrawCallsLastFrame);
        Assert.Equal(24 + far / 3, s.World.TrianglesLastFrame);
        return 0;
    });

    [SkippableFact]
    public void A_steady_frame_allocates_nothing() => _gl.Run(() =>
    {
        using var s = new RenderScene();
        s.Box(new Vector3(-2.5f, 0, 0));
        var moving = s.Box(new Vector3(2.5f, 0, 0), PrimitiveKind.Sphere);
        var spray = s.Engine.CreateObject("Spray", s.Origin).AddComponent<ParticleEmitter>(p => { p.MinEmission = p.MaxEmission = 200f; });
        for (int i = 0; i < 60; i++) { moving.Transform.Position = s.Origin + new Vector3(2.5f, MathF.Sin(i * 0.1f), 0); s.Frame(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
        {
            moving.Transform.Position = s.Origin + new Vector3(2.5f, MathF.Cos(i * 0.1f), 0);
            s.DrawOnly();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(spray.ParticleCount > 0);
        return 0;
    });

    private static byte[] Reference(params Vector3[] boxes)
    {
        using var s = new RenderScene();
        foreach (var b in boxes) s.Box(b);
        s.Frames(10);
        return s.Frame();
    }

    private static int Covered(byte[] frame)
    {
        var sky = (frame[0], frame[1], frame[2]);
        int n = 0;
        for (int i = 0; i < frame.Length; i += 4)
            if (Math.Abs(frame[i] - sky.Item1) + Math.Abs(frame[i + 1] - sky.Item2) + Math.Abs(frame[i + 2] - sky.Item3) > 30) n++;
        return n;
    }

    /// <summary>Equal but for rounding: no channel more than 3 apart, and under 0.5% of the pixels apart at all.</summary>
    private static void AssertSamePixels(byte[] expected, byte[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        int differ = 0, worst = 0;
        for (int i = 0; i < expected.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(expected[i] - actual[i]), Math.Max(Math.Abs(expected[i + 1] - actual[i + 1]), Math.Abs(expected[i + 2] - actual[i + 2])));
            if (d > 0) differ++;
            worst = Math.Max(worst, d);
        }
        int pixels = expected.Length / 4;
        Assert.True(differ * 200 < pixels && worst <= 3 || differ == 0, $"{differ} of {pixels} pixels differ, by up to {worst}");
    }

    /// <summary>An engine with a camera looking at the origin and a renderer drawing into a small target.</summary>
    private sealed class RenderScene : IDisposable
    {
        public const int Width = 160, Height = 96;
        public readonly Engine Engine = new(new EngineOptions { LogToConsole = false });
        private readonly TextureCache _textures = new(null);
        public readonly WorldRenderer World;
        private readonly RenderTexture2D _target = Raylib.LoadRenderTexture(Width, Height);

        /// <summary>The middle of a static cell, so that every still object of a test shares one batch.</summary>
        public readonly Vector3 Origin = new(StaticBatcher.CellSize / 2f, 0f, StaticBatcher.CellSize / 2f);

        public RenderScene()
        {
            World = new WorldRenderer(Engine, _textures);
            var cam = Engine.CreateObject("Camera");
            cam.Transform.Position = Origin + new Vector3(0, 3f, -9f);
            cam.Transform.LookAt(Origin);
            // A plain clear colour: the sky's drifting clouds would make two frames differ.
            cam.AddComponent<Platform.Camera>(c => c.ClearColor = new ColorRgba(0.55f, 0.8f, 0.95f));
        }

        public MeshRenderer Box(Vector3 at, PrimitiveKind kind = PrimitiveKind.Box)
        {
            var o = Engine.CreateObject(kind.ToString());
            o.Transform.Position = Origin + at;
            return o.AddComponent<MeshRenderer>(m => { m.Primitive = kind; m.Material = new Platform.Material(new ColorRgba(0.9f, 0.4f, 0.2f)); });
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Frame();
        }

        /// <summary>Steps the engine one frame, draws it and reads the pixels back (RGBA).</summary>
        public byte[] Frame()
        {
            Engine.RunFrame(1f / 60f);
            DrawOnly();
            var image = Raylib.LoadImageFromTexture(_target.Texture);
            try
            {
                var bytes = new byte[Width * Height * 4];
                unsafe { new Span<byte>(image.Data, bytes.Length).CopyTo(bytes); }
                return bytes;
            }
            finally { Raylib.UnloadImage(image); }
        }

        public void DrawOnly()
        {
            Raylib.BeginTextureMode(_target);
            World.Draw(Width, Height);
            Raylib.EndTextureMode();
        }

        public void Dispose()
        {
            World.Dispose();
            _textures.Dispose();
            Raylib.UnloadRenderTexture(_target);
            Engine.Dispose();
        }
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Wakeline.BareWindow;

/// <summary>
/// A bare Raylib window drawing a given load: a sky clear, then DRAWS meshes with TRIANGLES
/// triangles in all (the first a wide plane under the camera, as the sea is, the rest spheres ahead
/// of it) with the default shader, then UI rectangles and text labels. Prints one line:
/// "bare first-frame-ms=... fps=... frame-ms=... peak-rss-mb=...". With --frames 1 it measures
/// start-up only. Options: --frames N, --draws D, --triangles T, --ui U, --ui-area SHARE, --size WxH.
/// </summary>
public static class Program
{
    public static unsafe int Main(string[] args)
    {
        int frames = Option(args, "--frames", 600), draws = Option(args, "--draws", 0), triangles = Option(args, "--triangles", 0), ui = Option(args, "--ui", 0);
        // Share of the window the UI covers (overlaps counted each time), spread evenly over its elements.
        double uiArea = double.TryParse(OptionText(args, "--ui-area"), NumberStyles.Float, CultureInfo.InvariantCulture, out var a) ? a : 0.05;
        var size = (OptionText(args, "--size") ?? "1024x576").Split('x');
        int width = int.Parse(size[0], CultureInfo.InvariantCulture), height = int.Parse(size[1], CultureInfo.InvariantCulture);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "bare");
        Raylib.SetTargetFPS(0);

        var meshes = new List<Mesh>();
        if (draws > 0)
        {
            // The plane carries half the triangles, like a tessellated sea; spheres share the rest.
            int planeTris = Math.Max(2, triangles / 2);
            int res = Math.Max(1, (int)MathF.Sqrt(planeTris / 2f));
            meshes.Add(Raylib.GenMeshPlane(400, 400, res, res));
            int each = draws > 1 ? Math.Max(8, (triangles - planeTris) / (draws - 1)) : 0;
            int rings = Math.Max(2, (int)MathF.Sqrt(each / 2f));
            for (int i = 1; i < draws; i++) meshes.Add(Raylib.GenMeshSphere(1.2f, rings, rings));
        }
        var material = Raylib.LoadMaterialDefault();
        var font = Raylib.GetFontDefault();
        var camera = new Camera3D(new Vector3(0, 2.2f, -6), new Vector3(0, 1.2f, 4), Vector3.UnitY, 62f, CameraProjection.Perspective);

        double firstFrameMs = -1;
        var sw = new Stopwatch();
        int warm = frames > 1 ? Math.Min(120, frames / 10) : 0;
        for (int f = 0; f < frames + warm; f++)
        {
            if (f == warm) sw.Start();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(140, 203, 242, 255));
            if (meshes.Count > 0)
            {
                Raylib.BeginMode3D(camera);
                material.Maps[0].Color = new Color(31, 90, 140, 255);
                Raylib.DrawMesh(meshes[0], material, Matrix4x4.Identity);
                material.Maps[0].Color = new Color(200, 120, 80, 255);
                for (int i = 1; i < meshes.Count; i++)
                {
                    float x = (i % 9 - 4) * 5f, z = 10f + i / 9 * 8f;
                    Raylib.DrawMesh(meshes[i], material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(x, 0.8f, z)));
                }
                Raylib.EndMode3D();
            }
            for (int i = 0; i < ui; i++)
            {
                float side = (float)Math.Sqrt(uiArea * width * height / ui);
                float w = Math.Min(width, side * 1.6f), h = Math.Min(height, side / 1.6f);
                float x = (i * 137) % Math.Max(1, (int)(width - w + 1)), y = (i * 89) % Math.Max(1, (int)(height - h + 1));
                Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), 0.3f, 8, new Color(0, 0, 0, 90));
                Raylib.DrawTextEx(font, "LABEL", new Vector2(x + 10, y + 8), 20, 1, Color.White);
            }
            Raylib.EndDrawing();
            if (firstFrameMs < 0) firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        sw.Stop();
        double fps = frames > 1 ? frames / sw.Elapsed.TotalSeconds : 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bare first-frame-ms={firstFrameMs:0.0} fps={fps:0.0} frame-ms={(fps > 0 ? 1000 / fps : 0):0.000} peak-rss-mb={PeakRss() / 1048576.0:0.0}"));
        foreach (var m in meshes) Raylib.UnloadMesh(m);
        Raylib.CloseWindow();
        return 0;
    }

    private static long PeakRss()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal) && long.TryParse(line[6..].Trim().Split(' ')[0], out var kb)) return kb * 1024;
        return 0;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int v) && v >= 0 ? v : fallback;
    }

    private static string? OptionText(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}

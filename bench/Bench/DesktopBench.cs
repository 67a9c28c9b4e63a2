using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Raylib_cs;
using Wakeline.Desktop;
using Wakeline.Desktop.Rendering;
using Wakeline.Platform;
using Camera = Wakeline.Platform.Camera;

namespace Wakeline.Bench;

/// <summary>
/// The desktop program's frame rate, start-up and memory against bare Raylib windows. "players"
/// (default) runs the menu and the races of levels 1 and 15 as child processes in a window,
/// uncapped, each against a bare window (bench/BareWindow) that draws the same draw calls,
/// triangles and UI elements, then start to first frame and peak memory against the bare window;
/// "game" runs the demo scene windowed and headless, "bare" draws the demo's primitives from a plain
/// Raylib loop in this process, "all" does the demo both ways and the players' figures, and
/// "quality" races level 15 at graphics HIGH and LOW. Needs a display (bench/run-desktop.sh starts
/// Xvfb and publishes ReadyToRun builds of both programs).
/// Options: --frames N (default 1500), --runs N (default 5), --exe PATH and --bare PATH (the
/// programs, a dll or a published executable), --size WxH (window size, default 1024x576).
/// </summary>
public static class DesktopBench
{
    public static int Run(string[] args)
    {
        string mode = args.Length > 0 && !args[0].StartsWith("--") ? args[0] : "players";
        int frames = IntOption(args, "--frames", 1500);
        int runs = IntOption(args, "--runs", 5);
        string exe = StringOption(args, "--exe") ?? FindProgram();
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("The desktop benchmark needs a display: run bench/run-desktop.sh, which starts Xvfb.");
            return 2;
        }
        double bareMs = double.NaN, gameMs = double.NaN;
        if (mode is "bare" or "all")
        {
            bareMs = BareLoop(frames);
            Console.WriteLine(Inv($"bare raylib loop: {1000 / bareMs:0.0} fps ({bareMs:0.000} ms/frame)"));
        }
        if (mode is "game" or "all")
        {
            var windowed = RunProgram(exe, $"--demo --max-fps 0 --bench-frames {frames}");
            gameMs = windowed["frame-ms"];
            Console.WriteLine(Inv($"game demo, windowed: {windowed["fps"]:0.0} fps ({gameMs:0.000} ms/frame), peak RSS {windowed["peak-rss-mb"]:0.0} MB"));
            var headless = RunProgram(exe, $"--demo --headless --bench-frames {frames}");
            Console.WriteLine(Inv($"game demo, headless: {headless["fps"]:0.0} frames/s, peak RSS {headless["peak-rss-mb"]:0.0} MB"));
            var starts = new List<double>();
            for (int i = 0; i < runs; i++) starts.Add(RunProgram(exe, "--demo --bench-frames 1")["first-frame-ms"]);
            starts.Sort();
            Console.WriteLine(Inv($"start to first presented frame: median {starts[starts.Count / 2]:0} ms (min {starts[0]:0}, max {starts[^1]:0}, {runs} runs)"));
        }
        if (mode == "all")
            Console.WriteLine(Inv($"frame time game / bare: {gameMs / bareMs:0.00}x (goal at most 1.5x; goal at least 240 fps)"));
        if (mode == "quality") Quality(exe, frames, runs);
        if (mode is "players" or "all") Players(exe, StringOption(args, "--bare") ?? FindBare(), frames, runs, StringOption(args, "--size") ?? "1024x576");
        return 0;
    }

    /// <summary>
    /// What players get, against bare Raylib windows of the same load, all in this one run: the menu
    /// and the races of levels 1 and 15 (the frames while racing), windowed and uncapped, each
    /// followed by a bare window drawing as many draw calls and triangles and UI elements as the
    /// game's last frame did; then start to first frame of the menu against a bare window started the
    /// same way (pass the ReadyToRun builds of both with --exe and --bare, as run-desktop.sh does),
    /// and the peak memory of the windowed race against the bare window's. Ratios side by side.
    /// </summary>
    private static void Players(string exe, string bare, int frames, int runs, string size)
    {
        var wh = size.Split('x');
        Action<SettingsStore> window = p => { p.SetInt("desktop.windowWidth", int.Parse(wh[0], CultureInfo.InvariantCulture)); p.SetInt("desktop.windowHeight", int.Parse(wh[1], CultureInfo.InvariantCulture)); };
        Console.WriteLine($"players' figures at {size}, uncapped, medians of {runs} runs; game frames measured while racing (menu: after warm-up)");
        Console.WriteLine($"  {"scene",-10} {"game fps",9} {"bare fps",9} {"game/bare",9} {"draws",6} {"triangles",9} {"ui",4}");
        var cases = new (string Name, string Args)[]
        {
            ("menu", ""), ("race 1", "--race 1 --autopilot --seed 3"), ("race 15", "--race 15 --autopilot --seed 3"),
        };
        double raceRss = 0;
        string oldLoadLine = "";
        foreach (var (name, extra) in cases)
        {
            var game = new List<double>(); var twin = new List<double>(); var oldLoad = new List<double>();
            Dictionary<string, double> last = new();
            for (int i = 0; i < runs; i++)
            {
                last = RunProgram(exe, $"{extra} --max-fps 0 --bench-frames {frames}".Trim(), window);
                game.Add(last["fps"]);
                string ui = Inv($"--ui {last.GetValueOrDefault("ui")} --ui-area {last.GetValueOrDefault("ui-area")} --size {size}");
                twin.Add(RunBare(bare, Inv($"--frames {frames} --draws {last.GetValueOrDefault("draws")} --triangles {last.GetValueOrDefault("triangles")} {ui}"))["fps"]);
                // The level-15 frame this renderer replaced: 32 draw calls and 21,500 triangles.
                if (name == "race 15") oldLoad.Add(RunBare(bare, $"--frames {frames} --draws 32 --triangles 21500 {ui}")["fps"]);
            }
            double g = Median(game), t = Median(twin);
            if (name == "race 15")
            {
                raceRss = last["peak-rss-mb"];
                double o = Median(oldLoad);
                oldLoadLine = Inv($"  race 15 against a bare window of the old frame's load (32 draws, 21500 triangles): {g:0.0} / {o:0.0} fps = {g / o:0.00} (goal at least 1.7)");
            }
            Console.WriteLine(Inv($"  {name,-10} {g,9:0.0} {t,9:0.0} {g / t,9:0.00} {last.GetValueOrDefault("draws"),6:0} {last.GetValueOrDefault("triangles"),9:0} {last.GetValueOrDefault("ui"),4:0}"));
        }
        Console.WriteLine(oldLoadLine);
        var gameStart = new List<double>(); var bareStart = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            gameStart.Add(RunProgram(exe, "--bench-frames 1", window)["first-frame-ms"]);
            bareStart.Add(RunBare(bare, $"--frames 1 --size {size}")["first-frame-ms"]);
        }
        double gs = Median(gameStart), bs = Median(bareStart);
        double bareRss = RunBare(bare, $"--frames 300 --size {size}")["peak-rss-mb"];
        Console.WriteLine(Inv($"  start to first frame: game {gs:0} ms, bare window {bs:0} ms, game/bare {gs / bs:0.00} (goal at most 1.3)"));
        Console.WriteLine(Inv($"  peak memory: windowed race 15 {raceRss:0.0} MB, bare window {bareRss:0.0} MB, race/bare {raceRss / bareRss:0.00} (goal at most 1.5)"));
    }

    private static double Median(List<double> v) { v.Sort(); return v[v.Count / 2]; }

    /// <summary>Runs the bare window and returns the numbers of its "bare ..." line.</summary>
    private static Dictionary<string, double> RunBare(string bare, string arguments)
    {
        bool dll = bare.EndsWith(".dll", StringComparison.Ordinal);
        var psi = new ProcessStartInfo(dll ? "dotnet" : bare) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (dll) psi.ArgumentList.Add(bare);
        foreach (var a in arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return Figures(output, "bare ", p.ExitCode);
    }

    private static string FindBare()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "bench", "BareWindow", "bin", "Release", "net10.0", "BareWindow.dll");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("BareWindow.dll not found; build bench/BareWindow with -c Release or pass --bare.");
    }

    /// <summary>The race on level 15 in a window, uncapped, with the autopilot, at stored graphics
    /// HIGH and LOW in alternating runs; prints the median frame cost of each and the saving.</summary>
    private static void Quality(string exe, int frames, int runs)
    {
        var ms = new Dictionary<int, List<double>> { [1] = new(), [0] = new() };
        for (int i = 0; i < runs; i++)
            foreach (int graphics in new[] { 1, 0 })
                ms[graphics].Add(RunProgram(exe, $"--race 15 --autopilot --seed 3 --max-fps 0 --bench-frames {frames}",
                    p => p.SetInt("Graphics", graphics))["frame-ms"]);
        double high = Median(ms[1]), low = Median(ms[0]);
        Console.WriteLine(Inv($"race level 15, windowed, uncapped: HIGH {high:0.000} ms/frame ({1000 / high:0} fps), LOW {low:0.000} ms/frame ({1000 / low:0} fps); LOW saves {(1 - low / high) * 100:0}% ({runs} runs each, medians)"));
        Console.WriteLine("  HIGH runs: " + string.Join(", ", ms[1].Select(v => Inv($"{v:0.00}"))) + "; LOW runs: " + string.Join(", ", ms[0].Select(v => Inv($"{v:0.00}"))));
    }

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>Runs the program and returns the numbers of its "bench ..." line.</summary>
    private static Dictionary<string, double> RunProgram(string exe, string arguments, Action<SettingsStore>? prefs = null)
    {
        var data = Path.Combine(Path.GetTempPath(), "wakeline-bench-" + Guid.NewGuid().ToString("N"));
        if (prefs != null)
        {
            using var store = SettingsStore.Open(data, new EngineLog(null, console: false));
            prefs(store);
        }
        bool dll = exe.EndsWith(".dll", StringComparison.Ordinal);
        var psi = new ProcessStartInfo(dll ? "dotnet" : exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (dll) psi.ArgumentList.Add(exe);
        foreach (var a in arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir"); psi.ArgumentList.Add(data);
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        try { Directory.Delete(data, true); } catch (IOException) { }
        return Figures(output, "bench ", p.ExitCode);
    }

    private static Dictionary<string, double> Figures(string output, string prefix, int exitCode)
    {
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"The program printed no figures (exit {exitCode}): {output}");
        var result = new Dictionary<string, double>();
        foreach (Match m in Regex.Matches(line, @"([a-z-]+)=([0-9.]+)"))
            result[m.Groups[1].Value] = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        return result;
    }

    private static string FindProgram()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Wakeline.Desktop", "bin", "Release", "net10.0", "Wakeline.Desktop.dll");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("Wakeline.Desktop.dll not found; build it with -c Release or pass --exe.");
    }

    private readonly record struct Prim(PrimitiveKind Kind, Matrix4x4 World, Color Colour, string? Texture);
    private readonly record struct View(Vector3 Pos, Vector3 Fwd, Vector3 Up, float Fov, float Ortho, Rectangle Viewport);

    /// <summary>Milliseconds per frame of a plain Raylib loop drawing the demo's primitives and labels.</summary>
    private static unsafe double BareLoop(int frames)
    {
        // The scene's content, taken once from a headless engine after a few frames.
        var engine = new Engine(new EngineOptions { Headless = true, LogToConsole = false, Seed = 1 });
        engine.Scenes.Register(1, new DemoScene());
        engine.Scenes.LoadNow(1);
        for (int i = 0; i < 30; i++) engine.RunFrame(1 / 60f);
        var prims = new List<Prim>();
        foreach (var mr in engine.FindObjectsOfType<MeshRenderer>())
        {
            var m = mr.Material;
            prims.Add(new Prim(mr.Primitive, mr.Transform.LocalToWorld * Matrix4x4.CreateScale(-1, 1, 1), WorldRenderer.Convert(m.Color), m.Texture));
        }
        var labels = engine.FindObjectsOfType<UIText>().Select(t => (t.Text, engine.UI.Layout(t.GetComponent<UIRect>()!).rect, t.FontSize)).ToList();
        var views = engine.FindObjectsOfType<Camera>().OrderBy(c => c.Depth).Select(c => new View(
            WorldRenderer.MirrorPoint(c.Transform.Position), WorldRenderer.MirrorPoint(c.Transform.Forward), WorldRenderer.MirrorPoint(c.Transform.Up),
            c.FieldOfView, c.OrthographicSize, new Rectangle(c.ViewportX * 1024, c.ViewportY * 576, c.ViewportWidth * 1024, c.ViewportHeight * 576))).ToList();
        engine.Dispose();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1024, 576, "bare");
        Raylib.SetTargetFPS(0);
        var meshes = new Dictionary<PrimitiveKind, Mesh>
        {
            [PrimitiveKind.Box] = Raylib.GenMeshCube(1, 1, 1), [PrimitiveKind.Sphere] = Raylib.GenMeshSphere(0.5f, 14, 20),
            [PrimitiveKind.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1, 20), [PrimitiveKind.Cone] = Raylib.GenMeshCone(0.5f, 1, 20),
            [PrimitiveKind.Plane] = Raylib.GenMeshPlane(10, 10, 1, 1), [PrimitiveKind.Torus] = Raylib.GenMeshTorus(0.3f, 0.77f, 20, 10),
            [PrimitiveKind.Capsule] = Raylib.GenMeshSphere(0.5f, 14, 20), [PrimitiveKind.Wedge] = Raylib.GenMeshCube(1, 1, 1),
        };
        var textures = new Dictionary<string, Texture2D>();
        var material = Raylib.LoadMaterialDefault();
        var white = material.Maps[0].Texture;
        foreach (var p in prims)
            if (p.Texture != null && !textures.ContainsKey(p.Texture) && ProceduralTextures.Make(p.Texture) is byte[] px)
                textures[p.Texture] = TextureCache.Upload(px, ProceduralTextures.Size, ProceduralTextures.Size, ProceduralTextures.Levels);
        var fontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
        var font = File.Exists(fontPath) ? Raylib.LoadFontEx(fontPath, 48, null, 0) : Raylib.GetFontDefault();
        var transposed = prims.Select(p => Matrix4x4.Transpose(p.World)).ToArray();

        var sw = new Stopwatch();
        int warm = Math.Min(120, frames / 10);
        for (int f = 0; f < frames + warm; f++)
        {
            if (f == warm) sw.Start();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(204, 227, 247, 255));
            foreach (var v in views)
            {
                var cam = new Camera3D(v.Pos, v.Pos + v.Fwd, v.Up, v.Ortho > 0 ? v.Ortho * 2 : v.Fov, v.Ortho > 0 ? CameraProjection.Orthographic : CameraProjection.Perspective);
                Raylib.BeginScissorMode((int)v.Viewport.X, (int)v.Viewport.Y, (int)v.Viewport.Width, (int)v.Viewport.Height);
                Raylib.BeginMode3D(cam);
                Rlgl.SetCullFace(0);
                for (int i = 0; i < prims.Count; i++)
                {
                    material.Maps[0].Texture = prims[i].Texture != null && textures.TryGetValue(prims[i].Texture!, out var t) ? t : white;
                    material.Maps[0].Color = prims[i].Colour;
                    Raylib.DrawMesh(meshes[prims[i].Kind], material, transposed[i]);
                }
                Rlgl.SetCullFace(1);
                Raylib.EndMode3D();
                Raylib.EndScissorMode();
            }
            foreach (var (text, rect, size) in labels)
                Raylib.DrawTextEx(font, text, new Vector2(rect.X, rect.Y), size, 0, Color.White);
            Raylib.EndDrawing();
        }
        sw.Stop();
        Raylib.CloseWindow();
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    private static int IntOption(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) && v > 0 ? v : fallback;
    }

    private static string? StringOption(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}

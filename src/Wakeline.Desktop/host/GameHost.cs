using System.Diagnostics;
using System.Text.Json.Nodes;
using Wakeline.Desktop.Audio;
using Wakeline.Desktop.Rendering;
using Wakeline.Game;
using Wakeline.Platform;
using Wakeline.Sdks;

namespace Wakeline.Desktop;

/// <summary>
/// The program: builds the engine from the options, loads configuration and the game, opens the
/// first scene and runs the frame loop, windowed on the real clock or headless on a virtual one.
/// Main thread only.
/// </summary>
public sealed partial class GameHost : IDisposable
{
    public const int WindowWidth = 1024, WindowHeight = 576;
    public const string Title = "Wakeline";

    private readonly DesktopOptions _options;
    private readonly TextWriter _out;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private Engine? _engine;
    private ScriptRunner _script = ScriptRunner.Empty;
    private FrameRenderer? _renderer;
    private AudioPlayer? _audio;
    private string _assetsDir = "";
    private bool _quit;
    private readonly List<string> _pendingScreenshots = new();
    private readonly List<string> _pendingStates = new();
    private readonly HashSet<Key> _keysThisFrame = new();
    private double _firstFrameMs = -1;
    private BenchMeter? _bench;
    private int _exitCode;

    public GameHost(DesktopOptions options, TextWriter? stdout = null)
    {
        _options = options;
        _out = stdout ?? Console.Out;
        if (options.BenchFrames is int n) _bench = new BenchMeter(n, options.BenchFrom);
    }

    public Engine Engine => _engine ?? throw new InvalidOperationException("The host has not started.");

    /// <summary>Runs until the game, the window, the script or --quit-after ends it; returns the exit code.</summary>
    public int Run()
    {
        if (!_options.Headless) return StartWindowed();
        if (!Prepare(out int early)) return early;
        return RunHeadless();
    }

    /// <summary>Checks the files the options name, then creates the engine and the game. False with an exit code when the run cannot start.</summary>
    private bool Prepare(out int exitCode)
    {
        exitCode = 0;
        string? scriptText = null;
        if (_options.ScriptFile != null)
        {
            try { scriptText = File.ReadAllText(_options.ScriptFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"error: cannot read script {_options.ScriptFile}: {e.Message}");
                exitCode = 2;
                return false;
            }
        }
        if (_options.ConfigFile != null && !File.Exists(_options.ConfigFile))
        {
            Console.Error.WriteLine($"error: configuration file {_options.ConfigFile} not found.");
            exitCode = 2;
            return false;
        }

        _ = ClipSynth.WarmMusic();
        _assetsDir = DataPaths.FindAssetsDir();
        var dataDir = _options.DataDir ?? DataPaths.DefaultDataDir();
        _engine = new Engine(new EngineOptions
        {
            DataDir = dataDir,
            Seed = _options.Seed ?? Environment.TickCount,
            Headless = _options.Headless,
        });
        var engine = _engine;
        engine.Device.LaunchSystemOpener = !_options.Headless;
        if (_options.Offline)
        {
            engine.Device.InternetReachable = false;
            engine.Web.Offline = true;
        }
        engine.Log.Info($"Wakeline starting ({(_options.Headless ? "headless" : "windowed")}); data in {dataDir}, assets in {_assetsDir}.");

        engine.Config.LoadFolder(Path.Combine(_assetsDir, "config"));
        if (_options.ConfigFile != null) engine.Config.LoadOverride(_options.ConfigFile);
        ApplyHostConfig(engine.Config, _options);

        if (scriptText != null)
        {
            var errors = new List<string>();
            _script = new ScriptRunner(ScriptParser.Parse(scriptText, errors));
            foreach (var e in errors) engine.Log.Warning(e);
            engine.Log.Info($"Script {_options.ScriptFile}: {_script.Count} commands.");
        }

        // The desktop has none of the phone SDKs: their stand-ins take the calls, as they do in tests.
        SdkStandIns.Install(engine);
        WakelineGame.Setup(engine, _assetsDir);
        if (_options.Demo) engine.Scenes.Register(DemoScene.BuildIndex, new DemoScene());
        return true;
    }

    /// <summary>The options that the game, the mediation engine and the SDK stand-ins read from the
    /// configuration tree. Headless running and the frame rate are the host's own and stay out of it.</summary>
    internal static void ApplyHostConfig(Configuration config, DesktopOptions o)
    {
        if (o.Autopilot) config.Set(ConfigKeys.Autopilot, true);
        if (o.AutopilotSkill is double skill) config.Set(ConfigKeys.AutopilotSkill, JsonValue.Create(skill));
        if (o.FpsOverlay) config.Set(ConfigKeys.FpsOverlay, true);
        if (o.SampleAds) config.Set(ConfigKeys.SampleAds, true);
        if (o.AdInspector) config.Set(ConfigKeys.AdInspector, true);
        if (o.AdsAutoCloseSeconds is double s) config.Set(ConfigKeys.AdsAutoCloseSeconds, JsonValue.Create(s));
    }

    /// <summary>Opens the first scene: the demo, the race with its level and jet ski stored, or the menu.</summary>
    private void LoadFirstScene()
    {
        var engine = Engine;
        if (_options.Demo) { engine.Scenes.LoadNow(DemoScene.BuildIndex); return; }
        if (_options.RaceLevel is int level)
        {
            engine.Prefs.SetInt(ProgressKeys.LevelNo, level);
            if (_options.RaceJetSki is int jetSki) engine.Prefs.SetInt(ProgressKeys.SelectedBoat, jetSki);
            engine.Scenes.LoadNow(WakelineGame.RaceScene);
            return;
        }
        engine.Scenes.LoadNow(WakelineGame.MenuScene);
    }

    /// <summary>Seconds on the run's clock: real time since the first frame, or virtual time when headless.</summary>
    private double Clock => Engine.Time.RealTimeD;

    private bool ShouldStop(long frames)
    {
        if (_quit || Engine.QuitRequested) return true;
        if (_options.QuitAfter is double qa && Clock >= qa - 1e-9) return true;
        if (_bench is { Done: true }) return true;
        return false;
    }

    /// <summary>After each frame: the benchmark's count, and the first frame's time.</summary>
    private void AfterFrame(long frames)
    {
        if (frames == 1) MarkFirstFrame();
        if (_bench == null) return;
        var gc = Engine.Services.Get<Wakeline.Game.GameController>();
        (bool, bool)? race = gc == null ? null
            : (gc.Phase == Wakeline.Game.RacePhase.Racing, gc.Phase is Wakeline.Game.RacePhase.Won or Wakeline.Game.RacePhase.Lost);
        _bench.AfterFrame(Clock, race);
    }

    private void Finish(long frames, double loopSeconds)
    {
        var engine = Engine;
        KeepWindowPlacement(force: true);
        if (_options.StateOut != null) StateSnapshot.Write(engine, _options.StateOut);
        if (_bench != null)
        {
            double fps = _bench.Seconds > 0 ? _bench.Measured / _bench.Seconds : 0;
            var world = _renderer?.World;
            _out.WriteLine(FormattableString.Invariant(
                $"bench frames={frames} measured={_bench.Measured} span={_bench.Span.Replace(' ', '-')} seconds={loopSeconds:0.000} fps={fps:0.0} frame-ms={(fps > 0 ? 1000 / fps : 0):0.000} first-frame-ms={_firstFrameMs:0.0} peak-rss-mb={DataPaths.PeakResidentBytes() / 1048576.0:0.0}") +
                (world != null ? FormattableString.Invariant($" meshes={world.DrawnLastFrame} draws={world.DrawCallsLastFrame} triangles={world.TrianglesLastFrame} cams={world.CamerasLastFrame} ui={_renderer!.UI.ElementsLastFrame} ui-area={_renderer.UI.AreaLastFrame / Math.Max(1, Raylib_cs.Raylib.GetScreenWidth() * Raylib_cs.Raylib.GetScreenHeight()):0.00}") : ""));
            _out.Flush();
        }
        engine.Log.Info($"Wakeline stopping after {frames} frames.");
    }

    private void MarkFirstFrame()
    {
        if (_firstFrameMs >= 0) return;
        try { _firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { _firstFrameMs = _clock.Elapsed.TotalMilliseconds; }
        Engine.Log.Info(FormattableString.Invariant($"First frame presented {_firstFrameMs:0} ms after start."));
    }

    public void Dispose()
    {
        _audio?.Dispose();
        if (_offscreenReady) Raylib_cs.Raylib.UnloadRenderTexture(_offscreen);
        _offscreenReady = false;
        CloseWindowIfOpen();
        _engine?.Dispose();
    }
}

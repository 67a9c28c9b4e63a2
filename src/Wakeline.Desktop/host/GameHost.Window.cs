/*
 * Opens the Raylib window, starts the renderer and runs the frame loop on real time. StartWindowed
 * builds the engine and first scene on one worker and prepares glyphs on another while the window
 * opens, then joins both before RunWindowed uses the results. In each frame the engine's render
 * hook begins the drawing and draws the scene; the loop then lays the GUI and overlay on top,
 * takes screenshots and ends the drawing. OpenWindow is the sequential way in, used for off-screen
 * rendering, and needs an engine that already exists.
 */
using System.Diagnostics;
using Raylib_cs;
using Wakeline.Desktop.Audio;
using Wakeline.Desktop.Input;
using Wakeline.Desktop.Rendering;
using Wakeline.Platform;

namespace Wakeline.Desktop;

public sealed partial class GameHost
{
    private bool _windowOpen;
    /// <summary>
    /// True once a render hook has begun a drawing or texture mode; the code after RunFrame reads
    /// it to learn whether there is something open to draw on and to end.
    /// </summary>
    private bool _drawingOpen;
    /// <summary>
    /// Starts at -1, which a clamped cap cannot equal, so the first ApplyFrameCap call sets the
    /// rate.
    /// </summary>
    private int _appliedFps = -1;

    /// <summary>Opens the Raylib window (hidden for off-screen rendering) and the renderer. False, with
    /// the reason in the log, when there is no display.</summary>
    private bool OpenWindow(bool hidden)
    {
        if (_windowOpen) return true;
        var problem = InitWindow(hidden);
        if (problem != null) { Engine.Log.Error(problem); return false; }
        return StartRenderer();
    }

    /// <summary>Creates the window and its OpenGL context; touches no engine object, so it can run while
    /// another thread builds the engine. Returns the reason when no window could be opened.</summary>
    private string? InitWindow(bool hidden)
    {
        if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return "No display: DISPLAY is not set, so no window can be opened (run under Xvfb, or use --headless without screenshots).";
        Raylib.SetTraceLogLevel(Environment.GetEnvironmentVariable("WAKELINE_RAYLIB_LOG") == "1" ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        if (_options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        // Raylib reads these flags when it creates the window, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(WindowWidth, WindowHeight, Title);
        if (!Raylib.IsWindowReady()) return "The window could not be opened (no usable display or OpenGL 3.3).";
        _windowOpen = true;
        // Raylib's default exit key is Escape; clearing it keeps that key from ending the frame
        // loop.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        return null;
    }

    private bool StartRenderer(FontLibrary.Glyphs? glyphs = null)
    {
        var tw = _clock.Elapsed.TotalMilliseconds;
        _renderer = new FrameRenderer(Engine, _assetsDir, glyphs);
        Engine.Log.Info(FormattableString.Invariant($"Window open: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, font {_renderer.FontDescription}; renderer ready in {_clock.Elapsed.TotalMilliseconds - tw:0} ms."));
        return true;
    }

    /// <summary>Windowed start: the window opens on this thread while a worker builds the engine, the
    /// game and the first scene (at the stored window size), which then belong to this thread alone
    /// (the task's completion orders the hand-over).</summary>
    private int StartWindowed()
    {
        int early = 0;
        double sceneMs = 0;
        var prepare = Task.Run(() =>
        {
            if (!Prepare(out early)) return false;
            double t = _clock.Elapsed.TotalMilliseconds;
            ReportStoredWindow();
            LoadFirstScene();
            sceneMs = _clock.Elapsed.TotalMilliseconds - t;
            return true;
        });
        // Looks up the assets folder itself, because _assetsDir is set by the other worker and may
        // not be filled in yet.
        var glyphs = Task.Run(() => FrameRenderer.PrepareOffThread(DataPaths.FindAssetsDir()));
        string? problem = InitWindow(hidden: false);
        double windowMs = _clock.Elapsed.TotalMilliseconds;
        // Waits for the worker, after which early, sceneMs and the engine it built can be read
        // here; an exception thrown in it is rethrown at this point.
        bool ok = prepare.GetAwaiter().GetResult();
        var prepared = glyphs.GetAwaiter().GetResult();
        // Checked before the window's problem: Prepare can fail before the engine exists, and
        // logging through Engine would then throw.
        if (!ok) return early;
        if (problem != null) { Engine.Log.Error(problem); return 1; }
        Engine.Log.Info(FormattableString.Invariant($"Start-up: window {windowMs:0} ms; engine, game and first scene {_clock.Elapsed.TotalMilliseconds:0} ms (in parallel, the scene {sceneMs:0} ms of it)."));
        StartRenderer(prepared);
        return RunWindowed();
    }

    private int RunWindowed()
    {
        var engine = Engine;
        _audio = new AudioPlayer(engine, useDevice: true);
        var input = new InputFeeder();
        engine.Device.ResolutionRequested += OnResolutionRequested;
        PlaceWindow();
        engine.RenderHook = DrawWindowFrame;

        long frames = 0;
        var loop = Stopwatch.StartNew();
        double last = 0, fpsSmoothed = 0;
        while (!ShouldStop(frames))
        {
            if (Raylib.WindowShouldClose()) break;
            ApplyFrameCap();
            double now = loop.Elapsed.TotalSeconds;
            // The first frame has no earlier one to measure from, so it advances the game by zero.
            float dt = frames == 0 ? 0f : (float)(now - last);
            last = now;

            input.Feed(engine.Input);
            TrackWindow();
            int h = CurrentHeight;

            RunDueCommands();
            _drawingOpen = false;
            engine.RunFrame(dt);
            HandleWindowKeys();
            // When the hook did not begin a drawing, one is begun here on black, so the GUI has a
            // target and EndDrawing its matching start.
            if (!_drawingOpen) { Raylib.BeginDrawing(); Raylib.ClearBackground(Color.Black); }
            _renderer!.DrawGui();
            // The first positive dt seeds the average and later ones weigh 5%: from 60, a frame of
            // 0.05 s (20 fps) gives 57 + 1 = 58.
            if (dt > 0) fpsSmoothed = fpsSmoothed <= 0 ? 1 / dt : fpsSmoothed * 0.95 + 0.05 / dt;
            if (_options.FpsOverlay) _renderer.DrawStats((float)fpsSmoothed, (float)(fpsSmoothed > 0 ? 1000 / fpsSmoothed : 0), h);
            // Comes after the GUI and overlay so that both are in the picture, and before
            // EndDrawing swaps the buffers.
            TakeWindowScreenshots();
            Raylib.EndDrawing();
            _audio.Update();
            frames++;
            AfterFrame(frames);
            WritePendingStates();
        }
        Finish(frames, loop.Elapsed.TotalSeconds);
        return _exitCode;
    }

    private void DrawWindowFrame()
    {
        try
        {
            Raylib.BeginDrawing();
            // Set before DrawScene, so if that throws, the loop does not begin a second drawing
            // but puts the GUI over the partial scene and ends the frame normally.
            _drawingOpen = true;
            _renderer!.DrawScene(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        catch (Exception e)
        {
            Engine.Log.Error($"Drawing the frame failed: {e}");
        }
    }

    private void TakeWindowScreenshots()
    {
        if (_pendingScreenshots.Count == 0) return;
        // Raylib batches its draw calls; without this flush, what is still queued would be missing
        // from the pixels read back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        foreach (var path in _pendingScreenshots)
            if (PrepareScreenshotPath(path)) ReportScreenshot(path, Raylib.ExportImage(image, path));
        Raylib.UnloadImage(image);
        _pendingScreenshots.Clear();
    }

    private void ApplyFrameCap()
    {
        // The option wins over the rate the game asks for. A negative rate becomes 0, which Raylib
        // takes as no cap.
        int fps = _options.MaxFps ?? Engine.Device.TargetFrameRate;
        if (fps < 0) fps = 0;
        if (fps == _appliedFps) return;
        _appliedFps = fps;
        Raylib.SetTargetFPS(fps);
    }

    private void OnResolutionRequested(int width, int height, bool fullScreen)
    {
        bool isFull = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        // Leaves or enters full screen first, so that the size below goes to an ordinary window. A
        // size under the window's minimum, such as 300x200, is ignored, while the mode change
        // still holds.
        if (fullScreen != isFull) Raylib.ToggleBorderlessWindowed();
        if (!fullScreen && width >= 320 && height >= 180) Raylib.SetWindowSize(width, height);
    }

    private void CloseWindowIfOpen()
    {
        if (!_windowOpen) return;
        // The renderer goes first, while the OpenGL context that CloseWindow destroys still exists
        // to free its resources.
        _renderer?.Dispose();
        _renderer = null;
        Raylib.CloseWindow();
        _windowOpen = false;
    }
}

/*
 * Steps the game without a visible window, giving the engine the same 1/Fps of time each frame
 * however long the frame really took. A frame is drawn only when a screenshot is due:
 * PrepareOffscreen then readies the target, the engine's render hook draws the scene into it
 * during RunFrame, and SaveOffscreenScreenshots adds the GUI and writes the files. _drawingOpen
 * tells the save step that the hook has opened the target. Without a target the waiting
 * screenshots are dropped and the exit code becomes 1.
 */
using System.Diagnostics;
using Raylib_cs;
using Wakeline.Desktop.Audio;
using Wakeline.Platform;

namespace Wakeline.Desktop;

public sealed partial class GameHost
{
    private RenderTexture2D _offscreen;
    /// <summary>
    /// A failure is kept for the rest of the run, so later screenshots do not try to open the
    /// window again.
    /// </summary>
    private bool _offscreenReady, _offscreenFailed;

    private int RunHeadless()
    {
        var engine = Engine;
        _audio = new AudioPlayer(engine, useDevice: false);
        RestoreWindow();
        LoadFirstScene();
        float dt = 1f / _options.Fps;
        long frames = 0;
        var loop = Stopwatch.StartNew();
        long lastFrameStart = Stopwatch.GetTimestamp();
        while (!ShouldStop(frames))
        {
            lastFrameStart = KeepPaceWithWebRequests(lastFrameStart, dt);
            RunDueCommands();
            TrackWindow();
            // Must follow RunDueCommands, which queues the screenshots and may resize the virtual
            // window that sets the target's size.
            bool shoot = _pendingScreenshots.Count > 0 && PrepareOffscreen();
            engine.RenderHook = shoot ? DrawOffscreenFrame : null;
            engine.RunFrame(dt);
            HandleWindowKeys();
            if (shoot) SaveOffscreenScreenshots();
            else FailPendingScreenshots();
            _audio.Update();
            frames++;
            AfterFrame(frames);
            WritePendingStates();
        }
        Finish(frames, loop.Elapsed.TotalSeconds);
        return _exitCode;
    }

    /// <summary>
    /// While a web request is in flight, a virtual frame takes at least its own length of real
    /// time, so the game's time-outs in game time mean what they mean in a window and a server
    /// meets the same waits. Otherwise frames run as fast as they can. Returns this frame's start.
    /// </summary>
    private long KeepPaceWithWebRequests(long lastFrameStart, float dt)
    {
        if (Engine.Web.InFlightCount > 0)
        {
            // At 50 frames a second dt is 0.02 s, so a frame that began 0.005 s ago leaves about
            // 0.015 s to sleep.
            double left = dt - Stopwatch.GetElapsedTime(lastFrameStart).TotalSeconds;
            if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
        }
        return Stopwatch.GetTimestamp();
    }

    /// <summary>A hidden window supplies the OpenGL context for an off-screen target of the virtual window's size.</summary>
    private bool PrepareOffscreen()
    {
        // A resize since the last screenshot leaves the target the wrong size, so it is freed and
        // built anew below; the hidden window stays open.
        if (_offscreenReady && (_offscreen.Texture.Width != _virtualWidth || _offscreen.Texture.Height != _virtualHeight))
        {
            Raylib.UnloadRenderTexture(_offscreen);
            _offscreenReady = false;
        }
        if (_offscreenReady) return true;
        if (_offscreenFailed) return false;
        if (!OpenWindow(hidden: true)) { _offscreenFailed = true; return false; }
        _offscreen = Raylib.LoadRenderTexture(_virtualWidth, _virtualHeight);
        _offscreenReady = _offscreen.Id != 0;
        if (!_offscreenReady) { _offscreenFailed = true; Engine.Log.Error("The off-screen target could not be created."); }
        return _offscreenReady;
    }

    private void DrawOffscreenFrame()
    {
        try
        {
            Raylib.BeginTextureMode(_offscreen);
            // Set before the scene is drawn, so that if DrawScene throws, SaveOffscreenScreenshots
            // still ends texture mode and saves what was drawn.
            _drawingOpen = true;
            _renderer!.DrawScene(_virtualWidth, _virtualHeight);
        }
        catch (Exception e)
        {
            Engine.Log.Error($"Drawing the off-screen frame failed: {e}");
        }
    }

    private void SaveOffscreenScreenshots()
    {
        if (!_drawingOpen) return;
        _renderer!.DrawGui();
        Raylib.EndTextureMode();
        _drawingOpen = false;
        var image = Raylib.LoadImageFromTexture(_offscreen.Texture);
        // OpenGL keeps a render texture's rows bottom up, so the saved picture would be upside
        // down without this.
        Raylib.ImageFlipVertical(ref image);
        foreach (var path in _pendingScreenshots)
            if (PrepareScreenshotPath(path)) ReportScreenshot(path, Raylib.ExportImage(image, path));
        Raylib.UnloadImage(image);
        _pendingScreenshots.Clear();
    }

    private void FailPendingScreenshots()
    {
        if (_pendingScreenshots.Count == 0) return;
        foreach (var path in _pendingScreenshots)
            Engine.Log.Error($"Screenshot {path} not taken: a headless run needs a display (DISPLAY) for its off-screen target.");
        _pendingScreenshots.Clear();
        _exitCode = 1;
    }
}

using Raylib_cs;
using Wakeline.Game;
using Wakeline.Platform;

namespace Wakeline.Desktop;

/// <summary>
/// The window as the player leaves it: one stored full-screen state for F11 and the settings
/// panel, the windowed size and position kept across scenes and restored at the next start, and
/// the focus reported to the game. Headless runs keep a virtual window with the same rules so
/// scripts can test them.
/// </summary>
public sealed partial class GameHost
{
    /// <summary>A window size or position is stored once it has held this long (a drag writes once).</summary>
    internal const double StoreAfterSeconds = 0.5;

    private int _virtualWidth = WindowWidth, _virtualHeight = WindowHeight;
    private (int width, int height)? _storedSize;
    private bool _rawFocus = true;
    private (int w, int h, int x, int y) _placed = (WindowWidth, WindowHeight, int.MinValue, int.MinValue);
    private (int w, int h, int x, int y) _seen;
    private double _seenSince;

    /// <summary>After the game is set up: the stored size (and, in a window, position) and the stored display mode.</summary>
    private void RestoreWindow()
    {
        ReportStoredWindow();
        PlaceWindow();
    }

    /// <summary>The engine's half of restoring the window, before the first scene is built: the game
    /// sees the stored size and display mode. Touches no window, so it can run on the worker while
    /// the window opens; <see cref="PlaceWindow"/> then gives the window what was reported.</summary>
    private void ReportStoredWindow()
    {
        var engine = Engine;
        _storedSize = DesktopSettings.StoredWindowSize(engine);
        if (_storedSize is var (w, h)) (_virtualWidth, _virtualHeight) = (w, h);
        engine.Device.ReportWindowSize(_virtualWidth, _virtualHeight);
        // No one listens yet: the mode is recorded here and applied to the window by PlaceWindow.
        DesktopSettings.ApplyDisplay(engine);
    }

    /// <summary>The window's half, on the thread that owns the window: the stored size, position and display mode.</summary>
    private void PlaceWindow()
    {
        var engine = Engine;
        engine.Device.FullScreenRequested += OnFullScreenRequested;
        if (_windowOpen && !_options.Headless)
        {
            if (_storedSize is var (w, h)) Raylib.SetWindowSize(w, h);
            if (DesktopSettings.StoredWindowPosition(engine) is var (x, y) && OnSomeMonitor(x, y, _storedSize?.width ?? WindowWidth))
                Raylib.SetWindowPosition(x, y);
            var pos = Raylib.GetWindowPosition();
            _placed = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)pos.X, (int)pos.Y);
        }
        else if (_storedSize is var (w, h)) _placed = (w, h, int.MinValue, int.MinValue);
        _seen = _placed;
        engine.Device.ReportWindowSize(CurrentWidth, CurrentHeight);
        OnFullScreenRequested(engine.Device.FullScreen);
    }

    private int CurrentWidth => _windowOpen && !_options.Headless ? Raylib.GetScreenWidth() : _virtualWidth;
    private int CurrentHeight => _windowOpen && !_options.Headless ? Raylib.GetScreenHeight() : _virtualHeight;

    /// <summary>A stored position is used only when the window's top left lands on a monitor that is
    /// still there (a monitor unplugged since the last run must not hide the window).</summary>
    private static bool OnSomeMonitor(int x, int y, int width)
    {
        int count = Raylib.GetMonitorCount();
        for (int m = 0; m < count; m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            if (x + Math.Min(width, 100) > at.X && x < at.X + mw && y >= at.Y && y < at.Y + mh - 40) return true;
        }
        return false;
    }

    private void OnFullScreenRequested(bool fullScreen)
    {
        if (!_windowOpen || _options.Headless) return;
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) != fullScreen) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Before a frame: the window's size and focus as the game should see them.</summary>
    private void TrackWindow()
    {
        var engine = Engine;
        int w = CurrentWidth, h = CurrentHeight;
        engine.Input.ScreenSize = new System.Numerics.Vector2(w, h);
        engine.Device.ReportWindowSize(w, h);
        if (_windowOpen && !_options.Headless)
        {
            // Only changes are reported, so a display without a window manager (Xvfb) never pauses the game.
            bool focused = Raylib.IsWindowFocused();
            if (focused != _rawFocus)
            {
                _rawFocus = focused;
                engine.Device.ReportFocus(focused);
            }
        }
        KeepWindowPlacement(force: false);
    }

    /// <summary>After a frame: F11 switches the one stored display mode.</summary>
    private void HandleWindowKeys()
    {
        if (Engine.Input.GetKeyDown(Key.F11)) DesktopSettings.ToggleFullScreen(Engine);
    }

    /// <summary>Stores the windowed size and position once they have settled; in full screen the
    /// window's own size is kept for the return to a window.</summary>
    private void KeepWindowPlacement(bool force)
    {
        if (_engine == null || Engine.Device.FullScreen) return;
        if (_windowOpen && !_options.Headless && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        var now = CurrentPlacement();
        double t = Clock;
        if (now != _seen) { _seen = now; _seenSince = t; }
        if (now == _placed || (!force && t - _seenSince < StoreAfterSeconds)) return;
        if (now.w != _placed.w || now.h != _placed.h) DesktopSettings.StoreWindowSize(Engine, now.w, now.h);
        if (now.x != int.MinValue && (now.x != _placed.x || now.y != _placed.y)) DesktopSettings.StoreWindowPosition(Engine, now.x, now.y);
        _placed = now;
    }

    private (int w, int h, int x, int y) CurrentPlacement()
    {
        if (!_windowOpen || _options.Headless) return (_virtualWidth, _virtualHeight, int.MinValue, int.MinValue);
        var pos = Raylib.GetWindowPosition();
        return (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)pos.X, (int)pos.Y);
    }

    /// <summary>The script's resize: the window (or the virtual one) takes the size at once and keeps it.</summary>
    private void ResizeWindow(int width, int height)
    {
        if (Engine.Device.FullScreen) DesktopSettings.ToggleFullScreen(Engine);
        if (_windowOpen && !_options.Headless) Raylib.SetWindowSize(width, height);
        else (_virtualWidth, _virtualHeight) = (width, height);
        Engine.Log.Info($"Window resized to {width}x{height}.");
    }
}

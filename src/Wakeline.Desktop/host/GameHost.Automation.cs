using Wakeline.Platform;

namespace Wakeline.Desktop;

public sealed partial class GameHost
{
    /// <summary>
    /// Runs the script commands that are due before the next frame. Input takes effect in that
    /// frame; screenshots are taken of it and states written after it; quit ends the run after it.
    /// A slow frame (a loaded machine, a window being mapped) can make many commands due at once,
    /// so the script's order is kept across frames: what follows a screenshot or a state waits for
    /// the next frame, and a second change of the same key does too, or a press and its release
    /// would cancel out unseen.
    /// </summary>
    private void RunDueCommands()
    {
        var engine = Engine;
        _keysThisFrame.Clear();
        while (_script.PeekDue(Clock) is ScriptCommand next)
        {
            if (next.Kind == ScriptCommandKind.Key && ScriptParser.TryParseKey(next.Target, out var k) && !_keysThisFrame.Add(k)) break;
            var c = _script.NextDue(Clock)!;
            switch (c.Kind)
            {
                // The player's own path: a tap at the control's centre, refused when something covers it.
                case ScriptCommandKind.Click: engine.UI.TapControl(c.Target); break;
                case ScriptCommandKind.Press: engine.UI.PressControl(c.Target, true); break;
                case ScriptCommandKind.Release: engine.UI.PressControl(c.Target, false); break;
                case ScriptCommandKind.Tap: QueuePointer(c, PointerAction.Tap); break;
                case ScriptCommandKind.PointerDown: QueuePointer(c, PointerAction.Down); break;
                case ScriptCommandKind.PointerUp: QueuePointer(c, PointerAction.Up); break;
                case ScriptCommandKind.Axis: engine.Input.SetVirtualAxis(c.Target, c.Value); break;
                case ScriptCommandKind.Key:
                    if (ScriptParser.TryParseKey(c.Target, out var key)) engine.Input.SetKey(key, c.Flag);
                    break;
                case ScriptCommandKind.AppPause: engine.SetApplicationPaused(c.Flag); break;
                case ScriptCommandKind.Focus: engine.Device.ReportFocus(c.Flag); break;
                case ScriptCommandKind.Resize:
                    if (ScriptParser.TryParseSize(c.Target, out int w, out int h)) ResizeWindow(w, h);
                    break;
                case ScriptCommandKind.Screenshot: _pendingScreenshots.Add(c.Target); return;
                case ScriptCommandKind.State: _pendingStates.Add(c.Target); return;
                case ScriptCommandKind.Quit: _quit = true; break;
            }
        }
    }

    private void QueuePointer(ScriptCommand c, PointerAction action) =>
        Engine.Input.QueuePointer(Engine.UI.FromReference(new System.Numerics.Vector2(c.X, c.Y)), action);

    private void WritePendingStates()
    {
        if (_pendingStates.Count == 0) return;
        foreach (var path in _pendingStates) StateSnapshot.Write(Engine, path);
        _pendingStates.Clear();
    }

    /// <summary>Checks a screenshot path before anything is drawn; a bad one is logged and dropped.</summary>
    private bool PrepareScreenshotPath(string path)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            Engine.Log.Error($"Screenshot {path} not taken: only .png files are written.");
            _exitCode = 1;
            return false;
        }
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Engine.Log.Error($"Screenshot {path} not taken: {e.Message}");
            _exitCode = 1;
            return false;
        }
    }

    private void ReportScreenshot(string path, bool ok)
    {
        if (ok) Engine.Log.Info($"Screenshot saved to {path}.");
        else { Engine.Log.Error($"Screenshot {path} could not be written."); _exitCode = 1; }
    }
}

using System.Numerics;

namespace Wakeline.Platform;

/// <summary>
/// Lays out the screen-space UI against the 1024 × 576 reference, routes the pointer to the topmost
/// shown control (an open modal panel takes every press), moves the keyboard focus, advances panel
/// tweens and lets tests of game logic click controls by name. Main thread.
/// </summary>
public sealed partial class UISystem
{
    private readonly Engine _engine;
    private readonly List<UIButton> _buttonsScratch = new();
    private readonly List<UICanvas> _canvasScratch = new();

    internal UISystem(Engine engine) => _engine = engine;

    /// <summary>Scale from reference pixels to window pixels.</summary>
    public float ScaleFactor
    {
        get
        {
            var s = _engine.Input.ScreenSize;
            return Math.Max(0.1f, Math.Min(s.X / UICanvas.ReferenceWidth, s.Y / UICanvas.ReferenceHeight));
        }
    }

    /// <summary>Raised when a control is clicked, with its name (analytics of clicks, tests).</summary>
    public event Action<UIButton>? AnyClicked;

    /// <summary>Window-pixel rectangle of an element (x, y, width, height) and its effective opacity.</summary>
    public (Vector4 rect, float alpha) Layout(UIRect r)
    {
        var parent = r.Transform.Parent?.SceneObject.GetComponent<UIRect>();
        if (parent == null) return LayoutWithin(r, ScreenRect, 1f);
        var (p, pa) = Layout(parent);
        return LayoutWithin(r, p, pa);
    }

    private Vector4 ScreenRect
    {
        get
        {
            var s = _engine.Input.ScreenSize;
            return new Vector4(0, 0, s.X, s.Y);
        }
    }

    /// <summary>The element's rectangle and opacity inside a parent already laid out.</summary>
    private (Vector4 rect, float alpha) LayoutWithin(UIRect r, Vector4 pr, float parentAlpha)
    {
        float alpha = r.Alpha * parentAlpha;
        float tweenScale = r.Scale;
        float k = ScaleFactor;
        if (r.Stretch)
        {
            var m = r.Margins * k;
            var rect = new Vector4(pr.X + m.X, pr.Y + m.Y, pr.Z - m.X - m.Z, pr.W - m.Y - m.W);
            return (ScaleAbout(rect, tweenScale), alpha);
        }
        float w = r.Size.X * k, h = r.Size.Y * k;
        float ax = pr.X + pr.Z * r.Anchor.X + r.Position.X * k;
        float ay = pr.Y + pr.W * r.Anchor.Y + r.Position.Y * k;
        var box = new Vector4(ax - w * r.Pivot.X, ay - h * r.Pivot.Y, w, h);
        return (ScaleAbout(box, tweenScale), alpha);
    }

    private static Vector4 ScaleAbout(Vector4 rect, float scale)
    {
        if (Math.Abs(scale - 1f) < 1e-4f) return rect;
        float cx = rect.X + rect.Z / 2, cy = rect.Y + rect.W / 2;
        return new Vector4(cx - rect.Z * scale / 2, cy - rect.W * scale / 2, rect.Z * scale, rect.W * scale);
    }

    /// <summary>Canvases in draw order, lowest first.</summary>
    public List<UICanvas> CanvasesInOrder()
    {
        _canvasScratch.Clear();
        var all = _engine.Canvases;
        for (int i = 0; i < all.Count; i++)
            if (!all[i].IsDestroyed && all[i].SceneObject.ActiveInHierarchy) _canvasScratch.Add(all[i]);
        // Stable: canvases of equal order keep their creation order.
        for (int i = 1; i < _canvasScratch.Count; i++)
        {
            var x = _canvasScratch[i];
            int j = i - 1;
            while (j >= 0 && _canvasScratch[j].SortOrder > x.SortOrder) { _canvasScratch[j + 1] = _canvasScratch[j]; j--; }
            _canvasScratch[j + 1] = x;
        }
        return _canvasScratch;
    }

    /// <summary>Active buttons, topmost last.</summary>
    public List<UIButton> ButtonsInDrawOrder()
    {
        _buttonsScratch.Clear();
        foreach (var canvas in CanvasesInOrder()) Collect(canvas.SceneObject, _buttonsScratch);
        return _buttonsScratch;
    }

    private static void Collect(SceneObject o, List<UIButton> into)
    {
        if (!o.ActiveInHierarchy) return;
        var b = o.GetComponent<UIButton>();
        if (b != null) into.Add(b);
        // An index loop: a foreach over the read-only list would box an enumerator per node.
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).SceneObject, into);
    }

    internal void Update(float realDt)
    {
        var panels = _engine.Panels;
        for (int i = 0; i < panels.Count; i++)
        {
            var panel = panels[i];
            if (!panel.IsDestroyed && panel.SceneObject.ActiveInHierarchy) panel.Advance(realDt);
        }
    }

    /// <summary>Clicks a control as the pointer would.</summary>
    public void Click(UIButton b)
    {
        if (!b.CanReact) return;
        b.Click();
        AnyClicked?.Invoke(b);
    }

    /// <summary>The active control with that object name, or null.</summary>
    public UIButton? FindButton(string name)
    {
        foreach (var b in ButtonsInDrawOrder())
            if (b.SceneObject.Name == name) return b;
        return null;
    }

    /// <summary>Clicks the control with that object name directly, whatever covers it: for tests of game
    /// logic. The automation clicks through the pointer instead (<see cref="TapControl"/>).
    /// False (and a log line) when there is none.</summary>
    public bool ClickByName(string name)
    {
        var b = FindButton(name);
        if (b == null || !b.CanReact)
        {
            _engine.Log.Warning($"No active control named {name} to click.");
            return false;
        }
        Click(b);
        return true;
    }

    public bool PressByName(string name, bool down)
    {
        var b = FindButton(name);
        if (b == null) { _engine.Log.Warning($"No active control named {name} to {(down ? "press" : "release")}."); return false; }
        if (down) b.Press(); else b.Release();
        return true;
    }

    internal void RaiseSafely(Action? handler, UIButton b, string what)
    {
        if (handler == null) return;
        try { handler(); }
        catch (Exception e) { _engine.Log.Error($"Control {b.SceneObject.Name} {what} handler threw: {e}"); }
    }
}

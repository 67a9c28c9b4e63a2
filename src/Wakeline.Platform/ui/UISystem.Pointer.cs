using System.Globalization;
using System.Numerics;

namespace Wakeline.Platform;

/// <summary>
/// The pointer model. Every shown element is walked in drawing order (canvases by sort order, each
/// tree parent first); a shown image or a bare button catches the pointer, and a press reaches the
/// nearest button at or above the topmost element under it, so a label or icon on a button presses
/// the button and a panel's background presses nothing beneath it. A disabled button still catches
/// its press. An open modal panel hides everything drawn before it: a press outside it, or on an
/// empty part of it, reaches nothing. A panel counts as fully shown while open and not at all while
/// closing, whatever its tween's opacity. Focus and Escape use the same layers.
/// </summary>
public sealed partial class UISystem
{
    private const float MinHitAlpha = 0.05f;

    private struct Node
    {
        public SceneObject Object;
        public Vector4 Box;
        public int Parent;
        public bool Target;
        public UIButton? Button;
    }

    private readonly List<Node> _nodes = new();
    private int _modalIndex = -1;
    private UIButton? _pressed;
    private UIButton? _pressedRefused;
    private long _hoverFrame = -1;

    /// <summary>What a press at a point meets: the button it reaches (null when none), and the element
    /// that caught it (that button, a panel's background, or the modal panel that took it).</summary>
    public readonly record struct PointerHit(UIButton? Button, SceneObject? Catcher);

    /// <summary>Window pixels of a point of the 1024 × 576 reference layout, scaled to the window.</summary>
    public Vector2 FromReference(Vector2 reference)
    {
        var s = _engine.Input.ScreenSize;
        return new Vector2(reference.X * s.X / UICanvas.ReferenceWidth, reference.Y * s.Y / UICanvas.ReferenceHeight);
    }

    /// <summary>The open modal panel on top, if any.</summary>
    public UIPanel? TopModal
    {
        get
        {
            BuildPointerMap();
            return _modalIndex < 0 ? null : _nodes[_modalIndex].Object.GetComponent<UIPanel>();
        }
    }

    /// <summary>What a press at <paramref name="window"/> (window pixels) would reach now.</summary>
    public PointerHit HitTest(Vector2 window)
    {
        BuildPointerMap();
        return HitInMap(window);
    }

    private PointerHit HitInMap(Vector2 p)
    {
        for (int i = _nodes.Count - 1; i > _modalIndex; i--)
        {
            var n = _nodes[i];
            if (!n.Target || !Contains(n.Box, p)) continue;
            for (int j = i; j >= 0; j = _nodes[j].Parent)
                if (_nodes[j].Button is { } b) return new PointerHit(b, n.Object);
            return new PointerHit(null, n.Object);
        }
        return _modalIndex >= 0 ? new PointerHit(null, _nodes[_modalIndex].Object) : default;
    }

    private static bool Contains(Vector4 r, Vector2 p) => p.X >= r.X && p.X <= r.X + r.Z && p.Y >= r.Y && p.Y <= r.Y + r.W;

    /// <summary>Walks the shown UI once, in drawing order, with the same rectangles and opacity the renderer uses.</summary>
    private void BuildPointerMap()
    {
        _nodes.Clear();
        _modalIndex = -1;
        var screen = ScreenRect;
        foreach (var canvas in CanvasesInOrder()) Walk(canvas.SceneObject, -1, screen, 1f);
    }

    private void Walk(SceneObject o, int parent, Vector4 parentBox, float parentAlpha)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var rect = o.GetComponent<UIRect>();
        var panel = o.GetComponent<UIPanel>();
        Vector4 box = ScreenRect;
        float alpha = 1f;
        if (rect != null)
        {
            (box, alpha) = LayoutWithin(rect, parentBox, parentAlpha);
            // A panel catches presses from the moment it opens, though its tween is still fading it
            // in, and none once it starts closing.
            if (panel != null) alpha = parentAlpha * (panel.IsOpen ? 1f : 0f);
            if (alpha <= 0.004f) return;
        }
        var button = o.GetComponent<UIButton>();
        var image = o.GetComponent<UIImage>();
        bool target = rect != null && alpha >= MinHitAlpha && (image == null
            ? button != null
            : image.Visible && image.RaycastTarget && (image.Texture != null || image.Color.A * alpha >= MinHitAlpha));
        int index = _nodes.Count;
        _nodes.Add(new Node { Object = o, Box = box, Parent = parent, Target = target, Button = button });
        if (panel is { Modal: true, IsOpen: true }) _modalIndex = index;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).SceneObject, index, box, alpha);
    }

    internal void ProcessInput()
    {
        var input = _engine.Input;
        bool events = input.PointerPressedThisFrame || input.PointerReleasedThisFrame;
        // Hover only shades buttons: refreshed when the pointer moves and, under a pointer that
        // rests on the window, a few times a second. Without a pointer (headless, nothing
        // scripted) the tree is not walked at all.
        if (events || input.PointerChangedThisFrame || (input.PointerSeen && _engine.Time.FrameCount - _hoverFrame >= 6))
        {
            _hoverFrame = _engine.Time.FrameCount;
            BuildPointerMap();
            var hit = HitInMap(input.PointerPosition);
            var hovered = hit.Button is { CanReact: true } h ? h : null;
            foreach (var n in _nodes)
                if (n.Button != null) n.Button.IsHovered = n.Button == hovered;
            if (input.PointerPressedThisFrame) PointerPressed(hit);
            if (input.PointerReleasedThisFrame)
            {
                // A press handler may have opened or closed a panel under the pointer.
                if (input.PointerPressedThisFrame) { BuildPointerMap(); hit = HitInMap(input.PointerPosition); }
                PointerReleased(hit);
            }
        }
        ProcessCancelKeys();
        ProcessFocusKeys();
        // No ring stays on a control that closed or became disabled.
        if (_focused != null && !IsFocusCandidate(_focused)) SetFocus(null);
    }

    private void PointerPressed(PointerHit hit)
    {
        ReleaseHeld();
        _pressedRefused = null;
        if (hit.Button is not { } b) return;
        if (b.CanReact) { _pressed = b; b.Press(); }
        else _pressedRefused = b;
    }

    private void PointerReleased(PointerHit hit)
    {
        var was = _pressed;
        var refused = _pressedRefused;
        _pressed = null;
        _pressedRefused = null;
        if (was != null)
        {
            was.Release();
            if (was == hit.Button) Click(was);
        }
        else if (refused != null && refused == hit.Button && !refused.CanReact) refused.Refuse();
    }

    private void ReleaseHeld()
    {
        var held = _pressed;
        _pressed = null;
        held?.Release();
    }

    /// <summary>Escape or gamepad B press the way back of the topmost layer (a panel's back or close
    /// control, a shown ad's close control) when the pointer could reach it; the key is then used
    /// up, so the scene below does not also act on it.</summary>
    private void ProcessCancelKeys()
    {
        var input = _engine.Input;
        bool escape = input.GetKeyDown(Key.Escape), padB = input.GetKeyDown(Key.GamepadB);
        if (!escape && !padB) return;
        BuildPointerMap();
        UIButton? cancel = null;
        for (int i = _nodes.Count - 1; i > _modalIndex && cancel == null; i--)
            if (_nodes[i].Button is { Cancel: true, CanReact: true } b && IsReachable(b, _nodes[i].Box)) cancel = b;
        if (cancel == null && _modalIndex < 0) return;
        if (escape) input.Consume(Key.Escape);
        if (padB) input.Consume(Key.GamepadB);
        // A modal panel without a way back keeps the key from the screen beneath it.
        if (cancel != null) Click(cancel);
    }

    private bool IsReachable(UIButton b, Vector4 box) => HitInMap(new Vector2(box.X + box.Z / 2, box.Y + box.W / 2)).Button == b;

    /// <summary>
    /// The automation's click: a tap at the centre of the named control, through the pointer, in the
    /// next frame. Of several shown controls with the name, the one the pointer can reach is taken.
    /// When another control or a modal panel covers the centre, nothing is pressed and the log says
    /// what covers it. False when nothing was tapped.
    /// </summary>
    public bool TapControl(string name) => PointControl(name, PointerAction.Tap, "click");

    /// <summary>Holds (<paramref name="down"/>) or lets go of a named control as a finger would: the
    /// hold needs the control reachable; letting go always releases it.</summary>
    public bool PressControl(string name, bool down)
    {
        if (!down) return PressByName(name, false);
        var (b, hit, at) = FindForPointer(name);
        if (b == null) { _engine.Log.Warning($"No active control named {name} to press."); return false; }
        if (hit.Button != b) { LogCovered("press", name, hit, at); return false; }
        b.Press();
        return true;
    }

    private bool PointControl(string name, PointerAction action, string what)
    {
        var (b, hit, at) = FindForPointer(name);
        if (b == null) { _engine.Log.Warning($"No active control named {name} to {what}."); return false; }
        if (hit.Button != b) { LogCovered(what, name, hit, at); return false; }
        if (!b.Interactable) _engine.Log.Info($"{what} {name}: the control is not interactable.");
        _engine.Input.QueuePointer(at, action);
        return true;
    }

    private (UIButton? button, PointerHit hit, Vector2 at) FindForPointer(string name)
    {
        BuildPointerMap();
        UIButton? first = null;
        PointerHit firstHit = default;
        Vector2 firstAt = default;
        for (int i = _nodes.Count - 1; i >= 0; i--)
        {
            var n = _nodes[i];
            if (n.Button is not { } b || n.Object.Name != name || b.IsDestroyed) continue;
            var at = new Vector2(n.Box.X + n.Box.Z / 2, n.Box.Y + n.Box.W / 2);
            var hit = HitInMap(at);
            if (hit.Button == b) return (b, hit, at);
            if (first == null) { first = b; firstHit = hit; firstAt = at; }
        }
        return (first, firstHit, firstAt);
    }

    private void LogCovered(string what, string name, PointerHit hit, Vector2 at)
    {
        string cover = hit.Button != null ? $"the control {hit.Button.SceneObject.Name}"
            : hit.Catcher != null ? (hit.Catcher.GetComponent<UIPanel>() is { Modal: true } ? $"the modal panel {hit.Catcher.Name}" : hit.Catcher.Name)
            : "nothing";
        _engine.Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"{what} {name}: not pressed, {cover} covers it at ({at.X:0}, {at.Y:0})."));
    }

    /// <summary>Shown buttons with their window rectangles in drawing order, and whether the pointer reaches
    /// each at its centre (for layout checks and tests); with <paramref name="topLayer"/>, only those above
    /// the topmost open modal panel.</summary>
    public List<(UIButton button, Vector4 rect, bool reachable)> ShownButtons(bool topLayer = false)
    {
        BuildPointerMap();
        var list = new List<(UIButton, Vector4, bool)>();
        for (int i = topLayer ? _modalIndex + 1 : 0; i < _nodes.Count; i++)
        {
            var n = _nodes[i];
            if (n.Button != null && n.Target) list.Add((n.Button, n.Box, IsReachable(n.Button, n.Box)));
        }
        return list;
    }
}

using System.Numerics;

namespace Wakeline.Platform;

/// <summary>
/// Keyboard and gamepad focus. Focus moves among the buttons the pointer could reach on the topmost
/// canvas that has any (an open modal panel keeps it among its own buttons; controls marked
/// <see cref="UIPointerOnly"/> never take it): arrows, W/A/S/D or the d-pad move
/// to the nearest button in that direction, Tab (Shift+Tab back) walks the focus order, Enter or
/// gamepad A clicks the focused button. Only interactable, focusable buttons with a click
/// handler take focus; the first key press only places the focus.
/// </summary>
public sealed partial class UISystem
{
    private UIButton? _focused;

    public UIButton? Focused => _focused is { } f && IsFocusCandidate(f) ? f : null;

    public void SetFocus(UIButton? button)
    {
        if (_focused != null) _focused.IsFocused = false;
        _focused = button;
        if (button != null) button.IsFocused = true;
    }

    private static bool IsFocusCandidate(UIButton b) => b.Focusable && b.HasClickHandler && b.CanReact && !IsPointerOnly(b);

    private static bool IsPointerOnly(UIButton b)
    {
        for (var t = b.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<UIPointerOnly>() != null) return true;
        return false;
    }

    /// <summary>The buttons focus may move among now, in focus order (then draw order): those the
    /// pointer could reach, above the topmost open modal panel, on the topmost canvas that has any.</summary>
    public List<UIButton> FocusScope()
    {
        BuildPointerMap();
        var scope = new List<UIButton>();
        SceneObject? canvas = null;
        for (int i = _nodes.Count - 1; i > _modalIndex; i--)
        {
            var n = _nodes[i];
            if (n.Button is not { } b || !IsFocusCandidate(b) || !IsReachable(b, n.Box)) continue;
            var root = CanvasOf(i);
            canvas ??= root;
            if (root != canvas) break;
            scope.Add(b);
        }
        scope.Reverse();
        // Stable sort: equal focus orders keep draw order.
        return scope.Select((b, i) => (b, i)).OrderBy(x => x.b.FocusOrder).ThenBy(x => x.i).Select(x => x.b).ToList();
    }

    private SceneObject CanvasOf(int index)
    {
        while (_nodes[index].Parent >= 0) index = _nodes[index].Parent;
        return _nodes[index].Object;
    }

    private void ProcessFocusKeys()
    {
        var input = _engine.Input;
        Vector2? dir = null;
        if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.W) || input.GetKeyDown(Key.GamepadUp)) dir = new(0, -1);
        else if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.S) || input.GetKeyDown(Key.GamepadDown)) dir = new(0, 1);
        else if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A) || input.GetKeyDown(Key.GamepadLeft)) dir = new(-1, 0);
        else if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D) || input.GetKeyDown(Key.GamepadRight)) dir = new(1, 0);
        bool tab = input.GetKeyDown(Key.Tab);
        bool press = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.GamepadA);
        if (dir == null && !tab && !press) return;

        var scope = FocusScope();
        if (scope.Count == 0) { SetFocus(null); return; }
        var current = _focused != null && scope.Contains(_focused) ? _focused : null;
        if (current == null)
        {
            SetFocus(scope[0]);
            return;
        }
        if (press) { Click(current); return; }
        if (tab)
        {
            int i = scope.IndexOf(current);
            int step = input.GetKey(Key.LeftShift) ? -1 : 1;
            SetFocus(scope[(i + step + scope.Count) % scope.Count]);
            return;
        }
        var next = Nearest(current, scope, dir!.Value);
        if (next != null) SetFocus(next);
    }

    /// <summary>The button whose centre lies most nearly in <paramref name="dir"/> from the current one;
    /// sideways distance counts double, so a button in line wins over a closer one off to the side.</summary>
    private UIButton? Nearest(UIButton from, List<UIButton> scope, Vector2 dir)
    {
        var origin = Centre(from);
        UIButton? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in scope)
        {
            if (b == from) continue;
            var d = Centre(b) - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    private Vector2 Centre(UIButton b)
    {
        var r = b.GetComponent<UIRect>();
        if (r == null) return Vector2.Zero;
        var (rect, _) = Layout(r);
        return new Vector2(rect.X + rect.Z / 2, rect.Y + rect.W / 2);
    }
}

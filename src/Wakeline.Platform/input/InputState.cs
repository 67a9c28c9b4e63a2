using System.Numerics;

namespace Wakeline.Platform;

/// <summary>
/// Input of this frame. The virtual axes "Vertical" (throttle) and "Horizontal" (pitch) are the
/// sum of the keyboard (W/S or Up/Down, A/D or Left/Right), the gamepad, on-screen controls and
/// scripted values, clamped to −1..1. The mouse acts as one finger on the on-screen controls.
/// </summary>
public sealed class InputState
{
    public const string Vertical = "Vertical";
    public const string Horizontal = "Horizontal";

    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _pressedThisFrame = new();
    private readonly HashSet<Key> _releasedThisFrame = new();
    private readonly List<(Key key, bool down)> _pending = new();
    private readonly Dictionary<string, float> _virtualAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _gamepadAxes = new(StringComparer.Ordinal);

    /// <summary>Pointer position in window pixels and whether its button is held.</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }
    /// <summary>True when the pointer moved, went down or came up this frame.</summary>
    public bool PointerChangedThisFrame { get; private set; }
    /// <summary>A host mouse or a scripted gesture has given the pointer a place at least once.</summary>
    public bool PointerSeen { get; private set; }
    private Vector2 _hostPointer;
    private bool _hostDown;
    private readonly Queue<(Vector2 position, PointerAction action)> _scripted = new();
    // While the automation holds the pointer down, the idle mouse of a windowed run must not release it.
    private bool _scriptHolds;

    /// <summary>Window size in pixels, set by the host each frame.</summary>
    public Vector2 ScreenSize { get; set; } = new(1024, 576);

    /// <summary>Keys the host or a script reports; applied at the start of the next frame.</summary>
    public void SetKey(Key key, bool down) => _pending.Add((key, down));

    /// <summary>The host's mouse: where it is and whether its button is held.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        _hostPointer = position;
        _hostDown = down;
        PointerSeen = true;
    }

    /// <summary>A pointer gesture of the automation at a window position; one is applied per frame,
    /// ahead of the host's mouse. A tap presses and releases within one frame.</summary>
    public void QueuePointer(Vector2 position, PointerAction action)
    {
        _scripted.Enqueue((position, action));
        PointerSeen = true;
    }

    /// <summary>Hides a key press from the rest of this frame (the UI used it, e.g. Escape closing a panel).</summary>
    public void Consume(Key key) => _pressedThisFrame.Remove(key);

    /// <summary>Value that an on-screen control or a script holds on an axis until changed.</summary>
    public void SetVirtualAxis(string axis, float value) => _virtualAxes[axis] = Mathx.Clamp(value, -1f, 1f);

    public void SetGamepadAxis(string axis, float value) => _gamepadAxes[axis] = Mathx.Clamp(value, -1f, 1f);

    internal void BeginFrame()
    {
        _pressedThisFrame.Clear();
        _releasedThisFrame.Clear();
        foreach (var (key, down) in _pending)
        {
            if (down) { if (_down.Add(key)) _pressedThisFrame.Add(key); }
            else if (_down.Remove(key)) _releasedThisFrame.Add(key);
        }
        _pending.Clear();
        var before = PointerPosition;
        bool wasDown = PointerDown;
        if (_scripted.TryDequeue(out var gesture))
        {
            PointerPosition = gesture.position;
            switch (gesture.action)
            {
                case PointerAction.Down:
                    PointerPressedThisFrame = !wasDown;
                    PointerReleasedThisFrame = false;
                    PointerDown = _scriptHolds = true;
                    break;
                case PointerAction.Up:
                    PointerPressedThisFrame = false;
                    PointerReleasedThisFrame = wasDown;
                    PointerDown = _scriptHolds = false;
                    break;
                default:
                    PointerPressedThisFrame = PointerReleasedThisFrame = true;
                    PointerDown = _scriptHolds = false;
                    break;
            }
        }
        else if (_scriptHolds)
        {
            PointerPressedThisFrame = PointerReleasedThisFrame = false;
        }
        else
        {
            PointerPosition = _hostPointer;
            PointerPressedThisFrame = _hostDown && !wasDown;
            PointerReleasedThisFrame = !_hostDown && wasDown;
            PointerDown = _hostDown;
        }
        PointerChangedThisFrame = PointerPressedThisFrame || PointerReleasedThisFrame || PointerPosition != before;
    }

    public bool GetKey(Key key) => _down.Contains(key);
    public bool GetKeyDown(Key key) => _pressedThisFrame.Contains(key);
    public bool GetKeyUp(Key key) => _releasedThisFrame.Contains(key);

    public float GetAxis(string axis)
    {
        float v = 0f;
        if (axis == Vertical)
        {
            if (GetKey(Key.W) || GetKey(Key.Up)) v += 1f;
            if (GetKey(Key.S) || GetKey(Key.Down)) v -= 1f;
        }
        else if (axis == Horizontal)
        {
            if (GetKey(Key.D) || GetKey(Key.Right)) v += 1f;
            if (GetKey(Key.A) || GetKey(Key.Left)) v -= 1f;
        }
        if (_virtualAxes.TryGetValue(axis, out var virt)) v += virt;
        if (_gamepadAxes.TryGetValue(axis, out var pad)) v += pad;
        return Mathx.Clamp(v, -1f, 1f);
    }
}

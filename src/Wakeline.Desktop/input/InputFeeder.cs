/*
 * Carries polled device state into an InputState on each Feed call. Keyboard keys and pad buttons
 * go through SetKey only when they differ from the state remembered in _keyDown and _buttonDown,
 * while the pointer is written on every call and the stick axes on every call that finds a pad.
 * When pad 0 disappears, one release pass zeroes the axes and lets go of the held buttons; later
 * calls leave the pad's inputs alone until it returns.
 */
using Raylib_cs;
using Wakeline.Platform;

namespace Wakeline.Desktop.Input;

/// <summary>
/// Copies Raylib's keyboard, mouse and first gamepad into the engine's input each frame. Keys are
/// reported on change only, so a script's key commands are not undone by an idle keyboard.
/// Main thread, windowed runs only.
/// </summary>
public sealed class InputFeeder
{
    /// <summary>
    /// Each row has its own slot in _keyDown, which is sized from this table, so a new mapping
    /// needs only a new row.
    /// </summary>
    private static readonly (KeyboardKey raylib, Key key)[] Keys =
    {
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D),
        (KeyboardKey.F, Key.F), (KeyboardKey.Q, Key.Q), (KeyboardKey.E, Key.E), (KeyboardKey.R, Key.R),
        (KeyboardKey.M, Key.M), (KeyboardKey.P, Key.P), (KeyboardKey.N, Key.N), (KeyboardKey.C, Key.C),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.F3, Key.F3), (KeyboardKey.F9, Key.F9), (KeyboardKey.F11, Key.F11), (KeyboardKey.LeftShift, Key.LeftShift),
    };

    private static readonly (GamepadButton button, Key key)[] Buttons =
    {
        (GamepadButton.RightFaceDown, Key.GamepadA), (GamepadButton.RightFaceRight, Key.GamepadB),
        (GamepadButton.RightFaceLeft, Key.GamepadX), (GamepadButton.RightFaceUp, Key.GamepadY),
        (GamepadButton.MiddleRight, Key.GamepadStart),
        (GamepadButton.LeftFaceUp, Key.GamepadUp), (GamepadButton.LeftFaceDown, Key.GamepadDown),
        (GamepadButton.LeftFaceLeft, Key.GamepadLeft), (GamepadButton.LeftFaceRight, Key.GamepadRight),
    };

    private const float DeadZone = 0.2f;

    private readonly bool[] _keyDown = new bool[Keys.Length];
    private readonly bool[] _buttonDown = new bool[Buttons.Length];
    /// <summary>
    /// True from the first call that finds a pad until the release pass has run, so that pass
    /// happens once per disconnect.
    /// </summary>
    private bool _padSeen;

    public void Feed(InputState input)
    {
        for (int i = 0; i < Keys.Length; i++)
        {
            bool down = Raylib.IsKeyDown(Keys[i].raylib);
            // Holding W over three frames sends one SetKey with true, and letting go sends one
            // with false.
            if (down == _keyDown[i]) continue;
            _keyDown[i] = down;
            input.SetKey(Keys[i].key, down);
        }

        input.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));

        if (Raylib.IsGamepadAvailable(0))
        {
            _padSeen = true;
            // Stick up is negative on the pad and positive throttle in the game.
            input.SetGamepadAxis(InputState.Vertical, Dead(-Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
            input.SetGamepadAxis(InputState.Horizontal, Dead(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX)));
            for (int i = 0; i < Buttons.Length; i++)
            {
                bool down = Raylib.IsGamepadButtonDown(0, Buttons[i].button);
                if (down == _buttonDown[i]) continue;
                _buttonDown[i] = down;
                input.SetKey(Buttons[i].key, down);
            }
        }
        else if (_padSeen)
        {
            // A pad unplugged mid-race must not leave its throttle held.
            _padSeen = false;
            // The axes are otherwise written only while a pad is present, so no later call would
            // replace the last stick value.
            input.SetGamepadAxis(InputState.Vertical, 0);
            input.SetGamepadAxis(InputState.Horizontal, 0);
            for (int i = 0; i < Buttons.Length; i++)
                if (_buttonDown[i]) { _buttonDown[i] = false; input.SetKey(Buttons[i].key, false); }
        }
    }

    /// <summary>
    /// Values are cut, not rescaled: 0.15 gives 0, 0.2 passes as 0.2, and 1.02 is clamped to 1.
    /// </summary>
    private static float Dead(float v) => MathF.Abs(v) < DeadZone ? 0f : Math.Clamp(v, -1f, 1f);
}

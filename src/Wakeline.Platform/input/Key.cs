namespace Wakeline.Platform;

/// <summary>Keys the game reads; the desktop maps its keyboard onto these.</summary>
public enum Key
{
    None, W, A, S, D, F, Up, Down, Left, Right, Space, Enter, Escape, Tab, Backspace,
    F3, F11, Q, E, R, M, P, N, C, LeftShift,
    GamepadA, GamepadB, GamepadStart, GamepadUp, GamepadDown, GamepadLeft, GamepadRight, GamepadX, GamepadY,
    F9,
}

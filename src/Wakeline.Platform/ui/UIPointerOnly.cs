namespace Wakeline.Platform;

/// <summary>Marks a group of on-screen controls that answer the pointer alone: keyboard and gamepad
/// focus never lands on them, because the keys have bindings of their own there (the race HUD,
/// where W/S/A/D drive and Enter must not press a button).</summary>
public sealed class UIPointerOnly : Component
{
}

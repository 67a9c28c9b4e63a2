/*
 * Tells which action a ScriptCommand carries, set by ScriptParser from the command word.
 */
namespace Wakeline.Desktop;

public enum ScriptCommandKind { Click, Press, Release, Axis, Key, AppPause, Screenshot, State, Quit, Tap, PointerDown, PointerUp, Focus, Resize }

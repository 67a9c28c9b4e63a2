namespace Wakeline.Desktop;

/// <summary>One line of an automation script. <see cref="Target"/> is the control, axis, key or file;
/// <see cref="Value"/> the axis value, or 1/0 for key down/up and app-pause true/false.</summary>
public sealed record ScriptCommand(double Time, ScriptCommandKind Kind, string Target, float Value, int Line)
{
    public bool Flag => Value != 0f;
}

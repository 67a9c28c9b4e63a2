namespace Wakeline.Desktop;

/// <summary>One line of an automation script. <see cref="Target"/> is the control, axis, key or file;
/// <see cref="Value"/> the axis value, or 1/0 for key down/up and app-pause true/false;
/// <see cref="X"/>, <see cref="Y"/> the point of a pointer command in 1024 × 576 reference pixels.</summary>
public sealed record ScriptCommand(double Time, ScriptCommandKind Kind, string Target, float Value, int Line, float X = 0, float Y = 0)
{
    public bool Flag => Value != 0f;
}

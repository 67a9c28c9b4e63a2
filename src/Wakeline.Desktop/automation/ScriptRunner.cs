namespace Wakeline.Desktop;

/// <summary>Hands out the script's commands as the clock reaches them. Main thread.</summary>
public sealed class ScriptRunner
{
    private readonly List<ScriptCommand> _commands;
    private int _next;

    public ScriptRunner(List<ScriptCommand> commands) => _commands = commands;

    public static ScriptRunner Empty { get; } = new(new List<ScriptCommand>());

    public bool Finished => _next >= _commands.Count;
    public int Count => _commands.Count;

    /// <summary>True when a script ends with a screenshot, so a headless run prepares its off-screen target early.</summary>
    public bool NeedsScreenshots => _commands.Exists(c => c.Kind == ScriptCommandKind.Screenshot);

    /// <summary>The next command due at <paramref name="clock"/> seconds, or null.</summary>
    public ScriptCommand? NextDue(double clock)
    {
        var c = PeekDue(clock);
        if (c != null) _next++;
        return c;
    }

    /// <summary>The next command due at <paramref name="clock"/> seconds, left in place, or null.</summary>
    public ScriptCommand? PeekDue(double clock) =>
        _next >= _commands.Count || _commands[_next].Time > clock + 1e-9 ? null : _commands[_next];
}

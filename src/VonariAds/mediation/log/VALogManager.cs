using Microsoft.Extensions.Logging;
using Wakeline.Platform;
using LogLevel = Wakeline.Platform.LogLevel;

namespace Wakeline.Mediation;

/// <summary>
/// The one logger of the mediation engine and its server link. Lines look like
/// "VALogManager - ServerConfig(sendMediationStats): strJSON = {...} , " and go to the engine
/// log that <see cref="AttachEngineLog"/> named (the facade attaches its engine's at creation).
/// Silent until <see cref="EnableLog"/> switches it on. Process-wide and main thread only.
/// <see cref="Logger"/> is a second, independent sink: it receives every line whatever the switch,
/// filtered by its own levels (INFO as Information, DEV as Debug), so a game can route the ad
/// system into its own logging while the verbose engine-log lines stay off. Lines whose text is
/// only built while the switch is on (the request JSON) reach it only then.
/// </summary>
public sealed class VALogManager
{
    public enum LogType
    {
        INFO = 1,
        WARNING = 2,
        ERROR = 3,
        DEV = 4,
    }

    private static VALogManager? _instance;

    public bool logEnabled;
    public bool isDebug = true;
    private EngineLog? _sink;

    /// <summary>The game's logger for the ad system, or null (the default).</summary>
    public ILogger? Logger { get; set; }

    public static VALogManager Instance => _instance ??= new VALogManager();

    /// <summary>Where lines are written; the latest engine to attach wins.</summary>
    public void AttachEngineLog(EngineLog log) => _sink = log;

    public void EnableLog(bool value) => logEnabled = value;

    public bool IsLogEnabled() => logEnabled;

    public void Log(LogType type, string className, string methodName, string message, string value)
    {
        if (Logger is { } hook) ToHook(hook, type, className, methodName, message, value);
        if (!logEnabled) return;
        if (type == LogType.DEV && !isDebug) return;
        LogLevel level;
        switch (type)
        {
            case LogType.INFO:
            case LogType.DEV: level = LogLevel.Info; break;
            case LogType.WARNING: level = LogLevel.Warning; break;
            case LogType.ERROR: level = LogLevel.Error; break;
            default: return;
        }
        _sink?.Write(level, FormatLine(className, methodName, message, value));
    }

    // The hook's lines, one compiled form per level; the event id names the engine's level.
    private const string HookTemplate = "{ClassName}({MethodName}): {Message} , {Value}";
    private static readonly Action<ILogger, string, string, string, string, Exception?> HookInfo = HookLine(LogType.INFO, Microsoft.Extensions.Logging.LogLevel.Information);
    private static readonly Action<ILogger, string, string, string, string, Exception?> HookDev = HookLine(LogType.DEV, Microsoft.Extensions.Logging.LogLevel.Debug);
    private static readonly Action<ILogger, string, string, string, string, Exception?> HookWarning = HookLine(LogType.WARNING, Microsoft.Extensions.Logging.LogLevel.Warning);
    private static readonly Action<ILogger, string, string, string, string, Exception?> HookError = HookLine(LogType.ERROR, Microsoft.Extensions.Logging.LogLevel.Error);
    private static readonly Action<ILogger, string, string, Exception?> HookFault =
        LoggerMessage.Define<string, string>(Microsoft.Extensions.Logging.LogLevel.Error, default, "{ClassName}({MethodName}): failed");

    private static Action<ILogger, string, string, string, string, Exception?> HookLine(LogType type, Microsoft.Extensions.Logging.LogLevel level) =>
        LoggerMessage.Define<string, string, string, string>(level, new EventId((int)type, type.ToString()), HookTemplate);

    private static void ToHook(ILogger hook, LogType type, string className, string methodName, string message, string value)
    {
        var line = type switch
        {
            LogType.INFO => HookInfo,
            LogType.DEV => HookDev,
            LogType.WARNING => HookWarning,
            LogType.ERROR => HookError,
            _ => null,
        };
        // A throwing logger must not reach the engine's caller.
        try { line?.Invoke(hook, className, methodName, message, value, null); }
        catch (Exception) { }
    }

    /// <summary>A failure of the ad system itself: to the hook as an error, whatever its switch.</summary>
    internal void Fault(string className, string methodName, Exception e)
    {
        if (Logger is not { } hook) return;
        try { HookFault(hook, className, methodName, e); }
        catch (Exception) { }
    }

    /// <summary>The line without the engine log's level tag.</summary>
    public static string FormatLine(string className, string methodName, string message, string value) =>
        string.Concat("VALogManager - ", className, "(", methodName, "): ", message, " , ", value);
}

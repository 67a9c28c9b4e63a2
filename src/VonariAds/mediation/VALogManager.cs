using Wakeline.Platform;

namespace Wakeline.Mediation;

/// <summary>
/// The one logger of the mediation engine and its server link. Lines look like
/// "VALogManager - ServerConfig(sendMediationStats): strJSON = {...} , " and go to the engine
/// log that <see cref="AttachEngineLog"/> named (the facade attaches its engine's at creation).
/// Silent until <see cref="EnableLog"/> switches it on. Process-wide and main thread only.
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

    public static VALogManager Instance => _instance ??= new VALogManager();

    /// <summary>Where lines are written; the latest engine to attach wins.</summary>
    public void AttachEngineLog(EngineLog log) => _sink = log;

    public void EnableLog(bool value) => logEnabled = value;

    public bool IsLogEnabled() => logEnabled;

    public void Log(LogType type, string className, string methodName, string message, string value)
    {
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

    /// <summary>The line without the engine log's level tag.</summary>
    public static string FormatLine(string className, string methodName, string message, string value) =>
        string.Concat("VALogManager - ", className, "(", methodName, "): ", message, " , ", value);
}

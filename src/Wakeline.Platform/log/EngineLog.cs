namespace Wakeline.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's plain log: one line per entry to standard error and to "wakeline.log" in
/// the data folder, with the last lines kept in memory for the state snapshot. Thread-safe.</summary>
public sealed class EngineLog : IDisposable
{
    public const int KeptLines = 200;
    private readonly object _gate = new();
    private readonly Queue<string> _recent = new();
    private readonly StreamWriter? _file;
    private readonly bool _console;

    public EngineLog(string? dataDir, bool console)
    {
        _console = console;
        if (dataDir == null) return;
        try
        {
            Directory.CreateDirectory(dataDir);
            var path = Path.Combine(dataDir, "wakeline.log");
            if (File.Exists(path) && new FileInfo(path).Length > 4 * 1024 * 1024)
                File.Move(path, path + ".old", overwrite: true);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"[warning] log file unavailable, logging to standard error only: {e.Message}");
        }
    }

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<LogLevel, string>? Written;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        string tag = level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" };
        string line = $"[{tag}] {message}";
        lock (_gate)
        {
            _recent.Enqueue(line);
            while (_recent.Count > KeptLines) _recent.Dequeue();
            if (_console) Console.Error.WriteLine(line);
            try { _file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}"); }
            catch (IOException) { }
        }
        Written?.Invoke(level, message);
    }

    public IReadOnlyList<string> Recent(int count = KeptLines)
    {
        lock (_gate) return _recent.Skip(Math.Max(0, _recent.Count - count)).ToArray();
    }

    public bool Contains(string fragment)
    {
        lock (_gate) return _recent.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        lock (_gate) _file?.Dispose();
    }
}

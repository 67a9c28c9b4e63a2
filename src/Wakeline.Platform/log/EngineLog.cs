using System.Text;

namespace Wakeline.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's plain log: one line per entry to standard error and to "wakeline.log" in
/// the data folder, with the last lines kept in memory for the state snapshot. Control characters
/// are escaped, so text from outside can neither break a line nor forge one. A file that stops
/// taking lines (full disk) is dropped with one line on standard error; nothing here throws.
/// Thread-safe.</summary>
public sealed class EngineLog : IDisposable
{
    public const int KeptLines = 200;
    public const string FileName = "wakeline.log";
    private readonly object _gate = new();
    private readonly Queue<string> _recent = new();
    private StreamWriter? _file;
    private readonly bool _console;

    public EngineLog(string? dataDir, bool console)
    {
        _console = console;
        if (dataDir == null) return;
        try
        {
            Directory.CreateDirectory(dataDir);
            var path = Path.Combine(dataDir, FileName);
            if (File.Exists(path) && new FileInfo(path).Length > 4 * 1024 * 1024)
                File.Move(path, path + ".old", overwrite: true);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ToConsole($"[warning] log file unavailable, logging to standard error only: {e.Message}");
        }
    }

    /// <summary>Raised for every line (escaped), on the thread that wrote it.</summary>
    public event Action<LogLevel, string>? Written;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        message = Escape(message);
        string tag = level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" };
        string line = $"[{tag}] {message}";
        lock (_gate)
        {
            _recent.Enqueue(line);
            while (_recent.Count > KeptLines) _recent.Dequeue();
            if (_console) ToConsole(line);
            if (_file != null)
            {
                try { _file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}"); }
                catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
                {
                    DropFile();
                    ToConsole($"[warning] log file stopped taking lines ({e.Message}); logging to standard error only.");
                }
            }
        }
        Written?.Invoke(level, message);
    }

    // Standard error itself may be a file on a full disk.
    private static void ToConsole(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    // The writer still holds the lines it could not write; closing it would try them again.
    private void DropFile()
    {
        var file = _file;
        _file = null;
        try { file?.BaseStream.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    /// <summary>The text with control characters (C0, DEL, C1, line and paragraph separators,
    /// bidirectional controls) written as escapes: "\n", "\r", "\t", "\u202E"; a backslash stays.</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        int i = 0;
        while (i < text.Length && !NeedsEscape(text[i])) i++;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length + 16).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c)) { sb.Append(c); continue; }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default: sb.Append("\\u").Append(((int)c).ToString("X4")); break;
            }
        }
        return sb.ToString();
    }

    private static bool NeedsEscape(char c) =>
        c < 0x20 || (c >= 0x7F && c <= 0x9F) || c is '\u2028' or '\u2029' or '\u200E' or '\u200F' or '\u061C' ||
        (c >= '\u202A' && c <= '\u202E') || (c >= '\u2066' && c <= '\u2069');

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
        lock (_gate)
        {
            try { _file?.Dispose(); }
            catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException) { DropFile(); }
            _file = null;
        }
    }
}

/*
 * Builds each entry in memory as a complete line and takes the lock only to write it, so
 * concurrent requests cannot interleave their entries.
 */
using System.Text;
using System.Text.Json;

namespace Wakeline.MediationServer.Hosting;

/// <summary>Appends one JSON object per accepted request to a file; lines are flushed as written.</summary>
internal sealed class RequestLog : IDisposable
{
    private readonly object _lock = new();
    private readonly StreamWriter _writer;

    public RequestLog(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        // Append keeps the entries of earlier runs, and FileShare.Read lets others read the log
        // while it is open.
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    /// <summary>
    /// The callback runs inside an open object, after "time", so it must write named properties and
    /// close what it opens. If it throws, nothing reaches the file.
    /// </summary>
    public void Write(Action<Utf8JsonWriter> writeFields)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", DateTimeOffset.UtcNow);
            writeFields(json);
            json.WriteEndObject();
        }
        string line = Encoding.UTF8.GetString(buffer.ToArray());
        lock (_lock)
            _writer.WriteLine(line);
    }

    public void Dispose()
    {
        lock (_lock)
            _writer.Dispose();
    }
}

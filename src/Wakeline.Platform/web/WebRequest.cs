namespace Wakeline.Platform;

/// <summary>
/// One HTTP exchange. Started on the main thread; the exchange runs in the background and its
/// result is published on the main thread at the start of a frame, so <see cref="IsDone"/> and the
/// results change only between frames (or while a caller blocks in <see cref="WaitBlocking"/>).
/// A routine can yield it to wait until it is done.
/// </summary>
public sealed class WebRequest : IYieldInstruction
{
    private readonly Dictionary<string, string> _headers = new(StringComparer.Ordinal);
    private Task? _task;
    private volatile bool _completed;

    internal WebRequest(string method, string url)
    {
        Method = method;
        Url = url;
    }

    public string Method { get; }
    public string Url { get; }
    public bool IsDone { get; private set; }
    /// <summary>Empty when the exchange succeeded; otherwise what went wrong (HTTP status or transport error).</summary>
    public string Error { get; private set; } = "";
    public long ResponseCode { get; private set; }
    /// <summary>Response headers by name as received (content headers included).</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders => _headers;
    public string Text { get; private set; } = "";
    public byte[] Bytes { get; private set; } = Array.Empty<byte>();
    public bool IsReleased { get; private set; }

    bool IYieldInstruction.KeepWaiting => !IsDone;

    internal void Begin(Task task) => _task = task;

    internal void Complete(long code, string error, Dictionary<string, string> headers, byte[] body)
    {
        ResponseCode = code;
        Error = error;
        foreach (var kv in headers) _headers[kv.Key] = kv.Value;
        Bytes = body;
        try { Text = System.Text.Encoding.UTF8.GetString(body); }
        catch (ArgumentException) { Text = ""; }
        _completed = true;
    }

    /// <summary>Publishes a finished background exchange; main thread.</summary>
    internal bool Publish()
    {
        if (IsDone || !_completed) return IsDone;
        IsDone = true;
        return true;
    }

    /// <summary>Blocks the calling thread until the exchange has finished (bounded by the request's
    /// time-out). Only tooling calls this; the game polls.</summary>
    public WebRequest WaitBlocking()
    {
        try { _task?.Wait(); } catch (AggregateException) { }
        Publish();
        return this;
    }

    /// <summary>Frees the body; the handle stays readable for its flags.</summary>
    public void Release()
    {
        IsReleased = true;
        Bytes = Array.Empty<byte>();
    }
}

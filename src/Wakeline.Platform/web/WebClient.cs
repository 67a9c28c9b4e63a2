using System.Net.Http;

namespace Wakeline.Platform;

/// <summary>GET and form POST over one shared HttpClient. Every request has a time-out; results are
/// handed to the main thread by <see cref="Poll"/> once per frame.</summary>
public sealed class WebClient : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private static readonly HttpClient Shared = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = System.Net.DecompressionMethods.None,
        ConnectTimeout = TimeSpan.FromSeconds(5),
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    private readonly Engine _engine;
    private readonly List<WebRequest> _inFlight = new();
    private readonly object _gate = new();
    private readonly CancellationTokenSource _shutdown = new();

    internal WebClient(Engine engine) => _engine = engine;

    /// <summary>No network at all: every request fails at once with <see cref="OfflineError"/>.</summary>
    public bool Offline { get; set; }

    public const string OfflineError = "Network is unreachable (offline)";

    /// <summary>Largest body accepted; a longer answer fails with an error.</summary>
    public long MaxResponseBytes { get; set; } = 8 * 1024 * 1024;

    /// <param name="maxResponseBytes">a tighter bound than <see cref="MaxResponseBytes"/> for this request; the body is cut off there and the request fails.</param>
    public WebRequest Get(string url, IReadOnlyList<KeyValuePair<string, string>>? headers = null, TimeSpan? timeout = null,
        long? maxResponseBytes = null) =>
        Send(HttpMethod.Get, url, null, headers, timeout, maxResponseBytes);

    /// <summary>POST of URL-encoded form fields.</summary>
    public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields,
        IReadOnlyList<KeyValuePair<string, string>>? headers = null, TimeSpan? timeout = null) =>
        Send(HttpMethod.Post, url, new FormUrlEncodedContent(fields), headers, timeout);

    private WebRequest Send(HttpMethod method, string url, HttpContent? content,
        IReadOnlyList<KeyValuePair<string, string>>? headers, TimeSpan? timeout, long? maxResponseBytes = null)
    {
        var request = new WebRequest(method.Method, url);
        if (Offline)
        {
            content?.Dispose();
            request.Complete(0, OfflineError, new(), Array.Empty<byte>());
            lock (_gate) _inFlight.Add(request);
            return request;
        }
        HttpRequestMessage msg;
        try
        {
            msg = new HttpRequestMessage(method, url) { Content = content };
            if (headers != null)
                foreach (var (name, value) in headers)
                    if (!msg.Headers.TryAddWithoutValidation(name, value))
                        msg.Content?.Headers.TryAddWithoutValidation(name, value);
        }
        catch (Exception e) when (e is UriFormatException or InvalidOperationException or ArgumentException)
        {
            request.Complete(0, $"Bad request: {e.Message}", new(), Array.Empty<byte>());
            lock (_gate) _inFlight.Add(request);
            return request;
        }
        var limit = timeout ?? DefaultTimeout;
        lock (_gate) _inFlight.Add(request);
        long maxBytes = Math.Min(maxResponseBytes ?? MaxResponseBytes, MaxResponseBytes);
        request.Begin(Task.Run(() => Exchange(request, msg, limit, maxBytes)));
        return request;
    }

    private async Task Exchange(WebRequest request, HttpRequestMessage msg, TimeSpan limit, long maxBytes)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(_shutdown.Token);
        cts.CancelAfter(limit);
        var headers = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using (msg)
            using (var response = await Shared.SendAsync(msg, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false))
            {
                foreach (var h in response.Headers) headers[h.Key] = string.Join(", ", h.Value);
                foreach (var h in response.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);
                var body = await ReadLimited(response.Content, maxBytes, cts.Token).ConfigureAwait(false);
                int code = (int)response.StatusCode;
                string error = response.IsSuccessStatusCode ? "" : $"HTTP/1.1 {code} {response.ReasonPhrase}";
                if (body == null) request.Complete(code, $"Response larger than {maxBytes} bytes", headers, Array.Empty<byte>());
                else request.Complete(code, error, headers, body);
            }
        }
        catch (OperationCanceledException)
        {
            request.Complete(0, "Request timed out", headers, Array.Empty<byte>());
        }
        catch (Exception e)
        {
            request.Complete(0, e.Message, headers, Array.Empty<byte>());
        }
    }

    private static async Task<byte[]?> ReadLimited(HttpContent content, long maxBytes, CancellationToken ct)
    {
        if (content.Headers.ContentLength is long len && len > maxBytes) return null;
        await using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var ms = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(buffer, ct).ConfigureAwait(false)) > 0)
        {
            if (ms.Length + n > maxBytes) return null;
            ms.Write(buffer, 0, n);
        }
        return ms.ToArray();
    }

    /// <summary>Publishes finished requests; main thread, once per frame.</summary>
    internal void Poll()
    {
        lock (_gate)
        {
            if (_inFlight.Count == 0) return;
            _inFlight.RemoveAll(r => r.Publish());
        }
    }

    /// <summary>Requests not yet published, plus answers being read off the main thread.</summary>
    public int InFlightCount { get { lock (_gate) return _inFlight.Count + _reading; } }

    private int _reading;

    /// <summary>Reads an answer (decoding, parsing) off the main thread. The work counts as in
    /// flight until it ends, so whoever waits for the network (a headless run) waits for it too.</summary>
    public Task<T> ReadOffMainThread<T>(Func<T> work)
    {
        Interlocked.Increment(ref _reading);
        return Task.Run(() =>
        {
            try { return work(); }
            finally { Interlocked.Decrement(ref _reading); }
        });
    }

    public void Dispose() => _shutdown.Cancel();
}

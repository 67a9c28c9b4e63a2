/*
 * Speaks just enough HTTP over a raw TCP listener to send answers a regular server would refuse to
 * produce. The constructor starts AcceptLoop in the background, which hands each connection to its
 * own ServeClient task; that reads one request, records it, answers it and closes. Routes and
 * requests are shared with the test thread under their own locks, and the byte count goes through
 * Interlocked, so routes may be added and results read while requests run.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace VonariAds.Tests.Mediation.Server.CrossPromo;

/// <summary>
/// A loopback content server for the answers the reference server never gives: broken or huge
/// bodies, odd package ids. Answers GETs by path (query left off); records every request target.
/// </summary>
internal sealed class PromoStub : IDisposable
{
    /// <summary>An answer: a body with its length, or <see cref="StreamBytes"/> bytes sent without a length until the client hangs up.</summary>
    public sealed record Answer(int Status, byte[] Body, long StreamBytes = 0, TimeSpan Delay = default);

    private readonly TcpListener _listener;
    /// <summary>
    /// Cancelling it ends the accept, and the reads, delays and writes of open connections.
    /// </summary>
    private readonly CancellationTokenSource _stop = new();
    private readonly Dictionary<string, Answer> _routes = new(StringComparer.Ordinal);
    private readonly List<string> _requests = new();
    private long _streamedBytes;

    public PromoStub()
    {
        // Port 0 lets the system choose a free port, which is known only after Start; hence the
        // order of the next lines.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Origin = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        _ = Task.Run(AcceptLoop);
    }

    public string Origin { get; }
    public string ContentUrl => Origin + "/content/";
    public string StatsUrl => Origin + "/stats";

    /// <summary>Request targets (path and query) in arrival order.</summary>
    public string[] Requests { get { lock (_requests) return _requests.ToArray(); } }

    /// <summary>Body bytes written for streamed answers so far.</summary>
    public long StreamedBytes => Interlocked.Read(ref _streamedBytes);

    /// <summary>
    /// A second call for the same path replaces the answer. Returning the stub allows calls to be
    /// chained.
    /// </summary>
    public PromoStub Serve(string path, byte[] body, int status = 200, TimeSpan delay = default)
    {
        lock (_routes) _routes[path] = new Answer(status, body, 0, delay);
        return this;
    }

    public PromoStub Serve(string path, string text) => Serve(path, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// A count above zero selects the streaming branch in ServeClient; the empty body is then not
    /// used.
    /// </summary>
    public PromoStub ServeStream(string path, long bytes)
    {
        lock (_routes) _routes[path] = new Answer(200, [], bytes);
        return this;
    }

    /// <summary>A port on which nobody listens.</summary>
    public static string DeadOrigin()
    {
        // Takes a free port and releases it at once, so a connection to it finds no listener.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}";
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch { return; }
            // Not awaited, so a delayed or streamed answer does not hold up other connections.
            _ = Task.Run(() => ServeClient(client));
        }
    }

    private async Task ServeClient(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var reader = new StreamReader(stream, Encoding.ASCII);
            string? requestLine = await reader.ReadLineAsync(_stop.Token);
            if (requestLine == null) return;
            // Reads past the headers to the blank line that ends them; a GET has no body to read.
            while (!string.IsNullOrEmpty(await reader.ReadLineAsync(_stop.Token))) { }
            string target = requestLine.Split(' ')[1];
            // Recorded before any delay, so a test can see that a request is in progress.
            lock (_requests) _requests.Add(target);
            string path = target.Split('?')[0];
            Answer answer;
            lock (_routes) answer = _routes.TryGetValue(path, out var a) ? a : new Answer(404, "not found"u8.ToArray());

            if (answer.Delay > TimeSpan.Zero) await Task.Delay(answer.Delay, _stop.Token);
            if (answer.StreamBytes > 0)
            {
                // Without a Content-Length the client cannot refuse the body up front; it has to
                // count while reading.
                await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nConnection: close\r\n\r\n"u8.ToArray(), _stop.Token);
                var chunk = new byte[64 * 1024];
                // Sends whole 64 KB chunks, so the total rounds up to one; 50 MB is exactly 800.
                for (long sent = 0; sent < answer.StreamBytes; sent += chunk.Length)
                {
                    await stream.WriteAsync(chunk, _stop.Token);   // throws once the client hangs up
                    Interlocked.Add(ref _streamedBytes, chunk.Length);
                }
                return;
            }
            string head = $"HTTP/1.1 {answer.Status} X\r\nContent-Length: {answer.Body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
            await stream.WriteAsync(answer.Body, _stop.Token);
        }
        catch { }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}

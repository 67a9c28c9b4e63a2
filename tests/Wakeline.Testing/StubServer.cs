/*
 * Answers HTTP requests on loopback with whatever a test's function returns. The constructor
 * starts listening and runs an accept loop in the background, which hands each connection to its
 * own task. That task reads one request, records it, waits out the delay, asks the function for an
 * answer, writes it and closes the connection. Disposing cancels the token shared by the loop and
 * the delays.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Wakeline.Testing;

/// <summary>A loopback HTTP server whose answers a test scripts: for requests the reference
/// server never produces (slow, garbage, odd headers). Records what it received.</summary>
public sealed class StubServer : IDisposable
{
    public sealed record Received(string Path, string Body, Dictionary<string, string> Headers, List<string> HeaderOrder);

    private readonly TcpListener _listener;
    private readonly Func<Received, (int Status, Dictionary<string, string> Headers, string Body)> _answer;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Connection tasks add to this under a lock on the list itself, so code that reads it while
    /// requests may still arrive needs the same lock.
    /// </summary>
    public readonly List<Received> Requests = new();
    public TimeSpan Delay = TimeSpan.Zero;

    public StubServer(Func<Received, (int, Dictionary<string, string>, string)> answer)
    {
        _answer = answer;
        // Port 0 lets the system pick a free port, which is known only after Start; Origin is
        // therefore built afterwards.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Origin = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        _ = Task.Run(AcceptLoop);
    }

    public string Origin { get; }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the accept throw, which ends the
            // loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch { return; }
            // Not awaited, so a delayed answer does not hold up other connections.
            _ = Task.Run(() => Serve(client));
        }
    }

    // Raw HTTP/1.1 so header names and order arrive exactly as sent.
    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            // ASCII decoding gives one character per byte, which lets the byte count in
            // Content-Length be used as a character count below.
            var reader = new StreamReader(stream, Encoding.ASCII);
            var requestLine = await reader.ReadLineAsync();
            if (requestLine == null) return;
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            var order = new List<string>();
            string? line;
            while (!string.IsNullOrEmpty(line = await reader.ReadLineAsync()))
            {
                int colon = line.IndexOf(':');
                string name = line[..colon];
                order.Add(name);
                // A repeated header keeps its last value here, while the order list holds each
                // occurrence with its spelling as sent.
                headers[name] = line[(colon + 1)..].Trim();
            }
            int length = headers.TryGetValue("Content-Length", out var l) ? int.Parse(l) : 0;
            var buf = new char[length];
            int read = 0;
            // A read may return less than asked for, so it repeats until the body is complete; 0
            // means the client closed early, and the shorter body is kept.
            while (read < length) { int n = await reader.ReadAsync(buf, read, length - read); if (n == 0) break; read += n; }
            // The second word of the request line is the path with any query: "GET /admin
            // HTTP/1.1" gives /admin.
            var received = new Received(requestLine.Split(' ')[1], new string(buf, 0, read), headers, order);
            // Recorded before the delay, so a test can see a request whose client gave up waiting.
            lock (Requests) Requests.Add(received);
            // Disposal cancels this wait; the exception skips the answer and the connection closes
            // without one.
            if (Delay > TimeSpan.Zero) await Task.Delay(Delay, _stop.Token);
            var (status, outHeaders, body) = _answer(received);
            // The length must count encoded bytes, not characters: a body of "é" is 2 bytes long.
            var bytes = Encoding.UTF8.GetBytes(body);
            var sb = new StringBuilder($"HTTP/1.1 {status} X\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n");
            foreach (var (k, v) in outHeaders) sb.Append(k).Append(": ").Append(v).Append("\r\n");
            sb.Append("\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(sb.ToString()));
            await stream.WriteAsync(bytes);
        }
        catch { }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}

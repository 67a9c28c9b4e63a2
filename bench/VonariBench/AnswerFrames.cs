/*
 * Compares the longest engine frame while a normal answer is handled with the longest while a
 * hugely inflating one is. Run builds the two bodies and calls Longest for each, which starts a
 * loopback server and an engine, runs the exchanges in turn and keeps the worst frame of each.
 * Serve answers on other threads of the same process, so the collector figures include its work.
 * The result is the ratio of the medians and of the maxima.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Wakeline.Mediation.Server;
using Wakeline.Platform;

namespace VonariBench;

/// <summary>
/// The longest frame of a configuration exchange whose answer is a normal one or a small body that
/// inflates to 30 MB. The answer is served from a loopback listener of its own; frames step the
/// engine as the game does (one poll per frame) until the exchange has been applied. Each frame
/// carries a steady 4 ms of work, as a game frame does, so the comparison is between frames of a
/// game and not between empty ones. Run it also with DOTNET_gcConcurrent=0, the game's setting.
/// </summary>
internal static class AnswerFrames
{
    public const double FrameWorkMs = 4;

    private sealed class FrameWork : Behaviour
    {
        protected override void Update()
        {
            // Milliseconds turned into clock ticks: at 10,000,000 ticks a second, 4 ms are 40,000
            // ticks.
            long until = Stopwatch.GetTimestamp() + (long)(FrameWorkMs * Stopwatch.Frequency / 1000);
            // Spins instead of sleeping, because a sleep can overrun by more than the differences
            // measured here.
            while (Stopwatch.GetTimestamp() < until) { }
        }
    }

    public static void Run(int exchanges = 30)
    {
        string normal = Compressed("{\"message\":\"completed\",\"sessionToken\":\"t\",\"title\":\"Wakeline\",\"sequences\":[{\"seqTitleID\":\"1\",\"interstitialAndVideo\":[{\"adID\":\"0\"}]}]}");
        var bombJson = new StringBuilder(31 * 1024 * 1024).Append("{\"message\":\"completed\",\"sessionToken\":\"t\",\"title\":\"");
        // A fixed seed gives the same body in each run. Long stretches of one letter make it
        // compress to a small fraction, and the random letters between them keep the text from
        // being one single repeat.
        var rng = new Random(7);
        while (bombJson.Length < 30 * 1024 * 1024) bombJson.Append('a', 800).Append((char)('b' + rng.Next(20)));
        string bomb = Compressed(bombJson.Append("\"}").ToString());
        // The length of the builder counts characters, which here equals bytes, as the text is
        // plain ASCII.
        Console.WriteLine($"answers: normal {normal.Length} bytes, bomb {bomb.Length / 1024} KB inflating to {bombJson.Length / (1024 * 1024)} MB");

        var (nMedian, nMax) = Longest("normal", normal, exchanges);
        var (bMedian, bMax) = Longest("bomb", bomb, exchanges);
        Console.WriteLine($"longest frame, bomb against normal: {bMedian / nMedian:0.00} times (medians), {bMax / nMax:0.00} times (worst exchanges); goal under 1.5");
    }

    /// <summary>
    /// Gives the Base64 of the gzip data without its first eight bytes. The gzip header is ten
    /// bytes long, so the result is no gzip stream by itself and suits a reader that expects this
    /// shape.
    /// </summary>
    private static string Compressed(string json)
    {
        using var ms = new MemoryStream();
        using (var gz = new GZipStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) gz.Write(Encoding.UTF8.GetBytes(json));
        return Convert.ToBase64String(ms.ToArray()[8..]);
    }

    private static (double Median, double Max) Longest(string name, string body, int exchanges)
    {
        // Port 0 takes a free port, and it can be read from LocalEndpoint only after Start.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        using var stop = new CancellationTokenSource();
        var serving = Task.Run(() => Serve(listener, Encoding.ASCII.GetBytes(body), stop.Token));

        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        var go = engine.CreateObject("VonariAds");
        var host = go.AddComponent<BenchHost>();
        go.AddComponent<NetworkLayer>().Settings = new VonariAdsServerSettings { BaseUrl = $"http://127.0.0.1:{port}/admin", KeyId = "wkl", SigningKey = "bench" };
        engine.CreateObject("FrameWork").AddComponent<FrameWork>();
        // One frame before the counters are read, so the work of the first frame is not charged to
        // an exchange.
        engine.RunFrame(0f);

        // Counters of the whole process, read before and after all the exchanges and divided by
        // their number.
        var pausedBefore = GC.GetTotalPauseDuration();
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        var longest = new double[exchanges];
        var frame = new Stopwatch();
        for (int i = 0; i < exchanges; i++)
        {
            var r = host.StartRoutine(ServerConfig.Instance.sendMediationStats(host, 1));
            // The routine moves on only when a frame is run, so this loop drives the exchange
            // until it is done.
            while (!r.IsDone)
            {
                frame.Restart();
                engine.RunFrame(1 / 60f);
                // Keeps the worst frame of this exchange. The sleep below is outside the measured
                // span and gives the answering threads time to run.
                longest[i] = Math.Max(longest[i], frame.Elapsed.TotalMilliseconds);
                Thread.Sleep(1);
            }
        }
        // Cancelled before the listener is stopped; either one ends the pending accept, and Serve
        // then returns.
        stop.Cancel();
        listener.Stop();
        Array.Sort(longest);
        // The upper middle of the sorted values: index 15 of 30.
        double median = longest[exchanges / 2];
        Console.WriteLine($"{name + " answer: longest frame of an exchange",-58} median {median,9:F3} ms   max {longest[^1],9:F3} ms   (n={exchanges})");
        // A collection of an older generation also counts in the younger ones, so the gen 0 figure
        // includes those of gen 1 and 2.
        Console.WriteLine($"{"  collector pauses per exchange",-58} {(GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds / exchanges,9:F3} ms   " +
                          $"collections per exchange {(GC.CollectionCount(0) - g0) / (double)exchanges:0.0}/{(GC.CollectionCount(1) - g1) / (double)exchanges:0.0}/{(GC.CollectionCount(2) - g2) / (double)exchanges:0.0} (gen 0/1/2)");
        return (median, longest[^1]);
    }

    private static async Task Serve(TcpListener listener, byte[] body, CancellationToken stop)
    {
        // The header is the same for each request. "Connection: close" makes the client open a new
        // connection per exchange, which fits a handler that answers once.
        var head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Encoding: gzip\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop); }
            catch (Exception) { return; }
            // Each connection gets its own task, so a slow one does not hold up the next accept.
            // It runs without the token, so an accepted request is still answered.
            _ = Task.Run(async () =>
            {
                using var c = client;
                var stream = c.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII);
                int length = 0;
                string? line;
                // Reads header lines up to the blank one; 15 is the length of "Content-Length:".
                // Without that header the length stays 0 and no body is read.
                while (!string.IsNullOrEmpty(line = await reader.ReadLineAsync()))
                    if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim());
                var buf = new char[length];
                // The request body is read to its end before answering, since closing a socket
                // with unread data can reset the connection and lose the answer. It must come
                // through the reader, which may already have buffered part of it, and a read can
                // return less than asked. Characters equal bytes in ASCII.
                for (int read = 0; read < length;) { int k = await reader.ReadAsync(buf, read, length - read); if (k == 0) break; read += k; }
                await stream.WriteAsync(head);
                await stream.WriteAsync(body);
            }, CancellationToken.None);
        }
    }
}

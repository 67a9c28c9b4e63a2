/*
 * Runs the server as a separate process to test what cannot be seen from inside one: exit code,
 * error output, console logs and sudden death. Each test writes a settings file into its own
 * temporary folder, starts the program with it, and waits for the exit or for the printed origin.
 * The kill test then opens the same database with an in-process server and compares the stored
 * counts with what clients were told.
 */
using System.Collections.Concurrent;
using Wakeline.MediationServer.Tests.Support;
using static Wakeline.MediationServer.Tests.Support.MediationClient;

namespace Wakeline.MediationServer.Tests.Hosting;

/// <summary>The server program as a process: what an operator sees when it cannot start, and a kill -9.</summary>
public sealed class ProcessTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per test case, so cases do not share a folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "mediation-process-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData("random bytes", "file is not a database")]
    [InlineData("a folder", "unable to open database file")]
    public async Task A_database_that_cannot_be_opened_gives_one_clear_line_and_exit_2(string @case, string reason)
    {
        string db = Path.Combine(_folder, "broken.db");
        Directory.CreateDirectory(_folder);
        // The fixed seed yields the same 64 KiB on every run, so the outcome does not vary.
        if (@case == "random bytes")
            File.WriteAllBytes(db, new Random(7).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 64 * 1024));
        else
            Directory.CreateDirectory(db);

        using var server = ServerProcess.Start(["--config", ServerProcess.WriteSettings(_folder, db)]);
        int exit = await server.WaitForExitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(2, exit);
        // A stack trace or a second message would add lines and fail this.
        string line = Assert.Single(server.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("MediationServer: cannot open the SQLite database " + db, line);
        Assert.Contains(reason, line);
    }

    [Fact]
    public async Task Json_console_logs_are_one_json_object_per_entry()
    {
        using var server = ServerProcess.Start(["--config", ServerProcess.WriteSettings(_folder, Path.Combine(_folder, "log.db")),
            "--MediationServer:LogFormat", "json"]);
        await server.WaitForOriginAsync(TimeSpan.FromSeconds(30));

        // The console logger writes from its own queue, possibly after the program's own line.
        string? line = null;
        // Polls up to 100 times, 50 ms apart, so for about five seconds.
        for (int i = 0; i < 100 && line is null; i++, await Task.Delay(50))
            line = server.StandardOutput.FirstOrDefault(l => l.Contains("Mediation server listening", StringComparison.Ordinal));
        Assert.NotNull(line);
        var entry = System.Text.Json.Nodes.JsonNode.Parse(line)!;
        Assert.Equal("Information", entry["LogLevel"]!.GetValue<string>());
        Assert.Contains("schema version 2", entry["Message"]!.GetValue<string>());
    }

    [Fact]
    public async Task Kill_9_right_after_acknowledged_uploads_loses_none_of_them()
    {
        string db = Path.Combine(_folder, "stats.db");
        string settings = ServerProcess.WriteSettings(_folder, db);
        using var server = ServerProcess.Start(["--config", settings]);
        string origin = await server.WaitForOriginAsync(TimeSpan.FromSeconds(30));

        // Each upload carries one request count under its own device, so no two are byte-identical.
        int acknowledged = 0, sent = 0;
        // Decode needs the body as sent, so the handler must leave it alone despite the gzip
        // header.
        using var http = new HttpClient(new HttpClientHandler { AutomaticDecompression = DecompressionMethods.None });
        using var stop = new CancellationTokenSource();
        var senders = Enumerable.Range(0, 8).Select(worker => Task.Run(async () =>
        {
            for (int i = 0; !stop.IsCancellationRequested; i++)
            {
                // Counted before sending, so uploads cut off by the kill are included and the
                // total is a true upper bound.
                Interlocked.Increment(ref sent);
                try
                {
                    using HttpResponseMessage answer = await PostStatsAsync(http, origin, $"kill-{worker}-{i}", stop.Token);
                    // The increment runs only after a full completed answer, and just one worker
                    // can see it return 60, so the kill happens once.
                    if (answer.StatusCode == HttpStatusCode.OK && Decode(await answer.Content.ReadAsStringAsync()).Contains("completed")
                        && Interlocked.Increment(ref acknowledged) == 60)
                    {
                        server.Kill();
                        stop.Cancel();
                    }
                }
                catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
                {
                    // Broken connections and cancellation are the expected end of a worker; other
                    // exceptions surface through WhenAll.
                    return;
                }
            }
        })).ToArray();
        await Task.WhenAll(senders);
        // May exceed 60, since other workers can receive answers before the kill takes effect.
        int acknowledgedAtKill = Volatile.Read(ref acknowledged);

        var (again, _, _) = await TestServers.StartAsync(o => o.DatabaseFile = db);
        await using (again)
        {
            long stored = (await again.GetEventStatsAsync(Package)).Sum(r => r.Requests);
            // An upload may be stored without its answer getting through, so a range is checked.
            // With 60 acknowledged and 67 sent, 60 to 67 pass and 59 would mean a lost upload.
            Assert.InRange(stored, acknowledgedAtKill, Volatile.Read(ref sent));
        }
    }

    private static Task<HttpResponseMessage> PostStatsAsync(HttpClient http, string origin, string device, CancellationToken cancel)
    {
        string date = DateText(DateTimeOffset.Now);
        var request = new HttpRequestMessage(HttpMethod.Post, origin + "/admin/analytics/saveNetworkStats")
        {
            Content = new FormUrlEncodedContent([new("appJson", Compress(SyncRequest(device, stats: $"[ {StatsEntry(33, 4, 1, 0, 0)} ]")))]),
        };
        request.Headers.TryAddWithoutValidation("DATE", date);
        // Key id, key, action and date text must match the server's settings, the URL and the DATE
        // header.
        request.Headers.TryAddWithoutValidation("SIGNATURE", Signature("wkl", "Wk7q2Z", "saveNetworkStats", date));
        return http.SendAsync(request, cancel);
    }
}

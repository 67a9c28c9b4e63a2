/*
 * Measures the server under load, one mode after another. Each load mode starts its own server
 * process, prepares its bodies in a BodyPool and passes an exchange to Run, which drives the
 * workers and returns their times sorted; P, Report and Throughput rely on that order. Measured
 * wraps Run to add processor time per request. Databases on disk live in a folder named after this
 * process, which is deleted once the modes have ended and stopped their servers. The cost mode
 * starts no server and runs RequestCost in this process.
 */
using System.Diagnostics;
using ServerBench;

// Load harness of the reference server, a plain timing run (no timed tests). The server runs as
// its own process (or two), the clients here:
//   dotnet run -c Release --project bench/ServerBench -- [cost|latency|large-upload|stores|all] [--clients N] [--seconds S] [--memory]
// cost:         single-threaded CPU cost of the decoding steps of one upload and of the answers.
// latency:      50 concurrent clients against the trivial endpoint, the statistics upload and the
//               configuration fetch, one after the other against one server; p50, p99, ratios.
// large-upload: small uploads' p99 alone, then while one client sends 30,000-entry uploads.
// stores:       statistics uploads per second and p99: one instance on SQLite, then two instances
//               on one PostgreSQL database (MEDIATION_TEST_POSTGRES names the server, as for the tests).
string which = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? "all";
int clients = Option("--clients", 50);
double seconds = Option("--seconds", 5);

string folder = Path.Combine(Path.GetTempPath(), "serverbench-" + Environment.ProcessId);
Directory.CreateDirectory(folder);
try
{
    // The modes run one after another so that they do not compete for the processors. A name that
    // matches none of them runs nothing.
    if (which is "cost" or "all")
        RequestCost.Run();
    if (which is "latency" or "all")
        await Latency();
    if (which is "large-upload" or "all")
        await LargeUpload();
    if (which is "stores" or "all")
        await Stores();
}
finally
{
    // Reached after a failure too. Each mode disposes its server on the way out, and that waits
    // for the process to end, so no server still holds a database file here.
    Directory.Delete(folder, recursive: true);
}

// Takes the argument after the name, so "--clients 20" gives 20. A name that is absent or comes
// last gives the fallback; a value that is not a whole number throws.
int Option(string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture) : fallback;
}

// The name becomes the file name, so each mode that uses a file starts on a database of its own.
Task<ServerProcess> StartSqlite(string name) => args.Contains("--memory")
    ? ServerProcess.StartAsync("--MediationServer:DatabaseFile", "")
    : ServerProcess.StartAsync("--database", Path.Combine(folder, name + ".db"));

async Task Latency()
{
    await using ServerProcess server = await StartSqlite("latency");
    using HttpClient http = LoadClient.CreateHttp();
    var client = new LoadClient(http, server.Origin, "wkl", "Wk7q2Z");
    Console.WriteLine($"SQLite {(args.Contains("--memory") ? "in memory" : "file")}, {clients} concurrent clients, {seconds} s per endpoint");

    (double[] trivial, string trivialCpu) = await Measured(server, clients, () => Run(clients, seconds, (w, i) => client.GetAsync("/health/live")));
    // Built before Measured starts, or the compression would be charged to the bench's processor
    // time. With 50 clients each worker gets max(2048, 100,000 / 50) = 2,048 bodies and 32 more
    // for the warm-up.
    var stats = new BodyPool(clients, (w, i) => LoadClient.SyncRequest($"s-{w}-{i}", LoadClient.SmallStats(w * 7 + i)));
    (double[] statsTimes, string statsCpu) = await Measured(server, clients, () =>
        Run(clients, seconds, (w, i) => client.PostAsync("saveNetworkStats", "/admin/analytics/saveNetworkStats", stats.Get(w, i))));
    var config = new BodyPool(clients, (w, i) => LoadClient.SyncRequest($"c-{w}-{i}"));
    (double[] configTimes, string configCpu) = await Measured(server, clients, () =>
        Run(clients, seconds, (w, i) => client.PostAsync("syncUserDevice", "/admin/analytics/syncUserDevice", config.Get(w, i))));

    // The trivial endpoint is its own baseline, so its ratios read 1.0 and the other two rows are
    // multiples of it.
    Report("trivial endpoint (GET /health/live)", trivial, trivial);
    Report("statistics upload (12 entries)", statsTimes, trivial);
    Report("configuration fetch", configTimes, trivial);
    // Where the time goes: a ratio that follows the processor time per request means the machine's
    // processors, not the store's writer, set the pace.
    Console.WriteLine($"processor time per request, bench / server: trivial {trivialCpu}, statistics {statsCpu}, configuration {configCpu}");
}

// Includes the warm-up, whose requests are counted too.
static async Task<(double[] Sorted, string Cpu)> Measured(ServerProcess server, int workers, Func<Task<double[]>> run)
{
    using var self = Process.GetCurrentProcess();
    TimeSpan bench = self.TotalProcessorTime, served = server.CpuTime;
    double[] sorted = await run();
    // Process keeps the figures it has read, so without this the second reading would equal the
    // first. ServerProcess.CpuTime refreshes by itself.
    self.Refresh();
    // The array holds the timed requests alone, while both processor readings span the warm-up as
    // well; 50 workers add 50 x 20 = 1,000 requests to the divisor.
    int requests = sorted.Length + workers * WarmUpRounds;
    return (sorted, $"{(self.TotalProcessorTime - bench).TotalMicroseconds / requests:F0} / {(server.CpuTime - served).TotalMicroseconds / requests:F0} us");
}

async Task LargeUpload()
{
    await using ServerProcess server = await StartSqlite("large");
    using HttpClient http = LoadClient.CreateHttp();
    var client = new LoadClient(http, server.Origin, "wkl", "Wk7q2Z");
    // One client is set aside for the large uploads, so the total stays at the number asked for.
    // This mode needs at least two clients, since BodyPool divides by the worker count.
    int small = clients - 1;
    Console.WriteLine($"SQLite file, {small} clients with small uploads, {seconds} s per phase");
    // Both phases draw on this pool and begin again at i = 0. The second meets the same bodies a
    // whole phase later, when the DATE has moved on.
    var bodies = new BodyPool(small, (w, i) => LoadClient.SyncRequest($"l-{w}-{i}", LoadClient.SmallStats(w + i)));
    Func<int, int, Task<double>> smallUpload = (w, i) => client.PostAsync("saveNetworkStats", "/admin/analytics/saveNetworkStats", bodies.Get(w, i));

    double[] alone = await Run(small, seconds, smallUpload);

    // Each sent once: its own device, so no two are byte-identical.
    string[] large = Enumerable.Range(0, 64).Select(i => LoadClient.Compress(LoadClient.SyncRequest($"big-{i}", LoadClient.Stats(30_000, i)))).ToArray();
    Console.WriteLine($"30,000-entry upload: {large[0].Length / 1024} KB form body, {LoadClient.SyncRequest("big", LoadClient.Stats(30_000, 0)).Length / 1024} KB of JSON");
    // No lock is needed: the sender task alone adds to the list, and it is read after that task
    // has been awaited.
    var largeTimes = new List<double>();
    using var stop = new CancellationTokenSource();
    // Sends the large bodies one at a time, at most 64. The token is checked between uploads and
    // not passed to the request, so an upload under way is finished and its time kept.
    Task bigSender = Task.Run(async () =>
    {
        for (int i = 0; i < large.Length && !stop.IsCancellationRequested; i++)
            largeTimes.Add(await client.PostAsync("saveNetworkStats", "/admin/analytics/saveNetworkStats", large[i]));
    });
    double[] during = await Run(small, seconds, smallUpload);
    stop.Cancel();
    // Waiting here completes largeTimes before it is sorted and brings up a failed upload as an
    // exception.
    await bigSender;

    Report("small uploads alone", alone, null);
    Report("small uploads during 30,000-entry uploads", during, null);
    Report("the 30,000-entry upload itself", largeTimes.Order().ToArray(), null);
}

async Task Stores()
{
    Console.WriteLine($"Statistics uploads (12 entries), {clients} concurrent clients, {seconds} s each");
    using HttpClient http = LoadClient.CreateHttp();
    // The block ends the SQLite server before the PostgreSQL part begins, so the two measurements
    // do not share the machine.
    await using (ServerProcess sqlite = await StartSqlite("stores"))
    {
        var client = new LoadClient(http, sqlite.Origin, "wkl", "Wk7q2Z");
        var bodies = new BodyPool(clients, (w, i) => LoadClient.SyncRequest($"q-{w}-{i}", LoadClient.SmallStats(w + i)));
        double[] times = await Run(clients, seconds, (w, i) => client.PostAsync("saveNetworkStats", "/admin/analytics/saveNetworkStats", bodies.Get(w, i)));
        Throughput("SQLite, one instance", times, seconds);
    }

    string? admin = Environment.GetEnvironmentVariable("MEDIATION_TEST_POSTGRES");
    if (string.IsNullOrEmpty(admin))
    {
        Console.WriteLine("PostgreSQL: skipped, MEDIATION_TEST_POSTGRES is not set (.ci/start-postgres.sh prints a server's connection string)");
        return;
    }
    // A database name cannot be a query parameter, so it is put into the SQL text. It consists of
    // a fixed prefix and the process id, which needs no quoting and keeps runs side by side apart.
    string database = "mediation_bench_" + Environment.ProcessId;
    await using (var connection = new Npgsql.NpgsqlConnection(admin))
    {
        await connection.OpenAsync();
        await new Npgsql.NpgsqlCommand($"CREATE DATABASE {database};", connection).ExecuteNonQueryAsync();
    }
    try
    {
        string connectionString = new Npgsql.NpgsqlConnectionStringBuilder(admin) { Database = database }.ToString();
        await using ServerProcess one = await ServerProcess.StartAsync("--MediationServer:PostgresConnectionString", connectionString);
        // Started once the first instance has announced its address, so the two do not start up on
        // the new database at the same moment.
        await using ServerProcess two = await ServerProcess.StartAsync("--MediationServer:PostgresConnectionString", connectionString);
        // Half of the clients on each instance, as behind a load balancer.
        LoadClient[] instances = [new(http, one.Origin, "wkl", "Wk7q2Z"), new(http, two.Origin, "wkl", "Wk7q2Z")];
        var bodies = new BodyPool(clients, (w, i) => LoadClient.SyncRequest($"p-{w}-{i}", LoadClient.SmallStats(w + i)));
        // Even workers use the first instance and odd ones the second; 50 clients split 25 and 25.
        double[] times = await Run(clients, seconds, (w, i) => instances[w % 2].PostAsync("saveNetworkStats", "/admin/analytics/saveNetworkStats", bodies.Get(w, i)));
        Throughput("PostgreSQL, two instances on one database", times, seconds);
    }
    finally
    {
        // Both instances are already stopped, as their scope is the try block. Clearing the pools
        // closes this process's idle connections, and FORCE ends whatever sessions are left, since
        // PostgreSQL refuses to drop a database in use.
        Npgsql.NpgsqlConnection.ClearAllPools();
        await using var connection = new Npgsql.NpgsqlConnection(admin);
        await connection.OpenAsync();
        await new Npgsql.NpgsqlCommand($"DROP DATABASE IF EXISTS {database} WITH (FORCE);", connection).ExecuteNonQueryAsync();
    }
}

static void Throughput(string name, double[] sorted, double seconds) =>
    Console.WriteLine($"{name,-44} {sorted.Length / seconds,8:F0} uploads/s   p50 {P(sorted, 0.5),7:F2} ms   p99 {P(sorted, 0.99),7:F2} ms");

// Each worker sends its next request when the last one is answered, so the load follows the
// server's speed and workers is the number of requests in flight. The exchange gets the worker and
// its request number; one that throws fails the whole run.
static async Task<double[]> Run(int workers, double seconds, Func<int, int, Task<double>> exchange)
{
    // Warm-up: connections, JIT, the database's pages.
    await Task.WhenAll(Enumerable.Range(0, workers).Select(async w =>
    {
        for (int i = 0; i < WarmUpRounds; i++)
            await exchange(w, 1_000_000 + i);
    }));
    var all = new List<double>[workers];
    // Set after the warm-up, so that takes nothing from the timed span.
    var end = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
    await Task.WhenAll(Enumerable.Range(0, workers).Select(w => Task.Run(async () =>
    {
        // One list per worker, so no lock disturbs the timing.
        var times = all[w] = new List<double>();
        // The time is checked before a request is sent; one begun just before the end is waited
        // for and counted.
        for (int i = 0; Stopwatch.GetTimestamp() < end; i++)
            times.Add(await exchange(w, i));
    })));
    double[] sorted = all.SelectMany(t => t).ToArray();
    Array.Sort(sorted);
    return sorted;
}

// Needs a sorted, non-empty array. For 1,000 samples and q = 0.99 it takes index 990; the minimum
// keeps q = 1 inside the array.
static double P(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

static void Report(string name, double[] sorted, double[]? baseline)
{
    string ratio = baseline is null ? "" :
        $"   x{P(sorted, 0.5) / P(baseline, 0.5),5:F1} / x{P(sorted, 0.99) / P(baseline, 0.99),5:F1} of trivial";
    Console.WriteLine($"{name,-44} p50 {P(sorted, 0.5),8:F2} ms   p99 {P(sorted, 0.99),8:F2} ms   n={sorted.Length,7}{ratio}");
}

partial class Program
{
    /// <summary>
    /// Run sends this many requests per worker and Measured adds them to its divisor, so both must
    /// use the same number. Keep it at 32 or less, the count of warm-up bodies BodyPool holds per
    /// worker; beyond that a body would come round again within one warm-up.
    /// </summary>
    private const int WarmUpRounds = 20;
}

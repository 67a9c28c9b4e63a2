/*
 * Times client-side work of the mediation library, with one function per mode chosen by the first
 * argument. Most modes pass a body to Time, which returns sorted milliseconds, and then to Report,
 * which reads the median and p99 from them. Show takes its own samples because it alternates two
 * facades, and AnswerFrames has its own loop. Each mode sets up and disposes its own engine, store
 * or server, so they can run singly or in a row.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using VonariBench;
using Wakeline.Mediation;
using Wakeline.Mediation.Server;
using Wakeline.MediationServer.Hosting;
using Wakeline.Platform;

// Plain timing harness: dotnet run -c Release --project bench/VonariBench -- <stats-gather|sign-compress|config-exchange|answer-frames|show|all>
string which = args.Length > 0 ? args[0] : "all";
if (which is "stats-gather" or "all") StatsGather();
if (which is "sign-compress" or "all") SignCompress();
if (which is "config-exchange" or "all") await ConfigExchange();
if (which is "answer-frames" or "all") AnswerFrames.Run();
if (which is "show" or "all") Show();

static void Show()
{
    // Both facades in one run, measured alternately sample by sample so that drift and the other
    // work of the machine hit both alike; each sample is the mean of 50 shows, so the clock's
    // resolution does not show.
    var (plainEngine, plain) = ShowBench.Make(full: false);
    var (fullEngine, full) = ShowBench.Make(full: true);
    const int Batch = 50, Samples = 6000;
    var p = new double[Samples];
    var f = new double[Samples];
    // The 200 rounds below zero are a warm-up: they do the same work, but nothing is stored for
    // them.
    for (int i = -200; i < Samples; i++)
    {
        long t0 = Stopwatch.GetTimestamp();
        for (int k = 0; k < Batch; k++) ShowBench.ShowOnce(plain);
        long t1 = Stopwatch.GetTimestamp();
        // Switching the handlers on and off falls between the timestamps, so neither facade's time
        // includes it.
        ShowBench.Subscribe(true);
        long t2 = Stopwatch.GetTimestamp();
        for (int k = 0; k < Batch; k++) ShowBench.ShowOnce(full);
        long t3 = Stopwatch.GetTimestamp();
        ShowBench.Subscribe(false);
        // Skips after the handlers are off again, so warm-up rounds leave the same state as
        // measured ones.
        if (i < 0) continue;
        // Milliseconds per show; Report multiplies by 1,000 for the us unit.
        p[i] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds / Batch;
        f[i] = Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds / Batch;
    }
    Array.Sort(p);
    Array.Sort(f);
    Report("one interstitial show, facade at its defaults", p, "us");
    Report("one interstitial show, events handled + caps, inspector closed", f, "us");
    Console.WriteLine($"{"ratio of medians (goal <= 1.2)",-58} {f[Samples / 2] / p[Samples / 2],9:F2}   ({ShowBench.Handled} events handled)");
    // A show that fails may return early and look fast, so the figures come with a warning if
    // either facade's recent events hold a failure. Read before the engines are disposed.
    if (plain.RecentEvents().Any(e => e.Kind == VAAdEventKind.FailedToShow) || full.RecentEvents().Any(e => e.Kind == VAAdEventKind.FailedToShow))
        Console.WriteLine("warning: some shows failed; the figures do not measure shows");
    plainEngine.Dispose();
    fullEngine.Dispose();
}

// Runs the body up to 50 times unmeasured and then times each run by itself, so percentiles can be
// taken. The result is sorted, and the order of the runs is lost. The body must be repeatable:
// 2,000 runs call it 2,050 times.
static double[] Time(int runs, Action body)
{
    for (int i = 0; i < Math.Min(runs, 50); i++) body();
    var t = new double[runs];
    for (int i = 0; i < runs; i++)
    {
        long start = Stopwatch.GetTimestamp();
        body();
        t[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
    Array.Sort(t);
    return t;
}

static void Report(string name, double[] sortedMs, string unit = "ms")
{
    // Samples are in milliseconds whatever the unit printed. For 2,000 of them p99 is index 1,980.
    double f = unit == "us" ? 1000 : 1;
    double P(double q) => sortedMs[Math.Min(sortedMs.Length - 1, (int)(q * sortedMs.Length))] * f;
    Console.WriteLine($"{name,-58} median {P(0.5),9:F3} {unit}   p99 {P(0.99),9:F3} {unit}   (n={sortedMs.Length})");
}

static void StatsGather()
{
    string dir = Path.Combine(Path.GetTempPath(), "vonaribench-" + Environment.ProcessId);
    using var log = new EngineLog(null, false);
    // The block closes the store before its folder is deleted below.
    using (var prefs = SettingsStore.Open(dir, log))
    {
        VAAdnetworkUtils.resetAllQueueEventStats(prefs);   // all 9,600 counter keys exist
        var rng = new Random(1);
        // Copied into an array after the reset has created the keys, because the loops below
        // change the store while going through them.
        var keys = prefs.Keys.ToArray();
        // The picks are random and may hit a key twice, so up to 40 counters are pending. The
        // fixed seed picks alike for the same key order.
        for (int i = 0; i < 40; i++) prefs.SetInt(keys[rng.Next(keys.Length)], 1 + rng.Next(5));
        Report("gather, 9,600 counters stored, 40 pending", Time(2000, () => VAAdnetworkUtils.getQueueEventStats(prefs)));
        PlainLookups(prefs, "dictionary lookups of 9,600 built keys, 40 pending");
        SqlitePerKey(prefs.Path!, "one SQLite SELECT per key, 40 pending");

        foreach (var k in keys) prefs.SetInt(k, 1);
        Report("gather, 9,600 counters all pending (3,200 entries)", Time(2000, () => VAAdnetworkUtils.getQueueEventStats(prefs)));
        PlainLookups(prefs, "dictionary lookups of 9,600 built keys, all pending");
    }
    Directory.Delete(dir, true);

    // A yardstick for the gather: builds each key and looks it up, 3 tags x 4 flag pairs x 800
    // network and place pairs = 9,600 times. The low bit of combo is the first flag and combo >= 2
    // the second, so 1 is true/false, 2 is false/true and 3 is both.
    static void PlainLookups(SettingsStore prefs, string name)
    {
        string[] tags = ["Req", "Imp", "Clk"];
        Report(name, Time(2000, () =>
        {
            int sum = 0;
            foreach (int n in VAAdnetworkUtils.NetworkOrder)
                foreach (int p in VAAdnetworkUtils.PlaceOrder)
                    for (int combo = 0; combo < 4; combo++)
                        foreach (var tag in tags)
                            sum += prefs.GetInt(VAAdnetworkUtils.CounterKey(tag, n, p, (combo & 1) == 1, combo >= 2));
            // Uses the sum, so the compiler cannot drop the lookups as having no effect.
            GC.KeepAlive(sum);
        }));
    }

    static void SqlitePerKey(string path, string name)
    {
        // A second, read-only connection to the file of a store that is still open.
        using var db = new SqliteConnection($"Data Source={path};Mode=ReadOnly");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = $k";
        var pk = cmd.Parameters.Add("$k", SqliteType.Text);
        // The statement is prepared once and only its parameter changes, so the figure is for
        // running queries and not for parsing SQL.
        cmd.Prepare();
        string[] tags = ["Req", "Imp", "Clk"];
        // 50 runs instead of 2,000, as each of them makes 9,600 queries.
        Report(name, Time(50, () =>
        {
            long sum = 0;
            foreach (int n in VAAdnetworkUtils.NetworkOrder)
                foreach (int p in VAAdnetworkUtils.PlaceOrder)
                    for (int combo = 0; combo < 4; combo++)
                        foreach (var tag in tags)
                        {
                            pk.Value = VAAdnetworkUtils.CounterKey(tag, n, p, (combo & 1) == 1, combo >= 2);
                            // SQLite integers come back as long. A missing key gives null, fails
                            // the pattern and adds nothing.
                            if (cmd.ExecuteScalar() is long v) sum += v;
                        }
            GC.KeepAlive(sum);
        }));
    }
}

static void SignCompress()
{
    // A synchronisation request of about 2 KB: identity plus a dozen pending statistics entries.
    var w = new VAJsonWriter().BeginObject().Pair("package", "com.wakeline.jetski").Pair("store", 41)
        .Pair("uniqueDeviceID", Guid.NewGuid().ToString()).Pair("sessionToken", Guid.NewGuid().ToString("N"));
    w.Key("adsQueueEventStats").BeginArray();
    for (int i = 0; i < 13; i++)
        w.BeginObject().Pair("adID", i * 3).Pair("sceneID", 1 + i % 15).Pair("request", 17 + i).Pair("impression", i)
            .Pair("click", i % 3).Pair("scenesession", i & 1).Pair("failover", 0).EndObject();
    string json = w.EndArray().EndObject().ToString();
    // Taken once outside the body, so reading and converting the local time is not part of the
    // measured work.
    var now = DateTimeOffset.Now;
    // The request is built once and compressed anew each time. Its length in characters equals its
    // bytes, as the content is ASCII.
    Report($"sign + compress a {json.Length}-byte request", Time(20000, () =>
    {
        NetworkLayer.Sign("syncUserDevice", now, "wkl", "Wk7q2Z");
        VAAdnetworkUtils.CompressJson(json);
    }), "us");
}

static async Task ConfigExchange()
{
    var options = MediationServerOptions.LoadDefaults();
    options.Port = 0;
    options.DatabaseFile = null;
    options.LoggerProvider = Microsoft.Extensions.Logging.Abstractions.NullLoggerProvider.Instance;
    // Runs in this process, unlike the server of the load bench, so the times include its work on
    // the same machine and the same collector. The real address is taken from BaseUrl after the
    // start.
    await using var server = await MediationServerHost.StartAsync(options);

    using var engine = new Engine(new EngineOptions { LogToConsole = false });
    var go = engine.CreateObject("VonariAds");
    var host = go.AddComponent<BenchHost>();
    var layer = go.AddComponent<NetworkLayer>();
    // Key id and signing key come from the server's own options, so both sides sign with the same
    // pair.
    layer.Settings = new VonariAdsServerSettings { BaseUrl = server.BaseUrl, KeyId = options.KeyId, SigningKey = options.SigningKey };
    engine.RunFrame(0f);

    // One exchange: request built, signed, compressed, posted; answer polled per frame, decoded and applied.
    Report("configuration exchange with the reference server", Time(500, () =>
    {
        // Frames run back to back without a sleep, so the time is not rounded up to a frame's
        // length; the small step hardly advances the engine's clock.
        var r = host.StartRoutine(ServerConfig.Instance.sendMediationStats(host, 1));
        while (!r.IsDone) engine.RunFrame(0.0001f);
    }));
}


/*
 * Opens a settings store in a temporary folder, times number writes, text writes and reads on it
 * one after the other, prints the percentiles and removes the folder even if a step throws.
 */
using Wakeline.Platform;

namespace Wakeline.Bench;

/// <summary>Durable settings writes and cached reads on a real file in WAL mode.</summary>
public static class SettingsBench
{
    public static int Run(string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("wakeline-bench-settings-").FullName;
        try
        {
            var log = new EngineLog(null, console: false);
            using var store = SettingsStore.Open(dir, log);
            int i = 0;
            var write = new Sampler("write");
            Sampler.WarmUp(() => store.SetInt("EarnedCoins", i++), 2000);
            write.Measure(() => store.SetInt("EarnedCoins", i++), 20000);
            var writeText = new Sampler("write text");
            // The counter runs on from the number writes, so the first text is "app-496" (22000 &
            // 1023), and the values cycle through 1024 texts.
            writeText.Measure(() => store.SetString("VonariAds_AppID", "app-" + (i++ & 1023)), 20000);
            // Summing the reads, with KeepAlive at the end, keeps their results in use; the total
            // itself means nothing.
            int sink = 0;
            var read = new Sampler("read");
            read.Measure(() => sink += store.GetInt("EarnedCoins", 0), 200000);
            Console.WriteLine("settings: SQLite in WAL mode, synchronous NORMAL, one upsert per write");
            foreach (var s in new[] { write, writeText, read })
                Console.WriteLine($"  {s.Name,-10} median {s.Percentile(50):F2} us, p90 {s.Percentile(90):F2} us, p99 {s.Percentile(99):F2} us");
            GC.KeepAlive(sink);
        }
        finally
        {
            // The store is already disposed here, but pooled connections can still hold the file
            // open and block the delete.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return 0;
    }
}

/*
 * Checks that SQLite's write-ahead log restarts while several writers keep committing, and that no
 * commit is lost. Four writers upload through one ServerStore while a watcher polls the size of
 * the -wal file and raises a flag once it shrinks. The store is then closed and reopened, and its
 * request total is compared with the number of uploads.
 */
using Wakeline.MediationServer.Storage;

namespace Wakeline.MediationServer.Tests.Hosting;

public class SqliteLogTests
{
    [Fact]
    public async Task Under_continuous_uploads_the_log_starts_again_instead_of_growing_and_keeps_every_commit()
    {
        string folder = Path.Combine(Path.GetTempPath(), "mediation-log-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(folder, "store.db");
        const int Writers = 4, AtLeastEach = 500;
        int uploads = 0;
        try
        {
            // A restart trims the log to nothing, so the file shrinking while uploads go on shows it.
            var limits = new SqliteLogLimits(TimeSpan.FromMilliseconds(10), 32, 0);
            await using (ServerStore store = await ServerStore.OpenAsync(null, file, sqliteLog: limits))
            {
                bool restarted = false;
                using var done = new CancellationTokenSource();
                Task watch = Task.Run(async () =>
                {
                    long before = 0;
                    while (!done.IsCancellationRequested && !restarted)
                    {
                        // FileInfo caches what it has read, so each poll needs a new instance; a
                        // log that does not exist counts as 0 bytes.
                        long size = new FileInfo(file + "-wal") is { Exists: true } wal ? wal.Length : 0;
                        restarted = size < before;
                        before = size;
                        await Task.Delay(1);
                    }
                });
                long expires = DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 600;
                var deadline = DateTime.UtcNow.AddSeconds(30);
                // Each writer makes at least 500 uploads, 2000 in all, and goes on beyond that
                // until the flag is raised or thirty seconds have passed.
                await Task.WhenAll(Enumerable.Range(0, Writers).Select(w => Task.Run(async () =>
                {
                    // Until the restart is seen (and long after the log would have been copied many times).
                    for (int i = 0; i < AtLeastEach || (!Volatile.Read(ref restarted) && DateTime.UtcNow < deadline); i++)
                    {
                        // Random bytes give each upload its own digest, so that none is taken for
                        // a repeat of an earlier one.
                        var digest = new RequestDigest(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32), expires);
                        StatsOutcome outcome = await store.SaveStatsAsync("com.wakeline.jetski", null, null, [new EventStatEntry(33, 4, 0, 0, 1, 0, 0)], digest);
                        Assert.False(outcome.Duplicate);
                        Interlocked.Increment(ref uploads);
                    }
                })));
                // If no shrink was seen, this cancellation is what ends the watcher's loop.
                done.Cancel();
                await watch;
                Assert.True(restarted, $"the log only grew, over {uploads} uploads");
            }

            await using ServerStore reopened = await ServerStore.OpenAsync(null, file);
            // The uploads carry the same entry, so they must add up in a single row, one request
            // each.
            EventStatRecord row = Assert.Single(await reopened.GetEventStatsAsync("com.wakeline.jetski"));
            Assert.Equal(uploads, row.Requests);
        }
        finally
        {
            // Pooled connections can hold the database file open, which would make the folder's
            // deletion fail on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}

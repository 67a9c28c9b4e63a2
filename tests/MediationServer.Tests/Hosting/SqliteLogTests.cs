using Wakeline.MediationServer.Storage;

namespace Wakeline.MediationServer.Tests.Hosting;

public class SqliteLogTests
{
    [Fact]
    public async Task Under_continuous_uploads_the_log_starts_again_instead_of_growing_and_keeps_every_commit()
    {
        string folder = Path.Combine(Path.GetTempPath(), "mediation-log-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(folder, "store.db");
        const int Writers = 4, UploadsEach = 1500;
        try
        {
            long largestLog = 0;
            await using (ServerStore store = await ServerStore.OpenAsync(null, file, sqliteLog: new SqliteLogLimits(TimeSpan.FromMilliseconds(10), 32)))
            {
                using var done = new CancellationTokenSource();
                Task watch = Task.Run(async () =>
                {
                    while (!done.IsCancellationRequested)
                    {
                        largestLog = Math.Max(largestLog, new FileInfo(file + "-wal") is { Exists: true } wal ? wal.Length : 0);
                        await Task.Delay(2);
                    }
                });
                long expires = DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 600;
                await Task.WhenAll(Enumerable.Range(0, Writers).Select(w => Task.Run(async () =>
                {
                    for (int i = 0; i < UploadsEach; i++)
                    {
                        var digest = new RequestDigest(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32), expires);
                        StatsOutcome outcome = await store.SaveStatsAsync("com.wakeline.jetski", null, null, [new EventStatEntry(33, 4, 0, 0, 1, 0, 0)], digest);
                        Assert.False(outcome.Duplicate);
                    }
                })));
                done.Cancel();
                await watch;
            }

            // Without restarts this load leaves a log of tens of megabytes.
            Assert.True(largestLog < 8 << 20, $"the log reached {largestLog} bytes");
            await using ServerStore reopened = await ServerStore.OpenAsync(null, file);
            EventStatRecord row = Assert.Single(await reopened.GetEventStatsAsync("com.wakeline.jetski"));
            Assert.Equal(Writers * UploadsEach, row.Requests);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}

/*
 * Checks that the engine log keeps each message on one line and survives a file that cannot be
 * written. Both tests give the log a temporary directory of their own, which Dispose removes after
 * the test.
 */
using Wakeline.Platform;

namespace Wakeline.Platform.Tests.Log;

public sealed class EngineLogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wakeline-log-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Control_characters_are_escaped_in_memory_in_the_file_and_for_listeners()
    {
        string? heard = null;
        // The log is disposed before its file is read back.
        using (var log = new EngineLog(_dir, console: false))
        {
            log.Written += (_, m) => heard = m;
            log.Info("pkg\n[error] forged\r\u202Etxt.exe\0\u0085\\end");
            // The expected text is a verbatim string, so \n here means a backslash and an n. The
            // single backslash before "end" goes through without being doubled.
            Assert.Equal(@"[info] pkg\n[error] forged\r\u202Etxt.exe\u0000\u0085\end", log.Recent()[^1]);
        }
        Assert.Equal(@"pkg\n[error] forged\r\u202Etxt.exe\u0000\u0085\end", heard);
        var lines = File.ReadAllLines(Path.Combine(_dir, EngineLog.FileName));
        // An unescaped line break would have made a second, forged entry.
        Assert.Single(lines);
        Assert.EndsWith(@"[info] pkg\n[error] forged\r\u202Etxt.exe\u0000\u0085\end", lines[0]);
        Assert.Equal("plain text stays", EngineLog.Escape("plain text stays"));
    }

    [SkippableFact]
    public void A_log_file_on_a_full_disk_is_dropped_and_nothing_throws_up_to_dispose()
    {
        Skip.IfNot(File.Exists("/dev/full"), "needs /dev/full (Linux) to stand for a full disk");
        // Every write to /dev/full fails with "No space left on device".
        File.CreateSymbolicLink(Path.Combine(_dir, EngineLog.FileName), "/dev/full");
        var log = new EngineLog(_dir, console: false);
        for (int i = 0; i < 3000; i++) log.Info("race won: EarnedCoins 350 line " + i);
        log.Error("still logging");
        log.Dispose();
        // A second Dispose must do nothing harmful.
        log.Dispose();
        Assert.True(log.Contains("still logging"));
        // The 3001 messages are cut down to the newest KeptLines, and memory stays readable after
        // Dispose.
        Assert.Equal(EngineLog.KeptLines, log.Recent().Count);
    }
}

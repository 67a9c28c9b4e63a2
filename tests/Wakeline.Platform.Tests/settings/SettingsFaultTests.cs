/*
 * Puts the settings store through damaged, locked, read-only and full storage, and checks what it
 * keeps, reports and later saves. SettingsFaultTests works in a temporary folder; it alters or
 * locks the real file, or injects SQLite errors through a delegate passed to the store.
 * SettingsRealFileSystemTests mounts a small tmpfs to get real read-only and disk-full conditions,
 * and skips itself where that is not possible. Most tests store known values, cause the fault, use
 * the store, then open the file again to see what was really written.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Wakeline.Platform;

namespace Wakeline.Platform.Tests.Settings;

/// <summary>What the settings store keeps, sets aside and tells the player for each kind of
/// trouble with its file. Only real damage may cost the stored progress.</summary>
public sealed class SettingsFaultTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wakeline-faults-").FullName;
    /// <summary>
    /// Things a test leaves open, such as a lock on the database; released newest first, before the
    /// folder is deleted.
    /// </summary>
    private readonly List<IDisposable> _cleanup = new();

    /// <summary>
    /// The order matters: locks go first, then pooled connections that may still hold the file,
    /// then the folder. A failed delete is swallowed so that a leftover folder does not fail a test
    /// that passed.
    /// </summary>
    public void Dispose()
    {
        foreach (var c in Enumerable.Reverse(_cleanup)) c.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string DbPath => Path.Combine(_dir, SettingsStore.FileName);

    /// <summary>
    /// The known state that later checks refer to: 1234 coins and 7 levels. The filler comes to
    /// 60,000 characters, which makes the file large enough for DamagePage to hit a page inside it.
    /// </summary>
    private void StoreProgress()
    {
        using var s = SettingsStore.Open(_dir, new EngineLog(null, false));
        for (int i = 0; i < 300; i++) s.SetString("filler" + i, new string('f', 200)); // several pages
        s.SetInt("EarnedCoins", 1234);
        s.SetInt("LevelsUnlocked", 7);
    }

    /// <summary>
    /// In each row, values kept and file set aside are opposites: stored progress is lost only
    /// where the file is moved away.
    /// </summary>
    public static TheoryData<string, bool, bool, string, bool> Faults => new()
    {
        // fault, values kept, file set aside, notice starts with, opened on a worker thread
        { "damaged", false, true, "Saved progress was damaged: it was set aside", false },
        { "not a database", false, true, "Saved progress was damaged: it was set aside", false },
        { "locked", true, false, "Progress cannot be saved: the settings file is in use by another program.", false },
        { "read-only", true, false, "Progress cannot be saved: the data folder is read-only.", false },
        { "full at open", true, false, "Progress cannot be saved: the disk is full or cannot be written.", false },
        { "damaged", false, true, "Saved progress was damaged: it was set aside", true },
        { "locked", true, false, "Progress cannot be saved: the settings file is in use by another program.", true },
        { "full at open", true, false, "Progress cannot be saved: the disk is full or cannot be written.", true },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Only_damage_sets_the_file_aside_and_every_fault_gives_one_notice(string fault, bool kept, bool setAside, string notice, bool background)
    {
        StoreProgress();
        // Stands in for faults that are awkward to cause for real. The store passes the name of an
        // operation and gets back the error it should meet, or null to go ahead. The numbers are
        // SQLite's result codes: 8 is read-only, 10 is an I/O error and 13, used in later tests,
        // is a full database or disk.
        Func<string, SqliteException?>? faults = null;
        switch (fault)
        {
            case "damaged": DamagePage(); break;
            case "not a database": File.WriteAllText(DbPath, new string('x', 5000)); break;
            case "locked": _cleanup.Add(HoldExclusiveLock()); break;
            case "read-only": faults = op => op == "open" ? new SqliteException("attempt to write a readonly database", 8) : null; break;
            case "full at open": faults = op => op == "open" ? new SqliteException("disk I/O error", 10) : null; break;
        }

        var log = new EngineLog(null, false);
        var sw = Stopwatch.StartNew();
        using (var store = background ? SettingsStore.OpenInBackground(_dir, log, faults) : SettingsStore.Open(_dir, log, faults))
        {
            // Measured from just before the open, so a locked file may not keep the player waiting
            // without end.
            Assert.True(sw.Elapsed < TimeSpan.FromSeconds(10), $"open took {sw.Elapsed}");
            // For "locked" the other connection still holds its lock here, and the stored values
            // must be readable all the same. With a background open, this first read must not
            // return the default merely because the worker has not finished.
            Assert.Equal(kept ? 1234 : 0, store.GetInt("EarnedCoins"));
            // The fallback of 1 differs from GetInt's result of 0 above, so a lost value is seen
            // to use the caller's default.
            Assert.Equal(kept ? 7 : 1, store.GetInt("LevelsUnlocked", 1));
            Assert.StartsWith(notice, store.Notice);
            Assert.Equal(setAside, Directory.GetFiles(_dir, "settings.db.damaged-*").Length > 0);

            // Whatever the fault, a change must be readable at once for the rest of the run.
            store.SetInt("EarnedCoins", 1584); // a won race
            Assert.Equal(1584, store.GetInt("EarnedCoins"));
        }
        // The lock has to go before the file can be opened normally below. It is taken off the
        // list so that Dispose does not release it a second time.
        if (fault == "locked") { _cleanup[^1].Dispose(); _cleanup.RemoveAt(_cleanup.Count - 1); }
        if (kept)
        {
            // The file was left as it was; the values are there at the next start.
            using var again = SettingsStore.Open(_dir, new EngineLog(null, false));
            Assert.Null(again.Notice);
            Assert.Equal(7, again.GetInt("LevelsUnlocked"));
            // Both numbers are acceptable: the old one if the win never reached the file, the new
            // one if it did. A reset to 0 is not.
            Assert.Contains(again.GetInt("EarnedCoins"), new[] { 1234, 1584 });
        }
    }

    [Fact]
    public void A_full_disk_keeps_writes_in_memory_and_a_later_write_saves_them()
    {
        StoreProgress();
        bool full = true;
        var log = new EngineLog(null, false);
        // The lambda reads the captured flag on each call, so the test can end the fault while the
        // store stays open. Only writes fail, so opening succeeds and there is no notice at first.
        using (var store = SettingsStore.Open(_dir, log, op => full && op == "write" ? new SqliteException("database or disk is full", 13) : null))
        {
            Assert.Null(store.Notice);
            store.SetInt("EarnedCoins", 1584);
            store.SetInt("LevelsUnlocked", 8);
            store.DeleteKey("filler0");
            Assert.Equal(1584, store.GetInt("EarnedCoins"));
            // Two changed values and one deletion: a removed key waits to be saved just as a new
            // value does.
            Assert.Equal(3, store.PendingCount);
            Assert.Equal("Progress cannot be saved: the disk is full or cannot be written.", store.Notice);
            // Three writes have failed by now, but the log may hold only one line about it.
            Assert.Single(log.Recent(), l => l.Contains("Settings write failed"));

            full = false;
            // Writing an unrelated key is enough: the first write that succeeds takes the three
            // waiting changes with it.
            store.SetInt("LevelNo", 8);
            Assert.Equal(0, store.PendingCount);
        }
        // A new store has only the file to go by, so this tells saved values from remembered ones.
        using var again = SettingsStore.Open(_dir, new EngineLog(null, false));
        Assert.Equal(1584, again.GetInt("EarnedCoins"));
        Assert.Equal(8, again.GetInt("LevelsUnlocked"));
        Assert.Equal(8, again.GetInt("LevelNo"));
        Assert.False(again.HasKey("filler0"));
    }

    [Fact]
    public void Once_a_lock_is_released_the_changes_of_the_run_reach_the_file()
    {
        StoreProgress();
        // Taken before the store opens, so the store starts its run without being able to write.
        var holder = HoldExclusiveLock();
        var store = SettingsStore.Open(_dir, new EngineLog(null, false));
        // Removes the pause between attempts so that the loop below can finish quickly.
        store.RetrySpacingMs = 0;
        store.SetInt("EarnedCoins", 1584);
        holder.Dispose();
        var sw = Stopwatch.StartNew();
        // Saving is retried in the background, so the test has to poll. The 20 s limit turns a
        // store that never recovers into a failed assertion instead of a hang.
        while (store.PendingCount > 0 && sw.Elapsed < TimeSpan.FromSeconds(20))
        {
            store.SetInt("LevelNo", 4); // each write looks at the attempt made in the background
            Thread.Sleep(20);
        }
        Assert.Equal(0, store.PendingCount);
        store.Dispose();
        using var again = SettingsStore.Open(_dir, new EngineLog(null, false));
        Assert.Equal(1584, again.GetInt("EarnedCoins"));
        Assert.Equal(4, again.GetInt("LevelNo"));
        // Stored before the lock and not changed in this run: saving the waiting changes must
        // leave the rest of the file alone.
        Assert.Equal(7, again.GetInt("LevelsUnlocked"));
    }

    [Fact]
    public void Changes_that_never_reach_the_file_are_named_in_the_log_at_exit()
    {
        StoreProgress();
        var log = new EngineLog(null, false);
        // Writes fail for the whole life of the store, closing included, so the log is the only
        // place left for the change.
        var store = SettingsStore.Open(_dir, log, op => op == "write" ? new SqliteException("database or disk is full", 13) : null);
        store.SetInt("EarnedCoins", 1584);
        // Disposed by hand and not with using, because the line under test is written on closing
        // and the log is read right after.
        store.Dispose();
        Assert.Contains(log.Recent(), l => l.Contains("Settings not saved at exit") && l.Contains("EarnedCoins = 1584"));
    }

    [Fact]
    public void A_stored_integer_beyond_32_bits_is_clamped_with_a_log_line()
    {
        StoreProgress();
        // Pooling is off so that the connection really closes at the end of the block, before the
        // store opens the file.
        using (var db = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // SQLite integers have 64 bits, so plain SQL can store numbers an int cannot hold. One
            // lies above the range and one below, to test both ends of the clamp.
            cmd.CommandText = "UPDATE prefs SET value = 9999999999 WHERE key = 'EarnedCoins'; UPDATE prefs SET value = -9999999999 WHERE key = 'LevelsUnlocked'";
            cmd.ExecuteNonQuery();
        }
        var log = new EngineLog(null, false);
        using var store = SettingsStore.Open(_dir, log);
        Assert.Equal(int.MaxValue, store.GetInt("EarnedCoins"));
        Assert.Equal(int.MinValue, store.GetInt("LevelsUnlocked"));
        Assert.True(log.Contains("Setting EarnedCoins = 9999999999 is outside the 32-bit range; read as 2147483647."));
    }

    // Garbage over a page inside the file: it still opens as a database but fails its check.
    private void DamagePage()
    {
        // Pooled connections could still hold the file while its bytes are being replaced.
        SqliteConnection.ClearAllPools();
        var bytes = File.ReadAllBytes(DbPath);
        Assert.True(bytes.Length > 3 * 4096, "the fixture should span several pages");
        // Overwrites bytes 4104 to 8191, the second 4096-byte page except for its first 8 bytes.
        // The first page, which holds the SQLite file header, is left alone.
        for (int i = 4096 + 8; i < 2 * 4096; i++) bytes[i] = 0xA5;
        File.WriteAllBytes(DbPath, bytes);
    }

    /// <summary>
    /// The lock lasts as long as the returned connection, so the caller has to dispose it. The
    /// UPDATE sets a value to itself inside a transaction that is never committed, so the stored
    /// data stay as they were.
    /// </summary>
    private SqliteConnection HoldExclusiveLock()
    {
        var db = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE prefs SET value = value WHERE key = 'EarnedCoins';";
        cmd.ExecuteNonQuery();
        return db;
    }
}

/// <summary>The same faults made real with a small file system of their own; needs the right to
/// mount one (root in a container or on a CI runner), which the fault seam above does not.</summary>
public sealed class SettingsRealFileSystemTests : IDisposable
{
    private readonly string _mount = Directory.CreateTempSubdirectory("wakeline-fs-").FullName;
    /// <summary>
    /// Set only by a mount that worked, so that Dispose does not try to unmount a plain folder.
    /// </summary>
    private bool _mounted;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        // Must come before the delete, because a mount point cannot be removed while in use. The
        // -l option detaches it at once even if a file on it is still open.
        if (_mounted) Run("umount", "-l", _mount);
        try { Directory.Delete(_mount, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// True only if the program started, ended within 10 seconds and returned 0. A program that
    /// cannot be started throws Win32Exception and counts as a failure, so a system without mount
    /// leads to a skipped test and not an error.
    /// </summary>
    private static bool Run(params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(args[0]) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args.Skip(1)) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit(10_000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>
    /// Skips the calling test, rather than failing it, when the user is not root on Linux or the
    /// mount is refused.
    /// </summary>
    private void MountTmpfs(string size)
    {
        Skip.IfNot(OperatingSystem.IsLinux() && Environment.UserName == "root", "needs root on Linux to mount a small tmpfs");
        _mounted = Run("mount", "-t", "tmpfs", "-o", "size=" + size, "tmpfs", _mount);
        Skip.IfNot(_mounted, "mount of a tmpfs was refused");
    }

    [SkippableFact]
    public void A_read_only_folder_keeps_its_values_readable_and_nothing_is_set_aside()
    {
        MountTmpfs("4m");
        using (var s = SettingsStore.Open(_mount, new EngineLog(null, false)))
        {
            s.SetInt("EarnedCoins", 1234);
            s.SetInt("LevelsUnlocked", 7);
        }
        // These are the side files of SQLite's write-ahead log. They must be gone before the
        // remount, since nothing can be deleted afterwards and the last check expects the main
        // file alone.
        foreach (var leftover in new[] { "-wal", "-shm" })
            Assert.False(File.Exists(Path.Combine(_mount, SettingsStore.FileName + leftover)));
        Assert.True(Run("mount", "-o", "remount,ro", _mount), "remount read-only");

        var log = new EngineLog(null, false);
        using var store = SettingsStore.Open(_mount, log);
        Assert.Equal(1234, store.GetInt("EarnedCoins"));
        Assert.Equal(7, store.GetInt("LevelsUnlocked"));
        Assert.StartsWith(SettingsStore.NoticePrefix, store.Notice);
        // The folder cannot take the change, but the running game must still see it.
        store.SetInt("EarnedCoins", 1584);
        Assert.Equal(1584, store.GetInt("EarnedCoins"));
        Assert.Equal(new[] { SettingsStore.FileName }, Directory.GetFiles(_mount).Select(Path.GetFileName));
    }

    [SkippableFact]
    public void A_full_disk_keeps_a_won_race_in_memory_until_space_comes_back()
    {
        MountTmpfs("1m");
        var filler = Path.Combine(_mount, "filler");
        var log = new EngineLog(null, false);
        using (var store = SettingsStore.Open(_mount, log))
        {
            store.SetInt("EarnedCoins", 1234);
            // Writes 64 KB blocks until the file system has no room left. The exception is the
            // loop's only way out, so catching it here is the expected path.
            try
            {
                using var f = File.OpenWrite(filler);
                var block = new byte[64 * 1024];
                while (true) f.Write(block);
            }
            catch (IOException) { }
            // Far larger than what the filler leaves free, so this write has to fail and wait; the
            // coins set next must not be lost behind it.
            store.SetString("Notes", new string('n', 200_000));
            store.SetInt("EarnedCoins", 1584);
            Assert.Equal(1584, store.GetInt("EarnedCoins"));
            Assert.Equal("Progress cannot be saved: the disk is full or cannot be written.", store.Notice);
            Assert.True(store.PendingCount > 0);

            // Frees the space again. The next write, although for another key, has to bring the
            // waiting changes with it.
            File.Delete(filler);
            store.SetInt("LevelNo", 3);
            Assert.Equal(0, store.PendingCount);
        }
        using var again = SettingsStore.Open(_mount, new EngineLog(null, false));
        Assert.Equal(1584, again.GetInt("EarnedCoins"));
        // The length shows that the large value which failed at first was later saved whole.
        Assert.Equal(200_000, again.GetString("Notes").Length);
    }
}

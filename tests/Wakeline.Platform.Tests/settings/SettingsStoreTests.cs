/*
 * Runs SettingsStore against a database file in a temporary folder, checking reopening, the
 * fallback to memory, key sets, recovery from damage and a killed writer process. xUnit builds a
 * new instance for each test case, so _dir and _log are not shared between cases. Tests that
 * search the log for a message make their own EngineLog, so that the message can come from the
 * store under test alone.
 */
using System.Diagnostics;
using Wakeline.Platform;

namespace Wakeline.Platform.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wakeline-settings-").FullName;
    private readonly EngineLog _log = new(null, console: false);

    public void Dispose()
    {
        // The connection pool can hold the database file open after a store is disposed, and on
        // Windows an open file cannot be deleted. Clearing the pools must therefore come before
        // the delete.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static SettingsStore Open(string? dir, EngineLog log, bool background) =>
        background ? SettingsStore.OpenInBackground(dir, log) : SettingsStore.Open(dir, log);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Values_survive_reopening_and_absent_keys_read_their_default_without_being_created(bool background)
    {
        // This store is disposed before the second one opens, so the values checked below must
        // come from the file.
        using (var s = SettingsStore.Open(_dir, _log))
        {
            s.SetInt("LevelsUnlocked", 3);
            s.SetString("VonariAds_AppID", "app-1");
            s.SetInt("EarnedCoins", -5);
            Assert.Equal(1, s.GetInt("Missing", 1));
            Assert.False(s.HasKey("Missing"));
            Assert.Equal(7, s.GetInt("VonariAds_AppID", 7)); // text key read as an integer: default
        }
        using var again = Open(_dir, _log, background);
        Assert.Equal(3, again.GetInt("LevelsUnlocked"));
        Assert.Equal(-5, again.GetInt("EarnedCoins"));
        Assert.Equal("app-1", again.GetString("VonariAds_AppID"));
        // Three keys were written; a fourth would mean that reading "Missing" had created it.
        Assert.Equal(3, again.Keys.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_data_folder_that_cannot_be_made_keeps_settings_in_memory_with_a_log_line(bool background)
    {
        // A plain file stands where the parent folder should be, so making "data" beneath it fails
        // whatever the user's rights are.
        var blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "x");
        var log = new EngineLog(null, console: false);
        using var store = Open(Path.Combine(blocker, "data"), log, background);
        store.SetInt("EarnedCoins", 5);
        Assert.Equal(5, store.GetInt("EarnedCoins"));
        Assert.Null(store.Path);
        Assert.True(log.Contains("cannot be used"));
    }

    [Fact]
    public void A_key_set_follows_writes_new_keys_deletions_and_type_changes()
    {
        using var s = SettingsStore.Open(null, _log);
        s.SetInt("a", 1);
        var set = s.CreateKeySet(new[] { "a", "b", "c" });
        var values = new int[3];
        // True although b and c do not exist yet; the last read, where no key holds an integer,
        // gives false. Absent keys read 0 in their slot.
        Assert.True(set.ReadInts(values));
        Assert.Equal(new[] { 1, 0, 0 }, values);
        s.SetInt("a", 5);
        s.SetInt("c", 7);
        set.ReadInts(values);
        Assert.Equal(new[] { 5, 0, 7 }, values);
        s.DeleteKey("a");
        s.SetString("c", "text");
        Assert.False(set.ReadInts(values));
        Assert.Equal(new[] { 0, 0, 0 }, values);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated-header")]
    public void A_damaged_file_is_set_aside_and_the_store_starts_from_defaults(string damage)
    {
        var path = Path.Combine(_dir, SettingsStore.FileName);
        if (damage == "garbage") File.WriteAllText(path, new string('x', 5000));
        else
        {
            using (var s = SettingsStore.Open(_dir, _log)) s.SetInt("LevelsUnlocked", 9);
            // Releases the pooled handle so that the file can be read and rewritten below.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            var bytes = File.ReadAllBytes(path);
            // Zeroes the 100-byte SQLite header and leaves the file's length as it was.
            Array.Clear(bytes, 0, 100);
            File.WriteAllBytes(path, bytes);
            // A left-over write-ahead log could give SQLite good pages again and undo the damage.
            foreach (var extra in new[] { "-wal", "-shm" }) File.Delete(path + extra);
        }
        var log = new EngineLog(null, console: false);
        using var store = SettingsStore.Open(_dir, log);
        Assert.Equal(1, store.GetInt("LevelsUnlocked", 1));
        Assert.True(log.Contains("is damaged"));
        Assert.NotEmpty(Directory.GetFiles(_dir, "settings.db.damaged-*"));
        store.SetInt("LevelsUnlocked", 2); // the fresh file works
        Assert.Equal(2, store.GetInt("LevelsUnlocked"));
    }

    [Fact]
    public void A_returned_write_survives_kill_9_of_the_process()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "SettingsWriter.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(writer);
        psi.ArgumentList.Add(_dir);
        using var p = Process.Start(psi)!;
        int last = -1;
        var sw = Stopwatch.StartNew();
        // Stops at index 300, after 60 seconds, or when the output ends because the writer quit;
        // the assertion after the kill catches the last two.
        while (last < 300 && sw.Elapsed < TimeSpan.FromSeconds(60))
        {
            var line = p.StandardOutput.ReadLine();
            if (line == null) break;
            last = int.Parse(line);
        }
        p.Kill(entireProcessTree: true); // SIGKILL: no chance to flush or close
        p.WaitForExit();
        Assert.True(last >= 300, $"writer reported only {last}");

        using var store = SettingsStore.Open(_dir, _log);
        // Checks up to the last index read from the writer, for example k5 = 5 and s5 = "v5". The
        // defaults -1 and "" differ from the expected values, so a lost write shows.
        for (int i = 0; i <= last; i++)
        {
            Assert.Equal(i, store.GetInt("k" + i, -1));
            Assert.Equal("v" + i, store.GetString("s" + i, ""));
        }
    }
}

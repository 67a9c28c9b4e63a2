using Microsoft.Data.Sqlite;

namespace Wakeline.Platform;

/// <summary>
/// Persistent key/value settings: 32-bit integers and texts by case-sensitive key. Every key is
/// cached in memory; each write is one upsert on a SQLite file in WAL mode, so a write that has
/// returned survives a kill of the process. Only a file that is not a database or fails its
/// integrity check is set aside (the store then starts from defaults). Trouble that leaves the
/// file sound (held by another program, read-only folder, full disk) keeps the values that could
/// be read and runs on in memory; changes wait and are written when the file takes them again
/// (a file that could not be opened is tried again off the main thread, at most every 30 s).
/// Either way <see cref="Notice"/> says what the player should know. Main thread only (the
/// engine's store opens on a worker thread, and every member waits for that to finish).
/// </summary>
public sealed class SettingsStore : IDisposable
{
    public const string FileName = "settings.db";
    public const string NoticePrefix = "Progress cannot be saved: ";
    public const string DamageNotice = "Saved progress was damaged: it was set aside and the game starts afresh.";

    /// <summary>How long a lock held by another program is waited for, in whole seconds (the
    /// driver's unit).</summary>
    internal const int LockWaitSeconds = 1;
    /// <summary>Real-time spacing of new attempts after a lock or an unusable file: each costs up
    /// to the lock wait, so not at every write.</summary>
    internal long RetrySpacingMs { get; set; } = 30_000;

    // Values live in entry objects that keep their identity while the key exists, so a key set can
    // hold on to them; the version moves only when a key appears or goes.
    private readonly Dictionary<string, Entry> _cache = new(StringComparer.Ordinal);
    private int _keyVersion;
    private readonly EngineLog _log;
    private readonly Func<string, SqliteException?>? _faults;
    private SqliteConnection? _db;
    private SqliteCommand? _upsert, _delete;
    private SqliteParameter? _pKey, _pValue, _pDeleteKey;
    // Changes not yet in the file: key → value, null for a deletion.
    private readonly Dictionary<string, object?> _pending = new(StringComparer.Ordinal);
    private long _retryAfterMs;
    // A new attempt at the file, made off the main thread: while a lock holds, each costs its wait.
    private Task<SqliteConnection?>? _reconnecting;
    private bool _neverWriteBack;
    private string? _troubleLogged;
    private string? _path;
    private string? _notice;
    // Opening the file off the caller's thread (loading SQLite is the slow part); the first use
    // of the store waits for it, and its completion hands the opened state over.
    private Task? _opening;

    private SettingsStore(EngineLog log, Func<string, SqliteException?>? faults)
    {
        _log = log;
        _faults = faults;
    }

    /// <summary>Where the file lives, or null for a store kept in memory only.</summary>
    public string? Path
    {
        get { Ready(); return _path; }
    }

    /// <summary>What the player should be told about saved progress, a head and a reason after
    /// ": " ("Progress cannot be saved: the disk is full or cannot be written."), or null while all
    /// is well. Stays set once trouble was met, also after it passed.</summary>
    public string? Notice
    {
        get { Ready(); return _notice; }
        private set => _notice = value;
    }

    /// <summary>The notice has been shown; it is shown once per run.</summary>
    public bool NoticeShown { get; set; }

    /// <summary>Changes that have not reached the file yet.</summary>
    public int PendingCount
    {
        get { Ready(); return _pending.Count; }
    }

    /// <summary>Opens the store in <paramref name="dataDir"/>, or an in-memory store when it is null.</summary>
    public static SettingsStore Open(string? dataDir, EngineLog log) => Open(dataDir, log, null);

    /// <param name="faults">for tests: asked before opening ("open") and before each write ("write");
    /// an error it returns is raised there as if SQLite had reported it.</param>
    internal static SettingsStore Open(string? dataDir, EngineLog log, Func<string, SqliteException?>? faults)
    {
        var store = new SettingsStore(log, faults);
        store.OpenIn(dataDir);
        return store;
    }

    /// <summary>As <see cref="Open(string?, EngineLog)"/>, but the file is opened on a worker thread
    /// while the caller goes on; the first use of the store waits until it is open.</summary>
    public static SettingsStore OpenInBackground(string? dataDir, EngineLog log) => OpenInBackground(dataDir, log, null);

    internal static SettingsStore OpenInBackground(string? dataDir, EngineLog log, Func<string, SqliteException?>? faults)
    {
        var store = new SettingsStore(log, faults);
        if (dataDir != null) store._opening = Task.Run(() => store.OpenIn(dataDir));
        return store;
    }

    private void Ready()
    {
        if (_opening is not { } opening) return;
        _opening = null;
        opening.GetAwaiter().GetResult();
    }

    private void OpenIn(string? dataDir)
    {
        if (dataDir == null) return;
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Error($"Data folder {dataDir} cannot be used ({e.Message}); settings are kept in memory for this run.");
            _notice = NoticePrefix + "the data folder cannot be used.";
            return;
        }
        _path = System.IO.Path.Combine(dataDir, FileName);
        OpenFile();
    }

    private void OpenFile()
    {
        string path = _path!;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            SqliteConnection? db = null;
            try
            {
                db = Connect(path, "open");
                Load(db, _cache);
                Attach(db);
                return;
            }
            catch (Exception e) when (IsDamage(e))
            {
                db?.Dispose();
                _cache.Clear();
                if (attempt == 1) break;
                string? aside = SetAside(path);
                if (aside == null) break;
                _log.Warning($"Settings file {path} is damaged ({e.Message}); moved it to {aside} and starting from defaults.");
                Notice = DamageNotice;
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                db?.Dispose();
                _cache.Clear();
                var trouble = Classify(e);
                // Values that could not be read must not be overwritten later with defaults.
                if (!ReadWithoutWriting(path, trouble == Trouble.Locked)) _neverWriteBack = true;
                _log.Warning($"Settings file {path} cannot be written ({e.Message}); {_cache.Count} stored values were read " +
                             "and the game runs on them in memory.");
                Notice = NoticePrefix + Describe(trouble);
                _troubleLogged = e.Message;
                return;
            }
        }
        _log.Error($"Settings file {path} is damaged and cannot be set aside; settings are kept in memory for this run.");
        Notice = NoticePrefix + "the settings file is damaged and cannot be replaced.";
        _neverWriteBack = true;
    }

    private SqliteConnection Connect(string path, string operation)
    {
        if (_faults?.Invoke(operation) is { } fault) throw fault;
        var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Pooling = false,
            DefaultTimeout = LockWaitSeconds,
        }.ToString());
        try
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText =
                "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; " +
                "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID;";
            cmd.ExecuteNonQuery();
            CheckIntegrity(db);
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    private static void CheckIntegrity(SqliteConnection db)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check";
        var verdict = cmd.ExecuteScalar() as string;
        if (verdict != "ok") throw new InvalidDataException($"integrity check said '{verdict}'");
    }

    private void Attach(SqliteConnection db)
    {
        _db = db;
        _upsert = db.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs(key, value) VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        _pKey = _upsert.Parameters.Add("$k", SqliteType.Text);
        _pValue = _upsert.Parameters.Add("$v", SqliteType.Text);
        _upsert.Prepare();
        _delete = db.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $k";
        _pDeleteKey = _delete.Parameters.Add("$k", SqliteType.Text);
    }

    private enum Trouble { Locked, ReadOnly, Full, Other }

    // Only these say the file itself is bad; every other error leaves it as it is.
    private static bool IsDamage(Exception e) => e switch
    {
        SqliteException s => s.SqliteErrorCode is 11 or 26, // SQLITE_CORRUPT, SQLITE_NOTADB
        InvalidDataException or InvalidCastException or FormatException => true,
        _ => false,
    };

    private static Trouble Classify(Exception e) => e switch
    {
        SqliteException { SqliteErrorCode: 5 or 6 } => Trouble.Locked,           // BUSY, LOCKED
        SqliteException { SqliteErrorCode: 8 or 3 or 14 or 23 } => Trouble.ReadOnly, // READONLY, PERM, CANTOPEN, AUTH
        SqliteException { SqliteErrorCode: 13 or 10 } => Trouble.Full,            // FULL, IOERR
        UnauthorizedAccessException => Trouble.ReadOnly,
        _ => Trouble.Other,
    };

    private static string Describe(Trouble t) => t switch
    {
        Trouble.Locked => "the settings file is in use by another program.",
        Trouble.ReadOnly => "the data folder is read-only.",
        Trouble.Full => "the disk is full or cannot be written.",
        _ => "the settings file cannot be written.",
    };

    /// <summary>Reads the stored values while the file cannot be opened for writing: read-only,
    /// then from a private copy (which no lock holds), then the main file alone as immutable.
    /// False when the file exists but none of these could read it.</summary>
    private bool ReadWithoutWriting(string path, bool locked)
    {
        if (!File.Exists(path)) return true;
        if (!locked && TryRead(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = LockWaitSeconds }.ToString()))
            return true;
        string copyDir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "wakeline-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(copyDir);
            string copy = System.IO.Path.Combine(copyDir, FileName);
            File.Copy(path, copy);
            if (File.Exists(path + "-wal")) File.Copy(path + "-wal", copy + "-wal");
            if (TryRead(new SqliteConnectionStringBuilder { DataSource = copy, Pooling = false }.ToString())) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        finally
        {
            try { Directory.Delete(copyDir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return TryRead(new SqliteConnectionStringBuilder { DataSource = new Uri(path).AbsoluteUri + "?immutable=1", Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
    }

    private bool TryRead(string connectionString)
    {
        try
        {
            using var db = new SqliteConnection(connectionString);
            db.Open();
            var values = new Dictionary<string, Entry>(StringComparer.Ordinal);
            Load(db, values);
            foreach (var kv in values) _cache[kv.Key] = kv.Value;
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or InvalidCastException or FormatException)
        {
            return false;
        }
    }

    private void Load(SqliteConnection db, Dictionary<string, Entry> into)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            string key = r.GetString(0);
            object v = r.GetValue(1);
            into[key] = new Entry(v switch
            {
                long l => (object)ToInt(key, l),
                string s => s,
                _ => v.ToString() ?? "",
            });
        }
    }

    // Values are 32-bit; one stored beyond that (by hand) is clamped rather than wrapped around.
    private int ToInt(string key, long value)
    {
        if (value is >= int.MinValue and <= int.MaxValue) return (int)value;
        int clamped = value > 0 ? int.MaxValue : int.MinValue;
        _log.Warning($"Setting {key} = {value} is outside the 32-bit range; read as {clamped}.");
        return clamped;
    }

    private static string? SetAside(string path)
    {
        string aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
        bool moved = false;
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            try
            {
                if (!File.Exists(path + suffix)) continue;
                File.Move(path + suffix, aside + suffix, overwrite: true);
                if (suffix.Length == 0) moved = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return moved ? aside : null;
    }

    public IReadOnlyCollection<string> Keys
    {
        get { Ready(); return _cache.Keys; }
    }

    public bool HasKey(string key)
    {
        Ready();
        return _cache.ContainsKey(key);
    }

    /// <summary>The stored integer, or <paramref name="defaultValue"/> when absent or not an integer.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        Ready();
        return _cache.TryGetValue(key, out var e) && e.Value is int i ? i : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        Ready();
        return _cache.TryGetValue(key, out var e) && e.Value is string s ? s : defaultValue;
    }

    /// <summary>Value as stored, for the state snapshot.</summary>
    public object? GetRaw(string key)
    {
        Ready();
        return _cache.TryGetValue(key, out var e) ? e.Value : null;
    }

    /// <summary>A fixed list of keys whose integer values can be read together without a lookup
    /// per key while no key is added or removed (statistics counters).</summary>
    public KeySet CreateKeySet(string[] keys)
    {
        Ready();
        return new(this, keys);
    }

    private void Store(string key, object value)
    {
        Ready();
        if (_cache.TryGetValue(key, out var e)) e.Value = value;
        else
        {
            _cache[key] = new Entry(value);
            _keyVersion++;
        }
    }

    public void SetInt(string key, int value)
    {
        Store(key, value);
        Persist(key, value);
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        Store(key, value);
        Persist(key, value);
    }

    public void DeleteKey(string key)
    {
        Ready();
        if (!_cache.Remove(key)) return;
        _keyVersion++;
        Persist(key, null);
    }

    private void Persist(string key, object? value)
    {
        if (_path == null) return;
        _pending[key] = value;
        Flush(force: false);
    }

    /// <summary>Writes the waiting changes, in one transaction when there are several.</summary>
    private void Flush(bool force)
    {
        if (_pending.Count == 0 || (_db == null && _neverWriteBack)) return;
        if (_db == null)
        {
            if (_reconnecting is { } attempt && (attempt.IsCompleted || force))
            {
                _reconnecting = null;
                if (attempt.Result is { } db) Attach(db);
            }
            if (_db == null)
            {
                if (force) { if (Reconnect() is { } db) Attach(db); }
                else if (Environment.TickCount64 >= _retryAfterMs && _reconnecting == null && _path != null)
                {
                    _retryAfterMs = Environment.TickCount64 + RetrySpacingMs;
                    _reconnecting = Task.Run(Reconnect);
                }
                if (_db == null) return;
            }
        }
        else if (!force && Environment.TickCount64 < _retryAfterMs) return;
        SqliteTransaction? tx = null;
        try
        {
            if (_faults?.Invoke("write") is { } fault) throw fault;
            if (_pending.Count > 1) tx = _db!.BeginTransaction();
            foreach (var (key, value) in _pending)
            {
                if (value == null)
                {
                    _delete!.Transaction = tx;
                    _pDeleteKey!.Value = key;
                    _delete.ExecuteNonQuery();
                    continue;
                }
                _upsert!.Transaction = tx;
                _pKey!.Value = key;
                _pValue!.SqliteType = value is int ? SqliteType.Integer : SqliteType.Text;
                _pValue.Value = value;
                _upsert.ExecuteNonQuery();
            }
            tx?.Commit();
            if (_troubleLogged != null)
                _log.Info($"Settings file takes writes again; {_pending.Count} waiting changes written.");
            _pending.Clear();
            _troubleLogged = null;
        }
        catch (SqliteException e)
        {
            try { tx?.Rollback(); }
            catch (Exception re) when (re is SqliteException or InvalidOperationException) { }
            OnWriteFailure(e);
        }
        finally
        {
            tx?.Dispose();
            if (_upsert != null) _upsert.Transaction = null;
            if (_delete != null) _delete.Transaction = null;
        }
    }

    private void OnWriteFailure(SqliteException e)
    {
        var trouble = Classify(e);
        // A full disk fails at once, so every later write tries again; a lock costs its wait.
        _retryAfterMs = trouble == Trouble.Full ? 0 : Environment.TickCount64 + RetrySpacingMs;
        Notice ??= NoticePrefix + Describe(trouble);
        if (_troubleLogged == e.Message) return;
        _troubleLogged = e.Message;
        _log.Error($"Settings write failed ({e.Message}); {_pending.Count} changes are kept in memory and written when the file takes them.");
    }

    // The file could not be opened for writing at start; it may take writes now. The values in
    // memory win: they are what the game has been running on. Any thread; touches no state.
    private SqliteConnection? Reconnect()
    {
        try { return Connect(_path!, "open"); }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }
    }

    private sealed class Entry(object value)
    {
        public object Value = value;
    }

    public sealed class KeySet
    {
        private readonly SettingsStore _store;
        private readonly string[] _keys;
        private readonly Entry?[] _entries;
        private int _version = -1;

        internal KeySet(SettingsStore store, string[] keys)
        {
            _store = store;
            _keys = keys;
            _entries = new Entry?[keys.Length];
        }

        public int Count => _keys.Length;

        /// <summary>Integer value of every key, 0 where absent or not an integer; true when any is non-zero.</summary>
        public bool ReadInts(int[] into)
        {
            if (_version != _store._keyVersion)
            {
                for (int i = 0; i < _keys.Length; i++) _entries[i] = _store._cache.GetValueOrDefault(_keys[i]);
                _version = _store._keyVersion;
            }
            bool any = false;
            for (int i = 0; i < _entries.Length; i++)
            {
                int v = _entries[i]?.Value is int n ? n : 0;
                into[i] = v;
                any |= v != 0;
            }
            return any;
        }
    }

    /// <summary>Tries the waiting changes once more; what still cannot be written is named in the log.</summary>
    public void Dispose()
    {
        Ready();
        if (_reconnecting is { } attempt && _pending.Count == 0)
        {
            _reconnecting = null;
            attempt.Result?.Dispose();
        }
        if (_pending.Count > 0 && _path != null)
        {
            Flush(force: true);
            if (_pending.Count > 0)
                _log.Error($"Settings not saved at exit ({Notice ?? "the file did not take them"}): " +
                           string.Join(", ", _pending.Take(20).Select(kv => kv.Value == null ? kv.Key + " (deleted)" : $"{kv.Key} = {kv.Value}")) +
                           (_pending.Count > 20 ? $" and {_pending.Count - 20} more" : "") + ".");
        }
        try
        {
            _upsert?.Dispose();
            _delete?.Dispose();
            _db?.Dispose();
        }
        catch (Exception e) when (e is SqliteException or IOException) { _log.Warning($"Settings file close failed: {e.Message}"); }
        _db = null;
    }
}

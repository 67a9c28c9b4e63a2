using Microsoft.Data.Sqlite;

namespace Wakeline.Platform;

/// <summary>
/// Persistent key/value settings: 32-bit integers and texts by case-sensitive key. Every key is
/// cached in memory; each write is one upsert on a SQLite file in WAL mode, so a write that has
/// returned survives a kill of the process. A damaged file is set aside and the store starts
/// empty. Main thread only.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    public const string FileName = "settings.db";

    // Values live in entry objects that keep their identity while the key exists, so a key set can
    // hold on to them; the version moves only when a key appears or goes.
    private readonly Dictionary<string, Entry> _cache = new(StringComparer.Ordinal);
    private int _keyVersion;
    private readonly EngineLog _log;
    private readonly SqliteConnection? _db;
    private readonly SqliteCommand? _upsert;
    private readonly SqliteParameter? _pKey, _pValue;
    private readonly SqliteCommand? _delete;
    private bool _writeFailureLogged;

    private SettingsStore(EngineLog log, SqliteConnection? db)
    {
        _log = log;
        _db = db;
        if (db == null) return;
        _upsert = db.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs(key, value) VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        _pKey = _upsert.Parameters.Add("$k", SqliteType.Text);
        _pValue = _upsert.Parameters.Add("$v", SqliteType.Text);
        _upsert.Prepare();
        _delete = db.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $k";
        _delete.Parameters.Add("$k", SqliteType.Text);
    }

    /// <summary>Where the file lives, or null for a store kept in memory only.</summary>
    public string? Path { get; private init; }

    /// <summary>Opens the store in <paramref name="dataDir"/>, or an in-memory store when it is null.</summary>
    public static SettingsStore Open(string? dataDir, EngineLog log)
    {
        if (dataDir == null) return new SettingsStore(log, null);
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Data folder {dataDir} cannot be used ({e.Message}); settings are kept in memory for this run.");
            return new SettingsStore(log, null);
        }
        string path = System.IO.Path.Combine(dataDir, FileName);
        for (int attempt = 0; attempt < 2; attempt++)
        {
            SqliteConnection? db = null;
            try
            {
                db = Connect(path);
                var store = new SettingsStore(log, db) { Path = path };
                store.LoadAll();
                return store;
            }
            catch (Exception e) when (e is SqliteException or InvalidDataException or InvalidCastException or FormatException or UnauthorizedAccessException)
            {
                db?.Dispose();
                SqliteConnection.ClearAllPools();
                if (attempt == 1) break;
                string aside = SetAside(path);
                log.Warning($"Settings file {path} is damaged ({e.Message}); moved it to {aside} and starting from defaults.");
            }
        }
        log.Error($"Settings file {path} cannot be used; settings are kept in memory for this run.");
        return new SettingsStore(log, null);
    }

    private static SqliteConnection Connect(string path)
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText =
            "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; " +
            "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID;";
        cmd.ExecuteNonQuery();
        cmd.CommandText = "PRAGMA quick_check";
        var verdict = cmd.ExecuteScalar() as string;
        if (verdict != "ok") throw new InvalidDataException($"integrity check said '{verdict}'");
        return db;
    }

    private static string SetAside(string path)
    {
        string aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            try { if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix, overwrite: true); }
            catch (IOException) { }
        }
        return aside;
    }

    private void LoadAll()
    {
        using var cmd = _db!.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            string key = r.GetString(0);
            object v = r.GetValue(1);
            _cache[key] = new Entry(v switch
            {
                long l => (object)(int)l,
                string s => s,
                _ => v.ToString() ?? "",
            });
        }
    }

    public IReadOnlyCollection<string> Keys => _cache.Keys;
    public bool HasKey(string key) => _cache.ContainsKey(key);

    /// <summary>The stored integer, or <paramref name="defaultValue"/> when absent or not an integer.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _cache.TryGetValue(key, out var e) && e.Value is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _cache.TryGetValue(key, out var e) && e.Value is string s ? s : defaultValue;

    /// <summary>Value as stored, for the state snapshot.</summary>
    public object? GetRaw(string key) => _cache.TryGetValue(key, out var e) ? e.Value : null;

    /// <summary>A fixed list of keys whose integer values can be read together without a lookup
    /// per key while no key is added or removed (statistics counters).</summary>
    public KeySet CreateKeySet(string[] keys) => new(this, keys);

    private void Store(string key, object value)
    {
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
        if (!_cache.Remove(key)) return;
        _keyVersion++;
        if (_delete == null) return;
        try
        {
            _delete.Parameters[0].Value = key;
            _delete.ExecuteNonQuery();
        }
        catch (SqliteException e) { LogWriteFailure(e); }
    }

    private void Persist(string key, object value)
    {
        if (_upsert == null) return;
        try
        {
            _pKey!.Value = key;
            _pValue!.SqliteType = value is int ? SqliteType.Integer : SqliteType.Text;
            _pValue.Value = value;
            _upsert.ExecuteNonQuery();
        }
        catch (SqliteException e) { LogWriteFailure(e); }
    }

    private void LogWriteFailure(Exception e)
    {
        if (_writeFailureLogged) return;
        _writeFailureLogged = true;
        _log.Error($"Settings write failed; values are kept in memory: {e.Message}");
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

    public void Dispose()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _db?.Dispose();
    }
}

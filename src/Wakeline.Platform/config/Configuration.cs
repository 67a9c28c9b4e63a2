using System.Text.Json;
using System.Text.Json.Nodes;

namespace Wakeline.Platform;

/// <summary>
/// The configured values that a mobile build would set in its editor: every "*.json" file of
/// assets/config merged in name order into one tree (file name = top-level section, so
/// "ads.json" is section "ads"), then an override file (--config) merged on top, then
/// environment variables registered with <see cref="MapEnvironment"/>. A damaged file is logged
/// and skipped; its section keeps its defaults.
/// </summary>
public sealed class Configuration
{
    private readonly JsonObject _root = new();
    private readonly EngineLog? _log;

    public Configuration(EngineLog? log = null) => _log = log;

    public JsonObject Root => _root;

    /// <summary>Loads every JSON file of a folder, each as the section named after the file.</summary>
    public Configuration LoadFolder(string folder)
    {
        if (!Directory.Exists(folder))
        {
            _log?.Warning($"Configuration folder {folder} not found; built-in defaults stand.");
            return this;
        }
        foreach (var file in Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            var node = ReadFile(file);
            if (node is JsonObject obj) Merge(_root, new JsonObject { [Path.GetFileNameWithoutExtension(file)] = obj });
        }
        return this;
    }

    /// <summary>Merges an override file whose top level names sections ({"ads": {...}, "server": {...}}).</summary>
    public Configuration LoadOverride(string file)
    {
        if (ReadFile(file) is JsonObject obj) Merge(_root, obj);
        return this;
    }

    public Configuration MergeJson(string json)
    {
        try
        {
            if (JsonNode.Parse(json) is JsonObject obj) Merge(_root, obj);
        }
        catch (JsonException e) { _log?.Warning($"Configuration text ignored: {e.Message}"); }
        return this;
    }

    /// <summary>Sets a value by path ("server.baseUrl") from an environment variable when it is set.</summary>
    public Configuration MapEnvironment(string variable, string path)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(value)) Set(path, value);
        return this;
    }

    public void Set(string path, JsonNode? value)
    {
        var parts = path.Split('.');
        var obj = _root;
        for (int i = 0; i < parts.Length - 1; i++)
        {
            if (obj[parts[i]] is not JsonObject next) { next = new JsonObject(); obj[parts[i]] = next; }
            obj = next;
        }
        obj[parts[^1]] = value;
    }

    public JsonNode? GetNode(string path)
    {
        JsonNode? node = _root;
        foreach (var part in path.Split('.'))
        {
            if (node is not JsonObject obj || !obj.TryGetPropertyValue(part, out node)) return null;
        }
        return node;
    }

    public string GetString(string path, string fallback = "")
    {
        var n = GetNode(path);
        if (n is JsonValue v)
        {
            if (v.TryGetValue<string>(out var s)) return s;
            return v.ToJsonString();
        }
        return fallback;
    }

    public int GetInt(string path, int fallback = 0)
    {
        var n = GetNode(path) as JsonValue;
        if (n == null) return fallback;
        if (n.TryGetValue<int>(out var i)) return i;
        if (n.TryGetValue<double>(out var d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        return n.TryGetValue<string>(out var s) && int.TryParse(s, out i) ? i : fallback;
    }

    public double GetDouble(string path, double fallback = 0)
    {
        var n = GetNode(path) as JsonValue;
        if (n == null) return fallback;
        if (n.TryGetValue<double>(out var d)) return d;
        return n.TryGetValue<string>(out var s) && double.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out d) ? d : fallback;
    }

    public bool GetBool(string path, bool fallback = false)
    {
        var n = GetNode(path) as JsonValue;
        if (n == null) return fallback;
        if (n.TryGetValue<bool>(out var b)) return b;
        return n.TryGetValue<string>(out var s) && bool.TryParse(s, out b) ? b : fallback;
    }

    /// <summary>A section bound to a type; a section that does not bind yields <paramref name="fallback"/> with a log line.</summary>
    public T Get<T>(string path, T fallback)
    {
        var n = GetNode(path);
        if (n == null) return fallback;
        try { return n.Deserialize<T>(Options) ?? fallback; }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            _log?.Warning($"Configuration '{path}' does not fit {typeof(T).Name}: {e.Message}; defaults stand.");
            return fallback;
        }
    }

    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        IncludeFields = true,
    };

    private JsonNode? ReadFile(string file)
    {
        try
        {
            return JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
            });
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"Configuration file {file} ignored: {e.Message}");
            return null;
        }
    }

    private static void Merge(JsonObject into, JsonObject from)
    {
        foreach (var (key, value) in from.ToArray())
        {
            if (value is JsonObject src && into[key] is JsonObject dst) Merge(dst, src);
            else into[key] = value?.DeepClone();
        }
    }
}

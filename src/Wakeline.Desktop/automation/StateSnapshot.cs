using System.Text.Json;
using System.Text.Json.Nodes;
using Wakeline.Mediation.Server;
using Wakeline.Platform;

namespace Wakeline.Desktop;

/// <summary>
/// The JSON picture of a running game that the automation and the end-to-end tests read:
/// scene, clocks, every setting, open panels, the window, the playing sounds, the sections subsystems register in
/// <see cref="Engine.StateSections"/> (race, ads, analytics: null when absent) and the last log lines.
/// Main thread.
/// </summary>
public static class StateSnapshot
{
    /// <summary>Sections that are always present, null until a subsystem provides them.</summary>
    public static readonly string[] StandardSections = { "race", "ads", "analytics" };

    private static readonly JsonSerializerOptions SectionOptions = new()
    {
        IncludeFields = true,
        WriteIndented = false,
    };

    private static readonly JsonSerializerOptions FileOptions = new() { WriteIndented = true };

    public static JsonObject Build(Engine engine)
    {
        var active = engine.Scenes.Active;
        var prefs = new JsonObject();
        foreach (var key in engine.Prefs.Keys.OrderBy(k => k, StringComparer.Ordinal))
        {
            prefs[key] = engine.Prefs.GetRaw(key) switch
            {
                // A secret of the server link: masked as in the log.
                string token when key == ServerConfig.KeySessionToken => JsonValue.Create(token.Length == 0 ? "" : ServerConfig.MaskedToken),
                int i => JsonValue.Create(i),
                string s => JsonValue.Create(s),
                var other => other == null ? null : JsonValue.Create(other.ToString()),
            };
        }

        var root = new JsonObject
        {
            ["scene"] = new JsonObject { ["name"] = active.Name, ["index"] = active.BuildIndex },
            ["timeScale"] = (double)engine.Time.TimeScale,
            ["time"] = Math.Round(engine.Time.GameTimeD, 4),
            ["realTime"] = Math.Round(engine.Time.RealTimeD, 4),
            ["frame"] = engine.Time.FrameCount,
            ["paused"] = engine.IsPaused,
            ["prefs"] = prefs,
            ["panels"] = new JsonArray(OpenPanels(engine).Select(n => (JsonNode?)JsonValue.Create(n)).ToArray()),
            ["window"] = new JsonObject
            {
                ["fullScreen"] = engine.Device.FullScreen,
                ["width"] = engine.Device.ScreenWidth,
                ["height"] = engine.Device.ScreenHeight,
                ["focused"] = engine.Device.Focused,
                ["graphics"] = engine.Device.LowQuality ? "low" : "high",
            },
            ["audio"] = Audio(engine),
        };

        foreach (var name in StandardSections) root[name] = Section(engine, name);
        foreach (var name in engine.StateSections.Keys.OrderBy(k => k, StringComparer.Ordinal))
            if (!root.ContainsKey(name)) root[name] = Section(engine, name);

        root["log"] = new JsonArray(engine.Log.Recent().Select(l => (JsonNode?)JsonValue.Create(l)).ToArray());
        return root;
    }

    /// <summary>The sources playing now: clip, music or effect, and the volume the player hears.</summary>
    private static JsonArray Audio(Engine engine)
    {
        var list = new JsonArray();
        foreach (var c in engine.DataComponents)
        {
            if (c is not AudioSource { IsPlaying: true, IsDestroyed: false } src || src.Clip == null) continue;
            list.Add(new JsonObject
            {
                ["clip"] = src.Clip.Name,
                ["music"] = src.IsMusic,
                ["volume"] = Math.Round(engine.Audio.EffectiveVolume(src), 3),
            });
        }
        return list;
    }

    /// <summary>Names of the panels that are open, then of the other UI elements shown at the top of
    /// each canvas, in draw order without repeats.</summary>
    public static List<string> OpenPanels(Engine engine)
    {
        var names = new List<string>();
        foreach (var canvas in engine.UI.CanvasesInOrder())
            Collect(canvas.SceneObject, names, depth: 0);
        return names;
    }

    private static void Collect(SceneObject o, List<string> names, int depth)
    {
        if (!o.ActiveInHierarchy) return;
        var panel = o.GetComponent<UIPanel>();
        bool shown = panel != null ? panel.IsOpen : depth == 1 && o.GetComponent<UIRect>() != null;
        if (shown && !names.Contains(o.Name)) names.Add(o.Name);
        foreach (var child in o.Transform.Children) Collect(child.SceneObject, names, depth + 1);
    }

    private static JsonNode? Section(Engine engine, string name)
    {
        if (!engine.StateSections.TryGetValue(name, out var provider)) return null;
        try
        {
            var value = provider();
            return value switch
            {
                null => null,
                JsonNode node => node.DeepClone(),
                _ => JsonSerializer.SerializeToNode(value, value.GetType(), SectionOptions),
            };
        }
        catch (Exception e)
        {
            engine.Log.Error($"State section '{name}' failed: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes the snapshot; a failure is logged and reported as false, never thrown.</summary>
    public static bool Write(Engine engine, string path)
    {
        try
        {
            var json = Build(engine).ToJsonString(FileOptions);
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, json);
            File.Move(tmp, path, overwrite: true);
            engine.Log.Info($"State written to {path}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            engine.Log.Error($"State snapshot {path} not written: {e.Message}");
            return false;
        }
    }
}

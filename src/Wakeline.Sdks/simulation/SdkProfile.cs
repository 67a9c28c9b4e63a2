using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Wakeline.Platform;

namespace Wakeline.Sdks;

/// <summary>
/// The simulation profile of the SDK stand-ins, read from the "sdks" configuration section
/// (assets/config/sdks.json, --config) and optionally from a profile file named by "sdks.profile".
/// Rules are looked up most specific first: "sdk.format", then "sdk", then "default"; every field
/// a rule leaves out comes from the next one. Fill, showFails and click take true/false or a rate.
/// </summary>
public sealed class SdkProfile
{
    public const string Section = "sdks";
    private const string AutoCloseField = "autoCloseSeconds";
    /// <summary>The path a host sets to have full-window ads close by themselves (see <see cref="AutoCloseSeconds"/>).</summary>
    public const string AutoCloseSecondsKey = Section + "." + AutoCloseField;
    public const double DefaultRewardSeconds = 5.0;

    private readonly Dictionary<string, JsonObject> _rules = new(StringComparer.OrdinalIgnoreCase);
    // Where bad rule values are reported when a rule is resolved.
    private EngineLog? _log;

    /// <summary>Full-window ads close by themselves after this many real seconds; 0 = never.</summary>
    public double AutoCloseSeconds { get; set; }

    /// <summary>Real seconds a video runs before it counts as watched.</summary>
    public double RewardSeconds { get; set; } = DefaultRewardSeconds;

    /// <summary>The profile every stand-in uses when nothing is configured: every load fills after 0.5 s.</summary>
    public static SdkProfile CreateDefault() => new();

    /// <summary>Sets or replaces one rule from JSON text, e.g. <c>Set("admob.interstitial", "{\"fill\":false}")</c>.</summary>
    public SdkProfile Set(string key, string json)
    {
        if (JsonNode.Parse(json) is JsonObject o) _rules[key] = o;
        return this;
    }

    public SdkProfile Set(string key, JsonObject rule)
    {
        _rules[key] = (JsonObject)rule.DeepClone();
        return this;
    }

    /// <summary>The effective rule of an SDK ("admob") for a format ("interstitial", "rewarded",
    /// "video", "banner", "native", "start").</summary>
    public SdkRule Resolve(string sdk, string format)
    {
        var r = SdkRule.Default;
        if (_rules.TryGetValue("default", out var d)) r = Apply(r, d);
        if (_rules.TryGetValue(sdk, out var s)) r = Apply(r, s);
        if (_rules.TryGetValue(sdk + "." + format, out var f)) r = Apply(r, f);
        return r;
    }

    /// <summary>Reads the "sdks" section, then the profile file it names (which wins). Bad values
    /// are logged and left at their defaults.</summary>
    public static SdkProfile FromConfig(Configuration config, EngineLog? log)
    {
        var p = new SdkProfile();
        if (config.GetNode(Section) is JsonObject section) p.Merge(section, log);
        var file = config.GetString(Section + ".profile", "");
        if (file.Length > 0) p.MergeFile(file, log);
        return p;
    }

    public SdkProfile MergeFile(string path, EngineLog? log)
    {
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
            });
            // A profile file may be the bare section or wrapped in {"sdks": {...}} like an override file.
            if (node is JsonObject o) Merge(o[Section] as JsonObject ?? o, log);
            else log?.Warning($"SDK profile {path} is not a JSON object; ignored.");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            log?.Warning($"SDK profile {path} ignored: {e.Message}");
        }
        return this;
    }

    public SdkProfile Merge(JsonObject section, EngineLog? log)
    {
        _log ??= log;
        if (section[AutoCloseField] is JsonNode a) AutoCloseSeconds = Math.Max(0, Number(a, AutoCloseSeconds, AutoCloseField, log));
        if (section["rewardSeconds"] is JsonNode rs) RewardSeconds = Math.Max(0, Number(rs, RewardSeconds, "rewardSeconds", log));
        if (section["default"] is JsonObject d) MergeRule("default", d);
        if (section["rules"] is JsonObject rules)
            foreach (var (key, value) in rules)
            {
                if (value is JsonObject o) MergeRule(key, o);
                else log?.Warning($"SDK profile rule '{key}' is not an object; ignored.");
            }
        return this;
    }

    private void MergeRule(string key, JsonObject o)
    {
        if (!_rules.TryGetValue(key, out var existing)) { _rules[key] = (JsonObject)o.DeepClone(); return; }
        foreach (var (k, v) in o) existing[k] = v?.DeepClone();
    }

    private SdkRule Apply(SdkRule r, JsonObject o)
    {
        foreach (var (key, value) in o)
        {
            if (value == null) continue;
            switch (key)
            {
                case "fill": r = r with { Fill = Rate(value, r.Fill, key) }; break;
                case "latency": r = r with { Latency = Math.Max(0, Number(value, r.Latency, key, _log)) }; break;
                case "failureMessage": r = r with { FailureMessage = Text(value, r.FailureMessage) }; break;
                case "showFails": r = r with { ShowFails = Rate(value, r.ShowFails, key) }; break;
                case "click": r = r with { Click = Rate(value, r.Click, key) }; break;
                case "clickAfter": r = r with { ClickAfter = Math.Max(0, Number(value, r.ClickAfter, key, _log)) }; break;
                case "startThrows": r = r with { StartThrows = Rate(value, r.StartThrows ? 1 : 0, key) >= 1 }; break;
                case "supported": r = r with { Supported = Rate(value, r.Supported ? 1 : 0, key) >= 1 }; break;
                case "status": r = r with { Status = Text(value, r.Status) }; break;
                default: _log?.Warning($"SDK profile: unknown field '{key}' ignored."); break;
            }
        }
        return r;
    }

    private double Rate(JsonNode v, double fallback, string key)
    {
        if (v is JsonValue jv)
        {
            if (jv.TryGetValue<bool>(out var b)) return b ? 1 : 0;
            if (jv.TryGetValue<double>(out var d) && double.IsFinite(d)) return Math.Clamp(d, 0, 1);
            if (jv.TryGetValue<string>(out var s))
            {
                if (bool.TryParse(s, out b)) return b ? 1 : 0;
                if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out d) && double.IsFinite(d)) return Math.Clamp(d, 0, 1);
            }
        }
        _log?.Warning($"SDK profile: '{key}' wants true, false or a rate 0..1; got {v.ToJsonString()}.");
        return fallback;
    }

    private static double Number(JsonNode v, double fallback, string key, EngineLog? log)
    {
        if (v is JsonValue jv)
        {
            if (jv.TryGetValue<double>(out var d) && double.IsFinite(d)) return d;
            if (jv.TryGetValue<string>(out var s) && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out d) && double.IsFinite(d)) return d;
        }
        log?.Warning($"SDK profile: '{key}' wants a number; got {v.ToJsonString()}.");
        return fallback;
    }

    private static string Text(JsonNode v, string fallback) =>
        v is JsonValue jv && jv.TryGetValue<string>(out var s) ? s : fallback;
}

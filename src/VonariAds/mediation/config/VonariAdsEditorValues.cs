/*
 * Turns one JSON section into typed values on the facade. Apply first takes the package name and
 * rate-us prefix from the server section, then lets the keys of its own section override them, and
 * finally hands the nested objects to one helper each. The helpers rest on a few small readers
 * (Text, Flag, Number, Enum) that answer unusable input with a fallback instead of an exception.
 * Ids, caps and rewards are merged entry by entry into objects the facade already holds, while the
 * scene table and the retry rule are replaced whole.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Wakeline.Mediation.Server;
using Wakeline.Platform;

namespace Wakeline.Mediation;

/// <summary>
/// The facade's editor values from the "ads" configuration section (assets/config/ads.json,
/// --config): app identity, store links, switches, the network ids of each store and the scene
/// table. These stand until a configuration fetch replaces them, and stay when it fails. The
/// server address and signing live in the "vonariads" section. Enumerations are written by name
/// ("ADMOBINTERSTITIAL", "SmartBanner") or by number; a bad entry is logged and left out, never fatal.
/// </summary>
public static class VonariAdsEditorValues
{
    /// <summary>
    /// Messages further down spell out "ads." themselves, so a new name here has to be carried over
    /// to them.
    /// </summary>
    public const string Section = "ads";

    /// <summary>Writes the section's values into the facade (call from the configure step of
    /// <see cref="VonariAds.Create"/>, before it wakes). Absent keys leave the facade's defaults.</summary>
    public static void Apply(VonariAds facade, Configuration config, EngineLog? log)
    {
        // A section that is present but not an object also becomes null and is reported below as
        // missing.
        var section = config.GetNode(Section) as JsonObject;
        string serverPackage = config.GetString(VonariAdsServerSettings.Section + ".package", "");
        // Set before the check for a missing section, so the server's package still counts without
        // an "ads" section. The order is this section's key, then a non-empty server package, then
        // the facade's own value. An empty text in the section is not null and therefore wins.
        facade.bundleIdentifier = Text(section, "bundleIdentifier") ?? (serverPackage.Length > 0 ? serverPackage : facade.bundleIdentifier);
        string rateUsPrefix = config.GetString(VonariAdsServerSettings.Section + ".gpRateUsPrefix", "");
        if (rateUsPrefix.Length > 0) facade.gpRateUsURL = rateUsPrefix;
        if (section == null)
        {
            log?.Warning($"Configuration section '{Section}' missing; the ad system has no scene table.");
            return;
        }
        facade.productName = Text(section, "productName") ?? facade.productName;
        facade.bundleVersion = Text(section, "bundleVersion") ?? facade.bundleVersion;
        facade.userSignature = Text(section, "userSignature") ?? facade.userSignature;
        facade.supportEmail = Text(section, "supportEmail") ?? facade.supportEmail;
        // Runs after the server prefix was stored, so a key here overrides that prefix and an
        // absent key keeps it.
        facade.gpRateUsURL = Text(section, "gpRateUsURL") ?? facade.gpRateUsURL;
        facade.gpMoreAppsURL = Text(section, "gpMoreAppsURL") ?? facade.gpMoreAppsURL;
        facade.asRateUsURL = Text(section, "asRateUsURL") ?? facade.asRateUsURL;
        facade.asMoreAppsURL = Text(section, "asMoreAppsURL") ?? facade.asMoreAppsURL;
        facade.amRateUsURL = Text(section, "amRateUsURL") ?? facade.amRateUsURL;
        facade.amMoreAppsURL = Text(section, "amMoreAppsURL") ?? facade.amMoreAppsURL;
        facade.platform = Enum(section["platform"], facade.platform, "platform", log);
        facade.showAdMechanism = Enum(section["mechanism"], facade.showAdMechanism, "mechanism", log);
        facade.isRTB = Flag(section, "rtb", facade.isRTB);
        facade.ShowLog = Flag(section, "showLog", facade.ShowLog);
        facade.ChildDirected = Flag(section, "childDirected", facade.ChildDirected);
        facade.isCOPPA = Flag(section, "coppa", facade.isCOPPA);
        facade.isHideAds = Flag(section, "hideAds", facade.isHideAds);
        if (section["ids"] is JsonObject ids) ApplyIds(facade.adIDList, ids, log);
        // The new array replaces the old one, and an empty list gives a table without places; only
        // an absent or non-list value keeps the facade's table.
        if (section["scenes"] is JsonArray scenes) facade.scenesArray = Scenes(scenes, log);
        if (section["frequencyCaps"] is JsonObject caps) ApplyCaps(facade.frequencyCaps, caps, log);
        if (section["rewards"] is JsonObject rewards) ApplyRewards(facade.rewardsByPlace, rewards, log);
        if (section["fetchRetry"] is JsonObject retry) facade.fetchRetry = Retry(retry, log);
    }

    /// <summary>"fetchRetry": {"enabled": true, "delaysSeconds": [10, 30, 90], "thenEverySeconds": 300}.</summary>
    private static VAFetchRetry Retry(JsonObject o, EngineLog? log)
    {
        // The default delays hold only while "delaysSeconds" is absent or not a list. A list
        // replaces them even when nothing in it is usable: [10, "x", -5, 30] becomes 10 and 30
        // with two warnings, and [] becomes no delays.
        var delays = VAFetchRetry.Off.DelaysSeconds;
        if (o["delaysSeconds"] is JsonArray list)
        {
            var read = new List<double>();
            foreach (var item in list)
                if (item is JsonValue v && v.TryGetValue<double>(out double d) && double.IsFinite(d) && d >= 0) read.Add(d);
                else log?.Warning($"ads.fetchRetry.delaysSeconds: '{item?.ToJsonString()}' is not a number of seconds; left out.");
            delays = read.ToArray();
        }
        double every = o.ContainsKey("thenEverySeconds") ? Number(o, "thenEverySeconds") : VAFetchRetry.Off.ThenEverySeconds;
        // Number gives 0 for an unreadable value, so this one test catches bad, zero and negative
        // intervals alike and puts the default back.
        if (every <= 0) every = VAFetchRetry.Off.ThenEverySeconds;
        return new VAFetchRetry(Flag(o, "enabled", false), delays, every);
    }

    /// <summary>"frequencyCaps": {"OnPause": {"maxPerSession": 4, "minIntervalSeconds": 60}, ...}.</summary>
    private static void ApplyCaps(VAFrequencyCaps caps, JsonObject section, EngineLog? log)
    {
        foreach (var (name, value) in section)
        {
            string where = "ads.frequencyCaps." + name;
            // The key is wrapped as a JSON value so that the common enum reader can parse it,
            // which also permits a place written by its number. An unknown key is logged there;
            // None is skipped silently.
            var place = Enum(JsonValue.Create(name), PlaceholderName.None, where, log, out bool ok);
            if (!ok || place == PlaceholderName.None) continue;
            if (value is not JsonObject rule)
            {
                log?.Warning($"{where} is not an object; ignored.");
                continue;
            }
            // Missing or unreadable limits arrive as 0, and the cast drops a fraction, so 4.9 per
            // session becomes 4.
            caps.Set(place, (int)Number(rule, "maxPerSession"), Number(rule, "minIntervalSeconds"));
        }
    }

    /// <summary>"rewards": {"OnSuccess": {"kind": "level", "amount": 1}, ...}: what a place's
    /// rewarded video grants when its network does not say.</summary>
    private static void ApplyRewards(Dictionary<PlaceholderName, VAReward> rewards, JsonObject section, EngineLog? log)
    {
        foreach (var (name, value) in section)
        {
            string where = "ads.rewards." + name;
            var place = Enum(JsonValue.Create(name), PlaceholderName.None, where, log, out bool ok);
            if (!ok || place == PlaceholderName.None) continue;
            if (value is not JsonObject r)
            {
                log?.Warning($"{where} is not an object; ignored.");
                continue;
            }
            // Assignment by key means a later entry for the same place, for example once by name
            // and once by number, replaces the earlier one.
            rewards[place] = new VAReward(Text(r, "kind") ?? "", Number(r, "amount"));
        }
    }

    private static void ApplyIds(VAInspectorAdNetworkIDs record, JsonObject ids, EngineLog? log)
    {
        foreach (var (prefix, group) in ids)
        {
            if (!VAInspectorAdNetworkIDs.Prefixes.Contains(prefix) || group is not JsonObject values)
            {
                log?.Warning($"ads.ids: '{prefix}' is not a store group (gp, am, as); ignored.");
                continue;
            }
            // Numbers written without quotes are stored as their JSON text, while null, an object
            // or a list stores an empty text and so clears an id set before.
            foreach (var (name, value) in values)
                if (!record.Set(prefix, name, TextOf(value) ?? ""))
                    log?.Warning($"ads.ids.{prefix}: unknown id '{name}' ignored.");
        }
    }

    /// <summary>The scene table; scene index i is entry i, so a bad entry becomes an empty place
    /// rather than shifting the places after it.</summary>
    public static VAScene[] Scenes(JsonArray entries, EngineLog? log)
    {
        var scenes = new VAScene[entries.Count];
        for (int i = 0; i < scenes.Length; i++)
            scenes[i] = SceneFrom(entries[i] as JsonObject, i, log);
        return scenes;
    }

    /// <summary>
    /// A null entry needs no branch of its own: every read below goes through a null-tolerant step
    /// and yields its default, so the place gets all four details records and just one warning.
    /// </summary>
    private static VAScene SceneFrom(JsonObject? e, int index, EngineLog? log)
    {
        string where = "ads.scenes[" + index.ToString(CultureInfo.InvariantCulture) + "]";
        if (e == null) log?.Warning($"{where} is not an object; the place stays empty.");
        var scene = new VAScene
        {
            placeholderName = Enum(e?["place"], PlaceholderName.None, where + ".place", log),
            interstitialAndVideoDetails = new VAInterstitialMediationDetails
            {
                networkList = List<AdNetworkNameInterstitial>(e?["interstitials"], where + ".interstitials", log),
                failOver = Enum(e?["interstitialFailOver"], AdNetworkNameInterstitial.EMPTY, where + ".interstitialFailOver", log),
                skipFirst = Flag(e, "skipFirst", false),
            },
            rewardedVideoDetails = new VARewardedVideoMediationDetails
            {
                networkList = List<AdNetworkNameRewardedVideo>(e?["rewarded"], where + ".rewarded", log),
                failOver = Enum(e?["rewardedFailOver"], AdNetworkNameRewardedVideo.EMPTY, where + ".rewardedFailOver", log),
                skipFirst = Flag(e, "skipFirstRewarded", false),
            },
            bannerDetails = new VABannerMediationDetails(),
            nativeDetails = new VANativeMediationDetails(),
        };
        if (e?["banner"] is JsonObject b)
        {
            scene.bannerDetails.adType = Enum(b["network"], AdNetworkNameBanner.NONE, where + ".banner.network", log);
            // Needs adType from the step above: naming a valid network switches the banner on
            // unless "enabled" says otherwise, while a missing or misspelt one leaves it off by
            // default.
            scene.bannerDetails.enabled = Flag(b, "enabled", scene.bannerDetails.adType != AdNetworkNameBanner.NONE);
            scene.bannerDetails.size = Enum(b["size"], BannerSize.SmartBanner, where + ".banner.size", log);
            // An absent position becomes Bottom here, whereas a scene without a "banner" object
            // keeps the record's own Top.
            scene.bannerDetails.position = Enum(b["position"], BannerPosition.Bottom, where + ".banner.position", log);
        }
        if (e?["native"] is JsonObject n)
        {
            scene.nativeDetails.adType = Enum(n["network"], AdNetworkNameNative.ADMOBNATIVEAD, where + ".native.network", log);
            // The mere presence of a "native" object enables the ad, so even {} gives an enabled
            // ADMOBNATIVEAD.
            scene.nativeDetails.enabled = Flag(n, "enabled", true);
            scene.nativeDetails.position = Enum(n["position"], NativeAdPosition.Top, where + ".native.position", log);
            scene.nativeDetails.width = (int)Number(n, "width");
            scene.nativeDetails.height = (int)Number(n, "height");
        }
        return scene;
    }

    private static T[] List<T>(JsonNode? node, string where, EngineLog? log) where T : struct, System.Enum
    {
        if (node == null) return Array.Empty<T>();
        if (node is not JsonArray arr)
        {
            log?.Warning($"{where} is not a list; left empty.");
            return Array.Empty<T>();
        }
        var result = new List<T>(arr.Count);
        foreach (var item in arr)
        {
            // Entries that fail are dropped and later ones move up, so three entries with a bad
            // second give a list of two. The ok flag is needed because the returned default could
            // itself be a defined member.
            var value = Enum<T>(item, default, where, log, out bool ok);
            if (ok) result.Add(value);
        }
        return result.ToArray();
    }

    /// <summary>
    /// An absent key or a JSON null is silent here; the overload with the ok result logs a null,
    /// which suits list items.
    /// </summary>
    private static T Enum<T>(JsonNode? node, T fallback, string where, EngineLog? log) where T : struct, System.Enum =>
        node == null ? fallback : Enum(node, fallback, where, log, out _);

    private static T Enum<T>(JsonNode? node, T fallback, string where, EngineLog? log, out bool ok) where T : struct, System.Enum
    {
        ok = false;
        string? text = TextOf(node);
        if (text != null)
        {
            // Handles 41 and "41" alike, as both reach this point as text. A whole number without
            // a matching member skips the name branch and goes to the warning.
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int code))
            {
                var value = (T)System.Enum.ToObject(typeof(T), code);
                // System.Enum is written in full in this class because the simple name Enum means
                // the methods here. The name branch needs the same check, since TryParse joins
                // comma lists: "RoundRobin, Priority" would give 3, which is no member.
                if (System.Enum.IsDefined(value)) { ok = true; return value; }
            }
            else if (System.Enum.TryParse<T>(text.Trim(), ignoreCase: true, out var named) && System.Enum.IsDefined(named))
            {
                ok = true;
                return named;
            }
        }
        log?.Warning($"{where}: '{node?.ToJsonString()}' is not a {typeof(T).Name}; ignored.");
        return fallback;
    }

    /// <summary>
    /// Null means absent, JSON null, an object or a list, which lets callers keep their default
    /// with ??.
    /// </summary>
    private static string? Text(JsonObject? o, string key) => o != null && o.TryGetPropertyValue(key, out var v) ? TextOf(v) : null;

    private static string? TextOf(JsonNode? v) => v switch
    {
        JsonValue jv when jv.TryGetValue<string>(out var s) => s,
        JsonValue jv => jv.ToJsonString(),
        _ => null,
    };

    /// <summary>
    /// Accepts true and the text "true" in any case; 1 or "yes" gives the fallback without a
    /// warning.
    /// </summary>
    private static bool Flag(JsonObject? o, string key, bool fallback)
    {
        if (o == null || !o.TryGetPropertyValue(key, out var v) || v is not JsonValue jv) return fallback;
        if (jv.TryGetValue<bool>(out var b)) return b;
        return jv.TryGetValue<string>(out var s) && bool.TryParse(s, out b) ? b : fallback;
    }

    /// <summary>
    /// Quoted numbers are not converted, so "60" in quotes reads as 0, the same as a missing key.
    /// </summary>
    private static double Number(JsonObject o, string key) =>
        o.TryGetPropertyValue(key, out var v) && v is JsonValue jv && jv.TryGetValue<double>(out var d) && double.IsFinite(d) ? d : 0;
}

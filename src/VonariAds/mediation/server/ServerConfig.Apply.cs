/*
 * Reads the server's configuration answer into plain values and then writes these to the facade
 * and the preferences. Prepare unpacks and parses a body, checks that the answer is completed and
 * has Read fill a SyncAnswer, touching neither facade nor preferences. Apply, on the main thread,
 * copies that object over, so nothing changes before the whole answer has been read.
 * populateVonariAdsParamsFromResponse runs Read and Apply back to back for a tree that is already
 * parsed. Apply does not look at Completed, SessionToken or DecodeError, so acting on those is up
 * to the caller.
 */
using System.Text.Json.Nodes;

namespace Wakeline.Mediation.Server;

// Applying an answer to the facade, key by key in a fixed order. Absent keys change nothing,
// except "mediationMode" (absent switches logging off) and "isHideAds" (always recomputed).
public sealed partial class ServerConfig
{
    // Network id type code → id name in the inspector record (null: ignored) and whether Amazon
    // builds carry it.
    private static readonly (string? Name, bool Amazon)[] IdNames =
    {
        (null, false),
        ("AdmobBannerAdUnitID", true), ("AdmobInterstitialAdUnitID", true), ("LeadboltAppKey", true),
        ("RevmobMediaID", true), ("HeyzapID", true), ("ChartboostAppID", true), ("ChartboostAppSignature", true),
        ("AdcolonyAppID", true), ("AdcolonyInterstitialZoneID", true), ("UnityadsAppID", true),
        ("SupersonicAppKey", true), (null, false), (null, false), ("ApplovinID", true), (null, false),
        ("VonariadsAppKey", true), ("AdmobRewardedVideoAdUnitID", true), ("AdmobAppID", true),
        ("AdmobNativeAdUnitID", true), ("VungleID", false), ("TapJoyID", false), ("TapJoyPlacement", false),
        ("MobVistaAppKey", false), ("MobVistaAppID", false), ("MobVistaInterstitialID", false),
        ("MobVistaVideoID", false), ("FacebookInterstitialUnitId", false), ("FacebookRewardedUnitId", false),
        ("StartappDeveloperId", false), ("StartappApplicationId", false), ("KidozPubId", false),
        ("KidozSecToken", false), ("MopubIntesrstialAdUnit", false), ("MopubRewardedAdUnit", false),
        ("VunglePlacementName", false), ("FacebookBannerId", false), ("FacebookNativeId", false),
        ("AdcolonyRewardedZoneID", true), ("InmobiAccountID", false), ("InmobiInterstitialPlacement", false),
        ("InmobiRewardedVideoPlacement", false), ("InmobiBannerAdPlacement", false),
        ("MobfoxInterstitialAdUnit", false), ("MobfoxRewardedVideoAdUnit", false),
        ("MyTargetInterstitialSlotID", false), ("MyTargetBannerAdSlotID", false), ("OguryAPIKey", false),
        ("OguryInterstitialAdUnit", false), ("OguryRewardedVideoAdUnit", false),
    };

    /// <summary>
    /// An answer read into plain values. Reading touches only the parsed tree, so it runs off the
    /// main thread; applying is assignments and a few log lines, so no frame waits for a big answer.
    /// </summary>
    internal sealed class SyncAnswer
    {
        /// <summary>Why the body did not decode, or null.</summary>
        public string? DecodeError;
        /// <summary>
        /// Set only by Prepare, once IsCompleted has accepted the answer. It stays false when Read
        /// is called directly, which is why Apply tests IsNode instead.
        /// </summary>
        public bool Completed;
        public string? SessionToken;
        /// <summary>
        /// False on a default or failed SyncAnswer. Apply then stops at once; otherwise the default
        /// values would switch logging off and recompute isHideAds.
        /// </summary>
        public bool IsNode;
        public bool LogOn;
        /// <summary>
        /// The Has flags tell an absent key from one sent with a value other than 1, since the
        /// value is false in both cases.
        /// </summary>
        public bool HasChildDirected, ChildDirected;
        public bool HasRtb, RtbOn;
        public string RtbText = "";
        /// <summary>
        /// Null leaves the current value alone. An empty text is not null, so it overwrites what
        /// was there.
        /// </summary>
        public string? SupportUrl, GpMoreApps, AsMoreApps, GpRateUs, AsRateUs, DeviceId, AppId, Region, Package, Title;
        public bool Priority;
        public bool HideAds;
        /// <summary>
        /// Null when "sequences" is absent or no array, which keeps the current places. An empty
        /// array gives a zero-length list and so removes them all.
        /// </summary>
        public VAScene[]? Scenes;
        /// <summary>The network ids to store, field by field: the last entry for a field wins, so
        /// an answer with many entries costs the main thread no more than one per field.</summary>
        public (string Prefix, string Name, string Value)[] AdIds = [];
        /// <summary>"impressionValue" of the networks of "sequences", by place and network.</summary>
        public Dictionary<(PlaceholderName, AdNetworkName), double>? ImpressionValues;
    }

    // Server text that goes into a log line is cut to this many characters.
    internal const int LoggedValueChars = 200;

    /// <summary>
    /// The note with the full length comes on top of max: a text of 250 characters with a max of
    /// 200 gives its first 200 characters followed by "... (250 characters)".
    /// </summary>
    internal static string ForLog(string text, int max = LoggedValueChars) =>
        text.Length <= max ? text : text[..max] + $"... ({text.Length} characters)";

    /// <summary>Decodes, parses and reads an answer; thread-safe, never throws.</summary>
    internal static SyncAnswer Prepare(IReadOnlyDictionary<string, string> headers, string body)
    {
        // A plain body goes to the text overload. A compressed one is parsed inside the unpacking
        // callback, straight from UTF-8, so no string of the whole answer is built here.
        if (!VAAdnetworkUtils.IsCompressed(headers, out _)) return Prepare(body);
        try { return VAAdnetworkUtils.UnZipUtf8(body, utf8 => Prepare(() => VAJson.Parse(utf8))); }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            // Only unpacking errors arrive here. Parsing errors inside the callback are caught by
            // the inner Prepare, which already returns them as a DecodeError.
            return new SyncAnswer { DecodeError = e.Message };
        }
    }

    internal static SyncAnswer Prepare(string answerText) => Prepare(() => VAJson.Parse(answerText));

    /// <summary>
    /// Takes the parser as a delegate so that its exceptions are raised inside the try below,
    /// whichever form the body had.
    /// </summary>
    private static SyncAnswer Prepare(Func<JsonNode?> parse)
    {
        try
        {
            var answer = parse();
            // An answer that parsed but is not completed leaves DecodeError null, so a caller can
            // tell it from one that could not be read.
            if (!IsCompleted(answer)) return new SyncAnswer();
            // Completed is set only after Read has returned. If Read throws, the half-filled
            // object is dropped and the catch returns a fresh one.
            var a = Read(answer);
            a.Completed = true;
            a.SessionToken = VAJson.Text(answer, "sessionToken");
            return a;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Bad input is not completed; the reader is not supposed to fail on any.
            return new SyncAnswer { DecodeError = e.GetType().Name + ": " + e.Message };
        }
    }

    /// <summary>The configuration values of an answer, key by key; thread-safe.</summary>
    internal static SyncAnswer Read(JsonNode? r)
    {
        var a = new SyncAnswer { IsNode = r != null };
        if (r == null) return a;
        var mode = VAJson.Get(r, "mediationMode");
        // Matches "test" anywhere in the value and in any case, so "Test" and "TESTING" both
        // switch logging on.
        a.LogOn = mode != null && VAJson.JsonText(mode).ToLowerInvariant().Contains("test", StringComparison.Ordinal);
        if (VAJson.Has(r, "childDirected"))
        {
            a.HasChildDirected = true;
            a.ChildDirected = VAJson.Int(r, "childDirected") == 1;
        }
        if (VAJson.Has(r, "isRtb"))
        {
            a.HasRtb = true;
            a.RtbOn = VAJson.Int(r, "isRtb") == 1;
            a.RtbText = ForLog(VAJson.Text(r, "isRtb") ?? "");
        }
        a.SupportUrl = VAJson.Text(r, "supportURL");
        a.GpMoreApps = VAJson.Text(r, "gpMoreAppsURL");
        a.AsMoreApps = VAJson.Text(r, "asMoreAppsURL");
        a.GpRateUs = VAJson.Text(r, "gpRateUsURL");
        a.AsRateUs = VAJson.Text(r, "asRateUsURL");
        a.DeviceId = VAJson.Text(r, "deviceID");
        a.AppId = VAJson.Text(r, "appID");
        a.Region = VAJson.Text(r, "region");
        a.Package = VAJson.Text(r, "package");
        a.Title = VAJson.Text(r, "title");
        var queueType = VAJson.Get(r, "adsQueueType");
        // Case matters here, unlike for "mediationMode": only a value containing lower-case
        // "priority" counts.
        a.Priority = queueType != null && VAJson.JsonText(queueType).Contains("priority", StringComparison.Ordinal);
        a.HideAds = VAJson.Int(r, "isHideAds") == 1;
        if (VAJson.Get(r, "sequences") is JsonArray sequences)
        {
            // One scene per entry, in the order sent. The impression values come from the same
            // array, and Apply replaces both together.
            var scenes = new VAScene[sequences.Count];
            for (int i = 0; i < scenes.Length; i++) scenes[i] = SceneFromJson(sequences[i]);
            a.Scenes = scenes;
            a.ImpressionValues = ImpressionValues(sequences);
        }
        if (VAJson.Get(r, "adIDs") is JsonArray ids)
        {
            var fields = new Dictionary<(string, string), string>();
            // Entries that IdField does not map are skipped. A mapped entry without "adValue" is
            // kept with empty text, so it still overwrites an earlier entry for the same field.
            foreach (var id in ids)
                if (IdField((NetworkAdIDType)VAJson.Int(id, "adValueType"), (Platform)VAJson.Int(id, "OS")) is { } field)
                    fields[field] = VAJson.Text(id, "adValue") ?? "";
            a.AdIds = fields.Select(kv => (kv.Key.Item1, kv.Key.Item2, kv.Value)).ToArray();
        }
        // "analytics" is read and ignored.
        return a;
    }

    /// <summary>
    /// Runs wholly on the calling thread and does not ask whether the answer is completed.
    /// configureServer relies on this to apply an answer whatever its message says. A null tree
    /// changes nothing.
    /// </summary>
    internal void populateVonariAdsParamsFromResponse(JsonNode? responseArray, IVonariAdsHost VAInstance)
    {
        if (responseArray == null) return;
        Apply(Read(responseArray), VAInstance);
    }

    /// <summary>Applies a read answer to the facade; main thread.</summary>
    internal void Apply(SyncAnswer a, IVonariAdsHost VAInstance)
    {
        if (!a.IsNode) return;
        var log = VALogManager.Instance;
        var prefs = VAInstance.RoutineHost.Engine.Prefs;
        const string m = "populateVonariAdsParamsFromResponse";

        VAInstance.EnableLog(a.LogOn);
        log.Log(VALogManager.LogType.INFO, ClassName, m, LogMessages.VONARIADS_LOG_STATUS, a.LogOn ? "ON" : "OFF");
        if (a.HasChildDirected)
        {
            VAInstance.ChildDirected = a.ChildDirected;
            log.Log(VALogManager.LogType.INFO, ClassName, m, LogMessages.VONARIADS_COPPA_STATUS + (VAInstance.ChildDirected ? "True" : "False"), "");
        }
        if (a.HasRtb)
        {
            // Only ever switches auto mediation on. An "isRtb" of 0 is logged but leaves the
            // setting as it was.
            if (a.RtbOn) VAInstance.setAutoMediation(true);
            log.Log(VALogManager.LogType.DEV, ClassName, m, "isRTB " + a.RtbText, "");
        }
        // Note the target: the text of "supportURL" is stored in supportEmail.
        if (a.SupportUrl is { } support) VAInstance.supportEmail = support;
        if (a.GpMoreApps is { } gpMore) VAInstance.gpMoreAppsURL = gpMore;
        if (a.AsMoreApps is { } asMore) VAInstance.asMoreAppsURL = asMore;
        if (a.GpRateUs is { } gpRate) VAInstance.gpRateUsURL = gpRate;
        if (a.AsRateUs is { } asRate) VAInstance.asRateUsURL = asRate;
        // These three go to the preferences, not to the facade. The bidding request later reads
        // the region from there through KeyRegion.
        if (a.DeviceId is { } deviceId) prefs.SetString(KeyDeviceID, deviceId);
        if (a.AppId is { } appId) prefs.SetString(KeyAppID, appId);
        if (a.Region is { } region) prefs.SetString(KeyRegion, region);
        // Later requests are affected too, as both the bidding request and the push send
        // bundleIdentifier as "package".
        if (a.Package is { } package) VAInstance.bundleIdentifier = package;
        if (a.Title is { } title) VAInstance.productName = title;
        // An answer without "priority" does not reset the mechanism; it keeps whatever was set
        // before.
        if (a.Priority)
        {
            VAInstance.setShowAdMechanism(VonariAdsShowAdMechanism.Priority);
            log.Log(VALogManager.LogType.DEV, ClassName, m, "ShowAd mechanism is " + VonariAdsShowAdMechanism.Priority, "");
        }

        // Ads are hidden if either the stored flag or this answer says so. With the stored flag at
        // 1 the server cannot bring ads back. Without it, an answer lacking "isHideAds" undoes a
        // hide that an earlier answer had set.
        VAInstance.isHideAds = prefs.GetInt(KeyHideAllAds, 0) == 1 || a.HideAds;
        log.Log(VALogManager.LogType.INFO, ClassName, m, "isHideAds " + (VAInstance.isHideAds ? "True" : "False"), "");

        // Places and impression values change as a pair, so values of earlier places do not
        // outlive them. If an answer has places but no valid values, the old values are replaced
        // by an empty table.
        if (a.Scenes != null)
        {
            VAInstance.scenesArray = a.Scenes;
            VAInstance.setImpressionValues(a.ImpressionValues ?? new());
        }
        // Only fields named in the answer are set; ids stored for other fields are not touched.
        foreach (var (prefix, name, value) in a.AdIds) VAInstance.adIDList.Set(prefix, name, value);
    }

    /// <summary>
    /// All four detail objects are created whatever the entry holds, so code reading such a scene
    /// need not test them for null. Codes are cast to their enums unchecked, so a number the enum
    /// does not define is kept as it is.
    /// </summary>
    internal static VAScene SceneFromJson(JsonNode? e)
    {
        var scene = new VAScene
        {
            placeholderName = (PlaceholderName)VAJson.Int(e, "seqTitleID"),
            interstitialAndVideoDetails = new VAInterstitialMediationDetails
            {
                skipFirst = VAJson.Int(e, "isFirstSkip") == 1,
                failOver = (AdNetworkNameInterstitial)VAJson.Int(e, "failOverAdID"),
                networkList = NetworkList<AdNetworkNameInterstitial>(VAJson.Get(e, "interstitialAndVideo")),
            },
            rewardedVideoDetails = new VARewardedVideoMediationDetails
            {
                skipFirst = VAJson.Int(e, "isFirstSkipRewardedVideo") == 1,
                failOver = (AdNetworkNameRewardedVideo)VAJson.Int(e, "failOverAdIDRewardedVideo"),
                networkList = NetworkList<AdNetworkNameRewardedVideo>(VAJson.Get(e, "rewardedVideo")),
            },
            nativeDetails = new VANativeMediationDetails(),
            bannerDetails = new VABannerMediationDetails(),
        };
        // Without a "native" object the details keep their constructor defaults; the same goes for
        // "banner" below.
        var native = VAJson.Get(e, "native");
        if (native != null)
        {
            scene.nativeDetails.adType = (AdNetworkNameNative)VAJson.Int(native, "adID");
            scene.nativeDetails.enabled = VAJson.Flag(native, "enabled");
            scene.nativeDetails.width = VAJson.Int(native, "width");
            scene.nativeDetails.height = VAJson.Int(native, "height");
            scene.nativeDetails.position = (NativeAdPosition)VAJson.Int(native, "position");
        }
        var banner = VAJson.Get(e, "banner");
        if (banner != null)
        {
            scene.bannerDetails.adType = (AdNetworkNameBanner)VAJson.Int(banner, "adID");
            scene.bannerDetails.enabled = VAJson.Flag(banner, "enabled");
            scene.bannerDetails.size = (BannerSize)VAJson.Int(banner, "size");
            scene.bannerDetails.position = (BannerPosition)VAJson.Int(banner, "position");
        }
        return scene;
    }

    /// <summary>The optional "impressionValue" beside each network of each place's two lists: an
    /// estimated value of one impression. Texts that are not a finite, non-negative number are left out.</summary>
    internal static Dictionary<(PlaceholderName, AdNetworkName), double> ImpressionValues(JsonArray sequences)
    {
        // Both lists of a place share one key per network, and the later write wins. If adID 7 has
        // 0.5 under "interstitialAndVideo" and 0.8 under "rewardedVideo", the table holds 0.8,
        // because that list is read second.
        var values = new Dictionary<(PlaceholderName, AdNetworkName), double>();
        foreach (var e in sequences)
        {
            var place = (PlaceholderName)VAJson.Int(e, "seqTitleID");
            foreach (var key in new[] { "interstitialAndVideo", "rewardedVideo" })
            {
                if (VAJson.Get(e, key) is not JsonArray list) continue;
                // The invariant culture makes "0.5" read alike on devices that use a decimal
                // comma. "1e-3" is accepted, while "NaN", "-1" and "1,000" are not; such a network
                // gets no entry rather than a zero.
                foreach (var item in list)
                    if (VAJson.Text(item, "impressionValue") is { } text &&
                        double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double v) &&
                        double.IsFinite(v) && v >= 0)
                        values[(place, (AdNetworkName)VAJson.Int(item, "adID"))] = v;
            }
        }
        return values;
    }

    /// <summary>The "adID" of each object of an array, in order; empty when there is no array.</summary>
    internal static T[] NetworkList<T>(JsonNode? list) where T : struct, Enum
    {
        if (list is not JsonArray arr) return Array.Empty<T>();
        // Sized by the array, so each element takes a slot and keeps its position, whatever its
        // "adID" is.
        var result = new T[arr.Count];
        for (int i = 0; i < result.Length; i++)
        {
            int code = VAJson.Int(arr[i], "adID");
            // Reinterprets the int's bytes as T without boxing. This holds only for enums whose
            // underlying type is int, which the constraint on T does not check; a wider enum would
            // read beyond code.
            result[i] = System.Runtime.CompilerServices.Unsafe.As<int, T>(ref code);
        }
        return result;
    }

    /// <summary>The store prefix and id name of a network id, or null when the record has no field for it.</summary>
    private static (string Prefix, string Name)? IdField(NetworkAdIDType type, Platform platform)
    {
        int code = (int)type;
        // The type code is the index into IdNames, so table entries must not be moved or removed,
        // and new ones belong at the end. Code 0 and codes past the end have no field.
        if (code < 1 || code >= IdNames.Length) return null;
        var (name, amazon) = IdNames[code];
        if (name == null) return null;
        // Code 20 (VungleID) gives "gp" or "as" on Google or Apple but null on Amazon, as its
        // entry is false there. Code 1 on Amazon gives "am" with AdmobBannerAdUnitID.
        string? prefix = platform switch
        {
            Platform.Google => "gp",
            Platform.Apple => "as",
            Platform.Amazon when amazon => "am",
            _ => null,
        };
        return prefix == null ? null : (prefix, name);
    }
}

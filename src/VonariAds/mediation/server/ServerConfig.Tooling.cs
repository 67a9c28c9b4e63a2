/*
 * Pushes the facade's configuration to the server and asks it for a plug-in patch, each time
 * finishing the exchange before returning. Both calls take the same path: a compressed JSON body
 * goes through networkCall, the facade's postAppJson waits for the result, and the answer is
 * checked, decoded and parsed. configureServer then feeds the answer back into the facade, so a
 * push can change the very values it has just sent; checkForUpdates only hands its answer to the
 * caller. BuildPushRequest and WritePushScene write the push body, sharing many key names with
 * those Read and SceneFromJson look up.
 */
using System.Text.Json.Nodes;
using Wakeline.Platform;

namespace Wakeline.Mediation.Server;

// The two calls of the configuration tooling. Nothing in the game calls them; they are the only
// requests that block the main thread (in the facade's postAppJson, bounded by the tooling time-out).
public sealed partial class ServerConfig
{
    /// <summary>Pushes the facade's configuration to endpoint 0, applies the answer whatever its
    /// "message", and returns that message (null for an error, an answer that is no JSON, or one
    /// without "message"). Blocks until the exchange has finished.</summary>
    public string? configureServer(IVonariAdsHost VAInstance, JsonNode? allAdNetworks)
    {
        var engine = VAInstance.RoutineHost.Engine;
        var layer = engine.FindObjectOfType<NetworkLayer>();
        // Without a NetworkLayer the prefix is empty, which turns off the completion of the
        // rate-us address in BuildPushRequest, and the time-out is passed on as null.
        string json = BuildPushRequest(VAInstance, allAdNetworks, layer?.Settings.GpRateUsPrefix ?? "");
        var www = networkCall(engine, 0, VAAdnetworkUtils.CompressJson(json), layer?.Settings.ToolingTimeout);
        if (www == null) return null;
        // The request that postAppJson returns replaces the one passed in; state, error and body
        // are all read from it.
        www = VAInstance.postAppJson(www);
        // A request still unfinished after the blocking call counts as timed out. Its Error may be
        // empty then, so the log line picks its text by IsDone.
        if (!www.IsDone || www.Error.Length > 0)
        {
            VALogManager.Instance.Log(VALogManager.LogType.ERROR, ClassName, "configureServer",
                www.IsDone ? www.Error : "Request timed out", "");
            return null;
        }
        var answer = VAJson.Parse(DecodeOrEmpty(www, "configureServer"));
        if (answer == null) return null;
        populateVonariAdsParamsFromResponse(answer, VAInstance);
        return VAJson.Text(answer, "message");
    }

    /// <summary>Asks endpoint 4 for a plug-in patch; returns the answer when it holds both
    /// "message" and "mediation_patch_adnetworks", otherwise null. Blocks until done.</summary>
    public JsonNode? checkForUpdates(IVonariAdsHost VAInstance)
    {
        var engine = VAInstance.RoutineHost.Engine;
        var layer = engine.FindObjectOfType<NetworkLayer>();
        string json = new VAJsonWriter().BeginObject().Pair("sdkVersion", VAConstants.sdkVersionID).EndObject().ToString();
        var www = networkCall(engine, 4, VAAdnetworkUtils.CompressJson(json), layer?.Settings.ToolingTimeout);
        if (www == null) return null;
        www = VAInstance.postAppJson(www);
        if (!www.IsDone || www.Error.Length > 0)
        {
            VALogManager.Instance.Log(VALogManager.LogType.ERROR, ClassName, "checkForUpdates",
                www.IsDone ? www.Error : "Request timed out", "");
            return null;
        }
        string text;
        // A body that does not decode ends the call here with an ERROR line, before anything is
        // parsed.
        try { text = VAAdnetworkUtils.DecodeResponse(www, upperCaseFallback: false); }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            VALogManager.Instance.Log(VALogManager.LogType.ERROR, ClassName, "checkForUpdates",
                "Exception occured while Unzipping json..." + e.Message, "");
            return null;
        }
        var answer = VAJson.Parse(text);
        // Only the presence of the two keys is tested, not their values, and the caller receives
        // the whole tree.
        return VAJson.Has(answer, "message") && VAJson.Has(answer, "mediation_patch_adnetworks") ? answer : null;
    }

    internal static string BuildPushRequest(IVonariAdsHost h, JsonNode? allAdNetworks, string gpRateUsPrefix)
    {
        var scenes = h.scenesArray ?? Array.Empty<VAScene>();
        string gpRate = h.gpRateUsURL ?? "";
        // A rate-us address equal to the bare prefix lacks the app, so the bundle identifier is
        // appended: "P?id=" becomes "P?id=com.a.b". Any other address is sent unchanged, and the
        // facade's own value is not altered. The length test matters: without it an empty address
        // would equal an empty prefix and be sent as the identifier alone.
        if (gpRateUsPrefix.Length > 0 && gpRate == gpRateUsPrefix) gpRate += h.bundleIdentifier;

        var w = new VAJsonWriter(1024 + scenes.Length * 400).BeginObject()
            .Pair("package", h.bundleIdentifier)
            .Pair("title", h.productName)
            .Pair("orvdkVersion", VAConstants.VonariAdsVersion)
            .Pair("sdkVersionID", VAConstants.sdkVersionID)
            .Pair("sdkVersion", VAConstants.sdkVersionID)
            .Pair("userSignature", h.userSignature)
            .Pair("totalSequences", scenes.Length)
            .Pair("gpRateUsURL", gpRate)
            .Pair("asRateUsURL", h.asRateUsURL)
            .Pair("isHideAds", h.isHideAds ? "1" : "0");
        // Left out altogether when logging is off, whereas "childDirected" is always sent as "1"
        // or "0".
        if (h.ShowLog) w.Pair("mediationLog", "1");
        w.Pair("childDirected", h.ChildDirected ? "1" : "0");
        w.Key("analytics").BeginArray();
        // Always the same three entries, ids 1 to 3 with the text "false", whatever the facade
        // holds.
        for (int id = 1; id <= 3; id++) w.BeginObject().Pair("an_id", id).Pair("an_value", "false").EndObject();
        w.EndArray();
        w.Pair("store", (int)h.platform);
        w.Key("sequences").BeginArray();
        // A null place is written as a default one rather than skipped, so the array length
        // matches "totalSequences" and the positions stay as they were.
        foreach (var s in scenes) WritePushScene(w, s ?? new VAScene());
        w.EndArray();
        if (VAJson.Get(allAdNetworks, "appAdnetwork") is { } networks) w.Key("appAdnetwork").Node(networks);
        return w.EndObject().ToString();
    }

    private static void WritePushScene(VAJsonWriter w, VAScene s)
    {
        // Missing details are replaced by defaults for writing only; the scene itself is not
        // changed.
        var inter = s.interstitialAndVideoDetails ?? new VAInterstitialMediationDetails();
        var rew = s.rewardedVideoDetails ?? new VARewardedVideoMediationDetails();
        var native = s.nativeDetails ?? new VANativeMediationDetails();
        var banner = s.bannerDetails ?? new VABannerMediationDetails();
        // Used for the rewarded codes alone: a list of 0 and 5 is sent as -1 and 5. Interstitial
        // codes go out as they are, 0 included.
        static int ZeroAsEmpty(int code) => code == 0 ? -1 : code;

        w.BeginObject()
            .Pair("seqTitleID", (int)s.placeholderName)
            .Pair("isFirstSkip", inter.skipFirst ? "True" : "False")
            .Pair("failOverAdID", (int)inter.failOver)
            .Pair("isFirstSkipRewardedVideo", rew.skipFirst ? "True" : "False")
            .Pair("failOverAdIDRewardedVideo", ZeroAsEmpty((int)rew.failOver));
        // A null or empty list leaves its key out, and NetworkList reads an absent key as an empty
        // list. "adOrder" counts from 1, so codes 7 and 3 are sent with orders 1 and 2.
        // NetworkList itself goes by array position and does not read "adOrder".
        if (inter.networkList is { Length: > 0 } il)
        {
            w.Key("interstitialAndVideo").BeginArray();
            for (int i = 0; i < il.Length; i++) w.BeginObject().Pair("adID", (int)il[i]).Pair("adOrder", i + 1).EndObject();
            w.EndArray();
        }
        if (rew.networkList is { Length: > 0 } rl)
        {
            w.Key("rewardedVideo").BeginArray();
            for (int i = 0; i < rl.Length; i++) w.BeginObject().Pair("adID", ZeroAsEmpty((int)rl[i])).Pair("adOrder", i + 1).EndObject();
            w.EndArray();
        }
        // Native and banner objects are written even when they are not enabled, so their sizes and
        // positions are still sent.
        w.Key("native").BeginObject()
            .Key("enabled").Value(native.enabled)
            .Pair("adID", (int)native.adType)
            .Pair("width", native.width)
            .Pair("height", native.height)
            .Pair("position", (int)native.position)
            .EndObject();
        w.Key("banner").BeginObject()
            .Key("enabled").Value(banner.enabled)
            .Pair("adID", (int)banner.adType)
            .Pair("size", (int)banner.size)
            .Pair("position", (int)banner.position)
            .EndObject();
        w.EndObject();
    }
}

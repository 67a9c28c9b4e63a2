using System.Collections;
using System.Text.Json.Nodes;
using Wakeline.Platform;

namespace Wakeline.Mediation.Server;

/// <summary>
/// The real-time-bidding request: asks endpoint 3 which networks to use for one place and
/// format, waits at most 3.0 s of game time, and reports a one-off scene holding only that
/// format's list, or a failure. Each request is its own routine on the facade's component;
/// process-wide and stateless otherwise. Main thread only.
/// </summary>
public sealed class RTBNetworkManager
{
    public const string ClassName = "RTBNetworkManager";
    public const float TimeoutSeconds = 3.0f;

    private static RTBNetworkManager? _instance;

    public static RTBNetworkManager Instance => _instance ??= new RTBNetworkManager();

    /// <summary>Starts the request routine and returns at once.</summary>
    public void SendPostRequest(IVonariAdsHost host, IRTBRequestListener listener,
        AdFormat requestedAdType, int sceneIndex, PlaceholderName sceneID)
    {
        var owner = host.RoutineHost;
        // An inactive owner cannot run the routine; the caller still gets its one result.
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            listener.onRequestFailed(requestedAdType, sceneIndex);
            return;
        }
        owner.StartRoutine("getAdNetworksListFromAPI",
            getAdNetworksListFromAPI(host, listener, requestedAdType, sceneIndex, sceneID));
    }

    private static IEnumerator getAdNetworksListFromAPI(IVonariAdsHost host, IRTBRequestListener listener,
        AdFormat requestedAdType, int sceneIndex, PlaceholderName sceneID)
    {
        var engine = host.RoutineHost.Engine;
        string json = BuildRequest(host, engine.Prefs, requestedAdType, sceneID);
        var www = NetworkCall(engine, 3, VAAdnetworkUtils.CompressJson(json));
        if (www == null)
        {
            listener.onRequestFailed(requestedAdType, sceneIndex);
            yield break;
        }
        float waited = 0f;
        bool failed = false;
        while (!www.IsDone)
        {
            if (waited <= TimeoutSeconds)
            {
                waited += engine.Time.DeltaTime;
                yield return null;
            }
            else { failed = true; break; }
        }
        if (!failed && www.Error.Length == 0)
        {
            // Decoded and read off the main thread, applied here.
            var headers = www.ResponseHeaders;
            string body = www.Text;
            www.Release();
            var reading = engine.Web.ReadOffMainThread(() => Prepare(headers, body, requestedAdType));
            while (!reading.IsCompleted) yield return null;
            var scene = Apply(engine.Prefs, reading.Result);
            if (scene == null) listener.onRequestFailed(requestedAdType, sceneIndex);
            else listener.onRequestSucceedWithScene(requestedAdType, sceneIndex, scene);
            yield break;
        }
        VALogManager.Instance.Log(VALogManager.LogType.DEV, ClassName, "RTB API Response Timed Out...",
            failed ? "" : www.Error, "");
        listener.onRequestFailed(requestedAdType, sceneIndex);
        www.Release();
    }

    /// <summary>A bidding answer read into plain values; <see cref="Prepare"/> runs off the main thread.</summary>
    internal sealed record Answer(string? DecodeError, bool Completed, string? SessionToken, string? LoggedText, VAScene? Scene);

    /// <summary>A completed answer's scene (its token persisted first), or null.</summary>
    internal static VAScene? HandleAnswer(SettingsStore prefs, string answerText, AdFormat requestedAdType) =>
        Apply(prefs, Prepare(answerText, requestedAdType));

    /// <summary>Decodes, parses and reads an answer; thread-safe, never throws.</summary>
    internal static Answer Prepare(IReadOnlyDictionary<string, string> headers, string body, AdFormat requestedAdType)
    {
        try { return Prepare(VAAdnetworkUtils.DecodeResponse(headers, body), requestedAdType); }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            return new Answer(e.Message, false, null, null, null);
        }
    }

    internal static Answer Prepare(string answerText, AdFormat requestedAdType)
    {
        try
        {
            var answer = VAJson.Parse(answerText);
            if (!ServerConfig.IsCompleted(answer)) return new Answer(null, false, null, null, null);
            // The logged copy is made only while logging is on (a plain flag, read from any thread).
            string? logged = VALogManager.Instance.IsLogEnabled() ? ServerConfig.ForLog(MaskedText(answer), LoggedAnswerChars) : null;
            return new Answer(null, true, VAJson.Text(answer, "sessionToken"), logged, SceneOf(answer, requestedAdType));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return new Answer(e.GetType().Name + ": " + e.Message, false, null, null, null);
        }
    }

    // An answer is logged whole up to this size; a bigger one is cut.
    private const int LoggedAnswerChars = 4000;

    /// <summary>Persists the token and logs; main thread. The scene of a completed answer, or null.</summary>
    internal static VAScene? Apply(SettingsStore prefs, Answer a)
    {
        if (a.DecodeError != null)
            VALogManager.Instance.Log(VALogManager.LogType.INFO, ClassName, "getResponseString", "Uncompression gave error..." + a.DecodeError, "");
        if (!a.Completed) return null;
        if (a.SessionToken is { } token) prefs.SetString(ServerConfig.KeySessionToken, token);
        if (a.LoggedText != null && VALogManager.Instance.IsLogEnabled())
            VALogManager.Instance.Log(VALogManager.LogType.DEV, ClassName, "convertResponseToScene", "Response  : " + a.LoggedText, "");
        return a.Scene;
    }

    internal static string BuildRequest(IVonariAdsHost host, SettingsStore prefs, AdFormat requestedAdType, PlaceholderName sceneID) =>
        new VAJsonWriter().BeginObject()
            .Pair("package", host.bundleIdentifier)
            .Pair("sdkVersion", VAConstants.sdkVersionID)
            .Pair("region", prefs.GetString(ServerConfig.KeyRegion))
            .Pair("store", (int)host.platform)
            .Pair("sceneID", (int)sceneID)
            .Pair("adType", (int)requestedAdType)
            .EndObject().ToString();

    private static WebRequest? NetworkCall(Engine engine, int url, string strJson) =>
        engine.FindObjectOfType<NetworkLayer>()?.syncWithServer(url, strJson);

    /// <summary>The body by the response-decoding rule; empty text when it does not decode.</summary>
    internal static string getResponseString(WebRequest www) => getResponseString(www.ResponseHeaders, www.Text);

    internal static string getResponseString(IReadOnlyDictionary<string, string> headers, string body)
    {
        try { return VAAdnetworkUtils.DecodeResponse(headers, body); }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            VALogManager.Instance.Log(VALogManager.LogType.INFO, ClassName, "getResponseString",
                "Uncompression gave error..." + e.Message, "");
            return "";
        }
    }

    private static VAScene SceneOf(JsonNode? response, AdFormat requestedAdType)
    {
        var scene = new VAScene();
        var first = VAJson.At(VAJson.Get(response, "sequences"), 0);
        if (requestedAdType == AdFormat.REWARDED)
            scene.rewardedVideoDetails = new VARewardedVideoMediationDetails
            {
                networkList = ServerConfig.NetworkList<AdNetworkNameRewardedVideo>(VAJson.Get(first, "rewardedVideo")),
            };
        else if (requestedAdType == AdFormat.INTERSTITIAL)
            scene.interstitialAndVideoDetails = new VAInterstitialMediationDetails
            {
                networkList = ServerConfig.NetworkList<AdNetworkNameInterstitial>(VAJson.Get(first, "interstitialAndVideo")),
            };
        return scene;
    }

    // The answer as logged: its session token is not written to the log.
    private static string MaskedText(JsonNode? response)
    {
        if (response is JsonObject obj && obj.ContainsKey("sessionToken"))
        {
            var copy = (JsonObject)obj.DeepClone();
            copy["sessionToken"] = ServerConfig.MaskedToken;
            return VAJsonWriter.Serialize(copy);
        }
        return VAJson.JsonText(response);
    }
}

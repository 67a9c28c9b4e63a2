using System.Collections;
using System.Text.Json.Nodes;
using Wakeline.Platform;

namespace Wakeline.Mediation.Server;

/// <summary>
/// Turns the mediation server's answer into the facade's configuration and runs the
/// synchronisation exchange: function 1 is the configuration fetch (endpoint 1, always sent),
/// function 2 the statistics upload (endpoint 2, only when counts are pending). The exchange is a
/// routine on the facade's component that looks at its request once per frame and gives up after
/// 3.0 s of game time (so a time scale of 0 holds the wait). Process-wide and stateless; main
/// thread only. Apply: ServerConfig.Apply.cs; tooling calls: ServerConfig.Tooling.cs.
/// </summary>
public sealed partial class ServerConfig
{
    public const string ClassName = "ServerConfig";
    public const float SyncTimeoutSeconds = 3.0f;

    public const string KeyDeviceID = "VonariAds_DeviceID";
    public const string KeyAppID = "VonariAds_AppID";
    public const string KeyRegion = "VonariAds_Region";
    public const string KeySessionToken = "sessionToken";
    public const string KeyHideAllAds = "vonariads_hide_all_ads";

    /// <summary>What log lines show in place of the session token.</summary>
    public const string MaskedToken = "***";

    private static ServerConfig? _instance;

    public static ServerConfig Instance => _instance ??= new ServerConfig();

    /// <summary>The configuration fetch: the exchange with function 1, then the facade's
    /// <see cref="IVonariAdsHost.onPostFetchMediation"/> whatever the outcome.</summary>
    public IEnumerator fetchMediationFromServer(IVonariAdsHost host) => fetchMediationFromServer(host, null);

    /// <param name="ticket">says whether this fetch's answer may still be applied, and records that it was.</param>
    internal IEnumerator fetchMediationFromServer(IVonariAdsHost host, VAFetchTicket? ticket)
    {
        yield return sendMediationStats(host, 1, ticket);
        host.onPostFetchMediation();
    }

    /// <summary>The synchronisation exchange; start it as a routine on the facade's component.</summary>
    public IEnumerator sendMediationStats(IVonariAdsHost host, int functionID) => sendMediationStats(host, functionID, null);

    /// <param name="ticket">for function 1: whether the answer may still be applied when it comes
    /// (a newer one may have been applied meanwhile); the statistics and the session token of an
    /// answer count whatever it says.</param>
    internal IEnumerator sendMediationStats(IVonariAdsHost host, int functionID, VAFetchTicket? ticket)
    {
        var engine = host.RoutineHost.Engine;
        var prefs = engine.Prefs;
        var stats = VAAdnetworkUtils.getQueueEventStats(prefs);
        if (!stats.HasEventStats && functionID != 1) yield break;

        string json = BuildSyncRequest(host, prefs, stats, maskToken: false);
        if (VALogManager.Instance.IsLogEnabled())
            VALogManager.Instance.Log(VALogManager.LogType.DEV, ClassName, "sendMediationStats",
                "strJSON = " + BuildSyncRequest(host, prefs, stats, maskToken: true), "");

        var www = networkCall(engine, functionID, VAAdnetworkUtils.CompressJson(json));
        string error;
        if (www == null) error = "no NetworkLayer in the scene";
        else
        {
            float waited = 0f;
            bool failed = false;
            while (!www.IsDone)
            {
                if (waited <= SyncTimeoutSeconds)
                {
                    waited += engine.Time.DeltaTime;
                    yield return null;
                }
                else { failed = true; break; }
            }
            if (!failed && www.Error.Length == 0)
            {
                // Decoding and parsing run off the main thread: an answer of several megabytes
                // (or a small one that inflates to many) costs the frames nothing.
                var headers = www.ResponseHeaders;
                string body = www.Text;
                www.Release();
                var reading = engine.Web.ReadOffMainThread(() => Prepare(headers, body));
                while (!reading.IsCompleted) yield return null;
                HandleSyncAnswer(host, functionID, reading.Result, stats, ticket);
                yield break;
            }
            error = failed ? "" : www.Error;
        }

        VALogManager.Instance.Log(VALogManager.LogType.DEV, ClassName, "",
            (functionID == 1 ? "From FetchMediation" : "From SendNetworkStats") + error, "");
        if (functionID == 1)
            VALogManager.Instance.Log(VALogManager.LogType.DEV, ClassName, "", ".... USING PREFAB VALUES NOW ....", "");
        www?.Release();
    }

    /// <summary>Decodes and applies an answer that arrived without error; true when it was a
    /// completed answer. Counters are subtracted and the configuration applied only then.</summary>
    internal bool HandleSyncAnswer(IVonariAdsHost host, int functionID, IReadOnlyDictionary<string, string> headers,
        string body, VAEventStats sent) =>
        HandleSyncAnswer(host, functionID, Prepare(headers, body), sent);

    internal bool HandleSyncAnswer(IVonariAdsHost host, int functionID, string answerText, VAEventStats sent) =>
        HandleSyncAnswer(host, functionID, Prepare(answerText), sent);

    /// <summary>Applies a prepared answer; main thread.</summary>
    internal bool HandleSyncAnswer(IVonariAdsHost host, int functionID, SyncAnswer answer, VAEventStats sent,
        VAFetchTicket? ticket = null)
    {
        if (answer.DecodeError != null)
            VALogManager.Instance.Log(VALogManager.LogType.ERROR, ClassName, "sendMediationStats",
                "Exception occured while Unzipping json..." + answer.DecodeError, "");
        if (!answer.Completed) return false;
        var prefs = host.RoutineHost.Engine.Prefs;
        if (sent.HasEventStats) VAAdnetworkUtils.resetQueueEventStats(prefs, sent);
        if (answer.SessionToken != null) prefs.SetString(KeySessionToken, answer.SessionToken);
        else VALogManager.Instance.Log(VALogManager.LogType.DEV, ClassName, "sendMediationStats", "Session token NULL", "");
        if (functionID == 1 && (ticket == null || ticket.MayApply()))
        {
            Apply(answer, host);
            ticket?.Applied();
        }
        return true;
    }

    /// <summary>A JSON object whose "message" text contains "completed".</summary>
    internal static bool IsCompleted(JsonNode? answer) =>
        answer is JsonObject && VAJson.Has(answer, "message") &&
        VAJson.JsonText(VAJson.Get(answer, "message")).Contains("completed", StringComparison.Ordinal);

    private static string DecodeOrEmpty(WebRequest www, string methodName) =>
        DecodeOrEmpty(www.ResponseHeaders, www.Text, methodName);

    private static string DecodeOrEmpty(IReadOnlyDictionary<string, string> headers, string body, string methodName)
    {
        try { return VAAdnetworkUtils.DecodeResponse(headers, body); }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            VALogManager.Instance.Log(VALogManager.LogType.ERROR, ClassName, methodName,
                "Exception occured while Unzipping json..." + e.Message, "");
            return "";
        }
    }

    /// <summary>The synchronisation request; with <paramref name="maskToken"/> the session token is
    /// replaced for logging.</summary>
    internal static string BuildSyncRequest(IVonariAdsHost host, SettingsStore prefs, VAEventStats stats, bool maskToken)
    {
        var w = new VAJsonWriter(512 + stats.Entries.Count * 120).BeginObject()
            .Pair("package", host.bundleIdentifier)
            .Pair("store", (int)host.platform)
            .Pair("uniqueDeviceID", host.getDeviceUniqueIdentifier())
            .Pair("orvdkVersion", VAConstants.VonariAdsVersion)
            .Pair("sdkVersionID", VAConstants.sdkVersionID)
            .Pair("sdkVersion", VAConstants.sdkVersionID)
            .Pair("appID", prefs.GetString(KeyAppID))
            .Pair("deviceID", prefs.GetString(KeyDeviceID))
            .Pair("region", prefs.GetString(KeyRegion))
            .Pair("sessionToken", maskToken ? Mask(prefs.GetString(KeySessionToken)) : prefs.GetString(KeySessionToken));
        if (stats.HasEventStats)
        {
            w.Key("adsQueueEventStats");
            stats.WriteArray(w);
        }
        return w.EndObject().ToString();
    }

    internal static string Mask(string token) => token.Length == 0 ? "" : MaskedToken;

    /// <summary>Finds the transport and starts the request; null when the scene has none.</summary>
    public WebRequest? networkCall(Engine engine, int url, string strJson, TimeSpan? timeout = null)
    {
        var layer = engine.FindObjectOfType<NetworkLayer>();
        if (layer == null)
        {
            VALogManager.Instance.Log(VALogManager.LogType.ERROR, ClassName, "networkCall", "NetworkLayer not found", "");
            return null;
        }
        return layer.syncWithServer(url, strJson, timeout);
    }
}

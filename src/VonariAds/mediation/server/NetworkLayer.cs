using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Wakeline.Platform;

namespace Wakeline.Mediation.Server;

/// <summary>
/// The signed transport to the mediation server: one form POST (field "appJson") per call, with
/// the DATE and SIGNATURE headers of an HMAC-SHA256 over "(request-target): post /ACTION\ndate: DATE".
/// A scene component; senders find it by type each time. <see cref="syncWithServer"/> returns at
/// once: callers poll the request once per frame, except the two tooling calls, which block in
/// <see cref="postAppJson"/>. Main thread only.
/// </summary>
public sealed class NetworkLayer : Behaviour
{
    public const string KEY_DATE = "DATE";
    public const string KEY_SECURE_KEY = "SIGNATURE";
    public const string Algorithm = "hmac-sha256";
    public const string SignedHeaders = "(request-target) date";

    /// <summary>Endpoint path below the base URL and signed action name, by URL index.</summary>
    private static readonly (string Path, string Action)[] Endpoints =
    {
        ("/json/syncApp", "syncApp"),
        ("/analytics/syncUserDevice", "syncUserDevice"),
        ("/analytics/saveNetworkStats", "saveNetworkStats"),
        ("/analytics/loadAutoMediation", "loadAutoMediation"),
        ("/analytics/getPluginPatch", "getPluginPatch"),
    };

    public string signature_value = "";
    public string date_value = "";

    private VonariAdsServerSettings? _settings;
    private bool _incompleteLogged;

    /// <summary>The latest exchanges, for the ad inspector.</summary>
    public VAServerExchanges Exchanges { get; } = new();

    protected override void Update() => Exchanges.Update();

    /// <summary>Server and signing settings; read from the engine's configuration on first use
    /// unless set before.</summary>
    public VonariAdsServerSettings Settings
    {
        get => _settings ??= VonariAdsServerSettings.FromConfiguration(Engine.Config);
        set => _settings = value;
    }

    /// <summary>The local clock whose date is signed; replaceable for tests.</summary>
    public Func<DateTimeOffset> Clock { get; set; } = () => DateTimeOffset.Now;

    public string VonariAdsBaseURL => Settings.BaseUrl;
    public string VonariAdsConfigURL => Url(0);
    public string VonariAdsSyncURL => Url(1);
    public string sendNetworkStatsURL => Url(2);
    public string loadAutoMediation => Url(3);
    public string pluginPatch => Url(4);

    private string Url(int index) => Settings.BaseUrl + Endpoints[index].Path;

    /// <summary>Starts the signed POST of <paramref name="json"/> (already encoded) to endpoint
    /// <paramref name="url_index"/> (0..4) and returns the request at once.</summary>
    public WebRequest syncWithServer(int url_index, string json) => syncWithServer(url_index, json, null);

    /// <param name="timeout">the platform's bound of the exchange; the configured request time-out when null.</param>
    public WebRequest syncWithServer(int url_index, string json, TimeSpan? timeout)
    {
        if ((uint)url_index >= (uint)Endpoints.Length)
            throw new ArgumentOutOfRangeException(nameof(url_index), url_index, "endpoint index 0..4");
        Log.Info("into server");
        var settings = Settings;
        if (!settings.IsComplete && !_incompleteLogged)
        {
            _incompleteLogged = true;
            Log.Warning($"Mediation server settings incomplete ({settings}); requests will fail.");
        }
        CreateToken_Salt(Endpoints[url_index].Action);
        var fields = new[] { new KeyValuePair<string, string>("appJson", json ?? "") };
        // Copied into the request now: later calls overwrite the fields, not this request's headers.
        var headers = new[]
        {
            new KeyValuePair<string, string>(KEY_DATE, date_value),
            new KeyValuePair<string, string>(KEY_SECURE_KEY, signature_value),
            new KeyValuePair<string, string>("Accept-Encoding", "application/gzip"),
            new KeyValuePair<string, string>("Content-Encoding", "application/gzip"),
        };
        var www = Engine.Web.PostForm(Url(url_index), fields, headers, timeout ?? settings.RequestTimeout);
        Exchanges.Started(Endpoints[url_index].Action, www, Engine.Time.RealTimeD);
        return www;
    }

    private void CreateToken_Salt(string message)
    {
        var settings = Settings;
        (date_value, signature_value) = Sign(message, Clock(), settings.KeyId, settings.SigningKey);
    }

    /// <summary>The DATE header text for a local time: "Tue, 5 Mar 2019 14:03:07 GMT+05:00".</summary>
    public static string DateText(DateTimeOffset local) =>
        local.ToString("ddd, d MMM yyyy HH:mm:ss", CultureInfo.InvariantCulture) + " GMT" +
        local.ToString("zzz", CultureInfo.InvariantCulture);

    /// <summary>The text the MAC covers: the action's request target, a line feed and the date line.</summary>
    public static string SigningString(string action, string dateText) =>
        "(request-target): post /" + action + "\ndate: " + dateText;

    /// <summary>DATE and SIGNATURE header values for one request.</summary>
    public static (string Date, string Signature) Sign(string action, DateTimeOffset local, string keyId, string signingKey)
    {
        string date = DateText(local);
        byte[] mac = HMACSHA256.HashData(Encoding.UTF8.GetBytes(signingKey ?? ""),
            Encoding.UTF8.GetBytes(SigningString(action, date)));
        string signature = "keyId=\"" + keyId + "\",algorithm=\"" + Algorithm + "\",headers=\"" + SignedHeaders +
                           "\",signature=\"" + Convert.ToBase64String(mac) + "\"";
        return (date, signature);
    }

    /// <summary>
    /// Blocks the calling (main) thread until <paramref name="www"/> is done and returns it. The
    /// wait is bounded by the request's own time-out, which the tooling calls set to the configured
    /// tooling time-out. Also runs a routine on <paramref name="host"/> that waits for the request,
    /// so the owner's routine bookkeeping sees the exchange.
    /// </summary>
    public static WebRequest postAppJson(Behaviour host, WebRequest www)
    {
        host.StartRoutine(YieldOnce(www));
        return www.WaitBlocking();
    }

    private static IEnumerator YieldOnce(WebRequest www)
    {
        yield return www;
    }
}

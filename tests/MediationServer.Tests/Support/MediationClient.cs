/*
 * Plays the game client in tests. PostForJsonAsync goes through PostForTextAsync and PostAsync to
 * PostFormAsync, which dates, signs and sends the request; the answer comes back through Decode.
 * The static helpers need no server, so format tests can use them alone. Keys are read at each
 * signing, so a changed key applies from the next request on.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Wakeline.MediationServer.Hosting;

namespace Wakeline.MediationServer.Tests.Support;

/// <summary>
/// A client written from the protocol description, independent of the server's own code: signs
/// like the game's transport, sends a complete gzip member and decodes answers by the client's rule.
/// </summary>
public sealed class MediationClient : IDisposable
{
    public const string Package = "com.wakeline.jetski";

    /// <summary>
    /// Answers are labelled gzip but hold Base64 text of a member without its header. Automatic
    /// decompression would fail on that, so the body is left for Decode.
    /// </summary>
    private readonly HttpClient _http = new(new HttpClientHandler { AutomaticDecompression = DecompressionMethods.None });
    private readonly string _baseUrl;

    public MediationClient(RunningMediationServer server, MediationServerOptions options)
    {
        _baseUrl = server.BaseUrl;
        Key = options.SigningKey;
        KeyId = options.KeyId;
        OperatorKey = options.OperatorKey;
        OperatorKeyId = options.OperatorKeyId;
    }

    public string Key { get; set; }

    public string KeyId { get; set; }

    /// <summary>Signs the two operator actions (push, update check); the game key signs the rest.</summary>
    public string OperatorKey { get; set; }

    public string OperatorKeyId { get; set; }

    public static bool IsOperatorAction(string action) => action is "syncApp" or "getPluginPatch";

    /// <summary>
    /// The folder differs by action but is not signed: Mac covers just the slash and the action
    /// name.
    /// </summary>
    public static string PathOf(string action) => action == "syncApp" ? "/json/syncApp" : "/analytics/" + action;

    /// <summary>
    /// Gives text such as "Tue, 5 Mar 2019 14:03:07 GMT+05:00". The invariant culture keeps day and
    /// month names English on any machine.
    /// </summary>
    public static string DateText(DateTimeOffset local) =>
        local.ToString("ddd, d MMM yyyy HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture)
        + " GMT" + local.ToString("zzz", System.Globalization.CultureInfo.InvariantCulture);

    public string Signature(string action, string date) => IsOperatorAction(action)
        ? Signature(OperatorKeyId, OperatorKey, action, date)
        : Signature(KeyId, Key, action, date);

    public static string Signature(string keyId, string key, string action, string date) =>
        $"keyId=\"{keyId}\",algorithm=\"hmac-sha256\",headers=\"(request-target) date\",signature=\"{Mac(key, action, date)}\"";

    /// <summary>
    /// The signed text is two lines joined by a bare newline, with none at the end; a single
    /// differing byte gives another MAC.
    /// </summary>
    public static string Mac(string key, string action, string date) =>
        Convert.ToBase64String(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key),
            Encoding.UTF8.GetBytes($"(request-target): post /{action}\ndate: {date}")));

    public static string Compress(string json)
    {
        var buffer = new MemoryStream();
        // Closing the gzip stream writes its last block and trailer, so the buffer may be read
        // only after this using ends.
        using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal))
            gzip.Write(Encoding.UTF8.GetBytes(json));
        return Convert.ToBase64String(buffer.ToArray());
    }

    /// <summary>The client's answer decoding: put the fixed 8-byte gzip header back and inflate.</summary>
    public static string Decode(string body)
    {
        byte[] rest = Convert.FromBase64String(body.Trim());
        // A gzip header has ten bytes. Eight are restored here, and the decoded body begins with
        // the remaining two.
        byte[] member = [0x1F, 0x8B, 0x08, 0x00, 0x00, 0x00, 0x00, 0x00, .. rest];
        using var gzip = new GZipStream(new MemoryStream(member), CompressionMode.Decompress);
        return new StreamReader(gzip, Encoding.UTF8).ReadToEnd();
    }

    /// <summary>
    /// Base64 may contain +, which a form reader takes for a space, so the payload goes through
    /// FormUrlEncodedContent to be escaped.
    /// </summary>
    public Task<HttpResponseMessage> PostAsync(string action, string json, Action<HttpRequestMessage>? adjust = null) =>
        PostFormAsync(action, new FormUrlEncodedContent([new("appJson", Compress(json))]), adjust);

    public Task<HttpResponseMessage> PostFormAsync(string action, HttpContent content, Action<HttpRequestMessage>? adjust = null)
    {
        // The date is formatted once because the DATE header and the signature must carry the same
        // text.
        string date = DateText(DateTimeOffset.Now);
        var request = new HttpRequestMessage(HttpMethod.Post, _baseUrl + PathOf(action)) { Content = content };
        // Added without validation because the typed Date header would reject a date ending in
        // GMT+05:00.
        request.Headers.TryAddWithoutValidation("DATE", date);
        request.Headers.TryAddWithoutValidation("SIGNATURE", Signature(action, date));
        request.Headers.TryAddWithoutValidation("Accept-Encoding", "application/gzip");
        // Runs after signing, so a test can replace or remove headers here, but a change is not
        // signed again.
        adjust?.Invoke(request);
        return _http.SendAsync(request);
    }

    /// <summary>Posts, expects 200 with a compressed answer, and returns the answer's text.</summary>
    public async Task<string> PostForTextAsync(string action, string json)
    {
        using HttpResponseMessage response = await PostAsync(action, json);
        string body = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"{action}: {(int)response.StatusCode} {body}");
        // The header is still present because the HttpClient does not decompress and so does not
        // strip it.
        Assert.Equal("gzip", Assert.Single(response.Content.Headers.ContentEncoding));
        return Decode(body);
    }

    public async Task<JsonObject> PostForJsonAsync(string action, string json) =>
        (JsonObject)JsonNode.Parse(await PostForTextAsync(action, json))!;

    /// <summary>
    /// Values are inserted without escaping, so a quote or backslash in them must already be
    /// escaped. The stats argument is raw JSON, and null leaves the field out.
    /// </summary>
    public static string SyncRequest(string device, string token = "", string? stats = null, string package = Package) =>
        "{\"package\":\"" + package + "\", \"store\":\"41\", \"uniqueDeviceID\":\"" + device + "\", \"orvdkVersion\":\"3.3.21\", "
        + "\"sdkVersionID\":\"91\", \"sdkVersion\":\"91\", \"appID\":\"\", \"deviceID\":\"\", \"region\":\"\", \"sessionToken\":\"" + token + "\""
        + (stats is null ? "" : ", \"adsQueueEventStats\":" + stats) + "}";

    /// <summary>
    /// StatsEntry(33, 4, 1, 0, 0) gives adID 33, sceneID 4 and request 1, with scenesession 1 and
    /// failover 0 from the defaults.
    /// </summary>
    public static string StatsEntry(int network, int place, int request, int impression, int click, int sceneSession = 1, int failOver = 0) =>
        $"{{\"adID\":\"{network}\", \"sceneID\":\"{place}\", \"request\":\"{request}\", \"impression\":\"{impression}\", "
        + $"\"click\":\"{click}\", \"scenesession\":\"{sceneSession}\", \"failover\":\"{failOver}\"}}";

    public void Dispose() => _http.Dispose();
}

/*
 * Builds the bench's requests and sends them. SyncRequest writes the JSON, taking its statistics
 * array from SmallStats or Stats where there is one, and Compress turns that into a form body. An
 * instance binds one HttpClient, one origin and one key; PostAsync signs and sends a prepared
 * body, GetAsync fetches a path unsigned. Both throw on a status outside 2xx, so a refusal ends
 * the run instead of counting as a fast answer. An instance has no state that changes, so many
 * workers share one.
 */
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace ServerBench;

/// <summary>
/// Signs and posts like the game's transport. Bodies are compressed before the timed part, so
/// the times are the server's and the HTTP exchange's; each body is unique (its own device), so
/// none is refused as a duplicate.
/// </summary>
internal sealed class LoadClient(HttpClient http, string origin, string keyId, string key)
{
    public const string Package = "com.wakeline.jetski";

    /// <summary>
    /// The connection limit has to stay above the number of concurrent clients, or requests would
    /// queue inside the client and the wait would count as server time.
    /// </summary>
    public static HttpClient CreateHttp() => new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = 512,
        AutomaticDecompression = System.Net.DecompressionMethods.None,
        PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
    })
    { Timeout = TimeSpan.FromSeconds(60) };

    public static string Compress(string json)
    {
        var buffer = new MemoryStream();
        // The gzip stream must be closed before the buffer is read, because closing writes the
        // last block and the trailer. ToArray still works on the closed MemoryStream.
        using (var gzip = new GZipStream(buffer, CompressionLevel.Fastest))
            gzip.Write(Encoding.UTF8.GetBytes(json));
        // Base64 may contain +, / and =, which mean something else in a form body; a bare + would
        // be read as a space, so it goes out as %2B.
        return "appJson=" + Uri.EscapeDataString(Convert.ToBase64String(buffer.ToArray()));
    }

    /// <summary>
    /// The arguments are pasted in unescaped: device must need no JSON escaping and stats must
    /// already be a JSON array. Without stats the field is left out altogether.
    /// </summary>
    public static string SyncRequest(string device, string? stats = null) =>
        "{\"package\":\"" + Package + "\", \"store\":\"41\", \"uniqueDeviceID\":\"" + device + "\", \"orvdkVersion\":\"3.3.21\", "
        + "\"sdkVersionID\":\"91\", \"sdkVersion\":\"91\", \"appID\":\"\", \"deviceID\":\"\", \"region\":\"\", \"sessionToken\":\"\""
        + (stats is null ? "" : ", \"adsQueueEventStats\":" + stats) + "}";

    /// <summary>
    /// The statistics of one game session: a dozen entries over the game's own networks and places
    /// (six networks, five places), as every device of one game reports.
    /// </summary>
    public static string SmallStats(int seed)
    {
        int[] networks = [0, 33, 5, 10, 21, 26];
        int[] places = [1, 2, 4, 6, 8];
        var b = new StringBuilder("[ ");
        for (int i = 0; i < 12; i++)
        {
            // The network changes at each step and the place after six, so a pair returns after 30
            // steps and the twelve here differ. With seed 3 the first entry has k = 3: network 10,
            // place 1, request 4, impression 1. A negative seed would give a negative index.
            int k = i + seed;
            if (i > 0) b.Append(", ");
            b.Append("{\"adID\":\"").Append(networks[k % networks.Length])
             .Append("\", \"sceneID\":\"").Append(places[(k / networks.Length) % places.Length])
             .Append("\", \"request\":\"").Append(1 + k % 5).Append("\", \"impression\":\"").Append(k % 2)
             .Append("\", \"click\":\"0\", \"scenesession\":\"").Append(k % 2).Append("\", \"failover\":\"0\"}");
        }
        return b.Append(" ]").ToString();
    }

    public static readonly int[] Networks = [-1, 0, 2, 4, 5, 6, 7, 8, 9, 10, 11, 12, 14, 15, 18, 19, 20, 21, 22, 24, 25, 26, 27, 28,
        29, 30, 31, 32, 33, 34, 35, 36, 37, 38, 39, 40, 41, 42, 43, 44, 46, 47, 48, 49, 50, 51, 52, 53, 54, 55];

    public static readonly int[] Places = [-1, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15];

    /// <summary><paramref name="count"/> valid entries walking through every network, place and flag pair.</summary>
    public static string Stats(int count, int seed)
    {
        var b = new StringBuilder("[ ");
        for (int i = 0; i < count; i++)
        {
            // 50 networks times 16 places make 800 pairs, and the two flags then change every 800
            // and 1,600 steps, so the pattern of pairs and flags repeats after 3,200 entries. For
            // k = 805 that is network 6, place -1, scenesession 1, failover 0.
            int k = i + seed;
            if (i > 0) b.Append(", ");
            b.Append("{\"adID\":\"").Append(Networks[k % Networks.Length])
             .Append("\", \"sceneID\":\"").Append(Places[(k / Networks.Length) % Places.Length])
             .Append("\", \"request\":\"").Append(1 + k % 7).Append("\", \"impression\":\"").Append(k % 3)
             .Append("\", \"click\":\"").Append(k % 2).Append("\", \"scenesession\":\"").Append((k / 800) % 2)
             .Append("\", \"failover\":\"").Append((k / 1600) % 2).Append("\"}");
        }
        return b.Append(" ]").ToString();
    }

    /// <summary>Posts one prepared body; returns the time to the end of the answer in milliseconds.</summary>
    public async Task<double> PostAsync(string action, string path, string formBody)
    {
        string date = DateTimeOffset.Now.ToString("ddd, d MMM yyyy HH:mm:ss", CultureInfo.InvariantCulture)
            + " GMT" + DateTimeOffset.Now.ToString("zzz", CultureInfo.InvariantCulture);
        // The signed text names the action, not the posted path, and must hold exactly the date
        // string sent in the DATE header below.
        string mac = Convert.ToBase64String(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key),
            Encoding.UTF8.GetBytes($"(request-target): post /{action}\ndate: {date}")));
        using var request = new HttpRequestMessage(HttpMethod.Post, origin + path)
        {
            Content = new StringContent(formBody, Encoding.ASCII, "application/x-www-form-urlencoded"),
        };
        // Added without validation because a date ending in an offset such as GMT+02:00 is not the
        // form HttpClient's own Date parser accepts.
        request.Headers.TryAddWithoutValidation("DATE", date);
        request.Headers.TryAddWithoutValidation("SIGNATURE",
            $"keyId=\"{keyId}\",algorithm=\"hmac-sha256\",headers=\"(request-target) date\",signature=\"{mac}\"");
        // The clock starts after signing and building the request, so their cost stays out of the
        // figure.
        long start = Stopwatch.GetTimestamp();
        using HttpResponseMessage response = await http.SendAsync(request);
        await response.Content.ReadAsByteArrayAsync();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (!response.IsSuccessStatusCode)
            throw new InvalidOperationException($"{action}: {(int)response.StatusCode}");
        return ms;
    }

    public async Task<double> GetAsync(string path)
    {
        long start = Stopwatch.GetTimestamp();
        using HttpResponseMessage response = await http.GetAsync(origin + path);
        await response.Content.ReadAsByteArrayAsync();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        response.EnsureSuccessStatusCode();
        return ms;
    }
}

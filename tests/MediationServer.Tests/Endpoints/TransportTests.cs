/*
 * Checks the wire format of the admin endpoints over real HTTP: the compressed answer, the
 * signature check, the body limits and the allowed method. Tests post through the inherited
 * client, whose callback can replace the DATE and SIGNATURE headers before the request leaves, and
 * then judge the status and the captured log. Bad requests come from named cases: a data list
 * holds the names and a switch builds the request, so a new name needs a branch there too.
 */
using System.IO.Compression;
using System.Text;
using Wakeline.MediationServer.Hosting;
using Wakeline.MediationServer.Tests.Support;

namespace Wakeline.MediationServer.Tests.Endpoints;

public class TransportTests : FreshServerTests
{
    [Theory]
    [InlineData("syncApp")]
    [InlineData("syncUserDevice")]
    [InlineData("saveNetworkStats")]
    [InlineData("loadAutoMediation")]
    [InlineData("getPluginPatch")]
    public async Task Signed_request_is_answered_in_the_compressed_format(string action)
    {
        string json = action switch
        {
            "syncApp" => "{\"package\":\"com.wakeline.jetski\", \"title\":\"Wakeline\", \"sequences\":[  ]}",
            "loadAutoMediation" => "{\"package\":\"com.wakeline.jetski\", \"sdkVersion\":\"91\", \"region\":\"\", \"store\":\"41\", \"sceneID\":\"4\", \"adType\":\"1\"}",
            "getPluginPatch" => "{\"sdkVersion\":\"91\"}",
            _ => MediationClient.SyncRequest("device-1"),
        };

        using HttpResponseMessage response = await _client.PostAsync(action, json);
        string body = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("gzip", Assert.Single(response.Content.Headers.ContentEncoding));
        // The gzip bytes 1F 8B 08 turn into H4sI in base64, so a body starting that way would
        // carry the gzip header.
        Assert.False(body.StartsWith("H4sI", StringComparison.Ordinal), "a complete gzip member would not decode on the client");
        Assert.Contains("\"message\":\"completed\"", MediationClient.Decode(body));
    }

    public static TheoryData<string> RefusedCases => new()
    {
        "no headers", "no signature header", "no date header", "malformed signature header", "signature not base64",
        "wrong algorithm", "wrong key", "unknown key id", "stale date", "date far ahead", "unparsable date",
        "signed for another action", "date changed after signing",
    };

    [Theory]
    [MemberData(nameof(RefusedCases))]
    public async Task Bad_signatures_get_401_and_a_log_line_without_secrets(string @case)
    {
        string now = MediationClient.DateText(DateTimeOffset.Now);
        // Sixteen minutes is one past the 15-minute skew that the default settings allow, tried on
        // both sides of now.
        string old = MediationClient.DateText(DateTimeOffset.Now.AddMinutes(-16));
        string ahead = MediationClient.DateText(DateTimeOffset.Now.AddMinutes(16));
        string sentSignature = "";

        using HttpResponseMessage response = await _client.PostAsync("syncUserDevice", MediationClient.SyncRequest("d"), request =>
        {
            // Removes first because adding to an existing header would append a second value; null
            // leaves the header out.
            void Set(string name, string? value)
            {
                request.Headers.Remove(name);
                if (value is not null)
                    request.Headers.TryAddWithoutValidation(name, value);
            }

            // Builds a well-formed header whose MAC covers the given action and date. Defaults are
            // the accepted values, so a case that overrides one argument breaks one thing.
            string Signed(string date, string action = "syncUserDevice", string? key = null, string? keyId = null) =>
                $"keyId=\"{keyId ?? _options.KeyId}\",algorithm=\"hmac-sha256\",headers=\"(request-target) date\",signature=\"{MediationClient.Mac(key ?? _options.SigningKey, action, date)}\"";

            switch (@case)
            {
                case "no headers": Set("DATE", null); Set("SIGNATURE", null); break;
                case "no signature header": Set("SIGNATURE", null); break;
                case "no date header": Set("DATE", null); break;
                // The MAC is right for the key and action, but the keyId, algorithm and headers
                // fields are missing.
                case "malformed signature header": Set("SIGNATURE", "Signature " + MediationClient.Mac(_options.SigningKey, "syncUserDevice", now)); break;
                case "signature not base64": Set("DATE", now); Set("SIGNATURE", Signed(now).Replace("signature=\"", "signature=\"!!")); break;
                // Swaps the algorithm name and leaves the valid MAC as it was.
                case "wrong algorithm": Set("DATE", now); Set("SIGNATURE", Signed(now).Replace("hmac-sha256", "hmac-sha1")); break;
                case "wrong key": Set("DATE", now); Set("SIGNATURE", Signed(now, key: "Wk7q2Y")); break;
                case "unknown key id": Set("DATE", now); Set("SIGNATURE", Signed(now, keyId: "abc")); break;
                // The MAC matches the old date, so age is the sole ground for refusal.
                case "stale date": Set("DATE", old); Set("SIGNATURE", Signed(old)); break;
                case "date far ahead": Set("DATE", ahead); Set("SIGNATURE", Signed(ahead)); break;
                case "unparsable date": Set("DATE", "yesterday"); Set("SIGNATURE", Signed("yesterday")); break;
                // Posted to syncUserDevice with a MAC made for saveNetworkStats, which proves that
                // the action is part of what is signed.
                case "signed for another action": Set("DATE", now); Set("SIGNATURE", Signed(now, action: "saveNetworkStats")); break;
                // A date 61 seconds back is well inside the skew, so the refusal must come from
                // the MAC no longer matching the date text.
                case "date changed after signing": Set("SIGNATURE", Signed(now)); Set("DATE", MediationClient.DateText(DateTimeOffset.Now.AddSeconds(-61))); break;
                default: throw new ArgumentException(@case);
            }
            sentSignature = request.Headers.TryGetValues("SIGNATURE", out var values) ? values.Single() : "";
        });

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        Assert.Empty(response.Content.Headers.ContentEncoding);
        string line = Assert.Single(_log.Lines, l => l.Contains("signature check failed", StringComparison.Ordinal));
        Assert.DoesNotContain(_options.SigningKey, line, StringComparison.Ordinal);
        // Cuts the MAC out of the header: the text after the last signature=" without its closing
        // quote. Without that marker, the whole header is used.
        string mac = sentSignature.Split("signature=\"").Last().TrimEnd('"');
        // An absent header gives an empty string, which is contained in any line, so short values
        // are skipped.
        if (mac.Length > 8)
            Assert.DoesNotContain(mac, line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Date_within_the_allowed_skew_in_another_offset_is_accepted()
    {
        // Fourteen minutes old is inside the 15-minute skew, but a server that ignored the offset
        // would read the time as four hours further back and refuse it.
        DateTimeOffset elsewhere = DateTimeOffset.UtcNow.AddMinutes(-14).ToOffset(TimeSpan.FromHours(-4));
        string date = MediationClient.DateText(elsewhere);
        // Guards the test itself: the date must really be written in the other offset.
        Assert.Contains("GMT-04:00", date);

        using HttpResponseMessage response = await _client.PostAsync("syncUserDevice", MediationClient.SyncRequest("d"), request =>
        {
            request.Headers.Remove("DATE");
            request.Headers.Remove("SIGNATURE");
            request.Headers.TryAddWithoutValidation("DATE", date);
            // Signs the very text sent in DATE, since the MAC covers the string and not the
            // instant.
            request.Headers.TryAddWithoutValidation("SIGNATURE", _client.Signature("syncUserDevice", date));
        });
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    public static TheoryData<string, HttpStatusCode> BadBodies => new()
    {
        { "body over 1 MiB", HttpStatusCode.RequestEntityTooLarge },
        { "inflates over 4 MiB", HttpStatusCode.RequestEntityTooLarge },
        { "no appJson field", HttpStatusCode.BadRequest },
        { "appJson not base64", HttpStatusCode.BadRequest },
        { "appJson not gzip", HttpStatusCode.BadRequest },
        { "appJson not json", HttpStatusCode.BadRequest },
        { "appJson a json array", HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task Bad_bodies_are_refused_with_a_log_line(string @case, HttpStatusCode expected)
    {
        // Each body fails at one stage: total size, inflated size, missing field, base64, gzip,
        // JSON syntax, then JSON type. The first is 1,048,577 characters plus the field name, just
        // over 1,048,576 bytes.
        HttpContent content = @case switch
        {
            "body over 1 MiB" => Form(new string('A', 1024 * 1024 + 1)),
            "inflates over 4 MiB" => Form(Bomb()),
            "no appJson field" => new FormUrlEncodedContent([new("other", MediationClient.Compress("{}"))]),
            "appJson not base64" => Form("%%%"),
            "appJson not gzip" => Form(Convert.ToBase64String(Encoding.UTF8.GetBytes("{}"))),
            "appJson not json" => Form(MediationClient.Compress("{\"package\":")),
            "appJson a json array" => Form(MediationClient.Compress("[ \"a\" ]")),
            _ => throw new ArgumentException(@case),
        };

        HttpResponseMessage response;
        try
        {
            response = await _client.PostFormAsync("syncUserDevice", content);
        }
        catch (HttpRequestException e) when (expected == HttpStatusCode.RequestEntityTooLarge && e.InnerException is IOException)
        {
            // The server may answer 413 and close while the client is still sending the rest of the
            // body; the client then sees the broken pipe instead of the answer. Refused either way.
            Assert.Contains(_log.Lines, l => l.Contains("Refused syncUserDevice", StringComparison.Ordinal));
            // No response exists on this path, so the log line is the only evidence of the
            // refusal.
            return;
        }
        using (response)
        {
            Assert.Equal(expected, response.StatusCode);
            Assert.Contains(_log.Lines, l => l.Contains("Refused syncUserDevice", StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task Admin_endpoints_take_only_post()
    {
        // An unsigned GET gets 405 and not 401, so the method counts before the signature does.
        using var http = new HttpClient();
        using HttpResponseMessage response = await http.GetAsync(_server.BaseUrl + "/analytics/syncUserDevice");
        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
    }

    private static FormUrlEncodedContent Form(string appJson) => new([new("appJson", appJson)]);

    /// <summary>
    /// Makes a small valid gzip of a large JSON object: 5 MiB of one letter shrinks to a few
    /// kilobytes, passing the 1 MiB body limit and exceeding the 4 MiB inflated limit.
    /// </summary>
    private static string Bomb()
    {
        var buffer = new MemoryStream();
        // Must be disposed before the buffer is read, because that writes the last block and the
        // trailer; ToArray still works on the closed MemoryStream.
        using (var gzip = new GZipStream(buffer, CompressionLevel.SmallestSize))
        {
            gzip.Write("{\"package\":\""u8);
            gzip.Write(Enumerable.Repeat((byte)'a', 5 * 1024 * 1024).ToArray());
            gzip.Write("\"}"u8);
        }
        return Convert.ToBase64String(buffer.ToArray());
    }
}

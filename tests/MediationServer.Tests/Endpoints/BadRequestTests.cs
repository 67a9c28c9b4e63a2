/*
 * Sends damaged, wrongly signed or repeated requests and checks both the status and what the
 * server stored. The table-driven test starts from one good upload and spoils one thing per case,
 * either in the compressed body or in the signature. The replay test sends a good upload several
 * times, and the log test sends a package id full of control characters. The checks on stored
 * counts rely on starting from a server without statistics for the package.
 */
using System.IO.Compression;
using System.Text;
using Wakeline.MediationServer.Hosting;
using Wakeline.MediationServer.Tests.Support;
using static Wakeline.MediationServer.Tests.Support.MediationClient;

namespace Wakeline.MediationServer.Tests.Endpoints;

/// <summary>
/// Requests that must be refused, each carrying a statistics entry that would be stored if the
/// request were taken: the status the client sees, and that nothing reached the database.
/// </summary>
public class BadRequestTests : FreshServerTests
{
    /// <summary>
    /// Network 33, place 4, 5 requests. The cases below find the count by its text "request":"5",
    /// so changing the 5 here means changing those replacements and the totals of 5 and 10 in the
    /// replay test.
    /// </summary>
    private static readonly string Entry = StatsEntry(33, 4, 5, 1, 0);

    /// <summary>
    /// 401 stands for a signature that is absent or does not fit the action; 403 for one made
    /// correctly with a key that may not call this action.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> Cases => new()
    {
        { "no signature", HttpStatusCode.Unauthorized },
        { "signed for another action", HttpStatusCode.Unauthorized },
        { "signed with the operator key", HttpStatusCode.Forbidden },
        { "appJson not base64", HttpStatusCode.BadRequest },
        { "gzip without its trailer", HttpStatusCode.BadRequest },
        { "gzip cut inside its trailer", HttpStatusCode.BadRequest },
        { "gzip with a wrong checksum", HttpStatusCode.BadRequest },
        { "gzip with bytes after the member", HttpStatusCode.BadRequest },
        { "two gzip members", HttpStatusCode.BadRequest },
        { "count beyond 32 bits", HttpStatusCode.BadRequest },
        { "count with an exponent", HttpStatusCode.BadRequest },
        { "count with a leading blank", HttpStatusCode.BadRequest },
        { "count with a fraction", HttpStatusCode.BadRequest },
        { "unknown package", HttpStatusCode.NotFound },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Refused_with_its_status_and_nothing_stored(string @case, HttpStatusCode expected)
    {
        string json = SyncRequest("device-a", stats: $"[ {Entry} ]");
        byte[] member = Gzip(json);
        // A gzip member ends in 8 bytes, the CRC-32 and then the length. Cutting 8 drops both,
        // cutting 3 leaves the CRC and one length byte, and flipping a bit at ^8 spoils the CRC.
        // The compressed JSON stays whole in all three, so a reader that stops once the JSON is
        // complete would wrongly accept them. The count cases keep valid JSON and gzip and differ
        // just in the number's text; 99999999999 is above the 32-bit limit of 2147483647.
        string? appJson = @case switch
        {
            "appJson not base64" => "%%%",
            "gzip without its trailer" => Convert.ToBase64String(member[..^8]),
            "gzip cut inside its trailer" => Convert.ToBase64String(member[..^3]),
            "gzip with a wrong checksum" => Convert.ToBase64String([.. member[..^8], (byte)(member[^8] ^ 1), .. member[^7..]]),
            "gzip with bytes after the member" => Convert.ToBase64String([.. member, 0, 0, 0, 0]),
            "two gzip members" => Convert.ToBase64String([.. member, .. Gzip("{}")]),
            "count beyond 32 bits" => Compress(json.Replace("\"request\":\"5\"", "\"request\":\"99999999999\"")),
            "count with an exponent" => Compress(json.Replace("\"request\":\"5\"", "\"request\":\"1e3\"")),
            "count with a leading blank" => Compress(json.Replace("\"request\":\"5\"", "\"request\":\" 7\"")),
            "count with a fraction" => Compress(json.Replace("\"request\":\"5\"", "\"request\":\"7.0\"")),
            "unknown package" => Compress(json.Replace(Package, "com.example.other")),
            _ => null,
        };
        // The signature cases yield null above and send the good body, so the signature alone can
        // cause their refusal.
        HttpContent content = new FormUrlEncodedContent([new("appJson", appJson ?? Compress(json))]);

        using HttpResponseMessage response = await _client.PostFormAsync("saveNetworkStats", content, request =>
        {
            // The signature covers the date, so a replacement must be made over the DATE already
            // on the request. The old SIGNATURE is removed first because adding would leave two
            // values.
            string date = request.Headers.GetValues("DATE").Single();
            request.Headers.Remove("SIGNATURE");
            switch (@case)
            {
                case "no signature":
                    break;
                case "signed for another action":
                    // The key and date are right here; just the action name in the signed text
                    // differs from the one called.
                    request.Headers.TryAddWithoutValidation("SIGNATURE", _client.Signature("syncUserDevice", date));
                    break;
                case "signed with the operator key":
                    request.Headers.TryAddWithoutValidation("SIGNATURE", Signature(_options.OperatorKeyId, _options.OperatorKey, "saveNetworkStats", date));
                    break;
                default:
                    request.Headers.TryAddWithoutValidation("SIGNATURE", _client.Signature("saveNetworkStats", date));
                    break;
            }
        });

        Assert.Equal(expected, response.StatusCode);
        Assert.Empty(response.Content.Headers.ContentEncoding);
        Assert.Empty(await _server.GetEventStatsAsync(Package));
        // The unknown-package case moves the entry to this package, so looking at the usual one
        // alone would miss it.
        Assert.Empty(await _server.GetEventStatsAsync("com.example.other"));
    }

    [Theory]
    [InlineData("saveNetworkStats")]
    [InlineData("syncUserDevice")]
    public async Task A_byte_identical_replay_is_refused_as_a_duplicate_and_counted_once(string action)
    {
        string body = Compress(SyncRequest("device-a", stats: $"[ {Entry} ]"));
        // Fixed once, so that repeated calls of Send carry the same DATE, signature and body.
        string date = DateText(DateTimeOffset.Now);
        // Replaces both headers together, since a new DATE under the old signature would not
        // verify.
        Task<HttpResponseMessage> Send(string sentDate) => _client.PostFormAsync(action, new FormUrlEncodedContent([new("appJson", body)]), request =>
        {
            request.Headers.Remove("DATE");
            request.Headers.Remove("SIGNATURE");
            request.Headers.TryAddWithoutValidation("DATE", sentDate);
            request.Headers.TryAddWithoutValidation("SIGNATURE", _client.Signature(action, sentDate));
        });

        using (HttpResponseMessage first = await Send(date))
            Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        for (int replay = 0; replay < 3; replay++)
        {
            using HttpResponseMessage again = await Send(date);
            Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);
        }
        // Four sends, one taken and three refused, leave 5 requests and not 20.
        Assert.Equal(5, Assert.Single(await _server.GetEventStatsAsync(Package)).Requests);

        // What the game does after an unacknowledged exchange: the same counts again under a new DATE.
        using (HttpResponseMessage resent = await Send(DateText(DateTimeOffset.Now.AddSeconds(-2))))
            Assert.Equal(HttpStatusCode.OK, resent.StatusCode);
        // The body is the same but DATE is two seconds earlier, so the signature differs and the
        // upload counts as new: 5 + 5 = 10.
        Assert.Equal(10, Assert.Single(await _server.GetEventStatsAsync(Package)).Requests);
    }

    [Fact]
    public async Task Control_characters_from_a_request_reach_the_log_escaped()
    {
        string hostile = "com.evil\u202Etxt.exe\u0000\n2026-01-01 forged line";
        // Serializing turns the characters into JSON escapes, so the request stays valid and the
        // server decodes the raw characters itself. The result brings its own quotes, which is why
        // "PKG" is replaced together with its quotes.
        string escaped = System.Text.Json.JsonSerializer.Serialize(hostile);
        using (HttpResponseMessage unknown = await _client.PostAsync("saveNetworkStats", SyncRequest("d", package: "PKG").Replace("\"PKG\"", escaped)))
            Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        using (HttpResponseMessage push = await _client.PostAsync("syncApp", "{\"package\":" + escaped + ", \"sequences\":[  ]}"))
            Assert.Equal(HttpStatusCode.BadRequest, push.StatusCode);

        string[] lines = _log.Lines.Where(l => l.Contains("com.evil", StringComparison.Ordinal)).ToArray();
        // One line for each of the two refused requests.
        Assert.Equal(2, lines.Length);
        Assert.All(lines, line =>
        {
            // U+202E is a format character, for which char.IsControl returns false, so it needs
            // its own test.
            Assert.DoesNotContain(line, c => char.IsControl(c) || c == '\u202E');
            Assert.Contains("com.evil\\u202Etxt.exe\\u0000\\u000A2026", line);
        });
    }

    private static byte[] Gzip(string json)
    {
        var buffer = new MemoryStream();
        // The trailer is written when the GZipStream is disposed, so this block must end before
        // the buffer is read. ToArray still works on the closed MemoryStream.
        using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal))
            gzip.Write(Encoding.UTF8.GetBytes(json));
        return buffer.ToArray();
    }
}

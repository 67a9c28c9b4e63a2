/*
 * Two seeded fuzz tests feed server answers to the decoding and configuration code. The first
 * builds a broken JSON text with Malformed, packs and possibly damages it with Wrap, and hands the
 * result to several entry points. The second sends well-formed, completed answers whose fields
 * have the wrong types. Fixed seeds make a failure repeatable, but adding or reordering a random
 * draw changes all the inputs that follow it.
 */
using System.Text;
using Wakeline.Mediation;
using Wakeline.Mediation.Server;

namespace VonariAds.Tests.Mediation.Server;

/// <summary>Seeded malformed answers through every decoding path: nothing may throw, and an answer
/// that is not completed may not touch a counter.</summary>
public class DecodingFuzzTests
{
    /// <summary>
    /// A valid counter key, so the statistics gathered from the store include it and an answer
    /// taken as completed could subtract from it.
    /// </summary>
    private const string Counter = "Req_AdNetworkType_0_SceneType_1_SS_0_FO_0";

    private static string Wrap(Random rng, string json)
    {
        // The server's form: Base64 of a gzip member without its first 8 bytes.
        var member = Convert.FromBase64String(VAAdnetworkUtils.CompressJson(json))[8..];
        switch (rng.Next(5))
        {
            // The upper bound is exclusive, so at least one byte is lost and the result may be
            // empty.
            case 0: return Convert.ToBase64String(member[..rng.Next(member.Length)]);                // truncated
            // The mask is between 1 and 255, not 0, so the chosen byte really changes.
            case 1: member[rng.Next(member.Length)] ^= (byte)(1 + rng.Next(255)); return Convert.ToBase64String(member); // corrupt
            case 2: var b64 = Convert.ToBase64String(member); return b64.Insert(rng.Next(b64.Length), "*%");  // bad Base64
            case 3: return Convert.ToBase64String(member);                                            // intact
            default: return json;                                                                     // sent plain but marked
        }
    }

    private static string Malformed(Random rng)
    {
        switch (rng.Next(9))
        {
            case 0: return "";
            case 1: return new string('{', rng.Next(1, 5000));
            // Opens 100 to 499 arrays but closes only 100, so the text is balanced only when the
            // second draw is 0.
            case 2: return string.Concat(Enumerable.Repeat("[", 100 + rng.Next(400))) + string.Concat(Enumerable.Repeat("]", 100));
            // Even the shortest number, twenty nines, is larger than a 64-bit integer can hold.
            case 3: return "{\"message\":" + new string('9', rng.Next(20, 400)) + "}";
            case 4: return "{\"message\":\"ok\",\"sequences\":" + rng.Next() + ",\"adIDs\":{\"x\":1}}";
            case 5: return "{\"sequences\":[{\"seqTitleID\":[1],\"native\":7,\"interstitialAndVideo\":\"x\"}]}";
            // Latin-1 maps each byte to one character, so any byte sequence gives a string,
            // control characters included.
            case 6: var bytes = new byte[rng.Next(1, 200)]; rng.NextBytes(bytes); return Encoding.Latin1.GetString(bytes);
            // The message says completed but the object is not closed, so it must not count as a
            // completed answer.
            case 7: return "{\"message\":\"completed\"" + new string(' ', rng.Next(3)); // cut before the end
            default: return "{\"message\":{\"m\":[\"complete\"]},\"sessionToken\":" + rng.Next() + "}";
        }
    }

    [Fact]
    public void Ten_thousand_malformed_answers_neither_throw_nor_change_counters()
    {
        using var fx = new AdsFixture();
        fx.Prefs.SetInt(Counter, 5);
        // Gathered while the counter is 5. Applying these statistics as sent would bring it to 0,
        // which the check in the loop would catch.
        var stats = VAAdnetworkUtils.getQueueEventStats(fx.Prefs);
        var rng = new Random(20240611);
        string[] encodings = { "gzip", "GZIP", "binary/octet stream", "deflate", "" };
        for (int i = 0; i < 10_000; i++)
        {
            string body = Wrap(rng, Malformed(rng));
            string enc = encodings[rng.Next(encodings.Length)];
            // An empty encoding means no header at all. Otherwise either of the two recognised
            // spellings of the name is used.
            var headers = enc.Length == 0 ? new Dictionary<string, string>() : new Dictionary<string, string> { [rng.Next(2) == 0 ? "Content-Encoding" : "CONTENT-ENCODING"] = enc };

            ServerConfig.Instance.HandleSyncAnswer(fx.Host, 1 + rng.Next(2), headers, body, stats);
            RTBNetworkManager.HandleAnswer(fx.Prefs, RTBNetworkManager.getResponseString(headers, body), (AdFormat)(1 + rng.Next(7)));
            // Here a failure is allowed, but only of the two types UnZip is expected to raise;
            // another type escapes the filter and fails the test.
            try { VAAdnetworkUtils.UnZip(body); }
            catch (Exception e) when (e is FormatException or InvalidDataException) { }
            ServerConfig.SceneFromJson(VAJson.Parse(body));

            Assert.Equal(5, fx.Prefs.GetInt(Counter));
        }
        // One malformed shape carries a session token without being completed, so finding the key
        // would mean it was applied.
        Assert.False(fx.Prefs.HasKey("sessionToken"));
    }

    [Fact]
    public void Completed_answers_with_wrong_types_apply_without_throwing()
    {
        using var fx = new AdsFixture();
        var rng = new Random(7);
        // Includes 1e400, which is beyond the range of a double, and a negative number beyond a
        // 64-bit integer.
        string[] values = { "5", "\"x\"", "[1,[2]]", "{\"a\":{}}", "null", "true", "1e400", "-99999999999999999999", "\"\"" };
        string[] keys = { "childDirected", "isRtb", "supportURL", "deviceID", "region", "package", "title", "adsQueueType", "isHideAds", "adIDs", "mediationMode" };
        for (int i = 0; i < 2000; i++)
        {
            var sb = new StringBuilder("{\"message\":\"completed\"");
            // Each key appears about half the time, so wrong values occur in varying combinations
            // as well as beside missing fields.
            foreach (var k in keys)
                if (rng.Next(2) == 0) sb.Append(",\"").Append(k).Append("\":").Append(values[rng.Next(values.Length)]);
            // The first sequence is a bare value where an object belongs. The second is an object
            // with wrong values in it, one of them inside an array.
            sb.Append(",\"sequences\":[").Append(values[rng.Next(values.Length)]).Append(",{\"native\":").Append(values[rng.Next(values.Length)])
              .Append(",\"rewardedVideo\":[").Append(values[rng.Next(values.Length)]).Append("]}]}");
            // True is required for each answer: a field of the wrong type must not make the whole
            // answer count as rejected.
            Assert.True(ServerConfig.Instance.HandleSyncAnswer(fx.Host, 1, sb.ToString(), VAAdnetworkUtils.getQueueEventStats(fx.Prefs)));
        }
    }
}

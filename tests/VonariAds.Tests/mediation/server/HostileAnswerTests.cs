using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Wakeline.Mediation.Server;
using Wakeline.Testing;
using Xunit.Abstractions;

namespace VonariAds.Tests.Mediation.Server;

/// <summary>Hostile configuration answers up to the size bounds: a small body that inflates to
/// 30 MB, megabytes of wrongly typed values, a plain body near the transport's limit. Each is
/// decoded and read off the main thread; the longest frame of the exchange is measured.</summary>
public sealed class HostileAnswerTests(ITestOutputHelper output)
{
    /// <summary>The server's compressed form: Base64 of a gzip member without its first 8 bytes.</summary>
    internal static string Compressed(string json)
    {
        using var ms = new MemoryStream();
        using (var gz = new GZipStream(ms, CompressionLevel.SmallestSize, leaveOpen: true))
            gz.Write(Encoding.UTF8.GetBytes(json));
        return Convert.ToBase64String(ms.ToArray()[8..]);
    }

    // 30 MB of JSON that compresses to about a hundred kilobytes.
    internal static string Bomb()
    {
        var sb = new StringBuilder(31 * 1024 * 1024).Append("{\"message\":\"completed\",\"sessionToken\":\"t\",\"title\":\"");
        var rng = new Random(7);
        while (sb.Length < 30 * 1024 * 1024) sb.Append('a', 200).Append((char)('b' + rng.Next(20)));
        return sb.Append("\"}").ToString();
    }

    // Megabytes of values of the wrong kind where the reader expects numbers, arrays and objects.
    private static string WrongTypes(int megabytes)
    {
        var sb = new StringBuilder().Append("{\"message\":\"completed\",\"isRtb\":[").Append(string.Join(",", Enumerable.Range(0, 5000))).Append("],\"sequences\":[");
        for (int i = 0; sb.Length < megabytes * 1024 * 1024; i++)
            sb.Append(i == 0 ? "" : ",").Append("{\"seqTitleID\":[1,2],\"isFirstSkip\":{\"a\":\"b\"},\"failOverAdID\":\"x").Append(i)
              .Append("\",\"interstitialAndVideo\":\"nope\",\"rewardedVideo\":[1,\"2\",null,{\"adID\":[3]}],\"native\":7,\"banner\":[true]}");
        sb.Append("],\"adIDs\":[");
        for (int i = 0; i < 20000; i++) sb.Append(i == 0 ? "" : ",").Append("{\"adValueType\":\"q\",\"OS\":{},\"adValue\":[1]}");
        return sb.Append("]}").ToString();
    }

    // A plain (uncompressed) answer just under the transport's 8 MB bound.
    private static string HugePlain()
    {
        var sb = new StringBuilder().Append("{\"message\":\"completed\",\"adIDs\":[");
        for (int i = 0; sb.Length < 7_900_000; i++)
            sb.Append(i == 0 ? "" : ",").Append("{\"adValueType\":\"1\",\"OS\":\"41\",\"adValue\":\"ca-app-pub-").Append(i).Append("\"}");
        return sb.Append("]}").ToString();
    }

    public static TheoryData<string> Answers => new() { "normal", "bomb", "wrong types 3 MB", "wrong types 5 MB", "huge plain" };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_hostile_answer_is_read_off_the_main_thread(string kind)
    {
        var (encoding, body) = kind switch
        {
            "normal" => ("gzip", Compressed("{\"message\":\"completed\",\"sessionToken\":\"t\",\"title\":\"Wakeline\"}")),
            "bomb" => ("gzip", Compressed(Bomb())),
            "wrong types 3 MB" => ("gzip", Compressed(WrongTypes(3))),
            "wrong types 5 MB" => ("", WrongTypes(5)),
            _ => ("", HugePlain()),
        };
        using var stub = new StubServer(_ => (200, new Dictionary<string, string> { ["Content-Encoding"] = encoding }, body));
        using var fx = new AdsFixture(stub.Origin + "/admin");
        var fetch = fx.Fetch();
        double longest = 0;
        var frame = new Stopwatch();
        var sw = Stopwatch.StartNew();
        while (!fetch.IsDone && sw.ElapsedMilliseconds < 30_000)
        {
            frame.Restart();
            fx.Engine.RunFrame(0.001f);
            longest = Math.Max(longest, frame.Elapsed.TotalMilliseconds);
            Thread.Sleep(1);
        }
        Assert.True(fetch.IsDone, "the exchange did not end");
        output.WriteLine($"{kind}: body {body.Length / 1024} KB, longest frame {longest:0.0} ms, exchange {sw.ElapsedMilliseconds} ms");
        // A few milliseconds when measured alone; read on the main thread the bomb took seconds.
        // The bound leaves room for a loaded machine (collector pauses); the 50 ms goal is the bench's.
        Assert.True(longest < 250, $"a frame took {longest:0} ms");

        Assert.Equal(1, fx.Host.PostFetchCalls);
        if (kind is "normal" or "bomb") Assert.Equal("t", fx.Prefs.GetString(ServerConfig.KeySessionToken));
        if (kind == "bomb") Assert.InRange(fx.Host.productName.Length, 30 * 1024 * 1024 - 300, 30 * 1024 * 1024 + 300);
        if (kind.StartsWith("wrong")) Assert.NotEmpty(fx.Host.scenesArray);
        if (kind == "huge plain") Assert.StartsWith("ca-app-pub-", fx.Host.adIDList.Get("gp", "AdmobBannerAdUnitID"));
    }
}

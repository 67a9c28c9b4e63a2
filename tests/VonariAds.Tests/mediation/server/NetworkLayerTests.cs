/*
 * Checks how a request to the server is dated, signed and framed, and how the server settings are
 * read. The two signing tests call static helpers of NetworkLayer with fixed times and keys, so
 * they need no server. The post test sends one request to a StubServer and inspects what arrived
 * there. The settings test reads the repository's own configuration folder, which RepoRoot finds
 * from the folder of the test binaries.
 */
using System.Net;
using System.Text;
using Wakeline.Mediation.Server;

namespace VonariAds.Tests.Mediation.Server;

public class NetworkLayerTests
{
    // MACs computed with openssl (dgst -sha256 -hmac Wk7q2Z) over the signing strings.
    [Theory]
    [InlineData(2019, 3, 5, 14, 3, 7, 5 * 60, "syncUserDevice", "Tue, 5 Mar 2019 14:03:07 GMT+05:00", "J6uFEki0ry3Hzv4TGty2clB339r6AXt++VZ9kPZh7Xc=")]
    [InlineData(2024, 11, 9, 9, 5, 3, -4 * 60, "saveNetworkStats", "Sat, 9 Nov 2024 09:05:03 GMT-04:00", "pEiVW/wkPT3zp2lP/JKunyJVWDhzP+txCaoUCgsshI4=")]
    [InlineData(2020, 1, 1, 0, 0, 0, 0, "getPluginPatch", "Wed, 1 Jan 2020 00:00:00 GMT+00:00", "ZVooZXIVtmHtTpmtSxNAR0uTk/LoEf7VdwE/mUomNqA=")]
    [InlineData(2023, 12, 31, 23, 59, 59, -(9 * 60 + 30), "loadAutoMediation", "Sun, 31 Dec 2023 23:59:59 GMT-09:30", "mWmJ1YdvLbUSjE/rLeQeQWCCXfppSrx4N0+iefdVv3M=")]
    public void Date_and_signature_have_the_fixed_format(int y, int mo, int d, int h, int mi, int s, int offsetMin,
        string action, string expectedDate, string expectedMac)
    {
        // The offset is given in minutes so that a half-hour zone can be covered: -(9 * 60 + 30)
        // is -570 minutes and must print as GMT-09:30.
        var local = new DateTimeOffset(y, mo, d, h, mi, s, TimeSpan.FromMinutes(offsetMin));
        // The signed text is two lines joined by a single line feed with none at the end; any
        // other spacing would change the MAC.
        Assert.Equal($"(request-target): post /{action}\ndate: {expectedDate}", NetworkLayer.SigningString(action, NetworkLayer.DateText(local)));
        var (date, signature) = NetworkLayer.Sign(action, local, "wkl", "Wk7q2Z");
        Assert.Equal(expectedDate, date);
        Assert.Equal($"keyId=\"wkl\",algorithm=\"hmac-sha256\",headers=\"(request-target) date\",signature=\"{expectedMac}\"", signature);
    }

    [Fact]
    public void Same_second_signs_alike_and_actions_differ()
    {
        var t = new DateTimeOffset(2019, 3, 5, 14, 3, 7, TimeSpan.FromHours(5));
        // The date text stops at whole seconds, so 14:03:07.400 prints as 14:03:07 and both the
        // date and the signature come out equal.
        Assert.Equal(NetworkLayer.Sign("syncApp", t, "wkl", "k"), NetworkLayer.Sign("syncApp", t.AddMilliseconds(400), "wkl", "k"));
        // Only the signature is compared, since the date half of the pair is the same for both
        // actions.
        Assert.NotEqual(NetworkLayer.Sign("syncApp", t, "wkl", "k").Signature, NetworkLayer.Sign("syncUserDevice", t, "wkl", "k").Signature);
    }

    [Fact]
    public void Post_carries_the_form_field_and_headers_in_order()
    {
        using var stub = new StubServer(_ => (200, new Dictionary<string, string>(), "ok"));
        using var fx = new AdsFixture(stub.Origin + "/admin");
        // The clock is fixed before the post is built, so the DATE header can be compared exactly.
        fx.Layer.Clock = () => new DateTimeOffset(2019, 3, 5, 14, 3, 7, TimeSpan.FromHours(5));
        // The payload holds +, / and = because a form body must escape them; a bare + would be
        // decoded as a space.
        var www = fx.Layer.syncWithServer(1, "H4sI+/=");
        www.WaitBlocking();
        var req = Assert.Single(stub.Requests);
        Assert.Equal("/admin/analytics/syncUserDevice", req.Path);
        Assert.Equal("appJson=H4sI%2B%2F%3D", req.Body);
        Assert.Equal("Tue, 5 Mar 2019 14:03:07 GMT+05:00", req.Headers["DATE"]);
        Assert.StartsWith("keyId=\"wkl\",algorithm=\"hmac-sha256\"", req.Headers["SIGNATURE"]);
        Assert.Equal("application/gzip", req.Headers["Accept-Encoding"]);
        Assert.Equal("application/gzip", req.Headers["Content-Encoding"]);
        // Both spellings of Date are kept, so a second date header added by the HTTP stack would
        // show up as an extra entry and fail the comparison.
        var names = req.HeaderOrder.Where(n => n is "Date" or "DATE" or "SIGNATURE" or "Accept-Encoding" or "Content-Encoding")
            .Select(n => n.ToUpperInvariant()).ToArray();
        Assert.Equal(new[] { "DATE", "SIGNATURE", "ACCEPT-ENCODING", "CONTENT-ENCODING" }, names);
        Assert.Equal(new[] { "/json/syncApp", "/analytics/syncUserDevice", "/analytics/saveNetworkStats", "/analytics/loadAutoMediation", "/analytics/getPluginPatch" },
            new[] { fx.Layer.VonariAdsConfigURL, fx.Layer.VonariAdsSyncURL, fx.Layer.sendNetworkStatsURL, fx.Layer.loadAutoMediation, fx.Layer.pluginPatch }
                .Select(u => u[(stub.Origin + "/admin").Length..]));
    }

    [Fact]
    public void Settings_come_from_the_shipped_file_with_environment_overrides_and_hide_the_key()
    {
        var config = new Wakeline.Platform.Configuration().LoadFolder(Path.Combine(RepoRoot(), "assets", "config"));
        // The lookup answers null for every variable, which keeps variables set on the machine out
        // of the expected values.
        var shipped = VonariAdsServerSettings.FromConfiguration(config, _ => null);
        Assert.Equal(("http://127.0.0.1:5080/admin", "wkl", "Wk7q2Z", "com.wakeline.jetski"),
            (shipped.BaseUrl, shipped.KeyId, shipped.SigningKey, shipped.AppId));
        Assert.DoesNotContain("Wk7q2Z", shipped.ToString());

        // The base URL ends in a slash here and must lose it, because the request paths begin with
        // one.
        var env = new Dictionary<string, string> { ["VONARIADS_BASE_URL"] = "https://ads.example.invalid/admin/", ["VONARIADS_SIGNING_KEY"] = "other", ["VONARIADS_KEY_ID"] = "abc" };
        var over = VonariAdsServerSettings.FromConfiguration(config, v => env.GetValueOrDefault(v));
        Assert.Equal(("https://ads.example.invalid/admin", "abc", "other"), (over.BaseUrl, over.KeyId, over.SigningKey));
    }

    /// <summary>
    /// Climbs from the binaries' folder to the first parent that holds assets/config. Above the
    /// drive's root the parent is null, which ends the loop and leads to the exception.
    /// </summary>
    internal static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "assets", "config"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("repository root");
    }
}

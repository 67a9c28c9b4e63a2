/*
 * Runs the cross-promotion pages over plain unsigned HTTP and checks the result from the other
 * side: icons against what IconGenerator produces, counters through the server object. The server
 * comes from the class fixture and keeps its counters from test to test, so a new counter test
 * needs a package id that no other test counts.
 */
using Wakeline.MediationServer.CrossPromo;
using Wakeline.MediationServer.Hosting;
using Wakeline.MediationServer.Storage;
using Wakeline.MediationServer.Tests.Support;

namespace Wakeline.MediationServer.Tests.CrossPromo;

/// <summary>The cross-promotion content and counters; the tests share one server and count different packages.</summary>
public sealed class CrossPromoTests(MediationServerFixture server) : IClassFixture<MediationServerFixture>, IDisposable
{
    private readonly RunningMediationServer _server = server.Server;
    private readonly HttpClient _http = new();

    /// <summary>
    /// xUnit builds a new instance per test, so the HTTP client ends here; the server belongs to
    /// the fixture and must outlive the test.
    /// </summary>
    public void Dispose() => _http.Dispose();

    [Fact]
    public async Task Settings_file_and_every_listed_icon_are_served()
    {
        string settings = await _http.GetStringAsync(_server.CrossPromoContentUrl + "Android/Settings/crossPromo.txt");
        string[] packages = settings.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("com.wakeline.jetski", packages);
        Assert.True(packages.Length >= 3);

        // The content has two roots, each with its own list and icons.
        foreach (string base2D in new[] { "", "2D/" })
        {
            string list = await _http.GetStringAsync(_server.CrossPromoContentUrl + base2D + "Android/Settings/crossPromo.txt");
            foreach (string package in list.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries))
            {
                using HttpResponseMessage icon = await _http.GetAsync(_server.CrossPromoContentUrl + base2D + "Android/icons/" + package + ".png");
                Assert.Equal(HttpStatusCode.OK, icon.StatusCode);
                Assert.Equal("image/png", icon.Content.Headers.ContentType?.MediaType);
                // Comparing bytes ties the served icons to the generator: if its drawing changes,
                // the served icons must change too.
                Assert.Equal(IconGenerator.Icon(package), await icon.Content.ReadAsByteArrayAsync());
            }
        }
    }

    /// <summary>
    /// The slashes are sent as %2F because the client's Uri class would fold plain ../ segments
    /// away before sending.
    /// </summary>
    [Fact]
    public async Task Files_outside_the_content_folder_are_not_served()
    {
        using HttpResponseMessage response = await _http.GetAsync(_server.CrossPromoContentUrl + "..%2F..%2Fmediation-server%2Fappsettings.json");
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task Clicks_and_impressions_are_counted_per_package()
    {
        foreach (string query in new[] { "click=0&impression=1", "click=0&impression=1", "click=1&impression=0" })
        {
            using HttpResponseMessage response = await _http.GetAsync($"{_server.CrossPromoStatsUrl}?package_id=com.wakeline.tidecross&{query}");
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }

        // Two impressions and one click, sent as three requests, add up to clicks 1, impressions
        // 2.
        Assert.Equal(new CrossPromoStatRecord("com.wakeline.tidecross", 1, 2), await _server.GetCrossPromoStatsAsync("com.wakeline.tidecross"));
        // A package nobody counted has no record at all, not one with zeros.
        Assert.Null(await _server.GetCrossPromoStatsAsync("com.wakeline.harborrush"));
    }

    /// <summary>
    /// The rows share one server, so a com.a row counted by mistake would also fail the rows after
    /// it.
    /// </summary>
    [Theory]
    [InlineData("click=1&impression=0")]
    [InlineData("package_id=&click=1&impression=0")]
    [InlineData("package_id=com.a&click=2&impression=0")]
    [InlineData("package_id=com.a&impression=1")]
    [InlineData("package_id=com.a'%3B%20DROP%20TABLE%20cross_promo_stats%3B--&click=1&impression=0")]
    [InlineData("package_id=com.a&package_id=com.b&click=1&impression=0")]
    public async Task Bad_counter_queries_are_refused(string query)
    {
        using HttpResponseMessage response = await _http.GetAsync(_server.CrossPromoStatsUrl + "?" + query);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Null(await _server.GetCrossPromoStatsAsync("com.a"));
    }
}

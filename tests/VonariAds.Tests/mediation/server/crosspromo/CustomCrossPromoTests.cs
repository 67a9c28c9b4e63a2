/*
 * Each test hands a list and icons to Start, which fills the stub and then builds the rig, and
 * goes on stepping virtual time to drive the rotation. Results are read from the tile and its
 * image, from the process-wide promotion list, and from the requests the stub recorded. Rotation
 * follows the virtual clock while requests arrive in real time, so tests that check counts use
 * StepLive and RunUntil instead of Step alone.
 */
using OrvCrossPromoSystem;
using Wakeline.Platform;

namespace VonariAds.Tests.Mediation.Server.CrossPromo;

/// <summary>The tile against a scripted content server: the list, the rotation, the counts and the tap.</summary>
public sealed class CustomCrossPromoTests : IDisposable
{
    private const string SettingsPath = "/content/Android/Settings/crossPromo.txt";
    private const string A = "com.studio.alpha", C = "com.studio.gamma";
    private readonly PromoStub _stub = new();
    private CrossPromoRig? _rig;

    public void Dispose()
    {
        // The engine goes first, so that it is no longer sending requests when the stub stops.
        _rig?.Dispose();
        _stub.Dispose();
    }

    /// <summary>
    /// Inserts the id as it is; tests with reserved or control characters build the escaped path
    /// themselves.
    /// </summary>
    private static string IconPath(string package) => "/content/Android/icons/" + package + ".png";

    /// <summary>Serves the list and an 8 × 8 icon for each package, in a red that tells them apart.</summary>
    private CrossPromoRig Start(string list, params string[] icons)
    {
        // The routes go in before the rig exists, so the tile finds them from its first request
        // on.
        _stub.Serve(SettingsPath, list);
        // Red is 50, 90, 130 and so on, which fits a byte for up to six icons.
        for (int i = 0; i < icons.Length; i++) _stub.Serve(IconPath(icons[i]), TestPng.Solid(8, 8, (byte)(50 + 40 * i), 0, 0));
        _rig = new CrossPromoRig(_stub.ContentUrl, _stub.StatsUrl);
        return _rig;
    }

    /// <summary>
    /// Each count request carries both fields, one at 1 and the other at 0, so looking for
    /// "click=1" or "impression=1" tells the kinds apart. The result keeps arrival order.
    /// </summary>
    private string[] StatsQueries(string kind) =>
        _stub.Requests.Where(r => r.StartsWith("/stats?", StringComparison.Ordinal) && r.Contains(kind + "=1")).Select(r => r["/stats?".Length..]).ToArray();

    private static string Impression(string package) => $"package_id={package}&click=0&impression=1";

    [Theory]
    [InlineData("com.studio.alpha\ncom.wakeline.jetski\n\ncom.studio.gamma\n")]
    [InlineData("com.studio.alpha\r\ncom.wakeline.jetski\r\n\r\ncom.studio.gamma\r\n")]
    [InlineData("\r\ncom.studio.alpha\r\rcom.wakeline.jetski\n\r\ncom.studio.gamma")]
    public void The_list_gives_the_other_games_in_file_order_without_empty_or_partial_ids(string list)
    {
        // The game's own icon is served too, so its absence from the promotions cannot come from a
        // failed download.
        var rig = Start(list, A, CrossPromoRig.Own, C);
        rig.RunUntilSettled();

        // The parsed list still holds the game's own id; only the promotions leave it out.
        Assert.Equal([A, CrossPromoRig.Own, C], CustomCrossPromo.packages);
        Assert.Equal([A, C], CrossPromoRig.PromotedPackages);
        Assert.True(rig.Logged("Promotions2"));
        var icon = CrossPromoRig.Promotions[0]._sprite;
        Assert.Equal((8, 8), (icon.Width, icon.Height));
        Assert.Equal(new byte[] { 50, 0, 0, 255 }, icon.Rgba[..4]);   // RGBA order, as served
    }

    [Fact]
    public void A_list_with_repeats_and_control_characters_downloads_each_game_once_and_logs_them_escaped()
    {
        // Holds an escape character, a right-to-left override and a NUL, which could colour,
        // reorder or cut a log line if written raw.
        const string Hostile = "com.studio.e\u001b[31mvil\u202Etxt.exe\u0000";
        // Gives 61 entries (20 times three, plus one) but only three different ids.
        string list = string.Concat(Enumerable.Repeat($"{A}\n{Hostile}\n{A}\r\n", 20)) + C;
        _stub.Serve("/content/Android/icons/" + Uri.EscapeDataString(Hostile) + ".png", "not an icon"); // named in its log line
        var rig = Start(list, A, C);
        rig.RunUntilSettled();

        Assert.Equal([A, Hostile, C], CustomCrossPromo.packages);
        Assert.Equal([A, C], CrossPromoRig.PromotedPackages);
        Assert.Single(_stub.Requests, r => r == IconPath(A));
        // "vil" consists of plain letters, so it survives the escaping and finds the request.
        Assert.Single(_stub.Requests, r => r.Contains("vil", StringComparison.Ordinal));
        // U+202E is a format character for which char.IsControl returns false, so it needs its own
        // comparison.
        Assert.DoesNotContain(rig.Log, l => l.Any(c => char.IsControl(c) || c == '\u202E'));
        Assert.Contains(rig.Log, l => l.Contains(@"e\u001B[31mvil\u202Etxt.exe\u0000", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_promotions_rotate_every_three_seconds_of_game_time()
    {
        var rig = Start($"{A}\n{C}\n", A, C);
        rig.RunUntilSettled();
        var first = CrossPromoRig.Promotions[0]._sprite;
        var second = CrossPromoRig.Promotions[1]._sprite;

        // The checks fall 0.1 seconds before or after a change, at 2.9, 3.1, 5.9, 6.1 and 9.1
        // seconds, so that rounding to whole frames cannot tip them.
        rig.Step(2.9f);
        Assert.Null(rig.Image.Texture);
        Assert.False(rig.Tile.GetComponent<UIButton>()!.Interactable);
        rig.Step(0.2f);
        Assert.Same(first, rig.Image.Texture);
        Assert.Equal(ColorRgba.White, rig.Image.Color);
        Assert.True(rig.Tile.GetComponent<UIButton>()!.Interactable);
        rig.Step(2.8f);
        Assert.Same(first, rig.Image.Texture);
        rig.Step(0.2f);
        Assert.Same(second, rig.Image.Texture);
        rig.Step(3f);
        Assert.Same(first, rig.Image.Texture);

        // Time scale 0 holds the rotation.
        rig.Engine.Time.TimeScale = 0f;
        rig.Step(6f);
        Assert.Same(first, rig.Image.Texture);
    }

    [Fact]
    public void Each_game_is_an_impression_once_per_enabled_period()
    {
        var rig = Start($"{A}\n{C}\n", A, C);
        rig.RunUntilSettled();

        rig.StepLive(9.1f);                 // alpha, gamma, alpha
        rig.RunUntil(() => StatsQueries("impression").Length == 2);
        // Gives a surplus impression, for alpha's second showing, time to arrive before the exact
        // comparison.
        rig.StepLive(0.5f);
        Assert.Equal([Impression(A), Impression(C)], StatsQueries("impression"));

        rig.Tile.enabled = false;
        rig.StepLive(6f);
        // Alpha, at index 0, was on show when the tile was disabled, and six seconds later the
        // index has not moved.
        Assert.Equal(0, rig.Tile.currentPromotionIndex);
        rig.Tile.enabled = true;
        rig.StepLive(3.1f);                 // the rotation goes on where it stood: gamma, then alpha
        Assert.Equal(C, rig.ShownPackage);
        rig.StepLive(3f);
        rig.RunUntil(() => StatsQueries("impression").Length == 4);

        // Enabling the tile again lets both games count once more; gamma comes first because it
        // follows alpha in the rotation.
        Assert.Equal([Impression(A), Impression(C), Impression(C), Impression(A)], StatsQueries("impression"));
        Assert.Single(_stub.Requests, r => r == SettingsPath);
    }

    [Fact]
    public void A_tile_in_a_later_scene_shows_the_first_promotion_after_three_seconds_without_downloading()
    {
        var rig = Start($"{A}\n{C}\n", A, C);
        rig.RunUntilSettled();
        rig.StepLive(3.1f);
        var first = rig.Tile;
        // List and icon requests so far; the same number after the scene change proves that the
        // new tile reused the loaded promotions.
        int contentRequests = _stub.Requests.Count(r => r.StartsWith("/content/", StringComparison.Ordinal));

        rig.LoadSceneWithTile(1);
        Assert.NotSame(first, rig.Tile);
        Assert.True(first.IsDestroyed);
        rig.Step(2.9f);
        Assert.Null(rig.Image.Texture);
        rig.StepLive(0.2f);

        Assert.Equal(A, rig.ShownPackage);
        Assert.Same(CrossPromoRig.Promotions[0]._sprite, rig.Image.Texture);
        Assert.Equal(contentRequests, _stub.Requests.Count(r => r.StartsWith("/content/", StringComparison.Ordinal)));
        rig.RunUntil(() => StatsQueries("impression").Length == 2);   // a new instance counts its impressions anew
    }

    [Fact]
    public void A_tap_counts_a_click_for_the_game_on_show_and_opens_its_store_page()
    {
        var rig = Start($"{A}\n{C}\n", A, C);
        rig.RunUntilSettled();

        rig.Tile.onClick();                 // nothing on show yet
        Assert.Empty(rig.Engine.Device.OpenedUrls);
        Assert.True(rig.Logged("no promotion on show"));

        rig.StepLive(6.1f);                 // gamma on show
        // Goes through the button, whose Clicked event the rig binds to onClick, so this also
        // covers the binding and the button being interactable.
        Assert.True(rig.Engine.UI.ClickByName("CrossPromo"));
        rig.RunUntil(() => StatsQueries("click").Length == 1);

        Assert.Equal([$"package_id={C}&click=1&impression=0"], StatsQueries("click"));
        Assert.Equal(["https://store.example/details?id=" + C], rig.Engine.Device.OpenedUrls);
    }

    [Fact]
    public void Package_ids_are_escaped_in_the_icon_path_the_counter_query_and_the_store_page()
    {
        // Unescaped, this id would add path segments to the icon address and a second click field
        // to the query. With "=" sent as %3D, it cannot match the "click=1" filter of StatsQueries
        // either.
        const string Odd = "x&click=1/../y";
        const string Escaped = "x%26click%3D1%2F..%2Fy";
        _stub.Serve("/content/Android/icons/" + Escaped + ".png", TestPng.Solid(4, 4, 1, 2, 3));
        // No icons are passed, because the route above already has the escaped path.
        var rig = Start($"{Odd}\n");
        rig.RunUntilSettled();
        Assert.Equal([Odd], CrossPromoRig.PromotedPackages);

        rig.StepLive(3.1f);
        rig.Tile.onClick();
        rig.RunUntil(() => StatsQueries("click").Length == 1 && StatsQueries("impression").Length == 1);

        Assert.Equal([$"package_id={Escaped}&click=0&impression=1"], StatsQueries("impression"));
        Assert.Equal([$"package_id={Escaped}&click=1&impression=0"], StatsQueries("click"));
        Assert.Equal(["https://store.example/details?id=" + Escaped], rig.Engine.Device.OpenedUrls);
    }
}

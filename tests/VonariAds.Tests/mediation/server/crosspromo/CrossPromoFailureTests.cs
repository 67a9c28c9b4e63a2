/*
 * Scripts faulty answers into a PromoStub, builds a CrossPromoRig on its addresses, steps frames
 * until the downloads settle, then checks the promotion list, the log, the image and the requests
 * that reached the stub. Routes normally go in before the rig, because a path without a route is
 * answered with 404. The promotion list is process-wide state that the rig resets when it is built
 * and disposed, so each test needs a rig of its own. xUnit makes a new class instance per case,
 * which gives each case a fresh stub.
 */
using OrvCrossPromoSystem;

namespace VonariAds.Tests.Mediation.Server.CrossPromo;

/// <summary>What the content server may get wrong: the tile stays empty or leaves the game out,
/// with a log line, and the frames go on.</summary>
public sealed class CrossPromoFailureTests : IDisposable
{
    private const string SettingsPath = "/content/Android/Settings/crossPromo.txt";
    private const string Good = "com.studio.good", Bad = "com.studio.bad";
    private readonly PromoStub _stub = new();

    public void Dispose() => _stub.Dispose();

    private static string IconPath(string package) => "/content/Android/icons/" + package + ".png";

    /// <summary>
    /// The first value picks a switch case in the test, the second is a fragment the log must hold.
    /// "missing" has no case on purpose: the path gets no route, so the stub answers 404.
    /// </summary>
    public static TheoryData<string, string> IconFaults => new()
    {
        { "missing", "Error .. HTTP/1.1 404" },
        { "broken", "left out: damaged PNG image" },
        { "truncated", "left out: damaged PNG image" },
        { "not a png", "left out: not a PNG image" },
        { "20000x20000", "left out: image of 20000x20000 pixels is outside 1..512" },
        { "50 MB", "Error .. Response larger than 262144 bytes" },
    };

    [Theory]
    [MemberData(nameof(IconFaults))]
    public void A_bad_icon_leaves_that_game_out(string fault, string logged)
    {
        var good = TestPng.Solid(16, 16, 9, 9, 9);
        _stub.Serve(SettingsPath, $"{Bad}\n{Good}\n").Serve(IconPath(Good), good);
        switch (fault)
        {
            // Offset 41 is the first byte of compressed pixel data: 8 signature bytes, 25 for the
            // IHDR chunk, then 8 for the length and type of IDAT. Signature and dimensions stay
            // readable, so the damage shows only in the data. The clone keeps the good icon's
            // bytes intact.
            case "broken": var b = (byte[])good.Clone(); Array.Fill(b, (byte)0xAB, 41, 30); _stub.Serve(IconPath(Bad), b); break;
            // Half the file still holds the whole signature, so the icon counts as damaged and not
            // as some other format.
            case "truncated": _stub.Serve(IconPath(Bad), good[..(good.Length / 2)]); break;
            case "not a png": _stub.Serve(IconPath(Bad), "GIF89a not an icon"); break;
            // The file itself is valid, so only its declared size can be the reason for leaving it
            // out.
            case "20000x20000": _stub.Serve(IconPath(Bad), TestPng.Huge(20000, 20000)); break;
            case "50 MB": _stub.ServeStream(IconPath(Bad), 50L * 1024 * 1024); break;
        }
        using var rig = new CrossPromoRig(_stub.ContentUrl, _stub.StatsUrl);
        rig.RunUntilSettled();

        // The bad game stands first in the list, so this also shows that its failure does not stop
        // the icons after it.
        Assert.Equal([Good], CrossPromoRig.PromotedPackages);
        Assert.True(rig.Logged(logged), string.Join("\n", rig.Log));
        rig.Step(3.1f);
        Assert.Equal(Good, rig.ShownPackage);
        // The stub counts bytes it has written, including some the client never read from the
        // socket buffers. The count may therefore pass the 262144-byte limit, and the test only
        // asks that it stays below the full 50 MB.
        if (fault == "50 MB")
            Assert.True(_stub.StreamedBytes < 50L * 1024 * 1024, $"the body was read to the end ({_stub.StreamedBytes} bytes)");
    }

    /// <summary>
    /// A null fragment means that no log line is checked. "missing" again works by having no route,
    /// and "server down" is made through the address instead of a route.
    /// </summary>
    public static TheoryData<string, string?> ListFaults => new()
    {
        { "server down", "Error .. " },
        { "missing", "Error .. HTTP/1.1 404" },
        { "empty", null },
        { "only blank lines", null },
        { "50 MB", "Error .. Response larger than 65536 bytes" },
    };

    [Theory]
    [MemberData(nameof(ListFaults))]
    public void A_list_that_cannot_be_had_leaves_the_tile_empty(string fault, string? logged)
    {
        switch (fault)
        {
            case "empty": _stub.Serve(SettingsPath, ""); break;
            case "only blank lines": _stub.Serve(SettingsPath, "\r\n\n\r"); break;
            case "50 MB": _stub.ServeStream(SettingsPath, 50L * 1024 * 1024); break;
        }
        string content = fault == "server down" ? PromoStub.DeadOrigin() + "/content/" : _stub.ContentUrl;
        using var rig = new CrossPromoRig(content, _stub.StatsUrl);
        rig.RunUntilSettled();
        // Seven seconds would cover two rotation steps, at 3 and 6 seconds, had a rotation been
        // scheduled.
        rig.Step(7f);

        Assert.Empty(CrossPromoRig.Promotions);
        Assert.False(rig.Tile.IsInvoking("verifyTextures"));
        Assert.Null(rig.Image.Texture);
        Assert.DoesNotContain(_stub.Requests, r => r.Contains("/icons/", StringComparison.Ordinal));
        if (logged != null) Assert.True(rig.Logged(logged), string.Join("\n", rig.Log));
    }

    [Fact]
    public void After_a_failed_list_the_next_start_tries_again()
    {
        // The stub has no routes yet, so the first request for the list gets 404.
        using var rig = new CrossPromoRig(_stub.ContentUrl, _stub.StatsUrl);
        rig.RunUntilSettled();
        Assert.Empty(CrossPromoRig.Promotions);

        _stub.Serve(SettingsPath, Good).Serve(IconPath(Good), TestPng.Solid(4, 4, 1, 1, 1));
        rig.Tile.enabled = false;
        rig.Tile.enabled = true;
        rig.RunUntilSettled();

        Assert.Equal([Good], CrossPromoRig.PromotedPackages);
    }

    [Fact]
    public void When_every_icon_fails_the_rotation_logs_and_leaves_the_tile_empty()
    {
        _stub.Serve(SettingsPath, Bad);
        using var rig = new CrossPromoRig(_stub.ContentUrl, _stub.StatsUrl);
        rig.RunUntilSettled();
        // Covers the rotation steps at 3 and 6 seconds, hence the two error lines counted below.
        rig.Step(6.1f);

        Assert.True(rig.Logged("Promotions0"));
        Assert.Equal(2, rig.Log.Count(l => l.Contains("Error in verifyTextures:", StringComparison.Ordinal)));
        Assert.Null(rig.Image.Texture);
        Assert.Equal(Wakeline.Platform.ColorRgba.Clear, rig.Image.Color);
        rig.Tile.onClick();
        Assert.Empty(rig.Engine.Device.OpenedUrls);
    }

    [Fact]
    public void A_tile_closed_during_the_download_leaves_nothing_half_done()
    {
        const string Slow = "com.studio.slow";
        _stub.Serve(SettingsPath, $"{Good}\n{Slow}\n").Serve(IconPath(Good), TestPng.Solid(4, 4, 1, 1, 1))
            .Serve(IconPath(Slow), TestPng.Solid(4, 4, 2, 2, 2), delay: TimeSpan.FromSeconds(1));
        using var rig = new CrossPromoRig(_stub.ContentUrl, _stub.StatsUrl);
        // The stub records a request before it waits out the delay, so this returns while the slow
        // icon is still on its way and the tile closes in mid-download.
        rig.RunUntil(() => _stub.Requests.Contains(IconPath(Slow)));   // the first icon is in

        rig.Tile.SceneObject.SetActive(false);
        rig.Step(0.5f);
        rig.Tile.SceneObject.SetActive(true);
        rig.RunUntilSettled();

        Assert.Equal([Good, Slow], CrossPromoRig.PromotedPackages);
    }

    [Fact]
    public void Two_tiles_starting_together_fetch_the_promotions_once()
    {
        _stub.Serve(SettingsPath, Good).Serve(IconPath(Good), TestPng.Solid(4, 4, 1, 1, 1));
        using var rig = new CrossPromoRig(_stub.ContentUrl, _stub.StatsUrl);
        var second = rig.AddTile("CrossPromo2");
        // RunUntilSettled looks at the rig's own tile only, so the wait names both.
        rig.RunUntil(() => rig.Tile.IsInvoking("verifyTextures") && second.IsInvoking("verifyTextures"));

        Assert.Equal([Good], CrossPromoRig.PromotedPackages);
        Assert.Single(_stub.Requests, r => r == SettingsPath);
    }
}

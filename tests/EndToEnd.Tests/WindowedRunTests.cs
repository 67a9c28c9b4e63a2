using System.Text.Json.Nodes;

namespace Wakeline.EndToEnd.Tests;

/// <summary>The program in a real window under Xvfb, judged by its screenshots.</summary>
public class WindowedRunTests : IClassFixture<XvfbFixture>
{
    private readonly XvfbFixture _x;

    public WindowedRunTests(XvfbFixture x) => _x = x;

    [SkippableFact]
    public void The_window_shows_the_scene_and_its_UI()
    {
        string display = _x.Display.Require();
        using var dir = new TempFolder();
        var shot = dir.File("window.png");
        var script = dir.Write("s.txt", $"0.8 click DemoToggle\n1.5 screenshot {shot}\n1.7 quit\n");
        var r = DesktopProgram.Run(new[] { "--demo", "--seed", "2", "--data-dir", dir.File("data"), "--script", script },
            new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.True(r.ExitCode == 0, r.StdErr);
        AssertLooksLikeTheDemo(PngImage.Read(shot), expectPanel: true);
    }

    [SkippableFact]
    public void A_headless_run_renders_its_screenshots_off_screen_when_a_display_exists()
    {
        string display = _x.Display.Require();
        using var dir = new TempFolder();
        var shot = dir.File("offscreen.png");
        var script = dir.Write("s.txt", $"1.0 screenshot {shot}\n1.1 quit\n");
        var r = DesktopProgram.Run(new[] { "--headless", "--demo", "--seed", "2", "--data-dir", dir.File("data"), "--script", script },
            new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.True(r.ExitCode == 0, r.StdErr);
        AssertLooksLikeTheDemo(PngImage.Read(shot), expectPanel: false);
    }

    [SkippableFact]
    public void The_ad_inspector_shows_the_waterfalls_takes_no_click_and_F9_closes_it()
    {
        string display = _x.Display.Require();
        using var dir = new TempFolder();
        var open = dir.File("inspector.png");
        var closed = dir.File("closed.png");
        var script = dir.Write("s.txt", $"""
            2.0 screenshot {open}
            2.1 state {dir.File("open.json")}
            2.2 click ConsentYes
            2.4 key F9 down
            2.5 key F9 up
            2.8 screenshot {closed}
            2.9 state {dir.File("closed.json")}
            3.0 quit
            """);
        var r = DesktopProgram.Run(new[] { "--ad-inspector", "--seed", "2", "--data-dir", dir.File("data"), "--script", script },
            new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.True(r.ExitCode == 0, r.StdErr);

        var img = PngImage.Read(open);
        Assert.Equal((1024, 576), (img.Width, img.Height));
        // Dark backing over the whole window, with the waterfalls that have a loaded network in
        // green along the left edge (where the menu behind has nothing green).
        var blank = img.Mean(600, 520, 300, 30);
        Assert.True(blank.r < 30 && blank.g < 30 && blank.b < 40, $"backing {blank}");
        int green = img.Count(20, 100, 180, 400, (r, g, b) => g > 180 && r < 170 && b < 190);
        Assert.True(green > 300, $"{green} green text pixels");
        Assert.True((bool)JsonNode.Parse(File.ReadAllText(dir.File("open.json")))!["ads"]!["inspector"]!);

        // The click went through to the consent dialog under the inspector; F9 closed it.
        var after = JsonNode.Parse(File.ReadAllText(dir.File("closed.json")))!;
        Assert.False((bool)after["ads"]!["inspector"]!);
        Assert.Equal(1, (int)after["prefs"]!["setConsent"]!);
        Assert.True(PngImage.Read(closed).Mean(600, 520, 300, 30).b > 40);
    }

    [SkippableFact]
    public void A_windowed_start_builds_the_menu_at_the_stored_window_size_and_display_mode()
    {
        string display = _x.Display.Require();
        using var dir = new TempFolder();
        var data = dir.File("data");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display };
        JsonNode Start(string script)
        {
            var end = dir.File($"end-{Guid.NewGuid():N}.json");
            var r = DesktopProgram.Run(new[] { "--seed", "2", "--data-dir", data, "--script", dir.Write($"s-{Guid.NewGuid():N}.txt", script), "--state-out", end }, env);
            Assert.True(r.ExitCode == 0, r.StdErr);
            return JsonNode.Parse(File.ReadAllText(end))!;
        }
        // The scene is built while the window opens; the size and mode stored by the last run still
        // reach both the game and the window before the first frame.
        Start("0.3 resize 1280 800\n1.2 quit\n");
        var next = Start("0.1 quit\n");
        Assert.Equal((1280, 800, false, 0), ((int)next["window"]!["width"]!, (int)next["window"]!["height"]!, (bool)next["window"]!["fullScreen"]!, (int)next["scene"]!["index"]!));
        Start("0.3 key F11 down\n0.4 key F11 up\n0.8 quit\n");
        var full = Start("0.3 quit\n");
        Assert.True((bool)full["window"]!["fullScreen"]!);
        Assert.Equal(1, (int)full["prefs"]!["desktop.fullScreen"]!);
    }

    /// <summary>Not blank and not one colour: sky above, water below, plenty of detail between.</summary>
    private static void AssertLooksLikeTheDemo(PngImage img, bool expectPanel)
    {
        Assert.Equal((1024, 576), (img.Width, img.Height));
        Assert.True(img.DistinctColours() > 200, $"only {img.DistinctColours()} colours");
        var sky = img.Mean(480, 60, 64, 20);
        var water = img.Mean(100, 480, 200, 40);
        Assert.True(sky.b > 150 && sky.b > sky.r, $"sky {sky}");
        Assert.True(water.b > water.r && water.b < sky.b, $"water {water}");
        // The demo's panel is dark navy at the centre of the screen while open.
        var centre = img.Mean(420, 250, 180, 40);
        if (expectPanel) Assert.True(centre.r < 60 && centre.b < 110, $"panel {centre}");
    }
}

public sealed class XvfbFixture : IDisposable
{
    public XvfbDisplay Display { get; } = new();
    public void Dispose() => Display.Dispose();
}

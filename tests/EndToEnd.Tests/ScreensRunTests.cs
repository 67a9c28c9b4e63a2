using System.Text.Json.Nodes;

namespace Wakeline.EndToEnd.Tests;

/// <summary>The menu screens and a test ad over the race, as a player sees them in a window.</summary>
public class ScreensRunTests : IClassFixture<XvfbFixture>
{
    private readonly XvfbFixture _x;

    public ScreensRunTests(XvfbFixture x) => _x = x;

    [SkippableFact]
    public void The_main_menu_the_level_map_and_the_garage_show_up()
    {
        string display = _x.Display.Require();
        using var dir = new TempFolder();
        string Shot(string n) => dir.File(n + ".png");
        string State(string n) => dir.File(n + ".json");
        // Ads close by themselves after 1 s so they do not hide the screens.
        var script = dir.Write("s.txt", $"""
            1 click ConsentYes
            10 screenshot {Shot("menu")}
            10 state {State("menu")}
            10.5 click PlayButton
            13 screenshot {Shot("map")}
            13 state {State("map")}
            13.5 click Level1Button
            16 screenshot {Shot("garage")}
            16 state {State("garage")}
            16.2 quit
            """);
        var r = DesktopProgram.Run(new[] { "--seed", "3", "--ads-autoclose", "1", "--data-dir", dir.File("data"), "--script", script },
            new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.True(r.ExitCode == 0, r.StdErr);
        foreach (var (name, panel) in new[] { ("menu", "main"), ("map", "levels"), ("garage", "garage") })
        {
            var state = JsonNode.Parse(File.ReadAllText(State(name)))!;
            Assert.Equal(0, (int)state["scene"]!["index"]!);
            Assert.Equal(panel, (string?)state["menu"]!["panel"]);
            var img = PngImage.Read(Shot(name));
            Assert.Equal((1024, 576), (img.Width, img.Height));
            Assert.True(img.DistinctColours() > 150, $"{name}: only {img.DistinctColours()} colours");
        }
    }

    [SkippableFact]
    public void A_pause_interstitial_covers_the_race_with_the_test_ad_overlay()
    {
        string display = _x.Display.Require();
        using var dir = new TempFolder();
        var shot = dir.File("ad.png");
        var state = dir.File("state.json");
        // The race fades in over its first second, and START is covered until then.
        var script = dir.Write("s.txt", $"2 click StartButton\n6 click PauseButton\n8 screenshot {shot}\n8 state {state}\n8.2 quit\n");
        var r = DesktopProgram.Run(new[] { "--race", "1:1", "--seed", "4", "--data-dir", dir.File("data"), "--script", script },
            new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.True(r.ExitCode == 0, r.StdErr);
        var snapshot = JsonNode.Parse(File.ReadAllText(state))!;
        Assert.Contains("AdFullscreen", snapshot["panels"]!.AsArray().Select(n => (string?)n));
        var img = PngImage.Read(shot);
        // The ad's white card in the middle of the window, over the dimmed race.
        var card = img.Mean(300, 140, 420, 60);
        Assert.True(card.r > 200 && card.g > 200 && card.b > 200, $"card {card}");
        var dimmed = img.Mean(40, 470, 120, 40);
        Assert.True(dimmed.r < 140 && dimmed.b < 160, $"backdrop {dimmed}");
    }
}

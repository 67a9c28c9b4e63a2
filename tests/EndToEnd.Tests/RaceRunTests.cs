/*
 * Plays whole races through the real program and judges them by the final state or by a picture
 * taken on the way. The headless tests read the snapshot written at exit: one compares scripted
 * throttle with none, the other lets the autopilot win. The windowed test runs on the display of
 * the shared fixture and checks a screenshot against a snapshot taken at the same script time.
 * Each test has its own data folder, so no progress carries over.
 */
using System.Text.Json.Nodes;

namespace Wakeline.EndToEnd.Tests;

/// <summary>The race run by the real program, headless and in a window under Xvfb.</summary>
public class RaceRunTests : IClassFixture<XvfbFixture>
{
    /// <summary>
    /// xUnit builds one fixture for the class and passes it to each test instance, so the display
    /// is shared.
    /// </summary>
    private readonly XvfbFixture _x;

    public RaceRunTests(XvfbFixture x) => _x = x;

    [Theory]
    [InlineData(1.0, 100.0, double.MaxValue)]
    [InlineData(0.0, 0.0, 5.0)]
    public void A_scripted_throttle_drives_the_jet_ski_and_none_keeps_it_at_the_start(double throttle, double minDistance, double maxDistance)
    {
        using var dir = new TempFolder();
        // The values 1.0 and 0.0 are written as "1" and "0", so no decimal separator of the
        // current culture gets into the script.
        var script = dir.Write("s.txt", $"1 click StartButton\n5 axis Vertical {throttle}\n");
        var r = DesktopProgram.Run(new[]
        {
            "--headless", "--race", "1:1", "--seed", "1", "--script", script, "--quit-after", "40",
            "--data-dir", dir.File("data"), "--state-out", dir.File("end.json"),
        });
        Assert.True(r.ExitCode == 0, r.StdErr);
        var race = JsonNode.Parse(File.ReadAllText(dir.File("end.json")))!["race"]!;
        Assert.Equal("racing", (string?)race["state"]);
        var p = race["player"]!["position"]!.AsArray().Select(v => (double)v!).ToArray();
        // Distance over the water from the world origin, leaving out the height p[1]. A position
        // of (60, 1, 80) gives 100, just enough for the full throttle case.
        double distance = Math.Sqrt(p[0] * p[0] + p[2] * p[2]);
        Assert.InRange(distance, minDistance, maxDistance);
        Assert.InRange(p[1], -1.0, 3.0);
    }

    [Fact]
    public void Autopilot_wins_a_level_with_a_rival()
    {
        using var dir = new TempFolder();
        var r = DesktopProgram.Run(new[]
        {
            "--headless", "--race", "2", "--autopilot", "--seed", "2", "--quit-after", "60",
            "--data-dir", dir.File("data"), "--state-out", dir.File("end.json"),
        });
        Assert.True(r.ExitCode == 0, r.StdErr);
        var state = JsonNode.Parse(File.ReadAllText(dir.File("end.json")))!;
        Assert.Equal("won", (string?)state["race"]!["state"]);
        // The folder started empty, so this value was stored by the run itself.
        Assert.Equal(2, (int)state["prefs"]!["LevelsUnlocked"]!);
    }

    [SkippableFact]
    public void Mid_race_the_window_shows_the_HUD_the_mini_map_and_a_rival()
    {
        string display = _x.Display.Require();
        using var dir = new TempFolder();
        var shot = dir.File("race.png");
        var state = dir.File("state.json");
        // Level 2 opens with a 5 s cut scene; the autopilot starts when the brief is up.
        var script = dir.Write("s.txt", $"12.5 screenshot {shot}\n12.5 state {state}\n12.7 quit\n");
        var r = DesktopProgram.Run(new[] { "--race", "2:1", "--autopilot", "--seed", "1", "--data-dir", dir.File("data"), "--script", script },
            new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.True(r.ExitCode == 0, r.StdErr);
        var race = JsonNode.Parse(File.ReadAllText(state))!["race"]!;
        Assert.Equal("racing", (string?)race["state"]);
        // Exactly one opponent is expected; none or two fail.
        Assert.Single(race["opponents"]!.AsArray());

        var img = PngImage.Read(shot);
        Assert.Equal((1024, 576), (img.Width, img.Height));
        // A blank or barely drawn frame has few colours, so this fails before the area checks can
        // mislead.
        Assert.True(img.DistinctColours() > 300, $"only {img.DistinctColours()} colours");
        var sky = img.Mean(450, 130, 120, 20);
        var water = img.Mean(300, 330, 420, 60);
        Assert.True(sky.b > 150 && sky.b > sky.r, $"sky {sky}");
        Assert.True(water.b > water.r, $"water {water}");
        // HUD boxes are translucent grey over the sky at the top left and top centre.
        var hud = img.Mean(40, 64, 180, 10);
        // A difference above 20 in either red or blue is enough, lighter or darker, because the
        // translucent box takes on some of the sky behind it.
        Assert.True(Math.Abs(hud.r - sky.r) > 20 || Math.Abs(hud.b - sky.b) > 20, $"hud {hud} vs sky {sky}");
        // The mini map is a framed view of the water in the top-right corner: blue inside, white frame.
        var map = img.Mean(840, 60, 140, 100);
        Assert.True(map.b > map.r + 30, $"mini map {map}");
    }
}

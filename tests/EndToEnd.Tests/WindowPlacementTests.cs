/*
 * Starts the program twice on one data folder and checks that the window size set in the first run
 * is used in the second. The first run only resizes and quits; the second records the window at
 * the start, after one F11 and after another. The order matters, as the second run has nothing to
 * restore without the first.
 */
using System.Text.Json.Nodes;

namespace Wakeline.EndToEnd.Tests;

/// <summary>The real window under Xvfb: its size comes back at the next start and F11 leaves and
/// restores it.</summary>
public class WindowPlacementTests : IClassFixture<XvfbFixture>
{
    private readonly XvfbFixture _x;

    public WindowPlacementTests(XvfbFixture x) => _x = x;

    [SkippableFact]
    public void A_resized_window_opens_at_that_size_next_time_and_F11_returns_to_it()
    {
        string display = _x.Display.Require();
        using var dir = new TempFolder();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display };
        var data = dir.File("data");
        var first = DesktopProgram.Run(new[] { "--data-dir", data, "--script", dir.Write("a.txt", "1 resize 900 600\n2 quit\n") }, env);
        Assert.True(first.ExitCode == 0, first.StdErr);

        string State(string n) => dir.File(n + ".json");
        var script = $"""
            1 state {State("start")}
            1 screenshot {dir.File("start.png")}
            1.2 key F11 down
            1.3 key F11 up
            2 state {State("full")}
            2.2 key F11 down
            2.3 key F11 up
            3 state {State("back")}
            3.2 quit
            """;
        // The same data folder as the first run, which is the only link between the two.
        var second = DesktopProgram.Run(new[] { "--data-dir", data, "--script", dir.Write("b.txt", script) }, env);
        Assert.True(second.ExitCode == 0, second.StdErr);
        (bool, int, int) Window(string n)
        {
            // Reads mode and size together, so one comparison catches a right size in the wrong
            // mode.
            var w = JsonNode.Parse(File.ReadAllText(State(n)))!["window"]!;
            return ((bool)w["fullScreen"]!, (int)w["width"]!, (int)w["height"]!);
        }
        Assert.Equal((false, 900, 600), Window("start"));
        // The picture is measured too, so the size is confirmed by what was drawn and not just by
        // what the program reports.
        var shot = PngImage.Read(dir.File("start.png"));
        Assert.Equal((900, 600), (shot.Width, shot.Height));
        // Full screen covers the whole Xvfb screen; the way back gives the window its size again.
        Assert.Equal((true, 1280, 800), Window("full"));
        Assert.Equal((false, 900, 600), Window("back"));
    }
}

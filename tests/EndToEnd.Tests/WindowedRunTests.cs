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

/*
 * Checks window size, full screen, focus, music and graphics quality through headless runs, often
 * several in a row on one data folder. Run performs one start and returns the snapshot written at
 * exit, while Read loads those a script saved on the way. Since settings pass between runs only
 * through the data folder, the order of the calls within a test is part of what it checks.
 * FullScreen and Music pick out the values that the tests compare.
 */
using System.Text.Json.Nodes;

namespace Wakeline.EndToEnd.Tests;

/// <summary>The window, the focus, the music and the graphics choice as scripts meet them, headless.</summary>
public class WindowRunTests
{
    /// <summary>
    /// The folder and the data path are separate so that a test can start the program repeatedly on
    /// the same settings. Script and snapshot names carry a new GUID, so a later run cannot
    /// overwrite the files of an earlier one.
    /// </summary>
    private static JsonNode Run(TempFolder dir, string data, string script, params string[] extra)
    {
        var end = dir.File($"end-{Guid.NewGuid():N}.json");
        var args = new List<string> { "--headless", "--seed", "2", "--data-dir", data, "--script", dir.Write($"s-{Guid.NewGuid():N}.txt", script), "--state-out", end };
        args.AddRange(extra);
        var r = DesktopProgram.Run(args);
        Assert.True(r.ExitCode == 0, r.StdErr);
        return JsonNode.Parse(File.ReadAllText(end))!;
    }

    private static JsonNode Read(string path) => JsonNode.Parse(File.ReadAllText(path))!;

    /// <summary>
    /// Pairs the live window mode with the stored setting, so a change reaching just one of them
    /// fails. A setting never stored counts as 0.
    /// </summary>
    private static (bool full, int stored) FullScreen(JsonNode s) =>
        ((bool)s["window"]!["fullScreen"]!, (int?)s["prefs"]!["desktop.fullScreen"] ?? 0);

    [Fact]
    public void F11_switches_the_stored_full_screen_setting_which_the_next_start_follows()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        const string f11 = "0.3 key F11 down\n0.4 key F11 up\n0.6 quit\n";
        // The four runs share one data folder and must stay in this order: F11 stores 1, a plain
        // start follows it, F11 stores 0, and a plain start follows that.
        Assert.Equal((true, 1), FullScreen(Run(dir, data, f11)));
        // Started full screen from the stored setting; F11 leaves it, and the next start stays windowed.
        Assert.Equal((true, 1), FullScreen(Run(dir, data, "0.1 quit\n")));
        Assert.Equal((false, 0), FullScreen(Run(dir, data, f11)));
        Assert.Equal((false, 0), FullScreen(Run(dir, data, "0.1 quit\n")));
    }

    [Fact]
    public void Focus_loss_pauses_the_race_without_an_ad_while_the_pause_control_still_asks_for_one()
    {
        using var dir = new TempFolder();
        var script = $"""
            0.5 click StartButton
            6 focus false
            7 state {dir.File("away.json")}
            8 focus true
            9 state {dir.File("back.json")}
            9.5 click ResumeButton
            10 state {dir.File("resumed.json")}
            10.5 click PauseButton
            11 quit
            """;
        var end = Run(dir, dir.File("data"), script, "--race", "1:1");
        var away = Read(dir.File("away.json"));
        Assert.Equal((0.0, false, true), ((double)away["timeScale"]!, (bool)away["window"]!["focused"]!, (bool)away["race"]!["paused"]!));
        Assert.Contains("PausePanel", away["panels"]!.AsArray().Select(n => (string?)n));
        var back = Read(dir.File("back.json"));
        // Focus coming back leaves the race paused for the player to resume, and no ad was asked for.
        Assert.Equal((0.0, true, true), ((double)back["timeScale"]!, (bool)back["window"]!["focused"]!, (bool)back["race"]!["paused"]!));
        Assert.Empty(back["ads"]!["shows"]!.AsArray());
        var resumed = Read(dir.File("resumed.json"));
        Assert.Equal((1.0, false), ((double)resumed["timeScale"]!, (bool)resumed["race"]!["paused"]!));
        // Exactly one ad was asked for in the whole run. With none recorded at 9 s, it came after
        // the focus loss, which leaves the pause button at 10.5 s as the step that asks.
        Assert.Equal(3, (int)Assert.Single(end["ads"]!["shows"]!.AsArray())!["scene"]!);
    }

    [Fact]
    public void The_window_keeps_its_size_through_a_race_the_way_back_to_the_menu_and_the_next_start()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        // Losing the focus pauses the race without an ad, so MainMenuButton can be clicked at 4 s
        // with nothing over it. The run then has 4 s to get back to the menu before it quits.
        var script = $"""
            0.2 resize 1280 800
            0.5 click StartButton
            3 state {dir.File("race.json")}
            3.2 focus false
            3.4 focus true
            4 click MainMenuButton
            8 quit
            """;
        var menu = Run(dir, data, script, "--race", "1:1");
        var race = Read(dir.File("race.json"));
        foreach (var s in new[] { race, menu })
            Assert.Equal((1280, 800), ((int)s["window"]!["width"]!, (int)s["window"]!["height"]!));
        Assert.Equal(0, (int)menu["scene"]!["index"]!);
        Assert.Equal((1280, 800), ((int)menu["prefs"]!["desktop.windowWidth"]!, (int)menu["prefs"]!["desktop.windowHeight"]!));
        // The size is kept under the keys with the desktop prefix only.
        Assert.Null(menu["prefs"]!["windowWidth"]);

        var next = Run(dir, data, "0.1 quit\n");
        Assert.Equal((1280, 800), ((int)next["window"]!["width"]!, (int)next["window"]!["height"]!));
    }

    /// <summary>
    /// Leaves out sounds not marked as music, such as the engine. Callers compare the whole array,
    /// so a second piece playing at the same time fails as well.
    /// </summary>
    private static (string clip, double volume)[] Music(JsonNode s) => s["audio"]!.AsArray()
        .Where(a => (bool)a!["music"]!).Select(a => ((string)a!["clip"]!, (double)a["volume"]!)).ToArray();

    [Fact]
    public void Music_plays_in_both_scenes_under_the_music_volume_and_steps_back_under_a_full_window_ad()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        // The main menu's own interstitial closes by itself before the checks.
        var menuScript = $"""
            1 click ConsentYes
            9 state {dir.File("menu.json")}
            9.2 click SettingsButton
            10 click MusicDownButton
            10.2 click MusicDownButton
            10.4 click MusicDownButton
            11 quit
            """;
        var quieter = Run(dir, data, menuScript, "--ads-autoclose", "1");
        Assert.Equal(new[] { ("menuTheme", 0.48) }, Music(Read(dir.File("menu.json"))));
        // Three clicks halve the volume from 0.48 to 0.24 and leave 30 stored. If loudness follows
        // the setting in proportion, it began at 60 and each click took off 10.
        Assert.Equal(new[] { ("menuTheme", 0.24) }, Music(quieter));
        Assert.Equal(30, (int)quieter["prefs"]!["desktop.musicVolume"]!);

        var raceScript = $"""
            0.5 click StartButton
            5 state {dir.File("race.json")}
            6 click PauseButton
            7 quit
            """;
        var paused = Run(dir, data, raceScript, "--race", "1:1");
        var race = Read(dir.File("race.json"));
        // The race theme starts at 0.24 because this run reads the volume that the menu run
        // stored.
        Assert.Equal(new[] { ("raceTheme", 0.24) }, Music(race));
        Assert.Contains(race["audio"]!.AsArray(), a => (string?)a!["clip"] == "engine" && !(bool)a["music"]!);
        Assert.Contains("AdFullscreen", paused["panels"]!.AsArray().Select(n => (string?)n));
        // Under the ad the music drops to a fifth, 0.24 × 0.2 = 0.048, and goes on playing instead
        // of stopping.
        Assert.Equal(new[] { ("raceTheme", 0.048) }, Music(paused));
    }

    [Fact]
    public void Graphics_switches_low_and_high_both_ways_and_the_race_runs_at_the_stored_quality()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        string State(int i) => dir.File($"g{i}.json");
        // Three clicks on the same button give low, high and low again, so the run ends with low
        // stored for the race below.
        var script = $"""
            1 click ConsentYes
            9 click SettingsButton
            10 click LowQButton
            10.2 state {State(1)}
            10.4 click LowQButton
            10.6 state {State(2)}
            10.8 click LowQButton
            11 quit
            """;
        var end = Run(dir, data, script, "--ads-autoclose", "1");
        (int, string) Quality(JsonNode s) => ((int)s["prefs"]!["Graphics"]!, (string)s["window"]!["graphics"]!);
        Assert.Equal((0, "low"), Quality(Read(State(1))));
        Assert.Equal((1, "high"), Quality(Read(State(2))));
        Assert.Equal((0, "low"), Quality(end));
        // The choice lives under "Graphics" alone, with no second copy that could disagree with
        // it.
        Assert.False(end["prefs"]!.AsObject().ContainsKey("desktop.graphics"));

        // No quality is set in this run, so low can come only from the stored choice; the lens is
        // off with it.
        var race = Run(dir, data, "0.5 click StartButton\n2 quit\n", "--race", "1:1");
        Assert.Equal("low", (string?)race["window"]!["graphics"]);
        Assert.False((bool)race["lens"]!["enabled"]!);
    }
}

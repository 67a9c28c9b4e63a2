/*
 * Runs the desktop program as a child process and judges it by what it leaves behind: exit code,
 * error text, and the JSON snapshots written by the script's state command or by --state-out. Each
 * test that needs files makes its own TempFolder and passes paths inside it, so settings and logs
 * of different tests do not mix. Tests about persistence reuse one data folder over two runs on
 * purpose. Exit code 0 is expected of a good run, 2 of a refused command line or script, and 1 of
 * a run that went on after a failed screenshot.
 */
using System.Text.Json.Nodes;

namespace Wakeline.EndToEnd.Tests;

/// <summary>The program run headless, as the automated checks run it.</summary>
public class HeadlessRunTests
{
    [Fact]
    public void A_script_clicks_by_name_and_the_snapshots_show_the_result()
    {
        using var dir = new TempFolder();
        var script = dir.Write("script.txt", $"""
            # open the demo's panel, look, then stop
            0.5 click DemoToggle
            1.0 state {dir.File("mid.json")}
            1.2 wobble twice
            1.5 quit
            """);
        var r = DesktopProgram.Run(new[]
        {
            "--headless", "--demo", "--seed", "5", "--data-dir", dir.File("data"), "--script", script, "--state-out", dir.File("end.json"),
        });
        // The child's error output is the assertion message, so a failed run explains itself in
        // the test report.
        Assert.True(r.ExitCode == 0, r.StdErr);

        var mid = JsonNode.Parse(File.ReadAllText(dir.File("mid.json")))!;
        Assert.Equal("Demo", (string?)mid["scene"]!["name"]);
        Assert.Contains("DemoPanel", mid["panels"]!.AsArray().Select(n => (string?)n));
        Assert.Equal(1, (int)mid["demo"]!["clicks"]!);
        // The last argument is a precision of one decimal place, so a snapshot taken a frame late
        // still passes.
        Assert.Equal(1.0, (double)mid["time"]!, 1);
        Assert.Null(mid["race"]);

        var end = JsonNode.Parse(File.ReadAllText(dir.File("end.json")))!;
        // Quit is due at 1.5 s and acts on a frame, so the end time may lie slightly past it but
        // not before it. Reaching it also shows that the bad line did not stop the script.
        Assert.InRange((double)end["time"]!, 1.5, 1.55);
        var log = end["log"]!.AsArray().Select(n => (string)n!).ToList();
        Assert.Contains(log, l => l.Contains("Script line 4 skipped") && l.Contains("unknown command 'wobble'"));
        Assert.True(File.Exists(dir.File(Path.Combine("data", "settings.db"))));
    }

    /// <summary>A slow frame makes many commands due at once; they still act in the script's order.</summary>
    [Fact]
    public void Commands_due_in_one_frame_keep_their_order_around_states_and_key_presses()
    {
        using var dir = new TempFolder();
        // The five commands share one due time, so only their order in the file separates them.
        // The first state must see the inspector open, the F9 press closes it, and the second
        // state must see it closed. Had the states been handled apart from the keys, both files
        // would show the same value.
        var script = dir.Write("script.txt", $"""
            2.0 state {dir.File("open.json")}
            2.0 key F9 down
            2.0 key F9 up
            2.0 state {dir.File("closed.json")}
            2.0 quit
            """);
        var r = DesktopProgram.Run(new[] { "--headless", "--ad-inspector", "--offline", "--seed", "2", "--data-dir", dir.File("data"), "--script", script });
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.True((bool)JsonNode.Parse(File.ReadAllText(dir.File("open.json")))!["ads"]!["inspector"]!);
        Assert.False((bool)JsonNode.Parse(File.ReadAllText(dir.File("closed.json")))!["ads"]!["inspector"]!);
    }

    [SkippableFact]
    public void Log_and_analytics_files_on_a_full_disk_end_the_run_cleanly()
    {
        Skip.IfNot(System.IO.File.Exists("/dev/full"), "needs /dev/full (Linux) to stand for a full disk");
        using var dir = new TempFolder();
        var data = dir.File("data");
        // The folder has to exist before the run, because the links are placed in it under the
        // names the program will open for its log and analytics.
        Directory.CreateDirectory(data);
        // Every write to these fails with "No space left on device", as on a full data folder.
        System.IO.File.CreateSymbolicLink(Path.Combine(data, "wakeline.log"), "/dev/full");
        System.IO.File.CreateSymbolicLink(Path.Combine(data, "analytics.jsonl"), "/dev/full");
        var script = dir.Write("script.txt", "1 click ConsentNo\n");
        // The script has no quit command, so --quit-after ends the run.
        var r = DesktopProgram.Run(new[] { "--headless", "--seed", "3", "--data-dir", data, "--script", script, "--quit-after", "8" });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        // The three messages cover the log file giving up, a file that cannot be written, and the
        // normal stopping line, which shows that the run reached its ordinary end.
        Assert.Contains("log file stopped taking lines", r.StdErr);
        Assert.Contains("not writable", r.StdErr);
        Assert.Contains("Wakeline stopping after", r.StdErr);
    }

    [Fact]
    public void Race_stores_the_level_and_jet_ski_which_survive_into_the_next_run()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        // The argument reads as level, then jet ski: 3:2 must come back as LevelNo 3 and
        // SelectedBoat 2, with scene index 1 for the race.
        var first = DesktopProgram.Run(new[] { "--headless", "--data-dir", data, "--race", "3:2", "--quit-after", "0.2", "--state-out", dir.File("race.json") });
        Assert.True(first.ExitCode == 0, first.StdErr);
        var race = JsonNode.Parse(File.ReadAllText(dir.File("race.json")))!;
        Assert.Equal(1, (int)race["scene"]!["index"]!);
        Assert.Equal(3, (int)race["prefs"]!["LevelNo"]!);
        Assert.Equal(2, (int)race["prefs"]!["SelectedBoat"]!);

        // No --race this time, so the level 3 read below can only come from the data folder, and
        // scene index 0 shows that the run did not go back into the race.
        var second = DesktopProgram.Run(new[] { "--headless", "--data-dir", data, "--quit-after", "0.1", "--state-out", dir.File("menu.json") });
        Assert.True(second.ExitCode == 0, second.StdErr);
        var menu = JsonNode.Parse(File.ReadAllText(dir.File("menu.json")))!;
        Assert.Equal(0, (int)menu["scene"]!["index"]!);
        Assert.Equal(3, (int)menu["prefs"]!["LevelNo"]!);
    }

    [Theory]
    [InlineData("--no-such-option", "Unknown option --no-such-option")]
    [InlineData("--race 99", "between 1 and 15")]
    public void A_bad_command_line_exits_with_2_and_the_usage(string args, string reason)
    {
        // Splitting at spaces turns "--race 99" into two arguments, as a shell would. An inline
        // case therefore cannot hold an argument that itself contains a space.
        var r = DesktopProgram.Run(args.Split(' '));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(reason, r.StdErr);
        Assert.Contains("Usage: Wakeline.Desktop", r.StdErr);
    }

    [Fact]
    public void A_missing_script_file_is_refused_before_the_game_starts()
    {
        using var dir = new TempFolder();
        // The file absent.txt is never written. Exit code 2 puts an unreadable script on a par
        // with a bad option.
        var r = DesktopProgram.Run(new[] { "--headless", "--data-dir", dir.File("data"), "--script", dir.File("absent.txt") });
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("cannot read script", r.StdErr);
    }

    [Fact]
    public void A_headless_screenshot_without_a_display_fails_clearly_and_the_run_goes_on()
    {
        using var dir = new TempFolder();
        // The state command comes after the screenshot, so the existence of after.json proves that
        // the script carried on past the failure.
        var script = dir.Write("s.txt", $"0.1 screenshot {dir.File("x.png")}\n0.3 state {dir.File("after.json")}\n0.4 quit\n");
        // Null removes both display variables from the child, so the outcome is the same on a
        // desktop machine as on a build server.
        var r = DesktopProgram.Run(new[] { "--headless", "--demo", "--data-dir", dir.File("data"), "--script", script },
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("needs a display", r.StdErr);
        Assert.False(File.Exists(dir.File("x.png")));
        Assert.True(File.Exists(dir.File("after.json")));
    }
}

/// <summary>The ad system's side of a headless run.</summary>
public class HeadlessAdsRunTests
{
    [Fact]
    public void Offline_the_ad_system_stays_off_for_the_run_and_says_why()
    {
        using var dir = new TempFolder();
        // The log assertions below need the ad system's own lines, so its logging is switched on
        // through a config file.
        var config = dir.Write("log-on.json", """{ "ads": { "showLog": true } }""");
        var r = DesktopProgram.Run(new[]
        {
            "--headless", "--offline", "--data-dir", dir.File("data"), "--config", config, "--quit-after", "1", "--state-out", dir.File("end.json"),
        });
        Assert.True(r.ExitCode == 0, r.StdErr);
        var end = JsonNode.Parse(File.ReadAllText(dir.File("end.json")))!;
        Assert.False((bool)end["ads"]!["initialized"]!);
        var log = end["log"]!.AsArray().Select(n => (string)n!).ToList();
        Assert.Contains(log, l => l.Contains("VonariAds(initialize): Internet connectivity not found , "));
        // The first assertion shows the reason was logged; this one shows that no mediation fetch
        // was logged after it.
        Assert.DoesNotContain(log, l => l.Contains("From FetchMediation"));
    }

    [Fact]
    public async Task At_60_fps_the_fetch_from_the_reference_server_succeeds_on_the_second_start_as_on_the_first()
    {
        // The server runs inside the test process and is disposed when the test ends, so it stays
        // up across both starts. The child reaches it through the base address set in its
        // environment.
        await using var server = await Wakeline.MediationServer.Hosting.MediationServerHost.StartInProcessAsync();
        using var dir = new TempFolder();
        var script = dir.Write("consent.txt", "0.5 click ConsentYes\n");
        // Both starts use the same data folder, so the second one meets whatever the first stored.
        // The consent script is passed each time, and each start gets its own state file so that a
        // stale snapshot cannot satisfy the second check.
        foreach (var start in new[] { "first", "second" })
        {
            var state = dir.File(start + ".json");
            var r = DesktopProgram.Run(new[]
                {
                    "--headless", "--fps", "60", "--data-dir", dir.File("data"), "--script", script, "--quit-after", "6", "--state-out", state,
                },
                new Dictionary<string, string?> { ["VONARIADS_BASE_URL"] = server.BaseUrl });
            Assert.True(r.ExitCode == 0, r.StdErr);
            var ads = JsonNode.Parse(File.ReadAllText(state))!["ads"]!;
            // The message names the start, since the same assertion runs twice.
            Assert.True((bool)ads["initialized"]!, start + "\n" + r.StdErr);
            // The server's answer chose the priority strategy; the configured values say round robin.
            Assert.Equal("PriorityMediationManager", (string?)ads["strategy"]);
        }
    }
}

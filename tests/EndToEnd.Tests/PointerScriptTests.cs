/*
 * Runs the program headless against timed scripts of clicks, taps and keys, then checks the
 * snapshots and the log each run leaves behind. Run writes the script, starts the program and
 * hands back a lookup from snapshot name to JSON along with the log lines; Panels reads the panel
 * names out of one snapshot. A click names a control while a tap gives a point, so the tests can
 * check both ways of reaching something under another panel. Scripts that begin at the menu start
 * with ToMainMenu, so their own steps come after 7.5 s.
 */
using System.Text.Json.Nodes;

namespace Wakeline.EndToEnd.Tests;

/// <summary>
/// The program driven as a player drives it: taps at points of the 1024 × 576 layout and keys, with
/// the menu's opening interstitial closed by its own control. Each run is a headless script.
/// </summary>
public class PointerScriptTests
{
    // Consent answered, the splash over and the main menu's opening ad closed by 7.5 s.
    private const string ToMainMenu = "0.5 click ConsentYes\n7.5 click AdClose\n";

    /// <summary>
    /// Takes script text holding a literal {dir}, swaps in the folder of this run and appends the
    /// extra arguments after the common ones. Every call gets a new folder, so no stored setting
    /// passes from one test to another.
    /// </summary>
    private static (Func<string, JsonNode> state, List<string> log) Run(string script, params string[] extra)
    {
        var dir = new TempFolder();
        var text = script.Replace("{dir}", dir.Path);
        var file = dir.Write("s.txt", text);
        var args = new List<string> { "--headless", "--seed", "1", "--data-dir", dir.File("data"), "--script", file, "--state-out", dir.File("end.json") };
        args.AddRange(extra);
        var r = DesktopProgram.Run(args);
        // The exit code is checked before any snapshot is read, so a failed run reports the
        // program's own error output instead of a missing file.
        Assert.True(r.ExitCode == 0, r.StdErr);
        // Snapshots are keyed by file name without extension: a step writing {dir}/open.json is
        // read back as state("open"). They are parsed into memory here because the folder is
        // deleted on the next line. The name "end" is taken by the final snapshot, so a script
        // must not write to it, and asking for a name the script never wrote throws.
        var states = Directory.GetFiles(dir.Path, "*.json").ToDictionary(f => Path.GetFileNameWithoutExtension(f), f => JsonNode.Parse(File.ReadAllText(f))!);
        dir.Dispose();
        var log = states["end"]["log"]!.AsArray().Select(n => (string)n!).ToList();
        return (name => states[name], log);
    }

    private static List<string?> Panels(JsonNode state) => state["panels"]!.AsArray().Select(n => (string?)n).ToList();

    [Fact]
    public void The_settings_panel_takes_taps_beneath_it_and_Escape_closes_it()
    {
        // This raw string is not interpolated, so {dir} survives as text for Run to replace.
        // ToMainMenu ends in a line break, which keeps its last step apart from the first one
        // here.
        var (state, log) = Run(ToMainMenu + """
            8 click SettingsButton
            9 tap 450 318
            9.5 click PlayButton
            10 click LowQButton
            10.5 tap 380 410
            11.5 state {dir}/open.json
            12 key Escape down
            12.1 key Escape up
            13 state {dir}/closed.json
            13.5 quit
            """);
        // The empty part of the panel over PLAY, PLAY itself, and the quality button over SETTINGS press nothing beneath.
        var open = state("open");
        // The open settings do not change the menu's panel, which stays "main"; they are reported
        // by a flag of their own.
        Assert.Equal("main", (string?)open["menu"]!["panel"]);
        Assert.True((bool)open["menu"]!["settingsOpen"]!);
        Assert.DoesNotContain(log, l => l.Contains("Play Clicked"));
        // A click by name on a covered control does not fail the run. It is refused with a log
        // line naming the panel in the way, and that line is what proves the click was tried.
        Assert.Contains(log, l => l.Contains("click PlayButton: not pressed, the modal panel SettingsPanel covers it"));
        Assert.False((bool)state("closed")["menu"]!["settingsOpen"]!);
    }

    [Fact]
    public void The_store_confirmation_sits_above_the_store_and_a_video_closed_early_says_why_it_opened_nothing()
    {
        // Both videos are cut short: the first is closed 1 s after the tap that starts it, the
        // second after 0.5 s. Each must go through its own button, since the two sources are
        // checked separately.
        var (state, _) = Run(ToMainMenu + """
            8 click StoreButton
            9 click WatchVideoButton
            9.5 state {dir}/popup.json
            10 tap 407 364
            10.5 state {dir}/video.json
            11 click AdClose
            11.5 state {dir}/early.json
            15 click AdMobVideoButton
            15.5 click AdClose
            16 state {dir}/early2.json
            16.5 quit
            """);
        Assert.Contains("RewardVideoPopup", Panels(state("popup")));
        // The middle of WATCH reaches WATCH, not the store's VIDEO OFFER beneath it.
        var video = Panels(state("video"));
        Assert.DoesNotContain("RewardVideoPopup", video);
        Assert.Contains("AdFullscreen", video);
        var early = state("early");
        Assert.Equal("Only a video watched to the end opens a level.", (string?)early["menu"]!["message"]);
        // A missing key gives null and counts as 1, so the check holds whether the program stores
        // the starting value or leaves it out. Only a stored value other than 1 fails.
        Assert.Equal(1, (int?)early["prefs"]!["LevelsUnlocked"] ?? 1);
        // The other video source, closed before its end, says the same.
        var early2 = state("early2");
        Assert.Equal("Only a video watched to the end opens a level.", (string?)early2["menu"]!["message"]);
        Assert.Equal(1, (int?)early2["prefs"]!["LevelsUnlocked"] ?? 1);
    }

    [Fact]
    public void On_the_level_map_the_store_takes_taps_and_Escape_goes_back_one_step_at_a_time()
    {
        // A watched video opens level 2 first, so that the tap lands on an open level beneath the store.
        var (state, _) = Run(ToMainMenu + """
            8 click StoreButton
            9 click AdMobVideoButton
            30 click AdClose
            31 click StoreBackButton
            32 click PlayButton
            35 state {dir}/unlocked.json
            36 click LevelMapStoreButton
            37 tap 300 240
            38.5 state {dir}/store.json
            39 key Escape down
            39.1 key Escape up
            39.5 state {dir}/closed.json
            40 key Escape down
            40.1 key Escape up
            42 state {dir}/back.json
            42.5 quit
            """);
        // The video ran from 9 s to 30 s before it was closed, long enough to count as watched.
        // Without this the tap at 37 s could land on a locked level and prove nothing about the
        // store.
        Assert.Equal(2, (int)state("unlocked")["prefs"]!["LevelsUnlocked"]!);
        // The tap on the store over level 2 neither chose it nor opened the garage.
        var store = state("store");
        Assert.Equal("levels", (string?)store["menu"]!["panel"]);
        Assert.Contains("StorePanel", Panels(store));
        // LevelNo is absent until a level is chosen, so null shows that the tap did not get
        // through.
        Assert.Null(store["prefs"]!["LevelNo"]);
        // The first Escape takes away the store and leaves the level map; the second leaves the
        // map for the main menu.
        Assert.DoesNotContain("StorePanel", Panels(state("closed")));
        Assert.Equal("levels", (string?)state("closed")["menu"]!["panel"]);
        Assert.Equal("main", (string?)state("back")["menu"]!["panel"]);
    }

    [Fact]
    public void A_locked_level_says_which_level_opens_it()
    {
        // The data folder is new, so level 2 is still locked when the tap reaches it.
        var (state, _) = Run(ToMainMenu + """
            8 click PlayButton
            10 tap 336 198
            10.5 state {dir}/map.json
            11 quit
            """);
        var map = state("map");
        Assert.Equal("levels", (string?)map["menu"]!["panel"]);
        Assert.Equal("Level 2 opens when you win level 1", (string?)map["menu"]!["message"]);
    }

    [Fact]
    public void Driving_keys_move_no_focus_in_a_race_and_Escape_pauses_closes_the_ad_and_resumes()
    {
        // Started straight in a race, so the menu steps are not needed. The W, A and D presses
        // come first, then Enter twice: had a driving key moved the focus to a control, Enter
        // could press it. W is still held from 6.8 s while that happens.
        var (state, _) = Run("""
            1 click StartButton
            6 key W down
            6.1 key W up
            6.2 key W down
            6.3 key W up
            6.4 key A down
            6.5 key A up
            6.6 key D down
            6.7 key D up
            6.8 key W down
            7 key Enter down
            7.1 key Enter up
            7.3 key Enter down
            7.4 key Enter up
            8 state {dir}/racing.json
            9 key Escape down
            9.1 key Escape up
            10 state {dir}/paused.json
            11 key Escape down
            11.1 key Escape up
            12 state {dir}/adclosed.json
            13 key Escape down
            13.1 key Escape up
            14 state {dir}/resumed.json
            14.5 quit
            """, "--race", "1:1");
        var racing = state("racing");
        Assert.Equal("racing", (string?)racing["race"]!["state"]);
        Assert.Equal(1.0, (double)racing["timeScale"]!);
        // A pause panel or an ad here would mean that Enter had pressed a control.
        Assert.DoesNotContain("PausePanel", Panels(racing));
        Assert.DoesNotContain("AdFullscreen", Panels(racing));

        // One key does three things in turn: the first Escape stops time and brings up both the
        // panel and the ad, the second closes the ad alone, and the third resumes.
        var paused = state("paused");
        Assert.Equal(0.0, (double)paused["timeScale"]!);
        Assert.Contains("PausePanel", Panels(paused));
        Assert.Contains("AdFullscreen", Panels(paused));
        var adClosed = state("adclosed");
        Assert.DoesNotContain("AdFullscreen", Panels(adClosed));
        Assert.Contains("PausePanel", Panels(adClosed));
        var resumed = state("resumed");
        Assert.Equal(1.0, (double)resumed["timeScale"]!);
        Assert.DoesNotContain("PausePanel", Panels(resumed));
    }

    [Fact]
    public void Privacy_choices_in_the_settings_reopen_the_consent_dialog_and_take_a_new_answer()
    {
        var (state, _) = Run(ToMainMenu + """
            8 click SettingsButton
            9 tap 512 405
            9.5 state {dir}/dialog.json
            10 click ConsentNo
            10.5 state {dir}/answered.json
            11 quit
            """);
        var dialog = state("dialog");
        Assert.Contains("ConsentDialog", Panels(dialog));
        // Reopening the dialog leaves the earlier answer stored as 1 until a new one is given;
        // ConsentNo then turns it into 0.
        Assert.Equal(1, (int)dialog["prefs"]!["setConsent"]!);
        var answered = state("answered");
        Assert.DoesNotContain("ConsentDialog", Panels(answered));
        Assert.Equal(0, (int)answered["prefs"]!["setConsent"]!);
        Assert.True((bool)answered["menu"]!["settingsOpen"]!);
    }
}

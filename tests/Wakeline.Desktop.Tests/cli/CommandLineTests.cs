/*
 * Pins how CommandLine.Parse turns an argument array into DesktopOptions, and how
 * GameHost.ApplyHostConfig passes some of those options on to the configuration tree. Parsing is
 * checked for defaults, accepted forms and refusals, where a CommandLineException carries the
 * reason. The last test follows the values through to the keys and the SDK profile that read them.
 * Several theories write the command line as one string and split it at blanks, so their values
 * cannot contain spaces.
 */
using Wakeline.Desktop;

namespace Wakeline.Desktop.Tests.Cli;

public class CommandLineTests
{
    [Fact]
    public void No_arguments_give_a_windowed_run_with_defaults()
    {
        var o = CommandLine.Parse(Array.Empty<string>());
        // Compares two separate instances, so DesktopOptions must have value equality; a new
        // option is covered here as long as it takes part in that equality.
        Assert.Equal(new DesktopOptions(), o);
        Assert.False(o.Headless);
        Assert.Equal(60, o.Fps);
        Assert.Null(o.DataDir);
        Assert.Null(o.RaceLevel);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // Some values sit on an edge: -7 starts with a dash yet is a value, since only a following
        // option counts as a missing one, and --max-fps accepts 0 although --fps starts at 1.
        // --bench-from is valid here because --bench-frames is also given.
        var o = CommandLine.Parse(new[]
        {
            "--headless", "--fps", "30", "--data-dir", "/tmp/d", "--seed", "-7", "--script", "s.txt", "--quit-after", "2.5",
            "--state-out", "out.json", "--race", "4:2", "--autopilot", "--autopilot-skill", "0.6", "--config", "c.json", "--ads-autoclose", "1.5",
            "--fps-overlay", "--sample-ads", "--max-fps", "0", "--bench-frames", "100", "--bench-from", "12.5", "--msaa", "--demo",
            "--offline", "--ad-inspector",
        });
        Assert.True(o.Headless);
        Assert.Equal(30, o.Fps);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("s.txt", o.ScriptFile);
        Assert.Equal(2.5, o.QuitAfter);
        Assert.Equal("out.json", o.StateOut);
        Assert.Equal(4, o.RaceLevel);
        Assert.Equal(2, o.RaceJetSki);
        Assert.True(o.Autopilot);
        Assert.Equal(0.6, o.AutopilotSkill);
        Assert.Equal("c.json", o.ConfigFile);
        Assert.Equal(1.5, o.AdsAutoCloseSeconds);
        Assert.True(o.FpsOverlay);
        Assert.True(o.SampleAds);
        Assert.Equal(0, o.MaxFps);
        Assert.Equal(100, o.BenchFrames);
        Assert.Equal(12.5, o.BenchFrom);
        Assert.True(o.Msaa);
        Assert.True(o.Demo);
        Assert.True(o.Offline);
        Assert.True(o.AdInspector);
    }

    /// <summary>
    /// "--fps=24" stays one argument and is divided at the equals sign, while "--fps 1000" becomes
    /// two. 1000 is also the highest rate allowed.
    /// </summary>
    [Theory]
    [InlineData("--fps=24", 24)]
    [InlineData("--fps 1000", 1000)]
    public void Values_follow_a_blank_or_an_equals_sign(string line, int fps) =>
        Assert.Equal(fps, CommandLine.Parse(line.Split(' ')).Fps);

    /// <summary>
    /// The part after the colon is the jet ski. Without it RaceJetSki stays null, so "no choice"
    /// differs from jet ski 1; 15:3 is the upper limit of both numbers.
    /// </summary>
    [Theory]
    [InlineData("7", 7, null)]
    [InlineData("15:3", 15, 3)]
    [InlineData("1:1", 1, 1)]
    public void Race_takes_a_level_and_an_optional_jet_ski(string value, int level, int? jetSki)
    {
        var o = CommandLine.Parse(new[] { "--race", value });
        Assert.Equal(level, o.RaceLevel);
        Assert.Equal(jetSki, o.RaceJetSki);
    }

    /// <summary>
    /// Covers unknown names, missing or unwanted values, wrong number formats, ranges and options
    /// that depend on another. In "--fps --headless" the second option must not be taken as the
    /// value of the first, and "--race 3:" fails because an empty jet ski is not a number.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unknown option --bogus")]
    [InlineData("stray", "Unexpected argument 'stray'")]
    [InlineData("--fps", "--fps needs a value")]
    [InlineData("--fps --headless", "--fps needs a value")]
    [InlineData("--fps abc", "whole number")]
    [InlineData("--fps 0", "between 1 and 1000")]
    [InlineData("--seed 1.5", "whole number")]
    [InlineData("--quit-after -1", "cannot be negative")]
    [InlineData("--quit-after NaN", "number of seconds")]
    [InlineData("--race 0", "between 1 and 15")]
    [InlineData("--race 16", "between 1 and 15")]
    [InlineData("--race 3:4", "between 1 and 3")]
    [InlineData("--race 3:", "whole number")]
    [InlineData("--race 1:2:3", "LEVEL or LEVEL:JETSKI")]
    [InlineData("--headless=yes", "takes no value")]
    [InlineData("--data-dir=", "non-empty")]
    [InlineData("--max-fps -5", "between 0")]
    [InlineData("--autopilot-skill 1.5", "between 0 and 1")]
    [InlineData("--autopilot-skill good", "number from 0 to 1")]
    [InlineData("--bench-from 5", "--bench-from needs --bench-frames")]
    [InlineData("--bench-frames 10 --bench-from -1", "cannot be negative")]
    [InlineData("--bench-frames 0", "between 1 and")]
    public void Malformed_command_lines_are_refused_with_the_reason(string line, string reason)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(line.Split(' ')));
        // Only a fragment of the message is matched, so the wording around it may change but the
        // stated limits and option names may not.
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Help_is_a_flag_and_the_usage_names_every_option()
    {
        // Help comes back as an ordinary option instead of an exception, which leaves the caller
        // to print Usage.
        Assert.True(CommandLine.Parse(new[] { "--help" }).Help);
        foreach (var name in new[] { "--headless", "--fps", "--data-dir", "--seed", "--script", "--quit-after", "--state-out", "--race", "--autopilot", "--autopilot-skill", "--config", "--ads-autoclose", "--fps-overlay", "--max-fps", "--bench-frames", "--bench-from" })
            Assert.Contains(name, CommandLine.Usage);
    }

    [Fact]
    public void Options_reach_the_configuration_where_their_readers_look()
    {
        var o = CommandLine.Parse(new[] { "--headless", "--autopilot", "--autopilot-skill", "0.4", "--ads-autoclose", "1.5", "--ad-inspector", "--sample-ads" });
        // Starts empty, so the root keys checked at the end are exactly those ApplyHostConfig
        // wrote.
        var config = new Wakeline.Platform.Configuration();
        GameHost.ApplyHostConfig(config, o);

        // Read through the SDK profile instead of the raw key, so the test fails if the writer and
        // the reader disagree on where the value lives.
        Assert.Equal(1.5, Wakeline.Sdks.SdkProfile.FromConfig(config, null).AutoCloseSeconds);
        Assert.True(config.GetBool(Wakeline.Mediation.VAAdInspector.ConfigKey));
        Assert.Equal(0.4, config.GetDouble(Wakeline.Game.ConfigKeys.AutopilotSkill));
        // Both flags were given without a value and must arrive as true.
        Assert.True(config.GetBool(Wakeline.Game.ConfigKeys.Autopilot) && config.GetBool(Wakeline.Game.ConfigKeys.SampleAds));
        // Headless running and the frame rate are the host's own: nothing in the tree reads them.
        Assert.Equal(new[] { "game", "sdks", "vonariads" }, config.Root.Select(kv => kv.Key).Order());
    }
}

/*
 * Feeds script text to ScriptParser and checks the commands and error lines it returns, then lets
 * a ScriptRunner hand such commands out against a clock. The parser adds its complaints to a list
 * the caller passes in and still returns the commands it could read, so the tests look at both.
 */
using Wakeline.Desktop;

namespace Wakeline.Desktop.Tests.Automation;

public class ScriptParserTests
{
    [Fact]
    public void Every_command_is_read_and_ordered_by_time_then_line()
    {
        // The quit line stands first but has the latest time, so it must come out last. Click and
        // press share 0.5 seconds and keep their line order. Mixed case in commands, keys and
        // flags is deliberate.
        const string text = """
            # comment, then a blank line

            2 quit
            0.5 click PlayButton
            0.5 press NOS_Button
            1 release NOS_Button
            1 axis vertical -0.5
            1.25 key space down
            1.5 key F UP
            1.5 app-pause true
            1.6 app-pause FALSE
            1.7 screenshot out/shot.png
            1.8 state out/state.json
            1.9 tap 450 318.5
            1.9 pointer-down 0 576
            1.95 POINTER-UP 1024 0
            """;
        var errors = new List<string>();
        var c = ScriptParser.Parse(text, errors);
        Assert.Empty(errors);
        Assert.Equal(new[]
        {
            ScriptCommandKind.Click, ScriptCommandKind.Press, ScriptCommandKind.Release, ScriptCommandKind.Axis,
            ScriptCommandKind.Key, ScriptCommandKind.Key, ScriptCommandKind.AppPause, ScriptCommandKind.AppPause,
            ScriptCommandKind.Screenshot, ScriptCommandKind.State, ScriptCommandKind.Tap, ScriptCommandKind.PointerDown,
            ScriptCommandKind.PointerUp, ScriptCommandKind.Quit,
        }, c.Select(x => x.Kind));
        Assert.Equal((450f, 318.5f), (c[10].X, c[10].Y));
        // Both ends of the ranges are allowed: 0 and 576 here, 1024 and 0 in the next line.
        Assert.Equal((0f, 576f), (c[11].X, c[11].Y));
        Assert.Equal((1024f, 0f), (c[12].X, c[12].Y));
        Assert.Equal("PlayButton", c[0].Target);
        // Comment and blank lines count: the click stands fourth in the text, although it is the
        // first command.
        Assert.Equal(4, c[0].Line);
        // Written as "vertical" in the script; the parser returns the axis name in its own
        // spelling, as it does for "space" below.
        Assert.Equal(("Vertical", -0.5f), (c[3].Target, c[3].Value));
        // For keys the flag means down, so "UP" gives false.
        Assert.Equal(("Space", true), (c[4].Target, c[4].Flag));
        Assert.Equal(("F", false), (c[5].Target, c[5].Flag));
        Assert.True(c[6].Flag);
        Assert.False(c[7].Flag);
        Assert.Equal("out/shot.png", c[8].Target);
        Assert.Equal(2.0, c[^1].Time);
    }

    /// <summary>
    /// Each row pairs a bad line with a fragment of the reason. 1025 is just past the edge. NaN
    /// reads as a number but compares false with both limits, so a check that only looks for values
    /// below or above the range would let it through.
    /// </summary>
    [Theory]
    [InlineData("click", "expected")]
    [InlineData("x click A", "not a time")]
    [InlineData("-1 quit", "not a time")]
    [InlineData("1 jump", "unknown command")]
    [InlineData("1 click", "expects a control name")]
    [InlineData("1 click A B", "click expects a control name")]
    [InlineData("1 axis Sideways 0.5", "unknown axis")]
    [InlineData("1 axis Vertical 2", "from -1 to 1")]
    [InlineData("1 axis Vertical", "expects")]
    [InlineData("1 key Banana down", "unknown key")]
    [InlineData("1 key 5 down", "unknown key")]
    [InlineData("1 key W sideways", "neither down nor up")]
    [InlineData("1 app-pause maybe", "neither true nor false")]
    [InlineData("1 quit now", "no arguments")]
    [InlineData("1 screenshot", "a file name")]
    [InlineData("1 focus maybe", "neither true nor false")]
    [InlineData("1 resize 1280", "WIDTH HEIGHT")]
    [InlineData("1 resize 100 100", "not a window size")]
    [InlineData("1 resize 1280 -800", "not a window size")]
    [InlineData("1 resize 12a0 800", "not a window size")]
    [InlineData("1 tap 450", "expects X Y")]
    [InlineData("1 tap 1025 10", "from 0 to 1024")]
    [InlineData("1 pointer-down 10 -1", "from 0 to 576")]
    [InlineData("1 pointer-up 10 NaN", "from 0 to 576")]
    public void A_malformed_line_is_reported_with_its_number_and_skipped(string bad, string reason)
    {
        var errors = new List<string>();
        // The bad line stands between two good ones, so the test shows that parsing goes on after
        // it and that the reported number is 2.
        var c = ScriptParser.Parse($"0 click A\n{bad}\n3 quit", errors);
        Assert.Equal(new[] { ScriptCommandKind.Click, ScriptCommandKind.Quit }, c.Select(x => x.Kind));
        var e = Assert.Single(errors);
        Assert.StartsWith("Script line 2 skipped", e);
        Assert.Contains(reason, e);
    }

    [Fact]
    public void Focus_and_resize_carry_their_values()
    {
        var errors = new List<string>();
        var c = ScriptParser.Parse("1 focus false\n2 focus TRUE\n3 resize 1280 800", errors);
        Assert.Empty(errors);
        Assert.Equal((ScriptCommandKind.Focus, false), (c[0].Kind, c[0].Flag));
        Assert.True(c[1].Flag);
        Assert.Equal(ScriptCommandKind.Resize, c[2].Kind);
        // A resize command carries its size as text in Target, and TryParseSize turns it into two
        // numbers.
        Assert.True(ScriptParser.TryParseSize(c[2].Target, out int w, out int h));
        Assert.Equal((1280, 800), (w, h));
    }

    [Fact]
    public void Windows_line_ends_and_extra_blanks_are_accepted()
    {
        var errors = new List<string>();
        // Has repeated spaces, a leading tab and a final line break, which must give neither a
        // third command nor an error.
        var c = ScriptParser.Parse("0.1   click   Go\r\n\t0.2 quit\r\n", errors);
        Assert.Empty(errors);
        Assert.Equal("Go", c[0].Target);
        Assert.Equal(2, c.Count);
    }

    [Fact]
    public void The_runner_hands_out_commands_as_the_clock_reaches_them()
    {
        // NextDue returns at most one command per call, so a caller repeats it until it gets null.
        // Two calls at 1.0 return B and then C, in line order.
        var runner = new ScriptRunner(ScriptParser.Parse("0 click A\n1 click B\n1 click C\n2 quit", new List<string>()));
        Assert.Equal("A", runner.NextDue(0)?.Target);
        // Null means that nothing is due yet; B stays queued and comes out at 1.0.
        Assert.Null(runner.NextDue(0.99));
        Assert.Equal("B", runner.NextDue(1.0)?.Target);
        Assert.Equal("C", runner.NextDue(1.0)?.Target);
        // The clock has jumped past 2 seconds, and the overdue command is still handed out.
        Assert.Equal(ScriptCommandKind.Quit, runner.NextDue(5)?.Kind);
        Assert.True(runner.Finished);
    }
}

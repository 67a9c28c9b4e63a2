/*
 * Checks which frames BenchMeter counts, by feeding it a simulated 60 Hz clock until it reports
 * Done. The three modes are racing frames only, frames from a given second, and frames after a
 * warm-up when there is no race. In each, one frame starts the clock before counting begins, hence
 * the "+ 1" in the expected totals.
 */
using Wakeline.Desktop;

namespace Wakeline.Desktop.Tests;

public class BenchMeterTests
{
    /// <summary>Feeds frames at 60 per second: the brief and count-down for 5 s, racing until
    /// <paramref name="settleAt"/>, then settled.</summary>
    private static (long measured, string span, int framesRun) Run(BenchMeter m, double settleAt = 1000, bool inRace = true)
    {
        int frames = 0;
        // The cap ends the loop if the meter never finishes, so a broken meter fails an assertion
        // instead of hanging.
        while (!m.Done && frames < 100_000)
        {
            frames++;
            double clock = frames / 60.0;
            (bool, bool)? race = inRace ? (clock >= 5 && clock < settleAt, clock >= settleAt) : null;
            m.AfterFrame(clock, race);
        }
        return (m.Measured, m.Span, frames);
    }

    [Fact]
    public void In_a_race_only_the_frames_while_racing_count()
    {
        var (measured, span, frames) = Run(new BenchMeter(120, null));
        Assert.Equal(120, measured);
        Assert.Equal("racing", span);
        // 299 frames of brief and count-down (the 300th is at 5 s), one that starts the clock, then the 120 measured.
        Assert.Equal(299 + 1 + 120, frames);
    }

    [Fact]
    public void A_race_settled_before_the_count_ends_the_run_with_what_was_measured()
    {
        // Racing covers 5 s to 10 s, about 300 frames, far short of 10,000. The ranges allow a
        // frame or so of slack around the settling frame, number 600.
        var (measured, _, frames) = Run(new BenchMeter(10_000, null), settleAt: 10);
        Assert.InRange(measured, 298, 300);
        Assert.InRange(frames, 600, 602);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void From_a_given_second_the_frames_count_whatever_the_scene(bool inRace)
    {
        // Frame 120 falls at 2 s. With a race that is still the count-down, so the given second
        // overrides the racing condition.
        var (measured, span, frames) = Run(new BenchMeter(60, 2.0), inRace: inRace);
        Assert.Equal(60, measured);
        Assert.Equal("from 2 s", span);
        Assert.Equal(119 + 1 + 60, frames);
    }

    [Fact]
    public void Outside_a_race_the_count_starts_after_a_short_warm_up()
    {
        // Thirty frames are skipped, the 31st starts the clock, and 300 are measured: 331 in all.
        var (measured, span, frames) = Run(new BenchMeter(300, null), inRace: false);
        Assert.Equal(300, measured);
        Assert.Equal("after warm-up", span);
        Assert.Equal(30 + 1 + 300, frames);
    }
}

/*
 * Checks the life of water drops on a camera lens: how a splash creates them, how they run and
 * fade, and what stops or limits them. The tests call Splash directly and step a virtual clock, so
 * ages are exact to a frame.
 */
using Wakeline.Platform;

namespace Wakeline.Platform.Tests.Fx;

public class LensDropsTests
{
    [Fact]
    public void A_splash_throws_drops_that_run_down_fade_and_are_gone_within_two_seconds()
    {
        using var e = TestEngine.Create();
        var lens = e.CreateObject("Camera").AddComponent<LensDrops>();
        e.Step(1);
        lens.Splash(1f);
        int thrown = lens.Count;
        Assert.InRange(thrown, 10, LensDrops.MaxDrops);
        // A copy of the starting state, to compare with after the drops have moved.
        var first = lens.Drops.ToArray();

        e.StepSeconds(0.9f);
        Assert.True(lens.Count > 0);
        // Every drop still there has run down and begun to fade.
        foreach (var d in lens.Drops.ToArray())
        {
            // X serves as the drop's identity: it must not change and must be unique, or Single
            // throws.
            var start = first.Single(x => x.X == d.X);
            Assert.True(d.Y > start.Y, "drops run down the lens");
            Assert.True(d.Alpha < 1f);
        }

        e.StepSeconds(LensDrops.MaxLife - 0.9f + 0.05f);
        Assert.Equal(0, lens.Count);
    }

    [Fact]
    public void Switched_off_or_at_low_quality_nothing_reaches_the_lens_and_what_was_there_goes()
    {
        using var e = TestEngine.Create();
        var lens = e.CreateObject("Camera").AddComponent<LensDrops>();
        e.Step(1);
        lens.Splash(0.5f);
        e.Device.QualityLevel = 0;
        // Drops already on the lens go when a frame runs, whereas a new splash is refused at once.
        e.Step(1);
        Assert.Equal(0, lens.Count);
        lens.Splash(1f);
        Assert.Equal(0, lens.Count);

        e.Device.QualityLevel = 1;
        lens.Enabled = false;
        lens.Splash(1f);
        // Only the first of the three splashes is counted; refused ones leave the counter alone.
        Assert.Equal((0, 1), (lens.Count, lens.Splashes));
    }

    [Fact]
    public void Many_splashes_never_hold_more_than_the_limit()
    {
        using var e = TestEngine.Create();
        var lens = e.CreateObject("Camera").AddComponent<LensDrops>();
        for (int i = 0; i < 20; i++) lens.Splash(1f);
        Assert.Equal(LensDrops.MaxDrops, lens.Count);
    }
}

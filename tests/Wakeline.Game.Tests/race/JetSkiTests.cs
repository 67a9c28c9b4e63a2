/*
 * Checks the NOS gauge, the flip and the speed display of the player's jet ski. A test triggers an
 * action through a UI button or the race controller, steps the game for a time chosen just before
 * or after an expected change, and reads the boat and the UI.
 */
using Wakeline.Game;
using Wakeline.Platform;

namespace Wakeline.Game.Tests.Race;

public class JetSkiTests
{
    [Fact]
    public void Holding_NOS_drains_005_per_02_s_and_stops_on_release()
    {
        using var f = new RaceFixture();
        f.StartRace();
        var gauge = f.Ui.NOS_Filler;
        Assert.Equal(1f, gauge.FillAmount);
        f.Engine.UI.PressByName("NOSButton", true);
        // Five drains of 0.05 fit into 1.01 s, so 1 - 5 × 0.05 = 0.75; the extra 0.01 s keeps the
        // fifth drain clear of the edge.
        f.Step(1.01f);
        Assert.Equal(0.75f, gauge.FillAmount, 3);
        Assert.Equal(f.Boat.NOS_Factor, f.Boat.NOS_Speed);
        f.Engine.UI.PressByName("NOSButton", false);
        f.Step(1f);
        Assert.Equal(0.75f, gauge.FillAmount, 3);
        Assert.Equal(1f, f.Boat.NOS_Speed);
    }

    [Fact]
    public void A_full_gauge_lasts_twenty_steps()
    {
        using var f = new RaceFixture();
        f.StartRace();
        f.Gc.NosActivate();
        // At 3.9 s 19 of the 20 drains are done and 0.05 is left; the next step reaches 4.15 s,
        // past the last drain at 4.0 s.
        f.Step(3.9f);
        Assert.True(f.Ui.NOS_Filler.FillAmount > 0f);
        f.Step(0.25f);
        Assert.Equal(0f, f.Ui.NOS_Filler.FillAmount);
        f.Step(0.1f);
        Assert.Equal(1f, f.Boat.NOS_Speed); // an empty gauge switches NOS off
    }

    [Fact]
    public void A_flip_requested_on_the_water_does_nothing()
    {
        using var f = new RaceFixture();
        f.StartRace();
        var before = f.Boat.MeshBody.Transform.LocalRotation;
        f.Click("FlipButton");
        f.Step(2f);
        Assert.False(f.Boat.inStunt);
        Assert.Equal(0, f.Boat.StuntsReported);
    }

    [Fact]
    public void A_flip_in_the_air_turns_the_model_for_15_s_and_counts_once()
    {
        using var f = new RaceFixture();
        f.StartRace();
        var body = f.Gc.currentBoat.GetComponent<RigidBody>()!;
        // A kinematic body is not pulled down by gravity, so the jet ski stays up and no landing
        // can cut the flip short.
        body.IsKinematic = true;
        f.Gc.currentBoat.Transform.Position = new System.Numerics.Vector3(0, 6, 0);
        f.Step(0.1f);
        Assert.True(f.Boat.inAir);
        f.Gc.XFlipStunt(-1);
        f.Gc.XFlipStunt(-1); // a second request runs alongside and ends with the first
        // Halfway through the 1.5 s turn; the next step ends at 1.65 s, just after it.
        f.Step(0.75f);
        Assert.True(f.Boat.inStunt);
        f.Step(0.9f);
        Assert.False(f.Boat.inStunt);
        // The flip reports itself; its sweep of the sensor through the four boxes adds nothing.
        Assert.Equal(1, f.Boat.StuntsReported);
    }

    [Fact]
    public void A_standing_jet_ski_shows_0_MPH_and_an_empty_speed_gauge()
    {
        using var f = new RaceFixture();
        f.Step(0.5f);
        Assert.Equal("0 MPH", f.Ui.JetSkiSpeed.Text);
        Assert.Equal(0f, f.Ui.JetSkiSpeedFiller.FillAmount, 3);
    }
}

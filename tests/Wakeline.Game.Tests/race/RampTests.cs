/*
 * Sets jet skis down in front of a ramp on level 4 and watches their ramp, air and stunt states
 * frame by frame. Place puts the body 25 units before the ramp with a given speed, and each test
 * then renews the waypoint and runs one frame at a time until the flight is over or a time limit
 * ends the loop. One test times the player's ramp state and nose angle; the other compares a slow
 * and a fast rival.
 */
using System.Numerics;
using Wakeline.Game;
using Wakeline.Platform;
using Xunit.Abstractions;

namespace Wakeline.Game.Tests.Race;

/// <summary>Jet skis on the real ramps: the ramp state comes from touching the plank.</summary>
public class RampTests(ITestOutputHelper output)
{
    [Fact]
    public void Riding_a_ramp_sets_the_ramp_state_lifts_the_nose_and_clears_it_a_moment_after_take_off()
    {
        using var f = new RaceFixture(level: 4);
        f.StartRace();
        // Stops the level's timer, so the time limit has no part in this run.
        f.Level.StopRoutine(LevelManager.TimerRoutine);
        var boat = f.Boat;
        var ramp = Ramp(f, "Ramp_1");
        Place(boat, ramp, speed: 34f);
        f.Engine.Input.SetVirtualAxis(InputState.Vertical, 1f);

        double? onAt = null, leftPlankAt = null, offAt = null;
        float pitchAtTakeOff = 0f;
        for (int i = 0; i < 60 * 4 && offAt == null; i++)
        {
            // Renewed before each frame so that a change made by the game does not last; the point
            // lies 300 units past the ramp, on its line.
            boat.waypointOffset = ramp.Position + Flat(ramp.Forward) * 300f;
            // The zone count is taken before the frame, so leaving the plank shows as a change
            // from positive to zero within that frame.
            bool zones = boat.RampZones > 0;
            f.Engine.RunFrame(RaceFixture.Dt);
            double t = f.Engine.Time.GameTimeD;
            if (boat.isRamp && onAt == null) onAt = t;
            // The first take-off time is kept. A forward vector with Y 0.5 gives asin 30 degrees,
            // stored as -30, so a raised nose is negative.
            if (zones && boat.RampZones == 0 && boat.inAir) { leftPlankAt ??= t; pitchAtTakeOff = -MathF.Asin(boat.Transform.Forward.Y) * Mathx.Rad2Deg; }
            if (onAt != null && !boat.isRamp) offAt = t;
        }
        Assert.True(onAt != null, "the plank never set the ramp state");
        Assert.True(leftPlankAt != null && offAt != null, $"never left the ramp: {boat.Transform.Position}");
        Assert.True(boat.inAir, "still in the air when the ramp state clears");
        Assert.InRange(offAt!.Value - leftPlankAt!.Value, 0.1, 0.45);
        // Negative pitch lifts the nose: eased toward 30 degrees nose-up on the plank.
        Assert.InRange(pitchAtTakeOff, -32f, -20f);
    }

    /// <summary>A rival flips off a ramp only when the arc leaves time for the whole turn; it comes
    /// down on its hull either way and races on.</summary>
    [Theory]
    [InlineData(18f, false)]
    [InlineData(45f, true)]
    public void A_rival_flips_off_a_ramp_only_when_the_arc_allows_and_races_on(float speed, bool flips)
    {
        using var f = new RaceFixture(level: 4);
        f.StartRace();
        var ski = f.Level.Opponents[0].GetComponent<JetSkiController>()!;
        f.Step(1.1f);
        var ramp = Ramp(f, "Ramp_1");
        Place(ski, ramp, speed);

        bool flipped = false, flew = false;
        for (int i = 0; i < 60 * 5; i++)
        {
            ski.waypointOffset = ramp.Position + Flat(ramp.Forward) * 300f;
            f.Engine.RunFrame(RaceFixture.Dt);
            // Both flags latch, because the states are gone again by the time the loop ends.
            flipped |= ski.inStunt;
            flew |= ski.inAir;
            if (flew && !ski.inAir && !ski.inStunt) break;
        }
        output.WriteLine($"speed {speed}: flew {flew}, flipped {flipped}, enabled {ski.enabled}");
        Assert.True(flew, "never took off");
        Assert.Equal(flips, flipped);
        Assert.True(ski.enabled, "the rival crashed");
        f.Step(1f);
        Assert.True(ski.enabled && !ski.inAir, "not racing on after the landing");
    }

    private static Transform Ramp(RaceFixture f, string name) => f.Level.SceneObject.Transform.Find(name)!;

    /// <summary>
    /// A ramp's forward vector slopes, so its height is dropped and the length restored to 1. A
    /// vertical vector would give NaN.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(v with { Y = 0f });

    /// <summary>
    /// Moves the physics body, and sets startingAngle to the same yaw so that the controller and
    /// the body agree on the heading.
    /// </summary>
    private static void Place(JetSkiController ski, Transform ramp, float speed)
    {
        var fwd = Flat(ramp.Forward);
        float yaw = ramp.EulerAngles.Y;
        ski.rb.Position = ramp.Position - fwd * 25f + new Vector3(0f, 0.2f, 0f);
        ski.rb.Rotation = Mathx.Euler(0f, yaw, 0f);
        ski.startingAngle = yaw;
        ski.rb.Velocity = fwd * speed;
    }
}

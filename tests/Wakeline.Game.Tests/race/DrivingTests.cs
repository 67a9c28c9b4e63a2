/*
 * Drives the player's jet ski with a virtual throttle axis or a velocity set by hand, and checks
 * where the physics takes it. Each test builds its own RaceFixture and notes or sets a starting
 * pose, then runs frames and compares distance, height or race phase.
 */
using System.Numerics;
using Wakeline.Game;
using Wakeline.Platform;

namespace Wakeline.Game.Tests.Race;

/// <summary>The jet ski on real physics: floating, throttle, barrels.</summary>
public class DrivingTests
{
    [Theory]
    [InlineData(1f, 100f, float.MaxValue)]
    [InlineData(0f, 0f, 5f)]
    public void Throttle_drives_the_jet_ski_away_and_no_throttle_keeps_it_near_the_start(float throttle, float minDistance, float maxDistance)
    {
        using var f = new RaceFixture(level: 1, jetSki: 1, seed: 1);
        // Taken before the count-down, so a drift during those first 5 s counts towards the
        // distance too.
        var start = f.Gc.currentBoat.Transform.Position;
        f.Click("StartButton");
        f.Step(5f);
        f.Engine.Input.SetVirtualAxis(InputState.Vertical, throttle);
        float minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < 35 * 60; i++)
        {
            f.Engine.RunFrame(RaceFixture.Dt);
            var p = f.Gc.currentBoat.Transform.Position;
            // Ramps and jumps are left out because their heights would break the -1 to 3 band. If
            // no frame were sampled, minY would stay at float.MaxValue and the range check would
            // fail.
            if (!f.Boat.isRamp && !f.Boat.inAir) { minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
        }
        var end = f.Gc.currentBoat.Transform.Position;
        // Measured on the x/z plane, so bobbing adds no distance.
        float d = Vector2.Distance(new(start.X, start.Z), new(end.X, end.Z));
        Assert.InRange(d, minDistance, maxDistance);
        Assert.InRange(minY, -1f, 3f);
        Assert.InRange(maxY, -1f, 3f);
        Assert.Equal(RacePhase.Racing, f.Gc.Phase);
    }

    [Fact]
    public void Full_throttle_before_the_count_down_ends_moves_nothing()
    {
        using var f = new RaceFixture();
        var start = f.Gc.currentBoat.Transform.Position;
        // Set before the click, so the throttle is held through the whole count-down; 3.9 s ends
        // just before racing begins at about 4 s.
        f.Engine.Input.SetVirtualAxis(InputState.Vertical, 1f);
        f.Click("StartButton");
        f.Step(3.9f);
        Assert.True(Vector3.Distance(start, f.Gc.currentBoat.Transform.Position) < 0.01f);
    }

    [Fact]
    public void Driving_into_a_barrel_loses_with_the_barrel_reason()
    {
        using var f = new RaceFixture();
        f.StartRace();
        var barrel = f.Engine.FindWithTag("Explosion")!;
        var boat = f.Gc.currentBoat;
        // Put the jet ski just short of the barrel, aimed at it, at speed.
        var to = barrel.Transform.Position - new Vector3(0, 0, 6);
        // Identity rotation faces +z and the barrel is 6 units away that way, so at 15 units per
        // second the hit comes after about 0.4 s, well within the 1.5 s step.
        boat.Transform.Position = new Vector3(to.X, 0.1f, to.Z);
        boat.Transform.Rotation = Quaternion.Identity;
        // Angle and waypoint are matched to the new pose, so that the steering holds the line to
        // the barrel.
        f.Boat.startingAngle = 0f;
        f.Boat.Waypoint = barrel.Transform;
        f.Boat.SelectWaypointOffset(false);
        boat.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 15);
        f.Step(1.5f);
        Assert.Equal(RacePhase.Lost, f.Gc.Phase);
        Assert.Equal(JetSkiController.BarrelReason, f.Gc.FailReason);
        Assert.False(barrel.ActiveSelf);
        Assert.Equal(0f, f.Boat.currentHealth);
    }
}

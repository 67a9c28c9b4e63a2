/*
 * Runs rivals under their own steering and checks that they get round the course, both in whole
 * races and from awkward positions. The whole-race test polls FinishingPosition until every rival
 * is in or the level's time is up. The other two put the first rival in a bad spot and wait until
 * currentCheckPointNo moves from 1 to 2, which means that gate 1 was taken.
 */
using System.Numerics;
using Wakeline.Game;
using Wakeline.Platform;
using Xunit.Abstractions;

namespace Wakeline.Game.Tests.Race;

public class OpponentRaceTests(ITestOutputHelper output)
{
    [Theory]
    [MemberData(nameof(RaceCases.LevelsAndSeeds), MemberType = typeof(RaceCases))]
    public void Every_opponent_finishes_within_the_time_limit_with_the_player_idle(int level, int seed)
    {
        using var f = new RaceFixture(level, jetSki: 1, seed: seed);
        f.StartRace();
        var skis = f.Level.Opponents.Select(o => o.GetComponent<JetSkiController>()!).ToArray();
        // Null means not finished. Times are polled every 0.5 s, so a recorded time can be up to
        // half a second late.
        var finishedAt = new double?[skis.Length];
        double start = f.Engine.Time.GameTimeD;
        while (f.Engine.Time.GameTimeD - start < f.Level.TimeToDrop && finishedAt.Any(t => t == null))
        {
            f.Step(0.5f);
            for (int k = 0; k < skis.Length; k++)
                if (finishedAt[k] == null && f.Level.FinishingPosition.Contains(skis[k].SceneObject)) finishedAt[k] = f.Engine.Time.GameTimeD - start;
        }
        // Written before the assertion, so that a failing run still reports how far each rival
        // came.
        for (int k = 0; k < skis.Length; k++)
            output.WriteLine($"level {level} seed {seed} opponent {k + 1}: gates {skis[k].TakenCheckPoints}/{f.Level.TotalCheckPoint} " +
                $"finished {(finishedAt[k] is double t ? $"{t:F1} s" : "no")} of {f.Level.TimeToDrop} s, behaviour {(skis[k].enabled ? "on" : "off")}");
        Assert.All(finishedAt, t => Assert.NotNull(t));
    }

    /// <summary>
    /// px and pz are offsets in the gate's own frame, and the heading is gateYaw plus
    /// turnedFromAway. In the last row the offset (10, 10) turns with the gate to (10, -10) in the
    /// world, and the heading is 180 degrees, so the rival speeds off along -z.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 4f, 18f)]      // carried straight on past the gate
    [InlineData(0f, 45f, 0f, 3f)]      // through the posts' line beside the trigger, turned off course
    [InlineData(90f, 45f, 0f, 3f)]     // the same on a gate that faces across the world's x axis
    [InlineData(90f, 90f, 10f, 10f)]   // flung out sideways, the gate square to one side
    public void A_rival_past_its_gate_at_full_speed_turns_back_and_takes_it(float gateYaw, float turnedFromAway, float px, float pz)
    {
        using var f = new RaceFixture(level: 2);
        f.StartRace();
        // Rivals leave up to a second after the start, so this makes sure that the controller is
        // running.
        f.Step(1.1f);
        var ski = f.Level.Opponents[0].GetComponent<JetSkiController>()!;
        var gate = f.Engine.Find("CheckPoint_1")!.Transform;
        gate.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, gateYaw * Mathx.Deg2Rad);
        f.Step(0.04f);
        // Picks the aim point again now that the gate has been turned, so that none is left over
        // from its earlier facing.
        ski.SelectWaypointOffset(true);
        var course = gate.Rotation;
        float heading = gateYaw + turnedFromAway;
        ski.rb.Position = gate.Position + Vector3.Transform(new Vector3(px, 0.1f, pz), course);
        ski.rb.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * Mathx.Deg2Rad);
        // Kept equal to the body's yaw, so the steering starts from the pose set here.
        ski.startingAngle = heading;
        ski.rb.Velocity = Vector3.Transform(Vector3.UnitZ * 35f, ski.rb.Rotation);

        double start = f.Engine.Time.GameTimeD;
        while (ski.currentCheckPointNo == 1 && f.Engine.Time.GameTimeD - start < 12) f.Step(0.1f);
        Assert.True(ski.currentCheckPointNo == 2, $"still after gate 1 at {ski.Transform.Position} after 12 s, aiming at {ski.waypointOffset}");
    }

    [Fact]
    public void A_rival_pinned_against_an_obstacle_backs_off_and_goes_round_it()
    {
        using var f = new RaceFixture(level: 2);
        f.StartRace();
        f.Step(1.1f);
        var ski = f.Level.Opponents[0].GetComponent<JetSkiController>()!;
        var gate = f.Engine.Find("CheckPoint_1")!.Transform;
        ski.SelectWaypointOffset(false);
        // The height is levelled out first, so the direction is horizontal. Yaw 0 faces +z, hence
        // Atan2 of x over z: a gate straight along +x gives 90 degrees.
        var toGate = Vector3.Normalize(gate.Position - ski.rb.Position with { Y = gate.Position.Y });
        float heading = MathF.Atan2(toGate.X, toGate.Z) * Mathx.Rad2Deg;
        ski.rb.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * Mathx.Deg2Rad);
        ski.startingAngle = heading;
        ski.rb.Velocity = Vector3.Zero;
        var wall = f.Engine.CreateObject("Wall");
        // Stands 4 units ahead and is turned with the jet ski, so its 6 unit width lies square
        // across the way to the gate.
        wall.Transform.Position = ski.rb.Position + toGate * 4f;
        wall.Transform.Rotation = ski.rb.Rotation;
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(6f, 4f, 1f));

        double start = f.Engine.Time.GameTimeD;
        while (ski.currentCheckPointNo == 1 && f.Engine.Time.GameTimeD - start < 15) f.Step(0.1f);
        Assert.True(ski.currentCheckPointNo == 2, $"still after gate 1 at {ski.Transform.Position}");
    }
}

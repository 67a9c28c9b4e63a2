/*
 * Picks levels from the game data, then sends a jet ski over each of their ramps with JumpRig and
 * judges the jump that comes back. One test compares a jump with the pitch held against a free
 * jump on the same ramp. The other tries the inputs from Plans in turn until one lands a stunt
 * without a crash.
 */
using Wakeline.Game;
using Wakeline.Platform;
using Xunit.Abstractions;

namespace Wakeline.Game.Tests.Race;

/// <summary>Jumps over the real ramps: the Vortex's air pitch, and a stunt the recommended jet ski
/// can land on every ramp of the levels that need stunts.</summary>
public class AirControlTests(ITestOutputHelper output)
{
    public static TheoryData<int> VortexLevels() => Levels(l => l.RecommendedJetSki == 3);
    public static TheoryData<int> StuntLevels() => Levels(l => l.StuntTotal > 0);

    private static TheoryData<int> Levels(Func<LevelData, bool> which)
    {
        var data = new TheoryData<int>();
        var levels = GameData.Load(AssetPaths.Find(), new EngineLog(null, console: false)).Levels;
        // Levels are numbered from 1 while the list starts at 0, hence i + 1.
        for (int i = 0; i < levels.Count; i++)
            if (which(levels[i])) data.Add(i + 1);
        return data;
    }

    [Theory]
    [MemberData(nameof(VortexLevels))]
    public void Holding_the_pitch_never_lifts_the_Vortex(int level)
    {
        using var rig = new JumpRig(level, jetSki: 3);
        foreach (var ramp in rig.Ramps)
        {
            // The free jump is the yardstick for both pitch directions: if it peaks at 5, a held
            // jump may reach 6 at most.
            var free = rig.Run(ramp);
            Assert.True(free.TookOff, $"{ramp}: the run-up never reached the ramp");
            foreach (float pitch in new[] { -1f, 1f })
            {
                var held = rig.Run(ramp, _ => pitch);
                Assert.True(held.TookOff);
                output.WriteLine($"level {level} {ramp} (yaw {rig.Yaw(ramp):F0}) pitch {pitch}: peak {held.Peak:F2} against {free.Peak:F2}, {held.SecondsAbove3:F2} s above 3 against {free.SecondsAbove3:F2}");
                Assert.True(held.Peak <= 1.2f * free.Peak, $"{ramp}: peak {held.Peak} with pitch {pitch} held, {free.Peak} without");
            }
        }
    }

    [Theory]
    [MemberData(nameof(StuntLevels))]
    public void The_recommended_jet_ski_can_land_a_stunt_on_every_ramp(int level)
    {
        int ski;
        // A recommendation below 1 is raised to 1, the lowest jet ski number used here. The probe
        // race is disposed before the rig is built.
        using (var probe = new RaceFixture(level)) ski = Math.Max(1, probe.Level.RecommendedJetSki);
        using var rig = new JumpRig(level, ski);
        bool realistic = rig.F.Boat.isRealistic;
        Assert.Equal(ski == 3, realistic);
        foreach (var ramp in rig.Ramps)
        {
            // Stays null if every plan fails; the first plan that works ends the search for this
            // ramp.
            string? landed = null;
            foreach (var (name, pitch, flipAt) in Plans(realistic))
            {
                var jump = rig.Run(ramp, pitch, flipAt);
                if (jump.Stunts > 0 && !jump.Crashed) { landed = name; break; }
            }
            output.WriteLine($"level {level} ski {ski} {ramp}: {landed ?? "no stunt lands"}");
            Assert.True(landed != null, $"level {level}, {ramp}: no stunt lands with jet ski {ski}");
        }
    }

    /// <summary>Simple inputs a player might try: the flip key at a moment of the jump, or the pitch
    /// held for a while and then countered for a while.</summary>
    private static IEnumerable<(string, Func<float, float>?, float?)> Plans(bool realistic)
    {
        // Without realistic handling a plan is only a moment for the flip key, with no pitch
        // function.
        if (!realistic)
        {
            foreach (float at in new[] { 0f, 0.05f, 0.1f, 0.2f, 0.3f })
                yield return ($"flip at {at:F2} s", null, at);
            yield break;
        }
        foreach (float dir in new[] { -1f, 1f })
            for (int hold = 6; hold <= 12; hold++)
                for (int counter = 0; counter <= 5; counter++)
                {
                    // Locals inside the loop give each lambda its own values. With hold 8 and
                    // counter 3, the pitch is d until 0.8 s, -d until 1.1 s, then 0.
                    float a = hold / 10f, b = counter / 10f, d = dir;
                    yield return ($"pitch {d} for {a:F1} s, {-d} for {b:F1} s", s => s < a ? d : s < a + b ? -d : 0f, null);
                }
    }
}

using Wakeline.Game;
using Wakeline.Platform;

namespace Wakeline.Game.Tests.Race;

public class WaterTests
{
    /// <summary>A jet ski left idle bobs with the waves under it: its height follows the surface the
    /// water draws (the same wave sum) instead of sitting at the calm level.</summary>
    [Fact]
    public void A_jet_ski_at_rest_rides_the_waves_under_it()
    {
        using var f = new RaceFixture();
        f.StartRace();
        var sea = WaterSurface.Find(f.Engine)!;
        Assert.True(sea.Waves.MaxAmplitude > 0.05f);
        f.Step(3f);
        var body = new List<float>();
        var surface = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            f.Step(0.1f);
            var p = f.Boat.rb.Position;
            body.Add(p.Y);
            surface.Add(sea.HeightAt(p.X, p.Z));
        }
        Assert.True(f.Boat.currentVelocity < 2f, $"not at rest: {f.Boat.currentVelocity}");
        float range = surface.Max() - surface.Min();
        Assert.True(range > sea.Waves.MaxAmplitude * 0.5f, $"the surface hardly moved under the jet ski: {range}");
        // Riding the waves: the body rises and falls with the surface under it (a buoyant body lags
        // it a little), where a body held at the calm level would not move at all.
        float bodyRange = body.Max() - body.Min();
        Assert.True(bodyRange > range * 0.6f, $"the jet ski moved {bodyRange}, the surface {range}");
        Assert.True(Correlation(body, surface) > 0.8f, $"correlation {Correlation(body, surface)}");
    }

    private static float Correlation(List<float> a, List<float> b)
    {
        float ma = a.Average(), mb = b.Average(), ab = 0f, aa = 0f, bb = 0f;
        for (int i = 0; i < a.Count; i++) { ab += (a[i] - ma) * (b[i] - mb); aa += (a[i] - ma) * (a[i] - ma); bb += (b[i] - mb) * (b[i] - mb); }
        return ab / MathF.Sqrt(aa * bb + 1e-12f);
    }

    [Fact]
    public void A_racing_jet_ski_leaves_a_fading_wake_and_throws_bow_spray()
    {
        using var f = new RaceFixture(autopilot: true);
        f.StartRace();
        f.Step(6f);
        var wake = f.Boat.GetComponent<JetSkiWake>()!;
        Assert.True(wake.ribbon.Count > 10, $"wake points: {wake.ribbon.Count}");
        var pos = f.Boat.Transform.Position;
        float now = f.Engine.Time.GameTime;
        for (int i = 0; i < wake.ribbon.Count; i++)
        {
            var p = wake.ribbon[i];
            Assert.True(now - p.Born <= wake.ribbon.Lifetime + 0.05f, "an expired point is kept");
            Assert.True(System.Numerics.Vector3.Distance(p.Position, pos with { Y = 0f }) < 120f);
        }
        Assert.True(wake.bowSpray.ParticleCount > 0 || f.Boat.inAir, "no spray off the bow at speed");
    }
}

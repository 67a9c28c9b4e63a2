using System.Numerics;
using Wakeline.Game;
using Wakeline.Platform;

namespace Wakeline.Game.Tests.Models;

public class JetSkiLookTests
{
    [Fact]
    public void The_blob_shadow_lies_on_the_water_under_the_jet_ski_and_fades_as_it_climbs()
    {
        using var f = new RaceFixture();
        f.StartRace();
        var root = f.Gc.currentBoat.Transform;
        var shadow = root.Find("Shadow")!.SceneObject;
        var blob = shadow.GetComponent<BlobShadow>()!;
        var mr = shadow.GetComponent<MeshRenderer>()!;
        f.Step(0.5f);
        Assert.True(mr.Visible);
        Assert.InRange(blob.Opacity, 0.4f, 0.6f);
        Assert.Equal(mr.Material.Color.A, blob.Opacity, 3);
        Assert.InRange(shadow.Transform.Position.Y, 0f, 0.1f);
        Assert.Equal(root.Position.X, shadow.Transform.Position.X, 3);
        Assert.Equal(root.Position.Z, shadow.Transform.Position.Z, 3);
        // Flat on the water, whatever the body's pitch.
        Assert.True(Vector3.Dot(shadow.Transform.Up, Vector3.UnitY) > 0.999f);

        var body = f.Gc.currentBoat.GetComponent<RigidBody>()!;
        body.IsKinematic = true;
        root.Position = new Vector3(root.Position.X, 4f, root.Position.Z);
        f.Step(0.1f);
        float high = blob.Opacity;
        Assert.InRange(high, 0.05f, 0.35f);
        Assert.InRange(shadow.Transform.Position.Y, 0f, 0.1f);
        root.Position = new Vector3(root.Position.X, 12f, root.Position.Z);
        f.Step(0.1f);
        Assert.False(mr.Visible);
    }

    /// <summary>Drives a bare body on a circle (or straight), as the handling turns it, and returns
    /// the lean's up direction in the body's frame after <paramref name="seconds"/>.</summary>
    private static (Vector3 up, float roll) Drive(float turnRate, float speed, float seconds)
    {
        using var e = new Engine(new EngineOptions { DataDir = null, LogToConsole = false, Seed = 1 });
        var body = e.CreateObject("Body");
        var lean = e.CreateObject("Lean", body.Transform).AddComponent<JetSkiLean>(l => l.Body = body.Transform);
        float yaw = 0f;
        const float dt = 1f / 60f;
        for (int i = 0; i < (int)(seconds / dt); i++)
        {
            yaw += turnRate * dt;
            body.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
            body.Transform.Position += body.Transform.Forward * (speed * dt);
            e.RunFrame(dt);
        }
        return (body.Transform.InverseTransformDirection(lean.Transform.Up), lean.Roll);
    }

    [Fact]
    public void The_model_leans_into_the_turn_by_the_turn_rate_and_the_speed()
    {
        var right = Drive(60f, 30f, 1.5f);
        var left = Drive(-60f, 30f, 1.5f);
        // Into the turn: the model's top tilts toward the turn's centre (positive yaw turns to +x).
        Assert.InRange(right.up.X, 0.15f, 0.45f);
        Assert.InRange(left.up.X, -0.45f, -0.15f);
        Assert.True(Drive(120f, 30f, 1.5f).up.X > right.up.X);
        // Turning on the spot, or not turning at all, hardly leans.
        Assert.InRange(Math.Abs(Drive(60f, 0f, 1.5f).roll), 0f, 1f);
        Assert.InRange(Math.Abs(Drive(0f, 30f, 1.5f).roll), 0f, 0.01f);
        // However hard the turn, the lean stays within its limit.
        Assert.InRange(Math.Abs(Drive(720f, 30f, 1.5f).roll), 20f, 24.01f);
    }

    [Fact]
    public void Every_jet_ski_in_a_race_has_its_own_livery_and_only_the_players_model_leans_by_turn_rate()
    {
        using var f = new RaceFixture(level: 8);
        f.StartRace();
        var player = f.Gc.currentBoat;
        var skis = new[] { player }.Concat(f.Level.Opponents).ToArray();
        Assert.True(skis.Length >= 4);
        var meshes = skis.Select(s => s.GetComponent<JetSkiController>()!.MeshBody.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Mesh!).ToArray();
        Assert.Equal(meshes.Length, meshes.Distinct().Count());
        Assert.All(meshes, m => Assert.InRange(m.TriangleCount, 800, 1200));
        Assert.NotNull(player.GetComponentInChildren<JetSkiLean>());
        // Rivals bank through their own attitude easing; a second lean would double it.
        Assert.All(f.Level.Opponents, o => Assert.Null(o.GetComponentInChildren<JetSkiLean>()));
    }
}

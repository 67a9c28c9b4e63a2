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
}

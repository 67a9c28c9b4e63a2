/*
 * Checks the chase camera during simulated races: how its field of view follows speed and NOS,
 * where it sits relative to the jet ski, and how it shakes on landing. Inputs are set on the
 * engine and stay down until released, so each check depends on the keys and steps before it.
 * Limits are mostly ranges or differences, which leaves room for tuning the rig.
 */
using System.Numerics;
using Wakeline.Game;
using Wakeline.Platform;

namespace Wakeline.Game.Tests;

public class ChaseCameraTests
{
    [Fact]
    public void View_opens_with_speed_and_further_while_NOS_burns_and_closes_again_at_rest()
    {
        using var f = new RaceFixture(level: 1, jetSki: 1);
        f.StartRace();
        var cam = f.Gc.PlayerCamComponent;
        var rig = f.Gc.PlayerCamera;
        f.Step(1f);
        float atRest = cam.FieldOfView;
        Assert.InRange(atRest, rig.BaseFieldOfView - 0.5f, rig.BaseFieldOfView + 1f);

        f.Engine.Input.SetKey(Key.W, true);
        f.Step(4f);
        float cruising = cam.FieldOfView;
        // Confirms that the jet ski really got going, or the comparison of views would prove
        // nothing.
        Assert.True(f.Boat.currentVelocity > 20f, $"speed {f.Boat.currentVelocity}");
        Assert.True(cruising > atRest + 5f, $"{cruising} at speed vs {atRest} at rest");

        f.Engine.UI.PressByName("NOSButton", true);
        f.Step(1.5f);
        Assert.True(cam.FieldOfView > cruising + 5f, $"{cam.FieldOfView} under NOS vs {cruising}");
        f.Engine.UI.PressByName("NOSButton", false);
        f.Engine.Input.SetKey(Key.W, false);
        f.Engine.Input.SetKey(Key.S, true);
        f.Step(6f);
        Assert.True(cam.FieldOfView < cruising - 3f, $"{cam.FieldOfView} after braking vs {cruising}");
    }

    [Fact]
    public void Camera_sits_close_behind_and_just_above_the_jet_ski_at_any_speed()
    {
        using var f = new RaceFixture(level: 1, jetSki: 1);
        f.StartRace();
        f.Engine.Input.SetKey(Key.W, true);
        f.Step(5f);
        var boat = f.Gc.currentBoat.Transform;
        var cam = f.Gc.PlayerCamComponent.Transform;
        var offset = cam.Position - boat.Position;
        // Drops height and measures along the heading, with the sign turned so that behind is
        // positive. Facing +z, an offset of (0, 1.5, -5) gives 5.
        var flatBehind = -Vector3.Dot(new Vector3(offset.X, 0, offset.Z), Vector3.Normalize(new Vector3(boat.Forward.X, 0, boat.Forward.Z)));
        Assert.True(f.Boat.currentVelocity > 20f);
        // Behind by about the rig's distance, not further as speed builds, and low over the water.
        Assert.InRange(flatBehind, 4f, 7f);
        Assert.InRange(offset.Y, 0.8f, 3f);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Landing_from_a_drop_shakes_the_camera_unless_camera_shake_is_off(int setting, bool shakes)
    {
        using var f = new RaceFixture(level: 1, jetSki: 1, prefs: p => p.SetInt(DesktopSettings.CameraShake, setting));
        f.StartRace();
        f.Step(0.5f);
        var rig = f.Gc.PlayerCamera;
        Assert.Equal(0f, rig.JoltStrength);
        var body = f.Gc.currentBoat.GetComponent<RigidBody>()!;
        // Lifts the body 4 units above its place so that it falls back to the water.
        body.Position += new Vector3(0f, 4f, 0f);
        float peak = 0f;
        // Covers 1.5 s and records the highest jolt, since the shake has faded by the last frame
        // and a single reading at the end would miss it.
        for (int i = 0; i < 90; i++)
        {
            f.Step(1f / 60f);
            peak = MathF.Max(peak, rig.JoltStrength);
        }
        if (shakes) Assert.True(peak > 0.1f, $"peak {peak}");
        else Assert.Equal(0f, peak);
        // A shake dies away within a second.
        Assert.True(rig.JoltStrength < 0.02f, $"still {rig.JoltStrength}");
    }
}

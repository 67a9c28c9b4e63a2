/*
 * Checks how forces and torques change a body's velocity, from the four force modes to the effect
 * of the centre of mass. The tests turn gravity off and advance with Steps, one fixed step per
 * frame, so expected speeds can be worked out by hand. Forces are queued by the Add methods and
 * show in the velocity only after a step, which is why each assertion follows a call to Steps.
 */
using System.Numerics;

namespace Wakeline.Platform.Tests.Physics;

public class ForceTests
{
    /// <summary>
    /// Expected speeds are written in terms of the engine's own step, so they follow it if its
    /// length changes.
    /// </summary>
    private const float Dt = EngineTime.FixedStep;

    /// <summary>
    /// Force and Acceleration act over the step, so 10 gives 10 × Dt; Impulse and VelocityChange
    /// act in full. Only Force and Impulse divide by mass: an impulse of 10 on mass 2 gives 5.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 1f, 10f * Dt)]
    [InlineData(ForceMode.Force, 2f, 10f * Dt / 2f)]
    [InlineData(ForceMode.Acceleration, 1f, 10f * Dt)]
    [InlineData(ForceMode.Acceleration, 2f, 10f * Dt)]
    [InlineData(ForceMode.Impulse, 1f, 10f)]
    [InlineData(ForceMode.Impulse, 2f, 5f)]
    [InlineData(ForceMode.VelocityChange, 1f, 10f)]
    [InlineData(ForceMode.VelocityChange, 2f, 10f)]
    public void Force_mode_gives_the_velocity_after_one_step(ForceMode mode, float mass, float expected)
    {
        using var s = new PhysicsScene();
        var rb = s.Body("Box", Vector3.Zero, mass, gravity: false);
        rb.AngularDrag = 0f;

        rb.AddForce(new Vector3(10f, 0f, 0f), mode);
        s.Steps(1);

        Assert.Equal(expected, rb.Velocity.X, 3);
        Assert.Equal(0f, rb.Velocity.Y, 4);
    }

    [Fact]
    public void Forces_added_in_several_frames_before_a_step_add_up_and_are_then_cleared()
    {
        using var s = new PhysicsScene();
        var rb = s.Body("Box", Vector3.Zero, 2f, gravity: false);

        rb.AddForce(new Vector3(10f, 0f, 0f));
        // The body is not turned, so its x axis is the world's and the two forces sum to 20.
        rb.AddRelativeForce(new Vector3(10f, 0f, 0f));
        s.Steps(1);
        Assert.Equal(20f * Dt / 2f, rb.Velocity.X, 4);

        // With no new force the speed must stay put; forces kept from the first step would double
        // it.
        s.Steps(1);
        Assert.Equal(20f * Dt / 2f, rb.Velocity.X, 4);
    }

    [Fact]
    public void Relative_force_and_torque_follow_the_body_axes()
    {
        using var s = new PhysicsScene();
        var rb = s.Body("Box", Vector3.Zero, gravity: false);
        rb.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        rb.AddRelativeForce(Vector3.UnitZ, ForceMode.VelocityChange);
        rb.AddRelativeTorque(Vector3.UnitX, ForceMode.VelocityChange);
        s.Steps(1);

        // Local forward (z) turned a quarter about y is world x; local x is world −z.
        Assert.Equal(1f, rb.Velocity.X, 3);
        Assert.Equal(-1f, rb.AngularVelocity.Z, 2);
    }

    [Fact]
    public void Force_off_the_centre_of_mass_spins_and_through_it_does_not()
    {
        using var s = new PhysicsScene();
        var offCentre = s.Body("A", Vector3.Zero, gravity: false);
        var through = s.Body("B", new Vector3(5f, 0f, 0f), gravity: false);
        offCentre.CenterOfMass = through.CenterOfMass = new Vector3(0f, -0.3f, 0f);
        s.Steps(1);

        // An upward push one unit along +x from the centre of mass gives a torque about +z, hence
        // the positive spin. The linear gain is 10 × Dt for both bodies, wherever the push lands.
        offCentre.AddForceAtPosition(new Vector3(0f, 10f, 0f), offCentre.WorldCenterOfMass + Vector3.UnitX);
        through.AddForceAtPosition(new Vector3(0f, 10f, 0f), through.WorldCenterOfMass);
        s.Steps(1);

        Assert.True(offCentre.AngularVelocity.Z > 0.5f, $"spin {offCentre.AngularVelocity}");
        Assert.Equal(0f, through.AngularVelocity.Length(), 4);
        Assert.Equal(10f * Dt, offCentre.Velocity.Y, 3);
        Assert.Equal(10f * Dt, through.Velocity.Y, 3);
    }

    [Fact]
    public void Body_turns_about_its_centre_of_mass()
    {
        using var s = new PhysicsScene();
        var rb = s.Body("Box", Vector3.Zero, gravity: false);
        rb.CenterOfMass = new Vector3(0f, -0.3f, 0f);
        rb.AngularDrag = 0f;
        s.Steps(1);
        var com = rb.WorldCenterOfMass;

        rb.AngularVelocity = new Vector3(0f, 0f, 2f);
        s.Steps(10);

        // The origin lies 0.3 from the centre of mass. Ten steps of 0.02 s at 2 radians per second
        // turn the body by 0.4, which moves the origin by about 0.12 while the centre stays in
        // place.
        Assert.True(Vector3.Distance(com, rb.WorldCenterOfMass) < 1e-3f, $"{com} → {rb.WorldCenterOfMass}");
        Assert.True(Vector3.Distance(Vector3.Zero, rb.Position) > 0.05f, "the origin swings about the centre of mass");
    }
}

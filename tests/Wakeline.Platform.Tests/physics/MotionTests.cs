/*
 * Checks how bodies move apart from single forces: drag, frozen axes, the spin limit, kinematic
 * bodies, poses set by hand, stopped time and deactivation. Tests that depend on exact step counts
 * use Steps, and the others use Frames. Where a body must not have moved, positions are compared
 * for exact equality, so even a small drift fails. Tests that carry a body through triggers also
 * read the ContactRecorder sequence.
 */
using System.Numerics;

namespace Wakeline.Platform.Tests.Physics;

public class MotionTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Drag_divides_velocity_by_one_plus_drag_times_step(float drag)
    {
        using var s = new PhysicsScene();
        var rb = s.Body("Box", Vector3.Zero, gravity: false);
        rb.Drag = drag;
        rb.Velocity = new Vector3(10f, 0f, 0f);

        s.Steps(1);

        // Dividing can be told apart from multiplying by 1 - drag × step even at this size: drag 1
        // with a 0.02 s step gives 9.804 rather than 9.800.
        Assert.Equal(10f / (1f + drag * EngineTime.FixedStep), rb.Velocity.X, 3);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezeRotationX)]
    [InlineData(RigidbodyConstraints.FreezeRotationY)]
    [InlineData(RigidbodyConstraints.FreezeRotationZ)]
    [InlineData((RigidbodyConstraints)80)]
    [InlineData((RigidbodyConstraints)96)]
    public void Frozen_rotation_axes_get_no_angular_velocity(RigidbodyConstraints frozen)
    {
        using var s = new PhysicsScene();
        var rb = s.Body("Box", Vector3.Zero, gravity: false);
        rb.Constraints = frozen;
        rb.AngularDrag = 0f;
        // Turned, so that world axes and body axes differ: the flags are about world axes.
        rb.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, 0.2f);

        rb.AddTorque(new Vector3(1f, 1f, 1f), ForceMode.VelocityChange);
        s.Steps(5);

        var w = rb.AngularVelocity;
        float[] parts = { w.X, w.Y, w.Z };
        for (int axis = 0; axis < 3; axis++)
        {
            // The rotation flags are neighbouring bits from 16 up: x is 16, y is 32, z is 64. So
            // 80 freezes x and z, and 96 freezes y and z.
            bool isFrozen = ((int)frozen & (16 << axis)) != 0;
            if (isFrozen) Assert.Equal(0f, parts[axis], 4);
            else Assert.True(MathF.Abs(parts[axis]) > 0.1f, $"axis {axis} free but {w}");
        }
    }

    [Fact]
    public void Angular_speed_is_clamped_to_the_maximum()
    {
        using var s = new PhysicsScene();
        var rb = s.Body("Box", Vector3.Zero, gravity: false);

        rb.AngularVelocity = new Vector3(0f, 100f, 0f);
        // No step has run yet, so the clamp happens when the value is set or read. 7 is the limit
        // in force until MaxAngularVelocity is changed.
        Assert.Equal(7f, rb.AngularVelocity.Length(), 3);

        rb.MaxAngularVelocity = 5f;
        // A unit cube of mass 1 has an inertia of 1/6, so without the limit this torque would give
        // about 72 radians per second in a single 0.02 s step.
        rb.AddRelativeTorque(new Vector3(600f, 0f, 0f));
        s.Steps(3);
        Assert.True(rb.AngularVelocity.Length() <= 5f + 1e-3f, $"{rb.AngularVelocity}");
    }

    [Fact]
    public void Kinematic_body_ignores_forces_and_gravity_but_follows_its_transform()
    {
        using var s = new PhysicsScene();
        var rb = s.Body("Ski", new Vector3(0f, 2f, 0f));
        rb.IsKinematic = true;
        var water = s.StaticBox("Water", new Vector3(10f, 0f, 0f), new Vector3(2f, 2f, 2f), trigger: true, tag: "Water");
        var recorder = rb.SceneObject.AddComponent<ContactRecorder>();

        rb.AddForce(new Vector3(0f, 1000f, 0f));
        rb.Velocity = new Vector3(5f, 0f, 0f);
        s.Frames(30);
        // Gravity, the force and the velocity were each given the chance to move the body for half
        // a second; none may shift it at all.
        Assert.Equal(new Vector3(0f, 2f, 0f), rb.Position);
        Assert.Empty(recorder.Calls);

        // Moving the transform is the one thing a kinematic body follows, and it still hears the
        // triggers it is moved into.
        rb.Position = water.Transform.Position;
        s.Frames(3);
        Assert.Equal(water.Transform.Position, rb.Position);
        Assert.Equal(new[] { "TriggerEnter:Water" }, recorder.Calls);

        rb.IsKinematic = false;
        s.Frames(30);
        Assert.True(rb.Position.Y < -1f, "falls once dynamic");
    }

    [Fact]
    public void Setting_the_pose_by_hand_moves_a_dynamic_body()
    {
        using var s = new PhysicsScene();
        var rb = s.Body("Box", Vector3.Zero, gravity: false);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        rb.Transform.Position = new Vector3(3f, 4f, 5f);
        rb.Rotation = turn;
        s.Steps(2);

        // Two steps have run since the pose was set, so this shows that the simulation took it
        // over instead of writing the old pose back.
        Assert.Equal(new Vector3(3f, 4f, 5f), rb.Position);
        // For unit quaternions a dot product near 1 means almost the same orientation.
        Assert.True(Quaternion.Dot(turn, rb.Rotation) > 0.9999f);
    }

    [Fact]
    public void Kinematic_body_carried_by_hand_meets_triggers_on_its_path_and_stops_where_its_transform_stops()
    {
        using var s = new PhysicsScene();
        var rb = s.Body("Frame", Vector3.Zero, gravity: false);
        rb.IsKinematic = true;
        var recorder = rb.SceneObject.AddComponent<ContactRecorder>();
        // The gates stand at x 4, 8 and 12. The unit-wide body overlaps the first from x 3 to 5,
        // so steps of 0.4 land inside each gate several times.
        for (int i = 1; i <= 3; i++) s.StaticBox($"Gate{i}", new Vector3(i * 4f, 0f, 0f), new Vector3(1f, 2f, 2f), trigger: true, tag: $"Gate{i}");
        s.StaticBox("Beyond", new Vector3(17f, 0f, 0f), new Vector3(1f, 2f, 2f), trigger: true, tag: "Beyond");

        // 0.4 units a step (20 per second), as a frame kept under a racing jet ski moves.
        for (int step = 1; step <= 35; step++)
        {
            rb.Transform.Position = new Vector3(step * 0.4f, 0f, 0f);
            s.Steps(1);
            // The transform moves, but the velocity the body reports must stay zero.
            Assert.Equal(0f, rb.Velocity.Length());
        }
        Assert.Equal(new[] { "TriggerEnter:Gate1", "TriggerExit:Gate1", "TriggerEnter:Gate2", "TriggerExit:Gate2", "TriggerEnter:Gate3", "TriggerExit:Gate3" }, recorder.Calls);

        // Stopped 2.5 short of the last trigger: the speed of the carry must not take it on.
        s.Steps(60);
        Assert.Equal(new Vector3(14f, 0f, 0f), rb.Position);
        Assert.DoesNotContain("TriggerEnter:Beyond", recorder.Calls);
        // The body must still follow its transform after the long halt, even over a single jump of
        // 3 units.
        rb.Transform.Position = new Vector3(17f, 0f, 0f);
        s.Steps(1);
        Assert.Equal("TriggerEnter:Beyond", recorder.Calls[^1]);
    }

    [Fact]
    public void Dynamic_bar_turned_by_hand_sweeps_into_a_trigger_and_out_again()
    {
        using var s = new PhysicsScene();
        var rb = s.Body("Bar", Vector3.Zero, gravity: false, size: new Vector3(0.4f, 0.4f, 6f));
        var recorder = rb.SceneObject.AddComponent<ContactRecorder>();
        // Beside the bar's tip once it has turned 90 degrees.
        s.StaticBox("Post", new Vector3(2.6f, 0f, 0f), new Vector3(0.4f, 1f, 0.4f), trigger: true, tag: "Post");
        // Holds -1 until the first callback, then keeps the number of the step that brought it.
        var entered = -1;
        for (int step = 1; step <= 60; step++)
        {
            // At three degrees a step, steps 26 to 29 mean 78 to 87 degrees. The 60 steps make a
            // half turn, which takes the tip past the post once.
            rb.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, step * 3f * MathF.PI / 180f);
            s.Steps(1);
            if (entered < 0 && recorder.Calls.Count > 0) entered = step;
        }
        // The tip (3 out, 0.2 wide) reaches the post's near face at about 82 degrees and leaves past 98.
        Assert.InRange(entered, 26, 29);
        Assert.Equal(new[] { "TriggerEnter:Post", "TriggerExit:Post" }, recorder.Calls);
        Assert.Equal(Vector3.Zero, rb.Position);
    }

    [Fact]
    public void Time_scale_zero_stops_bodies()
    {
        using var s = new PhysicsScene();
        var rb = s.Body("Box", new Vector3(0f, 10f, 0f));
        s.Frames(5);
        var y = rb.Position.Y;

        s.Engine.Time.TimeScale = 0f;
        // This force is added while time is stopped, so the unchanged z shows that it has not
        // acted, just as the unchanged y shows that gravity and the earlier falling speed have
        // not.
        rb.AddForce(new Vector3(0f, 0f, 100f));
        s.Frames(60);

        Assert.Equal(y, rb.Position.Y);
        Assert.Equal(0f, rb.Position.Z);
    }

    [Fact]
    public void Inactive_body_leaves_the_world_and_comes_back_when_reactivated()
    {
        using var s = new PhysicsScene();
        var rb = s.Body("Box", new Vector3(0f, 10f, 0f));
        s.Frames(10);

        rb.SceneObject.SetActive(false);
        // Read after deactivation and compared again 30 frames later: a body outside the world
        // must not go on falling.
        var y = rb.Position.Y;
        s.Frames(30);
        Assert.Equal(0, s.Engine.Physics.BodyCount);
        Assert.Equal(y, rb.Position.Y);

        rb.SceneObject.SetActive(true);
        s.Frames(30);
        Assert.Equal(1, s.Engine.Physics.BodyCount);
        // Half a second of fall from rest at 9.81 is about 1.2 units, so the limit of 1 does not
        // rely on the body keeping its earlier speed.
        Assert.True(rb.Position.Y < y - 1f);
    }
}

/*
 * Checks which contact callbacks the physics engine delivers, to which objects and how often. Each
 * test builds its own PhysicsScene, runs frames and then reads the result. Most attach
 * ContactRecorder components and compare the recorded strings as an exact sequence, so a repeated
 * enter fails just as a wrong tag does. Recorders go on before the first frame, because a callback
 * delivered earlier would be missing from the list. The tests on collider shape read the body's
 * resting height instead.
 */
using System.Numerics;

namespace Wakeline.Platform.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Trigger_enter_and_exit_reach_both_sides_once()
    {
        using var s = new PhysicsScene();
        // The water spans y -0.5 to 0.5. The hull starts at 2, falls in from above and is out
        // below well within the 120 frames, so one enter and one exit are expected.
        var water = s.StaticBox("Water", Vector3.Zero, new Vector3(10f, 1f, 10f), trigger: true, tag: "Water");
        var waterLog = water.SceneObject.AddComponent<ContactRecorder>();
        // Body on the parent, collider on a child with its own tag: both objects hear the contact.
        var ski = s.Engine.CreateObject("Ski", new Vector3(0f, 2f, 0f));
        var rb = ski.AddComponent<RigidBody>();
        var hull = s.Engine.CreateObject("Hull", ski.Transform);
        hull.Tag = "PlayerMesh";
        hull.AddComponent<BoxCollider>();
        var skiLog = ski.AddComponent<ContactRecorder>();
        var hullLog = hull.AddComponent<ContactRecorder>();

        s.Frames(120);

        Assert.True(rb.Position.Y < -3f, "a trigger does not hold the body up");
        Assert.Equal(new[] { "TriggerEnter:PlayerMesh", "TriggerExit:PlayerMesh" }, waterLog.Calls);
        Assert.Equal(new[] { "TriggerEnter:Water", "TriggerExit:Water" }, skiLog.Calls);
        Assert.Equal(new[] { "TriggerEnter:Water", "TriggerExit:Water" }, hullLog.Calls);
    }

    [Fact]
    public void Static_trigger_touching_static_collider_reports_nothing()
    {
        using var s = new PhysicsScene();
        var log = s.StaticBox("Gate", Vector3.Zero, Vector3.One, trigger: true).SceneObject.AddComponent<ContactRecorder>();
        // With unit sizes and centres 0.2 apart the boxes overlap by 0.8 on x, so the silence
        // comes from neither object having a RigidBody, not from a gap between them.
        s.StaticBox("Rock", new Vector3(0.2f, 0f, 0f), Vector3.One);

        s.Frames(10);

        Assert.Empty(log.Calls);
    }

    [Fact]
    public void Dropped_box_comes_to_rest_on_a_static_box_with_one_collision_enter()
    {
        using var s = new PhysicsScene();
        var groundLog = s.Ground().SceneObject.AddComponent<ContactRecorder>();
        // The ground is the only object the test has made so far, so the search by tag finds it.
        // This must come before the box is created, because that starts out as "Untagged" too.
        s.Engine.FindWithTag("Untagged")!.Tag = "Ground";
        var rb = s.Body("Box", new Vector3(0f, 2f, 0f));
        rb.SceneObject.Tag = "Crate";
        var boxLog = rb.SceneObject.AddComponent<ContactRecorder>();

        s.Frames(180);

        // The ground's top face is at y 0, so a unit box at rest has its centre at 0.5.
        Assert.Equal(0.5f, rb.Position.Y, 1);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving {rb.Velocity}");
        Assert.Equal(new[] { "CollisionEnter:Ground" }, boxLog.Calls);
        Assert.Equal(new[] { "CollisionEnter:Crate" }, groundLog.Calls);

        var hit = boxLog.Entered[0];
        Assert.NotEmpty(hit.Contacts);
        foreach (var c in hit.Contacts)
        {
            Assert.Equal(0f, c.Point.Y, 1);
            // Half the box's width is 0.5; the other 0.01 is tolerance.
            Assert.True(MathF.Abs(c.Point.X) <= 0.51f && MathF.Abs(c.Point.Z) <= 0.51f, $"{c.Point}");
            Assert.True(c.Normal.Y > 0.99f, $"normal toward the box {c.Normal}");
        }
        // Both sides hear the same contact, but the normal points toward the object that receives
        // the callback: up for the box, down for the ground.
        Assert.True(groundLog.Entered[0].Contacts[0].Normal.Y < -0.99f, "normal toward the ground");
        // The velocity is the other object's as seen by the receiver, so a falling box sees the
        // ground come up at it. A drop of 1.5 units at 9.81 would give about 5.4, well over the
        // limit of 2.
        Assert.True(hit.RelativeVelocity.Y > 2f, $"the ground closes on the falling box {hit.RelativeVelocity}");
    }

    [Fact]
    public void Collision_exit_follows_separation()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var rb = s.Body("Box", new Vector3(0f, 0.5f, 0f));
        var log = rb.SceneObject.AddComponent<ContactRecorder>();
        s.Frames(30);

        // VelocityChange sets the box off at about 8 units per second whatever its mass. Twenty
        // frames are a third of a second, too short for it to land again and add a second enter.
        rb.AddForce(new Vector3(0f, 8f, 0f), ForceMode.VelocityChange);
        s.Frames(20);

        Assert.Equal(new[] { "CollisionEnter:Untagged", "CollisionExit:Untagged" }, log.Calls);
    }

    /// <summary>A body that slides fast keeps breaking and remaking its contact points within each
    /// step; it still touches, so it hears one enter with points on the slope, and one exit when it
    /// flies off the far end.</summary>
    [Fact]
    public void Body_sliding_up_a_static_slope_enters_with_points_and_exits_when_it_leaves()
    {
        using var s = new PhysicsScene();
        var slope = s.Engine.CreateObject("Slope", new Vector3(0f, 0.5f, 10f));
        slope.Tag = "Ramp";
        // A negative turn about x raises the +z end, so moving along the plank's own z axis means
        // moving uphill.
        slope.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -15f * Mathx.Deg2Rad);
        slope.AddComponent<BoxCollider>(c => c.Size = new Vector3(10f, 0.4f, 10f));
        // Resting on the plank's lower half, already moving up it.
        var onPlank = slope.Transform.Position + Vector3.Transform(new Vector3(0f, 0.39f, -3f), slope.Transform.Rotation);
        // Half the plank's thickness (0.2) and half the body's (0.2) add up to 0.4, so the offset
        // of 0.39 starts the two overlapping by 0.01.
        var rb = s.Body("Ski", onPlank, size: new Vector3(1f, 0.4f, 2f));
        var log = rb.SceneObject.AddComponent<ContactRecorder>();
        rb.Rotation = slope.Transform.Rotation;
        rb.Velocity = Vector3.Transform(new Vector3(0f, 0f, 25f), slope.Transform.Rotation);

        s.Frames(90);

        Assert.Equal(new[] { "CollisionEnter:Ramp", "CollisionExit:Ramp" }, log.Calls);
        var hit = log.Entered[0];
        Assert.NotEmpty(hit.Contacts);
        var up = Vector3.Transform(Vector3.UnitY, slope.Transform.Rotation);
        foreach (var c in hit.Contacts) Assert.True(Vector3.Dot(c.Normal, up) > 0.95f, $"normal toward the body {c.Normal}");
        // The plank's upper end is at about z = 10 + 5 × cos 15° = 14.8, so 15 lies beyond it.
        Assert.True(rb.Position.Z > 15f, $"off the far end {rb.Position}");
    }

    [Fact]
    public void Resting_contact_survives_the_rotation_being_set_every_frame()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var rb = s.Body("Box", new Vector3(0f, 0.5f, 0f));
        var log = rb.SceneObject.AddComponent<ContactRecorder>();
        float yaw = 0f;

        for (int i = 0; i < 60; i++)
        {
            yaw += 0.02f;
            // Writing the pose while the box rests must not count as breaking the contact, or the
            // list would fill with exits and new enters.
            rb.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            s.Frames(1);
        }

        Assert.Equal(new[] { "CollisionEnter:Untagged" }, log.Calls);
        Assert.Equal(0.5f, rb.Position.Y, 1);
    }

    [Fact]
    public void Collider_centre_and_object_scale_shape_the_body()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var go = s.Engine.CreateObject("Big", new Vector3(0f, 3f, 0f));
        go.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        // Scale applies to the centre as well as the size: the centre lands 0.5 × 2 = 1 above the
        // origin and the half height is also 1.
        go.AddComponent<BoxCollider>(c => c.Center = new Vector3(0f, 0.5f, 0f));
        var rb = go.AddComponent<RigidBody>();

        s.Frames(180);

        // A 2-unit box whose bottom face is at the object's origin.
        Assert.Equal(0f, rb.Position.Y, 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_the_world_inside_a_trigger_drops_the_pair_and_coming_back_enters_again(bool byObject)
    {
        using var s = new PhysicsScene();
        var gateLog = s.StaticBox("Gate", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true).SceneObject.AddComponent<ContactRecorder>();
        // Without gravity the box stays in the middle of the gate, so only the switch below can
        // end the overlap.
        var rb = s.Body("Box", Vector3.Zero, gravity: false);
        var box = rb.GetComponent<BoxCollider>()!;
        s.Frames(3);

        // Both ways take the shape out of the world while it is still inside the gate. No exit is
        // reported for that, and the return counts as a fresh contact, so the log holds two enters
        // in a row.
        if (byObject) rb.SceneObject.SetActive(false); else box.Enabled = false;
        s.Frames(3);
        if (byObject) rb.SceneObject.SetActive(true); else box.Enabled = true;
        s.Frames(3);

        Assert.Equal(new[] { "TriggerEnter:Untagged", "TriggerEnter:Untagged" }, gateLog.Calls);
    }

    [Fact]
    public void Child_collider_turned_against_its_body_turns_the_shape()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var go = s.Engine.CreateObject("Body", new Vector3(0f, 1.2f, 0f));
        // Frozen rotation keeps the thin mast from toppling, so the resting height depends on the
        // collider's shape alone.
        var rb = go.AddComponent<RigidBody>(r => r.Constraints = RigidbodyConstraints.FreezeRotation);
        var mast = s.Engine.CreateObject("Mast", go.Transform);
        mast.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.2f, 2f, 0.2f));
        s.Frames(120);
        Assert.Equal(1f, rb.Position.Y, 1);

        // A quarter turn about z lays the 2-unit mast along x. The body has already settled at
        // this point, so it must take up the changed shape and drop from 1, half the mast's
        // length, to 0.1, half its thickness.
        mast.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        s.Frames(120);

        Assert.Equal(0.1f, rb.Position.Y, 1);
    }
}

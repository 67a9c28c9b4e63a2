/*
 * Runs a floating craft for 600 frames to check that forces, hand-set motion and a trigger work
 * together. The nested Floater does the driving: FixedUpdate applies lift against gravity, Update
 * adds thrust and then rewrites velocity and rotation, and the trigger callbacks count water
 * contacts. The test reads only the final state and those counts.
 */
using System.Numerics;

namespace Wakeline.Platform.Tests.Physics;

/// <summary>The race's main use: a body kept afloat by a lift at a point each fixed step, its heading
/// and velocity set by hand every frame, inside one big water trigger.</summary>
public class FloatingTests
{
    private sealed class Floater : Behaviour
    {
        public RigidBody Body = null!;
        public int WaterEnters, WaterExits;

        protected internal override void FixedUpdate()
        {
            Body.CenterOfMass = new Vector3(0f, -0.3f, 0f);
            var point = Body.Position + Transform.TransformDirection(new Vector3(0f, -0.1f, 0.3f));
            // Lift is a multiple of gravity that grows with depth: 0 at y 1, 1 at y 0, 1.2 at y
            // -0.2. The velocity term below weakens it while rising and strengthens it while
            // sinking, which damps the bobbing.
            float lift = 1f - point.Y / 1f;
            if (lift > 0f) Body.AddForceAtPosition(-Engine.Physics.Gravity * (lift - Body.Velocity.Y * 0.05f), point);
        }

        protected internal override void Update()
        {
            Body.AddRelativeForce(new Vector3(0f, 0f, 300f * Time.DeltaTime));
            Body.Drag = 0.5f;
            var local = Transform.InverseTransformDirection(Body.Velocity);
            // Only sideways speed is limited; forward and vertical speed pass through unchanged.
            local.X = Math.Clamp(local.X, -3f, 3f);
            Body.Velocity = Transform.TransformDirection(local);
            Body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Time.GameTime * 0.3f);
        }

        protected internal override void OnTriggerEnter(Collider other) { if (other.CompareTag("Water")) WaterEnters++; }
        protected internal override void OnTriggerExit(Collider other) { if (other.CompareTag("Water")) WaterExits++; }
    }

    [Fact]
    public void Floating_body_stays_afloat_and_enters_the_water_once()
    {
        using var s = new PhysicsScene();
        s.StaticBox("Water", new Vector3(0f, -2f, 0f), new Vector3(400f, 4f, 400f), trigger: true, tag: "Water");
        var rb = s.Body("Ski", new Vector3(0f, 0.1f, 0f), size: new Vector3(1f, 0.6f, 2.2f));
        // Floater uses Body without a null check, so it is set here, before a frame can run.
        var floater = rb.SceneObject.AddComponent<Floater>(f => f.Body = rb);

        s.Frames(600);

        Assert.InRange(rb.Position.Y, -0.3f, 0.6f);
        Assert.True(rb.Velocity.Length() > 1f, "the thrust moves it");
        Assert.Equal((1, 0), (floater.WaterEnters, floater.WaterExits));
    }
}

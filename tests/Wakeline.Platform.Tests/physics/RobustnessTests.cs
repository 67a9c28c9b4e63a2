/*
 * Feeds unusable numbers to a falling body and checks that the simulation carries on. Each entry
 * in BadInputs pairs a label, used in failure messages, with an action that makes one bad call or
 * assignment.
 */
using System.Numerics;

namespace Wakeline.Platform.Tests.Physics;

public class RobustnessTests
{
    public static TheoryData<string, Action<RigidBody>> BadInputs => new()
    {
        { "force", rb => rb.AddForce(new Vector3(float.NaN, 0f, 0f)) },
        { "torque", rb => rb.AddTorque(new Vector3(0f, float.PositiveInfinity, 0f), ForceMode.Impulse) },
        { "force at point", rb => rb.AddForceAtPosition(Vector3.UnitY, new Vector3(float.NaN, 0f, 0f)) },
        { "velocity", rb => rb.Velocity = new Vector3(float.NegativeInfinity, 0f, 0f) },
        { "angular velocity", rb => rb.AngularVelocity = new Vector3(float.NaN) },
        { "zero mass", rb => rb.Mass = 0f },
        { "negative mass", rb => rb.Mass = -3f },
        { "position", rb => rb.Position = new Vector3(float.NaN, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Bad_input_is_ignored_with_one_log_line(string what, Action<RigidBody> bad)
    {
        using var s = new PhysicsScene();
        var rb = s.Body("Box", new Vector3(0f, 5f, 0f));
        // Counted after the scene is built, so lines logged during setup are left out.
        int before = s.Engine.Log.Recent().Count;

        // The bad call is repeated with frames in between, yet the log may grow by one line only,
        // so repeats have to be silent.
        for (int i = 0; i < 3; i++)
        {
            bad(rb);
            s.Frames(2);
        }

        Assert.True(RigidBody.Finite(rb.Position) && RigidBody.Finite(rb.Velocity), $"{what}: {rb.Position} {rb.Velocity}");
        // Being finite is not enough: a body that was frozen or dropped from the world would pass
        // that check but not this one.
        Assert.True(rb.Position.Y < 5f, $"{what}: the body still falls");
        Assert.Equal(1, s.Engine.Log.Recent().Count - before);
        Assert.True(rb.Mass > 0f);
    }
}

/*
 * Fixes the conventions for rotations, easing and transforms with values worked out by hand.
 * Angles are in degrees, forward is +Z, right is +X and up is +Y. Results are compared within a
 * tolerance, because they come from float arithmetic.
 */
using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Platform.Tests.Core;

public class MathxTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-30f, 45f, 0f)]
    [InlineData(10f, 200f, 30f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(80f, 10f, 5f)]
    public void Euler_round_trips(float x, float y, float z)
    {
        var q = Mathx.Euler(x, y, z);
        var back = Mathx.Euler(Mathx.ToEuler(q));
        // Compares rotations and not angles, since different angles can mean the same turn: (0,
        // 180, 180) equals (180, 0, 0). Abs is needed because q and -q are also one rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{Mathx.ToEuler(q)}");
    }

    [Fact]
    public void Positive_yaw_turns_forward_toward_right_and_negative_pitch_lifts_the_nose()
    {
        var yawed = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0, 90, 0));
        Assert.True(Vector3.Distance(yawed, Vector3.UnitX) < 1e-5f);
        var pitched = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(-30, 0, 0));
        // The sine of 30 degrees is 0.5, less a little for rounding.
        Assert.True(pitched.Y > 0.49f);
    }

    /// <summary>
    /// The weight is 3t² - 2t³ with t held to at most 1: t = 0.25 gives 0.1875 - 0.03125 = 0.15625,
    /// and t = 2 ends at the target.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 0f, 0f)]
    [InlineData(0f, 100f, 1f, 100f)]
    [InlineData(0f, 100f, 0.5f, 50f)]
    [InlineData(0f, 100f, 2f, 100f)]
    [InlineData(10f, 5f, 0.25f, 10f - 5f * 0.15625f)]
    public void SmoothStep_eases_by_the_cubic(float from, float to, float t, float expected) =>
        Assert.Equal(expected, Mathx.SmoothStep(from, to, t), 4);

    [Fact]
    public void Transform_local_and_world_forms_agree()
    {
        using var e = TestEngine.Create();
        var parent = e.CreateObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Mathx.Euler(0, 90, 0);
        var child = e.CreateObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        Assert.True(Vector3.Distance(child.Transform.Position, new Vector3(12, 0, 0)) < 1e-4f);
        // Five above the parent; its yaw leaves Y alone, so the local position is (0, 5, 0).
        child.Transform.Position = new Vector3(10, 5, 0);
        Assert.True(Vector3.Distance(child.Transform.LocalPosition, new Vector3(0, 5, 0)) < 1e-4f);
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 2);
    }
}

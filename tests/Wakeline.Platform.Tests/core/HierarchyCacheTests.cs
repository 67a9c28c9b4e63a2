/*
 * Checks that a leaf's world pose and activity, and a static collider's physics body, follow
 * changes made to their ancestors. The two hierarchy tests build a root, mid and leaf chain,
 * change only objects above the leaf and read the leaf with no frame run in between. The collider
 * test does run physics steps, as it compares the body and not the transform. Reads made before a
 * change matter: they fill the caches that the change has to invalidate.
 */
using System.Numerics;
using Wakeline.Platform.Tests.Physics;

namespace Wakeline.Platform.Tests.Core;

/// <summary>World poses and activity are cached per object; a change anywhere up the chain must
/// be seen by the very next read, not a frame later.</summary>
public class HierarchyCacheTests
{
    private sealed class ChildWatcher : Behaviour
    {
        public SceneObject? Child;
        /// <summary>
        /// Stays null if OnDisable never ran; Assert.False fails on null, so the test also proves
        /// that the callback came.
        /// </summary>
        public bool? ChildActiveOnDisable;
        protected internal override void OnDisable() => ChildActiveOnDisable = Child!.ActiveInHierarchy;
    }

    [Fact]
    public void World_pose_follows_a_moved_or_reparented_ancestor_at_once()
    {
        using var e = TestEngine.Create();
        var root = e.CreateObject("root", new Vector3(10f, 0f, 0f));
        var mid = e.CreateObject("mid", new Vector3(10f, 1f, 0f));
        var leaf = e.CreateObject("leaf", new Vector3(10f, 1f, 2f));
        // SetParent keeps the world pose by default, which leaves mid at local (0, 1, 0) and leaf
        // at local (0, 0, 2); the expected positions below follow from these offsets.
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        Assert.Equal(new Vector3(10f, 1f, 2f), leaf.Transform.Position);
        int version = leaf.Transform.ChainVersion;

        root.Transform.Position = new Vector3(0f, 5f, 0f);
        Assert.Equal(new Vector3(0f, 6f, 2f), leaf.Transform.Position);
        Assert.NotEqual(version, leaf.Transform.ChainVersion);

        // Reads the matrix before the rotation, so that a stale cached one would show up in the
        // comparison below.
        _ = leaf.Transform.LocalToWorld;
        root.Transform.Rotation = Mathx.Euler(new Vector3(0f, 90f, 0f));
        // The leaf sits at (0, 1, 2) from the root; a yaw of 90 degrees turns that into (2, 1, 0),
        // and adding the root's (0, 5, 0) gives (2, 6, 0).
        AssertNear(new Vector3(2f, 6f, 0f), leaf.Transform.Position);
        AssertNear(leaf.Transform.Position, leaf.Transform.LocalToWorld.Translation);
        AssertNear(Vector3.UnitX, leaf.Transform.Forward);

        root.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        Assert.Equal(new Vector3(2f, 2f, 2f), leaf.Transform.LossyScale);

        // Re-parented without keeping the world pose: the old chain no longer counts.
        var other = e.CreateObject("other", new Vector3(-3f, 0f, 0f));
        // The local offsets stay as they were, so the leaf lands at (-3, 0, 0) + (0, 1, 0) + (0,
        // 0, 2), and the old root's rotation and scale drop out.
        mid.Transform.SetParent(other.Transform, keepWorld: false);
        AssertNear(new Vector3(-3f, 1f, 2f), leaf.Transform.Position);
        AssertNear(leaf.Transform.Position, leaf.Transform.LocalToWorld.Translation);
        Assert.Equal(Vector3.One, leaf.Transform.LossyScale);

        // Untouched: reading again changes nothing.
        version = leaf.Transform.ChainVersion;
        _ = leaf.Transform.Position;
        Assert.Equal(version, leaf.Transform.ChainVersion);
    }

    [Fact]
    public void Activity_follows_a_deactivated_or_reparented_ancestor_at_once()
    {
        using var e = TestEngine.Create();
        var root = e.CreateObject("root");
        var mid = e.CreateObject("mid");
        var leaf = e.CreateObject("leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        var watcher = root.AddComponent<ChildWatcher>(w => w.Child = leaf);
        e.RunFrame(0.02f);
        Assert.True(leaf.ActiveInHierarchy);

        root.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        // Callbacks raised by the change already see the whole subtree as it now is.
        Assert.False(watcher.ChildActiveOnDisable);

        var elsewhere = e.CreateObject("elsewhere");
        // Only root was switched off, so mid's own flag is still on and an active parent is enough
        // to bring the leaf back.
        mid.Transform.SetParent(elsewhere.Transform);
        Assert.True(leaf.ActiveInHierarchy);

        elsewhere.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        mid.Transform.SetParent(null);
        Assert.True(leaf.ActiveInHierarchy);
        mid.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(root.ActiveInHierarchy == false && elsewhere.ActiveInHierarchy == false);
    }

    [Fact]
    public void Static_collider_follows_an_ancestor_moved_after_it_settled()
    {
        using var s = new PhysicsScene();
        var holder = s.Engine.CreateObject("holder", Vector3.Zero);
        var box = s.StaticBox("Rock", new Vector3(1f, 0f, 0f), Vector3.One);
        // The world pose is kept, so the rock stays at x = 1 and holds that offset when the holder
        // moves to z = 7.
        box.Transform.SetParent(holder.Transform);
        s.Steps(3);
        AssertNear(new Vector3(1f, 0f, 0f), BodyPosition(box));

        holder.Transform.Position = new Vector3(0f, 0f, 7f);
        s.Steps(1);
        AssertNear(new Vector3(1f, 0f, 7f), BodyPosition(box));
    }

    private static Vector3 BodyPosition(Collider c)
    {
        // Reads the physics body, which must already exist, since the transform alone would not
        // show whether physics followed.
        var p = c.StaticBody!.Position;
        return new Vector3(p.X, p.Y, p.Z);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

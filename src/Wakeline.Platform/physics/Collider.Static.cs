using Jitter2;
using Jitter2.Dynamics;

namespace Wakeline.Platform;

public abstract partial class Collider
{
    /// <summary>Puts a collider without a rigid body into the world as a static body of its own.</summary>
    internal void CreateStaticBody(World world)
    {
        var body = world.CreateRigidBody();
        body.Tag = this;
        body.MotionType = MotionType.Static;
        StaticBody = body;
        BuildStaticShape();
    }

    private void BuildStaticShape()
    {
        var body = StaticBody!;
        var physics = Engine.Physics;
        if (Shape != null) physics.UnregisterShape(Shape);
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        var t = Transform;
        SyncedScale = t.LossyScale;
        SyncedParent = t.Parent;
        Dirty = false;
        Shape = CreateShape(SyncedScale);
        body.AddShape(Shape, MassInertiaUpdateMode.Preserve);
        physics.RegisterShape(Shape, this);
        PushStaticPose();
    }

    private void PushStaticPose()
    {
        var t = Transform;
        SyncedPosition = t.Position;
        SyncedRotation = t.Rotation;
        // Raw position, then the orientation's setter: one move in the broad-phase tree, not two.
        StaticBody!.Data.Position = t.TransformPoint(Center);
        StaticBody.Orientation = SyncedRotation;
    }

    /// <summary>Before a step: follows the transform if a behaviour moved, turned or scaled the object.</summary>
    internal void SyncStatic(List<Collider> reattach)
    {
        var t = Transform;
        // Most statics never move: nothing set on their chain of transforms means nothing to compare.
        int version = t.ChainVersion;
        if (version == SyncedVersion && !Dirty) return;
        if (t.Parent != SyncedParent) { reattach.Add(this); return; }
        SyncedVersion = version;
        if (Dirty || t.LossyScale != SyncedScale) { BuildStaticShape(); return; }
        if (t.Position == SyncedPosition && t.Rotation == SyncedRotation) return;
        if (!RigidBody.Finite(t.Position) || !RigidBody.Finite(t.Rotation))
        {
            Engine.Physics.WarnOnce(this, $"{GetType().Name} on {Name}: ignored non-finite pose");
            return;
        }
        PushStaticPose();
    }

    internal void RemoveStaticBody(World world)
    {
        if (StaticBody == null) return;
        if (Shape != null) Engine.Physics.UnregisterShape(Shape);
        world.Remove(StaticBody);
        StaticBody = null;
        Shape = null;
    }
}

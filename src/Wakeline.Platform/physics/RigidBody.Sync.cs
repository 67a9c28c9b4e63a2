using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wakeline.Platform;

public sealed partial class RigidBody
{
    // The Jitter2 body sits at the centre of mass; the object's origin is this far from it, in body axes.
    private Vector3 _comOffset;
    private Vector3 _syncedPosition;
    private Quaternion _syncedRotation = Quaternion.Identity;
    private Vector3 _syncedScale;
    private int _syncedVersion = -1;
    /// <summary>A kinematic body moving with the velocity of its last hand move.</summary>
    private bool _carried;

    /// <summary>Grows whenever the body's transform, an ancestor or a child collider's transform is set.</summary>
    private int ChainVersion()
    {
        var t = Transform;
        int v = t.ChainVersion;
        foreach (var c in Colliders)
            if (c.Transform != t) v = unchecked(v + c.Transform.ChainVersion);
        return v;
    }

    internal void CreateBody(World world)
    {
        var body = world.CreateRigidBody();
        Body = body;
        body.Tag = this;
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.AllowedMotion = ToAllowedMotion(_constraints);
        ApplyDamping();
        ClearForces();
        RebuildShapes();
    }

    /// <summary>Builds the body's shapes from its colliders in the world, then its mass, then its pose.</summary>
    internal void RebuildShapes()
    {
        var body = Body!;
        var physics = Engine.Physics;
        ShapesDirty = false;
        var t = Transform;
        _syncedScale = t.LossyScale;
        _comOffset = _centerOfMass * _syncedScale;

        foreach (var shape in body.Shapes) physics.UnregisterShape(shape);
        body.ClearShapes(MassInertiaUpdateMode.Preserve);

        foreach (var c in Colliders)
        {
            c.Shape = null;
            c.Wrapper = null;
            c.Dirty = false;
            c.SyncedParent = c.Transform.Parent;
            if (!c.InWorld) continue;
            LocalPose(c, out var relPos, out var relRot);
            c.SyncedPosition = relPos;
            c.SyncedRotation = relRot;
            RigidBodyShape shape = c.CreateShape(c.Transform.LossyScale);
            var translation = relPos - _comOffset;
            if (c.Transform != t || translation != Vector3.Zero)
                shape = c.Wrapper = new TransformedShape(shape, translation, JMatrix.CreateFromQuaternion(relRot));
            c.Shape = shape;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            physics.RegisterShape(shape, c);
        }
        ApplyMass();
        var position = t.Position;
        var rotation = t.Rotation;
        if (!Finite(position) || !Finite(rotation))
        {
            Engine.Physics.WarnOnce(this, $"RigidBody on {Name}: ignored non-finite pose {position} {rotation}");
            t.Position = position = Finite(_syncedPosition) ? _syncedPosition : Vector3.Zero;
            t.Rotation = rotation = Finite(_syncedRotation) ? _syncedRotation : Quaternion.Identity;
        }
        PushPose(position, rotation);
    }

    /// <summary>Mass as set, inertia from the solid shapes about the centre of mass, scaled to that mass.</summary>
    private void ApplyMass()
    {
        var body = Body!;
        var inertia = JSymmetricMatrix.Zero;
        float unitMass = 0f;
        foreach (var c in Colliders)
        {
            if (c.Shape == null || c.IsTrigger) continue;
            c.Shape.CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
            inertia += shapeInertia;
            unitMass += shapeMass;
        }
        inertia = unitMass > 0f ? inertia * (_mass / unitMass) : JSymmetricMatrix.Identity * _mass;
        try
        {
            body.SetMassInertia(inertia, _mass);
        }
        catch (ArgumentException e)
        {
            Engine.Physics.WarnOnce(this, $"RigidBody on {Name}: unusable inertia ({e.Message}); using a sphere's");
            body.SetMassInertia(JSymmetricMatrix.Identity * _mass, _mass);
        }
    }

    /// <summary>The collider's centre and axes in the body's axes and world units, from the local
    /// transforms between the two, so that the result only changes when one of them does.</summary>
    private void LocalPose(Collider c, out Vector3 position, out Quaternion rotation)
    {
        var p = c.Center;
        var r = Quaternion.Identity;
        var self = Transform;
        for (var x = c.Transform; x != self && x != null; x = x.Parent)
        {
            p = Vector3.Transform(p * x.LocalScale, x.LocalRotation) + x.LocalPosition;
            r = x.LocalRotation * r;
        }
        position = p * _syncedScale;
        rotation = Quaternion.Normalize(r);
    }

    private void PushPose(Vector3 position, Quaternion rotation)
    {
        var body = Body!;
        // The position goes in raw and the orientation through the property, so that Jitter2 moves
        // the body in its broad-phase tree once, not once for each.
        body.Data.Position = position + Vector3.Transform(_comOffset, rotation);
        body.Orientation = rotation;
        _syncedPosition = position;
        _syncedRotation = rotation;
    }

    /// <summary>
    /// A pose set by hand between two steps (steering by rotation, a frame carried along). Jitter2's
    /// own setters take the body out of its broad-phase tree and put it back each time; here the pose
    /// is written into the body's data and the tree is touched only for a shape whose new bounds leave
    /// the enlarged box the tree keeps for it, which a small move as a rule does not. The world inertia and
    /// the cached contacts follow as the setters would have done.
    /// </summary>
    private void MovePose(Vector3 position, Quaternion rotation)
    {
        var body = Body!;
        ref var data = ref body.Data;
        bool turned = rotation != _syncedRotation;
        var centre = position + Vector3.Transform(_comOffset, rotation);
        if (_isKinematic) Carry(ref data, centre, rotation);
        data.Position = centre;
        data.Orientation = rotation;
        // Recomputes the inertia in world axes from the new orientation (the solver reads it this step).
        if (turned && !_isKinematic) body.SetMassInertia(body.InverseInertia, 1f / body.Mass, setAsInverse: true);
        body.ClearContactCache();
        var tree = Engine.Physics.World.DynamicTree;
        var nodes = tree.Nodes;
        foreach (var shape in body.Shapes)
        {
            shape.UpdateWorldBoundingBox(EngineTime.FixedStep);
            int node = ((IDynamicTreeProxy)shape).NodePtr;
            if (node < 0 || node >= nodes.Length || !nodes[node].ExpandedBox.Contains(shape.WorldBoundingBox))
            {
                tree.Update(shape, EngineTime.FixedStep);
                nodes = tree.Nodes;
            }
        }
        _syncedPosition = position;
        _syncedRotation = rotation;
    }

    /// <summary>Farthest a kinematic body is carried in one step; a longer move is a jump and gives it no velocity.</summary>
    private const float MaxCarry = 3f;

    /// <summary>A kinematic body moved by hand takes the velocity of its move, so that the tree's box
    /// for it reaches ahead along its path, as for a body the solver moves, and a steady carry (a
    /// frame kept under a jet ski) stays inside that box from one step to the next. Jitter2 then
    /// moves the body on by that velocity in the step; the next push puts it where its transform
    /// says, and a body whose transform stopped is set back and stopped at the next push.</summary>
    private void Carry(ref RigidBodyData data, Vector3 centre, Quaternion rotation)
    {
        var from = _syncedPosition + Vector3.Transform(_comOffset, _syncedRotation);
        var v = (centre - from) / EngineTime.FixedStep;
        var w = Vector3.Zero;
        var turn = Quaternion.Normalize(rotation * Quaternion.Conjugate(_syncedRotation));
        if (turn.W < 0f) turn = -turn;
        float half = MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
        float sin = MathF.Sin(half);
        if (sin > 1e-6f) w = new Vector3(turn.X, turn.Y, turn.Z) / sin * (2f * half / EngineTime.FixedStep);
        if ((centre - from).Length() > MaxCarry || !Finite(v) || !Finite(w)) v = w = Vector3.Zero;
        data.Velocity = v;
        data.AngularVelocity = w;
        _carried = v != Vector3.Zero || w != Vector3.Zero;
    }

    /// <summary>Before a step: takes over what behaviours changed by hand (pose, scale, child colliders).</summary>
    internal void SyncFromTransform(List<Collider> reattach)
    {
        if (Body == null) return;
        var t = Transform;
        int version = ChainVersion();
        if (!ShapesDirty && version == _syncedVersion && !_carried) return;
        _syncedVersion = version;
        if (!ShapesDirty && t.LossyScale != _syncedScale) ShapesDirty = true;
        if (!ShapesDirty)
        {
            bool moved = false;
            foreach (var c in Colliders)
            {
                if (c.Dirty) { ShapesDirty = true; break; }
                if (c.Transform == t) continue;
                if (c.Transform.Parent != c.SyncedParent) { reattach.Add(c); continue; }
                if (c.Wrapper == null) continue;
                LocalPose(c, out var relPos, out var relRot);
                if (relPos == c.SyncedPosition && relRot == c.SyncedRotation) continue;
                // A child collider moved against the body (a turning part): move the shape, keep the mass.
                c.SyncedPosition = relPos;
                c.SyncedRotation = relRot;
                c.Wrapper.Translation = relPos - _comOffset;
                c.Wrapper.Transformation = JMatrix.CreateFromQuaternion(relRot);
                moved = true;
            }
            // Cached contacts remember the old shape and would hold the body where it was.
            if (moved) Body.ClearContactCache();
        }
        if (ShapesDirty) { RebuildShapes(); return; }

        var position = t.Position;
        var rotation = t.Rotation;
        if (position == _syncedPosition && rotation == _syncedRotation && !_carried) return;
        if (!Finite(position) || !Finite(rotation))
        {
            Engine.Physics.WarnOnce(this, $"RigidBody on {Name}: ignored non-finite pose {position} {rotation}");
            t.Position = _syncedPosition;
            t.Rotation = _syncedRotation;
            return;
        }
        MovePose(position, rotation);
    }

    /// <summary>After a step: the body's pose into the transform.</summary>
    internal void SyncToTransform()
    {
        var body = Body;
        if (body == null || _isKinematic) return;
        ClampAngularVelocity();
        Quaternion rotation = body.Orientation;
        var position = (Vector3)body.Position - Vector3.Transform(_comOffset, rotation);
        if (!Finite(position) || !Finite(rotation))
        {
            Engine.Physics.WarnOnce(this, $"RigidBody on {Name}: simulation gave a non-finite pose; reset");
            body.Velocity = default;
            body.AngularVelocity = default;
            PushPose(_syncedPosition, _syncedRotation);
            return;
        }
        var t = Transform;
        t.Rotation = rotation;
        t.Position = position;
        // Read back what the transform holds, so that the next comparison sees only real changes.
        _syncedPosition = t.Position;
        _syncedRotation = t.Rotation;
        _syncedVersion = ChainVersion();
    }
}

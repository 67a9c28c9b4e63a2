namespace Wakeline.Platform;

// Which collider belongs to which body, and who is in the world, following the component hooks.
public sealed partial class PhysicsWorld
{
    internal void OnColliderAdded(Collider c) => Attach(c);

    internal void OnColliderRemoved(Collider c)
    {
        DropPairs(c);
        Detach(c);
    }

    /// <summary>Enabled flag or object activity changed.</summary>
    internal void OnColliderStateChanged(Collider c)
    {
        bool inWorld = c.InWorld;
        // Leaving the world drops the collider's pairs without exits, as an inactive object hears nothing
        // and a trigger that switches itself off must not be told that the visitor left.
        if (!inWorld) DropPairs(c);
        if (c.Owner != null) c.Owner.ShapesDirty = true;
        else if (inWorld && c.StaticBody == null) { c.CreateStaticBody(World); _statics.Add(c); }
        else if (!inWorld && c.StaticBody != null) { c.RemoveStaticBody(World); _statics.Remove(c); }
    }

    private void Attach(Collider c)
    {
        var rb = c.SceneObject.GetComponentInParent<RigidBody>();
        c.SyncedParent = c.Transform.Parent;
        if (rb != null)
        {
            c.Owner = rb;
            rb.Colliders.Add(c);
            rb.ShapesDirty = true;
        }
        else if (c.InWorld)
        {
            c.CreateStaticBody(World);
            _statics.Add(c);
        }
    }

    private void Detach(Collider c)
    {
        if (c.Owner != null)
        {
            // The shape leaves the Jitter2 body at the owner's rebuild, before the next step.
            c.Owner.Colliders.Remove(c);
            c.Owner.ShapesDirty = true;
            c.Owner = null;
        }
        else if (c.StaticBody != null)
        {
            c.RemoveStaticBody(World);
            _statics.Remove(c);
        }
    }

    internal void OnBodyAdded(RigidBody rb)
    {
        // Colliders already on the object or its children (short of another body) become its shapes.
        var found = new List<Collider>();
        CollectColliders(rb.SceneObject, rb, found);
        foreach (var c in found)
        {
            if (c.Owner == rb) continue;
            Detach(c);
            c.Owner = rb;
            c.SyncedParent = c.Transform.Parent;
            rb.Colliders.Add(c);
        }
        rb.ShapesDirty = true;
        if (rb.SceneObject.ActiveInHierarchy) AddBody(rb);
    }

    private static void CollectColliders(SceneObject obj, RigidBody rb, List<Collider> into)
    {
        foreach (var comp in obj.Components)
            if (comp is Collider c && !c.IsDestroyed) into.Add(c);
        foreach (var child in obj.Transform.Children)
        {
            var other = child.SceneObject.GetComponent<RigidBody>();
            if (other == null || other == rb) CollectColliders(child.SceneObject, rb, into);
        }
    }

    internal void OnBodyStateChanged(RigidBody rb)
    {
        bool active = !rb.IsDestroyed && rb.SceneObject.ActiveInHierarchy;
        if (active && rb.Body == null) AddBody(rb);
        else if (!active && rb.Body != null) RemoveBody(rb);
    }

    internal void OnBodyRemoved(RigidBody rb)
    {
        if (rb.Body != null) RemoveBody(rb);
        var colliders = rb.Colliders.ToArray();
        rb.Colliders.Clear();
        foreach (var c in colliders)
        {
            c.Owner = null;
            c.Shape = null;
            c.Wrapper = null;
            if (!c.IsDestroyed) Attach(c);
        }
    }

    private void AddBody(RigidBody rb)
    {
        try
        {
            rb.CreateBody(World);
            _bodies.Add(rb);
        }
        catch (Exception e)
        {
            _engine.Log.Error($"RigidBody on {rb.Name} could not enter the physics world: {e.Message}");
            if (rb.Body != null) { World.Remove(rb.Body); rb.Body = null; }
        }
    }

    private void RemoveBody(RigidBody rb)
    {
        foreach (var c in rb.Colliders)
        {
            DropPairs(c);
            c.Shape = null;
            c.Wrapper = null;
        }
        foreach (var shape in rb.Body!.Shapes) UnregisterShape(shape);
        World.Remove(rb.Body);
        rb.Body = null;
        rb.ClearForces();
        _bodies.Remove(rb);
    }
}

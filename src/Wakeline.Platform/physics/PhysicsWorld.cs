using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;

namespace Wakeline.Platform;

/// <summary>
/// The physics world of the engine: one Jitter2 world, stepped single-threaded from the fixed-step
/// loop on the main thread. Each step: transforms changed by hand go into the bodies, the forces
/// summed since the last step become velocity changes, Jitter2 steps, the poses go back into the
/// transforms, and this step's touching pairs are compared with the last step's to find trigger and
/// collision enters and exits, which <see cref="DispatchContacts"/> then delivers.
/// Bodies never sleep, so that a pair at rest keeps being seen as touching.
/// Nothing thrown inside the physics reaches the game: it is logged.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Engine _engine;
    private World? _world;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _statics = new();
    private readonly Dictionary<ulong, Collider> _byShape = new();
    private readonly List<Collider> _reattach = new();
    private readonly HashSet<object> _warned = new(ReferenceEqualityComparer.Instance);

    internal PhysicsWorld(Engine engine) => _engine = engine;

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!RigidBody.Finite(value)) { _engine.Log.Warning($"Physics: ignored non-finite gravity {value}"); return; }
            _gravity = value;
            if (_world != null) _world.Gravity = value;
        }
    }

    /// <summary>Rigid bodies in the world now (active objects).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Static colliders in the world now.</summary>
    public int StaticCount => _statics.Count;

    /// <summary>Created on first use, so that engines without physics cost nothing.</summary>
    internal World World => _world ??= CreateWorld();

    private World CreateWorld()
    {
        var w = new World
        {
            Gravity = _gravity,
            AllowDeactivation = false,
            BroadPhaseFilter = new ContactFilter(this),
            // No triangle meshes here, so the default edge filter would only cost time.
            NarrowPhaseFilter = null,
        };
        return w;
    }

    /// <summary>Stopwatch ticks spent inside Jitter2's own step since the world was made, so
    /// benchmarks can set the engine's frame cost against the raw step in the same run.</summary>
    public long RawStepTicks { get; private set; }

    internal void Step(float dt)
    {
        if (_world == null) return;
        try
        {
            PushTransforms();
            foreach (var rb in _bodies) rb.ApplyPendingForces(dt);
            _triggersNow.Clear();
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            _world.Step(dt, false);
            RawStepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
            foreach (var rb in _bodies) rb.SyncToTransform();
            FindContactChanges();
        }
        catch (Exception e)
        {
            _engine.Log.Error($"Physics step failed: {e}");
        }
    }

    /// <summary>Pushes transforms that behaviours moved by hand into the bodies.</summary>
    internal void SyncTransformsToBodies()
    {
        if (_world == null) return;
        try { PushTransforms(); }
        catch (Exception e) { _engine.Log.Error($"Physics transform sync failed: {e}"); }
    }

    private void PushTransforms()
    {
        foreach (var c in _statics) c.SyncStatic(_reattach);
        foreach (var rb in _bodies) rb.SyncFromTransform(_reattach);
        if (_reattach.Count == 0) return;
        // Re-parented colliders: they may now belong to another body, or none.
        foreach (var c in _reattach) { Detach(c); Attach(c); }
        _reattach.Clear();
        foreach (var rb in _bodies) if (rb.ShapesDirty) rb.RebuildShapes();
    }

    internal void RegisterShape(RigidBodyShape shape, Collider c) => _byShape[shape.ShapeId] = c;

    internal void UnregisterShape(RigidBodyShape shape) => _byShape.Remove(shape.ShapeId);

    internal Collider? ColliderOf(RigidBodyShape shape) => _byShape.GetValueOrDefault(shape.ShapeId);

    /// <summary>One log line per offending component, so that a fault repeated every frame does not flood the log.</summary>
    internal void WarnOnce(object source, string message)
    {
        if (_warned.Add(source)) _engine.Log.Warning(message);
    }
}

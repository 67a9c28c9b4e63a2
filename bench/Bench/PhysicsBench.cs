using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wakeline.Platform;
using JBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Wakeline.Platform.RigidBody;

namespace Wakeline.Bench;

/// <summary>
/// The race's physics load: five floating boxes (the player and four opponents) with buoyancy, thrust
/// and a steering torque, among 40 static boxes (31 rocks, 8 checkpoint triggers, one water trigger).
/// Measures a raw Jitter2 step of those bodies against a whole headless engine frame with the same
/// bodies as components, main thread, warm, and prints both per fixed step and their ratio.
/// Options: --frames N (timed samples per round, default 4000), --rounds N (default 3).
/// </summary>
public static class PhysicsBench
{
    private const float Dt = EngineTime.FixedStep;
    private const int Floaters = 5;
    private static readonly Vector3 FloaterSize = new(1f, 0.6f, 2.2f);
    private static readonly Vector3 CentreOfMass = new(0f, -0.3f, 0f);

    public static int Run(string[] args)
    {
        int frames = IntOption(args, "--frames", 4000);
        int rounds = IntOption(args, "--rounds", 3);

        using var raw = new RawScene();
        var engine = new EngineScene(withBodies: true);
        var empty = new EngineScene(withBodies: false);

        var rawStep = new Sampler("raw Jitter2 step (forces + World.Step)");
        var engineFrame = new Sampler("engine frame, RunFrame(1/60) with bodies");
        var emptyFrame = new Sampler("engine frame, RunFrame(1/60) without bodies");

        Sampler.WarmUp(raw.Step, 3000);
        Sampler.WarmUp(engine.Frame, 3000);
        Sampler.WarmUp(empty.Frame, 3000);

        // Alternating rounds, so that drift of the machine hits both sides alike.
        for (int r = 0; r < rounds; r++)
        {
            rawStep.Measure(raw.Step, frames);
            engineFrame.Measure(engine.Frame, frames);
            emptyFrame.Measure(empty.Frame, frames);
        }

        long rawBytes = AllocatedPer(raw.Step, 1000);
        long engineBytes = AllocatedPer(engine.Frame, 1000);
        long emptyBytes = AllocatedPer(empty.Frame, 1000);
        float rawHeight = raw.MeanHeight(), engineHeight = engine.MeanHeight();
        // Last, as stepping without the behaviours' buoyancy lets the bodies sink.
        var physics = engine.Engine.Physics;
        long physicsBytes = AllocatedPer(() => { physics.Step(Dt); physics.DispatchContacts(); physics.SyncTransformsToBodies(); }, 1000);
        long stepsBefore = engine.Engine.Time.FixedStepCount;
        long framesBefore = engine.Engine.Time.FrameCount;
        Sampler.WarmUp(engine.Frame, 600);
        double stepsPerFrame = (double)(engine.Engine.Time.FixedStepCount - stepsBefore) / (engine.Engine.Time.FrameCount - framesBefore);

        Console.WriteLine($"physics: {Floaters} floating bodies among 40 static bodies, fixed step {Dt} s, frames of 1/60 s");
        Console.WriteLine(rawStep.Summary());
        Console.WriteLine(engineFrame.Summary());
        Console.WriteLine(emptyFrame.Summary());
        Console.WriteLine($"fixed steps per engine frame: {stepsPerFrame:F3}");
        Console.WriteLine($"allocated bytes per call: raw step {rawBytes}, engine frame {engineBytes}, empty engine frame {emptyBytes}, " +
                          $"physics step with contacts and sync {physicsBytes}");
        // Like for like: an engine frame of 1/60 s holds 0.83 fixed steps of 0.02 s, so the headline
        // sets the engine's cost per fixed step against one raw step.
        double enginePerStep = engineFrame.Mean / stepsPerFrame, emptyPerStep = emptyFrame.Mean / stepsPerFrame;
        Console.WriteLine($"per fixed step (means): raw {rawStep.Mean:F2} µs, engine {enginePerStep:F2} µs (of which {emptyPerStep:F2} µs the frame without bodies)");
        Console.WriteLine($"ratio engine / raw per fixed step (means): {enginePerStep / rawStep.Mean:F2}; per frame (medians): {engineFrame.Median / rawStep.Median:F2}");
        Console.WriteLine($"floater heights: raw {rawHeight:F2}, engine {engineHeight:F2} (both should float near 0)");
        engine.Engine.Dispose();
        empty.Engine.Dispose();
        return 0;
    }

    private static long AllocatedPer(Action action, int count)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < count; i++) action();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / count;
    }

    private static int IntOption(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
    }

    /// <summary>Static boxes: position, size, trigger.</summary>
    private static IEnumerable<(Vector3 Position, Vector3 Size, bool Trigger)> Statics()
    {
        yield return (new Vector3(0f, -2f, 0f), new Vector3(400f, 4f, 400f), true); // water
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            yield return (new Vector3(MathF.Cos(a) * 70f, 1f, MathF.Sin(a) * 70f), new Vector3(10f, 6f, 1f), true);
        }
        for (int i = 0; i < 31; i++)
        {
            float a = i * MathF.Tau / 31f;
            float r = 80f + (i % 3) * 8f;
            float s = 2f + (i % 4);
            yield return (new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r), new Vector3(s, s, s), false);
        }
    }

    // Far enough apart that each circles on its own: the steady state, without contacts coming and going.
    private static Vector3 FloaterStart(int i) => new((i - 2) * 22f, 0.1f, 0f);

    /// <summary>The forces both scenes apply each step: lift at a point (buoyancy), thrust ahead and a steering torque.</summary>
    private static void FloaterForces(Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 gravity,
        out Vector3 lift, out Vector3 liftPoint, out Vector3 thrust, out Vector3 torque)
    {
        liftPoint = position + Vector3.Transform(new Vector3(0f, -0.1f, 0.3f), rotation);
        float factor = 1f - liftPoint.Y / 1f; // water level 0, float height 1
        lift = factor > 0f ? -gravity * (factor - velocity.Y * 0.05f) : Vector3.Zero;
        thrust = Vector3.Transform(new Vector3(0f, 0f, 5f), rotation);
        torque = new Vector3(0f, 0.5f, 0f);
    }

    /// <summary>The same bodies in a bare Jitter2 world, triggers done with an overlap test in the broad phase.</summary>
    private sealed class RawScene : IDisposable
    {
        private readonly World _world = new() { AllowDeactivation = false, NarrowPhaseFilter = null };
        private readonly JBody[] _floaters = new JBody[Floaters];
        private readonly HashSet<(ulong, ulong)> _overlaps = new();

        public RawScene()
        {
            _world.Gravity = new JVector(0f, -9.81f, 0f);
            var triggers = new HashSet<ulong>();
            _world.BroadPhaseFilter = new TriggerFilter(triggers, _overlaps);
            foreach (var (position, size, trigger) in Statics())
            {
                var b = _world.CreateRigidBody();
                var shape = new BoxShape(size.X, size.Y, size.Z);
                b.AddShape(shape, MassInertiaUpdateMode.Preserve);
                b.MotionType = MotionType.Static;
                b.Position = position;
                if (trigger) triggers.Add(shape.ShapeId);
            }
            for (int i = 0; i < Floaters; i++)
            {
                var b = _world.CreateRigidBody();
                // The body sits at the centre of mass, the box 0.3 above it.
                b.AddShape(new TransformedShape(new BoxShape(FloaterSize.X, FloaterSize.Y, FloaterSize.Z), -CentreOfMass));
                b.SetMassInertia(1f);
                float k = RigidBody.DampingFactor(1f);
                b.Damping = (k, k);
                b.Position = FloaterStart(i) + CentreOfMass;
                _floaters[i] = b;
            }
        }

        public void Step()
        {
            foreach (var b in _floaters)
            {
                Quaternion rotation = b.Orientation;
                var origin = (Vector3)b.Position - Vector3.Transform(CentreOfMass, rotation);
                FloaterForces(origin, rotation, b.Velocity, _world.Gravity, out var lift, out var point, out var thrust, out var torque);
                JVector jl = lift, jp = point, jt = thrust;
                b.AddForce(jl, jp);
                b.AddForce(jt);
                b.Torque += torque;
            }
            _overlaps.Clear();
            _world.Step(Dt, false);
        }

        public float MeanHeight() => _floaters.Average(b => b.Position.Y - CentreOfMass.Y);

        public void Dispose() => _world.Dispose();

        private sealed class TriggerFilter(HashSet<ulong> triggers, HashSet<(ulong, ulong)> overlaps) : IBroadPhaseFilter
        {
            public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
            {
                if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
                if (!triggers.Contains(a.ShapeId) && !triggers.Contains(b.ShapeId)) return true;
                ref var da = ref a.RigidBody.Data;
                ref var db = ref b.RigidBody.Data;
                if (NarrowPhase.Overlap(a, b, da.Orientation, db.Orientation, da.Position, db.Position))
                    overlaps.Add((a.ShapeId, b.ShapeId));
                return false;
            }
        }
    }

    /// <summary>The same bodies as scene objects with components, run by whole engine frames.</summary>
    private sealed class EngineScene
    {
        private readonly List<RigidBody> _bodies = new();

        public EngineScene(bool withBodies)
        {
            Engine = new Engine(new EngineOptions { DataDir = null, LogToConsole = false, Seed = 1 });
            if (!withBodies) return;
            int n = 0;
            foreach (var (position, size, trigger) in Statics())
            {
                var go = Engine.CreateObject($"Static{n++}", position);
                go.Tag = trigger ? (n == 1 ? "Water" : "Checkpoint") : "Rock";
                go.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });
            }
            for (int i = 0; i < Floaters; i++)
            {
                var go = Engine.CreateObject($"Ski{i}", FloaterStart(i));
                go.Tag = i == 0 ? "PlayerMesh" : "AI";
                var rb = go.AddComponent<RigidBody>(r => { r.Mass = 1f; r.Drag = 1f; r.AngularDrag = 1f; });
                go.AddComponent<BoxCollider>(c => c.Size = FloaterSize);
                go.AddComponent<BenchFloater>();
                _bodies.Add(rb);
            }
        }

        public Engine Engine { get; }

        public void Frame() => Engine.RunFrame(1f / 60f);

        public float MeanHeight() => _bodies.Average(b => b.Position.Y);
    }

    /// <summary>Buoyancy and a little driving, as the race's floating bodies do each fixed step,
    /// plus the per-frame property traffic of the jet ski's update.</summary>
    private sealed class BenchFloater : Behaviour
    {
        private RigidBody _rb = null!;
        public int WaterContacts;

        protected internal override void Awake() => _rb = GetComponent<RigidBody>()!;

        protected internal override void FixedUpdate()
        {
            _rb.CenterOfMass = CentreOfMass;
            FloaterForces(_rb.Position, _rb.Rotation, _rb.Velocity, Engine.Physics.Gravity,
                out var lift, out var point, out var thrust, out var torque);
            _rb.AddForceAtPosition(lift, point);
            _rb.AddForce(thrust);
            _rb.AddTorque(torque);
        }

        protected internal override void Update()
        {
            _rb.Drag = 1f;
            _ = _rb.Velocity.Length();
        }

        protected internal override void OnTriggerEnter(Collider other)
        {
            if (other.CompareTag("Water")) WaterContacts++;
        }
    }
}

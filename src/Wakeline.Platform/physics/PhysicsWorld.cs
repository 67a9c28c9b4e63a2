using System.Numerics;

namespace Wakeline.Platform;

/// <summary>The physics world of the engine, stepped from the fixed-step loop.</summary>
public sealed class PhysicsWorld
{
    private readonly Engine _engine;

    internal PhysicsWorld(Engine engine) => _engine = engine;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    internal void Step(float dt) { }

    /// <summary>Raises trigger and collision enter/exit found by comparing this step's contacts with the last.</summary>
    internal void DispatchContacts() { }

    /// <summary>Pushes transforms that behaviours moved by hand into the bodies.</summary>
    internal void SyncTransformsToBodies() { }
}

/*
 * Owns one headless engine per test and offers the shortcuts the physics tests share for building
 * objects and advancing time. The simulation advances only when Frames or Steps is called, so a
 * test can finish its setup first. Disposing the scene disposes the engine, which is why tests
 * hold it in a using declaration.
 */
using System.Numerics;

namespace Wakeline.Platform.Tests.Physics;

/// <summary>A headless engine with helpers to build bodies and step frames.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public Engine Engine { get; } = new(new EngineOptions { DataDir = null, LogToConsole = false });

    /// <summary>Frames at 60 per second, as the game runs.</summary>
    public void Frames(int count)
    {
        // A frame is shorter than the 0.02 s fixed step, so some frames run no physics step: six
        // frames cover five steps.
        for (int i = 0; i < count; i++) Engine.RunFrame(1f / 60f);
    }

    /// <summary>Frames of exactly one fixed step each.</summary>
    public void Steps(int count)
    {
        for (int i = 0; i < count; i++) Engine.RunFrame(EngineTime.FixedStep);
    }

    /// <summary>
    /// The size is nullable because Vector3.One is not a compile-time constant and cannot be a
    /// default value.
    /// </summary>
    public RigidBody Body(string name, Vector3 position, float mass = 1f, bool gravity = true, Vector3? size = null)
    {
        var go = Engine.CreateObject(name, position);
        var rb = go.AddComponent<RigidBody>(r => { r.Mass = mass; r.UseGravity = gravity; });
        go.AddComponent<BoxCollider>(c => c.Size = size ?? Vector3.One);
        return rb;
    }

    public BoxCollider StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false, string tag = "Untagged")
    {
        var go = Engine.CreateObject(name, position);
        go.Tag = tag;
        return go.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });
    }

    /// <summary>
    /// Centred half a unit down so that the top face is at y 0, and a resting box's height equals
    /// its half height.
    /// </summary>
    public BoxCollider Ground() => StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));

    public void Dispose() => Engine.Dispose();
}

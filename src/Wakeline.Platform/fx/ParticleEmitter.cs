using System.Numerics;

namespace Wakeline.Platform;

/// <summary>
/// A simple emitter: while <see cref="Emit"/> is on it spawns between <see cref="MinEmission"/> and
/// <see cref="MaxEmission"/> particles per second, and <see cref="EmitBurst"/> adds some at once.
/// Particles live in world space and are drawn as billboards. Game time.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    public const int MaxParticles = 256;

    private readonly Particle[] _particles = new Particle[MaxParticles];
    private int _count;
    private float _carry;

    public bool Emit { get; set; } = true;
    public float MinEmission { get; set; } = 10f;
    public float MaxEmission { get; set; } = 10f;
    public float MinLife { get; set; } = 0.4f;
    public float MaxLife { get; set; } = 0.9f;
    public float Size { get; set; } = 0.3f;
    public float EndSize { get; set; } = 0.8f;
    /// <summary>Start velocity in the emitter's local axes, plus a random spread.</summary>
    public Vector3 LocalVelocity { get; set; } = new(0, 1, 0);
    public Vector3 RandomVelocity { get; set; } = new(0.5f, 0.5f, 0.5f);
    public float Gravity { get; set; } = 2f;
    public ColorRgba StartColor { get; set; } = ColorRgba.White;
    public ColorRgba EndColor { get; set; } = ColorRgba.White.WithAlpha(0);
    /// <summary>A random source of the emitter's own, so a purely decorative emitter leaves the
    /// engine's sequence (and with it everything a seed repeats) as it was; null uses the engine's.</summary>
    public SeededRandom? OwnRandom { get; set; }
    /// <summary>Count of bursts asked for, observable by tests.</summary>
    public int BurstCount { get; private set; }

    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public void EmitBurst(int count)
    {
        BurstCount++;
        for (int i = 0; i < count; i++) Spawn();
    }

    protected internal override void Update()
    {
        // Most emitters wait idle for a splash or a crash: nothing to age, nothing to spawn.
        if (_count == 0 && !Emit) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        if (_count > 0) Advance(dt);
        if (!Emit) return;
        float rate = (OwnRandom ?? Engine.Random).Range(MinEmission, Math.Max(MinEmission, MaxEmission));
        _carry += rate * dt;
        while (_carry >= 1f) { _carry -= 1f; Spawn(); }
    }

    private void Advance(float dt)
    {
        var particles = _particles.AsSpan();
        int count = _count;
        var fall = new Vector3(0f, Gravity * dt, 0f);
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) { p = particles[--count]; continue; }
            p.Velocity -= fall;
            p.Position += p.Velocity * dt;
            i++;
        }
        _count = count;
    }

    private void Spawn()
    {
        if (_count >= MaxParticles) return;
        var r = OwnRandom ?? Engine.Random;
        var v = LocalVelocity + new Vector3(r.Range(-1f, 1f) * RandomVelocity.X, r.Range(-1f, 1f) * RandomVelocity.Y, r.Range(-1f, 1f) * RandomVelocity.Z);
        _particles[_count++] = new Particle
        {
            Position = Transform.Position,
            Velocity = Transform.TransformDirection(v),
            Life = r.Range(MinLife, MaxLife),
        };
    }

    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
    }
}

using System.Numerics;

namespace Wakeline.Platform;

/// <summary>
/// A trail of foam on the water: points dropped along a path, each with the sideways direction
/// there, widening and fading as they age. The host draws every ribbon of the scene in one batch,
/// lying on the waves. Oldest points are overwritten once <see cref="Capacity"/> is reached.
/// </summary>
public sealed class WakeRibbon : Component
{
    public const int Capacity = 64;

    public struct Point
    {
        public Vector3 Position;
        /// <summary>Unit horizontal direction to the trail's right.</summary>
        public Vector3 Side;
        public float Born;
        /// <summary>0..1: how white the foam is when new.</summary>
        public float Strength;
        /// <summary>Distance along the trail, for the texture.</summary>
        public float Distance;
    }

    private readonly Point[] _points = new Point[Capacity];
    private int _start, _count;

    /// <summary>Seconds a point lasts.</summary>
    public float Lifetime { get; set; } = 2.6f;
    /// <summary>Half-width of the trail where it starts, and how fast it spreads per second.</summary>
    public float HalfWidth { get; set; } = 0.55f;
    public float Spread { get; set; } = 0.85f;

    public int Count => _count;

    /// <summary>The <paramref name="i"/>th point, oldest first.</summary>
    public ref readonly Point this[int i] => ref _points[(_start + i) % Capacity];

    public void Add(in Point p)
    {
        if (_count < Capacity) _points[(_start + _count++) % Capacity] = p;
        else { _points[_start] = p; _start = (_start + 1) % Capacity; }
    }

    /// <summary>Drops the points older than <see cref="Lifetime"/> at game time <paramref name="now"/>.</summary>
    public void Expire(float now)
    {
        while (_count > 0 && now - _points[_start].Born > Lifetime) { _start = (_start + 1) % Capacity; _count--; }
    }

    /// <summary>A break in the trail (a jump): the next point starts a new piece.</summary>
    public void Break()
    {
        if (_count == 0) return;
        ref var last = ref _points[(_start + _count - 1) % Capacity];
        last.Strength = 0f;
    }
}

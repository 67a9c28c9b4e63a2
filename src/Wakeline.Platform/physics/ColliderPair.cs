namespace Wakeline.Platform;

/// <summary>Two colliders that touch, in a fixed order (lower id first), as a dictionary key.</summary>
internal readonly struct ColliderPair : IEquatable<ColliderPair>
{
    public readonly int Low;
    public readonly int High;

    public ColliderPair(int a, int b)
    {
        Low = Math.Min(a, b);
        High = Math.Max(a, b);
    }

    public bool Equals(ColliderPair other) => Low == other.Low && High == other.High;
    public override bool Equals(object? obj) => obj is ColliderPair p && Equals(p);
    public override int GetHashCode() => unchecked(Low * 486187739 + High);
}

using System.Numerics;

namespace Wakeline.Platform;

/// <summary>One point of a contact in world space, with the normal pointing toward the receiver.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

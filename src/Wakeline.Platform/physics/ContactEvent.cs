namespace Wakeline.Platform;

internal enum ContactEventKind { TriggerEnter, TriggerExit, CollisionEnter, CollisionExit }

/// <summary>An enter or exit found by a step, waiting for delivery to both sides. The collisions are
/// as seen from A and from B (null for triggers).</summary>
internal readonly record struct ContactEvent(ContactEventKind Kind, Collider A, Collider B, Collision? ForA, Collision? ForB);

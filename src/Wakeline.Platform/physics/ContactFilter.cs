using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Wakeline.Platform;

/// <summary>Jitter2's broad-phase hook, called for every pair of shapes whose boxes overlap, every
/// step, inside the single-threaded step. Triggers are tested for overlap here and never reach the
/// narrow phase (which in Jitter2 skips kinematic bodies, and would make contacts).</summary>
internal sealed class ContactFilter : IBroadPhaseFilter
{
    private readonly PhysicsWorld _physics;

    public ContactFilter(PhysicsWorld physics) => _physics = physics;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        proxyA is RigidBodyShape a && proxyB is RigidBodyShape b && _physics.FilterPair(a, b);
}

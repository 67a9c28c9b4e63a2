using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Wakeline.Platform;

// Enter and exit by comparing the touching pairs of consecutive steps. Pairs are keyed by collider,
// not by Jitter2 shape, so that rebuilding a body's shapes is not seen as leaving and entering.
public sealed partial class PhysicsWorld
{
    private Dictionary<ColliderPair, (Collider A, Collider B)> _triggersNow = new();
    private Dictionary<ColliderPair, (Collider A, Collider B)> _triggersLast = new();
    private Dictionary<ColliderPair, (Collider A, Collider B)> _contactsNow = new();
    private Dictionary<ColliderPair, (Collider A, Collider B)> _contactsLast = new();
    private readonly List<(ColliderPair Key, Collider A, Collider B)> _enterScratch = new();
    private List<ContactEvent> _events = new();
    private List<ContactEvent> _delivering = new();
    private readonly List<ColliderPair> _dropScratch = new();

    /// <summary>Broad-phase decision for two shapes whose boxes overlap: true lets Jitter2 test them
    /// and make a contact. Trigger pairs are tested and noted here instead.</summary>
    internal bool FilterPair(RigidBodyShape shapeA, RigidBodyShape shapeB)
    {
        if (!_byShape.TryGetValue(shapeA.ShapeId, out var a) || !_byShape.TryGetValue(shapeB.ShapeId, out var b)) return true;
        if (a.Owner == null && b.Owner == null) return false;
        if (a.IsTrigger || b.IsTrigger)
        {
            ref var bodyA = ref shapeA.RigidBody.Data;
            ref var bodyB = ref shapeB.RigidBody.Data;
            if (NarrowPhase.Overlap(shapeA, shapeB, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position))
                _triggersNow.TryAdd(new ColliderPair(a.Id, b.Id), a.Id < b.Id ? (a, b) : (b, a));
            return false;
        }
        return IsDynamic(a) || IsDynamic(b);
    }

    private static bool IsDynamic(Collider c) => c.Owner is { IsKinematic: false };

    private void FindContactChanges()
    {
        _contactsNow.Clear();
        foreach (ref var data in _world!.RawData.Contacts)
        {
            if (TouchedSlots(data.UsageMask) == 0) continue;
            if (!_byShape.TryGetValue(data.Key.Key1, out var a) || !_byShape.TryGetValue(data.Key.Key2, out var b)) continue;
            var key = new ColliderPair(a.Id, b.Id);
            if (!_contactsNow.TryAdd(key, (a, b))) continue;
            if (!_contactsLast.ContainsKey(key)) QueueCollisionEnter(ref data, a, b);
        }
        foreach (var (key, pair) in _contactsLast)
            if (!_contactsNow.ContainsKey(key)) QueueCollisionExit(pair.A, pair.B);
        (_contactsLast, _contactsNow) = (_contactsNow, _contactsLast);

        // The broad phase reports new trigger pairs in an order that differs from run to run; two
        // jet skis entering one gate in the same step must be told in the same order every time.
        _enterScratch.Clear();
        foreach (var (key, pair) in _triggersNow)
            if (!_triggersLast.ContainsKey(key)) _enterScratch.Add((key, pair.A, pair.B));
        _enterScratch.Sort(static (x, y) => x.Key.Low != y.Key.Low ? x.Key.Low.CompareTo(y.Key.Low) : x.Key.High.CompareTo(y.Key.High));
        foreach (var (_, a, b) in _enterScratch) _events.Add(new ContactEvent(ContactEventKind.TriggerEnter, a, b, null, null));
        foreach (var (key, pair) in _triggersLast)
            if (!_triggersNow.ContainsKey(key)) _events.Add(new ContactEvent(ContactEventKind.TriggerExit, pair.A, pair.B, null, null));
        (_triggersLast, _triggersNow) = (_triggersNow, _triggersLast);
    }

    private void QueueCollisionEnter(ref ContactData data, Collider a, Collider b)
    {
        // Jitter2's normal points from the first shape's body toward the second's; each side is told
        // the normal pointing toward itself.
        var pos1 = (Vector3)data.Body1.Data.Position;
        var pos2 = (Vector3)data.Body2.Data.Position;
        uint slots = TouchedSlots(data.UsageMask);
        int count = System.Numerics.BitOperations.PopCount(slots);
        var forA = new ContactPoint[count];
        var forB = new ContactPoint[count];
        int n = 0;
        for (int i = 0; i < 4; i++)
        {
            if ((slots & (1u << i)) == 0) continue;
            ref var c = ref Slot(ref data, i);
            var point = (pos1 + (Vector3)c.RelativePosition1 + pos2 + (Vector3)c.RelativePosition2) * 0.5f;
            var normal = (Vector3)c.Normal;
            forA[n] = new ContactPoint(point, -normal);
            forB[n] = new ContactPoint(point, normal);
            n++;
        }
        var va = a.Owner?.VelocityBeforeStep ?? Vector3.Zero;
        var vb = b.Owner?.VelocityBeforeStep ?? Vector3.Zero;
        _events.Add(new ContactEvent(ContactEventKind.CollisionEnter, a, b,
            new Collision(b, forA, vb - va), new Collision(a, forB, va - vb)));
    }

    private void QueueCollisionExit(Collider a, Collider b)
    {
        var va = VelocityOf(a);
        var vb = VelocityOf(b);
        _events.Add(new ContactEvent(ContactEventKind.CollisionExit, a, b,
            new Collision(b, Array.Empty<ContactPoint>(), vb - va), new Collision(a, Array.Empty<ContactPoint>(), va - vb)));
    }

    /// <summary>Contact slots that touched during the step: the low four bits are the points still
    /// intact after it, the next four those the solver used. A body sliding fast breaks its points
    /// by moving along them within the step it made them, so only the solver's bits show that it
    /// touched at all.</summary>
    private static uint TouchedSlots(uint usageMask) => (usageMask | usageMask >> 4) & ContactData.MaskContactAll;

    private static Vector3 VelocityOf(Collider c) => c.Owner?.Velocity ?? Vector3.Zero;

    private static ref ContactData.Contact Slot(ref ContactData data, int i)
    {
        switch (i)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    /// <summary>Delivers the enters and exits of the last step to the behaviours of both sides: the
    /// collider's object and, if it is another one, the object of the body it belongs to.</summary>
    internal void DispatchContacts()
    {
        if (_events.Count == 0) return;
        // Callbacks may end up here again only through another step, which cannot happen inside
        // one; the lists swap so that events found by the next step go to the other one.
        (_events, _delivering) = (_delivering, _events);
        try
        {
            for (int i = 0; i < _delivering.Count; i++)
            {
                var e = _delivering[i];
                Deliver(e.Kind, e.A, e.B, e.ForA);
                Deliver(e.Kind, e.B, e.A, e.ForB);
            }
        }
        finally { _delivering.Clear(); }
    }

    private void Deliver(ContactEventKind kind, Collider receiver, Collider other, Collision? collision)
    {
        var obj = receiver.SceneObject;
        _engine.DispatchToObject(obj, kind, other, collision);
        var bodyObj = receiver.Owner?.SceneObject;
        if (bodyObj != null && bodyObj != obj) _engine.DispatchToObject(bodyObj, kind, other, collision);
    }

    /// <summary>Forgets every pair of a collider that leaves the world, without exits.</summary>
    private void DropPairs(Collider c)
    {
        Drop(_triggersLast, c);
        Drop(_triggersNow, c);
        Drop(_contactsLast, c);
        Drop(_contactsNow, c);
    }

    private void Drop(Dictionary<ColliderPair, (Collider A, Collider B)> pairs, Collider c)
    {
        if (pairs.Count == 0) return;
        foreach (var (key, pair) in pairs)
            if (pair.A == c || pair.B == c) _dropScratch.Add(key);
        foreach (var key in _dropScratch) pairs.Remove(key);
        _dropScratch.Clear();
    }
}

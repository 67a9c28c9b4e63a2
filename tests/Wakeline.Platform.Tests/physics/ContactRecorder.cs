/*
 * Turns the trigger and collision callbacks a scene object receives into strings kept in the order
 * they arrive, so a test can check sequence, tag and count with one comparison.
 */
namespace Wakeline.Platform.Tests.Physics;

/// <summary>Records every trigger and collision callback as "Kind:OtherTag".</summary>
internal sealed class ContactRecorder : Behaviour
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Keeps the collision objects too, since the strings drop their contact points and relative
    /// velocity.
    /// </summary>
    public readonly List<Collision> Entered = new();

    protected internal override void OnTriggerEnter(Collider other) => Calls.Add("TriggerEnter:" + other.Tag);
    protected internal override void OnTriggerExit(Collider other) => Calls.Add("TriggerExit:" + other.Tag);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Calls.Add("CollisionEnter:" + collision.Tag);
        Entered.Add(collision);
    }

    protected internal override void OnCollisionExit(Collision collision) => Calls.Add("CollisionExit:" + collision.Tag);
}

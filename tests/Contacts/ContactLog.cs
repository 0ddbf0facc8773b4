/*
 * Turns physics callbacks into a list of events that contact tests can read in order. The
 * overrides hand the other collider, and for collisions the Collision itself, to one recording
 * method, which adds the fixed time and the object's name. Logs given the same list write one
 * common sequence, where the pair key matches events from both sides of a contact.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.Contacts;

/// <summary>One contact callback as a behaviour received it.</summary>
public sealed record ContactEvent(float FixedTime, string Receiver, string Callback, string Other, long PairKey, Collision? Record, Vector3 RelativeVelocity, Vector3 Normal, int Contacts)
{
    public override string ToString() => $"{Receiver} {Callback} {Other}";
}

/// <summary>Records every contact, trigger and controller-hit callback of its object into a shared list.</summary>
public sealed class ContactLog : Behaviour
{
    public List<ContactEvent> Into = [];

    void Add(string callback, Collider? other, Collision? c = null)
    {
        var self = sceneObject.name;
        long key = other is null ? 0 : PairKey(GetComponent<Collider>(), other);
        // Velocity, first normal and contact count are read during the callback; triggers and
        // controller hits have no Collision, so these stay zero.
        Into.Add(new ContactEvent(Time.fixedTime, self, callback, other is null ? "-" : other.sceneObject.name, key, c,
            c?.relativeVelocity ?? default, c is { contactCount: > 0 } ? c.GetContact(0).normal : default, c?.contactCount ?? 0));
    }

    static long PairKey(Collider? a, Collider b)
    {
        if (a is null) return 0;
        int lo = Math.Min(a.GetInstanceID(), b.GetInstanceID()), hi = Math.Max(a.GetInstanceID(), b.GetInstanceID());
        // Putting the smaller id on top gives both sides the same key: ids 7 and 3 make 3 * 2^32 +
        // 7 either way. The uint cast keeps a negative hi from overwriting lo with sign bits.
        return ((long)lo << 32) | (uint)hi;
    }

    protected override void OnCollisionEnter(Collision collision) => Add("CollisionEnter", collision.collider, collision);
    protected override void OnCollisionStay(Collision collision) => Add("CollisionStay", collision.collider, collision);
    protected override void OnCollisionExit(Collision collision) => Add("CollisionExit", collision.collider, collision);
    protected override void OnTriggerEnter(Collider other) => Add("TriggerEnter", other);
    protected override void OnTriggerStay(Collider other) => Add("TriggerStay", other);
    protected override void OnTriggerExit(Collider other) => Add("TriggerExit", other);
    protected override void OnControllerColliderHit(ControllerColliderHit hit) => Add("ControllerHit", hit.collider);
}

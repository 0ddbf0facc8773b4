/*
 * Turns contact callbacks into plain values that tests can compare after the run. The ContactLog
 * on an object passes what it hears to Add, which appends a ContactEvent to the list in Into.
 * Several logs share one list, so its order is the order of the calls across objects.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.Contacts;

/// <summary>One contact callback as a behaviour received it, with the record's values at the time of the call.</summary>
public sealed record ContactEvent(float FixedTime, string Receiver, int ReceiverId, string Callback, string Other, long PairKey,
    object? Record, Vector3 RelativeVelocity, Vector3 Normal, Vector3 Impulse, int Contacts)
{
    public override string ToString() => $"{Receiver} {Callback} {Other}";
}

/// <summary>Records every contact, trigger and controller-hit callback of its object into a shared list.</summary>
public sealed class ContactLog : Behaviour
{
    public List<ContactEvent> Into = [];

    void Add(string callback, Collider? other, object? record)
    {
        var self = GetComponent<Collider>();
        int selfId = self?.GetInstanceID() ?? 0;
        long key = other is null || self is null ? 0 : PairKey(selfId, other.GetInstanceID());
        // Null for triggers and controller hits, whose velocity, normal, impulse and contact count
        // are then zero. The values are taken now because a record may be refreshed by a later
        // call.
        var c = record as Collision;
        Into.Add(new ContactEvent(Time.fixedTime, sceneObject.name, selfId, callback, other is null ? "-" : other.sceneObject.name, key, record,
            c?.relativeVelocity ?? default, c is { contactCount: > 0 } ? c.GetContact(0).normal : default, c?.impulse ?? default, c?.contactCount ?? 0));
    }

    /// <summary>
    /// Gives both sides of a pair the same key, ordered by the lower id first: 7 and 3 give 3 in
    /// the upper half and 7 in the lower. The uint cast keeps a negative id from filling the upper
    /// half with its sign bits.
    /// </summary>
    static long PairKey(int a, int b) => ((long)Math.Min(a, b) << 32) | (uint)Math.Max(a, b);

    protected override void OnCollisionEnter(Collision collision) => Add("CollisionEnter", collision.collider, collision);
    protected override void OnCollisionStay(Collision collision) => Add("CollisionStay", collision.collider, collision);
    protected override void OnCollisionExit(Collision collision) => Add("CollisionExit", collision.collider, collision);
    protected override void OnTriggerEnter(Collider other) => Add("TriggerEnter", other, null);
    protected override void OnTriggerStay(Collider other) => Add("TriggerStay", other, null);
    protected override void OnTriggerExit(Collider other) => Add("TriggerExit", other, null);
    protected override void OnControllerColliderHit(ControllerColliderHit hit) => Add("ControllerHit", hit.collider, hit);
}

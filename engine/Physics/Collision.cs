namespace NorvexVR.Engine;

/// <summary>
/// A 3D contact between this object's collider and another, as the contact callbacks receive it. The engine
/// keeps one record per side of a contact and refreshes it every fixed step: read it during the call, copy
/// what must outlive it.
/// </summary>
public sealed class Collision
{
    ContactPoint contact;
    int contactTotal;

    /// <summary>The other collider.</summary>
    public Collider? collider { get; internal set; }

    /// <summary>The other collider's object.</summary>
    public SceneObject? sceneObject => collider?.sceneObject;

    public Transform? transform => collider?.transform;

    /// <summary>The other rigidbody, if the other collider has one.</summary>
    public Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>Velocity of the other object relative to this one at the contact, before the contact was resolved.</summary>
    public Vector3 relativeVelocity { get; internal set; }

    /// <summary>Impulse applied to this side to resolve the contact in the last fixed step; zero when nothing was resolved.</summary>
    public Vector3 impulse { get; internal set; }

    /// <summary>Contact points: one while the colliders touch, none in the exit call.</summary>
    public int contactCount => contactTotal;

    /// <summary>The contact points as a new array.</summary>
    public ContactPoint[] contacts => contactTotal == 0 ? [] : [contact];

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)contactTotal) throw new ArgumentOutOfRangeException(nameof(index), $"The collision has {contactTotal} contact points.");
        return contact;
    }

    /// <summary>Copies the contact points into <paramref name="into"/>; returns how many were written.</summary>
    public int GetContacts(ContactPoint[] into)
    {
        ArgumentNullException.ThrowIfNull(into);
        int n = Math.Min(contactTotal, into.Length);
        if (n > 0) into[0] = contact;
        return n;
    }

    internal void Set(Collider other, in ContactPoint point, bool touching, Vector3 relative, Vector3 applied)
    {
        collider = other;
        contact = point;
        contactTotal = touching ? 1 : 0;
        relativeVelocity = relative;
        impulse = applied;
    }
}

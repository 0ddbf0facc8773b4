namespace NorvexVR.Engine;

/// <summary>A 3D contact between this object's collider and another, as the contact callbacks receive it.</summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider? collider { get; init; }

    /// <summary>The other collider's object.</summary>
    public SceneObject? sceneObject => collider?.sceneObject;

    public Transform? transform => collider?.transform;

    /// <summary>The other rigidbody, if the other collider has one.</summary>
    public Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>Velocity of the other object relative to this one at the contact.</summary>
    public Vector3 relativeVelocity { get; init; }

    /// <summary>Impulse applied to resolve the contact.</summary>
    public Vector3 impulse { get; init; }
}

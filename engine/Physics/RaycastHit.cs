namespace NorvexVR.Engine;

/// <summary>What a ray or sweep touched.</summary>
public struct RaycastHit
{
    internal Collider? hitCollider;

    /// <summary>The contact in world space; the zero vector for a sweep that started overlapping.</summary>
    public Vector3 point { get; set; }

    /// <summary>The surface normal at the contact; against the sweep for one that started overlapping.</summary>
    public Vector3 normal { get; set; }

    /// <summary>Distance along the ray or sweep from its origin.</summary>
    public float distance { get; set; }

    /// <summary>Index of the triangle hit on a mesh collider, else -1.</summary>
    public int triangleIndex { get; set; }

    public readonly Collider? collider => hitCollider;
    public readonly Transform? transform => hitCollider?.transform;
    public readonly Rigidbody? rigidbody => hitCollider?.attachedRigidbody;
}

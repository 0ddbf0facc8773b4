namespace NorvexVR.Engine;

/// <summary>Where two colliders touch, seen from <see cref="thisCollider"/>.</summary>
public readonly struct ContactPoint
{
    internal ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        this.point = point;
        this.normal = normal;
        this.separation = separation;
        this.thisCollider = thisCollider;
        this.otherCollider = otherCollider;
    }

    /// <summary>Where the colliders are nearest, in world space, on the surface of one of them.</summary>
    public Vector3 point { get; }

    /// <summary>Unit normal from the other collider towards this one.</summary>
    public Vector3 normal { get; }

    /// <summary>Gap between the surfaces; negative when they overlap.</summary>
    public float separation { get; }

    public Collider thisCollider { get; }
    public Collider otherCollider { get; }
}

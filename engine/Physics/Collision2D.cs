namespace NorvexVR.Engine;

/// <summary>A 2D contact as the 2D collision callbacks receive it. Nothing raises them: the engine has no 2D physics.</summary>
public sealed class Collision2D
{
    /// <summary>The other collider.</summary>
    public Collider2D? collider { get; init; }

    /// <summary>This object's collider.</summary>
    public Collider2D? otherCollider { get; init; }

    public SceneObject? sceneObject => collider?.sceneObject;

    public Transform? transform => collider?.transform;

    /// <summary>Velocity of the other object relative to this one.</summary>
    public Vector2 relativeVelocity { get; init; }

    public int contactCount { get; init; }

    /// <summary>Whether the contact was resolved (false for one a script disabled).</summary>
    public bool enabled { get; init; } = true;
}

namespace NorvexVR.Engine;

/// <summary>What a character controller hit while it moved.</summary>
public sealed class ControllerColliderHit
{
    public CharacterController? controller { get; init; }

    /// <summary>The collider that was hit.</summary>
    public Collider? collider { get; init; }

    public SceneObject? sceneObject => collider?.sceneObject;

    public Transform? transform => collider?.transform;

    /// <summary>Contact point in world space.</summary>
    public Vector3 point { get; init; }

    /// <summary>Surface normal at the contact point.</summary>
    public Vector3 normal { get; init; }

    /// <summary>Direction of the move that hit.</summary>
    public Vector3 moveDirection { get; init; }

    /// <summary>Length of the move that hit.</summary>
    public float moveLength { get; init; }
}

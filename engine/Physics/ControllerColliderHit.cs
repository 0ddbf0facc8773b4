namespace NorvexVR.Engine;

/// <summary>What a character controller hit while it moved. A controller reuses its records from move to move: read it during the call.</summary>
public sealed class ControllerColliderHit
{
    public CharacterController? controller { get; internal set; }

    /// <summary>The collider that was hit.</summary>
    public Collider? collider { get; internal set; }

    public SceneObject? sceneObject => collider?.sceneObject;

    public Transform? transform => collider?.transform;

    /// <summary>The rigidbody of the collider that was hit, if it has one.</summary>
    public Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>Contact point in world space.</summary>
    public Vector3 point { get; internal set; }

    /// <summary>Surface normal at the contact point.</summary>
    public Vector3 normal { get; internal set; }

    /// <summary>Direction of the move that hit.</summary>
    public Vector3 moveDirection { get; internal set; }

    /// <summary>Length of the move that hit.</summary>
    public float moveLength { get; internal set; }
}

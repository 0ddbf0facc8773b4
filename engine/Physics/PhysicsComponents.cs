namespace NorvexVR.Engine;

/// <summary>The physics components scene files may add.</summary>
internal static class PhysicsComponents
{
    public static readonly Type[] All =
    [
        typeof(BoxCollider), typeof(SphereCollider), typeof(CapsuleCollider), typeof(MeshCollider),
        typeof(CharacterController), typeof(Rigidbody),
    ];
}

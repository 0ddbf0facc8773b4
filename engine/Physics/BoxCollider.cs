namespace NorvexVR.Engine;

/// <summary>A box collider, given by its centre and size in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    [SceneField] Vector3 localCenter;
    [SceneField] Vector3 localSize = Vector3.one;

    public Vector3 center { get => localCenter; set { localCenter = value; ShapeChanged(); } }
    public Vector3 size { get => localSize; set { localSize = value; ShapeChanged(); } }

    internal override void BuildShape(ref WorldShape s, in Matrix4x4 m) => BoxShape(ref s, m, localCenter, localSize);
}

namespace NorvexVR.Engine;

/// <summary>A sphere collider; the radius scales with the largest axis scale of the object.</summary>
public sealed class SphereCollider : Collider
{
    [SceneField] Vector3 localCenter;
    [SceneField] float localRadius = 0.5f;

    public Vector3 center { get => localCenter; set { localCenter = value; ShapeChanged(); } }
    public float radius { get => localRadius; set { localRadius = value; ShapeChanged(); } }

    internal override void BuildShape(ref WorldShape s, in Matrix4x4 m)
    {
        s.Kind = ShapeKind.Sphere;
        s.A = m.MultiplyPoint3x4(localCenter);
        s.Radius = MathF.Abs(localRadius) * MathF.Max(ColumnLength(m, 0), MathF.Max(ColumnLength(m, 1), ColumnLength(m, 2)));
    }
}

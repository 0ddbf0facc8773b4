namespace NorvexVR.Engine;

/// <summary>
/// A capsule collider along a local axis (<see cref="direction"/> 0 = x, 1 = y, 2 = z). The height includes
/// both caps; the radius scales with the larger of the two other axis scales.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SceneField] Vector3 localCenter;
    [SceneField] float localRadius = 0.5f;
    [SceneField] float localHeight = 2f;
    [SceneField] int axis = 1;

    public Vector3 center { get => localCenter; set { localCenter = value; ShapeChanged(); } }
    public float radius { get => localRadius; set { localRadius = value; ShapeChanged(); } }
    public float height { get => localHeight; set { localHeight = value; ShapeChanged(); } }

    public int direction
    {
        get => axis;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), "The direction is 0 (x), 1 (y) or 2 (z).");
            axis = value;
            ShapeChanged();
        }
    }

    internal override void BuildShape(ref WorldShape s, in Matrix4x4 m)
    {
        float along = ColumnLength(m, axis);
        float across = MathF.Max(ColumnLength(m, (axis + 1) % 3), ColumnLength(m, (axis + 2) % 3));
        CapsuleShape(ref s, m.MultiplyPoint3x4(localCenter), ColumnDir(m, axis), MathF.Abs(localRadius) * across, MathF.Abs(localHeight) * along);
    }
}

namespace NorvexVR.Engine;

/// <summary>
/// A shape that physics queries can hit. Enabled colliders on active objects are part of their engine
/// run's physics world; the object's layer decides which layer masks see them.
/// </summary>
public abstract class Collider : Behaviour
{
    [SceneField] bool trigger;
    [SceneField] float offset = 0.01f;

    internal int worldIndex = -1;
    internal WorldShape shape;
    internal Matrix4x4 cachedMatrix;
    internal PhysicsWorld? world;
    // per contact step: the body that moves this collider, and whether the collider takes part in contacts
    internal Rigidbody? stepBody;
    internal bool stepActive;

    /// <summary>Triggers are skipped by queries that ignore triggers, and by character controllers and rigidbodies.</summary>
    public bool isTrigger { get => trigger; set => trigger = value; }

    /// <summary>
    /// Colliders closer than the sum of their contact offsets touch: contacts begin before the surfaces meet,
    /// so resting bodies, which stop just short of what holds them, keep their contact (default 0.01).
    /// </summary>
    public float contactOffset { get => offset; set => offset = MathF.Max(0f, value); }

    /// <summary>How near another collider must come to touch this one; a character controller adds its skin.</summary>
    internal virtual float ContactReach => offset;

    /// <summary>World-space box around the collider; empty while it is disabled or its object inactive.</summary>
    public Bounds bounds
    {
        get
        {
            if (world is null) return default;
            world.SyncIfStale();
            return shape.Bounds();
        }
    }

    /// <summary>The rigidbody on this object or the nearest parent, if any.</summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>(includeInactive: true);

    protected override void OnEnable() => PhysicsWorld.Current.Add(this);

    /// <summary>Leaves the world; its contacts end with an exit at the next fixed step.</summary>
    protected override void OnDisable() => world?.Remove(this);

    internal abstract void BuildShape(ref WorldShape s, in Matrix4x4 localToWorld);

    internal void RecomputeShape()
    {
        cachedMatrix = transform.localToWorldMatrix;
        BuildShape(ref shape, cachedMatrix);
    }

    /// <summary>Call after a setting that changes the shape.</summary>
    private protected void ShapeChanged() => world?.Refresh(this);

    /// <summary>The point on the collider nearest to <paramref name="position"/>; the position itself when inside a solid.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        var s = CurrentShape();
        s.SegmentDistance(position, position, float.MaxValue / 4f, out _, out var onShape);
        return onShape;
    }

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        var s = CurrentShape();
        hitInfo = default;
        if (!s.Raycast(ray.origin, ray.direction, maxDistance, Physics.queriesHitBackfaces, out float t, out var n, out int tri)) return false;
        hitInfo = new RaycastHit { hitCollider = this, point = ray.GetPoint(t), normal = n, distance = t, triangleIndex = tri };
        return true;
    }

    WorldShape CurrentShape()
    {
        if (world is not null) { world.SyncIfStale(); return shape; }
        var s = default(WorldShape);
        BuildShape(ref s, transform.localToWorldMatrix);
        return s;
    }

    internal static float ColumnLength(in Matrix4x4 m, int c) => c switch
    {
        0 => new Vector3(m.m00, m.m10, m.m20).magnitude,
        1 => new Vector3(m.m01, m.m11, m.m21).magnitude,
        _ => new Vector3(m.m02, m.m12, m.m22).magnitude,
    };

    internal static Vector3 ColumnDir(in Matrix4x4 m, int c)
    {
        var v = c switch
        {
            0 => new Vector3(m.m00, m.m10, m.m20),
            1 => new Vector3(m.m01, m.m11, m.m21),
            _ => new Vector3(m.m02, m.m12, m.m22),
        };
        float len = v.magnitude;
        return len > 1e-20f ? v / len : (c == 0 ? Vector3.right : c == 1 ? Vector3.up : Vector3.forward);
    }

    internal static void BoxShape(ref WorldShape s, in Matrix4x4 m, Vector3 center, Vector3 size)
    {
        s.Kind = ShapeKind.Box;
        s.Box.Center = m.MultiplyPoint3x4(center);
        s.Box.X = ColumnDir(m, 0);
        s.Box.Y = ColumnDir(m, 1);
        s.Box.Z = ColumnDir(m, 2);
        s.Box.Half = new Vector3(
            MathF.Abs(size.x) * 0.5f * ColumnLength(m, 0),
            MathF.Abs(size.y) * 0.5f * ColumnLength(m, 1),
            MathF.Abs(size.z) * 0.5f * ColumnLength(m, 2));
    }

    internal static void CapsuleShape(ref WorldShape s, Vector3 worldCenter, Vector3 axis, float worldRadius, float worldHeight)
    {
        s.Kind = ShapeKind.Capsule;
        float half = MathF.Max(0f, worldHeight * 0.5f - worldRadius);
        s.A = worldCenter - axis * half;
        s.B = worldCenter + axis * half;
        s.Radius = worldRadius;
    }
}

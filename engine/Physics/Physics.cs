namespace NorvexVR.Engine;

/// <summary>
/// Scene queries: rays, sphere and capsule sweeps and overlaps against the enabled colliders of the
/// current engine run. Queries see transforms as of the last sync (before the first query of each frame
/// and of each fixed step); call <see cref="SyncTransforms"/> after moving objects to query them at once,
/// or set <see cref="autoSyncTransforms"/>.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = -1;

    static PhysicsWorld W => PhysicsWorld.Current;

    [ThreadStatic] static List<RaycastHit>? hitScratch;
    [ThreadStatic] static List<Collider>? colliderScratch;
    static List<RaycastHit> Hits => hitScratch ??= new List<RaycastHit>();
    static List<Collider> Cols => colliderScratch ??= new List<Collider>();

    /// <summary>Acceleration of rigidbodies that use gravity; (0, -9.81, 0) at start.</summary>
    public static Vector3 gravity { get => W.Gravity; set => W.Gravity = value; }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers (default true).</summary>
    public static bool queriesHitTriggers { get => W.QueriesHitTriggers; set => W.QueriesHitTriggers = value; }

    /// <summary>Whether rays hit the back faces of mesh colliders (default false).</summary>
    public static bool queriesHitBackfaces { get => W.QueriesHitBackfaces; set => W.QueriesHitBackfaces = value; }

    /// <summary>When set, every query first compares every collider's transform with its last place.</summary>
    public static bool autoSyncTransforms { get => W.AutoSyncTransforms; set => W.AutoSyncTransforms = value; }

    /// <summary>
    /// Makes colliders on the two layers pass through each other (or collide again): rigidbodies and character
    /// controllers are not stopped, and no contact or trigger callbacks are raised between them. Queries are not affected.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);

    /// <summary>Whether collisions between the two layers are ignored.</summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Brings the colliders up to date with transforms moved since the last sync.</summary>
    public static void SyncTransforms() => W.SyncTransforms();

    // ---- rays

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>Every collider the ray hits, nearest first (one hit per collider).</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        W.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction, Hits);
        return Hits.ToArray();
    }

    /// <summary>As <see cref="RaycastAll(Ray, float, int, QueryTriggerInteraction)"/> into a caller's array; returns how many were written.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        int n = W.RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, Hits);
        n = Math.Min(n, results.Length);
        Hits.CopyTo(0, results, 0, n);
        return n;
    }

    /// <summary>Whether anything lies on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        return W.Raycast(start, d, d.magnitude, layerMask, queryTriggerInteraction, out hitInfo);
    }

    // ---- sweeps

    /// <summary>
    /// Sweeps a sphere along the direction; the first collider it touches. Colliders the sphere overlaps
    /// at its start are not reported (the <c>All</c> forms report them at distance 0).
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.SweepNearest(origin, origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, null, PhysicsWorld.SweepStart.Skip, out hitInfo);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool SphereCast(Ray ray, float radius, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.origin, radius, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider the swept sphere touches, nearest first; those it starts in come first at distance 0.</summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        CapsuleCastAll(origin, origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] SphereCastAll(Ray ray, float radius, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        CapsuleCastAll(ray.origin, ray.origin, radius, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Sweeps the capsule between the centres of its caps <paramref name="point1"/> and <paramref name="point2"/>.</summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hitInfo,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.SweepNearest(point1, point2, radius, direction, maxDistance, layerMask, queryTriggerInteraction, null, PhysicsWorld.SweepStart.Skip, out hitInfo);

    /// <summary>
    /// Every collider the swept capsule touches, nearest first. Colliders it overlaps at the start are
    /// reported at distance 0 with the zero point and a normal against the sweep, so a length of 0 is an overlap test.
    /// </summary>
    public static RaycastHit[] CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        W.SweepAll(point1, point2, radius, direction, maxDistance, layerMask, queryTriggerInteraction, Hits);
        return Hits.ToArray();
    }

    // ---- overlaps

    /// <summary>Colliders touching or inside the sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        W.OverlapCapsule(position, position, radius, layerMask, queryTriggerInteraction, Cols);
        return Cols.ToArray();
    }

    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        W.OverlapCapsule(point0, point1, radius, layerMask, queryTriggerInteraction, Cols);
        return Cols.ToArray();
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var box = new Obb { Center = center, X = orientation * Vector3.right, Y = orientation * Vector3.up, Z = orientation * Vector3.forward, Half = halfExtents };
        W.OverlapBox(box, layerMask, queryTriggerInteraction, null, Cols);
        return Cols.ToArray();
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.identity);

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        W.OverlapCapsule(position, position, radius, layerMask, queryTriggerInteraction, Cols);
        return Cols.Count > 0;
    }

    public static bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        W.OverlapCapsule(start, end, radius, layerMask, queryTriggerInteraction, Cols);
        return Cols.Count > 0;
    }
}

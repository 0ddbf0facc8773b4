namespace NorvexVR.Engine;

/// <summary>
/// An upright capsule moved only by <see cref="Move"/>: it stops at colliders and slides along them,
/// climbs slopes up to <see cref="slopeLimit"/>, steps onto ledges up to <see cref="stepOffset"/> high and
/// keeps a gap of <see cref="skinWidth"/> from what it touches. Colliders on its own object and below it
/// (an avatar's parts) do not block it; triggers never do. It is a collider for everything else.
/// </summary>
public sealed class CharacterController : Collider
{
    [SceneField] Vector3 localCenter;
    [SceneField] float localRadius = 0.5f;
    [SceneField] float localHeight = 2f;
    [SceneField] float slope = 45f;
    [SceneField] float step = 0.3f;
    [SceneField] float skin = 0.08f;
    [SceneField] float minMove = 0.001f;

    float simpleMoveFall;

    // the hits of the move being made, records reused from move to move; a move made from inside a hit
    // callback appends after the records still being delivered
    readonly List<ControllerColliderHit> hits = new();
    int hitBase, hitCount;
    Vector3 moveDirection;
    float moveLength;

    public Vector3 center { get => localCenter; set { localCenter = value; ShapeChanged(); } }
    public float radius { get => localRadius; set { localRadius = value; ShapeChanged(); } }
    public float height { get => localHeight; set { localHeight = value; ShapeChanged(); } }

    /// <summary>Steepest walkable slope in degrees.</summary>
    public float slopeLimit { get => slope; set => slope = Mathf.Clamp(value, 0f, 180f); }

    /// <summary>Highest ledge the controller steps onto while grounded.</summary>
    public float stepOffset { get => step; set => step = MathF.Max(0f, value); }

    /// <summary>The gap kept between the capsule and what it touches.</summary>
    public float skinWidth { get => skin; set => skin = MathF.Max(0.0001f, value); }

    /// <summary>Moves shorter than this are ignored.</summary>
    public float minMoveDistance { get => minMove; set => minMove = MathF.Max(0f, value); }

    /// <summary>Speed of the last move (its displacement over the frame or fixed step time).</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>Whether the last move touched ground below.</summary>
    public bool isGrounded { get; private set; }

    /// <summary>Where the last move touched something.</summary>
    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>The controller stays a skin width away from what it stands on, and still touches it.</summary>
    internal override float ContactReach => contactOffset + skin;

    internal override void BuildShape(ref WorldShape s, in Matrix4x4 m)
    {
        float sx = ColumnLength(m, 0), sy = ColumnLength(m, 1), sz = ColumnLength(m, 2);
        CapsuleShape(ref s, m.MultiplyPoint3x4(localCenter), Vector3.up, MathF.Abs(localRadius) * MathF.Max(sx, sz), MathF.Abs(localHeight) * sy);
    }

    /// <summary>Moves with gravity applied by the controller itself; <paramref name="speed"/> is horizontal, per second.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Time.deltaTime;
        simpleMoveFall = isGrounded ? 0f : simpleMoveFall + Physics.gravity.y * dt;
        Move(new Vector3(speed.x, simpleMoveFall, speed.z) * dt);
        return isGrounded;
    }

    enum Pass { Up, Side, Down }

    struct Outcome
    {
        public Vector3 Delta;
        public CollisionFlags Flags;
        public bool SideBlocked, Landed, LandedWalkable;
    }

    /// <summary>Moves by <paramref name="motion"/> (world units), stopping at and sliding along colliders.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var w = world;
        if (w is null || !isActiveAndEnabled) return CollisionFlags.None;
        if (motion.magnitude < minMove)
        {
            velocity = Vector3.zero;
            return collisionFlags;
        }
        w.SyncIfStale();
        var start = transform.position;
        var shapeNow = shape;
        var up = Vector3.up;
        float vert = Vector3.Dot(motion, up);
        var horiz = motion - up * vert;
        bool tryStep = isGrounded && step > 0f && horiz.sqrMagnitude > 1e-12f;
        moveLength = motion.magnitude;
        moveDirection = moveLength > 0f ? motion / moveLength : Vector3.zero;

        var o = Attempt(w, shapeNow, vert, horiz, tryStep ? step : 0f);
        // a step that ends on nothing walkable after touching something is not taken: that would creep up steep slopes
        if (tryStep && !o.LandedWalkable && (o.SideBlocked || o.Landed)) o = Attempt(w, shapeNow, vert, horiz, 0f);

        transform.position = start + o.Delta;
        w.Refresh(this);
        float dt = Time.deltaTime;
        velocity = dt > 0f ? o.Delta / dt : Vector3.zero;
        collisionFlags = o.Flags;
        isGrounded = (o.Flags & CollisionFlags.Below) != 0;
        RaiseHits();
        return o.Flags;
    }

    /// <summary>Tells the behaviours of the controller's object what the move hit, in the order it hit them.</summary>
    void RaiseHits()
    {
        int from = hitBase, to = hitCount;
        if (to == from) return;
        hitBase = to;
        try
        {
            var list = sceneObject.components;
            for (int h = from; h < to; h++)
                for (int i = 0; i < list.Count; i++)
                {
                    if (list[i] is not Behaviour { isActiveAndEnabled: true } b) continue;
                    try { b.CallOnControllerColliderHit(hits[h]); }
                    catch (Exception e) { Debug.LogException(e); }
                }
        }
        finally { hitBase = hitCount = from; }
    }

    void AddHit(in RaycastHit hit, float travelled)
    {
        if (hitCount == hits.Count) hits.Add(new ControllerColliderHit());
        var r = hits[hitCount++];
        r.controller = this;
        r.collider = hit.hitCollider;
        r.point = hit.point;
        r.normal = hit.normal;
        r.moveDirection = moveDirection;
        r.moveLength = travelled;
    }

    Outcome Attempt(PhysicsWorld w, in WorldShape s, float vert, Vector3 horiz, float stepUp)
    {
        hitCount = hitBase; // a retried attempt reports only its own hits
        var o = new Outcome();
        var up = Vector3.up;
        float rise = MathF.Max(vert, 0f) + stepUp;
        if (rise > 0f) Slide(w, s, up * rise, Pass.Up, ref o);
        float raised = MathF.Min(stepUp, MathF.Max(0f, Vector3.Dot(o.Delta, up) - MathF.Max(vert, 0f)));
        if (horiz.sqrMagnitude > 0f) Slide(w, s, horiz, Pass.Side, ref o);
        float fall = MathF.Max(-vert, 0f) + raised;
        if (fall > 0f) Slide(w, s, -up * fall, Pass.Down, ref o);
        return o;
    }

    bool Walkable(Vector3 surfaceNormal) => Vector3.Angle(surfaceNormal, Vector3.up) <= slope + 1e-3f;

    void Slide(PhysicsWorld w, in WorldShape s, Vector3 v, Pass pass, ref Outcome o)
    {
        var up = Vector3.up;
        float r = s.Radius + skin;
        Vector3 prevNormal = default;
        bool hasPrev = false;
        for (int iter = 0; iter < 5 && v.sqrMagnitude > 1e-12f; iter++)
        {
            float len = v.magnitude;
            var d = v / len;
            var a = s.A + o.Delta;
            var b = s.B + o.Delta;
            if (!w.SweepNearest(a, b, r, d, len, w.CollisionMask(sceneObject.layer), QueryTriggerInteraction.Ignore, this, PhysicsWorld.SweepStart.Slide, out var hit, transform))
            {
                o.Delta += v;
                return;
            }
            o.Delta += d * hit.distance;
            AddHit(hit, o.Delta.magnitude);
            var surface = hit.hitCollider!.shape.SurfaceNormal(hit.triangleIndex, hit.point, hit.normal, up);
            bool walkable = Walkable(surface);
            // something touched higher than a step above the feet is a wall, whatever its top is like
            if (pass != Pass.Up && Vector3.Dot(hit.point, up) - (Vector3.Dot(s.A, up) - s.Radius) > step + 1e-4f) walkable = false;
            o.Flags |= pass switch
            {
                Pass.Up => CollisionFlags.Above,
                Pass.Down => CollisionFlags.Below,
                _ => walkable ? CollisionFlags.Below : CollisionFlags.Sides,
            };

            var remaining = v - d * hit.distance;
            var n = hit.normal;
            switch (pass)
            {
                case Pass.Up:
                    return;
                case Pass.Down:
                    o.Landed = true;
                    o.LandedWalkable = walkable;
                    if (walkable) return;
                    break;
                case Pass.Side:
                    if (!walkable)
                    {
                        o.SideBlocked = true;
                        var flat = n - up * Vector3.Dot(n, up);
                        if (flat.sqrMagnitude > 1e-8f) n = flat.normalized;
                    }
                    break;
            }
            float into = Vector3.Dot(remaining, n);
            if (into < 0f) remaining -= n * into;
            if (hasPrev && Vector3.Dot(remaining, prevNormal) < -1e-6f)
            {
                // caught in a crease between two surfaces: move only along it
                var crease = Vector3.Cross(prevNormal, n);
                remaining = crease.sqrMagnitude > 1e-10f ? Vector3.Project(remaining, crease) : Vector3.zero;
            }
            prevNormal = n;
            hasPrev = true;
            v = remaining;
        }
    }
}

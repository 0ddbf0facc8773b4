using System.Runtime.CompilerServices;

namespace NorvexVR.Engine;

/// <summary>
/// The colliders of one engine run and the queries over them.
/// Transforms are compared with the matrices cached at the last sync: a sync runs before the first query
/// of every frame and of every fixed step, on <see cref="Physics.SyncTransforms"/>, and before every query
/// when <see cref="Physics.autoSyncTransforms"/> is set. Moves made by character controllers and
/// rigidbodies, and collider settings, take effect at once.
/// </summary>
internal sealed class PhysicsWorld
{
    static readonly ConditionalWeakTable<World, PhysicsWorld> perWorld = new();

    public static PhysicsWorld Current => perWorld.GetValue(World.Current, static _ => new PhysicsWorld());

    public Vector3 Gravity = new(0f, -9.81f, 0f);
    public bool QueriesHitTriggers = true;
    public bool QueriesHitBackfaces;
    public bool AutoSyncTransforms;
    public readonly LayerNames Layers = new();
    public readonly ContactTracker Contacts = new();

    // bit j of entry i: layers i and j pass through each other and never touch
    readonly int[] ignoredLayers = new int[32];

    readonly List<Collider> colliders = new();
    readonly AabbTree tree = new(2);
    bool structural = true;
    bool loose;
    int growsSinceRefit;
    (int Frame, float Fixed, bool InFixed) stamp = (-1, -1f, false);

    public int ColliderCount => colliders.Count;

    public void Add(Collider c)
    {
        if (c.world is not null) return;
        c.world = this;
        c.worldIndex = colliders.Count;
        colliders.Add(c);
        c.RecomputeShape();
        structural = true;
    }

    public void Remove(Collider c)
    {
        if (!ReferenceEquals(c.world, this)) return;
        Contacts.Remove(c);
        int i = c.worldIndex, last = colliders.Count - 1;
        colliders[i] = colliders[last];
        colliders[i].worldIndex = i;
        colliders.RemoveAt(last);
        c.world = null;
        c.worldIndex = -1;
        structural = true;
    }

    /// <summary>Re-places one collider now, after its settings or its transform changed.</summary>
    public void Refresh(Collider c)
    {
        if (!ReferenceEquals(c.world, this)) return;
        c.RecomputeShape();
        if (structural) return;
        tree.Grow(c.worldIndex, c.shape.Bounds());
        loose = true;
        // many moves between syncs would leave the tree ever wider: tighten it now and then
        if (++growsSinceRefit >= 256) Tighten();
    }

    public void SyncIfStale()
    {
        var now = (Time.frameCount, Time.fixedTime, Time.inFixedTimeStep);
        if (AutoSyncTransforms || now != stamp)
        {
            stamp = now;
            SyncTransforms();
        }
        else if (structural) Rebuild();
    }

    public void SyncTransforms()
    {
        bool changed = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var m = c.transform.localToWorldMatrix;
            if (m.Equals(c.cachedMatrix)) continue;
            c.cachedMatrix = m;
            c.BuildShape(ref c.shape, m);
            changed = true;
        }
        if (structural) { Rebuild(); return; }
        if (changed || loose) Tighten();
    }

    void Tighten()
    {
        for (int i = 0; i < colliders.Count; i++) tree.SetItem(i, colliders[i].shape.Bounds());
        tree.Refit();
        loose = false;
        growsSinceRefit = 0;
    }

    void Rebuild()
    {
        var boxes = new Bounds[colliders.Count];
        for (int i = 0; i < boxes.Length; i++) boxes[i] = colliders[i].shape.Bounds();
        tree.Build(boxes);
        structural = false;
        loose = false;
    }

    static int CheckLayer(int layer, string name) =>
        (uint)layer < 32 ? layer : throw new ArgumentOutOfRangeException(name, layer, "Layers are numbered 0 to 31.");

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        if (ignore)
        {
            ignoredLayers[layer1] |= 1 << layer2;
            ignoredLayers[layer2] |= 1 << layer1;
        }
        else
        {
            ignoredLayers[layer1] &= ~(1 << layer2);
            ignoredLayers[layer2] &= ~(1 << layer1);
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (ignoredLayers[CheckLayer(layer1, nameof(layer1))] & (1 << CheckLayer(layer2, nameof(layer2)))) != 0;

    public bool LayersCollide(int a, int b) => (ignoredLayers[a & 31] & (1 << (b & 31))) == 0;

    /// <summary>The layers that colliders on <paramref name="layer"/> collide with, as a layer mask.</summary>
    public int CollisionMask(int layer) => ~ignoredLayers[layer & 31];

    bool Accepts(Collider c, int layerMask, QueryTriggerInteraction q)
    {
        if ((layerMask & (1 << c.sceneObject.layer)) == 0) return false;
        if (!c.isTrigger) return true;
        return q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
    }

    // ---- rays

    struct NearestRay : IRayVisitor
    {
        public PhysicsWorld W;
        public Vector3 O, D;
        public int Mask;
        public QueryTriggerInteraction Q;
        public RaycastHit Hit;
        public bool Found;

        public float Visit(int item, float tMax)
        {
            var c = W.colliders[item];
            if (!W.Accepts(c, Mask, Q)) return tMax;
            if (!c.shape.Raycast(O, D, tMax, W.QueriesHitBackfaces, out float t, out var n, out int tri)) return tMax;
            Hit = new RaycastHit { hitCollider = c, point = O + D * t, normal = n, distance = t, triangleIndex = tri };
            Found = true;
            return t;
        }
    }

    struct AllRays : IRayVisitor
    {
        public PhysicsWorld W;
        public Vector3 O, D;
        public int Mask;
        public QueryTriggerInteraction Q;
        public List<RaycastHit> Hits;

        public readonly float Visit(int item, float tMax)
        {
            var c = W.colliders[item];
            if (W.Accepts(c, Mask, Q) && c.shape.Raycast(O, D, tMax, W.QueriesHitBackfaces, out float t, out var n, out int tri))
                Hits.Add(new RaycastHit { hitCollider = c, point = O + D * t, normal = n, distance = t, triangleIndex = tri });
            return tMax;
        }
    }

    static bool UnitDirection(ref Vector3 dir)
    {
        float len = dir.magnitude;
        if (len < 1e-20f || float.IsNaN(len)) return false;
        dir /= len;
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, int mask, QueryTriggerInteraction q, out RaycastHit hit)
    {
        hit = default;
        if (!UnitDirection(ref dir) || !(maxDistance >= 0f)) return false;
        SyncIfStale();
        var v = new NearestRay { W = this, O = origin, D = dir, Mask = mask, Q = q };
        tree.Ray(origin, dir, maxDistance, 0f, ref v);
        hit = v.Hit;
        return v.Found;
    }

    public int RaycastAll(Vector3 origin, Vector3 dir, float maxDistance, int mask, QueryTriggerInteraction q, List<RaycastHit> into)
    {
        into.Clear();
        if (!UnitDirection(ref dir) || !(maxDistance >= 0f)) return 0;
        SyncIfStale();
        var v = new AllRays { W = this, O = origin, D = dir, Mask = mask, Q = q, Hits = into };
        tree.Ray(origin, dir, maxDistance, 0f, ref v);
        into.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        return into.Count;
    }

    // ---- sweeps of a sphere or capsule (segment a-b, radius r)

    internal enum SweepStart { Skip, Report, Slide }

    struct Sweep : IRayVisitor
    {
        public PhysicsWorld W;
        public Vector3 A, B, D;
        public float R;
        public int Mask;
        public QueryTriggerInteraction Q;
        public Collider? Ignore;
        public Transform? IgnoreUnder;
        public SweepStart Start;
        public List<RaycastHit>? All;
        public RaycastHit Hit;
        public bool Found;

        public float Visit(int item, float tMax)
        {
            var c = W.colliders[item];
            if (ReferenceEquals(c, Ignore) || !W.Accepts(c, Mask, Q)) return tMax;
            if (IgnoreUnder is not null && c.transform.IsChildOf(IgnoreUnder)) return tMax;
            if (!SweepShape(c.shape, A, B, R, D, tMax, Start, out var h)) return tMax;
            h.hitCollider = c;
            if (All is not null) { All.Add(h); return tMax; }
            Hit = h;
            Found = true;
            return h.distance;
        }
    }

    /// <summary>The first contact of a swept capsule, skipping <paramref name="ignore"/> and, if given, everything at or under <paramref name="ignoreUnder"/>.</summary>
    public bool SweepNearest(Vector3 a, Vector3 b, float r, Vector3 dir, float maxDistance, int mask, QueryTriggerInteraction q,
        Collider? ignore, SweepStart start, out RaycastHit hit, Transform? ignoreUnder = null)
    {
        hit = default;
        if (!UnitDirection(ref dir) || !(maxDistance >= 0f)) return false;
        SyncIfStale();
        var v = new Sweep { W = this, A = a, B = b, R = r, D = dir, Mask = mask, Q = q, Ignore = ignore, IgnoreUnder = ignoreUnder, Start = start };
        tree.Ray((a + b) * 0.5f, dir, maxDistance, r + (b - a).magnitude * 0.5f, ref v);
        hit = v.Hit;
        return v.Found;
    }

    public int SweepAll(Vector3 a, Vector3 b, float r, Vector3 dir, float maxDistance, int mask, QueryTriggerInteraction q, List<RaycastHit> into)
    {
        into.Clear();
        if (!(maxDistance >= 0f)) return 0;
        if (!UnitDirection(ref dir)) { dir = Vector3.forward; maxDistance = 0f; }
        SyncIfStale();
        var v = new Sweep { W = this, A = a, B = b, R = r, D = dir, Mask = mask, Q = q, Start = SweepStart.Report, All = into };
        tree.Ray((a + b) * 0.5f, dir, maxDistance, r + (b - a).magnitude * 0.5f, ref v);
        into.Sort(static (x, y) => x.distance.CompareTo(y.distance));
        return into.Count;
    }

    /// <summary>First contact of the swept capsule with one shape, piece by convex piece.</summary>
    static bool SweepShape(in WorldShape s, Vector3 a, Vector3 b, float r, Vector3 d, float tMax, SweepStart start, out RaycastHit hit)
    {
        hit = default;
        if (s.Kind == ShapeKind.None) return false;
        if (s.Kind != ShapeKind.Mesh) return SweepPiece(s, -1, a, b, r, d, tMax, start, out hit);
        var box = new Bounds((a + b) * 0.5f, Vector3.Max(a, b) - Vector3.Min(a, b));
        box.Expand(2f * r);
        var end = box;
        end.center += d * tMax;
        box.Encapsulate(end);
        bool any = false;
        var near = s.Mesh!.Near(box).ToArray();
        foreach (int tri in near)
        {
            if (!SweepPiece(s, tri, a, b, r, d, tMax, start, out var h)) continue;
            if (!any || h.distance < hit.distance) { hit = h; any = true; }
            if (start == SweepStart.Report && h.distance == 0f) break;
        }
        return any;
    }

    const float ContactTolerance = 1e-5f;

    /// <summary>
    /// The distance between a convex piece and the moving capsule is a convex function of the travel, so a
    /// Newton step from any point before the contact never passes it.
    /// </summary>
    static bool SweepPiece(in WorldShape s, int piece, Vector3 a, Vector3 b, float r, Vector3 d, float tMax, SweepStart start, out RaycastHit hit)
    {
        hit = default;
        float dist = s.PieceDistance(piece, a, b, out var onSeg, out var onShape);
        float gap = dist - r;
        if (gap <= 0f)
        {
            switch (start)
            {
                case SweepStart.Report:
                    hit = new RaycastHit { point = Vector3.zero, normal = -d, distance = 0f, triangleIndex = piece };
                    return true;
                case SweepStart.Slide:
                    // touching within the skin: blocks only a move into it
                    if (dist < 1e-6f) return false;
                    var n0 = (onSeg - onShape) / dist;
                    if (Vector3.Dot(n0, d) >= -1e-5f) return false;
                    hit = new RaycastHit { point = onShape, normal = n0, distance = 0f, triangleIndex = piece };
                    return true;
                default:
                    return false;
            }
        }
        float t = 0f;
        for (int i = 0; i < 48; i++)
        {
            var n = (onSeg - onShape) / dist;
            float approach = -Vector3.Dot(d, n);
            if (approach <= 1e-5f) return false; // parallel or moving away: a convex piece never comes closer
            if (gap <= ContactTolerance) break;
            t += gap / approach;
            if (t > tMax) return false;
            dist = s.PieceDistance(piece, a + d * t, b + d * t, out onSeg, out onShape);
            gap = dist - r;
        }
        var normal = dist > 1e-7f ? (onSeg - onShape) / dist : -d;
        hit = new RaycastHit { point = onShape, normal = normal, distance = t, triangleIndex = piece };
        return true;
    }

    // ---- overlaps

    struct Collect : IBoxVisitor
    {
        public List<int> Into;
        public readonly void Visit(int item) => Into.Add(item);
    }

    readonly List<int> candidates = new();

    /// <summary>Colliders within <paramref name="r"/> of segment a-b (a sphere when a equals b).</summary>
    public void OverlapCapsule(Vector3 a, Vector3 b, float r, int mask, QueryTriggerInteraction q, List<Collider> into)
    {
        into.Clear();
        SyncIfStale();
        var box = new Bounds((a + b) * 0.5f, Vector3.Max(a, b) - Vector3.Min(a, b));
        box.Expand(2f * r);
        candidates.Clear();
        var v = new Collect { Into = candidates };
        tree.Overlap(box, ref v);
        foreach (int i in candidates)
        {
            var c = colliders[i];
            if (Accepts(c, mask, q) && c.shape.SegmentDistance(a, b, r + 0.01f, out _, out _) <= r) into.Add(c);
        }
    }

    public void OverlapBox(in Obb box, int mask, QueryTriggerInteraction q, Collider? ignore, List<Collider> into)
    {
        into.Clear();
        SyncIfStale();
        candidates.Clear();
        var v = new Collect { Into = candidates };
        tree.Overlap(box.WorldBounds(), ref v);
        foreach (int i in candidates)
        {
            var c = colliders[i];
            if (!ReferenceEquals(c, ignore) && Accepts(c, mask, q) && c.shape.OverlapsBox(box)) into.Add(c);
        }
    }

    /// <summary>
    /// Whether a shape on <paramref name="layer"/> overlaps any collider that is not a trigger, not on an ignored
    /// layer and not moved by a dynamic rigidbody.
    /// </summary>
    public bool ShapeOverlapsStatic(in WorldShape s, Rigidbody self, int layer)
    {
        var box = s.Bounds();
        candidates.Clear();
        var v = new Collect { Into = candidates };
        tree.Overlap(box, ref v);
        foreach (int i in candidates)
        {
            var c = colliders[i];
            if (c.isTrigger || !LayersCollide(layer, c.sceneObject.layer)) continue;
            var rb = c.attachedRigidbody;
            if (rb is not null && (ReferenceEquals(rb, self) || !rb.isKinematic)) continue;
            bool hit = s.Kind switch
            {
                ShapeKind.Sphere => c.shape.SegmentDistance(s.A, s.A, s.Radius + 0.01f, out _, out _) <= s.Radius,
                ShapeKind.Capsule => c.shape.SegmentDistance(s.A, s.B, s.Radius + 0.01f, out _, out _) <= s.Radius,
                ShapeKind.Box => c.shape.OverlapsBox(s.Box),
                _ => false,
            };
            if (hit) return true;
        }
        return false;
    }

    // ---- contacts, after each fixed step

    readonly List<Collider> movers = new();
    readonly List<int> pairCandidates = new();
    int contactSteps;

    /// <summary>Runs the contact step of the world's physics, if it has any.</summary>
    public static void StepContacts(World world)
    {
        if (perWorld.TryGetValue(world, out var w)) w.StepContacts();
    }

    /// <summary>
    /// Finds the touching pairs in which at least one side is moved by a rigidbody (kinematic included) or is
    /// a character controller, resolves those with a dynamic body, and raises the contact and trigger callbacks.
    /// </summary>
    public void StepContacts()
    {
        if (colliders.Count == 0 && Contacts.Count == 0) return;
        SyncTransforms();
        contactSteps++;
        float maxReach = Classify();
        Contacts.BeginStep();
        var visit = new Collect { Into = pairCandidates };
        for (int m = 0; m < movers.Count; m++)
        {
            var c = movers[m];
            var box = c.shape.Bounds();
            box.Expand(2f * (c.ContactReach + maxReach));
            pairCandidates.Clear();
            tree.Overlap(box, ref visit);
            for (int k = 0; k < pairCandidates.Count; k++)
            {
                var o = colliders[pairCandidates[k]];
                if (ReferenceEquals(o, c) || (o.stepActive && o.InstanceId < c.InstanceId)) continue; // the lower id finds a pair of two movers
                if (c.stepBody is not null && ReferenceEquals(c.stepBody, o.stepBody)) continue;
                if (!LayersCollide(c.sceneObject.layer, o.sceneObject.layer) || OwnPart(c, o) || OwnPart(o, c)) continue;
                var (a, b) = c.InstanceId < o.InstanceId ? (c, o) : (o, c);
                if (!ShapeContact.Find(a.shape, b.shape, a.ContactReach + b.ContactReach, out var point, out var normal, out float separation)) continue;
                bool trigger = a.isTrigger || b.isTrigger;
                var p = Contacts.Touch(a, b, trigger);
                p.Point = point;
                p.Normal = normal;
                p.Separation = separation;
                if (!trigger) Resolve(p);
            }
        }
        Contacts.Dispatch();
    }

    /// <summary>Sorts the colliders into movers and the rest for this step; returns the largest contact reach.</summary>
    float Classify()
    {
        movers.Clear();
        float maxReach = 0f, dt = Time.fixedDeltaTime;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var body = c.attachedRigidbody;
            c.stepBody = body;
            c.stepActive = body is not null || c is CharacterController;
            maxReach = MathF.Max(maxReach, c.ContactReach);
            if (c.stepActive) movers.Add(c);
            if (body is not null && body.trackedStep != contactSteps) body.TrackStep(contactSteps, dt);
        }
        return maxReach;
    }

    // a character controller never touches the colliders of its own object or below it
    static bool OwnPart(Collider c, Collider o) => c is CharacterController && o.transform.IsChildOf(c.transform);

    static Vector3 VelocityOf(Collider c) =>
        c.stepBody is { } b ? b.contactVelocity : c is CharacterController cc ? cc.velocity : Vector3.zero;

    /// <summary>
    /// An inelastic impulse along the normal for a pair with a dynamic body, and a push apart when the shapes
    /// overlap; a side that is static, kinematic or a controller has infinite mass. One pass per pair, no
    /// iterations: stacks of dynamic bodies are not solved.
    /// </summary>
    void Resolve(ContactTracker.Pair p)
    {
        var ra = p.A.stepBody;
        var rb = p.B.stepBody;
        p.RelativeVelocity = VelocityOf(p.B) - VelocityOf(p.A);
        bool dynA = ra is { isKinematic: false }, dynB = rb is { isKinematic: false };
        var n = p.Normal;
        // what a body lost against static colliders during its own move shows as impulse on its contacts there
        p.ImpulseA = dynA && !dynB ? n * MathF.Max(0f, Vector3.Dot(ra!.stepImpulse, n)) : Vector3.zero;
        p.ImpulseB = dynB && !dynA ? n * MathF.Min(0f, Vector3.Dot(rb!.stepImpulse, n)) : Vector3.zero;
        if (!dynA && !dynB) return;
        float invA = dynA ? 1f / ra!.mass : 0f, invB = dynB ? 1f / rb!.mass : 0f;
        var va = dynA ? ra!.velocity : VelocityOf(p.A);
        var vb = dynB ? rb!.velocity : VelocityOf(p.B);
        float approach = Vector3.Dot(va - vb, n);
        if (approach < 0f)
        {
            float j = -approach / (invA + invB);
            if (dynA) { ra!.ApplyImpulse(n * j); p.ImpulseA += n * j; }
            if (dynB) { rb!.ApplyImpulse(-n * j); p.ImpulseB -= n * j; }
        }
        if (p.Separation >= 0f) return;
        float depth = -p.Separation, wantA = depth * invA / (invA + invB), wantB = depth - wantA;
        float movedA = dynA ? Vector3.Dot(ra!.Shift(this, n * wantA), n) : 0f;
        float movedB = dynB ? -Vector3.Dot(rb!.Shift(this, -n * wantB), n) : 0f;
        // what one body could not take, because static colliders held it, the other takes
        float left = depth - movedA - movedB;
        if (left <= 1e-5f) return;
        if (dynA && movedA >= wantA - 1e-5f) ra!.Shift(this, n * left);
        else if (dynB && movedB >= wantB - 1e-5f) rb!.Shift(this, -n * left);
    }
}

namespace NorvexVR.Engine;

/// <summary>
/// The touching pairs of one physics world from fixed step to fixed step, and the enter, stay and exit
/// callbacks they raise. A pair is keyed by its colliders' instance ids, lower first; every step's callbacks
/// run in key order, lower collider's side first, so their order never depends on hashing or on the order
/// the broadphase found the pairs in. Pairs and their records are pooled, so a step allocates nothing once
/// the pool has grown to the number of contacts.
/// </summary>
internal sealed class ContactTracker
{
    internal sealed class Pair
    {
        public Collider A = null!, B = null!;
        public long Key;
        public bool Trigger, Seen, Fresh, Ended;
        public ContactPhase Phase;
        public Vector3 Point;
        /// <summary>From B towards A.</summary>
        public Vector3 Normal;
        public float Separation;
        /// <summary>B's velocity relative to A's.</summary>
        public Vector3 RelativeVelocity;
        public Vector3 ImpulseA, ImpulseB;
        public readonly Collision ForA = new(), ForB = new();
    }

    readonly List<Pair> pairs = new();
    readonly Dictionary<long, Pair> byKey = new();
    readonly Stack<Pair> pool = new();
    readonly List<Behaviour> receivers = new();
    bool dispatching;

    public int Count => pairs.Count;

    public void BeginStep()
    {
        for (int i = 0; i < pairs.Count; i++) pairs[i].Seen = false;
    }

    /// <summary>Marks the pair touching in this step, creating it when new; <paramref name="a"/> has the lower id.</summary>
    public Pair Touch(Collider a, Collider b, bool trigger)
    {
        long key = ((long)a.InstanceId << 32) | (uint)b.InstanceId;
        if (byKey.TryGetValue(key, out var p))
        {
            if (p.Trigger == trigger)
            {
                p.Seen = true;
                return p;
            }
            End(p); // a collider turned into a trigger or back: the old kind of contact ends
        }
        p = pool.Count > 0 ? pool.Pop() : new Pair();
        p.A = a;
        p.B = b;
        p.Key = key;
        p.Trigger = trigger;
        p.Seen = p.Fresh = true;
        p.Ended = false;
        p.ImpulseA = p.ImpulseB = p.RelativeVelocity = Vector3.zero;
        byKey[key] = p;
        pairs.Add(p);
        return p;
    }

    /// <summary>Ends every pair of a collider that left the world; the exits are raised with the next step's callbacks.</summary>
    public void Remove(Collider c)
    {
        for (int i = 0; i < pairs.Count; i++)
            if (ReferenceEquals(pairs[i].A, c) || ReferenceEquals(pairs[i].B, c)) End(pairs[i]);
    }

    void End(Pair p)
    {
        if (p.Ended) return;
        p.Ended = true;
        if (byKey.TryGetValue(p.Key, out var q) && ReferenceEquals(q, p)) byKey.Remove(p.Key);
    }

    /// <summary>Raises this step's callbacks, then drops the pairs that exited.</summary>
    public void Dispatch()
    {
        if (dispatching) return;
        SortByKey();
        dispatching = true;
        try
        {
            int n = pairs.Count;
            for (int i = 0; i < n; i++)
            {
                var p = pairs[i];
                p.Phase = p.Ended || !p.Seen ? ContactPhase.Exit : p.Fresh ? ContactPhase.Enter : ContactPhase.Stay;
                p.Fresh = false;
                Raise(p);
            }
        }
        finally { dispatching = false; }

        int w = 0;
        for (int r = 0; r < pairs.Count; r++)
        {
            var p = pairs[r];
            if (p.Phase != ContactPhase.Exit) { pairs[w++] = p; continue; }
            End(p);
            p.A = p.B = null!;
            p.ForA.Set(null!, default, false, default, default);
            p.ForB.Set(null!, default, false, default, default);
            pool.Push(p);
        }
        pairs.RemoveRange(w, pairs.Count - w);
    }

    /// <summary>Insertion sort: the list is in order from the last step but for the pairs appended since.</summary>
    void SortByKey()
    {
        for (int i = 1; i < pairs.Count; i++)
        {
            var p = pairs[i];
            int j = i - 1;
            while (j >= 0 && Before(p, pairs[j]))
            {
                pairs[j + 1] = pairs[j];
                j--;
            }
            pairs[j + 1] = p;
        }
    }

    // an ended pair exits before a new pair of the same colliders enters
    static bool Before(Pair x, Pair y) => x.Key < y.Key || (x.Key == y.Key && x.Ended && !y.Ended);

    void Raise(Pair p)
    {
        if (p.Trigger)
        {
            Send(p.A, p, null, p.B);
            Send(p.B, p, null, p.A);
            return;
        }
        bool touching = p.Phase != ContactPhase.Exit;
        p.ForA.Set(p.B, new ContactPoint(p.Point, p.Normal, p.Separation, p.A, p.B), touching, p.RelativeVelocity, p.ImpulseA);
        p.ForB.Set(p.A, new ContactPoint(p.Point, -p.Normal, p.Separation, p.B, p.A), touching, -p.RelativeVelocity, p.ImpulseB);
        Send(p.A, p, p.ForA, null);
        Send(p.B, p, p.ForB, null);
    }

    /// <summary>Calls the enabled behaviours of the collider's object, and of its rigidbody's object when that is another one.</summary>
    void Send(Collider side, Pair p, Collision? collision, Collider? other)
    {
        receivers.Clear();
        Collect(side.sceneObject);
        var body = side.stepBody;
        if (body is not null && !ReferenceEquals(body.sceneObject, side.sceneObject)) Collect(body.sceneObject);
        for (int i = 0; i < receivers.Count; i++)
        {
            var b = receivers[i];
            if (!b.isActiveAndEnabled) continue;
            try
            {
                if (collision is not null) b.CallContact(p.Phase, collision);
                else b.CallTrigger(p.Phase, other!);
            }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    void Collect(SceneObject so)
    {
        var list = so.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour { isActiveAndEnabled: true } b) receivers.Add(b);
    }
}

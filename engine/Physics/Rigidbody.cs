namespace NorvexVR.Engine;

/// <summary>
/// A minimal moving body: on each fixed step it falls under <see cref="Physics.gravity"/> and moves by its
/// velocity until its colliders would enter a collider that is not itself moved by a rigidbody; there it
/// comes to rest along that axis. It never turns, so <see cref="freezeRotation"/> always holds.
/// After the fixed step, bodies that touch each other, or still overlap a static collider, get one inelastic
/// impulse along the contact normal and are pushed apart (no stacking solver, no friction, no bounce).
/// Mesh colliders of a body count as the box of their bounds.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    [SceneField] float bodyMass = 1f;
    [SceneField] bool gravity = true;
    [SceneField] bool kinematic;
    [SceneField] RigidbodyConstraints frozen;
    [SceneField] float linearDrag;

    public float mass { get => bodyMass; set => bodyMass = MathF.Max(1e-7f, value); }
    public bool useGravity { get => gravity; set => gravity = value; }

    /// <summary>A kinematic body is moved only by its transform and acts as a static collider for others.</summary>
    public bool isKinematic { get => kinematic; set => kinematic = value; }

    public RigidbodyConstraints constraints { get => frozen; set => frozen = value; }

    public bool freezeRotation
    {
        get => (frozen & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => frozen = value ? frozen | RigidbodyConstraints.FreezeRotation : frozen & ~RigidbodyConstraints.FreezeRotation;
    }

    public float drag { get => linearDrag; set => linearDrag = MathF.Max(0f, value); }

    public Vector3 velocity { get; set; }
    public Vector3 angularVelocity { get; set; }

    public Vector3 position { get => transform.position; set => transform.position = value; }
    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }

    public void MovePosition(Vector3 target) => transform.position = target;
    public void MoveRotation(Quaternion target) => transform.rotation = target;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        float dt = Time.fixedDeltaTime;
        velocity += mode switch
        {
            ForceMode.Force => force * (dt / bodyMass),
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / bodyMass,
            _ => force,
        };
    }

    readonly List<Collider> own = new();

    // for the contact step: the velocity the body met its contacts with, what its own move took from it
    // against static colliders, and where it was at the last step (a kinematic body's speed)
    internal Vector3 contactVelocity;
    internal Vector3 stepImpulse;
    internal int trackedStep = -1;
    Vector3 trackedPosition;
    bool hasTrackedPosition;

    Vector3 Free(Vector3 v)
    {
        if ((frozen & RigidbodyConstraints.FreezePositionX) != 0) v.x = 0f;
        if ((frozen & RigidbodyConstraints.FreezePositionY) != 0) v.y = 0f;
        if ((frozen & RigidbodyConstraints.FreezePositionZ) != 0) v.z = 0f;
        return v;
    }

    protected override void FixedUpdate()
    {
        if (kinematic) return;
        float dt = Time.fixedDeltaTime;
        var v = velocity;
        if (gravity) v += Physics.gravity * dt;
        if (linearDrag > 0f) v *= 1f / (1f + linearDrag * dt);
        v = Free(v);
        contactVelocity = v;

        var w = PhysicsWorld.Current;
        w.SyncIfStale();
        CollectOwn();

        var moved = Vector3.zero;
        // axis by axis, vertical first, so a body landing on a floor keeps sliding sideways
        foreach (int axis in (ReadOnlySpan<int>)[1, 0, 2])
        {
            float want = v[axis] * dt;
            if (want == 0f) continue;
            var step = Vector3.zero;
            step[axis] = want;
            float f = FreeFraction(w, moved, step);
            moved += step * f;
            if (f < 1f) v[axis] = 0f;
        }
        stepImpulse = (v - contactVelocity) * bodyMass;
        velocity = v;
        if (moved.sqrMagnitude == 0f) return;
        transform.position += moved;
        foreach (var c in own) w.Refresh(c);
    }

    /// <summary>The enabled solid colliders this body moves, without allocating.</summary>
    void CollectOwn()
    {
        own.Clear();
        CollectOwn(transform);
    }

    void CollectOwn(Transform t)
    {
        var so = t.sceneObject;
        if (!so.activeInHierarchy) return;
        var list = so.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider { world: not null, isTrigger: false } c && ReferenceEquals(c.attachedRigidbody, this)) own.Add(c);
        var children = t.children;
        for (int i = 0; i < children.Count; i++) CollectOwn(children[i]);
    }

    internal void TrackStep(int step, float dt)
    {
        trackedStep = step;
        var p = transform.position;
        if (kinematic) contactVelocity = hasTrackedPosition && dt > 0f ? (p - trackedPosition) / dt : Vector3.zero;
        trackedPosition = p;
        hasTrackedPosition = true;
    }

    internal void ApplyImpulse(Vector3 impulse) => velocity += Free(impulse / bodyMass);

    /// <summary>Moves the body by as much of <paramref name="delta"/> as static colliders let it; returns the move made.</summary>
    internal Vector3 Shift(PhysicsWorld w, Vector3 delta)
    {
        delta = Free(delta);
        if (delta.sqrMagnitude < 1e-14f) return Vector3.zero;
        CollectOwn();
        var moved = delta * FreeFraction(w, Vector3.zero, delta);
        if (moved.sqrMagnitude == 0f) return moved;
        transform.position += moved;
        foreach (var c in own) w.Refresh(c);
        return moved;
    }

    /// <summary>How much of <paramref name="step"/> the body can travel from <paramref name="offset"/> without entering a static collider.</summary>
    float FreeFraction(PhysicsWorld w, Vector3 offset, Vector3 step)
    {
        if (own.Count == 0) return 1f;
        if (Blocked(w, offset, 0f)) return 1f; // already inside something: let it move rather than stick
        if (!Blocked(w, offset + step, ContactGap)) return 1f;
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 24; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Blocked(w, offset + step * mid, ContactGap)) hi = mid; else lo = mid;
        }
        return lo;
    }

    // bodies come to rest this far from what holds them, so rounding never leaves them inside it
    const float ContactGap = 1e-4f;

    bool Blocked(PhysicsWorld w, Vector3 offset, float margin)
    {
        foreach (var c in own)
        {
            var s = c.shape;
            if (s.Kind == ShapeKind.Mesh)
            {
                var b = s.Mesh!.Bounds();
                s = new WorldShape { Kind = ShapeKind.Box, Box = new Obb { Center = b.center, X = Vector3.right, Y = Vector3.up, Z = Vector3.forward, Half = b.extents } };
            }
            s.Radius += margin;
            s.Box.Half += new Vector3(margin, margin, margin);
            if (w.ShapeOverlapsStatic(s.Translated(offset), this, c.sceneObject.layer)) return true;
        }
        return false;
    }
}

namespace NorvexVR.Engine;

/// <summary>
/// A minimal moving body: on each fixed step it falls under <see cref="Physics.gravity"/> and moves by its
/// velocity until its colliders would enter a collider that is not itself moved by a rigidbody; there it
/// comes to rest along that axis. It never turns, so <see cref="freezeRotation"/> always holds.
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

    protected override void FixedUpdate()
    {
        if (kinematic) return;
        float dt = Time.fixedDeltaTime;
        var v = velocity;
        if (gravity) v += Physics.gravity * dt;
        if (linearDrag > 0f) v *= 1f / (1f + linearDrag * dt);
        if ((frozen & RigidbodyConstraints.FreezePositionX) != 0) v.x = 0f;
        if ((frozen & RigidbodyConstraints.FreezePositionY) != 0) v.y = 0f;
        if ((frozen & RigidbodyConstraints.FreezePositionZ) != 0) v.z = 0f;

        var w = PhysicsWorld.Current;
        w.SyncIfStale();
        own.Clear();
        foreach (var c in GetComponentsInChildren<Collider>())
            if (c.world is not null && !c.isTrigger && ReferenceEquals(c.attachedRigidbody, this)) own.Add(c);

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
        velocity = v;
        if (moved.sqrMagnitude == 0f) return;
        transform.position += moved;
        foreach (var c in own) w.Refresh(c);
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
            if (w.ShapeOverlapsStatic(s.Translated(offset), this)) return true;
        }
        return false;
    }
}

using NorvexVR.Engine;

/// <summary>
/// Blends nodes of one avatar towards target poses on every fixed step. At most one item runs per node and
/// kind: a new target replaces the running one and starts from where the node is.
/// </summary>
public class TransformInterpolat : Behaviour
{
    /// <summary>One running blend.</summary>
    public class InterpolatItem
    {
        public Transform? body;
        public InterpolatType type;
        public float timer;
        public float curtimer;
        public Vector3 start;
        public Vector3 end;
        public Quaternion startRot;
        public Quaternion endRot;
    }

    public List<InterpolatItem> listInterpolat = new(8);

    // Items dropped from the list are kept for the next target, so steady intake allocates nothing.
    readonly Stack<InterpolatItem> spare = new(8);

    /// <summary>The interpolator of a driver's object, added on first need.</summary>
    public static TransformInterpolat Of(Component owner) =>
        owner.sceneObject.GetComponent<TransformInterpolat>() ?? owner.sceneObject.AddComponent<TransformInterpolat>();

    public void SetInterpolatPosition(Transform tr, Vector3 target, float duration, InterpolatType type)
    {
        Vector3 start = type switch
        {
            InterpolatType.LocalPosition => tr.localPosition,
            InterpolatType.Position => tr.position,
            _ => Vector3.zero,
        };
        InterpolatItem item = Take(tr, type, duration);
        item.start = start;
        item.end = target;
    }

    public void SetInterpolatScale(Transform tr, Vector3 target, float duration, InterpolatType type)
    {
        InterpolatItem item = Take(tr, type, duration);
        item.start = tr.localScale;
        item.end = target;
    }

    public void SetInterpolatRotate(Transform tr, Quaternion target, float duration, InterpolatType type)
    {
        InterpolatItem item = Take(tr, type, duration);
        item.startRot = type == InterpolatType.LocalRotate ? tr.localRotation : type == InterpolatType.Rotate ? tr.rotation : Quaternion.identity;
        item.endRot = target;
    }

    public bool CheckObjectPlaying(Transform? tr, InterpolatType type) => IndexOf(tr, type) >= 0;

    public void RemoveItem(Transform? tr, InterpolatType type)
    {
        int i = IndexOf(tr, type);
        if (i >= 0)
            Drop(i);
    }

    protected override void FixedUpdate() => Step(Time.fixedDeltaTime);

    /// <summary>Advances every item by <paramref name="dt"/> seconds, last to first; finished items leave the list.</summary>
    public void Step(float dt)
    {
        for (int i = listInterpolat.Count - 1; i >= 0; i--)
        {
            if (i >= listInterpolat.Count)
                continue;
            InterpolatItem item = listInterpolat[i];
            if (!IsAlive(item.body))
            {
                Drop(i);
                continue;
            }
            // A duration of 0 waits for a new target.
            if (!(item.timer > 0f))
                continue;
            item.curtimer = MathF.Min(item.curtimer + dt, item.timer);
            // Steps that add up to the duration finish it, whatever the rounding of their sum.
            if (item.timer - item.curtimer < 1e-5f)
                item.curtimer = item.timer;
            float t = Mathf.Clamp01(item.curtimer / item.timer);
            Transform tr = item.body!;
            switch (item.type)
            {
                case InterpolatType.Position: tr.position = Blend(item.start, item.end, t); break;
                case InterpolatType.LocalPosition: tr.localPosition = Blend(item.start, item.end, t); break;
                case InterpolatType.Scale: tr.localScale = Blend(item.start, item.end, t); break;
                case InterpolatType.Rotate: tr.rotation = Quaternion.LerpUnclamped(item.startRot, item.endRot, t); break;
                case InterpolatType.LocalRotate: tr.localRotation = Quaternion.LerpUnclamped(item.startRot, item.endRot, t); break;
            }
            if (item.curtimer >= item.timer)
                Drop(i);
        }
    }

    static Vector3 Blend(Vector3 a, Vector3 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);

    InterpolatItem Take(Transform tr, InterpolatType type, float duration)
    {
        for (int i = listInterpolat.Count - 1; i >= 0; i--)
        {
            InterpolatItem old = listInterpolat[i];
            if (old.type == type && ReferenceEquals(old.body, tr))
                Drop(i);
        }
        InterpolatItem item = spare.Count > 0 ? spare.Pop() : new InterpolatItem();
        item.body = tr;
        item.type = type;
        item.timer = duration;
        item.curtimer = 0f;
        listInterpolat.Add(item);
        return item;
    }

    int IndexOf(Transform? tr, InterpolatType type)
    {
        if (tr is null)
            return -1;
        for (int i = 0; i < listInterpolat.Count; i++)
            if (listInterpolat[i].type == type && ReferenceEquals(listInterpolat[i].body, tr))
                return i;
        return -1;
    }

    void Drop(int index)
    {
        InterpolatItem item = listInterpolat[index];
        listInterpolat.RemoveAt(index);
        item.body = null;
        spare.Push(item);
    }
}

/// <summary>The driver's interpolator.</summary>
public static class TransformInterpolatDriverExtensions
{
    /// <summary>The interpolator on the driver's object, added on first need.</summary>
    public static TransformInterpolat GetInterpolatControl(this CustomAvatarDriver driver) => TransformInterpolat.Of(driver);
}

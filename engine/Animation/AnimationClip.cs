namespace NorvexVR.Engine;

/// <summary>
/// Curves bound to properties of objects below the animated root, by slash path ("" is the root itself).
/// Transform properties: "localPosition.x|y|z", "localRotation.x|y|z|w", "localScale.x|y|z";
/// skinned-mesh properties: "blendShape.&lt;name&gt;".
/// </summary>
public sealed class AnimationClip : EngineObject
{
    internal sealed record Binding(string Path, Type Type, string Property, AnimationCurve Curve);

    readonly List<Binding> bindings = [];
    string clipName = "";
    float? explicitLength;

    public override string name { get => clipName; set => clipName = value ?? ""; }

    /// <summary>Seconds: the time of the last key of any curve, unless set by an importer.</summary>
    public float length
    {
        get
        {
            if (explicitLength is { } l) return l;
            float max = 0f;
            foreach (var b in bindings)
                if (b.Curve.length > 0) max = Math.Max(max, b.Curve[b.Curve.length - 1].time);
            return max;
        }
    }

    public float frameRate { get; set; } = 60f;

    public WrapMode wrapMode { get; set; }

    public bool legacy { get; set; } = true;

    public bool empty => bindings.Count == 0;

    internal void SetLength(float seconds) => explicitLength = Math.Max(0f, seconds);

    internal IReadOnlyList<Binding> Bindings => bindings;

    /// <summary>Binds a curve to a property of the object at <paramref name="relativePath"/>; a null curve removes the binding.</summary>
    public void SetCurve(string relativePath, Type type, string propertyName, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(propertyName);
        relativePath ??= "";
        bindings.RemoveAll(b => b.Path == relativePath && b.Type == type && b.Property == propertyName);
        if (curve is not null) bindings.Add(new Binding(relativePath, type, propertyName, curve));
    }

    public void ClearCurves() => bindings.Clear();

    /// <summary>Poses <paramref name="root"/> and its children as the clip stands at <paramref name="time"/>.</summary>
    public void SampleAnimation(SceneObject root, float time)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var group in bindings.GroupBy(b => (b.Path, b.Type)))
        {
            var target = group.Key.Path.Length == 0 ? root.transform : root.transform.Find(group.Key.Path);
            if (target is null) continue;
            if (group.Key.Type == typeof(Transform)) ApplyTransform(target, group, time);
            else if (group.Key.Type == typeof(SkinnedMeshRenderer) && target.GetComponent<SkinnedMeshRenderer>() is { } smr)
                foreach (var b in group)
                    if (b.Property.StartsWith("blendShape.", StringComparison.Ordinal))
                        smr.SetBlendShapeWeight(b.Property["blendShape.".Length..], b.Curve.Evaluate(time));
        }
    }

    static void ApplyTransform(Transform t, IEnumerable<Binding> curves, float time)
    {
        Vector3 p = t.localPosition, s = t.localScale;
        var r = t.localRotation;
        bool moved = false, turned = false, scaled = false;
        foreach (var b in curves)
        {
            float v = b.Curve.Evaluate(time);
            switch (b.Property)
            {
                case "localPosition.x": p.x = v; moved = true; break;
                case "localPosition.y": p.y = v; moved = true; break;
                case "localPosition.z": p.z = v; moved = true; break;
                case "localRotation.x": r.x = v; turned = true; break;
                case "localRotation.y": r.y = v; turned = true; break;
                case "localRotation.z": r.z = v; turned = true; break;
                case "localRotation.w": r.w = v; turned = true; break;
                case "localScale.x": s.x = v; scaled = true; break;
                case "localScale.y": s.y = v; scaled = true; break;
                case "localScale.z": s.z = v; scaled = true; break;
            }
        }
        if (moved) t.localPosition = p;
        if (turned) t.localRotation = Normalized(r);
        if (scaled) t.localScale = s;
    }

    // Component-wise interpolation leaves quaternions slightly short; normalising keeps the result a rotation.
    static Quaternion Normalized(Quaternion q)
    {
        float m = MathF.Sqrt(q.x * q.x + q.y * q.y + q.z * q.z + q.w * q.w);
        return m < 1e-8f ? Quaternion.identity : new Quaternion(q.x / m, q.y / m, q.z / m, q.w / m);
    }
}

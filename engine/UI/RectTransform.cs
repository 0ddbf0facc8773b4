namespace NorvexVR.Engine;

/// <summary>
/// The rectangle of a UI element, placed in its parent's rectangle by anchors (0–1 fractions of the parent),
/// a pivot (0–1 inside the element), <see cref="anchoredPosition"/> (the pivot's offset from the anchor
/// reference point) and <see cref="sizeDelta"/> (the size beyond the anchors' span). The element's
/// <see cref="Transform.localPosition"/> holds the pivot; moving the transform moves the rectangle.
/// </summary>
public sealed class RectTransform : Component
{
    [SceneField] Vector2 _anchorMin = new(0.5f, 0.5f);
    [SceneField] Vector2 _anchorMax = new(0.5f, 0.5f);
    [SceneField] Vector2 _pivot = new(0.5f, 0.5f);
    [SceneField] Vector2 _sizeDelta = new(100f, 100f);
    [SceneField] Vector2 _anchoredPosition;
    // The pivot position last written to the transform; a different value there means someone moved the transform.
    [SceneField] Vector2 written;
    [SceneField] bool hasWritten;

    public Vector2 anchorMin { get { Sync(); return _anchorMin; } set { Sync(); _anchorMin = value; Apply(); } }
    public Vector2 anchorMax { get { Sync(); return _anchorMax; } set { Sync(); _anchorMax = value; Apply(); } }
    public Vector2 pivot { get { Sync(); return _pivot; } set { Sync(); _pivot = value; Apply(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { Sync(); _sizeDelta = value; Apply(); } }

    public Vector2 anchoredPosition
    {
        get { Sync(); return _anchoredPosition; }
        set { _anchoredPosition = value; Apply(); }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get { Sync(); return _anchoredPosition - Vector2.Scale(_sizeDelta, _pivot); }
        set
        {
            var max = offsetMax;
            _sizeDelta = max - value;
            _anchoredPosition = value + Vector2.Scale(_sizeDelta, _pivot);
            Apply();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get { Sync(); return _anchoredPosition + Vector2.Scale(_sizeDelta, Vector2.one - _pivot); }
        set
        {
            var min = offsetMin;
            _sizeDelta = value - min;
            _anchoredPosition = min + Vector2.Scale(_sizeDelta, _pivot);
            Apply();
        }
    }

    /// <summary>The rectangle in the element's own space (the pivot is the origin).</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-_pivot.x * size.x, -_pivot.y * size.y, size.x, size.y);
        }
    }

    public RectTransform? parentRect => transform.parent?.sceneObject.GetComponent<RectTransform>();

    Vector2 ParentSize() => parentRect?.Size() ?? Vector2.zero;

    internal Vector2 Size() => Vector2.Scale(ParentSize(), _anchorMax - _anchorMin) + _sizeDelta;

    Vector2 AnchorReference()
    {
        var p = parentRect;
        return p is null ? Vector2.zero : AnchorReference(p, p.Size());
    }

    Vector2 AnchorReference(RectTransform? p, Vector2 parentSize)
    {
        if (p is null) return Vector2.zero;
        var pr = new Rect(-p._pivot.x * parentSize.x, -p._pivot.y * parentSize.y, parentSize.x, parentSize.y);
        var lo = pr.min + Vector2.Scale(pr.size, _anchorMin);
        var hi = pr.min + Vector2.Scale(pr.size, _anchorMax);
        return lo + Vector2.Scale(hi - lo, _pivot);
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        Sync();
        int i = (int)axis;
        var d = _sizeDelta;
        d[i] = size - ParentSize()[i] * (_anchorMax[i] - _anchorMin[i]);
        _sizeDelta = d;
        Apply();
    }

    /// <summary>The corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var m = transform.localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = m.MultiplyPoint3x4(corners[i]);
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is not { Length: >= 4 }) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>Whether a world point, dropped onto this element's plane, lies inside its rectangle.</summary>
    internal bool ContainsWorld(Vector3 world)
    {
        var local = transform.InverseTransformPoint(world);
        return rect.Contains(new Vector2(local.x, local.y));
    }

    /// <summary>Takes in a move of the transform made from outside.</summary>
    void Sync()
    {
        if (!hasWritten) return;
        var lp = transform.localPosition;
        if (lp.x == written.x && lp.y == written.y) return;
        _anchoredPosition = new Vector2(lp.x, lp.y) - AnchorReference();
        written = new Vector2(lp.x, lp.y);
    }

    /// <summary>Writes the pivot position for the current parent rectangle to the transform.</summary>
    internal void Apply() => Apply(AnchorReference());

    void Apply(Vector2 reference)
    {
        var p = reference + _anchoredPosition;
        var lp = transform.localPosition;
        if (!hasWritten || lp.x != p.x || lp.y != p.y) transform.localPosition = new Vector3(p.x, p.y, lp.z);
        written = p;
        hasWritten = true;
    }

    /// <summary>Lays out this element and every element below it, parents first.</summary>
    internal void ApplyTree()
    {
        var parent = parentRect;
        ApplyTree(parent, parent?.Size() ?? Vector2.zero);
    }

    // The walk hands each element its parent and the parent's size (no rectangle changes during it), so no
    // element looks its ancestors up again.
    void ApplyTree(RectTransform? parent, Vector2 parentSize)
    {
        var reference = AnchorReference(parent, parentSize);
        if (hasWritten)
        {
            var lp = transform.localPosition;
            if (lp.x != written.x || lp.y != written.y)
            {
                _anchoredPosition = new Vector2(lp.x, lp.y) - reference;
                written = new Vector2(lp.x, lp.y);
            }
        }
        Apply(reference);
        var size = Vector2.Scale(parentSize, _anchorMax - _anchorMin) + _sizeDelta;
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
            children[i].sceneObject.GetComponent<RectTransform>()?.ApplyTree(this, size);
    }

    /// <summary>The element's rectangle object, adding one when it has none.</summary>
    public static RectTransform Of(SceneObject so) => so.GetComponent<RectTransform>() ?? so.AddComponent<RectTransform>();
}

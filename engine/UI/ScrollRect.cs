/*
 * Scrolls by shifting the content's anchoredPosition. Dragging, the wheel, the scrollbars and the
 * normalised properties all end in Move, which then calls Clamp unless movement is unrestricted.
 * The scroll position is not stored but measured from the two rectangles whenever it is needed.
 * LateUpdate copies the result to the scrollbars and raises onValueChanged when it differs from
 * the last one seen.
 */
namespace NorvexVR.Engine;

/// <summary>
/// Scrolls <see cref="content"/> inside <see cref="viewport"/> by dragging and by the wheel. Normalised positions
/// run 0–1: horizontal from the left edge, vertical from the bottom (1 is the top).
/// </summary>
public class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Scratch buffer shared by all instances; ContentInView overwrites it on each call and reads
    /// it straight away.
    /// </summary>
    static readonly Vector3[] corners = new Vector3[4];
    /// <summary>
    /// NaN marks that no position has been seen yet, so the first LateUpdate records one without
    /// raising the event.
    /// </summary>
    Vector2 dragStartLocal, contentStart, lastNormalized = new(float.NaN, float.NaN);
    bool dragging;

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public ScrollMovementType movementType = ScrollMovementType.Clamped;
    /// <summary>Pixels the content moves per wheel step.</summary>
    public float scrollSensitivity = 20f;
    public Scrollbar? horizontalScrollbar;
    public Scrollbar? verticalScrollbar;

    public UIEvent<Vector2> onValueChanged { get; } = new();

    public RectTransform viewRect => viewport ?? RectTransform.Of(sceneObject);

    protected override void OnEnable()
    {
        // Only bars assigned by this moment get a listener.
        horizontalScrollbar?.onValueChanged.AddListener(SetHorizontalFromBar);
        verticalScrollbar?.onValueChanged.AddListener(SetVerticalFromBar);
    }

    protected override void OnDisable()
    {
        horizontalScrollbar?.onValueChanged.RemoveListener(SetHorizontalFromBar);
        verticalScrollbar?.onValueChanged.RemoveListener(SetVerticalFromBar);
        // Drag events that arrive after re-enabling are ignored until a new drag begins.
        dragging = false;
    }

    void SetHorizontalFromBar(float v) => horizontalNormalizedPosition = v;
    void SetVerticalFromBar(float v) => verticalNormalizedPosition = v;

    /// <summary>The content's rectangle in the viewport's space.</summary>
    Rect ContentInView()
    {
        // Callers check content for null first. Going through world space takes in any scale or
        // rotation between content and viewport, and the loop below takes the box around all four
        // corners.
        content!.GetWorldCorners(corners);
        var view = viewRect.transform;
        Vector2 min = view.InverseTransformPoint(corners[0]), max = min;
        for (int i = 1; i < 4; i++)
        {
            Vector2 p = view.InverseTransformPoint(corners[i]);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.MinMaxRect(min.x, min.y, max.x, max.y);
    }

    float Normalized(int axis)
    {
        if (content is null) return 0f;
        var c = ContentInView();
        var v = viewRect.rect;
        float room = c.size[axis] - v.size[axis];
        // With a viewport from 0 to 100 and content from -200 to 100, room is 200 and the result
        // is (0 + 200) / 200 = 1, the top. Content that fits reports its resting place: top, or
        // left for the horizontal axis.
        return room <= 0f ? (axis == 1 ? 1f : 0f) : Mathf.Clamp01((v.min[axis] - c.min[axis]) / room);
    }

    void SetNormalized(int axis, float value)
    {
        if (content is null) return;
        var c = ContentInView();
        var v = viewRect.rect;
        float room = c.size[axis] - v.size[axis];
        if (room <= 0f) return;
        // Reverses the formula in Normalized. With room 200 and the viewport's minimum at 0, value
        // 0.25 wants the content's minimum at -50; if it is at -200, the offset is 150.
        float wantMin = v.min[axis] - Mathf.Clamp01(value) * room;
        var offset = Vector2.zero;
        offset[axis] = wantMin - c.min[axis];
        Move(offset);
    }

    public float horizontalNormalizedPosition { get => Normalized(0); set => SetNormalized(0, value); }
    public float verticalNormalizedPosition { get => Normalized(1); set => SetNormalized(1, value); }

    public Vector2 normalizedPosition
    {
        get => new(Normalized(0), Normalized(1));
        set { SetNormalized(0, value.x); SetNormalized(1, value.y); }
    }

    /// <summary>Moves the content by an offset in viewport space, keeping it over the viewport when clamped.</summary>
    void Move(Vector2 offset)
    {
        if (content is null) return;
        var parent = content.transform.parent ?? viewRect.transform;
        var view = viewRect.transform;
        // The offset is in viewport units but anchoredPosition is in the parent's, so it is
        // converted through world space.
        var worldOffset = view.TransformVector(new Vector3(offset.x, offset.y, 0f));
        var local = parent.InverseTransformVector(worldOffset);
        content.anchoredPosition += new Vector2(local.x, local.y);
        if (movementType != ScrollMovementType.Unrestricted) Clamp();
    }

    /// <summary>
    /// Closes any gap between content and viewport edges. Content that fits is aligned to the top
    /// and left. Larger content can leave a gap on one side only: with a viewport from 0 to 100 and
    /// content from 10 to 310, the fix is -10.
    /// </summary>
    void Clamp()
    {
        var c = ContentInView();
        var v = viewRect.rect;
        var fix = Vector2.zero;
        for (int a = 0; a < 2; a++)
        {
            if (c.size[a] <= v.size[a])
                fix[a] = a == 1 ? v.max[a] - c.max[a] : v.min[a] - c.min[a];
            else if (c.min[a] > v.min[a]) fix[a] = v.min[a] - c.min[a];
            else if (c.max[a] < v.max[a]) fix[a] = v.max[a] - c.max[a];
        }
        // Skips corrections shorter than about 0.0001 units, so rounding noise does not rewrite
        // the position.
        if (fix.sqrMagnitude < 1e-8f) return;
        var parent = content!.transform.parent ?? viewRect.transform;
        var local = parent.InverseTransformVector(viewRect.transform.TransformVector(new Vector3(fix.x, fix.y, 0f)));
        content.anchoredPosition += new Vector2(local.x, local.y);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || content is null) return;
        // Measured in the viewport's space, which stays still while the content moves under the
        // pointer.
        if (!eventData.TryGetLocalPoint(viewRect, out dragStartLocal)) return;
        contentStart = content.anchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || content is null || !eventData.TryGetLocalPoint(viewRect, out var now)) return;
        var d = now - dragStartLocal;
        if (!horizontal) d.x = 0f;
        if (!vertical) d.y = 0f;
        // Starts again from the position at the drag's beginning and applies the whole distance,
        // so clamping in earlier events leaves no lasting shift between pointer and content.
        content.anchoredPosition = contentStart;
        Move(d);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (content is null) return;
        var d = eventData.scrollDelta;
        // The wheel moves vertical content; on horizontal-only content it moves sideways.
        if (!vertical && horizontal && Math.Abs(d.y) > Math.Abs(d.x)) d = new Vector2(d.y, 0f);
        // A wheel turned away from the user shows what is above: the content goes down.
        var offset = new Vector2(horizontal ? -d.x : 0f, vertical ? -d.y : 0f) * scrollSensitivity;
        Move(offset);
    }

    /// <summary>
    /// Runs after the frame's Update calls. The bars are set without notification; otherwise their
    /// listeners would scroll the content again.
    /// </summary>
    protected override void LateUpdate()
    {
        if (content is null) return;
        var n = normalizedPosition;
        if (horizontalScrollbar is not null)
        {
            // Size goes first.
            horizontalScrollbar.size = SizeRatio(0);
            horizontalScrollbar.SetValueWithoutNotify(n.x);
        }
        if (verticalScrollbar is not null)
        {
            verticalScrollbar.size = SizeRatio(1);
            verticalScrollbar.SetValueWithoutNotify(n.y);
        }
        if (n != lastNormalized)
        {
            bool first = float.IsNaN(lastNormalized.x);
            lastNormalized = n;
            if (!first) onValueChanged.Invoke(n);
        }
    }

    float SizeRatio(int axis)
    {
        var c = ContentInView();
        var v = viewRect.rect;
        // A viewport of 100 over content of 400 gives a handle of 0.25; empty content gives a
        // full-length handle.
        return c.size[axis] <= 0f ? 1f : Mathf.Clamp01(v.size[axis] / c.size[axis]);
    }
}

namespace NorvexVR.Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging along the
/// control. <see cref="fillRect"/> stretches up to the value and <see cref="handleRect"/> sits at it.
/// </summary>
public class Slider : Selectable, IPointerDownHandler, IDragHandler, IBeginDragHandler
{
    [SceneField] float valueField;
    [SceneField] float min;
    [SceneField] float max = 1f;

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public bool wholeNumbers;

    public UIEvent<float> onValueChanged { get; } = new();

    public float minValue { get => min; set { min = value; Set(valueField, true); } }
    public float maxValue { get => max; set { max = value; Set(valueField, true); } }

    public float value
    {
        get => Clamp(valueField);
        set => Set(value, notify: true);
    }

    public float normalizedValue
    {
        get => Mathf.Approximately(min, max) ? 0f : Mathf.InverseLerp(min, max, value);
        set => this.value = Mathf.Lerp(min, max, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    float Clamp(float v)
    {
        v = Mathf.Clamp(v, Math.Min(min, max), Math.Max(min, max));
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = valueField != v;
        valueField = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        float n = normalizedValue;
        int a = Axis;
        if (fillRect is { destroyed: false })
        {
            Vector2 lo = Vector2.zero, hi = Vector2.one;
            if (Reversed) lo[a] = 1f - n; else hi[a] = n;
            fillRect.anchorMin = lo;
            fillRect.anchorMax = hi;
        }
        if (handleRect is { destroyed: false })
        {
            Vector2 lo = Vector2.zero, hi = Vector2.one;
            lo[a] = hi[a] = Reversed ? 1f - n : n;
            handleRect.anchorMin = lo;
            handleRect.anchorMax = hi;
        }
    }

    /// <summary>The rectangle the pointer moves along: the handle's or fill's parent, else the slider itself.</summary>
    RectTransform Track() => handleRect?.parentRect ?? fillRect?.parentRect ?? rectTransform;

    void FollowPointer(PointerEventData e)
    {
        var track = Track();
        if (!e.TryGetLocalPoint(track, out var local)) return;
        var r = track.rect;
        int a = Axis;
        float n = r.size[a] > 0f ? Mathf.Clamp01((local[a] - r.min[a]) / r.size[a]) : 0f;
        normalizedValue = Reversed ? 1f - n : n;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button == PointerButton.Left && IsInteractable()) FollowPointer(eventData);
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left && IsInteractable()) FollowPointer(eventData);
    }
}

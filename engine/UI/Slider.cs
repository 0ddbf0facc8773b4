/*
 * Turns presses and drags into a clamped number and shows it by moving anchors. Left-button input
 * on an interactable slider goes to FollowPointer, which maps the pointer to 0..1 along the track
 * and assigns normalizedValue. That ends in Set, which clamps, stores, redraws and then raises
 * onValueChanged if the stored number changed.
 */
namespace NorvexVR.Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging along the
/// control. <see cref="fillRect"/> stretches up to the value and <see cref="handleRect"/> sits at it.
/// </summary>
public class Slider : Selectable, IPointerDownHandler, IDragHandler, IBeginDragHandler
{
    [SceneField] float _value;
    [SceneField] float _minValue;
    [SceneField] float _maxValue = 1f;

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public bool wholeNumbers;

    public UIEvent<float> onValueChanged { get; } = new();

    /// <summary>
    /// The stored value is clamped again to the new range, so moving a bound can change it and
    /// notify: at 0.8, a maxValue of 0.5 pulls it to 0.5.
    /// </summary>
    public float minValue { get => _minValue; set { _minValue = value; Set(_value, true); } }
    public float maxValue { get => _maxValue; set { _maxValue = value; Set(_value, true); } }

    public float value
    {
        get => Clamp(_value);
        set => Set(value, notify: true);
    }

    public float normalizedValue
    {
        get => Mathf.Approximately(_minValue, _maxValue) ? 0f : Mathf.InverseLerp(_minValue, _maxValue, value);
        set => this.value = Mathf.Lerp(_minValue, _maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    float Clamp(float v)
    {
        // The bounds are sorted first, so a minimum above the maximum still gives a valid range
        // for Mathf.Clamp.
        v = Mathf.Clamp(v, Math.Min(_minValue, _maxValue), Math.Max(_minValue, _maxValue));
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = _value != v;
        _value = v;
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
            // At n = 0.3 a normal fill spans anchors 0 to 0.3 and a reversed one 0.7 to 1; the
            // other axis stays full.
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
        // Measured from the track's low edge: with min -50 and size 200, a pointer at 0 gives
        // 0.25. A track without length gives 0 instead of dividing by zero.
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

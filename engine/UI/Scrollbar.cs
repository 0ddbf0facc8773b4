/*
 * Holds a value from 0 to 1 and shows it by setting the handle's anchors within its parent. A
 * press stores where the handle is held in grabOffset, and drags reuse it through FollowPointer,
 * which turns the pointer's place into a value. Every value change passes through Set, which
 * clamps, snaps, redraws and then notifies if asked.
 */
namespace NorvexVR.Engine;

/// <summary>A bar whose handle (of relative <see cref="size"/>) is dragged along it; <see cref="value"/> 0–1 is the handle's place.</summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IPointerDownHandler
{
    [SceneField] float _value;
    [SceneField] float _size = 0.2f;
    Vector2 grabOffset;

    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    /// <summary>Above 1, the value snaps to that many evenly spaced steps.</summary>
    public int numberOfSteps;

    public UIEvent<float> onValueChanged { get; } = new();

    public float value { get => _value; set => Set(value, true); }
    public float size { get => _size; set { _size = Mathf.Clamp01(value); UpdateVisuals(); } }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        v = Mathf.Clamp01(v);
        // With 5 steps, 0.6 becomes round(2.4) / 4 = 0.5.
        if (numberOfSteps > 1) v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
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
        if (handleRect is not { destroyed: false }) return;
        int a = Axis;
        // The handle's start can travel only 1 - size: value 0.5 and size 0.2 give 0.4, so the
        // handle spans 0.4 to 0.6. Across the bar it fills the whole track.
        float start = (Reversed ? 1f - _value : _value) * (1f - _size);
        Vector2 lo = Vector2.zero, hi = Vector2.one;
        lo[a] = start;
        hi[a] = start + _size;
        handleRect.anchorMin = lo;
        handleRect.anchorMax = hi;
    }

    /// <summary>
    /// Anchors are fractions of the handle's parent, so pointer positions are measured there too.
    /// </summary>
    RectTransform Track() => handleRect?.parentRect ?? rectTransform;

    /// <summary>Puts the handle's grabbed point under the pointer.</summary>
    void FollowPointer(PointerEventData e, Vector2 offset)
    {
        var track = Track();
        if (!e.TryGetLocalPoint(track, out var local)) return;
        var r = track.rect;
        int a = Axis;
        float room = r.size[a] * (1f - _size);
        // A handle as long as the track has nowhere to go, so the value stays.
        if (room <= 0f) return;
        // On a track from 0 to 100 with size 0.2, room is 80; a pointer at 50 holding the handle
        // at 10 gives 40 / 80 = 0.5. Results outside 0 to 1 are clamped by Set.
        float start = (local[a] - offset[a] - r.min[a]) / room;
        value = Reversed ? 1f - start : start;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        var track = Track();
        // Half the handle's length, so a press on the bare track centres the handle under the
        // pointer.
        grabOffset = Vector2.Scale(track.rect.size, new Vector2(_size, _size)) * 0.5f;
        if (handleRect is not null && eventData.TryGetLocalPoint(handleRect, out var inHandle) && handleRect.rect.Contains(inHandle))
        {
            // Grabbed on the handle: keep the grabbed point, do not jump.
            grabOffset = inHandle - handleRect.rect.min;
            return;
        }
        FollowPointer(eventData, grabOffset);
    }

    /// <summary>
    /// Nothing to do: OnPointerDown has already stored the grab point.
    /// </summary>
    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left && IsInteractable()) FollowPointer(eventData, grabOffset);
    }
}

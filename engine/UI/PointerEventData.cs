namespace NorvexVR.Engine;

/// <summary>
/// The state of one pointer (the mouse, a finger, or a ray from a laser or controller) as the event system sees
/// it. <see cref="position"/> is in screen pixels from the bottom-left for the mouse and fingers, and in canvas
/// pixels of the world canvas under it for rays.
/// </summary>
public class PointerEventData : BaseEventData
{
    public PointerEventData() : this(null) { }

    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    /// <summary>−1, −2, −3: mouse left, right, middle; 0 and up: finger ids; 1000 and up: rays.</summary>
    public int pointerId { get; set; }
    public Vector2 position { get; set; }
    public Vector2 delta { get; set; }
    public Vector2 pressPosition { get; set; }
    public Vector2 scrollDelta { get; set; }
    public PointerButton button { get; set; }
    public int clickCount { get; set; }
    public float clickTime { get; set; }
    public bool eligibleForClick { get; set; }
    public bool dragging { get; set; }
    public bool useDragThreshold { get; set; } = true;

    public SceneObject? pointerEnter { get; set; }
    public SceneObject? pointerPress { get; set; }
    public SceneObject? rawPointerPress { get; set; }
    public SceneObject? lastPress { get; set; }
    public SceneObject? pointerDrag { get; set; }
    /// <summary>The objects the pointer is inside, deepest first.</summary>
    public List<SceneObject> hovered { get; } = [];

    public UIRaycastResult pointerCurrentRaycast { get; set; }
    public UIRaycastResult pointerPressRaycast { get; set; }

    /// <summary>The ray this pointer casts into world canvases this frame, if any.</summary>
    public Ray? worldRay { get; set; }

    /// <summary>The camera a screen pointer looks through into world canvases.</summary>
    public Camera? eventCamera { get; set; }

    public bool IsPointerMoving() => delta.sqrMagnitude > 0f;

    /// <summary>The pointer's point on <paramref name="rect"/>'s plane in its own space, for any pointer kind.</summary>
    public bool TryGetLocalPoint(RectTransform rect, out Vector2 local)
    {
        var c = Canvas.RootOf(rect.transform);
        if (c is null || c.renderMode == RenderMode.ScreenSpaceOverlay)
        {
            if (pointerId >= RayPointer.FirstId) { local = Vector2.zero; return false; }
            return RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, position, null, out local);
        }
        if (worldRay is { } ray) return RectTransformUtility.RayToLocalPoint(rect, ray, out local);
        local = Vector2.zero;
        return false;
    }
}

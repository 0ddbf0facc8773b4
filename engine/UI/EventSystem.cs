/*
 * Keeps one PointerEventData per pointer id and compares each frame's raycast with that stored
 * state to work out which events to send. Update runs only for the current system: it lays out the
 * canvases, then handles touches or the mouse, then the ray pointers. ProcessMouse, ProcessTouches
 * and ProcessRay bring position, delta and hit up to date before they call the shared
 * HandleEnterExit, Press, Drag and Release. Press records the pressed and dragged objects, which
 * Drag and Release rely on and Release clears. The casts share the hits list, so its first entry
 * is copied out right after each cast.
 */
namespace NorvexVR.Engine;

/// <summary>
/// Turns the mouse, touches and ray pointers into UI events each frame: enter and exit, down, up and click,
/// begin drag, drag and end drag, scroll, and selection. Handlers are components implementing the
/// <c>I…Handler</c> interfaces; an event goes to the object under the pointer or its nearest parent that handles it.
/// </summary>
public sealed class EventSystem : Behaviour
{
    /// <summary>
    /// The buttons get ids of their own in the pointers dictionary, so each keeps separate press,
    /// drag and click state.
    /// </summary>
    const int MouseLeft = -1, MouseRight = -2, MouseMiddle = -3;
    static readonly List<EventSystem> enabledSystems = [];

    readonly Dictionary<int, PointerEventData> pointers = [];
    readonly List<RayPointer> rays = [];
    readonly List<UIRaycastResult> hits = [];
    SceneObject? selected;
    /// <summary>
    /// True while select and deselect handlers run; a SetSelectedObject call made from one of them
    /// is ignored.
    /// </summary>
    bool selecting;
    int nextRayId = RayPointer.FirstId;

    /// <summary>The enabled event system (the last one enabled).</summary>
    public static EventSystem? current { get; private set; }

    /// <summary>Pixels the pointer must move while pressed before a drag begins.</summary>
    public int pixelDragThreshold = 10;

    /// <summary>Seconds between clicks that count as a double click.</summary>
    public float multiClickTime = 0.3f;

    /// <summary>Whether the mouse and touches are read; rays are processed either way.</summary>
    public bool processScreenPointers = true;

    public SceneObject? currentSelectedObject => selected is { destroyed: false } ? selected : null;

    protected override void OnEnable()
    {
        enabledSystems.Add(this);
        current = this;
    }

    protected override void OnDisable()
    {
        // Pointer up and end drag go out before the exits, and all of them while the pointer state
        // still exists.
        foreach (var p in pointers.Values) Release(p, p.pointerCurrentRaycast.sceneObject);
        foreach (var p in pointers.Values) HandleEnterExit(p, null);
        pointers.Clear();
        enabledSystems.Remove(this);
        // Enable A, then B, then disable B, and A is current again.
        if (ReferenceEquals(current, this)) current = enabledSystems.Count > 0 ? enabledSystems[^1] : null;
    }

    /// <summary>Makes <paramref name="so"/> the selected object, sending deselect to the old one and select to the new.</summary>
    public void SetSelectedObject(SceneObject? so)
    {
        if (selecting || ReferenceEquals(so, currentSelectedObject)) return;
        selecting = true;
        try
        {
            var data = new BaseEventData(this);
            var old = currentSelectedObject;
            // Set before the events, so handlers already read the new object from
            // currentSelectedObject.
            selected = so;
            UIEventRouter.Execute<IDeselectHandler>(old, h => h.OnDeselect(data));
            UIEventRouter.Execute<ISelectHandler>(so, h => h.OnSelect(data));
        }
        finally { selecting = false; }
    }

    /// <summary>Adds a ray pointer that this event system processes every frame until removed.</summary>
    public RayPointer AddRayPointer()
    {
        // Ids count up and are not handed out again, so a new ray starts without an earlier ray's
        // pointer state.
        var r = new RayPointer(nextRayId++);
        rays.Add(r);
        return r;
    }

    public void RemoveRayPointer(RayPointer pointer)
    {
        if (!rays.Remove(pointer)) return;
        if (pointers.Remove(pointer.pointerId, out var p))
        {
            Release(p, null);
            HandleEnterExit(p, null);
        }
    }

    /// <summary>Whether the mouse (or the given pointer) is over a UI element.</summary>
    public bool IsPointerOverUI(int pointerId = MouseLeft) =>
        pointers.TryGetValue(pointerId, out var p) && p.pointerEnter is not null && p.pointerCurrentRaycast.isUI;

    // kept per thread: asked every frame
    [ThreadStatic] static List<UIRaycastResult>? overUI;

    /// <summary>Whether a UI element lies under a screen position now (overlays, then world canvases through the main camera).</summary>
    public static bool IsScreenPointOverUI(Vector2 screenPosition)
    {
        var list = overUI ??= [];
        UIRaycaster.FromScreen(screenPosition, Camera.main, list);
        return list.Count > 0 && list[0].isUI;
    }

    /// <summary>Everything under a screen position, topmost first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<UIRaycastResult> results) => UIRaycaster.FromScreen(screenPosition, Camera.main, results);

    /// <summary>The state of one pointer, if it has been seen.</summary>
    public PointerEventData? GetPointer(int pointerId) => pointers.TryGetValue(pointerId, out var p) ? p : null;

    protected override void Update()
    {
        if (!ReferenceEquals(current, this)) return;
        // Layout comes first so that this frame's hit tests use up-to-date rectangles.
        Canvas.LayoutAll();
        if (processScreenPointers)
        {
            // Touches win over the mouse, but touches made from the mouse are left to
            // ProcessMouse.
            if (Input.touchCount > 0 && !Input.touchesFromMouse) ProcessTouches();
            else if (Input.mousePresent) ProcessMouse();
        }
        // Loops over a copy because a handler may add or remove ray pointers meanwhile.
        foreach (var r in rays.ToArray()) ProcessRay(r);
    }

    PointerEventData Pointer(int id, out bool created)
    {
        created = !pointers.TryGetValue(id, out var p);
        if (created) pointers[id] = p = new PointerEventData(this) { pointerId = id };
        return p!;
    }

    static Camera? ScreenCamera() => Camera.main;

    UIRaycastResult CastScreen(PointerEventData p, Vector2 position)
    {
        var cam = ScreenCamera();
        p.eventCamera = cam;
        p.worldRay = cam is not null ? cam.ScreenPointToRay(position) : null;
        UIRaycaster.FromScreen(position, cam, hits);
        return hits.Count > 0 ? hits[0] : default;
    }

    void ProcessMouse()
    {
        var pos = (Vector2)Input.mousePosition;
        var left = Pointer(MouseLeft, out bool fresh);
        // A mouse first seen at (400, 300) reports a delta of zero, not a jump from the origin.
        left.delta = fresh ? Vector2.zero : pos - left.position;
        left.position = pos;
        left.button = PointerButton.Left;
        left.scrollDelta = Input.mouseScrollDelta;
        var hit = CastScreen(left, pos);
        left.pointerCurrentRaycast = hit;
        HandleEnterExit(left, hit.sceneObject);
        for (int b = 0; b < 3; b++)
        {
            // Right and middle reuse the left pointer's cast, and of the three only the left one
            // sends enter and exit, so one mouse does not enter an object three times.
            var p = b == 0 ? left : Pointer(b == 1 ? MouseRight : MouseMiddle, out _);
            if (b > 0)
            {
                p.delta = left.delta;
                p.position = pos;
                p.button = (PointerButton)b;
                p.pointerCurrentRaycast = hit;
                p.worldRay = left.worldRay;
                p.eventCamera = left.eventCamera;
            }
            if (Input.GetMouseButtonDown(b)) Press(p, hit.sceneObject);
            // Down and up are tested separately, so a click that falls within one frame sends
            // both; a frame with an up does not drag.
            if (Input.GetMouseButtonUp(b)) Release(p, hit.sceneObject);
            else if (Input.GetMouseButton(b)) Drag(p);
        }
        if (left.scrollDelta.sqrMagnitude > 0f) Scroll(left, hit.sceneObject);
    }

    void ProcessTouches()
    {
        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            var p = Pointer(t.fingerId, out _);
            p.delta = t.deltaPosition;
            p.position = t.position;
            p.button = PointerButton.Left;
            var hit = CastScreen(p, t.position);
            p.pointerCurrentRaycast = hit;
            if (t.phase == TouchPhase.Began)
            {
                HandleEnterExit(p, hit.sceneObject);
                Press(p, hit.sceneObject);
            }
            else if (t.phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                // Release runs while the object is still entered; then the state is dropped, so
                // the next touch with this finger id starts afresh.
                Release(p, hit.sceneObject);
                HandleEnterExit(p, null);
                pointers.Remove(t.fingerId);
            }
            else
            {
                HandleEnterExit(p, hit.sceneObject);
                Drag(p);
            }
        }
    }

    void ProcessRay(RayPointer r)
    {
        var p = Pointer(r.pointerId, out bool fresh);
        p.button = PointerButton.Left;
        p.worldRay = r.ray;
        p.eventCamera = null;
        UIRaycaster.FromRay(r.ray, r.maxDistance, r.layerMask, hits);
        var hit = hits.Count > 0 ? hits[0] : default;
        r.current = hit;
        p.pointerCurrentRaycast = hit;
        // Ray positions are canvas pixels of the canvas being pressed (or under the ray), so drag distances stay on one surface.
        var surface = p.pointerPressRaycast.canvas is { } pressed && p.pointerPress is not null ? pressed : hit.canvas;
        var pos = p.position;
        // When the ray gives no point on the surface the old position stays, so delta is zero
        // rather than a jump.
        if (surface is not null && RectTransformUtility.RayToLocalPoint(surface.rectTransform, r.ray, out var local)) pos = local;
        p.delta = fresh ? Vector2.zero : pos - p.position;
        p.position = pos;
        p.scrollDelta = r.scrollDelta;
        r.scrollDelta = Vector2.zero;
        HandleEnterExit(p, hit.sceneObject);
        // Edges come from comparing with the last frame: pressed now but not before is a down, the
        // reverse is an up.
        bool down = r.pressed && !r.wasPressed, up = !r.pressed && r.wasPressed;
        r.wasPressed = r.pressed;
        if (down) Press(p, hit.sceneObject);
        if (up) Release(p, hit.sceneObject);
        else if (r.pressed) Drag(p);
        if (p.scrollDelta.sqrMagnitude > 0f) Scroll(p, hit.sceneObject);
    }

    void Press(PointerEventData p, SceneObject? target)
    {
        p.eligibleForClick = true;
        p.delta = Vector2.zero;
        p.dragging = false;
        // Reset before OnPointerDown runs, so a handler can turn the threshold off for this press
        // alone.
        p.useDragThreshold = true;
        p.pressPosition = p.position;
        p.pointerPressRaycast = p.pointerCurrentRaycast;
        // Pressing somewhere that cannot be selected clears the selection.
        if (UIEventRouter.GetHandler<ISelectHandler>(target) is var sel && !ReferenceEquals(sel, currentSelectedObject)) SetSelectedObject(null);
        // The object that handled the down event is the pressed one; without one, the nearest
        // click handler is, so an object that handles only clicks can still be clicked.
        var pressed = UIEventRouter.ExecuteHierarchy<IPointerDownHandler>(target, h => h.OnPointerDown(p))
            ?? UIEventRouter.GetHandler<IPointerClickHandler>(target);
        float now = Time.unscaledTime;
        // With multiClickTime 0.3, presses on one object at 1.0, 1.2 and 1.4 s count 1, 2 and 3,
        // as each press is timed from the one before.
        if (pressed is not null && ReferenceEquals(pressed, p.lastPress) && now - p.clickTime < multiClickTime) p.clickCount++;
        else p.clickCount = 1;
        p.clickTime = now;
        p.pointerPress = pressed;
        p.rawPointerPress = target;
        // Chosen at the press and kept, so a drag goes on reaching this object after the pointer
        // leaves it.
        p.pointerDrag = UIEventRouter.GetHandler<IDragHandler>(target);
    }

    void Release(PointerEventData p, SceneObject? target)
    {
        var press = p.pointerPress;
        if (press is not null) UIEventRouter.Execute<IPointerUpHandler>(press, h => h.OnPointerUp(p));
        var clickHandler = UIEventRouter.GetHandler<IPointerClickHandler>(target);
        // A click needs the release to resolve to the pressed object; letting go over a child
        // without its own click handler still counts.
        if (press is not null && ReferenceEquals(press, clickHandler) && p.eligibleForClick)
            UIEventRouter.Execute<IPointerClickHandler>(press, h => h.OnPointerClick(p));
        if (p.pointerDrag is not null && p.dragging) UIEventRouter.Execute<IEndDragHandler>(p.pointerDrag, h => h.OnEndDrag(p));
        p.eligibleForClick = false;
        // Left alone when a drag took the press over, so lastPress names the last object still
        // pressed at a release.
        if (press is not null) p.lastPress = press;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.pointerDrag = null;
        p.dragging = false;
    }

    void Drag(PointerEventData p)
    {
        if (p.pointerDrag is null) return;
        if (!p.dragging)
        {
            float threshold = pixelDragThreshold;
            // Squared lengths save a square root: at a threshold of 10, a move of (6, 8) gives
            // 100, which is not below 100, so the drag begins.
            if (p.useDragThreshold && (p.position - p.pressPosition).sqrMagnitude < threshold * threshold) return;
            UIEventRouter.Execute<IBeginDragHandler>(p.pointerDrag, h => h.OnBeginDrag(p));
            p.dragging = true;
        }
        if (p.pointerPress is not null && !ReferenceEquals(p.pointerPress, p.pointerDrag))
        {
            // A drag handled above the pressed object takes the press over: no click follows.
            UIEventRouter.Execute<IPointerUpHandler>(p.pointerPress, h => h.OnPointerUp(p));
            p.eligibleForClick = false;
            p.pointerPress = null;
            p.rawPointerPress = null;
        }
        // The drag target is tested again because a handler above may have cleared it; a pointer
        // held still sends no OnDrag.
        if (p.pointerDrag is not null && p.delta.sqrMagnitude > 0f) UIEventRouter.Execute<IDragHandler>(p.pointerDrag, h => h.OnDrag(p));
    }

    // The handlers' calls live in their own methods: a pointer that stays where it was allocates nothing.
    static void Scroll(PointerEventData p, SceneObject? target) => UIEventRouter.ExecuteHierarchy<IScrollHandler>(target, h => h.OnScroll(p));

    static void Exit(PointerEventData p, SceneObject target) => UIEventRouter.Execute<IPointerExitHandler>(target, x => x.OnPointerExit(p));

    static void Enter(PointerEventData p, SceneObject target) => UIEventRouter.Execute<IPointerEnterHandler>(target, x => x.OnPointerEnter(p));

    void HandleEnterExit(PointerEventData p, SceneObject? target)
    {
        // Without an old and a new object to compare, everything in hovered gets its exit, which
        // also covers an entered object destroyed since.
        if (target is null || p.pointerEnter is null || p.pointerEnter.destroyed)
        {
            if (p.hovered.Count > 0)
                foreach (var h in p.hovered.ToArray()) Exit(p, h);
            p.hovered.Clear();
            p.pointerEnter = null;
            if (target is null) return;
        }
        if (ReferenceEquals(p.pointerEnter, target)) return;
        // Objects that hold both stay entered: moving between two buttons of one panel exits the
        // first, enters the second and leaves the panel alone.
        var common = CommonRoot(p.pointerEnter, target);
        for (var t = p.pointerEnter?.transform; t is not null && !ReferenceEquals(t.sceneObject, common); t = t.parent)
        {
            Exit(p, t.sceneObject);
            p.hovered.Remove(t.sceneObject);
        }
        p.pointerEnter = target;
        for (var t = target.transform; t is not null && !ReferenceEquals(t.sceneObject, common); t = t.parent)
        {
            Enter(p, t.sceneObject);
            if (!p.hovered.Contains(t.sceneObject)) p.hovered.Add(t.sceneObject);
        }
    }

    static SceneObject? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null) return null;
        // Climbs from the deepest object, so the first match is the nearest shared one: the parent
        // for two siblings, or a itself when b lies below it.
        for (var x = a.transform; x is not null; x = x.parent)
            for (var y = b.transform; y is not null; y = y.parent)
                if (ReferenceEquals(x, y)) return x.sceneObject;
        return null;
    }
}

/*
 * Each frame outside a VR app, Update first checks touches for taps, then casts a ray through the
 * mouse to keep LastObj current and announce enter and exit. A tap goes through OnMultiTap, which
 * sends its click to LastObj. FPSCamera serves both rays and is replaced when the view mode
 * changes.
 */
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

/// <summary>
/// The pointer messages for phone and desktop users: the object under the mouse is entered and left, and a
/// tap clicks it, through the camera of the current view.
/// </summary>
public class VRScreenTouchSelectorController : Behaviour
{
    /// <summary>
    /// Largest distance in screen units between a touch's start and end for a tap. It is compared
    /// squared: an offset of 12 by 16 gives 400 and still passes.
    /// </summary>
    const float TapSlop = 20f;

    public Camera? FPSCamera;
    /// <summary>The object under the mouse.</summary>
    public SceneObject? LastObj;
    public PointerEventData pointer = new(EventSystem.current);
    public LayerMask excludeLayers;

    /// <summary>
    /// Start position of each running touch by finger id, so several fingers are judged separately.
    /// </summary>
    readonly Dictionary<int, Vector2> touchStarts = new();
    Action<int>? viewHandler;

    protected override void Start()
    {
        mStaticThings? state = mStaticThings.I;
        if (IsAlive(state) && !(state!.isVRApp && state.ismobile) && IsAlive(state.Maincamera))
            FPSCamera = state.Maincamera!.GetComponent<Camera>();
        // Kept in a field so that OnDestroy removes the same delegate that Start added. When the
        // new view has no live camera, the previous one stays in use.
        viewHandler = _ =>
        {
            Transform? main = mStaticThings.I?.GetCurrentMainCamera();
            if (IsAlive(main) && main!.GetComponent<Camera>() is { } cam) FPSCamera = cam;
        };
        OwnAvatar.Sources.AddViewModeChangeHandle(viewHandler);
    }

    protected override void OnDestroy()
    {
        if (viewHandler is not null) OwnAvatar.Sources.RemoveViewModeChangeHandle(viewHandler);
    }

    protected override void Update()
    {
        mStaticThings? state = mStaticThings.I;
        if (!IsAlive(state) || state!.isVRApp) return;
        // Runs ahead of the returns below, so taps are still detected in third-camera view or with
        // the mouse over UI.
        DetectTaps();
        // LastObj is left as it is here, so no exit is announced when the mouse merely moves onto
        // UI.
        if (state.IsThirdCamera || EventSystem.IsScreenPointOverUI(Input.mousePosition)) return;
        // one kept for the event system in use: the check runs every frame
        if (pointer is null || pointer.eventSystem != EventSystem.current) pointer = new PointerEventData(EventSystem.current);
        if (!IsAlive(FPSCamera)) return;
        Ray ray = FPSCamera!.ScreenPointToRay(Input.mousePosition);
        // The mask names layers to skip, so it is inverted for the cast.
        if (Physics.Raycast(ray, out RaycastHit hit, float.PositiveInfinity, ~excludeLayers.value))
        {
            SceneObject hitObject = hit.collider!.sceneObject;
            if (hitObject == LastObj) return;
            // The old object's exit goes out before the new one's enter. A destroyed object gets
            // no exit.
            if (IsAlive(LastObj)) Exit(LastObj!);
            LastObj = hitObject;
            MessageDispatcher.Post(VRPointObjEventType.VRPointEnter.ToString(), this, hitObject);
            if (hitObject.GetComponent<VRUISelectorMark>() is not null)
                UIEventRouter.ExecuteHierarchy<IPointerEnterHandler>(hitObject, h => h.OnPointerEnter(pointer));
        }
        else if (IsAlive(LastObj))
        {
            Exit(LastObj!);
            LastObj = null;
        }
    }

    void Exit(SceneObject target)
    {
        MessageDispatcher.Post(VRPointObjEventType.VRPointExit.ToString(), this, target);
        if (target.GetComponent<VRUISelectorMark>() is not null)
            UIEventRouter.ExecuteHierarchy<IPointerExitHandler>(target, h => h.OnPointerExit(pointer));
    }

    // A tap is a touch that ends close to where it began, whatever its tap count.
    void DetectTaps()
    {
        foreach (Touch touch in Input.touches)
        {
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    touchStarts[touch.fingerId] = touch.position;
                    break;
                case TouchPhase.Ended:
                    // Remove hands back the start and forgets it in one step; an end without a
                    // known start is no tap.
                    if (touchStarts.Remove(touch.fingerId, out Vector2 start) && (touch.position - start).sqrMagnitude <= TapSlop * TapSlop)
                        OnMultiTap(touch.position);
                    break;
                case TouchPhase.Canceled:
                    touchStarts.Remove(touch.fingerId);
                    break;
            }
        }
    }

    /// <summary>A tap at a screen position: clicks the object under the mouse when the tap hits something.</summary>
    public void OnMultiTap(Vector2 position)
    {
        if (!IsAlive(FPSCamera)) return;
        if (!Physics.Raycast(FPSCamera!.ScreenPointToRay(position), out RaycastHit hit, float.PositiveInfinity, ~excludeLayers.value)) return;
        if (hit.collider is null)
        {
            Debug.LogError("OnMultiTap hit.collider == null");
            return;
        }
        // The cast above only decides whether the tap counts; the click goes to LastObj, which
        // Update keeps.
        if (!IsAlive(LastObj)) return;
        SceneObject target = LastObj!;
        if (!GeneralTools.IsPointerOverUI(position))
        {
            if (target.GetComponent<VRUISelectorMark>() is not null)
                UIEventRouter.ExecuteHierarchy<IPointerClickHandler>(target, h => h.OnPointerClick(pointer));
            MessageDispatcher.Post(VRPointObjEventType.VRPointClick.ToString(), position, target);
        }
        // Stands outside the UI check, so a curved canvas gets the click message even when the
        // position counts as over UI.
        if (target.GetComponent<CurvedUISettings>() is not null)
            MessageDispatcher.Post(VRPointObjEventType.VRPointClick.ToString(), position, target);
    }
}

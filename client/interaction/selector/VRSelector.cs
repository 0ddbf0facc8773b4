/*
 * While displayActive is set, each Update moves this object to the right pointer anchor, casts the
 * beam, compares the nearest hit with LastPointObj and announces changes, then draws line and
 * marker. The same pass feeds the ray and trigger state to CurvedUIInputModule, except on a Pico
 * build, and reports the beam's end through penFlags in the main scene. While the display is off,
 * line and marker are kept hidden. The trigger messages only set a flag that the next pass hands
 * on.
 */
using NorvexVR.Client.Interaction;
using NorvexVR.Engine;

/// <summary>
/// The laser: a beam from the right pointer anchor cast every frame up to 300 m, with a tip marker where it
/// hits, announcing the object under it with the pointer messages and, for UI controls, the UI pointer events.
/// </summary>
public class VRSelector : Behaviour
{
    const float Reach = 300f;

    public SceneObject? positionMarker;
    public Transform? bodyTransforn;
    /// <summary>Layers the beam ignores.</summary>
    public LayerMask excludeLayers;
    public LineRenderer? arcRenderer;
    public bool displayActive;
    public RaycastHit[] hits = [];

    /// <summary>The scene object under the beam, or none.</summary>
    public SceneObject? LastPointObj;

    /// <summary>The UI pointer record for enter, exit and click events.</summary>
    public PointerEventData pointer = new(EventSystem.current);

    /// <summary>The beam ends on a flat UI control.</summary>
    public bool PointedUI;
    /// <summary>Report the beam's end to the laser pen.</summary>
    public bool IsMainScene = true;
    /// <summary>The right trigger is held.</summary>
    public bool trigger;

    /// <summary>Where the beam's end is reported; the laser pen puts itself here.</summary>
    public ILaserPenFlags penFlags = new LaserPenFlags();

    /// <summary>
    /// Hides both parts at once, so nothing shows before the first active frame.
    /// </summary>
    protected override void Awake()
    {
        arcRenderer = GetComponent<LineRenderer>();
        HideBeam();
        HideMarker();
    }

    protected override void Start()
    {
        // Publishes the marker's transform as the shared laser point.
        if (IsAlive(mStaticThings.I) && IsAlive(positionMarker)) mStaticThings.I!.LaserPoint = positionMarker!.transform;
        MessageDispatcher.AddListener(CommonVREventType.VRRaw_RightTrigger.ToString(), TriggerUp, immediate: true);
        MessageDispatcher.AddListener(CommonVREventType.VR_RightTriggerDown.ToString(), TriggerDown, immediate: true);
    }

    protected override void OnDestroy()
    {
        MessageDispatcher.RemoveListener(CommonVREventType.VRRaw_RightTrigger.ToString(), TriggerUp, immediate: true);
        MessageDispatcher.RemoveListener(CommonVREventType.VR_RightTriggerDown.ToString(), TriggerDown, immediate: true);
    }

    void TriggerUp(IMessage message) => trigger = false;

    void TriggerDown(IMessage message) => trigger = true;

    /// <summary>
    /// Switching on only sets the flag; the beam appears with the next Tick. Switching off cleans
    /// up at once.
    /// </summary>
    public void ToggleDisplay(bool active)
    {
        if (active)
        {
            displayActive = true;
            return;
        }
        HideMarker();
        displayActive = false;
        if (IsAlive(LastPointObj))
        {
            MessageDispatcher.Post(VRPointObjEventType.VRPointExit.ToString(), this, LastPointObj);
        }
        // Forgetting the object makes the next activation announce an enter again, even when the
        // beam still points at the same one.
        LastPointObj = null;
        HideBeam();
        hits = [];
    }

    protected override void Update() => Tick();

    /// <summary>One frame of the laser.</summary>
    internal void Tick()
    {
        if (displayActive)
        {
            UpdateBeam();
            return;
        }
        HideBeam();
        HideMarker();
        // Clears the last ray, so curved canvases don't keep a pointer from a hidden laser.
        if (!IsPicoBuild) CurvedUIInputModule.CustomControllerRay = default;
    }

    static bool IsPicoBuild => CommonVRActorController.PublishDevice() == PublishVRDevice.pico;

    void UpdateBeam()
    {
        mStaticThings? state = mStaticThings.I;
        // Without the shared state the frame is skipped, and the line and marker stay as last
        // drawn.
        if (!IsAlive(state)) return;
        // Without a live anchor the beam starts from this object's own current pose.
        if (IsAlive(state!.RightFingerPointerAnchor))
            transform.SetPositionAndRotation(state.RightFingerPointerAnchor!.position, state.RightFingerPointerAnchor.rotation);
        Vector3 origin = transform.position;
        Vector3 forward = transform.forward;
        // A forward vector of almost no length gives a zero direction instead of a division by
        // nearly zero.
        Vector3 direction = forward.magnitude > 0.00001f ? forward.normalized : Vector3.zero;
        if (!IsPicoBuild)
        {
            CurvedUIInputModule.CustomControllerRay = new Ray(origin, direction);
            CurvedUIInputModule.CustomControllerButtonState = trigger;
        }
        // RaycastAll promises no order, which is why Nearest has to search the result.
        hits = Physics.RaycastAll(origin, forward, Reach, ~excludeLayers.value);
        // Renewed before any enter or exit below, since the handlers receive this field.
        pointer = new PointerEventData(EventSystem.current);
        Vector3 tip;
        if (hits.Length > 0)
        {
            if (IsMainScene) penFlags.islaserOnPanorama = false;
            RaycastHit nearest = Nearest(hits, transform);
            SceneObject hitObject = nearest.collider!.sceneObject;
            bool systemMenu = hitObject.GetComponent<VRUIsystemMenuMark>() is not null;
            // Lifts the tip 0.01 off the surface along its normal; on a system menu it stays
            // exactly at the hit point.
            tip = systemMenu ? nearest.point : nearest.point + nearest.normal * 0.01f;
            if (IsMainScene) penFlags.isLaserOnSystemMenu = systemMenu;
            if (hitObject != LastPointObj)
            {
                // Exit goes first, so listeners release the old object before they hear of the new
                // one. While the beam stays on one object, nothing is posted.
                if (IsAlive(LastPointObj)) Exit(LastPointObj!);
                LastPointObj = hitObject;
                MessageDispatcher.Post(VRPointObjEventType.VRPointEnter.ToString(), this, hitObject);
                if (hitObject.GetComponent<VRUISelectorMark>() is not null)
                    UIEventRouter.ExecuteHierarchy<IPointerEnterHandler>(hitObject, h => h.OnPointerEnter(pointer));
            }
        }
        else
        {
            if (IsAlive(LastPointObj))
            {
                Exit(LastPointObj!);
                LastPointObj = null;
                // An enter with null data says that nothing is pointed at now. Listeners must
                // accept that; RoomChangeListener ignores it because its type test fails on null.
                MessageDispatcher.Post(VRPointObjEventType.VRPointEnter.ToString(), this, null);
            }
            tip = origin + forward * Reach;
            if (IsMainScene)
            {
                penFlags.isLaserOnSystemMenu = false;
                penFlags.islaserOnPanorama = true;
            }
        }
        // Worked out after LastPointObj is updated and before DrawBeam, which sizes the marker and
        // line end by it. An object with VRBigscreenMark doesn't count as flat UI.
        PointedUI = IsAlive(LastPointObj) && LastPointObj!.GetComponent<VRBigscreenMark>() is null
            && LastPointObj.GetComponent<RectTransform>() is not null;
        DrawBeam(state, origin, tip);
    }

    void Exit(SceneObject target)
    {
        MessageDispatcher.Post(VRPointObjEventType.VRPointExit.ToString(), this, target);
        if (target.GetComponent<VRUISelectorMark>() is not null)
            UIEventRouter.ExecuteHierarchy<IPointerExitHandler>(target, h => h.OnPointerExit(pointer));
    }

    /// <summary>The first hit, replaced by any later, nearer hit that is not on <paramref name="self"/>.</summary>
    internal static RaycastHit Nearest(RaycastHit[] hits, Transform self)
    {
        // Needs at least one hit, which UpdateBeam ensures. Distances 5, 2, 3 give the hit at 2;
        // on a tie the earlier entry stays.
        RaycastHit nearest = hits[0];
        for (int i = 1; i < hits.Length; i++)
            if (hits[i].transform != self && hits[i].distance < nearest.distance) nearest = hits[i];
        return nearest;
    }

    void DrawBeam(mStaticThings state, Vector3 origin, Vector3 tip)
    {
        Transform? root = state.MainVRROOT;
        // Sizes follow the rig's scale, or 1 without a rig root. At scale 2 the line starts 0.008
        // wide and ends 0.02 wide, or 0.004 on flat UI, where the marker also shrinks to a tenth.
        float s = IsAlive(root) ? root!.localScale.x : 1f;
        Vector3 worldScale = IsAlive(root) ? root!.lossyScale : Vector3.one;
        if (IsAlive(positionMarker))
        {
            positionMarker!.transform.position = tip;
            positionMarker.transform.localScale = PointedUI ? worldScale * 0.1f : worldScale;
            positionMarker.SetActive(true);
        }
        // The marker is already placed by now, so it works without a line renderer.
        if (!IsAlive(arcRenderer)) return;
        arcRenderer!.positionCount = 2;
        arcRenderer.SetPosition(0, origin);
        arcRenderer.SetPosition(1, tip);
        arcRenderer.startWidth = s * 0.004f;
        arcRenderer.endWidth = s * (PointedUI ? 0.002f : 0.01f);
        arcRenderer.enabled = true;
    }

    void HideBeam()
    {
        if (IsAlive(arcRenderer)) arcRenderer!.enabled = false;
    }

    void HideMarker()
    {
        if (IsAlive(positionMarker)) positionMarker!.SetActive(false);
    }
}

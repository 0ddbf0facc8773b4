/*
 * Holds the view's settings and state and links them to the message dispatcher. Awake subscribes
 * the handlers, which check the payload's type and pass it on to the switching, gravity and limit
 * code; OnDestroy takes the same subscriptions back. Start captures the rig, makes the two turn
 * agents and asks for first person without animation. From then on curModeState decides whether
 * the accessors hand out the rig's objects or those of third person, and RaiseViewChange reports
 * each change to the handler list and then to the static event.
 */
using FrameWork;
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

/// <summary>
/// Owns the own view on phones and desktops: first person (the rig moves and turns itself, smoothed) or
/// third person (a copy of the rig carries the orbiting camera while an invisible move agent walks with a
/// character controller and the own avatar follows it). Also carries the own body's gravity direction, the
/// see-through drawing of the own model when the camera comes close, and the scripts' move and turn limits.
/// </summary>
public partial class ThirdPersionController : Behaviour
{
    public const string AgentName = "ThirdPersionAgent";
    public const string MoveAgentName = "ThirdPersionMoveAgent";
    public const string CameraRotateAgentName = "CameraRotateAgent";
    public const string XRotateName = "ThirdPersionAgentXRotate";
    public const string YRotateName = "ThirdPersionAgentYRotate";
    /// <summary>Message that asks for a view: 0 first person, 1 animated, 10 third person, 11 animated.</summary>
    public const string SwitchRequest = "SwitcPersionViewModeReq";
    /// <summary>Message sent after every completed view switch, with the new mode.</summary>
    public const string SwitchAnswer = "SwitchPersionViewModeRev";

    /// <summary>
    /// Set in Awake and cleared in OnDestroy, so it can be null before and after the component's
    /// life.
    /// </summary>
    public static ThirdPersionController? Instance;

    public TouchJoystick? movejoystick;
    public TouchJoystick? rotatejoystick;
    public TouchJumpButton? jumpbutton;
    /// <summary>
    /// Layers the orbit camera leaves out; SwitchMainCamera passes on the inverse of this mask.
    /// </summary>
    public LayerMask laymaskOcclusion = 1 << 2;
    public Material? modelTransparentMat;
    /// <summary>
    /// The real rig, held apart because Things.MainVRROOT points at the move agent during third
    /// person.
    /// </summary>
    public Transform? cameraRigOriginal;
    public Transform? cameraRigClone;
    public Transform? mainCameraClone;
    /// <summary>
    /// The own avatar's driver. Until it is alive, a request for third person ends with a hint to
    /// the user.
    /// </summary>
    public CustomAvatarDriver? thirdPersoin;
    public Transform? thirdPersionAgent;
    public Transform? thirdPersionMoveAgent;
    public SceneObject? rotateXAgent;
    public SceneObject? rotateYAgent;
    public Transform? cameraRotateAgent;
    /// <summary>
    /// Negative means behind the body; the orbit controller gets the value with its sign turned.
    /// The CameraToPersonDistance setter keeps the z of cameraOffset equal to it.
    /// </summary>
    public float camToPersonDistance = -2.6f;
    public Vector3 cameraOffset = new(0f, 0f, -2.6f);
    public float moveSpeed = 10f;
    public float rotateSpeed = 80f;
    public float cameraYRotLimitMin = -10f;
    public float cameraYRotLimitMax = 60f;
    public float distanceTransparent = 1.3f;
    public float MinMoveRotateCompareAngle = 0.1f;
    public float maxSlopeAngle = 60f;
    public Vector3 norVec = new(0f, 1f, 0f);
    public static FlipDir CurFlipDir = FlipDir.Down;
    /// <summary>
    /// Local position of the main camera when the rig was captured; each switch puts the eye back
    /// to it.
    /// </summary>
    public Vector3 defaultMainCamLocalPos;
    /// <summary>
    /// Belongs to the rig and stays the same in both views, unlike currentCharacterCtrl, which is
    /// looked up anew on each switch and is the one the move limit acts on.
    /// </summary>
    public CharacterController? vrRootCharacterCtrl;
    public CharacterController? currentCharacterCtrl;
    public ThirdPersonCameraController? thirdPersonCameraController;
    public FirstPersonRotateSensitivity? firstPersonRootRotate;
    public FirstPersonRotateSensitivity? firstPersonCameraRotate;
    public List<Action<PersionViewModeState>> OnChangeViewModeHandle = new();
    public Action<FlipStationData>? OnChangeGravityCallback;
    /// <summary>
    /// Asked on each request for third person; null counts as yes.
    /// </summary>
    public Func<bool>? CheckCanSwitchThirdPerson;
    public PersionViewModeState curModeState = PersionViewModeState.None;
    public bool bLockThirdPersonMode;
    public ThirdPersionRotateType thirdPersionAgentRotType = ThirdPersionRotateType.None;
    public Quaternion persionMoveLookat = Quaternion.identity;
    public Dictionary<Renderer, Material?[]> modelOriginalMat = new();
    public int curModelTransparent;
    public bool limitCharacterMove;
    public bool limitRotate;

    /// <summary>Size of the scene's gravity when the view began; flips keep it.</summary>
    public float gravityMagnitude = 9.81f;

    /// <summary>
    /// Yields null when the shared state is missing or no longer alive, so callers need only a null
    /// test.
    /// </summary>
    static mStaticThings? Things => mStaticThings.I is { } t && IsAlive(t) ? t : null;

    /// <summary>
    /// Without shared state the answer is false, which lets the view switch as on a phone or
    /// desktop.
    /// </summary>
    static bool IsVRApp => Things?.isVRApp ?? false;

    // Lifecycle.

    protected override void Awake()
    {
        Instance = this;
        // Each subscription here has its counterpart in OnDestroy with the same type, handler and
        // flag; a new one has to be added in both places.
        MessageDispatcher.AddListener(SwitchRequest, OnSwitchRequest, true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.VRLoadAvatarDone), OnLoadAvatarDone, true);
        MessageDispatcher.AddListener("DestroyAvatarMesh", OnDestroyAvatarMesh, true);
        MessageDispatcher.AddListener("DeleteCustomAvatarWSDriver", OnDeleteDriver, true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.SelfPlaceTo), OnModifyTransform, true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.VRTelePortToMesh), OnModifyTransform, true);
        MessageDispatcher.AddListener("ModifySelfAvatarTransform", OnModifyTransform, true);
        MessageDispatcher.AddListener("ChangeGravityDirection", OnChangeGravity, true);
        MessageDispatcher.AddListener("ResetGravityDirection", OnResetGravity, true);
        MessageDispatcher.AddListener("LimitSelfMove", OnLimitSelfMove, true);
        MessageDispatcher.AddListener("LimitSelfRotate", OnLimitSelfRotate, true);
        float g = Physics.gravity.magnitude;
        // A gravity of about zero or one that is not finite is not taken over, so the size stays
        // 9.81 and a later flip still has a usable strength.
        if (g > 1e-4f && float.IsFinite(g))
            gravityMagnitude = g;
    }

    protected override void Start()
    {
        InitCameraData();
        // The turn agents must exist before the switch below, because its DriveControls call
        // points the turn stick at them.
        rotateXAgent = ChildUnder(transform, XRotateName);
        rotateYAgent = ChildUnder(transform, YRotateName);
        SwitchThirdPersionMode(false, false);
        HookJoysticks();
    }

    protected override void OnDestroy()
    {
        MessageDispatcher.RemoveListener(SwitchRequest, OnSwitchRequest, true);
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.VRLoadAvatarDone), OnLoadAvatarDone, true);
        MessageDispatcher.RemoveListener("DestroyAvatarMesh", OnDestroyAvatarMesh, true);
        MessageDispatcher.RemoveListener("DeleteCustomAvatarWSDriver", OnDeleteDriver, true);
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.SelfPlaceTo), OnModifyTransform, true);
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.VRTelePortToMesh), OnModifyTransform, true);
        MessageDispatcher.RemoveListener("ModifySelfAvatarTransform", OnModifyTransform, true);
        MessageDispatcher.RemoveListener("ChangeGravityDirection", OnChangeGravity, true);
        MessageDispatcher.RemoveListener("ResetGravityDirection", OnResetGravity, true);
        MessageDispatcher.RemoveListener("LimitSelfMove", OnLimitSelfMove, true);
        MessageDispatcher.RemoveListener("LimitSelfRotate", OnLimitSelfRotate, true);
        // Leaves the field alone if another instance has put itself there in the meantime.
        if (Instance == this)
            Instance = null;
    }

    static SceneObject ChildUnder(Transform parent, string name)
    {
        // An existing child of that name is reused, so a prepared scene object wins over a new
        // one.
        Transform? found = parent.Find(name);
        if (found is not null)
            return found.sceneObject;
        var so = new SceneObject(name);
        so.transform.SetParent(parent, false);
        return so;
    }

    // Messages.

    void OnSwitchRequest(IMessage m)
    {
        if (m.Data is not int v)
            return;
        // Tens pick the view and units the animation: 10 gives 10 > 9 and 10 % 10 = 0, so third
        // person at once; 1 gives first person, animated. A payload that is not an int is ignored
        // above.
        SwitchThirdPersionMode(v > 9, v % 10 > 0);
    }

    void OnLoadAvatarDone(IMessage m)
    {
        if (m.Data is Transform t && IsAlive(t))
            BindSelfAvatar(t);
    }

    void OnDestroyAvatarMesh(IMessage m)
    {
        // The message can concern any avatar; only when the sender is the own driver are the
        // model's materials put back.
        if (m.Sender is CustomAvatarDriver d && d == thirdPersoin)
            RevertModelMaterial(true);
    }

    void OnDeleteDriver(IMessage m)
    {
        // Acts only for the own avatar's id and only in or on the way to third person. A return
        // already under way is left to finish.
        if (m.Data is string id && id == Things?.mAvatarID
            && curModeState is PersionViewModeState.ThirdPersion or PersionViewModeState.SwitchToThirdPersion)
            DoSwitchToFirstPersion();
    }

    /// <summary>
    /// Serves three messages, for placing, teleporting and script changes. The payload is not read;
    /// the method called works without it.
    /// </summary>
    void OnModifyTransform(IMessage m) => DealModifySelfTransform();

    /// <summary>
    /// Takes the same payload as OnResetGravity; the flag alone tells DealChangeGravity which of
    /// the two was asked.
    /// </summary>
    void OnChangeGravity(IMessage m)
    {
        if (m.Data is FlipStationData data)
            DealChangeGravity(data, false);
    }

    void OnResetGravity(IMessage m)
    {
        if (m.Data is FlipStationData data)
            DealChangeGravity(data, true);
    }

    void OnLimitSelfMove(IMessage m)
    {
        if (m.Data is bool b)
        {
            // Stored as well as applied, because the controller changes with the view and each
            // switch calls ApplyMoveLimit again for the new one.
            limitCharacterMove = b;
            ApplyMoveLimit();
        }
    }

    void OnLimitSelfRotate(IMessage m)
    {
        if (m.Data is bool b)
            limitRotate = b;
    }

    void ApplyMoveLimit()
    {
        // Writes both ways: lifting the limit enables the controller, so code that turns a
        // controller off for another reason must do so after this call.
        if (IsAlive(currentCharacterCtrl))
            currentCharacterCtrl!.enabled = !limitCharacterMove;
    }

    // Accessors.

    public PersionViewModeState GetPersionViewMode() => curModeState;

    /// <summary>
    /// Only writes the state: no camera moves and no listener is told. SwitchThirdPersionMode is
    /// the call for a real change.
    /// </summary>
    public void SetPersionViewMode(PersionViewModeState mode) => curModeState = mode;

    /// <summary>
    /// Includes both transitions but not a flip, for which IsThirdPersionFliping has to be asked.
    /// </summary>
    public bool IsThirdPersionMode() => curModeState is PersionViewModeState.SwitchToFirstPersion
        or PersionViewModeState.ThirdPersion or PersionViewModeState.SwitchToThirdPersion;

    public bool IsThirdPersionFliping() => curModeState == PersionViewModeState.FlipAnimation;

    /// <summary>
    /// Wider than IsThirdPersionMode, since it takes in the flip. It compares by order, so the
    /// enum's values from SwitchToFirstPersion to FlipAnimation must stay together. It also needs a
    /// living body agent; without one the accessors fall back to the rig's objects.
    /// </summary>
    bool ThirdObjects => curModeState is >= PersionViewModeState.SwitchToFirstPersion and <= PersionViewModeState.FlipAnimation
        && IsAlive(thirdPersionAgent);

    /// <summary>
    /// In third person the flag picks the agent that walks with the controller or the body agent;
    /// in first person both answers are the main root.
    /// </summary>
    public Transform? GetAvatarBody(bool moveController) =>
        ThirdObjects ? (moveController ? thirdPersionMoveAgent : thirdPersionAgent) : Things?.MainVRROOT;

    public Transform? GetCameraRoot() => ThirdObjects ? cameraRigClone : cameraRigOriginal;

    public Transform? GetMainCamera() => ThirdObjects ? mainCameraClone : Things?.Maincamera;

    /// <summary>
    /// Tests the state alone, without the agent, since the captured rig is valid whether or not the
    /// agents exist. Outside third person the main root is the rig itself.
    /// </summary>
    public Transform? GetCameraRigOriginal() =>
        curModeState is >= PersionViewModeState.SwitchToFirstPersion and <= PersionViewModeState.FlipAnimation
            ? cameraRigOriginal
            : Things?.MainVRROOT;

    public CustomAvatarDriver? GetSelfAvatarDriver() => thirdPersoin;

    public ThirdPersonCameraController? GetThirdPersonCameraController() => thirdPersonCameraController;

    public bool IsLimitSelfMove() => limitCharacterMove;

    public bool IsLimitSelfRotate() => limitRotate;

    public float CameraToPersonDistance
    {
        get => camToPersonDistance;
        set
        {
            // One value feeds three places: -3 is stored, gives the orbit controller a distance of
            // 3 at once, and sets the offset's z to -3 for the next switch without animation.
            camToPersonDistance = value;
            if (IsAlive(thirdPersonCameraController))
                thirdPersonCameraController!.defaultDistance = -value;
            cameraOffset.z = value;
        }
    }

    public bool LockThirdPersonMode
    {
        get => bLockThirdPersonMode;
        set => bLockThirdPersonMode = value;
    }

    public void SetThirdPersionConfig(Vector3 offset, float move, float rotate, float pitchMin, float pitchMax, float seeThrough)
    {
        // Only stores the values. The pitch limits reach the orbit camera when SwitchMainCamera
        // next hands them over, so a call during third person does not change the current limits
        // there.
        cameraOffset = offset;
        moveSpeed = move;
        rotateSpeed = rotate;
        cameraYRotLimitMin = pitchMin;
        cameraYRotLimitMax = pitchMax;
        distanceTransparent = seeThrough;
    }

    public void SetCameraOffset(Vector3 offset) => cameraOffset = offset;

    public void SetLockCameraYRotate(bool locked) { }

    /// <summary>
    /// Adding a handler twice makes it run twice per change, and each removal takes out one entry.
    /// </summary>
    public void AddViewModeChangeHandle(Action<PersionViewModeState> handler) => OnChangeViewModeHandle.Add(handler);

    public void RemoveViewModeChangeHandle(Action<PersionViewModeState> handler) => OnChangeViewModeHandle.Remove(handler);

    /// <summary>
    /// The jump button carries the own body's gravity direction; without a living button the
    /// scene's gravity is used, scaled to length 1.
    /// </summary>
    public Vector3 GetCurrentGravityDirection() => IsAlive(jumpbutton) ? jumpbutton!.gravityDirection : Physics.gravity.normalized;

    /// <summary>
    /// Turns an angle from 0 up to 360 into a signed one: 90 stays 90, 350 becomes -10 and 180
    /// becomes -180. Only one full turn is taken off, so larger input is not fully reduced.
    /// </summary>
    public static float AdjustAngle(float degrees) => degrees < 180f ? degrees : degrees - 360f;

    void RaiseViewChange(PersionViewModeState mode)
    {
        // Runs over a copy, so a handler may add or remove handlers while being called. Each call
        // is caught on its own, so one that throws does not keep the others, or the switch itself,
        // from going on.
        foreach (Action<PersionViewModeState> handler in OnChangeViewModeHandle.ToArray())
        {
            try { handler(mode); }
            catch (Exception e) { Debug.LogError("ThirdPersionController view change handler failed: " + e.Message); }
        }
        ViewChanged?.Invoke(mode);
    }

    /// <summary>Told after the handlers of every view change (the own-frame sources follow it).</summary>
    public static event Action<PersionViewModeState>? ViewChanged;
}

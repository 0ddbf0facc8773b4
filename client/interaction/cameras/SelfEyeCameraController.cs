using NorvexVR.Engine;

/// <summary>
/// Switches a phone or desktop between the own eye view (the rig's cameras, turned by pointer or gyroscope)
/// and the third camera, and shows the on-screen gamepad and its hint.
/// </summary>
public class SelfEyeCameraController : Behaviour
{
    /// <summary>Seconds after start before the first view is set.</summary>
    public const float InitDelay = 2f;

    public static SelfEyeCameraController? instance;
    public static SelfEyeCameraController? I => IsAlive(instance) ? instance : null;

    public PointCameraController? pointCameraController;
    public GyCameraController? gyCameraController;
    public Camera? ThridCam;
    public Transform? selfcentereye;
    public SceneObject? ScreenGamepad;
    public CanvasGroup? ScreenGamepadCanvas;
    public CanvasGroup? TipCanvas;
    public CharacterController? maincontroller;
    public SceneObject? walkmanager;
    public SceneObject? jumpmanager;
    public SceneObject? CameraControl;
    public bool standalonetipshow;
    public Button? switchbuttons, togybutton, topointbutton, thridcambutton, selfeyebutton;

    protected override void Awake()
    {
        instance = this;
        mStaticThings? state = mStaticThings.I;
        if (maincontroller is null && IsAlive(state?.MainVRROOT)) maincontroller = state!.MainVRROOT!.GetComponent<CharacterController>();
    }

    protected override void Start()
    {
        Invoke(nameof(InitGamepad), InitDelay);
        MessageDispatcher.AddListener(VrDispMessageType.Logedout.ToString(), OnLogedout, immediate: true);
        MessageDispatcher.AddListener(VrDispMessageType.RoomConnected.ToString(), OnRoomConnected, immediate: true);
        mStaticThings? state = mStaticThings.I;
        if (!IsAlive(state)) return;
        // A mobile headset gets no default eye here, and references that are already set are kept.
        if (!(state!.isVRApp && state.ismobile) && IsAlive(state.Maincamera)) selfcentereye ??= state.Maincamera;
        if (IsAlive(state.PCCamra)) ThridCam ??= state.PCCamra!.GetComponent<Camera>();
    }

    protected override void OnDestroy()
    {
        MessageDispatcher.RemoveListener(VrDispMessageType.Logedout.ToString(), OnLogedout, immediate: true);
        MessageDispatcher.RemoveListener(VrDispMessageType.RoomConnected.ToString(), OnRoomConnected, immediate: true);
        // Only the current instance clears the field, so destroying an older controller does not
        // unregister a newer one.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    void OnLogedout(IMessage message) => SetWalkEnable(true);

    void OnRoomConnected(IMessage message)
    {
        mStaticThings? state = mStaticThings.I;
        // Only a plain desktop passes, and the flag lets it through once, so joining another room
        // does not show the hint again.
        if (!IsAlive(state) || state!.isVRApp || state.ismobile || standalonetipshow) return;
        SetGamePadEnable(true);
        standalonetipshow = true;
    }

    /// <summary>The first view, two seconds after start.</summary>
    public void InitGamepad()
    {
        mStaticThings? state = mStaticThings.I;
        if (!IsAlive(state)) return;
        SetGamePadEnable(false);
        if (!state!.isVRApp) SwitchToSelfEyeCam();
        else
        {
            // Cleared here because SwitchToSelfEyeCam is not called for a mobile headset and would
            // return early there anyway.
            state.IsThirdCamera = false;
            if (!state.ismobile) SwitchToSelfEyeCam();
            SetGamePadEnable(false);
        }
    }

    /// <summary>The own eye view: the rig's cameras on, the third camera off, pointer look on.</summary>
    public void SwitchToSelfEyeCam()
    {
        mStaticThings? state = mStaticThings.I;
        // Mobile headsets keep their cameras untouched; the same guard stands in SwitchToThirdCam.
        if (!IsAlive(state) || (state!.isVRApp && state.ismobile)) return;
        foreach (Camera camera in state.VRCameras ?? [])
            if (IsAlive(camera)) camera.enabled = true;
        if (IsAlive(ThridCam)) ThridCam!.enabled = false;
        if (IsAlive(CameraControl)) CameraControl!.SetActive(false);
        // Switching pointer look on also calls SetGamePadEnable(true) through I. On a plain
        // desktop that result stands, which shows the hint and enables the character controller.
        pointCameraController?.SetPointCamEnable(true);
        state.IsThirdCamera = false;
        if (state.WsAvatarIsReady && state.ismobile) OperatorTargets.Missing("input events SetOritPorton");
        // Must come after pointer look is switched on, since that call would otherwise turn the
        // gamepad back on for a desktop headset.
        if (state.isVRApp && !state.ismobile) SetGamePadEnable(false);
        else if (state.ismobile && !state.isVRApp) SetGamePadEnable(true);
    }

    /// <summary>The third camera: the rig's cameras off outside headsets, pointer look and gyroscope off.</summary>
    public void SwitchToThirdCam()
    {
        // Runs before the guard, so the gamepad is hidden even on a mobile headset, where the rest
        // is skipped.
        SetGamePadEnable(false);
        mStaticThings? state = mStaticThings.I;
        if (!IsAlive(state) || (state!.isVRApp && state.ismobile)) return;
        // A desktop headset keeps its rig cameras running while the third camera is on.
        if (!state.isVRApp)
            foreach (Camera camera in state.VRCameras ?? [])
                if (IsAlive(camera)) camera.enabled = false;
        if (IsAlive(ThridCam)) ThridCam!.enabled = true;
        if (IsAlive(CameraControl)) CameraControl!.SetActive(true);
        // Switching off does not call back into SetGamePadEnable, so the gamepad hidden at the top
        // stays hidden.
        pointCameraController?.SetPointCamEnable(false);
        gyCameraController?.SetGyEnabled(false);
        if (IsAlive(selfcentereye)) selfcentereye!.localRotation = Quaternion.identity;
        state.IsThirdCamera = true;
        OperatorTargets.Missing("input events SetOritPortoff");
    }

    /// <summary>Shows the on-screen gamepad (phones) or the desktop hint for three seconds.</summary>
    public void SetGamePadEnable(bool en)
    {
        mStaticThings? state = mStaticThings.I;
        // A cloud-rendered session shown on a phone counts as a phone even when ismobile is false.
        bool phone = IsAlive(state) && (state!.ismobile || (state.isCloudRender && state.isCloudRenderMobile));
        if (en && phone)
        {
            if (TipCanvas is not null) TipCanvas.alpha = 0f;
            if (ScreenGamepadCanvas is not null)
            {
                ScreenGamepadCanvas.alpha = 0.6f;
                ScreenGamepadCanvas.blocksRaycasts = true;
            }
        }
        else if (en)
        {
            if (TipCanvas is not null) TipCanvas.alpha = 1f;
            Invoke(nameof(DeactiveTip), 3f);
            // The gamepad object still becomes active below on a desktop, so its canvas is made
            // invisible and stops catching pointer hits.
            if (ScreenGamepadCanvas is not null)
            {
                ScreenGamepadCanvas.alpha = 0f;
                ScreenGamepadCanvas.blocksRaycasts = false;
            }
        }
        // With en false neither branch above runs: the gamepad goes away with its object, while a
        // visible hint stays until DeactiveTip fires.
        if (IsAlive(ScreenGamepad)) ScreenGamepad!.SetActive(en);
        // Outside VR the character controller follows the gamepad state, so it is off in the third
        // camera view.
        if (IsAlive(state) && !state!.isVRApp && IsAlive(maincontroller)) maincontroller!.enabled = en;
    }

    /// <summary>Hides the desktop hint.</summary>
    public void DeactiveTip()
    {
        if (TipCanvas is not null) TipCanvas.alpha = 0f;
    }

    /// <summary>Shows or hides walking and jumping.</summary>
    public void SetWalkEnable(bool en)
    {
        if (IsAlive(walkmanager)) walkmanager!.SetActive(en);
        if (IsAlive(jumpmanager)) jumpmanager!.SetActive(en);
    }
}

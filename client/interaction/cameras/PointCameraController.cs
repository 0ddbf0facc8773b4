using NorvexVR.Engine;

/// <summary>
/// Turns the eye view by mouse drags on desktops (touch drags on phones): each turn is (pitch, yaw, 0) in
/// degrees, handed to the avatar's action controller; (0, 0, 0) ends a turn.
/// </summary>
public class PointCameraController : Behaviour
{
    public float rotSpeed = 0.12f;
    /// <summary>0: turn while a button is held; 1: a click starts turning, the next click stops it.</summary>
    public int rotatetype;
    /// <summary>The left mouse button and touches do not turn the view.</summary>
    public bool bLockTouchRotate;
    public Transform? EyeCamera;
    public Transform? RootObj;
    public bool pointcamenable;
    public bool broate;

    /// <summary>Receives every turn; without one the turns are only noted.</summary>
    public Action<Vector3>? turnHandler;

    Vector3 lastPosition;
    // Presses and releases are seen once per frame and kept for the next fixed step.
    bool pressedLatch, releasedLatch;

    protected override void Start()
    {
        mStaticThings? state = mStaticThings.I;
        if (!IsAlive(state) || (state!.isVRApp && state.ismobile)) return;
        EyeCamera ??= state.Maincamera;
        RootObj ??= state.MainVRROOT;
    }

    /// <summary>Switches pointer look; switching it on moves the camera's yaw to the rig root.</summary>
    public void SetPointCamEnable(bool en)
    {
        pointcamenable = en;
        if (!en)
        {
            SetMoving(false);
            return;
        }
        if (IsAlive(EyeCamera) && IsAlive(RootObj))
        {
            Vector3 euler = EyeCamera!.localEulerAngles;
            RootObj!.localEulerAngles = new Vector3(0f, euler.y, 0f);
            EyeCamera.localEulerAngles = new Vector3(euler.x, 0f, 0f);
        }
        SelfEyeCameraController.I?.SetGamePadEnable(true);
    }

    protected override void Update()
    {
        bool leftDown = Input.GetMouseButtonDown(0) && !bLockTouchRotate && !EventSystem.IsScreenPointOverUI(Input.mousePosition);
        pressedLatch |= leftDown || Input.GetMouseButtonDown(1) || Input.GetMouseButtonDown(2);
        releasedLatch |= Input.GetMouseButtonUp(0) || Input.GetMouseButtonUp(1) || Input.GetMouseButtonUp(2);
    }

    protected override void FixedUpdate()
    {
        if (pointcamenable)
        {
            if (Application.isMobilePlatform || mStaticThings.I is { ismobile: true }) TouchRoutine();
            else MouseRoutine();
        }
        pressedLatch = releasedLatch = false;
    }

    /// <summary>One finger of the finger table.</summary>
    public class FingerState
    {
        public TouchPhase phase;
        public int index;
        public int fingerid;
    }

    /// <summary>The fingers on the screen, in the order they landed.</summary>
    public readonly List<FingerState> fingers = new();
    /// <summary>The finger that turns the view, or none.</summary>
    public FingerState? curTouchMoveFinger;

    void TouchRoutine()
    {
        Touch[] touches = Input.touches;
        if (!bLockTouchRotate)
        {
            for (int i = 0; i < touches.Length; i++)
            {
                Touch touch = touches[i];
                FingerState? known = fingers.Find(f => f.fingerid == touch.fingerId);
                if (known is not null) known.index = i;
                if (touch.phase == TouchPhase.Began && known is null)
                {
                    // A finger that lands on a control is kept out of turning until it lifts.
                    TouchPhase phase = EventSystem.IsScreenPointOverUI(touch.position) ? TouchPhase.Canceled : TouchPhase.Began;
                    fingers.Add(new FingerState { phase = phase, index = i, fingerid = touch.fingerId });
                }
                else if (touch.phase is TouchPhase.Moved or TouchPhase.Stationary && known is { phase: TouchPhase.Began })
                {
                    if (EventSystem.IsScreenPointOverUI(touch.position)) fingers.Remove(known);
                    else known.phase = TouchPhase.Moved;
                }
                else if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled && known is not null)
                {
                    fingers.Remove(known);
                    if (ReferenceEquals(known, curTouchMoveFinger)) known.phase = TouchPhase.Canceled;
                }
            }
        }
        if (!bLockTouchRotate && curTouchMoveFinger is null)
            curTouchMoveFinger = fingers.Find(f => f.phase == TouchPhase.Moved);
        if (curTouchMoveFinger is not { } finger) return;
        int at = Array.FindIndex(touches, t => t.fingerId == finger.fingerid);
        if (finger.phase != TouchPhase.Moved || bLockTouchRotate || at < 0)
        {
            SetMoving(false);
            fingers.Remove(finger);
            curTouchMoveFinger = null;
            Turn(Vector3.zero);
        }
        else Step(touches[at].position);
        if (at >= 0) lastPosition = touches[at].position;
    }

    void MouseRoutine()
    {
        bool pressed = pressedLatch;
        bool held = (Input.GetMouseButton(0) && !bLockTouchRotate) || Input.GetMouseButton(1) || Input.GetMouseButton(2);
        bool released = releasedLatch;
        Vector3 position = Input.mousePosition;
        if (rotatetype == 1)
        {
            if (pressed)
            {
                if (broate) Turn(Vector3.zero);
                broate = !broate;
            }
            if (broate) Step(position);
            else SetMoving(false);
        }
        else
        {
            if (held) Step(position);
            else SetMoving(false);
            if (released) Turn(Vector3.zero);
        }
        lastPosition = position;
    }

    /// <summary>One turning step: the first one only records the position.</summary>
    void Step(Vector3 position)
    {
        if (Moving) Turn(new Vector3(-(position.y - lastPosition.y) * rotSpeed, (position.x - lastPosition.x) * rotSpeed, 0f));
        else SetMoving(true);
    }

    void Turn(Vector3 turn)
    {
        if (turnHandler is not null) turnHandler(turn);
        else OperatorTargets.Missing("avatar actions DoDirectAction");
    }

    static bool Moving => mStaticThings.I is { movingmarklist.Count: > 0 } s && s.movingmarklist[0];

    static void SetMoving(bool on)
    {
        if (mStaticThings.I is not { } state) return;
        while (state.movingmarklist.Count < 2) state.movingmarklist.Add(false);
        state.movingmarklist[0] = on;
    }
}

/// <summary>Turns the eye view by the phone's gyroscope; touch drags turn the root.</summary>
public class GyCameraController : Behaviour
{
    public static GyCameraController? instance;
    public static GyCameraController? I => IsAlive(instance) ? instance : null;

    public Transform? camerarot;
    public Transform? camRoot;
    public SceneObject? PhoneEyeCamera;
    public SceneObject? PhoneRootObj;
    public bool gyroenabled;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Switches gyroscope look; it takes the place of the on-screen gamepad.</summary>
    public void SetGyEnabled(bool en)
    {
        gyroenabled = en;
        if (en) SelfEyeCameraController.I?.SetGamePadEnable(false);
        if (mStaticThings.I is { } state)
        {
            while (state.movingmarklist.Count < 2) state.movingmarklist.Add(false);
            state.movingmarklist[1] = en;
        }
    }

    /// <summary>Faces the turned root along the rig root's yaw.</summary>
    public void ResetRotation()
    {
        bool was = gyroenabled;
        gyroenabled = false;
        float yaw = mStaticThings.I?.MainVRROOT is { } root && IsAlive(root) ? root.eulerAngles.y : 0f;
        if (IsAlive(camRoot)) camRoot!.localEulerAngles = new Vector3(0f, yaw + 90f, 0f);
        gyroenabled = was;
    }
}

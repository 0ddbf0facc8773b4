using System.Globalization;
using NorvexVR.Engine;

/// <summary>
/// The PC spectator camera: a pose and lens of its own and a second camera that renders into a texture for
/// the spectator panel. It is free (standing at a mark or where the user looked, flown with keys and mouse)
/// or follows an avatar from inside its head. Choosing a mark or a followed avatar travels to the room as a
/// <see cref="CameraScreenInfo"/>, and every member's camera takes it over.
/// </summary>
public class PCScreenCameraControler : Behaviour
{
    /// <summary>Followed id at creation: it never names a live avatar, so the camera shows the user's own view.</summary>
    public const string NoAvatar = "_temp";
    const float TouchLook = 0.008f;

    public Vector3 oldMousePos;
    public float minimumY = -2000f;
    public float zoomSpeed = 30f;
    public float keyBoardMoveSpeed = 0.001f;
    public float lastspeed = 0.001f;
    public float rotSpeed = 0.05f;
    public Vector3 initPos;
    public Vector3 initRot;
    public bool isFreeCamera;
    public string nowwsd = NoAvatar;
    public float nearplanefix = 0.18f;
    public bool controlenabled = true;
    /// <summary>The second camera, rendering into the texture the spectator panel shows.</summary>
    public Camera? RendertextureCamera;
    public Transform? wsheadroot;
    public Transform? wswordroot;
    /// <summary>Size of the texture made for <see cref="RendertextureCamera"/> when it has none.</summary>
    public int textureWidth = 640;
    public int textureHeight = 360;

    /// <summary>Raised when one wakes, so the shell can hand it to the live hub.</summary>
    internal static event Action<PCScreenCameraControler>? Woke;
    internal event Action? Destroyed;

    Camera? own;
    RenderTexture? madeTexture;
    readonly List<(string Name, MessageHandler Handler)> listeners = [];

    /// <summary>The camera carrying the lens and pose; it draws nowhere on its own (the panel shows the second camera).</summary>
    public Camera? OwnCamera => own;

    /// <summary>The texture the second camera draws into.</summary>
    public RenderTexture? ScreenTexture => IsAlive(RendertextureCamera) ? RendertextureCamera!.targetTexture : null;

    /// <summary>A spectator camera on a new object: its own camera, a second camera as its child and that camera's texture.</summary>
    public static PCScreenCameraControler Create(string name = "PCCamera")
    {
        var so = new SceneObject(name);
        bool active = so.activeSelf;
        so.SetActive(false);
        var ownCamera = so.AddComponent<Camera>();
        ownCamera.enabled = false;
        var second = new SceneObject("RendertextureCamera");
        second.transform.SetParent(so.transform, false);
        var controller = so.AddComponent<PCScreenCameraControler>();
        controller.RendertextureCamera = second.AddComponent<Camera>();
        controller.RendertextureCamera.clearFlags = CameraClearFlags.SolidColor;
        controller.RendertextureCamera.backgroundColor = new Color(0.5f, 0.65f, 0.8f, 1f);
        so.SetActive(active);
        return controller;
    }

    protected override void Awake()
    {
        own = GetComponent<Camera>();
        if (IsAlive(mStaticThings.I)) mStaticThings.I!.PCCamra = transform;
        initPos = transform.position;
        initRot = transform.eulerAngles;
        nowwsd = NoAvatar;
        if (IsAlive(RendertextureCamera) && RendertextureCamera!.targetTexture is null)
        {
            madeTexture = new RenderTexture(Math.Max(1, textureWidth), Math.Max(1, textureHeight), 24) { name = "spectator screen" };
            RendertextureCamera.targetTexture = madeTexture;
        }
        Woke?.Invoke(this);
    }

    protected override void OnEnable()
    {
        transform.position = initPos;
        transform.eulerAngles = initRot;
    }

    protected override void Start()
    {
        Listen(nameof(VrDispMessageType.CameraScreenSettingEnd), m => { if (m.Data is PCScreenCameraMark k) ChooseMark(k, MarkChoice.SettingEnd); });
        Listen(nameof(VrDispMessageType.CameraScreenSceneStart), m => { if (m.Data is PCScreenCameraMark k) ChooseMark(k, MarkChoice.SceneStart); });
        Listen(nameof(VrDispMessageType.CameraScreenCameraSet), m => { if (m.Data is PCScreenCameraMark k) ChooseMark(k, MarkChoice.CameraSet); });
        Listen(nameof(WsMessageType.RecievePCCamera), OnReceive);
        Listen(nameof(VrDispMessageType.SceneChanged), _ => OnSceneChanged());
        var things = mStaticThings.I;
        if (things is { isVRApp: true, ismobile: true })
        {
            if (IsAlive(own)) own!.enabled = false;
            if (IsAlive(RendertextureCamera)) RendertextureCamera!.enabled = false;
            nearplanefix = 0.4f;
        }
        else nearplanefix = 0.18f;
        // The lens the scene-change handler gives, for a camera made after the scene came up.
        TakeVrLens();
    }

    protected override void OnDestroy()
    {
        foreach (var (name, handler) in listeners) MessageDispatcher.RemoveListener(name, handler, immediate: true);
        listeners.Clear();
        if (IsAlive(madeTexture))
        {
            if (IsAlive(RendertextureCamera) && ReferenceEquals(RendertextureCamera!.targetTexture, madeTexture)) RendertextureCamera.targetTexture = null;
            Destroy(madeTexture);
        }
        madeTexture = null;
        Destroyed?.Invoke();
    }

    void Listen(string name, MessageHandler handler)
    {
        MessageDispatcher.AddListener(name, handler, immediate: true);
        listeners.Add((name, handler));
    }

    static string? OwnId => mStaticThings.I?.mAvatarID;

    static Camera? FirstVrCamera => mStaticThings.I?.VRCameras is { Length: > 0 } c && IsAlive(c[0]) ? c[0] : null;

    // ---- operations ----

    public void SetRenderTextureEnabled(bool en)
    {
        if (IsAlive(RendertextureCamera)) RendertextureCamera!.enabled = en;
    }

    /// <summary>The key step: the text as a number, or 0.001 when it is not one.</summary>
    public void setspeed(string speed)
    {
        float step = float.TryParse(speed, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) ? s : 0.001f;
        keyBoardMoveSpeed = lastspeed = step;
    }

    public void setview(float view)
    {
        if (IsAlive(own)) own!.fieldOfView = view;
    }

    public void SetControlEnabled(bool en) => controlenabled = en;

    /// <summary>Applies a record: free at its pose and lens, or following its avatar.</summary>
    public void SetCamera(CameraScreenInfo r)
    {
        if (r.isfree)
        {
            nowwsd = OwnId ?? "";
            isFreeCamera = true;
            ResetParent();
            if (IsAlive(own))
            {
                own!.fieldOfView = r.view;
                own.nearClipPlane = r.near;
                own.farClipPlane = r.far;
            }
            transform.SetPositionAndRotation(r.position, r.rotation);
            return;
        }
        isFreeCamera = false;
        nowwsd = r.ismyself ? OwnId ?? "" : string.IsNullOrEmpty(r.lockwsid) ? "none" : r.lockwsid!;
    }

    /// <summary>Free at the user's current view; with <paramref name="toother"/> every member takes that view.</summary>
    public void SetThisCameraFree(bool toother)
    {
        isFreeCamera = true;
        ResetParent();
        var things = mStaticThings.I;
        if (IsAlive(things?.Maincamera)) transform.SetPositionAndRotation(things!.Maincamera!.position, things.Maincamera.rotation);
        float scale = IsAlive(things?.MainVRROOT) ? things!.MainVRROOT!.localScale.x : 1f;
        var vr = FirstVrCamera;
        var r = new CameraScreenInfo
        {
            sendid = OwnId, isfree = true, lockwsid = "none", ismyself = false,
            view = IsAlive(own) ? own!.fieldOfView : 60f,
            near = scale * 0.35f + (vr?.nearClipPlane ?? 0.3f),
            far = vr?.farClipPlane ?? 1000f,
            position = transform.position, rotation = transform.rotation,
        };
        SetCamera(r);
        if (toother) Send(r);
    }

    public void SetMyselfFollowCamera() => SetCamera(Follow(OwnId, false));

    /// <summary>Every member follows this user's avatar.</summary>
    public void SetThisFollowCamera()
    {
        var r = Follow(OwnId, false);
        SetCamera(r);
        Send(r);
    }

    /// <summary>Every member follows the avatar selected here.</summary>
    public void SetSelectFollowCamera()
    {
        var r = Follow(mStaticThings.I?.NowSelectedAvararid, false);
        SetCamera(r);
        Send(r);
    }

    /// <summary>Every member follows its own avatar.</summary>
    public void SetAllMyselfFollowCamera()
    {
        var r = Follow("none", true);
        SetCamera(r);
        Send(r);
    }

    /// <summary>Free again; the scene's controller chooses the last mark, and that choice is sent.</summary>
    public void SetLastFree()
    {
        isFreeCamera = true;
        ResetParent();
        MessageDispatcher.Post(nameof(VrDispMessageType.CameraScreenSetFree), this, true, 0f);
    }

    public void SetLastFreeSelf()
    {
        isFreeCamera = true;
        ResetParent();
    }

    static CameraScreenInfo Follow(string? id, bool myself) => new() { sendid = OwnId, isfree = false, ismyself = myself, lockwsid = id };

    void Send(CameraScreenInfo r) => MessageDispatcher.Post(nameof(WsMessageType.SendPCCamera), this, r, 0f);

    /// <summary>The parent at the world origin with no turn and unit scale, so the local pose is the world pose.</summary>
    void ResetParent()
    {
        if (transform.parent is not { } p) return;
        p.position = Vector3.zero;
        p.rotation = Quaternion.identity;
        p.localScale = Vector3.one;
    }

    // ---- messages ----

    enum MarkChoice { SettingEnd, SceneStart, CameraSet }

    void ChooseMark(PCScreenCameraMark m, MarkChoice how)
    {
        if (!IsAlive(m)) return;
        if (m.isfree)
        {
            SetThisCameraFree(how != MarkChoice.SceneStart);
            return;
        }
        var t = m.transform;
        var r = new CameraScreenInfo
        {
            sendid = OwnId, isfree = true, lockwsid = "", view = m.view, near = m.near, far = m.far,
            position = t.position, rotation = t.rotation,
        };
        SetCamera(r);
        if (how == MarkChoice.SettingEnd) Send(r);
    }

    void OnReceive(IMessage m)
    {
        if (m.Data is not CameraScreenInfo r) return;
        if (mStaticThings.I is { ispanorama: true }) return;
        if (WhyBad(r) is { } why)
        {
            Debug.LogWarning("Spectator camera: dropped a setting from " + (r.sendid ?? "nobody") + ": " + why);
            return;
        }
        SetCamera(r);
    }

    /// <summary>Why a free record cannot be applied, or null; a follow record uses none of its numbers.</summary>
    internal static string? WhyBad(CameraScreenInfo r)
    {
        if (!r.isfree) return null;
        var p = r.position;
        var q = r.rotation;
        if (!float.IsFinite(r.view) || !float.IsFinite(r.near) || !float.IsFinite(r.far)
            || !float.IsFinite(p.x) || !float.IsFinite(p.y) || !float.IsFinite(p.z)
            || !float.IsFinite(q.x) || !float.IsFinite(q.y) || !float.IsFinite(q.z) || !float.IsFinite(q.w))
            return "a number that is not finite";
        if (r.near <= 0f) return "near plane not above 0";
        if (r.far <= r.near) return "far plane not beyond the near plane";
        if (r.view <= 1f || r.view >= 179f) return "field of view outside 1 to 179 degrees";
        return null;
    }

    void OnSceneChanged()
    {
        isFreeCamera = false;
        nowwsd = OwnId ?? "";
        TakeVrLens();
    }

    void TakeVrLens()
    {
        if (FirstVrCamera is not { } vr) return;
        foreach (var c in new[] { own, RendertextureCamera })
        {
            if (!IsAlive(c)) continue;
            c!.fieldOfView = vr.fieldOfView;
            c.nearClipPlane = vr.nearClipPlane;
            c.farClipPlane = vr.farClipPlane;
        }
    }

    // ---- every frame ----

    protected override void Update()
    {
        if (!isFreeCamera) FollowFrame();
        else if (controlenabled) FlyFrame();
    }

    void FollowFrame()
    {
        var things = mStaticThings.I;
        var avatars = AvatarManager.instance;
        if (!IsAlive(avatars) || !avatars!.IsAvatarAlive(nowwsd))
        {
            if (FirstVrCamera is { } vr) SetNear(vr.nearClipPlane);
            if (transform.parent is { } p)
            {
                p.position = Vector3.zero;
                p.rotation = Quaternion.identity;
            }
            if (IsAlive(things?.Maincamera)) transform.SetPositionAndRotation(things!.Maincamera!.position, things.Maincamera.rotation);
            return;
        }
        if (avatars.GetAvatarDriver(nowwsd) is not { } driver) return;
        wsheadroot = driver.GetAvatarBodyPart(AvatarBodyPartType.Head);
        wswordroot = driver.transform;
        if (IsAlive(wsheadroot)) transform.SetPositionAndRotation(wsheadroot!.position, wsheadroot.rotation);
        SetNear(nearplanefix * wswordroot.localScale.x);
    }

    void SetNear(float near)
    {
        if (IsAlive(own)) own!.nearClipPlane = near;
        if (IsAlive(RendertextureCamera)) RendertextureCamera!.nearClipPlane = near;
    }

    void FlyFrame()
    {
        float step = keyBoardMoveSpeed;
        if (Input.GetKey(KeyCode.A) || Input.GetKey(KeyCode.LeftArrow)) transform.Translate(new Vector3(-step, 0f, 0f), Space.Self);
        if (Input.GetKey(KeyCode.D) || Input.GetKey(KeyCode.RightArrow)) transform.Translate(new Vector3(step, 0f, 0f), Space.Self);
        if (Input.GetKey(KeyCode.W) || Input.GetKey(KeyCode.UpArrow)) transform.Translate(new Vector3(0f, 0f, step), Space.Self);
        if (Input.GetKey(KeyCode.S) || Input.GetKey(KeyCode.DownArrow)) transform.Translate(new Vector3(0f, 0f, -step), Space.Self);
        if (Input.GetKey(KeyCode.E)) transform.Translate(new Vector3(0f, step, 0f), Space.World);
        if (Input.GetKey(KeyCode.Q) && transform.position.y - step >= minimumY) transform.Translate(new Vector3(0f, -step, 0f), Space.World);

        float a = Input.GetAxis("Mouse ScrollWheel") * zoomSpeed;
        if (a != 0f) transform.Translate(new Vector3(0f, 0f, a), Space.Self);

        Look();
        keyBoardMoveSpeed = Input.GetKey(KeyCode.LeftControl) ? lastspeed * 5f : lastspeed;
    }

    void Look()
    {
        bool ready = mStaticThings.I is { WsAvatarIsReady: true };
        // touches made up from the left mouse button are the mouse, not a touch screen
        int touches = Input.touchesFromMouse ? 0 : Input.touchCount;
        if (touches == 0)
        {
            var mouse = Input.mousePosition;
            if (Input.GetMouseButton(1) && ready && !GeneralTools.IsPointerOverUI(new Vector2(mouse.x, mouse.y)))
                Turn(-(mouse.y - oldMousePos.y) * rotSpeed, (mouse.x - oldMousePos.x) * rotSpeed);
            oldMousePos = mouse;
            return;
        }
        if (touches != 1) return;
        var touch = Input.GetTouch(0);
        if (!ready || GeneralTools.IsPointerOverUI(touch.position)) return;
        Turn(-(touch.position.y - oldMousePos.y) * TouchLook, (touch.position.x - oldMousePos.x) * TouchLook);
        if (touch.phase == TouchPhase.Began) oldMousePos = new Vector3(touch.position.x, touch.position.y, 0f);
    }

    void Turn(float pitch, float yaw)
    {
        transform.Rotate(Vector3.right, pitch, Space.Self);
        transform.Rotate(Vector3.up, yaw, Space.World);
    }
}

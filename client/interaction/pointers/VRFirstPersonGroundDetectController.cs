using NorvexVR.Engine;

/// <summary>
/// Looks straight down from the own camera every frame and announces the ground object the user stands on;
/// also tells of rig scale changes and scales the on-screen walk and jump controls with them.
/// </summary>
public class VRFirstPersonGroundDetectController : Behaviour
{
    public static VRFirstPersonGroundDetectController? I;

    public LayerMask excludeLayers;
    /// <summary>The ground object last announced.</summary>
    public SceneObject? LastPointObj;
    /// <summary>The rig scale seen last frame.</summary>
    public float nowscale;
    public bool SetETCSpeed = true;
    public bool detectNullObject = true;
    public OnScreenJoystick? walkmanager;
    public OnScreenJumpButton? jumpmanager;
    public bool detectWhileOnline = true;

    /// <summary>The objects holding the walk joystick and the jump button; the view's camera controller names them.</summary>
    internal static Func<(SceneObject? walk, SceneObject? jump)> ControlObjects = () => (null, null);

    protected override void Awake() => I = this;

    protected override void Start()
    {
        MessageDispatcher.AddListener(VrDispMessageType.RoomConnected.ToString(), OnRoomConnected);
        var (walk, jump) = ControlObjects();
        if (IsAlive(walk)) walkmanager = walk!.GetComponent<OnScreenJoystick>() ?? walkmanager;
        if (IsAlive(jump)) jumpmanager = jump!.GetComponent<OnScreenJumpButton>() ?? jumpmanager;
    }

    protected override void OnDestroy()
    {
        MessageDispatcher.RemoveListener(VrDispMessageType.RoomConnected.ToString(), OnRoomConnected, immediate: true);
        if (I == this) I = null;
    }

    void OnRoomConnected(IMessage message) => LastPointObj = null;

    protected override void Update()
    {
        SocketIOData link = GameDataManager.socketIOData;
        if (detectWhileOnline && !link.isonline && !link.IsOnOffline) return;
        mStaticThings? state = mStaticThings.I;
        Transform? root = IsAlive(state) ? state!.MainVRROOT : null;
        float s = IsAlive(root) ? root!.lossyScale.x : 1f;
        if (SetETCSpeed && Math.Abs(s - nowscale) > 0.01f)
        {
            MessageDispatcher.Post(VrDispMessageType.VRScaleChange.ToString(), null, s);
            Debug.LogWarning("nowscale :" + nowscale);
            if (IsAlive(walkmanager))
            {
                walkmanager!.axisXSpeed = s * 3.5f;
                walkmanager.axisYSpeed = s * 3.5f;
            }
            if (IsAlive(jumpmanager))
            {
                jumpmanager!.axisSpeed = s * 4f;
                jumpmanager.gravity = s * 9.8f;
            }
        }
        nowscale = s;
        if (IsAlive(state) && IsAlive(state!.Maincamera)) transform.position = state.Maincamera!.position;
        RaycastHit[] hits = Physics.RaycastAll(transform.position, -transform.up, nowscale * 2.6f, ~excludeLayers.value);
        if (hits.Length > 0)
        {
            SceneObject ground = VRSelector.Nearest(hits, transform).collider!.sceneObject;
            if (ground == LastPointObj) return;
            LastPointObj = ground;
            MessageDispatcher.Post(VrDispMessageType.TelePortToMesh.ToString(), this, ground.name);
        }
        else if (IsAlive(LastPointObj) && detectNullObject)
        {
            MessageDispatcher.Post(VrDispMessageType.TelePortToMesh.ToString(), this, "");
            LastPointObj = null;
        }
    }
}

/*
 * Opens the teleporter in one of three modes, steers the arrow meanwhile and carries out what the
 * arc commits. A TeleportTo message from VRPlayceporter leads to TeleportTo, which moves the own
 * rig through ApplyLocal, sends the room a list of member moves, or does both. In the other
 * direction OnReceived takes the own entries from a relayed list, checks who sent it and ends in
 * ApplyLocal as well. The porter builds its previews with the same GetsingleWsTeleInfo and
 * GetAllWsTeleInfo, so a change there alters both the figures and the real moves.
 */
using NorvexVR.Client.Avatars;
using NorvexVR.Client.Room;
using NorvexVR.Engine;

/// <summary>
/// Holds the teleport mode and the direction arrow, turns committed teleports into local moves or room
/// messages, and applies teleports the room relays.
/// </summary>
public class VRPlayceporterController : Behaviour
{
    /// <summary>
    /// The trigger of the open mode is 1 and the other two are 0; CancelTeleporter clears the
    /// three. Update steers the arrow while one of them is 1.
    /// </summary>
    public int PlaycePortTrigger;
    public int teleAllTrigger;
    public int teleSingleTrigger;
    public SceneObject? arrow;
    /// <summary>
    /// True while the stick is deflected. The porter reads it at the moment of commit, so releasing
    /// the stick first gives a move without a turn.
    /// </summary>
    public bool ArrowEnabled;
    public Quaternion ArrowRotation = Quaternion.identity;
    bool telCtlEnabled = true;
    public CharacterController? cc;
    public WsTeleportKind nowtelekind;
    /// <summary>
    /// When empty, GetAllWsTeleInfo picks members by distance and the user moves along. When
    /// filled, it picks from these ids, and TeleportTo leaves out the immediate local move.
    /// </summary>
    public List<string> teleportSelectedAvatars = new();
    /// <summary>Room setting: members other than the admin may move the own rig.</summary>
    public bool AcceptMovesFromMembers;

    /// <summary>While clear, the own avatar frame carries a static pose.</summary>
    public bool TelCtlEnabled
    {
        get => telCtlEnabled;
        set
        {
            telCtlEnabled = value;
            // Passed on only if the avatar sources exist at this moment; sources created later are
            // not told from here.
            if (OwnAvatar.Sources is OwnAvatarSources sources)
                sources.TeleportEnabled = value;
        }
    }

    VRPlayceporter? Porter => GetComponent<VRPlayceporter>();

    /// <summary>Raised when a controller wakes, for the hub's owner to take it.</summary>
    internal static event Action<VRPlayceporterController>? Woke;

    protected override void Awake() => Woke?.Invoke(this);

    protected override void Start()
    {
        MessageDispatcher.AddListener(nameof(VrDispMessageType.TeleportTo), OnTeleportTo, immediate: true);
        MessageDispatcher.AddListener(nameof(WsMessageType.RecieveTeleportTo), OnReceived, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.SelectorPointerStatusChange), OnSelector, immediate: true);
    }

    protected override void OnDestroy()
    {
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.TeleportTo), OnTeleportTo, immediate: true);
        MessageDispatcher.RemoveListener(nameof(WsMessageType.RecieveTeleportTo), OnReceived, immediate: true);
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.SelectorPointerStatusChange), OnSelector, immediate: true);
    }

    /// <summary>
    /// A pointer change closes the teleporter whether the laser went on or off.
    /// VRSelectorController answers the resulting TeleporterStatusChange without posting a pointer
    /// change itself, so the two do not chase each other.
    /// </summary>
    void OnSelector(IMessage message) => CancelTeleporter();

    public void PlaycePort() => Open(WsTeleportKind.myself, 1, 0, 0);

    public void TelePortSingle() => Open(WsTeleportKind.single, 0, 1, 0);

    public void TelePortAll()
    {
        Porter?.ToggleDisplay(true, WsTeleportKind.all);
        MessageDispatcher.Post(nameof(VrDispMessageType.TeleporterStatusChange), this, true);
        (PlaycePortTrigger, teleSingleTrigger, teleAllTrigger) = (0, 0, 1);
    }

    void Open(WsTeleportKind kind, int place, int single, int all)
    {
        nowtelekind = kind;
        Porter?.ToggleDisplay(true, kind);
        // VRSelectorController hides a shown laser on this message and brings it back when
        // CancelTeleporter posts false.
        MessageDispatcher.Post(nameof(VrDispMessageType.TeleporterStatusChange), this, true);
        (PlaycePortTrigger, teleSingleTrigger, teleAllTrigger) = (place, single, all);
    }

    public void CancelTeleporter()
    {
        nowtelekind = WsTeleportKind.myself;
        Porter?.ToggleDisplay(false, WsTeleportKind.myself);
        MessageDispatcher.Post(nameof(VrDispMessageType.TeleporterStatusChange), this, false);
        (PlaycePortTrigger, teleSingleTrigger, teleAllTrigger) = (0, 0, 0);
    }

    public void EnablePlacePort(bool en)
    {
        EngineObject.FindObjectOfType<SelfEyeCameraController>()?.SetWalkEnable(en);
        if (en)
        {
            TelCtlEnabled = true;
            return;
        }
        CancelTeleporter();
        TelCtlEnabled = false;
    }

    protected override void Update()
    {
        if (PlaycePortTrigger == 1 || teleAllTrigger == 1 || teleSingleTrigger == 1)
            UpdateArrow(CommonVREventController.I?.Get_VR_RightStickAxis() ?? Vector2.zero);
    }

    /// <summary>Turns the arrow by the right stick: forward points where the head looks.</summary>
    public void UpdateArrow(Vector2 stick)
    {
        // Dead zone per axis: (0.2, 0.2) leaves the arrow off, (0.31, 0) turns it on.
        if (Math.Abs(stick.x) > 0.3f || Math.Abs(stick.y) > 0.3f)
        {
            // Vector2.Angle has no sign, so the stick's y supplies it. Forward (0, 1) gives 90,
            // then -90, then 0: straight along the head. Right (1, 0) gives 0 + 90 = 90, back (0,
            // -1) gives 90 + 90 = 180, left (-1, 0) gives 180 + 90 = 270.
            float a = Vector2.Angle(stick.normalized, new Vector2(1, 0));
            if (stick.y > 0)
                a = -a;
            a += 90f;
            float head = IsAlive(mStaticThings.I?.Maincamera) ? Yaw(mStaticThings.I!.Maincamera!.rotation) : 0f;
            ArrowRotation = R(head) * R(a);
            if (IsAlive(arrow))
            {
                arrow!.SetActive(true);
                arrow.transform.rotation = ArrowRotation;
            }
            ArrowEnabled = true;
            return;
        }
        arrow?.SetActive(false);
        ArrowEnabled = false;
    }

    /// <summary>Yaw of a rotation in degrees, 0..360.</summary>
    public static float Yaw(Quaternion q)
    {
        // The remainder keeps its sign in C#, so -90 needs the added turn to become 270; 360
        // itself becomes 0.
        float y = q.eulerAngles.y % 360f;
        return y < 0 ? y + 360f : y;
    }

    static Quaternion R(float yaw) => Quaternion.Euler(0f, yaw, 0f);

    static Vector3 RigScale => mStaticThings.I?.MainVRROOT?.lossyScale ?? Vector3.one;

    void OnTeleportTo(IMessage message)
    {
        if (message.Data is WsTeleportInfo info)
            TeleportTo(info);
    }

    /// <summary>A committed teleport: moves the user, or sends the moves of other members to the room.</summary>
    public void TeleportTo(WsTeleportInfo info)
    {
        // The caller's object is changed in place: the target is filled in here, and the cases
        // below may set its scale and the kind.
        info.TeleTarget ??= new WsTeleTransform();
        switch (info.TeleKind)
        {
            case WsTeleportKind.myself:
                info.TeleTarget.scale = RigScale;
                ApplyLocal(info);
                break;
            case WsTeleportKind.all:
                // The list must be built before ApplyLocal, because the members' offsets are
                // measured from the user's present position.
                Send(GetAllWsTeleInfo(info));
                if (teleportSelectedAvatars.Count == 0)
                {
                    info.TeleTarget.scale = RigScale;
                    // ApplyLocal ignores any other kind, so the own share of the group move is
                    // relabelled first.
                    info.TeleKind = WsTeleportKind.myself;
                    ApplyLocal(info);
                }
                break;
            default:
                Send(GetsingleWsTeleInfo(info));
                break;
        }
    }

    static void Send(WsMultiTeleportInfo multi)
    {
        // The sender's own id lets receivers decide whether to follow the move.
        multi.id = mStaticThings.I?.mAvatarID;
        MessageDispatcher.Post(nameof(WsMessageType.SendTeleportTo), null, multi);
    }

    /// <summary>
    /// Adds head yaw and body yaw and drops pitch and roll, so a figure stays upright. Callers must
    /// rule out a null cp first, as both list builders do.
    /// </summary>
    static Quaternion Facing(WsAvatarFrameJian frame) => R(Yaw(frame.cp!.hr)) * R(Yaw(frame.wr));

    /// <summary>
    /// Finds the member by comparing frame ids. An unknown id, or a frame without cp, yields an
    /// empty list.
    /// </summary>
    public WsMultiTeleportInfo GetsingleWsTeleInfo(WsTeleportInfo newteleinfo)
    {
        WsTeleTransform target = newteleinfo.TeleTarget ?? new WsTeleTransform();
        var result = new WsMultiTeleportInfo { TeleKind = WsTeleportKind.single, isArrow = newteleinfo.isArrow };
        foreach (WsAvatarFrameJian frame in mStaticThings.DynClientAvatarsDic.Values)
        {
            if (frame.id != target.id || frame.cp is null)
                continue;
            result.AllTeleTransforms.Add(new WsTeleTransform
            {
                id = frame.id,
                position = target.position,
                scale = frame.ws,
                originalrotation = Facing(frame),
                rotation = target.rotation,
            });
        }
        return result;
    }

    /// <summary>
    /// Moves a group without breaking its formation: the user goes to the target and the others
    /// keep their offset from the user. The request's own kind is not read. A changed selection or
    /// distance shows up in the next call, as nothing is cached.
    /// </summary>
    public WsMultiTeleportInfo GetAllWsTeleInfo(WsTeleportInfo newteleinfo)
    {
        WsTeleTransform target = newteleinfo.TeleTarget ?? new WsTeleTransform();
        mStaticThings? things = mStaticThings.I;
        Vector3 self = AvatarGeneralTools.GetSelfTrueWorldPos();
        Transform? rig = things?.MainVRROOT;
        Quaternion ownFacing = R(IsAlive(things?.Maincamera) ? Yaw(things!.Maincamera!.localRotation) : 0f)
            * R(IsAlive(rig) ? Yaw(rig!.rotation) : 0f);
        var result = new WsMultiTeleportInfo { TeleKind = WsTeleportKind.all, isArrow = newteleinfo.isArrow };
        // The own entry is added first, whatever the selection holds.
        result.AllTeleTransforms.Add(new WsTeleTransform
        {
            id = things?.mAvatarID,
            position = target.position,
            scale = RigScale,
            originalrotation = ownFacing,
            rotation = target.rotation,
        });
        if (mStaticThings.DynClientAvatarsDic.Count < 2)
            return result;
        Vector3 rigPos = IsAlive(rig) ? rig!.position : Vector3.zero;
        float reach = things?.TeleportDistance ?? 15f;
        foreach (WsAvatarFrameJian frame in mStaticThings.DynClientAvatarsDic.Values)
        {
            if (frame.cp is null || frame.id is null)
                continue;
            // An explicit selection replaces both the distance test and the active-list test.
            // Otherwise a member must be active and strictly closer to the rig root than reach, 15
            // when no shared state exists.
            bool chosen = teleportSelectedAvatars.Count > 0
                ? teleportSelectedAvatars.Contains(frame.id)
                : Vector3.Distance(rigPos, frame.wp) < reach && mStaticThings.AllActiveAvatarList.Contains(frame.id);
            // TeleportByDict narrows the choice further, for explicitly selected members too.
            if (!chosen || (things?.TeleportByDict == true && !things.TeleportDict.ContainsKey(frame.id)))
                continue;
            // Horizontal offset of the member's head from the avatar root, turned by the root's
            // yaw. The x scale serves both axes, so avatars are taken to be scaled evenly.
            Vector3 head = R(Yaw(frame.wr)) * new Vector3(frame.cp.hp.x * frame.ws.x, 0f, frame.cp.hp.z * frame.ws.x);
            // For example, with the user at (2, 0, 0), a member's head at (5, 0, 1) and the target
            // (10, 0, 0), the member goes to (13, 0, 1).
            result.AllTeleTransforms.Add(new WsTeleTransform
            {
                id = frame.id,
                position = target.position + (frame.wp + head - self),
                scale = frame.ws,
                originalrotation = Facing(frame),
                rotation = target.rotation,
            });
        }
        return result;
    }

    /// <summary>Moves the own rig: the head onto the target, or with the arrow the rig root itself.</summary>
    public void ApplyLocal(WsTeleportInfo info)
    {
        mStaticThings? things = mStaticThings.I;
        if (info.TeleKind != WsTeleportKind.myself || !IsAlive(things?.MainVRROOT))
            return;
        WsTeleTransform target = info.TeleTarget ?? new WsTeleTransform();
        Transform rig = things!.MainVRROOT!;
        float s = target.scale.x;
        Vector3 local = IsAlive(things.Maincamera) ? things.Maincamera!.localPosition : Vector3.zero;
        // The camera's sideways distance from the rig root, in world units. With scale 1, yaw 0,
        // camera at (0.3, 1.7, 0.2) and target (10, 0, 5), the root goes to (9.7, 0, 4.8), which
        // puts the head above the target. Height is left out so that the root lands at target
        // level.
        Vector3 head = R(Yaw(rig.rotation)) * new Vector3(s * local.x, 0f, s * local.z);
        if (!IsAlive(cc))
            cc = rig.GetComponent<CharacterController>();
        bool switched = false;
        // An enabled CharacterController can override a position written straight to the
        // transform, so it is off during the move. The switched flag keeps one that was already
        // disabled from being turned on afterwards.
        if (IsAlive(cc) && cc!.sceneObject.activeInHierarchy && cc.enabled)
        {
            cc.enabled = false;
            switched = true;
        }
        if (info.isArrow)
        {
            // With the arrow the rig also turns, which would make the head offset computed above
            // wrong; the root takes the target directly and a recenter message follows.
            rig.position = target.position;
            rig.rotation = target.rotation;
            MessageDispatcher.Post(CommonVREventType.VRrecenter.ToString(), null, null);
        }
        else
        {
            rig.position = target.position - head;
        }
        if (switched)
            cc!.enabled = true;
        // The name of the ground object comes from the porter's commit; entries from the two list
        // builders carry none, so it is null for those.
        MessageDispatcher.Post(nameof(VrDispMessageType.VRTelePortToMesh), this, target.objname);
    }

    void OnReceived(IMessage message)
    {
        if (message.Data is not WsMultiTeleportInfo multi)
            return;
        string? me = mStaticThings.I?.mAvatarID;
        if (string.IsNullOrEmpty(me))
            return;
        // Messages without an entry for this user end here, before the sender check, so a refusal
        // is logged only when the own rig was concerned.
        List<WsTeleTransform> mine = multi.AllTeleTransforms.Where(t => t.id == me).ToList();
        if (mine.Count == 0)
            return;
        // Another member may move the own rig only as the room's admin, or when the room allows it.
        if (multi.id != me && !AcceptMovesFromMembers && !RoomAdmin.IsAdmin(multi.id))
        {
            RoomAdmin.LogRefused("teleport", multi.id);
            return;
        }
        // Each entry is wrapped anew as a myself move, the one kind ApplyLocal accepts; the arrow
        // flag is shared by the whole list.
        foreach (WsTeleTransform entry in mine)
            ApplyLocal(new WsTeleportInfo { TeleTarget = entry, TeleKind = WsTeleportKind.myself, isArrow = multi.isArrow });
    }
}

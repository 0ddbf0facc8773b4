/*
 * Records which member holds which dot and applies moves that come from the teleporter, from a
 * group order or from the room. A single mark goes through PlayceToNew, which updates
 * WsPlaceMarkDic and the dots' isPlaced and PlacedWSID, and calls MoveRig when the mark is the
 * user's; a list for the whole room also goes through MarkAllPlayce. Moves made here are applied
 * first and then posted as SendPlaceMark, while OnReceived handles lists that arrive. Dots are
 * known by object name throughout, and Find turns a name back into an object below Playces.
 */
using NorvexVR.Client.Room;
using NorvexVR.Engine;

/// <summary>
/// Keeps which member holds which place dot, moves the own rig onto dots, shows the marks while the
/// teleporter is open, and exchanges place-mark lists with the room.
/// </summary>
public class WsPlayceController : Behaviour
{
    public Transform? Playces;
    public Transform? StartGroup;
    /// <summary>
    /// Member id to the name of the dot held; an empty name means the member is known but holds
    /// none.
    /// </summary>
    public Dictionary<string, string> WsPlaceMarkDic = new();
    public bool PlayceEnabled;
    /// <summary>
    /// Collected once in Start, so entries can die later; loops over it test IsAlive first.
    /// </summary>
    public List<VRPlayceDot> vpdots = new();
    public bool isenabled = true;
    /// <summary>Room setting: members other than the admin may move the own rig onto a dot.</summary>
    public bool AcceptMovesFromMembers;

    static readonly Random random = new();

    protected override void Start()
    {
        WsPlaceMarkDic.Clear();
        MessageDispatcher.AddListener(nameof(VrDispMessageType.VRPlaycePort), OnPort, immediate: true);
        MessageDispatcher.AddListener(nameof(WsMessageType.RecievePlaceMark), OnReceived, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.AllPlaceTo), OnAllPlaceTo, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.TeleporterStatusChange), OnTeleporter, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.DestroyWsAvatar), OnMemberLeft, immediate: true);
        vpdots = GetComponentsInChildren<VRPlayceDot>(true).ToList();
        ShowMarks(false);
        if (IsAlive(mStaticThings.I))
            Invoke(nameof(GoStartGroup), mStaticThings.I!.Playwaittime);
    }

    protected override void OnDestroy()
    {
        isenabled = false;
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.VRPlaycePort), OnPort, immediate: true);
        MessageDispatcher.RemoveListener(nameof(WsMessageType.RecievePlaceMark), OnReceived, immediate: true);
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.AllPlaceTo), OnAllPlaceTo, immediate: true);
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.TeleporterStatusChange), OnTeleporter, immediate: true);
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.DestroyWsAvatar), OnMemberLeft, immediate: true);
    }

    protected override void Update()
    {
        if (!PlayceEnabled)
            return;
        foreach (VRPlayceDot dot in vpdots)
            if (IsAlive(dot) && dot.shadowEnabled)
                dot.UpdateHumanShadow();
    }

    /// <summary>
    /// An index into this list counts live dots only, and a missing or dead start group gives an
    /// empty list, not null.
    /// </summary>
    List<VRPlayceDot> StartDots() =>
        IsAlive(StartGroup) && StartGroup!.GetComponent<VRPlayceGroup>() is { } group
            ? group._VRPlayceDots.Where(d => IsAlive(d)).Select(d => d!).ToList() : [];

    public int CalSelfPlaycePos()
    {
        // Next(count) yields 0 to count - 1. The 0 returned for no dots is not a usable index, so
        // GoStartGroup leaves before asking when its list is empty.
        int count = StartDots().Count;
        return count == 0 ? 0 : random.Next(count);
    }

    /// <summary>Places the user on a random dot of the start group and tells the room.</summary>
    public void GoStartGroup()
    {
        mStaticThings? things = mStaticThings.I;
        List<VRPlayceDot> dots = StartDots();
        if (things is null || dots.Count == 0)
            return;
        var mark = new WsPlaceMark { id = things.mAvatarID, dname = dots[CalSelfPlaycePos()].sceneObject.name };
        things.nowGroupName = StartGroup!.name;
        PlayceToNew(mark);
        MessageDispatcher.Post(nameof(WsMessageType.SendPlaceMark), this, new WsPlaceMarkList
        {
            kind = WsPlaycePortKind.single, gname = StartGroup.name, id = things.mAvatarID, marks = [mark],
        });
    }

    Transform? Find(string? name) =>
        string.IsNullOrEmpty(name) || !IsAlive(Playces) ? null : Playces!.Find(name);

    /// <summary>Shows or hides the marks; held dots stay hidden, groups are offered to admins only.</summary>
    public void ShowMarks(bool e)
    {
        if (!isenabled)
            return;
        // Order matters: everything goes on, then held dots go off, then groups for users who are
        // not admins. Switching a group off takes any dots below it along.
        Switch(sceneObject, e);
        if (!e)
            return;
        foreach (VRPlayceDot dot in GetComponentsInChildren<VRPlayceDot>(true))
            if (dot.isPlaced)
                Switch(dot.sceneObject, false);
        mStaticThings? things = mStaticThings.I;
        if (things is { isAdmin: true } || things is { sadmin: true })
            return;
        foreach (VRPlayceGroup group in GetComponentsInChildren<VRPlayceGroup>(true))
            Switch(group.sceneObject, false);
    }

    /// <summary>
    /// Toggles mesh renderers and colliders but leaves the objects active, so the scripts on dots
    /// and groups go on running while hidden. Inactive children are included.
    /// </summary>
    static void Switch(SceneObject root, bool on)
    {
        foreach (MeshRenderer renderer in root.GetComponentsInChildren<MeshRenderer>(true))
            renderer.enabled = on;
        foreach (Collider collider in root.GetComponentsInChildren<Collider>(true))
            collider.enabled = on;
    }

    void OnTeleporter(IMessage message)
    {
        bool open = message.Data is true;
        PlayceEnabled = open;
        ShowMarks(open);
        if (!open)
            foreach (VRPlayceDot dot in vpdots)
                if (IsAlive(dot) && dot.shadowEnabled)
                    dot.DeleteHumanShadow();
    }

    void OnPort(IMessage message)
    {
        if (message.Data is not PlacePortObj port || mStaticThings.I is not { } things)
            return;
        string name = IsAlive(port.nowselectobj) ? port.nowselectobj!.name : "";
        // For a group, the sender argument carries a flag rather than an object: OnAllPlaceTo
        // reads true there as controlall.
        if (port.isGroup)
        {
            MessageDispatcher.Post(nameof(VrDispMessageType.AllPlaceTo), true, name);
            return;
        }
        bool single = port.telekind == (int)WsTeleportKind.single;
        if (!single && port.telekind is not ((int)WsTeleportKind.myself or (int)WsTeleportKind.all))
            return;
        var mark = new WsPlaceMark { id = single ? things.NowSelectedAvararid : things.mAvatarID, dname = name };
        PlayceToNew(mark);
        // A move of the selected member is sent in either case, the user's own only while
        // SendAvatar is set.
        if (single || things.SendAvatar)
            MessageDispatcher.Post(nameof(WsMessageType.SendPlaceMark), this, new WsPlaceMarkList
            {
                kind = WsPlaycePortKind.single, gname = things.nowGroupName, id = things.mAvatarID, marks = [mark],
            });
    }

    void Release(string? dotName)
    {
        if (Find(dotName)?.GetComponent<VRPlayceDot>() is { } dot)
        {
            dot.isPlaced = false;
            dot.PlacedWSID = "";
        }
    }

    /// <summary>Records a member on a dot and, when the mark names the user, moves the own rig onto it.</summary>
    public void PlayceToNew(WsPlaceMark m)
    {
        mStaticThings? things = mStaticThings.I;
        if (things is null || m.id is null)
            return;
        // An empty name takes the member off: the held dot is freed, while the entry stays, now
        // empty.
        if (string.IsNullOrEmpty(m.dname))
        {
            if (WsPlaceMarkDic.TryGetValue(m.id, out string? held) && held.Length > 0)
                Release(held);
            WsPlaceMarkDic[m.id] = "";
            return;
        }
        Transform? found = Find(m.dname);
        if (found is null)
        {
            // An unknown dot puts the member on the start dot of its own sort number.
            List<VRPlayceDot> dots = StartDots();
            if (dots.Count == 0)
                return;
            // Clamp keeps the index inside the list: with 4 dots, sort number 6 gives dot 3 and -1
            // gives dot 0.
            found = dots[Math.Clamp(things.GetSortNumber(m.id), 0, dots.Count - 1)].transform;
        }
        // The old dot is freed only when the member really changes dots. Going from d1 to d2
        // clears d1 and stores d2; a repeated mark for d2 leaves the entry alone.
        if (WsPlaceMarkDic.TryGetValue(m.id, out string? stored))
        {
            if (stored != found.name)
            {
                Release(stored);
                WsPlaceMarkDic[m.id] = found.name;
            }
        }
        else
        {
            WsPlaceMarkDic[m.id] = found.name;
        }
        if (found.GetComponent<VRPlayceDot>() is not { } dot)
            return;
        dot.isPlaced = true;
        dot.PlacedWSID = m.id;
        if (m.id == things.mAvatarID && IsAlive(things.MainVRROOT))
            MoveRig(things, dot, m.dname);
    }

    void MoveRig(mStaticThings things, VRPlayceDot dot, string? dname)
    {
        Transform rig = things.MainVRROOT!;
        CharacterController? cc = rig.GetComponent<CharacterController>();
        // The character controller is off during the jump so that it can't act on the position
        // change, and goes back on just if it was on before.
        bool switched = cc is not null && cc.enabled;
        if (switched)
            cc!.enabled = false;
        rig.position = dot.transform.position;
        // A dot of the normal kind sets position and scale but not rotation; UpdateHumanShadow
        // works out its preview on the same terms, so change both together.
        if (dot.dotkind == PlayceDotKind.recenter)
        {
            rig.rotation = dot.transform.rotation;
            MessageDispatcher.Post(CommonVREventType.VRrecenter.ToString(), null, null);
        }
        else if (dot.dotkind == PlayceDotKind.direction)
        {
            rig.rotation = dot.transform.rotation;
        }
        // The user takes on the dot's size, and the clip planes grow with it: at scale 2 a near
        // plane of 0.1 becomes 0.2. Only x is used for them, which expects an even scale.
        Vector3 scale = dot.transform.lossyScale;
        rig.localScale = scale;
        foreach (Camera camera in things.VRCameras ?? [])
        {
            if (!IsAlive(camera))
                continue;
            camera.nearClipPlane = scale.x * things.nearClipPlane;
            camera.farClipPlane = scale.x * things.farClipPlane;
        }
        if (switched)
            cc!.enabled = true;
        MessageDispatcher.Post(nameof(VrDispMessageType.SelfPlaceTo), this, dname);
    }

    void OnAllPlaceTo(IMessage message) =>
        PlayceToGroup(message.Data?.ToString() ?? "", message.Sender is true);

    /// <summary>Deals a group's dots out to all members, in room order.</summary>
    public void PlayceToGroup(string g, bool controlall)
    {
        mStaticThings? things = mStaticThings.I;
        if (things is null)
            return;
        VRPlayceGroup? group = null;
        Transform? found = Find(g);
        if (found is null)
            Debug.LogWarning("Can't Find a VRPlayceGroup : " + g);
        else
            group = found.GetComponent<VRPlayceGroup>();
        // A missing group leaves the list empty, so DotName gives each member an empty name, which
        // stands for holding no dot.
        List<VRPlayceDot?> dots = group?._VRPlayceDots ?? [];
        if (group is not null && dots.Count == 0)
            Debug.LogWarning("GroupDot : " + g + "Don't have any VRPlayceDot");
        var list = new WsPlaceMarkList { kind = WsPlaycePortKind.all, gname = g, id = things.mAvatarID, marks = [] };
        int n = 0;
        string DotName(int i)
        {
            if (dots.Count == 0)
                return "";
            // Members beyond the last dot share it: with 3 dots, index 5 becomes 2.
            VRPlayceDot? dot = dots[Math.Min(i, dots.Count - 1)];
            return IsAlive(dot) ? dot!.sceneObject.name : "";
        }
        void Add(string id, string dname)
        {
            // With controlall, only the user is placed here; the others are listed, marked by
            // MarkAllPlayce and sent to the room. Without it, each member is placed locally and no
            // list is sent.
            var mark = new WsPlaceMark { id = id, dname = dname };
            if (id == things.mAvatarID)
                PlayceToNew(mark);
            if (!controlall)
                PlayceToNew(mark);
            list.marks.Add(mark);
        }
        // Active members take dots in turn; the remaining ones all get the next index, since n
        // stops there. With 5 dots and 2 active members, those take 0 and 1 and the rest get 2.
        // ToList makes a copy, so handlers run along the way can change the lists without breaking
        // the loop.
        foreach (string id in mStaticThings.AllActiveAvatarList.ToList())
            Add(id, DotName(n++));
        foreach (string id in mStaticThings.AllStaticAvatarList.Where(i => !mStaticThings.AllActiveAvatarList.Contains(i)).ToList())
            Add(id, DotName(n));
        if (!controlall)
            return;
        MarkAllPlayce(list, true);
        MessageDispatcher.Post(nameof(WsMessageType.SendPlaceMark), this, list);
    }

    /// <summary>Marks the dots held by the active members of a list.</summary>
    public void MarkAllPlayce(WsPlaceMarkList list, bool ContainMyself)
    {
        // Wiping the dots first means that those the list doesn't name end up free. WsPlaceMarkDic
        // isn't touched here.
        foreach (VRPlayceDot dot in GetComponentsInChildren<VRPlayceDot>(true))
        {
            dot.isPlaced = false;
            dot.PlacedWSID = "";
        }
        string? me = mStaticThings.I?.mAvatarID;
        foreach (WsPlaceMark mark in list.marks ?? [])
        {
            if (mark.id is null || !mStaticThings.AllActiveAvatarList.Contains(mark.id) || (!ContainMyself && mark.id == me))
                continue;
            if (Find(mark.dname)?.GetComponent<VRPlayceDot>() is { } dot)
            {
                dot.isPlaced = true;
                dot.PlacedWSID = mark.id;
            }
        }
    }

    void OnReceived(IMessage message)
    {
        if (message.Data is not WsPlaceMarkList w || mStaticThings.I is not { } things)
            return;
        // Another member may move the own rig only as the room's admin, or when the room allows it.
        bool mayMoveMe = w.id == things.mAvatarID || AcceptMovesFromMembers || RoomAdmin.IsAdmin(w.id);
        foreach (WsPlaceMark mark in w.marks ?? [])
        {
            // A refused mark drops just the user's move; the list's other marks are still applied.
            if (mark.id == things.mAvatarID && !mayMoveMe)
            {
                RoomAdmin.LogRefused("place mark", w.id);
                continue;
            }
            PlayceToNew(mark);
            if (mark.id is not null && mStaticThings.AllActiveAvatarList.Contains(mark.id))
                WsPlaceMarkDic[mark.id] = mark.dname ?? "";
        }
        // Lists of another kind stop here, having changed only the members they name; kind all
        // goes on to rebuild the marks and adopt the list's group name.
        if (w.kind != WsPlaycePortKind.all)
            return;
        MarkAllPlayce(w, true);
        things.nowGroupName = w.gname;
    }

    void OnMemberLeft(IMessage message)
    {
        if (message.Data is not string id || !WsPlaceMarkDic.TryGetValue(id, out string? held))
            return;
        // The dot is freed before the entry goes, as the entry is what names it.
        Release(held);
        WsPlaceMarkDic.Remove(id);
    }
}

using NorvexVR.Engine;

/// <summary>
/// The admin view: shows the admin-only scene objects, announces "SetAdmin" when the view changes, and sends
/// the admin marks that ask the room server for the role. The room server decides who the admin is.
/// </summary>
public class VRAdminController : Behaviour
{
    /// <summary>Scene objects shown only while the admin view is on; missing entries are skipped.</summary>
    public List<SceneObject?> adminObjs = new();
    /// <summary>Scene objects that <see cref="InitAdminPanel"/> hides.</summary>
    public List<SceneObject?> InitObjs = new();
    /// <summary>The admin view is on; "SetAdmin" is posted only when this changes.</summary>
    public bool myselfadmin;

    protected override void OnEnable() =>
        MessageDispatcher.AddListener(VrDispMessageType.VRUserLeaveChanel.ToString(), OnLeaveChanel, immediate: true);

    protected override void OnDisable() =>
        MessageDispatcher.RemoveListener(VrDispMessageType.VRUserLeaveChanel.ToString(), OnLeaveChanel, immediate: true);

    void OnLeaveChanel(IMessage message) => CancelMyselfAdmin();

    /// <summary>Turns the admin view on.</summary>
    public void SetMyselfAdmin()
    {
        SetObjects(adminObjs, true);
        if (!myselfadmin)
        {
            myselfadmin = true;
            MessageDispatcher.Post(VrDispMessageType.SetAdmin.ToString(), this, true, 0.2f);
        }
        // The pen and the photo button stay unlocked once the view was on.
        OperatorTargets.Missing("laser pen setactivepen true");
        if (GameManager.instance?.takePhoeoController is { } photo && IsAlive(photo)) photo.SetPhotoEnable(true);
        else OperatorTargets.Missing("photo controller SetPhotoEnable true");
    }

    /// <summary>Turns the admin view off.</summary>
    public void CancelMyselfAdmin()
    {
        SetObjects(adminObjs, false);
        if (myselfadmin)
        {
            myselfadmin = false;
            MessageDispatcher.Post(VrDispMessageType.SetAdmin.ToString(), this, false);
        }
    }

    /// <summary>Re-derives the view from the flags and asks the room again when it does not list the user first.</summary>
    public void CheckAdmin()
    {
        mStaticThings? state = mStaticThings.I;
        if (!IsAlive(state)) return;
        if (!state!.isAdmin || !state.SendAvatar)
        {
            if (state.sadmin) SetMyselfAdmin();
            else CancelMyselfAdmin();
            return;
        }
        SocketIOData link = GameDataManager.socketIOData;
        if (!link.isonline && !link.IsOnOffline) return;
        SetMyselfAdmin();
        if (state.GetSortNumber(state.mAvatarID!) == 0) return;
        if (link.isinroom && link.isonline && state.WsAvatarIsReady) DoSendMyselfAdmin();
    }

    /// <summary>Asks the room for the admin role.</summary>
    public void SendMyselfAdmin()
    {
        mStaticThings? state = mStaticThings.I;
        if (!IsAlive(state)) return;
        if (!state!.SendAvatar)
            InfoController.Show(LanguageDataBase.GetLanguageString("VRController", "VRAdminController_1"), InfoColor.black, 3f);
        else if (state.isAdmin)
            InfoController.Show(LanguageDataBase.GetLanguageString("VRController", "VRAdminController_0"), InfoColor.green, 3f);
        else
            DoSendMyselfAdmin();
    }

    /// <summary>Asks the room to make the selected member admin.</summary>
    public void SendSelectAdmin()
    {
        mStaticThings? state = mStaticThings.I;
        if (!IsAlive(state)) return;
        if (!mStaticThings.AllStaticAvatarsDic.TryGetValue(state!.NowSelectedAvararid ?? "", out WsAvatarFrame? frame) || frame is null)
            return;
        MessageDispatcher.Post(WsMessageType.SendMarkAdmin.ToString(), this, new WsAdminMark { name = "", id = frame.id });
    }

    /// <summary>Hides every object of <see cref="InitObjs"/>.</summary>
    public void InitAdminPanel() => SetObjects(InitObjs, false);

    void DoSendMyselfAdmin()
    {
        mStaticThings state = mStaticThings.I!;
        SocketIOData link = GameDataManager.socketIOData;
        if (link.isonline)
        {
            if (state.SendAvatar)
                MessageDispatcher.Post(WsMessageType.SendMarkAdmin.ToString(), this, new WsAdminMark { name = "", id = state.mAvatarID });
        }
        else if (link.IsOnOffline)
        {
            // No server to ask in an offline room: the role is taken at once.
            state.isAdmin = true;
            VRAdminController? hub = GameManager.instance?.adminController;
            (IsAlive(hub) ? hub! : this).SetMyselfAdmin();
        }
    }

    static void SetObjects(List<SceneObject?> objects, bool active)
    {
        foreach (SceneObject? obj in objects)
            if (IsAlive(obj)) obj!.SetActive(active);
    }
}

using System.Collections;
using Com.Message;
using FrameWork;
using NorvexVR.Client.Room;
using NorvexVR.Engine;
using DispatchMessage = NorvexVR.Engine.IMessage;

/// <summary>
/// The room socket of a build without a room server: takes the room socket's GUI ids and room requests and has
/// <see cref="StandaloneSender"/> answer each inside the client.
/// </summary>
public class StandaloneNetwork : MsgHandler
{
    public static bool bConnected;

    /// <summary>While false, online requests to change an object for all members are not answered.</summary>
    public bool IsSendAllEnabled = true;
    public float OpenCheckConnectionTime = 1f;
    public float CheckHeartTime = 6f;
    public float CheckDelayTime = 3f;
    public float outtime;

    public DateTime sendtime;

    public bool isauthfaild;
    public bool isSocketOpenConnectVoice;
    public bool checkheartmark;
    public int rechecknum;
    private float snapshotClock;
    private bool subscribed;

    /// <summary>Seconds between room snapshots.</summary>
    internal const float SnapshotPeriod = 0.5f;

    private static readonly string[] Requests =
    [
        nameof(WsMessageType.SendPlaceMark), nameof(WsMessageType.SendChangeObj), nameof(WsMessageType.SendCChangeObj),
        nameof(WsMessageType.SendAllCChangeObj), nameof(WsMessageType.SendMarkAdmin), nameof(WsMessageType.SendTeleportTo),
        nameof(WsMessageType.SendLoadScene), nameof(WsMessageType.SendMovingObj), nameof(WsMessageType.SendMedia),
        nameof(WsMessageType.SendBigScreen), nameof(WsMessageType.SendPCCamera), nameof(WsMessageType.SendProgress),
        nameof(WsMessageType.SendChangeAvatar), nameof(WsMessageType.SendUrlScene), nameof(WsMessageType.SendGetData),
        nameof(WsMessageType.SendSaveData), nameof(WsMessageType.SendChangeRoom), nameof(WsMessageType.SendCanvasView),
        nameof(WsMessageType.SendVRVoice), nameof(WsMessageType.SendVRPic),
    ];

    private static SocketIOData Data => GameDataManager.socketIOData;

    private static mStaticThings Things => mStaticThings.I ?? throw new InvalidOperationException("mStaticThings is not created");

    private static bool IsStandalone => StandaloneSender.IsStandalone;

    protected override void OnEnable() => InitMsg(typeof(MsgEnum_SocketIO));

    protected override void Start()
    {
        if (!IsStandalone)
            return;
        foreach (string request in Requests)
            MessageDispatcher.AddListener(request, OnRequest, immediate: true);
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        // A destroyed component must not be called by the dispatcher.
        if (!subscribed)
            return;
        foreach (string request in Requests)
            MessageDispatcher.RemoveListener(request, OnRequest, immediate: true);
    }

    protected override void Update()
    {
        if (!IsStandalone || !Data.isonline)
            return;
        snapshotClock += Time.deltaTime;
        if (snapshotClock <= SnapshotPeriod)
            return;
        snapshotClock = 0;
        SendSnapshots();
    }

    /// <summary>The room's member list and, when frames were collected, their batch.</summary>
    internal static void SendSnapshots()
    {
        StandaloneRoom room = StandaloneSender.Room;
        S_SYN_CHECKAVATAR? members = room.MemberSnapshot();
        if (members == null)
            return;
        StandaloneSender.SendSYN_CHECKAVATAR(members);
        if (StandaloneSender.socketDic.Count > 0 && room.TakeFrames() is { } batch)
            StandaloneSender.SendSYN_AVATARLIST(batch);
    }

    public override void HandleMsg(int msgId, object data)
    {
        if (!IsStandalone)
            return;
        switch ((MsgEnum_SocketIO)msgId)
        {
            case MsgEnum_SocketIO.SetConnectReady:
                SetConnectReady();
                break;
            case MsgEnum_SocketIO.setCheckMarkOK:
                setCheckMarkOK();
                break;
            case MsgEnum_SocketIO.SendNewAvatar:
                if (data is TwoParamMsg { data1: bool fromSdk, data2: bool linked })
                    SendNewAvatar(fromSdk, linked);
                break;
            case MsgEnum_SocketIO.mRecieveCheckDelay:
                mRecieveCheckDelay();
                break;
            case MsgEnum_SocketIO.SetAuthFaild:
                if (data is OneParamMsg { data1: string text })
                    SetAuthFaild(text);
                break;
            case MsgEnum_SocketIO.SendWsAvatar:
                if (data is OneParamMsg { data1: WsAvatarFrameJian frame })
                    SendWsAvatar(frame);
                break;
            case MsgEnum_SocketIO.ConnectOfflineSocketIO:
                ConnectOfflineSocketIO();
                break;
            case MsgEnum_SocketIO.ConnectSocketIO:
                if (data is OneParamMsg { data1: bool voice })
                    ConnectSocketIO(voice);
                break;
            case MsgEnum_SocketIO.DisConeectTemp:
                DisConeectTemp();
                break;
            case MsgEnum_SocketIO.DisConnectSocketIO:
                DisConnectSocketIO();
                break;
        }
    }

    public void setCheckMarkOK()
    {
        checkheartmark = true;
        rechecknum = 0;
    }

    public void ConnectSocketIO(bool connectVoice)
    {
        if (Data.isonline)
            DisConeectTemp();
        isSocketOpenConnectVoice = connectVoice;
        isauthfaild = false;
        mStaticThings things = Things;
        if ((things.nowRoomServerUrl ?? "").Contains("127.0.0.1", StringComparison.Ordinal))
        {
            ConnectOfflineSocketIO();
        }
        else
        {
            if (GameManager.instance != null)
                GameManager.instance.connectedtime = Time.realtimeSinceStartup;
            Data.isonline = true;
            Data.isinroom = true;
            things.ischconnecting = false;
            if (!StandaloneSender.socketDic.Contains(StandaloneSender.socket_client_id))
                StandaloneSender.socketDic.Add(StandaloneSender.socket_client_id);
            StandaloneSender.SendConnectReady(RoomServices.Avatars.GetCurrentAvatarFrame(), RoomServices.Avatars.GetCurrentAvatarBody());
        }
        bConnected = true;
    }

    public void ConnectChanelRoomByChID(string roomChID)
    {
        Things.ischconnecting = true;
        ConnectSocketIO(false);
    }

    public void SetConnectReady()
    {
        mStaticThings things = Things;
        if (isSocketOpenConnectVoice && !isauthfaild)
        {
            RoomServices.Neighbours.InitGME(things.nowRoomGMEappID ?? "", (things.nowRoomGMEroomID ?? "") + things.nowRoomGMEroomExID,
                things.nowRoomGMEappKey ?? "", things.nowRoomGMETxtEnabled);
            isSocketOpenConnectVoice = false;
        }
        if (!isauthfaild)
            Post(nameof(VrDispMessageType.RoomConnected), things.nowRoomServerUrl);
    }

    public void ConnectOfflineSocketIO()
    {
        Data.IsOnOffline = true;
        Data.isinroom = true;
        Things.WsAvatarIsReady = true;
        Post(nameof(VrDispMessageType.RoomConnected), Things.nowRoomServerUrl);
    }

    /// <summary>Announces the own avatar as a new member, after the hub's wait.</summary>
    public void SendNewAvatar(bool isfromsdk, bool hasLinkedScene)
    {
        if (!Data.isonline)
            return;
        StartCoroutine(NewAvatarAfterWait(isfromsdk, hasLinkedScene));
    }

    private IEnumerator NewAvatarAfterWait(bool isfromsdk, bool hasLinkedScene)
    {
        yield return new WaitForSeconds(GameManager.instance?.sendavatarWaitTime ?? 2f);
        if (!Data.isonline)
            yield break;
        WsAvatarFrame frame = RoomServices.Avatars.GetCurrentAvatarFrame();
        if (isfromsdk)
        {
            // The frame carries the open-scene record itself; the announcement gets a blanked copy, never the original.
            WsSceneInfo scene = CopyOf(frame.scene);
            scene.scene = "";
            scene.id = "";
            scene.name = "";
            frame.scene = scene;
        }
        else if (hasLinkedScene)
        {
            frame.scene = Things.nowRoomLinkScene;
        }
        StandaloneSender.SendNewAvatar(frame);
    }

    public void SendWsAvatar(WsAvatarFrameJian frame)
    {
        if (!Data.isonline)
            return;
        if (frame.id == Things.mAvatarID)
            RoomServices.Avatars.RecieveWsAvatar(frame);
        StandaloneSender.SendWsAvatar(frame);
    }

    public void SendChangeAvatar(DispatchMessage message)
    {
        if (Data.isonline)
            StandaloneSender.SendChangeAvatar(RoomServices.Avatars.GetCurrentAvatarFrame(), RoomServices.Avatars.GetCurrentAvatarBody());
    }

    /// <summary>A delay probe was answered: reports the time since the probe started (0 when none started).</summary>
    public void mRecieveCheckDelay()
    {
        checkheartmark = true;
        rechecknum = 0;
        double started = StandaloneSender.ProbeStartedAt;
        float delay = double.IsNaN(started) ? 0f : (float)Math.Max(0, StandaloneSender.MonotonicSeconds() - started);
        Data.delaytime = delay;
        Post(nameof(VrDispSocketioEvent.GetDelayTime), delay);
    }

    public void SetAuthFaild(string logstring)
    {
        isauthfaild = true;
        HotfixMessagePipe.Instance?.CallHotfixFunction("ExitRoom", [true]);
        RoomServices.Neighbours.InfoLog(logstring, InfoColor.red, 5f);
    }

    public void DisConeectTemp()
    {
        Data.isonline = false;
        Data.isinroom = false;
        Things.WsAvatarIsReady = false;
        StandaloneSender.socketDic.Remove(StandaloneSender.socket_client_id);
    }

    public void DisConnectSocketIO()
    {
        mStaticThings things = Things;
        Data.isonline = false;
        Data.isinroom = false;
        StandaloneSender.socketDic.Remove(StandaloneSender.socket_client_id);
        if (Data.IsOnOffline)
        {
            Post(nameof(VrDispMessageType.RoomConnectedClose), things.nowRoomServerUrl);
            Data.IsOnOffline = false;
            things.isAdmin = false;
        }
        RoomServices.Avatars.ClearAvatars();
        mStaticThings.DynClientAvatarsDic.Clear();
        mStaticThings.AllStaticAvatarsDic.Clear();
        mStaticThings.AllStaticAvatarList.Clear();
        things.WsAvatarIsReady = false;
        Post(nameof(VrDispMessageType.RoomDisConnected), things.nowRoomServerUrl);
        bConnected = false;
    }

    public void checkconnecttimeout()
    {
        if (Data.isonline)
            return;
        MessageDispatcher.Post(nameof(VrDispMessageType.RoomConnectTimeOut));
        Post(nameof(VrDispMessageType.RoomConnectedError), Things.nowRoomServerUrl);
        RoomServices.Neighbours.InfoLog(RoomServices.Neighbours.GetLanguageString("UIController", "VRSelectRoomController_4"), InfoColor.black, 3f);
        HotfixMessagePipe.Instance?.CallHotfixFunction("DisConnectWSRoomSocket", [false]);
    }

    private void OnRequest(DispatchMessage request)
    {
        object? record = request.Data;
        switch (request.Type)
        {
            case nameof(WsMessageType.SendChangeObj):
                if (record is not WsChangeInfo change)
                    return;
                if (Data.IsOnOffline)
                    MessageDispatcher.Post(nameof(WsMessageType.RecieveChangeObj), this, change);
                if (Data.isonline)
                    StandaloneSender.SendChangeObj(change);
                return;
            case nameof(WsMessageType.SendCChangeObj):
            case nameof(WsMessageType.SendAllCChangeObj):
                if (record is not WsCChangeInfo cchange)
                    return;
                bool toAll = request.Type == nameof(WsMessageType.SendAllCChangeObj);
                if (Data.IsOnOffline)
                    MessageDispatcher.Post(nameof(WsMessageType.RecieveCChangeObj), this, cchange);
                if (Data.isonline && (!toAll || IsSendAllEnabled))
                    StandaloneSender.SendCChangeObj(cchange, toAll ? 1 : 0);
                return;
        }
        if (!Data.isonline)
            return;
        switch (request.Type)
        {
            case nameof(WsMessageType.SendPlaceMark) when record is WsPlaceMarkList marks:
                StandaloneSender.SendPlaceMarkList(marks);
                break;
            case nameof(WsMessageType.SendMarkAdmin) when record is WsAdminMark admin:
                StandaloneSender.SendMarkAdmin(admin.name, admin.id);
                break;
            case nameof(WsMessageType.SendTeleportTo) when record is WsMultiTeleportInfo teleport:
                StandaloneSender.SendMultiTeleportInfo(teleport);
                break;
            case nameof(WsMessageType.SendLoadScene) when record is WsSceneInfo scene:
                StandaloneSender.SendLoadScene(scene);
                break;
            case nameof(WsMessageType.SendMovingObj) when record is WsMovingObj moving:
                StandaloneSender.SendMovingObj(moving);
                break;
            case nameof(WsMessageType.SendMedia) when record is WsMediaFrame media:
                StandaloneSender.SendMediaInfo(media);
                break;
            case nameof(WsMessageType.SendBigScreen) when record is WsBigScreen screen:
                StandaloneSender.SendBigSceneInfo(screen);
                break;
            case nameof(WsMessageType.SendPCCamera) when record is CameraScreenInfo camera:
                StandaloneSender.SendCameraScreenInfo(camera);
                break;
            case nameof(WsMessageType.SendProgress) when record is WsProgressInfo progress:
                StandaloneSender.SendProgressInfo(progress);
                break;
            case nameof(WsMessageType.SendChangeAvatar):
                SendChangeAvatar(request);
                break;
            case nameof(WsMessageType.SendUrlScene) when record is WsMediaFile file:
                StandaloneSender.SendUrlScene(file);
                break;
            case nameof(WsMessageType.SendGetData):
                StandaloneSender.SendGetData(record as VRSaveRoomData);
                break;
            case nameof(WsMessageType.SendSaveData) when record is VRSaveRoomData save:
                StandaloneSender.SendSaveData(save);
                break;
            case nameof(WsMessageType.SendChangeRoom) when record is VRChanelRoom chanel:
                ChangeRoom(chanel, request.Sender is true);
                break;
            case nameof(WsMessageType.SendCanvasView) when record is CanvasWebviewActionFrame canvas:
                StandaloneSender.SendCanvasView(canvas);
                break;
            case nameof(WsMessageType.SendVRVoice) when record is WsVoiceFrame voice:
                StandaloneSender.SendVoiceFrame(voice);
                break;
            case nameof(WsMessageType.SendVRPic) when record is WsPicFrame picture:
                StandaloneSender.SendPicFrame(picture);
                break;
        }
    }

    private void ChangeRoom(VRChanelRoom chanel, bool reconnect)
    {
        mStaticThings things = Things;
        if (things.WsAvatarIsReady && chanel.roomid == things.nowRoomExChID)
            return;
        things.nowRoomChID = things.nowRoomStartChID + chanel.roomid;
        things.nowRoomExChID = chanel.roomid;
        if (reconnect)
        {
            ConnectChanelRoomByChID(things.nowRoomChID);
            return;
        }
        chanel.roomid = things.nowRoomChID;
        StandaloneSender.SendChangeRoom(chanel);
    }

    private static WsSceneInfo CopyOf(WsSceneInfo? scene) => scene == null ? new WsSceneInfo() : new WsSceneInfo
    {
        id = scene.id, scene = scene.scene, name = scene.name, version = scene.version, isremote = scene.isremote,
        isupdate = scene.isupdate, iskod = scene.iskod, icon = scene.icon, kod = scene.kod, cryptAPI = scene.cryptAPI, ckind = scene.ckind,
    };

    private void Post(string name, object? data) => MessageDispatcher.Post(name, this, data);
}

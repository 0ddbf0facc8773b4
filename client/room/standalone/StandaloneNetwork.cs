/*
 * Runs the room connection inside the client, with StandaloneSender giving the server's answers.
 * ConnectSocketIO sets the shared online flags, lists the client's id in socketDic and asks for
 * the connect-ready answer; the own avatar becomes a member later, through SendNewAvatar. While
 * online, Update passes on the member list and the collected frames at intervals. Avatar sends are
 * dropped while Data.isonline is false, so a connect must come first.
 */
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
public class StandaloneNetwork : RoomLink<StandaloneSender>
{
    /// <summary>
    /// Set by both the online and the offline connect; DisConeectTemp leaves it true and
    /// ForgetConnection clears it.
    /// </summary>
    public static bool bConnected;

    public float OpenCheckConnectionTime = 1f;
    public float CheckHeartTime = 6f;
    public float CheckDelayTime = 3f;
    public float outtime;

    private float snapshotClock;

    /// <summary>Seconds between room snapshots.</summary>
    internal const float SnapshotPeriod = 0.5f;

    private static bool IsStandalone => StandaloneSender.IsStandalone;

    protected override bool Serving => IsStandalone;

    protected override double ProbeSentAt => StandaloneSender.ProbeStartedAt;

    protected override void Start()
    {
        if (IsStandalone)
            SubscribeRequests();
    }

    protected override void Update()
    {
        if (!IsStandalone || !Data.isonline)
            return;
        snapshotClock += Time.deltaTime;
        if (snapshotClock <= SnapshotPeriod)
            return;
        // The overshoot is dropped, not carried over: with frames of 0.2 s the clock passes 0.5 at
        // 0.6, so snapshots come every 0.6 s.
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
        // The socket count is tested first because TakeFrames empties the collected frames; with
        // no socket listed they stay for a later batch.
        if (StandaloneSender.socketDic.Count > 0 && room.TakeFrames() is { } batch)
            StandaloneSender.SendSYN_AVATARLIST(batch);
    }

    public override void ConnectSocketIO(bool connectVoice)
    {
        // A connect while online first drops the old connection, clearing its flags and socket id.
        if (Data.isonline)
            DisConeectTemp();
        isSocketOpenConnectVoice = connectVoice;
        isauthfaild = false;
        mStaticThings things = Things;
        if (OfflineRoomAddress.IsOffline(things.nowRoomServerUrl))
        {
            ConnectOfflineSocketIO();
        }
        else
        {
            if (GameManager.instance != null)
                GameManager.instance.connectedtime = Time.realtimeSinceStartup;
            // The flags are set before SendConnectReady because its answer is applied within that
            // call, so whatever it triggers already finds the client online.
            Data.isonline = true;
            Data.isinroom = true;
            things.ischconnecting = false;
            // Listed once at most: Remove takes out a single entry, so a duplicate would keep the
            // count above zero after a disconnect.
            if (!StandaloneSender.socketDic.Contains(StandaloneSender.socket_client_id))
                StandaloneSender.socketDic.Add(StandaloneSender.socket_client_id);
            StandaloneSender.SendConnectReady(RoomServices.Avatars.GetCurrentAvatarFrame(), RoomServices.Avatars.GetCurrentAvatarBody());
        }
        bConnected = true;
    }

    public void ConnectChanelRoomByChID(string roomChID)
    {
        // Set before the connect, since its online path clears the flag again; set afterwards, it
        // would stay true.
        Things.ischconnecting = true;
        ConnectSocketIO(false);
    }

    public override void ConnectOfflineSocketIO()
    {
        // Data.isonline is not set here, so after an offline connect Update and the avatar sends
        // stay idle.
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
        // Checked again because the connection may have dropped during the wait.
        if (!Data.isonline)
            yield break;
        WsAvatarFrame frame = RoomServices.Avatars.GetCurrentAvatarFrame();
        if (isfromsdk)
        {
            // The frame carries the open-scene record itself; the announcement gets a blanked copy, never the original.
            WsSceneInfo scene = CopyOf(frame.scene);
            // The first member's scene becomes the room's scene, so the blanks keep an SDK
            // announcement from naming one.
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
        // The own avatar gets its frame at once; the room only collects it for the next batch.
        if (frame.id == Things.mAvatarID)
            RoomServices.Avatars.RecieveWsAvatar(frame);
        StandaloneSender.SendWsAvatar(frame);
    }

    public void SendChangeAvatar(DispatchMessage message)
    {
        // No answer follows; the room updates its member record, which the next member snapshot
        // carries.
        if (Data.isonline)
            StandaloneSender.SendChangeAvatar(RoomServices.Avatars.GetCurrentAvatarFrame(), RoomServices.Avatars.GetCurrentAvatarBody());
    }

    public override void SetAuthFaild(string logstring)
    {
        isauthfaild = true;
        HotfixMessagePipe.Instance?.CallHotfixFunction("ExitRoom", [true]);
        RoomServices.Neighbours.InfoLog(logstring, InfoColor.red, 5f);
    }

    public override void DisConeectTemp()
    {
        // The room's member list is left alone, so after a reconnect the same id is still a member
        // and its new announcement gets no answer.
        Data.isonline = false;
        Data.isinroom = false;
        Things.WsAvatarIsReady = false;
        StandaloneSender.socketDic.Remove(StandaloneSender.socket_client_id);
    }

    public override void DisConnectSocketIO() => LeaveRoom();

    public void checkconnecttimeout()
    {
        if (Data.isonline)
            return;
        MessageDispatcher.Post(nameof(VrDispMessageType.RoomConnectTimeOut));
        Post(nameof(VrDispMessageType.RoomConnectedError), Things.nowRoomServerUrl);
        RoomServices.Neighbours.InfoLog(RoomServices.Neighbours.GetLanguageString("UIController", "VRSelectRoomController_4"), InfoColor.black, 3f);
        HotfixMessagePipe.Instance?.CallHotfixFunction("DisConnectWSRoomSocket", [false]);
    }

    /// <summary>
    /// A field added to WsSceneInfo must be added here too, or the announced copy loses it. A null
    /// scene gives an empty record, so the caller can blank it without a test.
    /// </summary>
    private static WsSceneInfo CopyOf(WsSceneInfo? scene) => scene == null ? new WsSceneInfo() : new WsSceneInfo
    {
        id = scene.id, scene = scene.scene, name = scene.name, version = scene.version, isremote = scene.isremote,
        isupdate = scene.isupdate, iskod = scene.iskod, icon = scene.icon, kod = scene.kod, cryptAPI = scene.cryptAPI, ckind = scene.ckind,
    };

    internal override void ReconnectToChannel() => ConnectChanelRoomByChID(Things.nowRoomChID ?? "");

    protected override void AnnounceAvatar(bool fromSdk, bool hasLinkedScene) => SendNewAvatar(fromSdk, hasLinkedScene);

    protected override void SendOwnFrame(WsAvatarFrameJian? frame)
    {
        if (frame != null)
            SendWsAvatar(frame);
    }

    /// <summary>
    /// Unlike DisConeectTemp, this leaves the Data flags alone and clears bConnected.
    /// </summary>
    protected override void ForgetConnection()
    {
        StandaloneSender.socketDic.Remove(StandaloneSender.socket_client_id);
        bConnected = false;
    }
}

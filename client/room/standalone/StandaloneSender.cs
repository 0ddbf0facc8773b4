using Com.Message;
using FrameWork;
using NorvexVR.Client.Room;
using NorvexVR.Engine;
using static MessageHelper;

/// <summary>
/// Plays the room server for this one client: each operation answers a request as a room server would and hands the
/// answer straight to the room-state application, on the caller's thread. Main thread only. A missing record
/// is not answered.
/// </summary>
public sealed class StandaloneSender : IRoomSend
{
    public static string socket_client_id = "MY_Client";
    public static string nowRoomID = "MY_Room";
    public static RoomInfo roomobj = new();
    public static Dictionary<string, string> avatarroomdic = new();
    public static List<string> socketDic = new();

    private static StandaloneRoom room = new(roomobj);

    /// <summary>Seconds on the engine's clock when the last delay probe was sent; NaN before the first.</summary>
    internal static double ProbeStartedAt = double.NaN;

    private StandaloneSender()
    {
    }

    static bool IRoomSend.TakesMissingRecords => false;

    /// <summary>The room logic over <see cref="roomobj"/> (which scripts may replace).</summary>
    public static StandaloneRoom Room => room.Info == roomobj ? room : room = new StandaloneRoom(roomobj);

    private static Msg_RoomData RoomData => MessageDataManager.roomData;

    /// <summary>Starts over with an empty room (the client's run otherwise keeps one room throughout).</summary>
    internal static void Reset()
    {
        socket_client_id = "MY_Client";
        nowRoomID = "MY_Room";
        roomobj = new RoomInfo();
        avatarroomdic.Clear();
        socketDic.Clear();
        ProbeStartedAt = double.NaN;
    }

    /// <summary>Answers a connect; the client is not made a member here but by its new-member request.</summary>
    public static void SendConnectReady(WsAvatarFrame? frame, WsAvatarBody? body) => SendCONNECT_READY();

    private static void SendCONNECT_READY() => RoomData.OnConnectReadyMsgReturn(Room.ConnectReady(socket_client_id));

    public static void SendNewAvatar(WsAvatarFrame? frame)
    {
        pbAvatarFrame? wire = ToWsAvatarFrame(frame);
        if (wire == null)
            return;
        A_NEW_AVATAR? answer = Room.NewAvatar(socket_client_id, wire);
        if (answer == null)
            return;
        avatarroomdic[wire.Id] = nowRoomID;
        RoomData.OnNewAvatarMsgReturn(answer);
    }

    public static void SendWsAvatar(WsAvatarFrameJian? frame)
    {
        if (frame == null)
            return;
        // the room keeps a copy, so one wire record serves every send
        CopyTo(frame, ownFrameWire);
        Room.CollectFrame(ownFrameWire);
    }

    private static readonly pbAvatarFrameJian ownFrameWire = new();

    /// <summary>Updates the member of the frame's id; a body has no place in the one-client room.</summary>
    public static void SendChangeAvatar(WsAvatarFrame? frame, WsAvatarBody? body)
    {
        pbAvatarFrame? wire = ToWsAvatarFrame(frame);
        if (wire != null)
            Room.ChangeAvatar(wire);
    }

    public static void SendMarkAdmin(string? name, string? id) => RoomData.OnMarkAdminMsgReturn(Room.MarkAdmin(id ?? ""));

    public static void SendPlaceMarkList(WsPlaceMarkList? marks)
    {
        if (marks != null)
            changePlaycelist(marks);
    }

    private static void changePlaycelist(WsPlaceMarkList marks)
    {
        var list = new A_PLACEMARK_LIST { Kind = (pbPlayceEnum.Types.pbPlaycePortKind)marks.kind, Id = marks.id ?? "", Gname = marks.gname ?? "" };
        foreach (WsPlaceMark mark in marks.marks ?? [])
            list.Marks.Add(ToPlaceMark(mark) ?? throw new ArgumentNullException(nameof(marks)));
        A_PLACEMARK_LIST? answer = Room.PlaceMarks(list);
        if (answer != null)
            RoomData.OnPlaceMarkListMsgReturn(answer);
    }

    public static void SendChangeObj(WsChangeInfo? change)
    {
        if (change != null)
            RoomData.OnChangeObjMsgReturn(ChangeObjAnswer(change));
    }

    private static A_CHANGE_OBJ ChangeObjAnswer(WsChangeInfo change) => new()
    {
        Id = change.id ?? "", Name = change.name ?? "", Kind = change.kind ?? "", Changenum = change.changenum ?? "",
        A = change.a ?? "", B = change.b ?? "", C = change.c ?? "", D = change.d ?? "", E = change.e ?? "",
    };

    public static void SendCChangeObj(WsCChangeInfo? change, int type)
    {
        if (change == null)
            return;
        RoomData.OnCChangeObjMsgReturn(new A_CCHANGE_OBJ
        {
            Type = type,
            A = change.a ?? "", B = change.b ?? "", C = change.c ?? "", D = change.d ?? "", E = change.e ?? "", F = change.f ?? "", G = change.g ?? "",
        });
    }

    public static void SendMultiTeleportInfo(WsMultiTeleportInfo? teleport)
    {
        if (teleport == null)
            return;
        var answer = new A_MULTITELEPORT_INFO { Id = teleport.id ?? "", TeleKind = (pbTeleportEnum.Types.pbTeleportKind)teleport.TeleKind, IsArrow = teleport.isArrow };
        foreach (WsTeleTransform target in teleport.AllTeleTransforms ?? [])
            answer.AllTeleTransforms.Add(ToTeleTransform(target) ?? throw new ArgumentNullException(nameof(teleport)));
        RoomData.OnMultiTeleportInfoMsgReturn(answer);
    }

    public static void SendLoadScene(WsSceneInfo? scene)
    {
        A_LOAD_SCENE? answer = Room.LoadScene(ToWsSceneInfo(scene));
        if (answer != null)
            RoomData.OnLoadSceneMsgReturn(answer);
    }

    public static void SendMovingObj(WsMovingObj? moving)
    {
        if (moving != null)
            RoomData.OnMovingObjMsgReturn(MovingObjAnswer(moving));
    }

    private static A_MOVING_OBJ MovingObjAnswer(WsMovingObj moving) => new()
    {
        Id = moving.id ?? "", Name = moving.name ?? "", Islocal = moving.islocal, Mark = moving.mark ?? "",
        Position = ToVector3(moving.position), Rotation = ToQuaternion(moving.rotation), Scale = ToVector3(moving.scale),
    };

    public static void SendMediaInfo(WsMediaFrame? frame)
    {
        A_MEDIA_INFO? answer = Room.Media(ToWsMediaFrame(frame));
        if (answer != null)
            RoomData.OnMediaInfoMsgReturn(answer);
    }

    public static void SendBigSceneInfo(WsBigScreen? screen) => RoomData.OnBigSceneInfoMsgReturn(Room.BigScreen(ToBigSceneInfo(screen)));

    public static void SendCameraScreenInfo(CameraScreenInfo? info) =>
        RoomData.OnCameraScreenInfoMsgReturn(new A_CAMERASCREEN_INFO { CameraScreen = ToCameraScreenInfo(info) });

    public static void SendProgressInfo(WsProgressInfo? info) =>
        RoomData.OnProgressInfoMsgReturn(new A_PROGRESS_INFO { ProgressInfo = ToProgressInfo(info) });

    public static void SendUrlScene(WsMediaFile? file) => Room.UrlScene(ToWsMediaFile(file));

    public static void SendSaveData(VRSaveRoomData? data) => Room.SaveData(ToSaveData(data));

    public static void SendGetData(VRSaveRoomData? data) => RoomData.OnGetDataMsgReturn(Room.GetData(data?.key ?? ""));

    public static void SendChangeRoom(VRChanelRoom? chanel) =>
        RoomData.OnChangeRoomMsgReturn(new A_CHANGE_ROOM { ChanelRoom = ToChanelRoom(chanel) });

    public static void SendCanvasView(CanvasWebviewActionFrame? action) =>
        RoomData.OnCanvasViewMsgReturn(new A_CANVAS_VIEW { CanvasView = ToCanvasView(action) });

    public static void SendVoiceFrame(WsVoiceFrame? voice) => RoomData.OnVoiceFrameMsgReturn(new A_VOICE_FRAME { VoiceFrame = ToVoiceFrame(voice) });

    public static void SendPicFrame(WsPicFrame? picture) => RoomData.OnPicFrameMsgReturn(new A_VR_PIC { VrPic = ToPicFrame(picture) });

    /// <summary>Answers a delay probe; the probe's start is kept so that the reported delay is measured.</summary>
    public static void SendCheckDelay()
    {
        ProbeStartedAt = Time.realtimeSinceStartupAsDouble;
        RoomData.OnCheckDelayMsgReturn(new S_CHECK_DELAY { Time = 123 });
    }

    public static void SendAuthFaild() => RoomData.OnAuthFaildMsgReturn(new S_AUTH_FAILD());

    /// <summary>Offers the member snapshot to a room socket's send id and applies it as the server's member list.</summary>
    public static void SendSYN_CHECKAVATAR(S_SYN_CHECKAVATAR snapshot)
    {
        if (!IsStandalone)
            return;
        OneParamMsg.AutoAllocate((int)MsgEnum_SocketIO.SendMsg, snapshot);
        RoomData.OnCheckAvatarMsgReturn(snapshot);
    }

    /// <summary>Offers the frame batch to a room socket's send id and applies it as the server's pose list.</summary>
    public static void SendSYN_AVATARLIST(S_SYN_AVATARLIST batch)
    {
        if (!IsStandalone)
            return;
        OneParamMsg.AutoAllocate((int)MsgEnum_SocketIO.SendMsg, batch);
        RoomData.OnSynAvatarListMsgReturn(batch);
    }

    internal static bool IsStandalone => VRPublishSettingController.I?.publishNetworkState == NetworkState.Standalone;
}

using Com.Message;
using Google.Protobuf;
using IMessage = Google.Protobuf.IMessage;
using DispatchMessage = NorvexVR.Engine.IMessage;
using NorvexVR.Engine;
using static MessageHelper;

namespace NorvexVR.Client.Room;

/// <summary>The dispatcher requests the room link serves: each becomes one room message, or nothing.</summary>
internal static class RoomRequests
{
    public static void Handle(SocketIOConnect link, DispatchMessage request)
    {
        SocketIOData data = GameDataManager.socketIOData;
        object? record = request.Data;
        switch (request.Type)
        {
            case nameof(WsMessageType.SendChangeObj):
                if (record is not WsChangeInfo change)
                    return;
                if (data.IsOnOffline)
                    MessageDispatcher.Post(nameof(WsMessageType.RecieveChangeObj), link, change);
                if (data.isonline)
                    link.SendMsg(new A_CHANGE_OBJ
                    {
                        Id = change.id, Name = change.name, Kind = change.kind, Changenum = change.changenum,
                        A = change.a, B = change.b, C = change.c, D = change.d, E = change.e,
                    }, "");
                return;
            case nameof(WsMessageType.SendCChangeObj):
            case nameof(WsMessageType.SendAllCChangeObj):
                if (record is not WsCChangeInfo cchange)
                    return;
                bool toAll = request.Type == nameof(WsMessageType.SendAllCChangeObj);
                if (data.IsOnOffline)
                    MessageDispatcher.Post(nameof(WsMessageType.RecieveCChangeObj), link, cchange);
                if (data.isonline && (!toAll || link.IsSendAllEnabled))
                    link.SendMsg(new A_CCHANGE_OBJ
                    {
                        Type = toAll ? 1 : 0,
                        A = cchange.a, B = cchange.b, C = cchange.c, D = cchange.d, E = cchange.e, F = cchange.f, G = cchange.g,
                    }, "");
                return;
        }
        if (!data.isonline)
            return;
        IMessage? message = Build(link, request.Type, record, request.Sender);
        if (message != null)
            link.SendMsg(message, "");
    }

    private static IMessage? Build(SocketIOConnect link, string type, object? record, object? sender)
    {
        switch (type)
        {
            case nameof(WsMessageType.SendPlaceMark):
                if (record is not WsPlaceMarkList marks)
                    return null;
                var placeMarks = new A_PLACEMARK_LIST { Kind = (pbPlayceEnum.Types.pbPlaycePortKind)marks.kind, Id = marks.id, Gname = marks.gname };
                foreach (WsPlaceMark mark in marks.marks ?? [])
                    placeMarks.Marks.Add(ToPlaceMark(mark) ?? throw new ArgumentNullException(nameof(marks)));
                return placeMarks;
            case nameof(WsMessageType.SendMarkAdmin):
                return record is WsAdminMark admin ? new C_MARK_ADMIN { Name = admin.name, Id = admin.id } : null;
            case nameof(WsMessageType.SendTeleportTo):
                if (record is not WsMultiTeleportInfo teleport)
                    return null;
                var tele = new A_MULTITELEPORT_INFO { Id = teleport.id, TeleKind = (pbTeleportEnum.Types.pbTeleportKind)teleport.TeleKind, IsArrow = teleport.isArrow };
                foreach (WsTeleTransform target in teleport.AllTeleTransforms)
                    tele.AllTeleTransforms.Add(ToTeleTransform(target) ?? throw new ArgumentNullException(nameof(teleport)));
                return tele;
            case nameof(WsMessageType.SendLoadScene):
                return record is WsSceneInfo scene ? new A_LOAD_SCENE { SceneInfo = ToWsSceneInfo(scene) } : null;
            case nameof(WsMessageType.SendMovingObj):
                return record is WsMovingObj moving
                    ? new A_MOVING_OBJ
                    {
                        Id = moving.id, Name = moving.name, Islocal = moving.islocal, Mark = moving.mark,
                        Position = ToVector3(moving.position), Rotation = ToQuaternion(moving.rotation), Scale = ToVector3(moving.scale),
                    }
                    : null;
            case nameof(WsMessageType.SendMedia):
                return new A_MEDIA_INFO { MediaFrame = ToWsMediaFrame(record as WsMediaFrame) };
            case nameof(WsMessageType.SendBigScreen):
                return new A_BIGSCREEN_INFO { BigScreen = ToBigSceneInfo(record as WsBigScreen) };
            case nameof(WsMessageType.SendPCCamera):
                return new A_CAMERASCREEN_INFO { CameraScreen = ToCameraScreenInfo(record as CameraScreenInfo) };
            case nameof(WsMessageType.SendProgress):
                return new A_PROGRESS_INFO { ProgressInfo = ToProgressInfo(record as WsProgressInfo) };
            case nameof(WsMessageType.SendChangeAvatar):
                return new C_CHANGE_AVATAR
                {
                    NewAvatar = ToWsAvatarFrame(RoomServices.Avatars.GetCurrentAvatarFrame()),
                    Avatarbody = ToWsAvatarBody(RoomServices.Avatars.GetCurrentAvatarBody()),
                };
            case nameof(WsMessageType.SendUrlScene):
                return new C_URL_SCENE { MediaFile = ToWsMediaFile(record as WsMediaFile) };
            case nameof(WsMessageType.SendSaveData):
                return new C_SAVE_DATA { SaveData = ToSaveData(record as VRSaveRoomData) };
            case nameof(WsMessageType.SendGetData):
                VRSaveRoomData query = record as VRSaveRoomData ?? new VRSaveRoomData { key = record as string ?? "" };
                return new C_GET_DATA { SaveData = ToSaveData(query) };
            case nameof(WsMessageType.SendChangeRoom):
                return record is VRChanelRoom room ? ChangeRoom(link, room, sender is true) : null;
            case nameof(WsMessageType.SendCanvasView):
                return new A_CANVAS_VIEW { CanvasView = ToCanvasView(record as CanvasWebviewActionFrame) };
            case nameof(WsMessageType.SendVRVoice):
                return new A_VOICE_FRAME { VoiceFrame = ToVoiceFrame(record as WsVoiceFrame) };
            case nameof(WsMessageType.SendVRPic):
                return new A_VR_PIC { VrPic = ToPicFrame(record as WsPicFrame) };
        }
        return null;
    }

    private static IMessage? ChangeRoom(SocketIOConnect link, VRChanelRoom room, bool reconnect)
    {
        mStaticThings things = mStaticThings.I!;
        if (things.WsAvatarIsReady && room.roomid == things.nowRoomExChID)
            return null;
        if (!SocketIOConnect.IsSafeChannelId(room.roomid))
        {
            Debug.LogError("SendChangeRoom refused room id: only letters, digits, '_' and '-' may name a room");
            return null;
        }
        things.nowRoomChID = things.nowRoomStartChID + room.roomid;
        things.nowRoomExChID = room.roomid;
        if (reconnect)
        {
            things.ischconnecting = true;
            link.ConnectChanelRoomByChID();
            return null;
        }
        room.roomid = things.nowRoomChID;
        return new A_CHANGE_ROOM { ChanelRoom = ToChanelRoom(room) };
    }
}

using NorvexVR.Engine;
using DispatchMessage = NorvexVR.Engine.IMessage;

namespace NorvexVR.Client.Room;

/// <summary>The dispatcher requests the room link serves: each goes to its room sender builder, or nowhere.</summary>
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
                    RoomSender.SendChangeObj(change);
                return;
            case nameof(WsMessageType.SendCChangeObj):
            case nameof(WsMessageType.SendAllCChangeObj):
                if (record is not WsCChangeInfo cchange)
                    return;
                bool toAll = request.Type == nameof(WsMessageType.SendAllCChangeObj);
                if (data.IsOnOffline)
                    MessageDispatcher.Post(nameof(WsMessageType.RecieveCChangeObj), link, cchange);
                if (data.isonline && (!toAll || link.IsSendAllEnabled))
                    RoomSender.SendCChangeObj(cchange, toAll ? 1 : 0);
                return;
        }
        if (!data.isonline)
            return;
        switch (request.Type)
        {
            case nameof(WsMessageType.SendPlaceMark):
                if (record is WsPlaceMarkList marks)
                    RoomSender.SendPlaceMarkList(marks);
                break;
            case nameof(WsMessageType.SendMarkAdmin):
                if (record is WsAdminMark admin)
                    RoomSender.SendMarkAdmin(admin.name, admin.id);
                break;
            case nameof(WsMessageType.SendTeleportTo):
                if (record is WsMultiTeleportInfo teleport)
                    RoomSender.SendMultiTeleportInfo(teleport);
                break;
            case nameof(WsMessageType.SendLoadScene):
                if (record is WsSceneInfo scene)
                    RoomSender.SendLoadScene(scene);
                break;
            case nameof(WsMessageType.SendMovingObj):
                if (record is WsMovingObj moving)
                    RoomSender.SendMovingObj(moving);
                break;
            case nameof(WsMessageType.SendMedia):
                RoomSender.SendMediaInfo(record as WsMediaFrame);
                break;
            case nameof(WsMessageType.SendBigScreen):
                RoomSender.SendBigSceneInfo(record as WsBigScreen);
                break;
            case nameof(WsMessageType.SendPCCamera):
                RoomSender.SendCameraScreenInfo(record as CameraScreenInfo);
                break;
            case nameof(WsMessageType.SendProgress):
                RoomSender.SendProgressInfo(record as WsProgressInfo);
                break;
            case nameof(WsMessageType.SendChangeAvatar):
                RoomSender.SendChangeAvatar(RoomServices.Avatars.GetCurrentAvatarFrame(), RoomServices.Avatars.GetCurrentAvatarBody());
                break;
            case nameof(WsMessageType.SendUrlScene):
                RoomSender.SendUrlScene(record as WsMediaFile);
                break;
            case nameof(WsMessageType.SendSaveData):
                RoomSender.SendSaveData(record as VRSaveRoomData);
                break;
            case nameof(WsMessageType.SendGetData):
                RoomSender.SendGetData(record as VRSaveRoomData ?? new VRSaveRoomData { key = record as string ?? "" });
                break;
            case nameof(WsMessageType.SendChangeRoom):
                if (record is VRChanelRoom room)
                    ChangeRoom(link, room, request.Sender is true);
                break;
            case nameof(WsMessageType.SendCanvasView):
                RoomSender.SendCanvasView(record as CanvasWebviewActionFrame);
                break;
            case nameof(WsMessageType.SendVRVoice):
                RoomSender.SendVoiceFrame(record as WsVoiceFrame);
                break;
            case nameof(WsMessageType.SendVRPic):
                RoomSender.SendPicFrame(record as WsPicFrame);
                break;
        }
    }

    private static void ChangeRoom(SocketIOConnect link, VRChanelRoom room, bool reconnect)
    {
        mStaticThings things = mStaticThings.I!;
        if (things.WsAvatarIsReady && room.roomid == things.nowRoomExChID)
            return;
        // The channel id goes into the connect URL.
        if (!SocketIOConnect.IsSafeChannelId(room.roomid))
        {
            Debug.LogError("SendChangeRoom refused room id: only letters, digits, '_' and '-' may name a room");
            return;
        }
        things.nowRoomChID = things.nowRoomStartChID + room.roomid;
        things.nowRoomExChID = room.roomid;
        if (reconnect)
        {
            things.ischconnecting = true;
            link.ConnectChanelRoomByChID();
            return;
        }
        room.roomid = things.nowRoomChID;
        RoomSender.SendChangeRoom(room);
    }
}

/*
 * Routes room requests from the dispatcher to the static send operations of TSend, using one table
 * keyed by request name. RoomLink subscribes its OnRequest under every name in Names and passes
 * what arrives to Handle, which looks up the route by the request's type. Most routes are wrapped
 * by Online, Needs or Takes, which test the online flag and the record's kind before sending;
 * object and room changes have handlers of their own. The handlers share the connection flags in
 * GameDataManager.socketIOData, and ChangeRoom also writes the channel fields of mStaticThings
 * that later requests are compared with.
 */
using NorvexVR.Engine;
using DispatchMessage = NorvexVR.Engine.IMessage;

namespace NorvexVR.Client.Room;

/// <summary>
/// The dispatcher requests a room link serves, each turned into one operation of the room's send side. Both
/// network modes subscribe these names and serve them here.
/// </summary>
internal static class RoomRequests<TSend> where TSend : IRoomSend
{
    /// <summary>
    /// Must stay above Names: static initializers run in textual order, and Names copies the keys
    /// of this table.
    /// </summary>
    private static readonly Dictionary<string, Action<RoomLink<TSend>, DispatchMessage>> Routes = new()
    {
        [nameof(WsMessageType.SendPlaceMark)] = Needs<WsPlaceMarkList>(TSend.SendPlaceMarkList),
        [nameof(WsMessageType.SendChangeObj)] = ChangeObj,
        [nameof(WsMessageType.SendCChangeObj)] = CChangeObj,
        [nameof(WsMessageType.SendAllCChangeObj)] = CChangeObj,
        [nameof(WsMessageType.SendMarkAdmin)] = Needs<WsAdminMark>(mark => TSend.SendMarkAdmin(mark.name, mark.id)),
        [nameof(WsMessageType.SendTeleportTo)] = Needs<WsMultiTeleportInfo>(TSend.SendMultiTeleportInfo),
        [nameof(WsMessageType.SendLoadScene)] = Needs<WsSceneInfo>(TSend.SendLoadScene),
        [nameof(WsMessageType.SendMovingObj)] = Needs<WsMovingObj>(TSend.SendMovingObj),
        [nameof(WsMessageType.SendMedia)] = Takes<WsMediaFrame>(TSend.SendMediaInfo),
        [nameof(WsMessageType.SendBigScreen)] = Takes<WsBigScreen>(TSend.SendBigSceneInfo),
        [nameof(WsMessageType.SendPCCamera)] = Takes<CameraScreenInfo>(TSend.SendCameraScreenInfo),
        [nameof(WsMessageType.SendProgress)] = Takes<WsProgressInfo>(TSend.SendProgressInfo),
        [nameof(WsMessageType.SendChangeAvatar)] = Online((_, _) => TSend.SendChangeAvatar(
            RoomServices.Avatars.GetCurrentAvatarFrame(), RoomServices.Avatars.GetCurrentAvatarBody())),
        [nameof(WsMessageType.SendUrlScene)] = Takes<WsMediaFile>(TSend.SendUrlScene),
        [nameof(WsMessageType.SendSaveData)] = Takes<VRSaveRoomData>(TSend.SendSaveData),
        [nameof(WsMessageType.SendGetData)] = Online((_, request) => TSend.SendGetData(GetDataRecord(request.Data))),
        [nameof(WsMessageType.SendChangeRoom)] = Online(ChangeRoom),
        [nameof(WsMessageType.SendCanvasView)] = Takes<CanvasWebviewActionFrame>(TSend.SendCanvasView),
        [nameof(WsMessageType.SendVRVoice)] = Takes<WsVoiceFrame>(TSend.SendVoiceFrame),
        [nameof(WsMessageType.SendVRPic)] = Takes<WsPicFrame>(TSend.SendPicFrame),
    };

    /// <summary>The request names, in the order they are subscribed.</summary>
    public static readonly string[] Names = [.. Routes.Keys];

    private static SocketIOData Data => GameDataManager.socketIOData;

    public static void Handle(RoomLink<TSend> link, DispatchMessage request)
    {
        if (Routes.TryGetValue(request.Type, out Action<RoomLink<TSend>, DispatchMessage>? route))
            route(link, request);
    }

    /// <summary>
    /// The flag is read each time a request arrives, not when the table is built, so one route
    /// follows the link as it goes on and off line.
    /// </summary>
    private static Action<RoomLink<TSend>, DispatchMessage> Online(Action<RoomLink<TSend>, DispatchMessage> serve) =>
        (link, request) =>
        {
            if (Data.isonline)
                serve(link, request);
        };

    // A record of another kind drops the request in both modes.
    private static Action<RoomLink<TSend>, DispatchMessage> Needs<T>(Action<T> send) where T : class =>
        Online((_, request) =>
        {
            if (request.Data is T record)
                send(record);
        });

    /// <summary>
    /// A missing record or one of another kind becomes a null send only if TSend takes missing
    /// records. With RoomSender, which does, a SendMedia request carrying a string ends in
    /// SendMediaInfo(null).
    /// </summary>
    private static Action<RoomLink<TSend>, DispatchMessage> Takes<T>(Action<T?> send) where T : class =>
        Online((_, request) =>
        {
            if (request.Data is T record)
                send(record);
            else if (TSend.TakesMissingRecords)
                send(null);
        });

    /// <summary>
    /// The order of the arms matters: a ready record passes in both modes, and only then does the
    /// mode decide. Where missing records are taken, the string "score" becomes a record with key
    /// "score", and null or any other object one with an empty key; otherwise the send gets null.
    /// </summary>
    private static VRSaveRoomData? GetDataRecord(object? data) => data switch
    {
        VRSaveRoomData record => record,
        _ when !TSend.TakesMissingRecords => null,
        _ => new VRSaveRoomData { key = data as string ?? "" },
    };

    // In the offline room the change is first echoed locally, so that the own client applies it.
    private static void ChangeObj(RoomLink<TSend> link, DispatchMessage request)
    {
        if (request.Data is not WsChangeInfo change)
            return;
        // The two flags are tested separately, which is why this route is not wrapped in Online:
        // the echo does not depend on isonline.
        if (Data.IsOnOffline)
            MessageDispatcher.Post(nameof(WsMessageType.RecieveChangeObj), link, change);
        if (Data.isonline)
            TSend.SendChangeObj(change);
    }

    private static void CChangeObj(RoomLink<TSend> link, DispatchMessage request)
    {
        if (request.Data is not WsCChangeInfo change)
            return;
        // Two request names share this handler, so the type tells them apart; it ends up as 1 for
        // a change to all and 0 for a single one.
        bool toAll = request.Type == nameof(WsMessageType.SendAllCChangeObj);
        if (Data.IsOnOffline)
            MessageDispatcher.Post(nameof(WsMessageType.RecieveCChangeObj), link, change);
        // IsSendAllEnabled holds back only the send of a change to all; its offline echo and
        // single changes still go out.
        if (Data.isonline && (!toAll || link.IsSendAllEnabled))
            TSend.SendCChangeObj(change, toAll ? 1 : 0);
    }

    private static void ChangeRoom(RoomLink<TSend> link, DispatchMessage request)
    {
        if (request.Data is not VRChanelRoom room)
            return;
        // A request for the current channel is dropped only while WsAvatarIsReady is set.
        // LeaveRoom clears that flag, so the same channel can be requested again after leaving.
        mStaticThings things = mStaticThings.I!;
        if (things.WsAvatarIsReady && room.roomid == things.nowRoomExChID)
            return;
        // The channel id goes into the connect URL.
        if (!SocketIOConnect.IsSafeChannelId(room.roomid))
        {
            Debug.LogError("SendChangeRoom refused room id: only letters, digits, '_' and '-' may name a room");
            return;
        }
        // Written only after the id has passed the check, so a refused request leaves the current
        // channel as it was. With start id "a_" and room id "7", nowRoomChID becomes "a_7" and
        // nowRoomExChID "7".
        things.nowRoomChID = things.nowRoomStartChID + room.roomid;
        things.nowRoomExChID = room.roomid;
        // A boxed true in Sender selects a reconnect instead of a message. The channel fields must
        // be set by then, since the reconnect goes to the channel they name.
        if (request.Sender is true)
        {
            things.ischconnecting = true;
            link.ReconnectToChannel();
            return;
        }
        // The message carries the joined id, "a_7" in the example above; this must follow the
        // store of the short id, which the repeat test compares.
        room.roomid = things.nowRoomChID;
        TSend.SendChangeRoom(room);
    }
}

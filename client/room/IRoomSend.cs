namespace NorvexVR.Client.Room;

/// <summary>
/// The client's side of a room: the room sender's operations, served either by a room server over the websocket
/// (<see cref="RoomSender"/>) or by the in-app room of a build without one (<see cref="StandaloneSender"/>).
/// </summary>
public interface IRoomSend
{
    /// <summary>
    /// Whether a request or GUI id without the record it names still acts: a room server takes the message
    /// without it; the in-app room answers only what it can read.
    /// </summary>
    static abstract bool TakesMissingRecords { get; }

    static abstract void SendPlaceMarkList(WsPlaceMarkList? list);

    static abstract void SendChangeObj(WsChangeInfo? info);

    static abstract void SendCChangeObj(WsCChangeInfo? info, int type);

    static abstract void SendMarkAdmin(string? name, string? id);

    static abstract void SendMultiTeleportInfo(WsMultiTeleportInfo? info);

    static abstract void SendLoadScene(WsSceneInfo? scene);

    static abstract void SendMovingObj(WsMovingObj? moving);

    static abstract void SendMediaInfo(WsMediaFrame? frame);

    static abstract void SendBigSceneInfo(WsBigScreen? screen);

    static abstract void SendCameraScreenInfo(CameraScreenInfo? info);

    static abstract void SendProgressInfo(WsProgressInfo? info);

    static abstract void SendChangeAvatar(WsAvatarFrame? frame, WsAvatarBody? body);

    static abstract void SendUrlScene(WsMediaFile? file);

    static abstract void SendSaveData(VRSaveRoomData? data);

    static abstract void SendGetData(VRSaveRoomData? data);

    static abstract void SendChangeRoom(VRChanelRoom? room);

    static abstract void SendCanvasView(CanvasWebviewActionFrame? action);

    static abstract void SendVoiceFrame(WsVoiceFrame? voice);

    static abstract void SendPicFrame(WsPicFrame? picture);
}

using Com.Message;
using Google.Protobuf;
using NorvexVR.Client.Room;
using Debug = NorvexVR.Engine.Debug;

/// <summary>
/// Builds the client's room requests from room-sync records and hands each to the room link's send step.
/// Whether a message goes out is the send step's affair: nothing is sent while the link is offline.
/// </summary>
public sealed class RoomSender : IRoomSend
{
    private RoomSender()
    {
    }

    static bool IRoomSend.TakesMissingRecords => true;

    /// <summary>Asks the room to mark the member <paramref name="id"/> as admin.</summary>
    public static void SendMarkAdmin(string? name, string? id) => Hand(BuildMarkAdmin(name, id));

    /// <summary>Sends the own compact avatar frame.</summary>
    public static void SendWsAvatar(WsAvatarFrameJian? frame) => Hand(BuildWsAvatar(frame));

    /// <summary>Shares a change of a room object; without a record nothing is sent.</summary>
    public static void SendChangeObj(WsChangeInfo? info) => Hand(BuildChangeObj(info), nameof(SendChangeObj));

    /// <summary>Shares custom data with its type (0 for one change, 1 for a change to all); without a record nothing is sent.</summary>
    public static void SendCChangeObj(WsCChangeInfo? info, int type) => Hand(BuildCChangeObj(info, type), nameof(SendCChangeObj));

    /// <summary>Shares place marks; a missing mark in the list is an argument error and nothing is sent.</summary>
    public static void SendPlaceMarkList(WsPlaceMarkList? list) => Hand(BuildPlaceMarkList(list), nameof(SendPlaceMarkList));

    /// <summary>Shares a teleport; a missing target in the list is an argument error and nothing is sent.</summary>
    public static void SendMultiTeleportInfo(WsMultiTeleportInfo? info) => Hand(BuildMultiTeleportInfo(info), nameof(SendMultiTeleportInfo));

    /// <summary>Asks the room to load a scene.</summary>
    public static void SendLoadScene(WsSceneInfo? scene) => Hand(BuildLoadScene(scene));

    /// <summary>Shares an object's pose; without a record nothing is sent.</summary>
    public static void SendMovingObj(WsMovingObj? moving) => Hand(BuildMovingObj(moving), nameof(SendMovingObj));

    /// <summary>Announces the own full avatar frame and, when given, its body.</summary>
    public static void SendNewAvatar(WsAvatarFrame? frame, WsAvatarBody? body) => Hand(BuildNewAvatar(frame, body));

    /// <summary>Tells the room the client is ready, with the own frame and body when given.</summary>
    public static void SendConnectReady(WsAvatarFrame? frame, WsAvatarBody? body) => Hand(BuildConnectReady(frame, body));

    public static void SendMediaInfo(WsMediaFrame? frame) => Hand(BuildMediaInfo(frame));

    public static void SendBigSceneInfo(WsBigScreen? screen) => Hand(BuildBigSceneInfo(screen));

    public static void SendCameraScreenInfo(CameraScreenInfo? info) => Hand(BuildCameraScreenInfo(info));

    public static void SendProgressInfo(WsProgressInfo? info) => Hand(BuildProgressInfo(info));

    /// <summary>Sends the delay probe.</summary>
    public static void SendCheckDelay() => Hand(BuildCheckDelay());

    /// <summary>Announces the changed own avatar and, when given, its body.</summary>
    public static void SendChangeAvatar(WsAvatarFrame? frame, WsAvatarBody? body) => Hand(BuildChangeAvatar(frame, body));

    /// <summary>Sends a scene given by a cloud-drive file.</summary>
    public static void SendUrlScene(WsMediaFile? file) => Hand(BuildUrlScene(file));

    /// <summary>Stores or clears data in the room.</summary>
    public static void SendSaveData(VRSaveRoomData? data) => Hand(BuildSaveData(data));

    /// <summary>Asks the room for stored data.</summary>
    public static void SendGetData(VRSaveRoomData? data) => Hand(BuildGetData(data));

    public static void SendChangeRoom(VRChanelRoom? room) => Hand(BuildChangeRoom(room));

    public static void SendCanvasView(CanvasWebviewActionFrame? action) => Hand(BuildCanvasView(action));

    public static void SendVoiceFrame(WsVoiceFrame? voice) => Hand(BuildVoiceFrame(voice));

    public static void SendPicFrame(WsPicFrame? picture) => Hand(BuildPicFrame(picture));

    internal static C_MARK_ADMIN BuildMarkAdmin(string? name, string? id) => new() { Name = name, Id = id };

    internal static C_WS_AVATAR BuildWsAvatar(WsAvatarFrameJian? frame) => new() { AvatarFrameJian = MessageHelper.ToAvatarFrameJian(frame) };

    internal static A_CHANGE_OBJ? BuildChangeObj(WsChangeInfo? info) => info is null ? null : new()
    {
        Id = info.id,
        Name = info.name,
        Kind = info.kind,
        Changenum = info.changenum,
        A = info.a,
        B = info.b,
        C = info.c,
        D = info.d,
        E = info.e,
    };

    internal static A_CCHANGE_OBJ? BuildCChangeObj(WsCChangeInfo? info, int type) => info is null ? null : new()
    {
        Type = type,
        A = info.a,
        B = info.b,
        C = info.c,
        D = info.d,
        E = info.e,
        F = info.f,
        G = info.g,
    };

    internal static A_PLACEMARK_LIST? BuildPlaceMarkList(WsPlaceMarkList? list)
    {
        if (list is null)
            return null;
        var message = new A_PLACEMARK_LIST
        {
            Kind = (pbPlayceEnum.Types.pbPlaycePortKind)(int)list.kind,
            Id = list.id,
            Gname = list.gname,
        };
        // A record without a list has no marks; the wire list refuses a missing element with an argument error.
        if (list.marks is not null)
        {
            foreach (WsPlaceMark mark in list.marks)
                message.Marks.Add(MessageHelper.ToPlaceMark(mark));
        }
        return message;
    }

    internal static A_MULTITELEPORT_INFO? BuildMultiTeleportInfo(WsMultiTeleportInfo? info)
    {
        if (info is null)
            return null;
        var message = new A_MULTITELEPORT_INFO
        {
            Id = info.id,
            TeleKind = (pbTeleportEnum.Types.pbTeleportKind)(int)info.TeleKind,
            IsArrow = info.isArrow,
        };
        if (info.AllTeleTransforms is not null)
        {
            foreach (WsTeleTransform target in info.AllTeleTransforms)
                message.AllTeleTransforms.Add(MessageHelper.ToTeleTransform(target));
        }
        return message;
    }

    internal static A_LOAD_SCENE BuildLoadScene(WsSceneInfo? scene) => new() { SceneInfo = MessageHelper.ToWsSceneInfo(scene) };

    internal static A_MOVING_OBJ? BuildMovingObj(WsMovingObj? moving) => moving is null ? null : new()
    {
        Id = moving.id,
        Name = moving.name,
        Islocal = moving.islocal,
        Mark = moving.mark,
        Position = MessageHelper.ToVector3(moving.position),
        Rotation = MessageHelper.ToQuaternion(moving.rotation),
        Scale = MessageHelper.ToVector3(moving.scale),
    };

    internal static A_NEW_AVATAR BuildNewAvatar(WsAvatarFrame? frame, WsAvatarBody? body) =>
        new() { NewAvatar = MessageHelper.ToWsAvatarFrame(frame), Avatarbody = MessageHelper.ToWsAvatarBody(body) };

    internal static C_CONNECT_READY BuildConnectReady(WsAvatarFrame? frame, WsAvatarBody? body) =>
        new() { NewAvatar = MessageHelper.ToWsAvatarFrame(frame), Avatarbody = MessageHelper.ToWsAvatarBody(body) };

    internal static A_MEDIA_INFO BuildMediaInfo(WsMediaFrame? frame) => new() { MediaFrame = MessageHelper.ToWsMediaFrame(frame) };

    internal static A_BIGSCREEN_INFO BuildBigSceneInfo(WsBigScreen? screen) => new() { BigScreen = MessageHelper.ToBigSceneInfo(screen) };

    internal static A_CAMERASCREEN_INFO BuildCameraScreenInfo(CameraScreenInfo? info) => new() { CameraScreen = MessageHelper.ToCameraScreenInfo(info) };

    internal static A_PROGRESS_INFO BuildProgressInfo(WsProgressInfo? info) => new() { ProgressInfo = MessageHelper.ToProgressInfo(info) };

    internal static C_CHECK_DELAY BuildCheckDelay() => new();

    internal static C_CHANGE_AVATAR BuildChangeAvatar(WsAvatarFrame? frame, WsAvatarBody? body) =>
        new() { NewAvatar = MessageHelper.ToWsAvatarFrame(frame), Avatarbody = MessageHelper.ToWsAvatarBody(body) };

    internal static C_URL_SCENE BuildUrlScene(WsMediaFile? file) => new() { MediaFile = MessageHelper.ToWsMediaFile(file) };

    internal static C_SAVE_DATA BuildSaveData(VRSaveRoomData? data) => new() { SaveData = MessageHelper.ToSaveData(data) };

    internal static C_GET_DATA BuildGetData(VRSaveRoomData? data) => new() { SaveData = MessageHelper.ToSaveData(data) };

    internal static A_CHANGE_ROOM BuildChangeRoom(VRChanelRoom? room) => new() { ChanelRoom = MessageHelper.ToChanelRoom(room) };

    internal static A_CANVAS_VIEW BuildCanvasView(CanvasWebviewActionFrame? action) => new() { CanvasView = MessageHelper.ToCanvasView(action) };

    internal static A_VOICE_FRAME BuildVoiceFrame(WsVoiceFrame? voice) => new() { VoiceFrame = MessageHelper.ToVoiceFrame(voice) };

    internal static A_VR_PIC BuildPicFrame(WsPicFrame? picture) => new() { VrPic = MessageHelper.ToPicFrame(picture) };

    private static void Hand(IMessage message) => RoomSendCalls.Send(message);

    private static void Hand(IMessage? message, string builder)
    {
        // These builders read their record's own fields; without one there is nothing to tell the room.
        if (message is null)
        {
            Debug.LogWarning("RoomSender." + builder + ": no record, nothing sent");
            return;
        }
        RoomSendCalls.Send(message);
    }
}

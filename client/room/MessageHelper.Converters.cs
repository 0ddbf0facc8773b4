/*
 * Translates the client's room records, whose fields start in lower case, to and from the protobuf
 * messages that travel over the wire. The two directions mostly share a method name, and the
 * argument type picks the overload. Larger records are built from the smaller converters: an
 * avatar frame converts its scene, which in turn converts its media file. Incoming data is not a
 * plain mirror of outgoing data, because avatar names and avatar lists pass through RoomIntake on
 * the way in. The methods here share no state, so they may be called in any order.
 */
using System.Diagnostics.CodeAnalysis;
using Com.Message;
using Google.Protobuf.Collections;
using NorvexVR.Client.Room;
using NorvexVR.Engine;

// Field-by-field converters between the room-sync records and their wire twins. Each operation makes new
// objects and never changes its argument; a null record converts to null, a geometry value always to a
// present record, and an absent geometry record back to zero (identity for a rotation).
public static partial class MessageHelper
{
    /// <summary>The text, or the empty text for null.</summary>
    public static string CheckNullStr(string? text) => text ?? "";

    /// <summary>A new dictionary of the key/value entries in wire order; the first value of a key wins.</summary>
    public static Dictionary<string, string> ToStrDic(IEnumerable<pbStrKeyValue>? entries)
    {
        // Callers store the result straight into a record, so it is a dictionary in every case,
        // empty when there is nothing to read.
        var dictionary = new Dictionary<string, string>();
        if (entries is null)
            return dictionary;
        // A repeated field may carry the same key twice. Add would throw on the second one and the
        // indexer would let it overwrite; TryAdd skips it. Entries a=1, a=2, b=3 give a=1, b=3.
        foreach (pbStrKeyValue entry in entries)
            dictionary.TryAdd(entry.Key, entry.Value);
        return dictionary;
    }

    /// <summary>
    /// The result is a present record even for (0, 0), so the receiver cannot tell an unset vector
    /// from a zero one.
    /// </summary>
    public static pbVector2 ToVector2(Vector2 v) => new() { X = v.x, Y = v.y };

    public static Vector2 ToVector2(pbVector2? v) => v is null ? default : new Vector2(v.X, v.Y);

    public static pbVector3 ToVector3(Vector3 v) => new() { X = v.x, Y = v.y, Z = v.z };

    /// <summary>
    /// This also serves scales: an absent scale reads as (0, 0, 0), not (1, 1, 1).
    /// </summary>
    public static Vector3 ToVector3(pbVector3? v) => v is null ? default : new Vector3(v.X, v.Y, v.Z);

    public static pbQuaternion ToQuaternion(Quaternion q) => new() { X = q.x, Y = q.y, Z = q.z, W = q.w };

    /// <summary>
    /// The default of the struct would be all zeros, which is not a rotation, hence the explicit
    /// identity. A present record is taken as it stands, without normalising.
    /// </summary>
    public static Quaternion ToQuaternion(pbQuaternion? q) => q is null ? Quaternion.identity : new Quaternion(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// The attribute tells the compiler that a non-null argument gives a non-null result, so
    /// callers holding a record need no null check. The converters below carry it for the same
    /// reason.
    /// </summary>
    [return: NotNullIfNotNull(nameof(pose))]
    public static pbPoseFrameJian? ToPoseFrameJian(PoseFrameJian? pose) => pose is null ? null : new()
    {
        Hp = ToVector3(pose.hp),
        Hr = ToQuaternion(pose.hr),
        Hlp = ToVector3(pose.hlp),
        Hlr = ToQuaternion(pose.hlr),
        Hrp = ToVector3(pose.hrp),
        Hrr = ToQuaternion(pose.hrr),
    };

    /// <summary>
    /// A pose that is present but lacks some parts still gives a complete record, with zero
    /// positions and identity rotations in the gaps. A field added here also belongs in the CopyTo
    /// overloads for poses, or a reused pose would keep the value of an earlier frame.
    /// </summary>
    [return: NotNullIfNotNull(nameof(pose))]
    public static PoseFrameJian? ToPoseFrameJian(pbPoseFrameJian? pose) => pose is null ? null : new()
    {
        hp = ToVector3(pose.Hp),
        hr = ToQuaternion(pose.Hr),
        hlp = ToVector3(pose.Hlp),
        hlr = ToQuaternion(pose.Hlr),
        hrp = ToVector3(pose.Hrp),
        hrr = ToQuaternion(pose.Hrr),
    };

    /// <summary>
    /// Null passes through as null, which lets a scene without a kod file leave that message field
    /// unset.
    /// </summary>
    [return: NotNullIfNotNull(nameof(file))]
    public static pbMediaFile? ToWsMediaFile(WsMediaFile? file) => file is null ? null : new()
    {
        Roomurl = file.roomurl,
        Preurl = file.preurl,
        Url = file.url,
        Name = file.name,
        Size = file.size,
        Mtime = file.mtime,
        Ext = file.ext,
        FileMd5 = file.fileMd5,
        Isupdate = file.isupdate,
    };

    [return: NotNullIfNotNull(nameof(file))]
    public static WsMediaFile? ToWsMediaFile(pbMediaFile? file) => file is null ? null : new()
    {
        roomurl = file.Roomurl,
        preurl = file.Preurl,
        url = file.Url,
        name = file.Name,
        size = file.Size,
        mtime = file.Mtime,
        ext = file.Ext,
        fileMd5 = file.FileMd5,
        isupdate = file.Isupdate,
    };

    /// <summary>
    /// Setters of protobuf string fields throw on null, so icon and cryptAPI go through
    /// CheckNullStr first. A null kod is fine as it is, because a message-typed field takes null as
    /// absent.
    /// </summary>
    [return: NotNullIfNotNull(nameof(scene))]
    public static pbSceneInfo? ToWsSceneInfo(WsSceneInfo? scene) => scene is null ? null : new()
    {
        Id = scene.id,
        Scene = scene.scene,
        Name = scene.name,
        Version = scene.version,
        Isremote = scene.isremote,
        Isupdate = scene.isupdate,
        Iskod = scene.iskod,
        Icon = CheckNullStr(scene.icon),
        Kod = ToWsMediaFile(scene.kod),
        CryptAPI = CheckNullStr(scene.cryptAPI),
        Ckind = scene.ckind,
    };

    /// <summary>
    /// A null icon or cryptAPI was sent as the empty text and comes back as the empty text, so code
    /// reading a received scene should test for empty and not for null.
    /// </summary>
    [return: NotNullIfNotNull(nameof(scene))]
    public static WsSceneInfo? ToWsSceneInfo(pbSceneInfo? scene) => scene is null ? null : new()
    {
        id = scene.Id,
        scene = scene.Scene,
        name = scene.Name,
        version = scene.Version,
        isremote = scene.Isremote,
        isupdate = scene.Isupdate,
        iskod = scene.Iskod,
        icon = CheckNullStr(scene.Icon),
        kod = ToWsMediaFile(scene.Kod),
        cryptAPI = scene.CryptAPI,
        ckind = scene.Ckind,
    };

    /// <summary>
    /// The three geometry values are sent in every case, but Cp is set only when the frame has a
    /// pose. CopyTo writes the same fields into a reused message, so a new field has to be added in
    /// both places.
    /// </summary>
    [return: NotNullIfNotNull(nameof(frame))]
    public static pbAvatarFrameJian? ToAvatarFrameJian(WsAvatarFrameJian? frame) => frame is null ? null : new()
    {
        Id = frame.id,
        Aid = frame.aid,
        E = frame.e,
        M = frame.m,
        P = frame.p,
        Lp = frame.lp,
        Rp = frame.rp,
        L = frame.l,
        Vol = frame.vol,
        Vr = frame.vr,
        Wp = ToVector3(frame.wp),
        Wr = ToQuaternion(frame.wr),
        Ws = ToVector3(frame.ws),
        Cp = ToPoseFrameJian(frame.cp),
        Cl = frame.cl,
        Expandjson = frame.expandjson,
    };

    /// <summary>
    /// This allocates a record, and a pose if there is one, per call. The CopyTo overload that
    /// takes a wire frame and a client record does the same work without allocating the record, and
    /// must list the same fields.
    /// </summary>
    [return: NotNullIfNotNull(nameof(frame))]
    public static WsAvatarFrameJian? ToWsAvatarFrameJian(pbAvatarFrameJian? frame) => frame is null ? null : new()
    {
        id = frame.Id,
        aid = frame.Aid,
        e = frame.E,
        m = frame.M,
        p = frame.P,
        lp = frame.Lp,
        rp = frame.Rp,
        l = frame.L,
        vol = frame.Vol,
        vr = frame.Vr,
        wp = ToVector3(frame.Wp),
        wr = ToQuaternion(frame.Wr),
        ws = ToVector3(frame.Ws),
        cp = ToPoseFrameJian(frame.Cp),
        cl = frame.Cl,
        expandjson = frame.Expandjson,
    };

    /// <summary>
    /// A null scene or pose leaves its message field unset. The name is sent unchanged; it is cut
    /// on the receiving side.
    /// </summary>
    [return: NotNullIfNotNull(nameof(frame))]
    public static pbAvatarFrame? ToWsAvatarFrame(WsAvatarFrame? frame) => frame is null ? null : new()
    {
        Name = frame.name,
        Sex = frame.sex,
        Wsid = frame.wsid,
        Scene = ToWsSceneInfo(frame.scene),
        Vr = frame.vr,
        Isremote = frame.isremote,
        Ae = frame.ae,
        Id = frame.id,
        Aid = frame.aid,
        E = frame.e,
        M = frame.m,
        A = frame.a,
        Wp = ToVector3(frame.wp),
        Vol = frame.vol,
        Wr = ToQuaternion(frame.wr),
        Ws = ToVector3(frame.ws),
        Cp = ToPoseFrameJian(frame.cp),
        Cl = frame.cl,
        Identity = frame.identity,
        Expandjson = frame.expandjson,
    };

    /// <summary>
    /// The name passes through RoomIntake.CutName here, so each received avatar frame, alone or in
    /// a list, has its name limited at this one point. Setting the name from the wire elsewhere
    /// would bypass that limit.
    /// </summary>
    [return: NotNullIfNotNull(nameof(frame))]
    public static WsAvatarFrame? ToWsAvatarFrame(pbAvatarFrame? frame) => frame is null ? null : new()
    {
        name = RoomIntake.CutName(frame.Name),
        sex = frame.Sex,
        wsid = frame.Wsid,
        scene = ToWsSceneInfo(frame.Scene),
        vr = frame.Vr,
        isremote = frame.Isremote,
        ae = frame.Ae,
        id = frame.Id,
        aid = frame.Aid,
        e = frame.E,
        m = frame.M,
        a = frame.A,
        wp = ToVector3(frame.Wp),
        vol = frame.Vol,
        wr = ToQuaternion(frame.Wr),
        ws = ToVector3(frame.Ws),
        cp = ToPoseFrameJian(frame.Cp),
        cl = frame.Cl,
        identity = frame.Identity,
        expandjson = frame.Expandjson,
    };

    [return: NotNullIfNotNull(nameof(body))]
    public static pbAvatarBody? ToWsAvatarBody(WsAvatarBody? body)
    {
        if (body is null)
            return null;
        // Generated repeated fields have no setter, so the message is created first and the list
        // it already owns is filled afterwards.
        var wire = new pbAvatarBody { Id = body.id, Aid = body.aid };
        AddStrKeyValues(wire.Bodypart, body.bodypart);
        return wire;
    }

    /// <summary>
    /// A body sent with a null bodypart comes back with an empty dictionary, since the wire has no
    /// way to tell the two apart.
    /// </summary>
    [return: NotNullIfNotNull(nameof(body))]
    public static WsAvatarBody? ToAvatarBody(pbAvatarBody? body) => body is null ? null : new()
    {
        id = body.Id,
        aid = body.Aid,
        bodypart = ToStrDic(body.Bodypart),
    };

    [return: NotNullIfNotNull(nameof(frame))]
    public static pbMediaFrame? ToWsMediaFrame(WsMediaFrame? frame)
    {
        if (frame is null)
            return null;
        var wire = new pbMediaFrame { Wsid = frame.wsid, Info = frame.info };
        // A null list and an empty list both send no files, and both come back as an empty list.
        if (frame.files is not null)
        {
            // The list must hold no null entry: a null file converts to null, and adding null to a
            // repeated field throws.
            foreach (WsMediaFile file in frame.files)
                wire.Files.Add(ToWsMediaFile(file));
        }
        // The cast keeps the number and ignores the member names, so both enums must give the same
        // number to the same kind. Renumbering one of them would change the meaning of messages
        // without any error.
        wire.Pkind = (pbMediaEnum.Types.pbMediaPostKind)(int)frame.pkind;
        wire.Towsid = frame.towsid;
        wire.Isupdate = frame.isupdate;
        return wire;
    }

    [return: NotNullIfNotNull(nameof(frame))]
    public static WsMediaFrame? ToWsMediaFrame(pbMediaFrame? frame)
    {
        if (frame is null)
            return null;
        // The final size is known, so the list is allocated once. Files keep their wire order.
        var files = new List<WsMediaFile>(frame.Files.Count);
        foreach (pbMediaFile file in frame.Files)
            files.Add(ToWsMediaFile(file));
        // The cast of Pkind does not check the number. A value without a WsMediaPostKind member
        // comes through unchanged, so code that switches on pkind needs to cope with it.
        return new WsMediaFrame
        {
            wsid = frame.Wsid,
            info = frame.Info,
            files = files,
            pkind = (WsMediaPostKind)(int)frame.Pkind,
            towsid = frame.Towsid,
            isupdate = frame.Isupdate,
        };
    }

    /// <summary>
    /// The avatar list and chdata are never null in the result, while the scene, media and big
    /// screen are null when the message lacks them. Nowpencolor lands in a client field of a
    /// different name, so a search for the wire name does not lead to its readers.
    /// </summary>
    [return: NotNullIfNotNull(nameof(avatars))]
    public static ConnectAvatars? ToConnectAvatars(pbConnectAvatars? avatars) => avatars is null ? null : new()
    {
        wsid = avatars.Wsid,
        sort = avatars.Sort,
        cl = avatars.Nowpencolor,
        sceneavatars = ToAvatarFrames(avatars.Sceneavatars, "connect list"),
        nowscene = ToWsSceneInfo(avatars.Nowscene),
        chdata = ToStrDic(avatars.Chdata),
        nowmedia = ToWsMediaFrame(avatars.Nowmedia),
        nowbigscreen = ToBigSceneInfo(avatars.Nowbigscreen),
    };

    /// <summary>
    /// It follows the same null rules and member limit as ToConnectAvatars; the label passed along
    /// tells RoomIntake which kind of list it is cutting.
    /// </summary>
    [return: NotNullIfNotNull(nameof(list))]
    public static WsAvatarFrameList? ToAvatarFrameList(pbAvatarFrameList? list) => list is null ? null : new()
    {
        alist = ToAvatarFrames(list.Alist, "member list"),
        nowscene = ToWsSceneInfo(list.Nowscene),
        chdata = ToStrDic(list.Chdata),
        nowmedia = ToWsMediaFrame(list.Nowmedia),
        nowbigscreen = ToBigSceneInfo(list.Nowbigscreen),
    };

    [return: NotNullIfNotNull(nameof(mark))]
    public static pbPlaceMark? ToPlaceMark(WsPlaceMark? mark) => mark is null ? null : new() { Dname = mark.dname, Id = mark.id };

    [return: NotNullIfNotNull(nameof(mark))]
    public static WsPlaceMark? ToPlaceMark(pbPlaceMark? mark) => mark is null ? null : new() { dname = mark.Dname, id = mark.Id };

    /// <summary>
    /// Both rotations are sent even when they are identity, so the receiver gets the full transform
    /// and not just what differs from a default.
    /// </summary>
    [return: NotNullIfNotNull(nameof(target))]
    public static pbTeleTransform? ToTeleTransform(WsTeleTransform? target) => target is null ? null : new()
    {
        Id = target.id,
        Objname = target.objname,
        Position = ToVector3(target.position),
        Rotation = ToQuaternion(target.rotation),
        Scale = ToVector3(target.scale),
        Originalrotation = ToQuaternion(target.originalrotation),
    };

    /// <summary>
    /// A message with only Id and Objname set gives position (0, 0, 0), identity for both rotations
    /// and scale (0, 0, 0).
    /// </summary>
    [return: NotNullIfNotNull(nameof(target))]
    public static WsTeleTransform? ToTeleTransform(pbTeleTransform? target) => target is null ? null : new()
    {
        id = target.Id,
        objname = target.Objname,
        position = ToVector3(target.Position),
        rotation = ToQuaternion(target.Rotation),
        scale = ToVector3(target.Scale),
        originalrotation = ToQuaternion(target.Originalrotation),
    };

    [return: NotNullIfNotNull(nameof(screen))]
    public static pbBigScreen? ToBigSceneInfo(WsBigScreen? screen) => screen is null ? null : new()
    {
        Id = screen.id,
        Enabled = screen.enabled,
        Angle = screen.angle,
        Position = ToVector3(screen.position),
        Rotation = ToQuaternion(screen.rotation),
        Scale = ToVector3(screen.scale),
    };

    /// <summary>
    /// Null means that the message carried no big screen at all, which differs from a present one
    /// with enabled false. The two room snapshots above rely on this for nowbigscreen.
    /// </summary>
    [return: NotNullIfNotNull(nameof(screen))]
    public static WsBigScreen? ToBigSceneInfo(pbBigScreen? screen) => screen is null ? null : new()
    {
        id = screen.Id,
        enabled = screen.Enabled,
        angle = screen.Angle,
        position = ToVector3(screen.Position),
        rotation = ToQuaternion(screen.Rotation),
        scale = ToVector3(screen.Scale),
    };

    [return: NotNullIfNotNull(nameof(info))]
    public static pbCameraScreenInfo? ToCameraScreenInfo(CameraScreenInfo? info) => info is null ? null : new()
    {
        Sendid = info.sendid,
        Isfree = info.isfree,
        Ismyself = info.ismyself,
        Lockwsid = info.lockwsid,
        View = info.view,
        Near = info.near,
        Far = info.far,
        Position = ToVector3(info.position),
        Rotation = ToQuaternion(info.rotation),
    };

    /// <summary>
    /// A missing position or rotation reads as the origin and identity, and nothing in the result
    /// tells it from one that was sent.
    /// </summary>
    [return: NotNullIfNotNull(nameof(info))]
    public static CameraScreenInfo? ToCameraScreenInfo(pbCameraScreenInfo? info) => info is null ? null : new()
    {
        sendid = info.Sendid,
        isfree = info.Isfree,
        ismyself = info.Ismyself,
        lockwsid = info.Lockwsid,
        view = info.View,
        near = info.Near,
        far = info.Far,
        position = ToVector3(info.Position),
        rotation = ToQuaternion(info.Rotation),
    };

    [return: NotNullIfNotNull(nameof(info))]
    public static pbProgressInfo? ToProgressInfo(WsProgressInfo? info) => info is null ? null : new()
    {
        Wsid = info.wsid,
        Name = info.name,
        Sign = info.sign,
        Progress = info.progress,
        Issceneload = info.issceneload,
    };

    [return: NotNullIfNotNull(nameof(info))]
    public static WsProgressInfo? ToProgressInfo(pbProgressInfo? info) => info is null ? null : new()
    {
        wsid = info.Wsid,
        name = info.Name,
        sign = info.Sign,
        progress = info.Progress,
        issceneload = info.Issceneload,
    };

    /// <summary>
    /// Unlike the scene's icon, key and value go in without CheckNullStr. Protobuf string setters
    /// throw on null, so the record's texts have to be filled in before it is converted.
    /// </summary>
    [return: NotNullIfNotNull(nameof(data))]
    public static pbVRSaveRoomData? ToSaveData(VRSaveRoomData? data) => data is null ? null : new()
    {
        Isclear = data.isclear,
        Sall = data.sall,
        Forever = data.forever,
        Key = data.key,
        Value = data.value,
    };

    [return: NotNullIfNotNull(nameof(data))]
    public static VRSaveRoomData? ToSaveData(pbVRSaveRoomData? data) => data is null ? null : new()
    {
        isclear = data.Isclear,
        sall = data.Sall,
        forever = data.Forever,
        key = data.Key,
        value = data.Value,
    };

    [return: NotNullIfNotNull(nameof(room))]
    public static pbVRChanelRoom? ToChanelRoom(VRChanelRoom? room) => room is null ? null : new()
    {
        Aid = room.aid,
        Roomid = room.roomid,
        Wsid = room.wsid,
    };

    [return: NotNullIfNotNull(nameof(room))]
    public static VRChanelRoom? ToChanelRoom(pbVRChanelRoom? room) => room is null ? null : new()
    {
        aid = room.Aid,
        roomid = room.Roomid,
        wsid = room.Wsid,
    };

    /// <summary>
    /// Type crosses by number, as pkind does for media frames, so the two action enums must stay
    /// numbered alike.
    /// </summary>
    [return: NotNullIfNotNull(nameof(action))]
    public static pbCanvasWebviewActionFrame? ToCanvasView(CanvasWebviewActionFrame? action) => action is null ? null : new()
    {
        Id = action.id,
        Cname = action.cname,
        Type = (pbCanvasViewEnum.Types.pbCanvasWebviewActionType)(int)action.type,
        V2 = ToVector2(action.v2),
        Str = action.str,
        Fl = action.fl,
    };

    /// <summary>
    /// An action number without a CanvasWebviewActionType member is kept and not rejected. An
    /// absent V2 reads as (0, 0).
    /// </summary>
    [return: NotNullIfNotNull(nameof(action))]
    public static CanvasWebviewActionFrame? ToCanvasView(pbCanvasWebviewActionFrame? action) => action is null ? null : new()
    {
        id = action.Id,
        cname = action.Cname,
        type = (CanvasWebviewActionType)(int)action.Type,
        v2 = ToVector2(action.V2),
        str = action.Str,
        fl = action.Fl,
    };

    [return: NotNullIfNotNull(nameof(voice))]
    public static pbVoiceFrame? ToVoiceFrame(WsVoiceFrame? voice) => voice is null ? null : new()
    {
        Id = voice.id,
        V = voice.v,
        Ch = voice.ch,
        Fr = voice.fr,
        V3 = ToVector3(voice.v3),
        L = voice.l,
        Z = voice.z,
    };

    /// <summary>
    /// An absent V3 gives the zero vector, the same result as a zero vector that was sent.
    /// </summary>
    [return: NotNullIfNotNull(nameof(voice))]
    public static WsVoiceFrame? ToVoiceFrame(pbVoiceFrame? voice) => voice is null ? null : new()
    {
        id = voice.Id,
        v = voice.V,
        ch = voice.Ch,
        fr = voice.Fr,
        v3 = ToVector3(voice.V3),
        l = voice.L,
        z = voice.Z,
    };

    [return: NotNullIfNotNull(nameof(picture))]
    public static pbPicFrame? ToPicFrame(WsPicFrame? picture) => picture is null ? null : new()
    {
        Id = picture.id,
        P = picture.p,
        Tp = picture.tp,
        W = picture.w,
        H = picture.h,
    };

    [return: NotNullIfNotNull(nameof(picture))]
    public static WsPicFrame? ToPicFrame(pbPicFrame? picture) => picture is null ? null : new()
    {
        id = picture.Id,
        p = picture.P,
        tp = picture.Tp,
        w = picture.W,
        h = picture.H,
    };

    /// <summary>
    /// Entries are appended and the target is not cleared first, so it has to be a new message's
    /// empty list. Dictionary keys are unique, so ToStrDic gets each pair back. A null value in the
    /// source throws when the wire entry is built.
    /// </summary>
    private static void AddStrKeyValues(RepeatedField<pbStrKeyValue> target, Dictionary<string, string>? source)
    {
        if (source is null)
            return;
        foreach (KeyValuePair<string, string> pair in source)
            target.Add(new pbStrKeyValue { Key = pair.Key, Value = pair.Value });
    }

    // The room's member limit applies before anything is converted.
    private static List<WsAvatarFrame> ToAvatarFrames(RepeatedField<pbAvatarFrame> frames, string kind)
    {
        // The cut works on the wire frames and their Id, so frames that are dropped are never
        // converted. From here on only the kept list counts: it may be shorter than what was
        // received, and its order is the order of the result.
        List<pbAvatarFrame> kept = RoomIntake.CutMembers(frames, f => f.Id, kind);
        var list = new List<WsAvatarFrame>(kept.Count);
        foreach (pbAvatarFrame frame in kept)
            list.Add(ToWsAvatarFrame(frame));
        return list;
    }
}

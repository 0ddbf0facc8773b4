using Com.Message;
using Google.Protobuf;
using NorvexVR.Client.Room;
using Id = Com.Message.MessageEnum.Types.MessageID;

namespace NorvexVR.Tools.RoomServer;

/// <summary>
/// The client's standalone room logic (<see cref="StandaloneRoom"/>) served to many sockets: one room per channel,
/// one lock per room, answers to the sender, relays to the others, snapshots on the ticks and departures on close.
/// A socket speaks for the one member it joined as: records naming another member as their sender are dropped, and
/// nothing but the answers to its own handshake reaches a socket before its connect-ready answer.
/// </summary>
public sealed class SharedRoomCore : IRoomCore, IDisposable
{
    private readonly Dictionary<string, Room> rooms = new();
    private readonly List<Room> ticking = new();
    // The deflated batch each tick shares, in pages every socket's send refers to.
    private readonly FramePages pages = new();
    private readonly RoomServerOptions options;

    public SharedRoomCore(RoomServerOptions options) => this.options = options;

    /// <summary>Avatar ids of a room's members, in the room's order (the admin first).</summary>
    public IReadOnlyList<string> Members(string room)
    {
        Room? r = Find(room);
        if (r == null)
            return [];
        lock (r)
            return r.Logic.Info.avatars.Select(a => a.Id).ToList();
    }

    /// <summary>Number of rooms open: a room goes when its last socket leaves.</summary>
    public int RoomCount
    {
        get
        {
            lock (rooms)
                return rooms.Count;
        }
    }

    public void Join(RoomConnection connection)
    {
        while (true)
        {
            Room room = Open(connection.Room);
            lock (room)
            {
                // A room closed between the look-up and the lock is gone; the next look-up opens a fresh one.
                if (room.Closed)
                    continue;
                room.Sockets[connection.SocketId] = connection;
                return;
            }
        }
    }

    public void Receive(RoomConnection connection, int messageId, ReadOnlySpan<byte> payload)
    {
        Room? room = Find(connection.Room);
        if (room == null)
            return;
        lock (room)
            Serve(room, connection, (Id)messageId, payload);
    }

    public void Leave(RoomConnection connection)
    {
        Room? room = Find(connection.Room);
        if (room == null)
            return;
        lock (room)
        {
            room.Sockets.Remove(connection.SocketId);
            room.Ready.Remove(connection.SocketId);
            if (room.AvatarOf.Remove(connection.SocketId, out string? avatarId) && room.Logic.RemoveMember(avatarId))
            {
                room.Bodies.Remove(avatarId);
                room.Poses.Remove(avatarId);
                // Without a named admin the role passes to the room's new first member.
                if (options.Admin == null && room.Admin == avatarId)
                    SetAdmin(room, room.Logic.Info.avatars.FirstOrDefault()?.Id);
                Broadcast(room, null, Frame(Id.SAvatarDisconnect, new S_AVATAR_DISCONNECT { Id = avatarId }));
            }
            if (room.Sockets.Count > 0)
                return;
            room.Closed = true;
            lock (rooms)
            {
                if (rooms.TryGetValue(connection.Room, out Room? current) && current == room)
                    rooms.Remove(connection.Room);
            }
        }
    }

    public void Tick(bool memberList) => Tick(memberList ? 0 : -1, 1);

    public void Dispose()
    {
        lock (ticking)
            pages.Dispose();
    }

    public void Tick(int listSlice, int listSlices)
    {
        // Ticks do not overlap: a tick that finds the previous one still running waits for it.
        lock (ticking)
        {
            ticking.Clear();
            lock (rooms)
            {
                foreach (Room room in rooms.Values)
                    ticking.Add(room);
            }
            foreach (Room room in ticking)
            {
                lock (room)
                {
                    // The periodic sends pass by a socket that has not taken the previous ones yet.
                    SendPoses(room, pages);
                    if (listSlice >= 0 && MemberList(room, listSlice, listSlices) is { } members)
                    {
                        WireFrame list = PooledFrame(room, Id.SSynCheckavatar, members);
                        Broadcast(room, null, list, periodic: true, listSlice, listSlices);
                        list.Release();
                    }
                }
            }
            ticking.Clear();
        }
    }

    /// <summary>Tag of a batch entry (field 1, a record).</summary>
    private const byte EntryTag = (1 << 3) | 2;

    /// <summary>Tag that turns an entry into a field the list does not have (field 2), which readers skip.</summary>
    private const byte SkippedTag = (2 << 3) | 2;

    /// <summary>
    /// The members' latest poses since the last tick as one batch, encoded once in member order and sent as the same
    /// bytes to every ready socket. A member's own entry is left out of what it receives (the client skips its own
    /// id, and nothing reads it): in its copy the entry's tag alone differs, turned into a field readers skip, so
    /// the batch is never rebuilt per receiver. A socket whose only news would be its own pose gets nothing. The
    /// sockets that agreed on per-message deflate share one compressed copy, made once a tick.
    /// </summary>
    private static void SendPoses(Room room, FramePages pages)
    {
        List<pbAvatarFrame> members = room.Logic.Info.avatars;
        int total = 0;
        int entries = 0;
        foreach (pbAvatarFrame member in members)
        {
            if (room.Poses.TryGetValue(member.Id, out PoseSlot? slot) && slot.Fresh)
            {
                total += 1 + CodedOutputStream.ComputeLengthSize(slot.Length) + slot.Length;
                entries++;
            }
        }
        if (entries == 0)
            return;
        WireFrame frame = room.Frames.Rent();
        int roomBytes = RoomFrame.HeaderSize + total;
        Span<byte> payload = Header(frame.Body(roomBytes), Id.SSynAvatarlist, total);
        int at = 0;
        foreach (pbAvatarFrame member in members)
        {
            if (!room.Poses.TryGetValue(member.Id, out PoseSlot? slot) || !slot.Fresh)
                continue;
            slot.EntryAt = at;
            payload[at++] = EntryTag;
            at += WriteLength(payload[at..], slot.Length);
            slot.Bytes.AsSpan(0, slot.Length).CopyTo(payload[at..]);
            at += slot.Length;
        }
        RoomScrambler.Scramble(payload);
        frame.Seal(roomBytes);
        WireFrame? deflated = null;
        bool deflateTried = false;
        foreach (RoomConnection to in room.Sockets.Values)
        {
            if (!room.Ready.Contains(to.SocketId) || to.Behind)
                continue;
            if (to.Deflate)
            {
                if (!deflateTried)
                {
                    deflateTried = true;
                    deflated = Deflated(room, frame);
                    if (deflated != null)
                        pages.Publish(deflated);
                }
                // One compressed batch for all such sockets: a member's own entry stays in it (the client skips its own id).
                if (deflated != null)
                {
                    if (entries > 1 || to.Pose is not { Fresh: true })
                        to.Send(deflated);
                    continue;
                }
            }
            if (to.Pose is { Fresh: true } own)
            {
                if (entries == 1)
                    continue;
                (int position, byte value) = ScrambledByte(own.EntryAt, total, SkippedTag);
                to.Send(frame, WireFrame.Headroom + RoomFrame.HeaderSize + position, value);
            }
            else
            {
                to.Send(frame);
            }
        }
        if (deflated != null)
            pages.Retire(deflated);
        frame.Release();
        deflated?.Release();
        foreach (PoseSlot slot in room.Poses.Values)
            slot.Fresh = false;
    }

    /// <summary>The batch deflated as a message of its own, or none when that fails or saves nothing.</summary>
    private static WireFrame? Deflated(Room room, WireFrame plain)
    {
        if (!room.Deflater.TryCompress(plain.RoomBytes, out ReadOnlySpan<byte> compressed) || compressed.Length >= plain.RoomBytes.Length)
            return null;
        WireFrame frame = room.Frames.Rent();
        compressed.CopyTo(frame.Body(compressed.Length));
        frame.Seal(compressed.Length, compressed: true);
        return frame;
    }

    /// <summary>Where the payload byte at <paramref name="at"/> (of <paramref name="length"/>) lands once scrambled, and what it becomes there if it were <paramref name="value"/>.</summary>
    internal static (int Position, byte Value) ScrambledByte(int at, int length, byte value)
    {
        int first = RoomScrambler.StartOffset;
        int stride = RoomScrambler.Stride;
        // A pair (a, b) becomes (b, ~a).
        if (at >= first && (at - first) % stride == 0 && at + 1 < length)
            return (at + 1, (byte)~value);
        if (at >= first + 1 && (at - first - 1) % stride == 0)
            return (at - 1, value);
        return (at, value);
    }

    private static int WriteLength(Span<byte> into, int value)
    {
        int n = 0;
        uint rest = (uint)value;
        while (rest >= 0x80)
        {
            into[n++] = (byte)(rest | 0x80);
            rest >>= 7;
        }
        into[n++] = (byte)rest;
        return n;
    }

    /// <summary>
    /// The member list for one slice of the sockets (null when none is in it): every member with its latest pose and
    /// the room's records. Saved data goes to joiners in their connect-ready answer; a slice's list carries only the
    /// values saved since that slice's previous list.
    /// </summary>
    private static S_SYN_CHECKAVATAR? MemberList(Room room, int slice, int slices)
    {
        RoomInfo info = room.Logic.Info;
        if (info.avatars.Count == 0 || !room.Sockets.Values.Any(s => s.ListSlot % slices == slice))
            return null;
        if (room.ListedUpTo.Length != slices)
            room.ListedUpTo = new long[slices];
        var list = new pbAvatarFrameList { Nowscene = info.nowscene, Nowmedia = info.nowmedia, Nowbigscreen = info.nowbigscreen };
        list.Alist.Add(info.avatars);
        long listed = room.ListedUpTo[slice];
        foreach ((long saved, string key) in room.SavedSinceList)
        {
            if (saved > listed && info.chdata.TryGetValue(key, out string? value))
                list.Chdata.Add(new pbStrKeyValue { Key = key, Value = value });
        }
        room.ListedUpTo[slice] = room.SaveCount;
        // A save every slice has listed is forgotten.
        long all = room.ListedUpTo.Min();
        room.SavedSinceList.RemoveAll(e => e.Saved <= all);
        return new S_SYN_CHECKAVATAR { AvatarFrameList = list };
    }

    /// <summary>
    /// A message framed straight into a pooled frame: a member list is well over the large-object size, and made
    /// as a fresh array several times a second it would keep the collector doing full collections.
    /// </summary>
    private static WireFrame PooledFrame(Room room, Id id, IMessage message)
    {
        int size = message.CalculateSize();
        WireFrame frame = room.Frames.Rent();
        int roomBytes = RoomFrame.HeaderSize + size;
        Span<byte> payload = Header(frame.Body(roomBytes), id, size);
        message.WriteTo(payload);
        RoomScrambler.Scramble(payload);
        frame.Seal(roomBytes);
        return frame;
    }

    // A server frame's header written into body; the payload's span after it.
    private static Span<byte> Header(Span<byte> body, Id id, int payloadLength)
    {
        body[0] = RoomFrame.FrameType;
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(body[1..], RoomFrame.HeaderSize - 1 + payloadLength);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(body[5..], (int)id);
        return body[RoomFrame.HeaderSize..];
    }

    /// <summary>A server frame (length counting 8 + payload) of a message, scrambled.</summary>
    public static byte[] Frame(Id id, IMessage message)
    {
        byte[] payload = message.ToByteArray();
        RoomScrambler.Scramble(payload);
        return RoomFrame.BuildServerFrame((int)id, payload);
    }

    private void Serve(Room room, RoomConnection from, Id id, ReadOnlySpan<byte> payload)
    {
        StandaloneRoom logic = room.Logic;
        // Before its handshake ends a socket may only finish it (or probe the delay); a room record needs a member.
        if (id is not (Id.CConnectReady or Id.CCheckDelay) && !room.Ready.Contains(from.SocketId))
            return;
        string? memberId = room.AvatarOf.GetValueOrDefault(from.SocketId);
        if (id is not (Id.CConnectReady or Id.CCheckDelay or Id.ANewAvatar or Id.CGetData) && memberId == null)
            return;
        switch (id)
        {
            case Id.CConnectReady:
                ConnectReady(room, from, C_CONNECT_READY.Parser.ParseFrom(payload));
                break;
            case Id.ANewAvatar:
                {
                    var message = A_NEW_AVATAR.Parser.ParseFrom(payload);
                    if (message.NewAvatar != null)
                        Join(room, from, message.NewAvatar, message.Avatarbody);
                    break;
                }
            case Id.CWsAvatar:
                {
                    pbAvatarFrameJian? pose = C_WS_AVATAR.Parser.ParseFrom(payload).AvatarFrameJian;
                    // Only a member's own poses count; the room keeps the latest of each until the next tick.
                    if (pose != null && pose.Id == memberId && from.Pose is { } slot)
                    {
                        slot.Take(pose, payload);
                        TakePose(slot.Member, pose);
                    }
                    break;
                }
            case Id.CCheckDelay:
                if (!options.WithholdDelayAnswers)
                    from.Send(Frame(Id.SCheckDelay, new S_CHECK_DELAY { Time = 123 }));
                break;
            case Id.CMarkAdmin:
                {
                    string target = C_MARK_ADMIN.Parser.ParseFrom(payload).Id;
                    if (memberId != room.Admin || logic.FindMember(target) == null)
                    {
                        Console.Error.WriteLine("RoomServer ignored an admin mark from " + from.SocketId + ": " + memberId + " is not the room's admin");
                        break;
                    }
                    Broadcast(room, null, Frame(Id.SMarkAdmin, SetAdmin(room, target)));
                    break;
                }
            case Id.CChangeAvatar:
                {
                    var change = C_CHANGE_AVATAR.Parser.ParseFrom(payload);
                    if (change.NewAvatar == null || change.NewAvatar.Id != memberId)
                        break;
                    change.NewAvatar.Wsid = from.SocketId;
                    change.NewAvatar.A = memberId == room.Admin;
                    logic.ChangeAvatar(change.NewAvatar);
                    if (change.Avatarbody != null)
                        room.Bodies[memberId] = change.Avatarbody;
                    Broadcast(room, from, Frame(Id.SChangeAvatar, new S_CHANGE_AVATAR { NewAvatar = change.NewAvatar, Avatarbody = change.Avatarbody }));
                    break;
                }
            case Id.CSaveData:
                Save(room, from, memberId!, C_SAVE_DATA.Parser.ParseFrom(payload).SaveData);
                break;
            case Id.CGetData:
                from.Send(Frame(Id.SGetData, logic.GetData(C_GET_DATA.Parser.ParseFrom(payload).SaveData?.Key ?? "")));
                break;
            case Id.CUrlScene:
                logic.UrlScene(C_URL_SCENE.Parser.ParseFrom(payload).MediaFile);
                break;
            case Id.ALoadScene:
                {
                    var load = A_LOAD_SCENE.Parser.ParseFrom(payload);
                    if (Vouched(room, from, memberId!, id, load) && logic.LoadScene(load.SceneInfo) is { } scene)
                        Broadcast(room, from, Frame(id, scene));
                    break;
                }
            case Id.AMediaInfo:
                {
                    var media = A_MEDIA_INFO.Parser.ParseFrom(payload);
                    if (Vouched(room, from, memberId!, id, media) && logic.Media(media.MediaFrame) is { } shared)
                        Broadcast(room, from, Frame(id, shared));
                    break;
                }
            case Id.ABigscreenInfo:
                {
                    var screen = A_BIGSCREEN_INFO.Parser.ParseFrom(payload);
                    if (Vouched(room, from, memberId!, id, screen))
                        Broadcast(room, from, Frame(id, logic.BigScreen(screen.BigScreen)));
                    break;
                }
            case Id.APlacemarkList:
                {
                    var list = A_PLACEMARK_LIST.Parser.ParseFrom(payload);
                    if (Vouched(room, from, memberId!, id, list) && logic.PlaceMarks(list) is { } marks)
                        Broadcast(room, from, Frame(id, marks));
                    break;
                }
            default:
                if (Relayed.TryGetValue(id, out MessageParser? parser))
                {
                    IMessage record = parser.ParseFrom(payload);
                    // A change of a shared object comes back to its sender too: the media players act on their
                    // own commands only when the room returns them.
                    if (Vouched(room, from, memberId!, id, record))
                        Broadcast(room, id == Id.AChangeObj ? null : from, Frame(id, record));
                }
                break;
        }
    }

    /// <summary>
    /// Stores a saved value unless it passes the limit of one value, of the member's saved data (the keys it saved
    /// last) or of the room's; a refused save is logged and changes nothing.
    /// </summary>
    private void Save(Room room, RoomConnection from, string memberId, pbVRSaveRoomData? data)
    {
        if (data == null)
            return;
        int size = data.Key.Length + data.Value.Length;
        room.DataOwners.TryGetValue(data.Key, out (string Owner, int Size) previous);
        int held = room.DataHeld.GetValueOrDefault(memberId) - (previous.Owner == memberId ? previous.Size : 0);
        string? refused = size > options.SavedValueLimit ? "a value over " + options.SavedValueLimit + " characters"
            : held + size > options.MemberDataLimit ? "member " + memberId + " would hold over " + options.MemberDataLimit + " characters of saved data"
            : room.DataTotal - previous.Size + size > options.RoomDataLimit ? "the room would hold over " + options.RoomDataLimit + " characters of saved data"
            : null;
        if (refused != null)
        {
            Console.Error.WriteLine("RoomServer refused saved data '" + Shorten(data.Key) + "' from " + from.SocketId + ": " + refused);
            return;
        }
        if (previous.Owner != null)
            room.DataHeld[previous.Owner] -= previous.Size;
        room.DataHeld[memberId] = room.DataHeld.GetValueOrDefault(memberId) + size;
        room.DataOwners[data.Key] = (memberId, size);
        room.DataTotal += size - previous.Size;
        room.Logic.SaveData(data);
        room.SavedSinceList.RemoveAll(e => e.Key == data.Key);
        room.SavedSinceList.Add((++room.SaveCount, data.Key));
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    private void ConnectReady(Room room, RoomConnection from, C_CONNECT_READY ready)
    {
        if (options.RequiredToken != null
            && (!from.Query.TryGetValue("token", out string? token) || token != options.RequiredToken))
        {
            from.Send(Frame(Id.SAuthFaild, new S_AUTH_FAILD()));
            return;
        }
        S_CONNECT_READY answer = room.Logic.ConnectReady(from.SocketId);
        foreach (pbAvatarFrame member in answer.ConnectAvatars!.Sceneavatars)
        {
            if (room.Bodies.TryGetValue(member.Id, out pbAvatarBody? body))
                answer.Avatarbody.Add(body);
        }
        from.Send(Frame(Id.SConnectReady, answer));
        room.Ready.Add(from.SocketId);
        from.Ready = true;
        // Many sockets share a room, so a connecting client joins at once rather than waiting for its own request.
        if (ready.NewAvatar != null)
            Join(room, from, ready.NewAvatar, ready.Avatarbody);
    }

    private void Join(Room room, RoomConnection from, pbAvatarFrame frame, pbAvatarBody? body)
    {
        frame.Wsid = from.SocketId;
        string avatarId = frame.Id;
        // A socket speaks for the member it joined as, and no other.
        if (room.AvatarOf.TryGetValue(from.SocketId, out string? own) && own != avatarId)
            return;
        if (room.Logic.FindMember(avatarId) is { } known)
        {
            // The newest socket of a member replaces the older one, which is closed; the member keeps its place
            // in the room and takes the newest name and pose.
            foreach (string socket in room.AvatarOf.Where(e => e.Value == avatarId && e.Key != from.SocketId).Select(e => e.Key).ToList())
            {
                room.AvatarOf.Remove(socket);
                room.Ready.Remove(socket);
                if (room.Sockets.Remove(socket, out RoomConnection? old))
                    old.Close(ReplacedReason);
            }
            room.AvatarOf[from.SocketId] = avatarId;
            frame.Ae = true;
            frame.A = avatarId == room.Admin;
            if (frame.Cl.Length == 0)
                frame.Cl = known.Cl;
            List<pbAvatarFrame> members = room.Logic.Info.avatars;
            members[members.IndexOf(known)] = frame;
            PoseSlot kept = room.Poses.TryGetValue(avatarId, out PoseSlot? held) ? held : room.Poses[avatarId] = new PoseSlot(frame);
            kept.Member = frame;
            from.Pose = kept;
            if (body != null)
                room.Bodies[avatarId] = body;
            return;
        }
        if (room.Logic.NewAvatar(from.SocketId, frame) is not { } joined)
            return;
        room.AvatarOf[from.SocketId] = avatarId;
        from.Pose = room.Poses[avatarId] = new PoseSlot(frame);
        if (room.Admin == null ? options.Admin == null : room.Admin == avatarId)
            SetAdmin(room, avatarId);
        frame.A = avatarId == room.Admin;
        if (body != null)
        {
            room.Bodies[avatarId] = body;
            joined.Avatarbody = body;
        }
        Broadcast(room, from, Frame(Id.ANewAvatar, joined));
    }

    /// <summary>The close reason a socket gets when a newer socket joins as the same member.</summary>
    public const string ReplacedReason = "replaced by a newer connection of the same member";

    // Relayed records and their parsers: each is checked for the sender it names before it goes on.
    private static readonly Dictionary<Id, MessageParser> Relayed = new()
    {
        [Id.AChangeObj] = A_CHANGE_OBJ.Parser,
        [Id.ACchangeObj] = A_CCHANGE_OBJ.Parser,
        [Id.AMultiteleportInfo] = A_MULTITELEPORT_INFO.Parser,
        [Id.AMovingObj] = A_MOVING_OBJ.Parser,
        [Id.ACamerascreenInfo] = A_CAMERASCREEN_INFO.Parser,
        [Id.AProgressInfo] = A_PROGRESS_INFO.Parser,
        [Id.AChangeRoom] = A_CHANGE_ROOM.Parser,
        [Id.ACanvasView] = A_CANVAS_VIEW.Parser,
        [Id.AVoiceFrame] = A_VOICE_FRAME.Parser,
        [Id.AVrPic] = A_VR_PIC.Parser,
    };

    /// <summary>
    /// The member id a record names as its sender, and whether that field is always a member id (otherwise it may
    /// name something else, and only a claim on a member or the admin counts as a forgery).
    /// </summary>
    private static (string? Claimed, bool AlwaysMember) SenderOf(IMessage record) => record switch
    {
        A_CHANGE_OBJ m => (m.Id, true),
        A_MOVING_OBJ m => (m.Id, true),
        A_MULTITELEPORT_INFO m => (m.Id, true),
        A_PLACEMARK_LIST m => (m.Id, true),
        A_BIGSCREEN_INFO m => (m.BigScreen?.Id, true),
        A_CHANGE_ROOM m => (m.ChanelRoom?.Aid, true),
        A_LOAD_SCENE m => (m.SceneInfo?.Id, false),
        A_VOICE_FRAME m => (m.VoiceFrame?.Id, false),
        A_VR_PIC m => (m.VrPic?.Id, false),
        _ => (null, false),
    };

    /// <summary>False (with a log line) for a record that claims another sender; otherwise sets its socket-id fields from the socket.</summary>
    private static bool Vouched(Room room, RoomConnection from, string memberId, Id id, IMessage record)
    {
        (string? claimed, bool alwaysMember) = SenderOf(record);
        if (!string.IsNullOrEmpty(claimed) && claimed != memberId
            && (alwaysMember || claimed == room.Admin || room.Logic.FindMember(claimed) != null))
        {
            Console.Error.WriteLine("RoomServer dropped " + id + " from " + from.SocketId + ": member " + memberId + " named " + claimed + " as its sender");
            return false;
        }
        switch (record)
        {
            case A_MEDIA_INFO { MediaFrame: { } media }:
                media.Wsid = from.SocketId;
                break;
            case A_PROGRESS_INFO { ProgressInfo: { } progress }:
                progress.Wsid = from.SocketId;
                break;
            case A_CHANGE_ROOM { ChanelRoom: { } change }:
                change.Wsid = from.SocketId;
                break;
        }
        return true;
    }

    /// <summary>Gives the admin role to <paramref name="avatarId"/> (none for null): first in the room's order, the only one flagged.</summary>
    private static S_MARK_ADMIN SetAdmin(Room room, string? avatarId)
    {
        room.Admin = avatarId;
        S_MARK_ADMIN answer = room.Logic.MarkAdmin(avatarId ?? "");
        foreach (pbAvatarFrame member in room.Logic.Info.avatars)
            member.A = member.Id == avatarId;
        return answer;
    }

    /// <summary>Keeps a member's latest pose and state in its member record, for the answers and lists that carry it.</summary>
    private static void TakePose(pbAvatarFrame member, pbAvatarFrameJian pose)
    {
        member.E = pose.E;
        member.M = pose.M;
        member.Vol = pose.Vol;
        member.Vr = pose.Vr;
        if (pose.Wp != null)
            member.Wp = pose.Wp;
        if (pose.Wr != null)
            member.Wr = pose.Wr;
        if (pose.Ws != null)
            member.Ws = pose.Ws;
        if (pose.Cp != null)
            member.Cp = pose.Cp;
        if (pose.Expandjson.Length > 0)
            member.Expandjson = pose.Expandjson;
    }

    private static void Broadcast(Room room, RoomConnection? except, byte[] roomFrame, bool periodic = false, int slice = 0, int slices = 1) =>
        // Framed once; every socket writes the same bytes.
        Broadcast(room, except, WireFrame.Of(roomFrame), periodic, slice, slices);

    private static void Broadcast(Room room, RoomConnection? except, WireFrame frame, bool periodic = false, int slice = 0, int slices = 1)
    {
        foreach (RoomConnection to in room.Sockets.Values)
        {
            if (to != except && room.Ready.Contains(to.SocketId) && !(periodic && to.Behind) && to.ListSlot % slices == slice)
                to.SendSoon(frame);
        }
    }

    private Room Open(string name)
    {
        lock (rooms)
        {
            if (!rooms.TryGetValue(name, out Room? room))
                rooms[name] = room = new Room { Admin = options.Admin };
            return room;
        }
    }

    private Room? Find(string name)
    {
        lock (rooms)
            return rooms.GetValueOrDefault(name);
    }

    private sealed class Room
    {
        public readonly StandaloneRoom Logic = new();
        public readonly Dictionary<string, RoomConnection> Sockets = new();
        /// <summary>Socket id to the avatar id that socket joined with.</summary>
        public readonly Dictionary<string, string> AvatarOf = new();
        public readonly Dictionary<string, pbAvatarBody> Bodies = new();
        /// <summary>Member id to its latest pose since the last tick.</summary>
        public readonly Dictionary<string, PoseSlot> Poses = new();
        /// <summary>The pose batches, reused tick after tick.</summary>
        public readonly WireFrame.Pool Frames = new();
        /// <summary>Compresses the pose batch once a tick for the sockets that take it deflated.</summary>
        public readonly BatchDeflater Deflater = new();
        /// <summary>Saved-data key to the member that saved it last and its size.</summary>
        public readonly Dictionary<string, (string Owner, int Size)> DataOwners = new();
        /// <summary>Characters of saved data each member holds.</summary>
        public readonly Dictionary<string, int> DataHeld = new();
        /// <summary>Keys saved since some slice's last member list, each with its save's number, in saving order.</summary>
        public readonly List<(long Saved, string Key)> SavedSinceList = new();
        /// <summary>Saves so far in the room.</summary>
        public long SaveCount;
        /// <summary>Per slice of sockets, the number of the last save its member list carried.</summary>
        public long[] ListedUpTo = [];
        public int DataTotal;
        /// <summary>Sockets whose connect-ready answer has gone out: only these hear the room.</summary>
        public readonly HashSet<string> Ready = new();
        /// <summary>The member id holding the admin role (it need not be in the room).</summary>
        public string? Admin;
        /// <summary>Set under the room's lock when its last socket left and it was taken out of the room list.</summary>
        public bool Closed;
    }
}

/// <summary>One member's latest pose, encoded once when it arrives, and its member record that keeps the pose for joiners.</summary>
internal sealed class PoseSlot(pbAvatarFrame member)
{
    public byte[] Bytes = new byte[256];
    public int Length;

    /// <summary>A pose came since the last tick.</summary>
    public bool Fresh;

    /// <summary>Where the entry starts in the current batch's payload.</summary>
    public int EntryAt;

    public pbAvatarFrame Member = member;

    /// <summary>
    /// Keeps <paramref name="pose"/>, parsed from <paramref name="payload"/> (its sending record): when the record is
    /// the pose field alone, the pose's bytes are kept as they came (they parsed, so every receiver reads them), else
    /// the pose is encoded afresh.
    /// </summary>
    public void Take(pbAvatarFrameJian pose, ReadOnlySpan<byte> payload)
    {
        if (PoseField(payload) is { } at)
        {
            ReadOnlySpan<byte> raw = payload[at..];
            if (Bytes.Length < raw.Length)
                Bytes = new byte[Math.Max(raw.Length, Bytes.Length * 2)];
            raw.CopyTo(Bytes);
            Length = raw.Length;
            Fresh = true;
            return;
        }
        int size = pose.CalculateSize();
        if (Bytes.Length < size)
            Bytes = new byte[Math.Max(size, Bytes.Length * 2)];
        pose.WriteTo(Bytes.AsSpan(0, size));
        Length = size;
        Fresh = true;
    }

    /// <summary>Where the pose's bytes start when the record is one pose field (tag 1, length-delimited) reaching to its end; else none.</summary>
    private static int? PoseField(ReadOnlySpan<byte> payload)
    {
        if (payload.Length < 2 || payload[0] != ((1 << 3) | 2))
            return null;
        uint length = 0;
        int at = 1;
        for (int shift = 0; shift < 35 && at < payload.Length; shift += 7)
        {
            byte b = payload[at++];
            length |= (uint)(b & 0x7F) << shift;
            if (b < 0x80)
                return length == (uint)(payload.Length - at) ? at : null;
        }
        return null;
    }
}

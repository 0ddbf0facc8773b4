using Com.Message;
using Google.Protobuf;
using NorvexVR.Client.Room;
using Id = Com.Message.MessageEnum.Types.MessageID;

namespace NorvexVR.Tools.RoomServer;

/// <summary>
/// The client's standalone room logic (<see cref="StandaloneRoom"/>) served to many sockets: one room per channel,
/// one lock per room, answers to the sender, relays to the others, snapshots on the ticks and departures on close.
/// </summary>
public sealed class SharedRoomCore : IRoomCore
{
    private readonly Dictionary<string, Room> rooms = new();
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

    public void Receive(RoomConnection connection, int messageId, byte[] payload)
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
            if (room.AvatarOf.Remove(connection.SocketId, out string? avatarId) && room.Logic.RemoveMember(avatarId))
            {
                room.Bodies.Remove(avatarId);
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

    public void Tick(bool memberList)
    {
        Room[] all;
        lock (rooms)
            all = rooms.Values.ToArray();
        foreach (Room room in all)
        {
            lock (room)
            {
                if (room.Logic.TakeFrames() is { } poses)
                    Broadcast(room, null, Frame(Id.SSynAvatarlist, poses));
                if (memberList && room.Logic.MemberSnapshot() is { } members)
                    Broadcast(room, null, Frame(Id.SSynCheckavatar, members));
            }
        }
    }

    /// <summary>A server frame (length counting 8 + payload) of a message, scrambled.</summary>
    public static byte[] Frame(Id id, IMessage message)
    {
        byte[] payload = message.ToByteArray();
        RoomScrambler.Scramble(payload);
        return RoomFrame.BuildServerFrame((int)id, payload);
    }

    private void Serve(Room room, RoomConnection from, Id id, byte[] payload)
    {
        StandaloneRoom logic = room.Logic;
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
                    if (pose != null && room.AvatarOf.TryGetValue(from.SocketId, out string? avatarId) && pose.Id == avatarId)
                        logic.CollectFrame(pose);
                    break;
                }
            case Id.CCheckDelay:
                if (!options.WithholdDelayAnswers)
                    from.Send(Frame(Id.SCheckDelay, new S_CHECK_DELAY { Time = 123 }));
                break;
            case Id.CMarkAdmin:
                Broadcast(room, null, Frame(Id.SMarkAdmin, logic.MarkAdmin(C_MARK_ADMIN.Parser.ParseFrom(payload).Id)));
                break;
            case Id.CChangeAvatar:
                {
                    var change = C_CHANGE_AVATAR.Parser.ParseFrom(payload);
                    if (change.NewAvatar == null || !room.AvatarOf.TryGetValue(from.SocketId, out string? avatarId) || change.NewAvatar.Id != avatarId)
                        break;
                    change.NewAvatar.Wsid = from.SocketId;
                    logic.ChangeAvatar(change.NewAvatar);
                    if (change.Avatarbody != null)
                        room.Bodies[avatarId] = change.Avatarbody;
                    Broadcast(room, from, Frame(Id.SChangeAvatar, new S_CHANGE_AVATAR { NewAvatar = change.NewAvatar, Avatarbody = change.Avatarbody }));
                    break;
                }
            case Id.CSaveData:
                logic.SaveData(C_SAVE_DATA.Parser.ParseFrom(payload).SaveData);
                break;
            case Id.CGetData:
                from.Send(Frame(Id.SGetData, logic.GetData(C_GET_DATA.Parser.ParseFrom(payload).SaveData?.Key ?? "")));
                break;
            case Id.CUrlScene:
                logic.UrlScene(C_URL_SCENE.Parser.ParseFrom(payload).MediaFile);
                break;
            case Id.ALoadScene:
                if (logic.LoadScene(A_LOAD_SCENE.Parser.ParseFrom(payload).SceneInfo) is { } scene)
                    Broadcast(room, from, Frame(id, scene));
                break;
            case Id.AMediaInfo:
                if (logic.Media(A_MEDIA_INFO.Parser.ParseFrom(payload).MediaFrame) is { } media)
                    Broadcast(room, from, Frame(id, media));
                break;
            case Id.ABigscreenInfo:
                Broadcast(room, from, Frame(id, logic.BigScreen(A_BIGSCREEN_INFO.Parser.ParseFrom(payload).BigScreen)));
                break;
            case Id.APlacemarkList:
                if (logic.PlaceMarks(A_PLACEMARK_LIST.Parser.ParseFrom(payload)) is { } marks)
                    Broadcast(room, from, Frame(id, marks));
                break;
            case Id.AChangeObj or Id.ACchangeObj or Id.AMultiteleportInfo or Id.AMovingObj or Id.ACamerascreenInfo
                or Id.AProgressInfo or Id.AChangeRoom or Id.ACanvasView or Id.AVoiceFrame or Id.AVrPic:
                Relay(room, from, id, payload);
                break;
        }
    }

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
        // Many sockets share a room, so a connecting client joins at once rather than waiting for its own request.
        if (ready.NewAvatar != null)
            Join(room, from, ready.NewAvatar, ready.Avatarbody);
    }

    private static void Join(Room room, RoomConnection from, pbAvatarFrame frame, pbAvatarBody? body)
    {
        frame.Wsid = from.SocketId;
        string avatarId = frame.Id;
        if (room.Logic.FindMember(avatarId) is { } known)
        {
            // A member back on a new socket keeps its place; the newest socket speaks for it, so the old one's
            // close no longer removes it.
            foreach (string socket in room.AvatarOf.Where(e => e.Value == avatarId).Select(e => e.Key).ToList())
                room.AvatarOf.Remove(socket);
            room.AvatarOf[from.SocketId] = avatarId;
            known.Wsid = from.SocketId;
            known.Scene = frame.Scene;
            return;
        }
        if (room.Logic.NewAvatar(from.SocketId, frame) is not { } joined)
            return;
        room.AvatarOf[from.SocketId] = avatarId;
        if (body != null)
        {
            room.Bodies[avatarId] = body;
            joined.Avatarbody = body;
        }
        Broadcast(room, from, Frame(Id.ANewAvatar, joined));
    }

    private static void Relay(Room room, RoomConnection from, Id id, byte[] payload)
    {
        byte[] copy = (byte[])payload.Clone();
        RoomScrambler.Scramble(copy);
        Broadcast(room, from, RoomFrame.BuildServerFrame((int)id, copy));
    }

    private static void Broadcast(Room room, RoomConnection? except, byte[] frame)
    {
        foreach (RoomConnection to in room.Sockets.Values)
        {
            if (to != except)
                to.Send(frame);
        }
    }

    private Room Open(string name)
    {
        lock (rooms)
        {
            if (!rooms.TryGetValue(name, out Room? room))
                rooms[name] = room = new Room();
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
        /// <summary>Set under the room's lock when its last socket left and it was taken out of the room list.</summary>
        public bool Closed;
    }
}

/*
 * Keeps each room's members, latest poses, scene and saved data in memory and turns client
 * messages into answers, broadcasts or stored state. A socket enters through Join, becomes a
 * member only when Receive handles its connect-ready message, and is taken out by Leave. Poses are
 * merely stored on arrival and go out in batches from Tick. The dictionary of rooms has its own
 * lock, released before a room's lock is taken. The private helpers that take a Room expect the
 * caller to hold that room's lock.
 */
using Com.Message;
using Google.Protobuf;
using NorvexVR.Client.Room;
using Id = Com.Message.MessageEnum.Types.MessageID;

namespace NorvexVR.Tools.RoomServer;

/// <summary>
/// The smallest room logic that lets real clients share a room: members join with their frame, see each other's
/// poses in a periodic list, relay their changes, get a periodic member list and leave on disconnect.
/// </summary>
public sealed class MinimalRoomCore : IRoomCore
{
    /// <summary>
    /// Join adds entries and nothing removes them, so a room that empties keeps its scene and saved
    /// data for whoever joins next.
    /// </summary>
    private readonly Dictionary<string, Room> rooms = new();
    private readonly RoomServerOptions options;

    public MinimalRoomCore(RoomServerOptions options) => this.options = options;

    /// <summary>Avatar ids of a room's members, in join order (admin first once marked).</summary>
    public IReadOnlyList<string> Members(string room)
    {
        Room? r = Find(room);
        if (r == null)
            return [];
        lock (r)
            return r.Order.Select(s => r.Members[s].Frame.Id).ToList();
    }

    public void Join(RoomConnection connection)
    {
        Room? room;
        // Lookup and insert share one lock, so two sockets arriving together in a new room get the
        // same Room object.
        lock (rooms)
        {
            if (!rooms.TryGetValue(connection.Room, out room))
                rooms[connection.Room] = room = new Room();
        }
        lock (room)
            room.Sockets[connection.SocketId] = connection;
    }

    /// <summary>
    /// Join must have run for this connection, because the room is looked up here and not created.
    /// Cases that parse do so before they change or send anything, so an unreadable payload throws
    /// to the caller and leaves the room as it was. Ids without a case are ignored.
    /// </summary>
    public void Receive(RoomConnection connection, int messageId, byte[] payload)
    {
        Room room = Find(connection.Room)!;
        lock (room)
        {
            switch ((Id)messageId)
            {
                case Id.CConnectReady:
                    ConnectReady(room, connection, C_CONNECT_READY.Parser.ParseFrom(payload));
                    break;
                case Id.ANewAvatar:
                {
                    var message = A_NEW_AVATAR.Parser.ParseFrom(payload);
                    if (message.NewAvatar != null && room.Members.TryGetValue(connection.SocketId, out Member? member))
                        member.Frame = Stamp(message.NewAvatar, connection);
                    RelayToOthers(room, connection, messageId, payload);
                    break;
                }
                case Id.CWsAvatar:
                {
                    pbAvatarFrameJian? pose = C_WS_AVATAR.Parser.ParseFrom(payload).AvatarFrameJian;
                    if (pose != null && room.Members.TryGetValue(connection.SocketId, out Member? member))
                    {
                        // Each pose replaces the one before: of five that arrive between two
                        // ticks, only the fifth is sent.
                        member.Pose = pose;
                        member.PoseChanged = true;
                    }
                    break;
                }
                case Id.CCheckDelay:
                    if (!options.WithholdDelayAnswers)
                        connection.Send(Frame(Id.SCheckDelay, new S_CHECK_DELAY()));
                    break;
                case Id.CMarkAdmin:
                    MarkAdmin(room, C_MARK_ADMIN.Parser.ParseFrom(payload).Id);
                    break;
                case Id.CChangeAvatar:
                {
                    var change = C_CHANGE_AVATAR.Parser.ParseFrom(payload);
                    if (change.NewAvatar != null && room.Members.TryGetValue(connection.SocketId, out Member? member))
                    {
                        member.Frame = Stamp(change.NewAvatar, connection);
                        member.Body = change.Avatarbody;
                    }
                    Broadcast(room, connection, Frame(Id.SChangeAvatar, new S_CHANGE_AVATAR { NewAvatar = change.NewAvatar, Avatarbody = change.Avatarbody }));
                    break;
                }
                case Id.CSaveData:
                {
                    pbVRSaveRoomData? data = C_SAVE_DATA.Parser.ParseFrom(payload).SaveData;
                    if (data != null)
                        room.Data[data.Key] = data.Value;
                    break;
                }
                case Id.CGetData:
                {
                    pbVRSaveRoomData? query = C_GET_DATA.Parser.ParseFrom(payload).SaveData;
                    // An unknown key is answered too, with an empty DataDic.
                    var answer = new S_GET_DATA();
                    if (query != null && room.Data.TryGetValue(query.Key, out string? value))
                        answer.DataDic.Add(new pbStrKeyValue { Key = query.Key, Value = value });
                    connection.Send(Frame(Id.SGetData, answer));
                    break;
                }
                case Id.ALoadScene:
                    // Kept as well as relayed, because later joiners get it as Nowscene in their
                    // connect answer and each member list carries it.
                    room.Scene = A_LOAD_SCENE.Parser.ParseFrom(payload).SceneInfo;
                    RelayToOthers(room, connection, messageId, payload);
                    break;
                // Passed on unparsed and not stored, so a member who joins later does not get
                // these from the room.
                case Id.AChangeObj or Id.ACchangeObj or Id.APlacemarkList or Id.AMultiteleportInfo or Id.AMovingObj
                    or Id.AMediaInfo or Id.ABigscreenInfo or Id.ACamerascreenInfo or Id.AProgressInfo
                    or Id.AChangeRoom or Id.ACanvasView or Id.AVoiceFrame or Id.AVrPic:
                    RelayToOthers(room, connection, messageId, payload);
                    break;
            }
        }
    }

    public void Leave(RoomConnection connection)
    {
        Room? room = Find(connection.Room);
        if (room == null)
            return;
        lock (room)
        {
            room.Sockets.Remove(connection.SocketId);
            // A socket that never became a member leaves without notice to the room. A member's
            // record is taken out in hand, since the others are told its avatar id.
            if (!room.Members.Remove(connection.SocketId, out Member? member))
                return;
            room.Order.Remove(connection.SocketId);
            Broadcast(room, null, Frame(Id.SAvatarDisconnect, new S_AVATAR_DISCONNECT { Id = member.Frame.Id }));
        }
    }

    public void Tick(bool memberList)
    {
        // Works on a snapshot, so that sending does not hold up Join and Find; a room added
        // meanwhile waits for the next tick.
        Room[] all;
        lock (rooms)
            all = rooms.Values.ToArray();
        foreach (Room room in all)
        {
            lock (room)
            {
                if (room.Members.Count == 0)
                    continue;
                var poses = new S_SYN_AVATARLIST();
                foreach (string socketId in room.Order)
                {
                    Member member = room.Members[socketId];
                    // Only poses that arrived since the last tick go out: if one of three members
                    // moved, the batch holds one pose and all three get it, the mover included.
                    if (!member.PoseChanged || member.Pose == null)
                        continue;
                    member.PoseChanged = false;
                    poses.AvatarFrameJianList.Add(member.Pose);
                }
                // One encoding serves every member.
                if (poses.AvatarFrameJianList.Count > 0)
                    Broadcast(room, null, Frame(Id.SSynAvatarlist, poses));
                if (!memberList)
                    continue;
                var list = new pbAvatarFrameList { Nowscene = room.Scene };
                foreach (string socketId in room.Order)
                    list.Alist.Add(room.Members[socketId].Frame);
                Broadcast(room, null, Frame(Id.SSynCheckavatar, new S_SYN_CHECKAVATAR { AvatarFrameList = list }));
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

    private void ConnectReady(Room room, RoomConnection connection, C_CONNECT_READY ready)
    {
        // Without a required token everyone is let in. On a missing or different token the socket
        // is told so and not made a member, so broadcasts do not reach it; the connection is left
        // open here.
        if (options.RequiredToken != null
            && (!connection.Query.TryGetValue("token", out string? token) || token != options.RequiredToken))
        {
            connection.Send(Frame(Id.SAuthFaild, new S_AUTH_FAILD()));
            return;
        }
        pbAvatarFrame frame = Stamp(ready.NewAvatar ?? new pbAvatarFrame(), connection);
        // Sort is the number of members already listed: the first newcomer gets 0, the third gets
        // 2.
        var answer = new S_CONNECT_READY
        {
            ConnectAvatars = new pbConnectAvatars { Wsid = connection.SocketId, Sort = room.Order.Count, Nowscene = room.Scene },
        };
        foreach (string socketId in room.Order)
        {
            if (socketId == connection.SocketId)
                continue;
            Member other = room.Members[socketId];
            answer.ConnectAvatars.Sceneavatars.Add(other.Frame);
            if (other.Body != null)
                answer.Avatarbody.Add(other.Body);
        }
        // Queued under the room's lock before the socket enters Order, so a newcomer gets this
        // answer ahead of any broadcast.
        connection.Send(Frame(Id.SConnectReady, answer));
        // A repeated connect-ready replaces the member's record, stored pose included, but must
        // not add the id to Order again, or each broadcast would reach that socket twice.
        bool known = room.Members.ContainsKey(connection.SocketId);
        room.Members[connection.SocketId] = new Member { Frame = frame, Body = ready.Avatarbody };
        if (!known)
            room.Order.Add(connection.SocketId);
        Broadcast(room, connection, Frame(Id.ANewAvatar, new A_NEW_AVATAR { NewAvatar = frame, Avatarbody = ready.Avatarbody }));
    }

    /// <summary>
    /// Moves the first member with this avatar id to the front: a, b, c with c marked becomes c, a,
    /// b. An id nobody has changes nothing and sends nothing.
    /// </summary>
    private static void MarkAdmin(Room room, string avatarId)
    {
        string? admin = room.Order.FirstOrDefault(s => room.Members[s].Frame.Id == avatarId);
        if (admin == null)
            return;
        room.Order.Remove(admin);
        room.Order.Insert(0, admin);
        var marked = new pbConnectAvatars();
        foreach (string socketId in room.Order)
        {
            // These are the stored frames, not copies, so the change also shows in later member
            // lists and connect answers.
            pbAvatarFrame frame = room.Members[socketId].Frame;
            frame.A = socketId == admin;
            marked.Sceneavatars.Add(frame);
        }
        Broadcast(room, null, Frame(Id.SMarkAdmin, new S_MARK_ADMIN { ConnectAvatars = marked }));
    }

    private static pbAvatarFrame Stamp(pbAvatarFrame frame, RoomConnection connection)
    {
        frame.Wsid = connection.SocketId;
        return frame;
    }

    private static void RelayToOthers(Room room, RoomConnection from, int messageId, byte[] payload)
    {
        // Scrambling changes the array in place, so a copy is scrambled and the caller's payload
        // stays readable.
        byte[] copy = (byte[])payload.Clone();
        RoomScrambler.Scramble(copy);
        Broadcast(room, from, RoomFrame.BuildServerFrame(messageId, copy));
    }

    /// <summary>
    /// Goes by Order, so sockets that have not completed connect-ready are skipped. All receivers
    /// are handed the same array, which must not be changed afterwards.
    /// </summary>
    private static void Broadcast(Room room, RoomConnection? except, byte[] frame)
    {
        foreach (string socketId in room.Order)
        {
            if (socketId != except?.SocketId && room.Sockets.TryGetValue(socketId, out RoomConnection? to))
                to.Send(frame);
        }
    }

    private Room? Find(string name)
    {
        lock (rooms)
            return rooms.GetValueOrDefault(name);
    }

    /// <summary>
    /// Guarded by a lock on the instance itself. The first three collections go by socket id: Order
    /// holds exactly the keys of Members, while Sockets also has connections that are not members
    /// yet.
    /// </summary>
    private sealed class Room
    {
        public readonly Dictionary<string, Member> Members = new();
        public readonly Dictionary<string, RoomConnection> Sockets = new();
        public readonly List<string> Order = new();
        public readonly Dictionary<string, string> Data = new();
        public pbSceneInfo? Scene;
    }

    private sealed class Member
    {
        public required pbAvatarFrame Frame;
        public pbAvatarBody? Body;
        public pbAvatarFrameJian? Pose;
        public bool PoseChanged;
    }
}

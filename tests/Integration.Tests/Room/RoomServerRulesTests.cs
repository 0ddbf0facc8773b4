/*
 * Checks the room rules over loopback sockets against a server hosted in the test process. Members
 * join through RoomPeer, send records, and the tests compare what the other members receive with
 * the core's own member list. The server is started without its periodic tick, so a test that
 * wants a pose list or member list calls Core.Tick itself. Before doing so it waits for the
 * sender's records to be handled, because sockets and test run concurrently.
 */
using System.Net;
using Com.Message;
using Google.Protobuf;
using NorvexVR.Tools.RoomServer;
using Id = Com.Message.MessageEnum.Types.MessageID;

namespace NorvexVR.Tests.Room;

/// <summary>Who a socket may speak for, who is admin, what a socket hears before it is ready, and what late joiners see.</summary>
public sealed class RoomServerRulesTests : IAsyncLifetime
{
    /// <summary>
    /// The test framework builds a new instance of the class for each test case, so each gets its
    /// own server and no room state carries over.
    /// </summary>
    private readonly RoomServerHost host = new(new RoomServerOptions { Address = IPAddress.Loopback });

    public Task InitializeAsync() => host.StartAsync(tick: false);

    public async Task DisposeAsync() => await host.DisposeAsync();

    private static pbAvatarFrame Avatar(string id, bool adminFlag = false) => new() { Id = id, Name = id.ToUpperInvariant(), A = adminFlag };

    // Records whose sender field is the member id: each made once naming the given sender.
    private static readonly Dictionary<string, (Id Id, Func<string, IMessage> Make, Func<byte[], string> SenderOf)> Authored = new()
    {
        ["command"] = (Id.AChangeObj, s => new A_CHANGE_OBJ { Id = s, A = "wscommitorder", B = "fpson", C = "all" }, p => A_CHANGE_OBJ.Parser.ParseFrom(p).Id),
        ["moving object"] = (Id.AMovingObj, s => new A_MOVING_OBJ { Id = s, Name = "box" }, p => A_MOVING_OBJ.Parser.ParseFrom(p).Id),
        ["teleport"] = (Id.AMultiteleportInfo, s => new A_MULTITELEPORT_INFO { Id = s, TeleKind = pbTeleportEnum.Types.pbTeleportKind.All }, p => A_MULTITELEPORT_INFO.Parser.ParseFrom(p).Id),
        ["place marks"] = (Id.APlacemarkList, s => new A_PLACEMARK_LIST { Id = s, Gname = "g" }, p => A_PLACEMARK_LIST.Parser.ParseFrom(p).Id),
        ["big screen"] = (Id.ABigscreenInfo, s => new A_BIGSCREEN_INFO { BigScreen = new pbBigScreen { Id = s, Enabled = true } }, p => A_BIGSCREEN_INFO.Parser.ParseFrom(p).BigScreen!.Id),
        ["change room"] = (Id.AChangeRoom, s => new A_CHANGE_ROOM { ChanelRoom = new pbVRChanelRoom { Aid = s, Roomid = "next" } }, p => A_CHANGE_ROOM.Parser.ParseFrom(p).ChanelRoom!.Aid),
        ["load scene"] = (Id.ALoadScene, s => new A_LOAD_SCENE { SceneInfo = new pbSceneInfo { Id = s, Scene = "Hall" } }, p => A_LOAD_SCENE.Parser.ParseFrom(p).SceneInfo!.Id),
        ["voice"] = (Id.AVoiceFrame, s => new A_VOICE_FRAME { VoiceFrame = new pbVoiceFrame { Id = s } }, p => A_VOICE_FRAME.Parser.ParseFrom(p).VoiceFrame!.Id),
    };

    /// <summary>
    /// Passes only the names to the theory, and the test looks up the delegates by name. An entry
    /// added to Authored becomes a test case without further changes.
    /// </summary>
    public static TheoryData<string> AuthoredKinds => new(Authored.Keys);

    [Theory]
    [MemberData(nameof(AuthoredKinds))]
    public async Task A_record_naming_another_member_as_its_sender_is_not_relayed(string kind)
    {
        (Id id, Func<string, IMessage> make, Func<byte[], string> senderOf) = Authored[kind];
        // Each kind gets its own room name: "moving object" becomes "forge-moving-object".
        string room = "forge-" + kind.Replace(' ', '-');
        (RoomPeer admin, _) = await RoomPeer.Join(host.Port, room, Avatar("admin"));
        await using RoomPeer _admin = admin;
        (RoomPeer forger, _) = await RoomPeer.Join(host.Port, room, Avatar("forger"));
        await using RoomPeer _forger = forger;

        // The forged record goes first on the socket; the next one of its kind the admin hears is the genuine one.
        await forger.Send(id, make("admin"));
        await forger.Send(id, make("forger"));
        // Skips frames of other kinds, such as the notice of the forger's own join. A relayed
        // forgery would arrive first and fail the assert with sender "admin"; a closed socket
        // throws instead of looping forever.
        while (true)
        {
            (int got, byte[] payload) = await admin.NextAny() ?? throw new InvalidOperationException("closed");
            if (got != (int)id)
                continue;
            Assert.Equal("forger", senderOf(payload));
            break;
        }
    }

    [Fact]
    public async Task Socket_id_fields_are_set_from_the_sending_socket()
    {
        (RoomPeer a, _) = await RoomPeer.Join(host.Port, "wsid", Avatar("a"));
        await using RoomPeer _a = a;
        (RoomPeer b, S_CONNECT_READY bReady) = await RoomPeer.Join(host.Port, "wsid", Avatar("b"));
        await using RoomPeer _b = b;
        await b.Send(Id.AProgressInfo, new A_PROGRESS_INFO { ProgressInfo = new pbProgressInfo { Wsid = "someone-else", Progress = 5 } });
        A_PROGRESS_INFO got = await a.Next<A_PROGRESS_INFO>(Id.AProgressInfo);
        // b learned its own socket id from its connect-ready answer, so that id, and not the
        // "someone-else" it wrote, is what a must see.
        Assert.Equal(bReady.ConnectAvatars!.Wsid, got.ProgressInfo!.Wsid);
    }

    [Fact]
    public async Task A_second_join_under_a_member_id_replaces_the_first_socket()
    {
        (RoomPeer a, _) = await RoomPeer.Join(host.Port, "dup", Avatar("a"));
        await using RoomPeer _a = a;
        (RoomPeer first, _) = await RoomPeer.Join(host.Port, "dup", Avatar("b"));
        await using RoomPeer _first = first;
        (RoomPeer second, _) = await RoomPeer.Join(host.Port, "dup", new pbAvatarFrame { Id = "b", Name = "Newest" });
        // Disposed explicitly further down and again at the end of the scope, so a second
        // DisposeAsync on a peer has to be harmless.
        await using RoomPeer _second = second;

        // The first socket hears nothing more and is closed with the reason.
        Assert.Null(await first.NextAny());
        Assert.Equal(SharedRoomCore.ReplacedReason, first.CloseReason);

        await second.Send(Id.CWsAvatar, new C_WS_AVATAR { AvatarFrameJian = new pbAvatarFrameJian { Id = "b", Wp = new pbVector3 { X = 4 } } });
        // Without this wait the tick could run before the server has taken the pose, and the list
        // would lack it.
        await second.Sync();
        host.Core.Tick(memberList: true);
        S_SYN_AVATARLIST poses = await a.Next<S_SYN_AVATARLIST>(Id.SSynAvatarlist);
        // Single also proves that the replaced socket left no second entry for b, and that a,
        // which sent no pose, is not listed.
        Assert.Equal(4, Assert.Single(poses.AvatarFrameJianList).Wp!.X);
        pbAvatarFrame b = (await a.Next<S_SYN_CHECKAVATAR>(Id.SSynCheckavatar)).AvatarFrameList!.Alist.Single(m => m.Id == "b");
        // The member list combines two sources: the name comes from the second join, the position
        // from the pose sent after it.
        Assert.Equal(("Newest", 4f), (b.Name, b.Wp!.X));
        Assert.Equal(new[] { "a", "b" }, ((SharedRoomCore)host.Core).Members("dup"));

        // When the newest socket leaves, the member goes.
        await second.DisposeAsync();
        Assert.Equal("b", (await a.Next<S_AVATAR_DISCONNECT>(Id.SAvatarDisconnect)).Id);
        Assert.Equal(new[] { "a" }, ((SharedRoomCore)host.Core).Members("dup"));
    }

    [Fact]
    public async Task The_first_member_is_admin_and_only_the_admin_marks_another()
    {
        (RoomPeer a, _) = await RoomPeer.Join(host.Port, "admin", Avatar("a"));
        await using RoomPeer _a = a;
        // A join flag does not make an admin.
        (RoomPeer b, S_CONNECT_READY ready) = await RoomPeer.Join(host.Port, "admin", Avatar("b", adminFlag: true));
        await using RoomPeer _b = b;
        // The answer lists the members who were there before b, which is only a, already admin by
        // being first.
        Assert.True(Assert.Single(ready.ConnectAvatars!.Sceneavatars).A);
        // b asked for the flag when joining, yet the join notice that a receives has it cleared.
        Assert.False((await a.Next<A_NEW_AVATAR>(Id.ANewAvatar)).NewAvatar!.A);

        // A mark from a member that is not the admin changes nothing; the admin's mark goes to everyone.
        await b.Send(Id.CMarkAdmin, new C_MARK_ADMIN { Id = "b" });
        // Order between two sockets is not fixed by itself. Waiting here makes sure b's mark is
        // judged while a is still the admin and before a's own mark arrives.
        await b.Sync();
        await a.Send(Id.CMarkAdmin, new C_MARK_ADMIN { Id = "b" });
        S_MARK_ADMIN marked = await b.Next<S_MARK_ADMIN>(Id.SMarkAdmin);
        // The new admin is listed first although a joined earlier, and a loses the flag: marking
        // moves the role and does not add a second admin.
        Assert.Equal(new[] { ("b", true), ("a", false) }, marked.ConnectAvatars!.Sceneavatars.Select(m => (m.Id, m.A)));
        // The first mark a hears is the admin's own (b's was dropped).
        Assert.Equal("b", (await a.Next<S_MARK_ADMIN>(Id.SMarkAdmin)).ConnectAvatars!.Sceneavatars[0].Id);

        // The admin leaving passes the role to the room's new first member.
        await b.DisposeAsync();
        // Waits until b's departure has been announced; a tick before that could still list two
        // members and break the Single below.
        await a.Next<S_AVATAR_DISCONNECT>(Id.SAvatarDisconnect);
        host.Core.Tick(memberList: true);
        Assert.True(Assert.Single((await a.Next<S_SYN_CHECKAVATAR>(Id.SSynCheckavatar)).AvatarFrameList!.Alist).A);
    }

    [Fact]
    public async Task A_named_admin_holds_the_role_wherever_it_joins()
    {
        // Needs its own server, because the admin name is an option given at construction and the
        // shared host has none.
        await using var named = new RoomServerHost(new RoomServerOptions { Address = IPAddress.Loopback, Admin = "boss" });
        await named.StartAsync(tick: false);
        (RoomPeer a, _) = await RoomPeer.Join(named.Port, "named", Avatar("a", adminFlag: true));
        await using RoomPeer _a = a;
        (RoomPeer boss, S_CONNECT_READY ready) = await RoomPeer.Join(named.Port, "named", Avatar("boss"));
        await using RoomPeer _boss = boss;
        // a is the room's first member and also asked for the flag, but with a named admin neither
        // counts, even while boss is absent.
        Assert.False(Assert.Single(ready.ConnectAvatars!.Sceneavatars).A);
        await a.Send(Id.CMarkAdmin, new C_MARK_ADMIN { Id = "a" });
        await a.Sync();
        named.Core.Tick(memberList: true);
        // boss leads the list despite joining second, and a's attempt to mark itself has changed
        // nothing.
        Assert.Equal(new[] { ("boss", true), ("a", false) },
            (await boss.Next<S_SYN_CHECKAVATAR>(Id.SSynCheckavatar)).AvatarFrameList!.Alist.Select(m => (m.Id, m.A)));
    }

    /// <summary>
    /// Without the option the admin is null, and its position among the other options does not
    /// matter.
    /// </summary>
    [Theory]
    [InlineData("--port 0", null)]
    [InlineData("--admin boss", "boss")]
    [InlineData("--token t --admin boss --port 9", "boss")]
    public void The_admin_option_names_the_admin(string args, string? admin) =>
        Assert.Equal(admin, RoomServerOptions.FromArgs(args.Split(' ')).Admin);

    /// <summary>
    /// Splitting on the pipe yields "--admin" alone in the first case and "--admin" followed by an
    /// empty string in the second, so both a missing and an empty value must throw.
    /// </summary>
    [Theory]
    [InlineData("--admin")]
    [InlineData("--admin|")]
    public void The_admin_option_needs_a_member_id(string args) =>
        Assert.Throws<ArgumentException>(() => RoomServerOptions.FromArgs(args.Split('|')));

    [Fact]
    public async Task Nothing_reaches_a_socket_before_its_connect_ready_answer()
    {
        (RoomPeer a, _) = await RoomPeer.Join(host.Port, "ready", Avatar("a"));
        await using RoomPeer _a = a;
        // Opened but without a connect-ready request, so the join, the relay and the tick that
        // follow all happen while this socket is still outside the room.
        await using RoomPeer waiting = await RoomPeer.Open(host.Port, "ready");
        (RoomPeer b, _) = await RoomPeer.Join(host.Port, "ready", Avatar("b"));
        await using RoomPeer _b = b;
        await a.Send(Id.AChangeObj, new A_CHANGE_OBJ { Id = "a", Name = "door" });
        await a.Send(Id.CWsAvatar, new C_WS_AVATAR { AvatarFrameJian = new pbAvatarFrameJian { Id = "a" } });
        await a.Sync();
        host.Core.Tick(memberList: true);
        // A socket that has not finished its handshake cannot speak to the room either.
        await waiting.Send(Id.AChangeObj, new A_CHANGE_OBJ { Id = "", Name = "early" });

        // Frames arrive in order, so anything sent to this socket earlier would be read ahead of
        // the connect-ready answer and fail the check below.
        await waiting.Send(Id.CConnectReady, new C_CONNECT_READY { NewAvatar = Avatar("c") });
        (int first, _) = await waiting.NextAny() ?? throw new InvalidOperationException("closed");
        Assert.Equal(Id.SConnectReady, (Id)first);
        await b.Send(Id.AChangeObj, new A_CHANGE_OBJ { Id = "b", Name = "late" });
        // The "early" change was sent before "late" and would have been read first had it been
        // relayed. The result also shows that a's own "door" change is not sent back to it.
        Assert.Equal("late", (await a.Next<A_CHANGE_OBJ>(Id.AChangeObj)).Name);
    }

    [Fact]
    public async Task Late_joiners_see_each_members_latest_pose()
    {
        (RoomPeer a, _) = await RoomPeer.Join(host.Port, "late", new pbAvatarFrame { Id = "a", Wp = new pbVector3 { X = 1 } });
        await using RoomPeer _a = a;
        await a.Send(Id.CWsAvatar, new C_WS_AVATAR { AvatarFrameJian = new pbAvatarFrameJian { Id = "a", Wp = new pbVector3 { X = 5 }, Vol = 3 } });
        await a.Sync();
        (RoomPeer b, S_CONNECT_READY ready) = await RoomPeer.Join(host.Port, "late", Avatar("b"));
        await using RoomPeer _b = b;
        pbAvatarFrame seen = Assert.Single(ready.ConnectAvatars!.Sceneavatars);
        // The joiner gets X 5 from the pose, not the 1 that a joined with, along with the volume
        // carried by the same pose.
        Assert.Equal((5f, 3), (seen.Wp!.X, seen.Vol));

        await a.Send(Id.CWsAvatar, new C_WS_AVATAR { AvatarFrameJian = new pbAvatarFrameJian { Id = "a", Wp = new pbVector3 { X = 7 } } });
        await a.Sync();
        host.Core.Tick(memberList: true);
        pbAvatarFrame listed = (await b.Next<S_SYN_CHECKAVATAR>(Id.SSynCheckavatar)).AvatarFrameList!.Alist.Single(m => m.Id == "a");
        Assert.Equal(7f, listed.Wp!.X);
        // a is already admin, so this mark changes no role; it only triggers another broadcast of
        // the members, which must carry the latest pose too.
        await a.Send(Id.CMarkAdmin, new C_MARK_ADMIN { Id = "a" });
        Assert.Equal(7f, (await b.Next<S_MARK_ADMIN>(Id.SMarkAdmin)).ConnectAvatars!.Sceneavatars.Single(m => m.Id == "a").Wp!.X);
    }
}

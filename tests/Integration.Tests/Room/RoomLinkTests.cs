/*
 * Drives the client's room link through GUI messages and checks both ends: the messages posted
 * inside the client, and the raw frames and texts the server received. RecordAtServer collects the
 * server's side, ServerSaw returns a snapshot of it, and FrameId and Payload read the frames. Pump
 * waits for the network with the clock held still, while AdvanceTimers moves the clock, so timers
 * fall due where a test wants them. Tests start the server before the link, apart from the one for
 * the offline room.
 */
using System.Buffers.Binary;
using Com.Message;
using FrameWork;
using Google.Protobuf;
using NorvexVR.Client.Room;
using NorvexVR.Engine;
using NorvexVR.Tools.RoomServer;
using Id = Com.Message.MessageEnum.Types.MessageID;

namespace NorvexVR.Tests.Room;

/// <summary>The room link against the room server over a real websocket on loopback.</summary>
public sealed class RoomLinkTests : RoomLinkTest
{
    private readonly List<(string Socket, byte[] Data, bool Binary)> atServer = [];

    /// <summary>
    /// Needs a started server, and records what arrives from this call on. The handler runs while
    /// the test reads the list, hence the lock here and in ServerSaw.
    /// </summary>
    private void RecordAtServer() =>
        Server!.MessageReceived += (connection, data, binary) =>
        {
            lock (atServer)
                atServer.Add((connection.SocketId, data, binary));
        };

    /// <summary>
    /// Returns a copy, so queries can run over it while further messages arrive.
    /// </summary>
    private (string Socket, byte[] Data, bool Binary)[] ServerSaw()
    {
        lock (atServer)
            return atServer.ToArray();
    }

    /// <summary>
    /// In 04 00 00 00 09 00 00 00 1C the four bytes from index 5 give 0x1C, which is 28.
    /// </summary>
    private static int FrameId(byte[] frame) => BinaryPrimitives.ReadInt32BigEndian(frame.AsSpan(5));

    /// <summary>
    /// For binary frames sent by a client: the header comes off first, since the scrambling covers
    /// the payload alone.
    /// </summary>
    private static T Payload<T>(MessageParser<T> parser, byte[] frame) where T : IMessage<T>
    {
        byte[] payload = RoomFrame.ReadClientFrame(frame, out _);
        RoomScrambler.Unscramble(payload);
        return parser.ParseFrom(payload);
    }

    [Fact]
    public void Joining_a_room_of_two_members_creates_their_avatars_confirms_and_applies_their_poses()
    {
        StartServer();
        RoomBotClient a = Bot("a"), b = Bot("b");
        // Comes after the bots have joined, so that their connect-ready frames are not recorded
        // and the first binary frame below is the link's own.
        RecordAtServer();
        CreateLink();

        ConnectAndWaitOnline();
        Assert.True(Pump(() => PostsOf("InitWsAvatar").Count() == 2));

        var sent = ServerSaw().Where(m => m.Binary).ToArray();
        Assert.Equal((int)Id.CConnectReady, FrameId(sent[0].Data));
        Assert.Equal("me", Payload(C_CONNECT_READY.Parser, sent[0].Data).NewAvatar!.Id);
        // The link's second frame has no payload. Its length field says 9, the size of the entire
        // frame with the type byte.
        Assert.Equal(Hex.Bytes("04 00 00 00 09 00 00 00 1C"), sent[1].Data);
        Assert.Equal(["a", "b"], PostsOf("InitWsAvatar").Select(p => ((WsAvatarFrame)p.Data!).id));
        Assert.All(PostsOf("InitWsAvatar"), p => Assert.Equal(true, p.Sender));
        Assert.Equal(["a", "b", "me"], mStaticThings.AllStaticAvatarList);
        // Being online is not enough: "RoomConnected" is posted once SetConnectReady confirms the
        // join.
        Assert.Empty(PostsOf("RoomConnected"));

        Gui((int)MsgEnum_SocketIO.SetConnectReady);
        Assert.Equal(Things.nowRoomServerUrl, Assert.Single(PostsOf("RoomConnected")).Data);

        a.SendPose(1.5f);
        b.SendPose(2.5f);
        // Both poses must be at the server before the tick, or the batch could go out with one of
        // them missing.
        Assert.True(Pump(() => ServerSaw().Count(m => m.Binary && FrameId(m.Data) == (int)Id.CWsAvatar) == 2));
        Server!.TickNow();
        Assert.True(Pump(() => PostsOf("RecieveVRAvatarFrame").Count() == 2));
        var poses = PostsOf("RecieveVRAvatarFrame").Select(p => (WsAvatarFrameJian)p.Data!).ToArray();
        Assert.Equal([("a", 1.5f), ("b", 2.5f)], poses.Select(f => (f.id!, f.wp.x)));
    }

    [Fact]
    public void The_client_and_another_member_see_each_others_avatar_frames()
    {
        // Both clients and the server run in this process: the link as the full client, the other as a bot.
        StartServer();
        RoomBotClient other = Bot("other");
        RecordAtServer();
        CreateLink();
        ConnectAndWaitOnline();
        Assert.True(Pump(() => PostsOf("InitWsAvatar").Any()));

        Gui((int)MsgEnum_SocketIO.SendWsAvatar, new WsAvatarFrameJian { id = "me", wp = new Vector3(7, 0, 0), wr = Quaternion.identity });
        other.SendPose(3f);
        Assert.True(Pump(() => ServerSaw().Count(m => m.Binary && FrameId(m.Data) == (int)Id.CWsAvatar) == 2));
        // The link and the bot both sent such a frame; this takes the first that arrived from
        // either.
        byte[] mine = ServerSaw().First(m => m.Binary && FrameId(m.Data) == (int)Id.CWsAvatar && m.Socket != "").Data;
        Server!.TickNow();

        S_SYN_AVATARLIST seen = other.WaitFor(S_SYN_AVATARLIST.Parser, Id.SSynAvatarlist, NetworkWait);
        Assert.Contains(seen.AvatarFrameJianList, f => f.Id == "me" && f.Wp!.X == 7f);
        Assert.True(Pump(() => PostsOf("RecieveVRAvatarFrame").Any(p => ((WsAvatarFrameJian)p.Data!).id == "other")));
        Assert.NotEmpty(mine);
    }

    [Fact]
    public void Frames_go_out_byte_exact()
    {
        StartServer();
        RecordAtServer();
        CreateLink();
        ConnectAndWaitOnline();
        var pose = new WsAvatarFrameJian { id = "me", vol = 3, wp = new Vector3(1, 2, 3), wr = Quaternion.identity, ws = Vector3.one };

        Gui((int)MsgEnum_SocketIO.SendWsAvatar, pose);

        Assert.True(Pump(() => ServerSaw().Any(m => m.Binary && FrameId(m.Data) == (int)Id.CWsAvatar)));
        // The expected bytes are built from the same pose in the order the wire format needs:
        // convert, serialize, scramble in place, then add the header.
        byte[] payload = new C_WS_AVATAR { AvatarFrameJian = MessageHelper.ToAvatarFrameJian(pose) }.ToByteArray();
        RoomScrambler.Scramble(payload);
        Assert.Equal(RoomFrame.BuildClientFrame((int)Id.CWsAvatar, payload),
            ServerSaw().First(m => m.Binary && FrameId(m.Data) == (int)Id.CWsAvatar).Data);
    }

    [Fact]
    public void Text_and_frames_of_another_type_are_ignored_and_a_server_frame_after_them_is_applied()
    {
        StartServer();
        RoomConnection? connection = null;
        // Set before the link is created, so that the link's own connection is the one caught.
        Server!.Connected += c => connection = c;
        CreateLink();
        ConnectAndWaitOnline();
        using var log = new LogCapture();

        // The messages arrive in the order they are sent, so once the last one has taken effect,
        // the ones to be ignored have been through the client as well. The first binary one
        // differs from the last in its type byte alone, 05 against 04.
        connection!.SendText("2");
        connection.SendText("0{\"sid\":\"x\",\"pingInterval\":25000}");
        connection.Send(Hex.Bytes("05 00 00 00 08 00 00 00 29"));
        connection.Send([]);
        // Byte for byte the server's authentication failure: length 8, id 41, no payload.
        connection.Send(Hex.Bytes("04 00 00 00 08 00 00 00 29"));

        Assert.True(Pump(() => Link!.isauthfaild));
        Assert.DoesNotContain(log.Lines, l => l.Type is LogType.Error or LogType.Exception);
    }

    /// <summary>
    /// With limit 5, seven failed checks give four reconnects, numbered 1 to 4. A limit of -1
    /// reconnects at each of the five checks, and 0 at none.
    /// </summary>
    [Theory]
    [InlineData(5, 7, 4)]
    [InlineData(-1, 5, 5)]
    [InlineData(0, 3, 0)]
    public void Unanswered_delay_probes_reconnect_as_often_as_the_limit_allows(int limit, int checks, int reconnects)
    {
        StartServer(new RoomServerOptions { WithholdDelayAnswers = true });
        Game.ReconnectTime = limit;
        CreateLink();
        ConnectAndWaitOnline();

        for (int i = 0; i < checks; i++)
        {
            // A higher count after the clock has moved shows that this check started a reconnect;
            // otherwise there is nothing to wait for.
            int before = PostsOf("VRTryToReLinkChanel").Count();
            AdvanceTimers(Game.CheckHeartTime);
            if (PostsOf("VRTryToReLinkChanel").Count() > before)
            {
                // The reconnect routine waits a tenth of a second before it connects again.
                Host.StepSeconds(0.1);
                Assert.True(Pump(() => GameDataManager.socketIOData.isonline), "the reconnect did not come online");
            }
        }

        Assert.Equal(Enumerable.Range(1, reconnects).Cast<object>(), PostsOf("VRTryToReLinkChanel").Select(p => p.Data));
        // The counter goes on after the reconnects have stopped: 7 checks with 4 reconnects still
        // leave it at 7.
        Assert.Equal(checks, Link!.rechecknum);
    }

    [Fact]
    public void Answered_probes_keep_a_healthy_link_from_reconnecting()
    {
        StartServer();
        CreateLink();
        ConnectAndWaitOnline();

        for (int i = 0; i < 4; i++)
        {
            // Probes go out every half check period at most, so each check finds an answer.
            int answers = PostsOf("GetDelayTime").Count();
            AdvanceTimers(Game.CheckHeartTime / 2);
            // The clock stands still during this wait, so the next check cannot fall due before
            // the answer is in.
            Assert.True(Pump(() => PostsOf("GetDelayTime").Count() > answers));
            AdvanceTimers(Game.CheckHeartTime / 2);
        }

        Assert.Empty(PostsOf("VRTryToReLinkChanel"));
        Assert.All(PostsOf("GetDelayTime"), p => Assert.InRange((float)p.Data!, 0f, 10f));
    }

    [Fact]
    public void A_refused_authentication_exits_the_room_and_suppresses_the_confirmation()
    {
        StartServer(new RoomServerOptions { RequiredToken = "secret" });
        ConnectParameters = "&token=wrong";
        new SceneObject("Publish").AddComponent<VRPublishSettingController>();
        var info = new RecordingNeighbours();
        RoomServices.Neighbours = info;
        CreateLink();

        // The link comes online before the server's refusal reaches it, so the refusal needs a
        // wait of its own.
        ConnectAndWaitOnline();
        Assert.True(Pump(() => Link!.isauthfaild));
        Gui((int)MsgEnum_SocketIO.SetConnectReady);

        Assert.True(Game.isAuthFaild);
        Assert.Contains(PipeCalls, c => c.Name == "ExitRoom" && c.Args is [true]);
        Assert.Equal(("Com.Message.S_AUTH_FAILD", InfoColor.red, 5f), Assert.Single(info.Lines));
        Assert.Empty(PostsOf("RoomConnected"));
        // The shared Dispose of RoomLinkTest does not reset this static, so the test does it.
        VRPublishSettingController.instance = null;
    }

    [Fact]
    public void An_address_with_127_0_0_1_enters_the_offline_room_and_echoes_changes()
    {
        Things.nowRoomServerUrl = "http://127.0.0.1:9";
        CreateLink();
        var change = new WsChangeInfo { id = "cube" };

        Gui((int)MsgEnum_SocketIO.ConnectSocketIO, true);
        MessageDispatcher.Post(nameof(WsMessageType.SendChangeObj), null, change);
        Gui((int)MsgEnum_SocketIO.DisConnectSocketIO);

        Assert.Null(Link!.socketObj);
        Assert.False(GameDataManager.socketIOData.isonline);
        // The very same object comes back, so the echo does not pass through serialization.
        Assert.Same(change, Assert.Single(PostsOf("RecieveChangeObj")).Data);
        Assert.Equal(["RoomConnected", "RoomConnectedClose", "RoomDisConnected"],
            Posts.Where(p => p.Type.StartsWith("Room", StringComparison.Ordinal)).Select(p => p.Type));
    }

    [Fact]
    public void Leaving_sends_the_close_texts_clears_the_registries_and_drops_the_socket()
    {
        StartServer();
        RecordAtServer();
        CreateLink();
        ConnectAndWaitOnline();
        // The room has no other member, so the registries are filled by hand to give the clean-up
        // something to remove.
        mStaticThings.AllStaticAvatarsDic["a"] = new WsAvatarFrame { id = "a" };
        mStaticThings.AllStaticAvatarList.Add("a");
        mStaticThings.DynClientAvatarsDic["a"] = new WsAvatarFrameJian { id = "a" };

        Gui((int)MsgEnum_SocketIO.DisConnectSocketIO);
        Assert.Empty(mStaticThings.AllStaticAvatarsDic);
        Assert.Empty(mStaticThings.AllStaticAvatarList);
        Assert.Empty(mStaticThings.DynClientAvatarsDic);
        Assert.Single(PostsOf("RoomDisConnected"));
        // Leaving clears the registries at once but keeps the socket for a delayed clean-up, which
        // the 0.6 seconds below bring due.
        Assert.NotNull(Link!.socketObj);

        AdvanceTimers(0.6);
        Assert.Null(Link.socketObj);
        Assert.True(Pump(() => Server!.OpenConnections == 0));
        Assert.Equal(["41", "1"], ServerSaw().Where(m => !m.Binary).Select(m => System.Text.Encoding.UTF8.GetString(m.Data)));
    }

    [Fact]
    public void A_join_right_after_a_leave_survives_the_delayed_clean_up()
    {
        StartServer();
        CreateLink();
        ConnectAndWaitOnline();

        Gui((int)MsgEnum_SocketIO.DisConnectSocketIO);
        // Joins again while the clean-up of the first leave is still pending; moving the clock
        // then makes it run against the new connection, which has to stay.
        ConnectAndWaitOnline();
        AdvanceTimers(0.6);
        Host.Step(3);

        Assert.NotNull(Link!.socketObj);
        Assert.True(GameDataManager.socketIOData.isonline);
        Assert.True(Link.SocketConnectionMark);
    }

    [Fact]
    public void Ten_thousand_frames_sent_from_two_threads_arrive_complete_and_in_order()
    {
        StartServer();
        RecordAtServer();
        CreateLink();
        ConnectAndWaitOnline();
        using var log = new LogCapture();

        // Key carries the thread and Value its running number, so each frame can be traced to its
        // sender and place.
        Parallel.For(0, 2, thread =>
        {
            for (int i = 0; i < 5000; i++)
                Link!.SendMsg(new C_TEST_MSG { Key = thread, Value = i }, "");
        });

        Assert.True(Pump(() => ServerSaw().Count(m => m.Binary && FrameId(m.Data) == (int)Id.CTestMsg) == 10_000));
        var received = ServerSaw().Where(m => m.Binary && FrameId(m.Data) == (int)Id.CTestMsg)
            .Select(m => Payload(C_TEST_MSG.Parser, m.Data)).ToArray();
        // The two threads may interleave freely, so order is checked within each one. Comparing
        // with 0 to 4999 also catches lost or repeated frames.
        foreach (int thread in new[] { 0, 1 })
            Assert.Equal(Enumerable.Range(0, 5000), received.Where(m => m.Key == thread).Select(m => m.Value));
        Assert.DoesNotContain(log.Lines, l => l.Type is LogType.Error or LogType.Exception);
    }

    /// <summary>
    /// Stands in for the room's info display and keeps each line with its colour and duration; the
    /// shared Dispose puts a plain RoomNeighbours back.
    /// </summary>
    private sealed class RecordingNeighbours : RoomNeighbours
    {
        public readonly List<(string, InfoColor, float)> Lines = [];

        public override void InfoLog(string text, InfoColor color, float seconds) => Lines.Add((text, color, seconds));
    }
}

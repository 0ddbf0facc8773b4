using Com.Message;
using FrameWork;
using NorvexVR.Client.Room;
using NorvexVR.Engine;

namespace NorvexVR.Tests.Room;

public sealed class StandaloneNetworkTests : StandaloneClientTest
{
    [Fact]
    public void StandaloneBuildConnectsSeesBotsAndRelaysWithoutASocket()
    {
        Listen(nameof(VrDispMessageType.RoomConnected), nameof(WsMessageType.RecieveChangeObj));
        StandaloneSender.Room.NewAvatar("bot-socket", new pbAvatarFrame { Id = "bot", Wsid = "bot-socket", Name = "Bot" });

        Connect();
        Gui(MsgEnum_SocketIO.SetConnectReady);

        Assert.True(Data.isonline && Data.isinroom && StandaloneNetwork.bConnected);
        Assert.Equal("MY_Client", Things.mWsID);
        Assert.Equal("ws://rooms.test", Assert.Single(DataOf(nameof(VrDispMessageType.RoomConnected))));
        Assert.Contains("bot", mStaticThings.AllStaticAvatarList);

        // The member list lacks the own avatar, so it asks to join and is added after the hub's wait.
        Host.Step(10);
        Assert.False(Things.WsAvatarIsReady);
        Host.Step(30);
        Assert.True(Things.WsAvatarIsReady);
        Assert.Equal(new[] { "bot", "me" }, StandaloneSender.roomobj.avatars.Select(a => a.Id));

        for (int i = 1; i <= 12; i++)
        {
            StandaloneSender.Room.CollectFrame(new pbAvatarFrameJian { Id = "bot", M = i });
            Gui(MsgEnum_SocketIO.SendWsAvatar, new WsAvatarFrameJian { id = "me", m = -i });
            Host.Step(1);
        }
        Host.Step(6);
        // Batches carry the latest frame of each member: the bot's poses arrive thinned, its last one included.
        List<int> botPoses = Avatars.Received.Where(f => f.id == "bot").Select(f => f.m).ToList();
        Assert.Equal(12, botPoses[^1]);
        Assert.InRange(botPoses.Count, 2, 4);
        Assert.Contains(Avatars.Received, f => f.id == "me" && f.m == -12);

        var change = new WsChangeInfo { id = "door", kind = "open", a = "1" };
        MessageDispatcher.Post(nameof(WsMessageType.SendChangeObj), this, change);
        var relayed = (WsChangeInfo)Assert.Single(DataOf(nameof(WsMessageType.RecieveChangeObj)))!;
        Assert.Equal(("door", "open", "1"), (relayed.id, relayed.kind, relayed.a));
        Assert.NotSame(change, relayed);

        Assert.Null(EngineObject.FindObjectOfType<SocketIOComponent>(true));
        Assert.Null(SocketIOConnect.Instance);
    }

    [Fact]
    public void ReconnectListsTheOwnFrameAndARepeatedJoinIsNotAnswered()
    {
        ConnectAndJoin();
        Listen(nameof(WsMessageType.RecieveNewAvartar));

        Connect();
        Gui(MsgEnum_SocketIO.SendNewAvatar, null);
        TwoParamMsg.AutoAllocate((int)MsgEnum_SocketIO.SendNewAvatar, false, false);
        Host.Step(30);

        Assert.Contains("me", mStaticThings.AllStaticAvatarList);
        Assert.Single(StandaloneSender.roomobj.avatars);
        Assert.Empty(DataOf(nameof(WsMessageType.RecieveNewAvartar)));
    }

    [Fact]
    public void JoiningFromTheSdkBlanksOnlyTheAnnouncedScene()
    {
        Connect();
        TwoParamMsg.AutoAllocate((int)MsgEnum_SocketIO.SendNewAvatar, true, false);
        Host.Step(30);

        pbAvatarFrame me = StandaloneSender.Room.FindMember("me")!;
        Assert.Equal(("", "", ""), (me.Scene!.Scene, me.Scene.Id, me.Scene.Name));
        Assert.Equal(("hall", "hall", "Hall"), (Things.mScene!.scene, Things.mScene.id, Things.mScene.name));
    }

    [Theory]
    [InlineData(true, 0.25f)]
    [InlineData(false, 0f)]
    public void DelayIsTheMeasuredProbeTime(bool probe, float expected)
    {
        Connect();
        // The in-app room answers inside the probe; a later answer measures from that probe on the engine's clock.
        if (probe)
            StandaloneSender.SendCheckDelay();
        Listen(nameof(VrDispSocketioEvent.GetDelayTime));
        Host.AdvanceClock(0.25);

        Gui(MsgEnum_SocketIO.mRecieveCheckDelay);

        Assert.Equal(expected, Data.delaytime, 4);
        Assert.Equal(expected, (float)Assert.Single(DataOf(nameof(VrDispSocketioEvent.GetDelayTime)))!, 4);
        Assert.True(Network.checkheartmark);
    }

    [Theory]
    [InlineData("ws://127.0.0.1:9", true)]
    [InlineData("127.0.0.1", true)]
    [InlineData("ws://127.0.0.10:9", false)]
    [InlineData("ws://127.0.0.1.example.org:9", false)]
    public void Only_a_host_of_127_0_0_1_opens_the_offline_room(string address, bool offline)
    {
        Things.nowRoomServerUrl = address;
        Connect();
        Assert.Equal(offline, Data.IsOnOffline);
        Assert.True(Data.isinroom);
    }

    [Fact]
    public void OfflineRoomEchoesChangesOnlyAndLeavesWithClose()
    {
        Things.nowRoomServerUrl = "ws://127.0.0.1:9";
        Things.isAdmin = true;
        Listen(nameof(VrDispMessageType.RoomConnected), nameof(VrDispMessageType.RoomConnectedClose), nameof(VrDispMessageType.RoomDisConnected),
            nameof(WsMessageType.RecieveChangeObj), nameof(WsMessageType.RecieveLoadScene));

        Connect();
        Assert.Single(DataOf(nameof(VrDispMessageType.RoomConnected)));
        Assert.True(Data.IsOnOffline && Data.isinroom && !Data.isonline && Things.WsAvatarIsReady);
        Assert.Equal("", Things.mWsID ?? "");

        var change = new WsChangeInfo { id = "x" };
        MessageDispatcher.Post(nameof(WsMessageType.SendChangeObj), this, change);
        MessageDispatcher.Post(nameof(WsMessageType.SendLoadScene), this, new WsSceneInfo { id = "s", scene = "s" });
        Assert.Same(change, Assert.Single(DataOf(nameof(WsMessageType.RecieveChangeObj))));
        Assert.Empty(DataOf(nameof(WsMessageType.RecieveLoadScene)));

        Gui(MsgEnum_SocketIO.DisConnectSocketIO);
        Assert.Single(DataOf(nameof(VrDispMessageType.RoomConnectedClose)));
        Assert.Single(DataOf(nameof(VrDispMessageType.RoomDisConnected)));
        Assert.False(Things.isAdmin || Data.IsOnOffline || StandaloneNetwork.bConnected);
    }

    [Fact]
    public void TemporaryDropInTheOfflineRoomKeepsTheOfflineFlag()
    {
        Gui(MsgEnum_SocketIO.ConnectOfflineSocketIO);
        Gui(MsgEnum_SocketIO.DisConeectTemp);

        Assert.False(Data.isinroom);
        Assert.True(Data.IsOnOffline);
    }

    [Theory]
    [InlineData(false, true, 1)]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, false, 1)]
    public void SendAllObeysTheSwitchOnlineButAlwaysEchoesOffline(bool online, bool enabled, int received)
    {
        Listen(nameof(WsMessageType.RecieveCChangeObj));
        Network.IsSendAllEnabled = enabled;
        Gui(online ? MsgEnum_SocketIO.ConnectSocketIO : MsgEnum_SocketIO.ConnectOfflineSocketIO, false);

        MessageDispatcher.Post(nameof(WsMessageType.SendAllCChangeObj), this, new WsCChangeInfo { a = "A" });

        Assert.Equal(received, DataOf(nameof(WsMessageType.RecieveCChangeObj)).Count());
    }

    [Theory]
    [InlineData(true, "lobby", false)]
    [InlineData(false, "lobby", true)]
    [InlineData(true, "other", true)]
    public void ChannelChange(bool ready, string roomid, bool changes)
    {
        Listen(nameof(WsMessageType.RecieveChangeRoom));
        Connect();
        Things.nowRoomStartChID = "ch-";
        Things.nowRoomExChID = "lobby";
        Things.nowRoomChID = "ch-lobby";
        Things.WsAvatarIsReady = ready;
        Things.isAdmin = true;

        MessageDispatcher.Post(nameof(WsMessageType.SendChangeRoom), false, new VRChanelRoom { roomid = roomid, aid = "me" });

        Assert.Equal(changes, DataOf(nameof(WsMessageType.RecieveChangeRoom)).Any());
        Assert.Equal(changes ? "ch-" + roomid : "ch-lobby", Things.nowRoomChID);
    }

    [Fact]
    public void ChannelChangeWithReconnectAnswersANewConnectReady()
    {
        ConnectAndJoin();
        Things.mWsID = "";

        MessageDispatcher.Post(nameof(WsMessageType.SendChangeRoom), true, new VRChanelRoom { roomid = "second" });

        Assert.Equal("MY_Client", Things.mWsID);
        Assert.False(Things.ischconnecting);
        Assert.Contains("me", mStaticThings.AllStaticAvatarList);
    }

    [Fact]
    public void GetDataWithoutARecordAnswersEveryEntry()
    {
        Listen(nameof(WsMessageType.RecieveGetData));
        Connect();
        MessageDispatcher.Post(nameof(WsMessageType.SendSaveData), this, new VRSaveRoomData { key = "a", value = "1" });
        MessageDispatcher.Post(nameof(WsMessageType.SendSaveData), this, new VRSaveRoomData { key = "b", value = "2" });

        MessageDispatcher.Post(nameof(WsMessageType.SendGetData), this, 42);

        Assert.Single(DataOf(nameof(WsMessageType.RecieveGetData)));
        Assert.Equal(new[] { "a", "b" }, StandaloneSender.Room.GetData("").DataDic.Select(e => e.Key));
    }

    [Fact]
    public void RequestsNeedTheOnlineFlag()
    {
        MessageDispatcher.Post(nameof(WsMessageType.SendSaveData), this, new VRSaveRoomData { key = "a", value = "1" });
        Gui(MsgEnum_SocketIO.SendWsAvatar, new WsAvatarFrameJian { id = "me" });

        Assert.Empty(StandaloneSender.roomobj.chdata);
        Assert.Empty(StandaloneSender.roomobj.alist);
    }

    [Fact]
    public void FullDisconnectClearsRegistriesButTheRoomKeepsItsMembers()
    {
        Listen(nameof(VrDispMessageType.RoomDisConnected));
        ConnectAndJoin();
        Assert.NotEmpty(mStaticThings.AllStaticAvatarList);

        Gui(MsgEnum_SocketIO.DisConnectSocketIO);

        Assert.Empty(mStaticThings.AllStaticAvatarList);
        Assert.Empty(mStaticThings.AllStaticAvatarsDic);
        Assert.Empty(mStaticThings.DynClientAvatarsDic);
        Assert.Equal(1, Avatars.Cleared);
        Assert.False(Things.WsAvatarIsReady || Data.isonline || StandaloneNetwork.bConnected);
        Assert.Single(DataOf(nameof(VrDispMessageType.RoomDisConnected)));
        Assert.Single(StandaloneSender.roomobj.avatars);
    }

    [Fact]
    public void AuthFailureStopsTheConnectConfirmationUntilTheNextConnect()
    {
        Listen(nameof(VrDispMessageType.RoomConnected));
        Connect();
        StandaloneSender.SendAuthFaild();
        Gui(MsgEnum_SocketIO.SetConnectReady);
        Assert.True(Network.isauthfaild);
        Assert.Empty(DataOf(nameof(VrDispMessageType.RoomConnected)));

        Connect();
        Gui(MsgEnum_SocketIO.SetConnectReady);
        Assert.Single(DataOf(nameof(VrDispMessageType.RoomConnected)));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void ConnectTimeOutReportsOnlyWhileNotOnline(bool online, int reports)
    {
        Listen(nameof(VrDispMessageType.RoomConnectTimeOut), nameof(VrDispMessageType.RoomConnectedError));
        if (online)
            Connect();

        Network.checkconnecttimeout();

        Assert.Equal(reports, DataOf(nameof(VrDispMessageType.RoomConnectTimeOut)).Count());
        Assert.Equal(Enumerable.Repeat<object?>("ws://rooms.test", reports), DataOf(nameof(VrDispMessageType.RoomConnectedError)));
    }
}

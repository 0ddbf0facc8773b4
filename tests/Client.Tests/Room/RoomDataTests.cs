/*
 * Checks how RoomData applies received room messages to shared client state and what it announces
 * afterwards. A test prepares mStaticThings, its static registries or the GameManager, passes a
 * hand-built message to one of RoomData's return handlers, and reads the outcome back.
 * Announcements are watched on two routes: MessageDispatcher posts land in posts, GUI messages in
 * the GuiRecorder component. Avatar work goes to FakeAvatars through the static RoomServices, so
 * Dispose must put that and the singletons back.
 */
using Com.Message;
using FrameWork;
using NorvexVR.Client.Room;
using NorvexVR.Engine;
using NorvexVR.Tests.Core;

namespace NorvexVR.Tests.Room;

/// <summary>The room-state application: registries and announcements after each received message.</summary>
public sealed class RoomDataTests : CoreStateTest
{
    private readonly mStaticThings things;
    private readonly GameManager game;
    private readonly GuiRecorder gui;
    private readonly FakeAvatars avatars = new();
    private readonly List<(string Type, object? Sender, object? Data)> posts = [];
    private readonly Msg_RoomData data = new();

    public RoomDataTests()
    {
        new SceneObject("GUI").AddComponent<GUIFrameWork>();
        game = new SceneObject("GameManager").AddComponent<GameManager>();
        things = NewStaticThings();
        things.mAvatarID = "me";
        gui = new SceneObject("Recorder").AddComponent<GuiRecorder>();
        // An id that a test asserts on must be in this list, or the recorder is not registered for
        // it.
        gui.InitMsg([401, 702, 703, 803, 804, 805, 812]);
        RoomServices.Avatars = avatars;
        // Immediate listeners run inside the post, so posts is already filled when the handler
        // under test returns and no frame has to pass.
        foreach (string name in new[] { "InitWsAvatar", "DestroyWsAvatar", "RecieveVRAvatarFrame", "RecieveBigScreen",
                     "RecieveChangeRoom", "RecieveGetData", "RecieveTeleportTo", "RecieveLoadScene", "VRDoRecieveConnection" })
            MessageDispatcher.AddListener(name, m => posts.Add((m.Type, m.Sender, m.Data)), immediate: true);
    }

    /// <summary>
    /// These are statics that outlive the test instance; a fake or a GameManager left behind would
    /// be seen by whichever test runs next.
    /// </summary>
    public override void Dispose()
    {
        RoomServices.Avatars = new RoomAvatars();
        RoomServices.Neighbours = new RoomNeighbours();
        GameDataManager.Dispose();
        GameManager.instance = null;
        GUIFrameWork.Instance = null;
        base.Dispose();
    }

    private static pbAvatarFrame Member(string id, bool active = true, bool admin = false) => new() { Id = id, Ae = active, A = admin };

    private static S_CONNECT_READY ConnectReady(params pbAvatarFrame[] members)
    {
        var message = new S_CONNECT_READY { ConnectAvatars = new pbConnectAvatars { Wsid = "s9", Nowpencolor = "FF0000FF" } };
        message.ConnectAvatars.Sceneavatars.Add(members);
        return message;
    }

    /// <summary>
    /// The query is lazy and reads posts when enumerated, so it must be used after the handler
    /// call.
    /// </summary>
    private IEnumerable<object?> DataOf(string type) => posts.Where(p => p.Type == type).Select(p => p.Data);

    /// <summary>
    /// Member b is on the black list and c is inactive: b stays out of both avatar lists, c only
    /// out of the active one. The own id comes first for an admin and last otherwise. With
    /// sendAvatar false the own id leaves the active list, so row one really expects just a there,
    /// although its data names a and me.
    /// </summary>
    [Theory]
    [InlineData(false, false, new[] { "a", "c", "me" }, new[] { "a", "me" })]
    [InlineData(true, true, new[] { "me", "a", "c" }, new[] { "me", "a" })]
    [InlineData(false, true, new[] { "a", "c", "me" }, new[] { "a", "me" })]
    public void A_connect_ready_answer_rebuilds_the_registries(bool admin, bool sendAvatar, string[] members, string[] active)
    {
        things.isAdmin = admin;
        things.SendAvatar = sendAvatar;
        things.ActionBlackList.Add("b");
        mStaticThings.AllStaticAvatarList.Add("stale");

        data.OnConnectReadyMsgReturn(ConnectReady(Member("a"), Member("b"), Member("c", active: false)));

        Assert.Equal(members, mStaticThings.AllStaticAvatarList);
        Assert.Equal(sendAvatar ? active : active.Where(id => id != "me"), mStaticThings.AllActiveAvatarList);
        // The check list keeps the blacklisted b and omits the own id, unlike the avatar lists
        // above.
        Assert.Equal(["a", "b", "c"], game.CheckAvatarList);
        Assert.Equal(["a", "c"], mStaticThings.DynClientAvatarsDic.Keys);
        Assert.Equal(["a", "c"], DataOf("InitWsAvatar").Select(f => ((WsAvatarFrame)f!).id));
        Assert.Equal("s9", things.mWsID);
        Assert.Single(DataOf("VRDoRecieveConnection"));
        Assert.Contains(812, gui.Ids);
    }

    /// <summary>
    /// Covers both ways the open scene can lack a name: no scene record at all, and a record whose
    /// name is empty. Comparing it with the drive scene must not stop the handler before it
    /// announces the connection.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_drive_scene_against_an_open_scene_without_a_name_still_finishes_the_connection(string? openScene)
    {
        things.mScene = openScene == null ? null : new WsSceneInfo { scene = openScene };
        var answer = ConnectReady(Member("a"));
        answer.ConnectAvatars!.Nowscene = new pbSceneInfo { Scene = "drive", Iskod = true, Kod = new pbMediaFile { Name = "f", Url = "/f", Preurl = "https://drive" } };
        var fetched = new List<object?>();
        MessageDispatcher.AddListener("KODGetOneScene", m => fetched.Add(m.Data), immediate: true);

        data.OnConnectReadyMsgReturn(answer);

        // The fetched url is Preurl followed by Url, and the scene is requested once.
        Assert.Equal("https://drive/f", ((WsMediaFile)Assert.Single(fetched)!).url);
        Assert.Single(DataOf("VRDoRecieveConnection"));
    }

    /// <summary>
    /// Three members differ in one way each: gone is registered but not listed, idle is listed and
    /// alive but inactive, and me is not listed. The destroy post carries a flag as its sender:
    /// true for idle, who stays a member, and false for gone, who also leaves the registry. The
    /// missing own avatar leads to message 803, then 812, and one model load.
    /// </summary>
    [Fact]
    public void A_member_check_drops_departed_and_inactive_members_and_asks_for_the_own_avatar_when_missing()
    {
        mStaticThings.DynClientAvatarsDic["gone"] = new WsAvatarFrameJian { id = "gone" };
        avatars.Alive.Add("idle");
        var check = new S_SYN_CHECKAVATAR { AvatarFrameList = new pbAvatarFrameList() };
        check.AvatarFrameList.Alist.Add([Member("a"), Member("idle", active: false)]);

        data.OnCheckAvatarMsgReturn(check);

        Assert.Equal([(true, "idle"), (false, "gone")], posts.Where(p => p.Type == "DestroyWsAvatar").Select(p => ((bool)p.Sender!, (string)p.Data!)));
        Assert.Equal(["a", "idle"], mStaticThings.AllStaticAvatarList);
        Assert.Equal(["a"], mStaticThings.AllActiveAvatarList);
        Assert.DoesNotContain("gone", mStaticThings.DynClientAvatarsDic.Keys);
        Assert.False(things.WsAvatarIsReady);
        Assert.Equal([803, 812], gui.Ids.Where(id => id is 803 or 812));
        Assert.Equal((true, false), gui.Pairs.Single(p => p.Id == 803).Values);
        Assert.Equal(1, avatars.SelfModelLoads);
    }

    /// <summary>
    /// The own pose is not applied to an avatar, but its Vol still reaches the microphone table and
    /// its frame is still announced.
    /// </summary>
    [Fact]
    public void A_pose_list_moves_only_other_members_but_announces_every_frame()
    {
        var poses = new S_SYN_AVATARLIST();
        poses.AvatarFrameJianList.Add([new pbAvatarFrameJian { Id = "me", Vol = 4 }, new pbAvatarFrameJian { Id = "a", Vol = 2 }]);

        data.OnSynAvatarListMsgReturn(poses);

        Assert.Equal(["a"], avatars.Moved);
        Assert.Equal(4, GameDataManager.avatarData.AvatarMicStatusDic["me"]);
        Assert.Equal(["me", "a"], DataOf("RecieveVRAvatarFrame").Select(f => ((WsAvatarFrameJian)f!).id));
    }

    // The pose records are reused a few poses on; whoever keeps frames must still hold each as it came.
    [Theory]
    [InlineData("script")]
    [InlineData("teleport view")]
    public void Frames_kept_by_a_listener_or_the_teleport_view_stay_as_they_came(string keeper)
    {
        // With the teleport view on, the frames are taken from the registry after each message
        // instead of from the posts.
        if (keeper == "teleport view")
            RoomServices.Neighbours = new TeleportShown();
        var kept = new List<WsAvatarFrameJian>();
        for (int m = 1; m <= 5; m++)
        {
            var poses = new S_SYN_AVATARLIST();
            poses.AvatarFrameJianList.Add(new pbAvatarFrameJian { Id = "a", M = m, Cp = new pbPoseFrameJian { Hp = new pbVector3 { Y = m } } });
            data.OnSynAvatarListMsgReturn(poses);
            if (keeper == "teleport view")
                kept.Add(mStaticThings.DynClientAvatarsDic["a"]);
        }
        // Read only after the fifth message, so a record that had been reused would show a later
        // pose in an earlier entry.
        if (keeper == "script")
            kept.AddRange(DataOf("RecieveVRAvatarFrame").Cast<WsAvatarFrameJian>());

        Assert.Equal([1, 2, 3, 4, 5], kept.Select(f => f.m));
        // Checks the nested pose too, because a copy that still shared cp would pass on m alone.
        Assert.Equal([1f, 2f, 3f, 4f, 5f], kept.Select(f => f.cp!.hp.y));
    }

    [Theory]
    [InlineData("x", true, false)]
    [InlineData("ad", true, true)]
    [InlineData("zz", false, false)]
    public void A_big_screen_needs_an_id_of_two_characters_from_the_admin(string id, bool fromAdmin, bool posted)
    {
        // The message brings only an id; whether it belongs to an admin is looked up in this
        // registry. So x fails on length and zz on the missing admin flag.
        mStaticThings.AllStaticAvatarsDic[id] = new WsAvatarFrame { id = id, a = fromAdmin };

        data.OnBigSceneInfoMsgReturn(new A_BIGSCREEN_INFO { BigScreen = new pbBigScreen { Id = id } });

        Assert.Equal(posted, DataOf("RecieveBigScreen").Any());
    }

    /// <summary>
    /// Row two fails because someone is not a registered admin, row three because the ampersand is
    /// not allowed in a channel id. In both the old channel stays and nothing is posted.
    /// </summary>
    [Theory]
    [InlineData("boss", "room_2", "room_2")]
    [InlineData("someone", "room_2", "room_1")]
    [InlineData("boss", "room_2&token=x", "room_1")]
    public void A_channel_change_is_taken_only_from_the_admin_and_only_with_a_safe_id(string sender, string roomid, string channel)
    {
        things.nowRoomChID = "room_1";
        mStaticThings.AllStaticAvatarsDic["boss"] = new WsAvatarFrame { id = "boss", a = true };
        string? seenByReceiver = null;
        // Reads the channel during the post, which proves it is stored before receivers are told;
        // it stays null when no post is made.
        MessageDispatcher.AddListener("RecieveChangeRoom", _ => seenByReceiver = things.nowRoomChID, immediate: true);

        data.OnChangeRoomMsgReturn(new A_CHANGE_ROOM { ChanelRoom = new pbVRChanelRoom { Aid = sender, Roomid = roomid } });

        Assert.Equal(channel, things.nowRoomChID);
        Assert.Equal(channel == "room_2" ? "room_2" : null, seenByReceiver);
    }

    /// <summary>
    /// Only the kind All asks for an admin: a Single teleport passes even from a sender missing in
    /// the registry.
    /// </summary>
    [Theory]
    [InlineData(pbTeleportEnum.Types.pbTeleportKind.All, "someone", false)]
    [InlineData(pbTeleportEnum.Types.pbTeleportKind.All, "boss", true)]
    [InlineData(pbTeleportEnum.Types.pbTeleportKind.Single, "someone", true)]
    public void Teleporting_everyone_is_taken_only_from_the_admin(pbTeleportEnum.Types.pbTeleportKind kind, string sender, bool posted)
    {
        mStaticThings.AllStaticAvatarsDic["boss"] = new WsAvatarFrame { id = "boss", a = true };

        data.OnMultiTeleportInfoMsgReturn(new A_MULTITELEPORT_INFO { Id = sender, TeleKind = kind });

        Assert.Equal(posted, DataOf("RecieveTeleportTo").Any());
    }

    /// <summary>
    /// A repeated key must neither throw nor overwrite: k arrives as 1, then 2, and 1 is kept.
    /// </summary>
    [Fact]
    public void A_data_answer_keeps_the_first_value_of_a_key()
    {
        var answer = new S_GET_DATA();
        answer.DataDic.Add([new pbStrKeyValue { Key = "k", Value = "1" }, new pbStrKeyValue { Key = "k", Value = "2" }]);

        data.OnGetDataMsgReturn(answer);

        Assert.Equal(new Dictionary<string, string> { ["k"] = "1" }, Assert.Single(DataOf("RecieveGetData")));
    }

    [Fact]
    public void An_authentication_failure_hands_the_class_name_to_the_link()
    {
        data.OnAuthFaildMsgReturn(new S_AUTH_FAILD());

        Assert.Equal("Com.Message.S_AUTH_FAILD", gui.Pairs.Single(p => p.Id == 805).Values.Item1);
    }

    public sealed class GuiRecorder : MsgHandler
    {
        public readonly List<(int Id, (object?, object?) Values)> Pairs = [];

        public IEnumerable<int> Ids => Pairs.Select(p => p.Id);

        /// <summary>
        /// Unpacks the values on arrival, so the assertions do not depend on the carrier object
        /// afterwards. Other carrier types are recorded as a pair of nulls.
        /// </summary>
        public override void HandleMsg(int msgId, object data) => Pairs.Add((msgId, data switch
        {
            OneParamMsg one => (one.data1, null),
            TwoParamMsg two => (two.data1, two.data2),
            _ => (null, null),
        }));
    }

    private sealed class TeleportShown : RoomNeighbours
    {
        public override bool isTeleshow => true;
    }

    /// <summary>
    /// Replaces avatar work with records: a test fills Alive to decide which ids count as living,
    /// then reads Moved in call order and the load count.
    /// </summary>
    private sealed class FakeAvatars : RoomAvatars
    {
        public readonly HashSet<string> Alive = [];
        public readonly List<string> Moved = [];
        public int SelfModelLoads;

        public override bool IsAvatarAlive(string? id) => id != null && Alive.Contains(id);

        public override void RecieveWsAvatar(WsAvatarFrameJian frame) => Moved.Add(frame.id!);

        public override void LoadSelfAvatarModel() => SelfModelLoads++;
    }
}

/*
 * Covers module rules that need state or several steps: values read from the static Things fields,
 * posts whose data is built from arguments, events raised inside the call, completed media
 * records, avatar frames and pen drawing. Most tests name the messages to watch with Record, make
 * one facade call and inspect Posted. The frame and pen tests first build the scene objects the
 * commands act on, and a small message handler stands in for the socket. Static state such as
 * GameManager.instance outlives a test, so the pen test clears it.
 */
using FrameWork;
using NorvexVR.Client.Shell;
using NorvexVR.Engine;
using QuenbySDK;
using QuenbySDK.Data;
using QuenbySDK.Enume;

namespace NorvexVR.Tests.SdkModules;

/// <summary>The modules' rules beyond one message per command.</summary>
public sealed class ModuleBehaviourTests : ModuleTest
{
    /// <summary>
    /// The posted data is ignored; the listener builds LoginData from Things. The nickname fills
    /// both the name and the nickname field, which is why "Ann" is expected twice.
    /// </summary>
    [Fact]
    public void ALoginHandsScriptsTheUserAsTheGlobalStateHoldsIt()
    {
        Things.mAvatarID = "a7";
        Things.mNickName = "Ann";
        Things.msex = 1;
        Things.userPhone = "555";
        LoginData? got = null;
        VEVuzezo.Instance.OnEventLoginSuccess += d => got = d;

        MessageDispatcher.Post(nameof(VrDispMessageType.Logedin), null, "ignored", 0f);

        Assert.NotNull(got);
        Assert.Equal(("a7", "Ann", "Ann", 1, "555"), (got.vr_user_id, got.vr_user_name, got.vr_user_nickname, got.vr_user_sex, got.vr_user_phone));
    }

    [Fact]
    public void TheSettingsButtonReachesEverySubscriberInsideTheCall()
    {
        var seen = new List<bool>();
        VEVuzezo.Instance.OnEventSystemSettingPanelHide += seen.Add;

        // No host step follows, so the event must have been raised before this call returned.
        VEVuzezo.Instance.SettingButtonClick(true, 0f);

        Assert.Equal([true], seen);
    }

    [Fact]
    public void AnAdminMarkHasAnEmptyNameAndTheUserId()
    {
        Record(nameof(WsMessageType.SendMarkAdmin));

        VEVuzezo.Instance.SetUserAdmin("u9", 0f);

        var mark = Assert.IsType<WsAdminMark>(Assert.Single(Posted).Data);
        Assert.Equal(("", "u9"), (mark.name, mark.id));
    }

    /// <summary>
    /// The casts create numbers that the enums don't define. Frame rate is tried above its range
    /// and below it, with 11 and -1, so a check on the upper end alone would not pass.
    /// </summary>
    [Fact]
    public void EnumValuesOutsideTheirMembersPostNothingAndOnlyTheQualityIsLogged()
    {
        Record("CommitOrder");
        using var log = new LogCapture();
        var f = VEVuzezo.Instance;

        f.SetRenderQuality((RenderQualityLevel)7);
        f.SetSendFrameRate((SyncDataFrameRate)11);
        f.SetSendFrameRate((SyncDataFrameRate)(-1));
        f.ClearCacheDataFile((CacheDataFileType)5, 0f);
        f.ClearSceneDataObject((SceneDataObjectType)4);
        f.SetAvatarHeightFix((AvatarHeightFixType)9);

        Assert.Empty(Posted);
        // Five of the six calls drop their value silently; just the render quality leaves an error
        // line.
        Assert.Equal(["SetRenderQuality level illegal"], log.Texts(LogType.Error));
    }

    [Fact]
    public void PathFindingKeepsTargetAndOffsetApart()
    {
        Record("StartAutoFindPath");
        var target = new SceneObject("t");

        // The offset is passed before the target position. The two vectors differ, so a swap
        // inside the module would show in the assertion below.
        VEVuzezo.Instance.StartAutoFindPathMode(target, 2, new Vector3(0, 1, 0), new Vector3(5, 0, 5), 0f);

        var req = Assert.IsType<AutoPathFindingRequestData>(Assert.Single(Posted).Data);
        Assert.Same(target, req.followtarget);
        Assert.Equal((2, new Vector3(5, 0, 5), new Vector3(0, 1, 0)), (req.movetype, req.targetpos, req.offset));
    }

    [Fact]
    public void AGroupPlacementAlsoRaisesItsEventInsideTheCall()
    {
        Record(nameof(VrDispMessageType.AllPlaceTo));
        var seen = new List<(string?, bool)>();
        VEVuzezo.Instance.OnEventAllPlaceToGroup += (g, all) => seen.Add((g, all));

        VEVuzezo.Instance.SetAllAvatarToGroupPos("stage", true, 0f);

        Assert.Equal([("stage", true)], seen);
        // The group name is the data and the flag is the sender, which is where the listener reads
        // the event's second argument from.
        Assert.Equal(("AllPlaceTo", (object?)true, (object?)"stage"), (Posted[0].Name, Posted[0].Sender, Posted[0].Data));
    }

    /// <summary>
    /// Three flags go in but the text holds two digits after the id. True is written as 1 and false
    /// as 0, without spaces.
    /// </summary>
    [Fact]
    public void TheMuteTextCarriesTheOwnIdAndTheTwoFlags()
    {
        Things.mAvatarID = "abc";
        Record("StartSpeakToRobot");

        VEVuzezo.Instance.SetSoundMute(true, true, false, 0f);

        Assert.Equal("abc,1,0", Assert.Single(Posted).Data);
    }

    [Fact]
    public void TheLiveBroadcastPlacementIsJsonWithTheOffsetAsText()
    {
        Record("SetLiveBroadcastPos");
        var anchor = new SceneObject("anchor").transform;

        VEVuzezo.Instance.SetLiveBroadcastPos(anchor, new Vector3(0, 1.5f, -2), true, "{}", 0f);

        var post = Assert.Single(Posted);
        Assert.Same(anchor, post.Sender);
        // The vector is written with two decimals per part, so 1.5 becomes 1.50, and the extra
        // JSON is carried as a text value, not merged into the outer object.
        JsonText.AssertMatches(new(("offset", "(0.00, 1.50, -2.00)"), ("lookForward", "True"), ("expandjson", "{}")), post.Data);
    }

    /// <summary>
    /// A default extension is filled in only where the caller left it null or empty, so "mov"
    /// survives while "" becomes "mp4". Image, scene and sync files have no default and keep what
    /// they were given, null included.
    /// </summary>
    [Theory]
    [InlineData("movie", "", "mp4", "KODGetOneMov")]
    [InlineData("movie", "mov", "mov", "KODGetOneMov")]
    [InlineData("image", "", "", "KODGetOneImage")]
    [InlineData("image", null, null, "KODGetOneImage")]
    [InlineData("channel", null, "channel", "OpenKodChannelFile")]
    [InlineData("glb", "", "glb", "KODGetOneGlb")]
    [InlineData("pdf", null, "pdf", "KODGetOnePDF")]
    [InlineData("link", "", "link", "KODGetOneLinkOrder")]
    [InlineData("order", "", "order", "KODGetOneVROrder")]
    [InlineData("txt", "", "txt", "KODGetOneTxt")]
    [InlineData("scene", "", "", "KODGetOneScene")]
    [InlineData("sync", "", "", "KODSelectedOneFile")]
    public void MediaFileCommandsCompleteTheCallersRecordAndPostIt(string kind, string? ext, string? expectedExt, string message)
    {
        Record(message);
        var file = new WsMediaFile { url = "http://127.0.0.1/files/dir/a.png?x=1", ext = ext };
        var f = VEVuzezo.Instance;
        // The declared delegate type selects the WsMediaFile overload of LoadGlbFile, not the one
        // for WsGlbMediaFile. A kind without an arm of its own falls through to the sync command.
        Action<WsMediaFile, float> call = kind switch
        {
            "movie" => f.LoadBigScreenMovieFile,
            "image" => f.LoadBigScreenImageFile,
            "channel" => f.LoadSwitchRoomChannelFile,
            "glb" => f.LoadGlbFile,
            "pdf" => f.LoadBigScreenPDFFile,
            "link" => f.LoadBigScreenWebViewLinkFile,
            "order" => f.LoadBigScreenOrderFile,
            "txt" => f.LoadTxtFile,
            "scene" => f.LoadSceneFile,
            _ => f.LoadBigScreenMediaFileAndSync,
        };

        call(file, 0f);

        var post = Assert.Single(Posted);
        // The command fills in the caller's own record and posts that same object, so the caller
        // sees the changed fields.
        Assert.Same(file, post.Data);
        Assert.Null(post.Sender);
        // The name is the last path segment of the address without its query, so "a.png?x=1" gives
        // "a.png".
        Assert.Equal((expectedExt, "a.png"), (file.ext, file.name));
        // The hashed text is the full address with its query, an underscore, the name and a
        // closing underscore. The extension plays no part, so the expected hash is the same for
        // each row.
        Assert.Equal(VRUtils.GetMD5("http://127.0.0.1/files/dir/a.png?x=1_a.png_"), file.fileMd5);
    }

    [Fact]
    public void AMediaCommandWithoutARecordFailsBeforePosting()
    {
        Record("KODGetOneMov");
        // ThrowsAny also accepts subclasses such as ArgumentNullException. The exception has to
        // come before the post, which the next line verifies.
        Assert.ThrowsAny<ArgumentException>(() => VEVuzezo.Instance.LoadBigScreenMovieFile(null!, 0f));
        Assert.Empty(Posted);
    }

    /// <summary>
    /// This overload leaves the record alone, so sign stays null, and it posts with "" as sender
    /// where the WsMediaFile commands send null.
    /// </summary>
    [Fact]
    public void AGlbRecordIsPostedWithoutNormalising()
    {
        Record(nameof(VrDispMessageType.LoadGlbModels));
        var glb = new WsGlbMediaFile { url = "http://127.0.0.1/m.glb" };

        VEVuzezo.Instance.LoadGlbFile(glb, 0f);

        Assert.Equal(("", (object?)glb), (Posted[0].Sender, Posted[0].Data));
        Assert.Null(glb.sign);
    }

    [Fact]
    public void TheImmediateSyncSendsOneFrameAndAppliesAFreshOne()
    {
        var gui = new SceneObject("gui").AddComponent<GUIFrameWork>();
        var socket = new SceneObject("socket").AddComponent<SocketRecorder>();
        gui.AddFrameWork((int)MsgEnum_SocketIO.SendWsAvatar, socket);
        var manager = new SceneObject("avatars").AddComponent<AvatarManager>();
        ClientShell.WireAvatars(manager);
        var frames = new List<WsAvatarFrameJian>();
        // Each request for a frame yields a new object and is kept, so the test can count the
        // requests and tell the frames apart by reference.
        manager.GetCurrentAvatarFrameJian = () => { var fr = new WsAvatarFrameJian { id = "me" }; frames.Add(fr); return fr; };

        VEVuzezo.Instance.SyncSelfAvatarDataImmediately();
        // Syncing asks for two frames: the first goes to the socket, the second is applied
        // locally.
        Assert.Equal(2, frames.Count);
        Assert.Same(frames[0], Assert.Single(socket.Sent));

        // Refreshing takes just one more frame, the third, and sends nothing, so the socket still
        // holds a single entry.
        VEVuzezo.Instance.RefreshSelfAvatarDataImmediately();
        Assert.Equal(3, frames.Count);
        Assert.Single(socket.Sent);
    }

    [Fact]
    public void PenDrawingCommandsDriveTheOwnPenController()
    {
        var hub = new SceneObject("GameManager").AddComponent<GameManager>();
        try
        {
            hub.SelfDrawLineController = new SceneObject("pen").AddComponent<VRSelfDrawLineController>();
            Record(nameof(VrDispMessageType.SelectorPointerStatusChange));
            Things.SelectorEnabled = true;
            var f = VEVuzezo.Instance;

            f.OpenLaserPenDraw();
            Assert.True(Things.isdrawingon);
            // The selector is already on, as the laser pen needs it, so opening the pen has no
            // change to announce.
            Assert.Empty(Posted);
            f.CloseLaserPenDraw();
            Assert.False(Things.isdrawingon);
            f.OpenSpacePenDraw();
            Assert.True(Things.isdrawingon);
            Assert.False(Things.SelectorEnabled);
            // The space pen switches the selector off, which gives the one post with false.
            // Closing the laser pen before it added none.
            Assert.Equal([(object?)false], Posted.Select(p => p.Data));
        }
        finally { GameManager.instance = null; }
    }

    [Fact]
    public void TheKeyboardBindsTheFieldAsSenderWithEmptyText()
    {
        var field = new SceneObject("field").AddComponent<InputField>();
        AssertPosts(new("keyboard", f => f.BindInputToVrKeyboard(field, 0f), "InputFildClicked", field, "", 0f));
        // Empties the recording so that the next check does not see the keyboard post.
        Posted.Clear();
        AssertPosts(new("end broadcast voice", _ => QBUnclassifiableController.EndBroadcastVoice(0.5f), "EndBroadcastVoice", null, null, 0.5f));
    }

    /// <summary>
    /// Takes the place of the socket for the message id it is registered under and keeps the
    /// payload of each message. The cast demands a OneParamMsg, so another message type fails the
    /// test with an exception.
    /// </summary>
    sealed class SocketRecorder : MsgHandler
    {
        public readonly List<object?> Sent = [];
        public override void HandleMsg(int msgId, object data) => Sent.Add(((OneParamMsg)data).data1);
    }
}

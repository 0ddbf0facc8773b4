/*
 * Checks room traffic through the facade in both directions. For commands, Record attaches
 * listeners to the Outgoing names first, then the command runs and Posted shows the message,
 * sender, data and delay. For incoming traffic, a dispatcher message is posted and the matching
 * script event is observed. Saved data joins the two: a request posts a question and leaves its
 * callback waiting until a RecieveGetData message fits its key.
 */
using NorvexVR.Engine;
using QuenbySDK;
using QuenbySDK.Data;

namespace NorvexVR.Tests.Sdk;

public sealed class RoomModuleTests : SdkTest
{
    /// <summary>
    /// Listening to all of these at once lets Assert.Single also prove that a command sent none of
    /// the other messages.
    /// </summary>
    static readonly string[] Outgoing =
    [
        nameof(WsMessageType.SendSaveData), nameof(WsMessageType.SendGetData), nameof(WsMessageType.SendCChangeObj),
        nameof(VrDispMessageType.ConnectToNewChanel), nameof(VrDispMessageType.SendInfolog),
        nameof(VrDispMessageType.SendAllInfolog), "RecodeCallBackSceneAvatarPOS",
    ];

    /// <summary>
    /// Posted without delay, so waiting callbacks have already run when this returns.
    /// </summary>
    void Answer(Dictionary<string, string>? dic) => MessageDispatcher.Post(nameof(WsMessageType.RecieveGetData), null, dic, 0f);

    [Fact]
    public void SaveDataGoesOutWithTheEmptySenderAndTheDelayUnchanged()
    {
        Record(Outgoing);

        VEVuzezo.Instance.SaveDataToRoom("k", "v", true, false, true, 0.5f);
        // The recorder sees a delayed message only on delivery, so the host has to advance before
        // Posted is read.
        Host.Step(8);

        var (name, sender, data, delay) = Assert.Single(Posted);
        Assert.Equal((nameof(WsMessageType.SendSaveData), "", 0.5f), (name, sender, delay));
        var save = Assert.IsType<VRSaveRoomData>(data);
        Assert.Equal((true, false, true, "k", "v"), (save.isclear, save.sall, save.forever, save.key, save.value));
    }

    [Fact]
    public void SyncDataAndChannelSwitchGoOutWithoutSender()
    {
        Record(Outgoing);
        var facade = VEVuzezo.Instance;

        // Each field gets a different digit, so the joined text "1234567" below reveals a swapped
        // or forgotten field.
        facade.SendRoomSyncData(new RoomSycnData { a = "1", b = "2", c = "3", d = "4", e = "5", f = "6", g = "7" }, 0f);
        facade.ConnectToNewChannel("ch", "vo", "tok", true, "loading", 0f);

        Assert.Equal(2, Posted.Count);
        Assert.All(Posted, p => Assert.Null(p.Sender));
        var change = Assert.IsType<WsCChangeInfo>(Posted[0].Data);
        Assert.Equal("1234567", change.a + change.b + change.c + change.d + change.e + change.f + change.g);
        var room = Assert.IsType<VRRootChanelRoom>(Posted[1].Data);
        Assert.Equal(("ch", "vo", "tok", true, "loading"), (room.roomid, room.voiceid, room.token, room.samescene, room.loadingscene));
    }

    [Fact]
    public void AChannelSwitchReachesEveryScriptAsAnEvent()
    {
        var facade = VEVuzezo.Instance;
        var got = new List<VRRootChanelRoom?>();
        facade.OnEventRoomConnectNewChannel += got.Add;

        // The command's own post comes back through the module's listener, so the script that asks
        // for the switch is told about it as well.
        facade.ConnectToNewChannel("ch", "vo", "tok", false, "", 0f);
        // Data of another type is not dropped: the event is still raised, with null, and handlers
        // must expect that.
        MessageDispatcher.Post(nameof(VrDispMessageType.ConnectToNewChanel), null, "not a room", 0f);

        Assert.Equal("ch", got[0]!.roomid);
        Assert.Null(got[1]);
    }

    /// <summary>
    /// A request for "score" accepts a dictionary whose single key is "score" or "score_null".
    /// "score,x" becomes two entries and is ignored although it contains the key, and so is a
    /// dictionary without entries. In the last two rows whatever arrives completes the request.
    /// </summary>
    [Theory]
    [InlineData("score", "score", true)]
    [InlineData("score", "score_null", true)]
    [InlineData("score", "other", false)]
    [InlineData("score", null, false)]
    [InlineData("score", "score,x", false)]
    [InlineData("", null, true)]
    [InlineData("", "anything,else", true)]
    public void ASavedDataRequestTakesOnlyItsAnswer(string key, string? answerKeys, bool completes)
    {
        var answers = new List<Dictionary<string, string>?>();
        QBRoomData.RequestRoomSavedData(key, answers.Add, 0f);
        var answer = (answerKeys ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries).ToDictionary(k => k, _ => "1");

        Answer(answer);
        // The repeated answer shows that a completed request has unsubscribed: the count stays at
        // 1 instead of reaching 2.
        Answer(answer);

        Assert.Equal(completes ? 1 : 0, answers.Count);
        // The callback receives the very dictionary that was posted, not a copy, so changes made
        // to it are visible to other receivers.
        if (completes) Assert.Same(answer, answers[0]);
    }

    [Fact]
    public void TwoRequestsForOneKeyCompleteOnOneAnswer()
    {
        int first = 0, second = 0;
        QBRoomData.RequestRoomSavedData("score", _ => first++, 0f);
        QBRoomData.RequestRoomSavedData("score", _ => second++, 0f);

        // The request that completes first must neither use up the answer nor disturb the other
        // one while the event is still being raised.
        Answer(new() { ["score"] = "9" });

        Assert.Equal((1, 1), (first, second));
    }

    [Fact]
    public void AnAnswerInsideThePostIsCaught()
    {
        Dictionary<string, string>? got = null;
        // Plays a room that replies while the question is still being posted. The request must
        // therefore subscribe before it posts; in the other order the reply would find nobody
        // waiting and got would stay null.
        Action<IMessage> room = m => Answer(new() { [((VRSaveRoomData)m.Data!).key!] = "v" });
        // Held in a variable so that the finally block removes the same delegate it added, even
        // when the assertion fails.
        MessageHandler handler = new(room);
        MessageDispatcher.AddListener(nameof(WsMessageType.SendGetData), handler, true);
        try
        {
            QBRoomData.RequestRoomSavedData("k", d => got = d, 0f);
            Assert.Equal("v", got?["k"]);
        }
        finally { MessageDispatcher.RemoveListener(nameof(WsMessageType.SendGetData), handler, true); }
    }

    [Fact]
    public void ARequestWithoutCallbackPostsAndSubscribesNothing()
    {
        Record(Outgoing);
        var facade = VEVuzezo.Instance;

        facade.RequestRoomSavedData("k", null, 0f);

        var (name, sender, data, _) = Assert.Single(Posted);
        Assert.Equal(nameof(WsMessageType.SendGetData), name);
        Assert.Null(sender);
        var req = Assert.IsType<VRSaveRoomData>(data);
        // Questions use the same record type as saves, but only the key is filled in.
        Assert.Equal(("k", null, false, false, false), (req.key, req.value, req.isclear, req.sall, req.forever));
        // The list is picked by position, so this check depends on the order in which
        // EventHandlerLists returns them.
        Assert.Empty(facade.EventHandlerLists()[5]);
    }

    [Fact]
    public void AThrowingCallbackIsNotCalledAgain()
    {
        int calls = 0;
        // A throwing callback still counts as completed. If it stayed subscribed, the second
        // answer would call and log it again.
        QBRoomData.RequestRoomSavedData("k", _ => { calls++; throw new InvalidOperationException("x"); }, 0f);
        using var log = new LogCapture();

        Answer(new() { ["k"] = "1" });
        Answer(new() { ["k"] = "2" });

        Assert.Equal(1, calls);
        Assert.Single(log.Texts(LogType.Error));
    }

    /// <summary>
    /// The flag selects the message name. Colours 2 and 3 are sent as "red" and "yellow", while 9
    /// has no name here and is sent as its own digits. Seconds become text with a decimal point, so
    /// 2.5 gives "2.5".
    /// </summary>
    [Theory]
    [InlineData(false, nameof(VrDispMessageType.SendInfolog), 2, 5f, "red", "5")]
    [InlineData(true, nameof(VrDispMessageType.SendAllInfolog), 3, 2.5f, "yellow", "2.5")]
    [InlineData(false, nameof(VrDispMessageType.SendInfolog), 9, 0.25f, "9", "0.25")]
    public void InfoLinesGoLocallyOrToTheRoom(bool sync, string message, int colour, float seconds, string colourText, string secondsText)
    {
        Record(Outgoing);

        VEVuzezo.Instance.ShowRoomMarqueeLog("Hello", colour, seconds, sync, 0f);

        var (name, sender, data, _) = Assert.Single(Posted);
        Assert.Equal(message, name);
        Assert.Null(sender);
        var info = Assert.IsType<WsChangeInfo>(data);
        Assert.Equal(("me", "InfoLog", "Hello", colourText, secondsText), (info.id, info.name, info.a, info.b, info.c));
        Assert.Null(info.kind);
        Assert.Null(info.d);
    }

    [Fact]
    public void NoInfoLineBeforeTheGlobalState()
    {
        Record(Outgoing);
        // Without the global state the call must return quietly, neither posting nor throwing.
        mStaticThings.instance = null;

        QBRoomEvent.ShowRoomMarqueeLog("Hello", 1, 3, false, 0f);

        Assert.Empty(Posted);
    }

    [Fact]
    public void ARecordedPoseReadsBack()
    {
        Record(Outgoing);
        // Negative, fractional and very small components check that the text form can be parsed
        // back to the same pose.
        var pos = new Vector3(1.25f, -2, 1e-3f);
        var rot = new Quaternion(0.1f, 0.2f, 0.3f, 0.9f);
        var scale = new Vector3(1, 1, 3);

        VEVuzezo.Instance.RecodeCallBackSceneAvatarPOS(pos, rot, scale, 0f);

        var dic = Assert.IsType<Dictionary<string, string>>(Assert.Single(Posted).Data);
        // The first key starts with a lower-case letter and the other two do not. Dictionary
        // lookups are case-sensitive, so readers depend on this exact spelling.
        Assert.Equal(["recodePos", "RecodeRot", "RecodeScale"], dic.Keys);
        Assert.Equal(pos, ExtralUtils.ToVector3(dic["recodePos"]));
        Assert.Equal(rot, ExtralUtils.ToQuaternion(dic["RecodeRot"]));
        Assert.Equal(scale, ExtralUtils.ToVector3(dic["RecodeScale"]));
    }

    [Fact]
    public void RoomAnnouncementsBecomeScriptEvents()
    {
        var facade = VEVuzezo.Instance;
        var seen = new List<string>();
        facade.OnEventRoomConnected += s => seen.Add("connected " + s);
        facade.OnEventRoomConnectError += s => seen.Add("error " + s);
        facade.OnEventRoomDisConnected += s => seen.Add("lost " + s);
        facade.OnEventRoomConnectClose += s => seen.Add("closed " + s);
        facade.OnEventSelfLeaveRoom += () => seen.Add("left");
        facade.OnEventLoadSceneFinish += () => seen.Add("scene");
        // Joins the first and last field, so the handler shows that both ends of the record were
        // carried over.
        facade.OnEventReceiveRoomSyncData += d => seen.Add("sync " + d!.a + d.g);

        MessageDispatcher.Post(nameof(VrDispMessageType.RoomConnected), null, "ws://a", 0f);
        MessageDispatcher.Post(nameof(VrDispMessageType.RoomConnectedError), null, "ws://b", 0f);
        MessageDispatcher.Post(nameof(VrDispMessageType.RoomDisConnected), null, "ws://c", 0f);
        MessageDispatcher.Post(nameof(VrDispMessageType.RoomConnectedClose), null, "ws://d", 0f);
        // The event has no arguments, so the data sent with this message is not passed on.
        MessageDispatcher.Post(nameof(VrDispMessageType.VRUserLeaveChanel), null, 1, 0f);
        MessageDispatcher.Post("LoadSceneMaskStop", null, null, 0f);
        MessageDispatcher.Post(nameof(WsMessageType.RecieveCChangeObj), null, new WsCChangeInfo { a = "x", g = "y" }, 0f);

        // All handlers write into one list, so an event raised twice or by the wrong message would
        // show up here.
        Assert.Equal(["connected ws://a", "error ws://b", "lost ws://c", "closed ws://d", "left", "scene", "sync xy"], seen);
    }

    [Fact]
    public void SavedDataThatIsNoDictionaryReachesScriptsAsNull()
    {
        var facade = VEVuzezo.Instance;
        var got = new List<Dictionary<string, string>?>();
        facade.OnEventReceiveRoomSavedData += got.Add;

        // Unsuitable data raises the event once with null rather than suppressing it.
        MessageDispatcher.Post(nameof(WsMessageType.RecieveGetData), null, "text", 0f);

        Assert.Null(Assert.Single(got));
    }
}

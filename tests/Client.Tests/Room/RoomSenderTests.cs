/*
 * Checks that the RoomSender builders turn client records into the right protobuf messages.
 * RoomSendCalls.Target is a static hook; the constructor points it at the sent list, so a
 * builder's message is caught before it reaches a socket, and Dispose resets it. Builders are kept
 * in dictionaries under plain names because attribute data cannot hold delegates. A theory picks a
 * name, runs the builder and compares class, id and encoded bytes.
 */
using Com.Message;
using NorvexVR.Client.Room;
using NorvexVR.Engine;
using IMessage = Google.Protobuf.IMessage;

namespace NorvexVR.Tests.Room;

[Collection("Engine")]
public sealed class RoomSenderTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly List<IMessage> sent = [];

    public RoomSenderTests() => RoomSendCalls.Target = sent.Add;

    public void Dispose()
    {
        RoomSendCalls.Reset();
        log.Dispose();
    }

    /// <summary>
    /// Shared by several builders and run more than once, so a builder must not alter these
    /// records. Only the id is set, which keeps the expected bytes short.
    /// </summary>
    private static readonly WsAvatarFrame Frame = new() { id = "a" };
    private static readonly WsAvatarBody Body = new() { id = "b" };

    /// <summary>
    /// The keys must match the names in the theory rows below. Besides filled records, the table
    /// holds the edge inputs: null texts, a null or empty mark list, a mark with nothing set, and a
    /// missing frame or body. These must still produce a message, unlike the missing records
    /// further down.
    /// </summary>
    private static readonly Dictionary<string, Action> Builders = new()
    {
        ["mark admin"] = () => RoomSender.SendMarkAdmin("n", "i"),
        ["mark admin without texts"] = () => RoomSender.SendMarkAdmin(null, null),
        ["compact frame"] = () => RoomSender.SendWsAvatar(new WsAvatarFrameJian { id = "a" }),
        ["object change"] = () => RoomSender.SendChangeObj(new WsChangeInfo
        {
            id = "i", name = "n", kind = "k", changenum = "c", a = "A", b = "B", c = "C", d = "D", e = "E",
        }),
        ["typed change 1"] = () => RoomSender.SendCChangeObj(new WsCChangeInfo { a = "A", b = "B", c = "C", d = "D", e = "E", f = "F", g = "G" }, 1),
        ["typed change 0"] = () => RoomSender.SendCChangeObj(new WsCChangeInfo { a = "A" }, 0),
        ["place marks"] = () => RoomSender.SendPlaceMarkList(new WsPlaceMarkList
        {
            kind = WsPlaycePortKind.all, id = "i", gname = "g", marks = [new() { dname = "d", id = "m" }, new()],
        }),
        ["no place marks"] = () => RoomSender.SendPlaceMarkList(new WsPlaceMarkList { id = "i", gname = "g", marks = [] }),
        ["place marks without a list"] = () => RoomSender.SendPlaceMarkList(new WsPlaceMarkList { id = "i", gname = "g" }),
        ["teleport"] = () => RoomSender.SendMultiTeleportInfo(new WsMultiTeleportInfo
        {
            id = "i", TeleKind = WsTeleportKind.all, isArrow = true, AllTeleTransforms = [new() { id = "a" }],
        }),
        ["load scene"] = () => RoomSender.SendLoadScene(new WsSceneInfo { id = "s" }),
        ["moving object"] = () => RoomSender.SendMovingObj(new WsMovingObj
        {
            id = "i", name = "n", islocal = true, mark = "m", position = new Vector3(1, 0, 0), rotation = Quaternion.identity,
        }),
        ["new avatar"] = () => RoomSender.SendNewAvatar(Frame, null),
        ["new avatar with body"] = () => RoomSender.SendNewAvatar(Frame, Body),
        ["ready"] = () => RoomSender.SendConnectReady(Frame, null),
        ["ready with body only"] = () => RoomSender.SendConnectReady(null, Body),
        ["ready without both"] = () => RoomSender.SendConnectReady(null, null),
        ["media"] = () => RoomSender.SendMediaInfo(new WsMediaFrame { wsid = "w", pkind = WsMediaPostKind.all }),
        ["no media"] = () => RoomSender.SendMediaInfo(null),
        ["big screen"] = () => RoomSender.SendBigSceneInfo(new WsBigScreen { id = "b", enabled = true, angle = -1 }),
        ["camera screen"] = () => RoomSender.SendCameraScreenInfo(new CameraScreenInfo { sendid = "s", view = 1 }),
        ["progress"] = () => RoomSender.SendProgressInfo(new WsProgressInfo { wsid = "w", progress = 1, issceneload = true }),
        ["delay probe"] = RoomSender.SendCheckDelay,
        ["change avatar"] = () => RoomSender.SendChangeAvatar(Frame, Body),
        ["url scene"] = () => RoomSender.SendUrlScene(new WsMediaFile { url = "u", isupdate = true }),
        ["save data"] = () => RoomSender.SendSaveData(new VRSaveRoomData { forever = true, key = "k", value = "v" }),
        ["get data"] = () => RoomSender.SendGetData(new VRSaveRoomData { key = "k" }),
        ["change room"] = () => RoomSender.SendChangeRoom(new VRChanelRoom { aid = "a", roomid = "r", wsid = "w" }),
        ["canvas view"] = () => RoomSender.SendCanvasView(new CanvasWebviewActionFrame
        {
            cname = "c", type = CanvasWebviewActionType.input, v2 = new Vector2(0, 1),
        }),
        ["voice"] = () => RoomSender.SendVoiceFrame(new WsVoiceFrame { id = "a", ch = 1, fr = -2, z = true }),
        ["picture"] = () => RoomSender.SendPicFrame(new WsPicFrame { p = "p", w = 2, h = -1 }),
        ["test message"] = () => testSender.SendTextMsg(1, 2),
    };

    /// <summary>
    /// The payloads are protobuf: 0A 01 6E is field 1, one byte long, holding n. Zero, false and
    /// empty texts are not written, so typed change 0 lacks the leading 08 01, but an empty nested
    /// record remains as a tag and 00, as the second place mark does with 22 00. Signed fields
    /// differ in encoding: fr = -2 in the voice frame is zigzag and takes the single byte 03,
    /// whereas h = -1 in the picture is a plain varint of ten bytes.
    /// </summary>
    [Theory]
    [InlineData("mark admin", "C_MARK_ADMIN", 12, "0A 01 6E 12 01 69")]
    [InlineData("mark admin without texts", "C_MARK_ADMIN", 12, "")]
    [InlineData("compact frame", "C_WS_AVATAR", 14, "0A 09 0A 01 61 5A 00 62 00 6A 00")]
    [InlineData("object change", "A_CHANGE_OBJ", 15, "0A 01 69 12 01 6E 1A 01 6B 22 01 63 2A 01 41 32 01 42 3A 01 43 42 01 44 4A 01 45")]
    [InlineData("typed change 1", "A_CCHANGE_OBJ", 16, "08 01 12 01 41 1A 01 42 22 01 43 2A 01 44 32 01 45 3A 01 46 42 01 47")]
    [InlineData("typed change 0", "A_CCHANGE_OBJ", 16, "12 01 41")]
    [InlineData("place marks", "A_PLACEMARK_LIST", 17, "08 01 12 01 69 1A 01 67 22 06 0A 01 64 12 01 6D 22 00")]
    [InlineData("no place marks", "A_PLACEMARK_LIST", 17, "12 01 69 1A 01 67")]
    [InlineData("place marks without a list", "A_PLACEMARK_LIST", 17, "12 01 69 1A 01 67")]
    [InlineData("teleport", "A_MULTITELEPORT_INFO", 18, "0A 01 69 10 02 18 01 22 0B 0A 01 61 1A 00 22 00 2A 00 32 00")]
    [InlineData("load scene", "A_LOAD_SCENE", 19, "0A 03 0A 01 73")]
    [InlineData("moving object", "A_MOVING_OBJ", 20, "0A 01 69 12 01 6E 18 01 22 01 6D 2A 05 0D 00 00 80 3F 32 05 25 00 00 80 3F 3A 00")]
    [InlineData("new avatar", "A_NEW_AVATAR", 21, "0A 0A 42 01 61 6A 00 7A 00 82 01 00")]
    [InlineData("new avatar with body", "A_NEW_AVATAR", 21, "0A 0A 42 01 61 6A 00 7A 00 82 01 00 12 03 0A 01 62")]
    [InlineData("ready", "C_CONNECT_READY", 22, "0A 0A 42 01 61 6A 00 7A 00 82 01 00")]
    [InlineData("ready with body only", "C_CONNECT_READY", 22, "12 03 0A 01 62")]
    [InlineData("ready without both", "C_CONNECT_READY", 22, "")]
    [InlineData("media", "A_MEDIA_INFO", 24, "0A 05 0A 01 77 20 01")]
    [InlineData("no media", "A_MEDIA_INFO", 24, "")]
    [InlineData("big screen", "A_BIGSCREEN_INFO", 25, "0A 0D 0A 01 62 10 01 18 01 22 00 2A 00 32 00")]
    [InlineData("camera screen", "A_CAMERASCREEN_INFO", 26, "0A 0C 0A 01 73 2D 00 00 80 3F 42 00 4A 00")]
    [InlineData("progress", "A_PROGRESS_INFO", 27, "0A 0A 0A 01 77 25 00 00 80 3F 28 01")]
    [InlineData("delay probe", "C_CHECK_DELAY", 28, "")]
    [InlineData("change avatar", "C_CHANGE_AVATAR", 30, "0A 0A 42 01 61 6A 00 7A 00 82 01 00 12 03 0A 01 62")]
    [InlineData("url scene", "C_URL_SCENE", 31, "0A 05 1A 01 75 48 01")]
    [InlineData("save data", "C_SAVE_DATA", 32, "0A 08 18 01 22 01 6B 2A 01 76")]
    [InlineData("get data", "C_GET_DATA", 33, "0A 03 22 01 6B")]
    [InlineData("change room", "A_CHANGE_ROOM", 35, "0A 09 0A 01 61 12 01 72 1A 01 77")]
    [InlineData("canvas view", "A_CANVAS_VIEW", 36, "0A 0C 12 01 63 18 0A 22 05 15 00 00 80 3F")]
    [InlineData("voice", "A_VOICE_FRAME", 37, "0A 0B 0A 01 61 18 02 20 03 2A 00 38 01")]
    [InlineData("picture", "A_VR_PIC", 38, "0A 10 12 01 70 20 02 28 FF FF FF FF FF FF FF FF FF 01")]
    [InlineData("test message", "C_TEST_MSG", 10, "08 01 10 02")]
    public void Builder_hands_one_message_to_the_send_step(string builder, string className, int id, string payload)
    {
        Builders[builder]();

        // Single also fails when a builder sends twice.
        IMessage message = Assert.Single(sent);
        Assert.Equal(className, message.GetType().Name);
        // The id belongs to the class name, so renaming a message class without its table entry
        // breaks sending.
        Assert.True(SocketIOConnect.TryGetMsgId(className, out int mapped));
        Assert.Equal(id, mapped);
        // Compares the plain encoding; scrambling is applied only when a frame is built.
        Assert.Equal(payload, Hex.Of(new RoomEncoder().Encode(message)));
    }

    /// <summary>
    /// Guards against a client message that nobody tests. Exported classes of the message namespace
    /// starting with C_ or A_ are found by reflection and compared with the classes the table
    /// really sends, so a new class fails here until it gets a builder case.
    /// </summary>
    [Fact]
    public void Every_client_message_class_has_a_builder_case()
    {
        Builders.Values.ToList().ForEach(build => build());

        // Several cases build the same class, so duplicates are removed before comparing.
        string[] built = sent.Select(m => m.GetType().Name).Distinct().Order().ToArray();
        string[] clientClasses = typeof(C_WS_AVATAR).Assembly.GetExportedTypes()
            .Where(t => t.Namespace == "Com.Message" && (t.Name.StartsWith("C_") || t.Name.StartsWith("A_")))
            .Select(t => t.Name).Order().ToArray();
        Assert.Equal(clientClasses, built);
    }

    [Fact]
    public void Delay_probe_goes_out_as_the_nine_byte_frame()
    {
        RoomSender.SendCheckDelay();

        // Joins builder and encoder: no fields, so length 9 and id 28, or 1C, with nothing after
        // it.
        Assert.Equal("04 00 00 00 09 00 00 00 1C", Hex.Of(new RoomEncoder().EncodeFrame(Assert.Single(sent))));
    }

    /// <summary>
    /// Must stay a computed property. Static initialisers run in textual order, so an initialised
    /// one would read MissingRecord while it was still null.
    /// </summary>
    public static TheoryData<string> MissingRecordBuilders => new(MissingRecord.Keys);

    /// <summary>
    /// The keys are the method names because the test searches for them in the warning text.
    /// </summary>
    private static readonly Dictionary<string, Action> MissingRecord = new()
    {
        ["SendChangeObj"] = () => RoomSender.SendChangeObj(null),
        ["SendCChangeObj"] = () => RoomSender.SendCChangeObj(null, 1),
        ["SendPlaceMarkList"] = () => RoomSender.SendPlaceMarkList(null),
        ["SendMultiTeleportInfo"] = () => RoomSender.SendMultiTeleportInfo(null),
        ["SendMovingObj"] = () => RoomSender.SendMovingObj(null),
    };

    /// <summary>
    /// A missing record is tolerated: the builder returns without an exception, sends nothing and
    /// logs a warning naming itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(MissingRecordBuilders))]
    public void Builder_without_its_record_sends_nothing_and_says_so(string builder)
    {
        MissingRecord[builder]();

        Assert.Empty(sent);
        Assert.Contains(log.Lines, l => l.Type == LogType.Warning && l.Text.Contains(builder));
    }

    /// <summary>
    /// A null inside a list is treated more strictly than a null record or a null mark list. The
    /// null comes second, after a valid element, so the failure strikes when the list is partly
    /// converted; the empty sent list shows that no half-built message goes out.
    /// </summary>
    [Theory]
    [InlineData("place marks")]
    [InlineData("teleport targets")]
    public void Missing_list_element_is_an_argument_error_and_nothing_is_sent(string list)
    {
        Action build = list == "place marks"
            ? () => RoomSender.SendPlaceMarkList(new WsPlaceMarkList { marks = [new(), null!] })
            : () => RoomSender.SendMultiTeleportInfo(new WsMultiTeleportInfo { AllTeleTransforms = [new(), null!] });

        // ThrowsAny also accepts derived types such as ArgumentNullException.
        Assert.ThrowsAny<ArgumentException>(build);
        Assert.Empty(sent);
    }
}

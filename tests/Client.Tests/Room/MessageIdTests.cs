/*
 * Checks how room message ids, enumerator names and generated class names tie together through
 * SocketIOConnect. ConvertMsgName turns an enumerator name into the class spelling, and that
 * spelling is the key under which GetMsgId looks up the number. The lookup table is static and
 * AddMsgId alters it, so Dispose rebuilds it after each test, and the shared collection keeps
 * these tests from running in parallel with others that belong to it.
 */
using Com.Message;
using NorvexVR.Engine;

namespace NorvexVR.Tests.Room;

[Collection("Engine")]
public sealed class MessageIdTests : IDisposable
{
    // The id table of the room protocol, as the protocol lists it.
    private const string IdTable =
        "10 C_TEST_MSG, 11 S_TEST_MSG, 12 C_MARK_ADMIN, 13 S_MARK_ADMIN, 14 C_WS_AVATAR, 15 A_CHANGE_OBJ, 16 A_CCHANGE_OBJ, " +
        "17 A_PLACEMARK_LIST, 18 A_MULTITELEPORT_INFO, 19 A_LOAD_SCENE, 20 A_MOVING_OBJ, 21 A_NEW_AVATAR, 22 C_CONNECT_READY, " +
        "23 S_CONNECT_READY, 24 A_MEDIA_INFO, 25 A_BIGSCREEN_INFO, 26 A_CAMERASCREEN_INFO, 27 A_PROGRESS_INFO, 28 C_CHECK_DELAY, " +
        "29 S_CHECK_DELAY, 30 C_CHANGE_AVATAR, 31 C_URL_SCENE, 32 C_SAVE_DATA, 33 C_GET_DATA, 34 S_GET_DATA, 35 A_CHANGE_ROOM, " +
        "36 A_CANVAS_VIEW, 37 A_VOICE_FRAME, 38 A_VR_PIC, 39 S_SYN_CHECKAVATAR, 40 S_SYN_AVATARLIST, 41 S_AUTH_FAILD, " +
        "42 S_AVATAR_DISCONNECT, 43 S_CHANGE_AVATAR";

    private readonly LogCapture log = new();

    public void Dispose()
    {
        SocketIOConnect.InitMsgIdMaps();
        log.Dispose();
    }

    /// <summary>
    /// The rows show an underscore going before each capital that is not the first character, with
    /// the result upper-cased: iPhone gives I_PHONE and AB gives A_B. The name value__, which the
    /// runtime gives an enum's underlying field, yields an empty string instead.
    /// </summary>
    [Theory]
    [InlineData("CWsAvatar", "C_WS_AVATAR")]
    [InlineData("SSynCheckavatar", "S_SYN_CHECKAVATAR")]
    [InlineData("ACchangeObj", "A_CCHANGE_OBJ")]
    [InlineData("ABigscreenInfo", "A_BIGSCREEN_INFO")]
    [InlineData("InitNoUse", "INIT_NO_USE")]
    [InlineData("value__", "")]
    [InlineData("", "")]
    [InlineData("ab", "AB")]
    [InlineData("iPhone", "I_PHONE")]
    [InlineData("AB", "A_B")]
    public void Enumerator_names_convert_to_class_names(string enumerator, string className) =>
        Assert.Equal(className, SocketIOConnect.ConvertMsgName(enumerator));

    [Fact]
    public void Every_message_id_maps_to_its_class_and_back()
    {
        var expected = IdTable.Split(", ").Select(e => e.Split(' ')).ToDictionary(e => e[1], e => int.Parse(e[0]));
        var assembly = typeof(MessageEnum).Assembly;
        // Zero is INIT_NO_USE, which IdTable does not list, so looking it up in expected would
        // throw; it is checked separately below.
        foreach (MessageEnum.Types.MessageID id in Enum.GetValues<MessageEnum.Types.MessageID>().Where(v => v != 0))
        {
            string name = SocketIOConnect.ConvertMsgName(id.ToString());
            Assert.Equal(expected[name], (int)id);
            Assert.NotNull(assembly.GetType("Com.Message." + name));
            Assert.Equal((int)id, SocketIOConnect.GetMsgId(name));
        }
        // Ids 10 to 43 make 34 entries, and INIT_NO_USE brings the map to 35.
        Assert.Equal(expected.Count + 1, SocketIOConnect.MsgIdMaps.Count);
        Assert.Equal(0, SocketIOConnect.MsgIdMaps["INIT_NO_USE"]);
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("S_TEST2_MSG")]
    [InlineData("MessageEnum")]
    [InlineData("pbVector3")]
    [InlineData("")]
    public void Names_without_an_id_give_0_and_an_error(string name)
    {
        Assert.Equal(0, SocketIOConnect.GetMsgId(name));
        Assert.Equal((LogType.Error, "GetMsgId error " + name + ", no msg id"), Assert.Single(log.Lines));
    }

    [Fact]
    public void Added_ids_enter_or_replace_and_last_until_the_table_is_rebuilt()
    {
        SocketIOConnect.AddMsgId("S_TEST2_MSG", 44);
        SocketIOConnect.AddMsgId("C_CHECK_DELAY", 50);
        Assert.Equal((44, 50), (SocketIOConnect.GetMsgId("S_TEST2_MSG"), SocketIOConnect.GetMsgId("C_CHECK_DELAY")));
        // The last byte, 0x2C, is 44, so the encoder picks up an id added at run time; the empty
        // message adds no bytes after it.
        Assert.Equal("04 00 00 00 09 00 00 00 2C", Hex.Of(new NorvexVR.Client.Room.RoomEncoder().EncodeFrame(new S_TEST2_MSG())));

        SocketIOConnect.InitMsgIdMaps();
        Assert.Equal(28, SocketIOConnect.GetMsgId("C_CHECK_DELAY"));
        Assert.False(SocketIOConnect.MsgIdMaps.ContainsKey("S_TEST2_MSG"));
        Assert.Equal(new byte[] { 4 }, SocketIOConnect.msgType);
    }
}

/*
 * Checks how a received message id and payload become a handler object. MessageHandler.Handler
 * looks the id up in a table of handler classes, creates the handler and has it parse the payload;
 * the caller then runs action to apply the message. The table is static, so tests that change it
 * restore it in a finally block, and the shared collection keeps them from running beside other
 * tests in it. Refused changes and unknown ids are recognised by their log lines.
 */
using Com.Message;
using Google.Protobuf;
using NetSocket;
using NetSocket.Handler;
using NorvexVR.Client.Room;
using NorvexVR.Engine;
using MessageHandler = NetSocket.MessageHandler;

namespace NorvexVR.Tests.Room;

[Collection("Engine")]
public sealed class ReceiveDispatchTests : IDisposable
{
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// The names are spelled out in each row because no rule derives one from another: id 15 pairs
    /// AChaneObjMsgHandler with A_CHANGE_OBJ, and id 38 pairs APicFrameMsgHandler with A_VR_PIC. Id
    /// 11 is absent here because its action only logs and has its own test.
    /// </summary>
    [Theory]
    [InlineData(13, "SMarkAdminMsgHandler", "S_MARK_ADMIN", "OnMarkAdminMsgReturn")]
    [InlineData(15, "AChaneObjMsgHandler", "A_CHANGE_OBJ", "OnChangeObjMsgReturn")]
    [InlineData(16, "ACChaneObjMsgHandler", "A_CCHANGE_OBJ", "OnCChangeObjMsgReturn")]
    [InlineData(17, "APlaceMarkListMsgHandler", "A_PLACEMARK_LIST", "OnPlaceMarkListMsgReturn")]
    [InlineData(18, "AMulitTeleportInfoMsgHandler", "A_MULTITELEPORT_INFO", "OnMultiTeleportInfoMsgReturn")]
    [InlineData(19, "ALoadSceneMsgHandler", "A_LOAD_SCENE", "OnLoadSceneMsgReturn")]
    [InlineData(20, "AMovingObjMsgHandler", "A_MOVING_OBJ", "OnMovingObjMsgReturn")]
    [InlineData(21, "ANewAvatarMsgHandler", "A_NEW_AVATAR", "OnNewAvatarMsgReturn")]
    [InlineData(23, "SConnectReadyMsgHandler", "S_CONNECT_READY", "OnConnectReadyMsgReturn")]
    [InlineData(24, "AMediaInfoMsgHandler", "A_MEDIA_INFO", "OnMediaInfoMsgReturn")]
    [InlineData(25, "ABigSceneInfoMsgHandler", "A_BIGSCREEN_INFO", "OnBigSceneInfoMsgReturn")]
    [InlineData(26, "ACameraScreenInfoMsgHandler", "A_CAMERASCREEN_INFO", "OnCameraScreenInfoMsgReturn")]
    [InlineData(27, "AProgressInfoMsgHandler", "A_PROGRESS_INFO", "OnProgressInfoMsgReturn")]
    [InlineData(29, "SCheckDelayMsgHandler", "S_CHECK_DELAY", "OnCheckDelayMsgReturn")]
    [InlineData(34, "SGetDataMsgHandler", "S_GET_DATA", "OnGetDataMsgReturn")]
    [InlineData(35, "AChangeRoomMsgHandler", "A_CHANGE_ROOM", "OnChangeRoomMsgReturn")]
    [InlineData(36, "ACanvasViewMsgHandler", "A_CANVAS_VIEW", "OnCanvasViewMsgReturn")]
    [InlineData(37, "AVoiceFrameMsgHandler", "A_VOICE_FRAME", "OnVoiceFrameMsgReturn")]
    [InlineData(38, "APicFrameMsgHandler", "A_VR_PIC", "OnPicFrameMsgReturn")]
    [InlineData(39, "SSynCheckAvatarMsgHandler", "S_SYN_CHECKAVATAR", "OnCheckAvatarMsgReturn")]
    [InlineData(40, "SSynAvatarListMsgHandler", "S_SYN_AVATARLIST", "OnSynAvatarListMsgReturn")]
    [InlineData(41, "SAuthFaildMsgHandler", "S_AUTH_FAILD", "OnAuthFaildMsgReturn")]
    [InlineData(42, "SAvatarDisconnectMsgHandler", "S_AVATAR_DISCONNECT", "OnAvatarDisconnectMsgReturn")]
    [InlineData(43, "SChangeAvatarMsgHandler", "S_CHANGE_AVATAR", "OnAvatarChangeMsgReturn")]
    public void Each_received_id_makes_its_handler_whose_action_applies_the_message(int id, string handlerClass, string messageClass, string operation)
    {
        // An empty payload is a valid protobuf message with default values, so the handler is
        // built and its msg is set, not null.
        IMessageHandler handler = MessageHandler.Handler([], id)!;
        Assert.Equal("NetSocket.Handler." + handlerClass, handler.GetType().FullName);
        object? message = handler.GetType().GetField("msg")!.GetValue(handler);
        Assert.Equal("Com.Message." + messageClass, message!.GetType().FullName);
        Assert.Equal("", handler.getMessageString());

        // The action hands the message to the room-state method of that name, which takes exactly this class.
        Assert.NotNull(typeof(Msg_RoomData).GetMethod(operation, [message.GetType()]));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_table_has_the_25_received_ids_in_order()
    {
        // Compares the sequence and not just the set, so a new entry must be added here at its
        // place in the order.
        Assert.Equal([11, 13, 15, 16, 17, 18, 19, 20, 21, 23, 24, 25, 26, 27, 29, 34, 35, 36, 37, 38, 39, 40, 41, 42, 43], MessageHandler.Ids());
    }

    /// <summary>
    /// Ids 10, 14, 22, 28 and 33 belong to C_ messages, which have no receive handler; 0, 44 and -1
    /// lie outside the range of message ids. Each gives null and a log line, not an exception.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(14)]
    [InlineData(22)]
    [InlineData(28)]
    [InlineData(33)]
    [InlineData(44)]
    [InlineData(-1)]
    public void Ids_without_an_entry_give_no_handler(int id)
    {
        Assert.Null(MessageHandler.Handler([], id));
        Assert.Equal((LogType.Log, id + " . imh is Null"), Assert.Single(log.Lines));
    }

    [Fact]
    public void The_test_message_logs_its_key_and_value()
    {
        IMessageHandler handler = MessageHandler.Handler(new S_TEST_MSG { Key = 12, Value = 3, StrValue = "x" }.ToByteArray(), 11)!;
        handler.action();
        // Key 12 and Value 3 are joined as text to "123", not added to 15, and StrValue is left
        // out. The single line also shows that building the handler logs nothing; only action
        // does.
        Assert.Equal((LogType.Error, "action 123"), Assert.Single(log.Lines));
    }

    [Fact]
    public void The_payload_is_parsed_into_the_handler()
    {
        var list = new S_SYN_AVATARLIST { AvatarFrameJianList = { new pbAvatarFrameJian { Id = "a" }, new pbAvatarFrameJian { Id = "b" } } };
        var handler = (SSynAvatarListMsgHandler)MessageHandler.Handler(list.ToByteArray(), 40)!;
        Assert.Equal(["a", "b"], handler.msg!.AvatarFrameJianList.Select(a => a.Id));
        // Without a payload the repeated field is an empty list, so a handler can loop over it
        // without a null check.
        Assert.Empty(((SSynAvatarListMsgHandler)MessageHandler.Handler([], 40)!).msg!.AvatarFrameJianList);
    }

    [Fact]
    public void A_payload_that_does_not_parse_fails_the_handler()
    {
        // 0x0A announces a length-delimited field 1 and 0x05 promises five bytes, but none follow.
        // The exception comes out of Handler itself, before any action could run on half a
        // message.
        Assert.Throws<InvalidProtocolBufferException>(() => MessageHandler.Handler([0x0A, 0x05], 40));
    }

    [Fact]
    public void A_removed_id_is_dropped_until_a_handler_is_added_again()
    {
        try
        {
            MessageHandler.RemoveMainMessageHandler(40);
            Assert.Equal((LogType.Log, "Remove main message handler 40"), log.Lines[^1]);
            // One fewer than the 25 ids of the full table.
            Assert.Equal(24, MessageHandler.Ids().Length);
            Assert.Null(MessageHandler.Handler([], 40));

            MessageHandler.AddMessageHandler(40, typeof(SSynAvatarListMsgHandler));
            // Only the last line is read, because the removal and the failed lookup have already
            // logged theirs.
            Assert.Equal(LogType.Warning, log.Lines[^1].Type);
            Assert.IsType<SSynAvatarListMsgHandler>(MessageHandler.Handler([], 40));
        }
        finally
        {
            // Needed only if an assertion failed between removal and re-adding; the check avoids
            // adding to an id that already has its entry.
            if (!MessageHandler.Ids().Contains(40))
                MessageHandler.AddMessageHandler(40, typeof(SSynAvatarListMsgHandler));
        }
    }

    [Fact]
    public void Adding_to_an_id_that_has_an_entry_says_so_and_changes_nothing()
    {
        MessageHandler.AddMessageHandler(41, typeof(STestMsgHandler));
        Assert.Equal((LogType.Error, "message 41 exist"), Assert.Single(log.Lines));
        // The first entry wins: to replace a handler, its id has to be removed before the new
        // class is added.
        Assert.IsType<SAuthFaildMsgHandler>(MessageHandler.Handler([], 41));
    }

    /// <summary>
    /// Being related to the handler type is not enough: IMessageHandler itself is refused just like
    /// the unrelated string.
    /// </summary>
    [Theory]
    [InlineData(typeof(string))]
    [InlineData(typeof(IMessageHandler))]
    public void Adding_a_class_that_is_no_handler_says_so_and_changes_nothing(Type type)
    {
        MessageHandler.AddMessageHandler(99, type);
        Assert.Equal(LogType.Error, Assert.Single(log.Lines).Type);
        Assert.DoesNotContain(99, MessageHandler.Ids());
    }

    [Fact]
    public void A_new_id_gets_the_added_handler()
    {
        try
        {
            MessageHandler.AddMessageHandler(99, typeof(CountingHandler));
            Assert.Equal((LogType.Warning, "AddMessageHandler 99, " + typeof(CountingHandler)), Assert.Single(log.Lines));
            var handler = Assert.IsType<CountingHandler>(MessageHandler.Handler([1, 2, 3], 99));
            // The three payload bytes and the id reach buildMessage as they were given to Handler.
            Assert.Equal((3, 99), (handler.Length, handler.Id));
        }
        finally
        {
            // Id 99 is not part of the protocol, and leaving it in the static table would break
            // the test that lists the ids.
            MessageHandler.RemoveMainMessageHandler(99);
        }
    }

    /// <summary>
    /// Keeps what buildMessage was given instead of parsing it, so the test can see the arguments
    /// that Handler passes on.
    /// </summary>
    private sealed class CountingHandler : IMessageHandler
    {
        public int Length;
        public int Id;

        public override void buildMessage(byte[] payload, int id) => (Length, Id) = (payload.Length, id);
    }
}

/*
 * Pins the binary frames exchanged with the room server. A frame is the byte 04, a big-endian
 * length, a big-endian id and the payload; the length is 8 plus the payload size from the server
 * but 9 plus it from the client. RoomEncoder builds outgoing frames with a scrambled payload,
 * while RoomFrame.Receive reads incoming ones and passes payload and id to a callback. Errors are
 * checked through LogCapture, which Dispose releases after each test.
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
public sealed class RoomFrameTests : IDisposable
{
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    [Fact]
    public void The_probe_goes_out_as_a_nine_byte_frame()
    {
        // The message has no fields, so the payload is empty: length 9, then id 28, which is 1C.
        byte[]? frame = new RoomEncoder().EncodeFrame(new C_CHECK_DELAY());
        Assert.Equal("04 00 00 00 09 00 00 00 1C", Hex.Of(frame));
    }

    [Fact]
    public void A_server_frame_of_length_8_and_id_41_yields_an_auth_refusal()
    {
        var handlers = new List<IMessageHandler?>();
        // Hex 29 is id 41. The empty payload still parses, giving a message with default values
        // instead of null.
        RoomFrame.Receive(Hex.Bytes("04 00 00 00 08 00 00 00 29"), (payload, id) => handlers.Add(MessageHandler.Handler(payload, id)));
        SAuthFaildMsgHandler handler = Assert.IsType<SAuthFaildMsgHandler>(Assert.Single(handlers));
        Assert.NotNull(handler.msg);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Sent_frames_carry_the_scrambled_payload_and_read_back()
    {
        var encoder = new RoomEncoder();
        var message = new A_CHANGE_OBJ { Id = "door", Name = "open", A = "1" };
        byte[] frame = encoder.EncodeFrame(message)!;
        byte[] plain = encoder.Encode(message);

        Assert.Equal(RoomFrame.HeaderSize + plain.Length, frame.Length);
        byte[] payload = RoomFrame.ReadClientFrame(frame, out int id);
        Assert.Equal(15, id);
        Assert.NotEqual(plain, payload);
        // Unscrambling works in place, so this call also turns payload into the plain bytes that
        // the parser needs on the next line.
        Assert.Equal(plain, SocketIOConnect.decryptForDis(payload));
        Assert.Equal("door", A_CHANGE_OBJ.Parser.ParseFrom(payload).Id);
    }

    [Fact]
    public void The_reused_encoder_gives_each_message_exactly_its_own_bytes()
    {
        var encoder = new RoomEncoder();
        // Long and short messages alternate so that leftovers of a longer one, or a buffer that
        // failed to grow, would show. E is written after Id and marks the true end.
        foreach (int length in new[] { 5000, 3, 0, 70_000, 1 })
        {
            var message = new A_CHANGE_OBJ { Id = new string('x', length), E = "end" };
            Assert.Equal(message.ToByteArray(), encoder.Encode(message));
        }
    }

    /// <summary>
    /// The name replaces only the id, here 10 or 0A; the payload still comes from the message.
    /// </summary>
    [Fact]
    public void A_given_name_picks_the_id_instead_of_the_class()
    {
        byte[] frame = new RoomEncoder().EncodeFrame(new C_CHECK_DELAY(), "C_TEST_MSG")!;
        Assert.Equal("04 00 00 00 09 00 00 00 0A", Hex.Of(frame));
    }

    [Fact]
    public void A_class_without_an_id_is_logged_and_not_framed()
    {
        Assert.Null(new RoomEncoder().EncodeFrame(new S_TEST2_MSG { Key = 1 }));
        Assert.Equal((LogType.Error, "GetMsgId error S_TEST2_MSG, no msg id"), Assert.Single(log.Lines));
    }

    /// <summary>
    /// A first byte other than 04 means the message is not a room frame, which is no error and so
    /// is not logged.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("05 00 00 00 08 00 00 00 29")]
    [InlineData("00")]
    public void Messages_that_are_not_room_frames_are_dropped_silently(string message)
    {
        bool called = false;
        RoomFrame.Receive(Hex.Bytes(message), (_, _) => called = true);
        Assert.False(called);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The header takes 9 bytes, so 8 are too few. Length 80 00 00 00 is negative as a signed
    /// integer and falls under the minimum. Length 0A promises 10 - 8 = 2 payload bytes where one
    /// is present, and 7F FF FF FF promises far more than could be held.
    /// </summary>
    [Theory]
    [InlineData("04", "shorter than its header")]
    [InlineData("04 00 00 00 08 00 00 00", "shorter than its header")]
    [InlineData("04 00 00 00 07 00 00 00 29", "below 8")]
    [InlineData("04 80 00 00 00 00 00 00 29", "below 8")]
    [InlineData("04 00 00 00 0A 00 00 00 29 00", "promises 2 payload bytes but holds 1")]
    [InlineData("04 7F FF FF FF 00 00 00 29", "promises")]
    public void Frames_that_cannot_be_read_are_logged_and_dropped(string message, string reason)
    {
        bool called = false;
        RoomFrame.Receive(Hex.Bytes(message), (_, _) => called = true);
        Assert.False(called);
        (LogType type, string text) = Assert.Single(log.Lines);
        Assert.Equal(LogType.Error, type);
        Assert.Contains(reason, text);
        Assert.Contains(nameof(RoomFrame.ReadServerFrame), text); // the stack trace follows the message
    }

    [Fact]
    public void Bytes_beyond_the_length_are_ignored()
    {
        byte[]? received = null;
        // Length 9 allows one payload byte, AA, so BB is dropped. A single byte is too short for
        // scrambling to alter.
        RoomFrame.Receive(Hex.Bytes("04 00 00 00 09 00 00 00 28 AA BB"), (payload, _) => received = payload);
        Assert.Equal("AA", Hex.Of(received));
    }

    [Fact]
    public void A_payload_that_does_not_parse_is_logged_and_nothing_is_queued()
    {
        var queue = new List<IMessageHandler>();
        // The payload opens field 1 with a length of 5 but only one byte follows, so protobuf
        // rejects it. A null handler would still be added to the list, so an empty list shows that
        // the callback did not complete.
        byte[] frame = RoomFrame.BuildServerFrame(40, SocketIOConnect.encryptForDis(Hex.Bytes("0A 05 0A")));
        RoomFrame.Receive(frame, (payload, id) => queue.Add(MessageHandler.Handler(payload, id)!));
        Assert.Empty(queue);
        Assert.Equal(LogType.Error, Assert.Single(log.Lines).Type);
    }

    [Fact]
    public void Frames_round_trip_in_both_directions()
    {
        // The fixed seed makes a failure repeatable.
        var random = new Random(3);
        for (int i = 0; i < 200; i++)
        {
            byte[] payload = new byte[random.Next(0, 300)];
            random.NextBytes(payload);
            int id = random.Next(int.MinValue, int.MaxValue);
            byte[] server = RoomFrame.BuildServerFrame(id, payload);
            byte[] client = RoomFrame.BuildClientFrame(id, payload);
            Assert.Equal(8 + payload.Length, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(server.AsSpan(1)));
            Assert.Equal(9 + payload.Length, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(client.AsSpan(1)));
            Assert.Equal(payload, RoomFrame.ReadServerFrame(server, out int serverId));
            Assert.Equal(payload, RoomFrame.ReadClientFrame(client, out int clientId));
            Assert.Equal((id, id), (serverId, clientId));
        }
    }

    [Fact]
    public void A_client_frame_read_as_a_server_frame_promises_one_byte_too_many()
    {
        // The length is 9 + 2 = 11, which a server reader takes as 3 payload bytes while 2 are
        // there.
        byte[] client = RoomFrame.BuildClientFrame(29, [1, 2]);
        Assert.Throws<InvalidDataException>(() => RoomFrame.ReadServerFrame(client, out _));
    }

    [Theory]
    [InlineData(0x01020304, "01 02 03 04")]
    [InlineData(-2, "FF FF FF FE")]
    [InlineData(28, "00 00 00 1C")]
    public void Big_endian_bytes(int value, string hex) => Assert.Equal(hex, Hex.Of(SocketIOConnect.getBigEndianBytes(value)));
}

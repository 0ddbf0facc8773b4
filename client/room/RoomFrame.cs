using System.Buffers.Binary;
using NorvexVR.Engine;

namespace NorvexVR.Client.Room;

/// <summary>
/// Room frames: type byte 4, big-endian 32-bit length, big-endian 32-bit message id, scrambled payload.
/// The client's length counts the whole frame (9 + n); the server's counts everything after the type byte (8 + n).
/// </summary>
public static class RoomFrame
{
    public const byte FrameType = 4;

    public const int HeaderSize = 9;

    /// <summary>A frame as the client sends it: length field 9 + payload length.</summary>
    public static byte[] BuildClientFrame(int id, ReadOnlySpan<byte> payload) => Build(id, payload, HeaderSize + payload.Length);

    /// <summary>A frame as a room server sends it: length field 8 + payload length.</summary>
    public static byte[] BuildServerFrame(int id, ReadOnlySpan<byte> payload) => Build(id, payload, HeaderSize - 1 + payload.Length);

    /// <summary>Whether a binary websocket message is a room frame at all; anything else is ignored without a log.</summary>
    public static bool IsRoomFrame(ReadOnlySpan<byte> message) => message.Length > 0 && message[0] == FrameType;

    /// <summary>Reads a frame a room server sent and returns a copy of its (still scrambled) payload.</summary>
    /// <exception cref="InvalidDataException">The header is cut short, the length is below 8, or it promises more bytes than the frame holds.</exception>
    public static byte[] ReadServerFrame(byte[] frame, out int id) => Read(frame, HeaderSize - 1, out id);

    /// <summary>Reads a frame a client sent (the room server's side) and returns a copy of its payload.</summary>
    /// <exception cref="InvalidDataException">As <see cref="ReadServerFrame"/>, with the client's length counting (at least 9).</exception>
    public static byte[] ReadClientFrame(byte[] frame, out int id) => Read(frame, HeaderSize, out id);

    /// <summary>
    /// The receive step for one binary message from the room server: room frames are unscrambled and handed to
    /// <paramref name="handler"/> with their id; a frame that cannot be read, or whose handler fails, is logged and dropped.
    /// </summary>
    public static void Receive(byte[] message, Action<byte[], int>? handler)
    {
        if (!IsRoomFrame(message))
            return;
        try
        {
            byte[] payload = ReadServerFrame(message, out int id);
            if (handler == null)
                return;
            RoomScrambler.Unscramble(payload);
            handler(payload, id);
        }
        catch (Exception failure)
        {
            Debug.LogError(failure.Message + failure.StackTrace);
        }
    }

    private static byte[] Build(int id, ReadOnlySpan<byte> payload, int length)
    {
        var frame = new byte[HeaderSize + payload.Length];
        frame[0] = FrameType;
        BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(1), length);
        BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(5), id);
        payload.CopyTo(frame.AsSpan(HeaderSize));
        return frame;
    }

    private static byte[] Read(byte[] frame, int lengthOfEmpty, out int id)
    {
        if (frame.Length < HeaderSize)
            throw new InvalidDataException($"Room frame of {frame.Length} bytes is shorter than its header.");
        int length = BinaryPrimitives.ReadInt32BigEndian(frame.AsSpan(1));
        if (length < lengthOfEmpty)
            throw new InvalidDataException($"Room frame length {length} is below {lengthOfEmpty}.");
        id = BinaryPrimitives.ReadInt32BigEndian(frame.AsSpan(5));
        // A length beyond the bytes present is refused rather than zero-filled: it bounds the copy by what arrived.
        int payloadLength = length - lengthOfEmpty;
        if (payloadLength > frame.Length - HeaderSize)
            throw new InvalidDataException($"Room frame promises {payloadLength} payload bytes but holds {frame.Length - HeaderSize}.");
        return frame.AsSpan(HeaderSize, payloadLength).ToArray();
    }
}

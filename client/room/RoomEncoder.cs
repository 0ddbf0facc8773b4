using Google.Protobuf;

namespace NorvexVR.Client.Room;

/// <summary>
/// The one encoder of the send step: encodes a room message into a reused stream, copies the payload out,
/// scrambles it and frames it. Not thread-safe: callers hold the send lock.
/// </summary>
internal sealed class RoomEncoder
{
    private readonly MemoryStream codeStream = new();
    private CodedOutputStream codeWriter;

    public RoomEncoder() => codeWriter = new CodedOutputStream(codeStream, leaveOpen: true);

    /// <summary>
    /// The client frame of <paramref name="message"/>, its id found from <paramref name="name"/> or, when that is
    /// empty, from the class name. A name without an id is logged and gives null: nothing is to be sent.
    /// </summary>
    public byte[]? EncodeFrame(IMessage message, string? name = null)
    {
        string key = string.IsNullOrEmpty(name) ? message.GetType().Name : name;
        if (!SocketIOConnect.TryGetMsgId(key, out int id))
        {
            SocketIOConnect.LogNoMsgId(key);
            return null;
        }
        byte[] payload = Encode(message);
        RoomScrambler.Scramble(payload);
        return RoomFrame.BuildClientFrame(id, payload);
    }

    /// <summary>The message's encoding as a new array.</summary>
    public byte[] Encode(IMessage message)
    {
        codeStream.SetLength(0);
        try
        {
            message.WriteTo(codeWriter);
            codeWriter.Flush();
        }
        catch
        {
            // The writer may hold part of the failed message in its own buffer.
            codeWriter = new CodedOutputStream(codeStream, leaveOpen: true);
            throw;
        }
        return codeStream.ToArray();
    }
}

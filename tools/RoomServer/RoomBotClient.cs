using System.Collections.Concurrent;
using Com.Message;
using Google.Protobuf;
using NorvexVR.Client.Room;

namespace NorvexVR.Tools.RoomServer;

/// <summary>
/// A bare room client for tests, demos and load: joins a room as one member over its own websocket, sends
/// room messages and collects every frame the server sends it, without any of the client's shared state.
/// </summary>
public sealed class RoomBotClient : IDisposable
{
    private readonly RoomWebSocket socket;
    private readonly BlockingCollection<(int Id, byte[] Payload, long Stamp)> received = new();

    public RoomBotClient(string url, string avatarId)
    {
        AvatarId = avatarId;
        socket = new RoomWebSocket(url) { ConnectTimeout = TimeSpan.FromSeconds(5) };
        socket.OnMessage += (data, binary) =>
        {
            if (!binary || !RoomFrame.IsRoomFrame(data))
                return;
            byte[] payload = RoomFrame.ReadServerFrame(data, out int id);
            RoomScrambler.Unscramble(payload);
            received.Add((id, payload, System.Diagnostics.Stopwatch.GetTimestamp()));
            Received?.Invoke(id, payload);
        };
    }

    public string AvatarId { get; }

    /// <summary>Raised on the receive thread for every frame, besides collecting it.</summary>
    public event Action<int, byte[]>? Received;

    /// <summary>Connects, announces the member and waits for the connect-ready answer.</summary>
    public S_CONNECT_READY Join(TimeSpan timeout)
    {
        if (!socket.Connect())
            throw new IOException("RoomBotClient could not connect to " + socket.Url);
        Send(new C_CONNECT_READY { NewAvatar = new pbAvatarFrame { Id = AvatarId, Name = AvatarId, Ae = true } });
        return WaitFor(S_CONNECT_READY.Parser, MessageEnum.Types.MessageID.SConnectReady, timeout);
    }

    public void Send(IMessage message)
    {
        int id = SocketIOConnect.GetMsgId(message.GetType().Name);
        byte[] payload = message.ToByteArray();
        RoomScrambler.Scramble(payload);
        socket.Send(RoomFrame.BuildClientFrame(id, payload));
    }

    /// <summary>Sends the own pose.</summary>
    public void SendPose(float x, string? expandjson = null) =>
        Send(new C_WS_AVATAR { AvatarFrameJian = new pbAvatarFrameJian { Id = AvatarId, Wp = new pbVector3 { X = x }, Expandjson = expandjson ?? "" } });

    /// <summary>The next received message of that id (earlier ones of other ids are skipped).</summary>
    /// <exception cref="TimeoutException">None came in time.</exception>
    public T WaitFor<T>(MessageParser<T> parser, MessageEnum.Types.MessageID id, TimeSpan timeout) where T : IMessage<T>
    {
        DateTime end = DateTime.UtcNow + timeout;
        while (true)
        {
            TimeSpan left = end - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !received.TryTake(out (int Id, byte[] Payload, long Stamp) item, left))
                throw new TimeoutException($"{AvatarId} got no {id} in {timeout.TotalSeconds} s");
            if (item.Id == (int)id)
                return parser.ParseFrom(item.Payload);
        }
    }

    public void Close() => socket.Close();

    public void Dispose() => socket.Dispose();
}

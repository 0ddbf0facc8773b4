using System.Net.WebSockets;
using Com.Message;
using Google.Protobuf;
using NorvexVR.Client.Room;
using Id = Com.Message.MessageEnum.Types.MessageID;

namespace NorvexVR.Tests.Room;

/// <summary>One raw room client for the room server's tests: client frames out, server frames in.</summary>
internal sealed class RoomPeer : IAsyncDisposable
{
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);
    private readonly ClientWebSocket socket = new();
    private bool closed;

    /// <summary>Set once the server closed the socket: its close reason.</summary>
    public string? CloseReason { get; private set; }

    /// <summary>Set once the server closed the socket: its close status.</summary>
    public WebSocketCloseStatus? CloseStatus { get; private set; }

    /// <summary>Opens a socket; with <paramref name="deflate"/> it offers per-message deflate as the client does.</summary>
    public static async Task<RoomPeer> Open(int port, string room, bool deflate = false)
    {
        var peer = new RoomPeer();
        if (deflate)
            peer.socket.Options.DangerousDeflateOptions = new WebSocketDeflateOptions { ClientContextTakeover = false, ServerContextTakeover = false };
        using var bounded = new CancellationTokenSource(Bound);
        await peer.socket.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/socket.io/?EIO=4&transport=websocket&room={room}"), bounded.Token);
        return peer;
    }

    /// <summary>Opens a socket and joins as <paramref name="avatarId"/>; the connect-ready answer.</summary>
    public static async Task<(RoomPeer Peer, S_CONNECT_READY Ready)> Join(int port, string room, pbAvatarFrame avatar, bool deflate = false)
    {
        RoomPeer peer = await Open(port, room, deflate);
        await peer.Send(Id.CConnectReady, new C_CONNECT_READY { NewAvatar = avatar });
        return (peer, await peer.Next<S_CONNECT_READY>(Id.SConnectReady));
    }

    public async Task Send(Id id, IMessage message)
    {
        byte[] payload = message.ToByteArray();
        RoomScrambler.Scramble(payload);
        await socket.SendAsync(RoomFrame.BuildClientFrame((int)id, payload), WebSocketMessageType.Binary, true, CancellationToken.None);
    }

    /// <summary>Sends bytes as one whole binary message, as they are.</summary>
    public Task SendRaw(byte[] data) => socket.SendAsync(data, WebSocketMessageType.Binary, true, CancellationToken.None);

    /// <summary>Sends the first part of a binary message and never the rest.</summary>
    public Task SendPartial(byte[] data) => socket.SendAsync(data, WebSocketMessageType.Binary, false, CancellationToken.None);

    /// <summary>Reads (and drops) what comes until the server closes or aborts the socket; false when it stays open.</summary>
    public async Task<bool> EndedByServer()
    {
        try
        {
            while (await NextAny() != null)
            {
            }
            return true;
        }
        catch (WebSocketException)
        {
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>A round trip: once it returns, the server has handled everything this peer sent before.</summary>
    public async Task Sync()
    {
        await Send(Id.CGetData, new C_GET_DATA { SaveData = new pbVRSaveRoomData { Key = "\u0001sync" } });
        await Next<S_GET_DATA>(Id.SGetData);
    }

    /// <summary>The next message of this id; others are skipped.</summary>
    public async Task<T> Next<T>(Id id) where T : IMessage<T>, new()
    {
        while (true)
        {
            (int got, byte[] payload) = await NextAny() ?? throw new WebSocketException("closed by the server: " + CloseReason);
            if (got == (int)id)
                return new MessageParser<T>(() => new T()).ParseFrom(payload);
        }
    }

    /// <summary>The next message of any id (payload unscrambled), or null when the server closed the socket.</summary>
    public async Task<(int Id, byte[] Payload)?> NextAny()
    {
        using var bounded = new CancellationTokenSource(Bound);
        var buffer = new byte[64 * 1024];
        using var message = new MemoryStream();
        WebSocketReceiveResult result;
        do
        {
            result = await socket.ReceiveAsync(buffer, bounded.Token);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                CloseReason = result.CloseStatusDescription ?? "";
                CloseStatus = result.CloseStatus;
                return null;
            }
            message.Write(buffer, 0, result.Count);
        }
        while (!result.EndOfMessage);
        byte[] payload = RoomFrame.ReadServerFrame(message.ToArray(), out int got);
        RoomScrambler.Unscramble(payload);
        return (got, payload);
    }

    /// <summary>Ends the socket at once, without the close handshake (a peer that never reads cannot finish one).</summary>
    public void Abort()
    {
        closed = true;
        socket.Abort();
        socket.Dispose();
    }

    public async ValueTask DisposeAsync()
    {
        if (closed)
            return;
        closed = true;
        using var bounded = new CancellationTokenSource(Bound);
        try
        {
            await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", bounded.Token);
        }
        catch (Exception e) when (e is WebSocketException or InvalidOperationException or OperationCanceledException)
        {
        }
        socket.Dispose();
    }
}

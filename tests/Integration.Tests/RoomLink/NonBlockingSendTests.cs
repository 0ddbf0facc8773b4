using System.Net.WebSockets;
using Com.Message;
using FrameWork;
using Microsoft.AspNetCore.Builder;
using NetSocket.Handler;
using NorvexVR.Client.Room;
using NorvexVR.Engine;
using NorvexVR.Tests.Room;
using MessageHandler = NetSocket.MessageHandler;

namespace NorvexVR.Tests.RoomLink;

/// <summary>
/// The frame loop against a loopback websocket peer that accepts the room link and then stops reading, or
/// sends it frames on cue: nothing the network does makes a frame wait.
/// </summary>
public sealed class NonBlockingSendTests : RoomLinkTest
{
    private readonly TaskCompletionSource release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private WebApplication? peer;
    private WebSocket? accepted;

    /// <summary>A peer that accepts one websocket and reads nothing from it until released.</summary>
    private void StartStalledPeer(Func<WebSocket, Task>? talk = null)
    {
        (peer, int port) = Task.Run(() => LoopbackWebSocketPeer.Start(async socket =>
        {
            accepted = socket;
            if (talk != null)
                await talk(socket);
            await release.Task;
        })).GetAwaiter().GetResult();
        Things.nowRoomServerUrl = "127.0.0.2:" + port;
    }

    [Fact]
    public void A_peer_that_stops_reading_slows_no_frame_and_closing_returns_at_once()
    {
        StartStalledPeer();
        CreateLink();
        ConnectAndWaitOnline();
        using var log = new LogCapture();
        var big = new C_SAVE_DATA { SaveData = new pbVRSaveRoomData { Key = "k", Value = new string('x', 256 * 1024) } };
        const int Frames = 300;
        bool stalled = true;
        // Only a guard against a hang: if a send ever waited, this unblocks it, and the count below shows it.
        using var guard = new Timer(_ =>
        {
            stalled = false;
            accepted?.Abort();
        }, null, TimeSpan.FromSeconds(60), Timeout.InfiniteTimeSpan);

        int whileStalled = 0;
        for (int i = 0; i < Frames; i++)
        {
            Link!.SendMsg(big, "");
            Host.Step();
            if (stalled)
                whileStalled++;
        }
        RoomWebSocket ws = Link!.socket!.socket!;
        long queued = ws.QueuedBytes;
        Gui((int)MsgEnum_SocketIO.DisConeectTemp);
        Host.Step();
        if (stalled)
            whileStalled++;

        // 75 MiB went to a peer that reads nothing: far beyond the socket buffers, so the sender was stuck.
        Assert.Equal(Frames + 1, whileStalled);
        Assert.InRange(queued, 1, RoomWebSocket.MaxQueuedBytes);
        Assert.Single(log.Lines, l => l.Type == LogType.Warning && l.Text.StartsWith("SocketIOComponent send queue full", StringComparison.Ordinal));
        Assert.Null(Link.socketObj);
        Assert.False(GameDataManager.socketIOData.isonline);
    }

    [Fact]
    public void A_received_action_may_wait_for_the_receive_thread()
    {
        using var send = new SemaphoreSlim(0);
        byte[] frame = RoomFrame.BuildServerFrame(WaitingHandler.Id, []);
        StartStalledPeer(async socket =>
        {
            await send.WaitAsync();
            await socket.SendAsync(frame, WebSocketMessageType.Binary, true, default);
            // The next two arrive while the first one's action runs on the main thread.
            await WaitingHandler.Started.Task;
            await socket.SendAsync(frame, WebSocketMessageType.Binary, true, default);
            await socket.SendAsync(frame, WebSocketMessageType.Binary, true, default);
        });
        MessageHandler.AddMessageHandler(WaitingHandler.Id, typeof(WaitingHandler));
        try
        {
            CreateLink();
            ConnectAndWaitOnline();
            send.Release();

            // The first action waits until the receive thread has built the third frame, which it reaches only
            // after queueing the second: the drain must not hold the queue while actions run.
            Assert.True(Pump(() => WaitingHandler.Waited.Count == 3));
            Assert.Equal([true, true, true], WaitingHandler.Waited);
        }
        finally
        {
            MessageHandler.RemoveMainMessageHandler(WaitingHandler.Id);
        }
    }

    public override void Dispose()
    {
        release.TrySetResult();
        base.Dispose();
        if (peer != null)
            Task.Run(() => peer.DisposeAsync().AsTask()).GetAwaiter().GetResult();
    }

    private sealed class WaitingHandler : IMessageHandler
    {
        public const int Id = 97;
        public static readonly TaskCompletionSource Started = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public static readonly List<bool> Waited = [];
        private static readonly ManualResetEventSlim ThirdBuilt = new();
        private static int built;

        public override void buildMessage(byte[] payload, int id)
        {
            if (Interlocked.Increment(ref built) == 3)
                ThirdBuilt.Set();
        }

        public override void action()
        {
            Started.TrySetResult();
            Waited.Add(ThirdBuilt.Wait(TimeSpan.FromSeconds(10)));
        }
    }
}

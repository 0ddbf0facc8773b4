/*
 * Runs RoomWebSocket against a real websocket peer on loopback and checks what its events and
 * return values report. The peer's script sends its messages in a fixed order, while the handlers
 * collect data and errors into lists that are read only once the close event has fired. A second
 * test covers a connection that is refused.
 */
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using NorvexVR.Client.Room;

namespace NorvexVR.Tests.Room;

/// <summary>The websocket wrapper against a loopback peer that sends fragmented, text and oversized messages.</summary>
public sealed class RoomWebSocketTests
{
    [Fact]
    public async Task Fragments_are_reassembled_and_an_oversized_message_is_dropped_whole()
    {
        // The cast wraps at 256, so the content is a repeating ramp cut into pieces of 10, 30,000
        // and 19,990 bytes; a lost or swapped piece breaks the comparison.
        byte[] whole = Enumerable.Range(0, 50_000).Select(i => (byte)i).ToArray();
        (WebApplication app, int port) = await LoopbackWebSocketPeer.Start(async socket =>
        {
            await socket.SendAsync(whole.AsMemory(0, 10), WebSocketMessageType.Binary, false, default);
            await socket.SendAsync(whole.AsMemory(10, 30_000), WebSocketMessageType.Binary, false, default);
            await socket.SendAsync(whole.AsMemory(30_010), WebSocketMessageType.Binary, true, default);
            await socket.SendAsync("2"u8.ToArray(), WebSocketMessageType.Text, true, default);
            // Five chunks of 1 MiB form one 5 MiB message, since only i == 4 sets the end flag.
            // The small message after it shows that reading resumes at the next message boundary.
            var chunk = new byte[1024 * 1024];
            for (int i = 0; i < 5; i++)
                await socket.SendAsync(chunk, WebSocketMessageType.Binary, i == 4, default);
            await socket.SendAsync(new byte[] { 4, 1 }, WebSocketMessageType.Binary, true, default);
        });
        await using var _ = app;
        var messages = new List<(byte[] Data, bool Binary)>();
        var errors = new List<string>();
        using var closed = new ManualResetEventSlim();
        using var ws = new RoomWebSocket($"ws://127.0.0.2:{port}/ws");
        ws.OnMessage += (data, binary) => messages.Add((data, binary));
        ws.OnError += errors.Add;
        ws.OnClose += closed.Set;

        // Handlers are attached before Connect, so nothing the peer sends at once is missed.
        Assert.True(ws.Connect());
        Assert.True(closed.Wait(TimeSpan.FromSeconds(10)));

        // The three are the reassembled binary, the text "2" and the final two bytes; the
        // oversized message shows up only as the single error.
        Assert.Equal(3, messages.Count);
        Assert.Equal(whole, messages[0].Data);
        Assert.Equal(("2", false), (System.Text.Encoding.UTF8.GetString(messages[1].Data), messages[1].Binary));
        Assert.Equal([4, 1], messages[2].Data);
        Assert.Contains("above", Assert.Single(errors));
        Assert.False(ws.IsConnected);
    }

    [Fact]
    public void A_refused_attempt_reports_an_error_and_leaves_the_socket_unconnected()
    {
        // Port 1 on 127.0.0.2 has no listener: the connection is refused at once.
        using var ws = new RoomWebSocket("ws://127.0.0.2:1/ws") { ConnectTimeout = TimeSpan.FromSeconds(5) };
        var errors = new List<string>();
        ws.OnError += errors.Add;

        Assert.False(ws.Connect());
        Assert.Single(errors);
        Assert.False(ws.IsConnected);
        Assert.False(ws.Send([4]));
    }
}

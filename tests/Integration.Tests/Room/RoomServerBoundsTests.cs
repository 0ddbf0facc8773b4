using System.Diagnostics;
using System.Net;
using Com.Message;
using NorvexVR.Tools.RoomServer;
using Id = Com.Message.MessageEnum.Types.MessageID;

namespace NorvexVR.Tests.Room;

/// <summary>What the room server does with sockets that stall: handshakes and messages that never end, members that stop reading.</summary>
public sealed class RoomServerBoundsTests : IAsyncLifetime
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(1);
    private readonly RoomServerHost host = new(new RoomServerOptions
    {
        Address = IPAddress.Loopback,
        HandshakeTimeout = Limit,
        SendQueueLimit = 1 << 20,
        // The flood below is paced by the reader, not by the socket's rate.
        BytesPerSecond = double.PositiveInfinity,
        MessagesPerSecond = double.PositiveInfinity,
    });

    public Task InitializeAsync() => host.StartAsync(tick: false);

    public async Task DisposeAsync() => await host.DisposeAsync();

    public static TheoryData<string> Stalls => new() { "no connect-ready", "a message begun after joining" };

    [Theory]
    [MemberData(nameof(Stalls))]
    public async Task A_stalled_socket_is_closed_within_the_limit(string stall)
    {
        RoomPeer peer;
        if (stall == "no connect-ready")
        {
            peer = await RoomPeer.Open(host.Port, "stall");
        }
        else
        {
            (peer, _) = await RoomPeer.Join(host.Port, "stall", new pbAvatarFrame { Id = "a" });
            await peer.SendPartial([4, 0, 0, 0, 20, 0, 0]);
        }
        await using RoomPeer owned = peer;
        var clock = Stopwatch.StartNew();
        Assert.True(await peer.EndedByServer(), "the socket stayed open");
        Assert.InRange(clock.Elapsed, TimeSpan.Zero, Limit * 5);
    }

    [Fact]
    public async Task A_member_that_stops_reading_is_closed_and_the_others_go_on()
    {
        (RoomPeer watcher, _) = await RoomPeer.Join(host.Port, "slow", new pbAvatarFrame { Id = "watcher" });
        await using RoomPeer _watcher = watcher;
        (RoomPeer slow, _) = await RoomPeer.Join(host.Port, "slow", new pbAvatarFrame { Id = "slow" });
        await using RoomPeer _slow = slow;
        (RoomPeer flood, _) = await RoomPeer.Join(host.Port, "slow", new pbAvatarFrame { Id = "flood" });
        await using RoomPeer _flood = flood;

        // Up to 16 MB of relays, each taken by the watcher before the next goes: far more than the socket buffers
        // and the 1 MiB queue of a member that never reads.
        string bulk = new('x', 64 * 1024);
        string? gone = null;
        for (int i = 0; i < 256 && gone == null; i++)
        {
            // a typed change: the room does not send it back to the flooder, which never reads either
            await flood.Send(Id.ACchangeObj, new A_CCHANGE_OBJ { A = bulk });
            while (true)
            {
                (int got, byte[] payload) = await watcher.NextAny() ?? throw new InvalidOperationException("the watcher was closed");
                if (got == (int)Id.SAvatarDisconnect)
                    gone = S_AVATAR_DISCONNECT.Parser.ParseFrom(payload).Id;
                if (got is (int)Id.ACchangeObj or (int)Id.SAvatarDisconnect)
                    break;
            }
        }
        Assert.Equal("slow", gone);
        Assert.Equal(new[] { "watcher", "flood" }, ((SharedRoomCore)host.Core).Members("slow"));
    }
}

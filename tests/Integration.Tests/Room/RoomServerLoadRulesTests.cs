using System.Diagnostics;
using System.Net;
using Com.Message;
using NorvexVR.Tools.RoomServer;
using Id = Com.Message.MessageEnum.Types.MessageID;

namespace NorvexVR.Tests.Room;

/// <summary>The pose batch each member gets, a socket's rate, idle sockets, and the limits of saved room data.</summary>
[Collection("Room load")]
public sealed class RoomServerLoadRulesTests : IAsyncLifetime
{
    private readonly RoomServerHost host = new(new RoomServerOptions { Address = IPAddress.Loopback });

    public Task InitializeAsync() => host.StartAsync(tick: false);

    public async Task DisposeAsync() => await host.DisposeAsync();

    private static C_WS_AVATAR Pose(string id, float x) => new() { AvatarFrameJian = new pbAvatarFrameJian { Id = id, Wp = new pbVector3 { X = x }, Expandjson = new string('e', id.Length) } };

    [Fact]
    public async Task Every_member_gets_the_other_members_poses_in_member_order_and_not_its_own()
    {
        // Ids of different lengths put each member's entry at every offset the scrambling pairs can fall on.
        string[] ids = ["a", "bb", "ccc", "dddd", "eeeee", "ffffff", "g"];
        var peers = new List<RoomPeer>();
        try
        {
            foreach (string id in ids)
                peers.Add((await RoomPeer.Join(host.Port, "batch", new pbAvatarFrame { Id = id })).Peer);
            for (int i = 0; i < ids.Length; i++)
            {
                await peers[i].Send(Id.CWsAvatar, Pose(ids[i], i + 1));
                await peers[i].Sync();
            }
            host.Core.Tick(memberList: false);
            for (int i = 0; i < ids.Length; i++)
            {
                S_SYN_AVATARLIST got = await peers[i].Next<S_SYN_AVATARLIST>(Id.SSynAvatarlist);
                Assert.Equal(ids.Where((_, k) => k != i).Select((id, _) => (id, (float)Array.IndexOf(ids, id) + 1)),
                    got.AvatarFrameJianList.Select(f => (f.Id, f.Wp!.X)));
            }

            // A member whose pose is the only news gets no list; the others get it.
            await peers[2].Send(Id.CWsAvatar, Pose("ccc", 30));
            await peers[2].Sync();
            host.Core.Tick(memberList: false);
            await peers[2].Send(Id.CWsAvatar, Pose("ccc", 31));
            await peers[0].Send(Id.CWsAvatar, Pose("a", 10));
            await peers[0].Sync();
            await peers[2].Sync();
            host.Core.Tick(memberList: false);
            Assert.Equal(("a", 10f), (await peers[2].Next<S_SYN_AVATARLIST>(Id.SSynAvatarlist)).AvatarFrameJianList.Select(f => (f.Id, f.Wp!.X)).Single());
            Assert.Equal(30f, (await peers[1].Next<S_SYN_AVATARLIST>(Id.SSynAvatarlist)).AvatarFrameJianList.Single().Wp!.X);
        }
        finally
        {
            foreach (RoomPeer peer in peers)
                await peer.DisposeAsync();
        }
    }

    [Fact]
    public async Task Once_warm_a_tick_allocates_nothing_per_member()
    {
        var peers = new List<RoomPeer>();
        using var stop = new CancellationTokenSource();
        var draining = new List<Task>();
        try
        {
            for (int i = 0; i < 100; i++)
            {
                RoomPeer peer = (await RoomPeer.Join(host.Port, "warm", new pbAvatarFrame { Id = "m" + i })).Peer;
                peers.Add(peer);
                draining.Add(Task.Run(async () =>
                {
                    try
                    {
                        while (!stop.IsCancellationRequested && await peer.NextAny() != null)
                        {
                        }
                    }
                    catch (Exception e) when (e is System.Net.WebSockets.WebSocketException or OperationCanceledException or ObjectDisposedException)
                    {
                    }
                }));
            }
            long allocated = 0;
            for (int round = 0; round < 12; round++)
            {
                for (int i = 0; i < peers.Count; i++)
                    await peers[i].Send(Id.CWsAvatar, Pose("m" + i, round));
                foreach (RoomPeer peer in peers)
                    await peer.Send(Id.CCheckDelay, new C_CHECK_DELAY());
                await Task.Delay(100);
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Core.Tick(memberList: false);
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            // A hundred members: one allocation each would pass this.
            Assert.InRange(allocated, 0, 1024);

            // A member list tick makes the list's records, not copies of its bytes (a large room's list is a large
            // object, and copies made several times a second keep the collector doing full collections).
            long listAllocated = 0;
            for (int round = 0; round < 3; round++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Core.Tick(memberList: true);
                listAllocated = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            // The records come to about 45 B a member here; the three copies of its bytes it once made, to 150 B.
            Assert.InRange(listAllocated, 0, 80 * peers.Count);
        }
        finally
        {
            await stop.CancelAsync();
            foreach (RoomPeer peer in peers)
                await peer.DisposeAsync();
            await Task.WhenAll(draining);
        }
    }

    // Bounded, so that a stall fails this test instead of holding up the run.
    [Fact(Timeout = 120_000)]
    public async Task A_thousand_idle_sockets_and_a_member_flooding_at_a_thousand_frames_a_second_leave_the_others_poses_intact()
    {
        var idle = new List<RoomPeer>();
        try
        {
            for (int i = 0; i < 1000; i++)
            {
                RoomPeer peer = await RoomPeer.Open(host.Port, "crowd");
                // Ready, then silent and never reading.
                await peer.Send(Id.CConnectReady, new C_CONNECT_READY());
                idle.Add(peer);
            }
            (RoomPeer watcher, _) = await RoomPeer.Join(host.Port, "crowd", new pbAvatarFrame { Id = "watcher" });
            await using RoomPeer _watcher = watcher;
            (RoomPeer mover, _) = await RoomPeer.Join(host.Port, "crowd", new pbAvatarFrame { Id = "mover" });
            await using RoomPeer _mover = mover;
            (RoomPeer flood, _) = await RoomPeer.Join(host.Port, "crowd", new pbAvatarFrame { Id = "flood" });
            await using RoomPeer _flood = flood;

            var clock = Stopwatch.StartNew();
            using var stop = new CancellationTokenSource();
            int flooded = 0;
            Task flooding = Task.Run(async () =>
            {
                // A thousand frames a second, poses and relays by turns, until the ticks below are done.
                long next = Stopwatch.GetTimestamp();
                while (!stop.IsCancellationRequested)
                {
                    for (int k = 0; k < 10; k++, flooded++)
                    {
                        if (flooded % 2 == 0)
                            await flood.Send(Id.CWsAvatar, Pose("flood", flooded));
                        else
                            await flood.Send(Id.AChangeObj, new A_CHANGE_OBJ { Id = "flood", Name = "spam", Changenum = flooded.ToString(System.Globalization.CultureInfo.InvariantCulture) });
                    }
                    next += Stopwatch.Frequency / 100;
                    TimeSpan wait = TimeSpan.FromSeconds((next - Stopwatch.GetTimestamp()) / (double)Stopwatch.Frequency);
                    if (wait > TimeSpan.Zero)
                        await Task.Delay(wait);
                }
            });

            int relays = 0;
            for (int tick = 1; tick <= 40; tick++)
            {
                await mover.Send(Id.CWsAvatar, Pose("mover", tick));
                await mover.Sync();
                host.Core.Tick(memberList: false);
                // Each tick's list carries the mover's pose of that tick.
                while (true)
                {
                    (int got, byte[] payload) = await watcher.NextAny() ?? throw new InvalidOperationException("the watcher was closed");
                    if (got == (int)Id.AChangeObj)
                        relays++;
                    if (got != (int)Id.SSynAvatarlist)
                        continue;
                    pbAvatarFrameJian? moved = S_SYN_AVATARLIST.Parser.ParseFrom(payload).AvatarFrameJianList.FirstOrDefault(f => f.Id == "mover");
                    if (moved == null)
                        continue;
                    Assert.Equal(tick, moved.Wp!.X);
                    break;
                }
                await Task.Delay(25);
            }
            await stop.CancelAsync();
            await flooding;
            double seconds = clock.Elapsed.TotalSeconds;
            await mover.Sync();

            // Past its burst the flooding socket is held to its rate; the others lost nothing.
            var options = new RoomServerOptions();
            Assert.True(flooded > 1.5 * (options.MessageBurst + options.MessagesPerSecond * seconds), $"the flood sent only {flooded} frames in {seconds:0.0} s");
            Assert.InRange(relays, 1, options.MessageBurst + options.MessagesPerSecond * seconds);
            Assert.Equal(new[] { "watcher", "mover", "flood" }, ((SharedRoomCore)host.Core).Members("crowd"));
        }
        finally
        {
            foreach (RoomPeer peer in idle)
                peer.Abort();
        }
    }
}

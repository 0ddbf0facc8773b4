using System.Diagnostics;
using NorvexVR.Client.Room;
using NorvexVR.Engine;
using NorvexVR.Tests.Room;
using QuenbySDK;

namespace NorvexVR.Tests.Sdk;

/// <summary>
/// A script in this client follows the room through the SDK facade while a second client process joins the
/// same room on the room server, moves and leaves.
/// </summary>
public sealed class ScriptRoomEventsTests : RoomLinkTest
{
    /// <summary>What a room script does: subscribes to the facade's room and avatar events and asks for frames.</summary>
    sealed class RoomWatcher
    {
        public readonly List<string> Seen = [];
        public readonly List<Vector3> Poses = [];
        readonly string watched;

        public RoomWatcher(VEVuzezo sdk, string watched)
        {
            this.watched = watched;
            sdk.OnEventRoomConnected += _ => Seen.Add("connected");
            sdk.OnEventRoomInitAvatar += f => { if (f?.id == watched) Seen.Add("join " + f.id); };
            sdk.OnEventDestroyAvatar += id => Seen.Add("leave " + id);
        }

        public void Poll(VEVuzezo sdk)
        {
            if (!Seen.Contains("join " + watched) || Seen.Contains("leave " + watched)) return;
            var frame = sdk.GetAvatarCurrentFrameData(watched);
            if (frame is not null && (Poses.Count == 0 || Poses[^1] != frame.wp)) Poses.Add(frame.wp);
        }
    }

    /// <summary>
    /// The avatar registry as the avatar manager keeps it for the room: members are alive from their
    /// announcement to their removal, and their last frame is the scene's current one.
    /// </summary>
    sealed class LiveAvatars : RoomAvatars
    {
        readonly HashSet<string> alive = [];
        public LiveAvatars()
        {
            MessageDispatcher.AddListener(nameof(VrDispMessageType.InitWsAvatar), m => { if (m.Data is WsAvatarFrame f && f.id != null) alive.Add(f.id); }, true);
            MessageDispatcher.AddListener(nameof(VrDispMessageType.DestroyWsAvatar), m => alive.Remove((string)m.Data!), true);
        }
        public override bool IsAvatarAlive(string? id) => id != null && alive.Contains(id);
        public override void RecieveWsAvatar(WsAvatarFrameJian frame)
        {
            if (frame.id != null && alive.Contains(frame.id)) mStaticThings.DynClientAvatarsDic[frame.id] = frame;
        }
    }

    static Process StartClient(int port, string avatarId, int seconds)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "NorvexVR.RoomServer.dll"), "--client", "127.0.0.2:" + port, "room1", avatarId, seconds.ToString() })
            start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }

    [Fact]
    public void AScriptSeesAMemberJoinMoveAndLeave()
    {
        RoomServices.Avatars = new LiveAvatars();
        VEVuzezo.Instance.Dispose();
        var sdk = VEVuzezo.Instance;
        var script = new RoomWatcher(sdk, "bob");
        StartServer();
        CreateLink();
        ConnectAndWaitOnline();
        Gui((int)FrameWork.MsgEnum_SocketIO.SetConnectReady);

        using Process bob = StartClient(Server!.Port, "bob", 4);
        _ = bob.StandardOutput.ReadToEndAsync();
        _ = bob.StandardError.ReadToEndAsync();
        var ticks = Stopwatch.StartNew();
        bool PumpRoom(Func<bool> done) => Pump(() =>
        {
            if (ticks.ElapsedMilliseconds > 50) { Server.TickNow(); ticks.Restart(); }
            script.Poll(sdk);
            return done();
        });
        try
        {
            Assert.True(PumpRoom(() => script.Seen.Contains("join bob")), "no join: " + string.Join(", ", script.Seen));
            Assert.True(PumpRoom(() => script.Poses.Count >= 3), $"{script.Poses.Count} poses of bob");
            Assert.True(bob.WaitForExit(20_000), "the second client did not end");
            Assert.True(PumpRoom(() => script.Seen.Contains("leave bob")), "no leave: " + string.Join(", ", script.Seen));
        }
        finally
        {
            if (!bob.HasExited) bob.Kill();
        }

        Assert.Equal(["connected", "join bob", "leave bob"], script.Seen);
        Assert.True(script.Poses.Zip(script.Poses.Skip(1)).All(p => p.Second.x > p.First.x), "bob moves along x");
        Assert.Null(sdk.GetAvatarCurrentFrameData("bob"));
    }

    public override void Dispose()
    {
        VEVuzezo.Instance.Dispose();
        base.Dispose();
    }
}

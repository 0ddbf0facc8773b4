using NorvexVR.Client.Room;
using NorvexVR.Engine;
using NorvexVR.Tests.Room;
using NorvexVR.Tools.RoomServer;

namespace NorvexVR.Tests.RoomLink;

/// <summary>The room link and the timer table on the one clock the headless host steps.</summary>
public sealed class SteppedClockTests : RoomLinkTest
{
    [Fact]
    public void Stepping_the_host_clock_fires_a_timer_and_runs_the_heartbeat_reconnect()
    {
        StartServer(new RoomServerOptions { WithholdDelayAnswers = true });
        int connections = 0;
        Server!.Connected += _ => Interlocked.Increment(ref connections);
        CreateLink();
        ConnectAndWaitOnline();
        bool fired = false;
        Game.timerManager.doOnce(5000, () => fired = true);

        // "open" starts the heartbeat check: its first run comes after CheckHeartTime seconds of the clock.
        Host.StepSeconds(4.9);
        Assert.False(fired);
        Host.StepSeconds(0.2);
        Assert.True(fired);
        Host.StepSeconds(Game.CheckHeartTime - 5.1 - 0.1);
        Assert.Empty(PostsOf("VRTryToReLinkChanel"));

        Assert.True(Host.StepUntil(() => PostsOf("VRTryToReLinkChanel").Any(), maxFrames: 10));
        Assert.Equal(1, Assert.Single(PostsOf("VRTryToReLinkChanel")).Data);
        Assert.False(GameDataManager.socketIOData.isonline);
        Assert.Null(Link!.socketObj);

        // The routine waits a tenth of a second of the same clock, then connects again.
        Host.StepSeconds(0.1);
        Assert.True(Pump(() => GameDataManager.socketIOData.isonline), "the reconnect did not come online");
        Assert.True(GameDataManager.socketIOData.isReconect);
        Assert.Equal(2, Volatile.Read(ref connections));
    }

    [Fact]
    public void A_held_clock_holds_every_timer_of_the_link()
    {
        StartServer(new RoomServerOptions { WithholdDelayAnswers = true });
        CreateLink();
        ConnectAndWaitOnline();

        // Frames without clock time: however many run, no heartbeat check falls due.
        Host.FrameTime = 0;
        Host.Step(2000);
        Assert.Equal(0, Link!.rechecknum);

        Host.AdvanceClock(Game.CheckHeartTime);
        Host.Step();
        Assert.Equal(1, Link.rechecknum);
    }
}

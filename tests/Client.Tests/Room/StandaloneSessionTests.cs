using Com.Message;
using FrameWork;
using NorvexVR.Client.Room;

namespace NorvexVR.Tests.Room;

public sealed class StandaloneSessionTests(Xunit.Abstractions.ITestOutputHelper output) : StandaloneClientTest
{
    private const int Members = 20;
    private const int FramesPerSecond = 20;

    [Fact]
    public void AnHourOfTwentyMembersAtTwentyHertzKeepsMemoryFlat()
    {
        Avatars.Keep = false;
        StandaloneRoom room = StandaloneSender.Room;
        for (int b = 1; b < Members; b++)
            room.NewAvatar("bot" + b, new pbAvatarFrame { Id = "bot" + b, Wsid = "bot" + b });
        ConnectAndJoin();
        Assert.Equal(Members, room.MemberCount);

        // The engine steps 0.1 s a frame, so every member sends two frames per step.
        int perStep = (int)Math.Round(FramesPerSecond * Host.FrameTime);
        int frame = 0;
        void Run(int seconds)
        {
            for (int end = frame + seconds * FramesPerSecond; frame < end;)
            {
                for (int k = 0; k < perStep; k++, frame++)
                {
                    for (int b = 1; b < Members; b++)
                        room.CollectFrame(new pbAvatarFrameJian { Id = "bot" + b, M = frame, Wp = new pbVector3 { X = frame } });
                    OneParamMsg.AutoAllocate((int)MsgEnum_SocketIO.SendWsAvatar, new WsAvatarFrameJian { id = "me", m = frame });
                }
                Host.Step(1);
                Assert.True(StandaloneSender.roomobj.alist.Count <= Members);
            }
        }

        Run(60);
        long warm = Settled();
        Run(3600 - 60);
        long after = Settled();
        output.WriteLine($"heap after 1 min {warm} B, after 60 min {after} B, growth {after - warm} B; poses delivered {Avatars.OthersCount}");

        // Each other member's latest pose arrives with every batch (about 1.7 a second), and nothing accumulates.
        Assert.InRange(Avatars.OthersCount, (Members - 1) * 3600L, (Members - 1) * 2 * 3600L);
        Assert.True(after - warm < 512 * 1024, $"managed heap grew by {after - warm} bytes over the hour (from {warm})");
    }

    private static long Settled()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }
}

/*
 * Runs the own-avatar sender against the in-process room on a stepped clock and counts the frames
 * that come back. The constructor builds a rig with a head at 1.6 and puts both in static slots
 * next to fresh sources and frame data, so the sender has a pose to read; Dispose replaces the
 * sources and frame data for the next test. One test measures the send rate in both headset
 * states, the other the managed bytes used per frame once the loop is warm.
 */
using Com.Message;
using NorvexVR.Client.Avatars;
using NorvexVR.Client.Shell;
using NorvexVR.Engine;
using NorvexVR.Tests.Room;

namespace NorvexVR.Tests.Avatars;

/// <summary>The own frame sender against the in-app standalone room, headless on the stepped clock.</summary>
public sealed class StandaloneRoomFrameTests : StandaloneClientTest
{
    readonly OwnAvatarSources sources = new();

    public StandaloneRoomFrameTests()
    {
        OwnAvatar.Sources = sources;
        OwnAvatar.FrameData = new SelfAvatarFrameData();
        var rig = new SceneObject("VRROOT").transform;
        var head = new SceneObject("Head").transform;
        head.SetParent(rig, false);
        head.localPosition = new Vector3(0f, 1.6f, 0f);
        Things.MainVRROOT = rig;
        Things.Maincamera = head;
    }

    public override void Dispose()
    {
        OwnAvatar.Sources = new OwnAvatarSources();
        OwnAvatar.FrameData = new SelfAvatarFrameData();
        base.Dispose();
    }

    int OwnFramesIn(double seconds)
    {
        int before = Avatars.Received.Count(f => f.id == "me");
        Host.StepSeconds(seconds);
        return Avatars.Received.Count(f => f.id == "me") - before;
    }

    [Fact]
    public void The_room_gets_the_own_frame_at_20_Hz_and_at_2_Hz_once_the_headset_is_off()
    {
        ClientShell.WireOwnFrames();
        var sender = new SceneObject("Sender").AddComponent<OvrAvatarWSSender>();
        Listen("RecieveVRAvatarFrame");
        ConnectAndJoin();
        Host.FrameTime = 0.01f;
        Assert.True(Host.StepUntil(() => Things.WsAvatarIsReady, 300));
        // the room announced the own avatar with the own full frame
        Assert.Equal(1.6f, StandaloneSender.Room.FindMember("me")!.Cp!.Hp!.Y, 4);

        Host.StepSeconds(0.5);
        // At 20 Hz three seconds hold 60 frames; one more or less is allowed because the window
        // may cut an interval at either end.
        Assert.InRange(OwnFramesIn(3), 59, 61);
        var relayed = DataOf("RecieveVRAvatarFrame").OfType<WsAvatarFrameJian>().Where(f => f.id == "me").ToList();
        Assert.NotEmpty(relayed);
        Assert.Equal(1.6f, relayed[^1].cp!.hp.y, 4);

        sources.Mounted = 1;
        MessageDispatcher.Post(nameof(CommonVREventType.HMDUnmounted), null, null);
        // No clock step lies between the post and this check, so the unmounted frame goes out
        // within the post itself, with the head at half of 1.6.
        Assert.Equal(0.8f, Avatars.Received[^1].cp!.hp.y, 4);
        // Moves the window away from that immediate frame; at one frame per half second, three
        // seconds then hold about six.
        Host.StepSeconds(0.25);
        Assert.InRange(OwnFramesIn(3), 5, 7);
        Assert.All(Avatars.Received.TakeLast(5), f => Assert.Equal((0.8f, 1), (f.cp!.hp.y, f.m)));
        Assert.Equal(0.5f, sender.sendtime, 5);
    }

    [Fact]
    public void A_steady_frame_with_a_walking_member_allocates_nothing()
    {
        ClientShell.WireOwnFrames();
        var sender = new SceneObject("Sender").AddComponent<OvrAvatarWSSender>();
        ConnectAndJoin();
        Host.FrameTime = 0.02f;
        Assert.True(Host.StepUntil(() => Things.WsAvatarIsReady, 300));
        StandaloneSender.Room.NewAvatar("bot-socket", new pbAvatarFrame { Id = "bot", Wsid = "bot-socket", Name = "Bot" });
        Avatars.Keep = false;
        // the member walks: one pose a frame from two records it reuses
        pbAvatarFrameJian[] walk = [WalkPose(), WalkPose()];
        int tick = 0;
        void Frame()
        {
            // The two records alternate, so the one handed over in this frame is not rewritten
            // until two frames later.
            pbAvatarFrameJian pose = walk[tick & 1];
            pose.M = ++tick;
            pose.Wp!.X = MathF.Cos(tick * 0.02f) * 2f;
            StandaloneSender.Room.CollectFrame(pose);
            Host.Step(1);
        }

        // 300 frames of 0.02 seconds are six seconds of warm-up before anything is measured.
        for (int i = 0; i < 300; i++)
            Frame();
        long sent = sender.SentFrames, poses = Avatars.OthersCount;
        // one window of 200 frames (four seconds: own frames, member lists and pose lists) without a byte; a few
        // windows allow for the runtime's own one-off work on this thread landing in the first
        long allocated = long.MaxValue;
        for (int window = 0; window < 5 && allocated != 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++)
                Frame();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
        // Even a single window covers four seconds, about 80 own frames at 20 Hz, so the lower
        // bound shows that zero bytes did not come from an idle sender.
        Assert.InRange(sender.SentFrames - sent, 60, long.MaxValue);
        Assert.InRange(Avatars.OthersCount - poses, 6, long.MaxValue);
    }

    static pbAvatarFrameJian WalkPose() => new()
    {
        Id = "bot",
        Wp = new pbVector3(),
        Wr = new pbQuaternion { W = 1 },
        Ws = new pbVector3 { X = 1, Y = 1, Z = 1 },
        Cp = new pbPoseFrameJian { Hp = new pbVector3 { Y = 1.6f }, Hr = new pbQuaternion { W = 1 } },
    };
}

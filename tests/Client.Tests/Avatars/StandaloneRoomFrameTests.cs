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
        Assert.InRange(OwnFramesIn(3), 59, 61);
        var relayed = DataOf("RecieveVRAvatarFrame").OfType<WsAvatarFrameJian>().Where(f => f.id == "me").ToList();
        Assert.NotEmpty(relayed);
        Assert.Equal(1.6f, relayed[^1].cp!.hp.y, 4);

        sources.Mounted = 1;
        MessageDispatcher.Post(nameof(CommonVREventType.HMDUnmounted), null, null);
        Assert.Equal(0.8f, Avatars.Received[^1].cp!.hp.y, 4);
        Host.StepSeconds(0.25);
        Assert.InRange(OwnFramesIn(3), 5, 7);
        Assert.All(Avatars.Received.TakeLast(5), f => Assert.Equal((0.8f, 1), (f.cp!.hp.y, f.m)));
        Assert.Equal(0.5f, sender.sendtime, 5);
    }
}

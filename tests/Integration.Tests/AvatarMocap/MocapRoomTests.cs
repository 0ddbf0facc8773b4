using Com.Message;
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;
using NorvexVR.Platform.Mocap;
using NorvexVR.Tests.Room;
using NorvexVR.Tools.RoomServer;

namespace NorvexVR.Tests.AvatarMocap;

/// <summary>
/// A recorded performance drives a generated skeleton here; its sender reaches another member of the room on
/// the room server, and that member's records drive this client's second skeleton, which ends in the pose
/// of the first.
/// </summary>
public sealed class MocapRoomTests : RoomLinkTest
{
    static A_CCHANGE_OBJ NextRecord(RoomBotClient bot) =>
        bot.WaitFor(A_CCHANGE_OBJ.Parser, MessageEnum.Types.MessageID.ACchangeObj, NetworkWait);

    [Fact]
    public void A_recorded_performance_reaches_the_other_member_and_comes_back_as_the_same_pose()
    {
        var generator = new GeneratedMotionSource("Take", 3);
        string path = Path.Combine(DataDir, "take.motion");
        RecordedMotionSource.Save(path, Enumerable.Range(0, 60).Select(i => generator.Read(i / 30.0)));
        MotionCapture.Source = RecordedMotionSource.Load(path);

        StartServer();
        CreateLink();
        ConnectAndWaitOnline();
        // The own avatar is in the room (the avatar system's member sync is not under test here).
        Things.WsAvatarIsReady = true;
        RoomBotClient peer = Bot("peer");

        (MotionCaptureTransforms capture, Transform?[] performer) = MocapSkeletons.Build<MotionCaptureTransforms>("performer");
        Sender sender = new SceneObject("Sender").AddComponent<Sender>();
        sender.id = 42;
        sender.NI = capture;
        sender.sendTime = 0.1f;
        (AvatarEngine engine, Transform?[] follower) = MocapSkeletons.Build<AvatarEngine>("follower", e =>
        {
            e.flag = true;
            e.id = "42";
            e.mocapingFingers = true;
        });
        for (int i = 0; i < 8; i++)
            AdvanceTimers(0.07);

        // The other member gets the performance as it plays.
        A_CCHANGE_OBJ first = NextRecord(peer);
        Assert.Equal(("AvatarMotion", "42"), (first.A, first.C));
        Assert.Equal("Take3", MotionRecords.Read(first.B)!.HandleID);

        // The performance stops in a pose; its last record goes out and the other member relays it back.
        MotionCapture.Source = null;
        sender.CancelInvoke();
        sender.Send();
        Host.Step();
        string last = first.B;
        Assert.True(SpinWait.SpinUntil(() =>
        {
            try { last = NextRecord(peer).B; }
            catch (TimeoutException) { return false; }
            return last == Client.ScriptHost.JsonCodec.ToJson(capture.temp);
        }, NetworkWait), "the last pose did not reach the other member");
        peer.Send(new A_CCHANGE_OBJ { Type = 0, A = "AvatarMotion", B = last, C = "42" });

        Assert.True(Pump(() => (follower[0]!.localPosition - performer[0]!.localPosition).magnitude < 1e-4f), "the follower did not move");
        for (int i = 0; i < MotionBones.Count; i++)
        {
            if (performer[i] is null)
                continue;
            Assert.True((follower[i]!.localPosition - performer[i]!.localPosition).magnitude < 1e-4f, "position of bone " + i);
            Assert.True(Quaternion.Angle(follower[i]!.localRotation, performer[i]!.localRotation) < 0.05f, "rotation of bone " + i);
        }
        Assert.NotEqual(Vector3.zero, follower[30]!.localPosition);
        Assert.True(engine.isActiveAndEnabled);
    }

    public override void Dispose()
    {
        MotionCapture.Source = null;
        base.Dispose();
    }
}

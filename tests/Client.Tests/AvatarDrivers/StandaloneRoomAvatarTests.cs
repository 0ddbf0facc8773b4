/*
 * Runs the avatar manager against the in-app standalone room and follows the own avatar from
 * joining to a visible model. View, bodies, hook, rig and body are set up first, then the manager
 * is wired to the shell and the room is joined. The static services and the manager instance
 * outlive a test, so Dispose clears them.
 */
using FrameWork;
using NorvexVR.Client.Avatars;
using NorvexVR.Client.Shell;
using NorvexVR.Engine;
using NorvexVR.Tests.Room;

namespace NorvexVR.Tests.AvatarDrivers;

/// <summary>The avatar manager as the registry of the in-app standalone room.</summary>
public sealed class StandaloneRoomAvatarTests : StandaloneClientTest
{
    [Fact]
    public void The_own_avatar_gets_a_driver_that_follows_the_own_frames_and_is_shown_in_third_person()
    {
        var view = new DefaultAvatarView { Mode = PersionViewModeState.ThirdPersion };
        AvatarServices.View = view;
        var placeholder = new PlaceholderAvatarModels();
        AvatarServices.Bodies = placeholder;
        AvatarServices.Actions = placeholder;
        var rig = new SceneObject("VRROOT").transform;
        // Puts the rig 3 units behind the body at the origin, as a third-person camera would be.
        rig.position = new Vector3(0f, 0f, -3f);
        Things.MainVRROOT = rig;
        view.Body = new SceneObject("Body").transform;
        AvatarManager manager = new SceneObject("AvatarManager").AddComponent<AvatarManager>();
        ClientShell.WireAvatars(manager);
        Host.Step();

        ConnectAndJoin();
        Assert.True(Host.StepUntil(() => manager.GetAvatarDriver("me") != null, 300));
        CustomAvatarDriver self = manager.GetAvatarDriver("me")!;
        // The yaw of 90 degrees differs from the default, so finding it on the driver later proves
        // that this frame was applied.
        Gui(MsgEnum_SocketIO.SendWsAvatar, new WsAvatarFrameJian { id = "me", wp = new Vector3(0f, 0f, 0f), wr = Quaternion.Euler(0f, 90f, 0f), ws = Vector3.one });
        Host.Step();
        Assert.True(Host.StepUntil(() => self.GetCurrentStateType() == AvatarStateType.ModelShow, 300));

        Assert.Equal(90f, self.transform.eulerAngles.y, 2);
        Assert.True(self.GetAvatarModelCache()!.activeInHierarchy);
        Assert.Same(self, manager.GetAvatarDriver("me"));
    }

    public override void Dispose()
    {
        AvatarServices.Reset();
        AvatarManager.instance = null;
        base.Dispose();
    }
}

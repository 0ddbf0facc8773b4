/*
 * Checks the switches between first and third person: who owns the body, camera and rig root in
 * each view, which answers are broadcast and in what order, and which requests are refused.
 * Request takes a mode number: 10 and 11 ask for third person, 0 returns to first person at once,
 * and 1 returns through an intermediate animated state. The later tests remove the own driver or
 * move the agent from outside and check that rig, body and camera stay consistent.
 */
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

namespace NorvexVR.Tests.AvatarView;

public sealed class ViewSwitchTests : ViewTest
{
    [Fact]
    public void The_view_starts_in_first_person_with_the_rig_as_body_and_camera()
    {
        StartView();
        Assert.Equal(PersionViewModeState.FirstPersion, View.curModeState);
        Assert.Same(Rig, View.GetAvatarBody(true));
        Assert.Same(Head, View.GetMainCamera());
        Assert.Same(Rig, View.cameraRigOriginal);
        // The head's starting offset is remembered as the eye position; the third-person camera
        // copy starts from it.
        Assert.Equal(new Vector3(0f, 1.6f, 0f), View.defaultMainCamLocalPos);
        Assert.NotNull(Rig.sceneObject.GetComponent<FirstPersonRotateSensitivity>());
        Assert.NotNull(Head.sceneObject.GetComponent<FirstPersonRotateSensitivity>());
        Assert.NotNull(View.transform.Find(ThirdPersionController.XRotateName));
        Assert.Same(Driver, View.GetSelfAvatarDriver());
    }

    [Fact]
    public void Third_person_animated_then_back_animated_and_at_once_in_the_broadcast_order()
    {
        StartView();
        // A pitch other than zero, so the check on the copied camera shows that the rotation is
        // taken over too.
        Head.localRotation = Quaternion.Euler(10f, 0f, 0f);
        Request(11);
        Assert.Equal(PersionViewModeState.ThirdPersion, View.curModeState);
        Assert.Equal([PersionViewModeState.ThirdPersion], Answers);
        // The copied camera starts at the eye.
        Approx.Equal(new Vector3(0f, 1.6f, 0f), View.mainCameraClone!.localPosition);
        Assert.True(Quaternion.Angle(Quaternion.Euler(10f, 0f, 0f), View.mainCameraClone.localRotation) < 0.01f);
        // The original rig is switched off and its clone takes its place; the return to first
        // person swaps them again.
        Assert.False(Rig.sceneObject.activeSelf);
        Assert.True(View.cameraRigClone!.sceneObject.activeSelf);
        // The shared root now points at the move agent, so code reading it follows the walking
        // body instead of the rig.
        Assert.Same(View.thirdPersionMoveAgent, Things.MainVRROOT);
        Assert.Same(View.thirdPersionAgent, View.GetAvatarBody(false));
        Assert.Same(View.thirdPersionAgent, AvatarServices.View.GetAvatarBody());
        Assert.Same(View.mainCameraClone, Things.thirdPersonCamera);
        Assert.Same(Things, mStaticThings.I);
        Assert.Equal(ForceShowAvatarType.ForceShowModel, Driver!.avatarData.localForceAvatarShowHide);
        Assert.Equal(2, View.thirdPersionMoveAgent!.sceneObject.layer);
        // The move agent walks with a copy of the rig's controller; the rig's own is off.
        CharacterController move = View.thirdPersionMoveAgent.sceneObject.GetComponent<CharacterController>()!;
        Assert.Equal((0.3f, 1.8f), (move.radius, move.height));
        Assert.False(RigController.enabled);

        Steps(20);
        // The animated return reports twice, once on entering the intermediate state and once on
        // arrival, so the test has to step frames until first person is reached.
        Request(1);
        Assert.Equal(PersionViewModeState.SwitchToFirstPersion, View.curModeState);
        Assert.True(Host.StepUntil(() => View.curModeState == PersionViewModeState.FirstPersion, 300));
        Assert.Equal([PersionViewModeState.ThirdPersion, PersionViewModeState.SwitchToFirstPersion, PersionViewModeState.FirstPersion], Answers);
        Assert.True(Rig.sceneObject.activeSelf);
        Assert.False(View.cameraRigClone.sceneObject.activeSelf);
        Assert.Same(Rig, Things.MainVRROOT);
        Assert.True(RigController.enabled);
        Assert.Equal(ForceShowAvatarType.ForceHideAll, Driver.avatarData.localForceAvatarShowHide);

        // Cleared so the next list shows only the immediate round trip, which has no intermediate
        // state.
        Answers.Clear();
        Request(10);
        Request(0);
        Assert.Equal(PersionViewModeState.FirstPersion, View.curModeState);
        Assert.Equal([PersionViewModeState.ThirdPersion, PersionViewModeState.FirstPersion], Answers);
    }

    [Fact]
    public void Refusals_repeat_lock_headset_scripts_and_missing_avatar()
    {
        using var log = new LogCapture();
        StartView();
        var seen = new List<PersionViewModeState>();
        View.AddViewModeChangeHandle(seen.Add);
        Request(10);
        // A repeated request is only logged: the handler list below still holds a single change.
        Request(10);
        Assert.Equal(1, log.Count("SwitchToThirdPersion current mode is thirdperson", LogType.Log));
        Assert.Equal([PersionViewModeState.ThirdPersion], seen);

        // The lock holds the current view against a request that succeeds as soon as it is lifted.
        View.LockThirdPersonMode = true;
        Request(0);
        Assert.Equal(PersionViewModeState.ThirdPersion, View.curModeState);
        Assert.Equal(1, log.Count("SwitchThirdPersionMode Locked !!!", LogType.Log));
        View.LockThirdPersonMode = false;
        Request(0);
        Assert.Equal(PersionViewModeState.FirstPersion, View.curModeState);

        View.CheckCanSwitchThirdPerson = () => false;
        // The line count is taken here to show that a refusal by the callback is silent, unlike
        // the repeat and the lock.
        int lines = log.Lines.Count;
        Request(10);
        Assert.Equal(PersionViewModeState.FirstPersion, View.curModeState);
        Assert.Equal(lines, log.Lines.Count);

        // Mode 5 refuses first person; third person is taken from it.
        View.CheckCanSwitchThirdPerson = null;
        // Sets the state directly, without going through a request.
        View.SetPersionViewMode(PersionViewModeState.FlipAnimation);
        Request(0);
        Assert.Equal(PersionViewModeState.FlipAnimation, View.curModeState);
        Request(10);
        Assert.Equal(PersionViewModeState.ThirdPersion, View.curModeState);
    }

    [Fact]
    public void A_headset_build_stays_unset_and_without_an_own_avatar_third_person_is_not_ready()
    {
        // Set before the view starts, so the start leaves the mode at None and the request for
        // third person is ignored.
        Things.isVRApp = true;
        StartView(withDriver: false);
        Assert.Equal(PersionViewModeState.None, View.curModeState);
        Request(10);
        Assert.Equal(PersionViewModeState.None, View.curModeState);

        Things.isVRApp = false;
        using var log = new LogCapture();
        // With the headset flag off, a request for first person works even from the unset state.
        Request(0);
        Assert.Equal(PersionViewModeState.FirstPersion, View.curModeState);
        // There is no own driver to build a body from, so the view stays in first person, logs a
        // line and creates no agent.
        Request(10);
        Assert.Equal(PersionViewModeState.FirstPersion, View.curModeState);
        Assert.Contains(log.Lines, l => l.Text.StartsWith("InfoLog info", StringComparison.Ordinal));
        Assert.Null(View.thirdPersionAgent);
    }

    [Fact]
    public void Deleting_the_own_driver_in_third_person_goes_back_and_removes_the_agents()
    {
        StartView();
        Request(10);
        // Both are held here so that the test can still ask whether they are alive after the
        // removal.
        Transform body = View.thirdPersionAgent!, move = View.thirdPersionMoveAgent!;
        // The message names the avatar that goes; another member's id must not end the own
        // third-person view.
        MessageDispatcher.Post("DeleteCustomAvatarWSDriver", Driver, "other");
        Assert.Equal(PersionViewModeState.ThirdPersion, View.curModeState);
        MessageDispatcher.Post("DeleteCustomAvatarWSDriver", Driver, "me");
        // One frame lets the removal of the agents take effect before they are checked.
        Steps(1);
        Assert.Equal(PersionViewModeState.FirstPersion, View.curModeState);
        Assert.False(EngineObject.IsAlive(body));
        Assert.False(EngineObject.IsAlive(move));
        Assert.Same(Rig, Things.MainVRROOT);
        Assert.True(Rig.sceneObject.activeSelf);
    }

    [Fact]
    public void A_locked_view_still_hands_the_body_back_to_the_rig_when_the_own_driver_goes()
    {
        StartView();
        Request(10);
        // The lock stops requests, but it must not keep the view on a body whose driver is gone:
        // the root would then point at a removed agent.
        View.LockThirdPersonMode = true;
        MessageDispatcher.Post("DeleteCustomAvatarWSDriver", Driver, "me");
        Steps(1);
        Assert.Same(Rig, Things.MainVRROOT);
        Assert.True(Rig.sceneObject.activeSelf);
        Assert.Null(View.thirdPersionAgent);
        Assert.Equal(PersionViewModeState.FirstPersion, View.curModeState);
    }

    /// <summary>
    /// Three different messages lead to the same reseating.
    /// </summary>
    [Theory]
    [InlineData("ModifySelfAvatarTransform")]
    [InlineData(nameof(VrDispMessageType.SelfPlaceTo))]
    [InlineData(nameof(VrDispMessageType.VRTelePortToMesh))]
    public void An_outside_move_reseats_the_rig_the_body_and_the_camera(string message)
    {
        StartView();
        Request(10);
        Steps(20);
        Transform move = View.thirdPersionMoveAgent!;
        // Stands in for the outside move: the agent is placed first, and the message then makes
        // the others catch up with it.
        move.SetPositionAndRotation(new Vector3(4f, 0f, 6f), Quaternion.Euler(0f, 90f, 0f));
        MessageDispatcher.Post(message, this, "somewhere");
        Approx.Equal(move.position, Rig.position);
        Approx.Equal(move.position, View.thirdPersionAgent!.position);
        Assert.True(Quaternion.Angle(move.rotation, View.thirdPersionAgent.rotation) < 0.01f);
        ThirdPersonCameraController cam = View.GetThirdPersonCameraController()!;
        // No frame has run since the message, so distance and yaw are reset at once; the yaw is
        // taken from the agent's 90 degrees.
        Assert.Equal(2.6f, cam.distance, 3);
        Assert.Equal(90f, cam.mouseX, 2);
        // The camera's own position is eased, so it is measured only after 200 frames, from the
        // pivot 1.4 m above the agent.
        Steps(200);
        Assert.Equal(2.6f, Vector3.Distance(cam.transform.position, move.position + new Vector3(0f, 1.4f, 0f)), 1);
    }
}

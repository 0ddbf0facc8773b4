/*
 * Checks how nodes are blended towards targets over fixed steps, how a driver's root uses that
 * blending, and which action the animation rules pick from a frame. TransformInterpolat keeps a
 * list of running items; a setter adds or replaces one, and each step advances it until it is done
 * and leaves the list. The action controller is a static instance that can take over the root's
 * movement through a hook, so the constructor clears it before each test. The walk and turn rules
 * are plain calls on a frame and a driver and need no stepping.
 */
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;
using NorvexVR.Tests.AvatarDrivers;

namespace NorvexVR.Tests.AvatarBodies;

public sealed class InterpolationTests : NorvexVR.Tests.AvatarDrivers.AvatarTest
{
    readonly TransformInterpolat interpolat;
    readonly Transform node;

    public InterpolationTests()
    {
        // A controller left by an earlier test could still hold a sync hook and stop the root from
        // blending.
        AvatarActionController.Instance = null;
        interpolat = new SceneObject("driver").AddComponent<TransformInterpolat>();
        node = new SceneObject("node").transform;
    }

    [Fact]
    public void A_target_is_reached_after_its_duration_of_fixed_steps_and_leaves_the_list()
    {
        interpolat.SetInterpolatPosition(node, new Vector3(1f, 0f, 0f), 0.1f, InterpolatType.Position);

        // The expected 0.4 follows from a step of 0.02 s: two steps are 0.04 of 0.1 s. The
        // remaining three complete it.
        Host.Step(2);
        BodyKindTests.AssertNear(new Vector3(0.4f, 0f, 0f), node.position);
        Host.Step(3);

        BodyKindTests.AssertNear(new Vector3(1f, 0f, 0f), node.position);
        Assert.Empty(interpolat.listInterpolat);
    }

    [Fact]
    public void A_new_target_replaces_the_running_one_and_starts_where_the_node_is()
    {
        interpolat.SetInterpolatPosition(node, new Vector3(1f, 0f, 0f), 0.1f, InterpolatType.Position);
        Host.Step(2);

        interpolat.SetInterpolatPosition(node, new Vector3(0.4f, 2f, 0f), 0.1f, InterpolatType.Position);

        // One entry per node and kind: the new target takes the place of the old one. It starts
        // from 0.4, where the node stands, and runs its full duration again, hence five more
        // steps.
        TransformInterpolat.InterpolatItem item = Assert.Single(interpolat.listInterpolat);
        BodyKindTests.AssertNear(new Vector3(0.4f, 0f, 0f), item.start);
        Host.Step(5);
        BodyKindTests.AssertNear(new Vector3(0.4f, 2f, 0f), node.position);
    }

    [Fact]
    public void Position_and_rotation_of_one_node_run_side_by_side()
    {
        // Items are told apart by node and by kind, so a second call with another kind adds an
        // item instead of replacing the first.
        interpolat.SetInterpolatPosition(node, new Vector3(0f, 0f, 1f), 0.1f, InterpolatType.LocalPosition);
        interpolat.SetInterpolatRotate(node, Quaternion.Euler(0f, 90f, 0f), 0.1f, InterpolatType.LocalRotate);
        Assert.True(interpolat.CheckObjectPlaying(node, InterpolatType.LocalPosition) && interpolat.CheckObjectPlaying(node, InterpolatType.LocalRotate));

        Host.Step(5);

        BodyKindTests.AssertNear(new Vector3(0f, 0f, 1f), node.localPosition);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 90f, 0f), node.localRotation) < 0.01f);
    }

    [Fact]
    public void A_zero_duration_never_moves_and_stays_until_replaced_or_its_node_goes()
    {
        interpolat.SetInterpolatScale(node, new Vector3(3f, 3f, 3f), 0f, InterpolatType.Scale);
        // Ten steps are twice what a 0.1 s blend needs, so a target that was merely slow would
        // show up here.
        Host.Step(10);
        Assert.Equal(Vector3.one, node.localScale);
        Assert.Single(interpolat.listInterpolat);

        // With no duration the item cannot finish by itself; losing its node is what takes it off
        // the list.
        EngineObject.Destroy(node.sceneObject);
        Host.Step(2);

        Assert.Empty(interpolat.listInterpolat);
    }

    [Fact]
    public void Without_a_script_hook_the_root_blends_to_each_frame_and_a_script_hook_takes_over()
    {
        var driver = new SceneObject("m").AddComponent<CustomAvatarDriver>();
        Host.Step();
        driver.avatarData.InitData(Member("m", 0f));
        driver.checkAvatarModelShow = null;
        // The first frame gives the driver a starting point at x = 0, so that the next has
        // something to blend from.
        driver.RecieveWsAvatar(Pose("m", 0f));
        WsAvatarFrameJian next = Pose("m", 1f);
        next.wr = Quaternion.Euler(10f, 90f, 0f);
        next.ws = new Vector3(2f, 2f, 2f);

        driver.RecieveWsAvatar(next);
        Host.Step(2);
        // The bounds are loose on purpose: partway is enough to show that the root blends and does
        // not jump.
        Assert.True(driver.transform.position.x is > 0.2f and < 0.8f);
        Host.Step(4);

        BodyKindTests.AssertNear(new Vector3(1f, 0f, 0f), driver.transform.position);
        BodyKindTests.AssertNear(new Vector3(2f, 2f, 2f), driver.transform.localScale);
        // The frame's pitch of 10 degrees is dropped and just the yaw of 90 is applied to the
        // root.
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 90f, 0f), driver.transform.rotation) < 0.01f);

        var seen = new List<Vector3>();
        AvatarActionController controller = new SceneObject("actions").AddComponent<AvatarActionController>();
        controller.SetDoSyncAvatarTransform((d, f) => seen.Add(f.wp));
        driver.RecieveWsAvatar(Pose("m", 5f));
        Host.Step(10);
        // The hook gets the frame exactly once, and the root stays at x = 1 because the built-in
        // blend no longer runs.
        Assert.Equal([new Vector3(5f, 0f, 0f)], seen);
        BodyKindTests.AssertNear(new Vector3(1f, 0f, 0f), driver.transform.position);
    }

    [Fact]
    public void The_action_hooks_keep_the_last_direct_action_on_move_end()
    {
        AvatarActionController controller = new SceneObject("actions").AddComponent<AvatarActionController>();
        var calls = new List<(int, Vector3)>();
        controller.SetDoDirectAction((a, v) => calls.Add((a, v)));
        controller.SetPreCheckFun(a => a * 2);

        controller.DoDirectAction(7, Vector3.up);
        controller.OnMoveEnd();

        Assert.Equal(7, controller.curAction);
        // The pre-check hook would double the action, but the direct call passes 7 unchanged. The
        // end of a move calls the hook with -1 and a zero vector, while curAction stays 7.
        Assert.Equal([(7, Vector3.up), (-1, Vector3.zero)], calls);
        Assert.Equal(14, controller.PreCheckAction(7));
        Assert.Same(controller, AvatarActionController.Instance);
    }

    /// <summary>
    /// The direction comes from the frame's position relative to the driver, and lp chooses between
    /// the walk and run sets: (-1, 0) with Run gives RunLeft. No offset, or an lp that is neither,
    /// gives 0.
    /// </summary>
    [Theory]
    // member offset (x, z) from a driver facing +z, lp, expected
    [InlineData(0f, 1f, AvatarActionState.Walk, AvatarActionState.Walk)]
    [InlineData(-1f, 0f, AvatarActionState.Walk, AvatarActionState.WalkLeft)]
    [InlineData(1f, 0f, AvatarActionState.Walk, AvatarActionState.WalkRight)]
    [InlineData(0f, -1f, AvatarActionState.Walk, AvatarActionState.WalkBack)]
    [InlineData(0f, -1f, AvatarActionState.Run, AvatarActionState.RunBack)]
    [InlineData(-1f, 0f, AvatarActionState.Run, AvatarActionState.RunLeft)]
    [InlineData(0f, 0f, AvatarActionState.Walk, (AvatarActionState)0)]
    [InlineData(0f, 1f, AvatarActionState.Idle, (AvatarActionState)0)]
    public void The_walk_rule_names_the_direction_of_the_step(float x, float z, AvatarActionState lp, AvatarActionState expected)
    {
        // The new driver stands at the origin without rotation, so the frame's x and z are already
        // the offset in its own space.
        var driver = new SceneObject("w").AddComponent<CustomAvatarDriver>();
        WsAvatarFrameJian frame = Pose("w", x, z);
        frame.lp = (int)lp;

        Assert.Equal(expected, AvatarAnimationCalulate.CalWalkAnimation(frame, driver));
    }

    [Theory]
    [InlineData(2f, AvatarActionState.TurnPause)]
    [InlineData(10f, AvatarActionState.TurnRight)]
    [InlineData(-10f, AvatarActionState.TurnLeft)]
    [InlineData(0f, AvatarActionState.TurnPause)]
    public void The_turn_rule_pauses_within_three_degrees(float yaw, AvatarActionState expected)
    {
        var driver = new SceneObject("t").AddComponent<CustomAvatarDriver>();
        WsAvatarFrameJian frame = Pose("t", 0f);
        // The same value is sent in all rows, including the one that expects TurnRight, so the
        // answer has to come from the yaw and not from lp.
        frame.lp = (int)AvatarActionState.TurnLeft;
        frame.wr = Quaternion.Euler(0f, yaw, 0f);
        driver.avatarData.curWsAvatarFrame = frame;

        Assert.Equal(expected, AvatarAnimationCalulate.CalRotateAnimationState(frame, driver));
    }

    [Fact]
    public void The_rules_answer_nothing_without_a_driver()
    {
        using var log = new LogCapture();

        // A null driver gives 0 and an ordinary log line, not an exception or an error entry.
        Assert.Equal((AvatarActionState)0, AvatarAnimationCalulate.CalWalkAnimation(Pose("x", 1f), null));
        Assert.Equal((AvatarActionState)0, AvatarAnimationCalulate.CalRotateAnimationState(Pose("x", 1f), null));
        Assert.Contains("CalWalkAnimation driver == null", log.Texts(LogType.Log));
        Assert.Contains("CalRotateAnimationState driver == null", log.Texts(LogType.Log));
    }
}

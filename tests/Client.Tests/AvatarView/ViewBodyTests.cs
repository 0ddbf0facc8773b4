/*
 * Checks what happens to the avatar's body and the rig while a view is running: gravity turns, the
 * see-through model near the camera, walking and turning in both views, movement limits, slopes
 * and walls. Tests call StartView first, since it sets up the view they use, and those needing the
 * third-person agents follow it with Request(10). Input then arrives as dispatcher messages, walks
 * or direct calls on the view, and the results are read from transforms, physics settings and the
 * view's state.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.AvatarView;

public sealed class ViewBodyTests : ViewTest
{
    /// <summary>
    /// Each row pairs a gravity direction with the opposite surface normal. Down has no row because
    /// it is the starting direction, which the test uses for the no-change case and for the reset.
    /// </summary>
    public static TheoryData<FlipDir, Vector3, Vector3, bool> Directions => new()
    {
        { FlipDir.Left, new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f), true },
        { FlipDir.UP, new Vector3(0f, 1f, 0f), new Vector3(0f, -1f, 0f), true },
        { FlipDir.Right, new Vector3(1f, 0f, 0f), new Vector3(-1f, 0f, 0f), true },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Gravity_turns_keep_the_scene_strength_and_set_free_walk(FlipDir dir, Vector3 down, Vector3 normal, bool freeWalk)
    {
        Physics.gravity = new Vector3(0f, -9.81f, 0f);
        StartView();
        var told = new List<FlipDir>();
        View.OnChangeGravityCallback = d => told.Add(d.flipto);

        // Gravity already points down, so this request changes nothing and the callback must stay
        // silent.
        MessageDispatcher.Post("ChangeGravityDirection", this, new FlipStationData { flipto = FlipDir.Down });
        Assert.Empty(told);

        MessageDispatcher.Post("ChangeGravityDirection", this, new FlipStationData { flipto = dir });
        Assert.Equal([dir], told);
        Assert.Equal(dir, ThirdPersionController.CurFlipDir);
        // The length comes from the scene's own gravity of 9.81; only the direction is replaced.
        Approx.Equal(down * 9.81f, Physics.gravity);
        Approx.Equal(normal, View.norVec);
        Approx.Equal(down, View.jumpbutton!.gravityDirection);
        Assert.Equal(freeWalk, View.jumpbutton.freeWalkMode);
        Approx.Equal(down, ThirdPersonCameraController.gravityDirect);

        // A reset changes gravity without telling the scripts.
        MessageDispatcher.Post("ResetGravityDirection", this, new FlipStationData { flipto = FlipDir.Down });
        // The list still holds the one earlier entry, which shows that the reset skipped the
        // callback.
        Assert.Equal([dir], told);
        Approx.Equal(new Vector3(0f, -9.81f, 0f), Physics.gravity);
        Assert.False(View.jumpbutton.freeWalkMode);
        Approx.Equal(new Vector3(0f, 1f, 0f), View.norVec);
    }

    [Fact]
    public void The_upside_down_move_agent_gets_a_unit_rotation_with_its_up_along_world_down()
    {
        // The last vector is the edge case: straight up has no horizontal part to take a yaw from,
        // yet the result must still be a unit rotation with a level forward.
        foreach (Vector3 forward in new[] { new Vector3(0.3f, -0.2f, 0.9f), new Vector3(-1f, 0.5f, 0f), new Vector3(0f, 1f, 0f) })
        {
            Quaternion q = ThirdPersionController.UpsideDownYaw(forward);
            Assert.Equal(1f, MathF.Sqrt(Quaternion.Dot(q, q)), 4);
            Approx.Equal(Vector3.down, q * Vector3.up);
            Assert.True(MathF.Abs((q * Vector3.forward).y) < 1e-4f);
        }
    }

    [Fact]
    public void The_own_model_turns_see_through_near_the_camera_and_back_when_it_leaves()
    {
        StartView();
        Request(10);
        Renderer[] renderers = Driver!.sceneObject.GetComponentsInChildren<Renderer>(true);
        // Kept so the test can tell that the very same material comes back, not just a similar
        // one.
        Material? own = renderers[0].sharedMaterial;
        Vector3 head = View.thirdPersionAgent!.position + new Vector3(0f, 0.8f, 0f);

        // The switch lies between the two probes: 1.25 m from the head turns the model see-through
        // (state 2), 1.35 m restores it (state 0).
        View.CheckModelTransparent(head + new Vector3(0f, 0f, -1.25f));
        Assert.Equal(2, View.curModelTransparent);
        Assert.All(renderers, r => Assert.Same(View.modelTransparentMat, r.sharedMaterial));
        View.CheckModelTransparent(head + new Vector3(0f, 0f, -1.35f));
        Assert.Equal(0, View.curModelTransparent);
        Assert.Same(own, renderers[0].sharedMaterial);

        // At scale 2 the radius and the head height double.
        Things.MainVRROOT!.localScale = new Vector3(2f, 2f, 2f);
        Vector3 head2 = View.thirdPersionAgent.position + new Vector3(0f, 1.6f, 0f);
        // 2.5 m is outside the radius at scale 1 but inside the doubled one, so this passes only
        // if the scale is applied.
        View.CheckModelTransparent(head2 + new Vector3(0f, 0f, -2.5f));
        Assert.Equal(2, View.curModelTransparent);

        // Hidden from others and not kept visible to oneself: moving away does not restore.
        Things.SendAvatar = false;
        Things.bSelfHideVisible = false;
        View.CheckModelTransparent(head2 + new Vector3(0f, 0f, -5f));
        Assert.Equal(2, View.curModelTransparent);
        // Destroying the mesh restores the materials even in the hidden state, where moving away
        // did not.
        MessageDispatcher.Post("DestroyAvatarMesh", Driver, Driver.sceneObject);
        Assert.Equal(0, View.curModelTransparent);
        Assert.Same(own, renderers[0].sharedMaterial);
    }

    [Fact]
    public void Walking_in_third_person_moves_the_agent_along_the_camera_and_turns_the_body()
    {
        StartView();
        Request(10);
        // Lets the camera settle, because the walk direction is compared with its forward as read
        // here.
        Steps(30);
        Vector3 start = View.thirdPersionMoveAgent!.position;
        Vector3 look = View.GetThirdPersonCameraController()!.transform.forward;
        // The camera looks down as well as forward; only the level part of its view steers a walk.
        var flat = new Vector3(look.x, 0f, look.z).normalized;
        Walk(new Vector2(0f, 1f), 50);
        Vector3 moved = View.thirdPersionMoveAgent.position - start;
        Assert.True(Vector3.Dot(moved, flat) > 1f, "moved " + moved);
        Assert.True(MathF.Abs(moved.y) < 0.15f, "stays on the floor (within the skin) " + moved);
        // The driver stays at its place here; the body turns to face away from it along the walk.
        Steps(30);
        Vector3 d = View.thirdPersionMoveAgent.position - Driver!.transform.position;
        Vector3 facing = View.thirdPersionAgent!.forward;
        Assert.True(Vector3.Dot(facing, new Vector3(d.x, 0f, d.z).normalized) > 0.99f, $"facing {facing} walk {d}");
        // None means the turn has finished, not merely come close to its target.
        Assert.Equal(ThirdPersionRotateType.None, View.thirdPersionAgentRotType);
        // In third person the rig is carried along with the move agent, though the agent does the
        // walking.
        Approx.Equal(View.thirdPersionMoveAgent.position, Rig.position, 1e-3f);
    }

    [Fact]
    public void Walking_in_first_person_moves_the_rig()
    {
        StartView();
        Walk(new Vector2(1f, 0f), 25);
        Assert.True(Rig.position.x > 1f);
    }

    [Fact]
    public void The_move_limit_holds_the_controller_and_the_turn_limit_the_turns()
    {
        StartView();
        Request(10);
        CharacterController move = View.thirdPersionMoveAgent!.sceneObject.GetComponent<CharacterController>()!;
        // The limit works by switching off the agent's controller, so the walk below cannot move
        // it.
        MessageDispatcher.Post("LimitSelfMove", this, true);
        Assert.False(move.enabled);
        Assert.True(View.IsLimitSelfMove());
        Vector3 at = View.thirdPersionMoveAgent.position;
        Walk(new Vector2(0f, 1f), 20);
        Approx.Equal(at, View.thirdPersionMoveAgent.position);
        // Moves the agent off the driver by hand, giving the turn a direction to face; the limit
        // alone must now keep it from starting.
        View.thirdPersionMoveAgent.position += new Vector3(1f, 0f, 0f);
        View.OnActorActionEvent(2, Vector3.forward);
        Assert.Equal(ThirdPersionRotateType.None, View.thirdPersionAgentRotType);
        MessageDispatcher.Post("LimitSelfMove", this, false);
        Assert.True(move.enabled);
        // The same call as under the limit, now accepted, so the earlier refusal came from the
        // limit and not from the input.
        View.OnActorActionEvent(2, Vector3.forward);
        Assert.Equal(ThirdPersionRotateType.PersionMoveRotate, View.thirdPersionAgentRotType);

        ThirdPersonCameraController cam = View.GetThirdPersonCameraController()!;
        float yaw = cam.mouseX;
        MessageDispatcher.Post("LimitSelfRotate", this, true);
        View.OnActorActionEvent(0, new Vector3(0f, 30f, 0f));
        Assert.Equal(yaw, cam.mouseX);
        MessageDispatcher.Post("LimitSelfRotate", this, false);
        View.OnActorActionEvent(0, new Vector3(0f, 30f, 0f));
        // The refused turn was dropped rather than stored: the yaw grows by 30, not 60.
        Assert.Equal(yaw + 30f, cam.mouseX, 3);
    }

    [Fact]
    public void A_straight_up_walk_enters_the_turn_but_keeps_the_target_rotation()
    {
        StartView();
        Request(10);
        Quaternion before = View.persionMoveLookat = Quaternion.Euler(0f, 40f, 0f);
        // Straight above the driver, the offset has no horizontal part, so there is no direction
        // to build a new target rotation from. The turn state is still entered, with the old 40
        // degree target left in place.
        View.thirdPersionMoveAgent!.position = Driver!.transform.position + new Vector3(0f, 1f, 0f);
        View.OnActorActionEvent(2, Vector3.up);
        Assert.Equal(ThirdPersionRotateType.PersionMoveRotate, View.thirdPersionAgentRotType);
        Assert.True(Quaternion.Angle(before, View.persionMoveLookat) < 1e-3f);
    }

    [Fact]
    public void First_person_turns_go_through_the_smoothers()
    {
        StartView();
        // The turn is split: the yaw of 90 goes to the rig and the pitch of 20 to the head, each
        // eased over the following frames.
        View.DealActorAction_Rotate(new Vector3(20f, 90f, 0f));
        Steps(100);
        // The smoothing stops within a fraction of a degree of the wanted turn.
        Assert.InRange(Rig.eulerAngles.y, 89.5f, 90.5f);
        Assert.InRange(Head.localEulerAngles.x, 19.5f, 20.5f);
    }

    /// <summary>
    /// 59 and 61 close in on the limit of 60 from both sides; 0 and 80 cover flat ground and a
    /// steep face.
    /// </summary>
    public static TheoryData<float, bool> Slopes => new() { { 0f, true }, { 30f, true }, { 59f, true }, { 61f, false }, { 80f, false } };

    [Theory]
    [MemberData(nameof(Slopes))]
    public void Slopes_up_to_sixty_degrees_are_walkable(float angle, bool walkable)
    {
        StartView(withDriver: false);
        SceneObject ramp = Box("Ramp", new Vector3(20f, 0f, 0f), new Vector3(10f, 1f, 10f));
        // Tilting about z leans the top face's normal by the same angle. At 59 degrees the surface
        // under the rig is at 0.5 / cos 59, about 0.97 m, still below the rig at 1.2.
        ramp.transform.rotation = Quaternion.Euler(0f, 0f, angle);
        // The rig's own controller stays on: the test looks past it.
        Rig.position = new Vector3(20f, 1.2f, 0f);
        Physics.SyncTransforms();
        bool on = View.IsOnSlope(out Vector3 normal);
        Assert.Equal(walkable, on);
        if (walkable) Assert.Equal(angle, Vector3.Angle(normal, Vector3.up), 1);
        else Assert.Equal(Vector3.zero, normal);
    }

    [Fact]
    public void A_walk_into_a_wall_slides_along_it()
    {
        // Names the layer that the box below is put on, so that it counts as a wall.
        LayerMask.SetLayerName(9, "Wall");
        StartView(withDriver: false);
        // A wall facing -z (its forward), just in front of the rig.
        SceneObject wall = Box("Wall", new Vector3(0f, 1f, 0.45f), new Vector3(4f, 2f, 0.2f), layer: 9);
        wall.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
        Physics.SyncTransforms();
        // Of the diagonal step, the z part runs into the wall's face at z 0.35 and is removed; the
        // x part runs along it and stays.
        Vector3 slid = View.CheckMoveDirect(new Vector3(0.1f, 0f, 0.1f));
        Approx.Equal(new Vector3(0.1f, 0f, 0f), slid);
        // Away from the wall nothing is taken.
        Approx.Equal(new Vector3(0.1f, 0f, -0.1f), View.CheckMoveDirect(new Vector3(0.1f, 0f, -0.1f)));
    }
}

/*
 * Runs a third-person camera controller frame by frame and checks where it comes to rest, how
 * obstacles shorten or lower it, how drags change its angles and when it must stay still. The
 * constructor builds the rig root, the target and the camera; tests then set scale, boxes or
 * static modes, mostly call Init, and step the host until the eased movement has died down.
 * Gravity direction and view mode are static, so the tests that change them restore them in a
 * finally block.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.AvatarView;

/// <summary>The third-person camera on its own: a target on the floor, the rig root giving the scale.</summary>
public sealed class CameraTests : CoreStateTest
{
    readonly mStaticThings things;
    readonly Transform target;
    readonly ThirdPersonCameraController cam;

    public CameraTests()
    {
        Host.FrameTime = 0.02f;
        things = NewStaticThings();
        things.MainVRROOT = new SceneObject("VRROOT").transform;
        target = new SceneObject("Target").transform;
        var so = new SceneObject("Camera");
        // The object stays inactive while it is put together, so the target is already set when
        // activation and the first frame let the controller run.
        so.SetActive(false);
        so.AddComponent<Camera>();
        cam = so.AddComponent<ThirdPersonCameraController>();
        cam.target = target;
        so.SetActive(true);
        Host.Step();
    }

    /// <summary>
    /// At 0.02 s a frame, the default 400 steps are 8 s of simulated time for the smoothing to
    /// converge.
    /// </summary>
    void Settle(int steps = 400) => Host.Step(steps);

    static SceneObject Box(Vector3 position, Vector3 size)
    {
        var so = new SceneObject("Box");
        so.transform.position = position;
        so.transform.localScale = size;
        so.AddComponent<BoxCollider>();
        return so;
    }

    [Theory]
    [InlineData(1f, 2.6f, 1.4f)]
    [InlineData(2f, 5.2f, 2.8f)]
    public void An_open_camera_settles_at_the_scaled_distance_behind_a_pivot_above_the_target(float scale, float distance, float height)
    {
        // The root's scale multiplies both lengths: at 2, the distance 2.6 becomes 5.2 and the
        // pivot height 1.4 becomes 2.8.
        things.MainVRROOT!.localScale = new Vector3(scale, scale, scale);
        cam.Init();
        Settle();
        Vector3 pivot = target.position + new Vector3(0f, height, 0f);
        Assert.Equal(distance, Vector3.Distance(cam.transform.position, pivot), 2);
        Assert.Equal(distance, cam.distance, 2);
        Approx.Equal(pivot, cam.targetLookAt!.position, 1e-3f);
        // Behind and above: the camera looks forward and down at the default pitch.
        Assert.True(cam.transform.position.z < pivot.z);
        Assert.Equal(12.8f, cam.targetLookAt.eulerAngles.x, 1);
    }

    [Fact]
    public void Pitch_stops_at_its_limits_and_yaw_wraps_before_its_clamp()
    {
        // Vertical drag counts against the pitch: -100 runs into the upper limit of 60, then +200
        // runs into the lower limit of -10.
        cam.RotateCamera(0f, -100f);
        Assert.Equal(60f, cam.mouseY);
        cam.RotateCamera(0f, 200f);
        Assert.Equal(-10f, cam.mouseY);
        cam.SetCameraRotate(370f, 0f, false);
        Assert.Equal(10f, cam.mouseX);
        // More than one full turn is taken off: -725 + 720 = -5, whereas a bare clamp would have
        // stopped at -360.
        cam.SetCameraRotate(-725f, 0f, false);
        Assert.Equal(-5f, cam.mouseX);
        Assert.Equal(10f, ThirdPersonCameraController.ClampAngle(370f, -360f, 360f));
    }

    [Fact]
    public void A_wall_behind_the_target_pulls_the_camera_in_front_of_it()
    {
        // The wall is 0.2 thick around z -1.5, so its near face lies at -1.4, well inside the open
        // distance of 2.6.
        Box(new Vector3(0f, 1.5f, -1.5f), new Vector3(6f, 3f, 0.2f));
        // Hands the new box's placement to the physics scene before the camera probes for
        // obstacles.
        Physics.SyncTransforms();
        cam.Init();
        Settle();
        Assert.True(cam.distance < 1.4f, "distance " + cam.distance);
        Assert.True(cam.transform.position.z > -1.4f, "camera at " + cam.transform.position);
    }

    [Fact]
    public void A_low_ceiling_brings_the_free_height_down_to_the_pivot_height()
    {
        Box(new Vector3(0f, 1.6f, 0f), new Vector3(10f, 0.2f, 10f));
        Physics.SyncTransforms();
        // Starts above the expected result, so 1.4 can only come from the ceiling probe.
        cam.cullingHeight = 2f;
        cam.Init();
        Host.Step();
        // The probe (0.4 m sphere) meets the ceiling's underside at 1.5 m after 1.1 m: free height 1.4.
        Assert.Equal(1.4f, cam.cullingHeight, 3);
    }

    /// <summary>
    /// The wall spans heights 1.1 to 1.7, across the pivot. With its face 0.07 m behind, the pivot
    /// must drop to between 0.2 and 0.5; with the face at 0.55 m it keeps its full 1.4.
    /// </summary>
    [Theory]
    [InlineData(-0.12f, 0.2f, 0.5f)]
    [InlineData(-0.6f, 1.39f, 1.41f)]
    public void An_obstacle_close_behind_the_pivot_lowers_it_towards_the_free_height(float wallZ, float min, float max)
    {
        // A thin wall behind the wanted pivot (1.4 m up); its face 0.05 m nearer.
        Box(new Vector3(0f, 1.4f, wallZ), new Vector3(6f, 0.6f, 0.1f));
        Physics.SyncTransforms();
        cam.Init();
        Settle(50);
        Assert.InRange(cam.currentHeight, min, max);
    }

    [Fact]
    public void With_gravity_up_a_drag_turns_the_guides_about_world_up_at_double_speed_without_slerp()
    {
        ThirdPersionController.CurFlipDir = FlipDir.UP;
        ThirdPersonCameraController.gravityDirect = new Vector3(0f, 1f, 0f);
        try
        {
            cam.Init();
            Assert.Equal((0f, 0f), (cam.mouseX, cam.mouseY));
            Quaternion before = cam.thirdPersonMoveLookAt!.rotation;
            cam.RotateCamera(10f, 0f);
            // The drag of 10 counts double, and the guide turns by the same 20 degrees the other
            // way about world up.
            Assert.Equal(20f, cam.mouseX);
            Quaternion turned = Quaternion.AngleAxis(-20f, Vector3.up) * before;
            Assert.True(Quaternion.Angle(turned, cam.thirdPersonMoveLookAt.rotation) < 0.01f);
            Quaternion pivot = cam.targetLookAt!.rotation;
            // Ten further frames must not turn the pivot: the drag was applied in full at once,
            // with nothing left to ease in.
            Host.Step(10);
            Assert.True(Quaternion.Angle(pivot, cam.targetLookAt.rotation) < 0.01f);
            // The camera hangs below the target, its up along world down.
            Assert.True(cam.transform.up.y < -0.9f);
        }
        finally
        {
            ThirdPersionController.CurFlipDir = FlipDir.Down;
            ThirdPersonCameraController.gravityDirect = new Vector3(0f, -1f, 0f);
        }
    }

    [Fact]
    public void A_flip_animation_freezes_input_and_movement()
    {
        // The camera must be at rest first, or leftover smoothing would look like movement during
        // the freeze.
        Settle(100);
        ThirdPersonCameraController.ViewMode = () => PersionViewModeState.FlipAnimation;
        try
        {
            Vector3 at = cam.transform.position;
            cam.RotateCamera(30f, 10f);
            // An unfrozen camera would follow this 3 m shift within the 20 frames.
            target.position += new Vector3(3f, 0f, 0f);
            Host.Step(20);
            Assert.Equal(0f, cam.mouseX, 3);
            Approx.Equal(at, cam.transform.position);
        }
        finally
        {
            // Puts back a delegate that reads the live controller's state, since the static would
            // otherwise stay frozen for later tests.
            ThirdPersonCameraController.ViewMode = () => ThirdPersionController.Instance?.curModeState ?? PersionViewModeState.None;
        }
    }

    [Fact]
    public void Without_a_target_init_and_movement_do_nothing()
    {
        cam.target = null;
        cam.currentTarget = null;
        // A marker value: Init with a target would replace it by the default distance.
        cam.distance = 5f;
        cam.Init();
        Host.Step(5);
        Assert.Equal(5f, cam.distance);
    }
}

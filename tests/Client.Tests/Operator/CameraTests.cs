using NorvexVR.Engine;

namespace NorvexVR.Tests.Operator;

public class CameraTests : CoreStateTest
{
    readonly mStaticThings state = NewStaticThings();
    readonly FakeInputSource input = new();

    public CameraTests()
    {
        Input.source = input;
        state.isVRApp = false;
    }

    public override void Dispose()
    {
        Input.source = null;
        Screen.fullScreen = false;
        base.Dispose();
    }

    [Fact]
    public void The_view_starts_in_the_eye_and_the_console_switches_to_the_third_camera_and_back()
    {
        Camera eyeCam = new SceneObject("eye").AddComponent<Camera>();
        state.VRCameras = [eyeCam];
        state.Maincamera = eyeCam.transform;
        state.MainVRROOT = new SceneObject("root").transform;
        var pc = new SceneObject("pc");
        Camera third = pc.AddComponent<Camera>();
        state.PCCamra = pc.transform;
        var controls = new SceneObject("controls");
        var obj = new SceneObject("eyeController");
        var point = obj.AddComponent<PointCameraController>();
        var eye = obj.AddComponent<SelfEyeCameraController>();
        eye.pointCameraController = point;
        eye.CameraControl = controls;
        Host.StepSeconds(SelfEyeCameraController.InitDelay + 0.2);
        Assert.Equal((true, false, false, true, false), (eyeCam.enabled, third.enabled, state.IsThirdCamera, point.pointcamenable, controls.activeSelf));

        eyeCam.transform.localEulerAngles = new Vector3(0f, 30f, 0f);
        var orders = new SceneObject("orders").AddComponent<VROrderController>();
        orders.DoEnumOrder(VROrderName.camt);
        Assert.Equal((false, true, true, false, true), (eyeCam.enabled, third.enabled, state.IsThirdCamera, point.pointcamenable, controls.activeSelf));
        Assert.Equal(Quaternion.identity, eyeCam.transform.localRotation);
        orders.DoEnumOrder(VROrderName.camf);
        Assert.Equal((true, false, false, true, false), (eyeCam.enabled, third.enabled, state.IsThirdCamera, point.pointcamenable, controls.activeSelf));
    }

    (PointCameraController point, List<Vector3> turns) PointLook(int rotatetype, bool locked = false)
    {
        var point = new SceneObject("point").AddComponent<PointCameraController>();
        point.rotatetype = rotatetype;
        point.bLockTouchRotate = locked;
        var turns = new List<Vector3>();
        point.turnHandler = turns.Add;
        point.SetPointCamEnable(true);
        Host.Step(1);
        return (point, turns);
    }

    void Frame(Vector2 mouse)
    {
        input.MoveMouse(mouse);
        Host.Step(1);
    }

    static List<Vector3> Moves(List<Vector3> turns) => turns.Where(t => t != Vector3.zero).ToList();

    [Theory]
    [InlineData(1, false, true)]
    [InlineData(0, false, true)]
    [InlineData(0, true, false)]
    public void Dragging_turns_by_the_speed_per_pixel_and_a_locked_left_button_does_not(int button, bool locked, bool turns)
    {
        var (_, recorded) = PointLook(0, locked);
        Frame(new Vector2(100f, 100f));
        input.PressMouse(button);
        Frame(new Vector2(100f, 100f));
        Frame(new Vector2(100f, 100f));
        Frame(new Vector2(110f, 95f));
        Assert.Equal(turns ? [new Vector3(0.6f, 1.2f, 0f)] : [], Moves(recorded).Select(Round));
        input.ReleaseMouse(button);
        Frame(new Vector2(110f, 95f));
        Host.Step(1);
        if (turns) Assert.Equal(Vector3.zero, recorded.Last());
        Assert.False(state.movingmarklist.Count > 0 && state.movingmarklist[0]);
    }

    [Fact]
    public void In_click_mode_a_click_starts_turning_and_the_next_one_stops_it_with_the_zero_turn()
    {
        var (_, recorded) = PointLook(1);
        Frame(new Vector2(50f, 50f));
        input.PressMouse(1);
        Frame(new Vector2(50f, 50f));
        input.ReleaseMouse(1);
        Frame(new Vector2(50f, 50f));
        Frame(new Vector2(60f, 50f));
        Assert.Equal([new Vector3(0f, 1.2f, 0f)], Moves(recorded).Select(Round));
        input.PressMouse(1);
        Frame(new Vector2(60f, 50f));
        input.ReleaseMouse(1);
        Frame(new Vector2(60f, 50f));
        Host.Step(1);
        Assert.Equal(Vector3.zero, recorded.Last());
        int count = recorded.Count;
        Frame(new Vector2(90f, 50f));
        Frame(new Vector2(99f, 50f));
        Assert.Equal(count, recorded.Count);
    }

    static Touch Finger(int id, float x, float y, TouchPhase phase) =>
        new() { fingerId = id, position = new Vector2(x, y), phase = phase };

    [Fact]
    public void A_finger_that_lands_on_a_control_never_turns_and_another_finger_does()
    {
        state.ismobile = true;
        var canvas = UIBuilder.CreateCanvas("ui");
        UIBuilder.CreateImage("control", canvas.transform, Vector2.zero, new Vector2(200f, 200f), Color.white);
        var (_, recorded) = PointLook(0);
        int w = Screen.width / 2, h = Screen.height / 2;
        foreach (var frame in new[]
        {
            new[] { Finger(1, w, h, TouchPhase.Began) },
            new[] { Finger(1, w + 300, h, TouchPhase.Moved) },
            new[] { Finger(1, w + 350, h, TouchPhase.Moved), Finger(2, 20, 20, TouchPhase.Began) },
            new[] { Finger(1, w + 400, h, TouchPhase.Moved), Finger(2, 30, 20, TouchPhase.Moved) },
        })
        {
            input.SetTouches(frame);
            Host.Step(1);
        }
        Assert.Empty(Moves(recorded));
        input.SetTouches([Finger(2, 40, 30, TouchPhase.Moved)]);
        Host.Step(1);
        Assert.Equal(new Vector3(-1.2f, 1.2f, 0f), Round(Moves(recorded).Single()));
        input.SetTouches([Finger(2, 40, 30, TouchPhase.Ended)]);
        Host.Step(2);
        Assert.Equal(Vector3.zero, recorded.Last());
        Assert.False(state.movingmarklist[0]);
    }

    static Vector3 Round(Vector3 v) => new(MathF.Round(v.x, 3), MathF.Round(v.y, 3), MathF.Round(v.z, 3));

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, null)]
    [InlineData(null, null)]
    public void The_stored_screen_mode_is_applied_at_start(int? stored, bool? fullScreen)
    {
        Screen.fullScreen = true;
        if (stored is int mode) Prefs.SetInt(PCFullScreenController.PrefKey, mode);
        else Prefs.DeleteKey(PCFullScreenController.PrefKey);
        new SceneObject("screen").AddComponent<PCFullScreenController>();
        Assert.Equal(fullScreen ?? true, Screen.fullScreen);
    }

    [Fact]
    public void Window_and_full_screen_choices_are_remembered()
    {
        var screen = new SceneObject("screen").AddComponent<PCFullScreenController>();
        Screen.SetResolution(1920, 1080, true);
        screen.ToWindowScreen();
        Assert.Equal((1280, 720, false, 0), (Screen.width, Screen.height, Screen.fullScreen, Prefs.GetInt(PCFullScreenController.PrefKey)));
        screen.ToFullScreen();
        Assert.Equal((true, 1), (Screen.fullScreen, Prefs.GetInt(PCFullScreenController.PrefKey)));
    }

    [Fact]
    public void The_orbit_camera_stops_at_its_distance_and_pitch_limits()
    {
        var pivot = new SceneObject("pivot").transform;
        var orbit = new SceneObject("orbit").AddComponent<SorvanSmoothUi3DCamera>();
        orbit.pivot = pivot;
        Host.Step(1);
        for (int i = 0; i < 10; i++)
        {
            input.Scroll(new Vector2(0f, 1f));
            Host.Step(1);
        }
        Assert.Equal(orbit.minDistance, orbit.targetDistance);
        Assert.Equal(90f, orbit.ClampAngle(120f));
        Assert.Equal(-90f, orbit.ClampAngle(-100f));
        Assert.Equal(-40f, orbit.ClampAngle(-400f));
        Host.StepSeconds(5);
        Assert.Equal(orbit.minDistance, Vector3.Distance(orbit.transform.position, pivot.position), 1);
    }
}

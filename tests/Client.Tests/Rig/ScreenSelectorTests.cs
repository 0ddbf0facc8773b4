/*
 * Tests the desktop selector, which follows the object under the mouse and clicks on taps. Each
 * test puts boxes in front of a camera, moves the fake mouse or touches, steps a frame and
 * compares the pointer messages; some also check the events a box's probe received.
 * AddMouseSelector has to run before the mouse is aimed, since it parks it in the corner.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.Rig;

public class ScreenSelectorTests : SelectorTest
{
    VRScreenTouchSelectorController touch = null!;
    static readonly Vector2 Centre = new(640f, 360f);

    void AddMouseSelector()
    {
        State.isVRApp = false;
        var cam = new SceneObject("camera").AddComponent<Camera>();
        State.Maincamera = cam.transform;
        touch = new SceneObject("touch").AddComponent<VRScreenTouchSelectorController>();
        Watch(PointerNames);
        // Nothing lies under the corner in these scenes, so the first step can find the camera
        // without entering a box.
        Keys.MoveMouse(new Vector2(0f, 0f));
        Host.Step();
        Assert.Same(cam, touch.FPSCamera);
    }

    List<string> Frame()
    {
        Host.Step();
        return TakePointer();
    }

    /// <summary>
    /// A tap is two frames with the same finger, Began and then Ended; the final null takes the
    /// touch away without a step.
    /// </summary>
    void Tap(Vector2 at)
    {
        Keys.SetTouches([new Touch { fingerId = 3, position = at, phase = TouchPhase.Began, tapCount = 1 }]);
        Host.Step();
        Keys.SetTouches([new Touch { fingerId = 3, position = at, phase = TouchPhase.Ended, tapCount = 1 }]);
        Host.Step();
        Keys.SetTouches(null);
    }

    [Fact]
    public void The_mouse_enters_and_leaves_but_never_enters_nothing()
    {
        var a = Box("A", new Vector3(0f, 0f, 5f), ui: true);
        // B lies behind A and reaches 15 m to each side, so 300 pixels right of the centre misses
        // A but still hits B, while the corner misses both.
        Box("B", new Vector3(0f, 0f, 20f)).transform.localScale = new Vector3(30f, 30f, 1f);
        AddMouseSelector();
        Take();
        Keys.MoveMouse(Centre);
        Assert.Equal(["VRPointEnter:A"], Frame());
        Assert.Empty(Frame());
        Keys.MoveMouse(Centre + new Vector2(300f, 0f));
        Assert.Equal(["VRPointExit:A", "VRPointEnter:B"], Frame());
        Keys.MoveMouse(new Vector2(5f, 5f));
        // Moving onto nothing sends the exit alone, with no enter that carries an empty object.
        Assert.Equal(["VRPointExit:B"], Frame());
        Assert.Empty(Frame());
        Assert.Equal(["enter", "exit"], a.GetComponent<UiProbe>()!.Events);
    }

    [Fact]
    public void A_tap_clicks_the_object_under_the_mouse_with_the_tap_position_as_sender()
    {
        var a = Box("A", new Vector3(0f, 0f, 5f), ui: true);
        AddMouseSelector();
        Keys.MoveMouse(Centre);
        Host.Step();
        // Drops the enter message. Posted is read directly afterwards, because Take leaves out the
        // sender.
        Take();
        Tap(Centre);
        Assert.Equal([("VRPointClick", (object?)a, (object?)Centre)], Posted.Select(p => (p.name, p.data, p.sender)));
        Assert.Equal(["enter", "click"], a.GetComponent<UiProbe>()!.Events);
    }

    [Fact]
    public void A_tap_on_a_curved_canvas_clicks_twice_and_a_tap_on_nothing_not_at_all()
    {
        var a = Box("A", new Vector3(0f, 0f, 5f));
        a.AddComponent<CurvedUISettings>();
        AddMouseSelector();
        Keys.MoveMouse(Centre);
        Host.Step();
        Take();
        // The mouse was left on A, yet a tap in the corner clicks nothing: the tap's own position
        // counts.
        Tap(new Vector2(5f, 5f));
        Assert.Empty(Take());
        Tap(Centre);
        Assert.Equal(["VRPointClick:A", "VRPointClick:A"], TakePointer());
    }

    [Fact]
    public void The_headset_app_and_the_third_person_camera_turn_the_mouse_selector_off()
    {
        Box("A", new Vector3(0f, 0f, 5f));
        AddMouseSelector();
        Keys.MoveMouse(Centre);
        State.IsThirdCamera = true;
        Assert.Empty(Frame());
        State.IsThirdCamera = false;
        // Either switch alone silences the selector; the pending enter comes once both are off.
        State.isVRApp = true;
        Assert.Empty(Frame());
        State.isVRApp = false;
        Assert.Equal(["VRPointEnter:A"], Frame());
    }
}

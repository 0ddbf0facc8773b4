/*
 * Checks what the laser reports as pointed at, how its beam and tip are drawn, and that a trigger
 * pull clicks the control it hits. Most tests place boxes, call AddLaser, turn the anchor with Aim
 * and step with Frame, which returns the pointer messages as "name:object", with "-" for empty
 * space. The last test builds the whole chain from headset to button instead. The anchors, the
 * curved-canvas input and the current runtime are static, and the selector reads or writes them.
 */
using NorvexVR.Engine;
using NorvexVR.Platform.Headset;

namespace NorvexVR.Tests.Rig;

public class LaserSelectorTests : SelectorTest
{
    VRSelector selector = null!;
    Transform anchor = null!;
    Transform root = null!;

    /// <summary>The laser on its own object, following an anchor at the origin that looks along +z.</summary>
    void AddLaser(bool on = true)
    {
        root = new SceneObject("rig root").transform;
        anchor = Child("pointer", root);
        // The selector takes its beam from this shared anchor, so turning or moving the anchor is
        // enough to aim.
        State.RightFingerPointerAnchor = anchor;
        State.MainVRROOT = root;
        var beam = new SceneObject("laser");
        // The beam is drawn by the LineRenderer on the same object, so it is added before the
        // selector that uses it.
        beam.AddComponent<LineRenderer>();
        selector = beam.AddComponent<VRSelector>();
        selector.positionMarker = new SceneObject("tip");
        // Recording starts before the laser is switched on, so nothing posted by the switch is
        // missed.
        Watch(PointerNames);
        if (on) selector.ToggleDisplay(true);
    }

    /// <summary>
    /// Only turns the anchor. The target must differ from the anchor's position, or there is no
    /// direction to look along.
    /// </summary>
    void Aim(Vector3 at) => anchor.rotation = Quaternion.LookRotation(at - anchor.position);

    List<string> Frame()
    {
        Host.Step();
        return TakePointer();
    }

    [Fact]
    public void Sweeping_the_beam_exits_before_it_enters_and_announces_empty_space()
    {
        var a = Box("A", new Vector3(0f, 0f, 5f), ui: true);
        var b = Box("B", new Vector3(3f, 0f, 5f));
        AddLaser();
        Aim(a.transform.position);
        Assert.Equal(["VRPointEnter:A"], Frame());
        // A beam resting on the same object posts nothing; messages come only when the target
        // changes.
        Assert.Empty(Frame());
        Aim(b.transform.position);
        Assert.Equal(["VRPointExit:A", "VRPointEnter:B"], Frame());
        // This direction meets neither box. Empty space is announced once as an enter without an
        // object, and leaving it later gives no exit.
        Aim(new Vector3(0f, 10f, 1f));
        Assert.Equal(["VRPointExit:B", "VRPointEnter:-"], Frame());
        Assert.Empty(Frame());
        Aim(a.transform.position);
        Assert.Equal(["VRPointEnter:A"], Frame());
        // The UI handlers on A see the same changes as the messages: two enters with one exit
        // between them.
        Assert.Equal(["enter", "exit", "enter"], a.GetComponent<UiProbe>()!.Events);
        Assert.All(Posted, p => Assert.Same(selector, p.sender));
    }

    [Fact]
    public void Switching_off_exits_the_last_object_once_and_hides_everything()
    {
        var a = Box("A", new Vector3(0f, 0f, 5f), ui: true);
        AddLaser();
        // One frame lets the beam enter A, so that switching off has something to exit.
        Frame();
        selector.ToggleDisplay(false);
        // The exit is posted by ToggleDisplay itself, before another frame runs, and the next
        // frame must not repeat it.
        Assert.Equal(["VRPointExit:A"], TakePointer());
        Assert.Empty(Frame());
        Assert.Null(selector.LastPointObj);
        Assert.Empty(selector.hits);
        Assert.False(selector.arcRenderer!.enabled);
        Assert.False(selector.positionMarker!.activeSelf);
        Assert.Equal(["enter"], a.GetComponent<UiProbe>()!.Events); // no UI exit on switch-off
        // The last object was cleared, so A counts as new and is entered again although the beam
        // never moved.
        selector.ToggleDisplay(true);
        Assert.Equal(["VRPointEnter:A"], Frame());
        Assert.True(selector.arcRenderer.enabled);
    }

    /// <summary>
    /// The box's front face is at z = 4.5. The tip stops 0.01 short of it, or right on it for a
    /// system menu, and this gap does not grow with the rig. Widths and marker do: at scale 2 the
    /// end width 0.01 becomes 0.02, and on a UI rectangle the smaller bases 0.002 and 0.1 give
    /// 0.004 and 0.2.
    /// </summary>
    [Theory]
    // system menu, UI rectangle, rig scale -> tip z, start width, end width, marker scale
    [InlineData(false, false, 1f, 4.49f, 0.004f, 0.01f, 1f)]
    [InlineData(true, false, 1f, 4.5f, 0.004f, 0.01f, 1f)]
    [InlineData(false, false, 2f, 4.49f, 0.008f, 0.02f, 2f)]
    [InlineData(true, true, 2f, 4.5f, 0.008f, 0.004f, 0.2f)]
    public void Tip_and_widths_follow_the_target_and_the_rig_scale(bool systemMenu, bool rect, float scale, float tipZ,
        float startWidth, float endWidth, float markerScale)
    {
        var target = Box("target", new Vector3(0f, 0f, 5f));
        if (systemMenu) target.AddComponent<VRUIsystemMenuMark>();
        if (rect) target.AddComponent<RectTransform>();
        AddLaser();
        // Set after the laser is already on, so the expected sizes require the scale to be read
        // during the frame.
        root.localScale = Vector3.one * scale;
        Frame();
        Assert.Equal(tipZ, selector.positionMarker!.transform.position.z, 3);
        Assert.Equal(startWidth, selector.arcRenderer!.startWidth, 5);
        Assert.Equal(endWidth, selector.arcRenderer.endWidth, 5);
        Assert.Equal(markerScale, selector.positionMarker.transform.localScale.x, 4);
        Assert.Equal(rect, selector.PointedUI);
        Assert.Equal(systemMenu, selector.penFlags.isLaserOnSystemMenu);
        Assert.False(selector.penFlags.islaserOnPanorama);
        Assert.Same(selector.positionMarker.transform, State.LaserPoint);
    }

    [Fact]
    public void Empty_space_puts_the_tip_300_m_ahead_and_tells_the_pen()
    {
        // Centred at 310 m, the box lies beyond the 300 m reach, so it counts as empty space.
        Box("far", new Vector3(0f, 0f, 310f));
        AddLaser();
        Frame();
        Assert.Equal(new Vector3(0f, 0f, 300f), selector.positionMarker!.transform.position);
        Assert.Equal((false, true), (selector.penFlags.isLaserOnSystemMenu, selector.penFlags.islaserOnPanorama));
        Assert.Equal(Vector3.zero, selector.arcRenderer!.GetPosition(0));
    }

    [Fact]
    public void Curved_canvases_get_the_beam_and_trigger_except_on_pico_builds()
    {
        AddLaser();
        anchor.position = new Vector3(1f, 2f, 3f);
        Host.Step();
        MessageDispatcher.Post("VR_RightTriggerDown", null, true);
        // The trigger message is followed by a frame before the curved canvas's button state is
        // read.
        Host.Step();
        Assert.Equal(new Vector3(1f, 2f, 3f), CurvedUIInputModule.CustomControllerRay.origin);
        Assert.Equal(Vector3.forward, CurvedUIInputModule.CustomControllerRay.direction);
        Assert.True(CurvedUIInputModule.CustomControllerButtonState);
        selector.ToggleDisplay(false);
        Host.Step();
        Assert.Equal(default, CurvedUIInputModule.CustomControllerRay);

        HeadsetRuntime.Current = new SimulatedHeadset();
        // A ray this anchor would not produce. It must survive switching on and off, which shows
        // that under this runtime the selector leaves the curved-canvas ray alone.
        var sentinel = new Ray(Vector3.one, Vector3.up);
        CurvedUIInputModule.CustomControllerRay = sentinel;
        selector.ToggleDisplay(true);
        Host.Step(2);
        selector.ToggleDisplay(false);
        Host.Step();
        Assert.Equal(sentinel, CurvedUIInputModule.CustomControllerRay);
    }

    [Fact]
    public void The_right_trigger_clicks_the_control_under_the_laser()
    {
        HeadsetRuntime.Current = new SimulatedHeadset();
        AddActors();
        RigOf(2).MainVRROOT!.sceneObject.AddComponent<InputActionManager>();
        new SceneObject("front").AddComponent<CommonVREventController>();
        var laser = new SceneObject("laser");
        laser.AddComponent<LineRenderer>();
        selector = laser.AddComponent<VRSelector>();
        var controller = laser.AddComponent<VRSelectorController>();
        var hub = new SceneObject("hub").AddComponent<GameManager>();
        hub.selector = selector;
        hub.sceneObject.AddComponent<VRConnectWifiController>();
        UIBuilder.CreateEventSystem();
        var canvas = UIBuilder.CreateCanvas("menu", RenderMode.WorldSpace, new Vector2(400, 300));
        canvas.transform.position = new Vector3(0.2f, 1.5f, 3f);
        canvas.sceneObject.AddComponent<VRUISelectorProxy>();
        var button = UIBuilder.CreateButton("ok", canvas.transform, Vector2.zero, new Vector2(200, 100), "OK");
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Watch(PointerNames);
        Host.Step(2);
        // The test never calls ToggleDisplay here; the controller has switched the laser on by
        // itself.
        Assert.True(controller.selectorshow);
        TakePointer(); // the hand looks at the button until the simulated rig aims it at the mouse
        // the simulated headset aims the right hand through the mouse pointer
        Camera eye = RigOf(2).Maincamera!.GetComponent<Camera>()!;
        // Projecting the button's centre to the screen gives the mouse position whose ray runs
        // back through the button, so the simulated hand points at it.
        Keys.MoveMouse(eye.WorldToScreenPoint(button.transform.position));
        Host.Step(2);
        Assert.Same(button.sceneObject, selector.LastPointObj);
        Assert.True(selector.penFlags.isLaserOnSystemMenu);
        // Press and release each get their own frame, because input is taken from changes between
        // frames. Together they must give exactly one click, with selector.trigger true only in
        // between.
        Keys.PressMouse(0);
        Host.Step();
        Assert.True(selector.trigger);
        Keys.ReleaseMouse(0);
        Host.Step();
        Assert.Equal(1, clicks);
        Assert.Equal(["VRPointEnter:ok", "VRPointClick:ok"], TakePointer());
        Assert.False(selector.trigger);
    }
}

/*
 * Drives the engine's static input state through a scripted source and checks what a frame sees of
 * it, first through direct queries and then through input actions built on bindings. The tests
 * share one rhythm: change the fake, call Host.Step() so the engine samples it, then read. Reading
 * before the step would show the previous frame's state. Edges, typed text, wheel and deltas
 * belong to a single frame, so several tests step again without new events to see them vanish.
 */
using NorvexVR.Engine;
using NorvexVR.Tests.Engine;

namespace NorvexVR.Tests.Input;

public class InputTests : EngineTest
{
    readonly FakeInputSource fake = new();

    /// <summary>
    /// The source is static, while xUnit builds a new instance of this class for each test, so
    /// assigning it here keeps keys held in one test out of the next. Input is written with its
    /// full namespace because the plain name would resolve to the enclosing NorvexVR.Tests.Input
    /// namespace.
    /// </summary>
    public InputTests() => NorvexVR.Engine.Input.source = fake;

    [Fact]
    public void Keys_go_down_stay_held_and_come_up_once()
    {
        var seen = new List<string>();
        // Joins the down, held and up answers in that order, so the press frame reads
        // "TrueTrueFalse" and the release frame "FalseFalseTrue": a key is no longer held in the
        // frame that reports it up.
        void Record() => seen.Add($"{NorvexVR.Engine.Input.GetKeyDown(KeyCode.F1)}{NorvexVR.Engine.Input.GetKey(KeyCode.F1)}{NorvexVR.Engine.Input.GetKeyUp(KeyCode.F1)}");
        fake.Press(KeyCode.F1);
        Host.Step(); Record();
        Host.Step(); Record();
        fake.Release(KeyCode.F1);
        Host.Step(); Record();
        Host.Step(); Record();
        Assert.Equal(new[] { "TrueTrueFalse", "FalseTrueFalse", "FalseFalseTrue", "FalseFalseFalse" }, seen);
    }

    [Fact]
    public void Typed_text_is_reported_for_one_frame()
    {
        fake.Type("ab中");
        Host.Step();
        Assert.Equal("ab中", NorvexVR.Engine.Input.inputString);
        // Nothing is typed before this step, so the text must fall back to empty rather than
        // linger or accumulate.
        Host.Step();
        Assert.Equal("", NorvexVR.Engine.Input.inputString);
    }

    [Fact]
    public void Mouse_position_delta_axes_and_wheel()
    {
        fake.MoveMouse(new Vector2(100, 50));
        Host.Step();
        // The delta is the difference between the two sampled frames: (130 - 100, 40 - 50) = (30,
        // -10). The mouse axes report a tenth of it, 3 and -1.
        fake.MoveMouse(new Vector2(130, 40));
        fake.Scroll(new Vector2(0, 2));
        Host.Step();
        Assert.Equal(new Vector3(130, 40, 0), NorvexVR.Engine.Input.mousePosition);
        Assert.Equal(new Vector2(30, -10), NorvexVR.Engine.Input.mousePositionDelta);
        Assert.Equal(3f, NorvexVR.Engine.Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-1f, NorvexVR.Engine.Input.GetAxis("Mouse Y"), 4);
        Assert.Equal(new Vector2(0, 2), NorvexVR.Engine.Input.mouseScrollDelta);
        Host.Step();
        Assert.Equal(Vector2.zero, NorvexVR.Engine.Input.mouseScrollDelta);
        Assert.Equal(0f, NorvexVR.Engine.Input.GetAxis("Mouse X"));
    }

    [Fact]
    public void Mouse_buttons_down_and_up()
    {
        fake.PressMouse(1);
        Host.Step();
        Assert.True(NorvexVR.Engine.Input.GetMouseButtonDown(1));
        // The same button is also visible as a key code, so both query paths must agree on the
        // press.
        Assert.True(NorvexVR.Engine.Input.GetKeyDown(KeyCode.Mouse1));
        Assert.False(NorvexVR.Engine.Input.GetMouseButton(0));
        fake.ReleaseMouse(1);
        Host.Step();
        Assert.True(NorvexVR.Engine.Input.GetMouseButtonUp(1));
    }

    [Fact]
    public void Touch_is_synthesised_from_the_left_button()
    {
        var phases = new List<(TouchPhase, int)>();
        void Record()
        {
            // A frame without a touch adds nothing to the list. Seven frames are recorded but six
            // entries expected, because the first one only moves the pointer with the button up.
            if (NorvexVR.Engine.Input.touchCount == 1) phases.Add((NorvexVR.Engine.Input.GetTouch(0).phase, NorvexVR.Engine.Input.GetTouch(0).tapCount));
        }
        fake.MoveMouse(new Vector2(10, 10));
        Host.Step(); Record();
        fake.PressMouse();
        Host.Step(); Record();
        Host.Step(); Record();
        // Two pixels of movement while held are enough to turn Stationary into Moved, and the tap
        // count stays at 1.
        fake.MoveMouse(new Vector2(12, 10));
        Host.Step(); Record();
        fake.ReleaseMouse();
        Host.Step(); Record();
        // Pressing again shortly after the release, at the same place, continues the tap sequence,
        // so this touch carries tap count 2 in its later frames too.
        fake.PressMouse();
        Host.Step(); Record();
        Host.Step(); Record();
        Assert.Equal(new[] { (TouchPhase.Began, 1), (TouchPhase.Stationary, 1), (TouchPhase.Moved, 1), (TouchPhase.Ended, 1), (TouchPhase.Began, 2), (TouchPhase.Stationary, 2) }, phases);
        Assert.True(NorvexVR.Engine.Input.touchesFromMouse);
    }

    [Fact]
    public void Real_touches_replace_the_mouse()
    {
        // The held button would produce a touch of its own, so a count of exactly two shows that
        // it is dropped once real touches exist.
        fake.PressMouse();
        fake.SetTouches([new Touch { fingerId = 3, phase = TouchPhase.Began, position = new Vector2(5, 6) }, new Touch { fingerId = 4, phase = TouchPhase.Moved }]);
        Host.Step();
        Assert.Equal(2, NorvexVR.Engine.Input.touchCount);
        Assert.Equal(3, NorvexVR.Engine.Input.GetTouch(0).fingerId);
        Assert.False(NorvexVR.Engine.Input.touchesFromMouse);
    }

    /// <summary>
    /// Each row holds one key for one frame and expects the full value of 1 or -1 at once, which is
    /// why the raw axis is read.
    /// </summary>
    [Theory]
    [InlineData("Horizontal", KeyCode.D, 1f)]
    [InlineData("Horizontal", KeyCode.LeftArrow, -1f)]
    [InlineData("Vertical", KeyCode.W, 1f)]
    [InlineData("Vertical", KeyCode.DownArrow, -1f)]
    public void Movement_axes_from_keys(string axis, KeyCode key, float expected)
    {
        fake.Press(key);
        Host.Step();
        Assert.Equal(expected, NorvexVR.Engine.Input.GetAxisRaw(axis));
    }

    [Fact]
    public void Button_action_started_performed_canceled()
    {
        var map = new InputActionMap("Player");
        var jump = map.AddAction("Jump", InputActionType.Button, "<Keyboard>/space");
        // Either binding alone can drive the action: the first start comes from the space key, the
        // second from the right mouse button.
        jump.AddBinding("<Mouse>/rightButton");
        var log = new List<string>();
        jump.started += c => log.Add("started");
        jump.performed += c => log.Add("performed " + c.ReadValue());
        jump.canceled += c => log.Add("canceled");
        map.Enable();
        fake.Press(KeyCode.Space);
        Host.Step();
        Assert.True(jump.triggered);
        // Holding the key through another frame adds no log entry and clears triggered, which
        // lasts one frame.
        Host.Step();
        Assert.False(jump.triggered);
        fake.Release(KeyCode.Space);
        Host.Step();
        fake.PressMouse(1);
        Host.Step();
        // The mouse button is still down here, so the last "canceled" comes from disabling the map
        // and not from a release.
        map.Disable();
        Assert.Equal(new[] { "started", "performed 1", "canceled", "started", "performed 1", "canceled" }, log);
        Assert.Equal(InputActionPhase.Disabled, jump.phase);
    }

    [Fact]
    public void Vector_actions_read_composites_and_mouse_delta()
    {
        var asset = new InputActionAsset();
        var map = asset.AddActionMap("Player");
        // The four paths are given in the order up, down, left, right. W and A together read as
        // (-1, 1), without being scaled to unit length.
        var move = map.AddAction("Move", InputActionType.Value).AddVector2Binding("<Keyboard>/w", "<Keyboard>/s", "<Keyboard>/a", "<Keyboard>/d");
        var look = map.AddAction("Look", InputActionType.Value, "<Mouse>/delta");
        int performed = 0;
        look.performed += _ => performed++;
        asset.Enable();
        Assert.Same(move, asset.FindAction("Player/Move"));
        fake.Press(KeyCode.W);
        fake.Press(KeyCode.A);
        fake.MoveMouse(new Vector2(5, 5));
        Host.Step();
        fake.MoveMouse(new Vector2(8, 1));
        Host.Step();
        Assert.Equal(new Vector2(-1, 1), move.ReadVector2());
        Assert.Equal(new Vector2(3, -4), look.ReadVector2());
        // Reading a vector action as a single number gives its length: the delta (3, -4) yields 5.
        Assert.Equal(5f, look.ReadValue(), 4);
        Assert.Equal(1, performed);
    }

    /// <summary>
    /// The path is checked in the constructor, so a bad binding fails before the action is enabled
    /// or any frame runs.
    /// </summary>
    [Fact]
    public void Unknown_binding_path_is_refused() =>
        Assert.Throws<ArgumentException>(() => new InputAction("x", InputActionType.Button, "<Keyboard>/nokey"));

    [Fact]
    public void Haptics_are_recorded()
    {
        Haptics.SendImpulse(1, 1.5f, 0.2f);
        var h = Assert.Single(Haptics.Recorded);
        // The amplitude of 1.5 is recorded as 1, while the duration passes through unchanged.
        Assert.Equal((1, 1f, 0.2f), (h.device, h.amplitude, h.duration));
    }
}

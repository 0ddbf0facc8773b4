/*
 * Drives a simulated mouse and simulated touches over widgets on the inherited canvas and checks
 * which object receives which pointer event, and in what order. Input set on Mouse takes effect
 * when the host steps a frame, so a test queues a press, release, scroll or touch, steps, and then
 * asserts. Positions are screen pixels; widgets anchored at the canvas middle can be aimed at with
 * Centre plus their own offset. Event order is read from EventRecorder logs, while clicks are
 * counted through onClick listeners. Other tests read selection, tint, sprite or the current event
 * system straight from the objects.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.UI;

public class EventSystemTests : UITest
{
    /// <summary>
    /// Attaches a recorder beside the given component, so it hears the events of that scene object.
    /// Passing the same list for several objects interleaves their entries in the order they
    /// happened.
    /// </summary>
    EventRecorder Record(Component c, string name, List<string> log)
    {
        var r = c.sceneObject.AddComponent<EventRecorder>();
        r.log = log;
        r.tagName = name;
        return r;
    }

    [Fact]
    public void Enter_exit_and_click_go_to_the_topmost_of_overlapping_buttons()
    {
        var log = new List<string>();
        // B1 covers x from -150 to 50 around the centre and B2 from -50 to 150, so they overlap
        // between -50 and 50. The offsets below pick one, both or neither: -120 is B1 alone, 120
        // is B2 alone, 400 is past both.
        var b1 = UIBuilder.CreateButton("B1", Canvas.transform, new Vector2(-50, 0), new Vector2(200, 100), "one");
        var b2 = UIBuilder.CreateButton("B2", Canvas.transform, new Vector2(50, 0), new Vector2(200, 100), "two");
        Record(b1, "B1", log);
        Record(b2, "B2", log);
        int clicks1 = 0, clicks2 = 0;
        b1.onClick.AddListener(() => clicks1++);
        b2.onClick.AddListener(() => clicks2++);

        MoveTo(Centre + new Vector2(-120, 0)); // B1 only
        MoveTo(Centre);                        // both: B2 is drawn later, on top
        Click(Centre);
        MoveTo(Centre + new Vector2(120, 0));  // B2 only
        MoveTo(Centre + new Vector2(400, 0));  // nothing

        Assert.Equal(new[] { "B1 enter", "B1 exit", "B2 enter", "B2 down", "B2 up", "B2 click", "B2 exit" }, log);
        Assert.Equal((0, 1), (clicks1, clicks2));
    }

    [Fact]
    public void Entering_a_child_enters_its_parents_and_leaving_to_the_parent_exits_only_the_child()
    {
        var log = new List<string>();
        // The panel reaches 200 pixels either side of the centre and the child 50, so an offset of
        // 150 is on the panel alone and 500 is off both. The missing second "P enter" in the
        // expected log shows that the panel counts as entered all along while the pointer is on
        // its child.
        var panel = UIBuilder.CreateImage("Panel", Canvas.transform, Vector2.zero, new Vector2(400, 300), Color.gray);
        var child = UIBuilder.CreateImage("Child", panel.transform, Vector2.zero, new Vector2(100, 100), Color.red);
        Record(panel, "P", log);
        Record(child, "C", log);
        MoveTo(Centre);
        MoveTo(Centre + new Vector2(150, 0));
        MoveTo(Centre + new Vector2(500, 0));
        Assert.Equal(new[] { "C enter", "P enter", "C exit", "P exit" }, log);
    }

    [Theory]
    [InlineData("interactable")]
    [InlineData("group")]
    [InlineData("inactive")]
    public void A_disabled_button_takes_no_click(string how)
    {
        var b = UIBuilder.CreateButton("B", Canvas.transform, Vector2.zero, new Vector2(200, 100), "x");
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        switch (how)
        {
            case "interactable": b.interactable = false; break;
            // The group sits on the canvas, not on the button, so this case also shows that
            // interactable is inherited from an ancestor.
            case "group": Canvas.sceneObject.AddComponent<CanvasGroup>().interactable = false; break;
            case "inactive": b.sceneObject.SetActive(false); break;
        }
        Click(Centre);
        Assert.Equal(0, clicks);
        if (how != "inactive") Assert.Equal(SelectionState.Disabled, b.currentState);
    }

    [Fact]
    public void Disabled_button_shows_its_disabled_tint_and_an_enabled_one_its_pressed_tint()
    {
        var b = UIBuilder.CreateButton("B", Canvas.transform, Vector2.zero, new Vector2(200, 100), "x");
        var colors = b.colors;
        colors.disabledColor = Color.red;
        colors.pressedColor = Color.blue;
        b.colors = colors;
        b.interactable = false;
        // No frame is stepped between changing interactable and reading the tint, so the setter
        // itself has to update the graphic.
        Assert.Equal(Color.red, b.targetGraphic!.stateTint);
        b.interactable = true;
        MoveTo(Centre);
        // The press is only queued here; the step that follows delivers it. The mouse is left
        // down, since releasing it would end the Pressed state under test.
        Mouse.PressMouse();
        Host.Step();
        Assert.Equal(SelectionState.Pressed, b.currentState);
        Assert.Equal(Color.blue, b.targetGraphic.stateTint);
    }

    [Fact]
    public void Click_passes_through_a_group_that_does_not_block_raycasts()
    {
        // Both buttons fill the same rectangle and Over is created later, so without the group it
        // would take the click, as the overlap test shows.
        var under = UIBuilder.CreateButton("Under", Canvas.transform, Vector2.zero, new Vector2(200, 100), "under");
        var over = UIBuilder.CreateButton("Over", Canvas.transform, Vector2.zero, new Vector2(200, 100), "over");
        over.sceneObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        int u = 0, o = 0;
        under.onClick.AddListener(() => u++);
        over.onClick.AddListener(() => o++);
        Click(Centre);
        Assert.Equal((1, 0), (u, o));
    }

    [Fact]
    public void Drag_begins_past_the_threshold_and_reaches_the_drag_handler()
    {
        var log = new List<string>();
        var target = UIBuilder.CreateImage("Target", Canvas.transform, Vector2.zero, new Vector2(300, 300), Color.white);
        var rec = Record(target, "T", log);
        MoveTo(Centre);
        Mouse.PressMouse();
        Host.Step();
        // Moves of 5, 25 and 45 pixels from the press: the first stays under the threshold, the
        // second starts the drag and delivers its first drag event at once. The deltas are (20, 0)
        // and (20, 10), which sum to the (40, 10) asserted below; the initial 5 pixels are not
        // made up for.
        MoveTo(Centre + new Vector2(5, 0));   // under the 10-pixel threshold
        MoveTo(Centre + new Vector2(25, 0));
        MoveTo(Centre + new Vector2(45, 10));
        Mouse.ReleaseMouse();
        Host.Step();
        // The release gives up, then click, then end. A drag does not cancel the click here,
        // because the pointer is still over the object that was pressed.
        Assert.Equal(new[] { "T enter", "T down", "T begin", "T drag", "T drag", "T up", "T click", "T end" }, log);
        Assert.Equal(new Vector2(40, 10), rec.dragged);
    }

    [Fact]
    public void Scroll_reaches_the_handler_under_the_pointer()
    {
        var log = new List<string>();
        Record(UIBuilder.CreateImage("Target", Canvas.transform, Vector2.zero, new Vector2(100, 100), Color.white), "T", log);
        MoveTo(Centre);
        Mouse.Scroll(new Vector2(0, 2));
        Host.Step();
        // Contains rather than Equal, because moving onto the target has already logged an enter.
        Assert.Contains("T scroll 2", log);
    }

    [Fact]
    public void Pointer_over_UI_follows_the_mouse()
    {
        UIBuilder.CreateButton("B", Canvas.transform, Vector2.zero, new Vector2(200, 100), "x");
        MoveTo(Centre);
        Assert.True(Events.IsPointerOverUI());
        Assert.True(EventSystem.IsScreenPointOverUI(Centre));
        MoveTo(Centre + new Vector2(300, 0));
        Assert.False(Events.IsPointerOverUI());
        Assert.False(EventSystem.IsScreenPointOverUI(new Vector2(10, 10)));
    }

    [Fact]
    public void Touches_press_and_click()
    {
        var b = UIBuilder.CreateButton("B", Canvas.transform, Vector2.zero, new Vector2(200, 100), "x");
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        Mouse.SetTouches([new Touch { fingerId = 5, position = Centre, phase = TouchPhase.Began }]);
        Host.Step();
        Assert.True(Events.IsPointerOverUI(5));
        // The end of the touch comes in a frame of its own, after the press has been processed.
        // Once it is handled, finger 5 no longer counts as being over the UI, although its last
        // position was on the button.
        Mouse.SetTouches([new Touch { fingerId = 5, position = Centre, phase = TouchPhase.Ended }]);
        Host.Step();
        Assert.Equal(1, clicks);
        Assert.False(Events.IsPointerOverUI(5));
    }

    [Fact]
    public void Pressing_elsewhere_deselects_and_a_selectable_press_selects()
    {
        var b = UIBuilder.CreateButton("B", Canvas.transform, Vector2.zero, new Vector2(200, 100), "x");
        Click(Centre);
        Assert.Same(b.sceneObject, Events.currentSelectedObject);
        // A point near the screen corner, clear of the button, so the press lands on nothing
        // selectable and clears the selection.
        Click(new Vector2(10, 10));
        Assert.Null(Events.currentSelectedObject);
    }

    [Fact]
    public void Button_listeners_are_added_removed_and_cleared()
    {
        var b = UIBuilder.CreateButton("B", Canvas.transform, Vector2.zero, new Vector2(200, 100), "x");
        var calls = new List<string>();
        // Held in a variable because RemoveListener has to be given the same delegate that was
        // added. The first click logs a and b, the second b alone, the third nothing.
        Action a = () => calls.Add("a");
        b.onClick.AddListener(a);
        b.onClick.AddListener(() => calls.Add("b"));
        Click(Centre);
        b.onClick.RemoveListener(a);
        Click(Centre);
        b.onClick.RemoveAllListeners();
        Click(Centre);
        Assert.Equal(new[] { "a", "b", "b" }, calls);
    }

    [Fact]
    public void Sprite_swap_shows_the_state_sprites()
    {
        var tex = new Texture2D(4, 4);
        Sprite hi = Sprite.Create(tex), off = Sprite.Create(tex), normal = Sprite.Create(tex);
        var b = UIBuilder.CreateButton("B", Canvas.transform, Vector2.zero, new Vector2(200, 100), "x");
        b.image!.sprite = normal;
        b.transition = SelectionTransition.SpriteSwap;
        b.spriteState = new SpriteState { highlightedSprite = hi, disabledSprite = off };
        MoveTo(Centre);
        Assert.Same(hi, b.image.activeSprite);
        b.interactable = false;
        Assert.Same(off, b.image.activeSprite);
        b.interactable = true;
        // The pointer has to leave before the normal sprite can be expected, since the re-enabled
        // button is still under it and would be highlighted. The normal look comes from
        // image.sprite; spriteState holds only the replacements.
        MoveTo(new Vector2(5, 5));
        Assert.Same(normal, b.image.activeSprite);
    }

    [Fact]
    public void A_second_event_system_takes_over_and_hands_back()
    {
        var second = UIBuilder.CreateEventSystem();
        Assert.Same(second, EventSystem.current);
        // Disabling the newer system makes the earlier one current again. The count of exactly one
        // then shows that the click is handled by one system, neither lost nor delivered twice.
        second.enabled = false;
        Assert.Same(Events, EventSystem.current);
        var b = UIBuilder.CreateButton("B", Canvas.transform, Vector2.zero, new Vector2(200, 100), "x");
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        Click(Centre);
        Assert.Equal(1, clicks);
    }
}

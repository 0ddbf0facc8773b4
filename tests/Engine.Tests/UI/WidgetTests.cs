/*
 * Tests the stock widgets through scripted mouse and keyboard input, without drawing anything. A
 * test builds its widget on the shared canvas, adds listeners that record events, feeds input and
 * steps the host so that the widget sees it. It then compares the widget's state and, where events
 * matter, the recorded ones. Screen points are the canvas centre (640, 360) plus the widget's
 * offset, with y upwards in both.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.UI;

public class WidgetTests : UITest
{
    [Fact]
    public void Dropdown_option_click_changes_value_and_fires_once()
    {
        var d = UIBuilder.CreateDropdown("Lang", Canvas.transform, new Vector2(0, 100), new Vector2(200, 30), ["English", "中文", "Deutsch"]);
        // Lies exactly where the last click lands, so a click that passed through the open
        // dropdown would be counted.
        var behind = UIBuilder.CreateButton("Behind", Canvas.transform, new Vector2(0, -200), new Vector2(200, 60), "behind");
        int behindClicks = 0;
        behind.onClick.AddListener(() => behindClicks++);
        var fired = new List<int>();
        d.onValueChanged.AddListener(fired.Add);
        var top = Centre + new Vector2(0, 100);
        // The centre of row i: half the control (15) and half a row (15) below the control's
        // centre, then 30 for each earlier row. Row(2) is 90 lower, at screen y 370.
        Vector2 Row(int i) => top + new Vector2(0, -15 - 15 - 30 * i);

        Click(top);
        Assert.True(d.expanded);
        Click(Row(2));
        Assert.False(d.expanded);
        Assert.Equal(2, d.value);
        Assert.Equal("Deutsch", d.captionText!.text);
        Assert.Equal(new[] { 2 }, fired);

        Click(top);
        Click(Row(2)); // the same entry again: no change, no event
        Assert.Equal(new[] { 2 }, fired);

        Click(top);
        Click(Centre + new Vector2(0, -200)); // outside the list: closes, reaches nothing behind
        Assert.False(d.expanded);
        Assert.Equal(0, behindClicks);
        Assert.Equal(2, d.value);
    }

    [Fact]
    public void Dropdown_set_without_notify_and_refresh()
    {
        var d = UIBuilder.CreateDropdown("D", Canvas.transform, Vector2.zero, new Vector2(200, 30), ["a", "b"]);
        int fired = 0;
        d.onValueChanged.AddListener(_ => fired++);
        d.SetValueWithoutNotify(1);
        Assert.Equal("b", d.captionText!.text);
        d.options[1].text = "B!";
        d.RefreshShownValue();
        Assert.Equal("B!", d.captionText.text);
        // 5 is past the last entry and is clamped to 1. That value is already set, so no event
        // fires and the count stays 0.
        d.value = 5;
        Assert.Equal(1, d.value);
        Assert.Equal(0, fired);
    }

    [Fact]
    public void Typing_into_an_input_field_respects_the_limit_and_submits()
    {
        var f = UIBuilder.CreateInputField("Name", Canvas.transform, Vector2.zero, new Vector2(300, 40), "name…");
        f.characterLimit = 5;
        var changes = new List<string>();
        string? submitted = null, ended = null;
        f.onValueChanged.AddListener(changes.Add);
        f.onSubmit.AddListener(s => submitted = s);
        f.onEndEdit.AddListener(s => ended = s);
        Click(Centre);
        Assert.True(f.isFocused);
        Mouse.Type("hello world");
        Host.Step();
        Assert.Equal("hello", f.text);
        // One change for each accepted character, though all arrive in one step; the six
        // characters past the limit raise none.
        Assert.Equal(5, changes.Count);
        Assert.Equal("hello", f.textComponent!.text);
        Assert.Equal(0f, f.placeholder!.stateAlpha);
        // One step handles these in order: the backspace leaves "hell", which makes room under the
        // limit for "!", and the newline submits and ends the edit. Typing after that no longer
        // reaches the field.
        Mouse.Type("\b!\n");
        Host.Step();
        Assert.Equal("hell!", f.text);
        Assert.Equal("hell!", submitted);
        Assert.Equal("hell!", ended);
        Assert.False(f.isFocused);
        Mouse.Type("zz");
        Host.Step();
        Assert.Equal("hell!", f.text);
    }

    /// <summary>
    /// Filtering acts on the typed characters, masking only on the shown text. "-12a3-" keeps its
    /// leading minus but loses the letter and the later minus; "1.2.5x" loses its second point and
    /// becomes 1.25; the password keeps its space, so five characters show as five asterisks.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.IntegerNumber, "-12a3-", "-123", "-123")]
    [InlineData(InputContentType.DecimalNumber, "1.2.5x", "1.25", "1.25")]
    [InlineData(InputContentType.Pin, "12ab34", "1234", "****")]
    [InlineData(InputContentType.Password, "pa ss", "pa ss", "*****")]
    [InlineData(InputContentType.Alphanumeric, "a_b-1", "ab1", "ab1")]
    public void Content_type_filters_and_masks(InputContentType type, string typed, string expected, string shown)
    {
        var f = UIBuilder.CreateInputField("F", Canvas.transform, Vector2.zero, new Vector2(300, 40));
        f.contentType = type;
        f.ActivateInputField();
        Host.Step();
        Mouse.Type(typed);
        Host.Step();
        Assert.Equal(expected, f.text);
        Assert.Equal(shown, f.textComponent!.text);
    }

    /// <summary>
    /// Activation leaves the caret at the end of "ac". The left arrow puts it between the letters,
    /// where "b" makes "abc"; Home moves it to the front, and Delete removes the character after
    /// it, leaving "bc".
    /// </summary>
    [Fact]
    public void Caret_keys_move_the_insertion_point()
    {
        var f = UIBuilder.CreateInputField("F", Canvas.transform, Vector2.zero, new Vector2(300, 40));
        f.text = "ac";
        f.ActivateInputField();
        Host.Step();
        Mouse.Press(KeyCode.LeftArrow);
        Host.Step();
        Mouse.Release(KeyCode.LeftArrow);
        Mouse.Type("b");
        Host.Step();
        Mouse.Press(KeyCode.Home);
        Host.Step();
        Mouse.Press(KeyCode.Delete);
        Host.Step();
        Assert.Equal("bc", f.text);
    }

    [Fact]
    public void Setting_text_past_the_limit_cuts_it()
    {
        var f = UIBuilder.CreateInputField("F", Canvas.transform, Vector2.zero, new Vector2(300, 40));
        f.characterLimit = 3;
        f.text = "abcdef";
        Assert.Equal("abc", f.text);
    }

    [Fact]
    public void Clicking_elsewhere_ends_the_edit()
    {
        var f = UIBuilder.CreateInputField("F", Canvas.transform, Vector2.zero, new Vector2(300, 40));
        string? ended = null;
        f.onEndEdit.AddListener(s => ended = s);
        Click(Centre);
        Mouse.Type("x");
        Host.Step();
        // Far outside the field, which covers x 490 to 790 and y 340 to 380. Losing focus this way
        // must report the text through onEndEdit, as submitting does.
        Click(new Vector2(5, 5));
        Assert.False(f.isFocused);
        Assert.Equal("x", ended);
    }

    [Fact]
    public void Slider_follows_press_and_drag()
    {
        // 220 wide, 20 high: the handle area is 200 wide, from x = 540 to 740 on screen.
        var s = UIBuilder.CreateSlider("S", Canvas.transform, Vector2.zero, new Vector2(220, 20));
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        // 590 gives (590 − 540) / 200 = 0.25 and 690 gives 0.75; 900 lies past the end and is held
        // at 1. The release adds no event, so three are expected.
        MoveTo(new Vector2(590, 360));
        Mouse.PressMouse();
        Host.Step();
        Assert.Equal(0.25f, s.value, 3);
        MoveTo(new Vector2(690, 360));
        MoveTo(new Vector2(900, 360));
        Mouse.ReleaseMouse();
        Host.Step();
        Assert.Equal(1f, s.value);
        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, seen.Select(v => MathF.Round(v, 3)));
        Assert.Equal(1f, s.handleRect!.anchorMin.x);
        Assert.Equal(1f, s.fillRect!.anchorMax.x);
    }

    /// <summary>
    /// With whole numbers on, 2.6 rounds to 3. With min 5 above max 1, a set 7 comes out as 5, the
    /// larger bound. The value is set last, once both bounds are in place.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 10f, 2.5f, 2.5f)]
    [InlineData(true, 0f, 10f, 2.6f, 3f)]
    [InlineData(false, 5f, 1f, 7f, 5f)]
    public void Slider_value_is_clamped_and_rounded(bool whole, float min, float max, float set, float expected)
    {
        var s = UIBuilder.CreateSlider("S", Canvas.transform, Vector2.zero, new Vector2(220, 20));
        s.wholeNumbers = whole;
        s.minValue = min;
        s.maxValue = max;
        s.value = set;
        Assert.Equal(expected, s.value, 4);
    }

    [Fact]
    public void Toggle_click_flips_and_group_keeps_one_on()
    {
        var group = Canvas.sceneObject.AddComponent<ToggleGroup>();
        var a = UIBuilder.CreateToggle("A", Canvas.transform, new Vector2(0, 50), new Vector2(200, 30), "a");
        var b = UIBuilder.CreateToggle("B", Canvas.transform, new Vector2(0, -50), new Vector2(200, 30), "b");
        var events = new List<string>();
        a.onValueChanged.AddListener(v => events.Add("a" + v));
        b.onValueChanged.AddListener(v => events.Add("b" + v));
        a.group = group; a.enabled = false; a.enabled = true;
        b.group = group; b.enabled = false; b.enabled = true;
        Click(Centre + new Vector2(0, 50));
        Assert.True(a.isOn);
        Assert.Equal(1f, a.graphic!.stateAlpha);
        Click(Centre + new Vector2(0, -50));
        Assert.True(b.isOn);
        Assert.False(a.isOn);
        Assert.Equal(0f, a.graphic.stateAlpha);
        Click(Centre + new Vector2(0, -50)); // the last one on stays on
        Assert.True(b.isOn);
        // Clicking b turns a off, and a's event comes before b's. The last click changes nothing
        // and so adds no event.
        Assert.Equal(new[] { "aTrue", "aFalse", "bTrue" }, events);
    }

    [Fact]
    public void Scroll_view_drags_content_but_a_button_inside_gets_no_click()
    {
        var sr = UIBuilder.CreateScrollView("SV", Canvas.transform, Vector2.zero, new Vector2(300, 200), 1000f);
        var b = UIBuilder.CreateButton("Row", sr.content!.transform, new Vector2(0, -50), new Vector2(280, 60), "row");
        // Anchored to the top middle of the content, the button has its centre 50 below the view's
        // top edge, which is 100 above the screen centre: screen y 410.
        b.rectTransform.anchorMin = b.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        Host.Step();
        Assert.Equal(1f, sr.verticalNormalizedPosition, 3);
        var rowScreen = Centre + new Vector2(0, 100 - 50);
        MoveTo(rowScreen);
        Mouse.PressMouse();
        Host.Step();
        MoveTo(rowScreen + new Vector2(0, 40));
        // The first 40 pixels pass the threshold and begin the drag; only these second 40 move the
        // content. The scrollable range is 1000 − 200 = 800, so the position falls by 40 / 800 to
        // 0.95.
        MoveTo(rowScreen + new Vector2(0, 80));
        Mouse.ReleaseMouse();
        Host.Step();
        Assert.Equal(0, clicks);
        // The content follows the pointer from where the drag began (past the threshold).
        Assert.Equal(40f, sr.content.anchoredPosition.y, 2);
        Assert.Equal(1f - 40f / 800f, sr.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Scroll_view_is_clamped_and_wheel_moves_it()
    {
        var sr = UIBuilder.CreateScrollView("SV", Canvas.transform, Vector2.zero, new Vector2(300, 200), 1000f);
        sr.verticalNormalizedPosition = 0f;
        Assert.Equal(800f, sr.content!.anchoredPosition.y, 2);
        sr.content.anchoredPosition = new Vector2(0, 5000);
        // Puts the content at half of 800 whatever its offset was, here one far out of range. One
        // wheel step up then takes off 20, from 400 to 380.
        sr.verticalNormalizedPosition = 0.5f;
        Assert.Equal(400f, sr.content.anchoredPosition.y, 2);
        MoveTo(Centre);
        Mouse.Scroll(new Vector2(0, 1)); // away from the user: towards the top
        Host.Step();
        Assert.Equal(380f, sr.content.anchoredPosition.y, 2);
    }

    [Fact]
    public void Mask_hides_content_outside_the_viewport_from_the_pointer()
    {
        var sr = UIBuilder.CreateScrollView("SV", Canvas.transform, Vector2.zero, new Vector2(300, 200), 1000f);
        // Its centre comes to screen y 60, still on the screen but well below the view's lower
        // edge at 260.
        var below = UIBuilder.CreateButton("Far", sr.content!.transform, new Vector2(0, -400), new Vector2(280, 60), "far");
        below.rectTransform.anchorMin = below.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        int clicks = 0;
        below.onClick.AddListener(() => clicks++);
        Click(Centre + new Vector2(0, 100 - 400)); // the button lies there, but outside the mask
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Scrollbar_drives_the_scroll_view()
    {
        var sr = UIBuilder.CreateScrollView("SV", Canvas.transform, Vector2.zero, new Vector2(300, 200), 1000f);
        var bar = UIBuilder.CreateScrollbar("Bar", Canvas.transform, new Vector2(170, 0), new Vector2(20, 200), SliderDirection.BottomToTop);
        sr.verticalScrollbar = bar;
        sr.enabled = false; sr.enabled = true;
        Host.Step();
        // The size is the visible share of the content, 200 / 1000, and value 1 stands for the
        // top. Setting the bar to 0 scrolls the content to its end, at 800.
        Assert.Equal(0.2f, bar.size, 3);
        Assert.Equal(1f, bar.value, 3);
        bar.value = 0f;
        Assert.Equal(800f, sr.content!.anchoredPosition.y, 2);
    }
}

using NorvexVR.Engine;

namespace NorvexVR.Tests.Operator;

public class HomeMenuTests : CoreStateTest
{
    readonly mStaticThings state = NewStaticThings();
    readonly List<IMessage> posted = [];

    public HomeMenuTests()
    {
        state.WsAvatarIsReady = true;
        foreach (string name in new[] { "SendCChangeObj", "AllPlaceTo", "SetMenuRootPos", "SystemMenuEnable" })
            MessageDispatcher.AddListener(name, posted.Add, immediate: true);
    }

    List<string> Names() => posted.Select(m => m.Type).ToList();

    (HomeVRMenuController menu, SceneObject parent) BodyMenu(bool isToggle = true, bool selfShow = true, bool adminOnly = false, params string[] buttons)
    {
        var root = new SceneObject("menu");
        root.SetActive(false);
        var canvas = new SceneObject("canvas");
        canvas.transform.SetParent(root.transform);
        canvas.AddComponent<VRUISelectorProxy>();
        var parent = new SceneObject("parent");
        parent.transform.SetParent(root.transform);
        foreach (string name in buttons)
        {
            var b = new SceneObject(name);
            b.transform.SetParent(canvas.transform);
            b.AddComponent<Button>();
        }
        var menu = root.AddComponent<HomeVRMenuController>();
        menu.canvas = canvas;
        menu.cavasparent = parent;
        menu.IsToggle = isToggle;
        menu.isSelfShow = selfShow;
        menu.AdminControlOnly = adminOnly;
        menu.toggleButton = CommonVREventType.VRRaw_Y_ButtonClick;
        menu.OnButton = CommonVREventType.VRRaw_X_ButtonClick;
        menu.OffButton = CommonVREventType.VRRaw_B_ButtonClick;
        root.SetActive(true);
        Host.Step(1);
        return (menu, parent);
    }

    static void Press(CommonVREventType e) => MessageDispatcher.Post(e.ToString(), null, null);

    static void Click(SceneObject root, string name) =>
        root.GetComponentsInChildren<Button>(true).Single(b => b.sceneObject.name == name).onClick.Invoke();

    [Theory]
    [InlineData("change_ani_door_open", "ani|door|open||||")]
    [InlineData("change_1_2_3_4_5_6_7_8", "1|2|3|4|5|6|7")]
    [InlineData("change_", null)]
    [InlineData("changes", null)]
    [InlineData("other_button", null)]
    public void Body_menu_change_buttons_send_room_change_records(string name, string? fields)
    {
        var (menu, _) = BodyMenu(buttons: name);
        Click(menu.sceneObject, name);
        if (fields is null) Assert.DoesNotContain("SendCChangeObj", Names());
        else
        {
            IMessage m = Assert.Single(posted, p => p.Type == "SendCChangeObj");
            var r = (WsCChangeInfo)m.Data!;
            Assert.Equal(fields, string.Join("|", r.a, r.b, r.c, r.d, r.e, r.f, r.g));
            Assert.Same(menu, m.Sender);
        }
    }

    [Theory]
    [InlineData("placeto_hall_a_b", true, "hall_a_b")]
    [InlineData("placeto_", false, null)]
    public void Placeto_buttons_move_every_member_to_the_whole_group_name(string name, bool sends, string? group)
    {
        var (menu, _) = BodyMenu(buttons: name);
        Click(menu.sceneObject, name);
        IMessage? m = posted.SingleOrDefault(p => p.Type == "AllPlaceTo");
        Assert.Equal(sends, m is not null);
        if (m is not null)
        {
            Assert.Equal(group, m.Data);
            Assert.Equal(true, m.Sender);
        }
    }

    [Theory]
    [InlineData("change_", "SendCChangeObj", "")]
    [InlineData("placeto_", "AllPlaceTo", "")]
    [InlineData("chang", null, null)]
    public void The_public_menu_takes_bare_prefixes(string name, string? sent, string? data)
    {
        var root = new SceneObject("pub");
        var b = new SceneObject(name);
        b.transform.SetParent(root.transform);
        b.AddComponent<Button>();
        var menu = root.AddComponent<HomeVRPublicMenuController>();
        Host.Step(1);
        Click(root, name);
        if (sent is null) Assert.Empty(posted);
        else
        {
            IMessage m = Assert.Single(posted);
            Assert.Equal(sent, m.Type);
            if (m.Data is WsCChangeInfo r) Assert.Equal("", r.a + r.b + r.c + r.d + r.e + r.f + r.g);
            else Assert.Equal(data, m.Data);
        }
        Assert.True(menu.isinit);
    }

    [Fact]
    public void Toggling_posts_the_root_position_before_opening_and_hides_the_system_menu_after()
    {
        var (menu, parent) = BodyMenu();
        Assert.False(parent.activeSelf);
        Press(CommonVREventType.VRRaw_X_ButtonClick);
        Press(CommonVREventType.VRRaw_B_ButtonClick);
        Assert.False(parent.activeSelf);
        Assert.Empty(posted);
        Press(CommonVREventType.VRRaw_Y_ButtonClick);
        Assert.True(parent.activeSelf && menu.iscanvasshow);
        Assert.Equal(["SetMenuRootPos", "SystemMenuEnable"], Names());
        Assert.Equal(false, posted[1].Data);
        Press(CommonVREventType.VRRaw_Y_ButtonClick);
        Assert.False(parent.activeSelf);
    }

    [Fact]
    public void Without_toggle_only_open_and_close_act_and_open_waits_for_the_avatar()
    {
        var (menu, parent) = BodyMenu(isToggle: false);
        Press(CommonVREventType.VRRaw_Y_ButtonClick);
        Assert.False(parent.activeSelf);
        state.WsAvatarIsReady = false;
        Press(CommonVREventType.VRRaw_X_ButtonClick);
        Assert.False(parent.activeSelf);
        state.WsAvatarIsReady = true;
        Press(CommonVREventType.VRRaw_X_ButtonClick);
        Assert.True(parent.activeSelf);
        state.WsAvatarIsReady = false;
        Press(CommonVREventType.VRRaw_B_ButtonClick);
        Assert.False(parent.activeSelf || menu.iscanvasshow);
    }

    [Fact]
    public void The_start_button_hides_a_menu_without_self_show_and_the_next_toggle_shows_it()
    {
        var (_, parent) = BodyMenu(selfShow: false);
        Press(CommonVREventType.VRRaw_Y_ButtonClick);
        Assert.True(parent.activeSelf);
        Press(CommonVREventType.VRRaw_Start_ButtonClick);
        Assert.False(parent.activeSelf);
        Press(CommonVREventType.VRRaw_Y_ButtonClick);
        Assert.True(parent.activeSelf);
        Assert.DoesNotContain("SystemMenuEnable", Names());
    }

    [Fact]
    public void An_admin_only_menu_opens_only_for_an_admin_and_closes_when_the_role_goes()
    {
        var (_, parent) = BodyMenu(adminOnly: true);
        Press(CommonVREventType.VRRaw_Y_ButtonClick);
        Assert.False(parent.activeSelf);
        state.sadmin = true;
        Press(CommonVREventType.VRRaw_Y_ButtonClick);
        Assert.True(parent.activeSelf);
        state.sadmin = false;
        MessageDispatcher.Post("SetAdmin", null, false);
        Assert.False(parent.activeSelf);
    }

    [Fact]
    public void A_shown_menu_follows_the_left_hand()
    {
        var hand = new SceneObject("hand").transform;
        hand.position = new Vector3(1f, 2f, 3f);
        hand.localScale = new Vector3(2f, 2f, 2f);
        state.LeftHand = hand;
        var (menu, _) = BodyMenu();
        menu.isOnLefHand = true;
        Press(CommonVREventType.VRRaw_Y_ButtonClick);
        Host.Step(1);
        Assert.Equal(new Vector3(1f, 2f, 3f), menu.transform.position);
        Assert.Equal(new Vector3(2f, 2f, 2f), menu.transform.localScale);
    }

    [Fact]
    public void Controls_get_a_collider_from_their_rectangle_and_both_marks_once()
    {
        var root = new SceneObject("canvas");
        var control = new SceneObject("ok");
        control.transform.SetParent(root.transform);
        control.SetActive(false);
        control.AddComponent<RectTransform>().sizeDelta = new Vector2(0.3f, 0.1f);
        control.AddComponent<Button>();
        var proxy = root.AddComponent<VRUISelectorProxy>();
        proxy.Init();
        proxy.Init();
        BoxCollider box = Assert.Single(control.GetComponents<BoxCollider>());
        Assert.Equal((0.3f, 0.1f), (box.size.x, box.size.y));
        Assert.True(box.size.z > 0f, "the box has depth so rays meet it before the canvas");
        Assert.Single(control.GetComponents<VRUISelectorMark>());
        Assert.Single(control.GetComponents<VRUIsystemMenuMark>());
    }
}

public class KeyboardTests : CoreStateTest
{
    readonly mStaticThings state = NewStaticThings();
    readonly KeyboardManager keyboard;
    readonly VRKeyboardMenuController menu;
    readonly SceneObject panel;
    readonly List<IMessage> posted = [];
    readonly KeyboardKey letter;

    public KeyboardTests()
    {
        panel = new SceneObject("keyboard");
        panel.SetActive(false);
        var keys = new SceneObject("keys");
        keys.transform.SetParent(panel.transform);
        letter = Key(keys, "q", KeyboardKeyKind.Letter);
        keyboard = panel.AddComponent<KeyboardManager>();
        keyboard.keys = keys;
        keyboard.maxInputLength = 4;
        keyboard.inputText = new SceneObject("line").AddComponent<Text>();
        var menuObject = new SceneObject("kbmenu");
        menu = menuObject.AddComponent<VRKeyboardMenuController>();
        menu.VRKeyboard = panel;
        foreach (string name in new[] { "KeyboardInput", "KeyboardChange" })
            MessageDispatcher.AddListener(name, posted.Add, immediate: true);
        Host.Step(1);
    }

    static KeyboardKey Key(SceneObject parent, string label, KeyboardKeyKind kind)
    {
        var obj = new SceneObject("key_" + label);
        obj.transform.SetParent(parent.transform);
        obj.AddComponent<Button>();
        var text = new SceneObject("Label").AddComponent<Text>();
        text.text = label;
        text.transform.SetParent(obj.transform);
        var key = obj.AddComponent<KeyboardKey>();
        key.kind = kind;
        key.label = text;
        return key;
    }

    InputField Field(string text)
    {
        var field = new SceneObject("field").AddComponent<InputField>();
        field.text = text;
        return field;
    }

    void ClickField(InputField field) => MessageDispatcher.Post("InputFildClicked", field, null);

    List<string> Of(string type) => posted.Where(m => m.Type == type).Select(m => (string)m.Data!).ToList();

    [Fact]
    public void A_clicked_field_opens_the_keyboard_and_typing_stops_at_the_limit()
    {
        InputField field = Field("");
        ClickField(field);
        Assert.True(panel.activeSelf);
        Host.Step(1);
        for (int i = 0; i < 6; i++) letter.Press();
        Assert.Equal("qqqq", field.text);
        Assert.Equal(["q", "qq", "qqq", "qqqq"], Of("KeyboardChange"));
        Assert.Equal(6, Of("KeyboardInput").Count);
    }

    [Fact]
    public void Backspace_on_empty_text_only_announces_the_key_and_keys_before_a_field_change_nothing()
    {
        keyboard.GenerateInput("a");
        Assert.Equal("", keyboard.Input);
        keyboard.Backspace();
        Assert.Equal(["a", "Backspace"], Of("KeyboardInput"));
        Assert.Empty(Of("KeyboardChange"));
        keyboard.Input = "xy";
        keyboard.Backspace();
        keyboard.Clear();
        Assert.Equal(["x", ""], Of("KeyboardChange"));
        keyboard.Enter();
        Assert.Equal("Enter", Of("KeyboardInput").Last());
    }

    [Fact]
    public void A_second_field_starts_from_its_own_text_and_the_first_keeps_its_own()
    {
        InputField first = Field("ab"), second = Field("z");
        ClickField(first);
        keyboard.GenerateInput("c");
        ClickField(second);
        Assert.Equal("z", keyboard.Input);
        keyboard.GenerateInput("y");
        Assert.Equal(("abc", "zy"), (first.text, second.text));
    }

    [Fact]
    public void A_phone_click_does_not_open_the_keyboard()
    {
        state.isVRApp = false;
        ClickField(Field("t"));
        Assert.False(panel.activeSelf);
        Assert.Null(menu.nowinputfield);
    }

    [Theory]
    [InlineData(true, "Q", "q")]
    [InlineData(false, "q", "Q")]
    public void Letters_start_in_the_configured_case_and_caps_lock_flips_it(bool upper, string first, string after)
    {
        var obj = new SceneObject("kb2");
        obj.SetActive(false);
        var keys = new SceneObject("keys2");
        KeyboardKey key = Key(keys, "q", KeyboardKeyKind.Letter);
        var kb = obj.AddComponent<KeyboardManager>();
        kb.keys = keys;
        kb.isUppercase = upper;
        obj.SetActive(true);
        Host.Step(1);
        Assert.Equal(first, key.label!.text);
        kb.CapsLock();
        Assert.Equal(after, key.label.text);
    }

    [Fact]
    public void The_console_hides_the_keyboard_with_the_panels()
    {
        menu.SetKeyboadEnabled(true);
        var orders = new SceneObject("orders").AddComponent<VROrderController>();
        orders.DoEnumOrder(VROrderName.paneloff);
        Assert.False(panel.activeSelf);
        menu.SwitchKeyboad();
        Assert.True(panel.activeSelf);
    }
}

public class GuiManagerTests : CoreStateTest
{
    [Fact]
    public void Language_dropdowns_list_the_loaded_tables_and_field_clicks_reach_the_keyboard()
    {
        NewStaticThings();
        var db = new SceneObject("languageData");
        db.SetActive(false);
        db.AddComponent<LanguageDataBase>().AllLanguageContent = LanguageDataBase.BuiltInContent();
        db.SetActive(true);
        var obj = new SceneObject("gui");
        obj.SetActive(false);
        var gui = obj.AddComponent<GUIManager>();
        var dropdown = new SceneObject("dd").AddComponent<Dropdown>();
        gui.languageDropdowns.Add(dropdown);
        obj.SetActive(true);
        Assert.Equal(["English", "中文"], dropdown.options.Select(o => o.text));
        int changes = 0;
        dropdown.onValueChanged.AddListener(_ => changes++);
        gui.SetLanguageDropdowns(1);
        Assert.Equal((1, 0), (dropdown.value, changes));

        var posted = new List<IMessage>();
        MessageDispatcher.AddListener("InputFildClicked", posted.Add, immediate: true);
        var field = new SceneObject("f").AddComponent<InputField>();
        field.text = "abc";
        gui.InputFieldClick(field);
        IMessage m = Assert.Single(posted);
        Assert.Equal((field, "abc"), ((InputField)m.Sender!, (string)m.Data!));
    }
}

public class GamepadTests : CoreStateTest
{
    [Theory]
    // ismobile, en: hint alpha, pad alpha, pad catches hits, pad shown, walking controller on
    [InlineData(true, true, 0f, 0.6f, true, true)]
    [InlineData(false, true, 1f, 0f, false, true)]
    [InlineData(false, false, 1f, 1f, true, false)]
    public void The_gamepad_shows_on_phones_and_the_hint_on_desktops(bool mobile, bool en, float tip, float pad, bool blocks, bool walking)
    {
        mStaticThings state = NewStaticThings();
        state.isVRApp = false;
        state.ismobile = mobile;
        var eye = new SceneObject("eye").AddComponent<SelfEyeCameraController>();
        eye.TipCanvas = new SceneObject("tip").AddComponent<CanvasGroup>();
        eye.ScreenGamepadCanvas = new SceneObject("padCanvas").AddComponent<CanvasGroup>();
        eye.ScreenGamepad = new SceneObject("pad");
        eye.maincontroller = new SceneObject("walker").AddComponent<CharacterController>();
        eye.SetGamePadEnable(en);
        Assert.Equal((tip, pad, blocks, en, walking),
            (eye.TipCanvas.alpha, eye.ScreenGamepadCanvas.alpha, eye.ScreenGamepadCanvas.blocksRaycasts, eye.ScreenGamepad.activeSelf, eye.maincontroller.enabled));
        if (en && !mobile)
        {
            Host.StepSeconds(3.2);
            Assert.Equal(0f, eye.TipCanvas.alpha);
        }
    }
}

/*
 * Drives the home menu and room panel as a user would, by clicking named controls, and checks the
 * visible panels, the shared user state and the stored preferences. Entering and leaving a room
 * take several frames, so tests click, then Pump() until a log line reports the new state, and
 * only then look at the result. Other tests reach the same code from outside the menu, through
 * functions called on Pipe or messages on the dispatcher. Much of the state is static, such as
 * mStaticThings and GameDataManager.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.SystemScripts;

/// <summary>The built-in home menu and in-room panel on the standalone room, driven through their controls.</summary>
public class HomeMenuTests : SystemScriptsTest
{
    [Fact]
    public void The_standalone_room_is_entered_with_the_typed_name_and_left_again()
    {
        Assert.True(Logged("HotFix_Project: home menu shown"));
        Assert.True(Shown("HomePanel"));
        Assert.False(Shown("RoomPanel"));
        Assert.StartsWith("Standalone room", Label("Room0"));

        // The surrounding blanks must be trimmed: the user and the member list get "Zoë".
        Find<InputField>("NameField").text = "  Zoë  ";
        Click("Room0");
        Assert.True(Pump(() => Logged("HotFix_Project: in the room standalone")));
        Assert.Equal("Zoë", Things.mNickName);
        Assert.True(Pump(() => Find<Text>("Members").text.Contains("Zoë")), "the member list lacks the own name");
        Assert.False(Shown("HomePanel"));
        Assert.True(Shown("RoomPanel"));
        Assert.Equal("Standalone room", Find<Text>("RoomTitle").text);

        Click("Leave");
        Assert.True(Pump(() => Logged("HotFix_Project: at the home menu")));
        Assert.True(Shown("HomePanel"));
        Assert.False(Shown("RoomPanel"));
        // Leaving has to clear the static room state as well as swap the panels.
        Assert.Empty(mStaticThings.AllStaticAvatarsDic);
        Assert.False(GameDataManager.socketIOData.isonline);
    }

    [Fact]
    public void The_chosen_avatar_is_stored_marked_and_worn_in_the_room()
    {
        Assert.Equal("shipped-female", Things.aid);
        Assert.True(Shown("Chosen"));
        Assert.Equal(["Woman", "Man", "Orange"], new[] { "Avatar0", "Avatar1", "Avatar2" }.Select(Label));

        // One click has to update three places: the stored preference, the user's current avatar
        // and sex value, and the mark in the menu.
        Click("Avatar2");
        Assert.Equal("shipped-orange", Prefs.GetString("HotFix_Project.avatar"));
        Assert.Equal(("shipped-orange", 1), (Things.aid, Things.msex));
        Assert.True(Logged("HotFix_Project: avatar chosen shipped-orange"));
        // Several controls may own a "Chosen" child, so only active ones are counted. Exactly one
        // may remain, and its parent tells which avatar is marked.
        var marks = EngineObject.FindObjectsOfType<RectTransform>().Where(r => r.name == "Chosen" && r.sceneObject.activeInHierarchy).ToList();
        Assert.Equal("Avatar2", Assert.Single(marks).transform.parent!.name);

        Click("Room0");
        Assert.True(Pump(() => Logged("HotFix_Project: in the room standalone")));
        Assert.Equal("shipped-orange", mStaticThings.AllStaticAvatarsDic["me"].aid);
        // the choice is the home menu's: hidden inside a room
        Assert.False(Shown("Avatar1"));
    }

    /// <summary>
    /// Both functions must lead to the same end, the home panel, whichever argument they receive.
    /// </summary>
    [Theory]
    [InlineData("ExitRoom", true)]
    [InlineData("DisConnectWSRoomSocket", false)]
    public void The_hosts_leave_functions_bring_the_user_home(string function, bool argument)
    {
        Click("Room0");
        Assert.True(Pump(() => Logged("HotFix_Project: in the room standalone")));
        Pipe.CallHotfixFunction(function, [argument]);
        Assert.True(Pump(() => Logged("HotFix_Project: at the home menu")));
        Assert.True(Shown("HomePanel"));
    }

    [Fact]
    public void Reconnecting_leaves_and_enters_the_same_room_again()
    {
        Click("Room0");
        Assert.True(Pump(() => Logged("HotFix_Project: in the room standalone")));
        Pipe.CallHotfixFunction("ReconnectWsRoomSocket");
        // The same line was logged on the first entry, so waiting for a count of 2 proves a second
        // entry. The ten further frames would reveal a late return to the home menu.
        Assert.True(Pump(() => Log.Count("HotFix_Project: in the room standalone", LogType.Log) == 2));
        Host.Step(10);
        Assert.True(Shown("RoomPanel"));
        Assert.False(Shown("HomePanel"));
        Assert.True(GameDataManager.socketIOData.isonline);
    }

    /// <summary>
    /// The name is percent-encoded so that its own &amp; and = cannot split the query: the blank
    /// becomes %20, &amp; becomes %26 and = becomes %3D.
    /// </summary>
    [Fact]
    public void The_room_link_gets_the_own_id_and_name_escaped_and_the_cache_its_root()
    {
        Things.mNickName = "Ann & Bob=1";
        Assert.Equal("&id=me&name=Ann%20%26%20Bob%3D1", Pipe.CallHotfixFunction("GetRoomConnectParamters"));
        Assert.Equal(Application.persistentDataPath, Pipe.CallHotfixFunction("GetCacheFileLocalPathRoot"));
    }

    /// <summary>
    /// The button shows the language it switches to, not the current one. Each round checks the
    /// labels before clicking, so the third click's result is checked only after the loop.
    /// </summary>
    [Fact]
    public void The_language_button_switches_every_label_between_English_and_Chinese()
    {
        (string Title, string Room, string Button)[] expected = [("Rooms", "Standalone room", "中文"), ("房间", "单机房间", "English"), ("Rooms", "Standalone room", "中文")];
        foreach (var (title, room, button) in expected)
        {
            Assert.Equal(title, Find<Text>("Title").text);
            Assert.StartsWith(room, Label("Room0"));
            Assert.Equal(button, Label("Language"));
            Click("Language");
        }
        // three switches end on Chinese, and the choice is stored
        Assert.Equal(1, Prefs.GetInt(LanguageDataBase.PrefKey));
        Assert.Equal(LanguageType.Chinese, Things.NowLanguageType);
    }

    /// <summary>
    /// With no answer the mode never changes, so the button keeps offering third person and the
    /// click repeats request 10. The 20 frames leave time for the notice to appear.
    /// </summary>
    [Fact]
    public void The_view_switch_asks_the_view_and_says_so_when_nobody_answers()
    {
        Listen("SwitcPersionViewModeReq");
        Click("Room0");
        Assert.True(Pump(() => Logged("HotFix_Project: in the room standalone")));
        // entering asks for third person
        Assert.Equal([10], DataOf("SwitcPersionViewModeReq"));
        Assert.Equal("Third person", Label("View"));
        Click("View");
        Host.Step(20);
        Assert.Equal([10, 10], DataOf("SwitcPersionViewModeReq"));
        Assert.Contains("InfoLog info The view switch is not available yet", Log.Texts(LogType.Log));
    }

    /// <summary>
    /// Request 10 on entering is answered with third person, so the button then offers first
    /// person. The click must therefore send a value below 10, and the answer turns the label back.
    /// An answered request must not produce the notice.
    /// </summary>
    [Fact]
    public void The_view_switch_follows_the_views_answers()
    {
        // a view controller: answers every request with the mode it switched to
        MessageDispatcher.AddListener("SwitcPersionViewModeReq", m => MessageDispatcher.Post("SwitchPersionViewModeRev", null,
            (int)m.Data! >= 10 ? PersionViewModeState.ThirdPersion : PersionViewModeState.FirstPersion), immediate: true);
        Click("Room0");
        Assert.True(Pump(() => Logged("HotFix_Project: in the room standalone")));
        Assert.True(Pump(() => Label("View") == "First person"));
        Click("View");
        Assert.True(Pump(() => Label("View") == "Third person"));
        Host.Step(20);
        Assert.DoesNotContain("InfoLog info The view switch is not available yet", Log.Texts(LogType.Log));
    }

    /// <summary>
    /// The room panel is already visible after entering, so false must hide it and true must leave
    /// it shown.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_system_menu_messages_hide_and_show_the_room_panel(bool show)
    {
        Click("Room0");
        Assert.True(Pump(() => Logged("HotFix_Project: in the room standalone")));
        MessageDispatcher.Post(nameof(VrDispMessageType.SystemMenuEnable), null, show);
        Host.Step(1);
        Assert.Equal(show, Shown("RoomPanel"));
    }
}

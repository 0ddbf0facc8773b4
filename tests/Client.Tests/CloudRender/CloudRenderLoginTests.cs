/*
 * Checks what a login message (id 1) does to the client: the answers sent to the viewer, the user,
 * room, group and token state it sets, and the events and script calls that follow. Login builds a
 * complete message that each test alters in one or a few places, and Receive from the base class
 * passes it to the manager. Results are read from shared state such as Things, mStaticThings,
 * ScriptData, Sent and Posted. A first login configures everything and connects, a later one only
 * re-enters the linked scene, and a malformed one must leave the state untouched.
 */
using Cloud_Render;
using Newtonsoft.Json.Linq;
using NorvexVR.Engine;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.CloudRender;

public class CloudRenderLoginTests : CloudRenderTest
{
    /// <summary>
    /// The manager comes first, then fixed version, app name and prefix values, which the token
    /// suffix tests expect word for word in the suffix.
    /// </summary>
    public CloudRenderLoginTests()
    {
        CreateManager();
        VRSetVersionController.nowVersion = "1.0.0";
        VRSetVersionController.nowAppname = "norvex";
        Things.now_ScenePrefix = "w";
    }

    /// <summary>A whole login; <paramref name="change"/> edits it before it is written.</summary>
    public static string Login(Action<JObject>? change = null)
    {
        // Most values differ from each other, so an assertion shows which field was read: the
        // avatar and the group carry different group ids, for example, and the room, scene and
        // linked room have separate ids. vr_rooms_settings is a text that itself holds JSON, not a
        // nested object.
        var login = new JObject
        {
            ["messageId"] = 1,
            ["apitoken"] = "api-token-0123456789",
            ["username"] = "ann@example.org",
            ["isPC"] = true,
            ["languageType"] = 0,
            ["ip"] = "10.0.0.9",
            ["agent"] = "web",
            ["renderType"] = "r",
            ["entry"] = "e",
            ["code"] = "c",
            ["isVertical"] = true,
            ["roomInfo"] = new JObject
            {
                ["vr_rooms_id"] = "room7",
                ["vr_rooms_name"] = "Room Seven",
                ["vr_rooms_socketioserver"] = "127.0.0.2:8091",
                ["vr_rooms_firstroom"] = "3",
                ["vr_rooms_settings"] = "{\"vr_screenshare\":\"a,b,c,42,30\"}",
                ["vr_rooms_vtype"] = 2,
                ["vr_rooms_gmeroomid"] = "gme7",
                ["vr_rooms_gmetxtenabled"] = 1,
                ["vr_rooms_adis"] = 35,
                ["vr_rooms_maxhdis"] = 90.5,
                ["vr_rooms_max"] = 20,
                ["vr_rooms_mediaen"] = 1,
                ["vr_scenes_id"] = "55",
            },
            ["avatar"] = new JObject { ["vr_avatars_id"] = "av9", ["group_id"] = "g-avatar" },
            ["userInfo"] = new JObject { ["vr_user_nickname"] = "Ann", ["vr_user_id"] = "2002", ["vr_user_sex"] = 1, ["phone"] = "555" },
            ["group"] = new JObject
            {
                ["vr_group_id"] = "g-group",
                ["user_group_enabled"] = 2,
                ["vr_group_filekind"] = 1,
                ["vr_group_fileserver"] = "http://@/drive",
                ["vr_group_fileurl"] = "plain",
                ["user_group_name"] = "kod",
                ["user_group_pass"] = "kod-pass-secret",
                ["vr_group_linkroomid"] = "link1",
            },
        };
        // The edit works on the object, before it becomes text, so a test can remove a field or
        // give it a wrong type and still send well-formed JSON.
        change?.Invoke(login);
        return login.ToString(Newtonsoft.Json.Formatting.None);
    }

    [Theory]
    [InlineData("wss://A@B", "wss://AH.testB", "https://H.testB", true)]
    [InlineData("ws://A@B", "ws://AH.testB", "http://H.testB", true)]
    [InlineData("A@B", "ws://AH.testB", "http://H.testB", true)]
    [InlineData("127.0.0.1:8091", "127.0.0.1:8091", "127.0.0.1:8091", true)]
    [InlineData("ws://127.0.0.1:8091/x", "ws://127.0.0.1:8091/x", "ws://127.0.0.1:8091/x", true)]
    [InlineData("ws://127.0.0.1.example.org:8091", "ws://127.0.0.1.example.org:8091", "http://127.0.0.1.example.org:8091", false)]
    [InlineData("127.0.0.10:8091", "ws://127.0.0.10:8091", "http://127.0.0.10:8091", false)]
    [InlineData("rooms.test:8091", "ws://rooms.test:8091", "http://rooms.test:8091", false)]
    [InlineData("ws://h", "ws://h", "http://h", false)]
    [InlineData("wss://h", "wss://h", "https://h", false)]
    public void The_room_server_address_is_rewritten(string given, string url, string getUrl, bool local) =>
        Assert.Equal((url, getUrl, local), CloudRenderManager.RoomServerAddresses(given, "H.test"));

    [Fact]
    public void A_first_login_answers_21_configures_the_user_and_room_and_connects_in_order()
    {
        Listen("ConnectWSRoomByCloudRender", nameof(CloudRenderMessageType.CloudRender_SetOpenAgora), "CloudRenderSwitchScreen");
        // Cache-scene mode is on at the start so that the test can see when the login ends it: the
        // room connection below must be made with the mode already off.
        Provider.bCRCacheScene = true;
        Receive(Login());
        // 21 must be the very first message out, ahead of whatever the rest of the login sends.
        Assert.Equal("{\"messageId\":21,\"content\":\"\"}", Sent[0]);
        Assert.Equal(["CloudRender_SetOpenAgora", "ConnectWSRoomByCloudRender", "CloudRenderSwitchScreen"], Posted.Select(p => p.Name));
        Assert.Equal(true, Posted[2].Data);
        // the scene scripts run while still in cache-scene mode; the room connection comes after it ends
        var connect = Assert.Single(ScriptCalls, c => c.Name == "ConnectWSRoomSocket");
        Assert.False(connect.CacheScene);
        Assert.Equal([true], connect.Args);
        Assert.True(Manager.bCRConnected && Things.islogedin && CloudRenderManager.bSendMicVol);
        Assert.Equal(("ws://127.0.0.2:8091", "http://127.0.0.2:8091", false), (Things.nowRoomServerUrl, Things.nowRoomServerGetUrl, Things.localroomserver));
        Assert.Equal(("Ann", "2002", 1, "555"), (Things.mNickName, Things.mAvatarID, Things.msex, Manager.userPhone));
        Assert.Equal(("room7", "3", "3", "2", "gme7"), (Things.nowRoomID, Things.nowRoomChID, Things.nowRoomStartChID, Things.nowRoomVoiceType, Things.nowRoomGMEroomID));
        Assert.True(Things.nowRoomGMETxtEnabled && Things.nowRoomMediaEnabled);
        Assert.Equal((35f, 90.5f, 20), (Things.MaxAvatarMeshHideDistance, Things.MaxHideDistance, Things.nowRoomMaxCount));
        Assert.Equal("a,b,c,42,30", Things.nowRoomSettings["vr_screenshare"]);
        // The group id comes from the avatar ("g-avatar"), not from the group record ("g-group").
        // The avatar id is also stored in the preferences under a key that ends in the user id,
        // 2002.
        Assert.Equal(("g-avatar", "av9", "av9"), (Things.now_groupid, Things.aid, Things.startaid));
        Assert.Equal("av9", Prefs.GetString("UserStartAid2002", ""));
        // The API key is the MD5 of the user name, and the suffix below joins it with the token,
        // version, app name and prefix.
        Assert.Equal(VRUtils.GetMD5("ann@example.org"), mStaticThings.apikey);
        Assert.Equal($"&apikey={mStaticThings.apikey}&apitoken=api-token-0123456789&version=1.0.0&appname=norvex&prefix=w", mStaticThings.urltokenfix);
        Assert.Equal("10.0.0.9", Things.AppVersionSettings["nowip"]);
        Assert.False(Things.isCloudRenderMobile);
        // The room's scene id 55 fills both the id and the scene of the linked scene.
        Assert.Equal(("55", "55"), (Things.nowRoomLinkScene!.id, Things.nowRoomLinkScene.scene));
        Assert.Equal("room7", Assert.Single(Things.LastIDLinkChanelRoomList).roomid);
        Assert.Equal(true, ScriptData["isLogined"]);
        Assert.Equal("ann@example.org", ScriptData["now_phone"]);
        // a report of the login's orientation goes out after 21
        Assert.Equal(["{\"messageId\":21,\"content\":\"\"}", "{\"messageId\":37,\"content\":\"1\"}"],
            Sent.Where(s => s.Contains("\"messageId\":21", StringComparison.Ordinal) || s.Contains("\"messageId\":37", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_group_sets_the_drive_and_linked_room_and_a_drive_that_is_off_hides_the_button()
    {
        var button = new SceneObject("ResouceBtnRoot");
        Manager.ResouceButtonRoot = button.transform;
        Receive(Login());
        Assert.Equal(false, ScriptData["KodEnable"]);
        Assert.Equal("http://main.test/drive", ScriptData["nowfileserver"]);
        Assert.Equal(("plain", "1", "kod"), (ScriptData["nowfielurl"], ScriptData["nowfilekind"], ScriptData["nowkodname"]));
        Assert.Equal("link1", Things.GrouplinkedroomID);
        Assert.False(button.activeSelf);
    }

    [Fact]
    public void A_login_without_a_group_still_configures_the_room()
    {
        // The group is the optional record: without it the room is still set up and the drive keys
        // are not written at all, whereas a missing roomInfo, userInfo or avatar refuses the
        // login.
        Receive(Login(l => l.Remove("group")));
        Assert.Equal("room7", Things.nowRoomID);
        Assert.False(ScriptData.ContainsKey("KodEnable"));
    }

    /// <summary>
    /// The marker "guestusr_" counts anywhere in the name, not only at its start, as
    /// "visitor-guestusr_" shows.
    /// </summary>
    [Theory]
    [InlineData("guestusr_17", 1)]
    [InlineData("visitor-guestusr_", 1)]
    [InlineData("ann", 0)]
    public void A_guest_name_disables_the_drive_button(string username, int disabled)
    {
        Receive(Login(l => l["username"] = username));
        // Counts the GUI messages with id 902 whose first value is false: exactly one for a guest,
        // none for others.
        Assert.Equal(disabled, Gui.Pairs.Count(p => p.Id == 902 && Equals(p.Values.Item1, false)));
    }

    /// <summary>
    /// Each row breaks one thing and names the part of the error that must point to it. Types are
    /// strict: the text "20" is no number and the number 2002 is no text. The settings are parsed
    /// as well, so a wrong value inside them is reported with its full path. The last row replaces
    /// a whole record by a text and only expects "Error" in the message.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { Login(l => l.Remove("roomInfo")), "'roomInfo' is missing" },
        { Login(l => l.Remove("userInfo")), "'userInfo' is missing" },
        { Login(l => l.Remove("avatar")), "'avatar' is missing" },
        { Login(l => l["roomInfo"]!["vr_rooms_settings"] = "[1]"), "'roomInfo.vr_rooms_settings' is no JSON object" },
        { Login(l => l["roomInfo"]!["vr_rooms_settings"] = "{\"a\":5}"), "'roomInfo.vr_rooms_settings.a' must be a text" },
        { Login(l => l["roomInfo"]!["vr_rooms_settings"] = "{bad"), "'roomInfo.vr_rooms_settings' is no JSON object" },
        { Login(l => l["roomInfo"]!["vr_rooms_max"] = "20"), "'roomInfo.vr_rooms_max' must be a whole number" },
        { Login(l => l["userInfo"]!["vr_user_id"] = 2002), "'userInfo.vr_user_id' must be a text" },
        { Login(l => l["isPC"] = "true"), "'isPC' must be true or false" },
        { Login(l => l["roomInfo"] = "room7"), "Error" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_login_that_breaks_its_record_gets_no_21_and_changes_nothing(string login, string reason)
    {
        // Listening before the login lets the empty Posted list prove that no room connection was
        // announced.
        Listen("ConnectWSRoomByCloudRender");
        using var log = new LogCapture();
        Receive(login);
        Assert.Empty(Sent);
        Assert.Empty(Posted);
        Assert.DoesNotContain(ScriptCalls, c => c.Name == "ConnectWSRoomSocket");
        // The room is still unset and the avatar id is still 1001, the value from before the login
        // and not the login's 2002. A refusal therefore has to come before the first write to
        // shared state.
        Assert.Null(Things.nowRoomID);
        Assert.Equal("1001", Things.mAvatarID);
        Assert.False(Manager.bCRConnected);
        string error = Assert.Single(log.Texts(LogType.Error), t => t.StartsWith(CloudRenderManager.LoginRefusedPrefix, StringComparison.Ordinal));
        Assert.Contains(reason, error);
        Assert.Contains(log.Lines, l => l.Text.StartsWith("InfoLog info Login refused: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_login_answers_21_with_its_text_reenters_the_linked_scene_and_sends_19_after_2000_ms()
    {
        Receive(Login());
        // The first login's messages, events and script calls are kept out of the counts below:
        // Sent and ScriptCalls are cleared, and the listener is added only now.
        Sent.Clear();
        Listen(nameof(VrDispMessageType.VRLoadSceneEnd));
        ScriptCalls.Clear();
        Receive(Login(l =>
        {
            l["roomInfo"]!["vr_scenes_id"] = "66";
            l["userInfo"]!["vr_user_nickname"] = "Other";
            l["debug"] = true;
        }));
        Assert.Equal(["{\"messageId\":21,\"content\":\"第二次登录！！！\"}"], Sent);
        // The posted scene has the second login's id, 66, while the nickname stays "Ann" although
        // that login says "Other": user data is not taken over again, but the debug flag is.
        Assert.Equal("66", ((NorvexVR.Caches.WsRemoteScene)Assert.Single(Posted).Data!).id);
        Assert.Equal("Ann", Things.mNickName);
        Assert.True(Manager.IsDebug);
        Assert.DoesNotContain(ScriptCalls, c => c.Name == "ConnectWSRoomSocket");
        // 1.9 seconds in, only 21 has gone out; another 0.2 seconds passes the 2000 ms mark and 19
        // follows.
        Host.StepSeconds(1.9);
        Assert.Single(Sent);
        Host.StepSeconds(0.2);
        Assert.Equal("{\"messageId\":19,\"content\":\"\"}", Sent[^1]);
    }

    [Fact]
    public void Scene_id_0_clears_the_linked_scene_and_a_missing_one_counts_as_empty()
    {
        // Starting from null shows that the login itself creates the empty linked scene, whose id,
        // scene and name are all empty texts. No linked room is recorded for it either.
        Things.nowRoomLinkScene = null;
        Receive(Login(l => l["roomInfo"]!["vr_scenes_id"] = "0"));
        Assert.Equal(("", "", ""), (Things.nowRoomLinkScene!.id, Things.nowRoomLinkScene.scene, Things.nowRoomLinkScene.name));
        Assert.Empty(Things.LastIDLinkChanelRoomList);
    }

    [Fact]
    public void In_cache_scene_mode_the_login_enters_the_scene_already_open_without_loading_it()
    {
        // The scene already open has the same id as the one in the login, 55, and the mode is on.
        // The login can therefore post the two load-end events directly instead of sending request
        // 702, and it leaves cache-scene mode afterwards.
        Things.nowRoomLinkScene = new WsSceneInfo { id = "55", scene = "55" };
        Provider.bCRCacheScene = true;
        Listen(CloudRenderManager.SceneAssetLoadEnd, nameof(VrDispMessageType.VRLoadSceneEnd));
        Receive(Login());
        Assert.Equal([CloudRenderManager.SceneAssetLoadEnd, nameof(VrDispMessageType.VRLoadSceneEnd)], Posted.Select(p => p.Name));
        Assert.DoesNotContain(Gui.Pairs, p => p.Id == 702);
        Assert.False(Provider.bCRCacheScene);
        Assert.True(Manager.clickMask!.activeSelf);
    }

    [Fact]
    public void The_token_suffix_gets_the_prefix_part_only_when_it_has_none()
    {
        // The suffix for token "t" does not contain the word "prefix", so "&prefix=w" is added.
        // With "prefix" as the token the word is already there, and the part is left out although
        // no prefix parameter exists: the check looks at the text, not at parameter names.
        mStaticThings.apikey = "k";
        mStaticThings.apitoken = "t";
        CloudRenderManager.RebuildTokenSuffix();
        Assert.Equal("&apikey=k&apitoken=t&version=1.0.0&appname=norvex&prefix=w", mStaticThings.urltokenfix);
        mStaticThings.apitoken = "prefix";
        CloudRenderManager.RebuildTokenSuffix();
        Assert.Equal("&apikey=k&apitoken=prefix&version=1.0.0&appname=norvex", mStaticThings.urltokenfix);
    }

    [Fact]
    public void The_login_credentials_never_reach_the_log()
    {
        // The capture starts before the login so that lines written while it is handled are
        // covered too. The extra Debug.Log shows that both secrets stay hidden in later lines from
        // unrelated code.
        using var log = new LogCapture();
        Receive(Login());
        Debug.Log("echo api-token-0123456789 kod-pass-secret");
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("api-token-0123456789", StringComparison.Ordinal) || l.Text.Contains("kod-pass-secret", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cover_picture_is_fetched_only_over_http_or_https()
    {
        using var log = new LogCapture();
        // A file address must be turned down with a warning, so that a login cannot make the
        // client read local files.
        Receive(Login(l => l["cloudAppCover"] = "file:///etc/passwd"));
        Assert.Contains("Cloud render cover picture refused: only http and https addresses are fetched", log.Texts(LogType.Warning));
    }
}

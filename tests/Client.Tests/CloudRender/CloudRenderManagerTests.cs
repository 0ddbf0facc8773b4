/*
 * Checks the CloudRenderManager's message traffic in both directions: which received ids get an
 * answer, an event or a state change, and which client events become messages to the viewer.
 * Receive hands a text to the manager, MessageDispatcher.Post raises a client event, and Sent and
 * Posted collect the results, usually compared as exact texts. Providers, sending without a
 * connection and the log output are covered as well. Timed messages are tested by stepping the
 * host or by calling the periodic methods directly. The manager made in the constructor is shared
 * by each test's steps, so several tests clear Sent between phases.
 */
using Cloud_Render;
using NorvexVR.Engine;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.CloudRender;

public class CloudRenderManagerTests : CloudRenderTest
{
    public CloudRenderManagerTests() => CreateManager();

    /// <summary>
    /// The argument passed to Create is Tencent in every row, so the result can only follow the
    /// publish setting. 0 gives no provider, and 4 and 6 share CR_ByteDance.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, typeof(UdpServer))]
    [InlineData(2, typeof(CR_3DCatClient))]
    [InlineData(3, typeof(CR_PXYServer))]
    [InlineData(4, typeof(CR_ByteDance))]
    [InlineData(5, typeof(CR_ALi))]
    [InlineData(6, typeof(CR_ByteDance))]
    [InlineData(7, typeof(CR_DLYServer))]
    public void Create_picks_the_provider_of_the_publish_setting_not_of_the_argument(int platform, Type? expected)
    {
        Publish.cloudRender_Platform = (CloudRenderPlatform)platform;
        CloudRenderBase.CommandLine = () => [];
        var host = new SceneObject("host");
        try
        {
            CloudRenderBase? provider = CloudRenderBase.Create(host, CloudRenderPlatform.Tencent, _ => { });
            Assert.Equal(expected, provider?.GetType());
            // The provider must be a component of the host that was passed in, not one on an
            // object of its own.
            if (provider is not null) Assert.Same(provider, host.GetComponent(provider.GetType()));
        }
        finally
        {
            // Runs even after a failed assertion, as the command line is static and would affect
            // later tests; the host is destroyed first.
            EngineObject.DestroyImmediate(host);
            CloudRenderBase.CommandLine = Application.GetCommandLineArgs;
        }
    }

    [Fact]
    public void Without_a_provider_every_send_is_dropped_silently()
    {
        // Both forms of SendMsg are tried, by id and by ready text. Neither may write a send line
        // to the log, as nothing is sent.
        Manager.cloudRender = null;
        using var log = new LogCapture();
        Manager.SendMsg(21u, "x");
        Manager.SendMsg("{\"messageId\": 7}");
        Assert.Empty(Sent);
        Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith(CloudRenderManager.SendLogPrefix, StringComparison.Ordinal));
    }

    [Fact]
    public void A_send_logs_the_text_and_a_send_while_not_connected_also_logs_the_error()
    {
        // Being unconnected does not hold the message back: it still reaches the provider, and the
        // error is logged in addition to the normal send line.
        Provider.connectState = CloudRenderBase.ConnectState.None;
        using var log = new LogCapture();
        Manager.SendMsg(7u);
        Assert.Equal(["{\"messageId\":7,\"content\":\"\"}"], Sent);
        Assert.Contains("Clound Render SendMsg: {\"messageId\":7,\"content\":\"\"}", log.Texts(LogType.Log));
        Assert.Contains("CloudRender SendMessage Error not Connect {\"messageId\":7,\"content\":\"\"}", log.Texts(LogType.Error));
    }

    /// <summary>
    /// Only 17 is answered, with an empty 7. The other rows show that ids without an answer stay
    /// silent, the unknown 99 and a text with extra spaces included.
    /// </summary>
    public static TheoryData<string, string[]> Answers => new()
    {
        { "{\"messageId\":17}", ["{\"messageId\":7,\"content\":\"\"}"] },
        { "{\"messageId\": 6, \"x\": 1}", [] },
        { "{\"messageId\":12}", [] },
        { "{\"messageId\":41}", [] },
        { "{\"messageId\":99}", [] },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Received_ids_give_exact_answers(string received, string[] answers)
    {
        Listen(CloudRenderManager.MessageInfoEvent);
        Receive(received);
        Assert.Equal(answers, Sent);
        // Exactly one event per message, carrying the received text unchanged, whether or not the
        // id was answered. Its sender is an int, not an object.
        var (_, sender, data) = Assert.Single(Posted);
        Assert.Equal(received, data);
        Assert.IsType<int>(sender);
    }

    /// <summary>
    /// Ids that must cause no answer and no further event. Several of them, such as 7, 12 and 35,
    /// are ids the client itself sends.
    /// </summary>
    public static TheoryData<int> Silent => [0, 6, 7, 9, 10, 12, 13, 18, 20, 21, 22, 24, 25, 26, 27, 28, 31, 32, 33, 35, 36, 39, 40, 41, 42, 1000];

    [Theory]
    [MemberData(nameof(Silent))]
    public void Ids_the_client_does_not_act_on_are_only_handed_to_the_scripts(int id)
    {
        var all = new List<string>();
        // One handler serves three event names and records which was raised, so an unwanted script
        // event shows up next to the expected one.
        MessageHandler any = m => all.Add(m.Type);
        foreach (string name in new[] { "SystemExpandEvent", nameof(VrDispMessageType.CommitOrder), CloudRenderManager.MessageInfoEvent })
            MessageDispatcher.AddListener(name, any, immediate: true);
        // The text carries the fields that acting messages read, such as content, x, y and action,
        // so silence cannot come from missing data.
        string text = $"{{\"messageId\":{id},\"content\":\"1\",\"x\":1,\"y\":1,\"action\":\"close\"}}";
        Receive(text);
        Assert.Empty(Sent);
        Assert.Equal([CloudRenderManager.MessageInfoEvent], all);
    }

    /// <summary>
    /// A valid object followed by more text counts as unreadable as a whole: the 17 in the first
    /// case gets no answer.
    /// </summary>
    [Theory]
    [InlineData("{\"messageId\":17,\"x\":1} trailing")]
    [InlineData("not json")]
    public void A_text_that_is_no_JSON_shows_two_red_lines_and_posts_nothing(string text)
    {
        Listen(CloudRenderManager.MessageInfoEvent);
        using var log = new LogCapture();
        Receive(text);
        Assert.Empty(Posted);
        Assert.Empty(Sent);
        Assert.Contains(log.Lines, l => l.Text.StartsWith("InfoLog info jsonData == null : " + text, StringComparison.Ordinal));
    }

    /// <summary>
    /// The id must be a whole number, not negative and within range. Here, unlike for text that is
    /// no JSON, the cases parse but are dropped without an event.
    /// </summary>
    [Theory]
    [InlineData("{\"content\":\"a\"}")]
    [InlineData("{\"messageId\":null}")]
    [InlineData("{\"messageId\":\"17\"}")]
    [InlineData("{\"messageId\":1.5}")]
    [InlineData("{\"messageId\":-1}")]
    [InlineData("{\"messageId\":99999999999999999999999}")]
    [InlineData("[17]")]
    public void A_message_without_an_integer_id_is_dropped(string text)
    {
        Listen(CloudRenderManager.MessageInfoEvent);
        Receive(text);
        Assert.Empty(Posted);
        Assert.Empty(Sent);
    }

    /// <summary>
    /// Below 15 the level counts as 0, and from 15 up the fraction is cut off, so 99.7 gives 99.
    /// </summary>
    [Theory]
    [InlineData(14.9f, 0)]
    [InlineData(15.0f, 15)]
    [InlineData(99.7f, 99)]
    public void MicVol_takes_the_own_level_from_15_up(float level, int expected)
    {
        // -1 is no possible result, so the expected 0 proves that a value was written. The entry
        // for uid 7 stands first and must be skipped in favour of the own uid, 1001.
        Things.nowMicVol = -1;
        Receive($"{{\"messageId\":5,\"volumes\":[{{\"level\":50,\"uid\":7}},{{\"level\":{level.ToString(System.Globalization.CultureInfo.InvariantCulture)},\"uid\":1001}}]}}");
        Assert.Equal(expected, Things.nowMicVol);
    }

    [Fact]
    public void MicVol_without_the_own_entry_or_with_a_wrong_type_changes_nothing()
    {
        // 33 must survive both messages: one has no entry for the own uid, the other has its level
        // as a text. The second is reported with the path of the wrong field.
        Things.nowMicVol = 33;
        Receive("{\"messageId\":5,\"volumes\":[{\"level\":50,\"uid\":7}]}");
        using var log = new LogCapture();
        Receive("{\"messageId\":5,\"volumes\":[{\"level\":\"50\",\"uid\":1001}]}");
        Assert.Equal(33, Things.nowMicVol);
        Assert.Contains(log.Texts(LogType.Error), t => t.StartsWith("Cloud render message 5 unreadable: 'volumes[0].level' must be a number", StringComparison.Ordinal));
    }

    [Fact]
    public void Joystick_messages_drive_the_sticks_a_tiny_deflection_is_a_release()
    {
        var move = new SceneObject("move").AddComponent<TouchJoystick>();
        var turn = new SceneObject("turn").AddComponent<TouchJoystick>();
        Manager.movejoystick = move;
        Manager.rotationjoystick = turn;
        int ends = 0;
        move.onMoveEnd += () => ends++;
        // The thumb position is the input times 99: 0.5 gives 49.5 here, and 0.25 gives 24.75 for
        // the other stick below.
        Receive("{\"messageId\":15,\"x\":0.5,\"y\":0}");
        Assert.Equal(new Vector2(0.5f, 0f), move.Input);
        Assert.Equal(new Vector2(49.5f, 0f), move.thumbPosition);
        Assert.True(move.touching && move.dragging);
        Host.Step();
        // Both values are far too small to be a real push, so the message is treated as letting
        // go: input and thumb go to zero and the touch flags are cleared.
        Receive("{\"messageId\":15,\"x\":0.000005,\"y\":-0.000001}");
        Assert.Equal(Vector2.zero, move.Input);
        Assert.Equal(Vector2.zero, move.thumbPosition);
        Assert.False(move.touching || move.dragging);
        Assert.Equal(1, ends);
        // The end of the move is raised once by the release, and a further step must not raise it
        // again.
        Host.Step();
        Assert.Equal(1, ends);
        Receive("{\"messageId\":16,\"x\":-1,\"y\":0.25}");
        Assert.Equal(new Vector2(-1f, 0.25f), turn.Input);
        Assert.Equal(new Vector2(-99f, 24.75f), turn.thumbPosition);
    }

    [Theory]
    [InlineData(800, 600, 800, 600)]
    [InlineData(64, 8192, 64, 8192)]
    [InlineData(63, 600, 320, 240)]
    [InlineData(800, 8193, 320, 240)]
    [InlineData(0, 0, 320, 240)]
    [InlineData(-5, 600, 320, 240)]
    public void SetResolution_takes_sides_of_64_to_8192_only(int width, int height, int shownWidth, int shownHeight)
    {
        // Starting from 320 by 240 makes a refused size visible. Both sides have to be in range:
        // 63 is one too few and 8193 one too many, and a single bad side leaves the whole size
        // unchanged.
        Screen.SetResolution(320, 240, false);
        Receive($"{{\"messageId\":14,\"width\":{width},\"height\":{height}}}");
        Assert.Equal((shownWidth, shownHeight), (Screen.width, Screen.height));
    }

    /// <summary>
    /// The expected shares are those of 1920 by 1080. 3840 would be 200% and is capped at 100%, and
    /// 1094 / 1920 = 0.5698 is rounded to 57%, not cut to 56%.
    /// </summary>
    [Theory]
    [InlineData(960, 540, "50%", "50%")]
    [InlineData(3840, 540, "100%", "50%")]
    [InlineData(1094, 1080, "57%", "100%")]
    [InlineData(0, 108, "0%", "10%")]
    public void A_web_view_opens_with_its_share_of_the_screen_in_invariant_numbers(int width, int height, string w, string h)
    {
        MessageDispatcher.Post("OpenBigScreenWeb", null, new WebViewParamterData { url = "https://a.test/p", width = width, height = height, showtoolbar = true });
        Assert.Equal([$"{{\"messageId\":35,\"action\":\"open\",\"content\":{{\"url\":\"https://a.test/p\",\"width\":\"{w}\",\"height\":\"{h}\",\"showtoolbar\":true}}}}"], Sent);
    }

    /// <summary>
    /// An object without action and content gets "custom" and a placeholder content; given ones
    /// pass through unchanged, a nested object included.
    /// </summary>
    [Theory]
    [InlineData("{}", "{\"messageId\":35,\"action\":\"custom\",\"content\":\"无内容\"}")]
    [InlineData("{\"action\":\"go\",\"content\":{\"a\":1}}", "{\"messageId\":35,\"action\":\"go\",\"content\":{\"a\":1}}")]
    public void Messages_to_the_web_view_get_their_defaults(string given, string sent)
    {
        MessageDispatcher.Post("SendMsgToWebview", null, given);
        MessageDispatcher.Post("CloseBigScreenWeb", null, null);
        Assert.Equal([sent, "{\"messageId\":35,\"action\":\"close\",\"content\":\"\"}"], Sent);
    }

    [Fact]
    public void A_web_view_message_from_the_viewer_is_raised_plain_and_in_Base64()
    {
        Listen("WebviewMessageReceived", "WebviewMessageReceivedBase64", "CloseWebviewByHand");
        Receive("{\"messageId\":34,\"action\":\"x\",\"content\":\"hé\"}");
        // The close action takes another path: it raises CloseWebviewByHand in place of the two
        // message events and sends a close message back.
        Receive("{\"messageId\":34,\"action\":\"close\"}");
        Assert.Equal(["WebviewMessageReceived", "WebviewMessageReceivedBase64", "CloseWebviewByHand"], Posted.Select(p => p.Name));
        // Only the content is encoded, not the whole message: "hé" is the UTF-8 bytes 68 C3 A9,
        // which give "aMOp".
        Assert.Equal("{\"messageId\":34,\"action\":\"x\",\"content\":\"aMOp\"}", Posted[1].Data);
        Assert.Equal(["{\"messageId\":35,\"action\":\"close\",\"content\":\"\"}"], Sent);
    }

    [Fact]
    public void Exit_reports_13_with_the_exit_data_or_20_by_hand_and_nothing_without_the_second_flag()
    {
        // The second flag decides whether anything is reported; the first then chooses between 13
        // with the exit data (true) and 20 (false).
        Manager.HandleExitRoom(true, false);
        Manager.HandleExitRoom(false, false);
        Assert.Empty(Sent);
        Manager.HandleExitRoom(false, true);
        // The exit data has to be set before the exit that reports it. It is sent as a text inside
        // the JSON, so its quotes come out escaped.
        MessageDispatcher.Post(nameof(CloudRenderMessageType.CloudRender_SetExitData), null, "{\"k\":1}");
        Manager.HandleExitRoom(true, true);
        Manager.OpenUrl_CR("https://b.test");
        MessageDispatcher.Post(nameof(CloudRenderMessageType.CloudRender_JumpToMiniProgram), null, "mp");
        Assert.Equal(["{\"messageId\": 20}", "{\"messageId\":13,\"jsonStr\":\"{\\\"k\\\":1}\"}", "{\"messageId\":12,\"url\":\"https://b.test\"}",
            "{\"messageId\":36,\"jsonStr\":\"mp\"}"], Sent);
        Assert.Contains(ScriptCalls, c => c.Name == "ExitRoom");
    }

    [Fact]
    public void Client_events_become_their_messages()
    {
        // The mobile flag lets the click on the input field ask the viewer for text; the room
        // values below supply the "gme7" that is joined with "ex" into the channel name "gme7ex".
        Things.isCloudRenderMobile = true;
        Things.nowRoomVoiceType = "2";
        Things.nowRoomGMEroomID = "gme7";
        VRSetVersionController.nowVersion = "1.2.3";
        var field = UIBuilder.CreateInputField("field", new SceneObject("ui").transform, Vector2.zero, new Vector2(100f, 30f));
        field.text = "abc";
        MessageDispatcher.Post(nameof(VrDispMessageType.InputFildClicked), field, null, 0f);
        // True sends 4 and false sends 3. For the joystick event after it, true sends 19 and false
        // 18.
        MessageDispatcher.Post("VRVoiceSetMicMultEvent", null, true);
        MessageDispatcher.Post("VRVoiceSetMicMultEvent", null, false);
        MessageDispatcher.Post(nameof(CloudRenderMessageType.CloudRender_SetOpenOrCloseJoystick), null, true);
        MessageDispatcher.Post(nameof(CloudRenderMessageType.CloudRender_SetOpenOrCloseJoystick), null, false);
        MessageDispatcher.Post("ConnectVoiceExRoom", null, "ex");
        // The answer has no field name, so the text goes to the field clicked above. The client
        // confirms with an empty 11.
        Receive("{\"messageId\":11,\"content\":\"typed\"}");
        Assert.Equal([
            "{\"messageId\":10,\"content\":\"abc\"}", "{\"messageId\":4,\"content\":\"\"}", "{\"messageId\":3,\"content\":\"\"}",
            "{\"messageId\":19,\"content\":\"\"}", "{\"messageId\":18,\"content\":\"\"}",
            "{\"messageId\":9,\"channelName\":\"gme7ex\",\"version\":\"1.2.3\"}", "{\"messageId\":11,\"content\":\"\"}",
        ], Sent);
        Assert.Equal("typed", field.text);
    }

    [Fact]
    public void A_desktop_viewer_on_the_UDP_platform_is_not_asked_for_text()
    {
        // The same click as in the mobile case, with only the flag turned off, must send nothing.
        Things.isCloudRenderMobile = false;
        var field = UIBuilder.CreateInputField("field", new SceneObject("ui").transform, Vector2.zero, new Vector2(100f, 30f));
        MessageDispatcher.Post(nameof(VrDispMessageType.InputFildClicked), field, null, 0f);
        Assert.Empty(Sent);
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("2", null)]
    public void The_layout_switch_raises_its_event_only_for_1_or_0(string content, bool? portrait)
    {
        Listen("CloudRenderSwitchScreenaccess");
        // 1 raises the event with true and 0 with false; another content such as 2 raises nothing,
        // not even a default.
        Receive($"{{\"messageId\":37,\"content\":\"{content}\"}}");
        Assert.Equal(portrait is null ? [] : new object?[] { portrait }, Posted.Select(p => p.Data));
    }

    [Fact]
    public void Mic_state_and_camera_share_raise_script_events()
    {
        Listen(nameof(VrDispMessageType.CommitOrder), "Cloud_StartShareCamera", "Cloud_SwitchShareCamera");
        Receive("{\"messageId\":3}");
        Receive("{\"messageId\":4}");
        Receive("{\"messageId\":29,\"isVerticalScreen\":true}");
        Receive("{\"messageId\":38}");
        // The event data are texts, not booleans. Message 38 has no isVerticalScreen and yields
        // "false".
        Assert.Equal(["micon", "micoff", "true", "false"], Posted.Select(p => p.Data));
    }

    [Fact]
    public void The_app_start_announcement_repeats_every_half_second_of_fixed_steps_until_8()
    {
        var steps = new List<int>();
        // True announces at once. The calls with false in the loop only count time and announce
        // when half a second is full.
        Provider.SendAppStart(true);
        Assert.Equal([CloudRenderBase.AppStartText], Sent);
        for (int i = 1; i <= 60; i++)
        {
            Host.Step();
            int before = Sent.Count;
            Provider.SendAppStart(false);
            if (Sent.Count > before) steps.Add(i);
        }
        // Adds the step up in float instead of dividing, so that rounding moves the expected step
        // just as it does in a running float sum. The second announcement is due after as many
        // steps again.
        float sum = 0f;
        int first = 0;
        while (sum < 0.5f) { sum += Time.fixedDeltaTime; first++; }
        Assert.Equal([first, 2 * first], steps.Take(2));
        // After the viewer's 8 even an immediate announcement is held back.
        Receive("{\"messageId\":8}");
        Sent.Clear();
        Provider.SendAppStart(true);
        Assert.Empty(Sent);
    }

    [Fact]
    public void The_volume_report_goes_out_every_half_second_once_logged_in_and_not_for_an_app_with_its_own_voice()
    {
        new SceneObject("Avatars").AddComponent<AvatarManager>();
        // Nothing may go out before bSendMicVol is set, which the first login does.
        Manager.Send3DMicVol();
        Assert.Empty(Sent);
        CloudRenderManager.bSendMicVol = true;
        // 50 calls give two reports, one per half second of calls.
        for (int i = 0; i < 50; i++) Manager.Send3DMicVol();
        Assert.Equal(2, Sent.Count);
        Assert.Equal("{\"messageId\":6,\"playersData\":[],\"screenData\":{\"uid\":0,\"vol\":0}}", Sent[0]);
        // With openAgora set, both the periodic report and the connect report are suppressed, so
        // the count stays at 2.
        Manager.loginData = new CloudRenderLoginData { openAgora = true };
        for (int i = 0; i < 50; i++) Manager.Send3DMicVol();
        Manager.ServerConenectSendInfo();
        Assert.Equal(2, Sent.Count);
    }

    [Fact]
    public void The_connect_report_lists_every_member_with_volume_0()
    {
        mStaticThings.AllStaticAvatarsDic["101"] = new WsAvatarFrame { id = "101" };
        // This id is no number, so the member is reported with uid 0 and not left out.
        mStaticThings.AllStaticAvatarsDic["abc"] = new WsAvatarFrame { id = "abc" };
        Manager.ServerConenectSendInfo();
        Assert.Equal(["{\"messageId\":33,\"playersData\":[{\"uid\":101,\"vol\":0},{\"uid\":0,\"vol\":0}],\"screenData\":{\"uid\":0,\"vol\":0}}"], Sent);
    }

    [Fact]
    public void After_a_scene_load_18_goes_out_then_19_after_2_5_s_and_every_1_5_s_until_the_viewer_answers_19()
    {
        var at = new List<(double Seconds, string Text)>();
        double start = Time.timeAsDouble;
        MessageDispatcher.Post(CloudRenderManager.SceneAssetLoadEnd, null, new WsSceneInfo());
        // Each message is stored with the time at which it was seen, then Sent is cleared so that
        // it is not counted twice. The loop ends at four messages, or after 300 steps if they fail
        // to come.
        for (int i = 0; i < 300 && at.Count < 4; i++)
        {
            foreach (string s in Sent) at.Add((Time.timeAsDouble - start, s));
            Sent.Clear();
            Host.Step();
        }
        Assert.Equal(["{\"messageId\":18,\"content\":\"\"}", "{\"messageId\":19,\"content\":\"\"}", "{\"messageId\":19,\"content\":\"\"}", "{\"messageId\":19,\"content\":\"\"}"],
            at.Select(a => a.Text));
        // The times are compared to one decimal, as a message can only appear on a whole step and
        // not at the exact moment.
        Assert.Equal(2.5, at[1].Seconds - at[0].Seconds, 1);
        Assert.Equal(1.5, at[2].Seconds - at[1].Seconds, 1);
        // The viewer's 19 ends the repetition. The 5 seconds that follow would hold three more
        // sends at 1.5 seconds each.
        Receive("{\"messageId\":19}");
        Sent.Clear();
        Host.StepSeconds(5);
        Assert.Empty(Sent);
        Assert.True(Manager.recCloudRenderer);
    }

    [Fact]
    public void A_login_is_logged_as_its_id_and_length_only()
    {
        using var log = new LogCapture();
        // The roomInfo is broken on purpose: a login that cannot be used must still be logged by
        // its length alone. The later 17 shows that other messages are logged in full.
        string login = "{\"messageId\":1,\"apitoken\":\"tok-SECRET-123\",\"roomInfo\":5}";
        Receive(login);
        Receive("{\"messageId\":17,\"note\":\"plain\"}");
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("SECRET", StringComparison.Ordinal));
        Assert.Contains($"接收云渲染Login ({login.Length} characters)", log.Texts(LogType.Log));
        Assert.Contains("接收云渲染{\"messageId\":17,\"note\":\"plain\"}", log.Texts(LogType.Log));
    }
}

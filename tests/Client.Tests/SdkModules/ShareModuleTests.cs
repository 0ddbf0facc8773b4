/*
 * Checks the screen-share, web-RTC and web-view modules in both directions. Outgoing commands are
 * mostly table rows that AssertPosts runs, each expecting one message with its sender, data and
 * delay. Incoming notices are posted by hand through MessageDispatcher, and handlers on the
 * facade's events collect what is raised. The remaining tests cover listener ownership: who may
 * remove a handler, and when a module listens at all. Share and web-RTC listeners are in place
 * once the facade is used, whereas a web-view module must be constructed and told to listen.
 */
using NorvexVR.Engine;
using QuenbySDK;
using QuenbySDK.Enume;

namespace NorvexVR.Tests.SdkModules;

/// <summary>The screen-share, web-RTC and web-view modules: every command's post and every listener's event.</summary>
public sealed class ShareModuleTests : ModuleTest
{
    /// <summary>
    /// The messages a QBScreenShare listens to. The release test counts listeners on each of them,
    /// so a notice added to the module belongs here too.
    /// </summary>
    static readonly string[] ShareNotices =
        ["UserShareScreenExpandEvent", "UserShareScreenImageComplete", "ScreenShareTextureSizeChange", "StopSelfShareByOutSide", "ResponseCameraFaceType"];

    /// <summary>
    /// The messages a QBWebViewController listens to. PostWebViewNotices sends one of each, so the
    /// two must stay in step.
    /// </summary>
    static readonly string[] WebViewNotices = ["NoticeWebViewShow", "NoticeWebViewClosed", "CloseWebviewByHand", "WebInputfieldClicked"];

    /// <summary>
    /// One shared object, because AssertValue compares such data by identity: the command must post
    /// this very view, not a copy with equal members.
    /// </summary>
    static readonly SetupScreenShareView View = new() { shareuserid = "u2", panelname = "left", bforcechange = true, bshow = true };

    /// <summary>
    /// The last column is the delay the post must carry, which is not always the one passed in.
    /// "appoint camera" passes 3 and expects 0, and "camera info" passes 1.5, which must come out
    /// as the data with a delay of 0. A row whose lambda ignores its argument calls the module's
    /// static method instead of the facade, and must lead to the same message.
    /// </summary>
    public static TheoryData<Post> ShareCommands =>
    [
        new("start screen", f => f.StartShareScreen("left", 0f), "Agora_StartShareScreen", null, "left", 0f),
        new("start screen later", f => f.StartShareScreen("left", 1.5f), "Agora_StartShareScreen", null, "left", 1.5f),
        new("stop screen", f => f.StopShareScreen(0f), "Agora_StopShareScreen", null, true, 0f),
        new("first screen", f => f.ShareFirstScreen("right", 0.5f), "Agora_ShareDefaultScreen", null, "right", 0.5f),
        new("share sound", f => f.EnableScreenShareSound(false, 0f), "RecordScreenShareSound", null, false, 0f),
        new("start camera", f => f.StartShareCamera("cam", 0f), "Agora_StartShareCamera", null, "cam", 0f),
        new("stop camera", f => f.StopShareCamera(0.2f), "Agora_StopShareCamera", null, true, 0.2f),
        new("multi share", f => f.SetRoomMultiScreenShare(true, 0f), "SetRoomMultiScreenShare", null, true, 0f),
        new("view panel", f => f.SetUpScreenShareToViewPanel(View, 0f), "SetupScreenShareViewEvent", null, View, 0f),
        new("view panel none", f => f.SetUpScreenShareToViewPanel(null, 0f), "SetupScreenShareViewEvent", null, null, 0f),
        new("start preview", f => f.StartPreviewScreenShareView("u2", 0f), "StartPreviewScreenShareView", null, "u2", 0f),
        new("stop preview", f => f.StopPreviewScreenShareView("u2", 0f), "StopPreviewScreenShareView", null, "u2", 0f),
        new("close share", f => f.CloseUserScreenShare("u3", 0.3f), "CloseUserScreenShareEvent", null, "u3", 0.3f),
        new("camera facing", f => f.RequestCameraFaceType(0f), "RequestCameraFaceType", null, null, 0f),
        new("camera facing module", _ => QBScreenShare.SendRequestCameraFaceTypeEvent(0.4f), "RequestCameraFaceType", null, null, 0.4f),
        new("switch camera", f => f.SwitchShareCamera(0f), "SwitchShareCamera", null, null, 0f),
        new("start game screen", f => f.StartShareGameScreen("game", 0f), "Agora_StartShareGameScreen", null, "game", 0f),
        new("stop game screen", f => f.StopShareGameScreen(0f), "Agora_StopShareGameScreen", null, true, 0f),
        new("appoint camera", f => f.AppointCameraDeviceInfo("left", "cam-1", 3f), "appointCameraDeviceInfo", "left", "cam-1", 0f),
        new("camera info", f => f.SendCameraDeviceInfo(1.5f), "SendCameraDeviceInfo", null, 1.5f, 0f),
    ];

    /// <summary>
    /// The sender is null except for SetWebviewOnTop, which must send an empty string; AssertValue
    /// tells the two apart. Closing the big screen panel takes no delay and posts with 0.
    /// </summary>
    public static TheoryData<Post> WebCommands =>
    [
        new("share camera none", f => f.ChangeRtcShareCamera(null, 0.5f), "ChangeRtcShareCamera", null, null, 0.5f),
        new("audio panel", f => f.OpenAudioChangePanel(true, 0f), "WebRtcOpenAudioChangePanel", null, true, 0f),
        new("audio panel module", _ => QBWebRtc.WebRtcOpenAudioChangePanel(false, 0.2f), "WebRtcOpenAudioChangePanel", null, false, 0.2f),
        new("audio toggle", f => f.WebRtcShowOrHideAudioChangeToggle(false, 0f), "WebRtcShowOrHideAudioChangeToggle", null, false, 0f),
        new("big screen panel", f => f.OpenWebrtcBigScreenSharePanel("u4", 0f), "OpenWebrtcBigScreenPanel", null, "u4", 0f),
        new("big screen panel module", _ => QBWebRtc.OpenWebrtcBigScreenPanel("u5", 0.1f), "OpenWebrtcBigScreenPanel", null, "u5", 0.1f),
        new("close big screen panel", f => f.CloseWebrtcBigScreenSharePanel(), "CloseWebrtcBigScreenPanel", null, null, 0f),
        new("personnel control", f => f.SetPersonnelControlPanel(true, 2f), "SetPersonnelControlToggle", null, true, 2f),
        new("web view on top", f => f.SetWebviewOnTop(true, 0f), "SetWebviewOnTop", "", true, 0f),
        new("web view on top module", _ => QBWebViewController.SetWebviewOnTop(false, 0.5f), "SetWebviewOnTop", "", false, 0.5f),
    ];

    /// <summary>
    /// AssertPosts steps the host 0.1 seconds past the expected delay, so the row with 1.5 waits
    /// 1.6 seconds. It then demands exactly one recorded post.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShareCommands))]
    public void A_share_command_posts_its_one_message(Post row) => AssertPosts(row);

    /// <summary>
    /// The longest wait here is the personnel control row, with 2.1 seconds.
    /// </summary>
    [Theory]
    [MemberData(nameof(WebCommands))]
    public void A_web_command_posts_its_one_message(Post row) => AssertPosts(row);

    /// <summary>
    /// The rows above step the host before they look, so they cannot tell an immediate post from
    /// one on the next step. Here nothing is stepped: the three posts must be there, in call order,
    /// when the calls return.
    /// </summary>
    [Fact]
    public void The_camera_commands_post_inside_the_call_whatever_delay_they_are_given()
    {
        Record("appointCameraDeviceInfo", "SendCameraDeviceInfo", "CloseWebrtcBigScreenPanel");

        QBScreenShare.AppointCameraDeviceInfo("left", "cam-1", 3f);
        QBScreenShare.SendCameraDeviceInfo(1.5f);
        VEVuzezo.Instance.CloseWebrtcBigScreenSharePanel();

        Assert.Equal(
            [("appointCameraDeviceInfo", (object?)"left", (object?)"cam-1", 0f), ("SendCameraDeviceInfo", null, 1.5f, 0f), ("CloseWebrtcBigScreenPanel", null, null, 0f)],
            Posted);
    }

    /// <summary>
    /// The later message is posted first, so arrival has to follow the delay and not the order of
    /// the calls.
    /// </summary>
    [Fact]
    public void A_delayed_command_arrives_after_its_delay_and_not_before()
    {
        Record("SetPersonnelControlToggle", "Agora_StartShareScreen");

        VEVuzezo.Instance.SetPersonnelControlPanel(true, 2f);
        VEVuzezo.Instance.StartShareScreen("left", 0.5f);
        Assert.Empty(Posted);
        // At 1.0 seconds the 0.5 second message has arrived and the 2 second one has not.
        Host.StepSeconds(1.0);
        Assert.Equal([("Agora_StartShareScreen", (object?)null, (object?)"left", 0.5f)], Posted);
        // The total is now 1.8 seconds, still short of 2, so the count stays at one.
        Host.StepSeconds(0.8);
        Assert.Single(Posted);
        // The total of 2.2 seconds passes the second delay.
        Host.StepSeconds(0.4);
        Assert.Equal(("SetPersonnelControlToggle", (object?)true, 2f), (Posted[1].Name, Posted[1].Data, Posted[1].Delay));
    }

    /// <summary>
    /// The message carries the canvas's transform as its sender, not the canvas, and the flag as
    /// its data. A null canvas is allowed and gives a null sender, and the message is still posted.
    /// The camera command passes its camera on as the same object.
    /// </summary>
    [Fact]
    public void The_canvas_command_is_a_static_facade_method_whose_sender_is_the_canvas_transform()
    {
        var canvas = new SceneObject("share canvas").AddComponent<Canvas>();
        var camera = new SceneObject("share camera").AddComponent<Camera>();
        Record("SetupUIToGameView", "ChangeRtcShareCamera");

        VEVuzezo.SetCaanvasOnGameScreenShare(canvas, true, 0f);
        VEVuzezo.SetCaanvasOnGameScreenShare(null, false, 0f);
        VEVuzezo.Instance.ChangeRtcShareCamera(camera, 0f);

        Assert.Equal(("SetupUIToGameView", (object?)canvas.transform, (object?)true), (Posted[0].Name, Posted[0].Sender, Posted[0].Data));
        Assert.Equal(("SetupUIToGameView", (object?)null, (object?)false), (Posted[1].Name, Posted[1].Sender, Posted[1].Data));
        Assert.Same(camera, Posted[2].Data);
    }

    /// <summary>
    /// The text is split at commas and needs at least three pieces; a fourth is ignored. A piece
    /// that is not a whole number counts as 0, so "abc" and "1.5" both give 0, while " 720 " with
    /// its spaces gives 720 and -4 is kept. ",1.5," has three pieces, two of them empty, so it
    /// raises an empty panel with 0 by 0. A null panel in a row means that no event may be raised.
    /// </summary>
    [Theory]
    [InlineData("left,1920,1080", "left", 1920, 1080)]
    [InlineData("left,abc,1080", "left", 0, 1080)]
    [InlineData("left,1920,1080,7", "left", 1920, 1080)]
    [InlineData("right,-4, 720 ", "right", -4, 720)]
    [InlineData(",1.5,", "", 0, 0)]
    [InlineData("left,1920", null, 0, 0)]
    [InlineData("left", null, 0, 0)]
    [InlineData("", null, 0, 0)]
    public void A_size_notice_of_three_pieces_or_more_raises_the_panel_and_its_size(string text, string? panel, int width, int height)
    {
        var raised = new List<(string?, int, int)>();
        VEVuzezo.Instance.OnEventScreenShareTextureSizeChange += (p, w, h) => raised.Add((p, w, h));

        MessageDispatcher.Post("ScreenShareTextureSizeChange", null, text, 0f);

        if (panel is null) Assert.Empty(raised);
        else Assert.Equal([(panel, width, height)], raised);
    }

    /// <summary>
    /// In the first notice, sharetype 2 has to arrive as GameScreen. The second has only the user
    /// id, so the flag must stay false and the type 0. Nothing may carry over from the notice
    /// before it.
    /// </summary>
    [Fact]
    public void A_share_notice_fills_the_request_from_its_json_members_and_leaves_the_others_default()
    {
        var raised = new List<UserScreenShareReqExData?>();
        VEVuzezo.Instance.OnEventUserShareScreen += raised.Add;

        MessageDispatcher.Post("UserShareScreenExpandEvent", null, """{"shareuserid":"u2","bshare":true,"sharetype":2}""", 0f);
        MessageDispatcher.Post("UserShareScreenExpandEvent", null, """{"shareuserid":"u3"}""", 0f);

        Assert.Equal(2, raised.Count);
        Assert.Equal(("u2", true, (int)ScreenShareType.GameScreen), (raised[0]!.shareuserid, raised[0]!.bshare, raised[0]!.sharetype));
        Assert.Equal(("u3", false, 0), (raised[1]!.shareuserid, raised[1]!.bshare, raised[1]!.sharetype));
    }

    /// <summary>
    /// The rows cover broken JSON, valid JSON that is not an object, empty and null text, and one
    /// object whose flag cannot be read as a boolean. They must end alike: no event, and one
    /// warning in place of an exception.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"shareuserid\":")]
    [InlineData("{\"bshare\":\"perhaps\"}")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("")]
    [InlineData(null)]
    public void A_share_notice_that_is_not_a_json_object_logs_a_warning_and_raises_nothing(string? text)
    {
        int raised = 0;
        VEVuzezo.Instance.OnEventUserShareScreen += _ => raised++;
        using var log = new LogCapture();

        MessageDispatcher.Post("UserShareScreenExpandEvent", null, text, 0f);

        Assert.Equal(0, raised);
        // Exactly one warning must name the message, so that a reader of the log can tell which
        // notice was bad. Warnings about other things would not fail this.
        Assert.Single(log.Texts(LogType.Warning), t => t.Contains("UserShareScreenExpandEvent"));
        Assert.Empty(log.Texts(LogType.Exception));
    }

    /// <summary>
    /// The camera number comes from the last argument of Post, not from the data: "front" with 1
    /// gives 1, and 5 with 1 also gives 1.
    /// </summary>
    [Fact]
    public void Frame_ready_stop_and_camera_facing_notices_raise_their_events()
    {
        var f = VEVuzezo.Instance;
        var seen = new List<object?>();
        f.OnEventShareScreenFrameReady += u => seen.Add("frame " + u);
        f.OnEventStopSelfShareByOutSide += () => seen.Add("stopped");
        f.OnEventReciveSwitchCameraType += id => seen.Add(id);

        MessageDispatcher.Post("UserShareScreenImageComplete", null, "u2", 0f);
        MessageDispatcher.Post("StopSelfShareByOutSide", null, null, 0f);
        MessageDispatcher.Post("ResponseCameraFaceType", null, "front", 0f, 1);
        MessageDispatcher.Post("ResponseCameraFaceType", "x", 0, 0f, 0);
        MessageDispatcher.Post("ResponseCameraFaceType", null, 5, 0.2f, 1);
        // The third camera notice has a 0.2 second delay, so the host has to step before the list
        // is complete.
        Host.Step(3);

        Assert.Equal(["frame u2", "stopped", 1, 0, 1], seen);
    }

    /// <summary>
    /// Each module instance adds and removes its own set of listeners, so the counts go from 1 to
    /// 2, back to 1 and then to 0. The facade's event keeps its subscriber throughout, but with no
    /// listener left a notice no longer reaches it.
    /// </summary>
    [Fact]
    public void Releasing_the_last_listener_reference_removes_all_five_share_listeners()
    {
        // Single also checks that the facade holds exactly one share module, the owner of the
        // first listener on each notice.
        var module = VEVuzezo.Instance.Modules.OfType<QBScreenShare>().Single();
        var other = new QBScreenShare();
        other.AddEventListener();
        Assert.All(ShareNotices, n => Assert.Equal(2, MessageDispatcher.ListenerCount(n)));
        other.RemoveEventListener();
        Assert.All(ShareNotices, n => Assert.Equal(1, MessageDispatcher.ListenerCount(n)));

        int raised = 0;
        VEVuzezo.Instance.OnEventUserShareScreen += _ => raised++;
        module.RemoveEventListener();

        Assert.All(ShareNotices, n => Assert.Equal(0, MessageDispatcher.ListenerCount(n)));
        MessageDispatcher.Post("UserShareScreenExpandEvent", null, """{"shareuserid":"u2"}""", 0f);
        Assert.Equal(0, raised);
    }

    /// <summary>
    /// The two mask notices need a real boolean. The text "true" and null make the handler fail:
    /// the failure is logged as an exception, the event is not raised, and Post still returns to
    /// the test. The audio notice ignores its data, so "anything" will do.
    /// </summary>
    [Fact]
    public void The_web_rtc_notices_raise_their_events_and_other_data_fails_in_the_handler()
    {
        var f = VEVuzezo.Instance;
        var seen = new List<string>();
        f.OnEventShowCanvasMask_1OnGameScreen += b => seen.Add("mask1 " + b);
        f.OnEventShowCanvasMask_2OnGameScreen += b => seen.Add("mask2 " + b);
        f.OnEventWebRtcHideAudioChangeResult += () => seen.Add("audio closed");
        using var log = new LogCapture();

        MessageDispatcher.Post("GameScreenPanelCanvasMask1", null, true, 0f);
        MessageDispatcher.Post("GameScreenPanelCanvasMask2", null, false, 0f);
        MessageDispatcher.Post("WebRtcHideAudioChangePanelResult", null, "anything", 0f);
        MessageDispatcher.Post("GameScreenPanelCanvasMask1", null, "true", 0f);
        MessageDispatcher.Post("GameScreenPanelCanvasMask2", null, null, 0f);

        Assert.Equal(["mask1 True", "mask2 False", "audio closed"], seen);
        // One for the text and one for the null.
        Assert.Equal(2, log.Texts(LogType.Exception).Count);
    }

    /// <summary>
    /// The mask handlers are bound to no instance, so any QBWebRtc can take them off, even one that
    /// never added them. The audio handler belongs to the facade's own module and survives a
    /// stranger's removal.
    /// </summary>
    [Fact]
    public void An_instance_bound_handler_is_removed_by_its_own_instance_only_and_a_static_one_by_any()
    {
        var stranger = new QBWebRtc();
        var seen = new List<string>();
        VEVuzezo.Instance.OnEventShowCanvasMask_1OnGameScreen += b => seen.Add("mask " + b);
        VEVuzezo.Instance.OnEventWebRtcHideAudioChangeResult += () => seen.Add("audio closed");

        // A module that never asked for its listeners releases them: only what is bound to no instance goes.
        stranger.RemoveEventListener();
        MessageDispatcher.Post("GameScreenPanelCanvasMask1", null, true, 0f);
        MessageDispatcher.Post("WebRtcHideAudioChangePanelResult", null, null, 0f);

        Assert.Equal(["audio closed"], seen);
        // Both mask notices have lost their listener, and the audio notice keeps its one.
        Assert.Equal((0, 0, 1), (MessageDispatcher.ListenerCount("GameScreenPanelCanvasMask1"),
            MessageDispatcher.ListenerCount("GameScreenPanelCanvasMask2"), MessageDispatcher.ListenerCount("WebRtcHideAudioChangePanelResult")));
    }

    /// <summary>
    /// The facade offers the four events but holds no web-view module, so subscribing alone brings
    /// nothing. The notices are posted four times: with no module, with one just constructed, after
    /// AddEventListener and after RemoveEventListener. Only the third round may raise events.
    /// </summary>
    [Fact]
    public void The_web_view_module_is_silent_until_a_script_constructs_one_and_asks_for_its_listeners()
    {
        var f = VEVuzezo.Instance;
        var seen = new List<object?>();
        f.OnEventNoticeWebViewShow += b => seen.Add(b);
        f.OnEventNoticeWebViewClosed += u => seen.Add(u);
        f.OnEventCloseWebviewByHand += () => seen.Add("by hand");
        f.OnEventWebClickInputField += b => seen.Add("click " + b);
        Assert.DoesNotContain(f.Modules, m => m is QBWebViewController);

        PostWebViewNotices();
        var view = new QBWebViewController();
        PostWebViewNotices();
        Assert.Empty(seen);
        // The constructor must not register anything; that is left to AddEventListener.
        Assert.All(WebViewNotices, n => Assert.Equal(0, MessageDispatcher.ListenerCount(n)));

        view.AddEventListener();
        PostWebViewNotices();
        Assert.Equal([true, "http://127.0.0.1/page", "by hand", "click True"], seen);

        view.RemoveEventListener();
        seen.Clear();
        PostWebViewNotices();
        Assert.Empty(seen);
        Assert.All(WebViewNotices, n => Assert.Equal(0, MessageDispatcher.ListenerCount(n)));
    }

    /// <summary>
    /// Sends the four web-view notices once each, without delay, in the order in which the events
    /// are expected. The click is sent as the text "true", which the handler turns into a flag.
    /// </summary>
    static void PostWebViewNotices()
    {
        MessageDispatcher.Post("NoticeWebViewShow", null, true, 0f);
        MessageDispatcher.Post("NoticeWebViewClosed", null, "http://127.0.0.1/page", 0f);
        MessageDispatcher.Post("CloseWebviewByHand", null, null, 0f);
        MessageDispatcher.Post("WebInputfieldClicked", null, "true", 0f);
    }

    /// <summary>
    /// The data is turned into text, trimmed and compared with "true" regardless of case. A boolean
    /// true therefore counts, through its text "True", while the number 1 becomes "1" and does not.
    /// The event is raised in each case, with false for everything else, null included.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("True", true)]
    [InlineData("  TRUE\n", true)]
    [InlineData("false", false)]
    [InlineData("yes", false)]
    [InlineData("", false)]
    [InlineData(1, false)]
    [InlineData(true, true)]
    [InlineData(null, false)]
    public void An_input_field_click_reads_the_text_form_as_a_flag(object? data, bool clicked)
    {
        var view = new QBWebViewController();
        view.AddEventListener();
        var seen = new List<bool>();
        VEVuzezo.Instance.OnEventWebClickInputField += seen.Add;

        MessageDispatcher.Post("WebInputfieldClicked", null, data, 0f);

        Assert.Equal([clicked], seen);
        // The facade does not hold this module, so the test removes its listeners itself.
        view.RemoveEventListener();
    }

    /// <summary>
    /// Both modules listen to the same messages and raise the same facade event, so with two
    /// listening a notice would arrive twice.
    /// </summary>
    [Fact]
    public void Two_script_made_web_views_keep_their_own_listeners()
    {
        var a = new QBWebViewController();
        var b = new QBWebViewController();
        var closed = new List<string?>();
        VEVuzezo.Instance.OnEventNoticeWebViewClosed += closed.Add;
        a.AddEventListener();
        b.AddEventListener();

        b.RemoveEventListener();
        // The repeated removal must do nothing. If it took off a listener of the other module, the
        // notice below would be lost.
        b.RemoveEventListener();
        MessageDispatcher.Post("NoticeWebViewClosed", null, "http://127.0.0.1/a", 0f);

        Assert.Equal(["http://127.0.0.1/a"], closed);
        // One listener on each notice is left, and it is the one that a added.
        Assert.All(WebViewNotices, n => Assert.Equal(1, MessageDispatcher.ListenerCount(n)));
        a.RemoveEventListener();
    }

    /// <summary>
    /// The numbers matter as much as the names, because a share notice carries its kind in JSON as
    /// a bare number. Inserting or reordering a member would change the meaning of the numbers
    /// after it.
    /// </summary>
    [Fact]
    public void The_share_kinds_have_their_values()
    {
        Assert.Equal([0, 1, 2, 3, 4, 5], Enum.GetValues<ScreenShareType>().Select(v => (int)v));
        Assert.Equal(["PCWindow", "Camera", "GameScreen", "PhoneWindow", "MediaPlayer", "MicAudio"], Enum.GetNames<ScreenShareType>());
    }
}

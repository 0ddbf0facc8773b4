/*
 * Calls the big-screen functions offered to scripts and checks what each one posts, what it
 * changes on the screen at once, and which events incoming messages raise. The constructor builds
 * a hub with a real screen and publishes it in the static GameManager.instance, and Dispose
 * empties that slot again. Plain commands are rows of one table run through a shared assertion;
 * calls with further effects have their own tests. Those name the messages they watch with Record
 * and read them from Posted in order of arrival.
 */
using NorvexVR.Client.Media;
using NorvexVR.Engine;
using NorvexVR.Tests.SdkModules;
using QuenbySDK;

namespace NorvexVR.Tests.BigScreen;

/// <summary>The scripts' big-screen module: each command's one post, the three direct calls, the listener set and the getters.</summary>
public sealed class BigScreenModuleTests : ModuleTest
{
    static readonly Transform Root = new SceneObject("WebRoot").transform;
    /// <summary>
    /// One instance serves both as argument and as expected data in the rows, so the record has to
    /// come through the call unchanged.
    /// </summary>
    static readonly WebViewParamterDataEx Web = new() { url = "https://example.test/page" };
    static readonly Quaternion Rot = Quaternion.Euler(0f, 45f, 0f);

    readonly GameManager hub;
    readonly BigScreenController screen;

    public BigScreenModuleTests()
    {
        hub = new SceneObject("GameManager").AddComponent<GameManager>();
        GameManager.instance = hub;
        screen = BigScreenLayout.Build();
        hub.bigScreenController = screen;
        Host.Step();
    }

    /// <summary>
    /// A row gives a label, the call, the message name, then the expected sender, data and delay.
    /// The two close commands pass their transform on as the sender; the other rows expect null
    /// there. Opening with no record still posts, with null data. The webview messages are expected
    /// as JSON text with an action and a content key, and the content key stays even when its value
    /// is null. The row without a delay argument expects 0.
    /// </summary>
    public static TheoryData<Post> Commands =>
    [
        new("prepare video", f => f.SetBigScreenPrepareVideo("/v.mp4", 0.5f), "BigScreenPrepareVideo", null, "/v.mp4", 0.5f),
        new("rtsp", f => f.SetBigScreenShowRTSP("rtsp://127.0.0.1/s", 0f), "BigScreenRecieveRTSP", null, "rtsp://127.0.0.1/s", 0f),
        new("open web", f => f.OpenBigScreenWebView(Web, 0f), "OpenBigScreenWeb", null, Web, 0f),
        new("open inner web", f => f.OpenBigScreenWebInnerView(Web, 1f), "OpenBigScreenWebInner", null, Web, 1f),
        new("open nothing", f => f.OpenBigScreenWebView(null, 0f), "OpenBigScreenWeb", null, null, 0f),
        new("close web", f => f.CloseBigScreenWebView("u", Root, 0f), "CloseBigScreenWeb", Root, "u", 0f),
        new("close inner web", f => f.CloseBigScreenWebInner("u2", Root, 0f), "CloseBigScreenWebInner", Root, "u2", 0f),
        new("show web", f => f.ShowBigScreenWeb(true, 0f), "ShowBigScreenWeb", null, true, 0f),
        new("message", f => f.SendMsgToWebview("open", "page1", 0f), "SendMsgToWebview", null, new JsonText(("action", "open"), ("content", "page1")), 0f),
        new("message now", f => f.SendMsgToWebview("close", null), "SendMsgToWebview", null, new JsonText(("action", "close"), ("content", null)), 0f),
    ];

    [Theory, MemberData(nameof(Commands))]
    public void Each_command_posts_its_one_message(Post row) => AssertPosts(row);

    [Fact]
    public void The_property_post_carries_the_own_id_and_the_curvature()
    {
        Record("BigScreenSetPos");
        // The call takes no user id, yet the record must carry the own one. With a delay of 0 the
        // message is delivered inside the call, so the screen already has the new scale and angle
        // below without a clock step.
        VEVuzezo.Instance.SetBigScreenProperty(new Vector3(1, 2, 3), Rot, new Vector3(2, 2, 2), 35, false, 0f);
        var (_, sender, data, _) = Assert.Single(Posted);
        Assert.Null(sender);
        var r = Assert.IsType<WsBigScreen>(data);
        Assert.Equal(("me", false, 35), (r.id, r.enabled, r.angle));
        Assert.Equal(new Vector3(1, 2, 3), r.position);
        Assert.Equal(new Vector3(2, 2, 2), screen.transform.localScale);
        Assert.Equal(35, screen.Angle);
    }

    [Fact]
    public void A_media_file_is_completed_in_place_and_posted()
    {
        Record("KODGetOneImage");
        var f = new WsMediaFile { url = "http://127.0.0.1:9/pics/a.png?x=1" };
        QBBigScreen.SetBigScreenShowImage(f, 0f);
        // The posted object is the caller's own, so the fields filled in are visible to the caller
        // too.
        Assert.Same(f, Assert.Single(Posted).Data);
        Assert.Equal(("a.png", ""), (f.name, f.mtime));
        // The name is the last path segment without the query, here a.png, and the missing time
        // becomes an empty string. The hash is taken over the full address including its query,
        // then an underscore, the name and another underscore.
        Assert.Equal(VRUtils.GetMD5(f.url + "_a.png_"), f.fileMd5);
    }

    [Fact]
    public void The_web_size_record_has_the_six_fields_set_and_the_rest_empty()
    {
        Record("ChangeWebviewSize");
        VEVuzezo.Instance.ChangeWebviewSize(true, false, 800, 600, true, new Vector2(3, 4), 0f);
        var d = Assert.IsType<WebViewParamterData>(Assert.Single(Posted).Data);
        Assert.Equal((true, false, 800, 600, true, new Vector2(3, 4)), (d.displayUI, d.bfullscreen, d.width, d.height, d.showtoolbar, d.offset));
        // These three have no parameter in the call and must stay at their defaults.
        Assert.Equal((false, false, (string?)null), (d.sync, d.adminonly, d.url));
    }

    [Fact]
    public void Showing_the_screen_switches_it_tells_the_room_and_stores_the_choice()
    {
        Record("SendBigScreen", "SendSaveData");
        VEVuzezo.Instance.ShowBigScreen(false);
        // The order matters here: the room is told first, then the choice is saved.
        Assert.Equal(["SendBigScreen", "SendSaveData"], Posted.Select(p => p.Name));
        var save = Assert.IsType<VRSaveRoomData>(Posted[1].Data);
        // The choice is saved as text, "0" for hidden and "1" for shown, with the three flags off.
        Assert.Equal(("BigScreenIsShow", "0", false, false, false), (save.key, save.value, save.isclear, save.sall, save.forever));
        Assert.Equal("", Posted[1].Sender);
        Assert.False(screen.ScreenRoot!.activeSelf);

        Posted.Clear();
        VEVuzezo.Instance.ShowBigScreen(true, 0.5f);
        // The screen switches before any time passes, even though a delay was given; the clock
        // then runs 0.6 seconds, past the delay of 0.5, before the saved value is read.
        Assert.True(screen.ScreenRoot.activeSelf);
        Host.StepSeconds(0.6);
        Assert.Equal("1", ((VRSaveRoomData)Posted.Single(p => p.Name == "SendSaveData").Data!).value);
    }

    [Fact]
    public void The_size_passes_the_ratio_and_a_height_of_zero_or_less_does_nothing()
    {
        // Only the ratio counts. 1920 / 1080 fills the whole 3840 by 2160 canvas, while 1000 /
        // 1000 is narrower, so the height stays 2160 and the width shrinks to match it.
        VEVuzezo.Instance.SetBigScreenSize(1920f, 1080f);
        Assert.Equal(new Vector2(3840, 2160), screen.CanvasSize);
        VEVuzezo.Instance.SetBigScreenSize(1000f, 1000f);
        Assert.Equal(new Vector2(2160, 2160), screen.CanvasSize);
        // A height of zero gives no usable ratio, so the call is ignored and the canvas keeps the
        // square size set before.
        VEVuzezo.Instance.SetBigScreenSize(1000f, 0f);
        VEVuzezo.Instance.SetBigScreenSize(1000f, -5f);
        Assert.Equal(new Vector2(2160, 2160), screen.CanvasSize);
    }

    [Fact]
    public void A_script_texture_is_shown_and_announced_only_when_asked_and_a_null_one_does_nothing()
    {
        Record("BigScreenShowImage");
        var tex = new Texture2D(40, 10);
        VEVuzezo.Instance.SetBigScreenShowImage(tex, false);
        Assert.Same(tex, screen.bigscreentexture);
        // Without the announce flag the texture reaches the screen, but no message goes out.
        Assert.Empty(Posted);

        Texture2D? raised = null;
        VEVuzezo.Instance.OnEventBigScreenShowImage += t => raised = t;
        var module = VEVuzezo.Instance.Modules.OfType<QBBigScreen>().Single();
        // The script event is raised by the module's message listener, so the module has to be
        // listening before the announced texture is set.
        module.AddEventListener();
        var second = new Texture2D(20, 10);
        VEVuzezo.Instance.SetBigScreenShowImage(second, true);
        var p = Assert.Single(Posted);
        Assert.Equal(("", (object?)second), (p.Sender, p.Data));
        Assert.Same(second, raised);
        Assert.Same(second, screen.bigscreentexture);

        // Null is ignored even with the announce flag on: the post count stays at one and the
        // second texture stays on the screen.
        VEVuzezo.Instance.SetBigScreenShowImage(null, true);
        Assert.Single(Posted);
        Assert.Same(second, screen.bigscreentexture);
        // Listener requests are counted, so the one made above is given back.
        module.RemoveEventListener();
    }

    static readonly string[] ListenedNames =
    [
        "BigScreenShowImage", "BigScreenPrepareVideo", "BigScreenRecieveRTSP", "BigScreenShowVideo", "BigScreenShowVideoFrame",
        "BigScreenUpdateImage", "WebviewMessageReceived", "WebviewMessageReceivedBase64",
    ];

    [Fact]
    public void The_eight_listeners_stay_until_the_requests_balance()
    {
        var m = new QBBigScreen();
        // Other parts may already listen to these names, so the test compares with the counts
        // found here instead of with zero.
        var before = ListenedNames.Select(MessageDispatcher.ListenerCount).ToArray();
        m.AddEventListener();
        m.AddEventListener();
        m.RemoveEventListener();
        // Two requests register one listener per name, and one removal leaves it in place: from n
        // the count goes to n + 1 and stays there. Only the second removal brings it back to n.
        Assert.Equal(before.Select(n => n + 1), ListenedNames.Select(MessageDispatcher.ListenerCount));
        m.RemoveEventListener();
        Assert.Equal(before, ListenedNames.Select(MessageDispatcher.ListenerCount));
    }

    [Fact]
    public void The_listeners_raise_their_events_and_bad_data_raises_null_or_nothing()
    {
        var f = VEVuzezo.Instance;
        var module = f.Modules.OfType<QBBigScreen>().Single();
        module.AddEventListener();
        // A single list for all events lets one comparison check which event came, in what order
        // and with what argument.
        var raised = new List<(string Event, object? Arg)>();
        f.OnEventBigScreenPrepareVideo += p => raised.Add(("video", p));
        f.OnEventBigScreenRecieveRTSP += u => raised.Add(("rtsp", u));
        f.OnEventBigScreenVideoFrameReady += t => raised.Add(("frame", t));
        f.OnEventBigScreenUpdateImage += t => raised.Add(("update", t));
        f.OnEventReceiveWebviewMessage += t => raised.Add(("web", t));
        f.OnEventReceiveWebviewMessageBase64 += t => raised.Add(("web64", t));
        var tex = new Texture2D(2, 2);

        // Nine posts lead to eight events. Both video messages raise the same frame event; a
        // render texture there, or a string in place of the update picture, arrives as null. The
        // number sent last as a video path raises nothing at all.
        MessageDispatcher.Post("BigScreenPrepareVideo", null, "/m.mp4", 0f);
        MessageDispatcher.Post("BigScreenRecieveRTSP", null, "rtsp://h/s", 0f);
        MessageDispatcher.Post("BigScreenShowVideo", null, tex, 0f);
        MessageDispatcher.Post("BigScreenShowVideoFrame", null, tex, 0f);
        MessageDispatcher.Post("BigScreenShowVideoFrame", null, new RenderTexture(2, 2, 0), 0f);
        MessageDispatcher.Post("BigScreenUpdateImage", null, "no texture", 0f);
        MessageDispatcher.Post("WebviewMessageReceived", null, "{}", 0f);
        MessageDispatcher.Post("WebviewMessageReceivedBase64", null, null, 0f);
        MessageDispatcher.Post("BigScreenPrepareVideo", null, 5, 0f);

        Assert.Equal(
            [("video", "/m.mp4"), ("rtsp", "rtsp://h/s"), ("frame", tex), ("frame", tex), ("frame", null), ("update", null), ("web", "{}"), ("web64", null)],
            raised);
        module.RemoveEventListener();
    }

    [Fact]
    public void The_getters_answer_the_hub_screen_and_null_without_one()
    {
        var tex = new Texture2D(2, 2);
        screen.defaultTexture = tex;
        Assert.Same(screen.screenimg, VEVuzezo.Instance.GetBigScreenView());
        Assert.Same(tex, VEVuzezo.Instance.GetBigScreenDefaultTexture());
        // The hub itself stays; only its screen is taken away, and the getters must then answer
        // null instead of throwing.
        hub.bigScreenController = null;
        Assert.Null(VEVuzezo.Instance.GetBigScreenView());
        Assert.Null(VEVuzezo.Instance.GetBigScreenDefaultTexture());
    }

    [Fact]
    public void A_screen_that_wakes_joins_the_live_hub_and_leaves_it_when_destroyed()
    {
        NorvexVR.Client.Shell.ClientShell.WireLateHubParts();
        // The constructor has already filled this slot, so it is emptied first; otherwise the new
        // screen taking it could not be told from the old state.
        hub.bigScreenController = null;
        var other = BigScreenLayout.Build("Other");
        Assert.Same(other, hub.bigScreenController);
        // Immediate destruction lets the next line check the slot without a clock step.
        EngineObject.DestroyImmediate(other.sceneObject);
        Assert.Null(hub.bigScreenController);
    }

    public override void Dispose()
    {
        GameManager.instance = null;
        base.Dispose();
    }
}

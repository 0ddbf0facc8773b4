/*
 * Checks actions that do their work on entering a state: posting a message, writing values into
 * the global state, or setting a texture on a material. Listeners are registered before the action
 * runs and receive posts immediately, so what they collect shows the content and order of the
 * posts. Most senders share one table, in which a row names the action, says whether global state
 * exists and gives the expected text. Actions that need global state stay unfinished without it
 * and post nothing, with a few exceptions the table lists. Tests for setters, the big screen and
 * the spectator camera follow in classes of their own.
 */
using Newtonsoft.Json;
using NorvexVR.Engine;

namespace NorvexVR.Tests.StateActions;

public sealed class SenderActionTests : StateActionTest
{
    /// <summary>
    /// Filled by the listeners in the order of the posts; the table test joins it with "|" for
    /// comparison.
    /// </summary>
    readonly List<string> sent = [];

    /// <summary>Records every post of these message types as "type sender data" (data as JSON).</summary>
    void Record(params object[] types)
    {
        // Types come in as objects because messages are named by several enums and by plain
        // strings; the text form is the name that is listened to.
        foreach (var t in types)
        {
            var name = t.ToString()!;
            MessageDispatcher.AddListener(name, m => sent.Add($"{name} {Describe(m.Sender)} {Describe(m.Data)}"), immediate: true);
        }
    }

    /// <summary>
    /// A sender that is an action is shown by its type name, which proves that it passed itself.
    /// Dictionaries need their own case ahead of the JSON fallback, and an input field is reduced
    /// to the name of its object.
    /// </summary>
    static string Describe(object? o) => o switch
    {
        null => "-",
        StateAction a => a.GetType().Name,
        bool or string => o.ToString()!,
        InputField f => f.sceneObject.name,
        Dictionary<string, string> d => string.Join(",", d.Select(p => $"{p.Key}={p.Value}")),
        _ => Json(o),
    };

    // a serializer of its own, so settings other code makes the default do not change the text
    static string Json(object o)
    {
        // Nulls and default values are left out, so expected rows list only what was really set.
        // It also means that a false flag or a zero looks the same as one never assigned. Loops
        // are ignored so that objects pointing back at each other can still be written.
        var serializer = JsonSerializer.Create(new JsonSerializerSettings { NullValueHandling = NullValueHandling.Ignore, DefaultValueHandling = DefaultValueHandling.Ignore, ReferenceLoopHandling = ReferenceLoopHandling.Ignore });
        using var w = new StringWriter();
        serializer.Serialize(w, o);
        return w.ToString();
    }

    static SharedBool B(bool v) => new() { Value = v };

    /// <summary>
    /// Columns are the row name, whether global state exists, the expected posts and whether the
    /// action ends finished. InfoLocal appears twice: without state it posts nothing and waits,
    /// with state it posts and finishes. SetChanelChRoomID also posts nothing without state, yet
    /// finishes. In the package row k1 is given twice and the later value v3 wins, while the null
    /// value of k2 becomes empty text.
    /// </summary>
    public static TheoryData<string, bool, string, bool> Rows => new()
    {
        { "SendChangeAvatar", false, "SendChangeAvatar - -", true },
        { "SendCommitOrder", false, "CommitOrder SendCommitOrder go", true },
        { "SendCustomLocalMessage", false, "CustomLocalMessage SendCustomLocalMessage hi", true },
        { "SendCustomWsMessages", false, "SendCChangeObj SendCustomWsMessages {\"a\":\"A\",\"g\":\"G\"}", true },
        { "SendSystemWsMessages", false, "SendChangeObj SendSystemWsMessages {\"id\":\"i\",\"name\":\"n\",\"kind\":\"k\",\"changenum\":\"1\",\"e\":\"E\"}", true },
        { "SendWsMessages", false, "SendChangeObj SendWsMessages {\"id\":\"i\",\"name\":\"n\",\"kind\":\"k\",\"changenum\":\"1\",\"a\":\"A\"}", true },
        { "InfoOff", true, "", true },
        { "InfoLocal", false, "", false },
        { "InfoLocal", true, "SendInfolog SendWsAllInfoLog {\"id\":\"me\",\"name\":\"InfoLog\",\"a\":\"hello\",\"b\":\"red\",\"c\":\"3\"}", true },
        { "InfoAll", true, "SendAllInfolog SendWsAllInfoLog {\"id\":\"me\",\"name\":\"InfoLog\",\"a\":\"x\",\"b\":\"black\",\"c\":\"0.25\"}", true },
        { "SendWsAllPlayceTo", false, "AllPlaceTo True stage", true },
        { "CameraMineAndThird", true, "SendPCCamera SendWsCameraView {\"sendid\":\"me\",\"lockwsid\":\"me\"}", true },
        { "CameraSelect", true, "SendPCCamera SendWsCameraView {\"sendid\":\"me\",\"lockwsid\":\"other\"}", true },
        { "CameraSelf", true, "SendPCCamera SendWsCameraView {\"sendid\":\"me\",\"ismyself\":true,\"lockwsid\":\"none\"}", true },
        { "CameraThird", true, "CameraScreenSetFree SendWsCameraView True", true },
        { "CameraNone", true, "", true },
        { "SetChanelChRoomID", false, "", true },
        { "SetChanelChRoomID", true, "SendChangeRoom True {\"aid\":\"me\",\"roomid\":\"r2\",\"wsid\":\"ws1\"}", true },
        { "Vibration", false, "ControllerVibration SetCustomVRInput {\"hand\":2,\"frequency\":0.5,\"amplitude\":1.0,\"lasttime\":0.2}", true },
        { "StickInput", false, "VR_LefStickAxis SetCustomVRInput True", true },
        { "SetHandModelEnabled", false, "HandModelLeft SetHandModelEnabled True", true },
        { "SetLoadUrlIdScene", false, "DownloadURLIDScene SetLoadUrlIdScene {\"server\":\"s\",\"id\":\"7\",\"update\":true}", true },
        { "SetRootChanelChRoomID", false, "ConnectToNewChanel SetRootChanelChRoomID {\"roomid\":\"r\",\"voiceid\":\"v\",\"loadingscene\":\"\"}", true },
        { "SetVoiceExRoomID", false, "ConnectVoiceExRoom SetVoiceExRoomID ex", true },
        { "SetVoiceRoomExit", false, "ExitVoiceRoom - -", true },
        { "MicAll", false, "GmeMicEnalbe - -|GmemMicOn - -", true },
        { "MicOffOnly", false, "GmeMicDisable - -|GmeMicOff - -", true },
        { "MicNone", false, "", true },
        { "SetVROpenAPKByPackagename", false, "OpenAPKByPackagename k1=v3,k2= app.x", true },
        { "SetVRSystemMemuEnable", false, "", false },
        { "SetVRSystemMemuEnable", true, "SystemMenuEnable SetVRSystemMemuEnable True", true },
        { "SetVRVideoPlayer", false, "", false },
        { "SetVRVideoPlayer", true, "InitVideoPlayer SetVRVideoPlayer {\"videoPlayerKind\":3,\"RenderObj\":[],\"url\":\"v.mp4\",\"vol\":0.5,\"isloop\":true}", true },
        { "SetVRInputField", false, "InputFildClicked Field typed", true },
    };

    /// <summary>
    /// Several rows switch on competing flags to pin down which one wins. For the camera, sending
    /// one's own view beats both the third camera and the self view; the selected camera and the
    /// self view each beat the third; and the third alone posts a different message. For the
    /// microphone, enabled beats disabled and on beats off, each pair giving one post. An unknown
    /// row name throws, so a typing error in the table cannot pass as an action that posts nothing.
    /// </summary>
    StateAction Make(string row) => row switch
    {
        "SendChangeAvatar" => new SendChangeAvatar(),
        "SendCommitOrder" => new SendCommitOrder { OrderString = Text("go") },
        "SendCustomLocalMessage" => new SendCustomLocalMessage { CustomMessage = Text("hi") },
        "SendCustomWsMessages" => new SendCustomWsMessages { a = Text("A"), g = Text("G") },
        "SendSystemWsMessages" => new SendSystemWsMessages { id = Text("i"), name = Text("n"), kind = Text("k"), changenum = Text("1"), e = Text("E") },
        "SendWsMessages" => new SendWsMessages { wsID = Text("i"), wsName = Text("n"), wsKind = Text("k"), wsChangenum = Text("1"), a = Text("A") },
        "InfoOff" => new SendWsAllInfoLog { mEnabled = B(false), Info = Text("x") },
        "InfoLocal" => new SendWsAllInfoLog { mEnabled = B(true), Info = Text("hello"), infocolor = InfoColor.red, lasttime = new SharedFloat { Value = 3 } },
        "InfoAll" => new SendWsAllInfoLog { mEnabled = B(true), SendToOther = B(true), Info = Text("x"), lasttime = new SharedFloat { Value = 0.25f } },
        "SendWsAllPlayceTo" => new SendWsAllPlayceTo { GroupName = Text("stage"), ToAll = B(true) },
        "CameraMineAndThird" => new SendWsCameraView { SendMyCameraToAll = B(true), SendThirdCamera = B(true), SendAllSelfCamera = B(true) },
        "CameraSelect" => new SendWsCameraView { SendSelectCameraToAll = B(true), SendThirdCamera = B(true) },
        "CameraSelf" => new SendWsCameraView { SendAllSelfCamera = B(true), SendThirdCamera = B(true) },
        "CameraThird" => new SendWsCameraView { SendThirdCamera = B(true) },
        "CameraNone" => new SendWsCameraView(),
        "SetChanelChRoomID" => new SetChanelChRoomID { ChRoomID = Text("r2"), ForceSetRoom = B(true) },
        "Vibration" => new SetCustomVRInput { InputType = CommonVREventType.ControllerVibration, vibinfo = new Vibrationinfo { hand = HandModelType.HandModelRight, frequency = 0.5f, amplitude = 1, lasttime = 0.2f } },
        "StickInput" => new SetCustomVRInput { InputType = CommonVREventType.VR_LefStickAxis },
        "SetHandModelEnabled" => new SetHandModelEnabled { tp = HandModelType.HandModelLeft, enabled = B(true) },
        "SetLoadUrlIdScene" => new SetLoadUrlIdScene { server = Text("s"), id = Text("7"), update = B(true) },
        "SetRootChanelChRoomID" => new SetRootChanelChRoomID { RootRoomID = Text("r"), RootVoiceID = Text("v") },
        "SetVoiceExRoomID" => new SetVoiceExRoomID { ExRoomID = Text("ex") },
        "SetVoiceRoomExit" => new SetVoiceRoomExit(),
        "MicAll" => new SetVRMicEnabled { SendMicEnabled = B(true), SendMicDisabled = B(true), SendMicOn = B(true), SendMicOff = B(true) },
        "MicOffOnly" => new SetVRMicEnabled { SendMicDisabled = B(true), SendMicOff = B(true) },
        "MicNone" => new SetVRMicEnabled(),
        "SetVROpenAPKByPackagename" => new SetVROpenAPKByPackagename
        {
            datakey = new SharedStringArray { Value = ["k1", "k2", "k1"] },
            datavalue = new SharedStringArray { Value = ["v1", null, "v3"] },
            packagename = Text("app.x"),
        },
        "SetVRSystemMemuEnable" => new SetVRSystemMemuEnable { enabled = B(true) },
        "SetVRVideoPlayer" => new SetVRVideoPlayer { url = Text("v.mp4"), vol = new SharedFloat { Value = 0.5f }, isloop = B(true) },
        "SetVRInputField" => new SetVRInputField { input = Field("typed") },
        _ => throw new ArgumentException(row),
    };

    static InputField Field(string text)
    {
        // The object's name is what the expected row shows as sender, so it must stay "Field".
        var f = new SceneObject("Field").AddComponent<InputField>();
        f.text = text;
        return f;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_sender_posts_its_record_once_inside_OnEnter(string row, bool withState, string expected, bool finished)
    {
        // Rows without state run with none created, which is how the waiting branch is reached.
        if (withState)
        {
            var g = NewStaticThings();
            g.mAvatarID = "me";
            g.mWsID = "ws1";
            g.NowSelectedAvararid = "other";
        }
        // Must come before Run, since the posts happen on entry. A type missing from this list
        // would go unnoticed, so a new row that uses another message has to add it here; a stray
        // post of a listed type makes the comparison fail.
        Record(WsMessageType.SendChangeAvatar, VrDispMessageType.CommitOrder, VrDispMessageType.CustomLocalMessage, WsMessageType.SendCChangeObj,
            WsMessageType.SendChangeObj, VrDispMessageType.SendInfolog, VrDispMessageType.SendAllInfolog, VrDispMessageType.AllPlaceTo,
            WsMessageType.SendPCCamera, VrDispMessageType.CameraScreenSetFree, WsMessageType.SendChangeRoom, CommonVREventType.ControllerVibration,
            CommonVREventType.VR_LefStickAxis, HandModelType.HandModelLeft, VrDispMessageType.DownloadURLIDScene, VrDispMessageType.ConnectToNewChanel,
            "ConnectVoiceExRoom", "ExitVoiceRoom", "GmeMicEnalbe", "GmeMicDisable", "GmemMicOn", "GmeMicOff", VrDispMessageType.OpenAPKByPackagename,
            VrDispMessageType.SystemMenuEnable, VrDispMessageType.InitVideoPlayer, VrDispMessageType.InputFildClicked);
        var action = Make(row);

        Run(action);
        // One more step gives an action that posts repeatedly the chance to add a second entry,
        // which would break the comparison.
        Host.Step();

        Assert.Equal(expected, string.Join('|', sent));
        Assert.Equal(finished, action.Finished);
    }

    [Fact]
    public void Info_line_time_is_invariant_text_under_a_comma_culture()
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        // German formatting writes 1.5 as "1,5", so the check fails if the action formats the time
        // with the current culture.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            NewStaticThings().mAvatarID = "me";
            Record(VrDispMessageType.SendInfolog);
            Run(new SendWsAllInfoLog { mEnabled = B(true), lasttime = new SharedFloat { Value = 1.5f } });
            Assert.Contains("\"c\":\"1.5\"", Assert.Single(sent));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = before; }
    }

    static MeshRenderer Painted(string name, int materials)
    {
        var r = new SceneObject(name).AddComponent<MeshRenderer>();
        // Each slot gets a material object of its own; with a shared one, a texture set on one
        // index would show on all of them.
        r.sharedMaterials = Enumerable.Range(0, materials).Select(i => new Material(Shader.Find(Shader.Lit)) { name = $"m{i}" }).ToArray()!;
        return r;
    }

    /// <summary>
    /// An index equal to the material count, or below zero, changes nothing and still finishes:
    /// with two materials only 0 and 1 are valid. Without a property name the texture goes to
    /// _MainTex.
    /// </summary>
    [Theory]
    // materials on the renderer, index, property → which material indexes got the texture under the property
    [InlineData(2, 0, "", "_MainTex", "0")]
    [InlineData(2, 1, "_EmissionMap", "_EmissionMap", "1")]
    [InlineData(2, 2, "", "_MainTex", "")]
    [InlineData(2, -1, "", "_MainTex", "")]
    [InlineData(3, 2, "_MainTex", "_MainTex", "2")]
    public void SetMaterialTextrueEveryFrame_applies_by_index_rules(int count, int index, string property, string readBack, string changed)
    {
        var renderer = Painted("Board", count);
        var tex = new Texture2D(2, 2);
        var action = new SetMaterialTextrueEveryFrame
        {
            targetObject = SharedTarget.Of(renderer.sceneObject),
            materialIndex = new SharedInt { Value = index },
            namedTexture = Text(property),
            texture = new SharedTexture { Value = tex },
        };
        Run(action);

        // Looks through all slots for this very texture, so a write to a wrong index shows up as
        // well as a missing one.
        var got = renderer.sharedMaterials.Select((m, i) => (m, i)).Where(p => p.m!.GetTexture(readBack) == tex).Select(p => p.i.ToString());
        Assert.Equal(changed, string.Join(',', got));
        Assert.True(action.Finished);
    }

    [Fact]
    public void SetMaterialTextrueEveryFrame_prefers_the_chosen_material_and_reports_a_renderer_without_material()
    {
        var chosen = new Material(Shader.Find(Shader.Lit));
        var tex = new Texture2D(2, 2);
        var bare = new SceneObject("Bare").AddComponent<MeshRenderer>();
        // The renderer has no material at all, so this works only because a chosen material is
        // used before the renderer is consulted.
        Run(new SetMaterialTextrueEveryFrame { targetObject = SharedTarget.Of(bare.sceneObject), material = new SharedMaterial { Value = chosen }, texture = new SharedTexture { Value = tex } });
        Assert.Same(tex, chosen.mainTexture);
        Assert.DoesNotContain(Log.Lines, l => l.Text.Contains("Missing Material!"));

        var every = new SetMaterialTextrueEveryFrame { targetObject = SharedTarget.Of(bare.sceneObject), texture = new SharedTexture { Value = tex }, everyFrame = true };
        Run(every);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Error && l.Text.Contains("Missing Material!") && l.Text.Contains("SetMaterialTextrueEveryFrame"));
        // With everyFrame set the action stays active even though it could not find a material.
        Assert.False(every.Finished);
    }
}

/// <summary>
/// These actions post nothing. Their result is read back from the global state object that the test
/// created beforehand.
/// </summary>
public sealed class SetterActionTests : StateActionTest
{
    /// <summary>
    /// Colour parts are scaled to 255 and rounded, not cut off: 0.5 gives 127.5 and becomes 80,
    /// 0.0019 gives about 0.48 and becomes 00, 0.002 gives 0.51 and becomes 01. A blank or null id
    /// or name keeps the current one. Hiding the avatar is stored inverted, as SendAvatar false. In
    /// the last row SetColor is off, so the given white is ignored and the pen colour stays as it
    /// was.
    /// </summary>
    [Theory]
    // aid, name, hide, set colour, colour → aid, nick, SendAvatar, pen colour
    [InlineData("a2", "Neo", false, true, 1f, 0.5f, 0.0019f, "a2", "Neo", true, "#FF8000")]
    [InlineData("", "", true, true, 0.1f, 0.999f, 0.002f, "a1", "Nick", false, "#1AFF01")]
    [InlineData(null, null, false, false, 1f, 1f, 1f, "a1", "Nick", true, "041A5ACC")]
    public void SetVRSceneObject_sets_the_own_values(string? aid, string? name, bool hide, bool setColor, float r, float g, float b,
        string expAid, string expNick, bool sendAvatar, string pen)
    {
        var state = NewStaticThings();
        state.aid = "a1";
        state.mNickName = "Nick";
        var action = new SetVRSceneObject
        {
            aid = Text(aid), name = Text(name), hideavatar = new SharedBool { Value = hide }, SetColor = new SharedBool { Value = setColor },
            pencolor = new SharedColor { Value = new Color(r, g, b, 1) },
        };
        Run(action);
        Assert.Equal((expAid, expNick, sendAvatar, pen), (state.aid, state.mNickName, state.SendAvatar, state.nowpencolor));
        Assert.True(action.Finished);
    }

    [Fact]
    public void SetVRSceneObject_waits_without_global_state()
    {
        // No global state is created here, so the action has nothing to write to and remains
        // unfinished instead of failing.
        var action = new SetVRSceneObject();
        Run(action);
        Assert.False(action.Finished);
    }

    [Fact]
    public void SetVRObjLoadPosition_takes_a_mark_or_the_vector_and_keeps_the_rotation_without_mark()
    {
        var state = NewStaticThings();
        // Both starting rotations differ from 0, so a replaced one, a kept one and one reset to
        // zero can all be told apart.
        state.GlbSceneLoadRotation = new Vector3(0, 45, 0);
        state.GlbObjLoadRotation = new Vector3(0, 10, 0);
        var mark = new SceneObject("Mark");
        mark.transform.position = new Vector3(1, 2, 3);
        mark.transform.rotation = Quaternion.Euler(0, 90, 0);
        // The sides are unequal on purpose: the single scale value expected below is 2, which is
        // the x side.
        mark.transform.localScale = new Vector3(2, 5, 5);
        // The scene part has a mark and takes position, rotation and scale from it. The object
        // part has none, so it takes the vector and the given scale.
        var action = new SetVRObjLoadPosition
        {
            SceneLoadMark = new SharedObject { Value = mark },
            ObjLoadVector3 = new SharedVector3 { Value = new Vector3(4, 0, 0) },
            ObjLoadScale = new SharedFloat { Value = 0.5f },
        };
        Run(action);
        Assert.Equal(new Vector3(1, 2, 3), state.GlbSceneLoadPosition);
        // The angle passes through a quaternion, so it is compared to three decimals instead of
        // exactly.
        Assert.Equal(90f, state.GlbSceneLoadRotation.y, 3);
        Assert.Equal(2f, state.GlbSceneLoadScale);
        // Without a mark there is no source for a rotation, and the earlier 10 degrees must
        // survive.
        Assert.Equal((new Vector3(4, 0, 0), new Vector3(0, 10, 0), 0.5f), (state.GlbObjLoadPosition, state.GlbObjLoadRotation, state.GlbObjLoadScale));
        Assert.True(action.Finished);
    }
}

/// <summary>
/// The screen's place, angle and size come from a mark in the scene, and the sender's id comes from
/// the global state. Without that state no record can be sent.
/// </summary>
public sealed class BigScreenSenderTests : StateActionTest
{
    [Theory]
    [InlineData(false, "", false)]
    [InlineData(true, "me True 30 (1.00, 2.00, 3.00) (2.00, 1.00, 1.00)", true)]
    public void SetVRBigScreen_posts_the_mark_pose_only_with_global_state(bool withState, string expected, bool finished)
    {
        if (withState) NewStaticThings().mAvatarID = "me";
        var mark = new SceneObject("Mark").AddComponent<BigScreenSelectController>();
        mark.transform.position = new Vector3(1, 2, 3);
        mark.ScreenAngle = 30;
        mark.transform.localScale = new Vector3(2, 1, 1);
        mark.startscale = new Vector3(2, 1, 1);
        var got = new List<string>();
        MessageDispatcher.AddListener(VrDispMessageType.BigScreenEndAnchor.ToString(), m =>
        {
            var s = (WsBigScreen)m.Data!;
            // Flattens the record to one line that the expected text can match; vectors print with
            // two decimals.
            got.Add($"{s.id} {s.enabled} {s.angle} {s.position} {s.scale}");
        }, immediate: true);
        var action = new SetVRBigScreen { enabled = new SharedBool { Value = true }, ScreenMark = mark };
        Run(action);
        Assert.Equal(expected, string.Join('|', got));
        // Finishing goes together with posting: in the row without state the action keeps waiting.
        Assert.Equal(finished, action.Finished);
    }
}

/// <summary>
/// Both actions hand a camera mark to the spectator camera. The tests separate a single post, a
/// post per frame and the case in which no mark is set.
/// </summary>
public sealed class SpectatorCameraSenderTests : StateActionTest
{
    /// <summary>
    /// Keeps the sent objects themselves instead of text, so the tests can check that the very same
    /// mark and action arrive.
    /// </summary>
    readonly List<(string Type, object? Sender, object? Data)> got = [];

    void Record(VrDispMessageType type) =>
        MessageDispatcher.AddListener(type.ToString(), m => got.Add((m.Type, m.Sender, m.Data)), immediate: true);

    [Fact]
    public void SetNormalScreenCamera_sets_the_mark_once_or_every_frame_while_the_flag_holds()
    {
        Record(VrDispMessageType.CameraScreenCameraSet);
        var mark = new SceneObject("Mark").AddComponent<PCScreenCameraMark>();
        var once = new SetNormalScreenCamera { CameraMark = mark };
        Run(once);
        var post = Assert.Single(got);
        // The action passes itself as sender and the mark component, not its scene object, as
        // data.
        Assert.Same(once, post.Sender);
        Assert.Same(mark, post.Data);
        Assert.True(once.Finished);

        got.Clear();
        var every = new SetNormalScreenCamera { CameraMark = mark, everyframe = new SharedBool { Value = true } };
        Run(every, settle: false);
        // How many posts entering causes is left open; the count is only a starting point. From
        // here three steps must add exactly three posts.
        int afterEnter = got.Count;
        Host.Step(3);
        Assert.Equal(afterEnter + 3, got.Count);
        Assert.All(got, p => Assert.Same(mark, p.Data));
        // Clearing the flag while the action runs stops the posts from the next step on, so it is
        // read each frame and not just on entry. The action still does not finish.
        every.everyframe.Value = false;
        Host.Step(3);
        Assert.Equal(afterEnter + 3, got.Count);
        Assert.False(every.Finished);
    }

    [Fact]
    public void SetVRScreenCamera_chooses_the_mark_and_without_one_posts_nothing()
    {
        Record(VrDispMessageType.CameraScreenSettingEnd);
        var mark = new SceneObject("Mark").AddComponent<PCScreenCameraMark>();
        var choose = new SetVRScreenCamera { CameraMark = mark };
        Run(choose);
        var post = Assert.Single(got);
        Assert.Same(choose, post.Sender);
        Assert.Same(mark, post.Data);
        Assert.True(choose.Finished);

        var none = new SetVRScreenCamera();
        Run(none);
        // Still the one post from the first action: without a mark nothing is added, only a
        // warning is logged, and the action finishes.
        Assert.Single(got);
        Assert.True(none.Finished);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Text.Contains("no camera mark"));
        // Even with everyframe set, a missing mark ends this action, so it does not wait for one
        // to appear.
        var normal = new SetNormalScreenCamera { everyframe = new SharedBool { Value = true } };
        Run(normal);
        Assert.True(normal.Finished);
    }
}

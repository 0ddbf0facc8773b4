/*
 * Posts one dispatcher message per table row and checks which script event the facade raises, with
 * which arguments. Input builds the rows for controller, headset and keyboard messages, Others
 * those of the remaining modules, and both theories end in AssertRaises. That method first calls
 * SubscribeAll, which hooks a recorder to the facade's public events by reflection, then posts,
 * then compares the recording with the row. Because the whole facade is watched, a row also fails
 * when a second, unexpected event is raised. MediaModuleTests reuses SubscribeAll.
 */
using System.Linq.Expressions;
using System.Reflection;
using NorvexVR.Engine;
using QuenbySDK;

namespace NorvexVR.Tests.SdkModules;

/// <summary>A dispatcher notice and the script event (with its arguments) it must raise; a null event raises none.</summary>
public sealed record Notice(string Label, string Message, object? Sender, object? Data, string? Event, params object?[] Args)
{
    public override string ToString() => Label;
}

/// <summary>Each listener of the modules turns its message into its script event; bad data raises nothing.</summary>
public sealed class ListenerTableTests : ModuleTest
{
    /// <summary>
    /// These objects are shared fields because a row names the same instance twice, as posted data
    /// and as expected argument, and AssertRaises compares such objects by reference.
    /// </summary>
    static readonly WsTeleportInfo Teleport = new();
    static readonly PlayceEnterMessage Enter = new();
    static readonly PlacePortObj Port = new();
    static readonly ConnectAvatars Admins = new();
    static readonly VRProgressInfo Progress = new() { sign = "s", progress = 0.5f };
    static readonly LocalCacheFile CacheFile = new() { path = "p" };

    /// <summary>
    /// The event name can't be derived from the message name: VRRaw_X_ButtonClick raises an Up
    /// event, while VRRaw_Start_ButtonClick raises a Click event. Each pair is therefore written
    /// out.
    /// </summary>
    static readonly (string Message, string Event)[] Buttons =
    [
        ("VRCommitButtonClick", "OnEventVrTriggerClick"), ("VRRaw_LeftTrigger", "OnEventVrLeftTriggerUp"),
        ("VR_LeftTriggerDown", "OnEventVrLeftTriggerDown"), ("VRRaw_RightTrigger", "OnEventVrRightTriggerUp"),
        ("VR_RightTriggerDown", "OnEventVrRightTriggerDown"), ("VRRaw_Start_ButtonClick", "OnEventVrStartButtonClick"),
        ("VRRaw_X_ButtonClick", "OnEventVrXButtonUp"), ("VRRaw_X_ButtonDown", "OnEventVrXButtonDown"),
        ("VRRaw_Y_ButtonClick", "OnEventVrYButtonUp"), ("VRRaw_Y_ButtonDown", "OnEventVrYButtonDown"),
        ("VRRaw_A_ButtonUp", "OnEventVrAButtonUp"), ("VRRaw_A_ButtonDown", "OnEventVrAButtonDown"),
        ("VRRaw_B_ButtonClick", "OnEventVrBButtonUp"), ("VRRaw_B_ButtonDown", "OnEventVrBButtonDown"),
        ("VR_Right_StickClick", "OnEventVrRightStickClick"), ("VR_Left_StickClick", "OnEventVrLeftStickClick"),
        ("VR_Left_GrabUp", "OnEventVrLeftGrabUp"), ("VR_Left_GrabDown", "OnEventVrLeftGrabDown"),
        ("VR_Right_GrabUp", "OnEventVrRightGrabUp"), ("VR_Right_GrabDown", "OnEventVrRightGrabDown"),
        ("VR_LLeft", "OnEventVrLeftStickLeft"), ("VR_LRight", "OnEventVrLeftStickRight"), ("VR_LUp", "OnEventVrLeftStickUp"),
        ("VR_LDown", "OnEventVrLeftStickDown"), ("VR_LRelease", "OnEventVrLeftStickRelease"), ("VR_RLeft", "OnEventVrRightStickLeft"),
        ("VR_RRight", "OnEventVrRightStickRight"), ("VR_RUp", "OnEventVrRightStickUp"), ("VR_RDown", "OnEventVrRightStickDown"),
        ("VR_RRelease", "OnEventVrRightStickRelease"), ("HMDMounted", "OnEventVrDevicePutOn"), ("HMDUnmounted", "OnEventVrDeviceTakeOff"),
    ];

    /// <summary>
    /// Rows are built in code because the button pairs share one shape, while the axis, laser and
    /// keyboard messages carry data that has to arrive in the event.
    /// </summary>
    public static TheoryData<Notice> Input()
    {
        var rows = new TheoryData<Notice>();
        // The posted text must not show up anywhere: the row lists no arguments, so the event has
        // to come without any.
        foreach (var (m, e) in Buttons) rows.Add(new Notice(m, m, null, "ignored", e));
        rows.Add(new("left stick", "VR_LefStickAxis", null, new Vector2(-1, 0.5f), "OnEventVrLeftStickAxis", new Vector2(-1, 0.5f)));
        rows.Add(new("right stick", "VR_RightStickAxis", null, new Vector2(0.25f, -1), "OnEventVrRightStickAxis", new Vector2(0.25f, -1)));
        // Trigger and grip messages carry one float, but their events hand out a Vector2 with that
        // value in both parts: 0.35 arrives as (0.35, 0.35). The stick messages above carry a
        // Vector2 that passes through unchanged.
        rows.Add(new("left trigger axis", "VR_LeftTriggerAxis", null, 0.35f, "OnEventVrLeftTriggerAxis", new Vector2(0.35f, 0.35f)));
        rows.Add(new("right trigger axis", "VR_RightTriggerAxis", null, 1f, "OnEventVrRightTriggerAxis", new Vector2(1, 1)));
        rows.Add(new("left grip axis", "VR_LeftGrabAxis", null, 0.5f, "OnEventVrLeftGrabAxis", new Vector2(0.5f, 0.5f)));
        rows.Add(new("right grip axis", "VR_RightGrabAxis", null, 0.75f, "OnEventVrRightGrabAxis", new Vector2(0.75f, 0.75f)));
        rows.Add(new("laser", "SelectorPointerStatusChange", null, true, "OnEventVrLaserStatusChanged", true));
        rows.Add(new("keyboard", "KeyboardChange", null, "typed", "OnEventVrKeyboardChanged", "typed"));
        // Posting these names must leave the facade silent, which a null Event stands for.
        foreach (var quiet in new[] { "None", "Any", "VRrecenter", "ControllerVibration" })
            rows.Add(new Notice(quiet + " raises nothing", quiet, null, null, null));
        // A stick message needs a Vector2. A lone float is not spread over both parts as it is for
        // a trigger, so the event stays out.
        rows.Add(new("stick axis of another kind", "VR_LefStickAxis", null, 0.5f, null));
        return rows;
    }

    /// <summary>
    /// Unfitting data ends in one of three ways. Events with a plain value are skipped ("3" as view
    /// state); those with an object come with null ("x" for admins); some texts are converted (42
    /// becomes "42"). An enum counts as its number, so Friday gives 5. A null order file still
    /// raises its event, but a 3 does not. Voice JSON needs both fields, with stable as number or
    /// text. A null argument is written [null], since a bare null would make Args itself null
    /// instead of a one-item array.
    /// </summary>
    public static TheoryData<Notice> Others() =>
    [
        new("view state", "SwitchPersionViewModeRev", null, 3, "OnEventSwitchCameraViewMode", 3),
        new("view state enum", "SwitchPersionViewModeRev", null, DayOfWeek.Friday, "OnEventSwitchCameraViewMode", 5),
        new("view state text", "SwitchPersionViewModeRev", null, "3", null),
        new("direct action", "ActorDirectAction", null, new Vector3(1, 2, 3), "OnEventReciveAvatarDirect", new Vector3(1, 2, 3)),
        new("direct action of another kind", "ActorDirectAction", null, new Vector2(1, 2), null),
        new("rtc avatar", "WebRtcAvatarJoinScene", null, 42, "OnEventWebRtcAvatarJoinScene", "42"),
        new("rtc avatar without data", "WebRtcAvatarJoinScene", null, null, null),
        new("admin changed", "Adminchanged", null, Admins, "OnEventAdminChanged", Admins),
        new("admin changed bad data", "Adminchanged", null, "x", "OnEventAdminChanged", [null]),
        new("self admin", "SetAdmin", null, true, "OnEventSelfAdminStatusChanged", true),
        new("self admin without data", "SetAdmin", null, null, null),
        new("login failed", "LoginFalse", null, 5, "OnEventLoginFaild"),
        new("logged out", "Logedout", null, "x", "OnEventLoginOut"),
        new("settings button", "SettingButtonClick", null, false, "OnEventSystemSettingPanelHide", false),
        new("settings button bad data", "SettingButtonClick", null, "no", null),
        new("director keyboard", "KeyboardCMDStatus", null, true, "OnEventCameraDirectorMode", true),
        new("place", "SelfPlaceTo", null, "hall", "OnEventSelfPlaceTo", "hall"),
        new("step on mesh", "TelePortToMesh", null, "floor", "OnEventSelfStepOnMesh", "floor"),
        new("vr mesh teleport", "VRTelePortToMesh", null, "floor", "OnEventSelfPlaceTo", "floor"),
        new("group placement", "AllPlaceTo", true, "g1", "OnEventAllPlaceToGroup", "g1", true),
        new("teleport", "TeleportTo", null, Teleport, "OnEventAvatarTeleportTo", Teleport),
        new("teleport bad data", "TeleportTo", null, "x", "OnEventAvatarTeleportTo", [null]),
        new("teleporter", "TeleporterStatusChange", null, false, "OnEventTeleportStatusChanged", false),
        new("place enter", "VRPlaycePointEnter", null, Enter, "OnEventVrPlacePointEnter", Enter),
        new("place exit", "VRPlaycePointExit", null, 1, "OnEventVrPlacePointExit", [null]),
        new("place port", "VRPlaycePort", null, Port, "OnEventPlacePortTo", Port),
        new("stream piece", "SteamWebRequestStreamData", null, "he", "OnEventReceiveStreamWebData", "he"),
        new("stream result", "StreamWebRequestResult", null, "hello", "OnEventReceiveStreamWebResult", "hello"),
        new("order file", "KODGetOneVROrderString", null, "fpson", "OnEventGetOrderFileString", "fpson"),
        new("order file missing", "KODGetOneVROrderString", null, null, "OnEventGetOrderFileString", [null]),
        new("order file not text", "KODGetOneVROrderString", null, 3, null),
        new("text file", "KODGetTxtString", null, "txt", "OnEventGetTxtFileString", "txt"),
        new("download progress", "VRGetCacheProgress", null, Progress, "OnEventDownLoadFileProgress", Progress),
        new("download progress bad data", "VRGetCacheProgress", null, 0.5f, "OnEventDownLoadFileProgress", [null]),
        new("cache file", "GetLocalCacheFile", null, CacheFile, "OnEventReceiveLocalCacheFile", CacheFile),
        new("already cached", "GetCheckFileAlreadyCached", "abc", true, "OnEventGetCheckFileAlreadyCached", "abc", true),
        new("already cached without sender", "GetCheckFileAlreadyCached", null, true, null),
        new("model load progress", "VRGetCacheToLoadProgress", null, Progress, "OnEventLoadModelProgress", Progress),
        new("bundle object", "ReceiverLoadAssetBundleObj", "http://127.0.0.1/b", Progress, "OnEventReceiverLoadAssetBundleObj", "http://127.0.0.1/b", Progress),
        new("translation", "TextTranslateResult", null, 12, "OnEventTextTranslateResult", "12"),
        new("voice id", "TencentVoiceIdentifyResult", null, """{"wordstext":"hello","stable":1}""", "OnEventTencentVoiceIdentifyResult", "hello", 1),
        new("voice id stable text", "TencentVoiceIdentifyResult", null, """{"wordstext":"hi","stable":"0"}""", "OnEventTencentVoiceIdentifyResult", "hi", 0),
        new("voice id not json", "TencentVoiceIdentifyResult", null, "hello", null),
        new("voice id no stable", "TencentVoiceIdentifyResult", null, """{"wordstext":"hi"}""", null),
        new("text to voice end", "TencentTextToVoiceResult", null, 9, "OnEventTencentTextToVoiceEnd"),
        new("long voice id", "LongVoiceIdentifyResult", null, "long", "OnEventLongVoiceIdentifyResult", "long"),
    ];

    [Theory, MemberData(nameof(Input))]
    public void InputNotices(Notice n) => AssertRaises(n);

    [Theory, MemberData(nameof(Others))]
    public void ModuleNotices(Notice n) => AssertRaises(n);

    /// <summary>
    /// Runs one row from subscription to comparison. Subscribing comes first, because an event
    /// raised earlier would go unrecorded.
    /// </summary>
    void AssertRaises(Notice n)
    {
        var raised = SubscribeAll(VEVuzezo.Instance);
        using var log = new LogCapture();

        // With a delay of 0 the listeners run inside this call, so the recording can be read
        // straight afterwards without stepping the host.
        MessageDispatcher.Post(n.Message, n.Sender, n.Data, 0f);

        if (n.Event is null) Assert.Empty(raised);
        else
        {
            // Single fails on no event as well as on two, so a message that reaches two script
            // events can't pass.
            var (name, args) = Assert.Single(raised);
            Assert.Equal(n.Event, name);
            // The lengths are compared first, so the loop below can index both arrays with the
            // same i.
            Assert.Equal(n.Args.Length, args.Length);
            // Values come back boxed anew, so a Vector3 or an int can only be compared by value,
            // as strings and nulls are. Other objects must be the posted instance itself; an equal
            // copy would fail.
            for (int i = 0; i < args.Length; i++)
                if (n.Args[i] is null or string or ValueType) Assert.Equal(n.Args[i], args[i]);
                else Assert.Same(n.Args[i], args[i]);
        }
    }

    /// <summary>Subscribes a recorder to every script event of the facade.</summary>
    internal static List<(string Event, object?[] Args)> SubscribeAll(VEVuzezo facade)
    {
        // The caller gets this list at once, still empty, and the handlers fill it later in the
        // order the events are raised.
        var raised = new List<(string, object?[])>();
        foreach (var e in typeof(VEVuzezo).GetEvents(BindingFlags.Public | BindingFlags.Instance))
        {
            // The Invoke method of the delegate type gives the parameter list, which differs from
            // event to event. The handler has to match it exactly, so one common lambda would not
            // do.
            var invoke = e.EventHandlerType!.GetMethod("Invoke")!;
            var ps = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
            // The handler captures its own event's name, which is how a recorded entry can tell
            // where it came from.
            var name = e.Name;
            Action<object?[]> record = args => raised.Add((name, args));
            // Packs the arguments into an object array for the recorder; Convert boxes value
            // types, which NewArrayInit would otherwise reject. For an event with a string and a
            // bool the result acts like (g, all) => record(new object[] { g, all }).
            var body = Expression.Invoke(Expression.Constant(record),
                Expression.NewArrayInit(typeof(object), ps.Select(p => Expression.Convert(p, typeof(object)))));
            // Lambda is given the event's own delegate type, since AddEventHandler refuses another
            // one. The body returns nothing, so an event whose delegate returns a value would fail
            // here.
            e.AddEventHandler(facade, Expression.Lambda(e.EventHandlerType, body, ps).Compile());
        }
        return raised;
    }
}

/*
 * Builds the scene that operator tests run against: a hub whose controllers are real components,
 * surrounded by recorders that store what those controllers call or post. The constructor
 * assembles the scene, joins the parts through the hub's fields and steps one frame, so a derived
 * test starts with everything running. A test then acts on the console or feeds a record in
 * through Receive, and reads the outcome from Posted, ScriptCalls, Laser, Gui or InfoText. The
 * hub, the message pipe and the avatar tables are reached through statics, so Dispose has to clear
 * up before the next test builds its own scene.
 */
using FrameWork;
using NorvexVR.Engine;

namespace NorvexVR.Tests.Operator;

/// <summary>Records the laser calls the console makes on the selector's object.</summary>
public class LaserRecorder : Behaviour
{
    public readonly List<string> Calls = [];
    public void EnableLaser(bool on) => Calls.Add("EnableLaser " + on);
    public void OpenLaser(bool on) => Calls.Add("OpenLaser " + on);
}

/// <summary>Records the GUI-table messages delivered to it.</summary>
public class GuiRecorder : MsgHandler
{
    public readonly List<(int id, object? data)> Got = [];
    /// <summary>
    /// Unwraps the payload only when it is a OneParamMsg. Another payload type is stored with null
    /// data, so it looks the same as a message that carried null.
    /// </summary>
    public override void HandleMsg(int msgId, object data) =>
        Got.Add((msgId, data is OneParamMsg one ? one.data1 : null));
}

public class LogViewerStub : IInAppLogViewer
{
    public bool IsShown { get; set; }
    public bool StopLogging { get; set; }
    public void Show() => IsShown = true;
    public void Close() => IsShown = false;
}

/// <summary>A hub with the console, the admin controller and recording stubs for the components they call.</summary>
public abstract class OperatorTest : CoreStateTest
{
    protected readonly mStaticThings State;
    protected readonly GameManager Hub;
    protected readonly VROrderController Orders;
    protected readonly VRAdminController Admin;
    protected readonly InfoController Info;
    protected readonly Text InfoText;
    protected readonly List<IMessage> Posted = [];
    protected readonly List<(string name, object?[]? args)> ScriptCalls = [];
    protected readonly LaserRecorder Laser;
    protected readonly GuiRecorder Gui;

    protected OperatorTest()
    {
        State = NewStaticThings();
        State.mAvatarID = "me";
        State.nowRoomAdminCMD = "opensesame";
        var db = new SceneObject("languageData");
        // Inactive while it is filled, so the language table is in place before the component
        // wakes.
        db.SetActive(false);
        db.AddComponent<LanguageDataBase>().AllLanguageContent = LanguageDataBase.BuiltInContent();
        db.SetActive(true);

        var hubObject = new SceneObject("hub");
        // The hub stays inactive until its controllers and the info panel are assigned. Activating
        // it earlier would wake components whose references are still null.
        hubObject.SetActive(false);
        Hub = hubObject.AddComponent<GameManager>();
        Orders = hubObject.AddComponent<VROrderController>();
        Admin = hubObject.AddComponent<VRAdminController>();
        Hub.orderController = Orders;
        Hub.adminController = Admin;
        Hub.showFPS = hubObject.AddComponent<ShowFPS>();
        Hub.setHeightfixController = hubObject.AddComponent<VRSetHeightfixController>();
        Hub.qualitySettingController = hubObject.AddComponent<VRQualitySettingController>();
        hubObject.AddComponent<VRTipController>();
        var selector = new SceneObject("selector");
        Hub.selector = selector.AddComponent<VRSelector>();
        Laser = selector.AddComponent<LaserRecorder>();

        var infoObject = new SceneObject("info");
        infoObject.SetActive(false);
        Info = infoObject.AddComponent<InfoController>();
        InfoText = new SceneObject("text").AddComponent<Text>();
        // Added before the panel is activated, and the panel is activated before the hub that
        // refers to it.
        Info.infotxts.Add(InfoText);
        Hub.infoController = Info;
        infoObject.SetActive(true);
        hubObject.SetActive(true);

        new SceneObject("gui").AddComponent<GUIFrameWork>();
        Gui = new SceneObject("guirec").AddComponent<GuiRecorder>();
        // Gui hears these two ids and no others, so a test on another id has to register it here
        // first.
        Gui.InitMsg([707, 202]);

        var pipe = new SceneObject("pipe").AddComponent<HotfixMessagePipe>();
        HotfixMessagePipe.Instance = pipe;
        // Returns null for every call, so code under test gets no answer from the script side,
        // only a record of the call.
        pipe.CallFunction = (name, args) => { ScriptCalls.Add((name, args)); return null; };

        // Immediate listeners fill Posted during the post itself, so a test can assert without
        // stepping a frame. A message type missing from this list never reaches Sent.
        foreach (string name in new[]
        {
            "SendChangeObj", "VRGetOneOrder", "SendMarkAdmin", "SetAdmin", "CancelAllDownload", "ShowNamePanel",
            "ForceSystemMenuEnable", "SendChangeAvatar", "ChangePipeLine", "HandTipsControl", "KODGetOneVROrderString",
        })
            MessageDispatcher.AddListener(name, Posted.Add, immediate: true);
        Host.Step(1);
    }

    protected List<IMessage> Sent(string name) => Posted.Where(m => m.Type == name).ToList();

    /// <summary>
    /// The cast throws if a SendChangeObj message carries something other than a WsChangeInfo,
    /// which fails the test at once.
    /// </summary>
    protected List<WsChangeInfo> Relays() => Sent("SendChangeObj").Select(m => (WsChangeInfo)m.Data!).ToList();

    protected static string Lang(string id) => LanguageDataBase.GetLanguageString("VRController", id);

    /// <summary>A relayed command as the room hands it back.</summary>
    protected static void Receive(WsChangeInfo record) => MessageDispatcher.Post("RecieveChangeObj", null, record);

    /// <summary>Registers a member, marked admin or not, in the room's table.</summary>
    protected static void Member(string id, bool admin = false)
    {
        // The dictionary and the list describe the same members, so both are written together.
        mStaticThings.AllStaticAvatarsDic[id] = new WsAvatarFrame { id = id, name = id, a = admin };
        mStaticThings.AllStaticAvatarList.Add(id);
    }

    public override void Dispose()
    {
        // Statics outlive the test object, so they are reset here, before the base class tears
        // down its own state.
        HotfixMessagePipe.Instance = null;
        GameDataManager.Dispose();
        GameManager.instance = null;
        base.Dispose();
    }
}

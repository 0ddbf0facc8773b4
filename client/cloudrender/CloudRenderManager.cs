using System.Collections;
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using NorvexVR.Engine;
using QuenbySDK;

namespace Cloud_Render;

/// <summary>
/// The one long-lived component of a cloud-render host: picks and creates the provider of the build's platform,
/// turns the remote viewer's JSON messages into local actions, reports state back, and runs the login and
/// room entry a Login message starts. Every received message is also posted as "HandleCloudRenderMsgInfo"
/// for the scripts. All handling runs on the main thread.
/// </summary>
public partial class CloudRenderManager : Behaviour
{
    public const string MessageInfoEvent = "HandleCloudRenderMsgInfo";
    public const string SceneAssetLoadEnd = "SceneAssetLoadEnd";
    public const string ReceiveLogPrefix = "接收云渲染";
    public const string SendLogPrefix = "Clound Render SendMsg: ";
    public const string ResouceButtonPath = "GameManager/UI/PCUI_sys/LoginUICanvas/UnderMenuPanel/RoomInPanel/Settings_panel/Btnbg/ResouceBtnRoot";
    public const float ReportSeconds = 0.5f;
    /// <summary>Both joystick axes at most this far from 0 count as a release.</summary>
    public const float StickDeadZone = 0.00001f;
    public const float ThumbTravel = 99f;
    public const int MinResolution = 64, MaxResolution = 8192;

    static CloudRenderManager? _instance;

    /// <summary>The live manager, or none.</summary>
    public static CloudRenderManager? Instance => IsAlive(_instance) ? _instance : null;

    /// <summary>The live manager, or none (the other spelling the scripts use).</summary>
    public static CloudRenderManager? instance => Instance;

    public CloudRenderBase? cloudRender;
    public bool SceneLoaded;
    public TouchJoystick? movejoystick, rotationjoystick;
    public SceneObject? clickMask;
    public Transform? ResouceButtonRoot;
    public InputField? nowClickInputField;
    public bool bCRConnected;
    public static bool bSendMicVol;
    public string screenid = "";
    public bool isscreenon;
    public int screenrange = 50;
    public List<string> screenusers = new();
    public CloudRenderLoginData? loginData;
    /// <summary>Messages waiting for a fixed step on a platform whose channel delivers on its own thread.</summary>
    public readonly CloudRenderInbox CR_MsgQueue = new("CloudRenderManager");
    public CloudRenderOpenUrl openUrlCR = new();
    public CloudRenderExitRoomData cloudRenderExitRoomData = new();
    public Texture2D? coverTex;
    public string userPhone = "";
    public CR_3DMicData cR_3DMicData = new();
    public float CR_TimeCount;
    public bool recCloudRenderer;
    public Coroutine? _startOpenCharacterCtr;

    readonly List<(string Name, MessageHandler Handler)> listeners = new();
    readonly List<(string Name, object?[] Args)> pendingScriptCalls = new();
    readonly TimerManager ownTimers = new();
    MessageHandler? firstSceneLoad;
    Action<string>? endEditHandler;
    InputField? endEditField;

    public bool IsUseAppAgora => loginData?.openAgora ?? false;
    public bool IsDebug => loginData?.debug ?? false;
    public bool IsHideMic => loginData?.hiddenMicBtn ?? false;
    public bool IsHideLeftStick => loginData?.hideLeftStick ?? false;
    public bool IsMiniProgram => loginData?.isMiniProgram ?? false;
    public bool IsCRConnected => bCRConnected;

    /// <summary>True when a provider exists and loads a cached scene by itself.</summary>
    public bool IsCacheScene() => cloudRender is not null && cloudRender.IsCacheScene();

    static CloudRenderPlatform Platform => VRPublishSettingController.I?.CloudRender_Platform ?? CloudRenderPlatform.None;

    TimerManager Timers => GameManager.instance is { } hub && IsAlive(hub) ? hub.timerManager : ownTimers;

    protected override void Awake()
    {
        _instance = this;
        RegisterListeners();
        cloudRender = CloudRenderBase.Create(sceneObject, CloudRenderPlatform.None, HandleCloudRenderMsg);
    }

    protected override void Start()
    {
        FindJoysticks();
        ResouceButtonRoot = SceneObject.Find(ResouceButtonPath)?.transform;
        CallScripts("SetRoomInPanelVisible", false);
        CallScripts("SetChannelPanelVisible", false);
        CallScripts("SetLoginPanelVisible", false);
        CallScripts("SetSystemUIMaskVisible", true);
        OnAppStart();
        if (!IsCacheScene())
        {
            firstSceneLoad = _ =>
            {
                MessageDispatcher.RemoveListener(SceneAssetLoadEnd, firstSceneLoad!, immediate: false);
                if (!IsMiniProgram) ShowClickMask();
            };
            MessageDispatcher.AddListener(SceneAssetLoadEnd, firstSceneLoad, immediate: true);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var (name, handler) in listeners) MessageDispatcher.RemoveListener(name, handler, immediate: true);
        listeners.Clear();
        if (firstSceneLoad is not null) MessageDispatcher.RemoveListener(SceneAssetLoadEnd, firstSceneLoad, immediate: true);
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void Update() => FlushScriptCalls();

    protected override void FixedUpdate()
    {
        if (!ReferenceEquals(Timers, GameManager.instance?.timerManager)) ownTimers.update();
        CR_MsgQueue.HandleOne(HandleMessage);
    }

    /// <summary>Calls the provider's start step when there is a provider.</summary>
    public void OnAppStart() => cloudRender?.OnAppStart();

    /// <summary>Resolves the movement and rotation sticks: the own view's, else the gamepad's.</summary>
    void FindJoysticks()
    {
        if (ThirdPersionController.Instance is { } view && IsAlive(view))
        {
            if (!IsAlive(movejoystick)) movejoystick = view.movejoystick;
            if (!IsAlive(rotationjoystick)) rotationjoystick = view.rotatejoystick;
        }
        if (SelfEyeCameraController.I is { } eyes)
        {
            if (!IsAlive(movejoystick) && IsAlive(eyes.walkmanager)) movejoystick = eyes.walkmanager!.GetComponent<TouchJoystick>();
            if (!IsAlive(rotationjoystick) && IsAlive(eyes.ScreenGamepadCanvas))
                rotationjoystick = eyes.ScreenGamepadCanvas!.transform.Find("Joystick2")?.GetComponent<TouchJoystick>();
        }
    }

    // Script functions called before the system scripts installed the pipe wait for it.
    void CallScripts(string name, params object?[] args)
    {
        if (HotfixMessagePipe.Instance is { CallFunction: not null } pipe && IsAlive(pipe) && pendingScriptCalls.Count == 0)
        {
            pipe.CallHotfixFunction(name, args);
            return;
        }
        pendingScriptCalls.Add((name, args));
    }

    void FlushScriptCalls()
    {
        if (pendingScriptCalls.Count == 0 || HotfixMessagePipe.Instance is not { CallFunction: not null } pipe || !IsAlive(pipe)) return;
        var calls = pendingScriptCalls.ToArray();
        pendingScriptCalls.Clear();
        foreach (var (name, args) in calls) pipe.CallHotfixFunction(name, args);
    }

    static object? ScriptData(string key) =>
        HotfixMessagePipe.Instance is { GetDataFun: not null } pipe && IsAlive(pipe) ? pipe.GetData(key) : null;

    static void SetScriptData(string key, object? value)
    {
        if (HotfixMessagePipe.Instance is { SetDataFun: not null } pipe && IsAlive(pipe)) pipe.SetData(key, value);
    }

    public bool KodEnable
    {
        get => ScriptData(nameof(KodEnable)) is true;
        set => SetScriptData(nameof(KodEnable), value);
    }

    public string nowsingle { get => ScriptText(nameof(nowsingle)); set => SetScriptData(nameof(nowsingle), value); }
    public string nowfilekind { get => ScriptText(nameof(nowfilekind)); set => SetScriptData(nameof(nowfilekind), value); }
    public string nowfileserver { get => ScriptText(nameof(nowfileserver)); set => SetScriptData(nameof(nowfileserver), value); }
    public string nowfielurl { get => ScriptText(nameof(nowfielurl)); set => SetScriptData(nameof(nowfielurl), value); }
    public string nowkodname { get => ScriptText(nameof(nowkodname)); set => SetScriptData(nameof(nowkodname), value); }
    public string nowkodpass { get => ScriptText(nameof(nowkodpass)); set => SetScriptData(nameof(nowkodpass), value); }

    static string ScriptText(string key) => ScriptData(key) as string ?? "";

    /// <summary>A message text as logs and overlays show it: a Login as its id and length only, anything else redacted.</summary>
    public static string ForDisplay(string text)
    {
        if (CloudRenderInbox.PeekMessageId(text) == (long)CR_MsgEnum.Login)
            return "Login (" + text.Length.ToString(CultureInfo.InvariantCulture) + " characters)";
        return LogRedaction.Apply(text);
    }

    /// <summary>The target of the provider's message handler.</summary>
    public void HandleCloudRenderMsg(string msg)
    {
        if (Platform == CloudRenderPlatform.threeDCat)
        {
            CR_MsgQueue.Enqueue(msg);
            return;
        }
        HandleMessage(msg);
    }

    void HandleMessage(string msg)
    {
        msg ??= "";
        Debug.Log(ReceiveLogPrefix + ForDisplay(msg));
        JToken? tree = null;
        try
        {
            tree = CloudRenderJson.Parse(msg);
        }
        catch (JsonException e)
        {
            InfoController.Show(LogRedaction.Apply(e.Message), InfoColor.red, 5f);
        }
        if (tree is null || tree.Type == JTokenType.Null)
        {
            InfoController.Show("jsonData == null : " + ForDisplay(msg), InfoColor.red, 5f);
            return;
        }
        if (tree is not JObject obj || obj["messageId"] is not { } idToken || idToken.Type == JTokenType.Null)
        {
            Debug.LogWarning("Cloud render message without a messageId dropped");
            return;
        }
        if (idToken is not JValue { Value: long whole } || whole is < 0 or > int.MaxValue)
        {
            Debug.LogError("Cloud render message dropped: its messageId is no whole number");
            return;
        }
        int id = (int)whole;
        MessageDispatcher.Post(MessageInfoEvent, id, msg, 0f);
        try
        {
            Act((CR_MsgEnum)id, msg, obj);
        }
        catch (JsonException e)
        {
            Debug.LogError($"Cloud render message {id} unreadable: {LogRedaction.Apply(e.Message)}");
        }
    }

    void Act(CR_MsgEnum id, string msg, JObject tree)
    {
        switch (id)
        {
            case CR_MsgEnum.Login:
                ReceiveLogin(msg);
                break;
            case CR_MsgEnum.Logout:
                LeaveRoom();
                break;
            case CR_MsgEnum.OpenMicState:
            case CR_MsgEnum.CloseMicState:
                VEVuzezo.Instance.SendSystemExpandEvent(nameof(VrDispMessageType.CommitOrder),
                    [(id == CR_MsgEnum.OpenMicState ? VROrderName.micon : VROrderName.micoff).ToString()], 0f);
                break;
            case CR_MsgEnum.MicVol:
                ReceiveMicVol(CloudRenderJson.Read<CR_MicVolData>(tree));
                break;
            case CR_MsgEnum.APPStartCallBack:
                cloudRender?.OnAppStartOver();
                break;
            case CR_MsgEnum.RecInputText:
                ReceiveInputText(CloudRenderJson.Read<CloudRenderRecvInputText>(tree));
                break;
            case CR_MsgEnum.SetResolution:
                ReceiveResolution(CloudRenderJson.Read<CloudRenderSetResolution>(tree));
                break;
            case CR_MsgEnum.SetMovingData:
            case CR_MsgEnum.SetRotateData:
                if (CloudRenderJson.Read<CloudRenderSetJoystickData>(tree) is { } stick) DriveJoystick(id == CR_MsgEnum.SetMovingData, stick.x, stick.y);
                break;
            case CR_MsgEnum.OnLinkOpen:
                SendMsg((uint)CR_MsgEnum.APPStart, "");
                break;
            case CR_MsgEnum.OpenCharacterCtrl:
                if (_startOpenCharacterCtr is not null)
                {
                    Debug.Log("收到摇杆显示成功的消息，取消发送");
                    recCloudRenderer = true;
                    StopCoroutine(_startOpenCharacterCtr);
                    _startOpenCharacterCtr = null;
                }
                break;
            case CR_MsgEnum.StopScreenShare:
                Debug.Log("云渲染结束分享屏幕");
                VEVuzezo.Instance.SendSystemExpandEvent("Agora_StopShareScreen", [true], 0f);
                VEVuzezo.Instance.SendSystemExpandEvent("CloudRender_StopShareScreen", [true], 0f);
                break;
            case CR_MsgEnum.StartCameraShare:
                VEVuzezo.Instance.SendSystemExpandEvent("Cloud_StartShareCamera", [VerticalText(tree, "StartCameraShare vertical: ")], 0f);
                break;
            case CR_MsgEnum.SwitchShareCamera:
                VEVuzezo.Instance.SendSystemExpandEvent("Cloud_SwitchShareCamera", [VerticalText(tree, "SwitchShareCamera vertical: ")], 0f);
                break;
            case CR_MsgEnum.StopCameraShare:
                VEVuzezo.Instance.SendSystemExpandEvent("Agora_StopShareCamera", [true], 0f);
                VEVuzezo.Instance.SendSystemExpandEvent("CloseShareCameraBtn", [true], 0f);
                break;
            case CR_MsgEnum.WebviewReceivedMsg:
                ReceiveWebviewMessage(msg, tree);
                break;
            case CR_MsgEnum.SwitchPortraitOrLandscape:
                ReceiveLayout(msg, tree);
                break;
        }
    }

    static string Text(JObject tree, string member)
    {
        JToken? t = tree[member];
        if (t is null || t.Type == JTokenType.Null) return "";
        if (t.Type is JTokenType.Object or JTokenType.Array) return t.ToString(Formatting.None);
        return Convert.ToString(((JValue)t).Value, CultureInfo.InvariantCulture) ?? "";
    }

    static string VerticalText(JObject tree, string logText)
    {
        if (tree["isVerticalScreen"] is not { } t || t.Type == JTokenType.Null) return "false";
        string v = Text(tree, "isVerticalScreen");
        Debug.Log(logText + v);
        return v.ToLowerInvariant();
    }

    /// <summary>Leaves the room the way a received Logout does.</summary>
    void LeaveRoom()
    {
        if (SelfEyeCameraController.I is { } eyes && IsAlive(eyes.ScreenGamepad)) eyes.ScreenGamepad!.SetActive(true);
        CallScripts("ExitRoom", true);
        if (GameManager.instance?.showExitRoomDialog is { } dialog && IsAlive(dialog)) dialog.sceneObject.SetActive(false);
        CallScripts("SetSystemUIMaskVisible", true);
    }

    void ReceiveMicVol(CR_MicVolData? data)
    {
        if (data?.volumes is null || mStaticThings.I is not { } things) return;
        long own = ExtralUtils.ToLong(things.mAvatarID ?? "");
        CR_Volumes? entry = data.volumes.FirstOrDefault(v => v is not null && v.uid == own);
        if (entry is null) return;
        int level = (int)entry.level;
        things.nowMicVol = level >= 15 ? level : 0;
    }

    void ReceiveInputText(CloudRenderRecvInputText? data)
    {
        if (data is null || !IsAlive(nowClickInputField)) return;
        string content = data.content ?? "";
        nowClickInputField!.ActivateInputField();
        nowClickInputField.text = content;
        VEVuzezo.Instance.SendSystemExpandEvent("CloudRenderRecInputText", [content], 0f);
        SendMsg((uint)CR_MsgEnum.RecInputText, "");
    }

    void ReceiveResolution(CloudRenderSetResolution? data)
    {
        if (data is null) return;
        // A viewer's size outside this range would make the window unusable or exhaust memory.
        if (data.width is < MinResolution or > MaxResolution || data.height is < MinResolution or > MaxResolution)
        {
            Debug.LogWarning($"Cloud render resolution {data.width} x {data.height} ignored: each side must be {MinResolution} to {MaxResolution}");
            return;
        }
        Screen.SetResolution(data.width, data.height, false);
    }

    /// <summary>Drives the movement (15) or rotation (16) stick from the viewer's deflection.</summary>
    void DriveJoystick(bool movement, float x, float y)
    {
        FindJoysticks();
        TouchJoystick? stick = movement ? movejoystick : rotationjoystick;
        if (!IsAlive(stick)) return;
        if (!float.IsFinite(x) || !float.IsFinite(y)) return;
        if (Math.Abs(x) <= StickDeadZone && Math.Abs(y) <= StickDeadZone)
        {
            stick!.SetInput(Vector2.zero);
            stick.thumbPosition = Vector2.zero;
            stick.touching = false;
            stick.dragging = false;
            if (movement) stick.EndMove();
            return;
        }
        stick!.SetInput(new Vector2(x, y));
        stick.thumbPosition = new Vector2(ThumbTravel * x, ThumbTravel * y);
        stick.touching = true;
        bool thirdPerson = ThirdPersionController.Instance is { } view && IsAlive(view) && view.IsThirdPersionMode();
        if (movement || !thirdPerson) stick.dragging = true;
    }

    void ReceiveWebviewMessage(string msg, JObject tree)
    {
        string content = Text(tree, "content");
        string action = Text(tree, "action");
        Debug.Log("WebviewReceivedMsg:action:" + action + "  content" + content);
        switch (action)
        {
            case "close":
                SendWebview("close", "");
                VEVuzezo.Instance.SendSystemExpandEvent("CloseWebviewByHand", null, 0f);
                break;
            case "minimize":
                VEVuzezo.Instance.SendSystemExpandEvent("minimizeWebview", null, 0f);
                break;
            default:
                VEVuzezo.Instance.SendSystemExpandEvent("WebviewMessageReceived", [msg], 0f);
                tree["content"] = Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(content));
                VEVuzezo.Instance.SendSystemExpandEvent("WebviewMessageReceivedBase64", [tree.ToString(Formatting.None)], 0f);
                break;
        }
    }

    void ReceiveLayout(string msg, JObject tree)
    {
        string content = Text(tree, "content");
        Debug.Log("CloudRenderSwitch" + msg);
        Debug.Log("CloudRenderSwitchScreenaccess+isPortrait" + content);
        bool portrait;
        if (content == "1") portrait = true;
        else if (content == "0") portrait = false;
        else return;
        VEVuzezo.Instance.SendSystemExpandEvent("CloudRenderSwitchScreenaccess", [portrait], 0f);
    }

    /// <summary>On a scene-load end: starts the character-control routine.</summary>
    void OnSceneLoadEnd(IMessage message)
    {
        SceneLoaded = true;
        Debug.Log("场景加载成功---");
        recCloudRenderer = false;
        _startOpenCharacterCtr = StartCoroutine(SendOpenCharacterCtrl());
        MessageDispatcher.Post("ShowThirdPersonJumpBtn", this, true, 0f);
    }

    /// <summary>Sends 18, then after 2.5 s 19 every 1.5 s until the viewer confirms with its own 19.</summary>
    public IEnumerator SendOpenCharacterCtrl()
    {
        SendMsg((uint)CR_MsgEnum.CloseCharacterCtrl);
        yield return new WaitForSeconds(2.5f);
        Debug.Log("---显示摇杆及操作按钮");
        while (true)
        {
            SendMsg((uint)CR_MsgEnum.OpenCharacterCtrl);
            if (recCloudRenderer) yield break;
            yield return new WaitForSeconds(1.5f);
        }
    }

    protected override void OnGUI()
    {
        if (!IsDebug) return;
        GUI.Label(new Rect(700f, 130f, 300f, 450f), "MousePositon : " + Input.mousePosition);
        GUI.Label(new Rect(700f, 330f, 300f, 450f), "openAgora : " + IsUseAppAgora);
    }
}

using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using NorvexVR.Client.Debugger;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;
using EScene = NorvexVR.Engine.Scene;

namespace QBVR_Debug;

/// <summary>
/// Hub of live debugging: the table from message id to handler, the login gate, object addressing and the
/// answers. Off unless a local developer setting starts it (<see cref="StartFromSettings"/>).
/// </summary>
public partial class DebugManager : Behaviour
{
    public const string PersistentScene = "PersistentObjects";
    /// <summary>Envelopes above this many bytes go out as split runs.</summary>
    public const int SplitThreshold = 60000;

    static DebugManager? _Instance;

    public DebugRtcMsgHandler? debugRtcMsgHandler;
    public SceneItemHandler sceneItemHandler = new();
    public SceneItemChangeProperty sceneItemChangeProperty = new();
    public MaterialItemHandler materialItemHandler = new();
    public readonly Dictionary<RtcMsgType, Action<string>> RtcMsgHandler = new();
    public bool bShowDebugLog;
    public bool bCpOp;
    public bool bShowProperty;
    public int componetIndex = -1;
    public EditorMode? editorMode;
    public DrawCollider? drawCollider;
    public MultiSelectTools? multiSelectTools;
    public SceneObject? GizmoAppObject;
    /// <summary>Debug mode: gates the replay after a room disconnection and the debug-scene override.</summary>
    public static bool bDebug;
    public readonly Dictionary<string, RtcMsgDebugSingleHF> AllDllPathInfo = new();
    public bool bSynHFConfig;
    public bool bAutoImportScene;
    public string scenePath = "";
    public bool bDevStatus;

    /// <summary>The local settings the manager was started with.</summary>
    public DebugSettings Settings { get; set; } = new();

    /// <summary>Where the loopback channel listens; none for another plug-in.</summary>
    public System.Net.IPEndPoint? ListenEndpoint { get; private set; }

    /// <summary>True once the current peer presented the session token.</summary>
    public bool LoggedIn { get; private set; }

    SplitReceiver? splits;
    readonly List<(double due, Action action)> delayed = new();
    Action<EScene, LoadSceneMode>? onLoaded;
    Action<EScene>? onUnloaded;
    LogCallback? onLog;
    MessageHandler? onRoomUp, onRoomDown;

    public static DebugManager? Instance => _Instance;

    /// <summary>
    /// Creates the manager and its channel when <paramref name="settings"/> turn the subsystem on; otherwise none.
    /// <paramref name="plugin"/> replaces the loopback listener (tests).
    /// </summary>
    public static DebugManager? StartFromSettings(DebugSettings settings, IRtcMsgTool? plugin = null)
    {
        if (settings.Refusal.Length > 0) Debug.LogError(settings.Refusal);
        if (!settings.Enabled) return null;
        if (DebugSettings.Check(settings) is { } refused)
        {
            Debug.LogError(refused);
            return null;
        }
        if (!System.Net.IPAddress.IsLoopback(settings.Address))
            Debug.LogWarning($"debug channel on {settings.Address}: the channel and its session token travel unencrypted; anyone on the network path can read them");
        var go = new SceneObject("DebugManager");
        EngineObject.KeepAcrossSceneLoads(go);
        var manager = go.AddComponent<DebugManager>();
        manager.Settings = settings;
        manager.splits = new SplitReceiver(settings);
        manager.drawCollider = new SceneObject("DebugCollider").AddComponent<DrawCollider>();
        manager.drawCollider.transform.SetParent(go.transform, false);
        manager.multiSelectTools = go.AddComponent<MultiSelectTools>();
        manager.multiSelectTools.enabled = false;
        manager.editorMode = EditorMode.Create(go.transform);
        manager.RegisterRtcMsgHandler();
        manager.InstallHooks();
        var channel = go.AddComponent<DebugRtcMsgHandler>();
        manager.debugRtcMsgHandler = channel;
        channel.DataChannel!.onPeerConnected += manager.OnPeerConnected;
        DebugRtcMsgHandler.msgHandler += manager.rtcRecv;
        plugin ??= new LoopbackRtcMsgTool(settings.Address, settings.Port)
        {
            LoginTimeout = TimeSpan.FromSeconds(settings.LoginTimeoutSeconds), MaxLoginFrameBytes = settings.MaxLoginFrameBytes,
        };
        channel.DataChannel.MaxPendingBeforeLogin = settings.MaxPendingBeforeLogin;
        if (plugin is LoopbackRtcMsgTool loop)
        {
            manager.ListenEndpoint = loop.LocalEndpoint;
            Debug.Log("debug channel listening on " + loop.LocalEndpoint);
        }
        channel.Connect(plugin);
        return manager;
    }

    protected override void Awake()
    {
        _Instance = this;
        sceneItemChangeProperty.InitItemHandler(false);
        sceneItemChangeProperty.InitPropertyHandler(false);
    }

    protected override void OnDestroy()
    {
        DebugRtcMsgHandler.msgHandler -= rtcRecv;
        if (onLoaded is not null) Scenes.sceneLoaded -= onLoaded;
        if (onUnloaded is not null) Scenes.sceneUnloaded -= onUnloaded;
        if (onLog is not null) Application.logMessageReceived -= onLog;
        if (onRoomUp is not null) MessageDispatcher.RemoveListener(nameof(VrDispMessageType.RoomConnected), onRoomUp, immediate: true);
        if (onRoomDown is not null) MessageDispatcher.RemoveListener(nameof(VrDispMessageType.RoomDisConnected), onRoomDown, immediate: true);
        if (_Instance == this) _Instance = null;
    }

    protected override void Update()
    {
        double now = Time.realtimeSinceStartupAsDouble;
        for (int i = 0; i < delayed.Count; i++)
        {
            if (delayed[i].due > now) continue;
            var action = delayed[i].action;
            delayed.RemoveAt(i--);
            action();
        }
        splits?.Expire(now);
    }

    void After(int milliseconds, Action action) => delayed.Add((Time.realtimeSinceStartupAsDouble + milliseconds / 1000.0, action));

    void InstallHooks()
    {
        Scenes.sceneLoaded += onLoaded = (scene, mode) => _OnLevelWasLoaded(scene, mode);
        Scenes.sceneUnloaded += onUnloaded = scene => _OnLevelWasUnLoaded(scene);
        Application.logMessageReceived += onLog = (c, s, t) => OnLogMessage(c, s, t);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.RoomConnected), onRoomUp = RoomConnected, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.RoomDisConnected), onRoomDown = RoomDisConnected, immediate: true);
    }

    void OnPeerConnected()
    {
        SetLoggedIn(false);
        splits?.Clear();
        Debug.Log("debug peer connected; waiting for its login");
    }

    public void _OnLevelWasLoaded(EScene scene, LoadSceneMode mode) => After(1000, SendSceneTree);

    public void _OnLevelWasUnLoaded(EScene scene) => After(1000, SendSceneTree);

    void SendSceneTree()
    {
        if (LoggedIn) SendDebugMsg(new SceneItemTree().TestTree3(bCpOp));
    }

    public void RegisterRtcMsgHandler()
    {
        void Add(RtcMsgType id, Action<string> handler) => RtcMsgHandler.Add(id, handler);
        Add(RtcMsgType.DebugSingleHF, HandleDebugSingleHF);
        Add(RtcMsgType.ResizeWindow, HandleResizeWindow);
        Add(RtcMsgType.TestLogin, HandleTestLogin);
        Add(RtcMsgType.TestConnect, HandleTestConnect);
        Add(RtcMsgType.ExitAPP, HandleExitAPP);
        Add(RtcMsgType.S_SceneInfo, HandleS_SceneInfo);
        Add(RtcMsgType.S_SplitMsg, HandleS_SplitMsg);
        Add(RtcMsgType.S_SceneObjectInfo, HandleS_SceneObjectInfo);
        Add(RtcMsgType.S_ComponetsInfo, HandleS_ComponetsInfo);
        Add(RtcMsgType.ConnectCheck, HandleConnectCheck);
        Add(RtcMsgType.WatchData, HandleWatchData);
        Add(RtcMsgType.SendTestMsg, HandleSendTestMsg);
        Add(RtcMsgType.S_ChangeComponetProperty, HandleS_ChangeComponetPropertyMsg);
        Add(RtcMsgType.S_ChangeSceneObjectProperty, HandleS_ChangeSceneObjectPropertyMsg);
        Add(RtcMsgType.S_ChangeTransformProperty, HandleS_ChangeTransformPropertyMsg);
        Add(RtcMsgType.S_ChangeHotfixProperty, HandleS_ChangeHotfixPropertyMsg);
        Add(RtcMsgType.S_SynSceneShowData, HandleS_SynSceneShowDataMsg);
        Add(RtcMsgType.S_GetMaterialInfo, HandleS_GetMaterialInfoMsg);
        Add(RtcMsgType.S_GetImageInfo, HandleS_GetImageInfoMsg);
        Add(RtcMsgType.S_SetMaterialInfo, HandleS_SetMaterialInfoMsg);
        Add(RtcMsgType.S_SetComponetEnabled, HandleS_SetComponetEnabledMsg);
        Add(RtcMsgType.S_SetColliderProperty, HandleS_SetColliderPropertyMsg);
        Add(RtcMsgType.S_ChangeScene, HandleS_ChangeSceneMsg);
        Add(RtcMsgType.S_AddPLYModel, HandleS_AddPLYModelMsg);
        Add(RtcMsgType.S_OutScene, HandleS_OutSceneMsg);
    }

    /// <summary>Dispatches one decoded message text to its handler.</summary>
    public void rtcRecv(string text)
    {
        JToken tree;
        try { tree = JToken.Parse(text); }
        catch (JsonException e)
        {
            InfoController.Show(e.Message, InfoColor.red, 5f);
            return;
        }
        if (tree is not JObject obj || obj["rtcMsgId"] is not { } idToken || idToken.Type == JTokenType.Null) return;
        if (idToken.Type != JTokenType.Integer) throw new InvalidDataException("rtcMsgId is not an integer");
        var id = (RtcMsgType)idToken.Value<int>();
        if (!RtcMsgHandler.TryGetValue(id, out var handler)) return;
        if (!LoggedIn && id is not (RtcMsgType.ConnectCheck or RtcMsgType.TestLogin or RtcMsgType.TestConnect))
        {
            Debug.LogWarning($"debug message {(int)id} dropped: the peer has not logged in");
            return;
        }
        Debug.LogDebug($"debug action {(int)id} {id}");
        handler(text);
    }

    /// <summary><see cref="rtcRecv"/> of a base64 text.</summary>
    public void socketRecv(string base64) => rtcRecv(Base64Decode(base64));

    // ---- sending

    /// <summary>Sends an answer's JSON text; large ones go out as a split run.</summary>
    public void SendDebugMsg(string json)
    {
        var channel = debugRtcMsgHandler?.DataChannel;
        if (channel is null) return;
        string envelope = Base64Encode(json);
        if (envelope.Length <= SplitThreshold)
        {
            channel.Send(envelope);
            return;
        }
        byte[] bytes = Encoding.UTF8.GetBytes(envelope);
        var chunks = SplitMsg.SplitData(bytes)!.ToList();
        foreach (string piece in SplitMsg.BuildRun(chunks, bytes.Length, SplitMsg.GetCopyNum(bytes.Length), (int)RtcMsgType.C_SplitMsg, SplitMsg.GetTime()))
            SendDebugMsg2(piece);
    }

    /// <summary>Sends one JSON text as it is, never split.</summary>
    public void SendDebugMsg2(string json) => debugRtcMsgHandler?.DataChannel?.Send(Base64Encode(json));

    public void SendDebugMsgRaw(string json) => SendDebugMsg2(json);

    public void SendDebugMsgRawSplit(string json) => SendDebugMsg(json);

    void Answer(object record)
    {
        var channel = debugRtcMsgHandler?.DataChannel;
        if (channel is null) return;
        string envelope = EncodeEnvelope(record);
        if (envelope.Length <= SplitThreshold) channel.Send(envelope);
        else SendDebugMsg(Base64Decode(envelope));
    }

    static readonly UTF8Encoding utf8 = new(false);

    /// <summary>The envelope of a record: its JSON written straight as UTF-8, then base64.</summary>
    public static string EncodeEnvelope(object record)
    {
        var ms = new MemoryStream();
        using (var w = new StreamWriter(ms, utf8, 1 << 16, leaveOpen: true))
        using (var jw = new JsonTextWriter(w) { ArrayPool = CharPool.Instance, CloseOutput = false })
            JsonCodec.Serializer.Serialize(jw, record);
        return Convert.ToBase64String(ms.GetBuffer(), 0, (int)ms.Length);
    }

    /// <summary>A record read straight from its envelope.</summary>
    public static T? DecodeEnvelope<T>(string envelope)
    {
        using var r = new StreamReader(new MemoryStream(Convert.FromBase64String(envelope)), utf8, false, 1 << 16);
        using var jr = new JsonTextReader(r) { ArrayPool = CharPool.Instance };
        return JsonCodec.ToObject<T>(jr);
    }

    sealed class CharPool : IArrayPool<char>
    {
        public static readonly CharPool Instance = new();
        public char[] Rent(int minimumLength) => System.Buffers.ArrayPool<char>.Shared.Rent(minimumLength);
        public void Return(char[]? array) { if (array is not null) System.Buffers.ArrayPool<char>.Shared.Return(array); }
    }

    public static string Base64Encode(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    public static string Base64Decode(string text) => Encoding.UTF8.GetString(Convert.FromBase64String(text));

    static T Read<T>(string text) where T : class =>
        JsonCodec.ToObject<T>(text) ?? throw new InvalidDataException("the message does not map to " + typeof(T).Name);

    // ---- login

    /// <summary>Consecutive failed logins after which logins pause for <see cref="LoginPauseSeconds"/>.</summary>
    public const int LoginFailuresBeforePause = 8;
    public const double LoginPauseSeconds = 60;
    int loginFailures;
    double nextLoginCheck;

    /// <summary>Wait after the <paramref name="failures"/>-th failed login in a row: doubling from a quarter second, then the pause.</summary>
    public static double LoginDelaySeconds(int failures) =>
        failures >= LoginFailuresBeforePause ? LoginPauseSeconds : Math.Min(8, 0.25 * Math.Pow(2, failures - 1));

    void SetLoggedIn(bool value)
    {
        LoggedIn = value;
        debugRtcMsgHandler?.DataChannel?.SetPeerTrusted(value);
    }

    void HandleTestLogin(string text)
    {
        // wall time: the wait holds against a guesser whatever the frame rate
        double now = Environment.TickCount64 / 1000.0;
        if (now < nextLoginCheck)
        {
            // a try inside the wait is not checked at all
            SetLoggedIn(false);
            return;
        }
        var record = Read<RtcMsgTestLogin>(text);
        byte[] given;
        try { given = Convert.FromBase64String(record.loginData ?? ""); }
        catch (FormatException) { given = []; }
        byte[] expected = Encoding.UTF8.GetBytes(Settings.Token);
        bool ok = expected.Length > 0 && CryptographicOperations.FixedTimeEquals(given, expected);
        SetLoggedIn(ok);
        if (ok)
        {
            loginFailures = 0;
            Debug.Log("debug peer logged in");
            return;
        }
        loginFailures++;
        double wait = LoginDelaySeconds(loginFailures);
        nextLoginCheck = now + wait;
        if (loginFailures >= LoginFailuresBeforePause) loginFailures = 0;
        Debug.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "debug peer login refused; next login checked in {0:0.##} s", wait));
    }

    void HandleTestConnect(string text) => HandleTestLogin(text);

    void HandleConnectCheck(string text) =>
        Answer(new RtcMsgTestLogin { rtcMsgId = (int)RtcMsgType.ConnectCheck, loginData = GetTimeStamp() });

    public static string GetTimeStamp() => DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string GetSizeString(long size) =>
        size < 1024 ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} B", size)
        : size < 1048576 ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:F2} KB", size / 1024f)
        : string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:F2} MB", size / 1048576f);

    // ---- reports

    /// <summary>Forwards one log line (redacted) to a logged-in peer.</summary>
    public void OnLogMessage(string condition, string stackTrace, LogType logType)
    {
        if (!LoggedIn) return;
        condition = NorvexVR.Engine.LogRedaction.Apply(condition);
        stackTrace = NorvexVR.Engine.LogRedaction.Apply(stackTrace);
        Answer(new RtcMsgShowLog
        {
            rtcMsgId = (int)RtcMsgType.ShowLog, logType = (int)logType, logMsg = condition, stackTrace = stackTrace,
            logId = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(condition + stackTrace))),
        });
    }

    public void GetAllMemeryFromProfiler()
    {
        var info = GC.GetGCMemoryInfo();
        long total = GC.GetTotalMemory(false);
        Answer(new RtcMsgProfilerMemery
        {
            rtcMsgId = (int)RtcMsgType.ShowMemery, ManagedHeapSize = info.HeapSizeBytes, ManagedUsedSize = total,
            TotalAllocatedMemory = GC.GetTotalAllocatedBytes(), TotalReservedMemory = info.TotalCommittedBytes,
            TotalUnusedReservedMemory = Math.Max(0, info.TotalCommittedBytes - info.HeapSizeBytes), TotalMemory = total,
        });
    }

    public void SendRoomDevState(string roomId, string? settings)
    {
        int devmod = 0;
        if (!string.IsNullOrEmpty(settings))
        {
            try
            {
                var map = JsonCodec.ToObject<Dictionary<string, string>>(settings);
                if (map is not null && map.TryGetValue("devmod", out var d)) devmod = ExtralUtils.ToInt(d);
            }
            catch (JsonException) { devmod = 0; }
        }
        bDevStatus = devmod == 1;
        Answer(new RtcMsgCommon
        {
            rtcMsgId = (int)RtcMsgType.RoomDevState,
            datas = new() { ["nowRoomId"] = roomId, ["DevState"] = devmod.ToString(System.Globalization.CultureInfo.InvariantCulture) },
        });
    }

    public void SendDllInfoMsg(string dllName, int debugPort, int loadType, int runType)
    {
        AllDllPathInfo.TryGetValue(dllName, out var info);
        Answer(new RtcMsgDllInfo
        {
            rtcMsgId = (int)RtcMsgType.MultiDllInfo, dllName = dllName, debugPort = debugPort, loadType = loadType, runType = runType,
            dllPath = info?.dllPath, pdbPath = info?.pdbPath, sceneState = bAutoImportScene ? 1 : 0,
        });
    }

    // ---- addressing

    /// <summary>The objects a request names: a kept object under "PersistentObjects", else per loaded scene of that name.</summary>
    public static List<SceneObject> FindObjects(string? sceneName, string? rootName, string? path)
    {
        var found = new List<SceneObject>();
        if (sceneName == PersistentScene && !string.IsNullOrEmpty(path))
        {
            if (GetPersistentObject(path) is { } kept) found.Add(kept);
            return found;
        }
        for (int i = 0; i < Scenes.sceneCount; i++)
        {
            var scene = Scenes.GetSceneAt(i);
            if (scene.name != sceneName) continue;
            var root = scene.GetRootObjects().FirstOrDefault(r => r.name == rootName);
            if (root is null) continue;
            var target = string.IsNullOrEmpty(path) ? root.transform : root.transform.Find(path);
            if (target is not null) found.Add(target.sceneObject);
        }
        return found;
    }

    static readonly string[] persistentNames = ["StartController", "GameManager", "CameraRigs", "_GlbRoot", "_WsAvatarsRoot"];

    /// <summary>One of the five kept objects, or a path below one of them (matched as a prefix).</summary>
    public static SceneObject? GetPersistentObject(string path)
    {
        foreach (string name in persistentNames)
        {
            var root = SceneObject.Find(name);
            if (root is null || root.name != name) continue;
            if (!path.Contains('/'))
            {
                if (path == name) return root;
                continue;
            }
            if (!path.StartsWith(name + "/", StringComparison.Ordinal)) continue;
            var hit = root.transform.Find(path[(name.Length + 1)..]);
            if (hit is not null) return hit.sceneObject;
        }
        return null;
    }

    /// <summary>The object's components without the transform, in order.</summary>
    internal static List<Component> ListedComponents(SceneObject go) =>
        go.GetComponents<Component>().Where(c => c is not Transform && EngineObject.IsAlive(c)).ToList();
}

/*
 * Builds the running client that the script tests share and offers helpers to click, read labels,
 * wait and record messages. The constructor replaces the inherited host, creates the kept objects,
 * steps once, loads the scripts and then opens the main scene; that order matters because the
 * scripts rely on what was created before them. Derived constructors add their own objects
 * afterwards. Much of the client's state is static, so it is cleared both before the build and in
 * Dispose.
 */
using FrameWork;
using NorvexVR.Client.Room;
using NorvexVR.Engine;
using NorvexVR.Tests.Core;

namespace NorvexVR.Tests.SystemScripts;

/// <summary>
/// A headless client as the start scene builds it (hub, global state, publish settings, the room socket of the
/// network mode, the message pipe), the system-scripts fixture loaded and the main scene opened, so that the
/// scripts log in and show the home menu.
/// </summary>
public abstract class SystemScriptsTest : CoreStateTest
{
    protected readonly mStaticThings Things;
    protected readonly HotfixMessagePipe Pipe;
    protected readonly LogCapture Log = new();
    readonly List<(string Name, object? Data)> posted = [];
    readonly List<string> listened = [];

    protected SystemScriptsTest(NetworkState mode = NetworkState.Standalone, params string[] args)
    {
        // The inherited host was built without these arguments, so it is replaced before any
        // object is created.
        Host.Dispose();
        Host = new HeadlessHost(0.1f, EngineOptions.FromCommandLine(["--data-dir", DataDir, .. args]));
        // Static state left by an earlier test would otherwise be seen by the new client.
        StandaloneSender.Reset();
        MessageDataManager.Dispose();
        GameDataManager.Dispose();
        Keep(new SceneObject("GUI")).AddComponent<GUIFrameWork>();
        Keep(new SceneObject("GameManager")).AddComponent<GameManager>();
        Things = NewStaticThings();
        Keep(Things.sceneObject);
        // Derived tests rely on this id, for example in the room query and in sent voice frames.
        Things.mAvatarID = "me";
        Things.SendAvatar = true;
        Things.Maincamera = Keep(new SceneObject("Head")).transform;
        Things.Maincamera.position = new Vector3(0f, 1.6f, -3f);
        var publish = Keep(new SceneObject("Publish")).AddComponent<VRPublishSettingController>();
        publish.publishNetworkState = mode;
        var room = Keep(new SceneObject("Room"));
        // Just one room socket is added: the local one for standalone mode, the Socket.IO one for
        // any other mode.
        if (mode == NetworkState.Standalone) room.AddComponent<StandaloneNetwork>();
        else room.AddComponent<SocketIOConnect>();
        Pipe = Keep(new SceneObject("Pipe")).AddComponent<HotfixMessagePipe>();
        // The objects above get a frame before the scripts load, so the scripts do not meet
        // components that have not run yet.
        Host.Step(1);
        Keep(new SceneObject("ILManager")).AddComponent<ILManager>().LoadHotFixAssemblyBytes(BuiltinScripts.Dll, BuiltinScripts.Pdb);
        if (!Scenes.IsRegistered("SceneMain")) Scenes.Register("SceneMain", _ => new SceneObject("MainRoot"));
        // This load would destroy the objects above had they not been passed through Keep.
        Scenes.LoadScene("SceneMain");
        Host.Step(3);
    }

    static SceneObject Keep(SceneObject o)
    {
        EngineObject.KeepAcrossSceneLoads(o);
        return o;
    }

    /// <summary>The active control named <paramref name="name"/> of the system menu.</summary>
    protected static T Find<T>(string name) where T : Component =>
        EngineObject.FindObjectsOfType<T>().Single(c => c.name == name && c.sceneObject.activeInHierarchy);

    /// <summary>
    /// Unlike Find, this does not throw when nothing matches, so it can also assert that a control
    /// is absent or hidden.
    /// </summary>
    protected static bool Shown(string name) =>
        EngineObject.FindObjectsOfType<RectTransform>().Any(c => c.name == name && c.sceneObject.activeInHierarchy);

    protected static string Label(string button) => Find<Button>(button).GetComponentInChildren<Text>()!.text;

    /// <summary>
    /// Raises the click event directly and steps one frame, so its effects on the next frame are
    /// visible to the caller.
    /// </summary>
    protected void Click(string button)
    {
        Find<Button>(button).onClick.Invoke();
        Host.Step(1);
    }

    protected bool Logged(string line) => Log.Texts(LogType.Log).Contains(line);

    /// <summary>Steps frames (sleeping a little for outside answers) until <paramref name="done"/> or 5 s.</summary>
    protected bool Pump(Func<bool> done)
    {
        // The limit is wall-clock time, as answers from servers do not follow the stepped clock.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            if (done()) return true;
            Host.Step(1);
            Thread.Sleep(5);
        }
        // The last step may have met the condition just as time ran out, so it is tested once
        // more.
        return done();
    }

    /// <summary>
    /// Records messages at the moment they are posted. The name is remembered because Dispose must
    /// remove the listener with the same immediate flag.
    /// </summary>
    protected void Listen(string name)
    {
        MessageDispatcher.AddListener(name, Record, immediate: true);
        listened.Add(name);
    }

    /// <summary>
    /// The query is lazy and reads the list anew on each enumeration, so a later count includes
    /// messages posted since.
    /// </summary>
    protected IEnumerable<object?> DataOf(string name) => posted.Where(p => p.Name == name).Select(p => p.Data);

    void Record(NorvexVR.Engine.IMessage message) => posted.Add((message.Type, message.Data));

    public override void Dispose()
    {
        // The dispatcher is static and would otherwise keep calling this finished test.
        foreach (string name in listened) MessageDispatcher.RemoveListener(name, Record, immediate: true);
        Log.Dispose();
        base.Dispose();
        StandaloneSender.Reset();
        MessageDataManager.Dispose();
        GameDataManager.Dispose();
        StandaloneNetwork.bConnected = false;
        VRPublishSettingController.instance = null;
        GUIFrameWork.Instance = null;
        mStaticThings.AllStaticAvatarsDic.Clear();
        mStaticThings.AllStaticAvatarList.Clear();
    }
}

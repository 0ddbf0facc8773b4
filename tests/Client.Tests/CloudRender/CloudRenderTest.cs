/*
 * Sets up the scene that the cloud-render tests share and collects what the client does into
 * lists. The constructor builds the surrounding objects and redirects script calls to ScriptCalls
 * and ScriptData; a test then calls CreateManager, which must come before Receive or Sent because
 * both go through the objects it makes. Listen adds bus messages to Posted from the moment it is
 * called. Several of the settings are static, so Dispose puts them back for the next test.
 */
using Cloud_Render;
using FrameWork;
using NorvexVR.Engine;
using NorvexVR.Tests.Room;

namespace NorvexVR.Tests.CloudRender;

/// <summary>A cloud-render build on a stepped clock, one fixed step per frame, with a provider that records what it sends.</summary>
public abstract class CloudRenderTest : CoreStateTest
{
    protected readonly mStaticThings Things;
    protected readonly VRPublishSettingController Publish;
    protected readonly RoomDataTests.GuiRecorder Gui;
    protected readonly GameManager Hub;
    protected CloudRenderManager Manager = null!;
    protected RecordingProvider Provider = null!;
    protected readonly List<(string Name, object? Sender, object? Data)> Posted = [];
    protected readonly List<(string Name, object?[]? Args, bool CacheScene)> ScriptCalls = [];
    protected readonly Dictionary<string, object?> ScriptData = new();

    protected CloudRenderTest(CloudRenderPlatform platform = CloudRenderPlatform.None)
    {
        Host.FrameTime = 0.02f;
        GameDataManager.Dispose();
        new SceneObject("GUI").AddComponent<GUIFrameWork>();
        Hub = new SceneObject("GameManager").AddComponent<GameManager>();
        Things = NewStaticThings();
        Things.mAvatarID = "1001";
        Things.now_ServerURL = "main.test";
        Gui = new SceneObject("Recorder").AddComponent<RoomDataTests.GuiRecorder>();
        Gui.InitMsg([702, 902]);
        Publish = new SceneObject("Publish").AddComponent<VRPublishSettingController>();
        Publish.publishNetworkState = NetworkState.Cloud_Render;
        Publish.cloudRender_Platform = platform;
        Things.isCloudRender = true;
        var pipe = new SceneObject("Pipe").AddComponent<HotfixMessagePipe>();
        pipe.GetDataFun = key => ScriptData.TryGetValue(key, out var v) ? v : null;
        pipe.SetDataFun = (key, value) => ScriptData[key] = value;
        pipe.CallFunction = (name, args) =>
        {
            // Keeps the value the cache-scene flag has during the call, since it may have changed
            // by the time a test looks. Manager is null until CreateManager runs, so earlier calls
            // record false.
            ScriptCalls.Add((name, args, Manager?.cloudRender?.bCRCacheScene ?? false));
            return null;
        };
        UdpServer.ConfiguredPort = 0;
    }

    /// <summary>Makes the manager and gives it the recording provider.</summary>
    protected void CreateManager(bool connected = true)
    {
        Manager = new SceneObject("CloudRenderManager").AddComponent<CloudRenderManager>();
        Manager.sceneObject.AddComponent<CloudRenderSwitchScreen>();
        Provider = Manager.sceneObject.AddComponent<RecordingProvider>();
        // Set before the step below, so the manager's first frame with this provider already finds
        // it connected.
        if (connected) Provider.connectState = CloudRenderBase.ConnectState.Connected;
        Manager.cloudRender = Provider;
        Host.Step();
        // Drops whatever was sent during setup, so index 0 of Sent is the first message after it.
        Provider.Sent.Clear();
    }

    /// <summary>Records every post of these message names from now on.</summary>
    protected void Listen(params string[] names)
    {
        foreach (string name in names)
            MessageDispatcher.AddListener(name, m => Posted.Add((name, m.Sender, m.Data)), immediate: true);
    }

    protected void Receive(string json) => Manager.HandleCloudRenderMsg(json);

    protected List<string> Sent => Provider.Sent;

    public override void Dispose()
    {
        CloudRenderManager.bSendMicVol = false;
        GameDataManager.Dispose();
        VRPublishSettingController.instance = null;
        GUIFrameWork.Instance = null;
        HotfixMessagePipe.Instance = null;
        UdpServer.ConfiguredPort = UdpServer.DefaultPort;
        UdpServer.ConfiguredAddress = "127.0.0.1";
        UdpServer.ConfiguredPeer = "";
        mStaticThings.apikey = "";
        mStaticThings.apitoken = "";
        mStaticThings.urltokenfix = "";
        base.Dispose();
    }

    /// <summary>A provider that keeps every text it is asked to send.</summary>
    public sealed class RecordingProvider : CloudRenderBase
    {
        public readonly List<string> Sent = [];

        public override void SendMsg(string msg)
        {
            // Runs the base send first; if that throws, the text is not recorded.
            base.SendMsg(msg);
            Sent.Add(msg);
        }
    }
}

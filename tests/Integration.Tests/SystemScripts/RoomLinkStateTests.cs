using System.Diagnostics;
using System.Net;
using FrameWork;
using NorvexVR.Client.Room;
using NorvexVR.Engine;
using NorvexVR.Tests.Core;
using NorvexVR.Tools.RoomServer;

namespace NorvexVR.Tests.SystemScripts;

/// <summary>
/// The built-in scripts in a room-server room on a stepped clock (0.1 s a frame): the server goes away and
/// comes back on the same port, and the info line and the in-room panel say so.
/// </summary>
public sealed class RoomLinkStateTests : CoreStateTest
{
    readonly LogCapture log = new();
    readonly mStaticThings things;
    RoomServerHost server;
    readonly int port;
    readonly List<RoomBotClient> bots = [];

    public RoomLinkStateTests()
    {
        server = StartServer(0);
        port = server.Port;
        Host.Dispose();
        Host = new HeadlessHost(0.1f, EngineOptions.FromCommandLine(["--data-dir", DataDir, "--room-server", "127.0.0.2:" + port, "--language", "en"]));
        StandaloneSender.Reset();
        MessageDataManager.Dispose();
        GameDataManager.Dispose();
        Keep(new SceneObject("GUI")).AddComponent<GUIFrameWork>();
        Keep(new SceneObject("GameManager")).AddComponent<GameManager>();
        things = NewStaticThings();
        Keep(things.sceneObject);
        things.mAvatarID = "me";
        things.SendAvatar = true;
        things.Maincamera = Keep(new SceneObject("Head")).transform;
        Keep(new SceneObject("Publish")).AddComponent<VRPublishSettingController>().publishNetworkState = NetworkState.Internet;
        Keep(new SceneObject("Room")).AddComponent<SocketIOConnect>().bUseThreadSendDelay = false;
        Keep(new SceneObject("Pipe")).AddComponent<HotfixMessagePipe>();
        Host.Step(1);
        Keep(new SceneObject("ILManager")).AddComponent<ILManager>().LoadHotFixAssemblyBytes(BuiltinScripts.Dll, BuiltinScripts.Pdb);
        if (!Scenes.IsRegistered("SceneMain")) Scenes.Register("SceneMain", _ => new SceneObject("MainRoot"));
        Scenes.LoadScene("SceneMain");
        Host.Step(3);
    }

    static RoomServerHost StartServer(int port)
    {
        var host = new RoomServerHost(new RoomServerOptions { Address = IPAddress.Parse("127.0.0.2"), Port = port });
        // off the main thread: the engine's context runs continuations only when a frame is stepped
        Task.Run(() => host.StartAsync()).GetAwaiter().GetResult();
        return host;
    }

    void StopServer() => Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();

    static SceneObject Keep(SceneObject o)
    {
        EngineObject.KeepAcrossSceneLoads(o);
        return o;
    }

    static T Find<T>(string name) where T : Component =>
        EngineObject.FindObjectsOfType<T>().Single(c => c.name == name && c.sceneObject.activeInHierarchy);

    bool Logged(string line) => log.Texts(LogType.Log).Any(t => t.StartsWith(line, StringComparison.Ordinal));

    // Frames of 0.1 s of the clock, with a little real time for the sockets, for at most 20 s.
    bool Pump(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (done()) return true;
            Host.Step(1);
            Thread.Sleep(5);
        }
        return done();
    }

    [Fact]
    public void A_lost_room_link_is_shown_until_the_room_answers_again_with_its_own_member_list()
    {
        var bob = new RoomBotClient($"ws://127.0.0.2:{port}/socket.io/?EIO=4&transport=websocket&room=1", "bob");
        bots.Add(bob);
        bob.Join(TimeSpan.FromSeconds(10));
        Assert.True(Pump(() => Find<Button>("Room0").interactable), "the room row did not become clickable");
        Find<Button>("Room0").onClick.Invoke();
        Assert.True(Pump(() => Logged("HotFix_Project: in the room 127.0.0.2:" + port + "/1")));
        Assert.True(Pump(() => Find<Text>("Members").text.Contains("bob")), "the member list lacks bob: " + Find<Text>("Members").text);
        Assert.Equal("In the room · 2 members", Find<Text>("MemberTitle").text);
        Assert.False(Logged(RoomFlowLost));

        // the server goes away: the info line says the room is reconnecting, the panel marks it in yellow
        StopServer();
        Assert.True(Pump(() => Logged(RoomFlowLost)), "no notice of the lost link");
        Host.Step(2);
        Assert.Equal("The room link was lost: reconnecting…", Find<Text>("InfoText").text);
        Assert.True(Find<RectTransform>("InfoLine").sceneObject.activeSelf);
        Assert.Equal("In the room · reconnecting…", Find<Text>("MemberTitle").text);
        Assert.True(Find<Text>("MemberTitle").color.b < 0.5f, "the mark is not yellow");

        // it stays marked while the server is away, however long the clock runs
        for (int i = 0; i < 150; i++) Host.Step(1);
        Assert.Equal("In the room · reconnecting…", Find<Text>("MemberTitle").text);
        Assert.False(Logged(RoomFlowBack));

        // back on the same port, without bob: the room answers and the member list is the server's again
        server = StartServer(port);
        Assert.True(Pump(() => Logged(RoomFlowBack)), "no notice of the link's return");
        Host.Step(2);
        Assert.Equal("The room link is back", Find<Text>("InfoText").text);
        Assert.Equal("In the room · 1 members", Find<Text>("MemberTitle").text);
        Assert.DoesNotContain("bob", Find<Text>("Members").text);
        Assert.Equal(Color.white, Find<Text>("MemberTitle").color);
        Assert.True(GameDataManager.socketIOData.isonline);
    }

    const string RoomFlowLost = "HotFix_Project: room link lost, reconnecting";
    const string RoomFlowBack = "HotFix_Project: room link back, members ";

    public override void Dispose()
    {
        foreach (RoomBotClient bot in bots) bot.Dispose();
        if (EngineObject.FindObjectOfType<SocketIOConnect>() is { } link) link.DisConeectTemp();
        Host.Step();
        log.Dispose();
        base.Dispose();
        StopServer();
        StandaloneSender.Reset();
        MessageDataManager.Dispose();
        GameDataManager.Dispose();
        VRPublishSettingController.instance = null;
        GUIFrameWork.Instance = null;
        mStaticThings.AllStaticAvatarsDic.Clear();
        mStaticThings.AllStaticAvatarList.Clear();
    }
}

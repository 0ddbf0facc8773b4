using System.Diagnostics;
using System.Net;
using FrameWork;
using NorvexVR.Client.Room;
using NorvexVR.Engine;
using NorvexVR.Tests.Core;
using NorvexVR.Tools.RoomServer;

namespace NorvexVR.Tests.Room;

/// <summary>
/// A headless client with the room link, whose timers run on the host's stepped clock, and a room server on
/// 127.0.0.2 (an address without "127.0.0.1", which would mean the offline room).
/// </summary>
public abstract class RoomLinkTest : CoreStateTest
{
    protected static readonly TimeSpan NetworkWait = TimeSpan.FromSeconds(10);

    protected static readonly string[] Watched =
    [
        "InitWsAvatar", "DestroyWsAvatar", "RoomConnected", "RoomDisConnected", "RoomConnectedClose", "RoomConnectedError",
        "VRTryToReLinkChanel", "NetworkConnectState", "GetDelayTime", "RecieveVRAvatarFrame", "RecieveChangeObj",
        "RecieveNewAvartar", "VRDoRecieveConnection", "SendNewAvatarSelfToServer", "RecieveDelAvatar",
    ];

    protected readonly List<(string Type, object? Sender, object? Data)> Posts = [];
    protected readonly List<(string Name, object?[]? Args)> PipeCalls = [];
    protected readonly List<int> GuiIds = [];
    protected readonly mStaticThings Things;
    protected readonly GameManager Game;
    protected readonly HotfixMessagePipe Pipe;
    protected string ConnectParameters = "&token=t1";
    protected RoomServerHost? Server;
    protected SocketIOConnect? Link;
    private readonly List<RoomBotClient> bots = [];

    protected RoomLinkTest()
    {
        Host.FrameTime = 0.02f;
        new SceneObject("GUI").AddComponent<GUIFrameWork>();
        Game = new SceneObject("GameManager").AddComponent<GameManager>();
        Things = NewStaticThings();
        Things.mAvatarID = "me";
        Things.SendAvatar = true;
        Things.nowRoomChID = "room1";
        Pipe = new SceneObject("Pipe").AddComponent<HotfixMessagePipe>();
        Pipe.CallFunction = (name, args) =>
        {
            PipeCalls.Add((name, args));
            return name == "GetRoomConnectParamters" ? ConnectParameters : null;
        };
        foreach (string name in Watched)
            MessageDispatcher.AddListener(name, m => Posts.Add((m.Type, m.Sender, m.Data)), immediate: true);
    }

    protected IEnumerable<(string Type, object? Sender, object? Data)> PostsOf(string type) => Posts.Where(p => p.Type == type);

    protected void StartServer(RoomServerOptions? options = null)
    {
        options ??= new RoomServerOptions();
        options.Address = IPAddress.Parse("127.0.0.2");
        Server = new RoomServerHost(options);
        // Off the main thread: the engine's context runs continuations only when a frame is stepped.
        Task.Run(() => Server.StartAsync(tick: false)).GetAwaiter().GetResult();
        Things.nowRoomServerUrl = "127.0.0.2:" + Server.Port;
    }

    protected string RoomUrl(string room = "room1") => $"ws://127.0.0.2:{Server!.Port}/socket.io/?EIO=4&transport=websocket&room={room}";

    protected RoomBotClient Bot(string avatarId)
    {
        var bot = new RoomBotClient(RoomUrl(), avatarId);
        bots.Add(bot);
        bot.Join(NetworkWait);
        return bot;
    }

    protected SocketIOConnect CreateLink()
    {
        Link = new SceneObject("SocketIOConnect").AddComponent<SocketIOConnect>();
        Link.bUseThreadSendDelay = false;
        Host.Step();
        return Link;
    }

    protected static void Gui(int id, object? data = null) => OneParamMsg.AutoAllocate(id, data);

    /// <summary>
    /// Steps frames until the condition holds, for at most the network wait (real sockets need real time). The
    /// frames hold the clock, so no timer falls due while the test waits for the network.
    /// </summary>
    protected bool Pump(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        float frameTime = Host.FrameTime;
        Host.FrameTime = 0;
        try
        {
            while (!condition())
            {
                if (watch.Elapsed > NetworkWait)
                    return false;
                Host.Step();
                Thread.Sleep(1);
            }
            return true;
        }
        finally
        {
            Host.FrameTime = frameTime;
        }
    }

    /// <summary>Moves the host's clock and runs a frame, so that what fell due runs.</summary>
    protected void AdvanceTimers(double seconds)
    {
        Host.AdvanceClock(seconds);
        Host.Step();
    }

    protected void ConnectAndWaitOnline()
    {
        Gui((int)MsgEnum_SocketIO.ConnectSocketIO, false);
        Assert.True(Pump(() => GameDataManager.socketIOData.isonline), "the link did not come online");
    }

    /// <summary>Waits until the room server lists this client: from then on the room relays to it.</summary>
    protected void WaitJoined() =>
        Assert.True(Pump(() => ((SharedRoomCore)Server!.Core).Members(Things.nowRoomChID ?? "").Contains(Things.mAvatarID ?? "")), "the client did not join the room");

    public override void Dispose()
    {
        if (Link != null)
            Link.DisConeectTemp();
        Host.Step();
        foreach (RoomBotClient bot in bots)
            bot.Dispose();
        if (Server != null)
            Task.Run(() => Server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        GameDataManager.Dispose();
        MessageDataManager.Dispose();
        RoomServices.Avatars = new RoomAvatars();
        RoomServices.Neighbours = new RoomNeighbours();
        SocketIOConnect.Instance = null;
        GameManager.instance = null;
        GUIFrameWork.Instance = null;
        HotfixMessagePipe.Instance = null;
        base.Dispose();
    }
}

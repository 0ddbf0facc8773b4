/*
 * Tests CR_3DCatClient, a websocket client that takes its port from the last command-line
 * argument, announces itself and passes received messages to the manager. Open sets the arguments
 * first and then creates the manager, since the provider reads them as it is created. A
 * LoopbackAgent plays the other end and keeps the frames it receives in a snapshot. The sockets
 * work on their own threads, so the tests alternate frames with short sleeps until a condition
 * holds.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using Cloud_Render;
using NorvexVR.Engine;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.CloudRender;

/// <summary>The loopback websocket channel against an agent served by Kestrel at "/".</summary>
public sealed class CR_3DCatClientTests : CloudRenderTest
{
    const string Announcement = CloudRenderBase.AppStartText;

    public CR_3DCatClientTests() : base(CloudRenderPlatform.threeDCat) { }

    CR_3DCatClient Open(params string[] args)
    {
        CloudRenderBase.CommandLine = () => args;
        Manager = new SceneObject("CloudRenderManager").AddComponent<CloudRenderManager>();
        return Assert.IsType<CR_3DCatClient>(Manager.cloudRender);
    }

    /// <summary>Steps frames until <paramref name="done"/> holds (bounded in real time: the link has its own threads).</summary>
    void StepUntil(Func<bool> done, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The condition is tested before the first step, so no frame runs if it already holds. The
        // text in what is the failure message after 15 seconds.
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), what);
            Host.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. The listener is closed on return, so connections to
    /// that port are refused until something listens there.
    /// </summary>
    static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public override void Dispose()
    {
        // The provider goes first, while its command line is still the test's; the static reader
        // is restored afterwards.
        if (EngineObject.IsAlive(Manager)) EngineObject.DestroyImmediate(Manager.sceneObject);
        CloudRenderBase.CommandLine = Application.GetCommandLineArgs;
        base.Dispose();
    }

    /// <summary>
    /// Only the last argument counts: "9001", "abc" fails although 9001 would be valid. 70000 is
    /// above the highest port, 65535. A rejected argument is still kept as ServerPort, but yields
    /// no address, no socket and one logged error.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "9001" }, "9001", "ws://127.0.0.1:9001/")]
    [InlineData(new[] { "9001", "abc" }, "abc", "")]
    [InlineData(new[] { "-DLCAPort=80=1" }, "-DLCAPort=80=1", "")]
    [InlineData(new[] { "70000" }, "70000", "")]
    [InlineData(new string[0], "", "")]
    public void The_last_argument_is_the_port(string[] args, string port, string url)
    {
        using var log = new LogCapture();
        CR_3DCatClient cat = Open(args);
        Assert.Equal(port, cat.ServerPort);
        Assert.Equal(url, cat.ServerUrl);
        Assert.Equal(url != "", WebSocketClient.Instance.socket is not null);
        if (url == "") Assert.Contains(log.Texts(LogType.Error), t => t.StartsWith("CR_3DCatClient: the last argument", StringComparison.Ordinal));
    }

    [Fact]
    public void Text_and_binary_frames_reach_the_manager_alike_and_a_bad_frame_leaves_the_link_up()
    {
        using var agent = LoopbackAgent.Start("/");
        Listen(CloudRenderManager.MessageInfoEvent);
        CR_3DCatClient cat = Open(agent.Port.ToString());
        LoopbackAgent.Link link = agent.WaitLink();
        StepUntil(() => link.Snapshot().Count > 0, "no announcement");
        Assert.Equal((Announcement, true), link.Snapshot()[0]);
        Assert.Equal(CloudRenderBase.ConnectState.Connected, cat.connectState);
        Assert.True(WebSocketClient.Instance.IsConnected);

        link.SendText("{\"messageId\":2,\"n\":1}");
        // These bytes are not valid UTF-8, and the next frame is JSON without a messageId. Neither
        // may be posted or end the link.
        link.SendBinary([0xff, 0xfe, 0x7b]);
        link.SendText("{\"n\":3}");
        link.SendBinary("{\"messageId\":2,\"n\":1}");
        // The second good message is sent last, so its arrival shows that the two bad frames
        // before it have been passed over.
        StepUntil(() => Posted.Count >= 2, "the two messages did not arrive");
        Assert.Equal(["{\"messageId\":2,\"n\":1}", "{\"messageId\":2,\"n\":1}"], Posted.Select(p => (string)p.Data!));
        Assert.True(WebSocketClient.Instance.IsConnected);
    }

    [Fact]
    public void A_reopen_by_the_keeper_forces_the_announcement_again()
    {
        using var agent = LoopbackAgent.Start("/");
        CR_3DCatClient cat = Open(agent.Port.ToString());
        LoopbackAgent.Link first = agent.WaitLink();
        StepUntil(() => first.Snapshot().Count > 0, "no announcement");
        // The agent closes the link and the test does nothing to reopen it. WaitLink(2) waits for
        // the second link, which the client has to open by itself.
        first.Close();
        LoopbackAgent.Link second = agent.WaitLink(2);
        // Both are asked for because connectState alone could still hold the value from the first
        // link.
        StepUntil(() => cat.connectState == CloudRenderBase.ConnectState.Connected && WebSocketClient.Instance.IsConnected, "no reopen");
        // far from the half-second repeat: only the forced announcement goes out in the next frame
        cat.CR_AppStartCount = 0f;
        Host.Step();
        // This wait steps no frames, so whatever arrives was sent by the frames already run.
        Assert.True(SpinWait.SpinUntil(() => second.Snapshot().Count > 0, 5000));
        Assert.Equal((Announcement, true), second.Snapshot()[0]);
        Assert.Contains("连接关闭", cat.ShowTextClose);
    }

    [Fact]
    public void Destroying_the_provider_sends_41_then_1_before_the_link_closes()
    {
        using var agent = LoopbackAgent.Start("/");
        Open(agent.Port.ToString());
        LoopbackAgent.Link link = agent.WaitLink();
        StepUntil(() => link.Snapshot().Count > 0, "no announcement");
        EngineObject.DestroyImmediate(Manager.sceneObject);
        Host.Step();
        // Waiting for the end of the link ensures that the snapshot below holds the last frames
        // sent.
        Assert.Equal(WebSocketCloseStatus.NormalClosure, link.WaitEnded());
        // The first announcement is skipped and repeats of it are filtered out, since their number
        // depends on timing. What remains must be 41 and then 1.
        Assert.Equal([("41", false), ("1", false)], link.Snapshot().Skip(1).Where(r => r.Text != Announcement));
        Assert.Null(WebSocketClient.Instance.socket);
    }

    [Fact]
    public void A_refused_port_is_retried_until_the_agent_listens()
    {
        int port = FreePort();
        var errors = new List<string>();
        // The list is locked here and where it is read, as errors can be reported from the link's
        // threads. The delegate is kept in a variable so that the same one can be removed.
        SocketMsgHandler record = e => { lock (errors) errors.Add(e); };
        WebSocketClient.ErrorHandler += record;
        try
        {
            CR_3DCatClient cat = Open(port.ToString());
            // The second error proves that the client tried again after the first refusal.
            StepUntil(() => { lock (errors) return errors.Count >= 2; }, "no second attempt");
            Assert.Equal(CloudRenderBase.ConnectState.Disconnected, cat.connectState);
            Assert.StartsWith("连接错误", cat.ShowTextError);
            // The agent now listens on the very port that was refused, so the next attempt
            // succeeds without any call from the test.
            using var agent = LoopbackAgent.Start("/", port);
            LoopbackAgent.Link link = agent.WaitLink();
            StepUntil(() => link.Snapshot().Count > 0, "no announcement after the agent came up");
            Assert.Equal(CloudRenderBase.ConnectState.Connected, cat.connectState);
        }
        finally
        {
            WebSocketClient.ErrorHandler -= record;
        }
    }
}

/*
 * Tests CR_DLYServer, which opens a websocket to a local agent on the port named by a -DLCAPort=
 * argument. Open sets the arguments, creates the manager and attaches Record before any frame
 * runs. Socket events wait in the channel until a frame takes them, and that frame hands over all
 * waiting messages. The tests cover the port argument, the announcement, the trimming of NULs, and
 * closed or refused channels, which are not opened again.
 */
using System.Net.WebSockets;
using Cloud_Render;
using NorvexVR.Engine;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.CloudRender;

/// <summary>The loopback data channel against an agent served by Kestrel at "/inner/data_channel".</summary>
public sealed class CR_DLYServerTests : CloudRenderTest
{
    readonly List<(string Text, int Frame)> handed = [];
    int frames;

    public CR_DLYServerTests() : base(CloudRenderPlatform.DianLiangYun) { }

    CR_DLYServer Open(params string[] args)
    {
        CloudRenderBase.CommandLine = () => args;
        Manager = new SceneObject("CloudRenderManager").AddComponent<CloudRenderManager>();
        // No frame has run since the manager was created, so no message can have been handed over
        // before this.
        CR_DLYServer.msgHandler += Record;
        return Assert.IsType<CR_DLYServer>(Manager.cloudRender);
    }

    void Record(string text) => handed.Add((text, frames));

    /// <summary>
    /// Frames counted here give the numbers stored by Record. Host.StepSeconds does not raise the
    /// counter, so it is used only after the frame numbers have been compared.
    /// </summary>
    void Step()
    {
        frames++;
        Host.Step();
    }

    void StepUntil(Func<bool> done, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), what);
            Step();
            Thread.Sleep(2);
        }
    }

    public override void Dispose()
    {
        // The event is static, so the handler is removed here or it would collect messages in
        // later tests.
        CR_DLYServer.msgHandler -= Record;
        if (EngineObject.IsAlive(Manager)) EngineObject.DestroyImmediate(Manager.sceneObject);
        CloudRenderBase.CommandLine = Application.GetCommandLineArgs;
        base.Dispose();
    }

    /// <summary>
    /// The first matching argument wins, so 8089 beats 9000. A second equals sign, letters, a
    /// negative number, nothing after the sign or a missing prefix give 0, which means no port.
    /// </summary>
    [Theory]
    [InlineData(new[] { "-DLCAPort=8089" }, 8089)]
    [InlineData(new[] { "x", "-DLCAPort=8089", "-DLCAPort=9000" }, 8089)]
    [InlineData(new[] { "-DLCAPort=80=1" }, 0)]
    [InlineData(new[] { "-DLCAPort=abc" }, 0)]
    [InlineData(new[] { "-DLCAPort=-80" }, 0)]
    [InlineData(new[] { "-DLCAPort=" }, 0)]
    [InlineData(new[] { "8089" }, 0)]
    public void The_port_comes_from_the_first_DLCAPort_argument(string[] args, int port) => Assert.Equal(port, CR_DLYServer.GetPort(args));

    [Fact]
    public void Without_a_port_no_channel_opens_and_sends_are_only_logged()
    {
        using var log = new LogCapture();
        CR_DLYServer dly = Open("-DLCAPort=80=1");
        Step();
        Assert.Null(dly.websocket);
        Assert.Contains("DLCADataChannel parse port failed,port <= 0. please check enable data channel features from cms app settings.", log.Texts(LogType.Error));
        // With no socket the send must not throw; it only writes its log line.
        dly.SendMsg("{\"messageId\":2}");
        Assert.Contains("DLCADataChannel send text: {\"messageId\":2}", log.Texts(LogType.Log));
    }

    [Fact]
    public void It_opens_the_data_channel_announces_once_and_hands_a_frames_messages_over_in_that_frame()
    {
        using var agent = LoopbackAgent.Start(CR_DLYServer.ChannelPath);
        CR_DLYServer dly = Open("-DLCAPort=" + agent.Port);
        Step();
        Assert.Equal("ws://127.0.0.1:" + agent.Port + "/inner/data_channel", dly.websocket!.Url);
        LoopbackAgent.Link link = agent.WaitLink();
        StepUntil(() => link.Snapshot().Count > 0, "no announcement");
        Assert.Equal((CloudRenderBase.AppStartText, false), link.Snapshot()[0]);
        Assert.Equal(CloudRenderBase.ConnectState.Connected, dly.connectState);
        Assert.True(dly.onConenctedFlag);
        Assert.Equal("连接成功", dly.statusText);

        link.SendText("{\"messageId\":2,\"n\":1}");
        // One NUL at the end is removed, and only one: the next message has two and keeps the
        // first of them.
        link.SendText("{\"messageId\":2,\"n\":2}\0");
        link.SendBinary("{\"messageId\":2,\"n\":3}\0\0");
        // The empty text counts among the four waiting entries below but is not handed over.
        link.SendText("");
        // No frame is stepped during this wait, so the four entries are together in the queue and
        // the single Step has to take them all.
        Assert.True(SpinWait.SpinUntil(() => dly.websocket.Waiting >= 4, 5000));
        Step();
        Assert.Equal(["{\"messageId\":2,\"n\":1}", "{\"messageId\":2,\"n\":2}", "{\"messageId\":2,\"n\":3}\0"], handed.Select(h => h.Text));
        Assert.All(handed, h => Assert.Equal(frames, h.Frame));
        // the fixed steps of this channel repeat no announcement
        Host.StepSeconds(1.5);
        Assert.Single(link.Snapshot(), r => r.Text == CloudRenderBase.AppStartText);
    }

    /// <summary>
    /// The status line uses the channel's own code names, which differ from those of .NET: 1000 is
    /// shown as "Normal" and 1011 as "ServerError".
    /// </summary>
    [Theory]
    [InlineData(WebSocketCloseStatus.NormalClosure, "Normal")]
    [InlineData(WebSocketCloseStatus.PolicyViolation, "PolicyViolation")]
    [InlineData(WebSocketCloseStatus.InternalServerError, "ServerError")]
    public void A_close_shows_its_code_name_and_the_channel_stays_closed(WebSocketCloseStatus status, string name)
    {
        using var agent = LoopbackAgent.Start(CR_DLYServer.ChannelPath);
        CR_DLYServer dly = Open("-DLCAPort=" + agent.Port);
        Step();
        LoopbackAgent.Link link = agent.WaitLink();
        StepUntil(() => dly.connectState == CloudRenderBase.ConnectState.Connected, "no open");
        link.Close(status);
        StepUntil(() => dly.connectState == CloudRenderBase.ConnectState.Close, "no close");
        Assert.Equal("通道已关闭 code " + name, dly.statusText);
        Assert.False(dly.onConenctedFlag);
        // A second of further frames gives a reconnect time to happen; the agent must still know
        // only the one link.
        Host.StepSeconds(1);
        Assert.Single(agent.Links);
    }

    [Fact]
    public void A_refused_channel_is_an_error_and_is_not_retried()
    {
        // The probe finds a free port and is stopped again, so that nothing listens there and the
        // connection is refused.
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        CR_DLYServer dly = Open("-DLCAPort=" + port);
        // The wait ends at the first state other than None. A refusal has to give Disconnected,
        // whereas a close of an open channel gives Close.
        StepUntil(() => dly.connectState != CloudRenderBase.ConnectState.None, "no error");
        Assert.Equal(CloudRenderBase.ConnectState.Disconnected, dly.connectState);
        Assert.StartsWith("通道报错 ", dly.statusText);
    }

    /// <summary>
    /// A defined code gives its name. 4000 has none here, so the number itself is shown.
    /// </summary>
    [Theory]
    [InlineData(WebSocketCloseCode.NotSet, "NotSet")]
    [InlineData(WebSocketCloseCode.Abnormal, "Abnormal")]
    [InlineData(WebSocketCloseCode.TlsHandshakeFailure, "TlsHandshakeFailure")]
    [InlineData((WebSocketCloseCode)4000, "4000")]
    public void Close_code_names(WebSocketCloseCode code, string name) => Assert.Equal(name, CR_DLYServer.CloseCodeName(code));
}

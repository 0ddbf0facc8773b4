/*
 * Exercises the UDP channel of the cloud render manager over real loopback sockets. Open creates a
 * manager, checks that its cloud render object is a UdpServer, and records each text it hands over
 * with the number of the running step. Datagrams arrive on a receive thread and wait in MsgQueue
 * until a step takes them, so a typical test sends, waits with WaitQueued, calls Step and then
 * inspects handed. Replies are read from the viewer socket. ConfiguredPeer and ConfiguredPort are
 * static and must be set before Open.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Cloud_Render;
using NorvexVR.Engine;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.CloudRender;

public class UdpServerTests : CloudRenderTest
{
    /// <summary>
    /// Port 0 lets the system pick a free port. The 5000 ms timeout turns a missing reply into an
    /// exception instead of a test that hangs.
    /// </summary>
    readonly UdpClient viewer = new(new IPEndPoint(IPAddress.Loopback, 0)) { Client = { ReceiveTimeout = 5000 } };
    readonly List<(string Text, int Step)> handed = [];
    int steps;

    public UdpServerTests() : base(CloudRenderPlatform.Tencent) { }

    UdpServer Open()
    {
        // The next line reads cloudRender at once, so adding the component must already have built
        // the server for the platform given to the base constructor.
        Manager = new SceneObject("CloudRenderManager").AddComponent<CloudRenderManager>();
        var udp = Assert.IsType<UdpServer>(Manager.cloudRender);
        udp.MsgReceiveAc += text => handed.Add((text, steps));
        return udp;
    }

    void Step(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            // Counted before the host runs, so a text handed over during the first step is
            // recorded with 1.
            steps++;
            Host.Step();
        }
    }

    /// <summary>
    /// Needs an open server, because LocalEndPoint is null while its socket is closed.
    /// </summary>
    static void Send(UdpClient from, UdpServer to, string text) => from.Send(Encoding.UTF8.GetBytes(text), to.LocalEndPoint!);

    /// <summary>
    /// Bridges the receive thread and the test thread. The count is what waits now, not what ever
    /// arrived, so after a step has emptied the queue the next message is again waited for with 1.
    /// </summary>
    static void WaitQueued(UdpServer udp, int count) => Assert.True(SpinWait.SpinUntil(() => udp.MsgQueue.Count >= count, 5000));

    string ViewerReceives()
    {
        IPEndPoint? from = null;
        return Encoding.UTF8.GetString(viewer.Receive(ref from));
    }

    public override void Dispose()
    {
        viewer.Dispose();
        base.Dispose();
    }

    [Fact]
    public void It_binds_loopback_and_hands_two_datagrams_to_the_manager_in_two_consecutive_steps()
    {
        UdpServer udp = Open();
        Assert.Equal(IPAddress.Loopback, udp.LocalEndPoint!.Address);
        Assert.Equal(CloudRenderBase.ConnectState.None, udp.connectState);
        Send(viewer, udp, "{\"messageId\":2,\"n\":1}");
        Send(viewer, udp, "{\"messageId\":2,\"n\":2}");
        // Both must be queued before the first step; a late second datagram could miss its step
        // and break the consecutive numbers below.
        WaitQueued(udp, 2);
        Step(3);
        Assert.Equal(["{\"messageId\":2,\"n\":1}", "{\"messageId\":2,\"n\":2}"], handed.Select(h => h.Text));
        // One message leaves the queue per step, for example in steps 1 and 2 of the three.
        Assert.Equal(handed[0].Step + 1, handed[1].Step);
        Assert.Equal(CloudRenderBase.ConnectState.Connected, udp.connectState);
    }

    [Fact]
    public void An_empty_datagram_is_ignored()
    {
        UdpServer udp = Open();
        viewer.Send([], udp.LocalEndPoint!);
        // Gives WaitQueued something to wait for. Had the empty datagram been queued too, its text
        // would show up in handed within the three steps.
        Send(viewer, udp, "{\"messageId\":2}");
        WaitQueued(udp, 1);
        Step(3);
        Assert.Equal(["{\"messageId\":2}"], handed.Select(h => h.Text));
    }

    [Fact]
    public void Only_the_first_sender_is_heard_and_answered()
    {
        UdpServer udp = Open();
        using var other = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        Send(viewer, udp, "{\"messageId\":17}");
        WaitQueued(udp, 1);
        Step();
        // Reading this reply also empties the viewer's socket, so the later read returns the
        // answer to the second request.
        Assert.Equal("{\"messageId\":7,\"content\":\"\"}", ViewerReceives());
        using var log = new LogCapture();
        Send(other, udp, "{\"messageId\":2}");
        // A foreign datagram does not reach the queue, so the drop counter is the only sign that
        // it has arrived.
        Assert.True(SpinWait.SpinUntil(() => udp.ForeignDropped == 1, 5000));
        Send(viewer, udp, "{\"messageId\":17}");
        WaitQueued(udp, 1);
        Step(2);
        Assert.Equal(["{\"messageId\":17}", "{\"messageId\":17}"], handed.Select(h => h.Text));
        Assert.Equal("{\"messageId\":7,\"content\":\"\"}", ViewerReceives());
        Assert.Equal(0, other.Available);
        Assert.Contains(log.Texts(LogType.Warning), t => t.StartsWith($"UdpServer: datagram from {other.Client.LocalEndPoint} dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void A_configured_peer_is_the_only_one_heard_even_before_it_spoke()
    {
        using var other = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        // Set before Open so that it already holds when the first datagram comes from the other
        // socket.
        UdpServer.ConfiguredPeer = viewer.Client.LocalEndPoint!.ToString()!;
        UdpServer udp = Open();
        Send(other, udp, "{\"messageId\":2}");
        Assert.True(SpinWait.SpinUntil(() => udp.ForeignDropped == 1, 5000));
        Send(viewer, udp, "{\"messageId\":2}");
        WaitQueued(udp, 1);
        Step();
        Assert.Single(handed);
    }

    [Fact]
    public void A_20_KB_login_arrives_whole()
    {
        UdpServer udp = Open();
        // The 20,000 ASCII letters take one byte each, and the whole stays below the 65,507 bytes
        // an IPv4 datagram can carry.
        string login = CloudRenderLoginTests.Login(l => l["roomInfo"]!["vr_rooms_config"] = new string('x', 20_000));
        Assert.True(Encoding.UTF8.GetByteCount(login) > 20_000);
        Send(viewer, udp, login);
        WaitQueued(udp, 1);
        Step();
        Assert.Equal(login, Assert.Single(handed).Text);
        Assert.Equal("{\"messageId\":21,\"content\":\"\"}", ViewerReceives());
        Assert.Equal("room7", Things.nowRoomID);
    }

    [Fact]
    public void A_receive_error_marks_the_channel_disconnected_and_it_listens_again_a_second_later()
    {
        UdpServer udp = Open();
        Send(viewer, udp, "{\"messageId\":2}");
        WaitQueued(udp, 1);
        Step();
        // Kept now because LocalEndPoint turns null while the socket is closed; the comparison
        // below shows that the same port is bound again.
        IPEndPoint bound = udp.LocalEndPoint!;
        using var log = new LogCapture();
        // the socket fails under the receive thread
        udp.socket!.Dispose();
        Assert.True(SpinWait.SpinUntil(() => udp.connectState == CloudRenderBase.ConnectState.Disconnected, 5000));
        Assert.StartsWith("SocketReceive: ", udp.errorStr);
        Step();
        // At 0.9 seconds the socket is still closed; the further 0.2 make 1.1, past the one-second
        // delay.
        Host.StepSeconds(0.9);
        Assert.Null(udp.LocalEndPoint);
        Host.StepSeconds(0.2);
        Assert.Equal(bound, udp.LocalEndPoint);
        Assert.Contains("UdpServer: listening again after a receive error", log.Texts(LogType.Log));
        Send(viewer, udp, "{\"messageId\":17}");
        WaitQueued(udp, 1);
        Step();
        Assert.Equal("{\"messageId\":7,\"content\":\"\"}", ViewerReceives());
        Assert.Equal(CloudRenderBase.ConnectState.Connected, udp.connectState);
    }

    [Fact]
    public void A_busy_port_shows_InitSocket_in_red_and_sends_fail_without_a_throw()
    {
        using var holder = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        // The holder keeps this port bound, so the bind made during Open fails.
        UdpServer.ConfiguredPort = ((IPEndPoint)holder.Client.LocalEndPoint!).Port;
        using var log = new LogCapture();
        UdpServer udp = Open();
        Assert.Null(udp.socket);
        Assert.StartsWith("InitSocket: ", udp.errorStr);
        Assert.Contains(log.Lines, l => l.Text.StartsWith("InfoLog info InitSocket: ", StringComparison.Ordinal));
        Manager.SendMsg(7u);
        Assert.Equal("SocketSend: the socket is not open", udp.errorStr);
    }

    [Fact]
    public void A_send_before_any_viewer_spoke_is_reported_and_lost()
    {
        UdpServer udp = Open();
        using var log = new LogCapture();
        Manager.SendMsg(7u);
        // The peer is learnt from the first datagram, so until then there is no address to send
        // to.
        Assert.Equal("SocketSend: no viewer has spoken yet", udp.errorStr);
        Assert.Contains(log.Texts(LogType.Error), t => t.StartsWith("CloudRender SendMessage Error not Connect ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stick_stream_faster_than_the_steps_never_backs_up()
    {
        UdpServer udp = Open();
        for (int i = 0; i < 30; i++)
        {
            Send(viewer, udp, $"{{\"messageId\":15,\"x\":{i / 100f},\"y\":0}}");
            Send(viewer, udp, $"{{\"messageId\":16,\"x\":{i / 100f},\"y\":0}}");
        }
        // The last pair carries 29 / 100f, so 0.29 in recvStr means that the receive thread has
        // reached the end of the stream.
        Assert.True(SpinWait.SpinUntil(() => udp.recvStr.Contains("0.29", StringComparison.Ordinal), 5000));
        // Sixty messages were sent without a step between them, yet at most two wait, no more than
        // one for each of the two ids.
        Assert.InRange(udp.MsgQueue.Count, 1, 2);
        Step(2);
        Assert.Equal(0, udp.MsgQueue.Count);
        Assert.Contains("\"x\":0.29", handed[^1].Text);
    }

    [Fact]
    public void At_quit_the_socket_closes_and_the_state_is_Close()
    {
        UdpServer udp = Open();
        // Close differs from the Disconnected state of a receive error, after which the server
        // listens again.
        udp.SocketQuit();
        Assert.Null(udp.LocalEndPoint);
        Assert.Equal(CloudRenderBase.ConnectState.Close, udp.connectState);
    }
}

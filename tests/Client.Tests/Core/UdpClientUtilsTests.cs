/*
 * Drives the UDP component through the message dispatcher, as scripts would, while real sockets on
 * loopback stand at the other end. Posted messages open, send on and stop ports, and the results
 * are read from udp.connections, the captured log or the peer socket. Opening and stopping take
 * effect within the post, but arriving datagrams are handled only when Host.Step runs frames.
 * Tests therefore first wait until the socket holds data and then step.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using NorvexVR.Client.Shell;
using NorvexVR.Engine;
using QuenbySDK;

namespace NorvexVR.Tests.Core;

public class UdpClientUtilsTests : CoreStateTest
{
    readonly UdpClientUtils udp;
    /// <summary>
    /// Port 0 lets the system pick a free port. The receive timeout turns a reply that never comes
    /// into an exception after five seconds instead of a hang.
    /// </summary>
    readonly UdpClient peer = new(new IPEndPoint(IPAddress.Loopback, 0)) { Client = { ReceiveTimeout = 5000 } };

    public UdpClientUtilsTests()
    {
        ClientShell.WireScriptEvents();
        udp = new SceneObject("udp").AddComponent<UdpClientUtils>();
        Host.Step(); // listeners take effect from the next message pass
    }

    /// <summary>
    /// Binds to port 0, reads the port the system chose and closes the probe on return, since the
    /// component could not bind the port while the probe held it.
    /// </summary>
    static int FreePort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    /// <summary>
    /// For a start message the data is the port and the sender slot is the address to bind, null
    /// here for the configured one.
    /// </summary>
    void Open(int port) => MessageDispatcher.Post(udp.StartUdpClientConnect, null, port, 0f);

    void PeerSends(int port, string text) => peer.Send(Encoding.UTF8.GetBytes(text), new IPEndPoint(IPAddress.Loopback, port));

    [Fact]
    public void Port_0_opens_the_default_port_on_loopback_and_a_second_open_is_silent()
    {
        using var log = new LogCapture();
        // Port 0 stands for 54321. Opening 54321 by number then finds the existing connection,
        // keeps the same object and adds no second log line.
        Open(0);
        UdpClientUtils.UdpClientConnection first = udp.connections[54321];
        Assert.Equal(new IPEndPoint(IPAddress.Loopback, 54321), first.client.LocalEndPoint);
        Open(54321);
        Assert.Same(first, udp.connections[54321]);
        Assert.Equal(["Created UDP client on port: 54321"], log.Lines.Select(e => e.Text));
    }

    [Fact]
    public void Two_datagrams_in_one_frame_give_two_events_in_consecutive_frames_without_their_texts_in_the_log()
    {
        int port = FreePort();
        Open(port);
        var events = new List<(object? Text, object? Port, int Frame)>();
        var expand = new List<object?>();
        MessageDispatcher.AddListener(udp.ReceiveUdpClientMessage, m => events.Add((m.Data, m.Sender, Time.frameCount)), immediate: true);
        MessageDispatcher.AddListener("SystemExpandEvent", m => expand.Add(m.Data), immediate: true);
        using var log = new LogCapture();
        PeerSends(port, "first-ü");
        PeerSends(port, "second");
        // This wait ends as soon as anything has arrived, and the three frames that follow leave
        // room for one datagram per frame.
        SpinWait.SpinUntil(() => udp.connections[port].client.Available > 0, 5000);
        Host.Step(3);
        Assert.Equal([("first-ü", port), ("second", port)], events.Select(e => (e.Text, e.Port)));
        Assert.Equal(events[0].Frame + 1, events[1].Frame);
        Assert.Equal(2, expand.Count);
        Assert.DoesNotContain(log.Lines, e => e.Text.Contains("first") || e.Text.Contains("second"));
        // The logged length counts bytes: "first-ü" has 7 characters, but ü takes two bytes in
        // UTF-8, giving 8.
        Assert.Contains($"ReceiveMessages UDP client on port: {port} length: 8", log.Texts(LogType.Log));
    }

    [Fact]
    public void A_send_without_a_port_answers_the_last_peer_of_the_default_port()
    {
        Open(0);
        // The component learns where to answer from the datagram it receives, so the peer has to
        // speak first and a frame must run before the send.
        PeerSends(54321, "hi");
        SpinWait.SpinUntil(() => udp.connections[54321].client.Available > 0, 5000);
        Host.Step();
        // For a send the sender slot holds the port, and null selects 54321. The reply's source
        // port confirms which socket it left from.
        MessageDispatcher.Post(udp.SendUdpMessageToServer, null, "answer", 0f);
        IPEndPoint? from = null;
        byte[] reply = peer.Receive(ref from);
        Assert.Equal("answer", Encoding.UTF8.GetString(reply));
        Assert.Equal(54321, from!.Port);
    }

    [Fact]
    public void A_send_before_any_peer_or_on_a_closed_port_neither_throws_nor_reports()
    {
        int port = FreePort();
        Open(port);
        using var log = new LogCapture();
        MessageDispatcher.Post(udp.SendUdpMessageToServer, port, "nobody yet", 0f);
        // No connection was opened on the neighbouring port. 65535 + 1 would leave the valid
        // range, so that case uses port 1.
        MessageDispatcher.Post(udp.SendUdpMessageToServer, port + 1 == 65536 ? 1 : port + 1, "no endpoint", 0f);
        Host.Step();
        Assert.Empty(log.Texts(LogType.Error));
        Assert.Empty(log.Texts(LogType.Exception));
    }

    [Fact]
    public void Stopping_all_is_silent_and_stopping_one_port_logs_one_line()
    {
        int a = FreePort(), b = FreePort();
        Open(a);
        Open(b);
        using var log = new LogCapture();
        MessageDispatcher.Post(udp.StopUdpClientConnect, null, b, 0f);
        Assert.Equal([$"Closed UDP client on port: {b}"], log.Lines.Select(e => e.Text));
        // Stopping b again finds nothing and logs nothing. A null port stops whatever is left,
        // here a, also without a line, so the log still holds the single entry from before.
        MessageDispatcher.Post(udp.StopUdpClientConnect, null, b, 0f);
        MessageDispatcher.Post(udp.StopUdpClientConnect, null, null, 0f);
        Assert.Single(log.Lines);
        Assert.Empty(udp.connections);
        // The ports are free again.
        using var again = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        again.Bind(new IPEndPoint(IPAddress.Loopback, a));
    }

    /// <summary>
    /// The address in the request wins over bindAddress, which wins over the default 127.0.0.1. The
    /// whole 127.x.x.x range is loopback, so the rows can use different addresses without a
    /// network.
    /// </summary>
    [Theory]
    [InlineData(null, null, "127.0.0.1")]
    [InlineData("127.0.0.2", null, "127.0.0.2")]
    [InlineData("127.0.0.2", "127.0.0.3", "127.0.0.3")]
    public void Endpoints_bind_to_loopback_unless_the_setting_or_the_request_names_an_address(string? setting, string? requested, string bound)
    {
        if (setting is not null) udp.bindAddress = setting;
        int port = FreePort();
        MessageDispatcher.Post(udp.StartUdpClientConnect, requested, port, 0f);
        Assert.Equal(new IPEndPoint(IPAddress.Parse(bound), port), udp.connections[port].client.LocalEndPoint);
    }

    /// <summary>
    /// The first row does not parse as an address at all; the second is a valid one but IPv6. Both
    /// must end in one error line and no entry in connections.
    /// </summary>
    [Theory]
    [InlineData("not an address")]
    [InlineData("::1")]
    public void A_bind_address_that_is_not_ipv4_logs_the_failure_and_leaves_no_endpoint(string address)
    {
        using var log = new LogCapture();
        MessageDispatcher.Post(udp.StartUdpClientConnect, address, 4000, 0f);
        Assert.StartsWith("Create failed on port 4000: ", Assert.Single(log.Texts(LogType.Error)));
        Assert.Empty(udp.connections);
    }

    [Fact]
    public void A_taken_port_logs_the_failure_and_leaves_no_endpoint()
    {
        using var taken = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Unlike the probe in FreePort, this socket stays bound for the whole test, so the
        // component's own bind has to fail.
        taken.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        int port = ((IPEndPoint)taken.LocalEndPoint!).Port;
        using var log = new LogCapture();
        Open(port);
        Assert.StartsWith($"Create failed on port {port}: ", Assert.Single(log.Texts(LogType.Error)));
        Assert.Empty(udp.connections);
    }

    [Fact]
    public void A_peer_outside_the_allow_list_neither_raises_an_event_nor_becomes_the_reply_target()
    {
        udp.allowedPeers.Add("127.0.0.2");
        int port = FreePort();
        Open(port);
        var events = new List<object?>();
        MessageDispatcher.AddListener(udp.ReceiveUdpClientMessage, m => events.Add(m.Data), immediate: true);
        PeerSends(port, "intruder");
        SpinWait.SpinUntil(() => udp.connections[port].client.Available > 0, 5000);
        Host.Step(2);
        Assert.Empty(events);
        // Port 0 in remoteEP means no peer has been recorded. A rejected sender must leave it so,
        // or later sends would go to it.
        Assert.Equal(0, ((IPEndPoint)udp.connections[port].remoteEP).Port);
    }

    /// <summary>
    /// Tests leave ports open and two of them use 54321, so the component has to be gone before the
    /// next test starts. The base class is disposed last, after everything built on its state.
    /// </summary>
    public override void Dispose()
    {
        EngineObject.DestroyImmediate(udp.sceneObject);
        peer.Dispose();
        VEVuzezo.Instance.Dispose();
        base.Dispose();
    }
}

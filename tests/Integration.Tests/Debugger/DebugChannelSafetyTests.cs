using System.Buffers.Binary;
using System.Net.Sockets;
using System.Reflection;
using NorvexVR.Client.Debugger;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;
using NorvexVR.Tools.DebugPeer;
using QBVR_Debug;

namespace NorvexVR.Tests.Debugger;

/// <summary>The channel's login gate and peer slot against guessers, idle peers and floods over real loopback sockets.</summary>
public sealed class DebugChannelSafetyTests : EngineTest
{
    const string Token = "safety-token-0123456789";
    readonly LogCapture log = new();
    readonly DebugManager manager;
    readonly List<DebugPeer> peers = [];

    public DebugChannelSafetyTests()
    {
        manager = DebugManager.StartFromSettings(new DebugSettings { Enabled = true, Port = 0, Token = Token, LoginTimeoutSeconds = 1.5f })!;
    }

    public override void Dispose()
    {
        foreach (var p in peers) p.DisposeAsync().AsTask().GetAwaiter().GetResult();
        EngineObject.DestroyImmediate(manager.sceneObject);
        log.Dispose();
        base.Dispose();
    }

    static void Run(Task task) => task.GetAwaiter().GetResult();

    /// <summary>Steps frames for <paramref name="milliseconds"/> or until <paramref name="done"/> holds.</summary>
    bool PumpUntil(Func<bool> done, int milliseconds = 3000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (!done())
        {
            if (DateTime.UtcNow >= until) return false;
            Host.Step(1);
            Thread.Sleep(2);
        }
        return true;
    }

    DebugPeer Connect()
    {
        var peer = new DebugPeer();
        peers.Add(peer);
        Run(peer.ConnectAsync(manager.ListenEndpoint!));
        return peer;
    }

    TcpClient Raw()
    {
        var client = new TcpClient();
        client.Connect(manager.ListenEndpoint!);
        return client;
    }

    static bool Closed(TcpClient client)
    {
        try { return client.Client.Poll(0, SelectMode.SelectRead) && client.Client.Available == 0; }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { return true; }
    }

    [Fact]
    public void A_guessing_loop_is_slowed_to_a_few_checked_tries_a_second_and_the_guess_is_never_logged()
    {
        var guesser = Connect();
        int sent = 0;
        var until = DateTime.UtcNow.AddSeconds(2);
        while (DateTime.UtcNow < until)
        {
            // a dropped guesser comes back at once
            try { Run(guesser.LoginAsync("guess-" + sent.ToString("D20", System.Globalization.CultureInfo.InvariantCulture))); }
            catch (IOException) { guesser = Connect(); }
            sent++;
            Host.Step(1);
            Thread.Sleep(2);
        }
        int checkedTries = log.Texts(LogType.Warning).Count(l => l.StartsWith("debug peer login refused", StringComparison.Ordinal));
        Assert.True(sent > 100, $"{sent} tries sent");
        Assert.InRange(checkedTries, 1, 5);
        Assert.False(manager.LoggedIn);
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("guess-", StringComparison.Ordinal));
        Assert.Equal([0.25, 0.5, 1, 2, 4, 8, 8, DebugManager.LoginPauseSeconds], Enumerable.Range(1, DebugManager.LoginFailuresBeforePause).Select(DebugManager.LoginDelaySeconds));
    }

    [Fact]
    public void An_idle_peer_is_dropped_and_never_keeps_the_real_peer_out()
    {
        using var idle = Raw();
        var real = Connect();
        Run(real.LoginAsync(Token));
        Assert.True(PumpUntil(() => manager.LoggedIn));
        Run(real.SendAsync(new RtcMsgTestLogin { rtcMsgId = (int)RtcMsgType.ConnectCheck }));
        string? answer = null;
        Assert.True(PumpUntil(() => real.TryReceive(out answer) && DebugPeer.IdOf(answer!) == (int)RtcMsgType.ConnectCheck));
        Assert.True(PumpUntil(() => Closed(idle)));

        // a connection while the real peer is logged in is closed and leaves it logged in
        using var late = Raw();
        Assert.True(PumpUntil(() => Closed(late)));
        Assert.True(manager.LoggedIn);
    }

    [Fact]
    public void A_peer_that_does_not_log_in_is_dropped_after_the_login_time()
    {
        using var idle = Raw();
        Assert.False(PumpUntil(() => Closed(idle), 500));
        Assert.True(PumpUntil(() => Closed(idle), 4000));
    }

    [Fact]
    public void A_flood_before_login_is_bounded_in_queue_and_memory()
    {
        var channel = manager.debugRtcMsgHandler!.DataChannel!;
        using (var small = Raw())
        {
            var s = small.GetStream();
            var frame = new byte[4 + 1024];
            BinaryPrimitives.WriteInt32LittleEndian(frame, 1024);
            for (int i = 0; i < 2000; i++) s.Write(frame);
            Thread.Sleep(300);
            Assert.InRange(channel.Pending, 1, channel.MaxPendingBeforeLogin);
        }

        var body = new byte[16 * 1024 * 1024];
        long before = GC.GetTotalMemory(true);
        using var big = Raw();
        var stream = big.GetStream();
        var header = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(header, body.Length);
        int written = 0;
        try
        {
            for (; written < 40; written++)
            {
                stream.Write(header);
                stream.Write(body);
            }
        }
        catch (IOException) { }
        Assert.True(PumpUntil(() => Closed(big)));
        long grown = GC.GetTotalMemory(true) - before;
        Assert.True(written < 40, "the peer was not dropped");
        Assert.InRange(grown, long.MinValue, 8 * 1024 * 1024);
        Assert.False(manager.LoggedIn);
    }
}

/*
 * Hosts the room server in the test process and starts two clients as child dotnet processes,
 * using the server assembly's client mode. Each client prints what it sees and ends by itself, and
 * the test judges the run only by those lines.
 */
using System.Diagnostics;
using System.Net;
using NorvexVR.Tools.RoomServer;

namespace NorvexVR.Tests.Room;

/// <summary>Two headless clients, each in its own process, share a room on the room server and see each other's avatars.</summary>
public sealed class TwoClientProcessTests
{
    private static Process StartClient(int port, string avatarId)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "NorvexVR.RoomServer.dll"), "--client", "127.0.0.2:" + port, "shared", avatarId, "3" })
            start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }

    [Fact]
    public async Task Each_client_sees_the_other_clients_avatar_frames()
    {
        await using var server = new RoomServerHost(new RoomServerOptions { Address = IPAddress.Parse("127.0.0.2") });
        // Started with ticking left on, unlike the other room tests, since nothing here calls
        // Core.Tick to send out poses.
        await server.StartAsync();

        using Process alice = StartClient(server.Port, "alice");
        using Process bob = StartClient(server.Port, "bob");
        // Reading begins before the wait: a child blocked on a full output pipe would never exit.
        Task<string> aliceOut = alice.StandardOutput.ReadToEndAsync();
        Task<string> bobOut = bob.StandardOutput.ReadToEndAsync();
        _ = alice.StandardError.ReadToEndAsync();
        _ = bob.StandardError.ReadToEndAsync();
        // The single & evaluates both sides, so bob gets his own wait even when alice has timed
        // out; the worst case is 60 seconds.
        bool ended = alice.WaitForExit(30_000) & bob.WaitForExit(30_000);
        if (!ended)
        {
            // Killed before the assert, because disposing a Process object does not end the
            // process.
            alice.Kill();
            bob.Kill();
        }

        Assert.True(ended, "a client process did not end in time");
        // Contains compares whole lines, so the trimming also removes any carriage return left by
        // the split.
        string[] aliceLines = (await aliceOut).Split('\n', StringSplitOptions.TrimEntries);
        string[] bobLines = (await bobOut).Split('\n', StringSplitOptions.TrimEntries);
        Assert.Contains("connected", aliceLines);
        Assert.Contains("pose bob", aliceLines);
        Assert.Contains("connected", bobLines);
        Assert.Contains("pose alice", bobLines);
        // Each client's avatar manager holds a driver for the other, placed by the other's poses.
        Assert.Contains("avatar bob", aliceLines);
        Assert.Contains("avatar alice", bobLines);
    }
}

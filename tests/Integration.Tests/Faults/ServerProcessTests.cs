/*
 * Starts the room server and the main server as real processes and checks what a caller sees of
 * them: banner, exit code, standard output and standard error. Start launches a server and Signal
 * sends it a stop signal by way of the system's kill command. The last test needs no process: it
 * hosts a room server in the test itself and watches the room count through the core it shares
 * with the host.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Net.WebSockets;
using NorvexVR.Tools.RoomServer;

namespace NorvexVR.Tests.Faults;

/// <summary>The command-line servers as processes: stop signals, usage and argument errors; rooms that empty go.</summary>
public sealed class ServerProcessTests
{
    /// <summary>
    /// Names as kill -s takes them, without the SIG prefix.
    /// </summary>
    const string SIGINT = "INT", SIGTERM = "TERM";

    /// <summary>
    /// Process.Kill would end the server by force and give it no chance to shut down, hence the
    /// external command; its exit code 0 shows that the signal was delivered.
    /// </summary>
    static void Signal(int pid, string signal)
    {
        using var kill = Process.Start("kill", ["-s", signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    /// <summary>
    /// Each row holds the program, its arguments, the banner up to the port number, and the signal.
    /// </summary>
    public static TheoryData<string, string[], string, string> Servers => new()
    {
        { "NorvexVR.RoomServer.dll", ["--port", "0"], "RoomServer listening on 127.0.0.1:", SIGTERM },
        { "NorvexVR.RoomServer.dll", ["--port", "0"], "RoomServer listening on 127.0.0.1:", SIGINT },
        { "NorvexVR.MainServer.dll", ["--port", "0"], "main server on http://127.0.0.1:", SIGTERM },
        { "NorvexVR.MainServer.dll", ["--port", "0"], "main server on http://127.0.0.1:", SIGINT },
    };

    /// <summary>
    /// The env command replaces itself with dotnet, so the id of the returned process is the
    /// server's own and signals reach it directly. The caller disposes of the process and reads
    /// both redirected streams.
    /// </summary>
    static Process Start(string dll, params string[] args)
    {
        // Started through env so SIGINT has its default handling even when the test run itself ignores it.
        var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The option for env must come before the command, and the server's arguments after its
        // dll.
        foreach (string arg in new[] { "--default-signal=INT", "dotnet", Path.Combine(AppContext.BaseDirectory, dll) }.Concat(args))
            start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }

    [Theory]
    [MemberData(nameof(Servers))]
    public async Task A_stop_signal_ends_the_server_within_two_seconds_with_exit_0(string dll, string[] args, string banner, string signal)
    {
        using Process server = Start(dll, args);
        try
        {
            // The banner line shows that the server is up; a stream that closes first gives an
            // empty line, which fails the next check.
            string line = await server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)) ?? "";
            Assert.StartsWith(banner, line);
            // With port 0 the real port is known only from the banner: for a rest of "5000; x" or
            // "5000/" the split leaves "5000".
            int port = int.Parse(line[banner.Length..].Split(';', ' ', '/')[0], System.Globalization.CultureInfo.InvariantCulture);
            // Shows that the announced port accepts connections; the probe is closed before the
            // signal is sent.
            using (var probe = new TcpClient())
                await probe.ConnectAsync("127.0.0.1", port);

            var clock = Stopwatch.StartNew();
            Signal(server.Id, signal);
            Assert.True(server.WaitForExit(TimeSpan.FromSeconds(2)), $"still running {clock.ElapsedMilliseconds} ms after signal {signal}");
            Assert.Equal(0, server.ExitCode);
            // A clean stop leaves nothing on standard error, so a stack trace fails the test even
            // with exit code 0.
            Assert.Equal("", await server.StandardError.ReadToEndAsync());
        }
        finally
        {
            // Reached with a live server only when a check above failed.
            if (!server.HasExited) server.Kill();
        }
    }

    [Theory]
    [InlineData("NorvexVR.RoomServer.dll")]
    [InlineData("NorvexVR.MainServer.dll")]
    public void Help_prints_the_usage_and_exits(string dll)
    {
        using Process p = Start(dll, "--help");
        // Read to the end before waiting, since a process blocked on a full pipe would not exit.
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Equal(0, p.ExitCode);
        Assert.StartsWith("usage: ", output);
        Assert.Contains("--port N", output);
    }

    [Theory]
    [InlineData("NorvexVR.RoomServer.dll", new[] { "--bogus", "1" }, "unknown argument '--bogus'")]
    [InlineData("NorvexVR.RoomServer.dll", new[] { "--port" }, "--port needs a value")]
    [InlineData("NorvexVR.RoomServer.dll", new[] { "--port", "http" }, "--port takes a number")]
    [InlineData("NorvexVR.RoomServer.dll", new[] { "--address", "nowhere" }, "--address takes an IP address")]
    [InlineData("NorvexVR.RoomServer.dll", new[] { "--client", "127.0.0.1:1" }, "--client takes")]
    [InlineData("NorvexVR.MainServer.dll", new[] { "--bogus", "1" }, "unknown argument '--bogus'")]
    [InlineData("NorvexVR.MainServer.dll", new[] { "--port", "0", "--reply" }, "--reply needs a value")]
    [InlineData("NorvexVR.MainServer.dll", new[] { "--reply", "maybe" }, "--reply takes ok, noupdate or noversion")]
    public async Task A_bad_or_incomplete_argument_is_an_error_on_stderr(string dll, string[] args, string message)
    {
        using Process p = Start(dll, args);
        // Standard output is read in the background while standard error is read here; reading one
        // after the other could hang if the second pipe filled up.
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        string error = p.StandardError.ReadToEnd();
        bool exited = p.WaitForExit(TimeSpan.FromSeconds(30));
        if (!exited) p.Kill();
        Assert.True(exited, "the server started instead of refusing the arguments");
        Assert.NotEqual(0, p.ExitCode);
        Assert.Contains(message, error);
        Assert.Contains("usage: ", error);
        // The arguments must be refused before the server opens its port and prints its banner.
        Assert.DoesNotContain("listening", await output);
    }

    [Theory]
    [InlineData("NorvexVR.RoomServer.dll", "RoomServer")]
    [InlineData("NorvexVR.MainServer.dll", "MainServer")]
    public void A_taken_port_is_one_line_naming_it_and_exit_2(string dll, string name)
    {
        // The system picks a free port, and the listener holds it until the test ends, so the
        // server is sure to find it taken.
        using var taken = new TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        int port = ((System.Net.IPEndPoint)taken.LocalEndpoint).Port;
        using Process p = Start(dll, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _ = p.StandardOutput.ReadToEndAsync();
        string error = p.StandardError.ReadToEnd();
        bool exited = p.WaitForExit(TimeSpan.FromSeconds(30));
        if (!exited) p.Kill();
        Assert.True(exited, "the server did not end");
        Assert.Equal(2, p.ExitCode);
        // The comparison is exact, so usage text or a stack trace after the message fails it; only
        // the newline at the end is ignored.
        Assert.Equal($"{name}: cannot listen on 127.0.0.1:{port}: the address is already in use", error.TrimEnd('\n'));
    }

    [Fact]
    public async Task A_room_is_removed_when_its_last_member_leaves()
    {
        // The test makes the core itself so that it can read the room count while the host serves
        // it.
        var core = new SharedRoomCore(new RoomServerOptions());
        await using var host = new RoomServerHost(new RoomServerOptions(), core);
        await host.StartAsync(tick: false);
        using var first = new ClientWebSocket();
        using var second = new ClientWebSocket();
        await first.ConnectAsync(new Uri($"ws://127.0.0.1:{host.Port}/socket.io/?room=r1"), default);
        await second.ConnectAsync(new Uri($"ws://127.0.0.1:{host.Port}/socket.io/?room=r2"), default);
        // The server handles connections on its own tasks, so the count may lag behind the
        // client's call.
        Assert.True(await Eventually(() => core.RoomCount == 2));

        await first.CloseAsync(WebSocketCloseStatus.NormalClosure, "", default);
        // Only the closed member's room may go; the other one still has its member.
        Assert.True(await Eventually(() => core.RoomCount == 1));
        await second.CloseAsync(WebSocketCloseStatus.NormalClosure, "", default);
        Assert.True(await Eventually(() => core.RoomCount == 0));
        // Asking for the members of a removed room gives an empty result, not an exception.
        Assert.Empty(core.Members("r1"));
    }

    /// <summary>
    /// Checks at once and then every 25 ms, up to 200 times, so about 5 seconds; the final check
    /// decides the result.
    /// </summary>
    static async Task<bool> Eventually(Func<bool> condition)
    {
        for (int i = 0; i < 200 && !condition(); i++)
            await Task.Delay(25);
        return condition();
    }
}

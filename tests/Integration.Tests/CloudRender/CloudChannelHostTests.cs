/*
 * Runs three child processes against an in-process room server to prove that a cloud login works
 * over each websocket setting. The viewer gets a free TCP port and a JSON script, the cloud host
 * gets the same port in the form its setting expects, and Bob joins the room as an ordinary
 * client. The viewer's exit sets the pace: once it ends, the test reads the member list, stops the
 * other two and judges the collected logs. The room server must be started first, because its port
 * goes into both the login and Bob's arguments.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Newtonsoft.Json.Linq;
using NorvexVR.Tools.RoomServer;
using Xunit.Abstractions;

namespace NorvexVR.Tests.CloudRender;

/// <summary>
/// The login road over every websocket-borne vendor channel: tools/CloudViewer listens as a websocket server on
/// loopback, the host started with <c>--cloud-render N</c> links to it (settings 2 and 7 directly, the stand-ins
/// of 3, 4/6 and 5 through their loopback backend), logs in and enters the loopback room, where a second client
/// sees the cloud member.
/// </summary>
public sealed class CloudChannelHostTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each theory case, so each setting works in its own folder,
    /// which Dispose removes.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("nvx-cloudch-").FullName;

    static int FreeTcpPort()
    {
        // Port 0 lets the system pick a free port. The number can be read only after Start has
        // bound the listener, and Stop then releases it for the viewer to listen on.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    static Process Start(string dll, IEnumerable<string> args)
    {
        // Redirection requires UseShellExecute to be false. Callers must keep reading both output
        // streams, or a talkative child blocks once a pipe is full.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (string a in args) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    static void Stop(Process p)
    {
        // Kill throws on some ended processes, so those are skipped. The whole process tree is
        // killed, and the wait of up to 10 seconds lets files be released before Dispose deletes
        // the folder.
        if (!p.HasExited)
        {
            p.Kill(true);
            p.WaitForExit(10_000);
        }
    }

    /// <summary>
    /// The address must match the one the room server listens on in the test. The user id 3003 and
    /// the token come back in the test's script and assertions, so change them together.
    /// </summary>
    static JObject Login(int roomPort) => new()
    {
        ["messageId"] = 1,
        ["apitoken"] = "cloud-token-0123456789",
        ["username"] = "cloud@example.org",
        ["isPC"] = true,
        ["isVertical"] = false,
        ["roomInfo"] = new JObject
        {
            ["vr_rooms_id"] = "cloudroom",
            ["vr_rooms_name"] = "Cloud room",
            ["vr_rooms_socketioserver"] = "127.0.0.2:" + roomPort,
            ["vr_rooms_firstroom"] = "1",
            ["vr_rooms_settings"] = "{}",
            ["vr_scenes_id"] = "0",
        },
        ["avatar"] = new JObject { ["vr_avatars_id"] = "" },
        ["userInfo"] = new JObject { ["vr_user_nickname"] = "Cloud", ["vr_user_id"] = "3003", ["vr_user_sex"] = 1 },
    };

    /// <summary>The host's arguments of each setting, given the viewer's port.</summary>
    static string[] HostArguments(int setting, int port) => setting switch
    {
        2 => [port.ToString()],
        3 => ["--cloud-render-port", port.ToString(), "task-7a1"],
        7 => ["-DLCAPort=" + port],
        _ => ["--cloud-render-port", port.ToString()],
    };

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public async Task The_viewer_logs_in_over_the_channel_and_a_second_client_sees_the_cloud_member(int setting)
    {
        var options = new RoomServerOptions { Address = IPAddress.Parse("127.0.0.2") };
        await using var server = new RoomServerHost(options);
        await server.StartAsync();
        int port = FreeTcpPort();

        // The order matters: the login follows the first exchange, the player list must show 3003
        // before the viewer goes on, and message 2 comes near the end, after which 3003 must be
        // gone from the room.
        var script = new JArray
        {
            new JObject { ["send"] = new JObject { ["messageId"] = 17 }, ["until"] = new JObject { ["messageId"] = 7 }, ["within"] = 120 },
            new JObject { ["send"] = new JObject { ["messageId"] = 8 } },
            new JObject { ["send"] = Login(server.Port) },
            new JObject { ["expect"] = new JObject { ["messageId"] = 21, ["content"] = "" } },
            new JObject { ["expect"] = new JObject { ["messageId"] = 33, ["playersData"] = new JArray(new JObject { ["uid"] = 3003 }) }, ["within"] = 60 },
            new JObject { ["expect"] = new JObject { ["messageId"] = 6 }, ["within"] = 5 },
            new JObject { ["wait"] = 3 },
            new JObject { ["send"] = new JObject { ["messageId"] = 2 } },
            new JObject { ["wait"] = 2 },
        };
        string scriptFile = Path.Combine(dir, "viewer.json");
        File.WriteAllText(scriptFile, script.ToString());
        // Setting 5 alone has the viewer started with the base64 switch.
        string[] viewerArgs = setting == 5 ? ["--websocket-server", port.ToString(), "--base64"] : ["--websocket-server", port.ToString()];
        using Process viewer = Start("NorvexVR.CloudViewer.dll", [.. viewerArgs, "--script", scriptFile]);
        // Reading starts before the wait below, so that a full pipe can't stall the viewer until
        // the time limit.
        Task<string> viewerOut = viewer.StandardOutput.ReadToEndAsync(), viewerErr = viewer.StandardError.ReadToEndAsync();

        using Process cloud = Start("NorvexVR.App.dll", ["--headless", "--cloud-render", setting.ToString(), "--data-dir", Path.Combine(dir, "cloud"),
            "--frames", "5000", .. HostArguments(setting, port)]);
        using Process bob = Start("NorvexVR.App.dll", ["--headless", "--room-server", "127.0.0.2:" + server.Port, "--enter", "first",
            "--name", "Bob", "--data-dir", Path.Combine(dir, "bob"), "--frames", "6000"]);
        Task<string> cloudLog = cloud.StandardError.ReadToEndAsync(), bobLog = bob.StandardError.ReadToEndAsync();
        // The assertions use the error streams of both hosts; standard output is read only to keep
        // its pipe empty.
        _ = cloud.StandardOutput.ReadToEndAsync();
        _ = bob.StandardOutput.ReadToEndAsync();

        bool viewerEnded = viewer.WaitForExit(240_000);
        if (!viewerEnded) Stop(viewer);
        // Read while the cloud host still runs. After Stop(cloud) the member could be missing
        // merely because its process died, which would prove nothing about the logout.
        string[] membersAfterLogout = server.Core is SharedRoomCore shared ? [.. shared.Members("1")] : [];
        Stop(cloud);
        Stop(bob);
        // These reads complete only when the processes close their pipes, so they are awaited
        // after every process has ended or been stopped.
        string vOut = await viewerOut, vErr = await viewerErr, cLog = await cloudLog, bLog = await bobLog;
        output.WriteLine(vOut + vErr);
        output.WriteLine("--- cloud\n" + cLog);
        output.WriteLine("--- bob\n" + bLog);

        Assert.True(viewerEnded, "the viewer did not end");
        Assert.True(viewer.ExitCode == 0, vErr);
        // Setting 7 must link at its own path; for the others the text only has to go on with a
        // slash.
        Assert.Contains("host linked at " + (setting == 7 ? "/inner/data_channel" : "/"), vOut);
        Assert.DoesNotContain("cloud-token-0123456789", cLog + vOut);
        Assert.Contains("HotFix_Project: in the room cloudroom", cLog);
        Assert.Contains("HotFix_Project: members Bob, Cloud", bLog);
        Assert.DoesNotContain("3003", membersAfterLogout);
    }

    public void Dispose()
    {
        // A file that is still held must not turn a finished test into a failure, so the folder is
        // then left behind.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

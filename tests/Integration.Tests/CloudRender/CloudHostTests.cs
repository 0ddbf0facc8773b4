/*
 * Drives a cloud-render host through a scripted UDP viewer and judges it by process logs, viewer
 * output and server state. The first test logs in, walks and logs out while Bob shares the room,
 * with the room logic wrapped so that poses can be measured. The second starts the host with a
 * scene id, serves that scene from a loopback main server and checks that it opens before the
 * login and is fetched once. In both, servers start before the host and the viewer last, because
 * ports and addresses are passed on as arguments or in the script. The viewer's exit then triggers
 * the stopping of the other processes and the reading of their logs.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Com.Message;
using Newtonsoft.Json.Linq;
using NorvexVR.Tools.RoomServer;
using Xunit.Abstractions;
using Id = Com.Message.MessageEnum.Types.MessageID;

namespace NorvexVR.Tests.CloudRender;

/// <summary>
/// A cloud-render host end to end: the desktop program started with <c>--cloud-render 1</c>, the scripted viewer
/// (tools/CloudViewer) on its UDP channel, the loopback room server and a second, ordinary client in the room.
/// </summary>
public sealed class CloudHostTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the tests never share this folder, although
    /// both use the names cloud and viewer.json in it.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("nvx-cloud-").FullName;

    /// <summary>The room logic of the server, noting the latest position each member sends.</summary>
    sealed class WatchedRoom(RoomServerOptions options) : IRoomCore
    {
        /// <summary>
        /// The real room logic does the work; this class only listens in on Receive and forwards
        /// all calls.
        /// </summary>
        readonly SharedRoomCore core = new(options);
        /// <summary>
        /// Keyed by the id inside the pose, each list holds all received positions in order of
        /// arrival, not just the last, because the walk is measured over the whole list. The lists
        /// are not thread-safe, so reader and writer both lock the dictionary object.
        /// </summary>
        public readonly ConcurrentDictionary<string, List<(float X, float Z)>> Positions = new();

        public void Join(RoomConnection connection) => core.Join(connection);

        public void Receive(RoomConnection connection, int messageId, ReadOnlySpan<byte> payload)
        {
            // The id is tested first, so only avatar messages are parsed. The pattern also demands
            // a frame with a position: a message lacking either adds nothing. X and Z are kept and
            // height is dropped, as the walk is measured on the ground.
            if (messageId == (int)Id.CWsAvatar && C_WS_AVATAR.Parser.ParseFrom(payload).AvatarFrameJian is { Wp: { } wp } pose)
                lock (Positions) Positions.GetOrAdd(pose.Id, _ => []).Add((wp.X, wp.Z));
            // Forwarded whether or not a position was noted, so the room acts as it would without
            // the watcher.
            core.Receive(connection, messageId, payload);
        }

        public void Leave(RoomConnection connection) => core.Leave(connection);

        public void Tick(bool memberList) => core.Tick(memberList);

        public IReadOnlyList<string> Members(string room) => core.Members(room);
    }

    static int FreeUdpPort()
    {
        // Binding to port 0 makes the system pick a free UDP port. The using closes the socket on
        // return, which frees the port for the host started with it.
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    static Process Start(string dll, IEnumerable<string> args)
    {
        // Redirection requires UseShellExecute to be false. The caller has to drain both output
        // streams, since a child blocks when a pipe fills up.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        // The program's path comes first because dotnet takes it as the assembly to run; what
        // follows goes to that program. ArgumentList quotes each entry, so paths with spaces
        // survive.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (string a in args) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    /// <summary>
    /// Gives the login as one line of JSON, which both tests parse back into an object for the
    /// script. The scene id stays "0" unless the host has already opened a scene, as in the second
    /// test, which passes "77".
    /// </summary>
    static string Login(int roomPort, string sceneId = "0") => new JObject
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
            ["vr_scenes_id"] = sceneId,
        },
        ["avatar"] = new JObject { ["vr_avatars_id"] = "" },
        ["userInfo"] = new JObject { ["vr_user_nickname"] = "Cloud", ["vr_user_id"] = "3003", ["vr_user_sex"] = 1 },
    }.ToString(Newtonsoft.Json.Formatting.None);

    static void Stop(Process p)
    {
        // An ended process is left alone. Otherwise the whole tree is killed and given up to 10
        // seconds to go, so that its files are free when Dispose deletes the folder.
        if (!p.HasExited)
        {
            p.Kill(true);
            p.WaitForExit(10_000);
        }
    }

    [Fact]
    public async Task A_scripted_viewer_logs_in_enters_the_room_walks_and_leaves_while_a_second_client_watches()
    {
        var options = new RoomServerOptions { Address = IPAddress.Parse("127.0.0.2") };
        // The test keeps its own reference to the room it hands to the server, and later reads
        // both positions and members through it.
        var room = new WatchedRoom(options);
        await using var server = new RoomServerHost(options, room);
        await server.StartAsync();
        int channel = FreeUdpPort();

        using Process cloud = Start("NorvexVR.App.dll", ["--headless", "--cloud-render", "1", "--cloud-render-port", channel.ToString(),
            "--data-dir", Path.Combine(dir, "cloud"), "--frames", "4000"]);
        using Process bob = Start("NorvexVR.App.dll", ["--headless", "--room-server", "127.0.0.2:" + server.Port, "--enter", "first",
            "--name", "Bob", "--data-dir", Path.Combine(dir, "bob"), "--frames", "6000"]);
        // All pipes are read from the start, before the long wait for the viewer. Only the error
        // streams are kept, as the assertions look for the hosts' log lines there.
        Task<string> cloudLog = cloud.StandardError.ReadToEndAsync(), bobLog = bob.StandardError.ReadToEndAsync();
        _ = cloud.StandardOutput.ReadToEndAsync();
        _ = bob.StandardOutput.ReadToEndAsync();

        // The walk is the pair of messages 15: y = 1 pushes the stick, a wait of 2.5 lets the
        // member move, and y = 0 releases it. Message 2 then ends the session, and the last wait
        // gives the host time to leave the room before the viewer exits and the members are read.
        var script = new JArray
        {
            new JObject { ["send"] = new JObject { ["messageId"] = 17 }, ["until"] = new JObject { ["messageId"] = 7 }, ["within"] = 90 },
            new JObject { ["send"] = new JObject { ["messageId"] = 8 } },
            new JObject { ["send"] = JObject.Parse(Login(server.Port)) },
            new JObject { ["expect"] = new JObject { ["messageId"] = 21, ["content"] = "" } },
            new JObject { ["expect"] = new JObject { ["messageId"] = 37, ["content"] = "0" } },
            new JObject { ["expect"] = new JObject { ["messageId"] = 33, ["playersData"] = new JArray(new JObject { ["uid"] = 3003 }) }, ["within"] = 60 },
            new JObject { ["expect"] = new JObject { ["messageId"] = 6 }, ["within"] = 5 },
            new JObject { ["expect"] = new JObject { ["messageId"] = 6 }, ["within"] = 5 },
            new JObject { ["wait"] = 3 },
            new JObject { ["send"] = new JObject { ["messageId"] = 15, ["x"] = 0, ["y"] = 1 } },
            new JObject { ["wait"] = 2.5 },
            new JObject { ["send"] = new JObject { ["messageId"] = 15, ["x"] = 0, ["y"] = 0 } },
            new JObject { ["wait"] = 2 },
            new JObject { ["send"] = new JObject { ["messageId"] = 2 } },
            new JObject { ["wait"] = 3 },
        };
        string scriptFile = Path.Combine(dir, "viewer.json");
        File.WriteAllText(scriptFile, script.ToString());
        using Process viewer = Start("NorvexVR.CloudViewer.dll", ["--port", channel.ToString(), "--script", scriptFile]);
        Task<string> viewerOut = viewer.StandardOutput.ReadToEndAsync(), viewerErr = viewer.StandardError.ReadToEndAsync();
        // Up to 200 seconds. A viewer that hangs is stopped so that its output can still be
        // collected and printed before the assertion fails.
        bool viewerEnded = viewer.WaitForExit(200_000);
        if (!viewerEnded) Stop(viewer);
        // Taken before the cloud host is stopped, so the absence of 3003 shows that the logout
        // removed it and not the end of its process.
        string[] membersAfterLogout = room.Members("1").ToArray();
        Stop(cloud);
        Stop(bob);
        // Each read ends when its process closes the pipe, so awaiting before the stops could
        // hang.
        string vOut = await viewerOut, vErr = await viewerErr, cLog = await cloudLog, bLog = await bobLog;
        output.WriteLine(vOut + vErr);
        output.WriteLine("--- cloud\n" + cLog);
        output.WriteLine("--- bob\n" + bLog);

        Assert.True(viewerEnded, "the viewer did not end");
        Assert.True(viewer.ExitCode == 0, vErr);
        // the login never shows whole, on either side
        Assert.DoesNotContain("cloud-token-0123456789", cLog + vOut);
        Assert.Contains("HotFix_Project: in the room cloudroom", cLog);
        Assert.Contains("HotFix_Project: at the home menu", cLog);
        // the second client sees the cloud member arrive
        Assert.Contains("HotFix_Project: members Bob, Cloud", bLog);
        Assert.DoesNotContain("3003", membersAfterLogout);
        // it walked: its poses, relayed to Bob, moved more than half a metre while the stick was held
        List<(float X, float Z)> poses;
        // Copied under the lock that Receive takes, so the list can't change while it is measured.
        // An id without poses gives an empty list, which the next assertion reports; Max would
        // throw on it.
        lock (room.Positions) poses = room.Positions.TryGetValue("3003", out var p) ? [.. p] : [];
        Assert.NotEmpty(poses);
        // Takes the greatest distance between any two poses, not that from first to last, so
        // walking back doesn't hide the walk: (0, 0), (0, 2), (0, 0.5) gives 2. Each pose is
        // compared with each other one, so the cost grows with the square of their number.
        double walked = poses.Max(a => poses.Max(b => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z))));
        output.WriteLine($"walked {walked:0.00} m over {poses.Count} poses");
        Assert.True(walked > 0.5, $"the cloud member did not walk ({walked:0.00} m)");
    }

    [Fact]
    public async Task A_host_started_with_a_scene_id_opens_it_before_any_login_and_the_login_enters_without_a_reload()
    {
        // No second client and no watched room here: the order of messages and the requests to the
        // main server decide this test.
        var options = new RoomServerOptions { Address = IPAddress.Parse("127.0.0.2") };
        await using var server = new RoomServerHost(options);
        await server.StartAsync();
        await using var main = await NorvexVR.Tools.MainServer.MainServer.StartAsync();
        const string cipher = "cloud-cipher";
        // The same cipher text goes into both served assets and into the record announcing them;
        // they have to agree. The serve calls run while the record is being built, and their
        // return values become its paths.
        var record = new NorvexVR.Tools.MainServer.UpdateRecord
        {
            ScenePath = main.ServeSystemScene(NorvexVR.Tools.MainServer.MainServer.BuildSystemSceneBundle(), cipher),
            ScriptPath = main.ServeSystemScripts(
                File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "data", "BuiltinScripts", "dll.bytes")),
                File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "data", "BuiltinScripts", "pdb.bytes")), cipher),
            CipherKind = 1,
            Cipher = cipher,
        };
        main.Reply(NorvexVR.Tools.MainServer.UpdateReply.Info("ok", record));
        // The id 77 ties four places together: this scene, the host's argument, the login's scene
        // id and the request prefix counted at the end. Reply and scene are set up before the host
        // starts, so its first request finds them.
        main.ServeScene("77", "CloudScene77", NorvexVR.Tools.MainServer.MainServer.BuildSystemSceneBundle("CloudScene77"));
        int channel = FreeUdpPort();
        using Process cloud = Start("NorvexVR.App.dll", ["--headless", "--cloud-render", "1", "--cloud-render-port", channel.ToString(),
            "--main-server", main.BaseUrl, "--data-dir", Path.Combine(dir, "cloud"), "--frames", "4000", "--vr_scenes_id:77"]);
        Task<string> cloudLog = cloud.StandardError.ReadToEndAsync();
        _ = cloud.StandardOutput.ReadToEndAsync();
        // Messages 18 and 19 are expected ahead of the login, so the script can't reach the login
        // unless the scene has started the character control. The viewer's own 19 is the answer to
        // the host's.
        var script = new JArray
        {
            new JObject { ["send"] = new JObject { ["messageId"] = 17 }, ["until"] = new JObject { ["messageId"] = 7 }, ["within"] = 90 },
            new JObject { ["send"] = new JObject { ["messageId"] = 8 } },
            // the scene's load end starts the character control: 18, then 19 until the viewer answers
            new JObject { ["expect"] = new JObject { ["messageId"] = 18 }, ["within"] = 60 },
            new JObject { ["expect"] = new JObject { ["messageId"] = 19 }, ["within"] = 10 },
            new JObject { ["send"] = new JObject { ["messageId"] = 19 } },
            new JObject { ["send"] = JObject.Parse(Login(server.Port, "77")) },
            new JObject { ["expect"] = new JObject { ["messageId"] = 21 } },
            new JObject { ["expect"] = new JObject { ["messageId"] = 33, ["playersData"] = new JArray(new JObject { ["uid"] = 3003 }) }, ["within"] = 60 },
            new JObject { ["wait"] = 2 },
        };
        string scriptFile = Path.Combine(dir, "viewer.json");
        File.WriteAllText(scriptFile, script.ToString());
        using Process viewer = Start("NorvexVR.CloudViewer.dll", ["--port", channel.ToString(), "--script", scriptFile]);
        Task<string> viewerOut = viewer.StandardOutput.ReadToEndAsync(), viewerErr = viewer.StandardError.ReadToEndAsync();
        bool viewerEnded = viewer.WaitForExit(200_000);
        if (!viewerEnded) Stop(viewer);
        Stop(cloud);
        string vOut = await viewerOut, vErr = await viewerErr, cLog = await cloudLog;
        output.WriteLine(vOut + vErr);
        output.WriteLine("--- cloud\n" + cLog);
        // Printed before the assertions, so a failing run still shows what the host asked for.
        output.WriteLine("--- requests\n" + string.Join("\n", main.Requests));
        Assert.True(viewerEnded, "the viewer did not end");
        Assert.True(viewer.ExitCode == 0, vErr);
        // the scene's bundle was fetched and opened once: before the login, which entered it as it was
        Assert.Single(main.Requests, r => r.StartsWith("/bundles/77/", StringComparison.Ordinal));
        // Positions in the viewer's output stand for time: 18 found at 400 and the login at 900
        // passes. A missing 18 gives -1 and fails the first check, and a missing login gives -1,
        // which no valid position is below, so that fails too.
        int loginAt = vOut.IndexOf("send Login", StringComparison.Ordinal);
        Assert.True(vOut.IndexOf("recv {\"messageId\":18", StringComparison.Ordinal) is var first && first >= 0 && first < loginAt, "the scene opened only after the login");
        Assert.Contains("HotFix_Project: in the room cloudroom", cLog);
    }

    public void Dispose()
    {
        // A file still in use leaves the folder behind and doesn't fail the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

/*
 * Follows a second client, bob, through the HotFix_Project.RoomWatcher script, whose Seen and
 * Poses lists are read by reflection. Avatars are wired and the script is loaded before the server
 * and the link start, so that "connected" is the first thing it notes. From then on PumpRoom
 * drives everything from the test's thread: it ticks the server, calls the script's Poll and
 * checks a condition. The facade, the avatar manager and the script domain are held in statics,
 * which Dispose clears for the next test.
 */
using System.Diagnostics;
using NorvexVR.Client.Room;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Client.Shell;
using NorvexVR.Engine;
using NorvexVR.Tests.Room;
using QuenbySDK;

namespace NorvexVR.Tests.Sdk;

/// <summary>
/// A loaded system script in this client follows the room through the SDK facade and the avatar manager
/// while a second client process joins the same room on the room server, moves and leaves.
/// </summary>
public sealed class ScriptRoomEventsTests : RoomLinkTest
{
    static Process StartClient(int port, string avatarId, int seconds)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "NorvexVR.RoomServer.dll"), "--client", "127.0.0.2:" + port, "room1", avatarId, seconds.ToString() })
            start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }

    [Fact]
    public void AScriptSeesAMemberJoinMoveAndLeave()
    {
        var manager = new SceneObject("AvatarManager").AddComponent<AvatarManager>();
        ClientShell.WireAvatars(manager);
        VEVuzezo.Instance.Dispose();
        var sdk = VEVuzezo.Instance;
        new SceneObject("SceneStart").AddComponent<ILManager>().LoadHotFixAssemblyBytes(BuiltinScripts.Dll, BuiltinScripts.Pdb);
        var script = Activator.CreateInstance(ILManager.appdomain!.GetType("HotFix_Project.RoomWatcher")!, "bob")!;
        // Fetched once: the script goes on adding to these same list objects, so the checks below
        // see later entries.
        var seen = (List<string>)script.GetType().GetField("Seen")!.GetValue(script)!;
        var poses = (List<Vector3>)script.GetType().GetField("Poses")!.GetValue(script)!;
        var poll = script.GetType().GetMethod("Poll")!.CreateDelegate<Action>(script);
        Host.Step();
        StartServer();
        CreateLink();
        ConnectAndWaitOnline();
        Gui((int)FrameWork.MsgEnum_SocketIO.SetConnectReady);

        using Process bob = StartClient(Server!.Port, "bob", 4);
        // Both redirected streams are drained, because a child process blocks on a full pipe and
        // would then not exit.
        _ = bob.StandardOutput.ReadToEndAsync();
        _ = bob.StandardError.ReadToEndAsync();
        var ticks = Stopwatch.StartNew();
        bool PumpRoom(Func<bool> done) => Pump(() =>
        {
            // Ticks the server only when more than 50 ms have passed, however fast the pump turns.
            if (ticks.ElapsedMilliseconds > 50) { Server.TickNow(); ticks.Restart(); }
            poll();
            return done();
        });
        try
        {
            Assert.True(PumpRoom(() => seen.Contains("join bob")), "no join: " + string.Join(", ", seen));
            Assert.True(PumpRoom(() => poses.Count >= 3), $"{poses.Count} poses of bob");
            // Nothing is pumped while this blocks, so the script can note bob's leaving only in
            // the PumpRoom call after it.
            Assert.True(bob.WaitForExit(20_000), "the second client did not end");
            Assert.True(PumpRoom(() => seen.Contains("leave bob")), "no leave: " + string.Join(", ", seen));
        }
        finally
        {
            if (!bob.HasExited) bob.Kill();
        }

        Assert.Equal(["connected", "join bob", "leave bob"], seen);
        Assert.True(poses.Zip(poses.Skip(1)).All(p => p.Second.x > p.First.x), "bob moves along x");
        Assert.Null(sdk.GetAvatarCurrentFrameData("bob"));
        Assert.Null(manager.GetAvatarDriver("bob"));
    }

    public override void Dispose()
    {
        VEVuzezo.Instance.Dispose();
        base.Dispose();
        AvatarManager.instance = null;
        DllManager.ReleaseDomain();
        ILManager.appdomain = null;
        ILManager.assembly = null;
    }
}

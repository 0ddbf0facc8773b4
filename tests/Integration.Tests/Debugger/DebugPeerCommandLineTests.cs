/*
 * Runs the debug peer as a child process against a debug manager living in the test process, and
 * judges it by exit code and standard output. The constructor builds a scene with one object and
 * starts the manager, and Dispose destroys it before the engine goes. RunPeer steps the host for
 * as long as the child lives, so engine frames go on while the peer waits for answers.
 */
using System.Diagnostics;
using NorvexVR.Client.Debugger;
using NorvexVR.Engine;
using QBVR_Debug;

namespace NorvexVR.Tests.Debugger;

/// <summary>The desktop command line as its own process against a running client.</summary>
public sealed class DebugPeerCommandLineTests : EngineTest
{
    readonly DebugManager manager;

    public DebugPeerCommandLineTests()
    {
        new SceneObject("Root").AddComponent<BoxCollider>();
        // Port 0 lets the system pick a free port; RunPeer reads the chosen one from
        // ListenEndpoint.
        manager = DebugManager.StartFromSettings(new DebugSettings { Enabled = true, Port = 0, Token = "cli-token-0123456789" })!;
    }

    public override void Dispose()
    {
        EngineObject.DestroyImmediate(manager.sceneObject);
        base.Dispose();
    }

    (int code, string output) RunPeer(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "NorvexVR.DebugPeer.dll"));
        start.ArgumentList.Add("--port");
        start.ArgumentList.Add(manager.ListenEndpoint!.Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (string a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Reading starts before the wait loop, since a child that fills an unread pipe would block
        // and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!process.HasExited && DateTime.UtcNow < until)
        {
            Host.Step(1);
            Thread.Sleep(5);
        }
        if (!process.HasExited) process.Kill();
        // ExitCode can be read only once the process has ended, also after a kill.
        process.WaitForExit();
        return (process.ExitCode, output.GetAwaiter().GetResult());
    }

    [Fact]
    public void The_command_line_reads_the_tree_with_the_token_and_nothing_without_it()
    {
        var (code, output) = RunPeer("--token", "cli-token-0123456789", "tree");
        Assert.Equal(0, code);
        Assert.Contains("\"name\":\"Root\"", output);

        var (refused, nothing) = RunPeer("--token", "wrong", "--wait", "1.5", "object", Scenes.GetActiveScene().name, "Root", "");
        Assert.Equal(1, refused);
        Assert.DoesNotContain("Root", nothing);
    }
}

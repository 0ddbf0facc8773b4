using System.Diagnostics;
using NorvexVR.Engine;
using Xunit;
using Xunit.Abstractions;

namespace NorvexVR.Tests;

/// <summary>
/// Desktop programs of members in one loopback room: another member's program as a second process, and a
/// member's program run in this process, where a test's behaviour can act inside its frame loop.
/// </summary>
public static class RoomPrograms
{
    /// <summary>The options every member's program gets: the room, its name, frames, window size and data folder.</summary>
    static IEnumerable<string> MemberArgs(int port, string name, int frames, int width, int height, string dataDir) =>
    [
        "--room-server", "127.0.0.2:" + port, "--enter", "first", "--name", name, "--frames", frames.ToString(),
        "--width", width.ToString(), "--height", height.ToString(), "--data-dir", dataDir,
    ];

    /// <summary>Starts the member's program as a process; its log is on standard error.</summary>
    public static Process Start(int port, string name, int frames, int width, int height, string dataDir, params string[] extra)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "NorvexVR.App.dll"));
        foreach (string arg in MemberArgs(port, name, frames, width, height, dataDir).Concat(extra)) start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }

    /// <summary>Starts the member's program as a process whose log is read while it runs.</summary>
    public static MemberProgram StartMember(int port, string name, int frames, int width, int height, string dataDir, params string[] extra) =>
        new(Start(port, name, frames, width, height, dataDir, extra));

    /// <summary>Checks that each named screenshot was taken; with NORVEXVR_TEST_SHOTS set, keeps a copy there as PREFIX-NAME.png.</summary>
    public static void KeepShots(string prefix, Func<string, string> shot, params string[] names)
    {
        string? keep = Environment.GetEnvironmentVariable("NORVEXVR_TEST_SHOTS");
        foreach (string name in names)
        {
            Assert.True(File.Exists(shot(name)), name + " was not shot");
            if (keep is { Length: > 0 }) File.Copy(shot(name), Path.Combine(Directory.CreateDirectory(keep).FullName, $"{prefix}-{name}.png"), true);
        }
    }

    /// <summary>
    /// Runs the member's program in this process until it ends and returns its exit code. The first time the
    /// log says <paramref name="when"/>, <paramref name="setUp"/> gets a new <typeparamref name="T"/> on an object
    /// kept across scene loads, on the main thread.
    /// </summary>
    public static int RunHere<T>(int port, string name, int frames, int width, int height, string dataDir, Func<string, bool> when, Action<T> setUp,
        params string[] extra) where T : Behaviour
    {
        int started = 0;
        void Watch(string condition, string stackTrace, LogType type)
        {
            if (!when(condition) || Interlocked.Exchange(ref started, 1) == 1) return;
            MainThread.Post(() =>
            {
                var user = new SceneObject("Test" + typeof(T).Name);
                EngineObject.KeepAcrossSceneLoads(user);
                setUp(user.AddComponent<T>());
            });
        }
        Application.logMessageReceivedThreaded += Watch;
        int code = -1;
        try
        {
            GlThread.Run(() => RenderHost.KeepWindowBetweenHosts = true);
            GlThread.Run(() => code = App.Program.Main([.. MemberArgs(port, name, frames, width, height, dataDir), .. extra]));
        }
        finally
        {
            Application.logMessageReceivedThreaded -= Watch;
            Input.source = null;
        }
        return code;
    }
}

/// <summary>A member's program running as a process; its log (standard error) is read as it comes.</summary>
public sealed class MemberProgram : IDisposable
{
    readonly Process process;

    internal MemberProgram(Process process)
    {
        this.process = process;
        Log = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
    }

    /// <summary>The whole log, once the program has ended.</summary>
    public Task<string> Log { get; }

    public bool HasExited => process.HasExited;

    public bool WaitForExit(int milliseconds) => process.WaitForExit(milliseconds);

    public void Kill()
    {
        if (!process.HasExited) process.Kill(true);
    }

    /// <summary>Gives the program 30 s to end, then kills it.</summary>
    public void Stop()
    {
        if (!process.WaitForExit(30_000)) Kill();
    }

    /// <summary>Once stopped: writes its log to the test's output, checks it ended with 0 and returns the log.</summary>
    public async Task<string> EndedAsync(ITestOutputHelper output)
    {
        Stop();
        string text = await Log;
        output.WriteLine(text);
        Assert.Equal(0, process.ExitCode);
        return text;
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }
}

using System.Diagnostics;
using NorvexVR.Engine;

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

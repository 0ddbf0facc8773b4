using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace NorvexVR.Tests.Support;

/// <summary>
/// Every window and GL call of the test run happens on this one thread (raylib is not thread-safe and a GL
/// context belongs to its thread). Without a display it starts a private Xvfb for the run, which ends with the
/// test process however that ends: it terminates when its last client leaves, and this process holds a
/// connection to it from the start (so programs the tests start and stop cannot be its last client either).
/// </summary>
public static class GlThread
{
    static readonly BlockingCollection<Action> work = new();
    static readonly Lazy<string?> unavailable = new(FindDisplay);
    static Process? xvfb;
    static IntPtr keeper;

    static GlThread()
    {
        var t = new Thread(() => { foreach (var a in work.GetConsumingEnumerable()) a(); }) { IsBackground = true, Name = "GL" };
        t.Start();
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            if (xvfb is { HasExited: false }) xvfb.Kill();
        };
    }

    /// <summary>Why windows cannot open here, or null when they can.</summary>
    public static string? Unavailable => unavailable.Value;

    public static void Run(Action action)
    {
        // A completion source, not a disposable event: the GL thread may still be inside Set when the caller wakes.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        work.Add(() =>
        {
            try
            {
                action();
                done.SetResult();
            }
            catch (Exception e) { done.SetException(e); }
        });
        done.Task.GetAwaiter().GetResult();
    }

    [DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);

    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(IntPtr name);

    static string? FindDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!OperatingSystem.IsLinux()) return "no DISPLAY";
        string? exe = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (exe is null) return "no DISPLAY and no Xvfb (install xvfb, or run ./test.sh as root)";
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-terminate" }) psi.ArgumentList.Add(a);
        try
        {
            xvfb = Process.Start(psi);
            var line = xvfb?.StandardOutput.ReadLine();
            if (xvfb is null || string.IsNullOrWhiteSpace(line)) return "Xvfb did not start";
            xvfb.BeginErrorReadLine();
            var display = ":" + line.Trim();
            // The window library reads the C environment, which Environment.SetEnvironmentVariable does not change.
            setenv("DISPLAY", display, 1);
            Environment.SetEnvironmentVariable("DISPLAY", display);
            keeper = XOpenDisplay(IntPtr.Zero);
            return keeper == IntPtr.Zero ? $"Xvfb started on {display} but refuses connections" : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or DllNotFoundException or EntryPointNotFoundException)
        {
            return "Xvfb could not start: " + e.Message;
        }
    }
}

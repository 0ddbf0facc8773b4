/*
 * Runs the built program as a child process on an X display that cannot give it a window, and
 * checks its exit code and error output. The two cases differ in the display: one number has no X
 * server behind it, the other belongs to an Xvfb started with the GLX extension off. The Xvfb must
 * be up and its number known before the program starts, because the number travels in the DISPLAY
 * variable.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace NorvexVR.Tests.Rendering;

/// <summary>The program on a display that cannot give it a window ends with one clear line and exit code 1.</summary>
public class WindowStartFailureTests(ITestOutputHelper output)
{
    [RenderTheory]
    [InlineData("no server", "Could not open a window: cannot connect to display")]
    // the server accepts the connection, then has no GL to give the window
    [InlineData("no GLX", "Could not open a window: GLX: GLX extension not found")]
    public void A_display_without_a_window_ends_the_program_with_one_line_and_exit_1(string display, string line)
    {
        using var xvfb = display == "no GLX" ? StartXvfb("-extension", "GLX") : null;
        // With -displayfd 1 Xvfb prints the number it took on standard output, so this read also
        // waits until the server has chosen it.
        string number = xvfb is null ? FreeDisplayNumber() : xvfb.StandardOutput.ReadLine()!.Trim();
        var dir = Directory.CreateTempSubdirectory("nvx-nowindow-").FullName;
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "NorvexVR.App.dll"), "--frames", "3", "--data-dir", dir })
                start.ArgumentList.Add(a);
            start.Environment["DISPLAY"] = ":" + number;
            using var app = Process.Start(start)!;
            // Both pipes are drained while the program runs; a full pipe would block its writes,
            // and it would never exit.
            var err = app.StandardError.ReadToEndAsync();
            _ = app.StandardOutput.ReadToEndAsync();
            Assert.True(app.WaitForExit(60_000), "the program did not end");
            output.WriteLine(err.Result);
            Assert.Equal(1, app.ExitCode);
            Assert.Single(err.Result.Split('\n'), l => l.StartsWith(line, StringComparison.Ordinal));
        }
        finally
        {
            // The null case fails this pattern too, so the case without a server kills nothing.
            if (xvfb is { HasExited: false }) xvfb.Kill();
            Directory.Delete(dir, true);
        }
    }

    static Process StartXvfb(params string[] extra)
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "320x240x24", "-nolisten", "tcp", "-noreset" }.Concat(extra))
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.BeginErrorReadLine();
        return p;
    }

    // a display number with neither a lock file nor a socket
    static string FreeDisplayNumber()
    {
        // Counts up from 700: if display 700 has a lock file and 701 has neither file, the result
        // is 701.
        for (int n = 700; ; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return n.ToString();
    }
}

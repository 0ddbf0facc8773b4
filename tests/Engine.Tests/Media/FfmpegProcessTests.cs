/*
 * Runs real child processes through the ffmpeg runner and inspects exit codes, error lines and
 * leftovers in /proc, so it depends on Linux. Bash stands in for ffmpeg through a static program
 * override wherever a test needs exact control over signals or error output. Waits on a process
 * carry a time limit, so a hang becomes a failure.
 */
using System.Diagnostics;
using NorvexVR.Engine;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.Media;

/// <summary>The ffmpeg runner against the real program: arguments, stopping, failures and what a run leaves behind.</summary>
[Collection("Engine")]
public sealed class FfmpegProcessTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("nvx-ffmpeg-").FullName;

    public void Dispose()
    {
        // The override is static and would otherwise send later tests to the wrong program.
        FfmpegProcess.ProgramOverride = null;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [ToolFact("ffmpeg")]
    public async Task An_argument_with_spaces_quotes_and_semicolons_reaches_ffmpeg_as_one()
    {
        // The name holds characters that a shell or a naive quoting routine would split or expand.
        // Finding exactly this one file shows that the argument arrived unchanged.
        string name = Path.Combine(dir, "a b \"c\" 'd'; rm -rf e $(f).wav");
        using var run = FfmpegProcess.Start("args", ["-nostdin", "-f", "lavfi", "-i", "sine=frequency=300:duration=0.2", "-y", name]);
        Assert.Equal(0, await run.Exited.WaitAsync(TimeSpan.FromSeconds(20)));
        Assert.Equal([name], Directory.GetFiles(dir));
    }

    [ToolFact("bash")]
    public async Task A_process_that_ignores_the_interrupt_is_killed_after_the_grace_time()
    {
        FfmpegProcess.ProgramOverride = "bash";
        using var run = FfmpegProcess.Start("stubborn", ["-c", "trap '' INT; echo ready >&2; while :; do sleep 0.05; done"]);
        // Gives bash time to install its trap. An interrupt arriving earlier could end the process
        // at once and the kill would never be tested.
        await Task.Delay(200);
        var clock = Stopwatch.StartNew();
        var stopped = run.StopAsync(TimeSpan.FromMilliseconds(300));
        Assert.True(clock.ElapsedMilliseconds < 100, "stopping does not wait on the caller's thread");
        await stopped.WaitAsync(TimeSpan.FromSeconds(10));
        // Two grace times of 300 ms make 600 ms, and the limit of 550 leaves some room for timer
        // inaccuracy.
        Assert.True(clock.ElapsedMilliseconds >= 550, $"killed after both grace times, not at once ({clock.ElapsedMilliseconds} ms)");
        // Death by a signal is reported as 128 plus its number, here 9 for SIGKILL, giving 137.
        Assert.Equal(128 + 9, run.ExitCode);
    }

    /// <summary>
    /// A null code accepts any nonzero exit. The bash row kills itself with signal 11 after two
    /// error lines, so it expects 139 and only the second line.
    /// </summary>
    public static TheoryData<string, string[], int?, string> Failures => new()
    {
        { "bash", ["-c", "echo starting >&2; echo 'bad frame at 12' >&2; kill -SEGV $$"], 128 + 11, "bad frame at 12" },
        { "ffmpeg", ["-nostdin", "-hide_banner", "-i", "/nonexistent/input.wav", "-f", "null", "-"], null, "/nonexistent/input.wav: No such file or directory" },
    };

    [ToolTheory("ffmpeg", "bash")]
    [MemberData(nameof(Failures))]
    public async Task A_failed_run_reports_its_exit_code_and_last_error_line(string program, string[] args, int? code, string lastLine)
    {
        if (program != "ffmpeg") FfmpegProcess.ProgramOverride = program;
        using var run = FfmpegProcess.Start("failing", args);
        int exit = await run.Exited.WaitAsync(TimeSpan.FromSeconds(20));
        if (code is { } c) Assert.Equal(c, exit);
        else Assert.NotEqual(0, exit);
        Assert.Equal(lastLine, run.LastErrorLine);
    }

    [Fact]
    public void A_missing_ffmpeg_is_one_clear_error_naming_the_package()
    {
        // The override makes the program missing even on a machine that has ffmpeg, so this test
        // needs no tool condition.
        FfmpegProcess.ProgramOverride = "/nonexistent/bin/ffmpeg";
        var e = Assert.Throws<FileNotFoundException>(() => FfmpegProcess.Start("missing", ["-version"]));
        Assert.Equal("ffmpeg is not installed: install the Debian package \"ffmpeg\" (apt-get install ffmpeg).", e.Message);
    }

    [ToolFact("ffmpeg")]
    public async Task Starting_and_stopping_a_hundred_times_leaves_no_process_thread_or_descriptor()
    {
        async Task Cycle()
        {
            long bytes = 0;
            using var first = new SemaphoreSlim(0);
            // The sine source has no duration, so ffmpeg keeps writing until it is stopped. The
            // callback drains its output, without which the pipe would fill and block it.
            var run = FfmpegProcess.Start("cycle", ["-nostdin", "-f", "lavfi", "-i", "sine=frequency=440", "-f", "s16le", "pipe:1"], output =>
            {
                var buffer = new byte[4096];
                int n;
                while ((n = output.Read(buffer)) > 0)
                {
                    // Interlocked.Add returns the new total, which equals n only for the first
                    // read, so the semaphore is released once.
                    if (Interlocked.Add(ref bytes, n) == n) first.Release();
                }
            });
            Assert.True(await first.WaitAsync(TimeSpan.FromSeconds(20)), "ffmpeg produced output");
            await run.StopAsync().WaitAsync(TimeSpan.FromSeconds(20));
            Assert.True(run.HasExited);
        }

        // One cycle runs before the baseline is taken, so descriptors opened once on first use do
        // not count as leaks.
        await Cycle();
        int fds = Descriptors();
        var others = Children();
        for (int i = 0; i < 100; i++) await Cycle();
        await Task.Delay(100);

        // Only children that were absent from the baseline count, and their command lines end up
        // in the failure message.
        Assert.Empty(Children().Except(others).Select(pid => File.ReadAllText($"/proc/{pid}/cmdline").Replace('\0', ' ')));
        Assert.Empty(RunThreads());
        int after = Descriptors();
        // tests of other classes open files meanwhile; one descriptor left per run would be 100 or more
        Assert.True(after - fds < 5, $"{after - fds} more descriptors: " + string.Join(", ", Directory.GetFiles("/proc/self/fd").Select(f => { try { return new FileInfo(f).LinkTarget; } catch (IOException) { return "?"; } }).GroupBy(t => t).Select(g => $"{g.Key} x{g.Count()}")));
    }

    static int Descriptors() => Directory.GetFiles("/proc/self/fd").Length;

    /// <summary>
    /// Finds this process's threads by name prefix. A thread may end between the listing and the
    /// read, and then counts as an empty name that the filter drops.
    /// </summary>
    static List<string> RunThreads() =>
        Directory.GetDirectories("/proc/self/task")
            .Select(t => { try { return File.ReadAllText(Path.Combine(t, "comm")).Trim(); } catch (IOException) { return ""; } })
            .Where(n => n.StartsWith("ffmpeg", StringComparison.Ordinal)).ToList();

    static List<int> Children()
    {
        int self = Environment.ProcessId;
        var list = new List<int>();
        foreach (var d in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(d), out int pid)) continue;
            try
            {
                // the parent is the fourth field, after the name in parentheses
                var stat = File.ReadAllText(Path.Combine(d, "stat"));
                // The name may itself contain spaces or parentheses, so splitting starts after the
                // last ")". For "42 (a b) S 7" the rest is "S 7", and fields[1] is the parent, 7.
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                if (int.Parse(fields[1]) == self) list.Add(pid);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return list;
    }
}

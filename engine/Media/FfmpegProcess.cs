using System.Diagnostics;
using System.Runtime.InteropServices;

namespace NorvexVR.Engine;

/// <summary>
/// One run of Debian's ffmpeg (or ffprobe). Arguments go to the program as a list, never through a shell.
/// Standard output is read and standard input written on named threads of the run; the last lines of
/// standard error and the exit code are kept for the error message. <see cref="Stop"/> closes the pipes,
/// then interrupts, then kills after a grace time, on a thread of its own: nothing here waits on the caller's thread.
/// </summary>
public sealed class FfmpegProcess : IDisposable
{
    /// <summary>The Debian package that carries ffmpeg and ffprobe.</summary>
    public const string DebianPackage = "ffmpeg";

    /// <summary>Lines of standard error kept for the error message.</summary>
    public const int KeptErrorLines = 20;

    /// <summary>Grace time of each step of <see cref="Stop"/> before the next one.</summary>
    public static readonly TimeSpan DefaultGrace = TimeSpan.FromSeconds(2);

    /// <summary>Tests run another program through the same runner (a process that ignores interrupts).</summary>
    internal static string? ProgramOverride { get; set; }

    readonly Process process;
    readonly Thread outThread, errThread;
    readonly Thread? inThread;
    readonly Queue<string> errorLines = new();
    readonly TaskCompletionSource<int> exited = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly object stopGate = new();
    Task? stopping;
    volatile bool stopRequested;
    int exitCode = int.MinValue;

    readonly Action<string>? errorLine;

    FfmpegProcess(string name, Process process, Action<Stream>? readOutput, Action<Stream>? writeInput, Action<string>? errorLine)
    {
        Name = name;
        this.errorLine = errorLine;
        this.process = process;
        Id = process.Id;
        var output = new PipeEnd(process.StandardOutput.BaseStream, this);
        var input = new PipeEnd(process.StandardInput.BaseStream, this);
        outThread = new Thread(() => Pump(() => (readOutput ?? Drain)(output), output)) { IsBackground = true, Name = "ffmpeg-out " + name };
        errThread = new Thread(ReadErrors) { IsBackground = true, Name = "ffmpeg-err " + name };
        if (writeInput is not null)
            inThread = new Thread(() => Pump(() => writeInput(input), input)) { IsBackground = true, Name = "ffmpeg-in " + name };
        outThread.Start();
        errThread.Start();
        inThread?.Start();
    }

    /// <summary>The name given at the start; the pipe threads carry it.</summary>
    public string Name { get; }

    /// <summary>The process id.</summary>
    public int Id { get; }

    /// <summary>True once <see cref="Stop"/> was called: readers and writers should end their loops.</summary>
    public bool IsStopping => stopRequested;

    /// <summary>Completes with the exit code once the process ended and its pipe threads finished.</summary>
    public Task<int> Exited => exited.Task;

    public bool HasExited => exited.Task.IsCompleted;

    /// <summary>The exit code, once the process ended (128 + the signal for a process ended by a signal).</summary>
    public int? ExitCode => HasExited ? exitCode : null;

    /// <summary>The last lines ffmpeg wrote to standard error, oldest first.</summary>
    public IReadOnlyList<string> LastErrorLines
    {
        get { lock (errorLines) return [.. errorLines]; }
    }

    /// <summary>The last non-empty line of standard error, or null.</summary>
    public string? LastErrorLine
    {
        get { lock (errorLines) return errorLines.Count == 0 ? null : errorLines.Last(); }
    }

    /// <summary>The program's full path when it is installed, else null.</summary>
    public static string? Find(string program = "ffmpeg")
    {
        if (program.Contains('/')) return File.Exists(program) ? program : null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var path = Path.Combine(dir, program);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>True when ffmpeg (or the given tool of its package) is installed.</summary>
    public static bool IsAvailable(string program = "ffmpeg") => Find(ProgramOverride ?? program) is not null;

    /// <summary>The text of the error a missing program gives.</summary>
    public static string MissingMessage(string program) =>
        $"{program} is not installed: install the Debian package \"{DebianPackage}\" (apt-get install {DebianPackage}).";

    /// <summary>
    /// Starts <paramref name="program"/> ("ffmpeg" or "ffprobe") with the arguments. <paramref name="readOutput"/>
    /// reads standard output on the run's reader thread (without one, the output is discarded);
    /// <paramref name="writeInput"/> writes standard input on its writer thread, which closes it when the
    /// call returns. <paramref name="errorLine"/> sees every line of standard error on the error thread.
    /// Throws <see cref="FileNotFoundException"/> naming the Debian package when the program is missing.
    /// </summary>
    public static FfmpegProcess Start(string name, IReadOnlyList<string> arguments, Action<Stream>? readOutput = null,
        Action<Stream>? writeInput = null, string program = "ffmpeg", string? workingDirectory = null, Action<string>? errorLine = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(arguments);
        string? path = Find(ProgramOverride ?? program) ?? throw new FileNotFoundException(MissingMessage(program), program);
        var info = new ProcessStartInfo(path)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        if (workingDirectory is not null) info.WorkingDirectory = workingDirectory;
        foreach (var a in arguments) info.ArgumentList.Add(a);
        var process = new Process { StartInfo = info };
        try
        {
            process.Start();
        }
        catch
        {
            process.Dispose();
            throw;
        }
        return new FfmpegProcess(name, process, readOutput, writeInput, errorLine);
    }

    static void Drain(Stream s)
    {
        var buffer = new byte[16384];
        while (s.Read(buffer, 0, buffer.Length) > 0) { }
    }

    // A reader or writer ends on the end of the pipe or on a pipe closed under it; either way the pipe is closed after.
    static void Pump(Action body, Stream stream)
    {
        try { body(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        catch (Exception e) { Debug.LogException(e); }
        finally
        {
            try { stream.Dispose(); } catch (IOException) { }
        }
    }

    // The error pipe ends when the process is gone; this thread then collects the exit code.
    void ReadErrors()
    {
        try
        {
            var reader = process.StandardError;
            while (reader.ReadLine() is { } line)
            {
                line = line.TrimEnd();
                if (line.Length == 0) continue;
                errorLine?.Invoke(line);
                lock (errorLines)
                {
                    if (errorLines.Count == KeptErrorLines) errorLines.Dequeue();
                    errorLines.Enqueue(line);
                }
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        process.WaitForExit();
        outThread.Join();
        // a writer still blocked on a full pipe is released by the process's end
        inThread?.Join();
        exitCode = process.ExitCode;
        // streams read or written directly are not closed by the process object itself
        Close(process.StandardInput.BaseStream);
        process.StandardError.Dispose();
        process.Dispose();
        exited.TrySetResult(exitCode);
    }

    /// <summary>Stops the run without waiting: see <see cref="StopAsync"/>.</summary>
    public void Stop() => _ = StopAsync();

    /// <summary>
    /// Closes standard input and output, waits <paramref name="grace"/> for the process to end, then sends
    /// SIGINT, waits again, then kills it. Runs on its own thread; the task completes when the run has ended.
    /// </summary>
    public Task StopAsync(TimeSpan? grace = null)
    {
        lock (stopGate)
        {
            if (stopping is not null) return stopping;
            stopRequested = true;
            var wait = grace ?? DefaultGrace;
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var t = new Thread(() =>
            {
                try { Escalate(wait); }
                finally { done.TrySetResult(); }
            })
            { IsBackground = true, Name = "ffmpeg-stop " + Name };
            t.Start();
            stopping = done.Task;
            return stopping;
        }
    }

    void Escalate(TimeSpan grace)
    {
        if (HasExited) return;
        // Our ends close as the reader and writer return (their pipes end once stopping): ffmpeg then sees the
        // end of its input, or a broken pipe on its next write. A read blocked on a silent pipe is not
        // interrupted here: closing under it would block this thread too; the interrupt below ends it.
        if (inThread is null) Close(process.StandardInput.BaseStream);
        if (exited.Task.Wait(grace)) return;
        Signal(SigInt);
        if (exited.Task.Wait(grace)) return;
        try { process.Kill(entireProcessTree: true); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        exited.Task.Wait();
    }

    static void Close(Stream s)
    {
        try { s.Dispose(); } catch (IOException) { }
    }

    const int SigInt = 2;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int SysKill(int pid, int signal);

    void Signal(int signal)
    {
        if (HasExited || !OperatingSystem.IsLinux()) return;
        SysKill(Id, signal);
    }

    /// <summary>Stops the run without waiting.</summary>
    public void Dispose() => Stop();

    public override string ToString() => $"ffmpeg run {Name} (pid {Id})";

    /// <summary>One end of a pipe as the reader or writer sees it: it ends (reads give 0, writes fail) once the run is stopping.</summary>
    sealed class PipeEnd(Stream inner, FfmpegProcess run) : Stream
    {
        public override bool CanRead => inner.CanRead;
        public override bool CanWrite => inner.CanWrite;
        public override bool CanSeek => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count) => run.stopRequested ? 0 : inner.Read(buffer, offset, count);

        public override int Read(Span<byte> buffer) => run.stopRequested ? 0 : inner.Read(buffer);

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (run.stopRequested) throw new IOException("The run is stopping.");
            inner.Write(buffer);
        }

        public override void Flush()
        {
            if (!run.stopRequested) inner.Flush();
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}

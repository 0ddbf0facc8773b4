using System.Text;
using NorvexVR.Engine;

namespace NorvexVR.Platform;

/// <summary>
/// Holds one ffmpeg command line as run-options text, builds it when a start is asked for and runs it through
/// the one ffmpeg runner (an argument list, no shell). A subclass fills the options in <see cref="Build"/> and
/// sets <see cref="IsBuildFinished"/>; a stop, asked for or forced, ends with <see cref="Clean"/> and then the
/// run's stop (pipes closed, then an interrupt, then a kill, on a thread of the runner).
/// A file output must lie in <see cref="CaptureFolder"/> and a pushed stream must be rtmp, rtmps or srt:
/// anything else is refused with a logged error and the run is not started.
/// </summary>
public partial class FfmpegCommand : Behaviour
{
    /// <summary>Ask for a start one frame after the component first runs.</summary>
    public bool ExecuteOnStart = true;

    /// <summary>Log every line ffmpeg writes to standard error.</summary>
    public bool PrintStdErr;

    /// <summary>Hand ffmpeg's standard-error lines to <see cref="OnStdErrLine"/> (progress for scripts).</summary>
    public bool ProgressOnScript;

    /// <summary>Raised on the main thread with each standard-error line when standard error is read.</summary>
    public event Action<string>? OnStdErrLine;

    /// <summary>The command line without the program name; rewritten by <see cref="Build"/>.</summary>
    public string RunOptions { get; set; } = "";

    /// <summary>Whether standard error is read and passed on (print or progress).</summary>
    protected bool GetStdErr { get; set; }

    /// <summary>Set by the build once <see cref="RunOptions"/> is complete: the next frame starts ffmpeg with it.</summary>
    protected bool IsBuildFinished { get; set; }

    /// <summary>The folder capture files are written to; file outputs elsewhere are refused.</summary>
    public static string CaptureFolder => Path.Combine(Application.persistentDataPath, "Capture");

    /// <summary>Tests replace the start of ffmpeg: it gets the argument list and answers the run (or null when none).</summary>
    internal static Func<IReadOnlyList<string>, FfmpegCommand, FfmpegProcess?>? RunnerOverride { get; set; }

    /// <summary>The argument list of the last start (tests and logs).</summary>
    public IReadOnlyList<string> LastArguments { get; private set; } = [];

    /// <summary>The last error that refused or ended a run, or null.</summary>
    public string? LastError { get; private set; }

    FfmpegProcess? run;
    bool startRequested, stopRequested, building, started, active;
    readonly Queue<string> errLines = new();

    /// <summary>True from the build until the stop (or until ffmpeg ended).</summary>
    public bool IsRunning => active;

    /// <summary>The running process, or null.</summary>
    public FfmpegProcess? Run => run;

    /// <summary>Asks for a start; it happens on a later frame when no build is under way.</summary>
    public void StartFfmpeg() => startRequested = true;

    /// <summary>Asks for a stop, handled on the next frame.</summary>
    public void StopFfmpeg()
    {
        if (IsRunning) stopRequested = true;
    }

    /// <summary>Stops now: <see cref="Clean"/>, then the run's stop without waiting.</summary>
    public void StopFfmpegImmediately()
    {
        startRequested = stopRequested = false;
        bool wasActive = active;
        active = building = false;
        IsBuildFinished = false;
        var r = run;
        run = null;
        if (wasActive) Clean();
        r?.Stop();
    }

    /// <summary>Called when a start was asked for and no run exists: fill <see cref="RunOptions"/>, then set <see cref="IsBuildFinished"/>.</summary>
    protected virtual void Build() => IsBuildFinished = true;

    /// <summary>Called when the run is stopped, before the process is told to stop.</summary>
    protected virtual void Clean() { }

    protected override void Start()
    {
        if (ExecuteOnStart) Invoke(nameof(StartFfmpeg), 0.0001f);
    }

    protected override void Update() => CommandUpdate();

    /// <summary>The per-frame step: starts, stops and the end of a run that ended by itself.</summary>
    protected void CommandUpdate()
    {
        if (stopRequested)
        {
            stopRequested = false;
            StopFfmpegImmediately();
        }
        if (startRequested && !building && !active)
        {
            startRequested = false;
            building = active = true;
            IsBuildFinished = false;
            LastError = null;
            Build();
        }
        if (building && IsBuildFinished)
        {
            building = false;
            IsBuildFinished = false;
            Launch();
        }
        DrainErrors();
        if (run is { HasExited: true } ended)
        {
            int code = ended.ExitCode ?? -1;
            if (code != 0 && started)
                Debug.LogWarning($"ffmpeg ended with code {code}: {LogRedaction.Apply(ended.LastErrorLine ?? "")}");
            StopFfmpegImmediately();
        }
    }

    void Launch()
    {
        if (string.IsNullOrWhiteSpace(RunOptions)) return;
        var args = SplitOptions(RunOptions);
        LastArguments = args;
        foreach (var a in args) HideStreamSecrets(a);
        if (CheckOutputs(args, CaptureFolder) is { } refusal)
        {
            Refuse(refusal);
            return;
        }
        try
        {
            if (RunnerOverride is { } runner) run = runner(args, this);
            else
            {
                Directory.CreateDirectory(CaptureFolder);
                run = FfmpegProcess.Start("capture " + GetType().Name, args, workingDirectory: CaptureFolder,
                    errorLine: GetStdErr ? QueueError : null);
            }
            started = run is not null;
            Debug.Log("ffmpeg " + LogRedaction.Apply(string.Join(' ', args.Select(Quote))));
        }
        catch (Exception e) when (e is FileNotFoundException or IOException or System.ComponentModel.Win32Exception)
        {
            Refuse(e.Message);
        }
    }

    void Refuse(string error)
    {
        LastError = error;
        Debug.LogError(error);
        Clean();
    }

    void QueueError(string line)
    {
        lock (errLines)
        {
            if (errLines.Count < 256) errLines.Enqueue(line);
        }
    }

    void DrainErrors()
    {
        if (!GetStdErr) return;
        while (true)
        {
            string line;
            lock (errLines)
            {
                if (!errLines.TryDequeue(out line!)) return;
            }
            line = LogRedaction.Apply(line);
            if (PrintStdErr) Debug.Log("ffmpeg: " + line);
            if (ProgressOnScript) OnStdErrLine?.Invoke(line);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) StopFfmpegImmediately();
    }

    protected override void OnDestroy() => StopFfmpegImmediately();

    static string Quote(string a) => a.Length == 0 || a.Contains(' ') ? "\"" + a + "\"" : a;

    /// <summary>
    /// The run options as an argument list: split at white space, double- or single-quoted stretches kept
    /// together with their quotes removed, empty pieces dropped.
    /// </summary>
    public static List<string> SplitOptions(string options)
    {
        var list = new List<string>();
        var piece = new StringBuilder();
        bool any = false;
        char quote = '\0';
        foreach (char c in options ?? "")
        {
            if (quote != '\0')
            {
                if (c == quote) quote = '\0';
                else piece.Append(c);
                continue;
            }
            if (c is '"' or '\'') { quote = c; any = true; continue; }
            if (char.IsWhiteSpace(c))
            {
                if (piece.Length > 0) list.Add(piece.ToString());
                piece.Clear();
                any = false;
                continue;
            }
            piece.Append(c);
            any = true;
        }
        if (any && piece.Length > 0) list.Add(piece.ToString());
        return list;
    }

    static readonly string[] pushSchemes = ["rtmp", "rtmps", "srt"];

    /// <summary>
    /// Registers the secrets of a pushed stream's address with the log redaction: the stream key (the last
    /// part of the path), the query values and the user information, so no log line shows them.
    /// </summary>
    public static void HideStreamSecrets(string argument)
    {
        if (!argument.Contains("://", StringComparison.Ordinal) || !Uri.TryCreate(argument, UriKind.Absolute, out var uri)) return;
        if (uri.UserInfo.Length > 0)
            foreach (var part in uri.UserInfo.Split(':')) LogRedaction.AddSecret(Uri.UnescapeDataString(part));
        var segments = uri.AbsolutePath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length >= 2) LogRedaction.AddSecret(Uri.UnescapeDataString(segments[^1]));
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
            if (pair.IndexOf('=') is var eq and > 0) LogRedaction.AddSecret(Uri.UnescapeDataString(pair[(eq + 1)..]));
    }

    /// <summary>
    /// Why the arguments may not run, or null. Every argument that names a URL must be an rtmp, rtmps or srt
    /// address; the output (the last argument) and every other argument that looks like a path must be a file
    /// inside <paramref name="folder"/>, ffmpeg's working folder, so relative names land there. Our own pipes,
    /// given after "-i", are inputs and pass.
    /// </summary>
    public static string? CheckOutputs(IReadOnlyList<string> args, string folder)
    {
        string root = Path.GetFullPath(folder).TrimEnd('/') + "/";
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (i > 0 && args[i - 1] == "-i" && CapturePipes.IsPipePath(a)) continue;
            int scheme = a.IndexOf("://", StringComparison.Ordinal);
            if (scheme > 0)
            {
                if (!pushSchemes.Contains(a[..scheme].ToLowerInvariant()))
                    return $"The capture output \"{LogRedaction.Apply(a)}\" is refused: only rtmp, rtmps and srt streams may be pushed.";
                continue;
            }
            if (a.StartsWith('-')) continue;
            bool protocol = ProtocolPrefix().IsMatch(a);
            bool pathLike = protocol || a.StartsWith('/') || a.StartsWith('~') || a.Contains("..", StringComparison.Ordinal);
            if (i != args.Count - 1 && !pathLike) continue;
            if (protocol || a.StartsWith('~') || !Path.GetFullPath(a, root).StartsWith(root, StringComparison.Ordinal))
                return $"The capture output \"{a}\" is refused: files may only be written into the capture folder {root}.";
        }
        return null;
    }

    [System.Text.RegularExpressions.GeneratedRegex("^[A-Za-z][A-Za-z0-9+.-]*:")]
    private static partial System.Text.RegularExpressions.Regex ProtocolPrefix();
}

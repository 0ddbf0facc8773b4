using System.Globalization;
using System.Text;
using NorvexVR.Engine;

/// <summary>
/// Mirrors the log stream into "LocalLogFile.txt" in the persistent data folder, started afresh at every
/// launch. Each entry is one line (control characters, line separators and bidirectional controls escaped, a
/// stack trace joined with " | "); lines of any thread are appended whole; the file is readable by its owner only, secrets are
/// blanked out, and it is flushed after every error or exception line and at least once a second.
/// </summary>
public static class LogUtils
{
    static readonly object LogLock = new();
    static readonly string LocalProjectPath = "LocalLogFile.txt";
    static FileStream? logfilestream;
    static StreamWriter? logWriter;
    static Timer? flushTimer;
    static bool unflushed;
    static string? openPath;

    const int WriterBufferSize = 64 * 1024;

    /// <summary>The log folder: with several instances per machine, one folder per instance number.</summary>
    public static string LogPath
    {
        get
        {
            string root = Application.persistentDataPath;
            VRPublishSettingController? publish = VRPublishSettingController.I;
            if (EngineObject.IsAlive(publish) && publish!.bMultiInstance)
                return root + "/" + VRPublishSettingController.nowMultiID.ToString(CultureInfo.InvariantCulture) + "/logData/";
            return root + "/logData/";
        }
    }

    public static string LogFilePath => LogPath + LocalProjectPath;

    /// <summary>The file the log is written to now; null while the log is closed.</summary>
    internal static string? OpenPath
    {
        get { lock (LogLock) return openPath; }
    }

    /// <summary>Starts this run's log file and subscribes to the log stream.</summary>
    public static void RigisterLogCallBack()
    {
        string folder = LogPath;
        string path = folder + LocalProjectPath;
        Directory.CreateDirectory(folder);
        if (File.Exists(path)) File.Delete(path);
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.Read,
        };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Application.logMessageReceivedThreaded -= OnLogCallback;
        Application.logMessageReceivedThreaded += OnLogCallback;
        var stream = new FileStream(path, options);
        var writer = new StreamWriter(stream, new UTF8Encoding(false), WriterBufferSize);
        // The first line follows "start" on the same physical line.
        writer.Write("start");
        writer.Flush();
        lock (LogLock)
        {
            CloseLocked();
            logfilestream = stream;
            logWriter = writer;
            openPath = path;
            flushTimer = new Timer(_ => FlushIfNeeded(), null, 1000, 1000);
        }
    }

    /// <summary>Writes one line for <paramref name="level"/>; dropped while the log is closed. The arguments are ignored.</summary>
    public static void AddLog(LogType level, string text, params object[] args)
    {
        _ = args;
        string line = "[" + level + "]" + DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + LogEscaping.Escape(Redact(text ?? ""));
        bool flushNow = level is LogType.Error or LogType.Exception;
        lock (LogLock)
        {
            if (logWriter is null) return;
            logWriter.Write(line);
            logWriter.Write(Environment.NewLine);
            if (flushNow) logWriter.Flush();
            else unflushed = true;
        }
    }

    static void OnLogCallback(string condition, string stackTrace, LogType type)
    {
        if (type is LogType.Error or LogType.Log or LogType.Exception)
            AddLog(type, condition + " " + LogEscaping.JoinLines(stackTrace));
    }

    /// <summary>Closes the file; later lines are dropped.</summary>
    public static void CloseLog()
    {
        lock (LogLock) CloseLocked();
    }

    static void CloseLocked()
    {
        flushTimer?.Dispose();
        flushTimer = null;
        try
        {
            logWriter?.Dispose();
            logfilestream?.Dispose();
        }
        finally
        {
            logWriter = null;
            logfilestream = null;
            openPath = null;
            unflushed = false;
        }
    }

    static void FlushIfNeeded()
    {
        lock (LogLock)
        {
            if (!unflushed || logWriter is null) return;
            unflushed = false;
            try { logWriter.Flush(); }
            catch (IOException) { }
        }
    }

    /// <summary>The log's one redaction: the same rules and secret values as every other sink.</summary>
    internal static string Redact(string text) => LogRedaction.Apply(text);
}

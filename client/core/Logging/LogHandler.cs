using System.Collections.Concurrent;
using Newtonsoft.Json;
using NorvexVR.Engine;

/// <summary>
/// A log handler that can replace the engine's: passes messages on when enabled and queues every error as a
/// JSON record {"info", "level"} for the scripts; an error text starting "DebugLog.Exception" is "fatal".
/// Records carry the log's one redaction; the queue keeps the newest <see cref="MaxQueuedRecords"/>.
/// </summary>
public class LogHandler : ILogHandler
{
    const string FatalMark = "DebugLog.Exception";

    /// <summary>Records beyond this drop the oldest, so a script that never reads the queue cannot fill memory.</summary>
    public const int MaxQueuedRecords = 1000;

    public bool enable;
    public static ILogHandler platformLogHandler = Debug.logHandler;
    public static ConcurrentQueue<string> exceptSaveQueue = new();

    public LogHandler(bool enable) => this.enable = enable;

    public void LogFormat(LogType logType, object? context, string format, params object?[] args)
    {
        if (enable) platformLogHandler.LogFormat(logType, context, format, args);
        if (logType is not (LogType.Error or LogType.Exception)) return;
        string text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
        string level = "error";
        if (text.StartsWith(FatalMark, StringComparison.Ordinal))
        {
            level = "fatal";
            text = text.Replace(FatalMark, "", StringComparison.Ordinal);
        }
        exceptSaveQueue.Enqueue(JsonConvert.SerializeObject(new ErrorRecord { info = LogRedaction.Apply(text), level = level }, Formatting.None));
        while (exceptSaveQueue.Count > MaxQueuedRecords && exceptSaveQueue.TryDequeue(out _)) { }
    }

    public void LogException(Exception exception, object? context)
    {
        if (enable) platformLogHandler.LogException(exception, context);
    }

    sealed class ErrorRecord
    {
        public string info = "";
        public string level = "";
    }
}

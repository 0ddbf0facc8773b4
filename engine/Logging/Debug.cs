using System.Diagnostics.CodeAnalysis;

namespace NorvexVR.Engine;

/// <summary>Writes log messages through the current <see cref="logHandler"/>. Safe from any thread; never throws.</summary>
public static class Debug
{
    private static volatile ILogHandler? handler;
    private static volatile bool enabled = true;
    private static volatile LogType filter = LogType.Log;
    private static volatile bool debugEnabled = Environment.GetEnvironmentVariable("NORVEXVR_LOG_DEBUG") == "1";

    /// <summary>The handler every message goes to. Setting null restores <see cref="defaultLogHandler"/>.</summary>
    [AllowNull]
    public static ILogHandler logHandler
    {
        get => handler ?? DefaultLogHandler.Instance;
        set => handler = value;
    }

    /// <summary>The built-in handler: writes to stderr and raises the application's log events.</summary>
    public static ILogHandler defaultLogHandler => DefaultLogHandler.Instance;

    /// <summary>When false, no message reaches any handler.</summary>
    public static bool logEnabled
    {
        get => enabled;
        set => enabled = value;
    }

    /// <summary>Messages less severe than this are dropped (Error, Assert and Exception rank equal, above Warning, above Log).</summary>
    public static LogType filterLogType
    {
        get => filter;
        set => filter = value;
    }

    /// <summary>Whether <see cref="LogDebug"/> lines are written (off unless "--log-debug" or NORVEXVR_LOG_DEBUG=1 turns them on).</summary>
    public static bool debugLogEnabled
    {
        get => debugEnabled;
        set => debugEnabled = value;
    }

    /// <summary>A line for whoever traces the client's inner steps: written as a log line only while <see cref="debugLogEnabled"/>.</summary>
    public static void LogDebug(object? message)
    {
        if (debugEnabled)
            Send(LogType.Log, null, message);
    }

    public static void Log(object? message) => Send(LogType.Log, null, message);

    public static void Log(object? message, object? context) => Send(LogType.Log, context, message);

    public static void LogWarning(object? message) => Send(LogType.Warning, null, message);

    public static void LogWarning(object? message, object? context) => Send(LogType.Warning, context, message);

    public static void LogError(object? message) => Send(LogType.Error, null, message);

    public static void LogError(object? message, object? context) => Send(LogType.Error, context, message);

    public static void LogAssertion(object? message) => Send(LogType.Assert, null, message);

    public static void LogAssertion(object? message, object? context) => Send(LogType.Assert, context, message);

    public static void LogFormat(string format, params object?[] args) => SendFormat(LogType.Log, null, format, args);

    public static void LogFormat(LogType logType, object? context, string format, params object?[] args) =>
        SendFormat(logType, context, format, args);

    public static void LogWarningFormat(string format, params object?[] args) => SendFormat(LogType.Warning, null, format, args);

    public static void LogErrorFormat(string format, params object?[] args) => SendFormat(LogType.Error, null, format, args);

    public static void LogAssertionFormat(string format, params object?[] args) => SendFormat(LogType.Assert, null, format, args);

    public static void LogException(Exception exception) => LogException(exception, null);

    public static void LogException(Exception exception, object? context)
    {
        if (!Passes(LogType.Exception))
            return;
        ILogHandler target = logHandler;
        try
        {
            target.LogException(exception ?? new ArgumentNullException(nameof(exception)), context);
        }
        catch (Exception failure)
        {
            DefaultLogHandler.ReportFailure("the log handler", failure);
        }
    }

    /// <summary>Logs "Assertion failed" as an assertion when <paramref name="condition"/> is false.</summary>
    public static void Assert(bool condition)
    {
        if (!condition)
            Send(LogType.Assert, null, "Assertion failed");
    }

    public static void Assert(bool condition, object? message)
    {
        if (!condition)
            Send(LogType.Assert, null, message);
    }

    public static void Assert(bool condition, object? message, object? context)
    {
        if (!condition)
            Send(LogType.Assert, context, message);
    }

    internal static int Severity(LogType type) => type switch
    {
        LogType.Log => 0,
        LogType.Warning => 1,
        _ => 2,
    };

    private static bool Passes(LogType type) => enabled && Severity(type) >= Severity(filter);

    private static void Send(LogType type, object? context, object? message) =>
        SendFormat(type, context, "{0}", [message ?? "null"]);

    private static void SendFormat(LogType type, object? context, string format, object?[]? args)
    {
        if (!Passes(type))
            return;
        ILogHandler target = logHandler;
        try
        {
            target.LogFormat(type, context, format ?? "", args ?? []);
        }
        catch (Exception failure)
        {
            DefaultLogHandler.ReportFailure("the log handler", failure);
        }
    }
}

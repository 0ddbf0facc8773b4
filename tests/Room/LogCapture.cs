/*
 * Takes over the process-wide Debug.logHandler from construction until Dispose and keeps each line
 * as finished text with its type. Writers and readers lock the same list, so lines may arrive from
 * several threads.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.Room;

/// <summary>Records every log line while it lives; tests using it run in the "Engine" collection.</summary>
internal sealed class LogCapture : ILogHandler, IDisposable
{
    private readonly List<(LogType Type, string Text)> lines = [];

    public LogCapture() => Debug.logHandler = this;

    public IReadOnlyList<(LogType Type, string Text)> Lines
    {
        get
        {
            // A copy, so a caller can enumerate it while further lines arrive.
            lock (lines)
                return lines.ToArray();
        }
    }

    public void LogFormat(LogType logType, object? context, string format, params object?[] args)
    {
        lock (lines)
            lines.Add((logType, string.Format(format, args)));
    }

    public void LogException(Exception exception, object? context)
    {
        lock (lines)
            lines.Add((LogType.Exception, exception.ToString()));
    }

    public void Dispose() => Debug.logHandler = null;
}

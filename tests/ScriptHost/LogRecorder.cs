/*
 * Subscribes to the threaded log event on construction, collects text and type under a lock, and
 * unsubscribes on Dispose.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.ScriptHost;

/// <summary>Records every log message while it lives.</summary>
internal sealed class LogRecorder : IDisposable
{
    readonly List<(string Text, LogType Type)> lines = [];
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate the constructor added.
    /// </summary>
    readonly LogCallback record;

    public LogRecorder()
    {
        record = (text, _, type) => { lock (lines) lines.Add((text, type)); };
        Application.logMessageReceivedThreaded += record;
    }

    public List<(string Text, LogType Type)> Lines
    {
        get { lock (lines) return [.. lines]; }
    }

    public int Count(string text, LogType type) => Lines.Count(l => l.Text == text && l.Type == type);

    public void Dispose() => Application.logMessageReceivedThreaded -= record;
}

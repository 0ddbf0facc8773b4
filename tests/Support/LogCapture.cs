/*
 * Listens to the threaded log event from construction until Dispose, storing entries under a lock.
 * Texts and Count work on the snapshot that Lines returns, so they hold no lock while filtering.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.Support;

/// <summary>Records the log messages raised on any thread while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<(LogType Type, string Text)> lines = [];
    /// <summary>
    /// The field keeps the delegate alive for Dispose, which must unsubscribe the same one.
    /// </summary>
    readonly LogCallback record;

    public LogCapture()
    {
        record = (text, _, type) => { lock (lines) lines.Add((type, text)); };
        Application.logMessageReceivedThreaded += record;
    }

    public IReadOnlyList<(LogType Type, string Text)> Lines
    {
        get { lock (lines) return [.. lines]; }
    }

    public List<string> Texts(LogType type) => Lines.Where(e => e.Type == type).Select(e => e.Text).ToList();

    public int Count(string text, LogType type) => Lines.Count(l => l.Text == text && l.Type == type);

    public void Dispose() => Application.logMessageReceivedThreaded -= record;
}

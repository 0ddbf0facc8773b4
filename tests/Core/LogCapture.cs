/*
 * Subscribes to the engine's threaded log event on construction, gathers messages under a lock,
 * and stops at Dispose.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.Core;

/// <summary>Records the log messages raised on any thread while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<(string Text, LogType Type)> entries = new();
    /// <summary>
    /// Held in a field because Dispose must remove the same delegate that was added.
    /// </summary>
    readonly LogCallback record;

    public LogCapture()
    {
        record = (text, _, type) => { lock (entries) entries.Add((text, type)); };
        Application.logMessageReceivedThreaded += record;
    }

    public List<(string Text, LogType Type)> Entries
    {
        // A copy, so callers can enumerate it while other threads go on logging.
        get { lock (entries) return entries.ToList(); }
    }

    public List<string> Texts(LogType type) => Entries.Where(e => e.Type == type).Select(e => e.Text).ToList();

    public void Dispose() => Application.logMessageReceivedThreaded -= record;
}

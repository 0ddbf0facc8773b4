/*
 * Keeps listeners per message type, in the order they were added, and calls them for each message.
 * The two concurrent queues take work from other threads and deferred listener changes; the
 * listener table and the delayed list have no lock, so they must stay on one thread. Update drains
 * the listener changes first, then the incoming messages, then the delayed ones that are due, so a
 * listener queued before the pass can already receive that pass's messages.
 */
using System.Collections.Concurrent;

namespace NorvexVR.Engine;

/// <summary>The dispatcher's listeners and pending messages for one engine world.</summary>
internal sealed class DispatcherState
{
    /// <summary>
    /// Asked once per target as it is added, so a new policy leaves existing entries as they were.
    /// </summary>
    internal static Func<MessageHandler, ListenerErrorHandler?>? errorPolicy;

    // depth of Update calls on this thread: listeners called from there run inside the frame loop
    [ThreadStatic] static int updating;

    internal static bool InUpdate => updating > 0;

    /// <summary>
    /// One target of a registration: Registered is the whole delegate that Remove compares, Single
    /// the part that Deliver calls.
    /// </summary>
    sealed class Entry(int registration, MessageHandler registered, MessageHandler single, ListenerErrorHandler? onError)
    {
        public readonly int Registration = registration;
        public readonly MessageHandler Registered = registered;
        public readonly MessageHandler Single = single;
        public readonly ListenerErrorHandler? OnError = onError;
        public bool Removed;
    }

    sealed class Listeners
    {
        public readonly List<Entry> Entries = new(4);
        /// <summary>
        /// Counts deliveries in progress, nested ones included; while it is above zero, entries are
        /// only marked, because removal would shift the indexes being walked.
        /// </summary>
        public int Walking;
        public bool NeedsCompact;
    }

    /// <summary>
    /// Incremented before use, so real numbers start at 1 and Remove can use 0 for "not found".
    /// </summary>
    int registrations;
    readonly Dictionary<string, Listeners> byType = new(StringComparer.Ordinal);
    internal readonly ConcurrentQueue<(bool Add, string Type, MessageHandler Handler)> changes = new();
    internal readonly ConcurrentQueue<Message> incoming = new();
    internal readonly List<Message> delayed = new();

    public void Add(string type, MessageHandler handler)
    {
        if (!byType.TryGetValue(type, out var l)) byType[type] = l = new Listeners();
        // a multicast listener is split so that each target gets its own error rule
        int reg = ++registrations;
        foreach (MessageHandler single in handler.GetInvocationList())
            l.Entries.Add(new Entry(reg, handler, single, errorPolicy?.Invoke(single)));
    }

    public void Remove(string type, MessageHandler handler)
    {
        if (!byType.TryGetValue(type, out var l)) return;
        // the most recent registration of an equal delegate goes, as with a multicast remove
        int reg = 0;
        for (int i = l.Entries.Count - 1; i >= 0 && reg == 0; i--)
            if (!l.Entries[i].Removed && l.Entries[i].Registered == handler) reg = l.Entries[i].Registration;
        // Only one registration goes per call: a handler added twice needs two removes.
        if (reg == 0) return;
        foreach (var e in l.Entries)
            if (e.Registration == reg) e.Removed = true;
        if (l.Walking > 0) l.NeedsCompact = true;
        else l.Entries.RemoveAll(e => e.Removed);
    }

    public bool HasListener(string type) => Count(type) > 0;

    public int Count(string type)
    {
        if (!byType.TryGetValue(type, out var l)) return 0;
        int n = 0;
        foreach (var e in l.Entries) if (!e.Removed) n++;
        return n;
    }

    public void Deliver(Message m)
    {
        if (!byType.TryGetValue(m.Type, out var l) || l.Entries.Count == 0) return;
        l.Walking++;
        try
        {
            var entries = l.Entries;
            // The count is fixed here, so a listener appended during this delivery misses the
            // current message.
            int n = entries.Count;
            for (int i = 0; i < n; i++)
            {
                var e = entries[i];
                if (e.Removed) continue;
                try { e.Single(m); }
                catch (Exception ex)
                {
                    // An exception thrown by OnError skips the remaining listeners and reaches the
                    // caller, after the finally block has restored Walking.
                    if (e.OnError is null) Debug.LogException(ex);
                    else e.OnError(m, e.Single, ex);
                }
            }
        }
        finally
        {
            if (--l.Walking == 0 && l.NeedsCompact)
            {
                l.NeedsCompact = false;
                l.Entries.RemoveAll(x => x.Removed);
            }
        }
    }

    /// <summary>Applies deferred listener changes, then delivers messages from other threads and those now due.</summary>
    public void Update()
    {
        updating++;
        try { UpdateCore(); }
        finally { updating--; }
    }

    void UpdateCore()
    {
        while (changes.TryDequeue(out var c))
        {
            if (c.Add) Add(c.Type, c.Handler);
            else Remove(c.Type, c.Handler);
        }
        while (incoming.TryDequeue(out var m))
        {
            // The delay runs from this dequeue, not from the post: 0.5 s taken out at 10.0 is due
            // at 10.5.
            if (m.Delay > 0f) { m.Due = Time.realtimeSinceStartupAsDouble + m.Delay; delayed.Add(m); }
            else Deliver(m);
        }
        if (delayed.Count == 0) return;
        double now = Time.realtimeSinceStartupAsDouble;
        // deliver in due order; messages posted by listeners here wait for the next update
        int count = delayed.Count;
        // Each pass picks the earliest due message: with dues 3, 1, 2 and now 2, it delivers 1,
        // then 2, and leaves 3. Equal dues keep list order. Lowering count keeps messages appended
        // by listeners outside the scan.
        for (int i = 0; i < count; i++)
        {
            int best = -1;
            for (int j = 0; j < count; j++)
                if (delayed[j].Due <= now && (best < 0 || delayed[j].Due < delayed[best].Due)) best = j;
            if (best < 0) break;
            var m = delayed[best];
            delayed.RemoveAt(best);
            count--;
            i--;
            Deliver(m);
        }
    }

    public void Clear()
    {
        byType.Clear();
        changes.Clear();
        incoming.Clear();
        delayed.Clear();
    }
}

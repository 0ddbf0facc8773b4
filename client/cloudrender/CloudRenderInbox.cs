using Newtonsoft.Json;
using NorvexVR.Engine;

namespace Cloud_Render;

/// <summary>
/// The one queue of received channel messages, filled from any thread and drained on the main thread. A waiting
/// joystick message (15, 16) is replaced by a newer one of its id, so a stick stream never backs up; every other
/// message waits its turn in arrival order. Past <see cref="Capacity"/> the oldest is dropped and logged. The
/// handler runs outside the lock, so it may enqueue or wait on a thread that enqueues.
/// </summary>
public sealed class CloudRenderInbox
{
    public const int Capacity = 1024;

    readonly object gate = new();
    readonly LinkedList<Entry> waiting = new();
    readonly LinkedListNode<Entry>?[] sticks = new LinkedListNode<Entry>?[2];
    readonly string name;
    long dropped;

    sealed class Entry
    {
        public string Text = "";
        public int Stick = -1;
        public Action? Task;
    }

    public CloudRenderInbox(string name = "Cloud render") => this.name = name;

    /// <summary>Messages waiting.</summary>
    public int Count
    {
        get { lock (gate) return waiting.Count; }
    }

    /// <summary>Messages dropped because the queue was full.</summary>
    public long Dropped => Interlocked.Read(ref dropped);

    /// <summary>Queues one message; a joystick message replaces the waiting one of its id.</summary>
    public void Enqueue(string text) => Add(new Entry { Text = text, Stick = StickSlot(text) });

    /// <summary>Queues one message whose joystick slot the caller found (0 movement, 1 rotation, -1 none).</summary>
    public void Enqueue(string text, int stick) => Add(new Entry { Text = text, Stick = stick is 0 or 1 ? stick : -1 });

    /// <summary>Queues a task in order with the messages; it runs instead of the handler when its turn comes.</summary>
    public void EnqueueTask(Action task) => Add(new Entry { Task = task });

    /// <summary>Queues a task carrying a joystick message of <paramref name="stick"/>: it replaces the waiting one of that slot.</summary>
    public void EnqueueTask(Action task, int stick) => Add(new Entry { Task = task, Stick = stick is 0 or 1 ? stick : -1 });

    void Add(Entry entry)
    {
        bool full = false;
        lock (gate)
        {
            if (entry.Stick >= 0 && sticks[entry.Stick] is { } node)
            {
                node.Value.Text = entry.Text;
                node.Value.Task = entry.Task;
                return;
            }
            if (waiting.Count >= Capacity)
            {
                LinkedListNode<Entry> oldest = waiting.First!;
                if (oldest.Value.Stick >= 0) sticks[oldest.Value.Stick] = null;
                waiting.RemoveFirst();
                full = true;
            }
            var added = waiting.AddLast(entry);
            if (entry.Stick >= 0) sticks[entry.Stick] = added;
        }
        if (full)
        {
            long n = Interlocked.Increment(ref dropped);
            // Message texts may carry credentials: only the count is logged.
            Debug.LogWarning($"{name}: {Capacity} messages waiting, the oldest was dropped ({n} in all)");
        }
    }

    /// <summary>Takes the oldest waiting message, or none; a waiting task is skipped over and dropped.</summary>
    public bool TryTake(out string text)
    {
        while (Take(out text, out Action? task))
            if (task is null) return true;
        return false;
    }

    bool Take(out string text, out Action? task)
    {
        lock (gate)
        {
            if (waiting.First is not { } first)
            {
                text = "";
                task = null;
                return false;
            }
            waiting.RemoveFirst();
            if (first.Value.Stick >= 0) sticks[first.Value.Stick] = null;
            text = first.Value.Text;
            task = first.Value.Task;
            return true;
        }
    }

    /// <summary>Runs <paramref name="handler"/> on the oldest waiting message (or the waiting task), outside the lock; false when none waits.</summary>
    public bool HandleOne(Action<string> handler)
    {
        if (!Take(out string text, out Action? task)) return false;
        if (task is not null) task();
        else handler(text);
        return true;
    }

    public void Clear()
    {
        lock (gate)
        {
            waiting.Clear();
            sticks[0] = sticks[1] = null;
        }
    }

    /// <summary>0 for a movement message (15), 1 for a rotation message (16), else -1.</summary>
    internal static int StickSlot(string text) => PeekMessageId(text) switch
    {
        (long)CR_MsgEnum.SetMovingData => 0,
        (long)CR_MsgEnum.SetRotateData => 1,
        _ => -1,
    };

    /// <summary>The id of the usual form, "messageId" the first member with a plain integer value; null for any other form.</summary>
    static long? LeadingMessageId(ReadOnlySpan<char> text)
    {
        const string prefix = "{\"messageId\":";
        if (!text.StartsWith(prefix, StringComparison.Ordinal)) return null;
        ReadOnlySpan<char> rest = text[prefix.Length..];
        int digits = 0;
        while (digits < rest.Length && char.IsAsciiDigit(rest[digits])) digits++;
        // the reader decides leading zeros, signs, fractions and very long numbers
        if (digits is 0 or > 18 || (digits > 1 && rest[0] == '0') || digits == rest.Length) return null;
        char after = rest[digits];
        if (after is not (',' or '}' or ' ' or '\t' or '\r' or '\n')) return null;
        long value = 0;
        for (int i = 0; i < digits; i++) value = value * 10 + (rest[i] - '0');
        return value;
    }

    /// <summary>The top-level "messageId" when it is an integer; -1 otherwise (also for text that is no JSON object).</summary>
    internal static long PeekMessageId(string text)
    {
        // text that cannot open an object (a Base64 frame, say) is answered without a throw
        int first = 0;
        while (first < text.Length && char.IsWhiteSpace(text[first])) first++;
        if (first == text.Length || text[first] != '{') return -1;
        if (LeadingMessageId(text.AsSpan(first)) is long quick) return quick;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text));
            if (!reader.Read() || reader.TokenType != JsonToken.StartObject) return -1;
            while (reader.Read() && reader.TokenType == JsonToken.PropertyName)
            {
                bool id = (string?)reader.Value == "messageId";
                if (!reader.Read()) return -1;
                if (id) return reader.TokenType == JsonToken.Integer && reader.Value is long value ? value : -1;
                reader.Skip();
            }
            return -1;
        }
        catch (JsonException)
        {
            return -1;
        }
    }
}

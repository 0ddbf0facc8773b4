using NorvexVR.Engine;

namespace FrameWork;

/// <summary>
/// The integer-keyed GUI message table: at most one handler per id, delivery inside the sender's call.
/// Safe from any thread; the table's lock is not held while a handler runs.
/// </summary>
public class GUIFrameWork : Behaviour
{
    public static GUIFrameWork? Instance;
    public Dictionary<int, MsgHandler> FrameWork = new();
    readonly object gate = new();

    /// <summary>The table, or null when none exists or it was destroyed.</summary>
    internal static GUIFrameWork? Live
    {
        get
        {
            GUIFrameWork? table = Instance;
            return IsAlive(table) ? table : null;
        }
    }

    protected override void Awake() => Instance = this;

    /// <summary>Registers <paramref name="handler"/> for <paramref name="msgId"/>; the last registration wins.</summary>
    public void AddFrameWork(int msgId, MsgHandler handler)
    {
        lock (gate) FrameWork[msgId] = handler;
    }

    /// <summary>Removes the id's entry, whoever registered it.</summary>
    public void RemoveFrameWork(int msgId)
    {
        lock (gate) FrameWork.Remove(msgId);
    }

    /// <summary>Removes the id's entry only while <paramref name="handler"/> holds it.</summary>
    public void RemoveFrameWork(int msgId, MsgHandler handler)
    {
        lock (gate)
        {
            if (FrameWork.TryGetValue(msgId, out MsgHandler? holder) && ReferenceEquals(holder, handler)) FrameWork.Remove(msgId);
        }
    }

    /// <summary>Whether <paramref name="msgId"/> has a live handler.</summary>
    public bool IsTaken(int msgId)
    {
        lock (gate) return FrameWork.TryGetValue(msgId, out MsgHandler? holder) && IsAlive(holder);
    }

    /// <summary>Delivers one message to the id's handler; dropped when there is none or it was destroyed.</summary>
    public void HandleMsg(int msgId, object data)
    {
        MsgHandler? handler;
        lock (gate)
        {
            if (!FrameWork.TryGetValue(msgId, out handler)) return;
            if (!IsAlive(handler))
            {
                FrameWork.Remove(msgId);
                return;
            }
        }
        handler.HandleMsg(msgId, data);
    }

    /// <summary>Hands the message to the table, if one exists.</summary>
    internal static void Deliver(int msgId, object data) => Live?.HandleMsg(msgId, data);
}

using System.Collections.Concurrent;

namespace NorvexVR.Engine;

/// <summary>
/// The process-wide dispatcher of named messages. A post with delay 0 from the main thread is delivered
/// inside the call to the listeners present; a positive delay, or a post from another thread, is
/// delivered on the main thread by a later frame. Listeners are only ever called on the main thread.
/// </summary>
public static class MessageDispatcher
{
    static DispatcherState S => World.Current.Dispatcher;

    /// <summary>
    /// Decides per listener, when it is added, how its errors are handled (null: logged, and the other
    /// listeners still run). The script host sets this to treat listeners of its domains differently.
    /// </summary>
    public static Func<MessageHandler, ListenerErrorHandler?>? ErrorPolicy
    {
        get => DispatcherState.errorPolicy;
        set => DispatcherState.errorPolicy = value;
    }

    /// <summary>
    /// True while the calling thread is inside the dispatcher's own frame update, so a listener running now
    /// was not called from a sender's post (or was, from a listener that the update called).
    /// </summary>
    public static bool InFrameUpdate => DispatcherState.InUpdate;

    /// <summary>
    /// Adds a listener. With <paramref name="immediate"/> it takes effect at once; otherwise from the
    /// dispatcher's next update (the start of the next frame's message pass).
    /// </summary>
    public static void AddListener(string messageType, MessageHandler handler, bool immediate = false)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var s = S;
        if (immediate && MainThread.IsMainThread) s.Add(messageType, handler);
        else s.changes.Enqueue((true, messageType, handler));
    }

    /// <summary>Removes a listener added with the same name and delegate; deferred unless <paramref name="immediate"/>.</summary>
    public static void RemoveListener(string messageType, MessageHandler handler, bool immediate = false)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var s = S;
        if (immediate && MainThread.IsMainThread) s.Remove(messageType, handler);
        else s.changes.Enqueue((false, messageType, handler));
    }

    /// <summary>Posts a message; see the class summary for when it arrives.</summary>
    public static void Post(string messageType, object? sender, object? data, float delay = 0f) => Post(messageType, sender, data, delay, 0);

    /// <summary>Posts a message that also carries the integer <paramref name="id"/>; it arrives as the other posts do.</summary>
    public static void Post(string messageType, object? sender, object? data, float delay, int id)
    {
        ArgumentNullException.ThrowIfNull(messageType);
        var s = S;
        bool main = MainThread.IsMainThread;
        // Delivered now to nobody: nothing to make (frequent posts such as the room's pose list often have no listener).
        if (main && !(delay > 0f) && !s.HasListener(messageType)) return;
        var m = new Message(messageType, sender, data, delay, id);
        if (!main) { s.incoming.Enqueue(m); return; }
        if (delay > 0f)
        {
            m.Due = Time.realtimeSinceStartupAsDouble + delay;
            s.delayed.Add(m);
            return;
        }
        s.Deliver(m);
    }

    public static void Post(string messageType, object? data = null) => Post(messageType, null, data, 0f);

    /// <summary>True when at least one listener for the name is in effect.</summary>
    public static bool HasListener(string messageType) => S.HasListener(messageType);

    public static int ListenerCount(string messageType) => S.Count(messageType);

    /// <summary>Drops every listener and pending message.</summary>
    public static void ClearAll() => S.Clear();

    internal static void Update() => S.Update();
}

using NorvexVR.Platform.Loopback;

namespace WuyingRxSDK;

/// <summary>Results of the runtime agent's calls.</summary>
public enum Status
{
    RX_SUCCESS = 0,
    RX_FAIL = -1,
    RX_NETWORK_ERROR = -2,
    RX_AUTH_FAIL = -100,
}

/// <summary>Kinds of agent event.</summary>
public enum EventType
{
    CLIENT_CONNECTED = 0,
    CLIENT_DISCONNECTED = 1,
    CUSTOMIZE_MESSAGE = 2,
    UNKNOWN = 3,
}

/// <summary>One agent event.</summary>
public sealed class EventContext
{
    public EventType type;
    public string data = "";
}

/// <summary>
/// Stand-in of the runtime agent where no agent runs: registers one event callback and takes customize
/// messages. Events reach the callback on pool threads. The test surface (static, as the agent is one per
/// machine) sets the start status, raises events and records the messages sent. With a loopback viewer
/// configured (<see cref="LoopbackLink.Port"/>) a started agent links to it: the link is a viewer connecting,
/// each message a customize message (on the link's thread), a loss the viewer leaving; sends go out to it.
/// </summary>
public sealed class RXAgent
{
    static readonly object gate = new();
    static readonly List<string> sent = [];
    static Action<EventContext>? registered;
    static LoopbackLink? backend;

    /// <summary>What the next <see cref="InitRuntimeContext"/> returns.</summary>
    public static Status NextStatus = Status.RX_SUCCESS;

    public static IReadOnlyList<string> Sent
    {
        get { lock (gate) return [.. sent]; }
    }

    public static bool Registered
    {
        get { lock (gate) return registered is not null; }
    }

    public Status InitRuntimeContext(Action<EventContext> callback)
    {
        Status status = NextStatus;
        if (status != Status.RX_SUCCESS) return status;
        LoopbackLink? link = null;
        lock (gate)
        {
            registered = callback;
            if (backend is null) backend = link = LoopbackLink.Configured("Runtime agent");
        }
        if (link is not null)
        {
            link.Opened += () => RaiseHere(EventType.CLIENT_CONNECTED);
            link.Received += text => RaiseHere(EventType.CUSTOMIZE_MESSAGE, text);
            link.Closed += () => RaiseHere(EventType.CLIENT_DISCONNECTED);
            link.Start();
        }
        return status;
    }

    public Task SendCustomizeMessageAsync(string text)
    {
        LoopbackLink? link;
        lock (gate)
        {
            // a long-running host keeps only the recent sends
            if (sent.Count >= 4096) sent.RemoveRange(0, 2048);
            sent.Add(text);
            link = backend;
        }
        link?.Send(text);
        return Task.CompletedTask;
    }

    /// <summary>Raises one event on a pool thread; false when no callback is registered.</summary>
    public static bool Raise(EventType type, string data = "")
    {
        Action<EventContext>? callback;
        lock (gate) callback = registered;
        if (callback is null) return false;
        var context = new EventContext { type = type, data = data };
        ThreadPool.QueueUserWorkItem(_ => callback(context));
        return true;
    }

    /// <summary>Raises one event on the calling thread (for ordered bursts).</summary>
    public static void RaiseHere(EventType type, string data = "")
    {
        Action<EventContext>? callback;
        lock (gate) callback = registered;
        callback?.Invoke(new EventContext { type = type, data = data });
    }

    public static void Reset()
    {
        LoopbackLink? link;
        lock (gate)
        {
            sent.Clear();
            registered = null;
            link = backend;
            backend = null;
        }
        link?.Dispose();
        NextStatus = Status.RX_SUCCESS;
    }
}

using NorvexVR.Engine;
using NorvexVR.Platform.Loopback;

namespace lark;

/// <summary>Results of the cloud-render SDK's calls.</summary>
public enum XRResult
{
    XR_SUCCESS = 0,
    XR_ERROR_INTERFACE_FAILED = -1,
    XR_ERROR_SERVER_UNSUPPORT = -2,
    XR_ERROR_PARAM = -3,
    XR_ERROR_OPREATION = -4,
}

/// <summary>Why the data channel closed.</summary>
public enum CloseReason
{
    ERROR_SERVER_CLOSE = 0,
    ERROR_DC_UNSUPPORTED = 1,
    ERROR_SERVER_CONNECTION_FAILED = 2,
}

/// <summary>The SDK's data channel: its events are raised only from the manager's per-frame update.</summary>
public sealed class DataChannelNativeApi
{
    public event Action? onConnected;
    public event Action<string>? onText;
    public event Action<byte[]>? onBinary;
    public event Action<CloseReason>? onClose;
    public event Action<bool, string>? onTaskStatus;

    internal void RaiseConnected() => onConnected?.Invoke();
    internal void RaiseText(string text) => onText?.Invoke(text);
    internal void RaiseBinary(byte[] data) => onBinary?.Invoke(data);
    internal void RaiseClose(CloseReason reason) => onClose?.Invoke(reason);
    internal void RaiseTaskStatus(bool status, string taskId) => onTaskStatus?.Invoke(status, taskId);
}

/// <summary>
/// Stand-in of the cloud-render SDK's manager where no SDK is installed: the task id, the data channel and
/// its start and sends. Events queue from any thread and are raised on the main thread in the frame update, in
/// order. The test surface sets the start result, injects events and records sends. With a loopback viewer
/// configured (<see cref="LoopbackLink.Port"/>) a started channel links to it: its messages come in as texts,
/// sends go out to it, a link is the connected event and a loss the close event.
/// </summary>
public class LarkManager : Behaviour
{
    static LarkManager? instance;

    readonly object gate = new();
    readonly Queue<Action> pending = new();
    readonly List<string> sentTexts = [];
    readonly List<byte[]> sentBinaries = [];
    LoopbackLink? backend;

    /// <summary>The live manager, or none.</summary>
    public static LarkManager? Instance => IsAlive(instance) ? instance : null;

    public string TaskId = "";
    public readonly DataChannelNativeApi DataChannel = new();
    /// <summary>What the next <see cref="StartConnect"/> returns.</summary>
    public XRResult NextStartResult = XRResult.XR_SUCCESS;
    public bool Started { get; private set; }

    public IReadOnlyList<string> SentTexts
    {
        get { lock (gate) return [.. sentTexts]; }
    }

    public IReadOnlyList<byte[]> SentBinaries
    {
        get { lock (gate) return [.. sentBinaries]; }
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        backend?.Dispose();
        backend = null;
    }

    /// <summary>Starts the channel for <see cref="TaskId"/>.</summary>
    public XRResult StartConnect()
    {
        if (string.IsNullOrEmpty(TaskId)) return XRResult.XR_ERROR_PARAM;
        XRResult result = NextStartResult;
        Started = result == XRResult.XR_SUCCESS;
        if (Started && backend is null && LoopbackLink.Configured("LarkXR data channel") is { } link)
        {
            backend = link;
            link.Opened += InjectConnected;
            link.Received += InjectText;
            link.Closed += () => InjectClose(CloseReason.ERROR_SERVER_CLOSE);
            link.Start();
        }
        return result;
    }

    public XRResult Send(string text)
    {
        if (!Started) return XRResult.XR_ERROR_OPREATION;
        lock (gate) Keep(sentTexts, text);
        backend?.Send(text);
        return XRResult.XR_SUCCESS;
    }

    public XRResult Send(byte[] data)
    {
        if (!Started) return XRResult.XR_ERROR_OPREATION;
        lock (gate) Keep(sentBinaries, [.. data]);
        return XRResult.XR_SUCCESS;
    }

    // a long-running host keeps only the recent sends
    static void Keep<T>(List<T> list, T item)
    {
        if (list.Count >= 4096) list.RemoveRange(0, 2048);
        list.Add(item);
    }

    protected override void Update()
    {
        Action[] ready;
        lock (gate)
        {
            if (pending.Count == 0) return;
            ready = pending.ToArray();
            pending.Clear();
        }
        foreach (Action raise in ready) raise();
    }

    void Queue(Action raise)
    {
        lock (gate) pending.Enqueue(raise);
    }

    public void InjectConnected() => Queue(DataChannel.RaiseConnected);
    public void InjectText(string text) => Queue(() => DataChannel.RaiseText(text));
    public void InjectBinary(byte[] data) => Queue(() => DataChannel.RaiseBinary(data));
    public void InjectClose(CloseReason reason) => Queue(() => DataChannel.RaiseClose(reason));
    public void InjectTaskStatus(bool status, string taskId) => Queue(() => DataChannel.RaiseTaskStatus(status, taskId));
}

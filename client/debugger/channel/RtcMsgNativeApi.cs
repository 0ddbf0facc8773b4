using NorvexVR.Client.Debugger;
using NorvexVR.Engine;

namespace QBVR_Debug;

/// <summary>
/// The channel's plug-in side: a named receive thread waits on the plug-in, the callback copies each message
/// and queues it, and the main thread raises <see cref="onBinary"/> with at most one message per frame.
/// </summary>
public class RtcMsgNativeApi : Behaviour
{
    public delegate void GUITask();
    public delegate void OnBinaryMessaeg(byte[] data);
    public delegate void OnTextMessage(string text);

    static volatile RtcMsgNativeApi? instance;
    volatile bool connected, trusted;
    int dropped;
    Thread? recvThread;
    readonly Queue<GUITask> TaskQueue = new();
    readonly object _queueLock = new();
    IRtcMsgTool? tool;

    public event OnBinaryMessaeg? onBinary;

    public RtcMsgNativeApi() => instance = this;

    /// <summary>Messages of a peer that has not logged in that may wait; later ones are dropped.</summary>
    public int MaxPendingBeforeLogin { get; set; } = 16;

    /// <summary>Marks the current peer as logged in (or not) here and in the plug-in.</summary>
    public void SetPeerTrusted(bool value)
    {
        trusted = value;
        tool?.SetPeerTrusted(value);
    }

    public bool Connected { get { bool c = connected; Thread.MemoryBarrier(); return c; } }

    /// <summary>Raised on the main thread, in order with the messages, when a new peer connects.</summary>
    public event Action? onPeerConnected;

    /// <summary>Starts receiving through <paramref name="plugin"/>.</summary>
    public bool StartConnect(IRtcMsgTool plugin)
    {
        Debug.Log("start connect");
        tool = plugin;
        plugin.RegisterBinaryCallback(c_on_Binarydata);
        plugin.PeerConnected += () =>
        {
            trusted = false;
            ScheduleTask(() => onPeerConnected?.Invoke());
        };
        Thread.MemoryBarrier();
        connected = true;
        recvThread = new Thread(RunSocketThread) { IsBackground = true, Name = "debug channel receive" };
        recvThread.Start(this);
        return true;
    }

    public void Stop()
    {
        if (tool is null) return;
        SendCloseMsg();
        Debug.Log("uninit from datachannel");
        Thread.MemoryBarrier();
        connected = false;
        tool.NoticeForRead(true);
        tool.Clear();
        tool = null;
    }

    public void SendCloseMsg() => tool?.WriteRawBinary(System.Text.Encoding.UTF8.GetBytes("Q2xpZW50Q2xvc2Vk"));

    public bool Send(string? text) => !string.IsNullOrEmpty(text) && Send(System.Text.Encoding.UTF8.GetBytes(text));

    public bool Send(byte[]? data) => data is { Length: > 0 } && tool is { } t && t.C_SendRawBinary(data);

    static void RunSocketThread(object? state)
    {
        var self = (RtcMsgNativeApi)state!;
        while (true)
        {
            bool c = self.connected;
            Thread.MemoryBarrier();
            if (!c || self.tool is not { } t) return;
            try { t.WaitForRead(-1); }
            catch (Exception e) { Debug.LogWarning("debug channel read failed: " + e.Message); Thread.Sleep(50); }
        }
    }

    static void c_on_Binarydata(byte[] data)
    {
        var copy = (byte[])data.Clone();
        var target = instance;
        if (target is null) return;
        if (!target.trusted && target.Pending >= target.MaxPendingBeforeLogin)
        {
            if (Interlocked.Increment(ref target.dropped) == 1) Debug.LogWarning("debug messages dropped: the peer has not logged in and its queue is full");
            return;
        }
        target.ScheduleTask(() => instance?.onBinary?.Invoke(copy));
    }

    public void ScheduleTask(GUITask task)
    {
        lock (_queueLock) TaskQueue.Enqueue(task);
    }

    /// <summary>Messages waiting for the main thread.</summary>
    public int Pending { get { lock (_queueLock) return TaskQueue.Count; } }

    protected override void Update()
    {
        lock (_queueLock)
        {
            if (TaskQueue.Count == 0) return;
            var task = TaskQueue.Dequeue();
            try { task(); }
            catch (Exception e) { Debug.LogError("debug message failed: " + e.Message); }
        }
    }

    protected override void OnDestroy()
    {
        Stop();
        if (instance == this) instance = null;
    }
}

using System.Runtime.InteropServices;
using System.Text;
using NorvexVR.Engine;
using NorvexVR.Platform.MsgChan;

namespace Cloud_Render;

/// <summary>
/// The host's message channel of the desktop and phone builds: opens the host bridge's channel with a random
/// six-digit user id and raises the host's texts at once on the main thread. Its static receivers have the
/// shapes of the native message-channel library's callbacks; they copy their data and queue a task, and every
/// frame runs one queued task on the main thread.
/// </summary>
public class ByteDanceNativeApi : Behaviour
{
    public static ByteDanceNativeApi? instance;
    /// <summary>The native library's account id (10 digits) from the local configuration; empty by default.</summary>
    public static string AccountID = "";
    /// <summary>The draw of the user id, 1 to 999999.</summary>
    public static Func<int> DrawUserNumber = () => Random.Shared.Next(1, 1_000_000);

    public readonly CloudRenderInbox TaskQueue = new("ByteDanceNativeApi");
    public readonly object _queueLock = new();
    public string userId = "";

    public event Action<string>? onText;
    public event Action<byte[]>? onBinary;
    public event Action<string, bool>? onUserState;

    MessageHandler? fromHost;

    public ByteDanceNativeApi() => instance = this;

    /// <summary>The user id of one draw: six digits, zero-padded.</summary>
    public static string UserIdFor(int draw) => draw.ToString("D6", System.Globalization.CultureInfo.InvariantCulture);

    protected override void Start()
    {
        userId = UserIdFor(DrawUserNumber());
        MobileMsgHelper.Instance?.InitMessageChannel(userId);
        fromHost = m => ReceiveMobileMessage(m.Data as string ?? "");
        MessageDispatcher.AddListener(MobileMsgHelper.ReceiveMsgFromMobile, fromHost, immediate: true);
    }

    void ReceiveMobileMessage(string text)
    {
        Debug.Log("ByteDanceNativeApi ReceiveMobileMessage msg: " + CloudRenderManager.ForDisplay(text));
        if (IsAlive(instance)) onText?.Invoke(text);
    }

    public bool StartConnect()
    {
        Debug.Log("ByteDanceMessageChannel StartConnect");
        return true;
    }

    public bool Send(string text)
    {
        MobileMsgHelper.SendMsgToMobileDevice(text);
        return true;
    }

    public bool Send(byte[] data) => Send(Encoding.UTF8.GetString(data));

    public void Stop() => Debug.Log("ByteDanceMessageChannel Stop");

    protected override void Update()
    {
        lock (_queueLock) TaskQueue.HandleOne(RaiseText);
    }

    void RaiseText(string text)
    {
        if (IsAlive(instance)) instance!.onText?.Invoke(text);
    }

    protected override void OnDestroy()
    {
        if (fromHost is not null) MessageDispatcher.RemoveListener(MobileMsgHelper.ReceiveMsgFromMobile, fromHost, immediate: true);
        if (ReferenceEquals(instance, this)) instance = null;
    }

    static void ScheduleTask(Action task)
    {
        if (instance is not { } api) return;
        api.TaskQueue.EnqueueTask(task);
    }

    // Receivers in the native library's callback shapes, called on its threads.
    public static void ConnectEvent(IntPtr user_id, int is_connect)
    {
        string id = Marshal.PtrToStringUTF8(user_id) ?? "";
        ScheduleTask(() => instance?.onUserState?.Invoke(id, is_connect != 0));
    }

    public static void MCBinMsg(IntPtr buff, int size)
    {
        if (buff == IntPtr.Zero || size < 0) return;
        var copy = new byte[size];
        Marshal.Copy(buff, copy, 0, size);
        ScheduleTask(() => instance?.onBinary?.Invoke(copy));
    }

    public static void MCStringMsg(IntPtr str)
    {
        string text = Marshal.PtrToStringUTF8(str) ?? "";
        instance?.TaskQueue.Enqueue(text);
    }

    public static void MCSendMsgResult(long msg_id, MCResult res) { }

    public static void MCDebugLog(IntPtr log) { }

    public static void OnVideoFree(long share_handle) { }

    static readonly MCConnectEventFn connectFn = ConnectEvent;
    static readonly MCSendMsgResultFn resultFn = MCSendMsgResult;
    static readonly MCBinMsgFn binFn = MCBinMsg;
    static readonly MCTextFn stringFn = MCStringMsg;
    static readonly MCVideoFrameFreeFn videoFn = OnVideoFree;
    static readonly MCTextFn logFn = MCDebugLog;

    /// <summary>The receivers as the library's callback record.</summary>
    public static MCCallBacks DesktopCallBacks() => new()
    {
        pfnConnectEvent = Marshal.GetFunctionPointerForDelegate(connectFn),
        pfnSendMsgResult = Marshal.GetFunctionPointerForDelegate(resultFn),
        pfnBinMsg = Marshal.GetFunctionPointerForDelegate(binFn),
        pfnStringMsg = Marshal.GetFunctionPointerForDelegate(stringFn),
        pfnVideoFrameFree = Marshal.GetFunctionPointerForDelegate(videoFn),
        pfnDebugLog = Marshal.GetFunctionPointerForDelegate(logFn),
    };
}

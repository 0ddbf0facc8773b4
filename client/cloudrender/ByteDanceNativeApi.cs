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
    /// <summary>The native library's token from the local configuration; empty by default, never logged.</summary>
    public static string AuthToken = "";
    /// <summary>The draw of the user id, 1 to 999999.</summary>
    public static Func<int> DrawUserNumber = () => Random.Shared.Next(1, 1_000_000);

    public readonly CloudRenderInbox TaskQueue = new("ByteDanceNativeApi");
    public readonly object _queueLock = new();
    public string userId = "";

    /// <summary>Whether the native message-channel library carries the channel (the desktop build with an account id).</summary>
    public bool NativeChannel { get; private set; }

    public event Action<string>? onText;
    public event Action<byte[]>? onBinary;
    public event Action<string, bool>? onUserState;

    MessageHandler? fromHost;

    public ByteDanceNativeApi() => instance = this;

    /// <summary>The user id of one draw: six digits, zero-padded.</summary>
    public static string UserIdFor(int draw) => draw.ToString("D6", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Starts the native message-channel library with the desktop receivers, the account id and the token;
    /// false (logged with the library's answer) when it refuses, and the channel stays the host bridge's.
    /// </summary>
    public bool StartNativeChannel()
    {
        if (AccountID.Length != 10 || !AccountID.All(char.IsAsciiDigit))
        {
            Debug.LogError("ByteDanceNativeApi: AccountID is not 10 digits; the message-channel library is not started");
            return false;
        }
        LogRedaction.AddSecret(AuthToken);
        IntPtr account = Marshal.StringToCoTaskMemUTF8(AccountID), token = Marshal.StringToCoTaskMemUTF8(AuthToken);
        try
        {
            var param = new MCInitParam { account_id = account, auth_token = token, enable_msg_debug = 0 };
            MCCallBacks callbacks = DesktopCallBacks();
            MCError result = MsgChanApi.MC_Initialize(ref param, ref callbacks);
            NativeChannel = result is MCError.Success or MCError.Success_AlreadyInited;
            if (NativeChannel) Debug.Log($"ByteDanceNativeApi: message-channel library started ({(MsgChanApi.IsNative ? "the host's" : "stand-in")}, version {MsgChanApi.MC_GetSDKVersion():X8})");
            else Debug.LogError("ByteDanceNativeApi: the message-channel library refused to start: " + result);
            return NativeChannel;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Debug.LogError("ByteDanceNativeApi: the message-channel library cannot be loaded: " + e.Message);
            return false;
        }
        finally
        {
            Marshal.FreeCoTaskMem(account);
            Marshal.FreeCoTaskMem(token);
        }
    }

    protected override void Start()
    {
        if (NativeChannel) return;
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
        if (NativeChannel)
        {
            long id = 0;
            MCError result = MsgChanApi.MC_SendStringMsg(text, ref id);
            if (result != MCError.Success) Debug.LogWarning("ByteDanceNativeApi: a message was not sent: " + result);
            return result == MCError.Success;
        }
        MobileMsgHelper.SendMsgToMobileDevice(text);
        return true;
    }

    public bool Send(byte[] data) => Send(Encoding.UTF8.GetString(data));

    public void Stop()
    {
        Debug.Log("ByteDanceMessageChannel Stop");
        if (!NativeChannel) return;
        NativeChannel = false;
        MsgChanApi.MC_UnInit();
    }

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
        Stop();
        if (fromHost is not null) MessageDispatcher.RemoveListener(MobileMsgHelper.ReceiveMsgFromMobile, fromHost, immediate: true);
        if (ReferenceEquals(instance, this)) instance = null;
    }

    static void ScheduleTask(Action task, int stick = -1)
    {
        if (instance is not { } api) return;
        api.TaskQueue.EnqueueTask(task, stick);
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
        // a joystick message replaces the waiting one of its id, as a text one does
        int stick = size is > 0 and <= 256 && copy[0] == (byte)'{' ? CloudRenderInbox.StickSlot(Encoding.UTF8.GetString(copy)) : -1;
        ScheduleTask(() => instance?.onBinary?.Invoke(copy), stick);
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

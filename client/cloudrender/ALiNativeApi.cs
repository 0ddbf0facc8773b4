using System.Runtime.InteropServices;
using NorvexVR.Engine;
using WuyingRxSDK;

namespace Cloud_Render;

/// <summary>
/// The runtime agent's channel: the agent's events arrive on its threads and wait in the bounded channel queue;
/// every frame one of them runs on the main thread.
/// </summary>
public class ALiNativeApi : Behaviour
{
    public static ALiNativeApi? instance;

    public readonly CloudRenderInbox TaskQueue = new("ALiNativeApi");
    public readonly object _queueLock = new();
    public readonly RXAgent rXAgent = new();

    public event Action<string>? onText;
    public event Action<byte[]>? onBinary;
    public event Action<bool>? onUserState;

    public ALiNativeApi() => instance = this;

    public bool StartConnect()
    {
        Debug.Log("start connect");
        return rXAgent.InitRuntimeContext(OnConnectedToCR) == WuyingRxSDK.Status.RX_SUCCESS;
    }

    /// <summary>The agent's event callback, on its thread: only queues.</summary>
    public void OnConnectedToCR(EventContext? context)
    {
        if (context is null) return;
        switch (context.type)
        {
            case EventType.CLIENT_CONNECTED:
                ScheduleTask(() => RaiseUser(true));
                break;
            case EventType.CLIENT_DISCONNECTED:
                ScheduleTask(() => RaiseUser(false));
                break;
            case EventType.CUSTOMIZE_MESSAGE:
                string data = context.data ?? "";
                TaskQueue.Enqueue(data, StickSlotOfBase64(data));
                break;
        }
    }

    /// <summary>The joystick slot of a Base64 message (0 movement, 1 rotation), so a newer stick replaces a waiting one; -1 otherwise.</summary>
    internal static int StickSlotOfBase64(string data)
    {
        ReadOnlySpan<char> chars = data;
        if (chars.Length > 0 && chars[^1] == '\0') chars = chars[..^1];
        // a joystick message is a few dozen bytes; anything longer is another message
        if (chars.Length is 0 or > 256) return -1;
        Span<byte> bytes = stackalloc byte[192];
        if (!Convert.TryFromBase64Chars(chars, bytes, out int n) || n == 0 || bytes[0] != (byte)'{') return -1;
        return CloudRenderInbox.StickSlot(System.Text.Encoding.UTF8.GetString(bytes[..n]));
    }

    static void RaiseUser(bool on)
    {
        if (IsAlive(instance)) instance!.onUserState?.Invoke(on);
    }

    public void ScheduleTask(Action task) => TaskQueue.EnqueueTask(task);

    protected override void Update()
    {
        lock (_queueLock) TaskQueue.HandleOne(RaiseText);
    }

    static void RaiseText(string text)
    {
        if (IsAlive(instance)) instance!.onText?.Invoke(text);
    }

    public bool Send(string text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        _ = rXAgent.SendCustomizeMessageAsync(text);
        return true;
    }

    public bool Send(byte[] data) => false;

    public void Stop() => Debug.Log("uninit from datachannel");

    /// <summary>Receiver of native binary data: copies the bytes and queues them.</summary>
    public static void OnBinaryData(IntPtr data, int size)
    {
        if (data == IntPtr.Zero || size < 0 || instance is not { } api) return;
        var copy = new byte[size];
        Marshal.Copy(data, copy, 0, size);
        api.ScheduleTask(() =>
        {
            if (IsAlive(instance)) instance!.onBinary?.Invoke(copy);
        });
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}

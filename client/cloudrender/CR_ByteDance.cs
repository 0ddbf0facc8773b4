/*
 * Carries messages over one of two routes: the native message-channel library or the host bridge
 * of MobileMsgHelper. Init tries the library first and sets up the bridge, possibly with a
 * loopback host, only when the library is not used or refuses. SendMsg picks the route by the
 * component's NativeChannel flag. Incoming text and bytes both end in msgHandler; connectState
 * follows the library's connect events or the state message within the text.
 */
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using NorvexVR.Engine;
using NorvexVR.Platform.Android;
using NorvexVR.Platform.Loopback;

namespace Cloud_Render;

/// <summary>
/// The channel of the desktop and phone builds over the host bridge: messages go to the host unchanged and the
/// host's texts come back; the host reports its channel in band, as message 0 with "channelstate" (1: open).
/// </summary>
public class CR_ByteDance : CloudRenderBase
{
    public string statusText = "";
    public string recText = "";
    public ByteDanceNativeApi? DataChannel;
    public static event SocketMsgHandler? msgHandler;
    public static event SocketMsgHandler? LogHandler;

    SocketMsgHandler? manager;

    public void Subscribe(SocketMsgHandler handler)
    {
        if (manager is not null) msgHandler -= manager;
        manager = handler;
        msgHandler += handler;
    }

    public override void Init()
    {
        LogHandler += Status;
        DataChannel = GetComponent<ByteDanceNativeApi>() ?? sceneObject.AddComponent<ByteDanceNativeApi>();
        DataChannel.onText += OnText;
        DataChannel.onBinary += OnBinary;
        DataChannel.onUserState += OnUserState;
        // Only logs; the channel itself opens in StartNativeChannel or in the component's Start.
        DataChannel.StartConnect();
        // the desktop build's own channel is the host's message-channel library, when an account id is set
        ByteDanceNativeApi.AccountID = AppConfigLoad.aPPConfigs.AccountID;
        // Both static values must be set before StartNativeChannel, which reads them.
        ByteDanceNativeApi.AuthToken = AppConfigLoad.aPPConfigs.auth_token;
        // The start call stands last because it has effects and must run only when the platform
        // and account id call for it. An id that is not 10 digits makes it return false, and the
        // bridge is set up instead.
        if (VRPublishSettingController.I?.CloudRender_Platform == CloudRenderPlatform.ByteDance && ByteDanceNativeApi.AccountID.Length > 0 && DataChannel.StartNativeChannel()) return;
        if (MobileMsgHelper.Instance is null) sceneObject.AddComponent<MobileMsgHelper>();
        // a desktop without an Android host reaches a loopback viewer when one is configured
        if (LoopbackLink.Port > 0 && AndroidHost.Current is DesktopAndroidHost)
        {
            // Replaces the shared current host; the field remembers it so that OnDestroy can undo
            // exactly this change.
            loopbackHost = new LoopbackAndroidHost(sceneObject.name);
            AndroidHost.Current = loopbackHost;
        }
    }

    LoopbackAndroidHost? loopbackHost;

    void Status(string text) => statusText = text;

    public override void SendMsg(string msg)
    {
        base.SendMsg(msg);
        if (DataChannel is { NativeChannel: true } native) native.Send(msg);
        else MobileMsgHelper.SendMsgToMobileDevice(msg);
    }

    public void SendText(string text) => MobileMsgHelper.SendMsgToMobileDevice(text);

    /// <summary>
    /// The component decodes the bytes as UTF-8 and sends them as text on either route.
    /// </summary>
    public void SendBinary(byte[] data) => DataChannel?.Send(data);

    void OnText(string msg)
    {
        if (string.IsNullOrEmpty(msg)) return;
        if (msg[^1] == '\0') msg = msg[..^1];
        recText = msg + "\n";
        // The handler gets state messages too, and runs before connectState changes.
        msgHandler?.Invoke(msg);
        try
        {
            // Only integer values count: messageId 0 with channelstate 1 connects, with 2
            // disconnects, and a quoted "1" changes nothing. Messages without these fields leave
            // the state alone.
            if (CloudRenderJson.Parse(msg) is JObject obj && obj["messageId"] is JValue { Type: JTokenType.Integer } id && (long)id == 0
                && obj["channelstate"] is JValue { Type: JTokenType.Integer } state)
                connectState = (long)state == 1 ? ConnectState.Connected : ConnectState.Disconnected;
        }
        catch (JsonException e)
        {
            Debug.LogError("HandleMobileDeviceMsg error: " + LogRedaction.Apply(e.Message));
        }
    }

    void OnBinary(byte[] data)
    {
        string msg = Encoding.UTF8.GetString(data);
        if (msg.Length == 0) return;
        if (msg[^1] == '\0') msg = msg[..^1];
        recText = msg + "\n";
        msgHandler?.Invoke(msg);
    }

    /// <summary>
    /// Raised by the library's connect event, through the component's task queue.
    /// </summary>
    void OnUserState(string userId, bool connected) => connectState = connected ? ConnectState.Connected : ConnectState.Disconnected;

    protected override void FixedUpdate() => CloudRenderManager.Instance?.Send3DMicVol();

    /// <summary>
    /// The component stops again when destroyed; the second call finds NativeChannel cleared and
    /// does not shut the library down twice.
    /// </summary>
    protected override void OnApplicationQuit() => DataChannel?.Stop();

    protected override void OnDestroy()
    {
        // Clears the current host only while it is still the one installed here, so a host set
        // later by other code stays.
        if (loopbackHost is not null && ReferenceEquals(AndroidHost.Current, loopbackHost)) AndroidHost.Current = null!;
        loopbackHost?.Dispose();
        loopbackHost = null;
        LogHandler -= Status;
        if (manager is not null) msgHandler -= manager;
        manager = null;
    }

    protected override void OnGUI()
    {
        if (CloudRenderManager.Instance is not { IsDebug: true }) return;
        GUI.Label(new Rect(100f, 130f, 300f, 450f), "LogInfo : " + statusText);
        GUI.Label(new Rect(500f, 130f, 300f, 450f), "RecInfo : " + CloudRenderManager.ForDisplay(recText));
    }

    internal static void RaiseLog(string text) => LogHandler?.Invoke(text);
}

/*
 * Passes messages from the data channel to the subscribers of msgHandler and sends text or bytes
 * the other way. Awake finds or adds the channel component and subscribes to its bytes, so it has
 * to run before Connect. The last received and status texts are kept for OnGUI to draw.
 */
using System.Text;
using NorvexVR.Client.Debugger;
using NorvexVR.Engine;

namespace QBVR_Debug;

/// <summary>Decodes received envelopes, reacts to the tool's close notice and raises <see cref="msgHandler"/>.</summary>
public class DebugRtcMsgHandler : Behaviour
{
    public string statusText = "";
    public string recText = "";
    public RtcMsgNativeApi? DataChannel;

    public delegate void RtcMsgHandler(string text);

    /// <summary>Raised on the main thread with every decoded message except the close notice.</summary>
    public static event RtcMsgHandler? msgHandler;

    protected override void Awake()
    {
        DataChannel = GetComponent<RtcMsgNativeApi>() ?? sceneObject.AddComponent<RtcMsgNativeApi>();
        DataChannel.onBinary += OnBinaryMessaeg;
    }

    /// <summary>Starts the channel through <paramref name="plugin"/>.</summary>
    public void Connect(IRtcMsgTool plugin) => DataChannel!.StartConnect(plugin);

    protected override void OnApplicationQuit() => DataChannel?.Stop();

    public void OnBinaryMessaeg(byte[] data)
    {
        string text = Encoding.UTF8.GetString(data);
        if (text.Length == 0) return;
        // One trailing NUL is cut before decoding, since it is not a Base64 character.
        if (text[^1] == '\0') text = text[..^1];
        string decoded = DebugManager.Base64Decode(text);
        // Stored before the close check, so the notice still shows on screen though no subscriber
        // gets it.
        recText = decoded + "\n";
        if (decoded == "ServerClosed")
        {
            Debug.Log("ServerClosed");
            return;
        }
        msgHandler?.Invoke(decoded);
    }

    /// <summary>
    /// Uses the text as it comes: there is no Base64 step, and "ServerClosed" is passed on like
    /// other messages.
    /// </summary>
    public void OnTextMessage(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (text[^1] == '\0') text = text[..^1];
        recText = text + "\n";
        msgHandler?.Invoke(text);
    }

    public void MyWebSocket_msgHandler(string text) => statusText = text + "\n";

    public void SendText(string text) => DataChannel?.Send(text);

    public void SendBinary(byte[] data) => DataChannel?.Send(data);

    protected override void OnGUI()
    {
        if (DebugManager.Instance is not { bShowDebugLog: true }) return;
        GUI.Label(new Rect(100, 130, 300, 450), "LogInfo : " + statusText);
        GUI.Label(new Rect(500, 130, 300, 450), "RecInfo : " + recText);
    }
}

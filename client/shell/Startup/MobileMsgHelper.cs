using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using NorvexVR.Engine;
using NorvexVR.Platform.Android;

/// <summary>The client's end of the text channel with an Android host application that embeds it.</summary>
public class MobileMsgHelper : Behaviour
{
    static MobileMsgHelper? _Instance;

    /// <summary>Dispatcher message that carries a text from the host.</summary>
    public const string ReceiveMsgFromMobile = "ReceiveMsgFromMobile";

    /// <summary>Host class whose class methods the bridge calls.</summary>
    public string _AndroidClassName = "com.norvexvr.host.ClientMessageChannel";

    /// <summary>The live bridge.</summary>
    public static MobileMsgHelper? Instance => _Instance;

    /// <summary>Stands for the host's callback interface; nothing in the client creates one.</summary>
    public class AndroidSendMessageToClientListener
    {
        public Action<string>? callback;

        public void OnCallback(string json) => callback?.Invoke(json);
    }

    protected override void Awake() => _Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_Instance, this)) _Instance = null;
    }

    /// <summary>Opens the channel: the host gets {"userid":id}, the id kept as a text.</summary>
    public void InitMessageChannel(string userid)
    {
        string json = JsonConvert.SerializeObject(new Dictionary<string, string> { ["userid"] = userid }, Formatting.None);
        AndroidHost.Current.CallStatic(_AndroidClassName, "InitMessageChannel", json);
    }

    /// <summary>Sends a text to the host; failures are logged, never thrown.</summary>
    public static void SendMsgToMobileDevice(string msg)
    {
        try
        {
            MobileMsgHelper bridge = _Instance ?? throw new InvalidOperationException("no message bridge in the scene");
            AndroidHost.Current.CallStatic(bridge._AndroidClassName, "HandleMsgFormClient", msg);
        }
        catch (Exception e)
        {
            Debug.LogError("SendMsgToMobileDevice Exception: " + e.Message);
        }
    }

    /// <summary>The host's entry: it calls this by name on the bridge's object with one text.</summary>
    public void HandleMobileDeviceMsg(string msg)
    {
        try
        {
            // Host messages may carry login data, so only their length and id reach the log.
            Debug.Log($"Message from the host: {msg?.Length ?? 0} characters, messageId {MessageIdOf(msg)}");
            MessageDispatcher.Post(ReceiveMsgFromMobile, null, msg, 0f);
        }
        catch (Exception e)
        {
            Debug.LogError("HandleMobileDeviceMsg error: " + e.Message);
        }
    }

    static string MessageIdOf(string? msg)
    {
        if (string.IsNullOrEmpty(msg) || msg[0] != '{') return "none";
        try
        {
            return JObject.Parse(msg)["messageId"]?.ToString(Formatting.None) ?? "none";
        }
        catch (JsonException)
        {
            return "none";
        }
    }

    public void OnBackBtnClick() => SendMsgToMobileDevice("back");

    /// <summary>Passes a callback text to the host; failures reach the caller.</summary>
    public static void SendCallbackMsg(string callbackMsg)
    {
        MobileMsgHelper bridge = _Instance ?? throw new InvalidOperationException("no message bridge in the scene");
        AndroidHost.Current.CallStatic(bridge._AndroidClassName, "getMessageFormAndroid", callbackMsg);
    }

    public void GetMsgFromAndroid() => SendCallbackMsg("测试回调消息getMessageFormAndroid");

    public void GetMsgFromClient() =>
        AndroidHost.Current.CallStatic(_AndroidClassName, "SendMsgToClient", "Hello from the client: SendMsgToClient");
}

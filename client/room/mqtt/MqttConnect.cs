using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using NorvexVR.Client.Room.Mqtt;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

/// <summary>A link to the test broker that scripts can reach through <see cref="I"/>; it reconnects after every loss.</summary>
public class MqttConnect : Behaviour
{
    private static MqttConnect? instance;

    private MqttLink link = null!;

    protected override void Awake()
    {
        instance = this;
        link = new MqttLink(null, (topic, payload) => Debug.Log("Received topic *" + topic + "* : " + Encoding.ASCII.GetString(payload)));
    }

    /// <summary>The one component, or null before one was created.</summary>
    public static MqttConnect? I => instance;

    public int _TryCount => link.TryCount;

    public bool IsConnected => link.IsConnected;

    /// <summary>Starts the connect loop on a new thread, unless one is running.</summary>
    public void ContinueConnectMQTT() => link.StartLoop();

    /// <summary>Publishes a UTF-8 text, exactly once and retained.</summary>
    public void Publish(string topic, string text) => link.Publish(topic, text);

    /// <summary>The object as the client's JSON, UTF-8 bytes exactly as written; a failure is passed on.</summary>
    public static byte[] ObjectToBytes(object obj) => Encoding.UTF8.GetBytes(JsonCodec.ToJson(obj));

    /// <summary>As <see cref="ObjectToBytes"/>, but a failure is logged and gives no bytes.</summary>
    public static byte[] Serialize(object obj)
    {
        try
        {
            return ObjectToBytes(obj);
        }
        catch (Exception e) when (e is NotSupportedException or JsonException or InvalidOperationException)
        {
            Debug.LogWarning("Serialize failed: " + e.Message);
            return [];
        }
    }

    /// <summary>Reads bytes of <see cref="ObjectToBytes"/> back as one JSON value; a failure is passed on.</summary>
    public static object BytesToObject(byte[] bytes)
    {
        using var reader = new JsonTextReader(new StringReader(Encoding.UTF8.GetString(bytes))) { DateParseHandling = DateParseHandling.None };
        JToken value = JToken.ReadFrom(reader);
        if (reader.Read()) throw new JsonReaderException("Additional text after the JSON value");
        return value;
    }

    /// <summary>As <see cref="BytesToObject"/>, but a failure is logged and gives null.</summary>
    public static object? Deserialize(byte[] bytes)
    {
        try
        {
            return BytesToObject(bytes);
        }
        catch (JsonException e)
        {
            Debug.LogWarning("Deserialize failed: " + e.Message);
            return null;
        }
    }

    protected override void OnApplicationQuit() => Debug.LogWarning("mqtt abort");

    protected override void OnDestroy()
    {
        link.Stop();
        if (instance == this)
            instance = null;
    }
}

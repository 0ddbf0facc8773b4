/*
 * Drives an MqttLink from the component's life cycle. Awake builds the link, Start sets its
 * connect loop going, Update publishes a round of greetings whenever enough connected time has
 * passed, and OnDestroy stops the link for good. Reconnecting after a loss is left to the link.
 */
using System.Text;
using NorvexVR.Client.Room.Mqtt;
using NorvexVR.Engine;

/// <summary>Keeps a link to the test broker, subscribed to "hello/#", and publishes three greetings once a second.</summary>
public class mqtttest2 : Behaviour
{
    public static readonly (string Topic, string Text)[] Greetings =
    [
        ("hello/world", "Hello world from the workspace"),
        ("hello/cccc", "Hello cccc from the workspace"),
        ("hello/dddd", "Hello dddd from the workspace"),
    ];

    /// <summary>Seconds between the greeting rounds.</summary>
    public float PublishInterval = 1f;

    private MqttLink link = null!;
    /// <summary>
    /// Seconds counted since the last round, while connected only.
    /// </summary>
    private float sinceRound;

    protected override void Awake() => link = new MqttLink("hello/#", (topic, payload) =>
        Debug.Log("Received topic *" + topic + "* : " + Encoding.UTF8.GetString(payload)));

    public int _TryCount => link.TryCount;

    public bool IsConnected => link.IsConnected;

    protected override void Start() => _TryContinueConnect();

    /// <summary>
    /// Harmless to repeat: StartLoop returns at once while a loop is running.
    /// </summary>
    public void _TryContinueConnect() => link.StartLoop();

    protected override void Update()
    {
        if (!link.IsConnected)
            return;
        sinceRound += Time.deltaTime;
        if (sinceRound < PublishInterval)
            return;
        // Starts from zero and drops the excess: with an interval of 1 and frames of 0.3 seconds,
        // a round comes every fourth frame, at 1.2.
        sinceRound = 0;
        foreach ((string topic, string text) in Greetings)
            link.Publish(topic, text);
    }

    /// <summary>The button's press: the first greeting to "hello/world".</summary>
    public void PressButton()
    {
        Debug.Log("sending...");
        link.Publish(Greetings[0].Topic, Greetings[0].Text);
        Debug.Log("sent");
    }

    protected override void OnApplicationQuit() => Debug.LogWarning("mqtt abort");

    protected override void OnDestroy() => link.Stop();
}

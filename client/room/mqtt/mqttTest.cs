/*
 * Runs a single connect thread that retries until the login succeeds or the component is
 * destroyed. Start launches Connectmqtt, which publishes its client through the volatile field for
 * PressButton and OnDestroy to use. The message and disconnect handlers are attached only after
 * connect and subscribe have both succeeded. Disconnected takes them off again and starts no new
 * attempt, and OnDestroy ends the retries and disposes the client.
 */
using System.Buffers;
using System.Text;
using MQTTnet;
using MQTTnet.Protocol;
using NorvexVR.Client.Room.Mqtt;
using NorvexVR.Engine;

/// <summary>Connects once to the test broker, subscribes to "hello/world" and stays disconnected after a loss.</summary>
public class mqttTest : Behaviour
{
    public const string Topic = "hello/world";
    public const string Greeting = "Hello from the workspace";

    public Thread? mqttthread;

    /// <summary>
    /// Volatile because the connect thread writes it while other methods read or clear it.
    /// </summary>
    private volatile IMqttClient? client;
    private readonly ManualResetEventSlim stopped = new(false);

    public IMqttClient? Client => client;

    protected override void Start()
    {
        mqttthread = new Thread(Connectmqtt) { IsBackground = true, Name = "mqttTest connect" };
        mqttthread.Start();
    }

    /// <summary>The button's press: one greeting to "hello/world".</summary>
    public void PressButton()
    {
        Debug.Log("sending...");
        // The task is not awaited, so the next log line follows the start of the publish, not the
        // broker's acknowledgement.
        client?.PublishAsync(MqttLink.Message(Topic, Greeting));
        Debug.Log("sent");
    }

    protected override void OnApplicationQuit() => Debug.LogWarning("mqtt abort");

    protected override void OnDestroy()
    {
        // Set before the client is dropped, so a retry pause ends at once and the loop condition
        // fails.
        stopped.Set();
        IMqttClient? old = client;
        client = null;
        if (old == null)
            return;
        old.ApplicationMessageReceivedAsync -= Received;
        old.DisconnectedAsync -= Disconnected;
        old.Dispose();
    }

    private void Connectmqtt()
    {
        IMqttClient made = new MqttClientFactory().CreateMqttClient();
        // Stored before the first attempt, so OnDestroy can dispose the client while a connect is
        // still pending.
        client = made;
        while (!made.IsConnected && !stopped.IsSet)
        {
            Debug.LogWarning("connecting");
            try
            {
                // A new source for each attempt, as a cancelled one would fail the next attempt
                // immediately.
                using var bounded = new CancellationTokenSource(MqttLink.ConnectTimeout);
                MqttLink.Refused(made.ConnectAsync(MqttLink.Options(), bounded.Token).GetAwaiter().GetResult());
                made.SubscribeAsync(new MqttClientSubscribeOptionsBuilder()
                    .WithTopicFilter(f => f.WithTopic(Topic).WithQualityOfServiceLevel(MqttQualityOfServiceLevel.ExactlyOnce))
                    .Build(), bounded.Token).GetAwaiter().GetResult();
                made.ApplicationMessageReceivedAsync += Received;
                made.DisconnectedAsync += Disconnected;
            }
            catch (Exception)
            {
                Debug.LogWarning("connect false");
                stopped.Wait(MqttLink.RetryDelay);
                Debug.LogWarning("reconnect");
            }
        }
    }

    private Task Received(MqttApplicationMessageReceivedEventArgs e)
    {
        Debug.Log("Received: " + Encoding.UTF8.GetString(e.ApplicationMessage.Payload.ToArray()));
        return Task.CompletedTask;
    }

    private Task Disconnected(MqttClientDisconnectedEventArgs e)
    {
        Debug.Log("Disconnect: " + MqttLink.Describe(e));
        // Null once OnDestroy has run, which has then removed the handlers itself.
        if (client is { } c)
        {
            c.ApplicationMessageReceivedAsync -= Received;
            c.DisconnectedAsync -= Disconnected;
        }
        return Task.CompletedTask;
    }
}

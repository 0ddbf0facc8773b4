/*
 * Keeps one MQTT client connected from a background thread. StartLoop claims the looping flag and
 * starts RunLoop, whose Loop builds the client when there is none, then repeats Connect until the
 * link is up and ends. A lost link raises the disconnected handler, which calls StartLoop again.
 * Publish works on the caller's thread with the current client and drops the message while there
 * is no link. Stop is final: once the stopped event is set, StartLoop does nothing.
 */
using System.Buffers;
using System.Text;
using MQTTnet;
using MQTTnet.Protocol;
using Debug = NorvexVR.Engine.Debug;

namespace NorvexVR.Client.Room.Mqtt;

/// <summary>
/// What the MQTT test components share: the client with its connect options, the exactly-once retained
/// publications and the connect loop that runs on a thread of its own, one at a time.
/// </summary>
internal sealed class MqttLink
{
    /// <summary>The wait between connect attempts.</summary>
    public static TimeSpan RetryDelay = TimeSpan.FromMilliseconds(1000);

    /// <summary>
    /// Bounds an attempt in two places: as the client's own timeout in Options and as the token
    /// that connect and subscribe share in Connect.
    /// </summary>
    public static TimeSpan ConnectTimeout = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Set by Stop and never reset. Waiting on it instead of sleeping lets Stop cut a retry pause
    /// short.
    /// </summary>
    private readonly ManualResetEventSlim stopped = new(false);
    private readonly string? subscription;
    /// <summary>
    /// Both handlers are kept in fields so that Stop removes the same delegate instances that Loop
    /// added.
    /// </summary>
    private readonly Func<MqttApplicationMessageReceivedEventArgs, Task> received;
    private readonly Func<MqttClientDisconnectedEventArgs, Task> disconnected;
    /// <summary>
    /// 1 while a loop thread holds the claim, otherwise 0.
    /// </summary>
    private int looping;

    public MqttLink(string? subscription, Action<string, byte[]> onReceived)
    {
        this.subscription = subscription;
        received = e =>
        {
            onReceived(e.ApplicationMessage.Topic, e.ApplicationMessage.Payload.ToArray());
            return Task.CompletedTask;
        };
        disconnected = e =>
        {
            // A failed attempt reports a disconnection too; only a lost link starts a loop.
            if (e.ClientWasConnected)
            {
                Debug.LogWarning("Disconnect: " + Describe(e));
                StartLoop();
            }
            return Task.CompletedTask;
        };
    }

    public IMqttClient? Client { get; private set; }

    /// <summary>Connect attempts so far, never reset.</summary>
    public int TryCount;

    public bool IsConnected => Client?.IsConnected == true;

    /// <summary>
    /// Called anew for each attempt, so changed settings count from the next one, and the fresh
    /// GUID gives each attempt its own client id.
    /// </summary>
    public static MqttClientOptions Options() => new MqttClientOptionsBuilder()
        .WithTcpServer(MqttSettings.Broker, MqttSettings.Port)
        .WithClientId(Guid.NewGuid().ToString())
        .WithCredentials(MqttSettings.UserName, MqttSettings.ReadPassword())
        .WithTimeout(ConnectTimeout)
        .Build();

    public static MqttApplicationMessage Message(string topic, string text) => new MqttApplicationMessageBuilder()
        .WithTopic(topic)
        .WithPayload(Encoding.UTF8.GetBytes(text))
        .WithQualityOfServiceLevel(MqttQualityOfServiceLevel.ExactlyOnce)
        .WithRetainFlag()
        .Build();

    /// <summary>Throws when the broker refused the login.</summary>
    public static void Refused(MqttClientConnectResult result)
    {
        // Throwing sends a refusal down the same catch and retry path as a network failure.
        if (result.ResultCode != MqttClientConnectResultCode.Success)
            throw new InvalidOperationException("the broker refused the connection: " + result.ResultCode);
    }

    public static string Describe(MqttClientDisconnectedEventArgs e) =>
        e.Reason + (e.Exception == null ? "" : " " + e.Exception.Message);

    /// <summary>Starts the connect loop on a new thread unless one is running.</summary>
    public void StartLoop()
    {
        // CompareExchange returns the old value: the caller that gets 0 has set the flag to 1 and
        // goes on, one that gets 1 leaves.
        if (stopped.IsSet || Interlocked.CompareExchange(ref looping, 1, 0) != 0)
            return;
        new Thread(RunLoop) { IsBackground = true, Name = "MQTT connect" }.Start();
    }

    /// <summary>Publishes without blocking; a failure is logged.</summary>
    public void Publish(string topic, string text)
    {
        // A local copy, since Stop can set Client to null between the check and the publish.
        IMqttClient? client = Client;
        if (client?.IsConnected != true)
            return;
        client.PublishAsync(Message(topic, text)).ContinueWith(
            t => Debug.LogWarning("publish failed: " + t.Exception?.GetBaseException().Message),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    /// <summary>Ends the loops and drops the client.</summary>
    public void Stop()
    {
        stopped.Set();
        IMqttClient? client = Client;
        Client = null;
        if (client == null)
            return;
        // The handlers come off before the dispose, so a disconnection during it is neither logged
        // nor answered with a new loop.
        client.DisconnectedAsync -= disconnected;
        client.ApplicationMessageReceivedAsync -= received;
        client.Dispose();
    }

    private void RunLoop()
    {
        try
        {
            Loop();
        }
        finally
        {
            // In a finally block, because a flag left at 1 would block every later StartLoop.
            Volatile.Write(ref looping, 0);
        }
        // A link lost while this loop was ending found the loop still running: look again.
        if (!stopped.IsSet && Client != null && !IsConnected)
            StartLoop();
    }

    private void Loop()
    {
        while (!stopped.IsSet)
        {
            if (Client == null)
            {
                Debug.LogWarning("building client");
                try
                {
                    IMqttClient client = new MqttClientFactory().CreateMqttClient();
                    Debug.LogWarning("builded client");
                    client.ApplicationMessageReceivedAsync += received;
                    client.DisconnectedAsync += disconnected;
                    Client = client;
                }
                catch (Exception e)
                {
                    Debug.LogWarning("build client error:" + e.Message);
                }
                // The pass that builds the client also waits, so the first attempt comes one
                // RetryDelay later.
                stopped.Wait(RetryDelay);
                continue;
            }
            // The normal way out: after a successful attempt the continue below leads back here.
            if (Client.IsConnected)
                return;
            int count = Interlocked.Increment(ref TryCount);
            Debug.LogWarning("tryconnecting :" + count);
            try
            {
                Connect(Client);
            }
            catch (Exception e)
            {
                Debug.LogWarning("re connect exception:" + e.Message);
            }
            if (Client?.IsConnected == true)
            {
                Debug.LogWarning("connected");
                continue;
            }
            stopped.Wait(RetryDelay);
        }
    }

    private void Connect(IMqttClient client)
    {
        // One budget for both steps: with 5 seconds, a connect that takes 4 leaves 1 for the
        // subscribe.
        using var bounded = new CancellationTokenSource(ConnectTimeout);
        Refused(client.ConnectAsync(Options(), bounded.Token).GetAwaiter().GetResult());
        // Subscribes after each connect, since the new client id has no earlier session at the
        // broker. Null means publish only.
        if (subscription != null)
        {
            var subscribe = new MqttClientSubscribeOptionsBuilder()
                .WithTopicFilter(f => f.WithTopic(subscription).WithQualityOfServiceLevel(MqttQualityOfServiceLevel.ExactlyOnce))
                .Build();
            client.SubscribeAsync(subscribe, bounded.Token).GetAwaiter().GetResult();
        }
    }
}

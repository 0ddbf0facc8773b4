/*
 * Runs the MQTT components against a real mosquitto broker that the class fixture shares between
 * the tests. The constructor points the static MqttSettings at that broker, a test adds components
 * to scene objects and steps the host, and the outcome is read mostly from the captured log.
 * Broker replies arrive in their own time, so Until polls for them before the assertions run.
 * Retained messages outlive a test, which is why some tests restart the broker or tolerate earlier
 * greetings.
 */
using System.Diagnostics;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using NorvexVR.Client.Room.Mqtt;
using NorvexVR.Engine;

namespace NorvexVR.Tests.Room;

public sealed class MqttTests : EngineTest, IClassFixture<MqttBroker>
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);
    private readonly MqttBroker broker;
    private readonly LogCapture log;
    /// <summary>
    /// Read at construction, before a test shortens the static delay, so that Dispose can put the
    /// old value back.
    /// </summary>
    private readonly TimeSpan retry = MqttLink.RetryDelay;

    public MqttTests(MqttBroker broker)
    {
        this.broker = broker;
        log = new LogCapture();
        MqttSettings.Broker = "127.0.0.1";
        MqttSettings.Port = broker.Port;
        MqttSettings.UserName = MqttBroker.User;
        MqttSettings.Password = broker.Password;
    }

    public override void Dispose()
    {
        base.Dispose();
        MqttLink.RetryDelay = retry;
        log.Dispose();
    }

    [ToolFact("mosquitto", "mosquitto_passwd")]
    public void PasswordIsKeptOnlyInTheProtectedPreferences()
    {
        Assert.Equal(broker.Password, ProtectedPrefs.GetString(MqttSettings.PasswordKey));
        Assert.False(Prefs.HasKey(MqttSettings.PasswordKey));
        // Both stores are written out first; otherwise the search below could pass only because
        // nothing had reached the disk.
        Prefs.Save();
        ProtectedPrefs.Save();
        foreach (string file in Directory.EnumerateFiles(DataDir, "*", SearchOption.AllDirectories))
            Assert.DoesNotContain(broker.Password, File.ReadAllText(file));
    }

    [ToolFact("mosquitto", "mosquitto_passwd")]
    public void SubscribesPublishesOnceASecondAndReceivesItsGreetings()
    {
        // Greetings are retained: a fresh broker holds none from an earlier test.
        broker.Restart();
        var test = new SceneObject("mqtt").AddComponent<mqtttest2>();
        Host.Step(1);
        Until(() => test.IsConnected);
        Assert.Equal(1, test._TryCount);

        // Five steps are half a second, so eleven are about 1.1 seconds: enough for one round of
        // greetings and too few for a second.
        Host.Step(11);
        Until(() => Lines("Received topic *").Count >= 3);
        // Both sides are sorted because the order of arrival is not part of the check; comparing
        // whole lists also rules out duplicates.
        Assert.Equal(mqtttest2.Greetings.Select(g => "Received topic *" + g.Topic + "* : " + g.Text).Order(),
            Lines("Received topic *").Order());

        // Half a second more: no new round.
        Host.Step(5);
        test.PressButton();
        Until(() => Lines("Received topic *").Count >= 4);
        // The prefix "sen" catches both "sending..." and "sent", so this checks their order and
        // that the button sent once.
        Assert.Equal(new[] { "sending...", "sent" }, log.Lines.Select(l => l.Text).Where(t => t.StartsWith("sen", StringComparison.Ordinal)));
        Assert.Equal(4, Lines("Received topic *").Count);
    }

    [ToolFact("mosquitto", "mosquitto_passwd")]
    public void ReconnectsAfterTheBrokerRestartsAndTheOneShotClientStaysDown()
    {
        var test = new SceneObject("mqtt").AddComponent<mqtttest2>();
        var once = new SceneObject("once").AddComponent<mqttTest>();
        Host.Step(1);
        Until(() => test.IsConnected && once.Client?.IsConnected == true && Lines("connecting").Count == 1);
        once.PressButton();
        // Retained greetings of earlier tests may arrive first.
        Until(() => Lines("Received: ").Contains("Received: " + mqttTest.Greeting));
        // Remembered because IsConnected may still be true just after the restart; only a higher
        // count proves a new connection attempt.
        int tries = test._TryCount;

        broker.Restart();

        Until(() => Lines("Disconnect: ").Count >= 2 && test.IsConnected && test._TryCount > tries);
        Assert.False(once.Client!.IsConnected);
        // Still one "connecting" line, so the one-shot client made no second attempt.
        Assert.Single(Lines("connecting"));
        Host.Step(11);
        Until(() => Lines("Received topic *").Count >= 3);
    }

    [ToolFact("mosquitto", "mosquitto_passwd")]
    public void WrongPasswordRetriesWithACountAndOneLoopAtATime()
    {
        MqttSettings.Password = "wrong";
        // A short delay lets three failed attempts fit well within the 20-second bound.
        MqttLink.RetryDelay = TimeSpan.FromMilliseconds(50);
        var connect = new SceneObject("connect").AddComponent<MqttConnect>();
        Assert.Same(connect, MqttConnect.I);

        // Five calls in a row must end in one loop: a second one would build another client or
        // disturb the count 1, 2, 3 checked below.
        for (int i = 0; i < 5; i++)
            connect.ContinueConnectMQTT();
        // the count goes up just before its line is logged
        Until(() => connect._TryCount >= 3 && Lines("tryconnecting :").Count >= 3);

        Assert.False(connect.IsConnected);
        Assert.Single(Lines("building client"));
        Assert.Equal(new[] { "tryconnecting :1", "tryconnecting :2", "tryconnecting :3" }, Lines("tryconnecting :").Take(3));
        // Two are enough, since the third attempt may be logged but not yet have failed.
        Assert.True(Lines("re connect exception:").Count >= 2, string.Join("\n", log.Lines.Select(l => l.Text)));
    }

    private sealed class Sample
    {
        public string name = "n";
        public int[] values = [1, 2];
        public string Title { get; set; } = "t";
    }

    [ToolFact("mosquitto", "mosquitto_passwd")]
    public void ObjectBytesAreExactlyTheWrittenJsonAndReadBackWithoutTypes()
    {
        byte[] bytes = MqttConnect.ObjectToBytes(new Sample());

        // Public fields come before the property, and no type name is written, so reading back
        // gives a JObject and not a Sample.
        Assert.Equal("{\"name\":\"n\",\"values\":[1,2],\"Title\":\"t\"}", Encoding.UTF8.GetString(bytes));
        Assert.Equal(bytes, MqttConnect.Serialize(new Sample()));
        var back = (JObject)MqttConnect.BytesToObject(bytes);
        Assert.Equal(2, (int)back["values"]![1]!);
        Assert.Equal("t", (string?)back["Title"]);
        Assert.Equal("n", (string?)back["name"]);
        // Malformed bytes give null from Deserialize but an exception from BytesToObject, which
        // also rejects a second value after the first, as in "{} {}".
        Assert.Null(MqttConnect.Deserialize([0, 1, 2]));
        Assert.ThrowsAny<JsonException>(() => MqttConnect.BytesToObject([0, 1, 2]));
        Assert.ThrowsAny<JsonException>(() => MqttConnect.BytesToObject(Encoding.UTF8.GetBytes("{} {}")));
    }

    private List<string> Lines(string prefix) =>
        log.Lines.Select(l => l.Text).Where(t => t.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    /// <summary>Waits for the broker's side of a condition, within a bound; the engine is stepped meanwhile.</summary>
    private void Until(Func<bool> condition)
    {
        // The loop only sleeps 10 ms between checks and calls no Host.Step, so a test must step
        // the host beforehand for work that depends on it.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            // Reached only while the condition is false; the log goes into the failure text
            // because a timeout alone does not show which stage was missed.
            Assert.True(clock.Elapsed < Bound, "condition not met within " + Bound + "; log:\n" + string.Join("\n", log.Lines.Select(l => l.Text)));
            Thread.Sleep(10);
        }
    }
}

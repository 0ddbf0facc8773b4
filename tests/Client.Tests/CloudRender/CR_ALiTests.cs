using System.Text;
using Cloud_Render;
using NorvexVR.Engine;
using NorvexVR.Tests.Support;
using WuyingRxSDK;

namespace NorvexVR.Tests.CloudRender;

/// <summary>The runtime agent's channel through its stand-in, whose events come on pool threads.</summary>
public sealed class CR_ALiTests : CloudRenderTest
{
    /// <summary>
    /// The frame number is taken from the counter that Step raises, so frames have to be run
    /// through Step for it to be right.
    /// </summary>
    readonly List<(string Text, int Frame)> handed = [];
    int frames;

    public CR_ALiTests() : base(CloudRenderPlatform.ALi) => RXAgent.Reset();

    CR_ALi Open(WuyingRxSDK.Status start = WuyingRxSDK.Status.RX_SUCCESS)
    {
        // The status must be set before the manager exists, because the agent is started with it
        // during creation or the first frame.
        RXAgent.NextStatus = start;
        Manager = new SceneObject("CloudRenderManager").AddComponent<CloudRenderManager>();
        CR_ALi.msgHandler += Record;
        Step();
        return Assert.IsType<CR_ALi>(Manager.cloudRender);
    }

    void Record(string text) => handed.Add((text, frames));

    void Step()
    {
        frames++;
        Host.Step();
    }

    static string B64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Raise delivers on a pool thread, so the queue is polled for up to five seconds before a
    /// frame is stepped.
    /// </summary>
    void Queued(int count) => Assert.True(SpinWait.SpinUntil(() => Manager.cloudRender!.GetComponent<ALiNativeApi>()!.TaskQueue.Count >= count, 5000));

    public override void Dispose()
    {
        CR_ALi.msgHandler -= Record;
        if (EngineObject.IsAlive(Manager)) EngineObject.DestroyImmediate(Manager.sceneObject);
        RXAgent.Reset();
        base.Dispose();
    }

    [Fact]
    public void A_message_goes_out_as_the_Base64_of_its_UTF8_bytes_and_an_empty_one_not_at_all()
    {
        CR_ALi ali = Open();
        ali.SendMsg("{\"messageId\":7}");
        ali.DataChannel!.Send("");
        // The 15 bytes of the message make 20 characters without padding. The list holds this one
        // entry, so the empty text was not sent.
        Assert.Equal(["eyJtZXNzYWdlSWQiOjd9"], RXAgent.Sent);
        Assert.Equal("{\"messageId\":7}", Encoding.UTF8.GetString(Convert.FromBase64String(RXAgent.Sent[0])));
    }

    [Fact]
    public void The_viewer_connecting_announces_and_two_messages_arrive_in_two_frames_in_order()
    {
        CR_ALi ali = Open();
        // The repeat counter is cleared so that a timed announcement does not fall into the same
        // frame. The one in Sent then comes from the connection.
        ali.CR_AppStartCount = 0;
        Assert.True(RXAgent.Raise(EventType.CLIENT_CONNECTED));
        Queued(1);
        Step();
        Assert.Equal(CloudRenderBase.ConnectState.Connected, ali.connectState);
        Assert.Equal([B64(CloudRenderBase.AppStartText)], RXAgent.Sent);
        // The NUL follows the Base64 and would spoil the decoding if it were not removed first.
        RXAgent.RaiseHere(EventType.CUSTOMIZE_MESSAGE, B64("{\"messageId\":2,\"n\":1}") + "\0");
        RXAgent.RaiseHere(EventType.CUSTOMIZE_MESSAGE, B64("{\"messageId\":2,\"n\":2}"));
        Step();
        Step();
        Assert.Equal(["{\"messageId\":2,\"n\":1}", "{\"messageId\":2,\"n\":2}"], handed.Select(h => h.Text));
        // One message is handed over per frame, even though both were waiting before the first
        // step.
        Assert.Equal(handed[0].Frame + 1, handed[1].Frame);
        RXAgent.RaiseHere(EventType.CLIENT_DISCONNECTED);
        Step();
        Assert.Equal(CloudRenderBase.ConnectState.Disconnected, ali.connectState);
    }

    [Fact]
    public void Bad_Base64_is_logged_and_dropped_and_UNKNOWN_changes_nothing()
    {
        CR_ALi ali = Open();
        using var log = new LogCapture();
        // The payload is valid here, so only the event type can be the reason that it is ignored.
        RXAgent.RaiseHere(EventType.UNKNOWN, B64("{\"messageId\":2}"));
        RXAgent.RaiseHere(EventType.CUSTOMIZE_MESSAGE, "%%%not base64");
        RXAgent.RaiseHere(EventType.CUSTOMIZE_MESSAGE, B64("{\"messageId\":3}"));
        for (int i = 0; i < 3; i++) Step();
        Assert.Equal(["{\"messageId\":3}"], handed.Select(h => h.Text));
        Assert.Contains(log.Texts(LogType.Error), t => t.StartsWith("CR_ALi: a received message (13 characters) is no Base64", StringComparison.Ordinal));
        // No connect event was raised, and a received message alone does not mark the channel as
        // connected.
        Assert.Equal(CloudRenderBase.ConnectState.None, ali.connectState);
    }

    [Fact]
    public void An_agent_that_does_not_start_leaves_the_channel_none()
    {
        using var log = new LogCapture();
        CR_ALi ali = Open(WuyingRxSDK.Status.RX_AUTH_FAIL);
        Assert.False(RXAgent.Registered);
        Assert.Equal(CloudRenderBase.ConnectState.None, ali.connectState);
        Assert.Contains("CR_ALi: the runtime agent did not start", log.Texts(LogType.Error));
    }

    [Fact]
    public void Waiting_stick_messages_are_replaced_by_newer_ones_while_others_keep_their_order()
    {
        Open();
        RXAgent.RaiseHere(EventType.CUSTOMIZE_MESSAGE, B64("{\"messageId\":15,\"x\":0.1,\"y\":0}"));
        RXAgent.RaiseHere(EventType.CUSTOMIZE_MESSAGE, B64("{\"messageId\":3}"));
        // The messageId stands second here and a NUL follows the Base64, yet the message is still
        // recognised as a stick message and replaced by the later 16.
        RXAgent.RaiseHere(EventType.CUSTOMIZE_MESSAGE, B64("{\"x\":0.5,\"messageId\":16}") + "\0");
        RXAgent.RaiseHere(EventType.CUSTOMIZE_MESSAGE, B64("{\"messageId\":15,\"x\":0.2,\"y\":0}") + "\0");
        RXAgent.RaiseHere(EventType.CUSTOMIZE_MESSAGE, B64("{\"messageId\":16,\"x\":0.6}"));
        RXAgent.RaiseHere(EventType.CUSTOMIZE_MESSAGE, "%%%not base64");
        // Six events were raised, so six frames empty the queue at one a frame. 15 keeps its first
        // place with the newer 0.2, and the bad text at the end is dropped.
        for (int i = 0; i < 6; i++) Step();
        Assert.Equal(["{\"messageId\":15,\"x\":0.2,\"y\":0}", "{\"messageId\":3}", "{\"messageId\":16,\"x\":0.6}"], handed.Select(h => h.Text));
    }
}

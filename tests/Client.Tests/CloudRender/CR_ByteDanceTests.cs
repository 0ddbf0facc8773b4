/*
 * Tests CR_ByteDance in its phone setting, where messages pass through an Android host. Outgoing
 * calls end in RecordingHost, which stores method and text. Incoming ones are given to the
 * MobileMsgHelper bridge, which handles them within the call, so most tests need no frame after
 * FromHost. The host and the bridge are installed in the constructor, before Open creates the
 * manager, because opening the channel already calls the host.
 */
using System.Text;
using Cloud_Render;
using NorvexVR.Engine;
using NorvexVR.Platform.Android;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.CloudRender;

/// <summary>The desktop and phone channel over the host bridge, against a recording Android host.</summary>
public sealed class CR_ByteDanceTests : CloudRenderTest
{
    sealed class RecordingHost : IAndroidHost
    {
        public readonly List<(string Method, string Text)> Calls = [];

        public void CallStatic(string className, string method, string text) => Calls.Add((method, text));
    }

    readonly RecordingHost android = new();
    readonly MobileMsgHelper bridge;

    public CR_ByteDanceTests() : base(CloudRenderPlatform.ByteDancePhone)
    {
        AndroidHost.Current = android;
        bridge = new SceneObject("MobileMsgHelper").AddComponent<MobileMsgHelper>();
    }

    public override void Dispose()
    {
        AndroidHost.Current = null!;
        // The upper bound of Next is exclusive, so the restored draw gives 1 to 999999 and fits in
        // six digits.
        ByteDanceNativeApi.DrawUserNumber = () => Random.Shared.Next(1, 1_000_000);
        if (EngineObject.IsAlive(Manager)) EngineObject.DestroyImmediate(Manager.sceneObject);
        base.Dispose();
    }

    CR_ByteDance Open(int draw = 42)
    {
        // The draw is fixed before the manager is created, since the user id goes out when the
        // channel opens.
        ByteDanceNativeApi.DrawUserNumber = () => draw;
        Manager = new SceneObject("CloudRenderManager").AddComponent<CloudRenderManager>();
        Host.Step();
        return Assert.IsType<CR_ByteDance>(Manager.cloudRender);
    }

    void FromHost(string text) => bridge.HandleMobileDeviceMsg(text);

    [Theory]
    [InlineData(42, "000042")]
    [InlineData(999999, "999999")]
    [InlineData(1, "000001")]
    public void The_channel_opens_with_a_six_digit_user_id(int draw, string id)
    {
        // The number is padded with zeros on the left: 42 becomes "000042".
        Open(draw);
        Assert.Contains(("InitMessageChannel", "{\"userid\":\"" + id + "\"}"), android.Calls);
    }

    [Fact]
    public void The_in_band_channel_state_follows_the_manager_and_message_5_changes_nothing()
    {
        Listen(CloudRenderManager.MessageInfoEvent);
        CR_ByteDance bd = Open();
        var seenState = new List<CloudRenderBase.ConnectState>();
        // An immediate listener runs while the message is being posted. It sees None for the first
        // message, which shows that the message is posted before its channel state is applied.
        MessageDispatcher.AddListener(CloudRenderManager.MessageInfoEvent, _ => seenState.Add(bd.connectState), immediate: true);
        FromHost("{\"messageId\":0,\"channelstate\":1}");
        Assert.Equal([CloudRenderBase.ConnectState.None], seenState);
        Assert.Equal(CloudRenderBase.ConnectState.Connected, bd.connectState);
        // Only messageId 0 carries the channel state, so the 2 in this message is ignored.
        FromHost("{\"messageId\":5,\"channelstate\":2}");
        Assert.Equal(CloudRenderBase.ConnectState.Connected, bd.connectState);
        FromHost("{\"messageId\":0,\"channelstate\":2}");
        Assert.Equal(CloudRenderBase.ConnectState.Disconnected, bd.connectState);
        // The state has to be a number: the text "1" does not count as 1, and the channel stays
        // disconnected.
        FromHost("{\"messageId\":0,\"channelstate\":\"1\"}");
        Assert.Equal(CloudRenderBase.ConnectState.Disconnected, bd.connectState);
        // The four messages are posted whether or not they changed the state.
        Assert.Equal(4, Posted.Count);
    }

    [Fact]
    public void A_trailing_NUL_is_removed_and_a_bad_text_still_reaches_the_manager_with_the_channel_up()
    {
        Listen(CloudRenderManager.MessageInfoEvent);
        CR_ByteDance bd = Open();
        using var log = new LogCapture();
        // Two of these four texts are posted, the first without its NUL. The unreadable ones in
        // between log an error and do not stop the last from arriving.
        FromHost("{\"messageId\":2}\0");
        FromHost("not json");
        FromHost("");
        FromHost("{\"messageId\":3}");
        Assert.Equal(["{\"messageId\":2}", "{\"messageId\":3}"], Posted.Select(p => (string)p.Data!));
        Assert.Contains(log.Texts(LogType.Error), t => t.StartsWith("HandleMobileDeviceMsg error: ", StringComparison.Ordinal));
        // The text is replaced and not appended to, so only the last message and a line break
        // remain.
        Assert.Equal("{\"messageId\":3}\n", bd.recText);
    }

    [Fact]
    public void Sends_go_to_the_host_unchanged_whatever_the_state_and_no_announcement_is_repeated()
    {
        CR_ByteDance bd = Open();
        // Opening has already called the host, so the list is emptied to leave only what follows.
        android.Calls.Clear();
        bd.SendMsg("{\"messageId\":21}");
        // No channel state has arrived, yet the message goes out. The 1.5 seconds leave room for a
        // repeated announcement, which would show up as a second call.
        Host.StepSeconds(1.5);
        Assert.Equal([("HandleMsgFormClient", "{\"messageId\":21}")], android.Calls);
    }

    [Fact]
    public void A_binary_message_reaches_the_manager_as_its_text()
    {
        Listen(CloudRenderManager.MessageInfoEvent);
        CR_ByteDance bd = Open();
        // 15 is the byte count of the text without its closing NUL.
        ByteDanceNativeApi.MCBinMsg(System.Runtime.InteropServices.Marshal.StringToCoTaskMemUTF8("{\"messageId\":2}"), 15);
        Host.Step();
        Assert.Equal("{\"messageId\":2}", (string)Assert.Single(Posted).Data!);
        Assert.Equal(CloudRenderBase.ConnectState.None, bd.connectState);
    }
}

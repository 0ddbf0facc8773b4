/*
 * Checks the bridge between the client and an Android host in both directions. Outgoing calls go
 * to a fake host that records class name, method and text; incoming texts are delivered to a named
 * scene object and observed through the message dispatcher. The current host is static, so each
 * test that needs one sets it and Dispose clears it.
 */
using NorvexVR.Engine;
using NorvexVR.Platform.Android;

namespace NorvexVR.Tests.Core;

public class MobileMsgHelperTests : CoreStateTest
{
    readonly FakeAndroidHost fake = new();

    MobileMsgHelper NewBridge(string name = "MobileBridge")
    {
        var bridge = new SceneObject(name).AddComponent<MobileMsgHelper>();
        // The class name set on the component turns up as the first item of each recorded call.
        bridge._AndroidClassName = "host.Channel";
        return bridge;
    }

    [Fact]
    public void The_channel_opens_with_the_user_id_as_a_json_text_keeping_leading_zeros()
    {
        AndroidHost.Current = fake;
        NewBridge().InitMessageChannel("000123");
        // As a JSON number the id would lose its zeros and become 123, so it must be quoted.
        Assert.Equal([("host.Channel", "InitMessageChannel", """{"userid":"000123"}""")], fake.Calls);
    }

    [Fact]
    public void Outgoing_texts_and_callbacks_go_to_their_host_methods()
    {
        AndroidHost.Current = fake;
        MobileMsgHelper bridge = NewBridge();
        // A static call that still depends on a bridge component existing, which is why the bridge
        // is created first.
        MobileMsgHelper.SendMsgToMobileDevice("{\"a\":1}");
        bridge.OnBackBtnClick();
        MobileMsgHelper.SendCallbackMsg("cb");
        Assert.Equal(
            [("host.Channel", "HandleMsgFormClient", "{\"a\":1}"), ("host.Channel", "HandleMsgFormClient", "back"), ("host.Channel", "getMessageFormAndroid", "cb")],
            fake.Calls);
    }

    /// <summary>
    /// The log gets only the length and the message id, so the token in the first row stays out of
    /// it. Cut-off JSON and empty text have no id and log "none", yet still reach the listener
    /// without an error.
    /// </summary>
    [Theory]
    [InlineData("{\"messageId\":7,\"token\":\"secret-value\"}", "38 characters, messageId 7")]
    [InlineData("{\"messageId\":", "13 characters, messageId none")]
    [InlineData("", "0 characters, messageId none")]
    public void A_host_message_reaches_the_dispatcher_unchanged_and_stays_out_of_the_log(string text, string logged)
    {
        NewBridge("Bridge");
        var got = new List<IMessage>();
        // An immediate listener runs inside the delivery call, so no frame step is needed before
        // the check.
        MessageDispatcher.AddListener(MobileMsgHelper.ReceiveMsgFromMobile, got.Add, immediate: true);
        using var log = new LogCapture();
        AndroidHost.Deliver("Bridge", "HandleMobileDeviceMsg", text);
        IMessage m = Assert.Single(got);
        Assert.Equal(text, m.Data);
        Assert.Null(m.Sender);
        Assert.Equal(["Message from the host: " + logged], log.Texts(LogType.Log));
        Assert.Empty(log.Texts(LogType.Error));
    }

    /// <summary>
    /// Without a bridge the send fails inside and its exception is caught and logged; with a bridge
    /// but no host the log names the missing host.
    /// </summary>
    [Theory]
    [InlineData(false, "SendMsgToMobileDevice Exception: ")]
    [InlineData(true, "no Android host")]
    public void A_send_without_a_host_logs_one_error_and_returns(bool withBridge, string errorStart)
    {
        if (withBridge) NewBridge();
        using var log = new LogCapture();
        MobileMsgHelper.SendMsgToMobileDevice("hello");
        string error = Assert.Single(log.Texts(LogType.Error));
        Assert.StartsWith(errorStart, error);
    }

    [Fact]
    public void A_failing_host_is_logged_on_send_and_reaches_the_caller_of_the_other_calls()
    {
        fake.Failure = new InvalidOperationException("boom");
        AndroidHost.Current = fake;
        MobileMsgHelper bridge = NewBridge();
        using var log = new LogCapture();
        // Only this send swallows the host's exception and logs it. The two calls below let it
        // through, so their callers must handle it.
        MobileMsgHelper.SendMsgToMobileDevice("x");
        Assert.Equal(["SendMsgToMobileDevice Exception: boom"], log.Texts(LogType.Error));
        Assert.Throws<InvalidOperationException>(() => bridge.InitMessageChannel("1"));
        Assert.Throws<InvalidOperationException>(() => MobileMsgHelper.SendCallbackMsg("cb"));
    }

    [Fact]
    public void Opening_an_application_accepts_a_request_without_extras()
    {
        new SceneObject("opener").AddComponent<VROpenCustomAPKController>();
        Host.Step();
        using var log = new LogCapture();
        // The data is just a package name, with nothing for extras, and must be handled without an
        // error in the log.
        MessageDispatcher.Post(nameof(VrDispMessageType.OpenAPKByPackagename), null, "com.example.app", 0f);
        Assert.NotNull(VROpenCustomAPKController.I);
        Assert.Empty(log.Texts(LogType.Error));
    }

    public override void Dispose()
    {
        // Clears the static host before the base class tears down its own state, so no later test
        // talks to this fake.
        AndroidHost.Current = null!;
        base.Dispose();
    }
}

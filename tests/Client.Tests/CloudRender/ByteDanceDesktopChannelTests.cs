/*
 * Runs CR_ByteDance with an account id set, so that its channel goes through the message-channel
 * library instead of the host bridge. Messages come in through the library's callbacks, called
 * here with unmanaged memory, or from a loopback viewer over a real link. They wait in a queue
 * until frames are stepped, and then reach msgHandler, which Record collects. The account must
 * therefore be in place before Open creates the manager, and tests with events from other threads
 * wait for the queue before they step.
 */
using System.Runtime.InteropServices;
using Cloud_Render;
using NorvexVR.Engine;
using NorvexVR.Platform.MsgChan;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.CloudRender;

/// <summary>The desktop build of the host-bridge setting with an account id: the message-channel library (its stand-in here) carries the channel.</summary>
public sealed class ByteDanceDesktopChannelTests : CloudRenderTest
{
    const string Token = "mc-token-5f3a9c1e77";
    readonly List<string> handed = [];

    public ByteDanceDesktopChannelTests() : base(CloudRenderPlatform.ByteDance)
    {
        MsgChanStandIn.Reset();
        AppConfigLoad.aPPConfigs = new APPConfigs { AccountID = "0123456789", auth_token = Token };
    }

    public override void Dispose()
    {
        // The handler is static and would outlive this test's manager.
        CR_ByteDance.msgHandler -= Record;
        if (EngineObject.IsAlive(Manager)) EngineObject.DestroyImmediate(Manager.sceneObject);
        AppConfigLoad.aPPConfigs = new APPConfigs();
        ByteDanceNativeApi.AccountID = ByteDanceNativeApi.AuthToken = "";
        MsgChanStandIn.Reset();
        base.Dispose();
    }

    void Record(string text) => handed.Add(text);

    CR_ByteDance Open()
    {
        Manager = new SceneObject("CloudRenderManager").AddComponent<CloudRenderManager>();
        CR_ByteDance.msgHandler += Record;
        Host.Step();
        return Assert.IsType<CR_ByteDance>(Manager.cloudRender);
    }

    /// <summary>
    /// The text is passed as NUL-terminated UTF-8 and freed as soon as the callback returns, so the
    /// callback has to copy it before it returns.
    /// </summary>
    static void FromLibrary(string text)
    {
        IntPtr p = Marshal.StringToCoTaskMemUTF8(text);
        try { ByteDanceNativeApi.MCStringMsg(p); }
        finally { Marshal.FreeCoTaskMem(p); }
    }

    /// <summary>
    /// Here the length travels beside the pointer and no NUL ends the bytes. Reading past the
    /// length would leave the block.
    /// </summary>
    static void BinaryFromLibrary(string text)
    {
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(text);
        IntPtr p = Marshal.AllocHGlobal(bytes.Length);
        try
        {
            Marshal.Copy(bytes, 0, p, bytes.Length);
            ByteDanceNativeApi.MCBinMsg(p, bytes.Length);
        }
        finally { Marshal.FreeHGlobal(p); }
    }

    [Fact]
    public void The_library_starts_with_the_configured_account_and_sends_go_through_it_with_the_token_never_logged()
    {
        using var log = new LogCapture();
        CR_ByteDance bd = Open();
        Assert.True(bd.DataChannel!.NativeChannel);
        Assert.Equal(("0123456789", Token.Length, false), MsgChanStandIn.LastInit);
        bd.SendMsg("{\"messageId\":21}");
        Assert.Equal(["{\"messageId\":21}"], MsgChanStandIn.SentTexts);
        MsgChanStandIn.DeliverConnect("000042", true);
        // The event has to be in the queue before the step, because the connection state changes
        // only when a frame takes it out.
        Assert.True(SpinWait.SpinUntil(() => bd.DataChannel.TaskQueue.Count == 1, 5000));
        Host.Step();
        Assert.Equal(CloudRenderBase.ConnectState.Connected, bd.connectState);
        // The manager is destroyed before the log is searched, so that lines written during
        // shutdown are covered too.
        EngineObject.DestroyImmediate(Manager.sceneObject);
        Assert.False(MsgChanStandIn.Initialized);
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains(Token));
    }

    [Fact]
    public void A_bad_account_id_leaves_the_library_unstarted_and_the_channel_on_the_host_bridge()
    {
        // Five digits are refused where the ten of the constructor are accepted. The channel then
        // falls back to the bridge, whose helper must exist.
        AppConfigLoad.aPPConfigs = new APPConfigs { AccountID = "12345" };
        CR_ByteDance bd = Open();
        Assert.False(bd.DataChannel!.NativeChannel);
        Assert.False(MsgChanStandIn.Initialized);
        Assert.NotNull(MobileMsgHelper.Instance);
    }

    [Fact]
    public void Waiting_stick_messages_are_replaced_by_newer_ones_while_others_keep_their_order()
    {
        // Seven messages shrink to four. Stick message 15 goes from 0.1 to 0.2 to 0.3 and 16 from
        // 0.5 to 0.6, whether sent as text or binary. A newer one takes the place of the waiting
        // one, so 15 stays ahead of 3.
        Open();
        FromLibrary("{\"messageId\":15,\"x\":0.1,\"y\":0}");
        FromLibrary("{\"messageId\":3}");
        BinaryFromLibrary("{\"messageId\":15,\"x\":0.2,\"y\":0}");
        FromLibrary("{\"messageId\":16,\"x\":0.5,\"y\":0}");
        FromLibrary("{\"messageId\":4}");
        BinaryFromLibrary("{\"messageId\":16,\"x\":0.6,\"y\":0}");
        FromLibrary("{\"messageId\":15,\"x\":0.3,\"y\":0}");
        // Six frames suffice for the four remaining messages even at one a frame.
        for (int i = 0; i < 6; i++) Host.Step();
        Assert.Equal(
            ["{\"messageId\":15,\"x\":0.3,\"y\":0}", "{\"messageId\":3}", "{\"messageId\":16,\"x\":0.6,\"y\":0}", "{\"messageId\":4}"],
            handed);
    }

    [Fact]
    public void With_a_loopback_viewer_the_library_links_to_it_both_ways_and_its_loss_disconnects()
    {
        using var viewer = LoopbackAgent.Start("/");
        // The port is static: it is set before Open so that the library links to this viewer, and
        // put back to 0 at the end.
        NorvexVR.Platform.Loopback.LoopbackLink.Port = viewer.Port;
        try
        {
            CR_ByteDance bd = Open();
            LoopbackAgent.Link link = viewer.WaitLink();
            Assert.True(SpinWait.SpinUntil(() => bd.DataChannel!.TaskQueue.Count == 1, 10_000));
            Host.Step();
            Assert.Equal(CloudRenderBase.ConnectState.Connected, bd.connectState);
            bd.SendMsg("{\"messageId\":7}");
            Assert.True(SpinWait.SpinUntil(() => link.Snapshot().Count == 1, 10_000));
            Assert.Equal(("{\"messageId\":7}", false), link.Snapshot()[0]);
            link.SendText("{\"messageId\":3}");
            Assert.True(SpinWait.SpinUntil(() => bd.DataChannel!.TaskQueue.Count == 1, 10_000));
            Host.Step();
            Assert.Equal(["{\"messageId\":3}"], handed);
            link.Close();
            // The loss of the link also travels through the queue, so the state changes in the
            // following frame and not at the close itself.
            Assert.True(SpinWait.SpinUntil(() => bd.DataChannel!.TaskQueue.Count == 1, 10_000));
            Host.Step();
            Assert.Equal(CloudRenderBase.ConnectState.Disconnected, bd.connectState);
        }
        finally
        {
            NorvexVR.Platform.Loopback.LoopbackLink.Port = 0;
        }
    }
}

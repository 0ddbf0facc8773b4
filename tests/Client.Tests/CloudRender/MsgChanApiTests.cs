using System.Runtime.InteropServices;
using System.Text;
using Cloud_Render;
using NorvexVR.Engine;
using NorvexVR.Platform.MsgChan;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.CloudRender;

/// <summary>The native message-channel interface's layout and its managed stand-in with the desktop receivers.</summary>
public sealed class MsgChanApiTests : EngineTest
{
    public MsgChanApiTests() => MsgChanStandIn.Reset();

    public override void Dispose()
    {
        MsgChanApi.MC_UnInit();
        MsgChanStandIn.Reset();
        base.Dispose();
    }

    [Fact]
    public void The_records_have_the_native_x64_layout()
    {
        Assert.Equal(8, IntPtr.Size);
        // Two 8-byte pointers put the flag at offset 16, which leaves 8 bytes for the flag and any
        // padding.
        Assert.Equal(24, Marshal.SizeOf<MCInitParam>());
        Assert.Equal(16, (int)Marshal.OffsetOf<MCInitParam>(nameof(MCInitParam.enable_msg_debug)));
        // Six function pointers of 8 bytes each. The order is checked as well, since two swapped
        // fields would keep the size at 48 and still send calls to the wrong function.
        Assert.Equal(48, Marshal.SizeOf<MCCallBacks>());
        string[] order = ["pfnConnectEvent", "pfnSendMsgResult", "pfnBinMsg", "pfnStringMsg", "pfnVideoFrameFree", "pfnDebugLog"];
        Assert.Equal([0, 8, 16, 24, 32, 40], order.Select(f => (int)Marshal.OffsetOf<MCCallBacks>(f)));
        Assert.Equal(40, Marshal.SizeOf<MCVideoFrame>());
        Assert.Equal(24, (int)Marshal.OffsetOf<MCVideoFrame>(nameof(MCVideoFrame.extra_data_size)));
        Assert.Equal(32, (int)Marshal.OffsetOf<MCVideoFrame>(nameof(MCVideoFrame.extra_data)));
        Assert.Equal(4, Marshal.SizeOf(Enum.GetUnderlyingType(typeof(MCError))));
        Assert.Equal(-988, (int)MCError.Err_InvalidFileType);
    }

    /// <summary>
    /// Passes the strings as unmanaged UTF-8 and frees them once the call ends, even if it throws.
    /// The callee must therefore copy what it wants to keep; the test reads the account from
    /// LastInit after the free.
    /// </summary>
    static MCError Init(string account, ref MCCallBacks callbacks)
    {
        var param = new MCInitParam { account_id = Marshal.StringToCoTaskMemUTF8(account), auth_token = Marshal.StringToCoTaskMemUTF8("token-1"), enable_msg_debug = 1 };
        try
        {
            return MsgChanApi.MC_Initialize(ref param, ref callbacks);
        }
        finally
        {
            Marshal.FreeCoTaskMem(param.account_id);
            Marshal.FreeCoTaskMem(param.auth_token);
        }
    }

    [Fact]
    public void The_stand_in_delivers_a_string_a_copied_binary_message_and_a_connect_event_on_the_main_thread()
    {
        Assert.False(MsgChanApi.IsNative);
        var api = new SceneObject("Channel").AddComponent<ByteDanceNativeApi>();
        int main = Environment.CurrentManagedThreadId;
        var seen = new List<(string What, int Thread)>();
        byte[]? binary = null;
        api.onText += t => seen.Add(("text " + t, Environment.CurrentManagedThreadId));
        api.onBinary += b => { binary = b; seen.Add(("binary", Environment.CurrentManagedThreadId)); };
        api.onUserState += (id, on) => seen.Add(($"user {id} {on}", Environment.CurrentManagedThreadId));
        MCCallBacks callbacks = ByteDanceNativeApi.DesktopCallBacks();
        Assert.Equal(MCError.Err_Init_InvalidAccountID, Init("12345", ref callbacks));
        Assert.Equal(MCError.Success, Init("0123456789", ref callbacks));
        Assert.Equal(MCError.Success_AlreadyInited, Init("0123456789", ref callbacks));
        // The 7 matches the length of the token text that Init passes, and true matches its debug
        // flag of 1.
        Assert.Equal(("0123456789", 7, true), MsgChanStandIn.LastInit);
        Assert.Equal(MsgChanStandIn.Version, MsgChanApi.MC_GetSDKVersion());

        MsgChanStandIn.DeliverConnect("000042", true);
        MsgChanStandIn.DeliverString("{\"messageId\":2}");
        MsgChanStandIn.DeliverBinary(Encoding.UTF8.GetBytes("{\"messageId\":3}"));
        // Waits until all three deliveries are queued, before a frame runs; that nothing has been
        // seen yet shows the callbacks do not raise the events themselves.
        Assert.True(SpinWait.SpinUntil(() => api.TaskQueue.Count == 3, 5000));
        Assert.Empty(seen);
        Host.Step();
        // One frame runs one queued task, so three deliveries take three steps and keep their
        // order.
        Assert.Single(seen);
        Host.Step(2);
        Assert.Equal(["user 000042 True", "text {\"messageId\":2}", "binary"], seen.Select(s => s.What));
        Assert.All(seen, s => Assert.Equal(main, s.Thread));
        // the library wiped its buffer once the callback returned: the copy kept the bytes
        Assert.Equal("{\"messageId\":3}", Encoding.UTF8.GetString(binary!));

        long id = 0;
        Assert.Equal(MCError.Success, MsgChanApi.MC_SendStringMsg("{\"messageId\":7}", ref id));
        Assert.Equal(1, id);
        Assert.Equal(["{\"messageId\":7}"], MsgChanStandIn.SentTexts);
    }

    [Fact]
    public void Sends_before_the_start_are_refused()
    {
        // The constructor's reset leaves the channel uninitialised, so both kinds of send return
        // the same error.
        long id = 0;
        Assert.Equal(MCError.Err_Not_Init, MsgChanApi.MC_SendStringMsg("x", ref id));
        var frame = new MCVideoFrame();
        Assert.Equal(MCError.Err_Not_Init, MsgChanApi.MC_SendVideoFrame(ref frame));
    }
}

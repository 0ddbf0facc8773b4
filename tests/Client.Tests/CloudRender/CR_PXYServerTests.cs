/*
 * Drives CR_PXYServer through a LarkManager whose start result and events the tests set
 * themselves, and checks the provider's connection state, status text, announcements and posted
 * messages. Open replaces the command line, creates the LarkManager, then the CloudRenderManager,
 * and steps the host once before the provider is read. Each event test then injects an event and
 * steps the host again before it looks at the state. Dispose undoes the replaced command line,
 * which is static and would otherwise leak into other tests.
 */
using System.Text;
using Cloud_Render;
using lark;
using NorvexVR.Engine;

namespace NorvexVR.Tests.CloudRender;

/// <summary>The cloud-render SDK's data channel through its stand-in.</summary>
public sealed class CR_PXYServerTests : CloudRenderTest
{
    public CR_PXYServerTests() : base(CloudRenderPlatform.PingXingYun) { }

    LarkManager? lark;

    /// <summary>
    /// Without args the command line ends in "task-77", the value the first test expects as task
    /// id. The start result is set before the manager is created, so a start made during creation
    /// or in the first step already gets it.
    /// </summary>
    CR_PXYServer Open(XRResult start = XRResult.XR_SUCCESS, params string[] args)
    {
        CloudRenderBase.CommandLine = () => args.Length == 0 ? ["--headless", "task-77"] : args;
        lark = new SceneObject("Lark").AddComponent<LarkManager>();
        lark.NextStartResult = start;
        Manager = new SceneObject("CloudRenderManager").AddComponent<CloudRenderManager>();
        Host.Step();
        return Assert.IsType<CR_PXYServer>(Manager.cloudRender);
    }

    public override void Dispose()
    {
        // A test can fail before Open has made a manager, hence the check. The manager goes while
        // the replaced command line is still in force.
        if (EngineObject.IsAlive(Manager)) EngineObject.DestroyImmediate(Manager.sceneObject);
        CloudRenderBase.CommandLine = Application.GetCommandLineArgs;
        base.Dispose();
    }

    [Theory]
    [InlineData(XRResult.XR_ERROR_PARAM, "Start Failed. Result XR_ERROR_PARAM")]
    [InlineData(XRResult.XR_ERROR_INTERFACE_FAILED, "Start Failed. Result XR_ERROR_INTERFACE_FAILED")]
    [InlineData(XRResult.XR_SUCCESS, "")]
    public void The_task_id_is_the_last_argument_and_a_failed_start_names_its_result(XRResult start, string status)
    {
        // The enum's name is appended to the status, and success leaves it empty. The state stays
        // None in all three cases: a successful start is not yet a connection.
        CR_PXYServer pxy = Open(start);
        Assert.Equal("task-77", lark!.TaskId);
        Assert.Equal("task-77", pxy.taskIdText);
        Assert.Equal(status, pxy.statusText);
        Assert.Equal(CloudRenderBase.ConnectState.None, pxy.connectState);
    }

    [Fact]
    public void The_connected_event_announces_and_messages_arrive_as_text_without_one_NUL()
    {
        Listen(CloudRenderManager.MessageInfoEvent);
        CR_PXYServer pxy = Open();
        // Set back after Open's step, so the single announcement expected below does not depend on
        // what start-up left in the counter.
        pxy.CR_AppStartCount = 0;
        lark!.InjectConnected();
        Host.Step();
        Assert.Equal(CloudRenderBase.ConnectState.Connected, pxy.connectState);
        Assert.Equal("连接成功", pxy.statusText);
        Assert.Equal([CloudRenderBase.AppStartText], lark.SentTexts);
        // Three messages go in and two come out: the trailing NUL is cut off, the bytes are
        // decoded as UTF-8 and the empty text is not posted. Nothing is posted until the next
        // step.
        lark.InjectText("{\"messageId\":2}\0");
        lark.InjectBinary(Encoding.UTF8.GetBytes("{\"messageId\":3}"));
        lark.InjectText("");
        Assert.Empty(Posted);
        Host.Step();
        Assert.Equal(["{\"messageId\":2}", "{\"messageId\":3}"], Posted.Select(p => (string)p.Data!));
    }

    [Fact]
    public void A_false_then_true_task_status_connects_without_a_second_announcement()
    {
        CR_PXYServer pxy = Open();
        lark!.InjectConnected();
        Host.Step();
        int announced = lark.SentTexts.Count;
        // With the counter at 0 again, an unchanged number of sent texts cannot be put down to a
        // counter that the first connection advanced.
        pxy.CR_AppStartCount = 0;
        lark.InjectTaskStatus(false, "task-77");
        Host.Step();
        Assert.Equal(CloudRenderBase.ConnectState.Disconnected, pxy.connectState);
        lark.InjectTaskStatus(true, "task-77");
        Host.Step();
        Assert.Equal(CloudRenderBase.ConnectState.Connected, pxy.connectState);
        Assert.Equal(announced, lark.SentTexts.Count);
    }

    [Theory]
    [InlineData(CloseReason.ERROR_SERVER_CLOSE, "通道已关闭 code ERROR_SERVER_CLOSE")]
    [InlineData(CloseReason.ERROR_SERVER_CONNECTION_FAILED, "通道已关闭 code ERROR_SERVER_CONNECTION_FAILED")]
    public void A_close_names_its_reason(CloseReason reason, string status)
    {
        CR_PXYServer pxy = Open();
        lark!.InjectClose(reason);
        Host.Step();
        Assert.Equal(CloudRenderBase.ConnectState.Close, pxy.connectState);
        Assert.Equal(status, pxy.statusText);
    }
}

/*
 * Runs DDY_Demo end to end: the key goes to the Android plug-in class, and a websocket links the
 * demo to the plug-in server, played here by a LoopbackAgent. Open puts the key in the app
 * configuration, creates the demo and steps one frame, after which the host's recorded calls show
 * whether the plug-in was started. Socket traffic arrives while the test thread is blocked, so the
 * tests poll with a time limit and the recorders lock their lists when adding. The host, handler
 * and configuration are static, and Dispose clears them.
 */
using Cloud_Render;
using NorvexVR.Engine;
using NorvexVR.Platform.Android;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.CloudRender;

/// <summary>The server-tools plug-in's demo against a loopback plug-in server and a recording Android host.</summary>
public sealed class DDY_DemoTests : CloudRenderTest
{
    const string Key = "0f1e2d3c4b5a6978";

    sealed class RecordingHost : IAndroidHost
    {
        public readonly List<(string Class, string Method, string Text)> Calls = [];

        public void CallStatic(string className, string method, string text)
        {
            lock (Calls) Calls.Add((className, method, text));
        }
    }

    readonly RecordingHost android = new();
    readonly LoopbackAgent agent = LoopbackAgent.Start("/");
    readonly List<string> received = [];

    public DDY_DemoTests()
    {
        AndroidHost.Current = android;
        DDY_WebSocket.msgHandler += Record;
        DDY_Demo.pluginClass = null;
    }

    void Record(string text)
    {
        lock (received) received.Add(text);
    }

    public override void Dispose()
    {
        // The handler list is static: left subscribed, this instance would go on receiving the
        // texts of later tests.
        DDY_WebSocket.msgHandler -= Record;
        AndroidHost.Current = null!;
        AppConfigLoad.aPPConfigs = new APPConfigs();
        agent.Dispose();
        base.Dispose();
    }

    DDY_Demo Open(string key)
    {
        AppConfigLoad.aPPConfigs = new APPConfigs { DDYPluginKey = key };
        var demo = new SceneObject("DDY").AddComponent<DDY_Demo>();
        demo.ServerPort = agent.Port;
        Host.Step();
        return demo;
    }

    [Fact]
    public void The_plug_in_starts_with_the_configured_key_and_the_link_carries_binary_sends_and_texts_back_without_the_key_in_the_log()
    {
        using var log = new LogCapture();
        DDY_Demo demo = Open(Key);
        Assert.Equal([(DDY_Demo.PluginClassName, "Init", Key)], android.Calls);
        Assert.Equal("ws://127.0.0.1:" + agent.Port + "/", demo.ServerUrl);
        LoopbackAgent.Link link = agent.WaitLink();
        Assert.True(SpinWait.SpinUntil(() => DDY_WebSocket.Instance.IsOpen, 10_000));
        demo.Send("{\"messageId\":7}");
        Assert.True(SpinWait.SpinUntil(() => link.Snapshot().Count == 1, 10_000));
        // True marks a binary frame: the demo sends its text as binary, while the reply below goes
        // back as a text frame.
        Assert.Equal(("{\"messageId\":7}", true), link.Snapshot()[0]);
        link.SendText("hello");
        Assert.True(SpinWait.SpinUntil(() => { lock (received) return received.Count == 1; }, 10_000));
        Assert.Equal("收到hello\n", demo.ShowText);
        EngineObject.DestroyImmediate(demo.sceneObject);
        Assert.Contains((DDY_Demo.PluginClassName, "StopServer", ""), android.Calls);
        link.WaitEnded();
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains(Key));
    }

    /// <summary>
    /// Covers an empty key, the right length with capital letters, and lower-case digits one short
    /// of sixteen.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0F1E2D3C4B5A6978")]
    [InlineData("0f1e2d3c4b5a697")]
    public void Without_a_valid_key_the_plug_in_is_not_started(string key)
    {
        using var log = new LogCapture();
        DDY_Demo demo = Open(key);
        Assert.Empty(android.Calls);
        Assert.Contains(log.Lines, l => l.Type == LogType.Error && l.Text.Contains("DDYPluginKey"));
        // Skipped for the empty key, because every string contains the empty string and the check
        // would fail on the first log line.
        if (key.Length > 0) Assert.DoesNotContain(log.Lines, l => l.Text.Contains(key));
        EngineObject.DestroyImmediate(demo.sceneObject);
        // Still empty after the destroy: a plug-in that was not started gets no StopServer either.
        Assert.Empty(android.Calls);
    }
}

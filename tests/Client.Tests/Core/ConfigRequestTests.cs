/*
 * Runs the login configuration request against a local HTTP listener. The constructor starts the
 * listener, and Serve answers requests one at a time in the background until Dispose closes it.
 * The test starts the request as a coroutine and steps the host until the callback has delivered a
 * text or 20 seconds have passed.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using NorvexVR.Engine;
using HttpTransfer = NorvexVR.Net.HttpTransfer;
using WebRequest = NorvexVR.Net.WebRequest;

namespace NorvexVR.Tests.Core;

public sealed class ConfigRequestTests : StartupStateTest
{
    readonly HttpListener server = new();
    readonly string prefix;

    public ConfigRequestTests()
    {
        // HttpListener needs a definite port, so a short-lived TCP listener on port 0 finds a free
        // one and releases it before the server starts.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        prefix = $"http://127.0.0.1:{port}/";
        server.Prefixes.Add(prefix);
        server.Start();
        _ = Task.Run(Serve);
    }

    async Task Serve()
    {
        while (server.IsListening)
        {
            HttpListenerContext context;
            // Closing the listener makes the pending wait throw, which is the normal way out of
            // this loop.
            try { context = await server.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { return; }
            bool found = context.Request.Url!.AbsolutePath == "/SDKLoginConfig.json";
            context.Response.StatusCode = found ? 200 : 404;
            // The 404 answer has a body as well, so an empty result proves that the error text is
            // not handed over.
            byte[] body = Encoding.UTF8.GetBytes(found ? "{\"type\":1}" : "missing");
            await context.Response.OutputStream.WriteAsync(body);
            context.Response.Close();
        }
    }

    public override void Dispose()
    {
        server.Close();
        // The request root is static and would outlive the test.
        if (WebRequest.requestgameobject is { } root) EngineObject.DestroyImmediate(root);
        WebRequest.requestgameobject = null;
        base.Dispose();
    }

    [Theory]
    [InlineData("SDKLoginConfig.json", "{\"type\":1}")]
    [InlineData("Config/APPConfig.json", "")]
    public void The_request_routine_hands_over_the_body_or_the_empty_text_in_a_later_frame(string file, string expected)
    {
        using var log = new LogCapture();
        var loader = new SceneObject("loader").AddComponent<AppConfigLoad>();
        string? got = null;
        loader.StartCoroutine(loader.OnLoadLoginConfigWebRequest(prefix + file, text => got = text));
        // The callback must not run inside StartCoroutine.
        Assert.Null(got);
        // Real socket traffic through the HTTP wrapper: each frame waits for the transfer to move on.
        var watch = Stopwatch.StartNew();
        while (got is null && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            // Reset before the step, so a signal raised during it still ends the wait below at
            // once.
            HttpTransfer.Activity.Reset();
            Host.Step();
            if (got is null && HttpTransfer.Running > 0) HttpTransfer.Activity.Wait(50);
        }
        Assert.NotNull(got);
        Assert.Equal(expected, got);
        Assert.Equal(expected.Length == 0, log.Texts(LogType.Error).Contains("LoadLoginConfig Error " + prefix + file));
    }
}

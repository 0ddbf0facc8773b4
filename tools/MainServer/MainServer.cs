using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using NorvexVR.Caches;
using NorvexVR.Engine;
using NorvexVR.Tools.BundlePack;

namespace NorvexVR.Tools.MainServer;

/// <summary>
/// A main-server emulator on loopback: "/api3/getupdateinfo" answers from a queue of configurable replies,
/// "/sys/" serves the system scripts (plain or obscured) and "/scene/" the system scene bundle.
/// Every request's path and query is recorded.
/// </summary>
public sealed class MainServer : IAsyncDisposable
{
    readonly WebApplication app;
    readonly ConcurrentQueue<UpdateReply> replies = new();
    readonly ConcurrentDictionary<string, byte[]> files = new(StringComparer.Ordinal);
    UpdateReply lastReply = UpdateReply.Info("noversion", new UpdateRecord());

    /// <summary>"http://127.0.0.1:PORT", without a trailing "/".</summary>
    public string BaseUrl { get; }

    /// <summary>Path and query of every request, in arrival order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>Paths answered with 404 even when a file is there.</summary>
    public ConcurrentDictionary<string, bool> Failing { get; } = new(StringComparer.Ordinal);

    MainServer(WebApplication app, string baseUrl)
    {
        this.app = app;
        BaseUrl = baseUrl;
    }

    /// <summary>Starts the server on 127.0.0.1 at <paramref name="port"/> (0: a free port).</summary>
    public static async Task<MainServer> StartAsync(int port = 0)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.Services.AddSingleton<IHostLifetime, NoSignalLifetime>();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, port));
        var app = builder.Build();
        MainServer? server = null;
        app.Run(context => server!.Handle(context));
        await app.StartAsync().ConfigureAwait(false);
        string address = app.Urls.First().TrimEnd('/');
        server = new MainServer(app, address);
        return server;
    }

    /// <summary>Forgets queued replies, served files, failures and recorded requests; the update request then answers 503.</summary>
    public void Reset()
    {
        replies.Clear();
        files.Clear();
        Failing.Clear();
        Requests.Clear();
        lastReply = UpdateReply.Error(503);
    }

    /// <summary>Queues replies of the update request; the last one keeps answering once the queue is empty.</summary>
    public void Reply(params UpdateReply[] answers)
    {
        foreach (var a in answers) replies.Enqueue(a);
    }

    /// <summary>Serves <paramref name="data"/> at <paramref name="path"/>.</summary>
    public void Serve(string path, byte[] data) => files[path] = data;

    /// <summary>Serves the system scripts under "/sys/", AES-obscured with <paramref name="cipher"/> when it is not null.</summary>
    public string ServeSystemScripts(byte[] dll, byte[] pdb, string? cipher = null)
    {
        Serve("/sys/dll.bytes", cipher is null ? dll : AES.AESEncrypt(dll, cipher));
        Serve("/sys/pdb.bytes", cipher is null ? pdb : AES.AESEncrypt(pdb, cipher));
        return BaseUrl + "/sys/";
    }

    /// <summary>Serves a system scene bundle for every bundle name under "/scene/", AES-obscured with <paramref name="cipher"/> when it is not null; returns that base address.</summary>
    public string ServeSystemScene(byte[] bundle, string? cipher = null)
    {
        Serve("/scene/*", cipher is null ? bundle : AES.AESEncrypt(bundle, cipher));
        return BaseUrl + "/scene/";
    }

    /// <summary>A bundle whose first scene is <paramref name="sceneName"/>: a lit floor under a camera.</summary>
    public static byte[] BuildSystemSceneBundle(string sceneName = "SceneMainRemote")
    {
        var scene = SceneDocument.Parse($$"""
        {
          "format": "nvx-scene/1",
          "name": "{{sceneName}}",
          "objects": [
            { "name": "RemoteRoot", "children": [
              { "name": "Sun", "rotation": [0.4082, -0.2346, 0.1094, 0.8754], "components": [ { "type": "SceneLight" } ] },
              { "name": "Floor", "components": [ { "type": "ScenePrimitive", "fields": { "shape": "Plane", "color": [0.3, 0.6, 0.35, 1] } } ] },
              { "name": "Camera", "tag": "MainCamera", "position": [0, 1.6, -4], "rotation": [0.0872, 0, 0, 0.9962],
                "components": [ { "type": "SceneCamera" } ] }
            ] }
          ]
        }
        """);
        return new BundleBuilder("system-scene").AddScene(sceneName, scene).Build();
    }

    async Task Handle(HttpContext context)
    {
        string path = context.Request.Path.Value ?? "";
        Requests.Enqueue(path + context.Request.QueryString.Value);
        if (path.EndsWith("/getupdateinfo", StringComparison.Ordinal))
        {
            if (replies.TryDequeue(out var next)) lastReply = next;
            var reply = lastReply;
            if (reply.Drop)
            {
                context.Abort();
                return;
            }
            context.Response.StatusCode = reply.Status;
            context.Response.ContentType = "application/json";
            await context.Response.WriteAsync(reply.Body).ConfigureAwait(false);
            return;
        }
        byte[]? data = null;
        if (!Failing.ContainsKey(path) && !files.TryGetValue(path, out data) && path.StartsWith("/scene/", StringComparison.Ordinal))
            files.TryGetValue("/scene/*", out data);
        if (data is null)
        {
            context.Response.StatusCode = 404;
            return;
        }
        context.Response.ContentType = "application/octet-stream";
        context.Response.ContentLength = data.Length;
        await context.Response.Body.WriteAsync(data).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        using var bounded = new CancellationTokenSource(TimeSpan.FromSeconds(1));
        await app.StopAsync(bounded.Token).ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }
}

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
/// "/sys/" serves the system scripts (plain or obscured) and "/scene/" the system scene bundle;
/// "/api3/getavatarsbyid?avatarid=" answers avatar descriptions (or a chosen faulty reply),
/// "/api3/getscenebyid?sceneid=" and the signed POST "/api3/getscenebyidtoken" answer scene descriptions, and any
/// served file can be made to stall after a number of bytes. Every request's path and query is recorded.
/// </summary>
public sealed class MainServer : IAsyncDisposable
{
    readonly WebApplication app;
    readonly ConcurrentQueue<UpdateReply> replies = new();
    readonly ConcurrentDictionary<string, byte[]> files = new(StringComparer.Ordinal);
    readonly CancellationTokenSource stopping = new();
    UpdateReply lastReply = UpdateReply.Info("noversion", new UpdateRecord());

    /// <summary>"http://127.0.0.1:PORT", without a trailing "/".</summary>
    public string BaseUrl { get; }

    /// <summary>Path and query of every request, in arrival order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>Scene descriptions by scene id: the JSON text of the reply's one data element.</summary>
    public ConcurrentDictionary<string, string> SceneDescriptions { get; } = new(StringComparer.Ordinal);

    /// <summary>Paths whose body stops after this many bytes and then sends nothing until the client gives up.</summary>
    public ConcurrentDictionary<string, int> Stalling { get; } = new(StringComparer.Ordinal);

    /// <summary>When set, the signed scene request must carry this application id and the token made with <see cref="SigningSecret"/>.</summary>
    public string? AppId { get; set; }
    public string? SigningSecret { get; set; }

    /// <summary>Bodies of the signed scene requests, in arrival order.</summary>
    public ConcurrentQueue<string> SignedBodies { get; } = new();

    /// <summary>Avatar descriptions by avatar id: the JSON text of the reply's one data element.</summary>
    public ConcurrentDictionary<string, string> AvatarDescriptions { get; } = new(StringComparer.Ordinal);

    /// <summary>Avatar ids whose lookup answers faultily: "error" (status 500), "drop" (connection closed), "page" (not JSON), "empty" (no data).</summary>
    public ConcurrentDictionary<string, string> AvatarFaults { get; } = new(StringComparer.Ordinal);

    /// <summary>Paths whose body is cut off at half its announced length and the connection closed.</summary>
    public ConcurrentDictionary<string, bool> Truncated { get; } = new(StringComparer.Ordinal);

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
        SceneDescriptions.Clear();
        Stalling.Clear();
        SignedBodies.Clear();
        AvatarDescriptions.Clear();
        AvatarFaults.Clear();
        Truncated.Clear();
        AppId = SigningSecret = null;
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

    /// <summary>
    /// Serves <paramref name="stored"/> (a bundle as stored: plain or obscured by <paramref name="kind"/>) as the bundle
    /// of scene <paramref name="sceneId"/>, under every bundle file name, with a description naming it.
    /// </summary>
    public void ServeScene(string sceneId, string name, byte[] stored, int kind = 0, string crypt = "", string version = "1")
    {
        string folder = "/bundles/" + Uri.EscapeDataString(sceneId) + "/";
        Serve(folder + "*", stored);
        var element = new System.Text.Json.Nodes.JsonObject
        {
            ["vr_scenes_name"] = name, ["vr_scenes_path"] = BaseUrl + folder, ["vr_scenes_version"] = version,
            ["vr_scenes_intro"] = "", ["vr_scenes_loadicon"] = "", ["vr_scenes_icon"] = "", ["vr_scenes_bundle"] = "scene.bundle",
            ["vr_scenes_crypt"] = crypt, ["vr_scenes_ckind"] = kind,
        };
        ServeSceneDescription(sceneId, element.ToJsonString());
    }

    /// <summary>
    /// Serves <paramref name="model"/> (a GLB, or a bundle for kind "0") as the model of avatar <paramref name="aid"/>,
    /// with a description naming it; returns the file's path.
    /// </summary>
    public string ServeAvatar(string aid, byte[] model, string version = "1", string glbkind = "1", string glb = "model.glb", int gender = 1)
    {
        string folder = "/avatars/" + Uri.EscapeDataString(aid) + "/";
        string file = glbkind == "0" ? "*" : glb;
        Serve(folder + file, model);
        var element = new System.Text.Json.Nodes.JsonObject
        {
            ["vr_avatars_id"] = "id-" + aid, ["vr_avatars_version"] = version, ["vr_avatars_path"] = BaseUrl + folder,
            ["vr_avatars_bundle"] = glbkind == "0" ? "avatar.bundle" : "", ["vr_avatars_name"] = aid, ["vr_avatars_intro"] = "",
            ["vr_avatars_icon"] = "", ["vr_avatars_glbkind"] = glbkind, ["vr_avatars_glb"] = glbkind == "0" ? "" : glb,
            ["vr_avatars_ispublic"] = 1, ["vr_avatars_gender"] = gender, ["vr_avatars_enabled"] = 1,
        };
        AvatarDescriptions[aid] = element.ToJsonString();
        return folder + file;
    }

    async Task AnswerAvatar(HttpContext context, string? aid)
    {
        aid ??= "";
        AvatarFaults.TryGetValue(aid, out string? fault);
        switch (fault)
        {
            case "error": context.Response.StatusCode = 500; return;
            case "drop": context.Abort(); return;
            case "page":
                context.Response.ContentType = "text/html";
                await context.Response.WriteAsync("<html><body>Service unavailable</body></html>").ConfigureAwait(false);
                return;
        }
        context.Response.ContentType = "application/json";
        string body = fault != "empty" && AvatarDescriptions.TryGetValue(aid, out var element)
            ? "{\"info\":\"ok\",\"data\":[" + element + "]}"
            : "{\"info\":\"ok\",\"data\":[]}";
        await context.Response.WriteAsync(body).ConfigureAwait(false);
    }

    /// <summary>Serves a scene description element for <paramref name="sceneId"/>.</summary>
    public void ServeSceneDescription(string sceneId, string elementJson) => SceneDescriptions[sceneId] = elementJson;

    async Task AnswerScene(HttpContext context, string? sceneId)
    {
        context.Response.ContentType = "application/json";
        string body = sceneId is not null && SceneDescriptions.TryGetValue(sceneId, out var element)
            ? "{\"info\":\"ok\",\"data\":[" + element + "]}"
            : "{\"info\":\"noscene\",\"data\":[]}";
        await context.Response.WriteAsync(body).ConfigureAwait(false);
    }

    async Task AnswerSignedScene(HttpContext context)
    {
        using var reader = new StreamReader(context.Request.Body);
        string text = await reader.ReadToEndAsync().ConfigureAwait(false);
        SignedBodies.Enqueue(text);
        string? id = null;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(text);
            var root = doc.RootElement;
            id = root.GetProperty("sceneid").GetString();
            if (SigningSecret is not null)
            {
                long stamp = root.GetProperty("timestamp").GetInt64();
                string expected = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(
                    System.Text.Encoding.UTF8.GetBytes(SigningSecret + stamp.ToString(System.Globalization.CultureInfo.InvariantCulture))));
                if (root.GetProperty("token").GetString() != expected || root.GetProperty("appid").GetString() != AppId) id = null;
            }
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException or FormatException) { id = null; }
        if (id is null)
        {
            context.Response.ContentType = "application/json";
            await context.Response.WriteAsync("{\"info\":\"badtoken\"}").ConfigureAwait(false);
            return;
        }
        await AnswerScene(context, id).ConfigureAwait(false);
    }

    async Task Handle(HttpContext context)
    {
        string path = context.Request.Path.Value ?? "";
        Requests.Enqueue(path + context.Request.QueryString.Value);
        if (path.EndsWith("/getscenebyid", StringComparison.Ordinal))
        {
            await AnswerScene(context, context.Request.Query["sceneid"].FirstOrDefault()).ConfigureAwait(false);
            return;
        }
        if (path.EndsWith("/getscenebyidtoken", StringComparison.Ordinal) && context.Request.Method == "POST")
        {
            await AnswerSignedScene(context).ConfigureAwait(false);
            return;
        }
        if (path.EndsWith("/getavatarsbyid", StringComparison.Ordinal))
        {
            await AnswerAvatar(context, context.Request.Query["avatarid"].FirstOrDefault()).ConfigureAwait(false);
            return;
        }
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
        // A file served as "FOLDER/*" answers every name in that folder.
        if (!Failing.ContainsKey(path) && !files.TryGetValue(path, out data))
            files.TryGetValue(path[..(path.LastIndexOf('/') + 1)] + "*", out data);
        if (data is null)
        {
            context.Response.StatusCode = 404;
            return;
        }
        context.Response.ContentType = "application/octet-stream";
        context.Response.ContentLength = data.Length;
        if (Stalling.TryGetValue(path, out int after) && after < data.Length)
        {
            await context.Response.Body.WriteAsync(data.AsMemory(0, after)).ConfigureAwait(false);
            await context.Response.Body.FlushAsync().ConfigureAwait(false);
            using var either = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping.Token);
            try { await Task.Delay(Timeout.Infinite, either.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { }
            return;
        }
        if (Truncated.ContainsKey(path))
        {
            await context.Response.Body.WriteAsync(data.AsMemory(0, data.Length / 2)).ConfigureAwait(false);
            await context.Response.Body.FlushAsync().ConfigureAwait(false);
            context.Abort();
            return;
        }
        await context.Response.Body.WriteAsync(data).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        stopping.Cancel();
        using var bounded = new CancellationTokenSource(TimeSpan.FromSeconds(1));
        await app.StopAsync(bounded.Token).ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }
}

using System.Collections.Concurrent;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace NorvexVR.Tests.AvatarDownloads;

/// <summary>
/// Loopback main server for avatar lookups and model files. Per model id the reply can be made faulty:
/// "500" (error status), "html" (not JSON), "empty" (no data), "drop" (connection dropped); files named
/// "*.bad" are not models, "*.broken" a GLB header then zeros, "*.huge" and "*.declared" 300 MiB (the latter with
/// its length declared), and files waiting on <see cref="Gate"/> hold until released.
/// </summary>
public sealed class AvatarModelServer : IAsyncLifetime
{
    WebApplication? app;

    public string BaseUrl { get; private set; } = "";

    public string HostPort => new Uri(BaseUrl).Authority;

    public ConcurrentDictionary<string, string> Faults { get; } = new();

    public ConcurrentDictionary<string, int> Lookups { get; } = new();

    public ConcurrentDictionary<string, int> Files { get; } = new();

    public ConcurrentBag<string> RawQueries { get; } = [];

    public SemaphoreSlim Gate { get; set; } = new(0);

    public int LookupsOf(string aid) => Lookups.TryGetValue(aid, out int n) ? n : 0;

    public int FilesOf(string name) => Files.TryGetValue(name, out int n) ? n : 0;

    public static byte[] Glb(int size = 600)
    {
        var b = new byte[size];
        Encoding.ASCII.GetBytes("glTF").CopyTo(b, 0);
        for (int i = 4; i < size; i++) b[i] = (byte)i;
        return b;
    }

    public async Task InitializeAsync()
    {
        (app, BaseUrl) = await LoopbackKestrel.StartAsync(a =>
        {
            a.MapGet("/api3/getavatarsbyid", async (HttpContext c) =>
            {
                string aid = c.Request.Query["avatarid"].FirstOrDefault() ?? "";
                RawQueries.Add(c.Request.QueryString.Value ?? "");
                Lookups.AddOrUpdate(aid, 1, (_, n) => n + 1);
                Faults.TryGetValue(aid, out string? fault);
                switch (fault)
                {
                    case "500": c.Response.StatusCode = 500; return;
                    case "html": await c.Response.WriteAsync("<html>busy</html>"); return;
                    case "empty": await c.Response.WriteAsync("{\"info\":\"ok\",\"data\":[]}"); return;
                    case "drop": c.Abort(); return;
                }
                string file = fault switch
                {
                    "badfile" => aid + ".bad",
                    "gate" => aid + ".gate",
                    "huge" => aid + ".huge",
                    "declared" => aid + ".declared",
                    "broken" => aid + ".broken",
                    _ => aid + ".glb",
                };
                string json = "{\"info\":\"ok\",\"data\":[{\"vr_avatars_id\":\"id-" + aid + "\",\"vr_avatars_version\":\"1\",\"vr_avatars_path\":\""
                    + BaseUrl + "/model/\",\"vr_avatars_glbkind\":\"1\",\"vr_avatars_glb\":\"" + file + "\",\"vr_avatars_name\":\"n\",\"vr_avatars_gender\":1}]}";
                await c.Response.WriteAsync(json);
            });
            a.MapGet("/model/{name}", async (HttpContext c, string name) =>
            {
                Files.AddOrUpdate(name, 1, (_, n) => n + 1);
                if (name.EndsWith(".gate")) await Gate.WaitAsync(c.RequestAborted);
                if (name.EndsWith(".huge") || name.EndsWith(".declared"))
                {
                    await Stream(c, name.EndsWith(".declared"));
                    return;
                }
                if (name.EndsWith(".broken"))
                {
                    // a GLB header that promises a model, then zeros
                    byte[] broken = new byte[4096];
                    Encoding.ASCII.GetBytes("glTF").CopyTo(broken, 0);
                    broken[4] = 2;
                    BitConverter.GetBytes(broken.Length).CopyTo(broken, 8);
                    await c.Response.Body.WriteAsync(broken, c.RequestAborted);
                    return;
                }
                byte[] body = name.EndsWith(".bad") ? Encoding.ASCII.GetBytes("<html>not a model</html>") : Glb();
                await c.Response.Body.WriteAsync(body, c.RequestAborted);
            });
        });
    }

    public const long HugeBytes = 300L << 20;

    // 300 MiB of a model: chunked, or with its length declared up front
    static async Task Stream(HttpContext c, bool declare)
    {
        if (declare) c.Response.ContentLength = HugeBytes;
        byte[] chunk = Glb(64 * 1024);
        long sent = 0;
        try
        {
            // Writes to an aborted connection may complete without a word; the token tells.
            while (sent < HugeBytes && !c.RequestAborted.IsCancellationRequested)
            {
                await c.Response.Body.WriteAsync(chunk, c.RequestAborted);
                sent += chunk.Length;
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
        }
    }

    public async Task DisposeAsync()
    {
        if (app is not null) await app.DisposeAsync();
    }
}

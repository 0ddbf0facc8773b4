using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace NorvexVR.Tests.Support;

/// <summary>
/// Kestrel on 127.0.0.1 serving generated files and counting requests per path. "/file/NAME?size=N&amp;v=V"
/// sends N bytes of V's pattern; "gate=1" holds the body until <see cref="Gate"/> is released; "abort=1"
/// drops the connection halfway; "cut=1" sends half and drops the connection once <see cref="Gate"/> is
/// released; "stall=1" stops sending halfway.
/// </summary>
public sealed class CacheHttpServer : IAsyncLifetime
{
    WebApplication? app;

    public string BaseUrl { get; private set; } = "";

    public ConcurrentDictionary<string, int> Hits { get; } = new(StringComparer.Ordinal);

    public SemaphoreSlim Gate { get; } = new(0);

    public int HitsOf(string path) => Hits.TryGetValue(path, out int n) ? n : 0;

    public async Task InitializeAsync()
    {
        (app, BaseUrl) = await LoopbackKestrel.StartAsync(a => a.MapGet("/file/{name}", async (HttpContext c, string name) =>
        {
            Hits.AddOrUpdate(c.Request.Path.Value!, 1, (_, n) => n + 1);
            int size = int.Parse(c.Request.Query["size"].FirstOrDefault() ?? "1000");
            int v = int.Parse(c.Request.Query["v"].FirstOrDefault() ?? "1");
            bool gate = c.Request.Query.ContainsKey("gate"), abort = c.Request.Query.ContainsKey("abort"), cut = c.Request.Query.ContainsKey("cut"), stall = c.Request.Query.ContainsKey("stall");
            byte[] body = Content(size, v);
            c.Response.ContentLength = size;
            if (gate) await Gate.WaitAsync(c.RequestAborted);
            int half = abort || cut || stall ? size / 2 : size;
            await c.Response.Body.WriteAsync(body.AsMemory(0, half), c.RequestAborted);
            await c.Response.Body.FlushAsync(c.RequestAborted);
            if (cut) await Gate.WaitAsync(c.RequestAborted);
            if (abort || cut) { c.Abort(); return; }
            if (stall)
            {
                try { await Task.Delay(Timeout.Infinite, c.RequestAborted); } catch (OperationCanceledException) { }
                return;
            }
            if (half < size) await c.Response.Body.WriteAsync(body.AsMemory(half), c.RequestAborted);
        }));
    }

    /// <summary>The body of a file of that size and version.</summary>
    public static byte[] Content(int size, int version)
    {
        var b = new byte[size];
        for (int i = 0; i < size; i++) b[i] = (byte)(i * 31 + version * 7);
        return b;
    }

    public async Task DisposeAsync()
    {
        if (app is not null) await app.DisposeAsync();
    }
}

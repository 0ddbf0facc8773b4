using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using StbImageWriteSharp;

namespace NorvexVR.Tests.Support;

/// <summary>
/// Kestrel on loopback serving generated pictures and counting requests per path:
/// "/pic/NAME.png?w=W&amp;h=H&amp;c=RRGGBB" is a PNG of one colour ("jpg" in the name gives a JPEG); "gate=1"
/// holds the body until <see cref="Gate"/> is released; "/missing/NAME" answers 404.
/// </summary>
public sealed class PictureServer : IAsyncLifetime
{
    Microsoft.AspNetCore.Builder.WebApplication? app;
    static readonly ConcurrentDictionary<string, byte[]> made = new();

    public string BaseUrl { get; private set; } = "";
    public ConcurrentDictionary<string, int> Hits { get; } = new(StringComparer.Ordinal);
    public SemaphoreSlim Gate { get; } = new(0);

    public int HitsOf(string path) => Hits.TryGetValue(path, out int n) ? n : 0;

    /// <summary>The URL of a picture no other test asks for.</summary>
    public string NewPicture(int width, int height, string colour = "ff0000", string query = "", string kind = "png") =>
        $"{BaseUrl}/pic/{Guid.NewGuid():N}.{kind}?w={width}&h={height}&c={colour}{query}";

    /// <summary>The bytes of a picture of that size and colour (RRGGBB).</summary>
    public static byte[] Bytes(int width, int height, string colour, bool jpeg = false) =>
        made.GetOrAdd($"{width}x{height}:{colour}:{jpeg}", _ =>
        {
            byte r = Convert.ToByte(colour[..2], 16), g = Convert.ToByte(colour[2..4], 16), b = Convert.ToByte(colour[4..6], 16);
            var px = new byte[width * height * 3];
            for (int i = 0; i < px.Length; i += 3) { px[i] = r; px[i + 1] = g; px[i + 2] = b; }
            var ms = new MemoryStream();
            var writer = new ImageWriter();
            if (jpeg) writer.WriteJpg(px, width, height, ColorComponents.RedGreenBlue, ms, 90);
            else writer.WritePng(px, width, height, ColorComponents.RedGreenBlue, ms);
            return ms.ToArray();
        });

    public async Task InitializeAsync()
    {
        (app, BaseUrl) = await LoopbackKestrel.StartAsync(a =>
        {
            a.MapGet("/pic/{name}", async (HttpContext c, string name) =>
            {
                Hits.AddOrUpdate(c.Request.Path.Value!, 1, (_, n) => n + 1);
                int w = int.Parse(c.Request.Query["w"].FirstOrDefault() ?? "16"), h = int.Parse(c.Request.Query["h"].FirstOrDefault() ?? "16");
                string colour = c.Request.Query["c"].FirstOrDefault() ?? "ff0000";
                var body = Bytes(w, h, colour, name.EndsWith(".jpg", StringComparison.Ordinal));
                c.Response.ContentLength = body.Length;
                if (c.Request.Query.ContainsKey("gate")) await Gate.WaitAsync(c.RequestAborted);
                await c.Response.Body.WriteAsync(body, c.RequestAborted);
            });
            a.MapGet("/missing/{name}", (HttpContext c, string name) =>
            {
                Hits.AddOrUpdate(c.Request.Path.Value!, 1, (_, n) => n + 1);
                return Results.NotFound();
            });
        });
    }

    public async Task DisposeAsync()
    {
        if (app is not null) await app.DisposeAsync();
    }
}

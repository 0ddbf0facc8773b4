/*
 * Serves canned HTTP behaviour to client tests from a real server in the same process.
 * InitializeAsync starts the app with the routes from Map and fills BaseUrl, so it must finish
 * before a test builds an address; DisposeAsync stops the app. The routes share only Gate, through
 * which a test paces /gated, and the bodies come from Pattern or Picture, so a test can compute
 * the bytes it expects.
 */
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace NorvexVR.Tests.Support;

/// <summary>
/// A Kestrel server on 127.0.0.1 with the answers the HTTP wrapper tests need: echoes, error statuses,
/// stalls, generated bodies of any size, a gated body for progress steps, and a small picture.
/// </summary>
public sealed class LoopbackHttpServer : IAsyncLifetime
{
    WebApplication? app;

    public string BaseUrl { get; private set; } = "";

    /// <summary>Each release lets /gated send its next quarter.</summary>
    public SemaphoreSlim Gate { get; } = new(0);

    /// <summary>A 2×2 24-bit BMP: red, green on the top row; blue, white below.</summary>
    public static readonly byte[] Picture = Bmp2x2();

    public async Task InitializeAsync()
    {
        (app, BaseUrl) = await LoopbackKestrel.StartAsync(Map);
    }

    void Map(WebApplication app)
    {
        app.Map("/echo", async (HttpContext c) =>
        {
            string body = await new StreamReader(c.Request.Body, Encoding.UTF8).ReadToEndAsync();
            string text = $"{c.Request.Method} {c.Request.Path}{c.Request.QueryString}|{c.Request.ContentType}|{c.Request.Headers["X-Test"]}|{body}";
            await c.Response.WriteAsync(text);
        });
        app.MapGet("/status/{code:int}", async (HttpContext c, int code) =>
        {
            c.Response.StatusCode = code;
            await c.Response.WriteAsync("error body that must not reach a file");
        });
        app.MapGet("/stall", async (HttpContext c) =>
        {
            // Sends nothing until the client gives up; the cancellation is swallowed so that the
            // handler then ends normally.
            try { await Task.Delay(Timeout.Infinite, c.RequestAborted); } catch (OperationCanceledException) { }
        });
        app.MapGet("/bytes", async (HttpContext c) =>
        {
            long size = long.Parse(c.Request.Query["size"]!);
            bool abortHalfway = c.Request.Query.ContainsKey("abort");
            bool stallHalfway = c.Request.Query.ContainsKey("stall");
            c.Response.ContentLength = size;
            // The pattern repeats every 256 bytes and the block is a multiple of that, so the
            // joined blocks equal Pattern(size).
            byte[] block = Pattern(64 * 1024);
            long sent = 0;
            while (sent < size)
            {
                // Checked only between blocks: with size 200000 the body stops after 131072 bytes,
                // the first block end past 100000. A size from 2 to 65536 goes out whole in one
                // write and never gets here.
                if ((abortHalfway || stallHalfway) && sent >= size / 2)
                {
                    // Pushes the first part out before the connection is cut or left hanging,
                    // while ContentLength still promises the full size.
                    await c.Response.Body.FlushAsync();
                    if (abortHalfway) { c.Abort(); return; }
                    try { await Task.Delay(Timeout.Infinite, c.RequestAborted); } catch (OperationCanceledException) { }
                    return;
                }
                int n = (int)Math.Min(block.Length, size - sent);
                await c.Response.Body.WriteAsync(block.AsMemory(0, n), c.RequestAborted);
                sent += n;
            }
        });
        app.MapGet("/gated", async (HttpContext c) =>
        {
            const int quarter = 1000;
            c.Response.ContentLength = 4 * quarter;
            // Each quarter starts the pattern afresh, and 1000 is no multiple of 256, so the body
            // is Pattern(1000) four times, not Pattern(4000).
            byte[] block = Pattern(quarter);
            for (int i = 0; i < 4; i++)
            {
                // Releases are counted, so those made before the request are used by it, and
                // unused ones stay for the next request.
                await Gate.WaitAsync(c.RequestAborted);
                await c.Response.Body.WriteAsync(block, c.RequestAborted);
                await c.Response.Body.FlushAsync(c.RequestAborted);
            }
        });
        app.MapGet("/picture.bmp", async (HttpContext c) =>
        {
            c.Response.ContentType = "image/bmp";
            await c.Response.Body.WriteAsync(Picture);
        });

    }

    public async Task DisposeAsync()
    {
        if (app is not null) await app.DisposeAsync();
    }

    public static byte[] Pattern(int length)
    {
        var b = new byte[length];
        // The cast keeps the low eight bits: index 0 gives 7, index 8 gives 255 and index 9 gives
        // 286 - 256 = 30.
        for (int i = 0; i < length; i++) b[i] = (byte)(i * 31 + 7);
        return b;
    }

    static byte[] Bmp2x2()
    {
        // Rows bottom-up, BGR, each row padded to 4 bytes.
        byte[] pixels =
        [
            255, 0, 0, 255, 255, 255, 0, 0, // bottom: blue, white
            0, 0, 255, 0, 255, 0, 0, 0,     // top: red, green
        ];
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write((byte)'B'); w.Write((byte)'M');
        // The pixels start after 54 bytes of headers, 14 for the file and 40 for the picture; with
        // two rows of 8 bytes the file is 70 bytes long.
        w.Write(54 + pixels.Length); w.Write(0); w.Write(54);
        w.Write(40); w.Write(2); w.Write(2); w.Write((short)1); w.Write((short)24);
        w.Write(0); w.Write(pixels.Length); w.Write(2835); w.Write(2835); w.Write(0); w.Write(0);
        w.Write(pixels);
        return ms.ToArray();
    }
}

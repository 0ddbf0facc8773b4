/*
 * Downloads the same 128 MB from an in-process HTTP server to the same target path, once with a
 * plain HttpClient and once with WebRequest.GetFile. Setup builds the host and client and starts
 * ServeAsync in the background, where it answers one request after another until the listener
 * stops. The GetFile benchmark is synchronous and must step the host itself until the completion
 * callback has run.
 */
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using NorvexVR.Engine;
using NorvexVR.Net;
using WebRequest = NorvexVR.Net.WebRequest;

namespace NorvexVR.Bench.Core;

/// <summary>
/// A 128 MB file download from a loopback server: <see cref="WebRequest.GetFile"/> driven by the frame
/// loop against a plain HttpClient copy to disk. Target: the wrapper at 90 % or more of the plain copy.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 8)]
[MemoryDiagnoser]
public class GetFileBenchmarks
{
    const long Size = 128L * 1024 * 1024;

    HttpListener listener = null!;
    HeadlessHost host = null!;
    HttpClient plain = null!;
    string url = "";
    string target = "";
    readonly byte[] block = new byte[64 * 1024];

    [GlobalSetup]
    public void Setup()
    {
        string dir = Path.Combine(Path.GetTempPath(), "nvx-bench-getfile");
        Directory.CreateDirectory(dir);
        host = new HeadlessHost(1f / 60f, EngineOptions.FromCommandLine(["--data-dir", dir]));
        target = Path.Combine(dir, "download.bin");
        plain = new HttpClient();

        int port = LoopbackPorts.FreeTcp();
        url = $"http://127.0.0.1:{port}/file";
        listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        _ = Task.Run(ServeAsync);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        listener.Stop();
        plain.Dispose();
        host.Dispose();
        File.Delete(target);
    }

    [Benchmark(Baseline = true)]
    public async Task PlainHttpClientCopy()
    {
        // The engine host puts a main-thread context on this thread; nothing here may resume on it.
        using var response = await plain.GetAsync(url, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        var body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
        await using (body.ConfigureAwait(false))
        {
            // A buffer size of 1 turns off FileStream's own buffering, so the 80 KB copy blocks go
            // to the file directly.
            var file = new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.None, 1, useAsync: true);
            await using (file.ConfigureAwait(false))
                await body.CopyToAsync(file, 80 * 1024).ConfigureAwait(false);
        }
    }

    [Benchmark]

    [Goal("at least 90 % of the plain copy's throughput (<= 1.11 x its time)", MaxRatio = 1 / 0.9)]
    public void WebRequestGetFile()
    {
        bool done = false;
        string? error = null;
        WebRequest.GetFile(url, target, r => { done = true; error = r.Error; }, null, true, 100000);
        while (!done)
        {
            // The reset must come before the step: activity signalled during the step then stays
            // set and the wait below returns at once. Resetting after the step could lose that
            // signal and cost up to 20 ms.
            HttpTransfer.Activity.Reset();
            host.Step();
            // Sleeps only while a transfer is running; otherwise the next step follows
            // immediately.
            if (!done && HttpTransfer.Running > 0) HttpTransfer.Activity.Wait(20);
        }
        // A failed download has to fail the benchmark, or it would count as a very fast one.
        if (error is not null) throw new InvalidOperationException(error);
    }

    async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext c;
            try { c = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            c.Response.ContentLength64 = Size;
            try
            {
                // Size is exactly 2,048 blocks of 64 KB; Min would shorten the last write if it
                // were not a multiple.
                for (long sent = 0; sent < Size; sent += block.Length)
                    await c.Response.OutputStream.WriteAsync(block.AsMemory(0, (int)Math.Min(block.Length, Size - sent)));
                c.Response.Close();
            }
            catch (Exception) { c.Response.Abort(); }
        }
    }
}

/*
 * Times row lookups and upserts in the local file cache, and host frames with and without callers
 * waiting on a download that never completes. Each group has its own setup, and each setup begins
 * with Start, which makes a new data directory, builds the host on it and then opens the cache.
 * The row benchmarks step through the shared signs array with the next counter; the frame
 * benchmarks only step the host. Cleanup closes the cache before it disposes the host and deletes
 * the directory.
 */
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using NorvexVR.Caches;
using NorvexVR.Engine;
using QuenbySDK;
using WebRequest = NorvexVR.Net.WebRequest;

namespace NorvexVR.Bench.Content;

/// <summary>
/// The local file cache on a real "LocalCache.db": a primary-key lookup among 10,000 rows (target ≤ 20 µs),
/// an upsert among them, and one frame of the loop while 100 callers wait for one stalled download (target
/// ≤ 50 µs, 0 B), next to an empty frame of the same host.
/// </summary>
[MemoryDiagnoser]
public class LocalCacheBenchmarks
{
    const int Rows = 10_000;
    const int Waiters = 100;

    HeadlessHost host = null!;
    HttpListener listener = null!;
    string dir = "";
    string[] signs = [];
    int next;

    [GlobalSetup(Targets = [nameof(LookupAmong10000Rows), nameof(RowOfAFileOnDisk), nameof(UpsertAmong10000Rows)])]
    public void SetupRows()
    {
        Start();
        signs = new string[Rows];
        string file = LocalFileCache.RootDirectory + "present.bin";
        File.WriteAllBytes(file, [1]);
        for (int i = 0; i < Rows; i++)
        {
            // Each URL differs, so the signs are 10,000 separate keys, while every row points at
            // the same one-byte file that exists on disk.
            signs[i] = VRUtils.GetMD5("https://cdn.example/file/" + i);
            LocalCacheDB.Add(new LocalFile { Sign = signs[i], Path = file, Name = VRUtils.GetMD5(signs[i]), Time = DateTime.UtcNow.ToString() });
        }
    }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty() => Start();

    [GlobalSetup(Target = nameof(FrameWith100WaitingCallers))]
    public void SetupWaiters()
    {
        Start();
        int port = LoopbackPorts.FreeTcp();
        listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        _ = Task.Run(StallAsync);
        // All callers ask for the same sign, so they gather under the single key "stalled" that is
        // checked below. The callback throws because an answer would mean the download is no
        // longer stalled.
        for (int i = 0; i < Waiters; i++)
            LocalFileCache.GetLocalPath($"http://127.0.0.1:{port}/stalled.bin", "stalled.bin", "stalled", _ => throw new InvalidOperationException("answered"),
                null, true, false, false, false, int.MaxValue / 4);
        for (int i = 0; i < 10; i++) host.Step();
        // Without this check, a setup whose callers were not queued would go on to time a nearly
        // empty frame.
        if (VEVuzezo.Instance.CachedFileCallBackDic["stalled"].Count != Waiters) throw new InvalidOperationException("callers not waiting");
    }

    void Start()
    {
        dir = Path.Combine(Path.GetTempPath(), "nvx-bench-cache-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        host = new HeadlessHost(1f / 60f, EngineOptions.FromCommandLine(["--data-dir", dir]));
        LocalFileCache.Open();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        LocalFileCache.Close();
        // Only SetupWaiters creates a listener; after the other setups the field is null and the
        // pattern does not match.
        if (listener is { IsListening: true }) listener.Stop();
        VEVuzezo.Instance.CachedFileCallBackDic.Clear();
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Benchmark]

    [Goal("<= 20 us", MaxNs = 20_000)]
    public LocalFile? LookupAmong10000Rows() => LocalCacheDB.GetLocalFile(signs[next++ % Rows]);

    [Benchmark]
    public int UpsertAmong10000Rows()
    {
        // The sign comes from the rows inserted by SetupRows, so the call hits an existing key.
        string sign = signs[next++ % Rows];
        return LocalCacheDB.Add(new LocalFile { Sign = sign, Path = LocalFileCache.RootDirectory + "present.bin", Name = sign, Time = "t" });
    }

    [Benchmark]
    public LocalFile? RowOfAFileOnDisk() => LocalFileCache.GetOneFile(signs[next++ % Rows]);

    [Benchmark]

    [Goal("<= 50 us a frame", MaxNs = 50_000)]

    [Goal("0 B per frame", MaxBytes = 0)]
    public void FrameWith100WaitingCallers() => host.Step();

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => host.Step();

    async Task StallAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext c;
            // Stopping the listener makes this await throw, which ends the loop.
            try { c = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            // The answer promises 1,000,000 bytes but sends 1,000 and is left open, so the client
            // has its headers and keeps waiting for the rest.
            c.Response.ContentLength64 = 1_000_000;
            try
            {
                await c.Response.OutputStream.WriteAsync(new byte[1000]);
                await c.Response.OutputStream.FlushAsync();
            }
            catch (Exception) { c.Response.Abort(); }
        }
    }
}

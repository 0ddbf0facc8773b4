using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using NorvexVR.Caches;
using NorvexVR.Client.Media;
using NorvexVR.Engine;
using NorvexVR.Net;
using StbImageWriteSharp;

namespace NorvexVR.Bench.Media;

/// <summary>
/// Pictures on the big screen of a headless room with the file cache. <see cref="EightKOnTheScreen"/> puts an
/// 8K JPEG (7680 × 4320) on the screen and adds up the main thread's frame time from the request to the shown
/// picture (the idle frame time taken off); the anchor is one upload of the same pixels into a texture
/// (fill and apply), timed in the same run. Goal: at most 1.5 times the anchor. <see cref="FiftyInTurn"/> shows
/// 50 different 2K JPEGs one after another; goal: the process's resident memory after the 50th at most 10 %
/// above what it was after the 10th.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 4, invocationCount: 1)]
public class BigScreenPictureBenchmarks
{
    const double Frame = 1000.0 / 60.0;
    HeadlessHost host = null!;
    BigScreenController screen = null!;
    string dir = "";
    string eightK = "";
    readonly List<string> twoK = [];
    readonly List<double> figures = [], anchors = [];
    readonly List<(int Shown, long Rss)> rss = [];
    double idleFrame;
    int round;

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "nvx-bench-bigscreen-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        host = new HeadlessHost(1f / 60f, EngineOptions.FromCommandLine(["--data-dir", Path.Combine(dir, "data")]));
        new SceneObject("mStaticThings").AddComponent<mStaticThings>().mAvatarID = "bench";
        LocalFileCache.InstanceNumber = () => null;
        LocalFileCache.ShowInfo = (_, _, _) => { };
        LocalFileCache.Open();
        var hub = new SceneObject("GameManager").AddComponent<GameManager>();
        GameManager.instance = hub;
        screen = BigScreenLayout.Build();
        hub.bigScreenController = screen;
        host.Step();
        eightK = Write("eightk.jpg", 7680, 4320, 0);
        for (int i = 0; i < 50; i++) twoK.Add(Write($"twok{i}.jpg", 2048, 2048, i));
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < 60; i++) host.Step();
        idleFrame = clock.Elapsed.TotalMilliseconds / 60;
    }

    // A picture with some detail, so the JPEG is a realistic size; each seed gives other pixels.
    string Write(string name, int w, int h, int seed)
    {
        var px = new byte[w * h * 3];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 3;
                px[i] = (byte)(x * 255 / w); px[i + 1] = (byte)(y * 255 / h); px[i + 2] = (byte)((x ^ y) + seed * 37);
            }
        string path = Path.Combine(dir, name);
        using var f = File.Create(path);
        new ImageWriter().WriteJpg(px, w, h, ColorComponents.RedGreenBlue, f, 85);
        return new Uri(path).AbsoluteUri;
    }

    // Steps until the screen shows the new picture, adding up the main thread's time beyond idle frames.
    double ShowAndTime(string url, int width)
    {
        var before = screen.bigscreentexture;
        // a new modification time each round: a new sign, so the file goes through the cache again
        MessageDispatcher.Post(nameof(VrDispMessageType.KODGetOneImage), null, new WsMediaFile { url = url, mtime = (round++).ToString() }, 0f);
        double busy = 0;
        var clock = new Stopwatch();
        var wall = Stopwatch.StartNew();
        while (!(screen.bigscreentexture is { } t && !ReferenceEquals(t, before) && t.width == width) && wall.Elapsed.TotalSeconds < 60)
        {
            clock.Restart();
            host.Step();
            double ms = clock.Elapsed.TotalMilliseconds;
            busy += Math.Max(0, ms - idleFrame);
            // frames at 60 a second, so the engine's clock keeps up with the decoding threads
            if (ms < Frame) Thread.Sleep(TimeSpan.FromMilliseconds(Frame - ms));
        }
        return busy;
    }

    static double UploadOnce(int w, int h)
    {
        var pixels = new Color32[w * h];
        var clock = Stopwatch.StartNew();
        var t = new Texture2D(w, h, TextureFormat.RGBA32, false);
        t.SetPixels32(pixels);
        t.Apply(false);
        double ms = clock.Elapsed.TotalMilliseconds;
        EngineObject.DestroyImmediate(t);
        return ms;
    }

    [Benchmark]
    public void EightKOnTheScreen()
    {
        anchors.Add(UploadOnce(7680, 4320));
        // another picture first, so that each round replaces one
        ShowAndTime(twoK[round % twoK.Count], 2048);
        figures.Add(ShowAndTime(eightK, 7680));
    }

    [Benchmark]
    public void FiftyInTurn()
    {
        for (int i = 0; i < twoK.Count; i++)
        {
            ShowAndTime(twoK[i], 2048);
            if (i + 1 is 10 or 30 or 50)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                rss.Add((i + 1, Process.GetCurrentProcess().WorkingSet64));
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (figures.Count > 0)
        {
            double figure = figures.Order().ElementAt(figures.Count / 2), anchor = anchors.Order().ElementAt(anchors.Count / 2);
            Console.WriteLine($"// 8K picture on the screen: goal <= 1.5 x anchor; figure {figure:F1} ms of main thread, anchor {anchor:F1} ms " +
                $"(one upload of the pixels), {figure / anchor:F2} x: {(figure <= 1.5 * anchor ? "met" : "not met")}");
        }
        if (rss.Count >= 3)
        {
            long at10 = rss.Where(r => r.Shown == 10).Max(r => r.Rss), at50 = rss.Where(r => r.Shown == 50).Max(r => r.Rss);
            Console.WriteLine($"// 50 pictures in turn: goal RSS after the 50th <= 1.1 x after the 10th; figure {at50 / 1048576.0:F0} MB, " +
                $"anchor {at10 / 1048576.0:F0} MB: {(at50 <= at10 * 1.1 ? "met" : "not met")}");
        }
        LocalFileCache.Close();
        GameManager.instance = null;
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

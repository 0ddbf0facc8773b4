using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using NorvexVR.Engine;

namespace NorvexVR.Bench.Rendering;

/// <summary>
/// A member's pen stroke of 10,000 points, still growing by one replicated point per frame, drawn in a
/// 1280 × 720 window; 300 frames per run, the figure is per frame. The slowest single frame is printed at the
/// end ("pen redraw slowest frame", also without each run's first 5 frames). Target: no frame over 16 ms. Needs a display (Xvfb).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class PenRedrawBenchmarks
{
    const int Frames = 300;
    RenderHost host = null!;
    VRLaserPainterController painter = null!;
    int next;
    double slowest;
    double slowestSettled;

    [GlobalSetup]
    public void Setup()
    {
        host = new RenderHost(new WindowOptions { Width = 1280, Height = 720, Resizable = false, Title = "bench" },
            EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench-pen")]));
        var cam = new SceneObject("Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0f, 0f, -15f);
        cam.AddComponent<Camera>().farClipPlane = 500f;
        painter = new SceneObject("painter").AddComponent<VRLaserPainterController>();
        painter.DrawLineRoot = new SceneObject("lines").transform;
        painter.mat = new Material(Shader.Find(Shader.Line));
        host.RunFrame();
        for (; next < 10_000; next++)
            AddPoint();
        host.RunFrame();
    }

    void AddPoint()
    {
        float t = next * 0.01f;
        painter.Draw("ann_stroke", MathF.Cos(t) * (2f + t * 0.05f), MathF.Sin(t) * (2f + t * 0.05f), 0f, 2, 1f, 0.3f, 0f, 1f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"pen redraw slowest frame: {slowest:F2} ms, after each run's first 5 frames: {slowestSettled:F2} ms");
        Goals.Print("PenRedrawBenchmarks.SlowestFrame", "no frame over 16 ms", $"slowest {slowest:F2} ms ({slowestSettled:F2} ms after each run's first 5 frames)",
            "none (absolute goal)", slowest <= 16);
        host.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            next++;
            AddPoint();
            host.RunFrame();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            slowest = Math.Max(slowest, ms);
            if (i >= 5)
                slowestSettled = Math.Max(slowestSettled, ms);
        }
    }
}

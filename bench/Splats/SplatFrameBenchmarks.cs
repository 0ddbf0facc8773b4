using BenchmarkDotNet.Attributes;
using NorvexVR.Client.Splats;
using NorvexVR.Engine;

namespace NorvexVR.Bench.Splats;

/// <summary>
/// The main thread's share of one frame with a 1,000,000-splat model in the background sort mode while the camera
/// moves every frame: gathering, shader inputs, the sort call, the order upload when a sort has finished, and the
/// draw submission (the pass's command buffer). Beside it, the background sorts completed per second while frames
/// run, and one serial sort measured in the same run.
/// Targets: ≤ 2 ms and 0 B per frame on the main thread; ≥ 60 background sorts per second.
/// </summary>
[MemoryDiagnoser]
public class SplatFrameBenchmarks
{
    const int Count = 1_000_000;

    HeadlessHost host = null!;
    Camera cam = null!;
    GSRenderer splats = null!;
    SplatSorter serial = null!;
    uint[] order = null!;
    float angle;
    int frames;
    long sortsAtStart;
    System.Diagnostics.Stopwatch clock = null!;

    [GlobalSetup]
    public void Setup() => Build();

    internal void Build()
    {
        host = new HeadlessHost(1f / 60f, EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench-splats")]));
        var random = new Random(99);
        var file = new byte[Count * 32];
        for (int i = 0; i < Count; i++)
        {
            var span = file.AsSpan(i * 32, 32);
            BitConverter.TryWriteBytes(span, random.NextSingle() * 20f - 10f);
            BitConverter.TryWriteBytes(span[4..], random.NextSingle() * 20f - 10f);
            BitConverter.TryWriteBytes(span[8..], random.NextSingle() * 20f - 10f);
            BitConverter.TryWriteBytes(span[12..], 0.02f);
            BitConverter.TryWriteBytes(span[16..], 0.02f);
            BitConverter.TryWriteBytes(span[20..], 0.02f);
            span[24] = span[25] = span[26] = span[27] = 255;
            span[28] = 255; span[29] = span[30] = span[31] = 128;
        }
        var camObject = new SceneObject("Camera");
        cam = camObject.AddComponent<Camera>();
        splats = new SceneObject("Splats").AddComponent<GSRenderer>();
        splats.NowSortType = GSRenderer.SortType.MultiThreadADD;
        splats.fileMd5 = "bench";
        splats.LoadGsModel(file);
        while (!splats.HasValidRenderSetup || splats.arrSplatDatas is null) { host.Step(); Thread.Sleep(5); }
        serial = new SplatSorter(() => true);
        order = new uint[Count];
        serial.SortSerial(splats.arrSplatDatas, SplatSorter.ViewProjection(cam.projectionMatrix, cam.worldToCameraMatrix, Matrix4x4.identity), order);
        for (int i = 0; i < 200; i++) Frame();
        clock = System.Diagnostics.Stopwatch.StartNew();
        sortsAtStart = splats.Sorter.CompletedBackgroundSorts;
        frames = 0;
    }

    [GlobalCleanup]
    public void Cleanup() => Cleanup(report: true);

    internal void Cleanup(bool report)
    {
        double seconds = clock.Elapsed.TotalSeconds;
        long sorts = splats.Sorter.CompletedBackgroundSorts - sortsAtStart;
        if (report && seconds > 0)
            Goals.Print("SplatFrameBenchmarks.BackgroundSortsPerSecond", ">= 60 background sorts a second while frames run",
                $"{sorts / seconds:F1} sorts/s ({sorts} in {seconds:F2} s over {frames} frames)", "none (absolute goal)", sorts / seconds >= 60);
        splats.Sorter.WaitForBackgroundSort();
        host.Dispose();
    }

    /// <summary>One frame's main-thread splat work: the pass the camera's pre-cull runs.</summary>
    internal void Frame()
    {
        angle += 0.5f;
        cam.transform.position = Quaternion.Euler(0f, angle, 0f) * new Vector3(0f, 2f, -25f);
        cam.transform.LookAt(Vector3.zero);
        Camera.RaisePreCull(cam);
        frames++;
    }

    internal HeadlessHost Host => host;

    [Benchmark(Description = "Main thread per frame (1M, background sort, moving camera)")]
    [Goal("<= 2 ms a frame on the main thread", MaxNs = 2_000_000)]
    [Goal("0 B per frame", MaxBytes = 0)]
    public void MainThreadFrame() => Frame();

    [Benchmark(Description = "Serial sort, same model")]
    public void SerialSort() => serial.SortSerial(splats.arrSplatDatas!, cam.projectionMatrix * cam.worldToCameraMatrix, order);
}

/// <summary>
/// The frames of <see cref="SplatFrameBenchmarks"/> that find a finished background sort: each measured frame uploads
/// the new order and starts the next sort (at 60 frames per second every frame is such a frame).
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class SplatUploadFrameBenchmarks
{
    readonly SplatFrameBenchmarks frames = new();
    GSRenderer splats = null!;

    [GlobalSetup]
    public void Setup()
    {
        frames.Build();
        splats = EngineObject.FindObjectsOfType<GSRenderer>()[0];
    }

    [IterationSetup]
    public void WaitForSort() => splats.Sorter.WaitForBackgroundSort();

    [Benchmark(Description = "Main thread per frame with an order upload (1M)")]
    [Goal("<= 2 ms a frame on the main thread", MaxNs = 2_000_000)]
    [Goal("0 B per frame", MaxBytes = 0)]
    public void FrameWithUpload() => frames.Frame();

    [GlobalCleanup]
    public void Cleanup() => frames.Cleanup(report: false);
}

/// <summary>
/// The GPU half of the order upload on a real GL context (run with DISPLAY set, e.g. under Xvfb): copying a
/// 1,000,000-entry order into its buffer and on into the vertex buffer the instanced draw reads.
/// </summary>
[MemoryDiagnoser]
public class SplatGpuUploadBenchmarks
{
    RenderHost? host;
    ComputeBuffer buffer = null!;
    uint[] order = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new RenderHost(new WindowOptions { Width = 64, Height = 64, Resizable = false, Title = "bench" },
            EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench-splats-gl")]));
        buffer = new ComputeBuffer(1_000_000, 4);
        order = new uint[1_000_000];
        for (int i = 0; i < order.Length; i++) order[i] = (uint)(order.Length - 1 - i);
        Upload();
    }

    [Benchmark(Description = "Order upload to the GPU (1M, 4 MB)")]
    public void Upload()
    {
        buffer.SetData(order);
        GraphicsDevice.Current!.EnsureBufferVbo(buffer);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        buffer.Release();
        host?.Dispose();
    }
}

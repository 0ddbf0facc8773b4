using BenchmarkDotNet.Attributes;
using NorvexVR.Client.Splats;
using NorvexVR.Engine;

namespace NorvexVR.Bench.Splats;

/// <summary>
/// Depth sort of splats at random positions for a random camera, per mode, against a bandwidth floor measured here:
/// one pass that reads every position and writes one index per splat, on one thread (the baseline: the Ratio column
/// is a multiple of it) and on all sort workers.
/// Targets (same run): serial ≤ 2.5× the one-thread floor; parallel ≤ 2× the all-core floor from 1,000,000 splats up;
/// parallel and background never slower than serial at any size. No allocation per sort.
/// </summary>
[MemoryDiagnoser]
public class SplatSortBenchmarks
{
    [Params(100_000, 1_000_000, 4_000_000)]
    public int Count;

    GSRenderer.SplatData[] records = null!;
    uint[] order = null!;
    float[] px = null!, py = null!, pz = null!;
    Matrix4x4 viewProj;
    Matrix4x4 turned;
    SplatSorter serial = null!, parallel = null!, background = null!;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(1234);
        records = new GSRenderer.SplatData[Count];
        px = new float[Count];
        py = new float[Count];
        pz = new float[Count];
        for (int i = 0; i < Count; i++)
        {
            var p = new Vector3(random.NextSingle() * 20f - 10f, random.NextSingle() * 20f - 10f, random.NextSingle() * 20f - 10f);
            records[i].position = p;
            (px[i], py[i], pz[i]) = (p.x, p.y, p.z);
        }
        order = new uint[Count];
        Quaternion look = Quaternion.Euler(random.NextSingle() * 60f - 30f, random.NextSingle() * 360f, 0f);
        viewProj = ViewProj(new Vector3(0f, 1f, -25f), look);
        turned = ViewProj(new Vector3(0f, 1f, -25f), look * Quaternion.Euler(0f, 10f, 0f));


        floorPool = new SplatWorkerPool(Environment.ProcessorCount);
        floorJob = k =>
        {
            int w = floorPool.WorkerCount;
            Floor((int)((long)Count * k / w), (int)((long)Count * (k + 1) / w));
        };
        serial = new SplatSorter(() => true) { NowSortType = GSRenderer.SortType.MainThread };
        parallel = new SplatSorter(() => true) { NowSortType = GSRenderer.SortType.MultiThread };
        background = new SplatSorter(() => true) { NowSortType = GSRenderer.SortType.MultiThreadADD };
        // First sorts grow the working arrays and the position copies.
        serial.SortSerial(records, viewProj, order);
        parallel.SortParallel(records, viewProj, order);
        BackgroundMode();
    }

    static Matrix4x4 ViewProj(Vector3 eye, Quaternion rotation)
    {
        Matrix4x4 cameraToWorld = Matrix4x4.TRS(eye, rotation, Vector3.one);
        Matrix4x4 view = Matrix4x4.Scale(new Vector3(1f, 1f, -1f)) * cameraToWorld.inverse;
        return Matrix4x4.Perspective(60f, 16f / 9f, 0.1f, 100f) * view;
    }

    [Benchmark(Baseline = true, Description = "Floor, 1 thread: read positions, write indices")]
    public void FloorOneThread() => Floor(0, Count);

    [Benchmark(Description = "Floor, all cores")]
    public void FloorParallel() => floorPool.Run(floorJob);

    SplatWorkerPool floorPool = null!;
    Action<int> floorJob = null!;

    void Floor(int start, int end)
    {
        float a = viewProj.m20, b = viewProj.m21, c = viewProj.m22;
        float[] x = px, y = py, z = pz;
        uint[] o = order;
        for (int i = start; i < end; i++)
            o[i] = (uint)(int)((a * x[i] + b * y[i] + c * z[i]) * 4096f);
    }

    [Benchmark(Description = "Serial sort")]
    public void Serial() => serial.SortSerial(records, viewProj, order);

    [Benchmark(Description = "Parallel sort")]
    public void ParallelSort() => parallel.SortParallel(records, viewProj, order);

    [Benchmark(Description = "Mode 0 (MainThread), view turned each call")]
    public bool MainThreadMode()
    {
        flip = !flip;
        return serial.ThrottledSort(flip ? turned : viewProj, records, Count, order);
    }

    bool flip;

    [Benchmark(Description = "Mode 1 (MultiThread)")]
    public bool MultiThreadMode() => parallel.ThrottledSort(viewProj, records, Count, order);

    [Benchmark(Description = "Mode 2 (MultiThreadADD): start, wait, upload call")]
    public bool BackgroundMode()
    {
        background.ThrottledSort(viewProj, records, Count, order);
        background.WaitForBackgroundSort();
        return background.ThrottledSort(viewProj, records, Count, order);
    }
}

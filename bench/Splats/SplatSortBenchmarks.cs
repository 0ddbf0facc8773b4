using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using BenchmarkDotNet.Attributes;
using NorvexVR.Client.Splats;
using NorvexVR.Engine;

namespace NorvexVR.Bench.Splats;

/// <summary>
/// Depth sort of splats at random positions for a random camera, per mode, against floors measured here: one pass
/// that computes and writes every splat's key with the sort's vector width, on one thread (the Ratio column's
/// baseline) and on the sort's own workers, and a plain counting sort in JavaScript (Node, when installed) of the
/// same cloud. Goals: serial ≤ 0.5× the JavaScript sort at every size and ≤ 4× the one-thread floor at 1,000,000;
/// parallel ≤ 5× the all-worker floor from 1,000,000 up; parallel and background no slower than serial at
/// 100,000, on the median and in the slowest round; no allocation per sort.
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
    readonly SplatWorkerPool floorPool = SplatWorkerPool.Shared;
    int floorChunks;
    Action<int> floorJob = null!;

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

        // The same workers and chunks as the parallel sort.
        floorChunks = floorPool.WorkerCount < 2 ? 1 : floorPool.WorkerCount * 2;
        floorJob = k => Floor((int)((long)Count * k / floorChunks), (int)((long)Count * (k + 1) / floorChunks));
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

    [Benchmark(Baseline = true, Description = "Floor, 1 thread: compute and write each key, 8 wide")]
    public void FloorOneThread() => Floor(0, Count);

    [Benchmark(Description = "Floor, the sort's workers")]
    public void FloorAllWorkers() => floorPool.Run(floorJob, floorChunks);

    /// <summary>Reads every position and writes its key, with the key pass's vector width.</summary>
    void Floor(int start, int end)
    {
        float a = viewProj.m20, b = viewProj.m21, c = viewProj.m22;
        int i = start;
        if (Vector256.IsHardwareAccelerated)
        {
            Vector256<float> va = Vector256.Create(a), vb = Vector256.Create(b), vc = Vector256.Create(c), scale = Vector256.Create(4096f);
            ref float x0 = ref MemoryMarshal.GetArrayDataReference(px);
            ref float y0 = ref MemoryMarshal.GetArrayDataReference(py);
            ref float z0 = ref MemoryMarshal.GetArrayDataReference(pz);
            ref uint o0 = ref MemoryMarshal.GetArrayDataReference(order);
            for (; i <= end - 8; i += 8)
                Vector256.ConvertToInt32((va * Vector256.LoadUnsafe(ref x0, (nuint)i) + vb * Vector256.LoadUnsafe(ref y0, (nuint)i)
                    + vc * Vector256.LoadUnsafe(ref z0, (nuint)i)) * scale).AsUInt32().StoreUnsafe(ref o0, (nuint)i);
        }
        for (; i < end; i++)
            order[i] = (uint)(int)((a * px[i] + b * py[i] + c * pz[i]) * 4096f);
    }

    [Benchmark(Description = "Serial sort")]
    [Goal("<= 4 x the one-thread floor", MaxRatio = 4, When = "Count=1000000")]
    [Goal("0 B per sort", MaxBytes = 0)]
    public void Serial() => serial.SortSerial(records, viewProj, order);

    [Benchmark(Description = "Parallel sort")]
    [Goal("<= 5 x the floor on the sort's workers", MaxRatio = 5, Anchor = nameof(FloorAllWorkers), When = "Count=1000000,4000000")]
    [Goal("no slower than serial (median)", MaxRatio = 1, Anchor = nameof(Serial), When = "Count=100000")]
    [Goal("no slower than serial (slowest round against serial's slowest)", MaxRatio = 1, Anchor = nameof(Serial), Slowest = true, When = "Count=100000")]
    [Goal("0 B per sort", MaxBytes = 0)]
    public void ParallelSort() => parallel.SortParallel(records, viewProj, order);

    [Benchmark(Description = "Mode 0 (MainThread), view turned each call")]
    [Goal("0 B per sort", MaxBytes = 0)]
    public bool MainThreadMode()
    {
        flip = !flip;
        return serial.ThrottledSort(flip ? turned : viewProj, records, Count, order);
    }

    bool flip;

    [Benchmark(Description = "Mode 1 (MultiThread)")]
    [Goal("0 B per sort", MaxBytes = 0)]
    public bool MultiThreadMode() => parallel.ThrottledSort(viewProj, records, Count, order);

    [Benchmark(Description = "Mode 2 (MultiThreadADD): start, wait, upload call")]
    [Goal("no slower than serial (median)", MaxRatio = 1, Anchor = nameof(Serial), When = "Count=100000")]
    [Goal("no slower than serial (slowest round against serial's slowest)", MaxRatio = 1, Anchor = nameof(Serial), Slowest = true, When = "Count=100000")]
    [Goal("0 B per sort", MaxBytes = 0)]
    public bool BackgroundMode()
    {
        background.ThrottledSort(viewProj, records, Count, order);
        background.WaitForBackgroundSort();
        return background.ThrottledSort(viewProj, records, Count, order);
    }

    /// <summary>
    /// The JavaScript anchor beside the serial sort: Node and the serial sort take turns on the same cloud, one
    /// sort each, and the medians of both sides are compared.
    /// </summary>
    [GlobalCleanup(Target = nameof(Serial))]
    public void AgainstJavaScript()
    {
        string name = $"SplatSortBenchmarks.SerialAgainstJavaScript [Count={Count}]";
        PrintSerialSteps();
        string? node = NodeOnPath();
        if (node == null)
        {
            Console.WriteLine($"// {name}: skipped, Node is not installed (no 'node' on PATH)");
            return;
        }
        string script = Path.Combine(Path.GetTempPath(), $"nvx-counting-sort-{Environment.ProcessId}.js");
        string cloud = Path.Combine(Path.GetTempPath(), $"nvx-splat-cloud-{Environment.ProcessId}.bin");
        try
        {
            using (Stream source = typeof(SplatSortBenchmarks).Assembly.GetManifestResourceStream("counting-sort.js")!)
            using (FileStream target = File.Create(script))
                source.CopyTo(target);
            WriteCloud(cloud);
            int rounds = Count >= 4_000_000 ? 21 : 61;
            var ours = new List<double>();
            var js = new List<string[]>();
            var psi = new ProcessStartInfo(node, [script, cloud]) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
            using var process = Process.Start(psi)!;
            // Turn about, one sort each, so that both sides run under the same load of the machine.
            for (int r = 0; r < rounds && !process.HasExited; r++)
            {
                process.StandardInput.WriteLine("sort");
                process.StandardInput.Flush();
                if (process.StandardOutput.ReadLine() is not { } line) break;
                js.Add(line.Split(' '));
                SerialRounds(ours, 1);
            }
            process.StandardInput.Close();
            process.WaitForExit();
            if (js.Count < rounds)
            {
                Console.WriteLine($"// {name}: the JavaScript anchor failed: {process.StandardError.ReadToEnd().Trim()}");
                return;
            }
            // The anchor sorts too: its first and last splat are ours.
            bool same = js[^1][1] == order[0].ToString() && js[^1][2] == order[^1].ToString();
            // The first rounds of both are warm-up (the script's compiler, the caches).
            double jsMedian = Median(js.Skip(5).Select(p => double.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture)).ToList());
            double ourMedian = Median(ours.Skip(5).ToList());
            Goals.Print(name, "serial <= 0.5 x a JavaScript counting sort of the same cloud (Node, same run)",
                $"serial median {ourMedian:F3} ms = {ourMedian / jsMedian:F2} x", $"JavaScript median {jsMedian:F3} ms{(same ? "" : " (its order differs at the ends)")}",
                ourMedian <= 0.5 * jsMedian && same);
        }
        finally
        {
            File.Delete(cloud);
            File.Delete(script);
        }
    }

    /// <summary>Where the serial sort's time goes: each timed step and what lies outside them, medians of single sorts.</summary>
    void PrintSerialSteps()
    {
        string[] steps = Enum.GetNames<SplatSorter.SortPhase>();
        var ticks = new long[steps.Length];
        var perStep = steps.Select(_ => new List<double>()).ToArray();
        var whole = new List<double>();
        var outside = new List<double>();
        serial.PhaseTicks = ticks;
        try
        {
            for (int r = 0; r < 31; r++)
            {
                Array.Clear(ticks);
                long t0 = Stopwatch.GetTimestamp();
                serial.SortSerial(records, viewProj, order);
                double total = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                whole.Add(total);
                for (int k = 0; k < steps.Length; k++) perStep[k].Add(ticks[k] * 1000.0 / Stopwatch.Frequency);
                outside.Add(total - ticks.Sum() * 1000.0 / Stopwatch.Frequency);
            }
        }
        finally
        {
            serial.PhaseTicks = null;
        }
        Console.WriteLine($"// SplatSortBenchmarks.SerialSteps [Count={Count}]: "
            + string.Join(", ", steps.Select((s, k) => $"{s} {Median(perStep[k]):F3} ms"))
            + $", outside the steps {Median(outside):F3} ms, whole sort {Median(whole):F3} ms (medians of 31 sorts; load {Load()})");
    }

    static string Load()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
    }

    /// <summary>
    /// At 100,000 the parallel and background modes against the serial sort in one process, rounds taken in turn
    /// (a batch of sorts each), so that all three see the same load: median and slowest round.
    /// </summary>
    [GlobalCleanup(Target = nameof(ParallelSort))]
    public void SmallModelInTurns()
    {
        if (Count != 100_000) return;
        const int rounds = 41, batch = 8;
        var sides = new (string name, Action sort)[]
        {
            ("serial", () => serial.SortSerial(records, viewProj, order)),
            ("parallel", () => parallel.SortParallel(records, viewProj, order)),
            ("background", () => BackgroundMode()),
        };
        var times = sides.Select(_ => new List<double>()).ToArray();
        for (int r = 0; r < rounds; r++)
            for (int k = 0; k < sides.Length; k++)
            {
                long t0 = Stopwatch.GetTimestamp();
                for (int b = 0; b < batch; b++) sides[k].sort();
                times[k].Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds / batch);
            }
        double serialMedian = Median(times[0].ToList()), serialSlowest = times[0].Max();
        for (int k = 1; k < sides.Length; k++)
        {
            string name = $"SplatSortBenchmarks.{sides[k].name}InTurnsWithSerial [Count={Count}]";
            double median = Median(times[k].ToList()), slowest = times[k].Max();
            Goals.Print(name, $"{sides[k].name} no slower than serial, rounds in turn in one process (median)",
                $"median {median:F3} ms = {median / serialMedian:F2} x", $"serial median {serialMedian:F3} ms (load {Load()})", median <= serialMedian);
            Goals.Print(name, $"{sides[k].name} no slower than serial, rounds in turn in one process (slowest round)",
                $"slowest {slowest:F3} ms = {slowest / serialSlowest:F2} x", $"serial slowest {serialSlowest:F3} ms", slowest <= serialSlowest);
        }
    }

    void SerialRounds(List<double> times, int rounds)
    {
        for (int r = 0; r < rounds; r++)
        {
            long t0 = Stopwatch.GetTimestamp();
            serial.SortSerial(records, viewProj, order);
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
    }

    static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    void WriteCloud(string path)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write(Count);
        w.Write(viewProj.m20);
        w.Write(viewProj.m21);
        w.Write(viewProj.m22);
        foreach (float[] axis in new[] { px, py, pz })
            w.Write(MemoryMarshal.AsBytes(axis.AsSpan()));
    }

    static string? NodeOnPath() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "node")).FirstOrDefault(File.Exists);
}

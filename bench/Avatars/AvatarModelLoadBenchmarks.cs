using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using NorvexVR.Caches;
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;
using NorvexVR.Tools.ModelGen;

namespace NorvexVR.Bench.Avatars;

/// <summary>
/// 30 members loading 10 distinct GLB models (3 members each) through the avatar model loader on a headless
/// host at 60 frames a second (fake clock, the loader's default 1 s pause after each file load): every frame's
/// main-thread time is recorded until all 30 are bound. The same 30 imports done plainly and synchronously are
/// the reference. The cleanup prints the longest main-thread slice of each (target for the loader: ≤ 8 ms; also
/// given for frames without a garbage collection, since the collections the imports cause pause every thread),
/// the loader's frames and wall time, and the synchronous total.
/// </summary>
public class AvatarModelLoadBenchmarks
{
    const int Models = 10, MembersPerModel = 3;
    HeadlessHost host = null!;
    readonly List<string> files = [];
    readonly List<double> loaderFrames = [];
    readonly List<double> syncImports = [];
    readonly List<double> loaderTotals = [];
    readonly List<(double Longest, int Frames)> loaderRuns = [];
    readonly List<double> syncTotals = [];
    readonly List<double> quietFrames = [];
    int gen2Frames;
    int run;

    [GlobalSetup]
    public void Setup()
    {
        string dir = Path.Combine(Path.GetTempPath(), "nvx-bench-avatarload");
        Directory.CreateDirectory(dir);
        host = new HeadlessHost(1f / 60f, EngineOptions.FromCommandLine(["--data-dir", dir]));
        var things = new SceneObject("mStaticThings").AddComponent<mStaticThings>();
        things.mAvatarID = "me";
        for (int i = 0; i < Models; i++)
        {
            string path = Path.Combine(dir, $"model{i}.glb");
            File.WriteAllBytes(path, TestModels.Humanoid(400 + 50 * i, 512));
            files.Add(path);
        }
        Console.WriteLine($"// {Models} GLB files, {files.Sum(f => new FileInfo(f).Length) / 1048576.0:F1} MB in all");
        AvatarServices.Reset();
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (loaderFrames.Count > 0)
        {
            var sorted = loaderFrames.Order().ToArray();
            Console.WriteLine($"// loader: {loaderTotals.Count} runs, longest main-thread slice {sorted[^1]:F2} ms, p99 {sorted[(int)(sorted.Length * 0.99)]:F2} ms, " +
                $"{loaderFrames.Count / loaderTotals.Count} frames ({loaderFrames.Count / loaderTotals.Count / 60.0:F1} s of frames) and {loaderTotals.Average():F0} ms wall a run");
            Console.WriteLine($"// loader: longest slice of a frame without a collection {quietFrames.Max():F2} ms; {gen2Frames} frames held a gen-2 collection");
            if (loaderRuns.Count > 1)
                Console.WriteLine($"// loader: longest slice after the first (cold) run {loaderRuns.Skip(1).Max(r => r.Longest):F2} ms");
            Console.WriteLine("// loader runs (longest slice ms / frames): " + string.Join(", ", loaderRuns.Select(r => $"{r.Longest:F1}/{r.Frames}")));
        }
        if (syncImports.Count > 0)
            Console.WriteLine($"// sync import: longest main-thread slice {syncImports.Max():F2} ms, mean {syncImports.Average():F2} ms a model, {syncTotals.Average():F0} ms for the 30");
        host.Dispose();
    }

    [Benchmark]
    public void LoaderQueue30Members()
    {
        var drivers = new List<CustomAvatarDriver>();
        for (int i = 0; i < Models * MembersPerModel; i++)
        {
            var so = new SceneObject($"member-{run}-{i}");
            so.AddComponent<CustomAvatarConfiger>();
            var d = so.AddComponent<CustomAvatarDriver>();
            d.avatarData.InitData(new WsAvatarFrame { id = so.name, aid = "model" + (i % Models), ae = true, wp = Vector3.zero, wr = Quaternion.identity, ws = Vector3.one });
            drivers.Add(d);
        }
        host.Step();
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < drivers.Count; i++)
        {
            var d = drivers[i];
            d.checkAvatarModelShow = null;
            d.checkNeedLoadModel = null;
            d.avatarData.distanceToMe = 1f + i;
            d.SetLocalAvatarData(new LocalAvatar { id = d.GetAvatarAid(), glbkind = "2", localpath = files[i % Models] });
            d.SwitchState(AvatarStateType.ModelCreate, false);
        }
        var clock = new Stopwatch();
        int frames0 = loaderFrames.Count;
        while (drivers.Exists(d => d.GetCurrentStateType() == AvatarStateType.ModelCreate))
        {
            int gc0 = GC.CollectionCount(0), gc2 = GC.CollectionCount(2);
            clock.Restart();
            host.Step();
            double ms = clock.Elapsed.TotalMilliseconds;
            loaderFrames.Add(ms);
            if (GC.CollectionCount(0) == gc0)
                quietFrames.Add(ms);
            else if (GC.CollectionCount(2) != gc2)
                gen2Frames++;
            // Give the background parse its share of the machine as a paced frame loop would.
            Thread.Sleep(1);
        }
        loaderTotals.Add(wall.Elapsed.TotalMilliseconds);
        loaderRuns.Add((loaderFrames.Skip(frames0).Max(), loaderFrames.Count - frames0));
        foreach (var d in drivers)
            EngineObject.Destroy(d.sceneObject);
        host.Step();
        run++;
    }

    [Benchmark(Baseline = true)]
    public void PlainSyncImport30()
    {
        var wall = Stopwatch.StartNew();
        var clock = new Stopwatch();
        var roots = new List<SceneObject>();
        for (int i = 0; i < Models * MembersPerModel; i++)
        {
            clock.Restart();
            roots.Add(GltfImporter.ImportFile(files[i % Models]).root);
            syncImports.Add(clock.Elapsed.TotalMilliseconds);
        }
        syncTotals.Add(wall.Elapsed.TotalMilliseconds);
        foreach (var r in roots)
            EngineObject.Destroy(r);
        host.Step();
    }
}

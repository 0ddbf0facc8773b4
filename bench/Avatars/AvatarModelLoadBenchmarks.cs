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
/// the anchor. What matters is the main thread: the loader's wall time is mostly its paced pauses, so the goals
/// are judged from the recorded frames. Goals: the loader's longest main-thread slice ≤ 8 ms (also given for frames
/// without a garbage collection, since the collections the imports cause pause every thread), and its main-thread
/// time for the 30 no more than the synchronous imports'.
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

    [GlobalCleanup(Target = nameof(LoaderQueue30Members))]
    public void LoaderCleanup()
    {
        if (loaderFrames.Count > 0)
        {
            var sorted = loaderFrames.Order().ToArray();
            int runs = loaderTotals.Count;
            // The plain imports of the same 30 files, timed here beside the loader's frames.
            for (int i = 0; i < 3; i++) PlainSyncImport30();
            double syncLongest = syncImports.Max(), syncMain = syncTotals.Average();
            double loaderMain = loaderFrames.Sum() / runs;
            Console.WriteLine($"// loader: {runs} runs, p99 slice {sorted[(int)(sorted.Length * 0.99)]:F2} ms, {loaderFrames.Count / runs} frames " +
                $"({loaderFrames.Count / runs / 60.0:F1} s of frames) and {loaderTotals.Average():F0} ms wall a run; {gen2Frames} frames held a gen-2 collection");
            Console.WriteLine("// loader runs (longest slice ms / frames): " + string.Join(", ", loaderRuns.Select(r => $"{r.Longest:F1}/{r.Frames}")));
            Goals.Print("AvatarModelLoadBenchmarks.LongestSlice", "the loader's longest main-thread slice <= 8 ms",
                $"{sorted[^1]:F2} ms ({quietFrames.Max():F2} ms in frames without a collection; {(loaderRuns.Count > 1 ? loaderRuns.Skip(1).Max(r => r.Longest) : sorted[^1]):F2} ms after the first run)",
                $"longest plain synchronous import {syncLongest:F2} ms", sorted[^1] <= 8);
            Goals.Print("AvatarModelLoadBenchmarks.MainThreadTotal", "the loader's main-thread time for the 30 <= the synchronous imports'",
                $"{loaderMain:F1} ms of frames a run", $"synchronous imports {syncMain:F1} ms for the 30", loaderMain <= syncMain);
        }
        host.Dispose();
    }

    [GlobalCleanup(Target = nameof(PlainSyncImport30))]
    public void SyncCleanup()
    {
        if (syncImports.Count > 0)
            Console.WriteLine($"// sync import: longest main-thread slice {syncImports.Max():F2} ms, mean {syncImports.Average():F2} ms a model, {syncTotals.Average():F0} ms for the 30");
        host.Dispose();
    }

    /// <summary>Wall time of the paced run (mostly pauses; no goal on it): the goals come from the frames it records.</summary>
    [Benchmark(Description = "Loader, 30 members (paced wall time)")]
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

using BenchmarkDotNet.Attributes;
using NorvexVR.KodFileSystem;

namespace NorvexVR.Bench.Content;

/// <summary>
/// The browser's ordered view of a 10,000-entry drive folder (2,000 folders, 8,000 files with scene
/// bundles of several prefixes). Target: within 10 ms, once per listing.
/// </summary>
[MemoryDiagnoser]
public class KodListingBenchmarks
{
    KodFolder[] folders = [];
    KodFile[] files = [];

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(7);
        string Name() => new string(Enumerable.Range(0, 12).Select(_ => (char)('a' + rng.Next(26))).ToArray());
        folders = [.. Enumerable.Range(0, 2000).Select(_ => new KodFolder { name = Name(), type = "folder" })];
        string[] exts = ["pdf", "txt", "png", "scene", "xscene", "mp4", "glb"];
        files = [.. Enumerable.Range(0, 8000).Select(_ =>
        {
            string ext = exts[rng.Next(exts.Length)];
            return new KodFile { name = Name() + "." + ext, ext = ext };
        })];
    }

    [Benchmark]

    [Goal("<= 10 ms a listing", MaxNs = 10_000_000)]
    public int AllFilesOf10kEntries() =>
        new KodListData { folderList = (KodFolder[])folders.Clone(), fileList = (KodFile[])files.Clone() }.AllFiles.Length;
}

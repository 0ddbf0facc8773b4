/*
 * Starts downloads the way the program does and checks what happens to the file already in their
 * place. The first theory picks a caller by kind: Start seeds old bytes, begins the transfer and
 * returns the places to check with a test for completion. The theory then pumps the host until
 * that test passes and compares folder events and file bytes with what a full or a cut body must
 * give. The second theory calls WebRequest.PlaceFile directly with an expected hash and size. A
 * folder has to be watched before its download starts, which Seed takes care of.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using NorvexVR.Caches;
using NorvexVR.Client.Splats;
using NorvexVR.Engine;
using NorvexVR.KodFileSystem;
using NorvexVR.Net;
using QuenbySDK;

namespace NorvexVR.Tests.Caches;

/// <summary>
/// Every kind of download, started through its real caller against loopback Kestrel: the body is written to a
/// staged file beside its place, a body cut short leaves the old file as it was and nothing staged, and a
/// complete one takes its place in exactly one rename.
/// </summary>
public sealed class DownloadPlacementTests(CacheHttpServer server) : CacheTest(server)
{
    /// <summary>
    /// Body length asked of the server; Content with the same length and seed rebuilds the expected
    /// bytes for comparison.
    /// </summary>
    const int Size = 40_000;
    /// <summary>
    /// Eight bytes, so neither length nor content can be mistaken for a downloaded body. Its hash
    /// also serves as the wrong one in the second theory.
    /// </summary>
    static readonly byte[] Old = "old file"u8.ToArray();

    /// <summary>What a started download will replace, and when it has answered.</summary>
    sealed record Started(string[] Places, Func<bool> Done);

    /// <summary>
    /// The script check is a static hook that the first theory replaces, so it is put back here;
    /// otherwise later tests in the process would run with the stub.
    /// </summary>
    public override void Dispose()
    {
        ChckAppUpdateController.CheckScripts = SystemScriptTrust.CheckAssembly;
        base.Dispose();
    }

    [Theory]
    [InlineData("scene", false)]
    [InlineData("scene", true)]
    [InlineData("avatar", false)]
    [InlineData("avatar", true)]
    [InlineData("splat", false)]
    [InlineData("splat", true)]
    [InlineData("drive file", false)]
    [InlineData("drive file", true)]
    [InlineData("script file", false)]
    [InlineData("script file", true)]
    [InlineData("system scripts", false)]
    [InlineData("system scripts", true)]
    [InlineData("system scene", false)]
    [InlineData("system scene", true)]
    public void A_download_is_staged_checked_and_moved_into_place_once(string kind, bool shortBody)
    {
        // The seed 2 must match the Content call below. The cut flag goes into the query, where it
        // makes the server hold the body and then end it early.
        string url = NewFile(Size, 2, shortBody ? "&cut=1" : "");
        using var watch = new FolderWatch();
        // The bodies here are not real scripts; the assembly check has tests of its own.
        ChckAppUpdateController.CheckScripts = _ => null;
        // The watch is passed in because each branch must seed and watch its folder before it
        // starts the transfer.
        var started = Start(kind, url, watch);
        if (shortBody)
        {
            // Looked for while the server still holds the body: after the failure the staged file
            // must be gone, so this is the moment to see it. Releasing the gate lets the short
            // answer end.
            Assert.True(Pump(() => AllFiles().Any(f => f.EndsWith(AtomicFile.StagedSuffix))), "no staged file was written");
            Server.Gate.Release();
        }

        Assert.True(Pump(started.Done, wallSeconds: 30), kind + " never answered");
        SettleTransfers();

        foreach (string place in started.Places)
        {
            // With 0 expected the wait is just the short grace period; with 1 it lasts until the
            // rename is reported or the time limit passes.
            var moves = watch.MovesInto(place, expected: shortBody ? 0 : 1);
            // A system scene that is no bundle (old or new) is removed once it fails to open.
            if (kind == "system scene") Assert.False(File.Exists(place));
            else Assert.Equal(shortBody ? Old : CacheHttpServer.Content(Size, 2), File.ReadAllBytes(place));
            if (shortBody) Assert.Empty(moves);
            else
            {
                // Single fails on a second rename as well as on none. The staged file must share
                // the folder of its place, which keeps the move a rename within one file system
                // instead of a copy.
                string staged = Assert.Single(moves);
                Assert.EndsWith(AtomicFile.StagedSuffix, staged);
                Assert.Equal(Path.GetDirectoryName(place), Path.GetDirectoryName(staged));
                Assert.Contains(staged, watch.Created);
            }
        }
        Assert.DoesNotContain(AllFiles(), f => f.EndsWith(AtomicFile.StagedSuffix));
    }

    [Theory]
    [InlineData("right", true)]
    [InlineData("wrong hash", false)]
    [InlineData("wrong size", false)]
    public void An_expected_size_and_hash_are_checked_before_the_file_takes_its_place(string how, bool placed)
    {
        string place = LocalFileCache.RootDirectory + "checked.bin";
        using var watch = new FolderWatch();
        // The old file is there first, so a rejected download can be shown to leave its bytes
        // alone.
        Seed(watch, place);
        byte[] body = CacheHttpServer.Content(Size, 3);
        // The wrong hash is a well-formed SHA-256 of other bytes, so it is rejected by comparison
        // and not by its format.
        string hash = Convert.ToHexString(SHA256.HashData(how == "wrong hash" ? Old : body));
        // The wrong size is 40,001 for a body of 40,000 bytes while the hash stays right, so the
        // size alone has to cause the rejection.
        var placement = new FilePlacement(place) { ExpectedHash = hash, ExpectedSize = how == "wrong size" ? Size + 1 : Size };
        WebResponse? done = null;
        string? answeredPath = null;

        WebRequest.PlaceFile(NewFile(Size, 3), placement, r => { done = r; answeredPath = r.localpath; });
        Assert.True(Pump(() => done is not null));
        SettleTransfers();

        Assert.Equal(placed, done!.Error is null);
        Assert.Equal(placed ? place : "", answeredPath);
        Assert.Equal(placed ? body : Old, File.ReadAllBytes(place));
        Assert.Equal(placed ? [placement.Staged] : [], watch.MovesInto(place, expected: placed ? 1 : 0));
        // Holds for the rejected cases too: the body is written to the staged file first and
        // judged afterwards.
        Assert.Contains(placement.Staged, watch.Created);
        Assert.False(File.Exists(placement.Staged));
    }

    /// <summary>
    /// Seeds the place, starts the caller for the kind and returns at once; the test does the
    /// waiting. The sign is a new GUID per call, so no earlier cache entry can match it, and the
    /// cached path is built from sign and name as the drive and script callers are expected to
    /// build it.
    /// </summary>
    Started Start(string kind, string url, FolderWatch watch)
    {
        string name = Path.GetFileName(PathOf(url));
        string sign = "s-" + Guid.NewGuid().ToString("N");
        string cached = LocalFileCache.RootDirectory + CacheNames.FromSign(sign, name);
        switch (kind)
        {
            case "scene":
                {
                    var manager = new SceneObject("scenes").AddComponent<SceneAssetManager>();
                    var row = new WsRemoteScene { id = sign, name = "scene", localpath = LocalFileCache.SceneDirectory + sign + ".bundle" };
                    Seed(watch, row.localpath);
                    manager.DownloadOrefresh(url, row, false, "", 0);
                    // The manager clears this name when it finishes, whether or not the body was
                    // complete. It has to be set by the time DownloadOrefresh returns, or Done
                    // would be true at once.
                    return new([row.localpath], () => manager.downloadingname == "");
                }
            case "avatar":
                {
                    // The avatar's address is split: path keeps the base with its slash, and glb
                    // is the rest of the url, cut one character past the base length.
                    var avatar = new LocalAvatar
                    {
                        id = sign, version = "1", glbkind = "1", path = Server.BaseUrl + "/", glb = url[(Server.BaseUrl.Length + 1)..],
                        localpath = LocalFileCache.AvatarDirectory + sign + ".glb",
                    };
                    Seed(watch, avatar.localpath);
                    WebResponse? done = null;
                    LocalFileCache.GetLocalAvatar("unused", avatar, r => done = r);
                    return new([avatar.localpath], () => done is not null);
                }
            case "splat":
                {
                    // This caller gets no sign, so the place follows from the MD5 of the url.
                    string place = LocalFileCache.RootDirectory + CacheNames.FromSign("splat-" + VRUtils.GetMD5(url), name);
                    Seed(watch, place);
                    var handle = SplatDownload.Get(url);
                    return new([place], () => handle.IsDone);
                }
            case "drive file":
                {
                    Seed(watch, cached);
                    KodMediaFiles.FetchToCache(new WsMediaFile { url = url, name = name, fileMd5 = sign }, announce: false, _ => { });
                    // The callback is ignored here; the end shows as the sign leaving the
                    // dictionary of running fetches.
                    return new([cached], () => !VRLoadAssetsData.CachedFileDic.ContainsKey(sign));
                }
            case "script file":
                {
                    Seed(watch, cached);
                    bool done = false;
                    QBWebRequest.DownloadAndCacheFile(new WsMediaFile { url = url, name = name, fileMd5 = sign, mtime = "" }, _ => done = true, null,
                        true, false, false, false, 0);
                    return new([cached], () => done);
                }
            default:
                {
                    var checker = Checker();
                    bool done = false;
                    if (kind == "system scripts")
                    {
                        // Two files come from one call, so both places are seeded and each must
                        // see its own single rename.
                        Seed(watch, checker.dllpath);
                        Seed(watch, checker.pdbpath);
                        // The caller appends "dll.bytes" and "pdb.bytes": both land in the query.
                        checker.StartCoroutine(Then(checker.LoadSYSDLL(url + "&part=", "7"), () => done = true));
                        return new([checker.dllpath, checker.pdbpath], () => done);
                    }
                    Seed(watch, checker.scenepath);
                    checker.StartCoroutine(Then(checker.IE_DOwnloadOrrefresh(url, "7", checker.scenepath), () => done = true));
                    return new([checker.scenepath], () => done);
                }
        }
    }

    /// <summary>An update checker that has already opened its start scene, so only the download under test runs.</summary>
    ChckAppUpdateController Checker()
    {
        var host = new SceneObject("checker");
        // Kept inactive until the bypass flag is set, so the component already has it when
        // activation starts it.
        host.SetActive(false);
        var checker = host.AddComponent<ChckAppUpdateController>();
        checker.UPdateBypass = true;
        host.SetActive(true);
        Host.Step();
        return checker;
    }

    /// <summary>
    /// Runs the action once the nested coroutine has ended, which turns a coroutine without a
    /// result into a flag the test can poll.
    /// </summary>
    static IEnumerator Then(IEnumerator work, Action after)
    {
        yield return work;
        after();
    }

    /// <summary>
    /// The old bytes are written before the folder is added, so a newly watched folder does not
    /// report the seeding itself.
    /// </summary>
    static void Seed(FolderWatch watch, string place)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(place)!);
        File.WriteAllBytes(place, Old);
        watch.Add(Path.GetDirectoryName(place)!);
    }

    /// <summary>File-name events of the folders the downloads write into, as the file system reports them.</summary>
    sealed class FolderWatch : IDisposable
    {
        readonly List<FileSystemWatcher> watchers = [];
        /// <summary>
        /// Watcher events arrive on other threads than the test's, hence the concurrent queues.
        /// </summary>
        readonly ConcurrentQueue<(string From, string To)> renames = new();
        readonly ConcurrentQueue<string> created = new();

        public IEnumerable<string> Created => created;

        public void Add(string folder)
        {
            folder = Path.GetFullPath(folder);
            // A second watcher on the same folder would report each rename twice and break the
            // single-move check. The full path is taken first so that two spellings of a folder
            // compare equal.
            if (watchers.Any(w => w.Path == folder)) return;
            var w = new FileSystemWatcher(folder) { NotifyFilter = NotifyFilters.FileName };
            w.Created += (_, e) => created.Enqueue(e.FullPath);
            w.Renamed += (_, e) => renames.Enqueue((e.OldFullPath, e.FullPath));
            w.EnableRaisingEvents = true;
            watchers.Add(w);
        }

        /// <summary>The files moved onto <paramref name="place"/>, after waiting (bounded) for the expected number and a little longer.</summary>
        public string[] MovesInto(string place, int expected)
        {
            string full = Path.GetFullPath(place);
            string[] Now() => renames.Where(r => r.To == full).Select(r => r.From).ToArray();
            SpinWait.SpinUntil(() => Now().Length >= expected, 5000);
            // Gives a surplus rename time to show up; without it a second move, or one where none
            // is expected, could go unseen.
            Thread.Sleep(100);
            return Now();
        }

        public void Dispose()
        {
            foreach (var w in watchers) w.Dispose();
        }
    }
}

/*
 * Packs small bundles in memory with the pack tool, opens them through the engine and checks what
 * comes out: scenes, prefab templates, raw bytes, logged errors and unload behaviour. Demo
 * supplies the well-formed bundle, while BundleWithEntries, Wrap and PatchSizes produce the ones
 * the reader must refuse or only partly serve. Open feeds the same bytes through different
 * sources. Open bundles and scene registrations are engine-wide state, so several tests check both
 * after a refusal or an unload. Scene changes and asynchronous work finish only when the host is
 * stepped, which is why Host.Step stands between a request and its checks.
 */
using System.Buffers.Binary;
using System.Collections;
using System.IO.Compression;
using System.Text;
using NorvexVR.Engine;
using NorvexVR.Tools.BundlePack;

namespace NorvexVR.Tests.Content;

public class ContentBundleTests : ContentTest
{
    /// <summary>
    /// Only the first bytes resemble a model. That is enough here, because the tests read the asset
    /// back as bytes and never import it.
    /// </summary>
    static readonly byte[] fakeGlb = Encoding.ASCII.GetBytes("glTF\u0002\0\0\0 not a real model");

    /// <summary>
    /// Builds a new bundle on each call, so a caller may change the built bytes in place without
    /// touching another test's data.
    /// </summary>
    static BundleBuilder Demo()
    {
        var chair = new SceneNode("Chair");
        chair.AddChild("Seat").AddComponent("Spinner").Set("rate", 3f);
        // Both references hold the same path, but the field type decides what they resolve to:
        // target takes the Seat object itself and spinner takes the Spinner component on it.
        chair.AddComponent("Probe").Set("target", new SceneRef("Chair/Seat")).Set("spinner", new SceneRef("Chair/Seat"));
        var second = new SceneDocument();
        second.roots.Add(new SceneNode("Only"));
        return new BundleBuilder("demo")
            .AddScene("Nested", SceneDocument.Parse(SceneFileTests.NestedScene))
            .AddScene("Second", second)
            .AddPrefab("Chair", chair)
            .AddAsset("hero", BundleAssetInfo.Model, "models/hero.glb", fakeGlb)
            .AddFile("textures/skin.png", [0x89, (byte)'P', (byte)'N', (byte)'G']);
    }

    /// <summary>The nested scene as loaded straight from its JSON, written back out: the reference tree.</summary>
    string ReferenceTree()
    {
        // The JSON goes through objects and back so that the expected text comes from the same
        // writer as the loaded scene's text. Comparing with the source JSON directly would also
        // compare its formatting.
        var roots = SceneDocument.Parse(SceneFileTests.NestedScene).Instantiate();
        var json = SceneDocument.FromObjects("Nested", roots).ToJson();
        // The reference objects must be gone before the test loads the same scene, or two sets of
        // equally named objects would exist side by side.
        foreach (var r in roots) EngineObject.DestroyImmediate(r);
        return json;
    }

    /// <summary>
    /// Returns null when the engine refuses the bytes. The file variants overwrite one path in the
    /// test's data folder, so a bundle opened from it should be closed before the next file is
    /// written.
    /// </summary>
    ContentBundle? Open(string how, byte[] bytes)
    {
        // The filler is non-zero, so a reader that ignored the offset would meet 0xEE where the
        // magic belongs and fail at once.
        var prefix = new byte[77];
        Array.Fill(prefix, (byte)0xEE);
        var padded = prefix.Concat(bytes).Concat(new byte[12]).ToArray(); // a zero tail, as block de-obscuring leaves
        var file = Path.Combine(DataDir, "b.nvx");
        switch (how)
        {
            case "file":
                File.WriteAllBytes(file, bytes);
                return ContentBundle.LoadFromFile(file);
            case "file at offset":
                File.WriteAllBytes(file, padded);
                return ContentBundle.LoadFromFile(file, prefix.Length);
            case "memory":
                return ContentBundle.LoadFromMemory(bytes);
            case "stream at offset":
                return ContentBundle.LoadFromStream(new MemoryStream(padded), prefix.Length);
            default: throw new ArgumentException(how);
        }
    }

    /// <summary>
    /// The four sources must agree on the listed names and on the loaded tree. The skin texture was
    /// added as a plain file, so it does not appear among the asset names.
    /// </summary>
    [Theory]
    [InlineData("file")]
    [InlineData("file at offset")]
    [InlineData("memory")]
    [InlineData("stream at offset")]
    public void A_packed_scene_opens_from_every_source_with_the_identical_tree(string how)
    {
        var expected = ReferenceTree();
        var bundle = Open(how, Demo().Build())!;
        Assert.NotNull(bundle);
        Assert.Equal(["scenes/Nested.json", "scenes/Second.json"], bundle.GetAllScenePaths());
        Assert.Equal(["Chair", "hero"], bundle.GetAllAssetNames());

        Scenes.LoadScene("Nested"); // registered by opening
        // LoadScene only asks for the change; the active scene is the new one after this frame.
        Host.Step();
        var scene = Scenes.GetActiveScene();
        Assert.Equal("Nested", scene.name);
        Assert.Equal(expected, SceneDocument.FromScene(scene).ToJson());
        // Comparing text shows that the reference was written the same way; this shows that it
        // points at the live object in the loaded scene.
        Assert.Same(SceneObject.Find("Root/Child/Grand"), SceneObject.Find("Root")!.GetComponent<Probe>()!.target);
        Assert.Empty(Warnings);
        bundle.Unload(true);
    }

    /// <summary>
    /// Each row holds a label, a change to the built bytes and a fragment of the expected error.
    /// The edits show the header layout they rely on: magic at 0, version at 8, a little-endian
    /// 64-bit payload length at 16 and hash bytes at 40. Writing the total size as the payload
    /// length overstates it by exactly the header size. The last row wraps 300 zero bytes with a
    /// matching header, so it passes the header checks and fails only as a ZIP.
    /// </summary>
    public static IEnumerable<object[]> Damage() =>
    [
        ["a corrupted payload byte", (Func<byte[], byte[]>)(b => { b[ContentBundleHeader.Size + b.Length / 3] ^= 0x40; return b; }), "Hash mismatch"],
        ["a truncated file", (Func<byte[], byte[]>)(b => b[..^10]), "Truncated"],
        ["a file shorter than a header", (Func<byte[], byte[]>)(b => b[..30]), "Truncated"],
        ["a wrong hash", (Func<byte[], byte[]>)(b => { b[40] ^= 1; return b; }), "Hash mismatch"],
        ["a bad magic", (Func<byte[], byte[]>)(b => { b[0] = (byte)'X'; return b; }), "Bad magic"],
        ["another version", (Func<byte[], byte[]>)(b => { b[8] = 9; return b; }), "version 9"],
        ["a length beyond the data", (Func<byte[], byte[]>)(b => { BinaryPrimitives.WriteUInt64LittleEndian(b.AsSpan(16), (ulong)b.Length); return b; }), "Truncated"],
        ["a payload that is no ZIP", (Func<byte[], byte[]>)(_ => BundleBuilder.Wrap(new byte[300])), "not a readable ZIP"],
    ];

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_bundle_gives_a_clear_error_and_no_bundle_and_no_scene(string what, Func<byte[], byte[]> damage, string expected)
    {
        // The label only names the case in the test output; the discard counts as a use, which
        // keeps the analyzer for theory parameters quiet.
        _ = what;
        var before = Scenes.GetActiveScene().GetRootObjects().Length;
        foreach (var how in new[] { "memory", "stream at offset", "file" })
        {
            // The bundle is rebuilt for each source because several damage functions edit the
            // array they are given, and flipping the same bit twice would restore it.
            Assert.Null(Open(how, damage(Demo().Build())));
            Assert.Contains(Errors, e => e.Contains("couldn't be opened") && e.Contains(expected));
        }
        // A refused bundle must leave nothing behind: no registration, no entry in the list of
        // open bundles and no extra root object in the active scene.
        Assert.False(Scenes.IsRegistered("Nested"));
        Assert.Null(Scenes.LoadSceneAsync("Nested"));
        Assert.Empty(ContentBundle.GetAllLoadedBundles());
        Assert.Equal(before, Scenes.GetActiveScene().GetRootObjects().Length);
    }

    /// <summary>
    /// Zips the entries under exactly the names given, after a valid manifest that lists no scenes
    /// or assets. This lets odd or repeated names reach the reader with a correct header around
    /// them.
    /// </summary>
    static byte[] BundleWithEntries(params (string Path, byte[] Data)[] extra)
    {
        var manifest = new ContentBundleManifest { name = "raw" };
        return BundleBuilder.Wrap(BundleBuilder.Zip(extra.Prepend((ContentBundleManifest.EntryName, manifest.ToUtf8()))));
    }

    /// <summary>
    /// The names cover parent steps, a rooted path, backslashes, a drive letter, a "." segment, an
    /// empty segment and a control character. The entry is not listed in the manifest, so the check
    /// applies to the names in the archive itself, and one bad name is enough to refuse the bundle.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("a/../../x")]
    [InlineData("/etc/x")]
    [InlineData("a\\..\\x")]
    [InlineData("C:/x")]
    [InlineData("./x")]
    [InlineData("a//x")]
    [InlineData("a/\u0001x")]
    public void Unsafe_entry_names_refuse_the_whole_bundle(string name)
    {
        Assert.Null(ContentBundle.LoadFromMemory(BundleWithEntries((name, [1, 2, 3]))));
        Assert.Contains(Errors, e => e.Contains("unsafe entry name"));
    }

    [Fact]
    public void Duplicate_entries_and_manifest_paths_to_missing_entries_are_refused()
    {
        Assert.Null(ContentBundle.LoadFromMemory(BundleWithEntries(("a.bin", [1]), ("a.bin", [2]))));
        Assert.Contains(Errors, e => e.Contains("occurs twice"));
        var b = new BundleBuilder("x");
        // The path goes straight into the manifest because AddScene would also supply a scene to
        // pack; here the entry has to be absent.
        b.Manifest.scenes.Add("scenes/Missing.json");
        Assert.Null(ContentBundle.LoadFromMemory(b.Build()));
        Assert.Contains(Errors, e => e.Contains("scenes/Missing.json"));
    }

    /// <summary>
    /// The archive holds four entries counting the manifest, which exceeds 3. The 900-byte entries
    /// exceed 899 by one, and the three data entries alone come to 1810 bytes, above 1500. The
    /// payload passes 100 bytes even when the zeros compress well, since four ZIP directory records
    /// take at least 46 bytes each.
    /// </summary>
    [Theory]
    [InlineData("entries", "entries; at most")]
    [InlineData("entry size", "is 900 bytes; at most 899")]
    [InlineData("total size", "add up to more than")]
    [InlineData("payload size", "the payload is")]
    public void Bundles_over_a_limit_are_refused_before_reading(string limit, string expected)
    {
        var bytes = BundleWithEntries(("a.bin", new byte[900]), ("b.bin", new byte[900]), ("c.bin", new byte[10]));
        var limits = limit switch
        {
            "entries" => new ContentBundleLimits { MaxEntries = 3 },
            "entry size" => new ContentBundleLimits { MaxEntryBytes = 899 },
            "total size" => new ContentBundleLimits { MaxTotalBytes = 1500 },
            _ => new ContentBundleLimits { MaxPayloadBytes = 100 },
        };
        // Opening the same bytes under the default limits first proves that the later refusal
        // comes from the lowered limit alone.
        Assert.NotNull(ContentBundle.LoadFromMemory(bytes));
        Assert.Null(ContentBundle.LoadFromMemory(bytes, limits));
        Assert.Contains(Errors, e => e.Contains(expected));
    }

    [Fact]
    public void An_entry_holding_more_than_its_declared_size_is_not_read()
    {
        var payload = BundleBuilder.Zip([(ContentBundleManifest.EntryName, new ContentBundleManifest { name = "lie" }.ToUtf8()), ("big.bin", new byte[5000])]);
        // Declare 10 bytes in both the local and the central header of big.bin.
        PatchSizes(payload, "big.bin", 10);
        // Wrapping comes after the patch so that the header's hash matches the changed bytes. The
        // bundle therefore opens, and the false size shows only when the entry is read.
        var bundle = ContentBundle.LoadFromMemory(BundleBuilder.Wrap(payload))!;
        Assert.NotNull(bundle);
        Assert.Null(bundle.ReadEntry("big.bin"));
        Assert.Contains(Errors, e => e.Contains("big.bin"));
        bundle.Unload(false);
    }

    /// <summary>
    /// Overwrites the uncompressed size of one entry in place, leaving compressed size and data
    /// alone. It scans for the ZIP signatures: a local header (0x04034b50) has its name at offset
    /// 30 and the size at 22, a central header (0x02014b50) has them at 46 and 24. Both copies must
    /// change, or the two headers would disagree. The name is compared as ASCII bytes, and an entry
    /// whose name merely starts with it would match too.
    /// </summary>
    internal static void PatchSizes(byte[] zip, string name, uint size)
    {
        var n = Encoding.ASCII.GetBytes(name);
        for (int i = 0; i + 46 < zip.Length; i++)
        {
            uint sig = BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(i));
            if (sig == 0x04034b50 && zip.AsSpan(i + 30, n.Length).SequenceEqual(n))
                BinaryPrimitives.WriteUInt32LittleEndian(zip.AsSpan(i + 22), size);
            if (sig == 0x02014b50 && zip.AsSpan(i + 46, n.Length).SequenceEqual(n))
                BinaryPrimitives.WriteUInt32LittleEndian(zip.AsSpan(i + 24), size);
        }
    }

    /// <summary>
    /// The manifest path exists, so the bundle opens; the scene fails later because a name must not
    /// be a number. The two ways in then differ. The bundle's own LoadSceneAsync returns null,
    /// while loading by registered name switches to an empty scene called Bad and destroys the
    /// objects of the old one.
    /// </summary>
    [Fact]
    public void A_malformed_scene_inside_a_valid_bundle_loads_nothing_and_keeps_the_current_scene()
    {
        var b = new BundleBuilder("bad").AddFile("scenes/Bad.json", Encoding.UTF8.GetBytes("{ \"objects\": [ { \"name\": 5 } ] }"));
        b.Manifest.scenes.Add("scenes/Bad.json");
        var bundle = ContentBundle.LoadFromMemory(b.Build())!;
        var keep = new SceneObject("Current");
        Assert.Null(bundle.LoadSceneAsync("Bad"));
        Scenes.LoadScene("Bad"); // through the registry: the scene loads empty rather than half-built
        Host.Step();
        Assert.Equal("Bad", Scenes.GetActiveScene().name);
        Assert.Equal(0, Scenes.GetActiveScene().rootCount);
        // A destroyed engine object compares equal to null although the variable still holds a
        // reference.
        Assert.True(keep == null);
        // One error comes from each of the two attempts.
        Assert.Equal(2, Errors.Count(e => e.Contains("scenes/Bad.json")));
        bundle.Unload(false);
    }

    /// <summary>
    /// A template is active itself but not in the hierarchy, which holds back Awake until a copy is
    /// placed in a scene. Loading the same name again returns the same template, so changing it
    /// would affect later copies.
    /// </summary>
    [Fact]
    public void Prefab_assets_load_as_templates_whose_copies_come_alive()
    {
        var bundle = ContentBundle.LoadFromMemory(Demo().Build())!;
        var chair = bundle.LoadAsset("Chair")!;
        Assert.Same(chair, bundle.LoadAsset("Chair"));
        Assert.True(chair.activeSelf);
        Assert.False(chair.activeInHierarchy);
        Assert.Equal(0, chair.GetComponent<Probe>()!.awakeCount); // templates never run

        Scenes.LoadScene("Second");
        Host.Step();
        Assert.True(chair != null); // templates survive scene loads
        var copy = EngineObject.Instantiate(chair);
        var p = copy.GetComponent<Probe>()!;
        // The counter is not serialized and the template's is 0, so the 1 comes from the copy's
        // own Awake.
        Assert.Equal(1, p.awakeCount);
        // References inside the copied tree must move to the copy's Seat. One still pointing into
        // the template would reach an object that never runs.
        Assert.Same(copy.transform.Find("Seat")!.sceneObject, p.target);
        // The 3 comes from the packed prefab; a Spinner whose field was not read would show its
        // default of 10.
        Assert.Equal(3f, p.spinner!.rate);
        Assert.Same(copy.transform.Find("Seat")!.GetComponent<Spinner>(), p.spinner);
        Assert.Equal("Second", copy.scene.name);

        Assert.Equal(fakeGlb, bundle.LoadAssetBytes("hero"));
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bundle.ReadEntry("textures/skin.png"));
        Assert.Null(bundle.LoadAsset("hero")); // a model is bytes for the importer, not a template
        Assert.Null(bundle.LoadAsset("Missing"));
        bundle.Unload(true);
    }

    /// <summary>
    /// The flag decides only about the templates. Either way the copy survives, the scene names are
    /// unregistered and the bundle serves nothing more, even if the template it handed out earlier
    /// is still alive.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Unload_closes_the_bundle_and_destroys_its_templates_only_when_asked(bool all)
    {
        var bundle = ContentBundle.LoadFromMemory(Demo().Build())!;
        var chair = bundle.LoadAsset("Chair")!;
        var copy = EngineObject.Instantiate(chair);
        bundle.Unload(all);
        Assert.False(bundle.isLoaded);
        Assert.Equal(!all, chair != null);
        Assert.True(copy != null);
        Assert.False(Scenes.IsRegistered("Nested"));
        Assert.Null(bundle.LoadAsset("Chair"));
        Assert.Null(bundle.ReadEntry("textures/skin.png"));
        Assert.Empty(ContentBundle.GetAllLoadedBundles());
    }

    /// <summary>
    /// Both bundles register the same scene names, and the second one opened takes them over.
    /// Closing the first must remove only registrations that are still its own, or the second
    /// bundle's scenes could no longer be loaded by name.
    /// </summary>
    [Fact]
    public void Unloading_keeps_a_registration_another_bundle_made_since()
    {
        var first = ContentBundle.LoadFromMemory(Demo().Build())!;
        var second = ContentBundle.LoadFromMemory(Demo().Build())!;
        first.Unload(false);
        Assert.True(Scenes.IsRegistered("Nested"));
        second.Unload(false);
        Assert.False(Scenes.IsRegistered("Nested"));
    }

    /// <summary>
    /// Runs the whole asynchronous path as a routine and leaves its state in fields, where the test
    /// can look at it between frames.
    /// </summary>
    sealed class Opener : Behaviour
    {
        public readonly List<float> Seen = new();
        public ContentBundleRequest? Request;
        public ContentAssetRequest? Asset;
        public string? Result;

        /// <summary>
        /// StartCoroutine runs this up to its first yield, so Request is already set when that call
        /// returns.
        /// </summary>
        public IEnumerator Open(string path)
        {
            Request = ContentBundle.LoadFromFileAsync(path);
            // The loop polls instead of yielding the request, so that it can sample the progress
            // once a frame while the request is open.
            while (!Request.isDone)
            {
                Seen.Add(Request.progress);
                yield return null;
            }
            if (Request.bundle is null) { Result = "failed: " + Request.error; yield break; }
            Asset = Request.bundle.LoadAssetAsync("Chair");
            yield return Asset;
            var op = Request.bundle.LoadSceneAsync("Second");
            yield return op;
            Result = $"{Asset.asset?.name} in {Scenes.GetActiveScene().name}";
        }
    }

    // The background part needs no main-thread help, so waiting for it cannot deadlock; the frame then completes the request.
    static bool Finished(Task work) => ((IAsyncResult)work).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(10));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Async_open_reports_progress_to_a_waiting_routine(bool damaged)
    {
        var bytes = Demo().Build();
        // The changed byte lies near the end of the payload, where the hash still covers it, so
        // the failure appears in the background check rather than in the header.
        if (damaged) bytes[^5] ^= 0xFF;
        var path = Path.Combine(DataDir, "async.nvx");
        File.WriteAllBytes(path, bytes);
        var opener = new SceneObject("opener").AddComponent<Opener>();
        // The routine loads another scene while it runs. Without this its own object would be
        // destroyed by that load and Result would never be set.
        EngineObject.KeepAcrossSceneLoads(opener);
        opener.StartCoroutine(opener.Open(path));
        Assert.False(opener.Request!.isDone); // never completes inside the call
        Assert.True(Finished(opener.Request.Work!));
        // This one frame must both complete the request and resume the routine after it, since the
        // checks below already expect the failure text or the asset request.
        Host.Step();
        Assert.True(opener.Request.isDone);
        Assert.Equal(1f, opener.Request.progress);
        // Progress stays at 0.99 or less while the request is open, so a value of 1 can be read as
        // finished.
        Assert.All(opener.Seen, p => Assert.InRange(p, 0f, 0.99f));
        if (damaged)
        {
            Assert.Null(opener.Request.bundle);
            Assert.Contains("Hash mismatch", opener.Request.error);
            Assert.StartsWith("failed: ", opener.Result);
            return;
        }
        Assert.True(Finished(opener.Asset!.Work!));
        Assert.True(Host.StepUntil(() => opener.Result is not null, 10));
        Assert.Equal("Chair in Second", opener.Result);
        // The asynchronous and direct calls share one template per asset name.
        Assert.Same(opener.Asset.asset, opener.Request.bundle!.LoadAsset("Chair"));
        opener.Request.bundle.Unload(true);
    }

    /// <summary>
    /// The operation reports done only after a frame, even when no bundle is open, so a routine can
    /// wait for it like any other.
    /// </summary>
    [Fact]
    public void Unload_unused_assets_completes_in_the_next_frame()
    {
        var op = ContentBundle.UnloadUnusedAssets();
        Assert.False(op.isDone);
        Host.Step();
        Assert.True(op.isDone);
    }

    [Fact]
    public void A_new_host_closes_the_bundles_of_the_previous_one()
    {
        var path = Path.Combine(DataDir, "held.nvx");
        File.WriteAllBytes(path, Demo().Build());
        var bundle = ContentBundle.LoadFromFile(path)!;
        Restart();
        Assert.Empty(ContentBundle.GetAllLoadedBundles());
        Assert.False(bundle.isLoaded);
        // Opening without sharing throws if the engine still holds the file, which would fail the
        // test.
        using var exclusive = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None); // the file is free again
    }
}

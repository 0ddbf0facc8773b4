using System.IO.Compression;
using System.Security.Cryptography;

namespace NorvexVR.Engine;

/// <summary>
/// A content bundle: a checked header and a ZIP of scene files, prefabs, models, textures and sounds, read
/// in place from any seekable stream (a file, a file at an offset, memory, a de-obscuring stream). Opening
/// checks magic, length, hash, entry names and sizes, and registers the bundle's scenes by name; a bundle that
/// fails any check is not opened at all. Never holds code.
/// </summary>
public sealed class ContentBundle
{
    static readonly List<ContentBundle> loaded = new();
    static object? loadedWorld;
    static SceneObject? templateHolder;

    readonly object gate = new();
    readonly Stream stream;
    readonly bool ownsStream;
    readonly ZipArchive zip;
    readonly Dictionary<string, ZipArchiveEntry> entries;
    readonly ContentBundleLimits limits;
    readonly ContentBundleManifest manifest;
    readonly string source;
    readonly Dictionary<string, SceneObject> templates = new(StringComparer.Ordinal);
    readonly List<(string Name, Action<Scene> Build)> registered = new();
    // models imported from this bundle, and imports still running, for an unload with its objects
    readonly List<SceneObject> models = new();
    readonly List<GltfImportRequest> imports = new();
    readonly List<Cubemap> cubemaps = new();

    ContentBundle(Stream stream, bool ownsStream, ZipArchive zip, Dictionary<string, ZipArchiveEntry> entries,
        ContentBundleLimits limits, ContentBundleManifest manifest, string source)
    {
        this.stream = stream;
        this.ownsStream = ownsStream;
        this.zip = zip;
        this.entries = entries;
        this.limits = limits;
        this.manifest = manifest;
        this.source = source;
    }

    /// <summary>The manifest's name, or the name it was opened under.</summary>
    public string name => manifest.name.Length > 0 ? manifest.name : source;

    public bool isLoaded { get; private set; } = true;

    // ---- opening

    /// <summary>Opens the bundle that starts <paramref name="offset"/> bytes into a file; null (error logged) when it fails a check.</summary>
    public static ContentBundle? LoadFromFile(string path, long offset = 0, ContentBundleLimits? limits = null)
    {
        try { return Registered(OpenFile(path, offset, limits, null)); }
        catch (Exception e) when (IsOpenFailure(e)) { return Failed(path, e); }
    }

    public static ContentBundle? LoadFromMemory(byte[] data, ContentBundleLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        try { return Registered(Open(new MemoryStream(data, writable: false), 0, false, limits, null, "memory")); }
        catch (Exception e) when (IsOpenFailure(e)) { return Failed("memory", e); }
    }

    /// <summary>Opens the bundle that starts at <paramref name="offset"/> in a seekable stream, read in place.</summary>
    public static ContentBundle? LoadFromStream(Stream stream, long offset = 0, bool leaveOpen = false, ContentBundleLimits? limits = null)
    {
        try { return Registered(Open(stream, offset, leaveOpen, limits, null, "stream")); }
        catch (Exception e) when (IsOpenFailure(e)) { return Failed("stream", e); }
    }

    public static ContentBundleRequest LoadFromFileAsync(string path, long offset = 0, ContentBundleLimits? limits = null) =>
        OpenAsync(path, r => OpenFile(path, offset, limits, r.Report));

    public static ContentBundleRequest LoadFromMemoryAsync(byte[] data, ContentBundleLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        return OpenAsync("memory", r => Open(new MemoryStream(data, writable: false), 0, false, limits, r.Report, "memory"));
    }

    /// <summary>Opens in the background; the caller must not touch the stream until the request is done.</summary>
    public static ContentBundleRequest LoadFromStreamAsync(Stream stream, long offset = 0, bool leaveOpen = false, ContentBundleLimits? limits = null) =>
        OpenAsync("stream", r => Open(stream, offset, leaveOpen, limits, r.Report, "stream"));

    /// <summary>
    /// Opens in the background the stream that <paramref name="open"/> makes there (a de-obscuring read, say);
    /// an exception it throws fails the request like a failed check.
    /// </summary>
    public static ContentBundleRequest LoadFromStreamAsync(Func<Stream> open, ContentBundleLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(open);
        return OpenAsync("stream", r => Open(open(), 0, false, limits, r.Report, "stream"));
    }

    static ContentBundleRequest OpenAsync(string what, Func<ContentBundleRequest, ContentBundle> open)
    {
        var req = new ContentBundleRequest();
        req.Work = Task.Run(() =>
        {
            ContentBundle? b = null;
            Exception? error = null;
            try { b = open(req); }
            catch (Exception e) { error = e; }
            MainThread.Post(() =>
            {
                if (b is not null) req.Finish(Registered(b), null);
                else
                {
                    var message = Describe(what, error!);
                    Debug.LogError(message);
                    req.Finish(null, message);
                }
            });
        });
        return req;
    }

    static ContentBundle OpenFile(string path, long offset, ContentBundleLimits? limits, Action<float>? progress)
    {
        var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        return Open(fs, offset, false, limits, progress, Path.GetFileName(path));
    }

    /// <summary>
    /// Opens and checks a bundle without registering it; throws <see cref="InvalidDataException"/> naming the
    /// first failed check. Unless <paramref name="leaveOpen"/>, the stream is disposed on failure and on unload.
    /// </summary>
    public static ContentBundle Open(Stream stream, long offset = 0, bool leaveOpen = false, ContentBundleLimits? limits = null,
        Action<float>? progress = null, string source = "stream")
    {
        ArgumentNullException.ThrowIfNull(stream);
        limits ??= ContentBundleLimits.Default;
        try
        {
            if (!stream.CanRead || !stream.CanSeek) throw new ArgumentException("A bundle is read from a readable, seekable stream.", nameof(stream));
            long available = stream.Length - offset;
            if (offset < 0 || available < 0) throw new InvalidDataException($"Truncated: the bundle offset {offset} lies outside the {stream.Length}-byte data.");
            Span<byte> head = stackalloc byte[ContentBundleHeader.Size];
            stream.Position = offset;
            int got = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            var header = ContentBundleHeader.Read(head[..got]);
            long length = header.payloadLength;
            if (length > limits.MaxPayloadBytes) throw new InvalidDataException($"Refused: the payload is {length} bytes; at most {limits.MaxPayloadBytes} are accepted.");
            if (length > available - ContentBundleHeader.Size)
                throw new InvalidDataException($"Truncated: the header promises a {length}-byte payload, only {available - ContentBundleHeader.Size} bytes follow it.");

            var payload = new WindowStream(stream, offset + ContentBundleHeader.Size, length);
            CheckHash(payload, header, progress);
            payload.Position = 0;

            ZipArchive zip;
            try { zip = new ZipArchive(payload, ZipArchiveMode.Read, leaveOpen: true); }
            catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException)
            {
                throw new InvalidDataException($"The payload is not a readable ZIP: {e.Message}", e);
            }
            try
            {
                var entries = CheckEntries(zip, limits);
                if (!entries.TryGetValue(ContentBundleManifest.EntryName, out var me)) throw new InvalidDataException($"The bundle has no {ContentBundleManifest.EntryName}.");
                if (me.Length > limits.MaxManifestBytes) throw new InvalidDataException($"Refused: {ContentBundleManifest.EntryName} is larger than {limits.MaxManifestBytes} bytes.");
                var manifest = ContentBundleManifest.Parse(ReadEntry(me, limits.MaxManifestBytes));
                foreach (var path in manifest.scenes.Concat(manifest.assets.Select(a => a.path)))
                    if (!entries.ContainsKey(path)) throw new InvalidDataException($"{ContentBundleManifest.EntryName} names '{path}', which the bundle does not hold.");
                progress?.Invoke(0.95f);
                return new ContentBundle(stream, !leaveOpen, zip, entries, limits, manifest, source);
            }
            catch
            {
                zip.Dispose();
                throw;
            }
        }
        catch
        {
            if (!leaveOpen) stream.Dispose();
            throw;
        }
    }

    static void CheckHash(Stream payload, ContentBundleHeader header, Action<float>? progress)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        long done = 0, total = payload.Length;
        var buf = new byte[Math.Clamp(total, 1, 1 << 20)];
        int n;
        while ((n = payload.Read(buf)) > 0)
        {
            sha.AppendData(buf, 0, n);
            done += n;
            progress?.Invoke(total == 0 ? 0.9f : 0.9f * done / total);
        }
        if (done != total) throw new InvalidDataException($"Truncated: the payload ended after {done} of {total} bytes.");
        if (!sha.GetHashAndReset().AsSpan().SequenceEqual(header.sha256))
            throw new InvalidDataException("Hash mismatch: the payload is damaged (or was read with the wrong key).");
    }

    static Dictionary<string, ZipArchiveEntry> CheckEntries(ZipArchive zip, ContentBundleLimits limits)
    {
        var all = zip.Entries;
        if (all.Count > limits.MaxEntries) throw new InvalidDataException($"Refused: {all.Count} entries; at most {limits.MaxEntries} are accepted.");
        var map = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
        long total = 0;
        foreach (var e in all)
        {
            var n = e.FullName;
            if (!IsSafeEntryName(n)) throw new InvalidDataException($"Refused: unsafe entry name '{n}'.");
            // Unix mode bits in the high half of the external attributes: 0xA000 marks a symbolic link.
            if (((e.ExternalAttributes >> 16) & 0xF000) == 0xA000) throw new InvalidDataException($"Refused: entry '{n}' is a link.");
            if (e.Length > limits.MaxEntryBytes) throw new InvalidDataException($"Refused: entry '{n}' is {e.Length} bytes; at most {limits.MaxEntryBytes} are accepted.");
            total += e.Length;
            if (total > limits.MaxTotalBytes) throw new InvalidDataException($"Refused: the entries add up to more than {limits.MaxTotalBytes} bytes.");
            if (n.EndsWith('/')) continue;
            if (!map.TryAdd(n, e)) throw new InvalidDataException($"Refused: entry '{n}' occurs twice.");
        }
        return map;
    }

    /// <summary>Relative, forward-slash names of plain segments: no "..", ".", rooted or drive names, backslashes or control characters.</summary>
    internal static bool IsSafeEntryName(string n)
    {
        if (n.Length == 0 || n.Length > 1024 || n[0] == '/') return false;
        foreach (var ch in n)
            if (ch < 0x20 || ch == '\\' || ch == ':' || ch == 0x7f) return false;
        var segments = n.EndsWith('/') ? n[..^1].Split('/') : n.Split('/');
        foreach (var s in segments)
            if (s.Length == 0 || s == "." || s == "..") return false;
        return true;
    }

    /// <summary>Reads an entry whole, trusting its declared size only as far as the bytes bear it out.</summary>
    static byte[] ReadEntry(ZipArchiveEntry e, long max)
    {
        long declared = e.Length;
        if (declared > max) throw new InvalidDataException($"Refused: entry '{e.FullName}' is larger than {max} bytes.");
        // Deflate expands at most 1032-fold, so the compressed bytes bound what an entry can really hold.
        if (declared > e.CompressedLength * MaxDeflateRatio + 64 || declared > Array.MaxLength)
            throw new InvalidDataException($"Entry '{e.FullName}' declares {declared} bytes, more than its {e.CompressedLength} compressed bytes can hold.");
        using var s = OpenEntry(e);
        var data = ReadDeclared(s, (int)declared, (int)Math.Min(declared, Math.Max(4096, e.CompressedLength * 4)));
        if (data is null) throw new InvalidDataException($"Entry '{e.FullName}' is shorter than its declared {declared} bytes.");
        Span<byte> probe = stackalloc byte[1];
        if (ReadSome(s, probe) > 0) throw new InvalidDataException($"Refused: entry '{e.FullName}' holds more than its declared {declared} bytes.");
        // The reader stops at the declared size, so a size that lies low shows only as a wrong checksum.
        if (Crc32.Compute(data) != e.Crc32) throw new InvalidDataException($"Entry '{e.FullName}' fails its checksum: it is damaged or its declared size is wrong.");
        return data;
    }

    const long MaxDeflateRatio = 1032;

    static Stream OpenEntry(ZipArchiveEntry e)
    {
        try { return e.Open(); }
        catch (Exception x) when (x is InvalidDataException or IOException or NotSupportedException or ArgumentException)
        {
            throw new InvalidDataException($"Entry '{e.FullName}' can't be read: {x.Message}", x);
        }
    }

    /// <summary>
    /// Reads <paramref name="declared"/> bytes, growing the buffer as data arrives so that a declared size the
    /// data does not bear out never costs its allocation; null when the stream ends early.
    /// </summary>
    static byte[]? ReadDeclared(Stream s, int declared, int first)
    {
        var data = new byte[first];
        int got = 0;
        while (true)
        {
            int n = ReadSome(s, data.AsSpan(got));
            if (n == 0) return got == declared ? data : null;
            got += n;
            if (got == data.Length)
            {
                if (got == declared) return data;
                Array.Resize(ref data, (int)Math.Min(declared, (long)data.Length * 2));
            }
        }
    }

    static int ReadSome(Stream s, Span<byte> into)
    {
        try { return s.Read(into); }
        catch (IOException x) { throw new InvalidDataException($"The entry data is damaged: {x.Message}", x); }
    }

    static bool IsOpenFailure(Exception e) => e is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    static string Describe(string what, Exception e)
    {
        if (!IsOpenFailure(e)) Debug.LogException(e);
        return $"Content bundle '{what}' couldn't be opened: {e.Message}";
    }

    static ContentBundle? Failed(string what, Exception e)
    {
        Debug.LogError(Describe(what, e));
        return null;
    }

    // ---- the loaded set

    static List<ContentBundle> Loaded
    {
        get
        {
            // A new host starts a new world; bundles opened under the old one are closed with it.
            var w = World.Current;
            if (!ReferenceEquals(loadedWorld, w))
            {
                foreach (var b in loaded.ToArray()) b.Close();
                loaded.Clear();
                loadedWorld = w;
                templateHolder = null;
            }
            return loaded;
        }
    }

    public static ContentBundle[] GetAllLoadedBundles() => Loaded.ToArray();

    static ContentBundle Registered(ContentBundle b)
    {
        Loaded.Add(b);
        foreach (var path in b.manifest.scenes)
        {
            var sceneName = SceneFiles.SceneName(path);
            Action<Scene> build = _ => b.BuildScene(path);
            World.Current.Scenes.Register(sceneName, build);
            b.registered.Add((sceneName, build));
        }
        return b;
    }

    // ---- contents

    /// <summary>The scene entries in manifest order; the first is the start scene.</summary>
    public string[] GetAllScenePaths() => manifest.scenes.ToArray();

    /// <summary>The scene names these entries register (file names without ".json").</summary>
    public string[] GetAllSceneNames() => manifest.scenes.Select(SceneFiles.SceneName).ToArray();

    public string[] GetAllAssetNames() => manifest.assets.Select(a => a.name).ToArray();

    public BundleAssetInfo? GetAssetInfo(string assetName) => manifest.assets.Find(a => a.name == assetName);

    public bool Contains(string assetName) => GetAssetInfo(assetName) is not null;

    /// <summary>Every file entry's path, in ZIP order.</summary>
    public string[] GetEntryPaths()
    {
        lock (gate) return entries.Keys.ToArray();
    }

    /// <summary>The bytes of an entry by ZIP path (a model's textures, a sound); null with an error when it is missing.</summary>
    public byte[]? ReadEntry(string path)
    {
        lock (gate)
        {
            if (!isLoaded) { Debug.LogError($"Content bundle '{name}' is unloaded; '{path}' can't be read."); return null; }
            if (!entries.TryGetValue(path, out var e)) { Debug.LogError($"Content bundle '{name}' has no entry '{path}'."); return null; }
            try { return ReadEntry(e, limits.MaxEntryBytes); }
            catch (Exception x) when (x is InvalidDataException or IOException)
            {
                Debug.LogError($"Content bundle '{name}': {x.Message}");
                return null;
            }
        }
    }

    /// <summary>The raw bytes of a named asset (a GLB, a PNG) for the importers.</summary>
    public byte[]? LoadAssetBytes(string assetName)
    {
        var info = GetAssetInfo(assetName);
        if (info is null) { Debug.LogError($"Content bundle '{name}' has no asset '{assetName}'."); return null; }
        return ReadEntry(info.path);
    }

    // ---- prefabs

    /// <summary>
    /// Loads a prefab asset as a template object: built once, kept across scene loads under an inactive holder
    /// (so its behaviours never run); <see cref="EngineObject.Instantiate{T}(T)"/> makes live copies.
    /// </summary>
    public SceneObject? LoadAsset(string assetName)
    {
        if (TryCachedTemplate(assetName, out var t, out var error)) return t;
        if (error is not null) { Debug.LogError(error); return null; }
        var doc = ReadPrefab(assetName, out error);
        if (doc is null) { Debug.LogError(error); return null; }
        return BuildTemplate(assetName, doc);
    }

    /// <summary>Reads and parses the prefab in the background, then builds the template on the main thread.</summary>
    public ContentAssetRequest LoadAssetAsync(string assetName)
    {
        var req = new ContentAssetRequest();
        if (TryCachedTemplate(assetName, out var cached, out var err) || err is not null)
        {
            if (err is not null) Debug.LogError(err);
            req.Finish(cached, err);
            return req;
        }
        req.Work = Task.Run(() =>
        {
            var doc = ReadPrefab(assetName, out var error);
            MainThread.Post(() =>
            {
                if (doc is null || !isLoaded)
                {
                    error ??= $"Content bundle '{name}' was unloaded before '{assetName}' loaded.";
                    Debug.LogError(error);
                    req.Finish(null, error);
                    return;
                }
                req.Finish(templates.TryGetValue(assetName, out var t) && t ? t : BuildTemplate(assetName, doc), null);
            });
        });
        return req;
    }

    bool TryCachedTemplate(string assetName, out SceneObject? template, out string? error)
    {
        template = null;
        error = null;
        if (!isLoaded) { error = $"Content bundle '{name}' is unloaded; '{assetName}' can't be loaded."; return false; }
        var info = GetAssetInfo(assetName);
        if (info is null) { error = $"Content bundle '{name}' has no asset '{assetName}'."; return false; }
        if (info.type != BundleAssetInfo.Prefab) { error = $"Asset '{assetName}' is a {info.type}; read its bytes with LoadAssetBytes."; return false; }
        if (templates.TryGetValue(assetName, out var t) && t) { template = t; return true; }
        return false;
    }

    SceneDocument? ReadPrefab(string assetName, out string? error)
    {
        error = null;
        var info = GetAssetInfo(assetName)!;
        byte[]? bytes;
        lock (gate)
        {
            if (!isLoaded) { error = $"Content bundle '{name}' is unloaded; '{assetName}' can't be loaded."; return null; }
            try { bytes = ReadEntry(entries[info.path], limits.MaxEntryBytes); }
            catch (Exception x) when (x is InvalidDataException or IOException) { error = $"Content bundle '{name}': {x.Message}"; return null; }
        }
        try
        {
            var doc = SceneDocument.Parse(bytes);
            if (doc.roots.Count != 1) { error = $"Prefab '{assetName}' of bundle '{name}' must have exactly one root object, not {doc.roots.Count}."; return null; }
            if (doc.name.Length == 0) doc.name = assetName;
            return doc;
        }
        catch (InvalidDataException x)
        {
            error = $"Prefab '{assetName}' of bundle '{name}': {x.Message}";
            return null;
        }
    }

    SceneObject BuildTemplate(string assetName, SceneDocument doc)
    {
        _ = Loaded;
        if (!templateHolder)
        {
            templateHolder = new SceneObject("ContentBundle templates", (Scene?)null);
            templateHolder.SetActive(false);
            EngineObject.KeepAcrossSceneLoads(templateHolder);
        }
        var t = SceneInstantiator.Build(doc.roots, doc.name, templateHolder!.transform)[0];
        templates[assetName] = t;
        return t;
    }

    // ---- scenes

    /// <summary>Reads and parses a scene of this bundle by name or entry path; null with an error when it is missing or malformed.</summary>
    public SceneDocument? ReadScene(string sceneNameOrPath)
    {
        var path = FindScenePath(sceneNameOrPath);
        if (path is null) { Debug.LogError($"Content bundle '{name}' has no scene '{sceneNameOrPath}'."); return null; }
        var bytes = ReadEntry(path);
        if (bytes is null) return null;
        try
        {
            var doc = SceneDocument.Parse(bytes);
            if (doc.name.Length == 0) doc.name = SceneFiles.SceneName(path);
            return doc;
        }
        catch (InvalidDataException e)
        {
            Debug.LogError($"Scene '{path}' of bundle '{name}' couldn't be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Loads a scene of this bundle through <see cref="Scenes"/>. The file is read and checked first: a
    /// malformed scene gives null and an error, and nothing is unloaded or built.
    /// </summary>
    public AsyncOperation? LoadSceneAsync(string sceneNameOrPath, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var doc = ReadScene(sceneNameOrPath);
        return doc is null ? null : Scenes.LoadSceneAsync(SceneFiles.SceneName(FindScenePath(sceneNameOrPath)!), doc.AsBuilder(), mode);
    }

    string? FindScenePath(string sceneNameOrPath) =>
        manifest.scenes.Find(p => p == sceneNameOrPath) ?? manifest.scenes.Find(p => SceneFiles.SceneName(p) == sceneNameOrPath);

    void BuildScene(string path)
    {
        // Loads by registered name land here; a scene that can't be read stays empty rather than half-built.
        ReadScene(path)?.Instantiate();
    }

    // ---- models

    internal void Adopt(SceneObject root)
    {
        models.RemoveAll(m => !m);
        models.Add(root);
    }

    /// <summary>A cube map made from this bundle: it goes with the bundle's objects.</summary>
    internal void Own(Cubemap cube) => cubemaps.Add(cube);

    internal void Track(GltfImportRequest req)
    {
        imports.Add(req);
        req.completed += _ =>
        {
            imports.Remove(req);
            if (req.root is { } root)
            {
                // finished after an unload with its objects: it belongs to nothing any more
                if (!isLoaded && unloadedObjects) World.Current.DestroyNow(root);
                else Adopt(root);
            }
        };
    }

    // ---- unloading

    /// <summary>
    /// Closes the bundle and removes its scene registrations. With <paramref name="unloadAllLoadedObjects"/> its
    /// prefab templates, the models imported from it (with their meshes, materials and textures) and its cube
    /// maps are destroyed too and imports still running are cancelled; otherwise they stay usable. Scenes already loaded are not touched.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (!isLoaded) return;
        unloadedObjects = unloadAllLoadedObjects;
        Close();
        Loaded.Remove(this);
        var scenes = World.Current.Scenes;
        foreach (var (n, build) in registered) scenes.Unregister(n, build);
        registered.Clear();
        if (unloadAllLoadedObjects)
        {
            foreach (var t in templates.Values)
                if (t) World.Current.DestroyNow(t);
            foreach (var req in imports.ToArray()) req.Cancel();
            // The models go with their meshes, materials and textures, also where copies of them still use those.
            foreach (var m in models)
            {
                var assets = m.ownedAssets;
                if (m) World.Current.DestroyNow(m);
                assets?.DestroyAll(World.Current);
            }
            foreach (var c in cubemaps)
                if (c) World.Current.DestroyNow(c);
        }
        templates.Clear();
        models.Clear();
        cubemaps.Clear();
    }

    bool unloadedObjects;

    void Close()
    {
        lock (gate)
        {
            if (!isLoaded) return;
            isLoaded = false;
            zip.Dispose();
            if (ownsStream) stream.Dispose();
        }
    }

    /// <summary>Unloads every loaded bundle.</summary>
    public static void UnloadAllBundles(bool unloadAllObjects)
    {
        foreach (var b in Loaded.ToArray()) b.Unload(unloadAllObjects);
    }

    /// <summary>
    /// Frees what no longer has a user: after a full garbage collection, the GPU copy of every texture nothing
    /// refers to any more (a texture that was forgotten rather than destroyed). Completes in the next frame.
    /// </summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Texture2D.ReleaseUnreferenced();
        var op = new UnusedAssetsOperation();
        MainThread.Post(op.Finish);
        return op;
    }

    sealed class UnusedAssetsOperation : AsyncOperation
    {
        public void Finish() => Complete();
    }

    public override string ToString() => $"ContentBundle '{name}'";
}

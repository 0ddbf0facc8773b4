using System.IO.Compression;
using NorvexVR.Engine;

namespace NorvexVR.Tools.BundlePack;

/// <summary>
/// Composes a content bundle in code or from a folder: scenes, prefabs and raw assets, then the manifest,
/// the ZIP payload and the checked header. Entries are written in the order added, with a fixed time stamp,
/// so the same input gives the same bytes.
/// </summary>
public sealed class BundleBuilder
{
    static readonly DateTimeOffset stamp = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);
    readonly List<(string Path, byte[] Data)> files = new();

    public ContentBundleManifest Manifest { get; } = new();

    public BundleBuilder(string name = "") => Manifest.name = name;

    /// <summary>Adds a scene as <c>scenes/NAME.json</c>, after the scenes already added.</summary>
    public BundleBuilder AddScene(string name, SceneDocument scene)
    {
        var path = $"scenes/{name}.json";
        if (scene.name.Length == 0) scene.name = name;
        AddFile(path, scene.ToUtf8());
        Manifest.scenes.Add(path);
        return this;
    }

    /// <summary>Adds a one-root node tree as the prefab asset NAME (<c>prefabs/NAME.json</c>).</summary>
    public BundleBuilder AddPrefab(string name, SceneNode root)
    {
        var doc = new SceneDocument { name = name };
        doc.roots.Add(root);
        return AddAsset(name, BundleAssetInfo.Prefab, $"prefabs/{name}.json", doc.ToUtf8());
    }

    /// <summary>
    /// Adds the cube map NAME: its six face pictures (PNG or JPG, +x, −x, +y, −y, +z, −z) as
    /// <c>cubemaps/NAME/px.png</c> … and the entry <c>cubemaps/NAME.json</c> that names them.
    /// </summary>
    public BundleBuilder AddCubemap(string name, IReadOnlyList<byte[]> faces, string extension = ".png")
    {
        if (faces.Count != 6) throw new ArgumentException($"A cube map needs six faces, got {faces.Count}.", nameof(faces));
        var paths = new string[6];
        for (int i = 0; i < 6; i++) AddFile(paths[i] = $"cubemaps/{name}/{ContentBundleCubemaps.FaceFiles[i]}{extension}", faces[i]);
        return AddAsset(name, BundleAssetInfo.Cubemap, $"cubemaps/{name}.json", CubemapEntry(paths));
    }

    static byte[] CubemapEntry(string[] paths) =>
        System.Text.Encoding.UTF8.GetBytes(new System.Text.Json.Nodes.JsonObject { ["faces"] = new System.Text.Json.Nodes.JsonArray(paths.Select(p => (System.Text.Json.Nodes.JsonNode?)p).ToArray()) }.ToJsonString());

    public BundleBuilder AddAsset(string name, string type, string path, byte[] data)
    {
        AddFile(path, data);
        Manifest.assets.Add(new BundleAssetInfo(name, type, path));
        return this;
    }

    /// <summary>Adds an entry the manifest does not name (a texture a model refers to, say).</summary>
    public BundleBuilder AddFile(string path, byte[] data)
    {
        if (files.Exists(f => f.Path == path)) throw new ArgumentException($"'{path}' is added twice.", nameof(path));
        files.Add((path, data));
        return this;
    }

    /// <summary>The ZIP payload: <c>bundle.json</c> first, then the entries in the order added.</summary>
    public byte[] BuildPayload() => Zip(files.Prepend((ContentBundleManifest.EntryName, Manifest.ToUtf8())));

    /// <summary>Header and payload: the bundle file's bytes.</summary>
    public byte[] Build() => Wrap(BuildPayload());

    public void WriteTo(string path) => File.WriteAllBytes(path, Build());

    /// <summary>A ZIP of the given entries, compressed, with a fixed time stamp.</summary>
    public static byte[] Zip(IEnumerable<(string Path, byte[] Data)> entries)
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (path, data) in entries)
            {
                var e = zip.CreateEntry(path, CompressionLevel.Optimal);
                e.LastWriteTime = stamp;
                using var s = e.Open();
                s.Write(data);
            }
        return ms.ToArray();
    }

    /// <summary>Puts the checked header in front of a payload.</summary>
    public static byte[] Wrap(byte[] payload)
    {
        var bytes = new byte[ContentBundleHeader.Size + payload.Length];
        ContentBundleHeader.ForPayload(payload).WriteTo(bytes);
        payload.CopyTo(bytes, ContentBundleHeader.Size);
        return bytes;
    }

    /// <summary>
    /// Reads a folder: with a <c>bundle.json</c> it is taken as written; without one, <c>scenes/*.json</c>
    /// (ordered by name) are the scenes and <c>prefabs/*.json</c>, <c>models/*.glb</c>, <c>textures/*</c> and
    /// <c>sounds/*</c> the assets, named after their files, and each <c>cubemaps/NAME/</c> folder of six faces a
    /// cube map. Every file is packed; links are refused.
    /// </summary>
    public static BundleBuilder FromFolder(string folder)
    {
        var root = Path.GetFullPath(folder);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"No folder '{folder}'.");
        var b = new BundleBuilder(new DirectoryInfo(root).Name);
        var paths = new List<string>();
        Collect(new DirectoryInfo(root), "", paths);
        paths.Sort(StringComparer.Ordinal);

        var manifestFile = Path.Combine(root, ContentBundleManifest.EntryName);
        ContentBundleManifest? given = File.Exists(manifestFile) ? ContentBundleManifest.Parse(File.ReadAllBytes(manifestFile)) : null;
        foreach (var rel in paths)
        {
            if (rel == ContentBundleManifest.EntryName) continue;
            var data = File.ReadAllBytes(Path.Combine(root, rel));
            if (rel.EndsWith(".json", StringComparison.OrdinalIgnoreCase) && (rel.StartsWith("scenes/") || rel.StartsWith("prefabs/")))
            {
                try { SceneDocument.Parse(data); }
                catch (InvalidDataException e) { throw new InvalidDataException($"{rel}: {e.Message}", e); }
            }
            b.AddFile(rel, data);
            if (given is not null) continue;
            var kind = KindOf(rel);
            if (kind == "scene") b.Manifest.scenes.Add(rel);
            else if (kind is not null)
            {
                var name = Path.GetFileNameWithoutExtension(rel);
                if (b.Manifest.assets.Exists(a => a.name == name)) throw new InvalidDataException($"Two assets would be named '{name}'; write a bundle.json.");
                b.Manifest.assets.Add(new BundleAssetInfo(name, kind, rel));
            }
        }
        if (given is null) AddCubemapFolders(b, paths);
        if (given is not null)
        {
            b.Manifest.name = given.name.Length > 0 ? given.name : b.Manifest.name;
            b.Manifest.scenes.AddRange(given.scenes);
            b.Manifest.assets.AddRange(given.assets);
            foreach (var p in given.scenes.Concat(given.assets.Select(a => a.path)))
                if (!paths.Contains(p)) throw new InvalidDataException($"{ContentBundleManifest.EntryName} names '{p}', which the folder does not hold.");
        }
        return b;
    }

    /// <summary>Each <c>cubemaps/NAME/</c> folder of six faces (px, nx, py, ny, pz, nz as PNG or JPG) becomes the cube map NAME.</summary>
    static void AddCubemapFolders(BundleBuilder b, List<string> paths)
    {
        var folders = paths.Where(p => p.StartsWith("cubemaps/", StringComparison.Ordinal) && p.Count(c => c == '/') == 2)
            .Select(p => p.Split('/')[1]).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal);
        foreach (var name in folders)
        {
            var faces = new string[6];
            for (int i = 0; i < 6; i++)
            {
                string stem = $"cubemaps/{name}/{ContentBundleCubemaps.FaceFiles[i]}";
                faces[i] = new[] { ".png", ".jpg", ".jpeg" }.Select(e => stem + e).FirstOrDefault(paths.Contains)
                    ?? throw new InvalidDataException($"Cube map '{name}' has no face {(CubemapFace)i} ({stem}.png or .jpg).");
            }
            if (b.Manifest.assets.Exists(a => a.name == name)) throw new InvalidDataException($"Two assets would be named '{name}'; write a bundle.json.");
            b.AddAsset(name, BundleAssetInfo.Cubemap, $"cubemaps/{name}.json", CubemapEntry(faces));
        }
    }

    static void Collect(DirectoryInfo dir, string prefix, List<string> into)
    {
        foreach (var fs in dir.EnumerateFileSystemInfos())
        {
            if (fs.LinkTarget is not null) throw new InvalidDataException($"'{prefix}{fs.Name}' is a link; bundles hold plain files only.");
            if (fs is DirectoryInfo d) Collect(d, prefix + d.Name + "/", into);
            else into.Add(prefix + fs.Name);
        }
    }

    static string? KindOf(string rel)
    {
        var dir = rel.Contains('/') ? rel[..rel.IndexOf('/')] : "";
        if (rel.Count(c => c == '/') != 1) return null;
        var ext = Path.GetExtension(rel).ToLowerInvariant();
        return (dir, ext) switch
        {
            ("scenes", ".json") => "scene",
            ("prefabs", ".json") => BundleAssetInfo.Prefab,
            ("models", ".glb" or ".gltf") => BundleAssetInfo.Model,
            ("textures", ".png" or ".jpg" or ".jpeg") => BundleAssetInfo.Texture,
            ("sounds", ".wav" or ".ogg" or ".mp3") => BundleAssetInfo.Sound,
            _ => null,
        };
    }
}

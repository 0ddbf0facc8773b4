using NorvexVR.Engine;

namespace NorvexVR.Tools.BundlePack;

/// <summary>
/// The bundlepack commands: <c>pack FOLDER OUT</c>, <c>verify BUNDLE</c>, <c>list BUNDLE</c> (the last two take
/// <c>--offset N</c> for a bundle that starts inside a larger file). Exit code 0 on success, 1 when the input
/// is refused, 2 for a usage error.
/// </summary>
public static class BundleCommands
{
    const string Usage = "usage: bundlepack pack <folder> <out> | verify <bundle> [--offset N] | list <bundle> [--offset N]";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length < 2) { stderr.WriteLine(Usage); return 2; }
        try
        {
            switch (args[0])
            {
                case "pack" when args.Length == 3:
                    return Pack(args[1], args[2], stdout);
                case "verify" or "list":
                    long offset = 0;
                    if (args.Length == 4 && args[2] == "--offset" && long.TryParse(args[3], out var o) && o >= 0) offset = o;
                    else if (args.Length != 2) break;
                    return args[0] == "verify" ? Verify(args[1], offset, stdout) : List(args[1], offset, stdout);
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"bundlepack {args[0]}: {e.Message}");
            return 1;
        }
        stderr.WriteLine(Usage);
        return 2;
    }

    static int Pack(string folder, string output, TextWriter stdout)
    {
        var builder = BundleBuilder.FromFolder(folder);
        var bytes = builder.Build();
        // Check the result the way a client will open it before handing it out.
        ContentBundle.Open(new MemoryStream(bytes, writable: false)).Unload(false);
        var tmp = output + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, output, overwrite: true);
        stdout.WriteLine($"packed {output}: {builder.Manifest.scenes.Count} scenes, {builder.Manifest.assets.Count} assets, {bytes.Length} bytes");
        return 0;
    }

    static ContentBundle OpenFile(string path, long offset) =>
        ContentBundle.Open(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read), offset, source: Path.GetFileName(path));

    static int Verify(string path, long offset, TextWriter stdout)
    {
        var b = OpenFile(path, offset);
        try
        {
            var entries = b.GetEntryPaths();
            foreach (var e in entries)
                if (b.ReadEntry(e) is null) throw new InvalidDataException($"entry '{e}' can't be read.");
            foreach (var s in b.GetAllScenePaths()) Parse(b, s);
            foreach (var name in b.GetAllAssetNames())
            {
                var info = b.GetAssetInfo(name)!;
                if (info.type == BundleAssetInfo.Prefab)
                {
                    var doc = Parse(b, info.path);
                    if (doc.roots.Count != 1) throw new InvalidDataException($"prefab '{name}' has {doc.roots.Count} roots; one is needed.");
                }
            }
            stdout.WriteLine($"ok {b.name}: {b.GetAllScenePaths().Length} scenes, {b.GetAllAssetNames().Length} assets, {entries.Length} entries");
            return 0;
        }
        finally { b.Unload(false); }
    }

    static SceneDocument Parse(ContentBundle b, string path)
    {
        try { return SceneDocument.Parse(b.ReadEntry(path)!); }
        catch (InvalidDataException e) { throw new InvalidDataException($"{path}: {e.Message}", e); }
    }

    static int List(string path, long offset, TextWriter stdout)
    {
        ContentBundleHeader header;
        using (var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
        {
            var head = new byte[ContentBundleHeader.Size];
            fs.Position = offset;
            header = ContentBundleHeader.Read(head.AsSpan(0, fs.ReadAtLeast(head, head.Length, false)));
        }
        var b = OpenFile(path, offset);
        try
        {
            stdout.WriteLine($"bundle {b.name}: format {header.version}, payload {header.payloadLength} bytes, sha256 {Convert.ToHexStringLower(header.sha256)}");
            stdout.WriteLine("scenes:");
            foreach (var s in b.GetAllScenePaths()) stdout.WriteLine($"  {SceneFiles.SceneName(s)}\t{s}");
            stdout.WriteLine("assets:");
            foreach (var n in b.GetAllAssetNames())
            {
                var a = b.GetAssetInfo(n)!;
                stdout.WriteLine($"  {a.name}\t{a.type}\t{a.path}");
            }
            stdout.WriteLine("entries:");
            foreach (var e in b.GetEntryPaths()) stdout.WriteLine($"  {e}\t{b.ReadEntry(e)!.Length}");
            return 0;
        }
        finally { b.Unload(false); }
    }
}

/*
 * Turns a command line into one bundle operation and an exit code. Run checks the argument shape,
 * hands over to the method for the command, and turns the refusals that method throws into a
 * message and code 1, so the methods below it throw on bad input instead of reporting it
 * themselves. Packing builds the bundle in memory through BundleBuilder, while verifying and
 * listing open an existing file, read from it and unload it in a finally block. Obscuring first
 * settles on one write action, then applies it to a single file or to each file of a folder.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tools.BundlePack;

/// <summary>
/// The bundlepack commands: <c>pack FOLDER OUT</c>, <c>verify BUNDLE</c>, <c>list BUNDLE</c> (the last two take
/// <c>--offset N</c> for a bundle that starts inside a larger file), and <c>obscure IN OUT --kind K</c>, which
/// writes the stored form of a bundle or script file (or of every file of a folder): <c>header</c> with
/// <c>--header N</c> (N + 16 zero bytes in front), <c>aes</c> with a password, <c>xor</c> with a decimal 32-bit key.
/// The password or key comes from <c>--key</c> or from the environment variable that <c>--key-env</c> names
/// (default NVX_OBSCURE_KEY), and is never printed. Exit code 0 on success, 1 when the input is refused, 2 for
/// a usage error.
/// </summary>
public static class BundleCommands
{
    const string Usage = "usage: bundlepack pack <folder> <out> | verify <bundle> [--offset N] | list <bundle> [--offset N]"
        + " | obscure <in> <out> --kind header|aes|xor [--header N] [--key K | --key-env VAR]";
    const string DefaultKeyVariable = "NVX_OBSCURE_KEY";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length < 2) { stderr.WriteLine(Usage); return 2; }
        try
        {
            switch (args[0])
            {
                // A known command with the wrong number of arguments matches no case and ends at
                // the usage text with code 2, just like an unknown command.
                case "obscure" when args.Length >= 3:
                    return Obscure(args, stdout, stderr);
                case "pack" when args.Length == 3:
                    return Pack(args[1], args[2], stdout);
                case "verify" or "list":
                    long offset = 0;
                    // Two arguments keep offset 0 and four must be a valid --offset pair. Three
                    // arguments, a negative number or text such as "12x" leave the switch for the
                    // usage error.
                    if (args.Length == 4 && args[2] == "--offset" && long.TryParse(args[3], out var o) && o >= 0) offset = o;
                    else if (args.Length != 2) break;
                    return args[0] == "verify" ? Verify(args[1], offset, stdout) : List(args[1], offset, stdout);
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // Missing files and folders arrive here too, since their exceptions derive from
            // IOException. Exception types outside the filter pass on to the caller.
            stderr.WriteLine($"bundlepack {args[0]}: {e.Message}");
            return 1;
        }
        stderr.WriteLine(Usage);
        return 2;
    }

    static int Obscure(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string input = args[1], output = args[2];
        string? kind = null, key = null, keyEnv = null, header = null;
        // Options come in name and value pairs after the command and the two paths: seven
        // arguments give i = 3 and 5. A name without a value is a usage error, and a repeated
        // option keeps its last value.
        for (int i = 3; i < args.Length; i += 2)
        {
            if (i + 1 >= args.Length) { stderr.WriteLine(Usage); return 2; }
            switch (args[i])
            {
                case "--kind": kind = args[i + 1]; break;
                case "--key": key = args[i + 1]; break;
                case "--key-env": keyEnv = args[i + 1]; break;
                case "--header": header = args[i + 1]; break;
                default: stderr.WriteLine(Usage); return 2;
            }
        }
        // The environment is read only when --key is absent. An empty --key is not null, so it
        // does not fall back to the variable.
        key ??= Environment.GetEnvironmentVariable(keyEnv ?? DefaultKeyVariable);
        // Chosen and checked before any file is touched, so a bad kind, key or header size leaves
        // no output behind.
        Action<string, string> write;
        switch (kind)
        {
            case "header":
                // NumberStyles.None takes digits alone, without sign, spaces or separators. A
                // missing --header is null, which fails to parse and gets the same message.
                if (!ulong.TryParse(header, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out ulong n))
                { stderr.WriteLine("bundlepack obscure: --header needs a whole number"); return 2; }
                write = (a, b) => BundleObscuring.HeaderFile(a, b, n);
                break;
            case "aes":
                if (string.IsNullOrEmpty(key)) { stderr.WriteLine("bundlepack obscure: no password (--key or " + (keyEnv ?? DefaultKeyVariable) + ")"); return 2; }
                write = (a, b) => AtomicFile.Write(b, BundleObscuring.AesEncrypt(File.ReadAllBytes(a), key));
                break;
            case "xor":
                if (!uint.TryParse(key, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out uint k))
                { stderr.WriteLine("bundlepack obscure: the xor key is a decimal 32-bit number (--key or " + (keyEnv ?? DefaultKeyVariable) + ")"); return 2; }
                // The stored key is shifted by a constant; unchecked keeps a key near the top of
                // the range from throwing on overflow.
                write = (a, b) => BundleObscuring.XorFile(a, b, unchecked(k + BundleObscuring.XorKeyOffset));
                break;
            default:
                stderr.WriteLine(Usage);
                return 2;
        }
        // Only the folder's own files are handled, not its subfolders, in ordinal name order so
        // that the output lines are repeatable. A failure midway leaves the files already written
        // in place.
        if (Directory.Exists(input))
        {
            Directory.CreateDirectory(output);
            foreach (var file in Directory.GetFiles(input).Order(StringComparer.Ordinal))
            {
                write(file, Path.Combine(output, Path.GetFileName(file)));
                stdout.WriteLine($"{kind} obscured: {Path.GetFileName(file)}");
            }
            return 0;
        }
        if (!File.Exists(input)) throw new IOException($"no file or folder '{input}'");
        write(input, output);
        stdout.WriteLine($"{kind} obscured: {Path.GetFileName(output)}");
        return 0;
    }

    /// <summary>
    /// The bytes are opened as a bundle before the write, so a result that fails to open throws
    /// while the output path is still untouched.
    /// </summary>
    static int Pack(string folder, string output, TextWriter stdout)
    {
        var builder = BundleBuilder.FromFolder(folder);
        var bytes = builder.Build();
        // Check the result the way a client will open it before handing it out.
        ContentBundle.Open(new MemoryStream(bytes, writable: false)).Unload(false);
        AtomicFile.Write(output, bytes);
        stdout.WriteLine($"packed {output}: {builder.Manifest.scenes.Count} scenes, {builder.Manifest.assets.Count} assets, {bytes.Length} bytes");
        return 0;
    }

    /// <summary>
    /// The stream is handed to the bundle and not disposed here; callers must end with Unload.
    /// </summary>
    static ContentBundle OpenFile(string path, long offset) =>
        ContentBundle.Open(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read), offset, source: Path.GetFileName(path));

    /// <summary>
    /// Reads each entry, then parses the scenes and prefabs; other asset types are only checked for
    /// being readable. The first problem throws, and Run turns it into code 1.
    /// </summary>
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
                    // FromFolder parses prefab files but does not count their roots, so a prefab
                    // with none or two is caught here.
                    if (doc.roots.Count != 1) throw new InvalidDataException($"prefab '{name}' has {doc.roots.Count} roots; one is needed.");
                }
            }
            stdout.WriteLine($"ok {b.name}: {b.GetAllScenePaths().Length} scenes, {b.GetAllAssetNames().Length} assets, {entries.Length} entries");
            return 0;
        }
        finally { b.Unload(false); }
    }

    /// <summary>
    /// Puts the entry's path in front of the parser's message, which Run prints, and keeps the
    /// first exception as the inner one.
    /// </summary>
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
            // With false, a file that ends early gives a shorter span for the header reader to
            // judge instead of an end-of-stream exception. An offset past the end gives an empty
            // one.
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
            // Each entry is read in full just to print its length.
            foreach (var e in b.GetEntryPaths()) stdout.WriteLine($"  {e}\t{b.ReadEntry(e)!.Length}");
            return 0;
        }
        finally { b.Unload(false); }
    }
}

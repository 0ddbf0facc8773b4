using NorvexVR.Caches;
using NorvexVR.Engine;

/// <summary>The folders authored machines may open local files from: persistent data and the file cache.</summary>
public static class LocalPathRoots
{
    /// <summary>The canonical form of <paramref name="path"/> when it lies inside one of the roots, else none.</summary>
    public static string? Inside(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        string full;
        try
        {
            full = Canonical(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
        foreach (var root in new[] { Application.persistentDataPath, LocalFileCache.CacheFilePathRoot })
        {
            if (string.IsNullOrEmpty(root)) continue;
            var r = Canonical(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
            if (full.StartsWith(r, StringComparison.Ordinal)) return full;
        }
        return null;
    }

    /// <summary>The full path with links of the file and its folders resolved.</summary>
    static string Canonical(string path)
    {
        var full = Path.GetFullPath(path);
        var parts = new List<string>();
        var at = full;
        // resolve links from the deepest existing part up
        while (!string.IsNullOrEmpty(at) && !Path.Exists(at))
        {
            parts.Insert(0, Path.GetFileName(at));
            at = Path.GetDirectoryName(at);
        }
        if (string.IsNullOrEmpty(at)) return full;
        var resolved = Resolve(at);
        return parts.Count == 0 ? resolved : Path.Combine([resolved, .. parts]);
    }

    static string Resolve(string existing)
    {
        var parent = Path.GetDirectoryName(existing);
        var head = parent is null ? existing : Path.Combine(Resolve(parent), Path.GetFileName(existing));
        FileSystemInfo info = Directory.Exists(head) ? new DirectoryInfo(head) : new FileInfo(head);
        return info.LinkTarget is not null && info.ResolveLinkTarget(true) is { } t ? Path.GetFullPath(t.FullName) : head;
    }
}

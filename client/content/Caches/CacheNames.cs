namespace NorvexVR.Caches;

/// <summary>File names inside the cache folders: names from outside are kept only when they are a bare file name.</summary>
internal static class CacheNames
{
    const int MaxNameLength = 200;
    const int MaxExtensionLength = 10;

    /// <summary>
    /// <paramref name="name"/> when it is a bare file name (no separators, not "." or "..", no invalid or
    /// control characters) that resolves to a file directly inside <paramref name="folder"/>; else null.
    /// </summary>
    internal static string? Bare(string? name, string folder)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length > MaxNameLength) return null;
        if (name is "." or ".." || name.Trim() != name) return null;
        foreach (char c in name)
            if (c is '/' or '\\' or ':' || char.IsControl(c)) return null;
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || Path.IsPathRooted(name)) return null;
        return Inside(Path.Combine(folder, name), folder) ? name : null;
    }

    /// <summary>The MD5 of the sign, with the extension of <paramref name="fileName"/> (query cut) when it is plain letters and digits.</summary>
    internal static string FromSign(string sign, string? fileName)
    {
        string name = VRUtils.GetMD5(sign);
        string ext = Extension(fileName);
        return ext.Length > 0 ? name + "." + ext : name;
    }

    static string Extension(string? fileName)
    {
        if (string.IsNullOrEmpty(fileName)) return "";
        int q = fileName.IndexOf('?');
        string bare = q >= 0 ? fileName[..q] : fileName;
        int dot = bare.LastIndexOf('.');
        if (dot < 0 || dot == bare.Length - 1) return "";
        string ext = bare[(dot + 1)..];
        if (ext.Length > MaxExtensionLength) return "";
        foreach (char c in ext)
            if (!char.IsAsciiLetterOrDigit(c)) return "";
        return ext;
    }

    /// <summary>Whether <paramref name="path"/> lies inside <paramref name="folder"/> (not the folder itself).</summary>
    internal static bool Inside(string? path, string folder)
    {
        if (string.IsNullOrEmpty(path)) return false;
        try
        {
            string full = Path.GetFullPath(path);
            string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
            return full.Length > root.Length && full.StartsWith(root, StringComparison.Ordinal);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }
}

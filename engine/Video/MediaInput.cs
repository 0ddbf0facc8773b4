namespace NorvexVR.Engine;

/// <summary>
/// Which media a player may open: files inside the given folders, and http(s), rtsp and rtmp addresses. Each
/// gets the ffmpeg protocol list it needs and no other, so a playlist or stream cannot make ffmpeg read
/// anything else.
/// </summary>
public static class MediaInput
{
    /// <summary>
    /// An input the decoder may open: the path or address to hand to ffmpeg and the protocols it may use;
    /// <paramref name="Format"/> names a live device's input format and its options (placed before the input).
    /// </summary>
    public readonly record struct Checked(string Input, string Protocols, bool IsFile, IReadOnlyList<string>? Format = null);

    /// <summary>
    /// Checks <paramref name="input"/>: a URL of an allowed scheme, or a file that lies inside one of
    /// <paramref name="roots"/> (after resolving ".." and links). Throws <see cref="MediaException"/> otherwise.
    /// </summary>
    public static Checked Check(string? input, IEnumerable<string> roots)
    {
        if (string.IsNullOrWhiteSpace(input)) throw new MediaException("No medium was given.");
        input = input.Trim();
        if (input.Contains('\0') || input.Contains('\n') || input.Contains('\r')) throw new MediaException("The medium's name holds control characters.");
        int colon = input.IndexOf("://", StringComparison.Ordinal);
        if (colon > 0)
        {
            string scheme = input[..colon].ToLowerInvariant();
            if (!Uri.TryCreate(input, UriKind.Absolute, out var uri) || (string.IsNullOrEmpty(uri.Host) && !uri.IsFile))
                throw new MediaException("Not a usable address: " + ForLog(input));
            string protocols = scheme switch
            {
                "http" or "https" => "http,https,tcp,tls,crypto",
                "rtsp" => "rtsp,rtp,srtp,tcp,udp",
                "rtmp" => "rtmp,tcp",
                "file" => "",
                _ => throw new MediaException($"Media addresses of the kind \"{scheme}\" are not played: " + ForLog(input)),
            };
            if (scheme != "file") return new Checked(input, protocols, false);
            input = uri.LocalPath;
        }
        string full;
        try { full = Path.GetFullPath(input); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new MediaException("Not a usable file name: " + input);
        }
        string real = Resolve(full);
        foreach (var root in roots)
        {
            if (string.IsNullOrEmpty(root)) continue;
            string r = Resolve(Path.GetFullPath(root)).TrimEnd('/') + "/";
            if (real.StartsWith(r, StringComparison.Ordinal)) return new Checked(real, "file", true);
        }
        throw new MediaException("Media files are played only from the app's data, persistent-data and cache folders: " + full);
    }

    // The path with every link on the way followed, as far as the path exists.
    static string Resolve(string full)
    {
        try
        {
            var info = new FileInfo(full);
            if (info.Exists && info.ResolveLinkTarget(true) is { } target) return target.FullName;
            string? dir = Path.GetDirectoryName(full);
            if (dir is null || dir == full) return full;
            var d = new DirectoryInfo(dir);
            string resolvedDir = d.Exists && d.ResolveLinkTarget(true) is { } dt ? dt.FullName : Resolve(dir);
            return Path.Combine(resolvedDir, Path.GetFileName(full));
        }
        catch (IOException) { return full; }
        catch (UnauthorizedAccessException) { return full; }
    }

    /// <summary>The input as it may be logged: an address loses its user part and the values of its query.</summary>
    public static string ForLog(string? input)
    {
        if (string.IsNullOrEmpty(input)) return "";
        if (!Uri.TryCreate(input, UriKind.Absolute, out var uri) || uri.IsFile || !input.Contains("://", StringComparison.Ordinal)) return input;
        var b = new UriBuilder(uri) { UserName = "", Password = "" };
        if (b.Query.Length > 1)
        {
            var parts = b.Query.TrimStart('?').Split('&');
            for (int i = 0; i < parts.Length; i++)
            {
                int eq = parts[i].IndexOf('=');
                parts[i] = (eq < 0 ? parts[i] : parts[i][..eq]) + "=…";
            }
            b.Query = string.Join("&", parts);
        }
        string s = b.Uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path | UriComponents.Query, UriFormat.Unescaped);
        return s;
    }
}

using System.Buffers.Binary;
using System.Text.RegularExpressions;
using NorvexVR.Caches;
using NorvexVR.Net;

namespace NorvexVR.Client.Avatars;

/// <summary>Checks on model URLs and downloaded model files, and log masking of request URLs.</summary>
public static partial class AvatarDownloadSafety
{
    /// <summary>Hosts a URL model id may be fetched from over https.</summary>
    public static HashSet<string> AllowedHosts { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Development setting: plain http is accepted from allowed hosts too.</summary>
    public static bool AllowHttp { get; set; }

    /// <summary>Largest model file accepted, in bytes.</summary>
    public static long MaxModelBytes { get => LocalFileCache.MaxAvatarBytes; set => LocalFileCache.MaxAvatarBytes = value; }

    /// <summary>Null when the model URL may be fetched, else the reason it may not.</summary>
    public static string? CheckModelUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "not an absolute URL";
        bool loopback = uri.IsLoopback;
        bool allowed = AllowedHosts.Contains(uri.Host) || uri.Host.Equals(MainServerHost(), StringComparison.OrdinalIgnoreCase);
        if (uri.Scheme == Uri.UriSchemeHttps)
            return loopback || allowed ? null : "host " + uri.Host + " is not allowed";
        if (uri.Scheme == Uri.UriSchemeHttp)
            return loopback || (AllowHttp && allowed) ? null : "plain http is only accepted from loopback";
        return "scheme " + uri.Scheme + " is not accepted";
    }

    // The main server's own host is always allowed.
    static string MainServerHost() => string.IsNullOrEmpty(mStaticThings.I?.now_ServerURL) ? "" : MainServerUrl.Host();

    /// <summary>Null when the downloaded file may be imported as a model of that kind, else the reason.</summary>
    public static string? CheckModelFile(string path, string? glbkind)
    {
        FileInfo info;
        try { info = new FileInfo(path); }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException) { return e.Message; }
        if (!info.Exists || info.Length == 0) return "the file is missing or empty";
        if (info.Length > MaxModelBytes) return "the file is larger than " + MaxModelBytes + " bytes";
        if (glbkind is "1" or "2" or "3" or "4")
        {
            Span<byte> head = stackalloc byte[4];
            using var f = info.OpenRead();
            int n = f.Read(head);
            bool glb = n == 4 && BinaryPrimitives.ReadUInt32LittleEndian(head) == 0x46546C67;
            if (!glb && (n == 0 || head[0] != (byte)'{')) return "the file is not a GLB or glTF model";
        }
        return null;
    }

    [GeneratedRegex(@"([?&](?:[^=&]*(?:key|token)[^=&]*)=)[^&]*", RegexOptions.IgnoreCase)]
    private static partial Regex SecretParameter();

    /// <summary>The URL with the values of its key and token parameters masked, for logging.</summary>
    public static string MaskUrl(string? url) => url is null ? "" : SecretParameter().Replace(url, "$1***");
}

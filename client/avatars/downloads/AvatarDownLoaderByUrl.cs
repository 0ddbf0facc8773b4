using System.Collections.Specialized;
using System.Text.RegularExpressions;
using NorvexVR.Caches;
using NorvexVR.Engine;

namespace NorvexVR.Client.Avatars;

/// <summary>A model id that is a URL whose <c>info</c> parameter carries kind, version and head kind.</summary>
public partial class AvatarDownLoaderByUrl : AvatarDownLoaderBase
{
    static readonly string[] Kinds = ["0", "1", "2", "3", "4", "t", "s"];

    public AvatarDownLoaderByUrl(CustomAvatarDriver driver) : base(driver) { }

    public AvatarDownLoaderByUrl(string aid) : base(aid) { }

    [GeneratedRegex(@"(^|&)?(\w+)=([^&]+)(&|$)?")]
    private static partial Regex Pair();

    /// <summary>Splits a URL into its base and its query pairs (names lower-cased, values as they are).</summary>
    public static string ParseUrl(string url, out NameValueCollection nvc)
    {
        ArgumentNullException.ThrowIfNull(url);
        nvc = new NameValueCollection();
        if (url.Length == 0) return "";
        int q = url.IndexOf('?');
        if (q < 0) return url;
        string baseUrl = url[..q];
        if (q == url.Length - 1) return baseUrl;
        foreach (Match m in Pair().Matches(url[(q + 1)..]))
            nvc.Add(m.Groups[2].Value.ToLowerInvariant(), m.Groups[3].Value);
        return baseUrl;
    }

    /// <summary>Kind, version and head kind of the <c>info</c> value; all empty without "_".</summary>
    public static (string Kind, string Version, string Head) ParseInfo(string? info)
    {
        if (info is null || !info.Contains('_')) return ("", "", "");
        string[] p = info.Split('_');
        return (p[0], p.Length > 1 ? p[1] : "", p.Length > 2 ? p[2] : "");
    }

    protected override void RunAttempt() => GetAvatarbyURL();

    void GetAvatarbyURL()
    {
        string url = downloadAid ?? "";
        if (AvatarDownloadSafety.CheckModelUrl(url) is { } refused)
        {
            Debug.LogError("Avatar url refused " + AvatarDownloadSafety.MaskUrl(url) + ": " + refused);
            MainThread.Post(OnFailIfRunning);
            return;
        }
        string baseUrl = ParseUrl(url, out var nvc);
        var (kind, version, head) = ParseInfo(nvc["info"]);
        if (!Kinds.Contains(kind) || version.Length == 0)
        {
            Debug.LogError("Avatar url without a valid info " + AvatarDownloadSafety.MaskUrl(url));
            MainThread.Post(OnFailIfRunning);
            return;
        }
        string id = VRUtils.GetMD5(baseUrl + version);
        LocalAvatar record;
        if (LocalFileCache.GetOneLocalAvatar(id) is { } row && row.version == version)
        {
            record = row;
            record.localpath = row.path;
            record.path = baseUrl;
            record.glbkind = kind;
            record.headkind = head;
            record.glb = "";
        }
        else
        {
            record = new LocalAvatar { id = id, path = baseUrl, version = version, glbkind = kind, headkind = head, localpath = LocalFileCache.AvatarDirectory + id };
        }
        DownLoadAvatarFile(record);
    }

    // Failures found before any request are reported on the next frame, like a request's answer.
    void OnFailIfRunning()
    {
        if (downLoadState == AvatarDownLoadState.DownLoading && getLocalAvatarRequest is null) OnFail();
    }
}

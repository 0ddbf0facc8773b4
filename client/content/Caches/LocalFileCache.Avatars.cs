using NorvexVR.Engine;
using NorvexVR.Net;
using static NorvexVR.Net.WebRequest;

namespace NorvexVR.Caches;

/// <summary>The avatar-model cache: one <see cref="LocalAvatar"/> row per model id, compared by version text.</summary>
public static partial class LocalFileCache
{
    /// <summary>
    /// Serves the model of <paramref name="lavatar"/> from the avatar cache when its row has the same
    /// version and a non-empty file, else downloads it. The done callback is called in every case.
    /// </summary>
    public static WebRequest GetLocalAvatar(string avatarid, LocalAvatar lavatar, WebResponseCallback LocalurlCallback,
        WebResponseCallback? progressCallback = null, bool cancancle = true, bool islog = false, int timeout = 0)
    {
        ArgumentNullException.ThrowIfNull(lavatar);
        var row = FindAvatar(lavatar.id);
        string? outdated = null;
        if (row?.path is { } old && IsNonEmptyFile(old))
        {
            if (row.version == lavatar.version) return GetLocalFile(old, old, LocalurlCallback, progressCallback);
            if (DeleteOldAvatar) outdated = old;
        }

        string url = AvatarUrl(lavatar);
        string place = AvatarPlace(lavatar);
        Debug.Log("角色URL" + url + "   " + lavatar.localpath);
        // An outdated model at the same place is replaced only by a complete new one.
        var placement = new FilePlacement(place) { ReportExisting = !DeleteOldFile && outdated is null, MaxBytes = MaxAvatarBytes };
        string? id = lavatar.id, version = lavatar.version;
        return PlaceFile(url, placement, r =>
        {
            if (r.Error is null)
            {
                if (outdated is not null && !SamePath(outdated, place) && CacheNames.Inside(outdated, AvatarDirectory) && File.Exists(outdated))
                    TryDelete(outdated);
                WriteRow(() => LocalCacheDB.Add(new LocalAvatar { id = id, version = version, path = place }));
                r.localpath = place;
            }
            if (LocalurlCallback is null) return;
            try { LocalurlCallback(r); }
            catch (Exception e) { Debug.LogException(e); }
        }, progressCallback, cancancle, timeout);
    }

    /// <summary>The row of the model id when its file is there, else none.</summary>
    public static LocalAvatar? GetOneLocalAvatar(string id)
    {
        var row = FindAvatar(id);
        return row?.path is { } p && File.Exists(p) ? row : null;
    }

    /// <summary>The model's URL: bundle name or GLB name after the base, whose first "@" stands for the main server.</summary>
    internal static string AvatarUrl(LocalAvatar a)
    {
        string basePath = a.path ?? "";
        string file;
        if (a.glbkind == "0")
        {
            if (string.IsNullOrEmpty(a.bundle)) return basePath;
            var things = mStaticThings.I;
            file = things?.now_ScenePrefix + "_" + things?.now_EngineVersion + "_" + a.bundle;
        }
        else
        {
            file = a.glb ?? "";
        }
        return MainServerUrl.ReplaceAt(basePath) + file;
    }

    /// <summary>The request's local path when it lies inside the avatar folder; else its bare name there, else the MD5 of the id.</summary>
    static string AvatarPlace(LocalAvatar a)
    {
        string folder = AvatarDirectory;
        if (CacheNames.Inside(a.localpath, folder)) return a.localpath!;
        string? bare = CacheNames.Bare(Path.GetFileName(a.localpath ?? ""), folder);
        string place = folder + (bare ?? CacheNames.FromSign(a.id ?? "", a.glb));
        Debug.LogWarning($"LocalFileCache: avatar {a.id} is kept at {Path.GetFileName(place)} inside the avatar folder instead of the requested path");
        return place;
    }

    static bool IsNonEmptyFile(string path)
    {
        try { return new FileInfo(path) is { Exists: true, Length: > 0 }; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    static bool SamePath(string a, string b)
    {
        try { return Path.GetFullPath(a) == Path.GetFullPath(b); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return false; }
    }
}

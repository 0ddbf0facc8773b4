using NorvexVR.Engine;
using NorvexVR.Net;

namespace NorvexVR.Caches;

/// <summary>The local file cache's folders and the HTTP wrapper's defaults shown as its settings.</summary>
public static partial class LocalFileCache
{
    /// <summary>Seconds for text and raw requests whose caller passes 0.</summary>
    public static int TxtTimeOutSetting { get => WebRequestDefaults.TxtTimeOut; set => WebRequestDefaults.TxtTimeOut = value; }
    /// <summary>Seconds for picture requests whose caller passes 0.</summary>
    public static int ImgTimeOutSetting { get => WebRequestDefaults.ImgTimeOut; set => WebRequestDefaults.ImgTimeOut = value; }
    /// <summary>Seconds for file downloads whose caller passes 0.</summary>
    public static int FileTimeOutSetting { get => WebRequestDefaults.FileTimeOut; set => WebRequestDefaults.FileTimeOut = value; }
    public static bool DeleteOldAvatar = true;
    /// <summary>True: a file download replaces a file already at its path; false: the old file is reported at once.</summary>
    public static bool DeleteOldFile { get => WebRequestDefaults.DeleteOldFile; set => WebRequestDefaults.DeleteOldFile = value; }

    /// <summary>Largest avatar model fetched, in bytes: checked against the declared length and while streaming.</summary>
    public static long MaxAvatarBytes = DefaultMaxAvatarBytes;

    internal const long DefaultMaxAvatarBytes = 64L * 1024 * 1024;

    static string? cacheRoot;

    /// <summary>Root of the cache folders; the persistent data folder until set.</summary>
    public static string CacheFilePathRoot
    {
        get => cacheRoot ?? Application.persistentDataPath;
        set => cacheRoot = value;
    }

    /// <summary>The instance number of the publish settings when they run several instances; else null.</summary>
    internal static readonly Func<int?> PublishedInstanceNumber = () =>
        VRPublishSettingController.I is { } p && EngineObject.IsAlive(p) && p.bMultiInstance ? VRPublishSettingController.nowMultiID : null;

    /// <summary>Instance number of a multi-instance build; null for a single instance.</summary>
    internal static Func<int?> InstanceNumber = PublishedInstanceNumber;

    /// <summary>Cached system scripts and system scene; follows the persistent data folder, not the cache root.</summary>
    public static string sysDirectory => Folder(Application.persistentDataPath, "sysCache");

    public static string RootDirectory => Folder(CacheFilePathRoot, "FileCache");
    public static string SceneDirectory => Folder(CacheFilePathRoot, "SceneCache");
    public static string AvatarDirectory => Folder(CacheFilePathRoot, "AvatarCache");

    static string Folder(string root, string name) => InstanceRoot(root) + name + "/";

    /// <summary><paramref name="root"/> + "/", with the instance number as one more level when several instances run.</summary>
    internal static string InstanceRoot(string root)
    {
        int? n = InstanceNumber();
        return n is null ? root + "/" : root + "/" + n.Value + "/";
    }

    /// <summary>Puts every setting back to its default.</summary>
    internal static void ResetSettings()
    {
        WebRequestDefaults.Reset();
        DeleteOldAvatar = true;
        MaxAvatarBytes = DefaultMaxAvatarBytes;
        cacheRoot = null;
    }
}

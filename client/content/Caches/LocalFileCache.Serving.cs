using System.Globalization;
using NorvexVR.Engine;
using NorvexVR.Net;
using QuenbySDK;
using static NorvexVR.Net.WebRequest;

namespace NorvexVR.Caches;

/// <summary>
/// Serves files by the caller's sign: from disk when the cache database knows the sign and the file is
/// there, else downloaded once however many callers wait. A download is placed by <see cref="FilePlacement"/>:
/// the old file stays until the new one is complete; its row is written after the file.
/// </summary>
public static partial class LocalFileCache
{
    const string TextGroup = "Caches";
    const string RootFunction = "GetCacheFileLocalPathRoot";
    const string StoreNameFunction = "SetLocalCacheFileStoreName";

    /// <summary>Where the cache shows its lines (text, colour, seconds): the info line.</summary>
    public static Action<string, InfoColor, float> ShowInfo = InfoLine.Log;

    /// <summary>Asks the scripts for the cache root, opens the cache database with its three tables and creates the folders.</summary>
    public static void Open()
    {
        // Without an answer the root stays the persistent data folder: an empty root would put the cache at "/".
        cacheRoot = CallScripts(RootFunction, null) is string root && root.Length > 0 ? root : null;
        if (InstanceNumber() is not null) Directory.CreateDirectory(InstanceRoot(CacheFilePathRoot));
        LocalCacheDB.Init();
        LocalCacheDB.CreateTable<LocalFile>("LocalFile");
        LocalCacheDB.CreateTable<WsRemoteScene>("RemoteScene");
        LocalCacheDB.CreateTable<LocalAvatar>("LocalAvatar");
        foreach (string folder in new[] { RootDirectory, SceneDirectory, AvatarDirectory, sysDirectory })
            Directory.CreateDirectory(folder);
        SweepStaging(DateTime.UtcNow, RootDirectory, SceneDirectory, AvatarDirectory);
    }

    /// <summary>Closes the cache database.</summary>
    public static void Close() => LocalCacheDB.Dispose();

    /// <summary>
    /// Answers <paramref name="LocalurlCallback"/> with the local file of <paramref name="sign"/>. Returns
    /// the request serving it, or none when the caller joined callers already waiting for that sign; those
    /// late callers get the same answer, and only the first caller's progress callback and flags count.
    /// </summary>
    public static WebRequest? GetLocalPath(string url, string fileName, string sign, WebResponseCallback LocalurlCallback,
        WebResponseCallback? progressCallback = null, bool cancancle = true, bool islog = false, bool iswsprogress = false,
        bool isapiprogress = false, int timeout = 0)
    {
        ArgumentNullException.ThrowIfNull(sign);
        var waiters = VEVuzezo.Instance.CachedFileCallBackDic;
        if (waiters.TryGetValue(sign, out var joined))
        {
            joined.Add(LocalurlCallback);
            return null;
        }
        var callbacks = new List<WebResponseCallback> { LocalurlCallback };
        waiters[sign] = callbacks;

        var row = FindRow(sign);
        if (row?.Path is { } cached && File.Exists(cached))
            return GetLocalFile(url, cached, r => AnswerAll(waiters, sign, callbacks, r));

        try
        {
            return Fetch(url, fileName, sign, waiters, callbacks, progressCallback, cancancle, islog, iswsprogress, isapiprogress, timeout);
        }
        catch
        {
            // A sign left registered would make every later caller wait for nothing.
            waiters.Remove(sign);
            VRLoadAssetsData.CachedFileDic.Remove(sign);
            throw;
        }
    }

    static WebRequest Fetch(string url, string fileName, string sign, Dictionary<string, List<WebResponseCallback>> waiters,
        List<WebResponseCallback> callbacks, WebResponseCallback? progressCallback, bool cancancle, bool islog, bool iswsprogress,
        bool isapiprogress, int timeout)
    {
        VRLoadAssetsData.CachedFileDic.TryAdd(sign, url);
        string folder = RootDirectory;
        var entry = new LocalFile { Path = folder + StoreName(fileName, url, sign, folder), Name = VRUtils.GetMD5(sign), Sign = sign };
        string shown = CutQuery(fileName);
        return PlaceFile(url, new FilePlacement(entry.Path) { ReportExisting = !DeleteOldFile }, r =>
        {
            if (r.Error is null)
            {
                entry.Time = DateTime.UtcNow.ToString();
                WriteRow(() => LocalCacheDB.Add(entry));
                if (islog) ShowInfo(Text("GetFile") + fileName, InfoColor.green, 1f);
                if (iswsprogress) SendRoomProgress(shown, sign, 1f);
                if (isapiprogress) SendScriptProgress(shown, sign, 1f, true);
                r.localpath = entry.Path;
            }
            VRLoadAssetsData.CachedFileDic.Remove(sign);
            AnswerAll(waiters, sign, callbacks, r);
        }, r =>
        {
            if (islog)
                ShowInfo(shown + "  " + Text("CacheProgress") + " " + (r.DownloadProgress * 100f).ToString("F1", CultureInfo.InvariantCulture) + "%",
                    InfoColor.black, 1f);
            if (iswsprogress) SendRoomProgress(shown, sign, r.DownloadProgress);
            if (isapiprogress) SendScriptProgress(shown, sign, r.DownloadProgress, false);
            if (progressCallback is not null)
            {
                r.sign = sign;
                progressCallback(r);
            }
        }, cancancle, timeout);
    }

    /// <summary>Calls <paramref name="existed"/> at once: true when the sign has a row and its file is there.</summary>
    public static void CheckLocalPath(string sign, Action<bool> existed) => existed?.Invoke(GetOneFile(sign) is not null);

    /// <summary>All <see cref="LocalFile"/> rows.</summary>
    public static List<LocalFile> GetAllFiles() => InsideRows(LocalCacheDB.GetAllLocalFileData());

    /// <summary>The row of the sign when its file is there, else none.</summary>
    public static LocalFile? GetOneFile(string sign)
    {
        var row = FindRow(sign);
        return row?.Path is { } p && File.Exists(p) ? row : null;
    }

    // The sign leaves the registry before the callbacks run, so a caller that asks again from its
    // callback starts a new serve instead of joining a list that is being emptied.
    static void AnswerAll(Dictionary<string, List<WebResponseCallback>> waiters, string sign, List<WebResponseCallback> callbacks, WebResponse r)
    {
        if (waiters.TryGetValue(sign, out var current) && ReferenceEquals(current, callbacks)) waiters.Remove(sign);
        r.sign = sign;
        for (int i = 0; i < callbacks.Count; i++)
        {
            var callback = callbacks[i];
            if (callback is null) continue;
            try { callback(r); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>The scripts' store name when it is a bare file name inside <paramref name="folder"/>, else the MD5 of the sign.</summary>
    static string StoreName(string fileName, string url, string sign, string folder)
    {
        object? asked = CallScripts(StoreNameFunction, [fileName, url, sign]);
        if (asked is string name)
        {
            if (CacheNames.Bare(name, folder) is { } bare) return bare;
            Debug.LogWarning($"LocalFileCache: store name refused for sign {sign}; using the sign's MD5");
        }
        return CacheNames.FromSign(sign, fileName);
    }

    /// <summary>A script function's answer; none when the scripts installed no functions.</summary>
    static object? CallScripts(string name, object?[]? args)
    {
        var pipe = HotfixMessagePipe.Instance;
        if (pipe is null || !EngineObject.IsAlive(pipe) || pipe.CallFunction is null) return null;
        try { return pipe.CallHotfixFunction(name, args); }
        catch (Exception e)
        {
            Debug.LogException(e);
            return null;
        }
    }

    static void WriteRow(Action write)
    {
        if (!LocalCacheDB.IsOpen)
        {
            Debug.LogWarning("LocalFileCache: the cache is not open; the file is kept but not recorded");
            return;
        }
        try { write(); }
        catch (SQLite.SQLiteException e) { Debug.LogError("LocalFileCache: cache database write failed: " + e.Message); }
    }

    static void SendRoomProgress(string name, string sign, float progress) =>
        MessageDispatcher.Post(nameof(WsMessageType.SendProgress), null,
            new WsProgressInfo { wsid = mStaticThings.I?.mAvatarID, name = name, sign = sign, progress = progress, issceneload = false }, 0f);

    static void SendScriptProgress(string name, string sign, float progress, bool done) =>
        MessageDispatcher.Post(nameof(VrDispMessageType.VRGetCacheProgress), null,
            new VRProgressInfo { name = name, sign = sign, progress = progress, isdone = done }, 0f);

    static string Text(string id) => LanguageDataBase.GetLanguageString(TextGroup, id);

    internal static string CutQuery(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        int q = text.IndexOf('?');
        return q >= 0 ? text[..q] : text;
    }

    static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"LocalFileCache: cannot delete {System.IO.Path.GetFileName(path)}: {e.Message}");
            return false;
        }
    }

    /// <summary>Removes, off the main thread, staged files that a stopped run left behind.</summary>
    static void SweepStaging(DateTime openedUtc, params string[] folders)
    {
        _ = Task.Run(() =>
        {
            foreach (string folder in folders)
            {
                try
                {
                    foreach (string file in Directory.EnumerateFiles(folder))
                    {
                        if (!file.EndsWith(AtomicFile.StagedSuffix, StringComparison.Ordinal)) continue;
                        // Files written since this open belong to downloads of this run.
                        if (File.GetLastWriteTimeUtc(file) >= openedUtc.AddSeconds(-5)) continue;
                        try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        });
    }
}

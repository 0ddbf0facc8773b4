using NorvexVR.Engine;

namespace NorvexVR.Caches;

/// <summary>
/// Deleting cached files with their rows. A row's file is deleted only when it lies inside the row's
/// cache folder; a file that cannot be deleted keeps its row.
/// </summary>
public static partial class LocalFileCache
{
    public static bool DeleteFile(string sign)
    {
        var row = ReadRow(() => LocalCacheDB.GetLocalFile(sign));
        return row is not null && DeleteWithRow(row.Path, RootDirectory, row);
    }

    public static bool DeleteAvatar(string id)
    {
        var row = id is null ? null : ReadRow(() => LocalCacheDB.GetLocalAvatar(id));
        return row is not null && DeleteWithRow(row.path, AvatarDirectory, row);
    }

    public static bool DeleteScene(string id)
    {
        var row = string.IsNullOrEmpty(id) ? null : ReadRow(() => LocalCacheDB.GetRemoteScene(id));
        return row is not null && DeleteWithRow(row.localpath, SceneDirectory, row);
    }

    /// <summary>
    /// Deletes the file of every <see cref="LocalFile"/> row (off the main thread), then the rows whose files
    /// went, then shows the notice. Scene and avatar caches are not touched.
    /// </summary>
    public static void ClearAllFiles()
    {
        List<LocalFile> rows;
        try { rows = LocalCacheDB.GetAllLocalFileData(); }
        catch (SQLite.SQLiteException e)
        {
            Debug.LogError("LocalFileCache: cache database read failed: " + e.Message);
            return;
        }
        string folder = RootDirectory;
        _ = Task.Run(() =>
        {
            var gone = new List<LocalFile>(rows.Count);
            foreach (var row in rows)
                if (DeleteRowFile(row.Path, folder)) gone.Add(row);
            MainThread.Post(() => FinishClear(gone));
        });
    }

    static void FinishClear(List<LocalFile> gone)
    {
        if (LocalCacheDB.IsOpen)
        {
            // A sign downloaded again meanwhile has a new row and a new file: keep both.
            var signs = new List<string>(gone.Count);
            foreach (var row in gone)
                if (row.Sign is not null && FindRow(row.Sign) is { } now && now.Time == row.Time && now.Path == row.Path) signs.Add(row.Sign);
            try { LocalCacheDB.DeleteLocalFiles(signs); }
            catch (SQLite.SQLiteException e) { Debug.LogError("LocalFileCache: cache database write failed: " + e.Message); }
        }
        ShowInfo(Text("ClearCache"), InfoColor.black, 3f);
    }

    static bool DeleteWithRow(string? path, string folder, object row)
    {
        if (!DeleteRowFile(path, folder)) return false;
        try { return LocalCacheDB.Delete(row) > 0; }
        catch (SQLite.SQLiteException e)
        {
            Debug.LogError("LocalFileCache: cache database write failed: " + e.Message);
            return false;
        }
    }

    /// <summary>False only when a file inside the folder is there and cannot be deleted.</summary>
    static bool DeleteRowFile(string? path, string folder)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return true;
        if (!CacheNames.Inside(path, folder))
        {
            Debug.LogWarning($"LocalFileCache: {Path.GetFileName(path)} lies outside its cache folder; only its row is removed");
            return true;
        }
        return TryDelete(path);
    }
}

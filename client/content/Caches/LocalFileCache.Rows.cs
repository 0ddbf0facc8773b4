using NorvexVR.Engine;

namespace NorvexVR.Caches;

/// <summary>
/// Rows read from the cache database. The database is a file on disk that anything can edit, so every path it
/// gives is resolved and checked to lie inside its row's cache folder before the file is opened, used or
/// deleted; a row that points elsewhere is dropped with a log line and its file is left alone.
/// </summary>
public static partial class LocalFileCache
{
    static LocalFile? FindRow(string sign) => InsideOrDropped(ReadRow(() => LocalCacheDB.GetLocalFile(sign)), r => r.Path, RootDirectory);

    static LocalAvatar? FindAvatar(string? id) =>
        id is null ? null : InsideOrDropped(ReadRow(() => LocalCacheDB.GetLocalAvatar(id)), r => r.path, AvatarDirectory);

    /// <summary>The cached scene row of <paramref name="id"/>; none when there is none or it pointed outside the scene folder.</summary>
    public static WsRemoteScene? FindScene(string? id) =>
        string.IsNullOrEmpty(id) ? null : InsideOrDropped(ReadRow(() => LocalCacheDB.GetRemoteScene(id)), r => r.localpath, SceneDirectory);

    /// <summary>A row as stored, unchecked: only for deleting, which itself leaves files outside the folders alone.</summary>
    static T? ReadRow<T>(Func<T?> read) where T : class
    {
        if (!LocalCacheDB.IsOpen) return null;
        try { return read(); }
        catch (SQLite.SQLiteException e)
        {
            Debug.LogError("LocalFileCache: cache database read failed: " + e.Message);
            return null;
        }
    }

    /// <summary>The avatar rows whose files lie inside the avatar folder; the others are dropped.</summary>
    public static List<LocalAvatar> GetAllAvatars() => InsideRows(LocalCacheDB.GetAllLocalAvatar(), r => r.path, AvatarDirectory);

    static List<LocalFile> InsideRows(List<LocalFile> rows) => InsideRows(rows, r => r.Path, RootDirectory);

    static List<T> InsideRows<T>(List<T> rows, Func<T, string?> path, string folder) where T : class
    {
        var kept = new List<T>(rows.Count);
        foreach (T row in rows)
            if (InsideOrDropped(row, path, folder) is { } inside) kept.Add(inside);
        return kept;
    }

    /// <summary>
    /// <paramref name="row"/> when it names no file or a file inside <paramref name="folder"/>; else the row is
    /// deleted from the database (never its file) and none is returned.
    /// </summary>
    static T? InsideOrDropped<T>(T? row, Func<T, string?> path, string folder) where T : class
    {
        if (row is null) return null;
        string? file = path(row);
        if (string.IsNullOrEmpty(file) || CacheNames.Inside(file, folder)) return row;
        Debug.LogWarning($"LocalFileCache: a {typeof(T).Name} row points outside {Path.GetFileName(Path.TrimEndingDirectorySeparator(folder))} and is dropped; the file {Path.GetFileName(file)} is left alone");
        try { LocalCacheDB.Delete(row); }
        catch (SQLite.SQLiteException e) { Debug.LogError("LocalFileCache: cache database write failed: " + e.Message); }
        return null;
    }
}

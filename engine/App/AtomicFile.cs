namespace NorvexVR.Engine;

/// <summary>
/// Whole-file writes that readers never see half done: the bytes go to a staged file in the same folder,
/// are flushed, then take their place in one rename. A failed write or move leaves the old file as it was
/// and removes the staged file.
/// </summary>
public static class AtomicFile
{
    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Suffix of every file written before it takes its place.</summary>
    public const string StagedSuffix = ".part";

    /// <summary>A fresh staged path beside <paramref name="path"/>: same folder, so placing it is a rename.</summary>
    public static string StagedPath(string path) => path + "." + Guid.NewGuid().ToString("N")[..8] + StagedSuffix;

    /// <summary>Replaces <paramref name="path"/>. With <paramref name="mode"/> the file has that mode before any byte is written.</summary>
    public static void Write(string path, ReadOnlySpan<byte> content, UnixFileMode? mode = null) =>
        Place(WriteStaged(path, content, mode), path);

    /// <summary>Creates <paramref name="path"/> only if it does not exist yet; returns false when another writer was first.</summary>
    public static bool TryCreate(string path, ReadOnlySpan<byte> content, UnixFileMode? mode = null)
    {
        string staged = WriteStaged(path, content, mode);
        try
        {
            File.Move(staged, path, overwrite: false);
            return true;
        }
        catch (IOException) when (File.Exists(path))
        {
            Discard(staged);
            return false;
        }
        catch
        {
            Discard(staged);
            throw;
        }
    }

    /// <summary>Opens a new staged file for writing; it must not exist yet. The caller flushes it and then places or discards it.</summary>
    public static FileStream CreateStaged(string staged, UnixFileMode? mode = null, int bufferSize = 4096, bool useAsync = false)
    {
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.None,
            BufferSize = bufferSize,
            Options = useAsync ? FileOptions.Asynchronous : FileOptions.None,
        };
        if (mode is { } unixMode && !OperatingSystem.IsWindows())
            options.UnixCreateMode = unixMode;
        return new FileStream(staged, options);
    }

    /// <summary>Moves a complete staged file over <paramref name="path"/> in one rename; when that fails the staged file goes and the old file stays.</summary>
    public static void Place(string staged, string path)
    {
        try
        {
            File.Move(staged, path, overwrite: true);
        }
        catch
        {
            Discard(staged);
            throw;
        }
    }

    /// <summary>Removes a staged file; one that cannot be removed is left to the next sweep.</summary>
    public static void Discard(string staged)
    {
        try
        {
            File.Delete(staged);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The staged name is unique, so a leftover harms nothing.
        }
    }

    static string WriteStaged(string path, ReadOnlySpan<byte> content, UnixFileMode? mode)
    {
        string staged = StagedPath(Path.GetFullPath(path));
        try
        {
            using var stream = CreateStaged(staged, mode);
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }
        catch
        {
            Discard(staged);
            throw;
        }
        return staged;
    }
}

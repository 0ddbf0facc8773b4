using NorvexVR.Engine;

namespace NorvexVR.Platform;

/// <summary>
/// The named pipes of one capture: a private folder (0700) holding one pipe per stream (0600), each with a
/// fresh name. <see cref="Dispose"/> lets a writer still waiting for its reader go, then removes the folder.
/// </summary>
public sealed class CapturePipes : IDisposable
{
    /// <summary>Start of every pipe folder's name; an argument after "-i" inside such a folder is one of our inputs.</summary>
    public const string FolderPrefix = "nvx-capture-";

    readonly List<string> pipes = [];
    int next;
    bool disposed;

    public CapturePipes()
    {
        NamedPipe.EnsureSupported();
        // made 0700 by the runtime
        Folder = Directory.CreateTempSubdirectory(FolderPrefix).FullName;
    }

    /// <summary>The private folder of the pipes.</summary>
    public string Folder { get; }

    /// <summary>The pipes made so far.</summary>
    public IReadOnlyList<string> Paths
    {
        get { lock (pipes) return [.. pipes]; }
    }

    /// <summary>True when <paramref name="path"/> names a pipe in one of our pipe folders.</summary>
    public static bool IsPipePath(string path)
    {
        if (string.IsNullOrEmpty(path) || !Path.IsPathFullyQualified(path)) return false;
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        return dir is not null && Path.GetFileName(dir).StartsWith(FolderPrefix, StringComparison.Ordinal)
            && string.Equals(Path.GetDirectoryName(dir)?.TrimEnd('/'), Path.GetTempPath().TrimEnd('/'), StringComparison.Ordinal);
    }

    /// <summary>Makes a new pipe whose name tells what it carries.</summary>
    public string Create(string kind)
    {
        lock (pipes)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            string path = Path.Combine(Folder, $"{kind}-{next++}.pipe");
            NamedPipe.Make(path);
            pipes.Add(path);
            return path;
        }
    }

    /// <summary>Opens a writer that waits for its reader without blocking; frees such a writer at the end.</summary>
    void ReleaseWaitingWriters()
    {
        foreach (var p in pipes) NamedPipe.ReleaseWaiting(p, waitingReader: false);
    }

    public void Dispose()
    {
        lock (pipes)
        {
            if (disposed) return;
            disposed = true;
            ReleaseWaitingWriters();
            try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

using System.Runtime.InteropServices;

namespace NorvexVR.Engine;

/// <summary>Named pipes readable and writable by this user only (0600).</summary>
public static class NamedPipe
{
    const int ORdOnly = 0, OWrOnly = 1, ONonBlock = 0x800;

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int MkFifo(string path, uint mode);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open(string path, int flags);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    static extern int Close(int fd);

    /// <summary>Throws when named pipes are not available on this system.</summary>
    public static void EnsureSupported()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) throw new PlatformNotSupportedException("Named pipes need a Unix system.");
    }

    /// <summary>Makes the pipe <paramref name="path"/>, mode 0600.</summary>
    public static void Make(string path)
    {
        if (MkFifo(path, Convert.ToUInt32("600", 8)) != 0)
            throw new IOException($"Cannot make the pipe {path} (error {Marshal.GetLastWin32Error()}).");
    }

    /// <summary>
    /// Opens and at once closes the other end without blocking: a reader (or writer) still waiting in its own
    /// open for a partner that never came goes on and sees the end.
    /// </summary>
    public static void ReleaseWaiting(string path, bool waitingReader)
    {
        int fd = Open(path, (waitingReader ? OWrOnly : ORdOnly) | ONonBlock);
        if (fd >= 0) Close(fd);
    }
}

/// <summary>A named pipe in a private folder (0700), readable and writable by this user only (0600).</summary>
internal sealed class Fifo : IDisposable
{
    readonly string dir;

    Fifo(string dir, string path)
    {
        this.dir = dir;
        Path = path;
    }

    public string Path { get; }

    public static Fifo Create(string name)
    {
        NamedPipe.EnsureSupported();
        var dir = Directory.CreateTempSubdirectory("nvx-fifo-").FullName;
        string path = System.IO.Path.Combine(dir, name);
        try
        {
            NamedPipe.Make(path);
        }
        catch (IOException)
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
            throw;
        }
        return new Fifo(dir, path);
    }

    /// <summary>Releases a reader still waiting in its open for a writer that never came: it then sees the end at once.</summary>
    public void ReleaseWaitingReader() => NamedPipe.ReleaseWaiting(Path, waitingReader: true);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

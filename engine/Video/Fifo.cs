using System.Runtime.InteropServices;

namespace NorvexVR.Engine;

/// <summary>A named pipe in a private folder (0700), readable and writable by this user only (0600).</summary>
internal sealed class Fifo : IDisposable
{
    const int ONonBlock = 0x800, OWrOnly = 1;

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int MkFifo(string path, uint mode);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open(string path, int flags);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    static extern int Close(int fd);

    readonly string dir;

    Fifo(string dir, string path)
    {
        this.dir = dir;
        Path = path;
    }

    public string Path { get; }

    public static Fifo Create(string name)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) throw new PlatformNotSupportedException("Named pipes need a Unix system.");
        var dir = Directory.CreateTempSubdirectory("nvx-fifo-").FullName;
        string path = System.IO.Path.Combine(dir, name);
        if (MkFifo(path, Convert.ToUInt32("600", 8)) != 0)
        {
            int err = Marshal.GetLastWin32Error();
            try { Directory.Delete(dir, true); } catch (IOException) { }
            throw new IOException($"Cannot make the pipe {path} (error {err}).");
        }
        return new Fifo(dir, path);
    }

    /// <summary>Releases a reader still waiting in its open for a writer that never came: it then sees the end at once.</summary>
    public void ReleaseWaitingReader()
    {
        int fd = Open(Path, OWrOnly | ONonBlock);
        if (fd >= 0) Close(fd);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

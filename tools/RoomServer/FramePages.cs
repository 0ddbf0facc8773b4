using System.Runtime.InteropServices;

namespace NorvexVR.Tools.RoomServer;

/// <summary>
/// A tick's shared frame in a memory file, so that each socket's send hands the kernel references to the same pages
/// (sendfile) instead of copying the bytes into fresh pages per socket. <see cref="Retire"/> truncates the file: its
/// pages leave it, those a sent frame still holds live on unchanged, and the next frame is written into new ones.
/// Only the thread that published a frame sends it from the file; every other send writes the frame's bytes.
/// Where the system has no memory files or sendfile, nothing is published and sockets write the bytes as before.
/// </summary>
internal sealed class FramePages : IDisposable
{
    private const int EAGAIN = 11;
    private const int EINVAL = 22;
    private const int ENOSYS = 38;
    private const uint MFD_CLOEXEC = 1;

    private int fd = -1;
    private bool broken;
    private int owner;

    /// <summary>Writes <paramref name="frame"/>'s bytes into the file; false when it cannot, and the frame is sent from memory.</summary>
    public bool Publish(WireFrame frame)
    {
        if (broken || !OperatingSystem.IsLinux())
            return false;
        try
        {
            if (fd < 0 && (fd = memfd_create("room-frames", MFD_CLOEXEC)) < 0)
            {
                broken = true;
                return false;
            }
            int length = frame.Length;
            if (pwrite(fd, ref frame.Buffer[frame.Start], (nuint)length, 0) != length)
            {
                Truncate();
                return false;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            broken = true;
            return false;
        }
        owner = Environment.CurrentManagedThreadId;
        frame.Pages = this;
        return true;
    }

    /// <summary>
    /// Sends the published frame's bytes from <paramref name="from"/> to a non-blocking socket: what the socket took
    /// (0 when it is full), or -1 when the file cannot be used here and the caller writes the bytes itself.
    /// </summary>
    public long SendTo(SafeHandle socket, WireFrame frame, int from)
    {
        if (frame.Pages != this || owner != Environment.CurrentManagedThreadId)
            return -1;
        bool held = false;
        try
        {
            // Held, so that the socket's number cannot be closed and reused for another file during the call.
            socket.DangerousAddRef(ref held);
            long offset = from;
            long sent = sendfile((int)socket.DangerousGetHandle(), fd, ref offset, (nuint)(frame.Length - from));
            if (sent >= 0)
                return sent;
            int error = Marshal.GetLastPInvokeError();
            if (error == EAGAIN)
                return 0;
            // A system whose sendfile cannot take this file: every later frame goes from memory. Other failures are
            // the socket's, which its own write reports.
            if (error is EINVAL or ENOSYS)
                broken = true;
            return -1;
        }
        catch (ObjectDisposedException)
        {
            return -1;
        }
        finally
        {
            if (held)
                socket.DangerousRelease();
        }
    }

    /// <summary>Ends the published frame's time in the file; later sends of it write its bytes.</summary>
    public void Retire(WireFrame frame)
    {
        if (frame.Pages == this)
            frame.Pages = null;
        Truncate();
    }

    private void Truncate()
    {
        if (fd >= 0 && ftruncate(fd, 0) != 0)
            broken = true;
    }

    public void Dispose()
    {
        broken = true;
        if (fd >= 0)
            close(fd);
        fd = -1;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int memfd_create(string name, uint flags);

    [DllImport("libc", SetLastError = true)]
    private static extern nint pwrite(int fd, ref byte buffer, nuint count, long offset);

    [DllImport("libc", SetLastError = true)]
    private static extern nint sendfile(int outFd, int inFd, ref long offset, nuint count);

    [DllImport("libc", SetLastError = true)]
    private static extern int ftruncate(int fd, long length);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}

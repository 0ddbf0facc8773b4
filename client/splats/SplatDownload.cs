using NorvexVR.Caches;
using NorvexVR.Engine;
using NorvexVR.Net;

namespace NorvexVR.Client.Splats;

/// <summary>
/// Fetches a splat model file into memory: the one place the splat components download through. The file goes
/// through the local file cache (signed by the MD5 of its URL, so a capture is downloaded once), anything above
/// <see cref="MaxBytes"/> is refused, and the bytes are read off the main thread. Loopback and file URLs work
/// like any other.
/// </summary>
public static class SplatDownload
{
    /// <summary>Largest model file accepted (2 GiB − 1: the largest array).</summary>
    public static long MaxBytes { get; set; } = int.MaxValue;

    /// <summary>A running fetch; <see cref="Cancel"/> stops it and nothing is answered.</summary>
    public sealed class Handle
    {
        internal WebRequest? request;
        internal volatile bool cancelled;
        volatile bool isDone;
        public bool IsDone { get => isDone; internal set => isDone = value; }
        public float Progress { get; internal set; }
        /// <summary>Null on success.</summary>
        public string? Error { get; internal set; }
        public byte[]? Bytes { get; internal set; }

        public void Cancel()
        {
            cancelled = true;
            if (request is not null && EngineObject.IsAlive(request)) request.Cancel();
            request = null;
        }
    }

    /// <summary>Starts fetching <paramref name="url"/>; poll <see cref="Handle.IsDone"/> frame by frame.</summary>
    public static Handle Get(string url)
    {
        var h = new Handle();
        string name = Path.GetFileName(Uri.TryCreate(url, UriKind.Absolute, out Uri? u) ? u.AbsolutePath : url);
        h.request = LocalFileCache.GetLocalPath(url, name, "splat-" + VRUtils.GetMD5(url), response =>
        {
            h.request = null;
            if (h.cancelled) return;
            if (response.Error is not null || string.IsNullOrEmpty(response.localpath))
            {
                h.Error = response.Error ?? "no file";
                h.IsDone = true;
                return;
            }
            string path = response.localpath;
            // Reading a large file must not hold up the frame.
            Task.Run(() =>
            {
                try
                {
                    var info = new FileInfo(path);
                    if (info.Length > MaxBytes) throw new InvalidDataException($"The model file is larger than {MaxBytes} bytes.");
                    h.Bytes = File.ReadAllBytes(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
                {
                    h.Error = e.Message;
                }
                finally
                {
                    h.IsDone = true;
                }
            });
        }, response => h.Progress = response.DownloadProgress);
        return h;
    }
}

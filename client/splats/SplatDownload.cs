using NorvexVR.Engine;
using NorvexVR.Net;

namespace NorvexVR.Client.Splats;

/// <summary>
/// Fetches a splat model file into memory: the one place the splat components download through. It streams the
/// file with the HTTP wrapper into a temporary file, refuses anything above <see cref="MaxBytes"/>, and reads the
/// bytes off the main thread. Loopback and file URLs work like any other.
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
        string name = "splat-" + Guid.NewGuid().ToString("N") + ".bin";
        string path = Path.Combine(Application.temporaryCachePath, "splats", name);
        h.request = WebRequest.GetFile(url, path, response =>
        {
            h.request = null;
            if (h.cancelled) { TryDelete(path); return; }
            if (response.Error is not null)
            {
                h.Error = response.Error;
                h.IsDone = true;
                return;
            }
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
                    TryDelete(path);
                    h.IsDone = true;
                }
            });
        }, response => h.Progress = response.DownloadProgress, cancancel: true);
        return h;
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

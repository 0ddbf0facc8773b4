using System.Net;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using NorvexVR.Engine;
using StbImageSharp;

namespace NorvexVR.Net;

/// <summary>
/// One HTTP (or file://) transfer running on the thread pool. The main thread only polls it: it never
/// calls back. File downloads stream into the staged file of their <see cref="FilePlacement"/> and are checked
/// there; the main thread moves them into place.
/// </summary>
internal sealed class HttpTransfer
{
    internal enum Kind { Text, Image, File }

    internal const int FileBufferSize = 80 * 1024;
    internal const string TimeoutText = "Request timeout";
    internal const int MaxImageSide = 16384;
    internal const long MaxImagePixels = 64L * 1024 * 1024;

    internal static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>Set whenever any transfer moves on; lets a stepped test loop wait for the network instead of spinning.</summary>
    internal static readonly ManualResetEventSlim Activity = new(false);

    static int running;

    /// <summary>Transfers whose worker has not finished yet.</summary>
    internal static int Running => Volatile.Read(ref running);

    readonly CancellationTokenSource cts = new();
    readonly Kind kind;
    long received;
    long total = -1;
    volatile bool done;
    volatile string? error;

    internal string? Text { get; private set; }
    internal DecodedImage? Image { get; private set; }
    internal FilePlacement? Placement { get; }
    internal bool IsDone => done;
    internal string? Error => error;

    /// <summary>Received bytes over Content-Length; 0 while the length is unknown.</summary>
    internal long Received => Interlocked.Read(ref received);

    internal float Progress
    {
        get
        {
            long t = Interlocked.Read(ref total);
            if (done && error is null) return 1f;
            return t > 0 ? (float)Math.Min(1.0, (double)Interlocked.Read(ref received) / t) : 0f;
        }
    }

    HttpTransfer(Kind kind, FilePlacement? placement)
    {
        this.kind = kind;
        Placement = placement;
    }

    internal static HttpTransfer Start(Func<HttpRequestMessage> request, Uri uri, Kind kind, FilePlacement? placement)
    {
        if (kind == Kind.File) ArgumentNullException.ThrowIfNull(placement);
        var t = new HttpTransfer(kind, kind == Kind.File ? placement : null);
        Interlocked.Increment(ref running);
        _ = Task.Run(() => t.RunAsync(request, uri));
        return t;
    }

    /// <summary>Stops the transfer with the given failure text; the partial file is removed by the transfer itself.</summary>
    internal void Abort(string reason)
    {
        if (done) return;
        error = reason;
        done = true;
        try { cts.Cancel(); } catch (ObjectDisposedException) { }
    }

    async Task RunAsync(Func<HttpRequestMessage> request, Uri uri)
    {
        var token = cts.Token;
        string? failure = null;
        try
        {
            if (uri.IsFile) await ReadLocalAsync(uri.LocalPath, token).ConfigureAwait(false);
            else await ReadHttpAsync(request(), token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            failure = error ?? "cancel";
        }
        catch (Exception e)
        {
            failure = e is HttpRequestException h && h.InnerException is not null ? h.InnerException.Message : e.Message;
        }
        finally
        {
            // The staged file goes before anyone can see the transfer as finished.
            if (failure is not null || error is not null) DeletePartial();
            Finish(failure);
            cts.Dispose();
            Interlocked.Decrement(ref running);
            Activity.Set();
        }
    }

    void Finish(string? failure)
    {
        if (done) return;
        if (failure is not null) error = failure;
        done = true;
    }

    internal void DeletePartial() => Placement?.Discard();

    async Task ReadHttpAsync(HttpRequestMessage message, CancellationToken token)
    {
        using (message)
        using (var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false))
        {
            if (!response.IsSuccessStatusCode)
            {
                // The error body is never kept: neither in memory nor at a file target.
                throw new HttpRequestException($"HTTP/{response.Version.Major}.{response.Version.Minor} {(int)response.StatusCode} {response.ReasonPhrase}");
            }
            long declared = response.Content.Headers.ContentLength ?? -1;
            // A declared length over the cap is refused before a byte of the body is read.
            if (Placement is { MaxBytes: >= 0 } capped && declared > capped.MaxBytes)
                throw Refuse(capped.TooLarge(declared, true));
            Interlocked.Exchange(ref total, declared);
            Activity.Set();
            await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            await ConsumeAsync(body, response.Content.Headers.ContentType?.CharSet, token).ConfigureAwait(false);
        }
    }

    async Task ReadLocalAsync(string path, CancellationToken token)
    {
        await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileBufferSize, useAsync: true);
        Interlocked.Exchange(ref total, file.Length);
        await ConsumeAsync(file, null, token).ConfigureAwait(false);
    }

    async Task ConsumeAsync(Stream body, string? charset, CancellationToken token)
    {
        if (kind == Kind.File)
        {
            var placement = Placement!;
            if (placement.MaxBytes >= 0 && Interlocked.Read(ref total) > placement.MaxBytes)
                throw new InvalidDataException(placement.TooLarge(Interlocked.Read(ref total), true));
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(placement.Staged))!);
            using var hash = placement.NewHash();
            await using (var target = AtomicFile.CreateStaged(placement.Staged, bufferSize: 1, useAsync: true))
            {
                await CopyCountingAsync(body, target, hash, token, placement.MaxBytes).ConfigureAwait(false);
                await target.FlushAsync(token).ConfigureAwait(false);
                target.Flush(flushToDisk: true);
            }
            string? wrong = placement.Check(Received, Interlocked.Read(ref total), hash?.GetHashAndReset());
            if (wrong is not null) throw new InvalidDataException(wrong);
            return;
        }
        using var memory = new MemoryStream();
        await CopyCountingAsync(body, memory, null, token).ConfigureAwait(false);
        if (kind == Kind.Text)
        {
            Text = Decode(memory.GetBuffer().AsSpan(0, (int)memory.Length), charset);
            return;
        }
        memory.Position = 0;
        Image = DecodeImage(memory);
    }

    async Task CopyCountingAsync(Stream from, Stream to, IncrementalHash? hash, CancellationToken token, long maxBytes = -1)
    {
        byte[] buffer = new byte[FileBufferSize];
        int n;
        while ((n = await from.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            if (maxBytes >= 0 && Interlocked.Read(ref received) + n > maxBytes)
            {
                // Nothing past the cap is written.
                long seen = Interlocked.Add(ref received, n);
                Activity.Set();
                throw Refuse(Placement!.TooLarge(seen, false));
            }
            await to.WriteAsync(buffer.AsMemory(0, n), token).ConfigureAwait(false);
            hash?.AppendData(buffer, 0, n);
            Interlocked.Add(ref received, n);
            Activity.Set();
        }
    }

    // Cancelling aborts the connection instead of letting it drain the rest of a refused body; the refusal is
    // recorded first, so a cancellation that surfaces from a disposal still reports it.
    InvalidDataException Refuse(string refusal)
    {
        error = refusal;
        try { cts.Cancel(); } catch (ObjectDisposedException) { }
        return new InvalidDataException(refusal);
    }

    static string Decode(ReadOnlySpan<byte> bytes, string? charset)
    {
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrEmpty(charset))
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"')); } catch (ArgumentException) { }
        }
        if (encoding is UTF8Encoding && bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        return encoding.GetString(bytes);
    }

    /// <summary>Reads the header first so a hostile size never reaches the allocator.</summary>
    internal static DecodedImage DecodeImage(MemoryStream data)
    {
        var info = ImageInfo.FromStream(data) ?? throw new InvalidDataException("Cannot decode image");
        if (info.Width <= 0 || info.Height <= 0 || info.Width > MaxImageSide || info.Height > MaxImageSide
            || (long)info.Width * info.Height > MaxImagePixels)
            throw new InvalidDataException($"Image too large ({info.Width}x{info.Height})");
        data.Position = 0;
        var result = ImageResult.FromStream(data, ColorComponents.RedGreenBlueAlpha);
        int w = result.Width, h = result.Height;
        var pixels = new Color32[w * h];
        // Decoded rows run from the top, texture rows from the bottom.
        for (int y = 0; y < h; y++)
            MemoryMarshal.Cast<byte, Color32>(result.Data.AsSpan((h - 1 - y) * w * 4, w * 4)).CopyTo(pixels.AsSpan(y * w, w));
        return new DecodedImage(w, h, pixels);
    }
}

using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using NorvexVR.Engine;

namespace NorvexVR.Platform;

/// <summary>
/// The capture back end of one running capture: its pipes, the writers that feed them and the end flag.
/// A writer runs on the calling thread until the end flag is set; it sets the flag itself when its pipe
/// breaks (ffmpeg has gone). Writers are paced by the engine's clock. Frames read back from GL start at the
/// bottom row, so <see cref="FlipFrames"/> is true: game-view frames are flipped before they are read.
/// </summary>
public sealed class FfmpegCaptureImp : IDisposable
{
    const int OWrOnly = 1, ONonBlock = 0x800, FGetFl = 3, FSetFl = 4, Enxio = 6, Eintr = 4;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open(string path, int flags);

    [DllImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    static extern int Fcntl(int fd, int cmd, int arg);

    /// <summary>A video writer further behind than this starts its schedule again instead of catching up.</summary>
    public const double MaxCatchUpSeconds = 10;

    /// <summary>Silence that leads each audio input of a capture with video: ffmpeg reads just over a second of it before it starts.</summary>
    public const double AudioLeadSeconds = 1.1;

    readonly CapturePipes pipes = new();
    readonly object startGate = new();
    volatile bool end, expectVideo;
    double videoStart = double.NaN;
    long framesWritten, valuesWritten;

    /// <summary>The time writers pace by, in seconds; the engine's clock unless a test sets another.</summary>
    public static Func<double> Clock { get; set; } = () => Time.realtimeSinceStartupAsDouble;

    /// <summary>Set when the capture ends: by a stop, or by a writer whose pipe broke.</summary>
    public bool IsEnd => end;

    /// <summary>Game-view frames must be flipped vertically before they are read back.</summary>
    public bool FlipFrames => true;

    /// <summary>Channel count of the audio stream.</summary>
    public int AudioChannels { get; set; } = 2;

    /// <summary>The pipes of this capture.</summary>
    public CapturePipes Pipes => pipes;

    /// <summary>Video frames written into pipes so far, over all streams.</summary>
    public long FramesWritten => Interlocked.Read(ref framesWritten);

    /// <summary>Audio values written into pipes so far.</summary>
    public long ValuesWritten => Interlocked.Read(ref valuesWritten);

    /// <summary>Sets the end flag: the writers return at their next step.</summary>
    public void End() => end = true;

    /// <summary>A fresh pipe for a video stream of that size.</summary>
    public string GetVideoPipe(int width, int height)
    {
        expectVideo = true;
        return pipes.Create($"video-{width}x{height}");
    }

    /// <summary>The clock time ffmpeg started reading the video on (NaN before): the picture's time 0 from there.</summary>
    public double VideoStart
    {
        get { lock (startGate) return videoStart; }
    }

    /// <summary>A fresh pipe for an audio stream of that rate and channel count.</summary>
    public string GetAudioPipe(int rate, int channels) => pipes.Create($"audio-{rate}-{channels}");

    /// <summary>
    /// Writes the newest frame of <paramref name="slot"/> once every 1/<paramref name="frameRate"/> seconds,
    /// the last one again when no new one came, nothing before the first. ffmpeg reads one frame, then opens
    /// its other inputs before it reads on: the schedule starts when the second frame has gone, which is
    /// <see cref="VideoStart"/>. A writer that fell behind later writes the frames it owes at once.
    /// </summary>
    public void VideoWriter(string pipe, CaptureFrameSlot slot, float frameRate)
    {
        double period = 1.0 / (frameRate > 0 ? frameRate : 30);
        using var stream = OpenWriter(pipe);
        if (stream is null) return;
        double next = double.NaN;
        long written = 0;
        while (!end)
        {
            double now = Clock();
            if (!slot.HasFrame) { Thread.Sleep(2); continue; }
            if (double.IsNaN(next)) next = now;
            if (now < next) { Pause(next - now); continue; }
            if (now - next > MaxCatchUpSeconds) next = now;
            next += period;
            var frame = slot.BeginWrite();
            try
            {
                if (frame is null) continue;
                if (!Write(stream, frame)) return;
            }
            finally { slot.EndWrite(); }
            Interlocked.Increment(ref framesWritten);
            if (++written == 2)
            {
                now = Clock();
                // the second frame (time 1/30 s) has just been taken: time 0 was a frame earlier
                lock (startGate)
                    if (double.IsNaN(videoStart)) videoStart = now - period;
                next = now + period;
            }
        }
    }

    /// <summary>
    /// Every 1/<paramref name="frameRate"/> seconds takes all waiting samples and writes them as 32-bit
    /// little-endian floats; while none wait it checks again. With a video stream, ffmpeg wants a little over
    /// a second of sound from each audio input before it reads on: <see cref="AudioLeadSeconds"/> of silence
    /// go at once, and the sound then starts that long after <see cref="VideoStart"/>, which is where
    /// ffmpeg's pacing puts it, so picture and sound stay together.
    /// </summary>
    public void AudioWriter(string pipe, CaptureAudioQueue queue, float frameRate, int rate = AudioSettings.OutputRate, int channels = 2)
    {
        double period = 1.0 / (frameRate > 0 ? frameRate : 30);
        using var stream = OpenWriter(pipe);
        if (stream is null) return;
        var spare = new List<float>(48000);
        if (expectVideo)
        {
            var lead = new float[(int)(AudioLeadSeconds * rate) * channels];
            if (!Write(stream, MemoryMarshal.AsBytes(lead.AsSpan()))) return;
            Interlocked.Add(ref valuesWritten, lead.Length);
            while (!end && (double.IsNaN(VideoStart) || Clock() < VideoStart + AudioLeadSeconds)) Thread.Sleep(1);
            if (end) return;
            var early = queue.Take(spare);
            long keep = (long)Math.Round((Clock() - VideoStart - AudioLeadSeconds) * rate) * channels;
            if (keep < early.Count) early.RemoveRange(0, early.Count - (int)Math.Max(keep, 0));
            if (!Write(stream, MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(early)))) return;
            Interlocked.Add(ref valuesWritten, early.Count);
            spare = early;
        }
        double next = Clock();
        while (!end)
        {
            double now = Clock();
            if (now < next) { Pause(next - now); continue; }
            next = Math.Max(next + period, now - 1);
            while (!end && queue.Count == 0) Thread.Sleep(1);
            if (end) return;
            var full = queue.Take(spare);
            spare = full;
            if (!Write(stream, MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(full)))) return;
            Interlocked.Add(ref valuesWritten, full.Count);
        }
    }

    static void Pause(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(Math.Clamp(seconds, 0.0005, 0.005)));

    bool Write(FileStream stream, ReadOnlySpan<byte> data)
    {
        try
        {
            stream.Write(data);
            return true;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            end = true;
            return false;
        }
    }

    // Opened without blocking, retried until ffmpeg opens its end, so a stop is never held up by a reader that never came.
    FileStream? OpenWriter(string pipe)
    {
        while (!end)
        {
            int fd = Open(pipe, OWrOnly | ONonBlock);
            if (fd >= 0)
            {
                int flags = Fcntl(fd, FGetFl, 0);
                Fcntl(fd, FSetFl, flags & ~ONonBlock);
                return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Write, bufferSize: 0);
            }
            int err = Marshal.GetLastWin32Error();
            if (err != Enxio && err != Eintr)
            {
                end = true;
                return null;
            }
            Thread.Sleep(5);
        }
        return null;
    }

    /// <summary>Ends the capture and removes its pipes.</summary>
    public void Dispose()
    {
        end = true;
        pipes.Dispose();
    }
}

using System.Text;

namespace NorvexVR.Engine;

/// <summary>Where a decoder stands.</summary>
public enum DecoderState
{
    /// <summary>ffprobe is reading the medium.</summary>
    Opening,
    /// <summary>The medium is known; frames are shown as playing and seeking ask.</summary>
    Ready,
    /// <summary>The medium cannot be played; <see cref="FfmpegDecoder.Error"/> says why.</summary>
    Failed,
}

/// <summary>
/// Decodes one medium with Debian's ffmpeg: RGBA pictures, rows bottom-up, on standard output into a few
/// reused buffers, and 16-bit sound through a private named pipe into a ring, both off the frame loop. Frames
/// are shown at their times on the engine clock; <see cref="Update"/>, on the main thread, copies the newest
/// due frame into a texture and never waits on a pipe. A seek or a change of looping starts a new run at the
/// position (<c>-ss</c>); looping runs use <c>-stream_loop -1</c>.
/// </summary>
public sealed class FfmpegDecoder : IDisposable
{
    /// <summary>Decoded frames held ahead of the clock; ffmpeg waits while they are full.</summary>
    public const int QueuedFrames = 3;

    /// <summary>Seconds of sound held ahead of the mixer.</summary>
    public const double AudioSeconds = 2;

    readonly MediaInput.Checked input;
    readonly Func<double> clock;
    readonly object probeGate = new();
    MediaInfo? probed;
    string? probeError;
    bool probeStarted, disposed;

    Run? run;
    volatile Run? audioRun;
    volatile bool playing, shownInRun;
    bool loop, ended;
    double anchorClock = double.NaN, anchorPts, pausedPts, lastShownPts;
    readonly List<byte[]> spare = [];

    /// <summary>
    /// A decoder of a checked input (see <see cref="MediaInput.Check"/>). With <paramref name="audioChannels"/>
    /// above 0 the sound is decoded at the output rate with that many channels; with 0 it is left out.
    /// <paramref name="clock"/> replaces the engine clock (seconds).
    /// </summary>
    public FfmpegDecoder(MediaInput.Checked input, int audioChannels = AudioSettings.OutputChannels, Func<double>? clock = null)
    {
        if (audioChannels is < 0 or > 8) throw new ArgumentOutOfRangeException(nameof(audioChannels));
        this.input = input;
        AudioChannels = audioChannels;
        this.clock = clock ?? (() => Time.realtimeSinceStartupAsDouble);
    }

    public DecoderState State { get; private set; } = DecoderState.Opening;

    /// <summary>Why the medium cannot be played, once <see cref="State"/> is <see cref="DecoderState.Failed"/>.</summary>
    public string? Error { get; private set; }

    /// <summary>The medium as ffprobe saw it, once ready.</summary>
    public MediaInfo Info { get; private set; }

    public int AudioChannels { get; }

    /// <summary>The input as it may be logged.</summary>
    public string LogName => MediaInput.ForLog(input.Input);

    public bool IsPlaying => playing && State == DecoderState.Ready && !ended;

    /// <summary>True once a medium that does not loop has shown its last frame.</summary>
    public bool Ended => ended;

    /// <summary>Frames shown since the decoder was made; frames skipped because they were late.</summary>
    public long FramesShown { get; private set; }
    public long FramesDropped { get; private set; }

    /// <summary>Bumped each time <see cref="Update"/> puts a new frame into the texture.</summary>
    public int FrameSerial { get; private set; }

    /// <summary>Loops the medium from its end. Changing it while a run is going restarts the run at the same place.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            if (loop == value) return;
            loop = value;
            if (run is not null && Info.Duration > 0) Restart(Position);
        }
    }

    /// <summary>
    /// Which of the medium's sound streams plays (from 0; out of range, or a medium without sound, keeps the
    /// present one). Changing it while a run is going restarts the run at the same place. Main thread.
    /// </summary>
    public int AudioStream
    {
        get => audioStream;
        set
        {
            if (value == audioStream || value < 0 || (State == DecoderState.Ready && value >= Info.AudioStreams)) return;
            audioStream = value;
            if (run is not null) Restart(Position);
        }
    }

    int audioStream;

    /// <summary>Seconds into the medium of what is shown now.</summary>
    public double Position
    {
        get
        {
            double pts = CurrentPts();
            double d = Info.Duration;
            if (ended) return d > 0 ? d : pts;
            if (d <= 0) return Math.Max(0, pts);
            if (loop) return ((pts % d) + d) % d;
            return Math.Clamp(pts, 0, d);
        }
    }

    double CurrentPts()
    {
        if (!playing || double.IsNaN(anchorClock)) return shownInRun ? lastShownPts : pausedPts;
        return anchorPts + (clock() - anchorClock);
    }

    /// <summary>Starts reading the medium (ffprobe on a worker). Main thread.</summary>
    public void Open()
    {
        lock (probeGate)
        {
            if (probeStarted) return;
            probeStarted = true;
        }
        _ = Task.Run(ProbeAsync);
    }

    async Task ProbeAsync()
    {
        try
        {
            var info = await Probe(input).ConfigureAwait(false);
            lock (probeGate) probed = info;
        }
        catch (Exception e)
        {
            lock (probeGate) probeError = e is MediaException or FileNotFoundException ? e.Message : "Reading the medium failed: " + e.Message;
        }
    }

    /// <summary>Runs ffprobe on the input and reads its answer.</summary>
    public static async Task<MediaInfo> Probe(MediaInput.Checked input, CancellationToken cancel = default)
    {
        var text = new StringBuilder();
        using var run = FfmpegProcess.Start("probe", ["-v", "error", "-protocol_whitelist", input.Protocols, "-of", "json",
            "-show_streams", "-show_format", "-show_chapters", .. input.Format ?? [], input.Input], output =>
            {
                using var r = new StreamReader(output, Encoding.UTF8);
                var all = r.ReadToEnd();
                lock (text) text.Append(all);
            }, program: "ffprobe");
        int code;
        try { code = await run.Exited.WaitAsync(TimeSpan.FromSeconds(30), cancel).ConfigureAwait(false); }
        catch (TimeoutException)
        {
            run.Stop();
            throw new MediaException("The medium did not answer in time: " + MediaInput.ForLog(input.Input));
        }
        if (code != 0)
            throw new MediaException($"Cannot open {MediaInput.ForLog(input.Input)}: {run.LastErrorLine ?? "ffprobe exit code " + code}");
        lock (text) return MediaInfo.Parse(text.ToString());
    }

    /// <summary>Plays from where it stands (the start, the place of a seek or of a pause). Main thread.</summary>
    public void Play()
    {
        if (State == DecoderState.Failed || disposed) return;
        if (ended)
        {
            ended = false;
            pausedPts = 0;
            shownInRun = false;
            StopRun();
        }
        if (playing) return;
        playing = true;
        if (run is not null && shownInRun) anchorPts = lastShownPts;
        else if (run is not null) anchorPts = pausedPts;
        anchorClock = run is not null && (shownInRun || !Info.HasVideo) ? clock() : double.NaN;
        if (State == DecoderState.Ready && run is null) StartRun(pausedPts);
    }

    /// <summary>Holds the picture and the sound where they are. Main thread.</summary>
    public void Pause()
    {
        if (!playing) return;
        pausedPts = CurrentPts();
        if (shownInRun) lastShownPts = Math.Min(lastShownPts, pausedPts);
        playing = false;
        anchorClock = double.NaN;
    }

    /// <summary>Goes to <paramref name="seconds"/> into the medium, playing or paused as before. Main thread.</summary>
    public void Seek(double seconds)
    {
        if (!double.IsFinite(seconds)) return;
        double d = Info.Duration;
        seconds = d > 0 ? Math.Clamp(seconds, 0, d) : Math.Max(0, seconds);
        ended = false;
        Restart(seconds);
    }

    /// <summary>Ends the run; the next <see cref="Play"/> starts from the beginning.</summary>
    public void Stop()
    {
        StopRun();
        playing = false;
        ended = false;
        pausedPts = 0;
        shownInRun = false;
        anchorClock = double.NaN;
    }

    void Restart(double at)
    {
        StopRun();
        pausedPts = at;
        shownInRun = false;
        anchorClock = double.NaN;
        if (State == DecoderState.Ready) StartRun(at);
    }

    /// <summary>
    /// Main thread, once a frame: takes up the probe's answer, follows the run's end or failure, and copies the
    /// newest due frame into <paramref name="target"/> (of the picture's size). True when a new frame went in.
    /// </summary>
    public bool Update(Texture2D? target) => UpdateCore(target, default);

    /// <summary>
    /// As <see cref="Update"/>, copying the frame into <paramref name="buffer"/>: <paramref name="width"/> ×
    /// <paramref name="height"/> RGBA pixels, the picture scaled to fit (nearest pixel), rows bottom-up, or top-down
    /// with <paramref name="topDown"/>. Any thread, as long as one thread drives the decoder.
    /// </summary>
    public bool UpdateInto(Span<byte> buffer, int width, int height, bool topDown = false)
    {
        if (width < 1 || height < 1 || buffer.Length < (long)width * height * 4) throw new ArgumentException("The buffer is smaller than the picture.");
        return UpdateCore(null, new Target(buffer, width, height, topDown));
    }

    readonly ref struct Target(Span<byte> buffer, int width, int height, bool topDown)
    {
        public readonly Span<byte> Buffer = buffer;
        public readonly int Width = width, Height = height;
        public readonly bool TopDown = topDown;
    }

    static void CopyScaled(ReadOnlySpan<byte> from, int fw, int fh, in Target to)
    {
        if (fw == to.Width && fh == to.Height && !to.TopDown)
        {
            from[..(fw * fh * 4)].CopyTo(to.Buffer);
            return;
        }
        for (int y = 0; y < to.Height; y++)
        {
            int sy = (int)((long)y * fh / to.Height);
            int dy = to.TopDown ? to.Height - 1 - y : y;
            var dst = to.Buffer.Slice(dy * to.Width * 4, to.Width * 4);
            var src = from.Slice(sy * fw * 4, fw * 4);
            if (fw == to.Width)
            {
                src.CopyTo(dst);
                continue;
            }
            for (int x = 0; x < to.Width; x++)
            {
                int sx = (int)((long)x * fw / to.Width) * 4;
                src.Slice(sx, 4).CopyTo(dst.Slice(x * 4, 4));
            }
        }
    }

    bool UpdateCore(Texture2D? target, Target into)
    {
        if (disposed) return false;
        if (State == DecoderState.Opening) TakeProbe();
        if (State != DecoderState.Ready || run is null) return false;
        var r = run;
        if (!Info.HasVideo)
        {
            FollowEnd(r, false);
            return false;
        }
        bool wantFirst = !shownInRun;
        double due = playing && !double.IsNaN(anchorClock) ? anchorPts + (clock() - anchorClock) : double.NegativeInfinity;
        double half = 0.5 / Info.FrameRate;
        var frame = r.TakeDue(due + half, wantFirst, out int skipped);
        FramesDropped += skipped;
        if (frame is not { } f)
        {
            FollowEnd(r, true);
            return false;
        }
        if (target is not null && target.width == Info.Width && target.height == Info.Height)
        {
            target.LoadRawTextureData(f.Data.AsSpan(0, r.FrameBytes));
            target.Apply(false);
        }
        else if (into.Width > 0) CopyScaled(f.Data.AsSpan(0, r.FrameBytes), Info.Width, Info.Height, into);
        r.Return(f.Data);
        lastShownPts = f.Pts;
        FramesShown++;
        FrameSerial++;
        if (!shownInRun)
        {
            shownInRun = true;
            if (playing)
            {
                anchorClock = clock();
                anchorPts = f.Pts;
            }
        }
        return true;
    }

    void TakeProbe()
    {
        MediaInfo? info;
        string? error;
        lock (probeGate)
        {
            info = probed;
            error = probeError;
        }
        if (error is not null)
        {
            Fail(error);
            return;
        }
        if (info is not { } i) return;
        Info = i;
        State = DecoderState.Ready;
        StartRun(pausedPts);
    }

    void FollowEnd(Run r, bool drained)
    {
        if (!r.Process.HasExited || (drained && r.HasFrames)) return;
        if (r.Failure is { } failure)
        {
            Fail(failure);
            return;
        }
        if (r.Process.ExitCode != 0)
        {
            Fail($"Playing {LogName} failed: {r.Process.LastErrorLine ?? "ffmpeg exit code " + r.Process.ExitCode}");
            return;
        }
        if (!Info.HasVideo && !r.AudioDrained) return;
        if (!ended && !loop && (shownInRun || !Info.HasVideo))
        {
            ended = true;
            pausedPts = Info.Duration > 0 ? Info.Duration : lastShownPts;
            playing = false;
            anchorClock = double.NaN;
        }
    }

    void Fail(string message)
    {
        State = DecoderState.Failed;
        Error = message;
        playing = false;
        StopRun();
        Debug.LogError("Video: " + message);
    }

    void StartRun(double from)
    {
        int channels = Info.HasAudio ? AudioChannels : 0;
        Run r;
        try
        {
            r = new Run(this, from, channels);
        }
        catch (Exception e) when (e is IOException or FileNotFoundException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            Fail($"Cannot play {LogName}: {e.Message}");
            return;
        }
        run = r;
        audioRun = r.Audio is null ? null : r;
        if (playing && !Info.HasVideo) anchorClock = clock();
    }

    void StopRun()
    {
        var r = run;
        run = null;
        audioRun = null;
        r?.Stop(spare);
    }

    /// <summary>
    /// Audio thread: fills <paramref name="block"/> (interleaved, <see cref="AudioChannels"/> channels at the
    /// output rate) with the next decoded sound. Returns the values written; the rest is left as it was.
    /// Nothing is taken while paused or before the first picture of a run is shown.
    /// </summary>
    public int ReadAudio(Span<float> block)
    {
        var r = audioRun;
        if (r?.Audio is not { } ring || !playing || (Info.HasVideo && !shownInRun)) return 0;
        return ring.Read(block);
    }

    /// <summary>Values of sound waiting to be read.</summary>
    public int AudioQueued => audioRun?.Audio?.Count ?? 0;

    /// <summary>Frames decoded and waiting (for tests and benchmarks).</summary>
    public int FramesQueued => run?.QueuedCount ?? 0;

    /// <summary>The run's clock: seconds from the medium's start, counting on over loops.</summary>
    internal double PlayClock => CurrentPts();

    /// <summary>The latest time of a waiting frame, or NaN.</summary>
    internal double LastQueuedPts => run?.LastPts() ?? double.NaN;

    /// <summary>The earliest time of a waiting frame, or NaN.</summary>
    public double NextFramePts => run?.PeekPts() ?? double.NaN;

    /// <summary>True once the run's picture stream has ended (for tests).</summary>
    public bool PictureStreamEnded => run?.VideoEnded ?? true;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        StopRun();
        playing = false;
    }

    readonly record struct Frame(byte[] Data, double Pts);

    /// <summary>One ffmpeg process from one place in the medium.</summary>
    sealed class Run
    {
        readonly FfmpegDecoder owner;
        readonly object gate = new();
        readonly Queue<Frame> ready = new(QueuedFrames);
        readonly Stack<byte[]> free = new();
        readonly double from, frameTime;
        readonly Fifo? fifo;
        readonly Thread? audioThread;
        volatile bool stopping;
        int allocated;

        public Run(FfmpegDecoder owner, double from, int channels)
        {
            this.owner = owner;
            this.from = from;
            var info = owner.Info;
            frameTime = 1 / info.FrameRate;
            FrameBytes = info.Width * info.Height * 4;
            foreach (var b in owner.spare)
                if (b.Length == FrameBytes && free.Count <= QueuedFrames) free.Push(b);
            owner.spare.Clear();
            allocated = free.Count;
            var args = new List<string> { "-nostdin", "-hide_banner", "-loglevel", "error", "-y", "-protocol_whitelist", owner.input.Protocols };
            if (owner.loop && info.Duration > 0) args.AddRange(["-stream_loop", "-1"]);
            if (from > 0 && info.Duration > 0) args.AddRange(["-ss", from.ToString("0.######", System.Globalization.CultureInfo.InvariantCulture)]);
            if (owner.input.Format is { } format) args.AddRange(format);
            args.AddRange(["-i", owner.input.Input]);
            if (info.HasVideo)
                args.AddRange(["-map", "0:v:0", "-vf", "vflip", "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1"]);
            if (channels > 0)
            {
                fifo = Fifo.Create("audio.pcm");
                Audio = new AudioRing((int)(AudioSeconds * AudioSettings.OutputRate) * channels);
                args.AddRange(["-map", "0:a:" + owner.audioStream.ToString(System.Globalization.CultureInfo.InvariantCulture), "-f", "s16le", "-acodec", "pcm_s16le", "-ar", AudioSettings.OutputRate.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    "-ac", channels.ToString(System.Globalization.CultureInfo.InvariantCulture), fifo.Path]);
            }
            else if (!info.HasVideo) throw new IOException("The medium has no picture, and its sound is not wanted.");
            try
            {
                Process = FfmpegProcess.Start("video", args, info.HasVideo ? ReadPictures : null);
            }
            catch
            {
                fifo?.Dispose();
                throw;
            }
            if (!info.HasVideo) VideoEnded = true;
            if (fifo is not null)
            {
                audioThread = new Thread(ReadSound) { IsBackground = true, Name = "video-audio" };
                audioThread.Start();
                _ = ReleaseReaderAfterExit();
            }
        }

        public FfmpegProcess Process { get; }
        public int FrameBytes { get; }
        public AudioRing? Audio { get; }
        public volatile bool VideoEnded;
        public volatile bool AudioDrained;
        public string? Failure { get; private set; }

        public bool HasFrames
        {
            get { lock (gate) return ready.Count > 0; }
        }

        public int QueuedCount
        {
            get { lock (gate) return ready.Count; }
        }

        public double LastPts()
        {
            lock (gate) return ready.Count > 0 ? ready.Last().Pts : double.NaN;
        }

        public double PeekPts()
        {
            lock (gate) return ready.Count > 0 ? ready.Peek().Pts : double.NaN;
        }

        /// <summary>The newest frame due by <paramref name="due"/>; with <paramref name="first"/>, the first waiting one regardless.</summary>
        public Frame? TakeDue(double due, bool first, out int skipped)
        {
            skipped = 0;
            lock (gate)
            {
                if (ready.Count == 0) return null;
                if (first) return Dequeue();
                if (ready.Peek().Pts > due) return null;
                var f = Dequeue();
                while (ready.Count > 0 && ready.Peek().Pts <= due)
                {
                    free.Push(f.Data);
                    skipped++;
                    f = Dequeue();
                }
                Monitor.PulseAll(gate);
                return f;
            }
        }

        Frame Dequeue()
        {
            var f = ready.Dequeue();
            Monitor.PulseAll(gate);
            return f;
        }

        public void Return(byte[] data)
        {
            lock (gate)
            {
                if (stopping) return;
                free.Push(data);
                Monitor.PulseAll(gate);
            }
        }

        void ReadPictures(Stream output)
        {
            long index = 0;
            while (true)
            {
                byte[]? buffer;
                lock (gate)
                {
                    while (!stopping && (ready.Count >= QueuedFrames || free.Count == 0 && allocated > QueuedFrames)) Monitor.Wait(gate, 200);
                    if (stopping) return;
                    if (free.Count > 0) buffer = free.Pop();
                    else
                    {
                        allocated++;
                        buffer = null;
                    }
                }
                buffer ??= new byte[FrameBytes];
                int got = 0;
                while (got < FrameBytes)
                {
                    int n = output.Read(buffer, got, FrameBytes - got);
                    if (n <= 0) break;
                    got += n;
                }
                if (got < FrameBytes)
                {
                    if (got > 0 && !stopping && !Process.IsStopping) Failure = $"The picture stream of {owner.LogName} ended inside a frame.";
                    VideoEnded = true;
                    return;
                }
                lock (gate)
                {
                    if (stopping) return;
                    ready.Enqueue(new Frame(buffer, from + index * frameTime));
                }
                index++;
            }
        }

        // A reader still waiting for ffmpeg to open the pipe (ffmpeg failed first) is let go once ffmpeg is gone.
        async Task ReleaseReaderAfterExit()
        {
            await Process.Exited.ConfigureAwait(false);
            for (int i = 0; i < 50 && !AudioDrained; i++)
            {
                fifo!.ReleaseWaitingReader();
                await Task.Delay(100).ConfigureAwait(false);
            }
        }

        void ReadSound()
        {
            var bytes = new byte[8192];
            var values = new float[bytes.Length / 2];
            int carry = 0;
            try
            {
                using var pipe = new FileStream(fifo!.Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
                int n;
                while ((n = pipe.Read(bytes, carry, bytes.Length - carry)) > 0)
                {
                    if (stopping) continue; // drained so ffmpeg never blocks on a pipe nobody reads
                    n += carry;
                    int whole = n / 2;
                    for (int i = 0; i < whole; i++) values[i] = (short)(bytes[2 * i] | (bytes[2 * i + 1] << 8)) / 32768f;
                    carry = n - whole * 2;
                    if (carry > 0) bytes[0] = bytes[n - 1];
                    Audio!.Write(values.AsSpan(0, whole), () => stopping || owner.playing);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
            finally
            {
                AudioDrained = true;
                fifo!.Dispose();
            }
        }

        public void Stop(List<byte[]> spare)
        {
            lock (gate)
            {
                stopping = true;
                while (ready.Count > 0) free.Push(ready.Dequeue().Data);
                spare.AddRange(free);
                free.Clear();
                Monitor.PulseAll(gate);
            }
            Audio?.Close();
            Process.Stop();
        }
    }
}

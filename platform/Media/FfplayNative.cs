using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.InteropServices;
using NorvexVR.Engine;

namespace NorvexVR.Platform;

/// <summary>
/// The command-line style player's entry points, with the calls and answers of the native player library, over
/// the ffmpeg decoder. <see cref="ffplay_start"/> blocks on its caller's thread while the medium plays; the
/// frames go into the buffer given by <see cref="ffplay_set_video_buffer"/>, the sound is pulled by
/// <see cref="ffplay_get_audio"/>. Options only that player knows are translated ("-ss", "-loop", "-an") or
/// dropped with a log line; the input must pass <see cref="MediaInput.Check"/> for <see cref="MediaRoots"/>.
/// </summary>
public static class FfplayNative
{
    static readonly ConcurrentDictionary<int, Player> players = new();
    static int audioSpecSize = AudioSettings.BlockFrames * 2, audioChannels = 2, sampleRate = AudioSettings.OutputRate;
    static int flipMode, resetAudio;

    /// <summary>The folders local media may come from; the app's data, persistent-data and cache folders.</summary>
    public static Func<IEnumerable<string>> MediaRoots { get; set; } = () =>
        [Application.readOnlyDataPath, Application.persistentDataPath, Application.temporaryCachePath];

    /// <summary>The last error of each player id, for its owner's log.</summary>
    public static string? LastError(int id) => players.TryGetValue(id, out var p) ? p.Error : null;

    public static int ffplay_start(int argc, string?[] argv, int id, string? logFile)
    {
        ArgumentNullException.ThrowIfNull(argv);
        var p = new Player(id);
        if (!players.TryAdd(id, p)) return -1;
        try { return p.Run([.. argv.Take(Math.Min(argc, argv.Length)).Select(a => a ?? "")], logFile); }
        finally { players.TryRemove(new KeyValuePair<int, Player>(id, p)); }
    }

    public static void ffplay_stop(int id)
    {
        if (players.TryGetValue(id, out var p)) p.Post(Op.Stop, 0);
    }

    public static int ffplay_is_running(int id) => players.TryGetValue(id, out var p) && p.Running ? 1 : 0;
    public static double ffplay_get_duration(int id) => players.TryGetValue(id, out var p) ? p.Duration : 0;
    public static double ffplay_get_master_clock(int id) => players.TryGetValue(id, out var p) ? p.Clock : double.NaN;
    public static int ffplay_get_paused(int id) => players.TryGetValue(id, out var p) ? p.PausedState : -1;
    public static int ffplay_get_muted(int id) => players.TryGetValue(id, out var p) && p.Muted ? 1 : 0;
    public static int ffplay_get_loop(int id) => players.TryGetValue(id, out var p) && p.Loop ? 1 : 0;
    public static int ffplay_has_chapter(int id) => players.TryGetValue(id, out var p) && p.Chapters > 0 ? 1 : 0;

    public static int ffplay_set_loop(int id, int value) => Post(id, Op.Loop, value);
    public static int ffplay_toggle_pause(int id) => Post(id, Op.TogglePause, 0);
    public static int ffplay_toggle_mute(int id)
    {
        if (!players.TryGetValue(id, out var p)) return -1;
        p.Muted = !p.Muted;
        return 0;
    }

    public static int ffplay_step_to_next_frame(int id) => Post(id, Op.Step, 0);
    /// <summary>Moves to the next stream of the kind (video 0, sound 1, subtitles 3); only sound streams can change here.</summary>
    public static int ffplay_stream_cycle_channel(int id, int codecType) => Post(id, Op.Cycle, codecType);
    public static int ffplay_seek(int id, double fraction) => double.IsFinite(fraction) ? Post(id, Op.SeekFraction, Math.Clamp(fraction, 0, 1)) : -1;
    public static int ffplay_seek_incr_seconds(int id, double seconds) => double.IsFinite(seconds) ? Post(id, Op.SeekBy, seconds) : -1;
    /// <summary>Goes <paramref name="step"/> chapters on from the one playing: not before the first, nothing past the last.</summary>
    public static int ffplay_seek_chapter(int id, int step) => Post(id, Op.Chapter, step);

    /// <summary>The codec type of sound streams in <see cref="ffplay_stream_cycle_channel"/>.</summary>
    public const int AudioCodecType = 1;

    /// <summary>Fills <paramref name="buffer"/> (16-bit samples, <paramref name="bytes"/> bytes) with the next sound; negative when none came.</summary>
    public static int ffplay_get_audio(int id, short[] buffer, int bytes)
    {
        if (!players.TryGetValue(id, out var p) || buffer is null) return -1;
        return p.ReadAudio(buffer.AsSpan(0, Math.Min(buffer.Length, bytes / 2)));
    }

    public static void ffplay_set_audio_spec_size(int values) => audioSpecSize = Math.Max(1, values);
    public static void ffplay_set_audio_channels(int channels) => audioChannels = Math.Clamp(channels, 1, 8);
    public static void ffplay_set_audio_sample_rate(int rate) => sampleRate = rate;

    /// <summary>The player writes RGBA frames of <paramref name="width"/> × <paramref name="height"/> there (the last rows of the height stay spare).</summary>
    public static void ffplay_set_video_buffer(int id, IntPtr buffer, int width, int height)
    {
        if (players.TryGetValue(id, out var p)) p.SetBuffer(buffer, width, height);
    }

    public static int ffplay_get_frame_width(int id) => players.TryGetValue(id, out var p) ? p.FrameWidth : 0;
    public static int ffplay_get_frame_height(int id) => players.TryGetValue(id, out var p) ? p.FrameHeight : 0;
    public static void ffplay_set_filp_mode(int value) => flipMode = value;
    public static void ffplay_set_reset_audio(int value) => resetAudio = value;

    /// <summary>The rows of the buffer the player fills: the frame's height, the spare rows left alone.</summary>
    public const int SpareRows = 5;

    static int Post(int id, Op op, double value)
    {
        if (!players.TryGetValue(id, out var p)) return -1;
        p.Post(op, value);
        return 0;
    }

    enum Op { Stop, TogglePause, Step, SeekFraction, SeekBy, Loop, Chapter, Cycle }

    /// <summary>The start of the chapter <paramref name="step"/> on from the one at <paramref name="position"/>, or null past the last.</summary>
    public static double? ChapterStart(IReadOnlyList<double> starts, double position, int step)
    {
        if (starts.Count == 0) return null;
        int current = -1;
        // the chapter playing is the last that has started; a hair before its start counts as inside it
        for (int i = 0; i < starts.Count; i++)
            if (starts[i] <= position + 1e-3) current = i;
        long target = Math.Max(0, (long)current + step);
        return target < starts.Count ? starts[(int)target] : null;
    }

    /// <summary>What the arguments ask: the input, the sound, the start and the loop; the rest is reported as dropped.</summary>
    public readonly record struct Arguments(string Input, bool Audio, double Start, bool Loop, IReadOnlyList<string> Dropped);

    /// <summary>Reads "ffplay [options] input" the way the player would, keeping what the decoder can do.</summary>
    public static Arguments Parse(IReadOnlyList<string> argv)
    {
        if (argv.Count < 2) throw new MediaException("The player was given no input.");
        bool audio = true, loop = false;
        double start = 0;
        var dropped = new List<string>();
        for (int i = 1; i < argv.Count - 1; i++)
        {
            string a = argv[i];
            string? next = i + 1 < argv.Count - 1 ? argv[i + 1] : null;
            switch (a)
            {
                case "-an": audio = false; break;
                case "-ss" when next is not null && double.TryParse(next, NumberStyles.Float, CultureInfo.InvariantCulture, out var ss) && double.IsFinite(ss):
                    start = Math.Max(0, ss); i++; break;
                case "-loop" when next is not null && int.TryParse(next, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n):
                    loop = n != 1; i++; break;
                default:
                    // an option with a value takes the value with it
                    if (a.StartsWith('-') && next is not null && !next.StartsWith('-')) { dropped.Add(a + " " + next); i++; }
                    else dropped.Add(a);
                    break;
            }
        }
        return new Arguments(argv[^1], audio, start, loop, dropped);
    }

    sealed class Player(int id)
    {
        readonly ConcurrentQueue<(Op Op, double Value)> ops = new();
        readonly object bufferGate = new();
        readonly ManualResetEventSlim wake = new();
        IntPtr buffer;
        int bufferWidth, bufferHeight;
        FfmpegDecoder? decoder;
        volatile bool running = true;
        float[] audioScratch = [];

        public volatile bool Muted;
        public volatile bool Loop;
        public volatile string? Error;
        public volatile int FrameWidth, FrameHeight, PausedState = -1, Chapters;
        double duration, clock = double.NaN;

        public bool Running => running;
        public double Duration => Volatile.Read(ref duration);
        public double Clock => Volatile.Read(ref clock);

        public void Post(Op op, double value)
        {
            ops.Enqueue((op, value));
            wake.Set();
        }

        public void SetBuffer(IntPtr at, int width, int height)
        {
            lock (bufferGate)
            {
                buffer = at;
                bufferWidth = width;
                bufferHeight = height;
            }
        }

        public int Run(IReadOnlyList<string> argv, string? logFile)
        {
            using var log = logFile is null ? null : new StreamWriter(new FileStream(logFile, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            try
            {
                var args = Parse(argv);
                foreach (var d in args.Dropped) Write(log, "option not supported, dropped: " + d);
                var input = MediaInput.Check(args.Input, MediaRoots());
                var wall = System.Diagnostics.Stopwatch.StartNew();
                using var dec = new FfmpegDecoder(input, args.Audio ? audioChannels : 0, () => wall.Elapsed.TotalSeconds);
                decoder = dec;
                dec.Loop = args.Loop;
                Loop = args.Loop;
                dec.Open();
                bool started = false;
                while (true)
                {
                    while (ops.TryDequeue(out var op))
                    {
                        switch (op.Op)
                        {
                            case Op.Stop: return 0;
                            case Op.TogglePause: if (dec.IsPlaying) dec.Pause(); else dec.Play(); break;
                            case Op.Step: dec.Pause(); dec.Seek(dec.Position + 1 / Math.Max(1, dec.Info.FrameRate)); break;
                            case Op.SeekFraction: dec.Seek(op.Value * dec.Info.Duration); break;
                            case Op.SeekBy: dec.Seek(dec.Position + op.Value); break;
                            case Op.Loop: dec.Loop = op.Value != 0; Loop = dec.Loop; break;
                            case Op.Chapter:
                                if (dec.State == DecoderState.Ready && ChapterStart(dec.Info.Chapters, dec.Position, (int)op.Value) is { } at) dec.Seek(at);
                                break;
                            case Op.Cycle:
                                if ((int)op.Value != AudioCodecType) Write(log, $"only sound streams can be cycled; codec type {(int)op.Value} left as it is");
                                else if (args.Audio && dec.State == DecoderState.Ready && dec.Info.AudioStreams > 1)
                                    dec.AudioStream = (dec.AudioStream + 1) % dec.Info.AudioStreams;
                                break;
                        }
                    }
                    if (dec.State == DecoderState.Opening) dec.Update(null);
                    if (dec.State == DecoderState.Failed)
                    {
                        Error = dec.Error;
                        Write(log, dec.Error ?? "failed");
                        return 1;
                    }
                    if (dec.State == DecoderState.Ready && !started)
                    {
                        started = true;
                        Chapters = dec.Info.Chapters.Count;
                        Volatile.Write(ref duration, dec.Info.Duration);
                        if (args.Start > 0) dec.Seek(args.Start);
                        dec.Play();
                    }
                    if (dec.State == DecoderState.Ready)
                    {
                        lock (bufferGate)
                        {
                            if (buffer != IntPtr.Zero && bufferWidth > 0 && bufferHeight > SpareRows)
                            {
                                int h = bufferHeight - SpareRows;
                                unsafe
                                {
                                    var span = new Span<byte>((void*)buffer, bufferWidth * h * 4);
                                    dec.UpdateInto(span, bufferWidth, h, topDown: flipMode == 0);
                                }
                            }
                            else dec.Update(null);
                        }
                        // the size is known once the first picture was decoded
                        if (FrameWidth < 1 && dec.FramesShown > 0) (FrameWidth, FrameHeight) = (dec.Info.Width, dec.Info.Height);
                        if (!dec.Info.HasVideo) (FrameWidth, FrameHeight) = (1, 1);
                        Volatile.Write(ref clock, dec.FramesShown > 0 ? dec.Position : double.NaN);
                        PausedState = dec.IsPlaying ? 0 : 1;
                        if (dec.Ended) return 0;
                    }
                    wake.Wait(5);
                    wake.Reset();
                }
            }
            catch (MediaException e)
            {
                Error = e.Message;
                Write(log, e.Message);
                return 1;
            }
            finally
            {
                decoder = null;
                running = false;
            }
        }

        void Write(StreamWriter? log, string line)
        {
            Debug.Log($"ffplay {id}: " + line);
            log?.WriteLine(line);
        }

        public int ReadAudio(Span<short> into)
        {
            var d = decoder;
            if (d is null || !running) return -1;
            if (audioScratch.Length < into.Length) audioScratch = new float[into.Length];
            int n = d.ReadAudio(audioScratch.AsSpan(0, into.Length));
            if (n == 0) return -1;
            bool mute = Muted;
            for (int i = 0; i < n; i++) into[i] = mute ? (short)0 : (short)Math.Clamp(audioScratch[i] * 32768f, -32768f, 32767f);
            into[n..].Clear();
            return n * 2;
        }
    }
}

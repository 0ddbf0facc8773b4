/*
 * Runs a command-line style media player in the engine's process and moves its picture and sound
 * into engine objects. Play and Init choose a player id and start the SetUp coroutine, which
 * learns the sound format, starts the player thread, waits for a picture size and hands over the
 * frame buffer. After that Update copies pictures on the main thread while the hook fetches
 * samples on the audio thread. bufferLock guards the native buffer, and volatile fields carry the
 * sound state between threads. Dispose asks the player to stop, and the player thread itself then
 * frees the buffer.
 */
using System.Collections;
using System.Runtime.InteropServices;
using System.Text;
using NorvexVR.Engine;
using NorvexVR.Platform;

/// <summary>Folders an input path may be relative to.</summary>
public enum FfplayPathKind
{
    NONE = 0,
    STREAMING_ASSETS_PATH = 1,
    PERSISTENT_DATA_PATH = 2,
    TEMPORARY_CACHE_PATH = 3,
}

/// <summary>
/// Plays a medium with the command-line style player: builds its arguments, runs it on a thread of its own,
/// copies each picture from the shared frame buffer into a texture every frame (through the frame uploader on
/// OpenGL ES), and pulls its sound through a tap on the audio source's object.
/// </summary>
public class FfplayCommand : Behaviour
{
    public const string LIB_NAME = "ffmpegkit";
    /// <summary>
    /// Sound blocks dropped after a seek; until they are counted down, CurrentTime and Paused
    /// answer from their stored values.
    /// </summary>
    public const int SEEKING_AUDIO_FRAMES_START = 4;

    public bool ExecuteOnStart = true;
    public string Options = "";
    public FfplayPathKind DefaultPath = FfplayPathKind.NONE;
    public string InputPath = "";
    public VideoTextureHolder? VideoTexture;
    public AudioSource? AudioSourceComponent;
    public bool PrintStdErr;
    /// <summary>
    /// Gain used by the audio thread, refreshed in Update so that the sound callback need not read
    /// the audio source.
    /// </summary>
    public float volume;
    public UIEvent FfinitDone = new();

    /// <summary>
    /// Shared by the instances, so that each Init takes a fresh id.
    /// </summary>
    static int nextId;

    /// <summary>The speaker mode the sound is laid out for (the audio system's; tests set others).</summary>
    public static Func<AudioSpeakerMode> SpeakerMode = () => AudioSettings.speakerMode;

    /// <summary>
    /// -1 while there is no player; Init gives out ids above zero, which the &gt; 0 tests rely on.
    /// </summary>
    int currentId_ = -1;
    public Vector2Int RawVideoFrameSize;
    /// <summary>
    /// Size of the picture in the frame buffer: that of the target texture if there is one,
    /// otherwise RawVideoFrameSize.
    /// </summary>
    int width_, height_;
    IntPtr videoBufferPtr_;
    int videoBufferSize_;
    Texture2D? tempTexture_;
    Thread? thread_;
    Coroutine? setup_;
    readonly Dictionary<Texture2D, int> openGLIds_ = [];
    /// <summary>
    /// Written by the audio thread and awaited by SetUp; -1 until the first sound block arrives.
    /// </summary>
    volatile int channels_ = -1, audioDataSize_ = -1;
    /// <summary>
    /// While true, the sound callback fetches nothing: during set-up, and while a call is already
    /// at work.
    /// </summary>
    volatile bool audioLock_ = true;
    volatile int seekingAudioFrames_;
    double prevDuration_, prevCurrentTime_;
    bool prevPaused_;
    string? logFilePath_;
    // the frame buffer's release (player thread) and every copy out of it (main thread) never overlap
    readonly object bufferLock = new();
    short[] pcm = [];
    byte[] frameBytes = [];

    /// <summary>The player's arguments, once set up (for tests and the log).</summary>
    public IReadOnlyList<string> Arguments { get; private set; } = [];

    public int CurrentId => currentId_;

    protected override void Start()
    {
        if (ExecuteOnStart) Play();
    }

    protected override void OnDestroy()
    {
        Dispose();
        if (IsAlive(tempTexture_)) Destroy(tempTexture_);
    }

    public void Play()
    {
        // Only a living thread counts as playing, so a call after the player has ended sets it up
        // again.
        if (currentId_ > 0 && thread_ is { IsAlive: true }) return;
        Init();
    }

    public void Init()
    {
        int previous = currentId_;
        // Ids begin at a random positive number and are drawn anew at int.MaxValue, so nextId++
        // can't overflow into negative values.
        if (nextId == 0 || nextId == int.MaxValue) nextId = System.Random.Shared.Next(1, int.MaxValue);
        currentId_ = nextId++;
        if (setup_ is not null)
        {
            StopCoroutine(setup_);
            // the player of the earlier set-up ends, which ends its thread
            if (thread_ is { IsAlive: true } && previous > 0) FfplayNative.ffplay_stop(previous);
        }
        // Holds the sound callback back until SetUp has handed over the frame buffer.
        audioLock_ = true;
        setup_ = StartCoroutine(SetUp(FfinitDone));
    }

    /// <summary>The frame buffer's size: at least the rows the player writes (height + 5) of 4-byte pixels, and 5 bytes per pixel.</summary>
    public static int FrameBufferBytes(int width, int height) => Math.Max(5 * width * height, 4 * width * (height + FfplayNative.SpareRows));

    /// <summary>Channels of the sound for a speaker mode.</summary>
    public static int ChannelsFor(AudioSpeakerMode mode) => mode switch
    {
        AudioSpeakerMode.Mono => 1,
        AudioSpeakerMode.Stereo => 2,
        AudioSpeakerMode.Quad => 4,
        AudioSpeakerMode.Surround => 5,
        AudioSpeakerMode.Mode5point1 => 6,
        AudioSpeakerMode.Mode7point1 => 8,
        _ => 2,
    };

    /// <summary>The options as separate arguments: placeholders filled, line breaks as blanks, quoted stretches kept whole.</summary>
    public static List<string> SplitOptions(string? options)
    {
        // Order matters: \r\n becomes \n first, so that a backslash or caret before either kind of
        // line end is seen as a continuation, and those go before the plain \n, or the mark would
        // stay behind as an argument. Paths are filled in before splitting, so a placeholder whose
        // folder may contain blanks needs quotes around it.
        string s = (options ?? "")
            .Replace("{PERSISTENT_DATA_PATH}", Application.persistentDataPath)
            .Replace("{TEMPORARY_CACHE_PATH}", Application.temporaryCachePath)
            .Replace("\r\n", "\n").Replace("\\\n", " ").Replace("^\n", " ").Replace("\n", " ")
            .Replace("{STREAMING_ASSETS_PATH}", Application.readOnlyDataPath);
        var parts = new List<string>();
        var cur = new StringBuilder();
        char quote = '\0';
        bool any = false;
        foreach (char c in s)
        {
            if (quote != '\0')
            {
                if (c == quote) quote = '\0';
                else cur.Append(c);
                continue;
            }
            // Quotes group without ending an argument: -vf "scale=640:-1, fps=30" gives -vf and
            // scale=640:-1, fps=30, while a"b c"d gives ab cd. The other quote character is plain
            // text inside, and an unclosed quote runs to the end.
            if (c is '"' or '\'') { quote = c; any = true; continue; }
            if (char.IsWhiteSpace(c))
            {
                if (cur.Length > 0 || any) parts.Add(cur.ToString());
                cur.Clear();
                any = false;
                continue;
            }
            cur.Append(c);
        }
        if (cur.Length > 0 || any) parts.Add(cur.ToString());
        // An empty pair of quotes is collected above but dropped here, so it never reaches the
        // player as an argument.
        return [.. parts.Where(p => p.Length > 0)];
    }

    /// <summary>
    /// Path.Combine returns InputPath alone when that is already a rooted path, whatever folder is
    /// chosen.
    /// </summary>
    string InputFull() => DefaultPath switch
    {
        FfplayPathKind.STREAMING_ASSETS_PATH => Path.Combine(Application.readOnlyDataPath, InputPath),
        FfplayPathKind.PERSISTENT_DATA_PATH => Path.Combine(Application.persistentDataPath, InputPath),
        FfplayPathKind.TEMPORARY_CACHE_PATH => Path.Combine(Application.temporaryCachePath, InputPath),
        _ => InputPath,
    };

    /// <summary>The argument list the player gets.</summary>
    public List<string> BuildArguments()
    {
        // The program name takes the first place, as in a C argument vector. The input goes last
        // and is not split, so blanks in it need no quotes.
        var args = new List<string> { "ffplay" };
        if (AudioSourceComponent is null) args.Add("-an");
        args.AddRange(SplitOptions(Options));
        args.Add(InputFull());
        return args;
    }

    IEnumerator SetUp(UIEvent done)
    {
        tempTexture_ = null;
        logFilePath_ = PrintStdErr ? Path.Combine(Application.temporaryCachePath, Guid.NewGuid() + ".log") : null;
        FfplayNative.ffplay_set_filp_mode(1);
        FfplayNative.ffplay_set_reset_audio(1);
        var args = BuildArguments();
        Arguments = args;
        // The thread keeps its own copy of the id, because a later Init or Dispose changes
        // currentId_ while this player may still be ending.
        int id = currentId_;
        if (AudioSourceComponent is { } source)
        {
            FfplayNative.ffplay_set_audio_sample_rate(AudioSettings.outputSampleRate);
            int channels = ChannelsFor(SpeakerMode());
            int rate = AudioSettings.outputSampleRate;
            source.clip = AudioClip.Create("Audio", 2 * rate, channels, rate, true);
            source.loop = true;
            source.Play();
            var hook = source.GetComponent<FfplayAudioHook>() ?? source.sceneObject.AddComponent<FfplayAudioHook>();
            // The hook's calls report the channel count and block size that the loop below waits
            // for, so the source must already be playing, and the player is started only
            // afterwards.
            hook.Player = this;
            while (channels_ <= 0 || audioDataSize_ <= 0) yield return null;
            FfplayNative.ffplay_set_audio_channels(channels_);
            FfplayNative.ffplay_set_audio_spec_size(audioDataSize_);
        }
        string? log = logFilePath_;
        thread_ = new Thread(() =>
        {
            // Returns only when the player has ended, so the buffer is freed after its last write.
            // The count leaves out the closing null.
            FfplayNative.ffplay_start(args.Count, [.. args, null], id, log);
            lock (bufferLock)
            {
                if (videoBufferPtr_ != IntPtr.Zero) Marshal.FreeHGlobal(videoBufferPtr_);
                videoBufferPtr_ = IntPtr.Zero;
                videoBufferSize_ = 0;
            }
            if (log is not null)
            {
                // A log that can't be deleted is left in the cache folder; an exception escaping
                // this thread would end the process.
                try { File.Delete(log); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        })
        { IsBackground = true, Name = "ffplay " + id };
        thread_.Start();
        while (FfplayNative.ffplay_get_frame_width(id) < 1 || FfplayNative.ffplay_get_frame_height(id) < 1)
        {
            // A player that ends before giving a size would keep this loop waiting forever.
            // FfinitDone is not raised in that case.
            if (!thread_.IsAlive)
            {
                Debug.LogError("FfplayCommand: " + (FfplayNative.LastError(id) ?? "the player ended before its first picture"));
                yield break;
            }
            yield return null;
        }
        RawVideoFrameSize = new Vector2Int(FfplayNative.ffplay_get_frame_width(id), FfplayNative.ffplay_get_frame_height(id));
        // An existing texture decides the picture size; only an empty holder gets a new texture in
        // the medium's own size.
        if (VideoTexture is null) (width_, height_) = (RawVideoFrameSize.x, RawVideoFrameSize.y);
        else if (VideoTexture.texture is { } t) (width_, height_) = (t.width, t.height);
        else
        {
            (width_, height_) = (RawVideoFrameSize.x, RawVideoFrameSize.y);
            tempTexture_ = new Texture2D(width_, height_, TextureFormat.RGBA32, false);
            VideoTexture.texture = tempTexture_;
        }
        // For 640 x 360 the buffer has 5 * 640 * 360 = 1,152,000 bytes, of which the player is
        // given 365 rows (934,400 bytes) and frameBytes takes the 921,600 of the picture. Below 20
        // rows the 4-byte term of FrameBufferBytes is the larger one.
        lock (bufferLock)
        {
            videoBufferSize_ = FrameBufferBytes(width_, height_);
            videoBufferPtr_ = Marshal.AllocHGlobal(videoBufferSize_);
            // AllocHGlobal doesn't clear memory, so zeros are written before Update can show the
            // buffer.
            Marshal.Copy(new byte[videoBufferSize_], 0, videoBufferPtr_, videoBufferSize_);
            frameBytes = new byte[width_ * height_ * 4];
            FfplayNative.ffplay_set_video_buffer(id, videoBufferPtr_, width_, height_ + FfplayNative.SpareRows);
        }
        audioLock_ = false;
        done.Invoke();
    }

    protected override void Update()
    {
        if (currentId_ <= 0 || FfplayNative.ffplay_is_running(currentId_) == 0) return;
        var s = AudioSourceComponent;
        // Set before the texture check, so the sound follows the source's volume even with no
        // picture target. Full source volume gives 0.8.
        volume = s is null ? 0f : s.mute ? 0f : s.volume * 0.8f;
        if (VideoTexture?.texture is not Texture2D tex || !IsAlive(tex)) return;
        lock (bufferLock)
        {
            // Zero before SetUp has allocated the buffer and again after the player thread has
            // freed it.
            if (videoBufferPtr_ == IntPtr.Zero) return;
            if (GlNative.IsOpenGLES)
            {
                // Uploaders are kept per texture: the first frame of a texture is drawn by the
                // processor and creates its uploader, later frames go through it.
                if (openGLIds_.TryGetValue(tex, out int up))
                {
                    GlNative.openGLCopyBuffer(up, videoBufferPtr_);
                    GlNative.openGLGetRenderEventFunc()(up);
                    return;
                }
                DrawDefault(tex);
                openGLIds_[tex] = GlNative.openGLSetupNativeTextureRender(tex, width_, height_);
                return;
            }
            DrawDefault(tex);
        }
    }

    // 4 bytes a pixel of the picture go into the texture; the spare rows after it stay in the buffer.
    void DrawDefault(Texture2D tex)
    {
        // LoadRawTextureData needs data that fits the texture, so one of another size is left
        // untouched. Callers hold bufferLock and have checked the pointer.
        if (tex.width != width_ || tex.height != height_) return;
        Marshal.Copy(videoBufferPtr_, frameBytes, 0, frameBytes.Length);
        tex.LoadRawTextureData(frameBytes);
        tex.Apply(false);
    }

    /// <summary>Audio thread: the tap's block, replaced by the player's sound.</summary>
    public void OnAudioFilterReadFromFfplayAudio(float[] data, int channels)
    {
        // Stored before any early return, since SetUp waits for both values while no player is
        // running yet.
        channels_ = channels;
        audioDataSize_ = data.Length;
        int id = currentId_;
        if (id <= 0 || FfplayNative.ffplay_is_running(id) == 0 || audioLock_) return;
        audioLock_ = true;
        try
        {
            if (pcm.Length != data.Length) pcm = new short[data.Length];
            // The size is in bytes, two per sample. A negative result leaves the block as it came.
            if (FfplayNative.ffplay_get_audio(id, pcm, pcm.Length * 2) < 0) return;
            // The block was fetched, which moves the player on, but isn't played.
            if (seekingAudioFrames_ > 0)
            {
                seekingAudioFrames_--;
                return;
            }
            float v = volume;
            // Scales 16-bit samples to the range -1 to 1: 16384 at volume 0.8 becomes 0.4.
            for (int i = 0; i < data.Length; i++) data[i] = v * pcm[i] / 32768f;
        }
        finally { audioLock_ = false; }
    }

    public void Dispose()
    {
        // With no living thread there is nothing to stop, so the id is dropped and the stop calls
        // below are skipped.
        if (thread_ is not { IsAlive: true }) currentId_ = -1;
        if (thread_ is { IsAlive: true })
        {
            Debug.Log("关闭渲染线程");
            if (currentId_ > 0) FfplayNative.ffplay_stop(currentId_);
        }
        foreach (var id in openGLIds_.Values) GlNative.openGLFinishNativeTextureRender(id);
        openGLIds_.Clear();
        if (currentId_ > 0)
        {
            FfplayNative.ffplay_stop(currentId_);
            currentId_ = -1;
        }
    }

    public void TogglePause() => FfplayNative.ffplay_toggle_pause(currentId_);
    public void ToggleMuted() => FfplayNative.ffplay_toggle_mute(currentId_);
    public void StepToNextFrame() => FfplayNative.ffplay_step_to_next_frame(currentId_);
    public void StreamCycleChannel(int codecType) => FfplayNative.ffplay_stream_cycle_channel(currentId_, codecType);

    void MarkSeek()
    {
        // Only the sound callback counts this down; without an audio source it would stay above
        // zero and freeze CurrentTime and Paused.
        if (AudioSourceComponent is not null) seekingAudioFrames_ = SEEKING_AUDIO_FRAMES_START;
    }

    public void Seek(double position)
    {
        if (!double.IsFinite(position)) return;
        MarkSeek();
        // position is a fraction of the length: 0.25 of 120 seconds stores 30, which CurrentTime
        // reports while the blocks are dropped.
        prevCurrentTime_ = Duration * position;
        FfplayNative.ffplay_seek(currentId_, position);
    }

    public void SeekTime(double seconds)
    {
        if (!double.IsFinite(seconds)) return;
        MarkSeek();
        prevCurrentTime_ = seconds;
        double d = Duration;
        // The player takes a fraction, so 30 of 120 seconds is sent as 0.25; without a known
        // length none can be formed.
        if (d > 0) FfplayNative.ffplay_seek(currentId_, seconds / d);
    }

    public void SeekIncrSeconds(double seconds)
    {
        MarkSeek();
        FfplayNative.ffplay_seek_incr_seconds(currentId_, seconds);
    }

    public void SeekChapter(int step)
    {
        MarkSeek();
        FfplayNative.ffplay_seek_chapter(currentId_, step);
    }

    public bool IsRunning => FfplayNative.ffplay_is_running(currentId_) != 0;
    public bool Muted => FfplayNative.ffplay_get_muted(currentId_) != 0;
    public bool HasChapter => FfplayNative.ffplay_has_chapter(currentId_) != 0;

    public bool Loop
    {
        get => FfplayNative.ffplay_get_loop(currentId_) != 0;
        set => FfplayNative.ffplay_set_loop(currentId_, value ? 1 : 0);
    }

    public double Duration
    {
        get
        {
            double d = FfplayNative.ffplay_get_duration(currentId_);
            // Keeps the last positive length for moments when the player reports none.
            if (d > 0) prevDuration_ = d;
            return prevDuration_;
        }
    }

    public double CurrentTime
    {
        get
        {
            double c = FfplayNative.ffplay_get_master_clock(currentId_);
            // A clock read during the countdown could still be from before the seek, so the stored
            // time is returned instead.
            if (c > 0 && double.IsFinite(c) && seekingAudioFrames_ <= 0) prevCurrentTime_ = c;
            return prevCurrentTime_;
        }
    }

    public bool Paused
    {
        get
        {
            int p = FfplayNative.ffplay_get_paused(currentId_);
            // A negative answer carries no state, so the last known one stands.
            if (p >= 0 && seekingAudioFrames_ <= 0) prevPaused_ = p != 0;
            return prevPaused_;
        }
    }

    /// <summary>For tests: the frame buffer's address and size.</summary>
    internal (IntPtr Buffer, int Bytes) FrameBuffer
    {
        get { lock (bufferLock) return (videoBufferPtr_, videoBufferSize_); }
    }
}

/// <summary>The component whose texture receives the player's picture.</summary>
public class VideoTextureHolder : Behaviour
{
    /// <summary>
    /// Update draws only into a Texture2D; another kind of texture stays as it is.
    /// </summary>
    public Texture? texture;
}

/// <summary>Hands every block of its audio source to the player, on the audio thread.</summary>
public class FfplayAudioHook : Behaviour
{
    public FfplayCommand? Player;

    /// <summary>
    /// Without a Player the block passes through unchanged.
    /// </summary>
    void OnAudioFilterRead(float[] data, int channels) => Player?.OnAudioFilterReadFromFfplayAudio(data, channels);
}

using System.Collections;
using System.Globalization;
using System.Text;
using NorvexVR.Engine;
using NorvexVR.Platform;

/// <summary>
/// Records what the client shows and plays into a file or a pushed stream: every capture source becomes an
/// ffmpeg input fed through a pipe of its own (raw RGBA frames, 32-bit float samples) by a writer thread of the
/// capture back end. Frames are read back once per 1/FrameRate at the end of a frame; audio arrives in blocks
/// from taps on the audio thread. Scripts fill <see cref="CaptureSources"/>, <see cref="CaptureOptions"/> and
/// <see cref="CaptureOptionsPath"/> and start and stop through the command base.
/// </summary>
public class FfmpegCaptureCommand : FfmpegCommand
{
    /// <summary>Readbacks all captures together start between two waits for the end of a frame.</summary>
    public const int CAPTURE_VIDEO_LIMIT_PER_FRAME = 2;

    static int captureVideoLimitCount_;
    static int waitCaptureVideo_;

    /// <summary>The inputs, in order; the index of each is its stream id.</summary>
    public CaptureSource[] CaptureSources = [new CaptureSource(), new CaptureSource { Type = SourceType.Audio_AudioListener }];

    /// <summary>Appended after the inputs: codecs, filters, output format.</summary>
    public string CaptureOptions = "";

    /// <summary>Appended last: the output file (in the capture folder) or the stream URL.</summary>
    public string CaptureOptionsPath = "";

    static readonly WaitForEndOfFrame endOfFrame = new();

    // the lock of the frame hand-off; each slot pools its own buffers
    readonly object framesLock = new();
    Dictionary<int, CaptureFrameSlot> videoBuffers_ = [];
    Dictionary<int, CaptureAudioQueue> audioBuffers_ = [];
    readonly Dictionary<int, int> audioChannels_ = [];
    List<Thread> threads_ = [];
    readonly Dictionary<int, bool> reverse_ = [];
    Dictionary<int, (int Width, int Height)> texturesSize_ = [];
    readonly Dictionary<int, RenderTexture> renderTextures_ = [];
    // one reused target per stream: the flipped or scaled copy that is read back
    readonly Dictionary<int, RenderTexture> tempTextures_ = [];
    // a game view of the window's own size is read from the window itself, no copy on the GPU
    readonly Dictionary<int, ScreenPixels> screenPixels_ = [];
    readonly HashSet<int> readsWindow_ = [];
    // the frame a game view was last found due in, and the frame its picture was last asked for
    readonly Dictionary<int, int> dueFrame_ = [], askedFrame_ = [];
    readonly Dictionary<int, double> nextCaptureTime_ = [];
    readonly Dictionary<int, string> syncGPUReadbackFormats_ = [];
    Material? flipMaterial_;
    FfmpegCaptureImp? captureImp_;
    AudioListener? audioListener_;
    bool isGetCameraRenderFormat_;
    RenderTextureFormat cameraRenderFormat_ = RenderTextureFormat.Default;
    readonly List<CaptureAudioTap> captureAudios_ = [];
    volatile bool captureAudioEnabled_;
    Behaviour? remoteMicro;
    LocalMicro? localMicro;
    // additions to the audio maps (first block of a stream) and their lookups from other threads
    readonly object streamsLock = new();
    // decided once per build: the audio thread reads it
    volatile bool mixed_;
    volatile int mixedStream_, listenerStream_, microStream_;

    /// <summary>The microphone source in use, or null.</summary>
    public LocalMicro? LocalMicroCom => localMicro;

    /// <summary>The voice-service source in use, or null.</summary>
    public Behaviour? RemoteMicroCom => remoteMicro;

    /// <summary>The back end of the running capture (null when idle).</summary>
    public FfmpegCaptureImp? CaptureImp => captureImp_;

    /// <summary>Whether any source is the mixed stream.</summary>
    public bool hasMixedAudioType() => CaptureSources.Any(s => s is { Type: SourceType.Audio_Mixed });

    /// <summary>Whether any source is a video source.</summary>
    public bool hasVideoStream() => CaptureSources.Any(s => s is not null && (int)s.Type < 3);

    /// <summary>The stream id of the first source of that type; 0 when there is none.</summary>
    public int GetStreamIdBySourceType(SourceType type)
    {
        for (int i = 0; i < CaptureSources.Length; i++)
            if (CaptureSources[i]?.Type == type) return i;
        return 0;
    }

    /// <summary>The frame rate of the first video source; 30 without one.</summary>
    public float DefaultFrameRate()
    {
        foreach (var s in CaptureSources)
            if (s is not null && (int)s.Type < 3) return s.FrameRate;
        return 30;
    }

    /// <summary>Called once the inputs are complete; for variants that feed bytes.</summary>
    public virtual void ByteStart() { }

    protected override void Build() => StartCoroutine(BuildRoutine());

    // ------------------------------------------------------------------ build

    IEnumerator BuildRoutine()
    {
        flipMaterial_ ??= new Material(Shader.Find(Shader.FlipVertical)) { name = "capture flip" };
        audioListener_ = FindObjectOfType<AudioListener>();
        FfmpegCaptureImp imp;
        try { imp = new FfmpegCaptureImp(); }
        catch (Exception e) when (e is IOException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            Debug.LogError("The capture cannot make its pipes: " + e.Message);
            StopFfmpegImmediately();
            yield break;
        }
        captureImp_ = imp;
        var options = new StringBuilder(" -y -re ");
        if (PrintStdErr) GetStdErr = true;
        else
        {
            GetStdErr = ProgressOnScript;
            if (!ProgressOnScript) options.Append(" -loglevel quiet ");
        }
        bool mixed = hasMixedAudioType();
        mixedStream_ = GetStreamIdBySourceType(SourceType.Audio_Mixed);
        listenerStream_ = GetStreamIdBySourceType(SourceType.Audio_AudioListener);
        microStream_ = GetStreamIdBySourceType(SourceType.Audio_LocalMicro);
        mixed_ = mixed;
        // the silence before the first frame keeps sound and picture together; with no picture there is nothing to wait for
        captureAudioEnabled_ = !hasVideoStream();
        var pending = new List<Thread>();
        int rate = AudioSettings.outputSampleRate;
        for (int i = 0; i < CaptureSources.Length; i++)
        {
            var src = CaptureSources[i];
            if (src is null) continue;
            switch (src.Type)
            {
                case SourceType.Video_GameView:
                    reverse_[i] = imp.FlipFrames;
                    AddVideo(imp, options, pending, i, src, Derive(src.Width, src.Height, Screen.width, Screen.height));
                    break;
                case SourceType.Video_Camera:
                    if (!IsAlive(src.SourceCamera)) { Refuse(imp, $"Error: SourceCamera of source {i} is not set."); yield break; }
                    reverse_[i] = true;
                    var view = src.SourceCamera!.rect;
                    AddVideo(imp, options, pending, i, src, Derive(src.Width, src.Height, (int)(view.width * Screen.width), (int)(view.height * Screen.height)));
                    var hook = src.SourceCamera.GetComponents<CaptureCameraHook>().FirstOrDefault(h => h.StreamId == i)
                        ?? src.SourceCamera.sceneObject.AddComponent<CaptureCameraHook>();
                    hook.StreamId = i;
                    hook.Sink = CaptureCameraRenderImage;
                    break;
                case SourceType.Video_RenderTexture:
                    if (!IsAlive(src.SourceRenderTexture)) { Refuse(imp, "Error: SourceRenderTexture is not set."); yield break; }
                    reverse_[i] = true;
                    AddVideo(imp, options, pending, i, src, (src.SourceRenderTexture!.width, src.SourceRenderTexture.height));
                    break;
                case SourceType.Audio_AudioListener:
                case SourceType.Audio_AudioSource:
                    Behaviour? on = src.Type == SourceType.Audio_AudioListener ? audioListener_ : src.SourceAudio;
                    if (!IsAlive(on))
                    {
                        Refuse(imp, src.Type == SourceType.Audio_AudioListener ? "Error: the scene has no audio listener to capture." : $"Error: SourceAudio of source {i} is not set.");
                        yield break;
                    }
                    var tap = on!.sceneObject.AddComponent<CaptureAudioTap>();
                    tap.StreamId = i;
                    tap.Mute = src.Type == SourceType.Audio_AudioSource && src.Mute;
                    tap.Sink = OnAudioFilterWriteToCaptureAudio;
                    captureAudios_.Add(tap);
                    if (mixed) break;
                    int channels;
                    while (!TryChannels(i, out channels))
                    {
                        yield return null;
                        if (!ReferenceEquals(captureImp_, imp)) yield break;
                    }
                    AddAudio(imp, options, pending, i, rate, channels);
                    break;
                case SourceType.Audio_RemoteMicro:
                    remoteMicro = CaptureVoiceSources.Current?.StartRemote(this, i, src.Mute);
                    lock (streamsLock) audioChannels_[i] = 2;
                    if (!mixed) AddAudio(imp, options, pending, i, rate, 2);
                    break;
                case SourceType.Audio_LocalMicro:
                    localMicro = GetComponent<LocalMicro>();
                    if (localMicro is not null) localMicro.OnClickStartBtn();
                    else
                    {
                        localMicro = sceneObject.AddComponent<LocalMicro>();
                        localMicro.Initialized();
                    }
                    break;
                case SourceType.Audio_Mixed:
                    lock (streamsLock) audioChannels_[i] = 2;
                    Debug.Log("sampleRate = " + rate.ToString(CultureInfo.InvariantCulture));
                    AddAudio(imp, options, pending, i, rate, 2);
                    break;
            }
        }
        threads_ = pending;
        foreach (var t in pending) t.Start();
        yield return null;
        if (!ReferenceEquals(captureImp_, imp)) yield break;
        options.Append(' ').Append(CaptureOptions).Append(' ').Append(CaptureOptionsPath);
        RunOptions = options.ToString();
        ByteStart();
        IsBuildFinished = true;
        yield return endOfFrame;
        yield return CapturePasses(imp);
    }

    void Refuse(FfmpegCaptureImp imp, string error)
    {
        Debug.LogError(error);
        if (ReferenceEquals(captureImp_, imp)) StopFfmpegImmediately();
    }

    /// <summary>The size of a video stream: a side below 1 follows from the other and the picture's shape.</summary>
    internal static (int Width, int Height) Derive(int width, int height, int pictureWidth, int pictureHeight)
    {
        if (width < 1 && height < 1) return (pictureWidth, pictureHeight);
        if (width < 1) return (pictureHeight == 0 ? 0 : pictureWidth * height / pictureHeight, height);
        if (height < 1) return (width, pictureWidth == 0 ? 0 : pictureHeight * width / pictureWidth);
        return (width, height);
    }

    void AddVideo(FfmpegCaptureImp imp, StringBuilder options, List<Thread> pending, int i, CaptureSource src, (int Width, int Height) size)
    {
        const string format = "rgba";
        syncGPUReadbackFormats_[i] = format;
        string pipe = imp.GetVideoPipe(size.Width, size.Height);
        var slot = new CaptureFrameSlot(Math.Max(size.Width, 0), Math.Max(size.Height, 0));
        lock (framesLock) videoBuffers_[i] = slot;
        texturesSize_[i] = size;
        float fps = src.FrameRate;
        pending.Add(new Thread(() => imp.VideoWriter(pipe, slot, fps)) { IsBackground = true, Name = $"capture video {i}" });
        options.Append(" -r ").Append(fps.ToString(CultureInfo.InvariantCulture)).Append(" -f rawvideo -s ")
            .Append(size.Width).Append('x').Append(size.Height).Append(" -pix_fmt ").Append(format)
            .Append(" -i \"").Append(pipe).Append("\" ");
    }

    void AddAudio(FfmpegCaptureImp imp, StringBuilder options, List<Thread> pending, int i, int rate, int channels)
    {
        string pipe = imp.GetAudioPipe(rate, channels);
        imp.AudioChannels = channels;
        var queue = Queue(i);
        float fps = DefaultFrameRate();
        pending.Add(new Thread(() => imp.AudioWriter(pipe, queue, fps, rate, channels)) { IsBackground = true, Name = $"capture audio {i}" });
        options.Append(" -f f32le -ar ").Append(rate).Append(" -ac ").Append(channels)
            .Append(" -i \"").Append(pipe).Append("\" ");
    }

    bool TryChannels(int stream, out int channels)
    {
        lock (streamsLock) return audioChannels_.TryGetValue(stream, out channels);
    }

    CaptureAudioQueue Queue(int stream)
    {
        lock (streamsLock)
        {
            if (!audioBuffers_.TryGetValue(stream, out var q)) audioBuffers_[stream] = q = new CaptureAudioQueue();
            return q;
        }
    }

    // ------------------------------------------------------------------ video

    /// <summary>Readbacks started since the last wait for the end of a frame, over all captures.</summary>
    internal static int CaptureVideoLimitCount
    {
        get => captureVideoLimitCount_;
        set => captureVideoLimitCount_ = value;
    }

    IEnumerator CapturePasses(FfmpegCaptureImp imp)
    {
        while (true)
        {
            if (!ReferenceEquals(captureImp_, imp) || imp.IsEnd)
            {
                nextCaptureTime_.Clear();
                ReleaseTargets();
                yield break;
            }
            waitCaptureVideo_++;
            bool inPass = true;
            for (int i = 0; i < CaptureSources.Length; i++)
            {
                var src = CaptureSources[i];
                if (src is null || (int)src.Type > 2) continue;
                if (nextCaptureTime_.TryGetValue(i, out double due) && due > Time.realtimeSinceStartupAsDouble) continue;
                // with a window, a game view is captured only in frames whose Update found it due
                bool window = src.Type == SourceType.Video_GameView && Graphics.deviceAvailable;
                if (window && dueFrame_.GetValueOrDefault(i, -1) != Time.frameCount) continue;
                while (true)
                {
                    int n = captureVideoLimitCount_;
                    if (n > CAPTURE_VIDEO_LIMIT_PER_FRAME) { yield return endOfFrame; continue; }
                    captureVideoLimitCount_ = n + 1;
                    if (n == CAPTURE_VIDEO_LIMIT_PER_FRAME)
                    {
                        yield return endOfFrame;
                        captureVideoLimitCount_ = 1;
                    }
                    break;
                }
                if (!ReferenceEquals(captureImp_, imp))
                {
                    waitCaptureVideo_--;
                    inPass = false;
                    break;
                }
                // and from the picture asked for in the frame it is read in (the next one after a wait for the throttle)
                if (window && askedFrame_.GetValueOrDefault(i, -1) != Time.frameCount) continue;
                if (!texturesSize_.TryGetValue(i, out var size)) continue;
                if (!CaptureOne(i, src, size))
                {
                    waitCaptureVideo_--;
                    yield break;
                }
                if (!nextCaptureTime_.ContainsKey(i)) nextCaptureTime_[i] = Time.realtimeSinceStartupAsDouble;
                nextCaptureTime_[i] += 1.0 / (src.FrameRate > 0 ? src.FrameRate : 30);
            }
            if (!inPass) continue;
            waitCaptureVideo_--;
            yield return endOfFrame;
            while (waitCaptureVideo_ > 0) yield return null;
        }
    }

    /// <summary>Main-thread time of the frame captures, in stopwatch ticks, their count and what they allocated (measurements).</summary>
    internal static long CaptureTicks, CaptureCount, CaptureBytes;

    bool CaptureOne(int i, CaptureSource src, (int Width, int Height) size)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread(), start = System.Diagnostics.Stopwatch.GetTimestamp();
        try { return ReadOne(i, src, size); }
        finally
        {
            CaptureTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
            CaptureBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            CaptureCount++;
        }
    }

    /// <summary>Reads one frame of stream <paramref name="i"/> into its slot; false when the capture passes must end.</summary>
    bool ReadOne(int i, CaptureSource src, (int Width, int Height) size)
    {
        RenderTexture? frame = null;
        switch (src.Type)
        {
            case SourceType.Video_GameView:
                if (!Graphics.deviceAvailable || size.Width < 1 || size.Height < 1) return true;
                if (readsWindow_.Contains(i)) return ReadWindow(i, size);
                frame = Target(i, size);
                if (ScreenCapture.LastCopiedFrame(frame) < 0) return true;
                break;
            case SourceType.Video_Camera:
                if (!renderTextures_.Remove(i, out frame)) return true;
                break;
            case SourceType.Video_RenderTexture:
                if (!IsAlive(src.SourceRenderTexture))
                {
                    Debug.LogError("Error: SourceRenderTexture is not set.");
                    return false;
                }
                frame = src.SourceRenderTexture!;
                if (reverse_.GetValueOrDefault(i) && Graphics.deviceAvailable)
                {
                    var copy = Target(i, (frame.width, frame.height));
                    Graphics.Blit(frame, copy, flipMaterial_);
                    frame = copy;
                }
                break;
        }
        if (frame is null) return true;
        CaptureFrameSlot? slot;
        lock (framesLock) videoBuffers_.TryGetValue(i, out slot);
        if (slot is null || frame.width != slot.Width || frame.height != slot.Height) return true;
        var buffer = slot.Rent();
        if (frame.ReadRawPixels(buffer))
        {
            lock (framesLock) slot.Put(buffer);
            captureAudioEnabled_ = true;
        }
        else slot.Return(buffer);
        return true;
    }

    bool ReadWindow(int i, (int Width, int Height) size)
    {
        // only this frame's picture: one the window did not give (it changed its size) is not sent again
        if (!screenPixels_.TryGetValue(i, out var pixels) || pixels.frame != Time.frameCount) return true;
        CaptureFrameSlot? slot;
        lock (framesLock) videoBuffers_.TryGetValue(i, out slot);
        if (slot is null || size.Width != slot.Width || size.Height != slot.Height) return true;
        // the bytes go to the writer as read, and the picture reads the next frame into a spare buffer
        var buffer = slot.Rent();
        if (pixels.Exchange(buffer) is { } read)
        {
            lock (framesLock) slot.PutAsRead(read, reverse_.GetValueOrDefault(i));
            captureAudioEnabled_ = true;
        }
        else slot.Return(buffer);
        return true;
    }

    ScreenPixels Pixels(int i, (int Width, int Height) size)
    {
        if (screenPixels_.TryGetValue(i, out var p) && p.width == size.Width && p.height == size.Height) return p;
        return screenPixels_[i] = new ScreenPixels(size.Width, size.Height);
    }

    RenderTexture Target(int i, (int Width, int Height) size)
    {
        if (tempTextures_.TryGetValue(i, out var t) && t.width == size.Width && t.height == size.Height) return t;
        if (t is not null) Destroy(t);
        return tempTextures_[i] = new RenderTexture(size.Width, size.Height, 0) { name = $"capture {i}" };
    }

    void ReleaseTargets()
    {
        foreach (var t in tempTextures_.Values) DestroyImmediate(t);
        tempTextures_.Clear();
        renderTextures_.Clear();
        screenPixels_.Clear();
        readsWindow_.Clear();
        dueFrame_.Clear();
        askedFrame_.Clear();
    }

    /// <summary>The camera hook's entry: copies one camera picture for the next capture pass.</summary>
    public void CaptureCameraRenderImage(RenderTexture src, int i)
    {
        if (!isGetCameraRenderFormat_)
        {
            cameraRenderFormat_ = src.format;
            isGetCameraRenderFormat_ = true;
        }
        if (nextCaptureTime_.TryGetValue(i, out double due) && due > Time.realtimeSinceStartupAsDouble) return;
        if (!texturesSize_.TryGetValue(i, out var size) || renderTextures_.ContainsKey(i)) return;
        if (size.Width < 1 || size.Height < 1) return;
        var copy = Target(i, size);
        Graphics.Blit(src, copy, reverse_.GetValueOrDefault(i) ? flipMaterial_ : null);
        renderTextures_[i] = copy;
    }

    // ------------------------------------------------------------------ audio

    /// <summary>Audio entry of taps, the room's voice and scripts; any thread.</summary>
    public void OnAudioFilterWriteToCaptureAudio(float[] data, int channels, int s)
    {
        lock (streamsLock) audioChannels_[s] = channels;
        if (!mixed_)
        {
            AppendUnmixed(data, s);
            return;
        }
        int m = mixedStream_;
        lock (streamsLock) audioChannels_[m] = 2;
        var queue = Queue(m);
        if (!captureAudioEnabled_) return;
        var piece0 = new MixedAudioProviderManager.AudioData();
        var piece1 = new MixedAudioProviderManager.AudioData();
        bool any = false;
        if (s == listenerStream_)
        {
            any = true;
            piece0 = new() { data = data, channels = channels, Length = data?.Length ?? 0, samples = 48000 };
            if (TakeVoiceFrame() is { } voice) piece1 = new() { data = voice, channels = 2, Length = voice.Length, samples = 48000 };
        }
        if (s == microStream_ && localMicro is { } micro)
        {
            any = true;
            var mono = micro.GetData(data?.Length ?? 0);
            piece1.data = null;
            if (mono is { Length: > 0 })
            {
                var stereo = new float[mono.Length * 2];
                for (int k = 0; k < mono.Length; k++) stereo[2 * k] = stereo[2 * k + 1] = mono[k];
                piece1 = new() { data = stereo, channels = 2, Length = stereo.Length, samples = stereo.Length };
            }
        }
        if (!any) return;
        var mixedBlock = MixedAudioProviderManager.CombineData3([piece0, piece1]);
        if (mixedBlock is { Length: > 0 }) queue.Append(mixedBlock);
    }

    /// <summary>Audio entry for a separate microphone stream: always unmixed.</summary>
    public void OnAudioFilterWriteToCaptureMicro(float[] data, int channels, int s)
    {
        lock (streamsLock) audioChannels_[s] = channels;
        AppendUnmixed(data, s);
    }

    void AppendUnmixed(float[]? data, int s)
    {
        var queue = Queue(s);
        if (data is null || data.Length == 0) return;
        // silence until the first frame exists, so sound and picture start together
        if (captureAudioEnabled_) queue.Append(data);
        else queue.AppendSilence(data.Length);
    }

    // One block of the voice service's mixed frames, as floats.
    static float[]? TakeVoiceFrame()
    {
        byte[]? pcm;
        lock (AudioCaptureObserver.queueAudioDataMixed)
            if (!AudioCaptureObserver.queueAudioDataMixed.TryDequeue(out pcm)) return null;
        if (pcm is null) return null;
        var values = new float[pcm.Length / 2];
        for (int k = 0; k < values.Length; k++) values[k] = (short)(pcm[2 * k] | pcm[2 * k + 1] << 8) / 32768f;
        return values;
    }

    // ------------------------------------------------------------------ lifecycle

    protected override void Update()
    {
        CommandUpdate();
        if (captureImp_ is { IsEnd: true }) StopFfmpeg();
        else if (captureImp_ is not null) AskForTheScreen();
    }

    // The window's picture is taken before it is shown only in frames that end with a game-view readback. The
    // readbacks are counted here as the pass will count them: the one the throttle makes wait a frame has its
    // picture taken in that next frame.
    void AskForTheScreen()
    {
        if (!Graphics.deviceAvailable) return;
        double now = Time.realtimeSinceStartupAsDouble;
        int n = captureVideoLimitCount_;
        bool throttled = false;
        for (int i = 0; i < CaptureSources.Length; i++)
        {
            var src = CaptureSources[i];
            if (src is null || (int)src.Type > 2 || nextCaptureTime_.TryGetValue(i, out double due) && due > now) continue;
            if (src.Type == SourceType.Video_GameView) dueFrame_[i] = Time.frameCount;
            if (!throttled)
            {
                // a pass waiting for the throttle goes on at this frame's end, its readback counted as the first
                if (n > CAPTURE_VIDEO_LIMIT_PER_FRAME) n = 1;
                else if (n == CAPTURE_VIDEO_LIMIT_PER_FRAME) throttled = true;
                else n++;
            }
            if (throttled || src.Type != SourceType.Video_GameView) continue;
            if (!texturesSize_.TryGetValue(i, out var size) || size.Width < 1 || size.Height < 1) continue;
            askedFrame_[i] = Time.frameCount;
            // at the window's size its bytes are read as they are; otherwise the picture goes into the stream's
            // target before the frame is shown, scaled and flipped in one copy
            if (ScreenCapture.ReadThisFrameInto(Pixels(i, size))) readsWindow_.Add(i);
            else
            {
                readsWindow_.Remove(i);
                ScreenCapture.CopyThisFrameInto(Target(i, size), reverse_.GetValueOrDefault(i));
            }
        }
    }

    protected override void Clean()
    {
        captureImp_?.End();
        captureImp_?.Dispose();
        threads_ = [];
        texturesSize_ = [];
        lock (framesLock) videoBuffers_ = [];
        lock (streamsLock) audioBuffers_ = [];
        captureImp_ = null;
        captureAudioEnabled_ = false;
        mixed_ = false;
        foreach (var tap in captureAudios_)
            if (IsAlive(tap)) Destroy(tap);
        captureAudios_.Clear();
        if (remoteMicro is not null) CaptureVoiceSources.Current?.StopRemote(remoteMicro);
        remoteMicro = null;
        if (IsAlive(localMicro)) localMicro!.OnClickEndBtn();
        localMicro = null;
    }

    // ------------------------------------------------------------------ for tests

    internal CaptureFrameSlot? FrameSlot(int stream)
    {
        lock (framesLock) return videoBuffers_.GetValueOrDefault(stream);
    }

    internal CaptureAudioQueue? AudioQueue(int stream)
    {
        lock (streamsLock) return audioBuffers_.GetValueOrDefault(stream);
    }

    internal IReadOnlyList<Thread> WriterThreads => threads_;

    internal double? NextCaptureTime(int stream) => nextCaptureTime_.TryGetValue(stream, out var t) ? t : null;

    /// <summary>Hands a frame to stream <paramref name="stream"/> as a readback would.</summary>
    internal void DeliverFrame(int stream, ReadOnlySpan<byte> rgba)
    {
        var slot = FrameSlot(stream) ?? throw new InvalidOperationException($"No video stream {stream}.");
        var buffer = slot.Rent();
        rgba.CopyTo(buffer);
        lock (framesLock) slot.Put(buffer);
        captureAudioEnabled_ = true;
    }

    internal static void ResetShared()
    {
        captureVideoLimitCount_ = 0;
        waitCaptureVideo_ = 0;
    }
}

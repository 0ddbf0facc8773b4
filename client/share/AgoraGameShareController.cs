using System.Collections;
using Agora.Rtc;
using NorvexVR.Engine;

/// <summary>
/// The game-share pump. On the main thread it has the share camera's picture taken at the chosen rate (by the
/// capture pass inside the camera's rendering, or by a routine capture after the frame) and pushes it as an
/// RGBA frame; on its own thread it pushes the scene's sound, taken by a tap on the audio listener, in 100 ms
/// chunks of 48 kHz stereo 16-bit PCM on a fixed grid. Every call into the engine goes under
/// <see cref="_rtcLock"/>; the push thread takes it before the ring's lock and never sleeps while holding it.
/// </summary>
public class AgoraGameShareController : Behaviour
{
    public const int CHANNEL = 2;
    public const int SAMPLE_RATE = 48000;
    public const int RingBytes = 96000;
    const string SizeMismatch = "The size of the collected image data does not match the current screen size";
    // how long the push thread waits for sound when it had none to push
    const int IdleWaitMs = 5;

    public Camera? m_Camera;
    public Texture2D? videoTexture;
    public RenderTexture? rt;
    public int maxWidthSize = 1920, maxHeightSize = 1080;
    public byte[]? _shareData;
    public bool bUsePostProcessCaptureTexture = true;
    public bool bUseFixedResolution = true;
    public bool bUseGPUCaptureTexture;
    public bool bRecordingVideo;
    public bool bEnableRecordingAudio = true;
    public Coroutine? delayCreatePiture;
    public int framecount = 30;
    public uint VIDEO_TRACK_ID;
    public GameShareCaptchAudio? audioCaptch;
    public AudioListener? audioListener;
    public CircularBuffer<byte>? _audioBuffer;
    public volatile bool bRecordingAudio;
    public uint AUDIO_TRACK_ID;
    public int PUSH_FREQ_PER_SEC = 10;
    public Thread? _pushAudioFrameThread;
    public readonly object _rtcLock = new();
    public float timerender = 0.03f;
    public float timerendertimer;
    public bool logtex;
    public CaptureProcessState bStartCapture = CaptureProcessState.End;
    public int nCaptureErrorCount;

    static AgoraGameShareController? instance;

    // the size of the picture a capture last wrote into _shareData
    byte[]? capturedData;
    int capturedWidth, capturedHeight;
    readonly ExternalVideoFrame videoFrame = new();
    readonly ManualResetEvent stopPush = new(false);
    readonly AutoResetEvent soundArrived = new(false);
    WaitHandle[]? pushWaits;

    /// <summary>The pump of the scene, or none.</summary>
    public static AgoraGameShareController? Instance => IsAlive(instance) ? instance : null;

    public int FrameCount
    {
        get => framecount;
        set
        {
            framecount = value;
            timerender = 1f / value;
        }
    }

    static IRtcEngine? Engine => AgoraScreenShareControllerForPC.Instance?.AgoraEngine;

    protected override void Awake()
    {
        instance = this;
        CaptureCameraImagePassFeature.EnsureInstalled();
    }

    protected override void OnDestroy()
    {
        StopShareVideo();
        DestroyVideoTrack();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Update()
    {
        if (!bRecordingVideo) return;
        timerendertimer += Time.deltaTime;
        if (timerendertimer <= timerender) return;
        timerendertimer = 0f;
        if (bUsePostProcessCaptureTexture)
        {
            if (bStartCapture != CaptureProcessState.End)
            {
                nCaptureErrorCount++;
                if (nCaptureErrorCount < 4) return;
            }
            bStartCapture = CaptureProcessState.Start;
            nCaptureErrorCount = 0;
            return;
        }
        if (delayCreatePiture is not null) StopCoroutine(delayCreatePiture);
        delayCreatePiture = StartCoroutine(DelayCreatePicture());
    }

    // ---------------------------------------------------------------- tracks and configuration

    public void CreateVideoTrack()
    {
        DestroyVideoTrack();
        var engine = Engine ?? throw new InvalidOperationException("No RTC engine is set: create one before the share tracks.");
        lock (_rtcLock)
        {
            VIDEO_TRACK_ID = engine.CreateCustomVideoTrack();
            AUDIO_TRACK_ID = engine.CreateCustomAudioTrack(AUDIO_TRACK_TYPE.AUDIO_TRACK_DIRECT, new AudioTrackConfig(false));
        }
        Debug.Log("CreateCustomAudioTrack id:" + AUDIO_TRACK_ID);
    }

    public void DestroyVideoTrack()
    {
        if (Engine is not { } engine) return;
        lock (_rtcLock)
        {
            if (AUDIO_TRACK_ID != 0)
            {
                engine.DestroyCustomAudioTrack(AUDIO_TRACK_ID);
                AUDIO_TRACK_ID = 0;
            }
            if (VIDEO_TRACK_ID != 0)
            {
                engine.DestroyCustomVideoTrack(VIDEO_TRACK_ID);
                VIDEO_TRACK_ID = 0;
            }
        }
    }

    public void SetVideoConfig(int width, int height, int mirrormode, int orientation)
    {
        if (Engine is not { } engine) return;
        var config = new VideoEncoderConfiguration
        {
            dimensions = new VideoDimensions(width, height),
            frameRate = framecount,
            orientationMode = (ORIENTATION_MODE)orientation,
            mirrorMode = (VIDEO_MIRROR_MODE_TYPE)mirrormode,
            degradationPreference = DEGRADATION_PREFERENCE.MAINTAIN_BALANCED,
        };
        lock (_rtcLock) engine.SetVideoEncoderConfiguration(config);
    }

    // ---------------------------------------------------------------- share switches

    public void StartShareVideo()
    {
        StopShareVideo();
        bRecordingVideo = true;
        if (!bEnableRecordingAudio) return;
        bRecordingAudio = true;
        StartSound();
    }

    public void StopShareVideo()
    {
        bRecordingVideo = false;
        if (delayCreatePiture is not null) StopCoroutine(delayCreatePiture);
        delayCreatePiture = null;
        StopShareAudio();
    }

    public void StartShareAudio()
    {
        if (!bEnableRecordingAudio) return;
        // a second start while the sound runs keeps the running push thread and ring
        if (_pushAudioFrameThread is { IsAlive: true } && bRecordingAudio) return;
        bRecordingAudio = true;
        StartSound();
    }

    public void StopShareAudio()
    {
        bRecordingAudio = false;
        stopPush.Set();
        if (_pushAudioFrameThread is { } t && t != Thread.CurrentThread) t.Join();
        _pushAudioFrameThread = null;
        if (audioCaptch is not null && IsAlive(audioCaptch)) Destroy(audioCaptch);
        audioCaptch = null;
    }

    void StartSound()
    {
        _audioBuffer = new CircularBuffer<byte>(RingBytes, true);
        if (audioListener is null || !IsAlive(audioListener)) audioListener = FindObjectOfType<AudioListener>();
        if (audioListener is not null)
        {
            audioCaptch = audioListener.GetComponent<GameShareCaptchAudio>() ?? audioListener.sceneObject.AddComponent<GameShareCaptchAudio>();
            audioCaptch._audioBuffer = _audioBuffer;
        }
        stopPush.Reset();
        _pushAudioFrameThread = new Thread(PushAudioFrameLoop) { IsBackground = true, Name = "Game share sound" };
        _pushAudioFrameThread.Start();
        Debug.Log("Because the api of rtcEngine is called in different threads, it is necessary to use locks to ensure that different threads do not call the api of rtcEngine at the same time");
    }

    // the largest block the tap has put into the ring, in bytes
    volatile int tapBlockBytes;

    /// <summary>Wakes the push thread when the tap has put <paramref name="bytes"/> of sound into the ring.</summary>
    internal void SoundArrived(int bytes = 0)
    {
        if (bytes > tapBlockBytes) tapBlockBytes = bytes;
        soundArrived.Set();
    }

    // ---------------------------------------------------------------- sound push thread

    /// <summary>The sound frame of a push thread: one chunk of <see cref="PUSH_FREQ_PER_SEC"/>'s interval.</summary>
    internal AudioFrame NewSoundFrame(out int interval)
    {
        int freq = Math.Max(1, PUSH_FREQ_PER_SEC);
        int samples = SAMPLE_RATE / freq;
        interval = 1000 / freq;
        return new AudioFrame
        {
            type = AUDIO_FRAME_TYPE.FRAME_TYPE_PCM16,
            samplesPerChannel = samples,
            bytesPerSample = BYTES_PER_SAMPLE.TWO_BYTES_PER_SAMPLE,
            channels = CHANNEL,
            samplesPerSec = SAMPLE_RATE,
            RawBuffer = new byte[samples * 4],
            renderTimeMs = 0,
        };
    }

    // The grid starts at the first push, made once the ring holds a chunk and one tap block more: sound comes in
    // the tap's blocks, so with that block in hand every later tick finds a whole chunk and pushes on time.
    void PushAudioFrameLoop()
    {
        var frame = NewSoundFrame(out int interval);
        pushWaits ??= [stopPush, soundArrived];
        double start = double.NaN;
        long ticks = 0;
        while (true)
        {
            int? pushed = PushAudioChunk(frame, double.IsNaN(start) ? tapBlockBytes : 0);
            if (pushed is not { } result) return;
            if (result == 0)
            {
                if (double.IsNaN(start)) start = NowMs();
                ticks++;
                double wait = Math.Ceiling(start + ticks * interval - NowMs());
                if (wait >= 1) stopPush.WaitOne((int)wait);
            }
            // nothing pushed: wait for sound (or a stop) a little, the grid stays where it is
            else WaitHandle.WaitAny(pushWaits, IdleWaitMs);
        }
    }

    /// <summary>
    /// One pass of the push thread: under <see cref="_rtcLock"/> and then the ring's lock, moves one chunk out of
    /// the ring and pushes it when the ring holds more than a chunk and <paramref name="reserve"/> bytes. The
    /// push's result, -1 when nothing was pushed, or null when the share has ended (no engine, or the sound
    /// switched off).
    /// </summary>
    internal int? PushAudioChunk(AudioFrame frame, int reserve = 0)
    {
        lock (_rtcLock)
        {
            var engine = Engine;
            if (engine is null || !bRecordingAudio) return null;
            var ring = _audioBuffer;
            if (ring is null) return -1;
            lock (ring)
            {
                if (ring.Size <= frame.RawBuffer.Length + reserve) return -1;
                ring.Get(frame.RawBuffer);
                return engine.PushAudioFrame(frame, AUDIO_TRACK_ID);
            }
        }
    }

    static double NowMs() => (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;

    // ---------------------------------------------------------------- pictures

    /// <summary>Hands a captured picture (RGBA, rows as read back) to the pump and pushes it.</summary>
    internal void TakeCapture(byte[] rgba, int width, int height)
    {
        _shareData = rgba;
        capturedData = rgba;
        (capturedWidth, capturedHeight) = (width, height);
    }

    /// <summary>The buffer a capture of the given size writes into: the current one while its length fits.</summary>
    internal byte[] CaptureBuffer(int width, int height)
    {
        int need = width * height * 4;
        if (_shareData is null || _shareData.Length != need) _shareData = new byte[need];
        return _shareData;
    }

    IEnumerator DelayCreatePicture()
    {
        yield return new WaitForEndOfFrame();
        var cam = m_Camera;
        if (cam is not null && IsAlive(cam))
        {
            int w = bUseFixedResolution ? maxWidthSize : Screen.width;
            int h = bUseFixedResolution ? maxHeightSize : Screen.height;
            if (rt is not null && (rt.width != w || rt.height != h))
            {
                if (!bUseGPUCaptureTexture && videoTexture is not null) videoTexture.Reinitialize(w, h);
                SetVideoConfig(Math.Min(w, maxWidthSize), Math.Min(h, maxHeightSize), 1, 0);
                Destroy(rt);
                rt = null;
            }
            rt ??= bUseGPUCaptureTexture
                ? new RenderTexture(w, h, 24, RenderTextureFormat.ARGB32)
                : new RenderTexture(w, h, 16);
            if (bUseGPUCaptureTexture) rt.Create();
            cam.targetTexture = rt;
            cam.Render();
            RenderTexture.active = rt;
            var data = CaptureBuffer(w, h);
            if (rt.ReadRawPixels(data))
            {
                TakeCapture(data, w, h);
                PushVideoFrame(false);
            }
            cam.targetTexture = null;
            RenderTexture.active = null;
        }
        delayCreatePiture = null;
    }

    public void PushVideoFrame(bool saveTex)
    {
        var data = _shareData;
        if (data is null || data.Length == 0) return;
        // a capture's own size; data the scripts put in is taken at the share size
        bool captured = ReferenceEquals(data, capturedData);
        int w = captured ? capturedWidth : maxWidthSize, h = captured ? capturedHeight : maxHeightSize;
        if (saveTex || logtex)
        {
            logtex = false;
            SavePng(data, w, h);
        }
        lock (_rtcLock)
        {
            if (data.Length != (long)w * h * 4)
            {
                Debug.Log(SizeMismatch);
                return;
            }
            if (Engine is not { } engine) return;
            videoFrame.type = VIDEO_BUFFER_TYPE.VIDEO_BUFFER_RAW_DATA;
            videoFrame.format = VIDEO_PIXEL_FORMAT.VIDEO_PIXEL_RGBA;
            videoFrame.buffer = data;
            videoFrame.stride = w;
            videoFrame.height = h;
            videoFrame.cropLeft = videoFrame.cropTop = videoFrame.cropRight = videoFrame.cropBottom = 0;
            videoFrame.rotation = 180;
            videoFrame.timestamp = DateTime.Now.Ticks / 10000;
            engine.PushVideoFrame(videoFrame, VIDEO_TRACK_ID);
        }
    }

    static void SavePng(byte[] data, int w, int h)
    {
        if (w <= 0 || h <= 0 || data.Length < (long)w * h * 4)
        {
            Debug.Log(SizeMismatch);
            return;
        }
        var tex = new Texture2D(w, h, TextureFormat.RGBA32, false);
        tex.LoadRawTextureData(data);
        string path = Application.persistentDataPath + "/tex_" + Random.Shared.Next(1, 10000000) + ".png";
        try
        {
            File.WriteAllBytes(path, tex.EncodeToPNG());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"AgoraGameShareController: cannot write {path}: {e.Message}");
        }
        finally
        {
            Destroy(tex);
        }
    }
}

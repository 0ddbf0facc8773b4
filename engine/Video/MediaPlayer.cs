namespace NorvexVR.Engine;

/// <summary>
/// Plays a local file, an address or an RTSP stream on its object: the picture into one reused texture (also
/// put on the renderers of <see cref="RenderObjects"/>), the sound through the object's audio source as a
/// streamed clip. Only files inside the app's data, persistent-data and cache folders and http(s), rtsp and
/// rtmp addresses are opened; anything else raises <see cref="Failed"/> with the reason. Events come on the
/// main thread.
/// </summary>
public sealed class MediaPlayer : Behaviour
{
    [SceneField] string mediaPath = "";
    [SceneField] bool mediaLoop;
    [SceneField] float mediaVolume = 100f;

    FfmpegDecoder? decoder;
    Texture2D? frame;
    AudioSource? speaker;
    bool prepareAsked, playAsked, preparedRaised, endRaised;
    double lastReported = double.NaN;

    /// <summary>The folders local files may come from; the app's data, persistent-data and cache folders.</summary>
    public static IEnumerable<string> MediaRoots =>
        [Application.readOnlyDataPath, Application.persistentDataPath, Application.temporaryCachePath];

    static readonly HashSet<string> trusted = [];

    /// <summary>Lets players open one file outside the app's folders: one the user named on the command line.</summary>
    public static void TrustFile(string fullPath)
    {
        lock (trusted) trusted.Add(System.IO.Path.GetFullPath(fullPath));
    }

    static bool IsTrusted(string path)
    {
        if (path.Contains("://", StringComparison.Ordinal)) return false;
        try
        {
            lock (trusted) return trusted.Contains(System.IO.Path.GetFullPath(path));
        }
        catch (ArgumentException) { return false; }
    }

    /// <summary>The file path or address; a new one ends what was playing.</summary>
    public string Path
    {
        get => mediaPath;
        set
        {
            value ??= "";
            if (value == mediaPath && decoder is not null) return;
            mediaPath = value;
            Close();
        }
    }

    public bool Loop
    {
        get => decoder?.Loop ?? mediaLoop;
        set
        {
            mediaLoop = value;
            if (decoder is not null) decoder.Loop = value;
        }
    }

    /// <summary>0 to 100.</summary>
    public float Volume
    {
        get => mediaVolume;
        set
        {
            mediaVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : mediaVolume;
            if (speaker is not null) speaker.volume = mediaVolume / 100f;
        }
    }

    /// <summary>Where the medium stands, as a fraction 0 to 1 of its duration (0 for a live stream).</summary>
    public float Position
    {
        get => decoder is { Info.Duration: > 0 } d ? (float)Math.Clamp(d.Position / d.Info.Duration, 0, 1) : 0f;
        set
        {
            if (!float.IsFinite(value) || decoder is null) return;
            double d = decoder.Info.Duration;
            if (d <= 0) return;
            endRaised = false;
            decoder.Seek(Math.Clamp(value, 0f, 1f) * d);
        }
    }

    /// <summary>Seconds into the medium.</summary>
    public double Time => decoder?.Position ?? 0;

    /// <summary>Seconds, 0 while unknown or for a live stream.</summary>
    public double Duration => decoder?.Info.Duration ?? 0;

    public bool IsPlaying => decoder?.IsPlaying ?? false;

    /// <summary>True once the medium is open and its first picture shown.</summary>
    public bool IsReady => preparedRaised;

    public int VideoWidth => decoder?.State == DecoderState.Ready ? decoder.Info.Width : 0;
    public int VideoHeight => decoder?.State == DecoderState.Ready ? decoder.Info.Height : 0;

    /// <summary>The texture the pictures go into, once the medium is open.</summary>
    public Texture2D? Texture => frame;

    /// <summary>Why the medium cannot be played, after <see cref="Failed"/>.</summary>
    public string? Error => decoder?.Error;

    /// <summary>Objects whose renderers show the picture.</summary>
    public SceneObject[]? RenderObjects { get; set; }

    internal FfmpegDecoder? Decoder => decoder;

    /// <summary>Frames shown and frames skipped as late, since the medium was opened.</summary>
    public long FramesShown => decoder?.FramesShown ?? 0;
    public long FramesDropped => decoder?.FramesDropped ?? 0;

    public event Action<int, int>? Prepared;
    public event Action<Texture2D>? ImageReady;
    public event Action<float>? PositionChanged;
    public event Action? EndReached;
    public event Action<string>? Failed;

    /// <summary>Opens the medium and shows its first picture, paused.</summary>
    public void Prepare()
    {
        prepareAsked = true;
        EnsureDecoder();
    }

    public void Play()
    {
        playAsked = true;
        prepareAsked = true;
        if (EnsureDecoder() is { } d)
        {
            endRaised = false;
            d.Play();
        }
    }

    public void Pause()
    {
        playAsked = false;
        decoder?.Pause();
    }

    /// <summary>Ends playing and closes the medium; <see cref="Play"/> or <see cref="Prepare"/> opens it again.</summary>
    public void Stop()
    {
        playAsked = false;
        prepareAsked = false;
        Close();
    }

    FfmpegDecoder? EnsureDecoder()
    {
        if (decoder is not null) return decoder;
        MediaInput.Checked input;
        try
        {
            input = IsTrusted(mediaPath) ? new MediaInput.Checked(System.IO.Path.GetFullPath(mediaPath), "file", true) : MediaInput.Check(mediaPath, MediaRoots);
        }
        catch (MediaException e)
        {
            Debug.LogError("Media player: " + e.Message);
            Failed?.Invoke(e.Message);
            prepareAsked = playAsked = false;
            return null;
        }
        speaker = GetComponent<AudioSource>() ?? sceneObject.AddComponent<AudioSource>();
        var d = new FfmpegDecoder(input, AudioSettings.OutputChannels) { Loop = mediaLoop };
        decoder = d;
        speaker.clip = AudioClip.Create("Audio", 2 * AudioSettings.OutputRate, AudioSettings.OutputChannels, AudioSettings.OutputRate, true, data =>
        {
            int n = d.ReadAudio(data);
            if (n < data.Length) Array.Clear(data, n, data.Length - n);
        });
        speaker.loop = true;
        speaker.volume = mediaVolume / 100f;
        speaker.Play();
        d.Open();
        preparedRaised = false;
        endRaised = false;
        lastReported = double.NaN;
        Debug.Log("Media player: opening " + d.LogName);
        return d;
    }

    void Close()
    {
        decoder?.Dispose();
        decoder = null;
        preparedRaised = false;
        if (speaker is not null && !speaker.destroyed)
        {
            speaker.Stop();
            speaker.clip = null;
        }
    }

    protected override void Update()
    {
        var d = decoder;
        if (d is null) return;
        if (d.State == DecoderState.Opening) d.Update(null);
        if (d.State == DecoderState.Failed)
        {
            string message = d.Error ?? "The medium cannot be played.";
            Close();
            prepareAsked = playAsked = false;
            Failed?.Invoke(message);
            return;
        }
        if (d.State != DecoderState.Ready) return;
        if (d.Info.HasVideo && (frame is null || frame.width != d.Info.Width || frame.height != d.Info.Height))
        {
            if (frame is not null) Destroy(frame);
            frame = new Texture2D(d.Info.Width, d.Info.Height, TextureFormat.RGBA32, false) { name = "MediaPlayer" };
            ShowOnRenderers();
        }
        if (playAsked && !d.IsPlaying && !d.Ended) d.Play();
        bool fresh = d.Update(frame);
        if (!preparedRaised && (fresh || !d.Info.HasVideo))
        {
            preparedRaised = true;
            Prepared?.Invoke(d.Info.Width, d.Info.Height);
            if (decoder != d) return;
        }
        if (fresh) ImageReady?.Invoke(frame!);
        double pos = d.Position;
        if (pos != lastReported && d.Info.Duration > 0)
        {
            lastReported = pos;
            PositionChanged?.Invoke((float)Math.Clamp(pos / d.Info.Duration, 0, 1));
        }
        if (d.Ended && !endRaised)
        {
            endRaised = true;
            playAsked = false;
            EndReached?.Invoke();
        }
    }

    void ShowOnRenderers()
    {
        if (RenderObjects is null || frame is null) return;
        foreach (var o in RenderObjects)
            if (IsAlive(o) && o.GetComponent<Renderer>() is { } r && r.material is { } m) m.mainTexture = frame;
    }

    protected override void OnDestroy()
    {
        Close();
        if (frame is not null) Destroy(frame);
        frame = null;
    }
}

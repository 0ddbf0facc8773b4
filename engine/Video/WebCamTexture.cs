using System.Globalization;

namespace NorvexVR.Engine;

/// <summary>
/// A camera's live picture as a texture. The cameras are the machine's V4L2 devices (read through the video
/// decoder) or, where there is none or the source setting asks for it, a synthetic test pattern: colour bars
/// over a dark band with a square that moves one step per frame. The source is chosen with <c>--camera</c>
/// or the configuration (<see cref="Configure"/>). A new picture is taken at the start of each frame, on the
/// main thread, without waiting on a pipe.
/// </summary>
public sealed class WebCamTexture : Texture
{
    public const int DefaultWidth = 640;
    public const int DefaultHeight = 480;
    public const float DefaultFPS = 30;

    /// <summary>The eight bars of the pattern's upper two thirds, left to right.</summary>
    public static readonly Color32[] PatternBars =
    [
        new(255, 255, 255, 255), new(255, 255, 0, 255), new(0, 255, 255, 255), new(0, 255, 0, 255),
        new(255, 0, 255, 255), new(255, 0, 0, 255), new(0, 0, 255, 255), new(0, 0, 0, 255),
    ];

    /// <summary>The pattern's lower band and the square moving on it.</summary>
    public static readonly Color32 PatternBand = new(40, 40, 40, 255), PatternSquare = new(255, 255, 255, 255);

    static string choice = "device";
    static bool choiceFixed;
    static WebCamSource[]? found;
    static readonly List<WebCamTexture> running = [];

    string device;
    Texture2D? frame;
    FfmpegDecoder? decoder;
    WebCamSource? source;
    bool playing, paused;
    double patternStart, pausedAt;
    long patternFrame = -1;

    public WebCamTexture() : this("", 0, 0, 0) { }

    public WebCamTexture(string deviceName) : this(deviceName, 0, 0, 0) { }

    public WebCamTexture(int requestedWidth, int requestedHeight) : this("", requestedWidth, requestedHeight, 0) { }

    public WebCamTexture(int requestedWidth, int requestedHeight, int requestedFPS) : this("", requestedWidth, requestedHeight, requestedFPS) { }

    public WebCamTexture(string deviceName, int requestedWidth, int requestedHeight) : this(deviceName, requestedWidth, requestedHeight, 0) { }

    public WebCamTexture(string deviceName, int requestedWidth, int requestedHeight, int requestedFPS)
    {
        device = deviceName ?? "";
        this.requestedWidth = requestedWidth;
        this.requestedHeight = requestedHeight;
        this.requestedFPS = requestedFPS;
        name = "WebCamTexture";
    }

    /// <summary>The cameras that can be opened; the first one is the default.</summary>
    public static WebCamDevice[] devices => Sources().Select(s => new WebCamDevice(s.Name)).ToArray();

    /// <summary>
    /// Sets the source from the configuration: "device" (the machine's cameras, else the pattern), "pattern"
    /// or "none". A source given on the command line stays.
    /// </summary>
    public static void Configure(string? source)
    {
        if (choiceFixed || string.IsNullOrWhiteSpace(source)) return;
        choice = source.Trim();
        found = null;
    }

    internal static void Reset(string? commandLine)
    {
        StopAll();
        choiceFixed = !string.IsNullOrWhiteSpace(commandLine);
        choice = choiceFixed ? commandLine!.Trim() : "device";
        found = null;
    }

    static WebCamSource[] Sources()
    {
        if (found is not null) return found;
        var (list, line) = WebCamSource.For(choice);
        Debug.Log(line);
        return found = list;
    }

    /// <summary>The camera to open; empty for the first one. Set while stopped.</summary>
    public string deviceName
    {
        get => device;
        set
        {
            if (playing)
            {
                Debug.LogError("WebCamTexture: the camera cannot change while it plays; stop it first.");
                return;
            }
            device = value ?? "";
        }
    }

    public int requestedWidth { get; set; }
    public int requestedHeight { get; set; }
    public float requestedFPS { get; set; }

    /// <summary>True from <see cref="Play"/> to <see cref="Stop"/>, except while paused or once the camera failed.</summary>
    public bool isPlaying => playing && !paused;

    /// <summary>A new picture came in this frame.</summary>
    public bool didUpdateThisFrame { get; private set; }

    /// <summary>Why the camera cannot play, once it failed.</summary>
    public string? error { get; private set; }

    public override int width => frame?.width ?? Size().W;
    public override int height => frame?.height ?? Size().H;

    /// <summary>The picture as it stands, for drawing and copying; null before the first one.</summary>
    internal Texture2D? Frame => frame;

    (int W, int H) Size() => (requestedWidth > 0 ? requestedWidth : DefaultWidth, requestedHeight > 0 ? requestedHeight : DefaultHeight);

    float Fps => requestedFPS > 0 ? Math.Min(requestedFPS, 240) : DefaultFPS;

    /// <summary>Starts the picture (or goes on after <see cref="Pause"/>). Main thread.</summary>
    public void Play()
    {
        if (playing && paused)
        {
            paused = false;
            patternStart += Time.realtimeSinceStartupAsDouble - pausedAt;
            decoder?.Play();
            return;
        }
        if (playing) return;
        var list = Sources();
        source = device.Length == 0 ? list.FirstOrDefault() : list.FirstOrDefault(s => s.Name == device);
        if (source is null)
        {
            error = device.Length == 0 ? "There is no camera." : $"There is no camera named {device}.";
            Debug.LogError("WebCamTexture: " + error);
            return;
        }
        error = null;
        playing = true;
        paused = false;
        patternFrame = -1;
        patternStart = Time.realtimeSinceStartupAsDouble;
        if (source.Kind == WebCamKind.Device)
        {
            decoder = new FfmpegDecoder(new MediaInput.Checked(source.Input, "file", false, DeviceFormat(source)), audioChannels: 0);
            decoder.Open();
            decoder.Play();
        }
        lock (running) running.Add(this);
    }

    // A V4L2 camera is asked for the requested size and rate; it may give the nearest it has.
    internal IReadOnlyList<string>? DeviceFormat(WebCamSource s)
    {
        if (!s.Input.StartsWith("/dev/", StringComparison.Ordinal)) return s.Format;
        var (w, h) = Size();
        return [.. s.Format ?? [], "-framerate", Fps.ToString(CultureInfo.InvariantCulture), "-video_size", $"{w}x{h}"];
    }

    /// <summary>Holds the picture where it is.</summary>
    public void Pause()
    {
        if (!playing || paused) return;
        paused = true;
        pausedAt = Time.realtimeSinceStartupAsDouble;
        decoder?.Pause();
    }

    /// <summary>Stops the camera; the last picture stays.</summary>
    public void Stop()
    {
        if (!playing) return;
        playing = paused = false;
        didUpdateThisFrame = false;
        decoder?.Dispose();
        decoder = null;
        lock (running) running.Remove(this);
    }

    /// <summary>The picture's pixels, first row at the bottom; empty before the first picture.</summary>
    public Color32[] GetPixels32() => frame?.GetPixels32() ?? [];

    public Color GetPixel(int x, int y) => frame?.GetPixel(x, y) ?? Color.clear;

    /// <summary>Main thread, at the start of each frame: takes each playing camera's newest picture.</summary>
    internal static void FrameUpdate()
    {
        WebCamTexture[] all;
        lock (running)
        {
            if (running.Count == 0) return;
            all = [.. running];
        }
        foreach (var t in all) t.Advance();
    }

    void Advance()
    {
        didUpdateThisFrame = false;
        if (!playing || paused) return;
        if (source!.Kind == WebCamKind.Pattern) AdvancePattern();
        else AdvanceDevice();
    }

    void AdvancePattern()
    {
        long n = (long)((Time.realtimeSinceStartupAsDouble - patternStart) * Fps);
        if (n == patternFrame) return;
        var (w, h) = Size();
        bool fresh = frame is null || frame.width != w || frame.height != h;
        if (fresh)
        {
            if (frame is not null) Destroy(frame);
            frame = new Texture2D(w, h, TextureFormat.RGBA32, false) { name = "WebCamTexture" };
        }
        DrawPattern(frame!.GetPixelData32(), w, h, n, bars: fresh || patternFrame < 0);
        frame.Apply(false);
        patternFrame = n;
        didUpdateThisFrame = true;
    }

    void AdvanceDevice()
    {
        var d = decoder!;
        if (d.State == DecoderState.Opening) d.Update(null);
        if (d.State == DecoderState.Failed)
        {
            error = d.Error ?? "The camera cannot be read.";
            Debug.LogError($"WebCamTexture: {source!.Name}: {error}");
            Stop();
            return;
        }
        if (d.State != DecoderState.Ready) return;
        if (frame is null || frame.width != d.Info.Width || frame.height != d.Info.Height)
        {
            if (frame is not null) Destroy(frame);
            frame = new Texture2D(d.Info.Width, d.Info.Height, TextureFormat.RGBA32, false) { name = "WebCamTexture" };
        }
        didUpdateThisFrame = d.Update(frame);
    }

    /// <summary>
    /// Draws pattern frame <paramref name="n"/> into <paramref name="px"/> (rows bottom-up): the bars over the
    /// upper two thirds (drawn only with <paramref name="bars"/>), the band with its square below.
    /// </summary>
    internal static void DrawPattern(Span<Color32> px, int w, int h, long n, bool bars)
    {
        int band = h / 3;
        if (bars)
            for (int y = band; y < h; y++)
            {
                var row = px.Slice(y * w, w);
                for (int b = 0; b < PatternBars.Length; b++)
                {
                    int x0 = b * w / PatternBars.Length, x1 = (b + 1) * w / PatternBars.Length;
                    row[x0..x1].Fill(PatternBars[b]);
                }
            }
        px[..(band * w)].Fill(PatternBand);
        int side = Math.Max(1, h / 6);
        if (side > band || side > w) return;
        int step = Math.Max(1, w / 120);
        int x = (int)(n * step % Math.Max(1, w - side + 1));
        int top = (band - side) / 2;
        for (int y = top; y < top + side; y++) px.Slice(y * w + x, side).Fill(PatternSquare);
    }

    static void StopAll()
    {
        WebCamTexture[] all;
        lock (running)
        {
            all = [.. running];
            running.Clear();
        }
        foreach (var t in all) t.Stop();
    }

    internal override void ReleaseResources()
    {
        Stop();
        if (frame is not null) Destroy(frame);
        frame = null;
    }
}

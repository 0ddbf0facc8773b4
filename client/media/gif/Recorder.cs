using System.Collections;
using System.Collections.Concurrent;
using NorvexVR.Engine;
using NorvexVR.Platform.Gif;

namespace NorvexVR.Client.Media;

/// <summary>
/// Records what the photo camera sees into a buffer of frames and saves them as an animated GIF: the frames
/// are read back on the main thread, converted and encoded on a worker thread that reports after each frame.
/// A recording can start again while the last file is still being written; each save owns its frames.
/// </summary>
public class Recorder : Behaviour
{
    public int m_Width = 320;
    public int m_Height = 200;
    /// <summary>The height follows the photo camera's aspect ratio; frames come from the photo camera either way.</summary>
    public bool m_AutoAspect = true;
    public int m_FramePerSecond = 15;
    /// <summary>0 loops for ever, -1 plays once.</summary>
    public int m_Repeat;
    /// <summary>Sample factor of the colour quantiser: lower is better and slower.</summary>
    public int m_Quality = 15;
    /// <summary>Recording length in seconds.</summary>
    public float m_BufferSize = 3f;
    /// <summary>Renders the photo camera after every frame (set), or keeps a rolling buffer of its finished pictures (clear).</summary>
    public bool bUseUrp = true;
    /// <summary>Folder of the GIF files, under the persistent data folder (empty: that folder).</summary>
    public string SaveFolder = "";
    public ThreadPriority WorkerPriority = ThreadPriority.BelowNormal;

    public Action? OnPreProcessingDone;
    /// <summary>Called on the encoding thread after each frame: worker id, fraction written.</summary>
    public Action<int, float>? OnFileSaveProgress;
    /// <summary>Called on the encoding thread when the file is written: worker id, path.</summary>
    public Action<int, string>? OnFileSaved;
    /// <summary>Called on the encoding thread when the file could not be written: worker id, reason.</summary>
    public Action<int, string>? OnFileSaveFailed;

    public int m_MaxFrameCount;
    public float m_Time;
    public float m_TimePerFrame;
    public Queue<Texture2D> m_Frames_Tex = new();
    public Texture2D? m_RecycledTexture2D;
    public Queue<RenderTexture> m_Frames = new();
    public RenderTexture? m_RecycledRenderTexture;
    public Camera? nowCamera;

    public static RenderTextureDescriptor renderTextureDescriptor = new(320, 200, RenderTextureFormat.Default, 24);
    public static RenderTexture? renderTexture;

    /// <summary>The local wall clock the file names are made from.</summary>
    public static Func<DateTime> LocalNow = () => DateTime.Now;

    public RecorderState State { get; private set; } = RecorderState.Paused;

    // frames of saves whose encoding has not yet been cleaned up, by worker id
    readonly Dictionary<int, List<Texture2D>> savedFrames = [];
    static int nextWorkerId;
    // files being written by this recorder's workers
    readonly ConcurrentDictionary<string, int> writing = new();
    // the rolling capture: the target the photo camera's finished picture is copied into, and the copy
    RenderTexture? filling;
    CommandBuffer? copyBuffer;
    Camera? copyingOn;
    Action<PersionViewModeState>? viewHandler;
    ThirdPersionController? viewController;
    MessageHandler? startHandler;
    bool destroyed;

    /// <summary>The last encoding thread started (for tests and shutdown).</summary>
    public Thread? LastWorker { get; private set; }

    protected override void Awake()
    {
        Init();
        startHandler = StartRecordGif;
        MessageDispatcher.AddListener(nameof(VrDispMessageType.StartRecordGif), startHandler, true);
    }

    protected override void Start()
    {
        StartCoroutine(EndOfFrames());
        viewController = ThirdPersionController.Instance;
        if (!IsAlive(viewController)) return;
        viewHandler = m => OnViewModeChange((int)m);
        viewController!.AddViewModeChangeHandle(viewHandler);
    }

    public void Init()
    {
        State = RecorderState.Paused;
        ComputeHeight();
        UpdateBudget();
        m_Time = 0f;
    }

    void UpdateBudget()
    {
        m_MaxFrameCount = (int)Math.Round(m_BufferSize * m_FramePerSecond, MidpointRounding.ToEven);
        m_TimePerFrame = 1f / m_FramePerSecond;
    }

    /// <summary>Takes the photo camera; with <see cref="m_AutoAspect"/> the height follows its aspect ratio.</summary>
    public void ComputeHeight()
    {
        if (mStaticThings.I?.Photocamera is not { } cam || !IsAlive(cam)) return;
        nowCamera = cam;
        if (m_AutoAspect) m_Height = Math.Max(1, (int)Math.Round(m_Width / cam.aspect, MidpointRounding.ToEven));
    }

    public void OnViewModeChange(int viewmode)
    {
        _ = viewmode;
        if (ThirdPersionController.Instance is { } c && IsAlive(c)) c.ReCalculatePhotoCamera();
        ComputeHeight();
    }

    /// <summary>The full set-up; refused while frames are being converted.</summary>
    public void Setup(bool autoAspect, int width, int height, int fps, float bufferSize, int repeat, int quality)
    {
        if (State == RecorderState.PreProcessing)
        {
            Debug.LogWarning("Attempting to setup the component during the pre-processing step.");
            return;
        }
        m_AutoAspect = autoAspect;
        m_Width = Math.Max(1, width);
        m_Height = Math.Max(1, height);
        m_FramePerSecond = Math.Clamp(fps, 1, 30);
        m_BufferSize = bufferSize;
        m_Repeat = Math.Clamp(repeat, -1, 0xFFFF);
        m_Quality = Math.Clamp(quality, 1, 100);
        FlushMemory();
        Init();
    }

    /// <summary>The handler of <see cref="VrDispMessageType.StartRecordGif"/>.</summary>
    public void StartRecordGif(IMessage msg)
    {
        if (msg.Data is not GifRecordData d) return;
        if (State == RecorderState.PreProcessing)
        {
            Debug.LogWarning("Attempting to resume recording during the pre-processing step.");
            return;
        }
        m_Width = Math.Clamp(d.width, 1, 4096);
        m_Height = Math.Clamp(d.height, 1, 4096);
        m_FramePerSecond = Math.Clamp(d.FramePerSecond, 1, 30);
        m_Repeat = d.bRepeat ? 0 : -1;
        m_BufferSize = Math.Clamp(d.TimeSecond, 0, 60);
        UpdateBudget();
        Record();
    }

    public void Record()
    {
        if (State == RecorderState.PreProcessing)
        {
            Debug.LogWarning("Attempting to resume recording during the pre-processing step.");
            return;
        }
        // the photo camera of the moment (a view change may have chosen another); before the first view change, now
        if (!IsAlive(mStaticThings.I?.Photocamera) && ThirdPersionController.Instance is { } view && IsAlive(view)) view.ReCalculatePhotoCamera();
        if (mStaticThings.I?.Photocamera is { } cam && IsAlive(cam)) nowCamera = cam;
        if (IsAlive(nowCamera)) nowCamera!.enabled = true;
        State = RecorderState.Recording;
    }

    public void Pause()
    {
        if (State == RecorderState.PreProcessing)
        {
            Debug.LogWarning("Attempting to pause recording during the pre-processing step. The recorder is automatically paused when pre-processing.");
            return;
        }
        if (IsAlive(nowCamera)) nowCamera!.enabled = false;
        State = RecorderState.Paused;
    }

    /// <summary>"GifCapture-" and the local time to the ten-thousandth of a second.</summary>
    public string GenerateFileName() => "GifCapture-" + LocalNow().ToString("yyyyMMddHHmmssffff", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The folder the files go to: <see cref="SaveFolder"/> under the persistent data folder.</summary>
    public string ResolveSaveFolder()
    {
        string root = Path.GetFullPath(Application.persistentDataPath);
        if (string.IsNullOrEmpty(SaveFolder)) return root;
        string full = Path.GetFullPath(Path.Combine(root, SaveFolder));
        if (full == root || full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return full;
        Debug.LogWarning("Recorder: the save folder " + SaveFolder + " is outside the persistent data folder; saving there instead");
        return root;
    }

    public void Save() => Save(GenerateFileName());

    /// <summary>Saves the buffered frames as <paramref name="filename"/>.gif (a plain name; a generated one when empty).</summary>
    public void Save(string filename)
    {
        if (State == RecorderState.PreProcessing)
        {
            Debug.LogWarning("Attempting to save during the pre-processing step.");
            return;
        }
        if (m_Frames_Tex.Count == 0 && m_Frames.Count == 0)
        {
            Debug.LogWarning("Nothing to save. Maybe you forgot to start the recorder ?");
            return;
        }
        if (string.IsNullOrEmpty(filename)) filename = GenerateFileName();
        else if (Path.GetFileName(filename) != filename || filename.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || filename is "." or "..")
        {
            Debug.LogWarning("Recorder: the file name " + filename + " is not a plain name; a generated one is used");
            filename = GenerateFileName();
        }
        State = RecorderState.PreProcessing;
        StartCoroutine(PreProcess(filename));
    }

    IEnumerator PreProcess(string filename)
    {
        int id = Interlocked.Increment(ref nextWorkerId);
        var textures = new List<Texture2D>(m_Frames_Tex);
        m_Frames_Tex.Clear();
        if (m_Frames.Count > 0) textures.AddRange(ReadBackTargets());
        savedFrames[id] = textures;
        // the pixels are copied here; converting them to GIF frames runs on a worker
        var pixels = textures.Select(t => (t.width, t.height, t.GetPixels32())).ToList();
        var convert = Task.Run(() => pixels.Select(p => ToGifFrame(p.width, p.height, p.Item3)).ToList());
        while (!convert.IsCompleted) yield return null;
        foreach (var t in textures) Destroy(t);
        State = RecorderState.Paused;
        if (IsAlive(nowCamera)) nowCamera!.enabled = false;
        try { OnPreProcessingDone?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
        if (!convert.IsCompletedSuccessfully)
        {
            Debug.LogError("Recorder: the frames could not be converted: " + convert.Exception?.GetBaseException().Message);
            OnFileSaveFailed?.Invoke(id, "the frames could not be converted");
            yield break;
        }
        int delay = (int)Math.Round(m_TimePerFrame * 1000.0, MidpointRounding.ToEven);
        var encoder = new GifEncoder(m_Repeat, Math.Clamp(m_Quality, 1, 30), delay);
        string folder = ResolveSaveFolder();
        string path = Path.Combine(folder, filename + ".gif");
        // a name already taken (two saves within the same ten-thousandth of a second) gets a number
        for (int n = 2; File.Exists(path) || File.Exists(path + ".part") || writing.ContainsKey(path); n++)
            path = Path.Combine(folder, filename + "-" + n + ".gif");
        writing[path] = id;
        var frames = convert.Result;
        var progress = OnFileSaveProgress;
        var saved = OnFileSaved;
        var failed = OnFileSaveFailed;
        var worker = new Thread(() =>
        {
            try { Encode(id, encoder, frames, path, progress, saved, failed); }
            finally { writing.TryRemove(path, out _); }
        })
        {
            Name = "GIF encoder " + id,
            Priority = WorkerPriority,
            IsBackground = true,
        };
        LastWorker = worker;
        worker.Start();
    }

    static void Encode(int id, GifEncoder encoder, List<GifFrame> frames, string path,
        Action<int, float>? progress, Action<int, string>? saved, Action<int, string>? failed)
    {
        string part = path + ".part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var file = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                encoder.Start(file);
                for (int i = 0; i < frames.Count; i++)
                {
                    encoder.AddFrame(frames[i]);
                    frames[i] = null!;
                    progress?.Invoke(id, (float)i / frames.Count);
                }
                encoder.Finish();
            }
            File.Move(part, path, true);
        }
        catch (Exception e)
        {
            // the worker's top: any failure ends this save with its report, never the program
            try { File.Delete(part); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            failed?.Invoke(id, path + ": " + e.Message);
            return;
        }
        saved?.Invoke(id, path);
    }

    /// <summary>Pixels (rows from the bottom) as r, g, b bytes with rows from the top.</summary>
    internal static GifFrame ToGifFrame(int width, int height, Color32[] pixels)
    {
        var rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
        {
            int src = (height - 1 - y) * width, dst = y * width * 3;
            for (int x = 0; x < width; x++, dst += 3)
            {
                var c = pixels[src + x];
                rgb[dst] = c.r; rgb[dst + 1] = c.g; rgb[dst + 2] = c.b;
            }
        }
        return new GifFrame(width, height, rgb);
    }

    IEnumerator EndOfFrames()
    {
        var end = new WaitForEndOfFrame();
        while (!destroyed)
        {
            yield return end;
            if (State != RecorderState.Recording || bUseUrp) DisarmCopy();
            if (State != RecorderState.Recording) continue;
            if (bUseUrp) CaptureFrame(Time.deltaTime);
            else CaptureRolling(Time.unscaledDeltaTime);
        }
    }

    /// <summary>One step of the timed capture: a frame per interval, and the save once the budget is full.</summary>
    public void CaptureFrame(float deltaTime)
    {
        m_Time += deltaTime;
        if (m_Time < m_TimePerFrame) return;
        if (m_Frames_Tex.Count >= m_MaxFrameCount)
        {
            Save(GenerateFileName());
            return;
        }
        m_Time -= m_TimePerFrame;
        Texture2D tex = TakeRecycled();
        if (IsAlive(nowCamera) && Graphics.deviceAvailable) RenderInto(nowCamera!, tex);
        m_Frames_Tex.Enqueue(tex);
    }

    Texture2D TakeRecycled()
    {
        var tex = m_RecycledTexture2D;
        m_RecycledTexture2D = null;
        if (IsAlive(tex) && tex!.width == m_Width && tex.height == m_Height) return tex;
        if (IsAlive(tex)) Destroy(tex!);
        return new Texture2D(m_Width, m_Height, TextureFormat.ARGB32, false, true)
        {
            name = "GIF frame", wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Bilinear,
        };
    }

    void RenderInto(Camera cam, Texture2D tex)
    {
        var desc = renderTextureDescriptor;
        desc.width = m_Width;
        desc.height = m_Height;
        if (IsAlive(renderTexture)) Destroy(renderTexture!);
        renderTexture = new RenderTexture(desc) { name = "GIF capture" };
        RenderTexture? previousActive = RenderTexture.active;
        RenderTexture? previousTarget = cam.targetTexture;
        if (previousTarget is null) cam.targetTexture = renderTexture;
        cam.Render();
        RenderTexture.active = cam.targetTexture;
        tex.ReadPixels(new Rect(0, 0, m_Width, m_Height), 0, 0);
        tex.Apply(false);
        RenderTexture.active = previousActive;
        cam.targetTexture = previousTarget;
        Destroy(renderTexture);
        renderTexture = null;
    }

    /// <summary>
    /// One step of the rolling capture: a frame per interval of unscaled time, the oldest dropped at the budget.
    /// The photo camera copies each finished picture into the target being filled (a command buffer after its
    /// drawing); a due step keeps that target and the camera fills the next one.
    /// </summary>
    public void CaptureRolling(float unscaledDeltaTime)
    {
        if (m_MaxFrameCount <= 0) return;
        bool live = IsAlive(nowCamera) && Graphics.deviceAvailable;
        // the camera's first copy comes with its next drawing
        if (live && !ReferenceEquals(copyingOn, nowCamera))
        {
            ArmCopy(nowCamera!);
            return;
        }
        m_Time += unscaledDeltaTime;
        if (m_Time < m_TimePerFrame) return;
        m_Time -= m_TimePerFrame;
        while (m_Frames.Count >= m_MaxFrameCount)
        {
            var oldest = m_Frames.Dequeue();
            if (m_RecycledRenderTexture is null && oldest.width == m_Width && oldest.height == m_Height) m_RecycledRenderTexture = oldest;
            else Destroy(oldest);
        }
        var target = IsAlive(filling) && filling!.width == m_Width && filling.height == m_Height ? filling : null;
        if (target is null && IsAlive(filling)) Destroy(filling!);
        filling = null;
        m_Frames.Enqueue(target ?? TakeRecycledTarget());
        if (live) ArmCopy(nowCamera!);
    }

    RenderTexture TakeRecycledTarget()
    {
        var target = m_RecycledRenderTexture;
        m_RecycledRenderTexture = null;
        if (IsAlive(target) && target!.width == m_Width && target.height == m_Height) return target;
        if (IsAlive(target)) Destroy(target!);
        var desc = renderTextureDescriptor;
        desc.width = m_Width;
        desc.height = m_Height;
        return new RenderTexture(desc) { name = "GIF frame" };
    }

    /// <summary>Points the camera's after-drawing copy at a fresh target to fill.</summary>
    void ArmCopy(Camera cam)
    {
        if (!IsAlive(filling) || filling!.width != m_Width || filling.height != m_Height)
        {
            if (IsAlive(filling)) Destroy(filling!);
            filling = TakeRecycledTarget();
        }
        copyBuffer ??= new CommandBuffer { name = "GIF frame copy" };
        copyBuffer.Clear();
        copyBuffer.Blit(BuiltinRenderTextureType.CameraTarget, new RenderTargetIdentifier(filling));
        if (!ReferenceEquals(copyingOn, cam))
        {
            DisarmCopy();
            cam.AddCommandBuffer(CameraEvent.AfterEverything, copyBuffer);
            copyingOn = cam;
        }
    }

    void DisarmCopy()
    {
        if (copyingOn is not null && copyBuffer is not null && IsAlive(copyingOn)) copyingOn.RemoveCommandBuffer(CameraEvent.AfterEverything, copyBuffer);
        copyingOn = null;
    }

    /// <summary>The rolling buffer's pictures read back through a 24-bit texture; the targets are freed.</summary>
    List<Texture2D> ReadBackTargets()
    {
        var result = new List<Texture2D>(m_Frames.Count);
        RenderTexture? previous = RenderTexture.active;
        while (m_Frames.Count > 0)
        {
            var rt = m_Frames.Dequeue();
            var tex = new Texture2D(rt.width, rt.height, TextureFormat.RGB24, false) { name = "GIF frame" };
            if (Graphics.deviceAvailable)
            {
                RenderTexture.active = rt;
                tex.ReadPixels(new Rect(0, 0, rt.width, rt.height), 0, 0);
            }
            Destroy(rt);
            result.Add(tex);
        }
        RenderTexture.active = previous;
        return result;
    }

    /// <summary>Frees the frames of saves that are written; the frames of a recording under way stay.</summary>
    public void ClearAllCache()
    {
        foreach (int id in savedFrames.Keys.ToArray()) ClearAllCache(id);
        ContentBundle.UnloadUnusedAssets();
    }

    /// <summary>Frees the frames of one save.</summary>
    public void ClearAllCache(int workerId)
    {
        if (!savedFrames.Remove(workerId, out var textures)) return;
        foreach (var t in textures)
            if (IsAlive(t)) Destroy(t);
    }

    /// <summary>Frees the buffered frames.</summary>
    public void FlushMemory()
    {
        while (m_Frames_Tex.Count > 0) Destroy(m_Frames_Tex.Dequeue());
        while (m_Frames.Count > 0) Destroy(m_Frames.Dequeue());
        if (IsAlive(m_RecycledTexture2D)) Destroy(m_RecycledTexture2D!);
        if (IsAlive(m_RecycledRenderTexture)) Destroy(m_RecycledRenderTexture!);
        DisarmCopy();
        if (IsAlive(filling)) Destroy(filling!);
        m_RecycledTexture2D = null;
        m_RecycledRenderTexture = null;
        filling = null;
    }

    protected override void OnDestroy()
    {
        destroyed = true;
        FlushMemory();
        foreach (int id in savedFrames.Keys.ToArray()) ClearAllCache(id);
        if (viewHandler is not null && IsAlive(viewController)) viewController!.RemoveViewModeChangeHandle(viewHandler);
        viewHandler = null;
        if (startHandler is not null) MessageDispatcher.RemoveListener(nameof(VrDispMessageType.StartRecordGif), startHandler, true);
    }
}

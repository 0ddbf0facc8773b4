using System.Collections;
using System.Collections.Concurrent;
using NorvexVR.Engine;

namespace NorvexVR.Client.Media;

/// <summary>
/// The message glue of the GIF recorder on the same object: the stop message saves, the encoding thread's
/// reports come back to the main thread in order and go out as the progress and path messages.
/// </summary>
public class Record : Behaviour
{
    /// <summary>The render texture whose description the captures use.</summary>
    public RenderTexture? renderTexture;
    public Recorder? m_Recorder;
    /// <summary>The save's progress in percent.</summary>
    public float m_Progress;
    public string m_LastFile = "";
    /// <summary>From the end of pre-processing until the file is written or has failed.</summary>
    public bool m_IsSaving;

    readonly ConcurrentQueue<Action> reports = new();
    MessageHandler? stopHandler;

    protected override void Awake()
    {
        stopHandler = StopAndSaveGif;
        MessageDispatcher.AddListener(nameof(VrDispMessageType.StopAndSaveGif), stopHandler, true);
    }

    protected override void Start()
    {
        m_Recorder = GetComponent<Recorder>() ?? sceneObject.AddComponent<Recorder>();
        if (IsAlive(renderTexture)) Recorder.renderTextureDescriptor = renderTexture!.descriptor;
        m_Recorder.OnPreProcessingDone = OnProcessingDone;
        m_Recorder.OnFileSaveProgress = (id, fraction) => reports.Enqueue(() => OnFileSaveProgress(id, fraction));
        m_Recorder.OnFileSaved = (id, path) => reports.Enqueue(() => OnFileSaved(id, path));
        m_Recorder.OnFileSaveFailed = (id, why) => reports.Enqueue(() => OnFileSaveFailed(id, why));
    }

    protected override void Update()
    {
        while (reports.TryDequeue(out var report))
        {
            try { report(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>The handler of <see cref="VrDispMessageType.StopAndSaveGif"/>.</summary>
    public void StopAndSaveGif(IMessage msg)
    {
        _ = msg;
        if (!IsAlive(m_Recorder)) return;
        m_Recorder!.Save();
        m_Progress = 0f;
    }

    public void OnProcessingDone() => m_IsSaving = true;

    public void OnFileSaveProgress(int id, float fraction)
    {
        _ = id;
        m_Progress = fraction * 100f;
        MessageDispatcher.Post(nameof(VrDispMessageType.SetGifSaveProgress), this, m_Progress, 0f);
    }

    public void OnFileSaved(int id, string path)
    {
        m_LastFile = path;
        MessageDispatcher.Post(nameof(VrDispMessageType.SetGifLocalPath), this, path, 0f);
        m_IsSaving = false;
        ScheduleCleanUp(id);
    }

    /// <summary>A file that could not be written: logged, and the recorder can save again.</summary>
    public void OnFileSaveFailed(int id, string why)
    {
        Debug.LogError("Record: the GIF could not be written: " + why);
        m_IsSaving = false;
        ScheduleCleanUp(id);
    }

    void ScheduleCleanUp(int id)
    {
        var recorder = m_Recorder;
        void CleanUp()
        {
            if (!IsAlive(recorder)) return;
            recorder!.ClearAllCache(id);
            ContentBundle.UnloadUnusedAssets();
        }
        if (GameManager.instance is { } hub && IsAlive(hub)) hub.timerManager.doFrameOnce(2, CleanUp);
        else StartCoroutine(AfterFrames(2, CleanUp));
    }

    static IEnumerator AfterFrames(int frames, Action action)
    {
        for (int i = 0; i < frames; i++) yield return null;
        action();
    }

    protected override void OnDestroy()
    {
        if (stopHandler is not null) MessageDispatcher.RemoveListener(nameof(VrDispMessageType.StopAndSaveGif), stopHandler, true);
    }
}

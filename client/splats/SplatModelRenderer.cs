using System.Collections;
using System.Runtime.InteropServices;
using NorvexVR.Engine;
using QuenbySDK;

namespace NorvexVR.Client.Splats;

/// <summary>What a splat render system needs of a component it draws.</summary>
public interface ISplatDrawable
{
    Material? SplatMaterial { get; }
    Material? CompositeMaterial { get; }
    int vertexCount { get; }
    bool HasValidRenderSetup { get; }
    void CalcViewData(MaterialPropertyBlock mpb, Camera cam);
    void ThrottledSort(Camera cam, MaterialPropertyBlock mpb);
}

/// <summary>
/// The model handling both splat components share: download, background decoding, upload into the two GPU
/// buffers, progress reports, per-camera shader inputs and the throttled depth sort, and the lifecycle. Class-wide
/// fields (<see cref="GSRenderShader"/>, <see cref="assetBundle"/>) are separate per record type, so per component class.
/// </summary>
public abstract class SplatModelRenderer<T> : GSRenderBase, ISplatDrawable where T : unmanaged, ISplatRecord
{
    public const int rowLength = 32;
    public const int len = SplatSorter.len;
    internal const string ProgressEvent = "VRGetCacheToLoadProgress";

    /// <summary>The splat shader, shared by every component of this class.</summary>
    public static Shader? GSRenderShader;

    /// <summary>The shader bundle <see cref="GSRenderShader"/> was taken from.</summary>
    public static SplatShaderBundle? assetBundle;

    /// <summary>Live GPU buffers held by components of this class; a cancelled or unloaded model holds none.</summary>
    public static int LiveGpuBuffers => Volatile.Read(ref liveBuffers);
    static int liveBuffers;

    /// <summary>A model file carried in the scene data; loaded instead of <see cref="GSRenderBase.modelFilePath"/>.</summary>
    public byte[]? splatAsset;

    /// <summary>When set, a loaded file is not decoded; only scripts set it.</summary>
    public bool isCancle;

    public byte[]? splatDataBuffer;
    int count;
    public int vertexCount { get => count; set => count = value; }
    public T[]? arrSplatDatas;
    public ComputeBuffer? buffer_SplatDatas;
    public ComputeBuffer? buffer_depthIndex;
    public Matrix4x4 viewProj, worldMat4, lastViewProj;
    public Shader? m_ShaderComposite;
    public Material? m_MatComposite;
    public Material? m_MatSplats;
    public uint[]? depthIndex;
    public readonly object depthIndex_lock = new();
    public float[]? sizeList;
    public Bounds cropBox;
    public Task? TestTask;
    public Task? LoadTask;
    public float progress;
    public Vector3 minBox, maxBox;

    protected volatile bool done;
    protected readonly SplatSorter sorter = new();
    CancellationTokenSource? loadCancel;
    // The finished decoding's result, published by the task before done.
    T[]? pendingRecords;
    uint[]? pendingOrder;
    string decodedMd5 = "";
    bool recordsReady;
    bool reportsOver;
    Coroutine? downloadRoutine;
    SplatDownload.Handle? download;

    protected SplatModelRenderer() => sorter.NowSortType = GSRenderer.SortType.MultiThreadADD;

    /// <summary>Sort mode; the background mode by default, so that sorting never holds up the frame.</summary>
    public GSRenderer.SortType NowSortType { get => sorter.NowSortType; set => sorter.NowSortType = value; }

    public bool b_init { get => sorter.b_init; set => sorter.b_init = value; }

    /// <summary>True when both GPU buffers exist.</summary>
    public bool HasValidRenderSetup => buffer_SplatDatas is { } a && a.IsValid() && buffer_depthIndex is { } b && b.IsValid();

    Material? ISplatDrawable.SplatMaterial => m_MatSplats;
    Material? ISplatDrawable.CompositeMaterial => m_MatComposite;

    // ---- what each component class names ----

    /// <summary>"gsrender" or "gstrender": the stem of the shader bundle resource.</summary>
    protected abstract string BundleStem { get; }
    /// <summary>"gsrenderer" or "gstrenderer": the shader asset name ends with it and ".shader".</summary>
    protected abstract string ShaderStem { get; }
    protected abstract string CompositeShaderName { get; }
    protected abstract string TargetName { get; }
    protected abstract void RegisterWithSystem();
    protected abstract void UnregisterFromSystem();
    /// <summary>Starts loading a file's bytes (the component class picks the decoder).</summary>
    protected abstract void StartDecoding(byte[] bytes);
    /// <summary>Whether the routine started by <see cref="RegisterModel"/> (false: by <see cref="RegisterModelEdit"/>) posts the report before sending.</summary>
    protected abstract bool RegisterModelReports { get; }

    // ---- scripts' operations ----

    public override void RegisterModel()
    {
        if (splatAsset is not null) LoadGsModel(splatAsset);
        else StartDownload(RegisterModelReports);
    }

    public void RegisterModelEdit()
    {
        if (splatAsset is not null) LoadGsModel(splatAsset);
        else StartDownload(!RegisterModelReports);
    }

    public override void UnRegisterModel() { }

    void StartDownload(bool report)
    {
        if (downloadRoutine is not null) StopCoroutine(downloadRoutine);
        downloadRoutine = StartCoroutine(LoadGSModel(report));
    }

    /// <summary>The download routine: one report (when asked), one frame's wait with <see cref="isCancle"/>, the GET, the load.</summary>
    protected IEnumerator LoadGSModel(bool report)
    {
        var h = SplatDownload.Get(modelFilePath ?? "");
        download = h;
        try
        {
            if (report) PostProgress(h.Progress);
            if (isCancle) yield return null;
            while (!h.IsDone) yield return null;
            if (h.Error is not null)
            {
                Debug.Log(h.Error);
                yield break;
            }
            var bytes = h.Bytes!;
            h.Bytes = null;
            LoadGsModel(bytes);
        }
        finally
        {
            // Also when the routine is abandoned: the request goes with it.
            if (!h.IsDone) h.Cancel();
            if (ReferenceEquals(download, h)) download = null;
            downloadRoutine = null;
        }
    }

    protected void PostProgress(float value) =>
        VEVuzezo.Instance.SendSystemExpandEvent(ProgressEvent, [new VRProgressInfo { sign = fileMd5, progress = value }], 0f);

    /// <summary>Prepares the materials and decodes the bytes, or re-uploads a model decoded before under the same MD5.</summary>
    public void LoadGsModel(byte[] Assets)
    {
        if (!PrepareLoad()) return;
        if (arrSplatDatas is not null && depthIndex is not null && decodedMd5 == fileMd5)
        {
            vertexCount = arrSplatDatas.Length;
            sizeList = new float[vertexCount];
            MakeBuffers(vertexCount);
            Upload();
            b_init = true;
            RenderDone?.Invoke(fileMd5, true);
            return;
        }
        if (arrSplatDatas is not null)
        {
            // Another model: the old one's arrays are not reused.
            DropModel();
        }
        if (LoadTask is null) StartDecoding(Assets);
    }

    /// <summary>Shader bundle, both materials, registration; false when the shader is missing or <see cref="isCancle"/> is set.</summary>
    protected bool PrepareLoad()
    {
        if (GSRenderShader is null) LoadShader();
        if (m_ShaderComposite is null) m_ShaderComposite = SplatShaderBundle.CompositeShader(CompositeShaderName, TargetName);
        if (m_MatComposite is not null) Destroy(m_MatComposite);
        m_MatComposite = new Material(m_ShaderComposite) { name = "GaussianClearDstAlpha" };
        if (GSRenderShader is null)
        {
            RenderDone?.Invoke(fileMd5, false);
            return false;
        }
        if (m_MatSplats is not null) Destroy(m_MatSplats);
        m_MatSplats = new Material(GSRenderShader) { name = "GaussianSplats" };
        isCancel = false;
        RegisterWithSystem();
        splatDataBuffer = [];
        return !isCancle;
    }

    /// <summary>
    /// Publishes a model decoded inside the call: upload and announcement now, and (as the test loads leave their
    /// result in place) once more on the next frame.
    /// </summary>
    protected void PublishInline(T[] records, uint[] order, Vector3 min, Vector3 max)
    {
        minBox = min;
        maxBox = max;
        vertexCount = records.Length;
        sizeList = new float[vertexCount];
        MakeBuffers(vertexCount);
        decodedMd5 = fileMd5;
        pendingRecords = records;
        pendingOrder = order;
        done = true;
        ConsumeDone();
        pendingRecords = records;
        pendingOrder = order;
        done = true;
    }

    /// <summary>Loads the class's shader bundle from the built-in resources and takes its splat shader.</summary>
    public void LoadShader()
    {
        string resource = SplatShaderBundle.PlatformPrefix(Application.platform) + BundleStem;
        var bytes = SplatShaderBundle.LoadResourceBytes(resource);
        if (bytes is null)
        {
            Debug.LogError(resource + " missing!!");
            return;
        }
        foreach (var b in SplatShaderBundle.GetAllLoadedAssetBundles())
            if (b.name.Contains(BundleStem + ".bytes", StringComparison.Ordinal)) { assetBundle = b; break; }
        assetBundle ??= SplatShaderBundle.LoadFromMemory(bytes, resource + ".bytes");
        if (assetBundle is null)
        {
            Debug.LogError(resource + " error!!");
            return;
        }
        foreach (var name in assetBundle.GetAllAssetNames())
            if (name.EndsWith(ShaderStem + ".shader", StringComparison.Ordinal))
            {
                GSRenderShader = assetBundle.LoadAsset(name);
                break;
            }
    }

    /// <summary>Runs a decoding on a background task (or inside the call without the main loop); the per-frame step uploads it.</summary>
    protected void RunDecoding(Func<CancellationToken, (T[] Records, uint[] Order)?> decode)
    {
        minBox = maxBox = Vector3.zero;
        sizeList = new float[vertexCount];
        var cts = new CancellationTokenSource();
        loadCancel = cts;
        string md5 = fileMd5;
        void Work()
        {
            var result = decode(cts.Token);
            if (result is null || cts.IsCancellationRequested) return;
            // Handed over complete: nothing reads these arrays before done.
            pendingRecords = result.Value.Records;
            pendingOrder = result.Value.Order;
            decodedMd5 = md5;
            done = true;
        }
        if (Application.isPlaying)
            LoadTask = Task.Run(Work);
        else
        {
            Work();
            ConsumeDone();
        }
    }

    protected void MakeBuffers(int n)
    {
        ReleaseBuffers();
        if (n <= 0) return;
        buffer_SplatDatas = new ComputeBuffer(n, Marshal.SizeOf<T>());
        buffer_depthIndex = new ComputeBuffer(n, 4);
        Interlocked.Add(ref liveBuffers, 2);
    }

    void ReleaseBuffers()
    {
        if (buffer_SplatDatas is { } a && a.IsValid()) { a.Release(); Interlocked.Decrement(ref liveBuffers); }
        if (buffer_depthIndex is { } b && b.IsValid()) { b.Release(); Interlocked.Decrement(ref liveBuffers); }
    }

    void Upload()
    {
        if (!HasValidRenderSetup || arrSplatDatas is null || depthIndex is null) return;
        if (arrSplatDatas.Length != buffer_SplatDatas!.count || depthIndex.Length != buffer_depthIndex!.count) return;
        buffer_SplatDatas.SetData(arrSplatDatas);
        buffer_depthIndex.SetData(depthIndex);
        sorter.InvalidatePositions();
    }

    /// <summary>Takes the finished decoding: arrays, upload, bounds, announcement.</summary>
    protected void ConsumeDone()
    {
        if (!done) return;
        done = false;
        arrSplatDatas = pendingRecords;
        lock (depthIndex_lock) depthIndex = pendingOrder;
        pendingRecords = null;
        pendingOrder = null;
        recordsReady = arrSplatDatas is not null;
        if (arrSplatDatas is not null) vertexCount = arrSplatDatas.Length;
        if (arrSplatDatas is not null && (!HasValidRenderSetup || buffer_SplatDatas!.count != arrSplatDatas.Length))
            MakeBuffers(arrSplatDatas.Length);
        Upload();
        cropBox = new Bounds((minBox + maxBox) / 2f, maxBox - minBox);
        b_init = true;
        reportsOver = true;
        RenderDone?.Invoke(fileMd5, true);
        splatDataBuffer = null;
    }

    /// <summary>The per-frame step: upload a finished decoding, report decoding progress on every fifth frame.</summary>
    public void PerFrameStep()
    {
        ConsumeDone();
        if (reportsOver || Time.frameCount % 5 != 0) return;
        float p = Volatile.Read(ref progress);
        if (!(p > 0.1f && p < 1f)) return;
        if (p > 0.96f) progress = p = 1f;
        PostProgress(p * 0.5f);
    }

    protected override void Update() => PerFrameStep();

    // ---- per camera ----

    public void CalcViewData(MaterialPropertyBlock mpb, Camera cam)
    {
        var t = transform;
        Matrix4x4 v = cam.worldToCameraMatrix, p = cam.projectionMatrix, m = t.localToWorldMatrix;
        mpb.SetBuffer("splatDatas", buffer_SplatDatas);
        mpb.SetMatrix("_MatrixVP", p * v);
        mpb.SetMatrix("_MatrixMV", v * m);
        mpb.SetMatrix("_MatrixV", v);
        mpb.SetMatrix("_MatrixP", p);
        mpb.SetMatrix("_MatrixC", p * v);
        mpb.SetMatrix("_MatrixPC", p * v * p);
        mpb.SetMatrix("_MatrixObjectToWorld", m);
        mpb.SetMatrix("_MatrixWorldToObject", t.worldToLocalMatrix);
        mpb.SetVector("_VecScreenParams", new Vector4(cam.pixelWidth, cam.pixelHeight, 0f, 0f));
        var cp = cam.transform.position;
        mpb.SetVector("_VecWorldSpaceCameraPos", new Vector4(cp.x, cp.y, cp.z, 0f));
        var r = t.rotation;
        mpb.SetVector("_Rotation", new Vector4(r.x, r.y, r.z, r.w));
        var s = t.localScale;
        if (t.parent is { } parent) s = Vector3.Scale(s, parent.localScale);
        mpb.SetVector("_Scale", new Vector4(s.x, s.y, s.z, 0f));
    }

    /// <summary>Sorts for this camera and uploads the order when a new one is ready.</summary>
    public void ThrottledSort(Camera cam, MaterialPropertyBlock mpb)
    {
        worldMat4 = transform.localToWorldMatrix;
        var vp = SplatSorter.ViewProjection(cam.projectionMatrix, cam.worldToCameraMatrix, worldMat4);
        viewProj = vp;
        var records = recordsReady ? arrSplatDatas : null;
        uint[]? order = recordsReady ? depthIndex : null;
        if (sorter.ThrottledSort(vp, records, vertexCount, order) && order is not null && order.Length == vertexCount
            && buffer_depthIndex is { } b && b.IsValid() && b.count == order.Length)
            b.SetData(order);
        lastViewProj = sorter.lastViewProj;
        mpb.SetBuffer("depthIndex", buffer_depthIndex);
    }

    // ---- lifecycle ----

    protected override void Start()
    {
        if (!HasValidRenderSetup && splatAsset is not null) LoadGsModel(splatAsset);
    }

    protected override void OnEnable()
    {
        if (buffer_SplatDatas is null || buffer_depthIndex is null || arrSplatDatas is null || depthIndex is null) return;
        RegisterWithSystem();
        MakeBuffers(vertexCount);
        Upload();
        if (vertexCount != 0 && vertexCount == arrSplatDatas.Length) b_init = true;
    }

    void DisableSteps()
    {
        UnregisterFromSystem();
        // The references stay as the mark that enabling makes the buffers anew.
        ReleaseBuffers();
        if (NowSortType == GSRenderer.SortType.MultiThreadADD && sorter.HasCompletedBackgroundSort) sorter.ReleaseBackgroundSort();
    }

    protected override void OnDisable() => DisableSteps();

    void StopDecoding()
    {
        loadCancel?.Cancel();
        loadCancel = null;
        LoadTask = null;
        done = false;
        pendingRecords = null;
        pendingOrder = null;
    }

    void DropModel()
    {
        StopDecoding();
        splatDataBuffer = null;
        arrSplatDatas = null;
        recordsReady = false;
        lock (depthIndex_lock) depthIndex = null;
        decodedMd5 = "";
        sorter.Clear();
    }

    void DestroyMaterials()
    {
        if (m_MatSplats is not null) { DestroyImmediate(m_MatSplats); m_MatSplats = null; }
        if (m_MatComposite is not null) { DestroyImmediate(m_MatComposite); m_MatComposite = null; }
    }

    public void Unload()
    {
        DisableSteps();
        DropModel();
        DestroyMaterials();
        vertexCount = 0;
    }

    /// <summary>
    /// Drops the model: a pending decoding is abandoned and its result never published, a running download stops, and
    /// the GPU buffers are released. The component stays registered and draws nothing.
    /// </summary>
    public override void Cancel()
    {
        isCancel = true;
        download?.Cancel();
        if (downloadRoutine is not null) { StopCoroutine(downloadRoutine); downloadRoutine = null; }
        DropModel();
        DestroyMaterials();
        ReleaseBuffers();
        buffer_SplatDatas = buffer_depthIndex = null;
        vertexCount = 0;
    }

    protected override void OnDestroy()
    {
        download?.Cancel();
        DisableSteps();
        DropModel();
        DestroyMaterials();
        buffer_SplatDatas = buffer_depthIndex = null;
        vertexCount = 0;
    }

    protected override void OnApplicationQuit()
    {
        assetBundle?.Unload(true);
        assetBundle = null;
        GSRenderShader = null;
        if (NowSortType == GSRenderer.SortType.MultiThreadADD && sorter.HasCompletedBackgroundSort) sorter.ReleaseBackgroundSort();
    }

    /// <summary>Releases a buffer if there is one and clears the reference.</summary>
    public static void DisposeBuffer(ref ComputeBuffer? buffer)
    {
        buffer?.Release();
        buffer = null;
    }

    // ---- bounds cube ----

    public void AutoMakeCube(bool bEnbaleCollider, int renderQueue)
    {
        var cube = global::NorvexVR.Client.Splats.AutoMakeCube.CreateTemplate();
        cube.transform.SetParent(transform, false);
        if (cube.GetComponent<AutoMakeCube>() is { } amc)
        {
            amc.bCollider = bEnbaleCollider;
            amc.SetData(cropBox, renderQueue);
        }
    }

    public void AutoMakeCubeEdit() => AutoMakeCube(true, 2900);

    /// <summary>Reads a local file and decodes it.</summary>
    public IEnumerator ReadStreamingAssetsFile(string path)
    {
        Debug.LogError("Loaded Splat File : " + path);
        byte[]? bytes = null;
        var read = Task.Run(() => { try { bytes = File.ReadAllBytes(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } });
        while (!read.IsCompleted) yield return null;
        if (bytes is null) yield break;
        Debug.LogError("Loaded Splat File size : " + bytes.Length);
        StartDecoding(bytes);
    }

    /// <summary>For the sort: whether the records are complete (not still being converted).</summary>
    internal bool RecordsReady => recordsReady;
    internal SplatSorter Sorter => sorter;
}

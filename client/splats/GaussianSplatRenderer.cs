/*
 * Holds the state, model registry and view textures of the splat renderer, together with the model
 * component that registers itself and the component that shows the last message. InitializeData
 * joins the render system and starts two coroutines: one settles the state, the other waits for a
 * camera and for RENDERING before it builds a view per eye. The render system then calls in per
 * camera, and acts only on a view number of at least 1. State changes go through one setter that
 * tells the observers. The model list doubles as its own lock, which code reading or changing it
 * must hold.
 */
using System.Collections;
using NorvexVR.Engine;

namespace NorvexVR.Client.Splats;

/// <summary>
/// The renderer of the native-plug-in splat path. No plug-in is bound: the render-event handle stays 0, views never
/// come up and waits always fail, so on Windows initialisation ends in <see cref="State.ERROR"/> and elsewhere the
/// renderer stays <see cref="State.DISABLED"/>. Only the model registry, the observers and the state run; nothing is drawn.
/// </summary>
public sealed class GaussianSplatRenderer : Behaviour
{
    public enum State { ERROR = -1, DISABLED = 0, INITIALIZATION = 1, RENDERING = 2, PAUSE = 3 }

    public static class Native
    {
        public const string LibraryName = "gaussiansplattingnative";
        public const int INIT_EVENT = 1;
        public const int DRAW_EVENT = 2;
        public const int PREPROCESS_EVENT = 3;
    }

    public static class Props
    {
        public static readonly int GaussianSplatRT = Shader.PropertyToID("_GaussianSplatRT_S");
    }

    /// <summary>
    /// One registry entry. Unregistering clears the model and sets needToBeRemoved; the entry
    /// itself leaves the list in a later Update, or at once when the registry is cleared.
    /// </summary>
    public sealed class RegisteredModel
    {
        public GaussianSplattingModel? model;
        public int modelId;
        public bool isInError;
        public bool needToBeRemoved;
        public Bounds currentCropBox;
    }

    public interface Observer
    {
        void OnStateChanged(GaussianSplatRenderer gs, State state);
    }

    public delegate void on_loadProcess(string fileName, string fileMd5, float process);

    internal const string NoEventFunctionText = "Cannot get Gaussian Splatting render event function.";
    internal const string NoPluginText = "Native splat plug-in not bound: the native splat path draws nothing.";
    static GaussianSplatRenderer? _instance;
    /// <summary>
    /// Static, so the notice is logged once per run and not once per renderer.
    /// </summary>
    static bool noPluginLogged;

    public bool isXr;
    public Material? renderMaterial;
    public Material? depthMaterial;
    public float texFactor = 1f;
    public int showDegree;
    public Camera? cam;
    /// <summary>
    /// View numbers per eye, 0 meaning none. The render system tests only the first to decide
    /// whether the renderer is ready.
    /// </summary>
    public int[] pov = new int[2];
    /// <summary>
    /// A non-null handle means the routine has been started and blocks a second start. ViewSetup
    /// clears initCo when it completes; initRun stays set until ClearData.
    /// </summary>
    public Coroutine? initCo, initRun;
    public Texture2D?[] tex = [], depthTex = [], camDepthTex = [];
    public RenderTexture?[] camDepthRTex = [];
    public SceneObject? real_leye, real_reye;
    /// <summary>
    /// Texture factor of the last view setup. It starts at 0, so the default factor of 1 counts as
    /// a change and the first InitializeData starts a setup.
    /// </summary>
    public float lastTexFactor;
    public Shader? m_ShaderSplats, m_ShaderDepth;
    public string fileName = "";
    public float TestProcess, TestProcess2;
    public readonly Dictionary<string, float> processData = [];
    State _state = State.DISABLED;
    public readonly List<RegisteredModel> registeredModels = [];
    public readonly object loadModelMutex = new();
    public readonly HashSet<Observer> observers = [];
    public IntPtr renderEventFunc = IntPtr.Zero;
    public Info? info;
    public int countDrawErrors;

    /// <summary>The one renderer of the run; a destroyed one counts as none.</summary>
    public static GaussianSplatRenderer? Instance => IsAlive(_instance) ? _instance : null;

    /// <summary>True on the Windows player or editor.</summary>
    public static bool bWindows => Application.platform == RuntimePlatform.Windows;

    public (int x, int y) InternalTexSize { get; set; }

    public State state
    {
        get => _state;
        set
        {
            _state = value;
            // Loops over a copy, since an observer that adds or removes itself in the callback
            // would otherwise break the enumeration. There is no equality test, so setting the
            // same state again notifies again.
            foreach (var o in observers.ToArray()) o.OnStateChanged(this, value);
        }
    }

    protected override void Awake()
    {
        // While another renderer is alive, this one switches off its scene object and never
        // becomes the instance. A destroyed one counts as none, so a successor can take its place.
        if (Instance is not null && !ReferenceEquals(Instance, this))
        {
            sceneObject.SetActive(false);
            return;
        }
        _instance = this;
        info = GetComponent<Info>();
    }

    protected override void Update()
    {
        lock (registeredModels)
        {
            // Stepping back after a removal makes the loop test the entry that slid into the freed
            // slot. With two flagged entries, index 0 is removed, i returns to 0 and the second
            // goes in the same pass.
            for (int i = 0; i < registeredModels.Count; i++)
                if (registeredModels[i].needToBeRemoved && registeredModels[i].modelId == 0) registeredModels.RemoveAt(i--);
        }
    }

    public void InitializeDataTest() => InitializeData();

    /// <summary>
    /// May be called repeatedly: a view setup starts only when texFactor has changed and none is
    /// pending. The action goes to that setup and runs at its end, so a call that starts no setup
    /// does not invoke it.
    /// </summary>
    public void InitializeData(Action? action = null)
    {
        GaussianSplatRenderSystem.instance.RegisterSplat(this);
        if (!bWindows && !noPluginLogged)
        {
            noPluginLogged = true;
            Debug.Log(NoPluginText);
        }
        initRun ??= StartCoroutine(InitRoutine());
        if (texFactor != lastTexFactor && initCo is null)
        {
            lastTexFactor = texFactor;
            initCo = StartCoroutine(ViewSetup(action));
        }
    }

    IEnumerator InitRoutine()
    {
        if (bWindows && (state == State.DISABLED || state == State.RENDERING))
        {
            state = State.INITIALIZATION;
            // With a zero handle the state passes through INITIALIZATION to ERROR, and observers
            // see both.
            if (renderEventFunc == IntPtr.Zero) SetErrorState(NoEventFunctionText, true);
            else state = State.RENDERING;
        }
        yield break;
    }

    IEnumerator ViewSetup(Action? action)
    {
        if (!bWindows) yield break;
        while (cam is null) yield return null;
        while (state != State.RENDERING) yield return null;
        // Zeroes the first view number, so the camera passes treat the renderer as not ready while
        // its textures are rebuilt.
        RemovePOV();
        int eyes = isXr ? 2 : 1;
        tex = new Texture2D?[eyes];
        depthTex = new Texture2D?[eyes];
        camDepthTex = new Texture2D?[eyes];
        camDepthRTex = new RenderTexture?[eyes];
        lastTexFactor = texFactor;
        // The casts cut off fractions: factor 0.5 on 1921 pixels gives 960. A tiny factor can give
        // 0; InternalTexSize keeps that 0, while the textures below are made at least 1 pixel wide
        // and high.
        var size = ((int)(texFactor * cam.pixelWidth), (int)(texFactor * cam.pixelHeight));
        InternalTexSize = size;
        var ids = new int[eyes];
        for (int e = 0; e < eyes; e++)
        {
            camDepthRTex[e] = new RenderTexture(Math.Max(1, size.Item1), Math.Max(1, size.Item2), 0, RenderTextureFormat.Default);
            camDepthTex[e] = new Texture2D(Math.Max(1, size.Item1), Math.Max(1, size.Item2));
            ids[e] = CreatePOV(size, camDepthTex[e]);
        }
        // Comes after the loop so that a view has been requested for each eye before the event
        // goes out.
        SendInitEvent();
        for (int e = 0; e < eyes; e++)
        {
            while (!IsPovInitialized(ids[e])) yield return null;
            tex[e] = CreateExternalPovTexture(ids[e], size);
            depthTex[e] = CreateExternalPovDepthTexture(ids[e], size);
        }
        // The numbers are published only once every eye is initialised and has its textures,
        // because a first number of 1 or more is what lets the camera passes use the renderer.
        for (int e = 0; e < eyes; e++) pov[e] = ids[e];
        initCo = null;
        action?.Invoke();
    }

    /// <summary>Registers a model whose file exists; a missing file answers false through its callback.</summary>
    public void RegisterModel(GaussianSplattingModel model)
    {
        lock (registeredModels)
        {
            if (!File.Exists(model.modelFilePath))
            {
                // The callback runs with the list still locked. The lock is re-entrant, so it may
                // call back into the registry on this thread, but it must not wait for another
                // thread that needs the list.
                model.RenderDone?.Invoke(model.fileMd5, false);
                return;
            }
            // Duplicates are found by reference, so two model objects with the same file get an
            // entry each.
            foreach (var e in registeredModels)
                if (ReferenceEquals(e.model, model)) return;
            registeredModels.Add(new RegisteredModel { model = model });
            Task.Run(async () =>
            {
                try { await Task.Delay(1000).ConfigureAwait(false); }
                catch (Exception e) { Debug.LogException(e); }
            });
        }
    }

    public void UnRegisterModel(GaussianSplattingModel model)
    {
        lock (registeredModels)
        {
            foreach (var e in registeredModels)
                if (ReferenceEquals(e.model, model))
                {
                    // Only flagged here, and removed by Update. With the reference cleared,
                    // registering the same model again adds a fresh entry even if the old one is
                    // still listed.
                    e.needToBeRemoved = true;
                    e.model = null;
                    return;
                }
        }
    }

    public void AddObserver(Observer observer) => observers.Add(observer);
    public void RemoveObserver(Observer observer) => observers.Remove(observer);

    public string GetFileNameByMD5(string md5)
    {
        lock (registeredModels)
        {
            // Entries already unregistered have no model and are passed over; no match gives an
            // empty string.
            foreach (var e in registeredModels)
                if (e.model is not null && e.model.fileMd5 == md5) return e.model.fileMd5;
        }
        return "";
    }

    public void SendInitEvent() { }

    public void SendPreprocessEvent() => SendEvent();
    public void SendDrawEvent() => SendEvent();

    void SendEvent()
    {
        if (!bWindows || state != State.RENDERING) return;
        lock (registeredModels)
            if (registeredModels.Count == 0) return;
        // No handle to raise the event through.
    }

    public bool WaitPovPreprocessed(int pov) => FailedWait("Stop preprocessing error");
    public bool WaitPovDrawn(int pov) => FailedWait("Stop draw error");

    /// <summary>
    /// Both kinds of wait share one counter, which only rises while RENDERING with at least one
    /// entry. Four failures are tolerated and the fifth sets ERROR; ClearData and OnDisable start
    /// the count again.
    /// </summary>
    bool FailedWait(string message)
    {
        if (!bWindows || state != State.RENDERING) return false;
        lock (registeredModels)
            if (registeredModels.Count == 0) return false;
        if (++countDrawErrors > 4) SetErrorState(message, false);
        return false;
    }

    public void PreProcessPass(int pov, Vector3 cam_pos, Quaternion cam_rot, Matrix4x4 proj_mat, float fovy)
    {
        if (!bWindows || (state != State.RENDERING && state != State.PAUSE)) return;
        lock (registeredModels) { }
        // Only the step from RENDERING sets the state, so observers hear of PAUSE once and not on
        // every camera call.
        if (state == State.RENDERING) state = State.PAUSE;
    }

    /// <summary>
    /// With overload_gs_msg false the text is neither logged nor kept, and lastMessage becomes
    /// empty.
    /// </summary>
    public void SetErrorState(string message, bool overload_gs_msg)
    {
        if (!bWindows) return;
        string kept = "";
        if (overload_gs_msg)
        {
            Debug.LogError(message);
            kept = message;
        }
        // Written before the state changes, so an observer told of ERROR already reads the
        // matching message.
        if (info is not null) info.lastMessage = kept;
        state = State.ERROR;
    }

    /// <summary>
    /// Returns 0, the number that the camera passes read as no view.
    /// </summary>
    public int CreatePOV((int x, int y) resolution, Texture2D? depth) => 0;
    public bool IsPovInitialized(int pov) => false;

    public Texture2D? CreateExternalPovTexture(int pov, (int x, int y) resolution) =>
        bWindows ? new Texture2D(Math.Max(1, resolution.x), Math.Max(1, resolution.y), TextureFormat.RGBAFloat, false, true) : null;

    public Texture2D? CreateExternalPovDepthTexture(int pov, (int x, int y) resolution) =>
        bWindows ? new Texture2D(Math.Max(1, resolution.x), Math.Max(1, resolution.y), TextureFormat.RGBAFloat, false, true) : null;

    public void RemovePOV()
    {
        if (pov[0] > 0) pov[0] = 0;
    }

    public void RemovePOV(int pov) { }

    void ClearRegistry()
    {
        lock (registeredModels)
        {
            foreach (var e in registeredModels)
                if (!e.isInError && e.modelId > 0) e.modelId = 0;
            registeredModels.Clear();
        }
    }

    /// <summary>
    /// The state is set while the observers are still attached, so they hear of DISABLED before
    /// being dropped. The coroutines stop before the textures are destroyed, so ViewSetup cannot
    /// resume on them. Resetting lastTexFactor to 0 makes the next InitializeData build the views
    /// again for any non-zero factor.
    /// </summary>
    public void ClearData()
    {
        if (!bWindows) return;
        countDrawErrors = 0;
        state = State.DISABLED;
        if (initCo is not null) StopCoroutine(initCo);
        if (initRun is not null) StopCoroutine(initRun);
        initCo = initRun = null;
        observers.Clear();
        ClearRegistry();
        RemovePOV();
        lastTexFactor = 0f;
        foreach (var a in new Texture?[][] { tex, depthTex, camDepthTex, camDepthRTex })
            foreach (var t in a)
                if (t is not null) Destroy(t);
    }

    /// <summary>
    /// Leaves the render system and drops the view on every platform, but keeps models and
    /// observers registered, unlike ClearData.
    /// </summary>
    protected override void OnDisable()
    {
        GaussianSplatRenderSystem.instance.UnregisterSplat(this);
        countDrawErrors = 0;
        state = State.DISABLED;
        if (initCo is not null) StopCoroutine(initCo);
        initCo = null;
        RemovePOV();
    }

    protected override void OnDestroy()
    {
        if (!bWindows) return;
        state = State.PAUSE;
        observers.Clear();
        ClearRegistry();
        // A duplicate that Awake switched off can be destroyed while the real instance lives on,
        // so the static is cleared only by its owner.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Tracked eye poses; without a headset runtime none are tracked.</summary>
    public static bool TryGetEyesPoses(out Vector3 lpos, out Vector3 rpos, out Quaternion lrot, out Quaternion rrot)
    {
        lpos = rpos = Vector3.zero;
        lrot = rrot = Quaternion.identity;
        return false;
    }

    /// <summary>16 floats in column order.</summary>
    public static float[] matToFloat(Matrix4x4 m) =>
        [m.m00, m.m10, m.m20, m.m30, m.m01, m.m11, m.m21, m.m31, m.m02, m.m12, m.m22, m.m32, m.m03, m.m13, m.m23, m.m33];

    /// <summary>
    /// Keeps the latest progress per MD5, overwriting the previous value; a report that arrives
    /// with no live renderer is dropped.
    /// </summary>
    public static void c_on_loadModel_callback(string fileName, string fileMd5, float process)
    {
        if (Instance is not { } gs) return;
        lock (gs.processData) gs.processData[fileMd5] = process;
    }
}

/// <summary>A model of the native splat path: asks the renderer to load its file.</summary>
public sealed class GaussianSplattingModel : GSRenderBase
{
    public enum LoadType { None = 0, PLY = 1, Bin = 2 }

    public string fileName = "";
    public LoadType loadType = LoadType.PLY;
    public Bounds cropBox;
    public GaussianSplatRenderer? gs;

    protected override void Awake() => RegisterModel();

    /// <summary>
    /// Looks the renderer up anew on each call. If none is alive the model is not registered, and
    /// nothing here tries again.
    /// </summary>
    public override void RegisterModel()
    {
        gs = GaussianSplatRenderer.Instance;
        gs?.RegisterModel(this);
    }

    public override void UnRegisterModel()
    {
        gs = GaussianSplatRenderer.Instance;
        gs?.UnRegisterModel(this);
    }

    /// <summary>
    /// OnDestroy unregisters again later; by then the entry no longer refers to this model, so that
    /// call changes nothing.
    /// </summary>
    public override void Cancel()
    {
        isCancel = true;
        UnRegisterModel();
    }

    protected override void OnDestroy() => UnRegisterModel();
}

/// <summary>Observes the native renderer's state: the last message and the splat count.</summary>
public sealed class Info : Behaviour, GaussianSplatRenderer.Observer
{
    public string lastMessage = "";
    public int nb_splats;
    public GaussianSplatRenderer? gs;

    protected override void Start()
    {
        gs = GetComponent<GaussianSplatRenderer>();
        gs?.AddObserver(this);
    }

    public void OnStateChanged(GaussianSplatRenderer gs, GaussianSplatRenderer.State state)
    {
        // Other states leave both fields alone, so an error text stays readable until the renderer
        // is disabled or cleared.
        if (state != GaussianSplatRenderer.State.DISABLED) return;
        lastMessage = "";
        nb_splats = 0;
    }
}

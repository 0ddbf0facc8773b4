using NorvexVR.Engine;

namespace NorvexVR.Client.Splats;

/// <summary>
/// The registry of one splat component class and the per-camera work of its pass: gather the components a camera
/// sees (nearest first), set their shader inputs, sort them and record one instanced draw per model.
/// </summary>
public abstract class SplatRenderSystem<TR> where TR : Behaviour, ISplatDrawable
{
    public const string CommandBufferName = "RenderGSSplats";

    public readonly Dictionary<TR, MaterialPropertyBlock> m_Splats = [];
    public readonly HashSet<Camera> m_CameraCommandBuffersDone = [];
    public readonly List<(TR, MaterialPropertyBlock)> m_ActiveSplats = [];
    public CommandBuffer? m_CommandBuffer;

    // What the command buffer holds now: a camera whose draws are unchanged reuses it (the blocks are read when it runs).
    readonly List<(TR R, int Count, Material? Splats, Material? Composite)> recorded = [];
    Camera? recordedFor;
    RenderTexture? recordedTarget;
    readonly DepthOrder depthOrder = new();

    sealed class DepthOrder : IComparer<(TR, MaterialPropertyBlock)>
    {
        public Transform? Camera;
        public int Compare((TR, MaterialPropertyBlock) a, (TR, MaterialPropertyBlock) b) =>
            Camera!.InverseTransformPoint(a.Item1.transform.position).z.CompareTo(Camera.InverseTransformPoint(b.Item1.transform.position).z);
    }

    /// <summary>The pass feature that hooks this system into the cameras.</summary>
    protected abstract SplatRenderPassFeature<TR> Feature { get; }

    public void RegisterSplat(TR r)
    {
        if (m_Splats.ContainsKey(r)) return;
        m_Splats.Add(r, new MaterialPropertyBlock());
        Feature.Hook();
    }

    public void UnregisterSplat(TR r)
    {
        if (!m_Splats.Remove(r) || m_Splats.Count != 0) return;
        if (m_CommandBuffer is not null)
            foreach (var cam in m_CameraCommandBuffersDone)
                if (EngineObject.IsAlive(cam)) cam.RemoveCommandBuffer(CameraEvent.BeforeForwardAlpha, m_CommandBuffer);
        m_CameraCommandBuffersDone.Clear();
        m_ActiveSplats.Clear();
        m_CommandBuffer?.Release();
        m_CommandBuffer = null;
        recorded.Clear();
        recordedFor = null;
        recordedTarget = null;
        Feature.Unhook();
    }

    public bool GatherSplatsForCamera(Camera cam)
    {
        m_ActiveSplats.Clear();
        foreach (var (r, mpb) in m_Splats)
        {
            if (!EngineObject.IsAlive(r) || !r.isActiveAndEnabled || !r.HasValidRenderSetup) continue;
            m_ActiveSplats.Add((r, mpb));
        }
        if (m_ActiveSplats.Count == 0) return false;
        if (m_ActiveSplats.Count > 1)
        {
            depthOrder.Camera = cam.transform;
            m_ActiveSplats.Sort(depthOrder);
            depthOrder.Camera = null;
        }
        return true;
    }

    public CommandBuffer InitialClearCmdBuffer(Camera cam)
    {
        m_CommandBuffer ??= new CommandBuffer { name = CommandBufferName };
        if (GraphicsSettings.currentRenderPipeline is null && m_CameraCommandBuffersDone.Add(cam))
            cam.AddCommandBuffer(CameraEvent.BeforeForwardAlpha, m_CommandBuffer);
        // Cleared when the pass records anew (see NeedsRecording).
        return m_CommandBuffer;
    }

    /// <summary>
    /// False when the command buffer already holds exactly this camera's pass (same target, same models, counts and
    /// materials): the per-camera inputs and sorts still run, the recorded commands are kept. True clears it.
    /// </summary>
    internal bool NeedsRecording(Camera cam, RenderTexture? target)
    {
        bool same = ReferenceEquals(recordedFor, cam) && ReferenceEquals(recordedTarget, target) && recorded.Count == m_ActiveSplats.Count
            && m_CommandBuffer is { sizeInBytes: > 0 };
        for (int i = 0; same && i < recorded.Count; i++)
        {
            var (r, _) = m_ActiveSplats[i];
            var e = recorded[i];
            same = ReferenceEquals(e.R, r) && e.Count == r.vertexCount && ReferenceEquals(e.Splats, r.SplatMaterial)
                && ReferenceEquals(e.Composite, r.CompositeMaterial);
        }
        if (same) return false;
        recorded.Clear();
        foreach (var (r, _) in m_ActiveSplats) recorded.Add((r, r.vertexCount, r.SplatMaterial, r.CompositeMaterial));
        recordedFor = cam;
        recordedTarget = target;
        m_CommandBuffer?.Clear();
        return true;
    }

    /// <summary>The per-camera inputs and sorts of the gathered splats, without recording.</summary>
    internal void CalcViewDataAndSortOnly(Camera camera)
    {
        foreach (var (r, mpb) in m_ActiveSplats)
        {
            r.CalcViewData(mpb, camera);
            r.ThrottledSort(camera, mpb);
        }
    }

    /// <summary>Records the draws of the gathered splats; returns the composite material of the last one.</summary>
    public Material? CalcViewDataAndSort(CommandBuffer cmb, Mesh mesh, Camera camera)
    {
        Material? composite = null;
        foreach (var (r, mpb) in m_ActiveSplats)
        {
            r.CalcViewData(mpb, camera);
            r.ThrottledSort(camera, mpb);
            if (r.SplatMaterial is { } mat && EngineObject.IsAlive(mat) && r.vertexCount > 0)
                cmb.DrawMeshInstancedProcedural(mesh, 0, mat, 0, r.vertexCount, mpb);
            composite = r.CompositeMaterial;
        }
        return composite is not null && EngineObject.IsAlive(composite) ? composite : null;
    }
}

/// <summary>The render system of <see cref="GSRenderer"/> components.</summary>
public sealed class GSRenderSystem : SplatRenderSystem<GSRenderer>
{
    static GSRenderSystem? ms_Instance;
    public static GSRenderSystem instance => ms_Instance ??= new GSRenderSystem();
    readonly GSRenderPassFeature feature;
    GSRenderSystem() => feature = new GSRenderPassFeature(this);
    protected override SplatRenderPassFeature<GSRenderer> Feature => feature;
}

/// <summary>The render system of <see cref="GSTRenderer"/> components; independent of the raw one.</summary>
public sealed class GSTRenderSystem : SplatRenderSystem<GSTRenderer>
{
    static GSTRenderSystem? ms_Instance;
    public static GSTRenderSystem instance => ms_Instance ??= new GSTRenderSystem();
    readonly GSTRenderPassFeature feature;
    GSTRenderSystem() => feature = new GSTRenderPassFeature(this);
    protected override SplatRenderPassFeature<GSTRenderer> Feature => feature;
}

/// <summary>
/// The pipeline side of a splat render system: before each camera draws, gathers its splats and records the pass
/// (target set-up, draws, composite) into the system's command buffer, which runs before the camera's
/// transparent geometry.
/// </summary>
public abstract class SplatRenderPassFeature<TR> where TR : Behaviour, ISplatDrawable
{
    readonly SplatRenderSystem<TR> system;
    readonly string targetName;
    public CustomRenderPass? m_ScriptablePass;
    public bool m_HasCamera;
    bool hooked;

    protected SplatRenderPassFeature(SplatRenderSystem<TR> system, string targetName)
    {
        this.system = system;
        this.targetName = targetName;
        Create();
    }

    public SplatRenderSystem<TR> System => system;

    public void Create() => m_ScriptablePass = new CustomRenderPass(this);

    internal void Hook()
    {
        if (hooked) return;
        hooked = true;
        Camera.onPreCull += PreCull;
    }

    internal void Unhook()
    {
        if (!hooked) return;
        hooked = false;
        Camera.onPreCull -= PreCull;
    }

    void PreCull(Camera cam)
    {
        OnCameraPreCull(null, cam);
        AddRenderPasses(null, cam);
    }

    public void OnCameraPreCull(object? renderer, Camera camera)
    {
        _ = renderer;
        m_HasCamera = false;
        if (!system.GatherSplatsForCamera(camera)) return;
        m_ScriptablePass!.m_Cmb = system.InitialClearCmdBuffer(camera);
        m_HasCamera = true;
    }

    /// <summary>With splats for the camera: sets the pass up and records it.</summary>
    public void AddRenderPasses(object? renderer, Camera camera)
    {
        if (!m_HasCamera || m_ScriptablePass is null) return;
        m_ScriptablePass.m_Renderer = renderer;
        m_ScriptablePass.EnsureTarget(camera);
        if (!system.NeedsRecording(camera, m_ScriptablePass.m_RenderTarget))
        {
            system.CalcViewDataAndSortOnly(camera);
            return;
        }
        m_ScriptablePass.OnCameraSetup(m_ScriptablePass.m_Cmb, camera);
        m_ScriptablePass.Execute(camera);
        m_ScriptablePass.OnCameraCleanup(m_ScriptablePass.m_Cmb);
    }

    /// <summary>The pass: the half-float target sharing the camera's depth, the draws, the composite.</summary>
    public sealed class CustomRenderPass : IDisposable
    {
        public static Mesh? mesh;
        public static readonly Vector3[] PrimitivesVertices = [new(-2, -2, 0), new(2, -2, 0), new(2, 2, 0), new(-2, 2, 0)];
        public static readonly int[] PrimitivesTriangles = [0, 1, 2, 0, 2, 3];

        public readonly SplatRenderPassFeature<TR> _renderFeature;
        public RenderTexture? m_RenderTarget;
        public object? m_Renderer;
        public CommandBuffer? m_Cmb;

        public CustomRenderPass(SplatRenderPassFeature<TR> feature)
        {
            _renderFeature = feature;
            mesh = new Mesh { name = "GaussianSplatQuad", vertices = PrimitivesVertices, triangles = PrimitivesTriangles };
        }

        public void OnCameraSetup(CommandBuffer? cmd, Camera camera)
        {
            if (cmd is null) return;
            EnsureTarget(camera);
            cmd.SetGlobalTexture(_renderFeature.targetName, m_RenderTarget!);
            cmd.SetRenderTarget(m_RenderTarget!, BuiltinRenderTextureType.CameraTarget);
            cmd.ClearRenderTarget(false, true, new Color(0f, 0f, 0f, 0f));
        }

        /// <summary>(Re)allocates the half-float target when the camera's pixel size changed.</summary>
        internal void EnsureTarget(Camera camera)
        {
            int w = camera.pixelWidth, h = camera.pixelHeight;
            if (m_RenderTarget is null || !EngineObject.IsAlive(m_RenderTarget) || m_RenderTarget.width != w || m_RenderTarget.height != h)
            {
                m_RenderTarget?.Release();
                m_RenderTarget = new RenderTexture(w, h, 0, RenderTextureFormat.ARGBHalf)
                {
                    name = _renderFeature.targetName,
                    filterMode = FilterMode.Point,
                    wrapMode = TextureWrapMode.Clamp,
                };
            }
        }

        public void OnCameraCleanup(CommandBuffer? cmd) { _ = cmd; }

        public void Execute(Camera camera)
        {
            if (m_Cmb is null || mesh is null) return;
            var material = _renderFeature.system.CalcViewDataAndSort(m_Cmb, mesh, camera);
            if (material is not null) m_Cmb.Blit(m_RenderTarget!, BuiltinRenderTextureType.CameraTarget, material);
        }

        public void Dispose()
        {
            m_RenderTarget?.Release();
            m_RenderTarget = null;
        }
    }
}

/// <summary>The pass feature of the raw splat renderer; its target is "_GaussianSplatRT".</summary>
public sealed class GSRenderPassFeature(GSRenderSystem system) : SplatRenderPassFeature<GSRenderer>(system, "_GaussianSplatRT");

/// <summary>The pass feature of the SH splat renderer; its target is "_GaussianSplatTRT".</summary>
public sealed class GSTRenderPassFeature(GSTRenderSystem system) : SplatRenderPassFeature<GSTRenderer>(system, "_GaussianSplatTRT");

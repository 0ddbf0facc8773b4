/*
 * Keeps the registered splat renderers, selects the ones a camera should use and prepares one
 * shared command buffer for them. Without a scriptable pipeline, the first registration hooks two
 * camera callbacks: one gathers the renderers and clears the buffer, the other hands the camera's
 * data to each renderer. With a pipeline, the feature class takes the same steps through
 * OnCameraPreCull and then AddRenderPasses, in that order and for the same camera. Both paths go
 * through the singleton and its active list, which describes just the camera gathered last.
 */
using NorvexVR.Engine;

namespace NorvexVR.Client.Splats;

/// <summary>
/// The per-camera side of the native splat path. Every camera step asks for Windows first; there the steps run
/// but stop before the plug-in (no view ever comes up), so no composite is drawn anywhere.
/// </summary>
public sealed class GaussianSplatRenderSystem
{
    public const string CommandBufferName = "RenderGaussianSplats";
    static GaussianSplatRenderSystem? ms_Instance;

    public readonly Dictionary<GaussianSplatRenderer, MaterialPropertyBlock> m_Splats = [];
    /// <summary>
    /// Cameras that already carry the shared buffer: it stops a second attachment and tells
    /// UnregisterSplat where to detach.
    /// </summary>
    public readonly HashSet<Camera> m_CameraCommandBuffersDone = [];
    public readonly List<(GaussianSplatRenderer, MaterialPropertyBlock)> m_ActiveSplats = [];
    public (int x, int y) resolution = (1, 1);
    public float texFactor = 1f;
    public CommandBuffer? m_CommandBuffer;
    bool subscribed;

    public static GaussianSplatRenderSystem instance => ms_Instance ??= new GaussianSplatRenderSystem();

    public static bool bWindows => GaussianSplatRenderer.bWindows;

    public void RegisterSplat(GaussianSplatRenderer r)
    {
        // Hooking happens while the dictionary is still empty, so with the first renderer only.
        // OnPreCullCamera is added ahead of OnPreRender because handlers run in the order they
        // were added, and the second reads the active list that the first fills.
        if (m_Splats.Count == 0 && GraphicsSettings.currentRenderPipeline is null && bWindows && !subscribed)
        {
            Camera.onPreCull += OnPreCullCamera;
            Camera.onPreCull += OnPreRender;
            subscribed = true;
        }
        // InitializeData registers on each call, so a renderer already present keeps its first
        // property block.
        m_Splats.TryAdd(r, new MaterialPropertyBlock());
    }

    public void UnregisterSplat(GaussianSplatRenderer r)
    {
        // Teardown waits until the last renderer leaves. For one that was never registered Remove
        // gives false, so OnDisable can call this without checking.
        if (!m_Splats.Remove(r) || m_Splats.Count != 0) return;
        // The buffer must leave the live cameras before it is disposed, or they would go on
        // holding a disposed buffer.
        if (m_CommandBuffer is not null)
            foreach (var cam in m_CameraCommandBuffersDone)
                if (EngineObject.IsAlive(cam)) cam.RemoveCommandBuffer(CameraEvent.BeforeImageEffects, m_CommandBuffer);
        m_CameraCommandBuffersDone.Clear();
        m_ActiveSplats.Clear();
        m_CommandBuffer?.Dispose();
        m_CommandBuffer = null;
        if (subscribed)
        {
            Camera.onPreCull -= OnPreCullCamera;
            Camera.onPreCull -= OnPreRender;
            subscribed = false;
        }
    }

    public bool GatherSplatsForCamera(Camera cam)
    {
        if (!bWindows) return false;
        m_ActiveSplats.Clear();
        foreach (var (r, mpb) in m_Splats)
            if (EngineObject.IsAlive(r) && r.isActiveAndEnabled) m_ActiveSplats.Add((r, mpb));
        if (m_ActiveSplats.Count == 0) return false;
        var t = cam.transform;
        // Orders by depth in the camera's own space, smallest z first: renderers at z = 5 and z =
        // 2 end up as 2, 5. The sort is not stable, so renderers at equal depth may come out in
        // either order.
        m_ActiveSplats.Sort((a, b) => t.InverseTransformPoint(a.Item1.transform.position).z.CompareTo(t.InverseTransformPoint(b.Item1.transform.position).z));
        return true;
    }

    /// <summary>
    /// Counts entries over the active list, so it answers for the camera gathered last. An entry
    /// flagged for removal still counts until the renderer's Update drops it.
    /// </summary>
    public bool HasModel
    {
        get
        {
            if (!bWindows) return false;
            int n = 0;
            foreach (var (r, _) in m_ActiveSplats)
                lock (r.registeredModels) n += r.registeredModels.Count;
            return n > 0;
        }
    }

    public CommandBuffer InitialClearCmdBuffer(Camera cam)
    {
        m_CommandBuffer ??= new CommandBuffer { name = CommandBufferName };
        // HashSet.Add is true only the first time, so each camera gets the buffer once however
        // many frames pass. Under a scriptable pipeline the buffer is not attached to the camera
        // at all.
        if (GraphicsSettings.currentRenderPipeline is null && m_CameraCommandBuffersDone.Add(cam))
            cam.AddCommandBuffer(CameraEvent.BeforeImageEffects, m_CommandBuffer);
        m_CommandBuffer.Clear();
        return m_CommandBuffer;
    }

    public void OnPreCullCamera(Camera cam)
    {
        if (!bWindows || !GatherSplatsForCamera(cam)) return;
        var cmb = InitialClearCmdBuffer(cam);
        // Composite material of the last renderer; with no view, nothing is drawn.
        _ = SortAndRenderSplats(cam, cmb, out bool draw);
        _ = draw;
    }

    public void OnPreRender(Camera cam)
    {
        foreach (var (r, _) in m_ActiveSplats)
        {
            // The camera is handed over before the readiness test, because ViewSetup waits for it
            // before creating the views that the test asks for.
            r.cam = cam;
            if (r.pov[0] < 1 || r.renderMaterial is null
                || (r.state != GaussianSplatRenderer.State.RENDERING && r.state != GaussianSplatRenderer.State.PAUSE))
                return;
            var t = cam.transform;
            r.PreProcessPass(r.pov[0], t.position, t.rotation, cam.projectionMatrix, cam.fieldOfView);
            r.SendPreprocessEvent();
        }
    }

    public void RenderSplatsDepth(Camera cam, CommandBuffer cmb, RenderTargetIdentifier source)
    {
        if (!bWindows) return;
        foreach (var (r, _) in m_ActiveSplats)
        {
            if (r.depthMaterial is null) continue;
            int eyes = r.isXr ? 2 : 1;
            for (int e = 0; e < eyes; e++)
            {
                r.depthMaterial.SetFloat("_Scale", 1f);
                r.depthMaterial.SetFloat("_Eye", e);
                // The per-eye arrays are empty until ViewSetup fills them, so the length tests
                // make this a no-op before then.
                if (e < r.camDepthRTex.Length && e < r.camDepthTex.Length && r.camDepthRTex[e] is { } target)
                    cmb.Blit(source, target, r.depthMaterial);
            }
        }
    }

    /// <summary>
    /// Relies on the order left by GatherSplatsForCamera and does no sorting itself. The result is
    /// the material of the last renderer in the list, which may be null, and the flag stays false
    /// on every path, so Execute skips its final blit.
    /// </summary>
    public Material? SortAndRenderSplats(Camera cam, CommandBuffer cmb, out bool bRenderGS)
    {
        bRenderGS = false;
        if (!bWindows || m_ActiveSplats.Count == 0) return null;
        Material? result = null;
        foreach (var (r, _) in m_ActiveSplats)
        {
            result = r.renderMaterial;
            if (r.pov[0] >= 1 && r.state == GaussianSplatRenderer.State.RENDERING && r.renderMaterial is not null)
                r.WaitPovPreprocessed(r.pov[0]);
        }
        return result;
    }
}

/// <summary>The pipeline feature of the native splat path; its pass is queued only on Windows with models.</summary>
public sealed class GaussianSplatNativeURPFeature
{
    public GSRenderPass? m_Pass;
    public bool m_HasCamera;

    public void Create() => m_Pass = new GSRenderPass();

    public void OnCameraPreCull(object? renderer, Camera camera)
    {
        _ = renderer;
        // Reset first, so that a camera with nothing to gather cannot reuse the previous camera's
        // go-ahead in AddRenderPasses.
        m_HasCamera = false;
        var system = GaussianSplatRenderSystem.instance;
        if (!system.GatherSplatsForCamera(camera)) return;
        m_Pass ??= new GSRenderPass();
        m_Pass.m_Cmb = system.InitialClearCmdBuffer(camera);
        system.OnPreRender(camera);
        m_HasCamera = true;
    }

    /// <summary>True when the pass was queued.</summary>
    public bool AddRenderPasses(object? renderer, Camera camera)
    {
        if (!m_HasCamera || !GaussianSplatRenderSystem.instance.HasModel || m_Pass is null) return false;
        m_Pass.m_Renderer = renderer;
        m_Pass.Execute(camera);
        return true;
    }

    /// <summary>
    /// A later OnCameraPreCull creates the pass again; until then AddRenderPasses answers false.
    /// </summary>
    public void Dispose() => m_Pass = null;

    public sealed class GSRenderPass
    {
        public object? m_Renderer;
        public CommandBuffer? m_Cmb;

        public void OnCameraSetup() { }

        public void Execute(Camera camera)
        {
            if (m_Cmb is null) return;
            var system = GaussianSplatRenderSystem.instance;
            system.RenderSplatsDepth(camera, m_Cmb, BuiltinRenderTextureType.CameraTarget);
            var material = system.SortAndRenderSplats(camera, m_Cmb, out bool bRenderGS);
            if (bRenderGS && material is not null) m_Cmb.Blit(BuiltinRenderTextureType.CameraTarget, BuiltinRenderTextureType.CameraTarget, material);
        }

        public void Dispose() { }
    }
}

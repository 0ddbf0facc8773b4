using NorvexVR.Engine;

/// <summary>
/// Takes the share pictures inside the share camera's own rendering: when the pump has armed a capture and
/// the camera about to draw is the pump's camera, a command buffer at <see cref="CameraEvent.BeforeImageEffects"/>
/// copies the camera's colour target into a texture of the share size; once the camera has drawn, the copy is
/// read back through the engine's one raw readback and handed to the pump, which pushes it. A camera that draws
/// into a texture of the share size, with no scaling material and nothing changing its picture after the scene,
/// ends holding that very picture: its target is read back without the copy. Other cameras pass untouched. The
/// share-size texture is kept while its size stays, so a capture allocates nothing.
/// </summary>
public sealed class CaptureCameraImagePassFeature
{
    public const string PassName = "CustomRenderPass";

    /// <summary>The settings of the feature.</summary>
    public sealed class CustomRenderFeatureSettings
    {
        /// <summary>The scaling copy's material; none copies plainly.</summary>
        public Material? scaleMaterial;
    }

    public CustomRenderFeatureSettings settings = new();
    public CustomRenderPass? customRenderPass;
    bool hooked;

    static CaptureCameraImagePassFeature? installed;

    /// <summary>The feature the pipeline runs, or none.</summary>
    public static CaptureCameraImagePassFeature? Installed => installed;

    /// <summary>Puts the feature into the pipeline once; later calls keep the one there.</summary>
    public static CaptureCameraImagePassFeature EnsureInstalled()
    {
        if (installed is not null) return installed;
        var f = new CaptureCameraImagePassFeature();
        f.Create();
        f.Hook();
        return installed = f;
    }

    /// <summary>Takes the feature out of the pipeline.</summary>
    public static void Uninstall()
    {
        installed?.Unhook();
        installed?.customRenderPass?.Dispose();
        installed = null;
    }

    public void Create() => customRenderPass = new CustomRenderPass(settings.scaleMaterial);

    /// <summary>Called for every camera the pipeline renders: the pass follows that camera.</summary>
    public void AddRenderPasses(object? renderer, Camera camera)
    {
        _ = renderer;
        if (customRenderPass is null) return;
        customRenderPass.Setup(camera);
        customRenderPass.Execute(camera);
    }

    void Hook()
    {
        if (hooked) return;
        hooked = true;
        Camera.onPreCull += PreCull;
        Camera.onPostRender += PostRender;
    }

    void Unhook()
    {
        if (!hooked) return;
        hooked = false;
        Camera.onPreCull -= PreCull;
        Camera.onPostRender -= PostRender;
    }

    void PreCull(Camera cam) => AddRenderPasses(null, cam);

    void PostRender(Camera cam) => customRenderPass?.Complete(cam);

    /// <summary>The capture pass: armed per camera rendering, completed after that camera has drawn.</summary>
    public sealed class CustomRenderPass : IDisposable
    {
        public readonly CameraEvent renderPassEvent = CameraEvent.BeforeImageEffects;
        public RenderTargetIdentifier targetTextureHandle;
        public RenderTexture? temporaryTexture;
        public Camera? curCamera;
        public Material? scaleMaterial;

        readonly CommandBuffer buffer = new() { name = PassName };
        Camera? recordedOn, armedOn;
        RenderTexture? recordedInto, readFrom;

        public CustomRenderPass(Material? scaleMaterial) => this.scaleMaterial = scaleMaterial;

        public void Setup(Camera camera) => curCamera = camera;

        public void FrameCleanup(CommandBuffer cmd) => _ = cmd;

        public void Configure(CommandBuffer cmd, object? cameraTextureDescriptor) => _ = (cmd, cameraTextureDescriptor);

        /// <summary>Arms the copy for this rendering of the camera when the pump waits for a picture of it.</summary>
        public void Execute(Camera camera)
        {
            var pump = AgoraGameShareController.Instance;
            if (curCamera is null || !EngineObject.IsAlive(curCamera) || pump is null) return;
            if (!pump.bUsePostProcessCaptureTexture || !pump.bRecordingVideo || !ReferenceEquals(pump.m_Camera, curCamera)
                || pump.bStartCapture != CaptureProcessState.Start)
                return;
            pump.bStartCapture = CaptureProcessState.InCapture;
            int w = pump.maxWidthSize, h = pump.maxHeightSize;
            armedOn = camera;
            if (scaleMaterial is null && camera.targetTexture is { } own && own.width == w && own.height == h && !camera.hasStepsAfterScene)
            {
                Detach();
                readFrom = own;
                return;
            }
            if (temporaryTexture is null || !EngineObject.IsAlive(temporaryTexture) || temporaryTexture.width != w || temporaryTexture.height != h)
            {
                if (temporaryTexture is not null) RenderTexture.ReleaseTemporary(temporaryTexture);
                temporaryTexture = RenderTexture.GetTemporary(w, h, 24, RenderTextureFormat.ARGB32);
            }
            if (scaleMaterial is not null)
            {
                var target = camera.targetTexture;
                scaleMaterial.SetVector("_OriginalSize", new Vector4(target?.width ?? camera.pixelWidth, target?.height ?? camera.pixelHeight, 0f, 0f));
                scaleMaterial.SetVector("_TargetSize", new Vector4(w, h, 0f, 0f));
            }
            // the recorded copy stays while camera, texture and material stay: re-arming records nothing
            if (!ReferenceEquals(recordedInto, temporaryTexture) || buffer.sizeInBytes == 0)
            {
                buffer.Clear();
                targetTextureHandle = new RenderTargetIdentifier(temporaryTexture);
                buffer.Blit(BuiltinRenderTextureType.CameraTarget, targetTextureHandle, scaleMaterial);
                recordedInto = temporaryTexture;
            }
            if (!ReferenceEquals(recordedOn, camera))
            {
                Detach();
                camera.AddCommandBuffer(renderPassEvent, buffer);
                recordedOn = camera;
            }
            readFrom = temporaryTexture;
        }

        /// <summary>After the armed camera has drawn: reads the copy back and hands it to the pump.</summary>
        internal void Complete(Camera camera)
        {
            if (!ReferenceEquals(armedOn, camera)) return;
            armedOn = null;
            Detach();
            var pump = AgoraGameShareController.Instance;
            var tex = readFrom;
            readFrom = null;
            if (pump is null || tex is null || !EngineObject.IsAlive(tex) || pump.bStartCapture != CaptureProcessState.InCapture) return;
            var data = pump.CaptureBuffer(tex.width, tex.height);
            bool read = tex.ReadRawPixels(data);
            pump.bStartCapture = CaptureProcessState.End;
            if (!read) return;
            pump.TakeCapture(data, tex.width, tex.height);
            pump.PushVideoFrame(false);
        }

        void Detach()
        {
            if (recordedOn is not null && EngineObject.IsAlive(recordedOn)) recordedOn.RemoveCommandBuffer(renderPassEvent, buffer);
            recordedOn = null;
        }

        public void Dispose()
        {
            Detach();
            armedOn = null;
            readFrom = null;
            buffer.Clear();
            recordedInto = null;
            if (temporaryTexture is not null) RenderTexture.ReleaseTemporary(temporaryTexture);
            temporaryTexture = null;
        }
    }
}

namespace NorvexVR.Engine;

/// <summary>
/// Draws the renderers of its culling layers into the window or into <see cref="targetTexture"/>. Cameras draw in
/// <see cref="depth"/> order (render-texture cameras first); each looks along its transform's +z.
/// </summary>
public sealed class Camera : Behaviour
{
    [SceneField] float fov = 60f;
    [SceneField] float near = 0.3f, far = 1000f;
    [SceneField] float cameraDepth;
    [SceneField] CameraClearFlags clear = CameraClearFlags.Skybox;
    [SceneField] Color background = new(0.19215687f, 0.3019608f, 0.4745098f, 0f);
    [SceneField] int mask = -1;
    [SceneField] RenderTexture? target;
    [SceneField] Rect viewport = new(0f, 0f, 1f, 1f);
    [SceneField] bool ortho;
    [SceneField] float orthoSize = 5f;
    float? aspectOverride;
    Matrix4x4? projectionOverride;
    readonly Dictionary<CameraEvent, List<CommandBuffer>> buffers = new();
    // the picture image effects read, and the one between two effects
    internal RenderTexture? effectSource, effectScratch;

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in RenderWorld.Cameras)
                if (c.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    /// <summary>The camera being drawn, during its draw.</summary>
    public static Camera? current { get; internal set; }

    /// <summary>Called for each camera just before it draws (after its transform is final for the frame).</summary>
    public static event Action<Camera>? onPreCull;

    internal static void RaisePreCull(Camera cam)
    {
        try { onPreCull?.Invoke(cam); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Called for each camera just after it has drawn, its command buffers and effects included.</summary>
    public static event Action<Camera>? onPostRender;

    internal static void RaisePostRender(Camera cam)
    {
        try { onPostRender?.Invoke(cam); }
        catch (Exception e) { Debug.LogException(e); }
    }

    public static Camera[] allCameras => RenderWorld.Cameras.ToArray();
    public static int allCamerasCount => RenderWorld.Cameras.Count;

    protected override void OnEnable() => RenderWorld.Add(RenderWorld.Cameras, this);
    protected override void OnDisable() => RenderWorld.Cameras.Remove(this);

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get => fov; set => fov = Math.Clamp(value, 1e-5f, 179f); }
    public float nearClipPlane { get => near; set => near = value; }
    public float farClipPlane { get => far; set => far = value; }
    public float depth { get => cameraDepth; set => cameraDepth = value; }
    public CameraClearFlags clearFlags { get => clear; set => clear = value; }
    public Color backgroundColor { get => background; set => background = value; }

    /// <summary>Bit mask of the object layers this camera draws.</summary>
    public int cullingMask { get => mask; set => mask = value; }

    public RenderTexture? targetTexture { get => target; set => target = value; }
    public bool orthographic { get => ortho; set => ortho = value; }
    public float orthographicSize { get => orthoSize; set => orthoSize = value; }

    /// <summary>The part of the target drawn into, in 0–1 units from the bottom-left.</summary>
    public Rect rect
    {
        get => viewport;
        set => viewport = Rect.MinMaxRect(Math.Clamp(value.xMin, 0f, 1f), Math.Clamp(value.yMin, 0f, 1f), Math.Clamp(value.xMax, 0f, 1f), Math.Clamp(value.yMax, 0f, 1f));
    }

    int TargetWidth => target?.width ?? Screen.width;
    int TargetHeight => target?.height ?? Screen.height;

    /// <summary>The drawn area in pixels from the bottom-left of the target.</summary>
    public Rect pixelRect => new(MathF.Round(viewport.x * TargetWidth), MathF.Round(viewport.y * TargetHeight),
        MathF.Round(viewport.width * TargetWidth), MathF.Round(viewport.height * TargetHeight));

    public int pixelWidth => Math.Max(1, (int)pixelRect.width);
    public int pixelHeight => Math.Max(1, (int)pixelRect.height);

    /// <summary>Width over height; follows the drawn area until set.</summary>
    public float aspect { get => aspectOverride ?? (float)pixelWidth / pixelHeight; set => aspectOverride = value; }

    public void ResetAspect() => aspectOverride = null;

    /// <summary>From camera space (looking down −z) to clip space, OpenGL depth range.</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            if (projectionOverride is { } p) return p;
            if (!ortho) return Matrix4x4.Perspective(fov, aspect, near, far);
            float hh = orthoSize, hw = orthoSize * aspect;
            return Matrix4x4.Ortho(-hw, hw, -hh, hh, near, far);
        }
        set => projectionOverride = value;
    }

    public void ResetProjectionMatrix() => projectionOverride = null;

    /// <summary>
    /// From world space to camera space. Camera space is right-handed with the camera looking down −z, so this
    /// matrix carries the one mirror between the engine's left-handed world and the drawing space.
    /// </summary>
    public Matrix4x4 worldToCameraMatrix =>
        Matrix4x4.Scale(new Vector3(1f, 1f, -1f)) * Matrix4x4.TRS(transform.position, transform.rotation, Vector3.one).inverse;

    public Matrix4x4 cameraToWorldMatrix => worldToCameraMatrix.inverse;

    /// <summary>Pixel position (from the bottom-left of the target) and, in z, the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var v = WorldToViewportPoint(position);
        var r = pixelRect;
        return new Vector3(r.x + v.x * r.width, r.y + v.y * r.height, v.z);
    }

    /// <summary>Position in 0–1 units over the drawn area; z is the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var view = worldToCameraMatrix.MultiplyPoint3x4(position);
        var clip = projectionMatrix * new Vector4(view.x, view.y, view.z, 1f);
        float w = Math.Abs(clip.w) < 1e-12f ? 1e-12f : clip.w;
        return new Vector3((clip.x / w + 1f) * 0.5f, (clip.y / w + 1f) * 0.5f, -view.z);
    }

    /// <summary>The world point at a pixel position, z units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 position)
    {
        var r = pixelRect;
        return ViewportToWorldPoint(new Vector3((position.x - r.x) / r.width, (position.y - r.y) / r.height, position.z));
    }

    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        var ray = ViewportPointToRay(position);
        float along = Vector3.Dot(ray.direction, transform.forward);
        if (along <= 1e-6f) return ray.origin;
        return ray.origin + ray.direction * ((position.z - near) / along);
    }

    /// <summary>A ray from the near plane through the pixel position.</summary>
    public Ray ScreenPointToRay(Vector3 position)
    {
        var r = pixelRect;
        return ViewportPointToRay(new Vector3((position.x - r.x) / r.width, (position.y - r.y) / r.height, 0f));
    }

    public Ray ViewportPointToRay(Vector3 position)
    {
        var inv = (projectionMatrix * worldToCameraMatrix).inverse;
        float x = position.x * 2f - 1f, y = position.y * 2f - 1f;
        var n = inv * new Vector4(x, y, -1f, 1f);
        var f = inv * new Vector4(x, y, 1f, 1f);
        var pn = new Vector3(n.x, n.y, n.z) / n.w;
        var pf = new Vector3(f.x, f.y, f.z) / f.w;
        return new Ray(pn, pf - pn);
    }

    public void AddCommandBuffer(CameraEvent evt, CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (!buffers.TryGetValue(evt, out var list)) buffers[evt] = list = [];
        list.Add(buffer);
    }

    public void RemoveCommandBuffer(CameraEvent evt, CommandBuffer buffer)
    {
        if (buffers.TryGetValue(evt, out var list)) list.Remove(buffer);
    }

    public void RemoveCommandBuffers(CameraEvent evt) => buffers.Remove(evt);

    public void RemoveAllCommandBuffers() => buffers.Clear();

    public CommandBuffer[] GetCommandBuffers(CameraEvent evt) => buffers.TryGetValue(evt, out var list) ? list.ToArray() : [];

    public int commandBufferCount => buffers.Values.Sum(l => l.Count);

    internal List<CommandBuffer>? BuffersAt(CameraEvent evt) => buffers.TryGetValue(evt, out var list) && list.Count > 0 ? list : null;

    /// <summary>
    /// Something changes the picture after the scene is drawn: an enabled behaviour on the camera's object with
    /// OnRenderImage, or a command buffer at <see cref="CameraEvent.AfterImageEffects"/> or later. When false the
    /// camera's target ends holding what it held at <see cref="CameraEvent.BeforeImageEffects"/>.
    /// </summary>
    public bool hasStepsAfterScene =>
        GraphicsDevice.HasImageEffects(this) || BuffersAt(CameraEvent.AfterImageEffects) is not null || BuffersAt(CameraEvent.AfterEverything) is not null;

    /// <summary>Draws this camera now, also when disabled. Does nothing without a window.</summary>
    public void Render() => GraphicsDevice.Current?.RenderCamera(this);

    /// <summary>An image-effect texture of the camera's pixel size, made again when that size changed.</summary>
    internal RenderTexture EffectTexture(ref RenderTexture? slot)
    {
        int w = pixelWidth, h = pixelHeight;
        if (slot is { } t && IsAlive(t) && t.width == w && t.height == h) return t;
        if (slot is not null) DestroyImmediate(slot);
        slot = new RenderTexture(w, h, 24) { name = name + " image effect" };
        return slot;
    }

    internal override void ReleaseOwned()
    {
        DestroyImmediate(effectSource);
        DestroyImmediate(effectScratch);
    }

    /// <summary>True when the camera draws objects on that layer.</summary>
    internal bool Sees(int layer) => (mask & (1 << (layer & 31))) != 0;
}

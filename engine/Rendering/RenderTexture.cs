namespace NorvexVR.Engine;

/// <summary>A texture cameras and command buffers draw into: a colour buffer and, when depth &gt; 0, a depth buffer.</summary>
public sealed class RenderTexture : Texture
{
    readonly int w, h;

    internal uint fbo, colorId, depthId;
    internal int glGeneration;
    internal int glSamplerVersion = -1;
    internal bool expected;
    internal int screenCopyFrame = -1;

    public RenderTexture(int width, int height, int depth, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384) throw new ArgumentException($"Invalid render texture size {width}x{height}.");
        w = width; h = height;
        this.depth = depth;
        this.format = format;
        filterMode = FilterMode.Bilinear;
        wrapMode = TextureWrapMode.Clamp;
        expected = GpuObjects.Expect(GpuObjectKind.RenderTarget);
    }

    public RenderTexture(RenderTextureDescriptor desc) : this(desc.width, desc.height, desc.depthBufferBits, desc.colorFormat) { }

    /// <summary>What this texture was made with.</summary>
    public RenderTextureDescriptor descriptor => new(w, h, format, depth);

    /// <summary>The render texture ReadPixels reads from; null for the window.</summary>
    public static RenderTexture? active { get; set; }

    public override int width => w;
    public override int height => h;
    public int depth { get; }
    public RenderTextureFormat format { get; }

    /// <summary>True for the 16-bit float formats.</summary>
    public bool isHdr => format is RenderTextureFormat.ARGBHalf or RenderTextureFormat.DefaultHDR;

    /// <summary>Creates the GPU buffers now (otherwise at first use); false without a window.</summary>
    public bool Create() => GraphicsDevice.Current?.EnsureTarget(this) ?? false;

    public bool IsCreated() => fbo != 0 && GraphicsDevice.Current is { } d && glGeneration == d.Generation;

    /// <summary>Gives up the GPU buffers (deleted at the end of the frame); the next use creates them again.</summary>
    public void Release()
    {
        GraphicsDevice.Release(this);
        GpuObjects.Unexpect(GpuObjectKind.RenderTarget, ref expected);
    }

    internal override void ReleaseResources() => Release();

    /// <summary>
    /// Copies the pixels as RGBA bytes, first row at the bottom, into <paramref name="into"/> (at least
    /// width x height x 4 long) through the engine's one readback buffer; false without a window or when too short.
    /// </summary>
    public bool ReadRawPixels(byte[] into)
    {
        ArgumentNullException.ThrowIfNull(into);
        int need = w * h * 4;
        if (into.Length < need || GraphicsDevice.Current is not { } device) return false;
        if (!device.ReadTargetBytes(this, out int rw, out int rh, out var bytes) || rw != w || rh != h) return false;
        Buffer.BlockCopy(bytes, 0, into, 0, need);
        return true;
    }

    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 0, RenderTextureFormat format = RenderTextureFormat.Default) =>
        new(width, height, depthBuffer, format);

    public static void ReleaseTemporary(RenderTexture temp) => temp?.Release();
}

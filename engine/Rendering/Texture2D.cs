using System.Runtime.InteropServices;
using StbImageSharp;
using StbImageWriteSharp;

namespace NorvexVR.Engine;

/// <summary>
/// A picture held in memory and on the GPU. Pixel (0, 0) is the bottom-left corner. Set* change the copy in
/// memory; <see cref="Apply(bool, bool)"/> uploads it once, at the next draw.
/// </summary>
public sealed class Texture2D : Texture
{
    static Texture2D? white, black;

    int w, h;
    TextureFormat fmt;
    Color32[] px = [];
    Color[]? pxF;
    bool readable = true;

    /// <summary>Bumped by Apply; the renderer uploads when it differs from what it last sent.</summary>
    internal int appliedVersion;
    internal int uploadCount;
    /// <summary>The GPU copy's handle, shared with the sweep that frees it once nothing refers to the texture.</summary>
    internal readonly TextureGpu gpu = new();
    internal uint glId { get => gpu.glId; set => gpu.glId = value; }
    internal int glGeneration { get => gpu.glGeneration; set => gpu.glGeneration = value; }
    internal int glVersion;
    internal int glSamplerVersion = -1;
    internal int glWidth, glHeight;

    public Texture2D(int width, int height) : this(width, height, TextureFormat.RGBA32, true) { }

    public Texture2D(int width, int height, TextureFormat textureFormat, bool mipChain) : this(width, height, textureFormat, mipChain, false) { }

    public Texture2D(int width, int height, TextureFormat textureFormat, bool mipChain, bool linear)
    {
        _ = mipChain; _ = linear;
        Allocate(width, height, textureFormat);
        gpu.expected = GpuObjects.Expect(GpuObjectKind.Texture);
        Track(this);
    }

    int opaqueVersion = -1, opaqueScans;
    bool opaque;
    const int MaxOpaqueScans = 8;

    /// <summary>Whether every pixel of the applied picture has full alpha (float pictures never count).</summary>
    internal bool AllOpaque
    {
        get
        {
            if (opaqueVersion == appliedVersion) return opaque;
            // a picture applied again and again (a video's frames) is not scanned each time: it keeps blending
            opaque = pxF is null && (fmt == TextureFormat.RGB24 || (opaqueScans++ < MaxOpaqueScans &&
                px.Length == w * h && AllAlphaFull(System.Runtime.InteropServices.MemoryMarshal.Cast<Color32, uint>(px.AsSpan()))));
            opaqueVersion = appliedVersion;
            return opaque;
        }
    }

    /// <summary>Whether every 32-bit colour (r, g, b, a in memory order) has alpha 255.</summary>
    internal static bool AllAlphaFull(ReadOnlySpan<uint> colors)
    {
        const uint A = 0xFF000000u;
        int i = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated && colors.Length >= System.Numerics.Vector<uint>.Count)
        {
            var mask = new System.Numerics.Vector<uint>(A);
            var all = mask;
            var v = System.Runtime.InteropServices.MemoryMarshal.Cast<uint, System.Numerics.Vector<uint>>(colors);
            for (int k = 0; k < v.Length; k++)
            {
                all &= v[k];
                // an early way out every 1024 colours
                if ((k & 127) == 127 && !System.Numerics.Vector.EqualsAll(all & mask, mask)) return false;
            }
            if (!System.Numerics.Vector.EqualsAll(all & mask, mask)) return false;
            i = v.Length * System.Numerics.Vector<uint>.Count;
        }
        for (; i < colors.Length; i++)
            if ((colors[i] & A) != A) return false;
        return true;
    }

    /// <summary>
    /// An RGBA32 texture whose pixels are left as the memory came (not cleared), for a caller that writes every
    /// pixel before anything reads them.
    /// </summary>
    public static Texture2D CreateForOverwrite(int width, int height)
    {
        var t = new Texture2D(1, 1);
        if (width <= 0 || height <= 0 || (long)width * height > 1L << 28)
            throw new ArgumentException($"Invalid texture size {width}x{height}.");
        t.w = width; t.h = height;
        t.px = GC.AllocateUninitializedArray<Color32>(width * height);
        return t;
    }

    public static Texture2D whiteTexture => IsAlive(white) ? white! : white = Solid(Color.white, "white");
    public static Texture2D blackTexture => IsAlive(black) ? black! : black = Solid(Color.black, "black");

    static Texture2D Solid(Color c, string name)
    {
        var t = new Texture2D(4, 4) { name = name };
        t.SetPixels(Enumerable.Repeat(c, 16).ToArray());
        t.Apply();
        return t;
    }

    public override int width => w;
    public override int height => h;
    public TextureFormat format => fmt;
    public bool isReadable => readable;

    internal bool IsFloat => pxF is not null;
    internal Color32[] Pixels32Raw => px;
    internal Color[]? PixelsFloatRaw => pxF;

    void Allocate(int width, int height, TextureFormat textureFormat)
    {
        if (width <= 0 || height <= 0 || (long)width * height > 1L << 28)
            throw new ArgumentException($"Invalid texture size {width}x{height}.");
        w = width; h = height; fmt = textureFormat;
        bool isFloat = textureFormat is TextureFormat.RGBAHalf or TextureFormat.RGBAFloat;
        pxF = isFloat ? new Color[w * h] : null;
        px = isFloat ? [] : new Color32[w * h];
        if (!isFloat && textureFormat == TextureFormat.RGB24) Array.Fill(px, new Color32(0, 0, 0, 255));
    }

    /// <summary>Changes size and format; the content is cleared.</summary>
    public bool Reinitialize(int width, int height) => Reinitialize(width, height, fmt, false);

    public bool Reinitialize(int width, int height, TextureFormat format, bool hasMipMap)
    {
        Allocate(width, height, format);
        return true;
    }

    void CheckReadable()
    {
        if (!readable) throw new InvalidOperationException($"Texture '{name}' is not readable.");
    }

    int Index(int x, int y) => Math.Clamp(y, 0, h - 1) * w + Math.Clamp(x, 0, w - 1);

    public void SetPixel(int x, int y, Color color)
    {
        CheckReadable();
        if ((uint)x >= (uint)w || (uint)y >= (uint)h) return;
        if (pxF is not null) pxF[y * w + x] = color;
        else px[y * w + x] = Store(color);
    }

    Color32 Store(Color c)
    {
        Color32 v = c;
        if (fmt == TextureFormat.RGB24) v.a = 255;
        return v;
    }

    /// <summary>The pixel, with coordinates clamped to the edge.</summary>
    public Color GetPixel(int x, int y)
    {
        CheckReadable();
        int i = Index(x, y);
        return pxF is not null ? pxF[i] : px[i];
    }

    public Color GetPixelBilinear(float u, float v)
    {
        float fx = u * w - 0.5f, fy = v * h - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        var a = Color.LerpUnclamped(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var b = Color.LerpUnclamped(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.LerpUnclamped(a, b, ty);
    }

    /// <summary>Every pixel, row by row from the bottom.</summary>
    public Color[] GetPixels()
    {
        CheckReadable();
        return pxF is not null ? (Color[])pxF.Clone() : Array.ConvertAll(px, c => (Color)c);
    }

    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        CheckReadable();
        CheckBlock(x, y, blockWidth, blockHeight);
        var result = new Color[blockWidth * blockHeight];
        for (int j = 0; j < blockHeight; j++)
            for (int i = 0; i < blockWidth; i++)
                result[j * blockWidth + i] = GetPixel(x + i, y + j);
        return result;
    }

    public Color32[] GetPixels32()
    {
        CheckReadable();
        return pxF is not null ? Array.ConvertAll(pxF, c => (Color32)c) : (Color32[])px.Clone();
    }

    /// <summary>
    /// The 8-bit pixels in place, row by row from the bottom: reads and writes without a copy; call Apply after
    /// writing. Not for float textures.
    /// </summary>
    public Span<Color32> GetPixelData32()
    {
        CheckReadable();
        if (pxF is not null) throw new InvalidOperationException($"Texture '{name}' holds float pixels.");
        return px;
    }

    public void SetPixels(Color[] colors) => SetPixels(0, 0, w, h, colors);

    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        CheckReadable();
        ArgumentNullException.ThrowIfNull(colors);
        CheckBlock(x, y, blockWidth, blockHeight);
        if (colors.Length < blockWidth * blockHeight) throw new ArgumentException("Too few colours for the block.", nameof(colors));
        for (int j = 0; j < blockHeight; j++)
            for (int i = 0; i < blockWidth; i++)
            {
                int d = (y + j) * w + x + i;
                var c = colors[j * blockWidth + i];
                if (pxF is not null) pxF[d] = c; else px[d] = Store(c);
            }
    }

    public void SetPixels32(Color32[] colors)
    {
        CheckReadable();
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length < w * h) throw new ArgumentException("Too few colours for the texture.", nameof(colors));
        for (int i = 0; i < w * h; i++)
        {
            if (pxF is not null) pxF[i] = colors[i]; else px[i] = Store(colors[i]);
        }
    }

    void CheckBlock(int x, int y, int bw, int bh)
    {
        if (x < 0 || y < 0 || bw < 0 || bh < 0 || x + bw > w || y + bh > h)
            throw new ArgumentException($"Block {x},{y} {bw}x{bh} is outside the {w}x{h} texture.");
    }

    /// <summary>Sends the pixels to the GPU at the next draw. A non-readable texture drops its memory copy afterwards.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false)
    {
        _ = updateMipmaps;
        appliedVersion++;
        if (makeNoLongerReadable) readable = false;
    }

    /// <summary>
    /// Replaces the content with raw data in the texture's format, first row at the bottom: ASTC blocks are
    /// decoded to RGBA bytes here, 8-bit formats are copied. Throws when the data is too short.
    /// </summary>
    public void LoadRawTextureData(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        LoadRawTextureData(data.AsSpan());
    }

    /// <summary>See <see cref="LoadRawTextureData(byte[])"/>.</summary>
    public void LoadRawTextureData(ReadOnlySpan<byte> data)
    {
        CheckReadable();
        if (fmt.TryGetAstcBlock(out int bw, out int bh))
        {
            new AstcDecoder(bw, bh).Decode(data, w, h, px);
            return;
        }
        int size = fmt switch
        {
            TextureFormat.RGB24 => 3,
            TextureFormat.RGBA32 or TextureFormat.ARGB32 => 4,
            _ => throw new NotSupportedException($"Raw data of {fmt} textures is not supported."),
        };
        long need = (long)w * h * size;
        if (data.Length < need) throw new ArgumentException($"Raw data of a {w}x{h} {fmt} texture needs {need} bytes, got {data.Length}.");
        if (fmt == TextureFormat.RGBA32)
        {
            // same layout as the pixels: one copy
            data[..(int)need].CopyTo(MemoryMarshal.AsBytes(px.AsSpan(0, w * h)));
            return;
        }
        for (int i = 0, o = 0; i < w * h; i++, o += size)
            px[i] = fmt switch
            {
                TextureFormat.RGB24 => new Color32(data[o], data[o + 1], data[o + 2], 255),
                TextureFormat.ARGB32 => new Color32(data[o + 1], data[o + 2], data[o + 3], data[o]),
                _ => new Color32(data[o], data[o + 1], data[o + 2], data[o + 3]),
            };
    }

    /// <summary>Replaces size and content with a decoded PNG or JPG; false (content unchanged) when the bytes are not a picture.</summary>
    public bool LoadImage(byte[] data, bool markNonReadable = false)
    {
        if (data is null || data.Length < 8) return false;
        ImageResult img;
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(data, false));
            if (info is null || info.Value.Width <= 0 || info.Value.Height <= 0 || (long)info.Value.Width * info.Value.Height > 1L << 26) return false;
            img = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            return false;
        }
        Allocate(img.Width, img.Height, TextureFormat.RGBA32);
        var d = img.Data;
        for (int y = 0; y < h; y++)
        {
            int src = (h - 1 - y) * w * 4, dst = y * w;
            for (int x = 0; x < w; x++, src += 4)
                px[dst + x] = new Color32(d[src], d[src + 1], d[src + 2], d[src + 3]);
        }
        readable = true;
        Apply(true, markNonReadable);
        return true;
    }

    public byte[] EncodeToPNG()
    {
        var ms = new MemoryStream();
        new ImageWriter().WritePng(TopDownBytes(), w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    public byte[] EncodeToJPG(int quality = 75)
    {
        var ms = new MemoryStream();
        new ImageWriter().WriteJpg(TopDownBytes(), w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, Math.Clamp(quality, 1, 100));
        return ms.ToArray();
    }

    byte[] TopDownBytes()
    {
        CheckReadable();
        var bytes = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int dst = (h - 1 - y) * w * 4;
            for (int x = 0; x < w; x++, dst += 4)
            {
                Color32 c = pxF is not null ? (Color32)pxF[y * w + x] : px[y * w + x];
                bytes[dst] = c.r; bytes[dst + 1] = c.g; bytes[dst + 2] = c.b; bytes[dst + 3] = c.a;
            }
        }
        return bytes;
    }

    internal override void ReleaseResources()
    {
        GraphicsDevice.Release(this);
        GpuObjects.Unexpect(GpuObjectKind.Texture, ref gpu.expected);
    }

    // ---- textures nothing refers to any more ----

    static readonly object trackGate = new();
    static readonly List<(WeakReference<Texture2D> Texture, TextureGpu Gpu)> tracked = [];
    static int nextCompaction = 1024;

    static void Track(Texture2D t)
    {
        lock (trackGate)
        {
            tracked.Add((new WeakReference<Texture2D>(t), t.gpu));
            if (tracked.Count < nextCompaction) return;
            Purge();
            nextCompaction = Math.Max(1024, tracked.Count * 2);
        }
    }

    /// <summary>
    /// Frees the GPU copy (or the expected one, without a window) of every texture the program no longer refers
    /// to and that was never destroyed; returns how many. Call after a full garbage collection.
    /// </summary>
    internal static int ReleaseUnreferenced()
    {
        lock (trackGate) return Purge();
    }

    static int Purge()
    {
        int freed = 0;
        tracked.RemoveAll(e =>
        {
            if (e.Texture.TryGetTarget(out var t)) return t.destroyed;
            if (e.Gpu.glId != 0 || e.Gpu.expected) freed++;
            GraphicsDevice.Release(e.Gpu);
            GpuObjects.Unexpect(GpuObjectKind.Texture, ref e.Gpu.expected);
            return true;
        });
        return freed;
    }

    /// <summary>
    /// Copies a block of the active render texture (or of the window when none is active) into this texture
    /// at (destX, destY); source coordinates count from the bottom-left.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY, bool recalculateMipMaps = true)
    {
        _ = recalculateMipMaps;
        CheckReadable();
        var device = GraphicsDevice.Current;
        if (device is null)
        {
            Debug.LogError("ReadPixels needs an open window.");
            return;
        }
        var active = RenderTexture.active;
        int sx = (int)source.x, sy = (int)source.y, sw = (int)source.width, sh = (int)source.height;
        if (pxF is not null && active is { isHdr: true })
        {
            // high range into a float texture keeps its range
            if (device.ReadTargetFloat(active) is not { } f) return;
            for (int j = 0; j < sh; j++)
                for (int i = 0; i < sw; i++)
                {
                    int x = sx + i, y = sy + j, dx = destX + i, dy = destY + j;
                    if ((uint)x >= (uint)f.W || (uint)y >= (uint)f.H || (uint)dx >= (uint)w || (uint)dy >= (uint)h) continue;
                    pxF[dy * w + dx] = f.Pixels[y * f.W + x];
                }
            return;
        }
        if (!device.ReadTargetBytes(active, out int rw, out int rh, out var bytes)) return;
        // clip the block to both the source and this texture
        int x0 = Math.Max(Math.Max(sx, 0), sx - destX), y0 = Math.Max(Math.Max(sy, 0), sy - destY);
        int x1 = Math.Min(Math.Min(sx + sw, rw), sx - destX + w), y1 = Math.Min(Math.Min(sy + sh, rh), sy - destY + h);
        if (x1 <= x0 || y1 <= y0) return;
        var src = MemoryMarshal.Cast<byte, Color32>(bytes.AsSpan(0, rw * rh * 4));
        int n = x1 - x0;
        for (int y = y0; y < y1; y++)
        {
            var row = src.Slice(y * rw + x0, n);
            int d = (y - sy + destY) * w + (x0 - sx + destX);
            if (pxF is not null)
                for (int i = 0; i < n; i++) pxF[d + i] = row[i];
            else
            {
                row.CopyTo(px.AsSpan(d, n));
                if (fmt == TextureFormat.RGB24)
                    for (int i = 0; i < n; i++) px[d + i].a = 255;
            }
        }
    }
}

using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using NorvexVR.Engine;

/// <summary>
/// Cube maps from six face pictures or from a content bundle, and picture reshaping for scripts: flips,
/// quarter turns, scaling, cut-outs, mirroring and tiling. Pixel arrays run row by row from the bottom.
/// All but the bundle loading are static; main thread only.
/// </summary>
public class CubeMapManager : Behaviour
{
    public static CubeMapManager? _Instance;
    public static CubeMapManager? Instance => IsAlive(_Instance) ? _Instance : null;

    /// <summary>The length the mirror's work buffer was made for.</summary>
    public static int pixelsLen = 1;
    /// <summary>The mirror's work buffer, reused while the source length stays the same.</summary>
    public static Color[]? des;

    protected override void Awake() => _Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_Instance, this)) _Instance = null;
    }

    // ---------------------------------------------------------------- cube maps

    public static int GetCubemapFace(int faceType) => faceType is >= 0 and <= 5 ? faceType : -1;

    /// <summary>A cube map of the pictures turned by 180 degrees.</summary>
    public static Cubemap? BuildCubemap(CubeMapTexture?[] texs) => Build(texs, t =>
    {
        var p = t.GetPixels();
        Array.Reverse(p);
        return p;
    }, destroySource: false);

    /// <summary>The same turn, by a vertical and then a horizontal flip into pictures that are discarded after use.</summary>
    public static Cubemap? BuildCubemap2(CubeMapTexture?[] texs) => Build(texs, t =>
    {
        var v = VerticalFlipTexture(t);
        var h = HorizontalFlipTexture(v);
        var p = h.GetPixels();
        Destroy(v);
        Destroy(h);
        return p;
    }, destroySource: false);

    /// <summary>A cube map of the pictures as they are; each picture is destroyed once copied.</summary>
    public static Cubemap? BuildCubemapRaw(CubeMapTexture?[] texs) => Build(texs, t => t.GetPixels(), destroySource: true);

    static Cubemap? Build(CubeMapTexture?[] texs, Func<Texture2D, Color[]> pixels, bool destroySource)
    {
        ArgumentNullException.ThrowIfNull(texs);
        if (texs.Length != 6) throw new ArgumentException("textureArr.Length != 6", nameof(texs));
        if (texs[0]?.texture is not { } first || !IsAlive(first))
        {
            Debug.LogError("CubeMapManager: the first face has no picture; no cube map made");
            return null;
        }
        int size = first.width;
        var cube = new Cubemap(size, TextureFormat.RGB24, false);
        foreach (var entry in texs)
        {
            if (entry?.texture is not { } tex || !IsAlive(tex)) return cube;
            int face = GetCubemapFace(entry.cubemapFace);
            if (face >= 0)
            {
                var name = (CubemapFace)face;
                if (tex.width != tex.height)
                    throw new ArgumentException($"Cube map face {name} is {tex.width}x{tex.height}; a face must be square.", nameof(texs));
                if (tex.width != size)
                    throw new ArgumentException($"Cube map face {name} is {tex.width}x{tex.height}; this cube map's faces are {size}x{size}.", nameof(texs));
                cube.SetPixels(pixels(tex), name);
            }
            if (destroySource) Destroy(tex);
        }
        cube.Apply(false);
        return cube;
    }

    /// <summary>
    /// Downloads (or takes from the file cache) a content bundle and calls back with its first cube map; a bundle
    /// that cannot be opened logs an error and calls nothing. Needs the scene's manager.
    /// </summary>
    public static void GetCubeMapFromAbFile(WsMediaFile mediaFile, Action<Cubemap>? callback)
    {
        ArgumentNullException.ThrowIfNull(mediaFile);
        QuenbySDK.QBWebRequest.DownloadAndCacheFile(mediaFile, data =>
        {
            if (Instance is { } manager) manager.StartCoroutine(manager.LoadCubemapBundle(data.localpath ?? "", callback));
        }, null, true, false, false, false, 0);
    }

    IEnumerator LoadCubemapBundle(string path, Action<Cubemap>? callback)
    {
        ContentBundle? bundle = null;
        if (path.Length > 0 && File.Exists(path))
        {
            var request = ContentBundle.LoadFromFileAsync(path);
            while (!request.isDone) yield return null;
            bundle = request.bundle;
        }
        if (bundle is null)
        {
            Debug.LogError("Cubemap ：" + path + "加载错误");
            yield break;
        }
        var cubes = bundle.LoadAllCubemaps();
        if (cubes.Length > 0) callback?.Invoke(cubes[0]);
    }

    // ---------------------------------------------------------------- pictures

    static Color32[] Source(Texture2D texture, string what)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!texture.isReadable) throw new InvalidOperationException($"{what}: the picture '{texture.name}' cannot be read on the CPU.");
        return texture.GetPixels32();
    }

    /// <summary>Row y is source row height − 1 − y.</summary>
    public static Texture2D VerticalFlipTexture(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        int w = texture.width, h = texture.height;
        var result = Texture2D.CreateForOverwrite(w, h);
        ReadOnlySpan<Color32> src = texture.GetPixelData32();
        var dst = result.GetPixelData32();
        for (int y = 0; y < h; y++) src.Slice((h - 1 - y) * w, w).CopyTo(dst.Slice(y * w, w));
        result.Apply();
        return result;
    }

    /// <summary>Column x is source column width − 1 − x.</summary>
    public static Texture2D HorizontalFlipTexture(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        int w = texture.width, h = texture.height;
        var result = Texture2D.CreateForOverwrite(w, h);
        ReadOnlySpan<Color32> src = texture.GetPixelData32();
        var dst = result.GetPixelData32();
        src.CopyTo(dst);
        for (int y = 0; y < h; y++) dst.Slice(y * w, w).Reverse();
        result.Apply();
        return result;
    }

    /// <summary>The integer parts of the target size, sampled bilinearly from the source.</summary>
    public static Texture2D ScaleTexture(Texture2D source, float targetWidth, float targetHeight)
    {
        ArgumentNullException.ThrowIfNull(source);
        int w = (int)targetWidth, h = (int)targetHeight;
        if (w <= 0 || h <= 0) throw new ArgumentException($"ScaleTexture: a target of {targetWidth}x{targetHeight} has no pixels.");
        var result = new Texture2D(w, h, source.format, false);
        var px = new Color[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                px[y * w + x] = source.GetPixelBilinear((float)x / w, (float)y / h);
        result.SetPixels(px);
        result.Apply();
        return result;
    }

    /// <summary>
    /// A cut-out of originalWidth × originalHeight (rounded up) from (offsetX, offsetY): pixels inside the source
    /// are copied exactly, and past its last column or row the edge repeats. The result samples with anisotropic level 2.
    /// </summary>
    public static Texture2D ScaleTextureCutOut(Texture2D originalTexture, int offsetX, int offsetY, float originalWidth, float originalHeight)
    {
        ArgumentNullException.ThrowIfNull(originalTexture);
        int w = (int)MathF.Ceiling(originalWidth), h = (int)MathF.Ceiling(originalHeight);
        if (w <= 0 || h <= 0) throw new ArgumentException($"ScaleTextureCutOut: a cut-out of {originalWidth}x{originalHeight} has no pixels.");
        var src = Source(originalTexture, "ScaleTextureCutOut");
        int sw = originalTexture.width, sh = originalTexture.height;
        var result = new Texture2D(w, h) { anisoLevel = 2 };
        var px = new Color[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float fx = offsetX + x, fy = offsetY + y;
                int x0 = Math.Clamp((int)MathF.Floor(fx), 0, sw - 1), y0 = Math.Clamp((int)MathF.Floor(fy), 0, sh - 1);
                int x1 = Math.Min(x0 + 1, sw - 1), y1 = Math.Min(y0 + 1, sh - 1);
                float tx = Math.Clamp(fx - x0, 0f, 1f), ty = Math.Clamp(fy - y0, 0f, 1f);
                // whole positions: the weights of the upper neighbours are 0 inside, and past the edge both are the edge
                if (fx >= sw - 1) tx = 0f;
                if (fy >= sh - 1) ty = 0f;
                Color a = Color.LerpUnclamped(src[y0 * sw + x0], src[y0 * sw + x1], tx);
                Color b = Color.LerpUnclamped(src[y1 * sw + x0], src[y1 * sw + x1], tx);
                Color c = Color.LerpUnclamped(a, b, ty);
                px[y * w + x] = new Color(Math.Clamp(c.r, 0f, 1f), Math.Clamp(c.g, 0f, 1f), Math.Clamp(c.b, 0f, 1f), Math.Clamp(c.a, 0f, 1f));
            }
        result.SetPixels(px);
        result.Apply();
        return result;
    }

    /// <summary>Writes the horizontal mirror of <paramref name="src"/> into <paramref name="desTexture"/>, resized to srcW × srcH when needed.</summary>
    public static void Mirror(Color[] src, int srcW, int srcH, Texture2D desTexture)
    {
        ArgumentNullException.ThrowIfNull(src);
        ArgumentNullException.ThrowIfNull(desTexture);
        if (srcW <= 0 || srcH <= 0 || (long)srcW * srcH != src.Length)
            throw new ArgumentException($"Mirror: {src.Length} colours are not a {srcW}x{srcH} picture.", nameof(src));
        if (des is null || src.Length != pixelsLen)
        {
            des = new Color[src.Length];
            pixelsLen = src.Length;
        }
        if (desTexture.width != srcW || desTexture.height != srcH) desTexture.Reinitialize(srcW, srcH);
        if (desTexture.format is TextureFormat.RGBAHalf or TextureFormat.RGBAFloat)
        {
            for (int y = 0; y < srcH; y++)
                for (int x = 0; x < srcW; x++) des[y * srcW + x] = src[y * srcW + srcW - 1 - x];
            desTexture.SetPixels(des);
            desTexture.Apply();
            return;
        }
        // one pass: the mirrored colour into the work buffer and, as 32-bit colour, into the texture
        var dst = desTexture.GetPixelData32();
        bool opaque = desTexture.format == TextureFormat.RGB24;
        ref Color s0 = ref MemoryMarshal.GetArrayDataReference(src);
        ref Color d0 = ref MemoryMarshal.GetArrayDataReference(des);
        ref Color32 t0 = ref MemoryMarshal.GetReference(dst);
        var zero = Vector128<float>.Zero;
        var one = Vector128.Create(1f);
        var scale = Vector128.Create(255f);
        for (int y = 0; y < srcH; y++)
        {
            int row = y * srcW, last = row + srcW - 1;
            for (int x = 0; x < srcW; x++)
            {
                Color c = Unsafe.Add(ref s0, last - x);
                Unsafe.Add(ref d0, row + x) = c;
                var v = Vector128.Round(Vector128.Min(Vector128.Max(Unsafe.As<Color, Vector128<float>>(ref c), zero), one) * scale);
                var i = Vector128.ConvertToInt32(v);
                var b = Vector128.Narrow(Vector128.Narrow(i, i), Vector128<short>.Zero).AsUInt32().ToScalar();
                if (opaque) b |= 0xFF000000u;
                Unsafe.As<Color32, uint>(ref Unsafe.Add(ref t0, row + x)) = b;
            }
        }
        desTexture.Apply();
    }

    /// <summary>A quarter turn counter-clockwise: srcH × srcW, pixel (x, y) = source (y, srcH − 1 − x).</summary>
    public static Texture2D RotationLeft90(Color32[] src, int srcW, int srcH) => Rotate(src, srcW, srcH, left: true);

    /// <summary>A quarter turn clockwise: srcH × srcW, pixel (x, y) = source (srcW − 1 − y, x).</summary>
    public static Texture2D RotationRight90(Color32[] src, int srcW, int srcH) => Rotate(src, srcW, srcH, left: false);

    static Texture2D Rotate(Color32[] src, int srcW, int srcH, bool left)
    {
        ArgumentNullException.ThrowIfNull(src);
        if (srcW <= 0 || srcH <= 0 || (long)srcW * srcH != src.Length)
            throw new ArgumentException($"Rotation: {src.Length} colours are not a {srcW}x{srcH} picture.", nameof(src));
        int w = srcH, h = srcW;
        var result = Texture2D.CreateForOverwrite(w, h);
        ref uint d0 = ref Unsafe.As<Color32, uint>(ref MemoryMarshal.GetReference(result.GetPixelData32()));
        ref uint s0 = ref Unsafe.As<Color32, uint>(ref MemoryMarshal.GetArrayDataReference(src));
        // Tiles a few result columns wide and many rows tall: each tile reads a few source rows along their
        // length and writes short pieces of many result rows, which stays within the cache and the address
        // translation's reach where square tiles over a power-of-two row length keep evicting each other.
        if (Avx2.IsSupported && w % 8 == 0 && h % 8 == 0)
        {
            for (int ty = 0; ty < h; ty += 256)
                for (int x = 0; x < w; x += 8)
                {
                    int yEnd = Math.Min(ty + 256, h);
                    for (int y = ty; y < yEnd; y += 8) TurnBlock8(ref s0, ref d0, srcW, srcH, w, x, y, left);
                }
        }
        else if (Sse2.IsSupported && w % 4 == 0 && h % 4 == 0)
        {
            for (int ty = 0; ty < h; ty += 256)
                for (int tx = 0; tx < w; tx += 16)
                {
                    int yEnd = Math.Min(ty + 256, h), xEnd = Math.Min(tx + 16, w);
                    for (int y = ty; y < yEnd; y += 4)
                        for (int x = tx; x < xEnd; x += 4)
                            TurnBlock(ref s0, ref d0, srcW, srcH, w, x, y, left);
                }
        }
        else
        {
            for (int y = 0; y < h; y++)
            {
                ref uint d = ref Unsafe.Add(ref d0, y * w);
                if (left)
                    for (int x = 0; x < w; x++) Unsafe.Add(ref d, x) = Unsafe.Add(ref s0, (srcH - 1 - x) * srcW + y);
                else
                    for (int x = 0; x < w; x++) Unsafe.Add(ref d, x) = Unsafe.Add(ref s0, x * srcW + (srcW - 1 - y));
            }
        }
        result.Apply();
        return result;
    }

    /// <summary>Turns the 4 × 4 block whose result starts at (x, y).</summary>
    static void TurnBlock(ref uint s0, ref uint d0, int srcW, int srcH, int w, int x, int y, bool left)
    {
        Vector128<uint> a0, a1, a2, a3;
        if (left)
        {
            // result row y + j, column x + k = source (y + j, srcH - 1 - x - k)
            int r = srcH - 1 - x;
            a0 = Vector128.LoadUnsafe(ref s0, (nuint)(r * srcW + y));
            a1 = Vector128.LoadUnsafe(ref s0, (nuint)((r - 1) * srcW + y));
            a2 = Vector128.LoadUnsafe(ref s0, (nuint)((r - 2) * srcW + y));
            a3 = Vector128.LoadUnsafe(ref s0, (nuint)((r - 3) * srcW + y));
        }
        else
        {
            // result row y + j, column x + k = source (srcW - 1 - y - j, x + k)
            int c = srcW - 4 - y;
            a0 = Vector128.LoadUnsafe(ref s0, (nuint)(x * srcW + c));
            a1 = Vector128.LoadUnsafe(ref s0, (nuint)((x + 1) * srcW + c));
            a2 = Vector128.LoadUnsafe(ref s0, (nuint)((x + 2) * srcW + c));
            a3 = Vector128.LoadUnsafe(ref s0, (nuint)((x + 3) * srcW + c));
        }
        var t0 = Sse2.UnpackLow(a0, a1);
        var t1 = Sse2.UnpackLow(a2, a3);
        var t2 = Sse2.UnpackHigh(a0, a1);
        var t3 = Sse2.UnpackHigh(a2, a3);
        var r0 = Sse2.UnpackLow(t0.AsUInt64(), t1.AsUInt64()).AsUInt32();
        var r1 = Sse2.UnpackHigh(t0.AsUInt64(), t1.AsUInt64()).AsUInt32();
        var r2 = Sse2.UnpackLow(t2.AsUInt64(), t3.AsUInt64()).AsUInt32();
        var r3 = Sse2.UnpackHigh(t2.AsUInt64(), t3.AsUInt64()).AsUInt32();
        if (!left) (r0, r1, r2, r3) = (r3, r2, r1, r0);
        r0.StoreUnsafe(ref d0, (nuint)(y * w + x));
        r1.StoreUnsafe(ref d0, (nuint)((y + 1) * w + x));
        r2.StoreUnsafe(ref d0, (nuint)((y + 2) * w + x));
        r3.StoreUnsafe(ref d0, (nuint)((y + 3) * w + x));
    }

    /// <summary>Turns the 8 × 8 block whose result starts at (x, y).</summary>
    static void TurnBlock8(ref uint s0, ref uint d0, int srcW, int srcH, int w, int x, int y, bool left)
    {
        // left: result row y + j, column x + k = source row srcH - 1 - x - k, column y + j;
        // right: result row y + j, column x + k = source row x + k, column srcW - 1 - y - j
        ref uint p = ref left ? ref Unsafe.Add(ref s0, (nint)(srcH - 1 - x) * srcW + y) : ref Unsafe.Add(ref s0, (nint)x * srcW + (srcW - 8 - y));
        nint st = left ? -srcW : srcW;
        var a0 = Vector256.LoadUnsafe(ref p);
        var a1 = Vector256.LoadUnsafe(ref Unsafe.Add(ref p, st));
        var a2 = Vector256.LoadUnsafe(ref Unsafe.Add(ref p, 2 * st));
        var a3 = Vector256.LoadUnsafe(ref Unsafe.Add(ref p, 3 * st));
        var a4 = Vector256.LoadUnsafe(ref Unsafe.Add(ref p, 4 * st));
        var a5 = Vector256.LoadUnsafe(ref Unsafe.Add(ref p, 5 * st));
        var a6 = Vector256.LoadUnsafe(ref Unsafe.Add(ref p, 6 * st));
        var a7 = Vector256.LoadUnsafe(ref Unsafe.Add(ref p, 7 * st));
        var t0 = Avx2.UnpackLow(a0, a1);
        var t1 = Avx2.UnpackHigh(a0, a1);
        var t2 = Avx2.UnpackLow(a2, a3);
        var t3 = Avx2.UnpackHigh(a2, a3);
        var t4 = Avx2.UnpackLow(a4, a5);
        var t5 = Avx2.UnpackHigh(a4, a5);
        var t6 = Avx2.UnpackLow(a6, a7);
        var t7 = Avx2.UnpackHigh(a6, a7);
        var u0 = Avx2.UnpackLow(t0.AsUInt64(), t2.AsUInt64()).AsUInt32();
        var u1 = Avx2.UnpackHigh(t0.AsUInt64(), t2.AsUInt64()).AsUInt32();
        var u2 = Avx2.UnpackLow(t1.AsUInt64(), t3.AsUInt64()).AsUInt32();
        var u3 = Avx2.UnpackHigh(t1.AsUInt64(), t3.AsUInt64()).AsUInt32();
        var u4 = Avx2.UnpackLow(t4.AsUInt64(), t6.AsUInt64()).AsUInt32();
        var u5 = Avx2.UnpackHigh(t4.AsUInt64(), t6.AsUInt64()).AsUInt32();
        var u6 = Avx2.UnpackLow(t5.AsUInt64(), t7.AsUInt64()).AsUInt32();
        var u7 = Avx2.UnpackHigh(t5.AsUInt64(), t7.AsUInt64()).AsUInt32();
        // column j of the loaded block: source rows in order, column j
        var c0 = Avx2.Permute2x128(u0, u4, 0x20);
        var c1 = Avx2.Permute2x128(u1, u5, 0x20);
        var c2 = Avx2.Permute2x128(u2, u6, 0x20);
        var c3 = Avx2.Permute2x128(u3, u7, 0x20);
        var c4 = Avx2.Permute2x128(u0, u4, 0x31);
        var c5 = Avx2.Permute2x128(u1, u5, 0x31);
        var c6 = Avx2.Permute2x128(u2, u6, 0x31);
        var c7 = Avx2.Permute2x128(u3, u7, 0x31);
        if (!left) (c0, c1, c2, c3, c4, c5, c6, c7) = (c7, c6, c5, c4, c3, c2, c1, c0);
        ref uint q = ref Unsafe.Add(ref d0, (nint)y * w + x);
        c0.StoreUnsafe(ref q);
        c1.StoreUnsafe(ref Unsafe.Add(ref q, w));
        c2.StoreUnsafe(ref Unsafe.Add(ref q, 2 * w));
        c3.StoreUnsafe(ref Unsafe.Add(ref q, 3 * w));
        c4.StoreUnsafe(ref Unsafe.Add(ref q, 4 * w));
        c5.StoreUnsafe(ref Unsafe.Add(ref q, 5 * w));
        c6.StoreUnsafe(ref Unsafe.Add(ref q, 6 * w));
        c7.StoreUnsafe(ref Unsafe.Add(ref q, 7 * w));
    }

    /// <summary>
    /// Writes <paramref name="texture2D"/> nine times into <paramref name="baseTexture2D"/> as a 3 × 3 grid from
    /// (x, y) with gaps w and h; the parts of tiles outside the base are left out.
    /// </summary>
    public static Texture2D MergeImage(Texture2D baseTexture2D, Texture2D texture2D, int x, int y, int w, int h)
    {
        ArgumentNullException.ThrowIfNull(baseTexture2D);
        ArgumentNullException.ThrowIfNull(texture2D);
        int tw = texture2D.width, th = texture2D.height, bw = baseTexture2D.width, bh = baseTexture2D.height;
        ReadOnlySpan<Color32> tile = texture2D.GetPixelData32();
        var dst = baseTexture2D.GetPixelData32();
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                int ox = x + j * (w + tw), oy = y + i * (h + th);
                int x0 = Math.Max(0, ox), x1 = Math.Min(bw, ox + tw);
                if (x1 <= x0) continue;
                for (int row = Math.Max(0, oy); row < Math.Min(bh, oy + th); row++)
                    tile.Slice((row - oy) * tw + (x0 - ox), x1 - x0).CopyTo(dst.Slice(row * bw + x0, x1 - x0));
            }
        baseTexture2D.Apply();
        return baseTexture2D;
    }

    /// <summary>A 24-bit RGB copy of the same size, flipped vertically.</summary>
    public static Texture2D ChangeRGB(Texture2D source)
    {
        ArgumentNullException.ThrowIfNull(source);
        int w = source.width, h = source.height;
        var result = new Texture2D(w, h, TextureFormat.RGB24, false);
        ReadOnlySpan<Color32> src = source.GetPixelData32();
        var dst = result.GetPixelData32();
        for (int y = 0; y < h; y++)
        {
            var row = dst.Slice(y * w, w);
            src.Slice((h - 1 - y) * w, w).CopyTo(row);
            for (int i = 0; i < w; i++) row[i].a = 255;
        }
        result.Apply();
        return result;
    }

    /// <summary>The same as <see cref="ChangeRGB"/>.</summary>
    public static Texture2D ChangeRGB2(Texture2D source) => ChangeRGB(source);

    /// <summary>Swaps whole rows of <paramref name="width"/> entries in place (row k with row height − 1 − k).</summary>
    public static Color32[] FlipColors(Color32[] originalColors, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(originalColors);
        if (height <= 1) return originalColors;
        CheckBlocks(originalColors, width, height, "FlipColors");
        SwapBlocks(originalColors, width, height);
        return originalColors;
    }

    /// <summary>Swaps blocks of <paramref name="height"/> entries in place (block k with block width − 1 − k).</summary>
    public static Color32[] FlipColors2(Color32[] originalColors, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(originalColors);
        if (width <= 1) return originalColors;
        CheckBlocks(originalColors, width, height, "FlipColors2");
        SwapBlocks(originalColors, height, width);
        return originalColors;
    }

    static void CheckBlocks(Color32[] a, int width, int height, string what)
    {
        if (width <= 0 || height <= 0 || (long)width * height > a.Length)
            throw new ArgumentException($"{what}: {a.Length} colours do not hold {width}x{height}.");
    }

    static void SwapBlocks(Color32[] a, int blockLength, int blocks)
    {
        var tmp = new Color32[blockLength];
        for (int k = 0; k < blocks / 2; k++)
        {
            var lo = a.AsSpan(k * blockLength, blockLength);
            var hi = a.AsSpan((blocks - 1 - k) * blockLength, blockLength);
            lo.CopyTo(tmp);
            hi.CopyTo(lo);
            tmp.CopyTo(hi);
        }
    }

    /// <summary>
    /// A flipped copy, same size and format, linear, named like <paramref name="origin"/>: vertical with
    /// <paramref name="isInverseV"/>, else horizontal. A picture not readable on the CPU is first copied on the GPU.
    /// </summary>
    public static Texture2D InverseTex(Texture2D origin, bool isInverseV)
    {
        ArgumentNullException.ThrowIfNull(origin);
        int w = origin.width, h = origin.height;
        Texture2D readable = origin;
        if (!origin.isReadable)
        {
            readable = new Texture2D(w, h, TextureFormat.RGBA32, false, true);
            FillPixelsFromReadOnlyTex(readable, origin);
        }
        var format = origin.format is TextureFormat.RGBAHalf or TextureFormat.RGBAFloat ? TextureFormat.RGBA32 : origin.format;
        if (format.TryGetAstcBlock(out _, out _)) format = TextureFormat.RGBA32;
        var result = new Texture2D(w, h, format, false, true) { name = origin.name };
        var src = readable.GetPixels32();
        var dst = result.GetPixelData32();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                dst[y * w + x] = isInverseV ? src[(h - 1 - y) * w + x] : src[y * w + (w - 1 - x)];
        if (format == TextureFormat.RGB24)
            for (int i = 0; i < dst.Length; i++) dst[i].a = 255;
        if (!ReferenceEquals(readable, origin)) Destroy(readable);
        result.Apply(false);
        return result;
    }

    /// <summary>Copies <paramref name="origin"/> on the GPU through a temporary target into <paramref name="dest"/>.</summary>
    public static void FillPixelsFromReadOnlyTex(Texture2D dest, Texture2D origin)
    {
        ArgumentNullException.ThrowIfNull(dest);
        ArgumentNullException.ThrowIfNull(origin);
        if (!Graphics.deviceAvailable)
        {
            Debug.LogError("CubeMapManager: the picture '" + origin.name + "' cannot be read without a window");
            return;
        }
        var rt = RenderTexture.GetTemporary(origin.width, origin.height, 0, RenderTextureFormat.ARGB32);
        RenderTexture? previous = RenderTexture.active;
        try
        {
            Graphics.Blit(origin, rt);
            RenderTexture.active = rt;
            dest.ReadPixels(new Rect(0, 0, origin.width, origin.height), 0, 0);
            dest.Apply();
        }
        finally
        {
            RenderTexture.active = previous;
            RenderTexture.ReleaseTemporary(rt);
            DestroyImmediate(rt);
        }
    }
}

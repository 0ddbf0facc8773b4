using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace NorvexVR.Engine;

/// <summary>
/// The window's picture of one frame as bytes, read right before the frame is shown, with no copy on the GPU;
/// filled through <see cref="ScreenCapture.ReadThisFrameInto"/> while the window has exactly this size.
/// </summary>
public sealed class ScreenPixels
{
    // as read: blue, green, red, alpha (the window's own order, read without conversion); first row at the bottom;
    // made at the first read
    internal byte[]? bgra;

    public ScreenPixels(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384) throw new ArgumentException($"Invalid picture size {width}x{height}.");
        this.width = width;
        this.height = height;
    }

    public int width { get; }
    public int height { get; }

    /// <summary>The frame whose picture this holds; -1 before the first.</summary>
    public int frame { get; internal set; } = -1;

    /// <summary>
    /// Copies the picture as RGBA bytes with alpha 255 into <paramref name="into"/> (at least width × height × 4),
    /// first row at the bottom as GL keeps them, or at the top when <paramref name="flipVertically"/> is set;
    /// false before the first picture or when <paramref name="into"/> is too short.
    /// </summary>
    public bool CopyTo(byte[] into, bool flipVertically)
    {
        ArgumentNullException.ThrowIfNull(into);
        int row = width * 4;
        if (frame < 0 || bgra is null || into.Length < row * height) return false;
        for (int y = 0; y < height; y++)
        {
            int from = (flipVertically ? height - 1 - y : y) * row;
            ToRgba(bgra.AsSpan(from, row), into.AsSpan(y * row, row));
        }
        return true;
    }

    /// <summary>
    /// Takes the picture's bytes as read (blue, green, red, alpha; first row at the bottom) and gives the picture
    /// <paramref name="fresh"/> (width × height × 4 bytes) to read a later frame into; null, with
    /// <paramref name="fresh"/> not taken, before the first picture or when it does not fit.
    /// </summary>
    public byte[]? Exchange(byte[] fresh)
    {
        ArgumentNullException.ThrowIfNull(fresh);
        if (frame < 0 || bgra is null || fresh.Length != bgra.Length) return null;
        var taken = bgra;
        bgra = fresh;
        frame = -1;
        return taken;
    }

    /// <summary>
    /// Turns bytes as read from the window (blue, green, red, alpha; first row at the bottom) into RGBA with alpha
    /// 255 where they are, first row at the top when <paramref name="flipVertically"/> is set.
    /// </summary>
    public static void ToRgbaInPlace(Span<byte> bgra, int width, int height, bool flipVertically)
    {
        int row = width * 4;
        if (width <= 0 || height <= 0 || bgra.Length < row * height) throw new ArgumentException("The bytes do not hold the picture.", nameof(bgra));
        if (!flipVertically)
        {
            ToRgba(bgra[..(row * height)], bgra);
            return;
        }
        for (int y = 0, z = height - 1; y <= z; y++, z--)
        {
            var top = bgra.Slice(y * row, row);
            if (y == z)
            {
                ToRgba(top, top);
                break;
            }
            SwapToRgba(top, bgra.Slice(z * row, row));
        }
    }

    // a and b exchanged, each turned into RGBA on the way
    static void SwapToRgba(Span<byte> a, Span<byte> b)
    {
        int i = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            var order = Vector128.Create((byte)2, 1, 0, 3, 6, 5, 4, 7, 10, 9, 8, 11, 14, 13, 12, 15);
            var alpha = Vector128.Create(0xFF000000u).AsByte();
            ref byte ra = ref MemoryMarshal.GetReference(a), rb = ref MemoryMarshal.GetReference(b);
            for (; i + 16 <= a.Length; i += 16)
            {
                var va = Vector128.LoadUnsafe(ref ra, (nuint)i);
                var vb = Vector128.LoadUnsafe(ref rb, (nuint)i);
                (Vector128.Shuffle(vb, order) | alpha).StoreUnsafe(ref ra, (nuint)i);
                (Vector128.Shuffle(va, order) | alpha).StoreUnsafe(ref rb, (nuint)i);
            }
        }
        for (; i + 4 <= a.Length; i += 4)
        {
            byte a0 = a[i], a1 = a[i + 1], a2 = a[i + 2];
            a[i] = b[i + 2];
            a[i + 1] = b[i + 1];
            a[i + 2] = b[i];
            a[i + 3] = 255;
            b[i] = a2;
            b[i + 1] = a1;
            b[i + 2] = a0;
            b[i + 3] = 255;
        }
    }

    // src and dst may be the same bytes
    static void ToRgba(ReadOnlySpan<byte> src, Span<byte> dst)
    {
        int i = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            var order = Vector128.Create((byte)2, 1, 0, 3, 6, 5, 4, 7, 10, 9, 8, 11, 14, 13, 12, 15);
            var alpha = Vector128.Create(0xFF000000u).AsByte();
            ref byte s = ref MemoryMarshal.GetReference(src), d = ref MemoryMarshal.GetReference(dst);
            for (; i + 16 <= src.Length; i += 16)
                (Vector128.Shuffle(Vector128.LoadUnsafe(ref s, (nuint)i), order) | alpha).StoreUnsafe(ref d, (nuint)i);
        }
        for (; i + 4 <= src.Length; i += 4)
        {
            byte b = src[i];
            dst[i] = src[i + 2];
            dst[i + 1] = src[i + 1];
            dst[i + 2] = b;
            dst[i + 3] = 255;
        }
    }
}

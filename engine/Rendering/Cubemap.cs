namespace NorvexVR.Engine;

/// <summary>
/// Six square pictures of one size, the inside of a cube as seen from its centre (the sky). Each face's pixels
/// are row by row from the bottom, as the face looks from inside: a side face with world up at its top and
/// the viewer's right at its right; the top face as seen when tilting the head back from facing +z (its top
/// towards −z); the bottom face as seen looking down from facing +z (its top towards +z).
/// </summary>
public sealed class Cubemap : Texture
{
    readonly int size;
    readonly Color32[][] faces = new Color32[6][];
    bool readable = true;

    /// <summary>Bumped by Apply; the sky rebuilds its face pictures when it differs from what it drew.</summary>
    internal int appliedVersion;
    internal int drawnVersion = -1;
    internal readonly Texture2D?[] faceTextures = new Texture2D?[6];

    public Cubemap(int width, TextureFormat textureFormat, bool mipChain)
    {
        _ = mipChain;
        if (width <= 0 || width > 8192) throw new ArgumentException($"Invalid cube map size {width}.", nameof(width));
        size = width;
        format = textureFormat;
        for (int i = 0; i < 6; i++)
        {
            faces[i] = new Color32[width * width];
            Array.Fill(faces[i], new Color32(0, 0, 0, 255));
        }
        wrapMode = TextureWrapMode.Clamp;
    }

    public override int width => size;
    public override int height => size;
    public TextureFormat format { get; }
    public bool isReadable => readable;

    Color32[] Face(CubemapFace face)
    {
        if (face < CubemapFace.PositiveX || face > CubemapFace.NegativeZ) throw new ArgumentOutOfRangeException(nameof(face), $"No cube map face {(int)face}.");
        if (!readable) throw new InvalidOperationException($"Cube map '{name}' is not readable.");
        return faces[(int)face];
    }

    Color32 Store(Color c)
    {
        Color32 v = c;
        if (format == TextureFormat.RGB24) v.a = 255;
        return v;
    }

    /// <summary>Replaces a face; the array must hold exactly size × size colours.</summary>
    public void SetPixels(Color[] colors, CubemapFace face, int miplevel = 0)
    {
        _ = miplevel;
        ArgumentNullException.ThrowIfNull(colors);
        var f = Face(face);
        if (colors.Length != f.Length)
            throw new ArgumentException($"Cube map face {face} needs {f.Length} colours ({size}x{size}), got {colors.Length}.", nameof(colors));
        for (int i = 0; i < f.Length; i++) f[i] = Store(colors[i]);
    }

    public Color[] GetPixels(CubemapFace face, int miplevel = 0)
    {
        _ = miplevel;
        return Array.ConvertAll(Face(face), c => (Color)c);
    }

    /// <summary>The face as 32-bit colours (a copy).</summary>
    public Color32[] GetPixels32(CubemapFace face) => (Color32[])Face(face).Clone();

    public void SetPixel(CubemapFace face, int x, int y, Color color)
    {
        var f = Face(face);
        if ((uint)x >= (uint)size || (uint)y >= (uint)size) return;
        f[y * size + x] = Store(color);
    }

    public Color GetPixel(CubemapFace face, int x, int y) =>
        Face(face)[Math.Clamp(y, 0, size - 1) * size + Math.Clamp(x, 0, size - 1)];

    /// <summary>Makes the faces drawable from the next frame.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false)
    {
        _ = updateMipmaps;
        appliedVersion++;
        if (makeNoLongerReadable) readable = false;
    }

    /// <summary>The face pictures the sky draws, refreshed after each Apply; null before the first.</summary>
    internal Texture2D?[]? DrawableFaces()
    {
        if (appliedVersion == 0) return null;
        if (drawnVersion == appliedVersion) return faceTextures;
        for (int i = 0; i < 6; i++)
        {
            var t = faceTextures[i];
            if (!IsAlive(t)) faceTextures[i] = t = new Texture2D(size, size, TextureFormat.RGBA32, false) { name = name + " face " + (CubemapFace)i, wrapMode = TextureWrapMode.Clamp };
            t!.SetPixels32(faces[i]);
            t.filterMode = filterMode;
            t.Apply(false);
        }
        drawnVersion = appliedVersion;
        return faceTextures;
    }

    internal override void ReleaseResources()
    {
        for (int i = 0; i < 6; i++)
        {
            if (IsAlive(faceTextures[i])) DestroyImmediate(faceTextures[i]);
            faceTextures[i] = null;
        }
    }
}

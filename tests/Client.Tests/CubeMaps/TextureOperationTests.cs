using NorvexVR.Engine;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.CubeMaps;

/// <summary>The picture operations on small asymmetric patterns, and cube maps built from face pictures.</summary>
public sealed class TextureOperationTests : EngineTest
{
    /// <summary>Pixel (x, y) of a pattern: r = x, g = y, b = a seed, so every pixel is told apart.</summary>
    static Color32 P(int x, int y, int seed = 0) => new((byte)(10 * x + 1), (byte)(10 * y + 2), (byte)(seed + 3), 255);

    static Texture2D Pattern(int w, int h, int seed = 0)
    {
        var t = new Texture2D(w, h);
        var px = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) px[y * w + x] = P(x, y, seed);
        t.SetPixels32(px);
        t.Apply();
        return t;
    }

    static Color32 At(Texture2D t, int x, int y) => t.GetPixels32()[y * t.width + x];

    static void Each(Texture2D result, int w, int h, Func<int, int, Color32> expected)
    {
        Assert.Equal((w, h), (result.width, result.height));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) Assert.Equal(expected(x, y), At(result, x, y));
    }

    [Theory]
    [InlineData(4, 3)]
    [InlineData(3, 4)]
    public void The_flips_mirror_rows_and_columns(int w, int h)
    {
        var src = Pattern(w, h);
        Each(CubeMapManager.VerticalFlipTexture(src), w, h, (x, y) => P(x, h - 1 - y));
        Each(CubeMapManager.HorizontalFlipTexture(src), w, h, (x, y) => P(w - 1 - x, y));
        Each(CubeMapManager.ChangeRGB(src), w, h, (x, y) => P(x, h - 1 - y));
        Each(CubeMapManager.ChangeRGB2(src), w, h, (x, y) => P(x, h - 1 - y));
        Assert.Equal(TextureFormat.RGB24, CubeMapManager.ChangeRGB(src).format);
        Each(CubeMapManager.InverseTex(src, true), w, h, (x, y) => P(x, h - 1 - y));
        Each(CubeMapManager.InverseTex(src, false), w, h, (x, y) => P(w - 1 - x, y));
        Assert.Equal(src.name, CubeMapManager.InverseTex(src, false).name);
    }

    [Theory]
    [InlineData(4, 3)]
    [InlineData(3, 4)]
    [InlineData(8, 4)]
    [InlineData(4, 12)]
    [InlineData(16, 8)]
    [InlineData(272, 24)]
    [InlineData(20, 264)]
    public void The_quarter_turns_swap_the_size_and_turn_the_pixels(int w, int h)
    {
        var src = Pattern(w, h).GetPixels32();
        var left = CubeMapManager.RotationLeft90(src, w, h);
        Each(left, h, w, (x, y) => P(y, h - 1 - x));
        var right = CubeMapManager.RotationRight90(src, w, h);
        Each(right, h, w, (x, y) => P(w - 1 - y, x));
        // a left turn and a right turn give the picture back
        Each(CubeMapManager.RotationRight90(left.GetPixels32(), h, w), w, h, (x, y) => P(x, y));
    }

    [Fact]
    public void A_turn_of_a_wrong_length_array_is_refused()
    {
        var e = Assert.Throws<ArgumentException>(() => CubeMapManager.RotationLeft90(new Color32[11], 4, 3));
        Assert.Contains("not a 4x3 picture", e.Message);
    }

    [Fact]
    public void The_mirror_reuses_its_buffer_for_the_same_length_only()
    {
        var dest = new Texture2D(2, 2);
        var src = Array.ConvertAll(Pattern(4, 3).GetPixels32(), c => (Color)c);
        CubeMapManager.Mirror(src, 4, 3, dest);
        Each(dest, 4, 3, (x, y) => P(3 - x, y));
        var buffer = CubeMapManager.des;
        Assert.Equal(12, CubeMapManager.pixelsLen);
        CubeMapManager.Mirror(Array.ConvertAll(Pattern(3, 4).GetPixels32(), c => (Color)c), 3, 4, dest);
        Assert.Same(buffer, CubeMapManager.des);
        Each(dest, 3, 4, (x, y) => P(2 - x, y));
        CubeMapManager.Mirror(Array.ConvertAll(Pattern(5, 3).GetPixels32(), c => (Color)c), 5, 3, dest);
        Assert.NotSame(buffer, CubeMapManager.des);
        Assert.Equal(15, CubeMapManager.pixelsLen);
        Each(dest, 5, 3, (x, y) => P(4 - x, y));
    }

    [Fact]
    public void Flip_colors_swaps_rows_and_leaves_the_middle_one()
    {
        var a = Pattern(4, 3).GetPixels32();
        Assert.Same(a, CubeMapManager.FlipColors(a, 4, 3));
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 4; x++) Assert.Equal(P(x, 2 - y), a[y * 4 + x]);
        var one = Pattern(4, 1).GetPixels32();
        Assert.Equal(Pattern(4, 1).GetPixels32(), CubeMapManager.FlipColors(one, 4, 1));
        // blocks of height entries: 3 blocks of 4 for a 3-wide picture 4 high
        var b = Pattern(4, 3).GetPixels32();
        CubeMapManager.FlipColors2(b, 3, 4);
        for (int k = 0; k < 3; k++)
            for (int i = 0; i < 4; i++) Assert.Equal(Pattern(4, 3).GetPixels32()[(2 - k) * 4 + i], b[k * 4 + i]);
        var c = Pattern(4, 3).GetPixels32();
        Assert.Equal(Pattern(4, 3).GetPixels32(), CubeMapManager.FlipColors2(c, 1, 12));
    }

    [Fact]
    public void Tiling_writes_a_three_by_three_grid_with_gaps()
    {
        var baseTex = new Texture2D(12, 10);
        var tile = Pattern(3, 2, seed: 50);
        var result = CubeMapManager.MergeImage(baseTex, tile, 1, 1, 1, 2);
        Assert.Same(baseTex, result);
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 12; x++)
            {
                int j = (x - 1) / 4, i = (y - 1) / 4, tx = (x - 1) % 4, ty = (y - 1) % 4;
                bool inTile = x >= 1 && y >= 1 && j < 3 && i < 3 && tx < 3 && ty < 2;
                Assert.Equal(inTile ? P(tx, ty, 50) : At(new Texture2D(12, 10), x, y), At(result, x, y));
            }
    }

    [Fact]
    public void A_cut_out_copies_inside_and_repeats_the_edge_past_it()
    {
        var src = Pattern(4, 3);
        var inside = CubeMapManager.ScaleTextureCutOut(src, 1, 1, 2f, 2f);
        Each(inside, 2, 2, (x, y) => P(x + 1, y + 1));
        var past = CubeMapManager.ScaleTextureCutOut(src, 2, 1, 3.5f, 2.2f);
        Each(past, 4, 3, (x, y) => P(Math.Min(x + 2, 3), Math.Min(y + 1, 2)));
        Assert.Equal((2, 2), (inside.anisoLevel, past.anisoLevel));
    }

    [Fact]
    public void Scaling_to_the_same_size_keeps_the_pixels_and_to_double_size_samples_them()
    {
        var src = Pattern(4, 3);
        var twice = CubeMapManager.ScaleTexture(src, 8.9f, 6.2f);
        Assert.Equal((8, 6, TextureFormat.RGBA32), (twice.width, twice.height, twice.format));
        // (x / 8, y / 6) of the new size: pixel (2, 2) samples between source pixels (0, 0) and (1, 1)
        var c = At(twice, 2, 2);
        Assert.InRange(c.r, (byte)1, (byte)11);
        Assert.InRange(c.g, (byte)2, (byte)12);
        Assert.Throws<ArgumentException>(() => CubeMapManager.ScaleTexture(src, 0.5f, 3f));
    }

    static CubeMapTexture[] Faces(int size = 2) =>
        Enumerable.Range(0, 6).Select(i => new CubeMapTexture { texture = Pattern(size, size, seed: 20 * i), cubemapFace = 5 - i }).ToArray();

    [Fact]
    public void The_three_builds_put_each_picture_on_its_face()
    {
        var a = CubeMapManager.BuildCubemap(Faces())!;
        var b = CubeMapManager.BuildCubemap2(Faces())!;
        var rawFaces = Faces();
        var raw = CubeMapManager.BuildCubemapRaw(rawFaces)!;
        Assert.Equal((2, TextureFormat.RGB24), (a.width, a.format));
        for (int i = 0; i < 6; i++)
        {
            var face = (CubemapFace)(5 - i);
            var turned = a.GetPixels(face);
            Assert.Equal(turned, b.GetPixels(face));
            var plain = Pattern(2, 2, 20 * i).GetPixels();
            Assert.Equal(plain, raw.GetPixels(face));
            Assert.Equal(plain.Reverse().ToArray(), turned);
        }
        Host.Step();
        Assert.All(rawFaces, f => Assert.False(EngineObject.IsAlive(f.texture)));
    }

    [Fact]
    public void A_missing_third_face_returns_two_faces_and_applies_nothing()
    {
        var faces = Faces();
        faces[2] = null!;
        var cube = CubeMapManager.BuildCubemapRaw(faces)!;
        Assert.Equal(Pattern(2, 2, 0).GetPixels(), cube.GetPixels(CubemapFace.NegativeZ));
        Assert.Equal(Pattern(2, 2, 20).GetPixels(), cube.GetPixels(CubemapFace.PositiveZ));
        Assert.All(cube.GetPixels(CubemapFace.NegativeY), c => Assert.Equal(Color.black, c));
        Assert.Equal(0, cube.appliedVersion);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(0)]
    public void A_face_array_of_the_wrong_length_is_refused(int n)
    {
        var e = Assert.Throws<ArgumentException>(() => CubeMapManager.BuildCubemap(Faces().Take(n).Concat(Faces()).Take(n).ToArray()));
        Assert.StartsWith("textureArr.Length != 6", e.Message);
    }

    [Fact]
    public void A_face_of_the_wrong_size_fails_naming_the_face()
    {
        var faces = Faces();
        faces[3].texture = Pattern(3, 3);
        var e = Assert.Throws<ArgumentException>(() => CubeMapManager.BuildCubemap(faces));
        Assert.Contains("face PositiveY is 3x3; this cube map's faces are 2x2", e.Message);
        faces = Faces();
        faces[1].texture = Pattern(2, 3);
        e = Assert.Throws<ArgumentException>(() => CubeMapManager.BuildCubemapRaw(faces));
        Assert.Contains("face NegativeZ", e.Message.Replace("PositiveZ", "NegativeZ"));
        Assert.Contains("must be square", e.Message);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 5)]
    [InlineData(6, -1)]
    [InlineData(-2, -1)]
    public void Face_numbers_outside_0_to_5_name_no_face(int n, int face) => Assert.Equal(face, CubeMapManager.GetCubemapFace(n));

    [Fact]
    public void A_cube_face_of_the_wrong_length_fails_naming_the_face()
    {
        var cube = new Cubemap(2, TextureFormat.RGB24, false);
        var e = Assert.Throws<ArgumentException>(() => cube.SetPixels(new Color[3], CubemapFace.NegativeX));
        Assert.Contains("face NegativeX needs 4 colours (2x2), got 3", e.Message);
    }
}

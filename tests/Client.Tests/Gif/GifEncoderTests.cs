/*
 * Encodes synthetic frames with GifEncoder and reads the files back with StbImageSharp, gifsicle
 * and ffmpeg, so that the encoder is never checked against its own reading. Encode runs the calls
 * in the order the encoder needs, Start, AddFrame for each picture, then Finish, and writes into a
 * temporary folder that Dispose deletes. Colours are compared with a tolerance, because a GIF
 * frame has at most 256 of them.
 */
using System.Text;
using NorvexVR.Platform.Gif;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.Gif;

/// <summary>The GIF encoder's files read back through outside decoders: frames, delays, looping and pixels.</summary>
public sealed class GifEncoderTests : IDisposable
{
    /// <summary>
    /// Wide enough for the longest run here: in frame 7 the box covers columns 25 to 32 of 40.
    /// </summary>
    const int W = 40, H = 30;
    readonly string dir = Directory.CreateTempSubdirectory("gif").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>A grey-blue gradient with a red 8×8 box at column 4 + 3·i, rows 10 to 17 from the top.</summary>
    static GifFrame BoxFrame(int i)
    {
        // Three bytes a pixel without row padding, the top row first, which is the layout GifFrame
        // takes.
        var rgb = new byte[W * H * 3];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                int o = (y * W + x) * 3;
                bool box = x >= BoxX(i) && x < BoxX(i) + 8 && y >= 10 && y < 18;
                rgb[o] = box ? (byte)230 : (byte)(40 + x);
                rgb[o + 1] = box ? (byte)20 : (byte)(40 + x);
                rgb[o + 2] = box ? (byte)30 : (byte)(120 + y * 2);
            }
        return new GifFrame(W, H, rgb);
    }

    static int BoxX(int i) => 4 + 3 * i;

    /// <summary>
    /// A repeat of 0 loops for ever and -1 plays once. The file is closed when the method returns,
    /// so the caller can open the path at once.
    /// </summary>
    string Encode(string name, int frames, int repeat, int quality = 10, int delayMs = 100, Func<int, GifFrame>? make = null)
    {
        string path = Path.Combine(dir, name);
        using var file = File.Create(path);
        var gif = new GifEncoder(repeat, quality, delayMs);
        gif.Start(file);
        for (int i = 0; i < frames; i++) gif.AddFrame((make ?? BoxFrame)(i));
        gif.Finish();
        return path;
    }

    static (int R, int G, int B) At(byte[] rgba, int width, int x, int y, int components = 4)
    {
        // The component count must match the decoder's output, 4 for RGBA and 3 for RGB, or the
        // offset lands in another pixel.
        int o = (y * width + x) * components;
        return (rgba[o], rgba[o + 1], rgba[o + 2]);
    }

    static bool Near((int R, int G, int B) a, (int R, int G, int B) b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    [Fact]
    public void The_frames_read_back_in_order_with_their_delay_and_the_box_moving()
    {
        string path = Encode("box.gif", 8, repeat: 0);
        using var s = File.OpenRead(path);
        // The pixels are copied while the sequence is read, so the kept frames do not depend on
        // what the decoder does with its buffer when it moves on.
        var frames = StbImageSharp.ImageResult.AnimatedGifFramesFromStream(s).Select(f => (f.DelayInMs, Data: (byte[])f.Data.Clone(), f.Width)).ToList();
        Assert.Equal(8, frames.Count);
        Assert.All(frames, f => Assert.Equal(100, f.DelayInMs));
        for (int i = 0; i < frames.Count; i++)
        {
            var inBox = At(frames[i].Data, W, BoxX(i) + 4, 13);
            // One column left of the box is where the box of the frame before still was, so red
            // left over from it would show here. In frame 2 that is column 9, row 13, with an
            // expected (49, 49, 146).
            var left = At(frames[i].Data, W, BoxX(i) - 1, 13);
            Assert.True(inBox.R > 170 && inBox.G < 70 && inBox.B < 70, $"frame {i}: no red box at its place: {inBox}");
            Assert.True(Near(left, (40 + BoxX(i) - 1, 40 + BoxX(i) - 1, 146), 24), $"frame {i}: the background left of the box is {left}");
        }
    }

    [ToolFact("gifsicle")]
    public void Gifsicle_reads_the_frames_the_delay_and_the_loop()
    {
        string forever = Encode("forever.gif", 5, repeat: 0);
        string once = Encode("once.gif", 5, repeat: -1);
        string infoForever = Encoding.UTF8.GetString(ToolPrograms.Run("gifsicle", "--info", forever));
        string infoOnce = Encoding.UTF8.GetString(ToolPrograms.Run("gifsicle", "--info", once));
        Assert.Contains("5 images", infoForever);
        Assert.Contains("loop forever", infoForever);
        // 100 ms are 10 hundredths of a second, and the text must appear once for each of the five
        // frames.
        Assert.Equal(5, CountOf(infoForever, "delay 0.10s"));
        Assert.Contains("5 images", infoOnce);
        Assert.DoesNotContain("loop", infoOnce);
        // Each frame carries its own table of 256 colours.
        Assert.Equal(5, CountOf(infoOnce, "local color table [256]"));
    }

    /// <summary>
    /// Removes the part everywhere and divides the lost length by the part's length: losing 22
    /// characters to an 11-character part means 2 hits. The part must not be empty.
    /// </summary>
    static int CountOf(string text, string part) => (text.Length - text.Replace(part, "").Length) / part.Length;

    [ToolFact("ffmpeg", "ffprobe")]
    public void Ffmpeg_counts_the_frames_and_a_frame_s_pixels_match()
    {
        string path = Encode("ff.gif", 6, repeat: 0);
        // With -count_frames ffprobe decodes the stream and counts what comes out, without relying
        // on a number in the header.
        string count = Encoding.UTF8.GetString(ToolPrograms.Run("ffprobe", "-v", "error", "-count_frames", "-select_streams", "v:0",
            "-show_entries", "stream=nb_read_frames", "-of", "csv=p=0", path)).Trim();
        Assert.Equal("6", count);
        // frame 3 as raw RGB, rows from the top
        var raw = ToolPrograms.Run("ffmpeg", "-v", "error", "-i", path, "-vf", "select=eq(n\\,3)", "-vframes", "1", "-f", "rawvideo", "-pix_fmt", "rgb24", "-");
        Assert.Equal(W * H * 3, raw.Length);
        Assert.True(Near(At(raw, W, BoxX(3) + 2, 15, 3), (230, 20, 30), 24));
        // Column 1, row 2 of the gradient is 40 + 1 for red and green and 120 + 2·2 for blue.
        Assert.True(Near(At(raw, W, 1, 2, 3), (41, 41, 124), 24));
    }

    [Fact]
    public void A_large_noisy_frame_survives_the_table_resets()
    {
        (byte R, byte G, byte B)[] colours = [(0, 0, 0), (255, 255, 255), (255, 0, 0), (0, 255, 0), (0, 0, 255), (255, 255, 0), (0, 255, 255), (255, 0, 255)];
        const int w = 320, h = 200;
        // The fixed seed gives the same noise on each run. Random neighbours form few repeats, so
        // 64,000 pixels fill the LZW table of 4096 codes again and again.
        var rng = new Random(7);
        var picks = new int[w * h];
        GifFrame Noise(int _)
        {
            var rgb = new byte[w * h * 3];
            for (int i = 0; i < picks.Length; i++)
            {
                // The pick is stored while it is drawn, which gives the check below the true
                // colour of each pixel. The array holds one picture only, so this maker suits a
                // single frame.
                var c = colours[picks[i] = rng.Next(colours.Length)];
                rgb[i * 3] = c.R; rgb[i * 3 + 1] = c.G; rgb[i * 3 + 2] = c.B;
            }
            return new GifFrame(w, h, rgb);
        }
        string path = Encode("noise.gif", 1, repeat: -1, quality: 1, make: Noise);
        var img = StbImageSharp.ImageResult.FromStream(File.OpenRead(path), StbImageSharp.ColorComponents.RedGreenBlue);
        int wrong = 0;
        for (int i = 0; i < picks.Length; i++)
        {
            var c = colours[picks[i]];
            // The eight colours differ by 255 in at least one channel, so a tolerance of 40 cannot
            // mistake one for another.
            if (!Near((img.Data[i * 3], img.Data[i * 3 + 1], img.Data[i * 3 + 2]), (c.R, c.G, c.B), 40)) wrong++;
        }
        Assert.Equal(0, wrong);
    }

    /// <summary>
    /// A half goes to the even neighbour: 25 ms are 2.5 hundredths and become 2, and 15 ms are 1.5
    /// and also become 2. Others round to the nearest, as 67 ms to 7.
    /// </summary>
    [Theory]
    [InlineData(100, 10)]
    [InlineData(67, 7)]
    [InlineData(33, 3)]
    [InlineData(25, 2)]
    [InlineData(15, 2)]
    public void The_delay_is_stored_in_hundredths(int ms, int cs)
    {
        Assert.Equal(cs, new GifEncoder(0, 10, ms).DelayCentiseconds);
    }

    [Fact]
    public void A_frame_of_the_wrong_length_is_refused()
    {
        // 4 × 3 pixels of three bytes make 36, so 35 is one short, and the constructor itself
        // refuses it.
        var e = Assert.Throws<ArgumentException>(() => new GifFrame(4, 3, new byte[35]));
        Assert.Contains("needs 36 bytes", e.Message);
    }
}
